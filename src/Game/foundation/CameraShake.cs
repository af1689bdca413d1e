using System.Numerics;
using Engine;

namespace Managers;

/// <summary>
/// Shakes the object it sits on (the camera) for a moment. It shakes around a base position taken when the shake
/// starts; when other code moves the camera meanwhile, the new position becomes the base, so the two never fight,
/// and the camera ends exactly where that code put it.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Largest offset, in world units, at full strength.</summary>
    public float MaxOffset = 0.12f;
    /// <summary>Oscillations per second.</summary>
    public float Frequency = 28f;

    private Vector3 _basePosition;
    private Vector3 _lastApplied;
    private float _elapsed;
    private float _duration;
    private float _strength;
    private bool _shaking;

    /// <summary>The camera shaker of the current runtime (the last one enabled).</summary>
    public static CameraShake? Active => Runtime.Current.TryGetService<ShakerSlot>(out var slot) ? slot.Shaker : null;

    public bool IsShaking => _shaking;

    protected override void OnEnable() => gameObject.Scene.Runtime.Service(() => new ShakerSlot()).Shaker = this;

    protected override void OnDisable()
    {
        Stop();
        if (gameObject.Scene.Runtime.TryGetService<ShakerSlot>(out var slot) && slot.Shaker == this) slot.Shaker = null;
    }

    /// <param name="seconds">How long it shakes (real time, so a paused game still settles).</param>
    /// <param name="strength">0..1 of <see cref="MaxOffset"/>.</param>
    public void Shake(float seconds, float strength)
    {
        if (seconds <= 0f || strength <= 0f) return;
        if (!_shaking)
        {
            _basePosition = transform.localPosition;
            _lastApplied = _basePosition;
            _shaking = true;
            _strength = 0f;
        }
        // A stronger impact during a weaker one takes over; a weaker one does not cut a strong one short.
        float remaining = _strength * (1f - _elapsed / _duration);
        if (float.IsNaN(remaining) || strength >= remaining)
        {
            _strength = strength;
            _duration = seconds;
            _elapsed = 0f;
        }
    }

    /// <summary>Ends a shake at once, back on the base position.</summary>
    public void Stop()
    {
        if (!_shaking) return;
        Follow();
        transform.localPosition = _basePosition;
        _shaking = false;
    }

    protected override void LateUpdate()
    {
        if (!_shaking) return;
        Follow();
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= _duration)
        {
            transform.localPosition = _basePosition;
            _shaking = false;
            return;
        }
        float fade = 1f - _elapsed / _duration;
        float phase = 2f * MathF.PI * Frequency * _elapsed;
        var local = new Vector3(MathF.Sin(phase), 0.7f * MathF.Cos(1.3f * phase), 0f) * (MaxOffset * _strength * fade);
        _lastApplied = _basePosition + Vector3.Transform(local, transform.localRotation);
        transform.localPosition = _lastApplied;
    }

    /// <summary>If someone else moved the camera since the last shake step, their position is the new base.</summary>
    private void Follow()
    {
        var current = transform.localPosition;
        if (current != _lastApplied) _basePosition = current;
    }

    private sealed class ShakerSlot
    {
        public CameraShake? Shaker;
    }
}
