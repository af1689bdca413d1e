using System.Numerics;

namespace Engine;

public abstract partial class Tween
{
    /// <summary>Starts playing a newly made tween on the current runtime.</summary>
    internal static T Play<T>(T tween) where T : Tween
    {
        TweenManager.Of(Runtime.Current).Add(tween);
        return tween;
    }

    /// <summary>A transform tween from the pool when one is free, playing.</summary>
    internal static Tweener PlayTransform(Transform t, TransformTween.Property property, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
    {
        var manager = TweenManager.Of(Runtime.Current);
        var tween = manager.TransformTween(t, property, end, duration, mode);
        manager.Add(tween);
        return tween;
    }

    internal static Tweener PlayAxis(Transform t, AxisTween.Property property, float end, float duration)
    {
        var manager = TweenManager.Of(Runtime.Current);
        var tween = manager.AxisTween(t, property, end, duration);
        manager.Add(tween);
        return tween;
    }

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> setter) =>
        Play(new ValueTween(from, to, duration, setter));

    /// <summary>Tweens any float property through its getter and setter (the start is read when the tween starts).</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Play(new GetSetTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Play(new GetSetTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Play(new GetSetTween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    /// <summary>An empty sequence, playing: add tweens to it in the same frame.</summary>
    public static Sequence Sequence()
    {
        var manager = TweenManager.Of(Runtime.Current);
        var sequence = manager.Sequence();
        manager.Add(sequence);
        return sequence;
    }

    public static int Kill(object target, bool complete = false) => TweenManager.Of(Runtime.Current).Kill(target, complete);
    public static int Complete(object target) => TweenManager.Of(Runtime.Current).Complete(target);
    public static bool IsTweening(object target) => TweenManager.Of(Runtime.Current).IsTweening(target);
    public static int CompleteAll() => TweenManager.Of(Runtime.Current).CompleteAll();
    public static int KillAll(bool complete = false) => TweenManager.Of(Runtime.Current).KillAll(complete);
    /// <inheritdoc cref="TweenManager.Mark"/>
    public static long Mark() => TweenManager.Of(Runtime.Current).Mark;
    /// <inheritdoc cref="TweenManager.CompleteMadeSince"/>
    public static int CompleteMadeSince(long mark) => TweenManager.Of(Runtime.Current).CompleteMadeSince(mark);
}

/// <summary>Tweens of a transform and of anything with an alpha.</summary>
public static class TweenExtensions
{
    public static Tweener TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.PlayTransform(t, TransformTween.Property.Position, to, duration);

    public static Tweener TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.PlayTransform(t, TransformTween.Property.LocalPosition, to, duration);

    public static Tweener TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.PlayTransform(t, TransformTween.Property.Scale, to, duration);

    public static Tweener TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to the world Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tweener TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.PlayTransform(t, TransformTween.Property.Rotation, euler, duration, mode);

    public static Tweener TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.PlayTransform(t, TransformTween.Property.LocalRotation, euler, duration, mode);

    /// <summary>Moves the world position through the <paramref name="legs"/> (1 to 4) one after the other, each
    /// with its own duration and ease: what a sequence of moves does, as one tween.</summary>
    public static Tweener TweenMoveThrough(this Transform t, ReadOnlySpan<MoveLeg> legs)
    {
        var manager = TweenManager.Of(Runtime.Current);
        var tween = manager.PathTween(t, legs);
        manager.Add(tween);
        return tween;
    }

    /// <summary>Moves the world x alone (y and z stay free for other tweens).</summary>
    public static Tweener TweenMoveX(this Transform t, float to, float duration) => Tween.PlayAxis(t, AxisTween.Property.PositionX, to, duration);

    /// <summary>Moves the world y alone.</summary>
    public static Tweener TweenMoveY(this Transform t, float to, float duration) => Tween.PlayAxis(t, AxisTween.Property.PositionY, to, duration);

    /// <summary>Moves the world z alone.</summary>
    public static Tweener TweenMoveZ(this Transform t, float to, float duration) => Tween.PlayAxis(t, AxisTween.Property.PositionZ, to, duration);

    /// <summary>Changes the local scale's y alone.</summary>
    public static Tweener TweenScaleY(this Transform t, float to, float duration) => Tween.PlayAxis(t, AxisTween.Property.ScaleY, to, duration);

    public static Tweener TweenFade(this IAlphaTarget target, float to, float duration) =>
        Tween.Play(new FadeTween(target, to, duration));

    /// <summary>Moves an interface element's anchored position.</summary>
    public static Tweener TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Tween.Play(new RectTween(rt, RectTween.Property.AnchoredPosition, to, duration));

    /// <summary>Resizes an interface element through its size delta.</summary>
    public static Tweener TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Tween.Play(new RectTween(rt, RectTween.Property.SizeDelta, to, duration));

    /// <summary>Changes an interface graphic's colour, alpha included.</summary>
    public static Tweener TweenColor(this Graphic graphic, Color to, float duration) =>
        Tween.Play(new ColorTween(graphic, to, duration));

    /// <summary>Bumps the local scale by <paramref name="punch"/> and lets it swing back to where it was:
    /// <paramref name="vibrato"/> swings, the backswings <paramref name="elasticity"/> (0..1) as large. Linear unless eased.</summary>
    public static Tweener TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Play(new PunchTween(t, PunchTween.Property.Scale, punch, duration, vibrato, elasticity));

    public static Tweener TweenPunchScale(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        t.TweenPunchScale(new Vector3(punch), duration, vibrato, elasticity);

    /// <summary>Knocks the local position by <paramref name="punch"/> and lets it swing back, as <see cref="TweenPunchScale(Transform, Vector3, float, int, float)"/>.</summary>
    public static Tweener TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Play(new PunchTween(t, PunchTween.Property.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>Kills the tweens whose target is <paramref name="target"/>.</summary>
    public static int KillTweens(this Transform target, bool complete = false) => Tween.Kill(target, complete);
}

/// <summary>Chained settings; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.EaseValue = ease; t.CustomEase = null; return t; }

    /// <summary>An ease with a custom overshoot (back eases; default 1.70158).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween { t.EaseValue = ease; t.Overshoot = overshoot; t.CustomEase = null; return t; }

    /// <summary>A curve of one's own: progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t.CustomEase = curve ?? throw new ArgumentNullException(nameof(curve)); return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.DelayValue = MathF.Max(0f, seconds); return t; }

    /// <summary>Plays <paramref name="loops"/> times (-1: endless) restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.LoopsValue = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopTypeValue = loopType;
        return t;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, ignoring the time scale (pause menus).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.UnscaledValue = unscaled; return t; }

    /// <summary>The object the tween is killed, completed and found by.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.TargetValue = target;
        TweenManager.NoteTarget(t);
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.RelativeValue = relative; return t; }

    /// <summary>Plays from the given value to the current one (the object jumps to the given value when the tween starts).</summary>
    public static T From<T>(this T t) where T : Tweener { t.IsFrom = true; return t; }

    /// <summary>
    /// Promises that nothing keeps this tween (nor, for a sequence, any of its tweens) once it has finished or been
    /// killed: the manager then reuses the objects for new tweens instead of leaving them to the garbage collector.
    /// Only for tweens started and forgotten; a kept reference would later see somebody else's tween.
    /// </summary>
    public static T SetRecyclable<T>(this T t) where T : Tween { t.RecyclableValue = true; return t; }

    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.OnCompleteAction = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.OnUpdateAction = action; return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.OnKillAction = action; return t; }
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.OnStartAction = action; return t; }
    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t.OnStepCompleteAction = action; return t; }
}
