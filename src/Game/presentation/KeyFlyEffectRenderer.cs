/*
 * Shows a flying propeller and turns its rotor. Bind hands over the parts and must come before
 * Init, which shows the body, sets the trail and sparks by one flag, and starts a tween that
 * raises the shared wing speed. Update reads that speed each frame to turn the wing, and Disappear
 * hides the body and stops the sparks.
 */
using System.Numerics;
using Engine;

namespace Dromlet.Renderer;

/// <summary>The propeller that flies across the board: its body, a rotor that spins up, a trail and sparks.</summary>
public sealed class KeyFlyEffectRenderer : Component
{
    private readonly List<Engine.Renderer> _meshRenderers = new();
    private Transform? _wingTransform;
    private Engine.Renderer? _trailRenderer;
    private ParticleSystem? _particleSystem;
    private float _wingMaxSpeed = 4000f;
    private float _wingSpeed;
    private float _wingAngle;
    private Tweener? _spinUp;

    public float WingSpeed => _wingSpeed;
    public float WingMaxSpeed { get => _wingMaxSpeed; set => _wingMaxSpeed = value; }
    public bool IsTrailShown => _trailRenderer?.enabled ?? false;

    public void Bind(IEnumerable<Engine.Renderer> body, Transform wing, Engine.Renderer? trail, ParticleSystem? particles)
    {
        _meshRenderers.Clear();
        _meshRenderers.AddRange(body);
        _wingTransform = wing;
        _trailRenderer = trail;
        _particleSystem = particles;
    }

    public void Init(bool shouldShowTrail)
    {
        foreach (var r in _meshRenderers) r.enabled = true;
        if (_trailRenderer != null) _trailRenderer.enabled = shouldShowTrail;
        if (_particleSystem != null)
        {
            _particleSystem.gameObject.SetActive(shouldShowTrail);
            if (shouldShowTrail) _particleSystem.Play();
        }
        _spinUp?.Kill();
        // Starts from the present speed, not from zero, so a repeated Init carries on smoothly.
        // The earlier tween is killed first because both would write the same field.
        _spinUp = Tween.Value(_wingSpeed, _wingMaxSpeed, 0.3f, v => _wingSpeed = v).SetEase(Ease.InSine).SetTarget(this);
    }

    public void Disappear()
    {
        foreach (var r in _meshRenderers) r.enabled = false;
        _particleSystem?.Stop();
    }

    protected override void Update()
    {
        if (_wingTransform == null) return;
        // Speed is in degrees per second: at 4000 and a 0.01 s frame the wing turns 40 degrees.
        // The remainder keeps the angle under 360, so it doesn't grow and lose float precision.
        _wingAngle = (_wingAngle + _wingSpeed * Time.deltaTime) % 360f;
        _wingTransform.localEulerAngles = new Vector3(0, _wingAngle, 0);
    }
}
