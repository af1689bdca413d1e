using System.Numerics;

namespace Engine;

/// <summary>A tween of one value from a start (read when it starts) to an end.</summary>
public abstract class Tweener : Tween
{
    internal bool IsFrom;

    protected Tweener(float duration) : base(duration, Ease.OutQuad) { }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        IsFrom = false;
    }
}

/// <summary>Tweens a <see cref="Vector3"/> of an object: position, scale, Euler angles.</summary>
public abstract class Vector3Tweener : Tweener
{
    private Vector3 _endValue;
    protected Vector3 StartValue;
    protected Vector3 FinalValue;

    protected Vector3Tweener(Vector3 endValue, float duration) : base(duration) => _endValue = endValue;

    /// <summary>A recycled tween heads for a new end.</summary>
    private protected void Restart(Vector3 endValue, float duration)
    {
        Begin(duration, Ease.OutQuad);
        _endValue = endValue;
    }

    public Vector3 EndValue => _endValue;

    protected abstract Vector3 Read();
    protected abstract void Write(Vector3 value);

    /// <summary>The end the tween heads for, given where it starts (rotations pick the short way here).</summary>
    protected virtual Vector3 ResolveEnd(Vector3 start, Vector3 end, bool relative) => relative ? start + end : end;

    protected override bool Startup()
    {
        var current = Read();
        if (IsFrom)
        {
            // From(): play from the given value to where the object is now.
            StartValue = ResolveEnd(current, _endValue, RelativeValue);
            FinalValue = current;
        }
        else
        {
            StartValue = current;
            FinalValue = ResolveEnd(current, _endValue, RelativeValue);
        }
        return true;
    }

    protected override void Render(float position) => Write(Vector3.Lerp(StartValue, FinalValue, EasedProgress(position)));
}

/// <summary>Tweens one float (an alpha, a value handed to a setter).</summary>
public abstract class FloatTweener : Tweener
{
    private float _endValue;
    protected float StartValue;
    protected float FinalValue;

    protected FloatTweener(float endValue, float duration) : base(duration) => _endValue = endValue;

    /// <summary>A recycled tween heads for a new end.</summary>
    private protected void Restart(float endValue, float duration)
    {
        Begin(duration, Ease.OutQuad);
        _endValue = endValue;
    }

    protected abstract float Read();
    protected abstract void Write(float value);

    protected override bool Startup()
    {
        var current = Read();
        float end = RelativeValue ? current + _endValue : _endValue;
        (StartValue, FinalValue) = IsFrom ? (end, current) : (current, end);
        return true;
    }

    protected override void Render(float position) => Write(Mathf.LerpUnclamped(StartValue, FinalValue, EasedProgress(position)));
}

internal sealed class TransformTween : Vector3Tweener
{
    internal enum Property : byte { Position, LocalPosition, Scale, Rotation, LocalRotation }

    private Transform _transform;
    private Property _property;
    private RotateMode _mode;

    public TransformTween(Transform transform, Property property, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
        : base(end, duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _property = property;
        _mode = mode;
        TargetValue = transform;
    }

    /// <summary>A recycled tween set up as if it were new.</summary>
    internal TransformTween Reuse(Transform transform, Property property, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        Restart(end, duration);
        _property = property;
        _mode = mode;
        TargetValue = transform;
        return this;
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _transform = null!;
    }

    protected override bool SubjectGone() => _transform.IsDestroyed;

    protected override Vector3 Read() => _property switch
    {
        Property.Position => _transform.position,
        Property.LocalPosition => _transform.localPosition,
        Property.Scale => _transform.localScale,
        Property.Rotation => _transform.eulerAngles,
        _ => _transform.localEulerAngles,
    };

    protected override void Write(Vector3 v)
    {
        switch (_property)
        {
            case Property.Position: _transform.position = v; break;
            case Property.LocalPosition: _transform.localPosition = v; break;
            case Property.Scale: _transform.localScale = v; break;
            case Property.Rotation: _transform.rotation = Rotation.Euler(v); break;
            default: _transform.localRotation = Rotation.Euler(v); break;
        }
    }

    protected override Vector3 ResolveEnd(Vector3 start, Vector3 end, bool relative)
    {
        if (relative || _property is not (Property.Rotation or Property.LocalRotation)) return base.ResolveEnd(start, end, relative);
        if (_mode == RotateMode.FastBeyond360) return end;
        return start + new Vector3(ShortWay(end.X - start.X), ShortWay(end.Y - start.Y), ShortWay(end.Z - start.Z));
    }

    /// <summary>The same turn as <paramref name="degrees"/>, in (-180, 180].</summary>
    private static float ShortWay(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }
}

/// <summary>Tweens one axis of a transform's world position or local scale, leaving the other two to whatever
/// else moves them.</summary>
internal sealed class AxisTween : FloatTweener
{
    internal enum Property : byte { PositionX, PositionY, PositionZ, ScaleY }

    private Transform _transform;
    private Property _property;

    public AxisTween(Transform transform, Property property, float end, float duration) : base(end, duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _property = property;
        TargetValue = transform;
    }

    internal AxisTween Reuse(Transform transform, Property property, float end, float duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        Restart(end, duration);
        _property = property;
        TargetValue = transform;
        return this;
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _transform = null!;
    }

    protected override bool SubjectGone() => _transform.IsDestroyed;

    protected override float Read() => _property switch
    {
        Property.PositionX => _transform.position.X,
        Property.PositionY => _transform.position.Y,
        Property.PositionZ => _transform.position.Z,
        _ => _transform.localScale.Y,
    };

    protected override void Write(float value)
    {
        switch (_property)
        {
            case Property.PositionX: _transform.position = _transform.position with { X = value }; break;
            case Property.PositionY: _transform.position = _transform.position with { Y = value }; break;
            case Property.PositionZ: _transform.position = _transform.position with { Z = value }; break;
            default: _transform.localScale = _transform.localScale with { Y = value }; break;
        }
    }
}

/// <summary>One stretch of <see cref="TweenExtensions.TweenMoveThrough"/>: to a world position in some seconds, eased.</summary>
public readonly record struct MoveLeg(Vector3 To, float Duration, Ease Ease);

/// <summary>
/// Moves the world position through up to <see cref="MaxLegs"/> legs one after the other, each from where the one
/// before it ended (the first from where the object is when the tween starts) with its own ease — as a sequence of
/// moves would, in one object. The tween's own ease stays linear over the legs.
/// </summary>
internal sealed class PathTween : Tweener
{
    public const int MaxLegs = 4;

    [System.Runtime.CompilerServices.InlineArray(MaxLegs)]
    private struct Legs { private MoveLeg _leg; }

    private Transform _transform;
    private Legs _legs;
    private int _count;
    private Vector3 _start;

    public PathTween(Transform transform, ReadOnlySpan<MoveLeg> legs) : base(0f)
    {
        _transform = null!;
        Reuse(transform, legs);
    }

    internal PathTween Reuse(Transform transform, ReadOnlySpan<MoveLeg> legs)
    {
        if (legs.Length is 0 or > MaxLegs) throw new ArgumentOutOfRangeException(nameof(legs), $"A path has 1 to {MaxLegs} legs, not {legs.Length}.");
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        float total = 0f;
        for (int i = 0; i < legs.Length; i++)
        {
            if (float.IsNaN(legs[i].Duration)) throw new ArgumentOutOfRangeException(nameof(legs), "A leg's duration cannot be NaN.");
            _legs[i] = legs[i] with { Duration = MathF.Max(0f, legs[i].Duration) };
            total += _legs[i].Duration;
        }
        _count = legs.Length;
        Begin(total, Ease.Linear);
        TargetValue = transform;
        return this;
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _transform = null!;
    }

    protected override bool SubjectGone() => _transform.IsDestroyed;

    protected override bool Startup()
    {
        _start = _transform.position;
        return true;
    }

    protected override void Render(float position)
    {
        float eased = EasedProgress(position);
        if (position >= DurationValue && eased == 1f)
        {
            // the end of the path is its last leg's end exactly, not a sum of leg times that may fall an ulp short
            _transform.position = _legs[_count - 1].To;
            return;
        }
        float p = eased * DurationValue; // linear unless the tween itself was eased
        var from = _start;
        for (int i = 0; i < _count; i++)
        {
            var leg = _legs[i];
            if (p < leg.Duration || i == _count - 1)
            {
                float t = leg.Duration <= 0f ? 1f : Math.Clamp(p / leg.Duration, 0f, 1f);
                _transform.position = Vector3.Lerp(from, leg.To, Easing.Evaluate(leg.Ease, t));
                return;
            }
            p -= leg.Duration;
            from = leg.To;
        }
    }
}

internal sealed class FadeTween : FloatTweener
{
    private readonly IAlphaTarget _subject;

    public FadeTween(IAlphaTarget subject, float end, float duration) : base(end, duration)
    {
        _subject = subject ?? throw new ArgumentNullException(nameof(subject));
        TargetValue = subject;
    }

    protected override bool SubjectGone() => _subject is EngineObject { IsDestroyed: true };
    protected override float Read() => _subject.Alpha;
    protected override void Write(float value) => _subject.Alpha = value;
}

internal sealed class ValueTween : FloatTweener
{
    private readonly float _start;
    private readonly Action<float> _setter;

    public ValueTween(float from, float to, float duration, Action<float> setter) : base(to, duration)
    {
        _start = from;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    protected override float Read() => _start;
    protected override void Write(float value) => _setter(value);
}

/// <summary>Tweens any value through a getter and a setter.</summary>
internal sealed class GetSetTween<T> : Tweener
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly T _endValue;
    private T _from = default!, _to = default!;

    public GetSetTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        _add = add;
        _endValue = end;
    }

    protected override bool Startup()
    {
        var current = _getter();
        var end = RelativeValue ? _add(current, _endValue) : _endValue;
        (_from, _to) = IsFrom ? (end, current) : (current, end);
        return true;
    }

    protected override void Render(float position) => _setter(_lerp(_from, _to, EasedProgress(position)));
}

/// <summary>Tweens the anchored position or the size delta of a rect transform (z stays 0).</summary>
internal sealed class RectTween : Vector3Tweener
{
    internal enum Property : byte { AnchoredPosition, SizeDelta }

    private readonly RectTransform _rect;
    private readonly Property _property;

    public RectTween(RectTransform rect, Property property, Vector2 end, float duration) : base(new Vector3(end, 0f), duration)
    {
        _rect = rect ?? throw new ArgumentNullException(nameof(rect));
        _property = property;
        TargetValue = rect;
    }

    protected override bool SubjectGone() => _rect.IsDestroyed;

    protected override Vector3 Read() => new(_property == Property.AnchoredPosition ? _rect.anchoredPosition : _rect.sizeDelta, 0f);

    protected override void Write(Vector3 v)
    {
        var value = new Vector2(v.X, v.Y);
        if (_property == Property.AnchoredPosition) _rect.anchoredPosition = value;
        else _rect.sizeDelta = value;
    }
}

/// <summary>Tweens the colour of an interface graphic (alpha included); overshooting eases are kept within 0..1.</summary>
internal sealed class ColorTween : Tweener
{
    private readonly Graphic _graphic;
    private readonly Color _endValue;
    private Color _from, _to;

    public ColorTween(Graphic graphic, Color end, float duration) : base(duration)
    {
        _graphic = graphic ?? throw new ArgumentNullException(nameof(graphic));
        _endValue = end;
        TargetValue = graphic;
    }

    protected override bool SubjectGone() => _graphic.IsDestroyed;

    protected override bool Startup()
    {
        var current = _graphic.color;
        var end = RelativeValue ? current + _endValue : _endValue;
        (_from, _to) = IsFrom ? (end, current) : (current, end);
        return true;
    }

    protected override void Render(float position) => _graphic.color = Color.Lerp(_from, _to, EasedProgress(position));
}

/// <summary>
/// A punch: the value swings out by <c>punch</c> from where it is and back, <c>vibrato</c> swings in all, each
/// smaller than the one before, and comes to rest where it started. The swings to the other side are
/// <c>elasticity</c> (0..1) as big as the outward ones; with elasticity 0 it never goes past the start.
/// </summary>
internal sealed class PunchTween : Tweener
{
    internal enum Property : byte { Scale, LocalPosition }

    private readonly Transform _transform;
    private readonly Property _property;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(Transform transform, Property property, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _property = property;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Mathf.Clamp01(elasticity);
        TargetValue = transform;
        EaseValue = Ease.Linear;
    }

    protected override bool SubjectGone() => _transform.IsDestroyed;

    protected override bool Startup()
    {
        _start = _property == Property.Scale ? _transform.localScale : _transform.localPosition;
        return true;
    }

    /// <summary>How far out the punch is at progress <paramref name="p"/>: 0 at both ends, 1 at the top of a
    /// first swing that is not damped, shrinking linearly to nothing.</summary>
    internal static float Swing(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float s = MathF.Sin(MathF.PI * vibrato * p) * (1f - p);
        return s < 0f ? s * elasticity : s;
    }

    protected override void Render(float position)
    {
        var v = _start + _punch * Swing(EasedProgress(position), _vibrato, _elasticity);
        if (_property == Property.Scale) _transform.localScale = v;
        else _transform.localPosition = v;
    }

    protected override void RewindToStart()
    {
        if (_property == Property.Scale) _transform.localScale = _start;
        else _transform.localPosition = _start;
    }
}
