/*
 * Turns linear progress into eased progress. ActionEaseInterval adds up frame times, divides them
 * by its duration, clamps the result to 0..1 and passes it to TweenFunc.tweenTo, which picks a
 * formula by type. TweenFunc keeps no state, so one interval object holds the progress of one run
 * and needs Reset before it is used again.
 */
namespace Orvane.Common.UI;

/// <summary>The classic easing equations, by number, for the scene director's transitions.</summary>
public static class TweenFunc
{
    public enum TweenType
    {
        CUSTOM_EASING = -1,
        Linear = 0,
        Sine_EaseIn = 1, Sine_EaseOut = 2, Sine_EaseInOut = 3,
        Quad_EaseIn = 4, Quad_EaseOut = 5, Quad_EaseInOut = 6,
        Cubic_EaseIn = 7, Cubic_EaseOut = 8, Cubic_EaseInOut = 9,
        Quart_EaseIn = 10, Quart_EaseOut = 11, Quart_EaseInOut = 12,
        Quint_EaseIn = 13, Quint_EaseOut = 14, Quint_EaseInOut = 15,
        Expo_EaseIn = 16, Expo_EaseOut = 17, Expo_EaseInOut = 18,
        Circ_EaseIn = 19, Circ_EaseOut = 20, Circ_EaseInOut = 21,
        Elastic_EaseIn = 22, Elastic_EaseOut = 23, Elastic_EaseInOut = 24,
        Back_EaseIn = 25, Back_EaseOut = 26, Back_EaseInOut = 27,
        Bounce_EaseIn = 28, Bounce_EaseOut = 29, Bounce_EaseInOut = 30,
        /// <summary>
        /// Has no case in tweenTo, so passing it gives the default curve.
        /// </summary>
        TWEEN_EASING_MAX = 10000,
    }

    private const float PI = MathF.PI;

    /// <summary>The eased value at <paramref name="time"/> (0..1). Types without a formula of their own ease sine in-out.</summary>
    public static float tweenTo(float time, TweenType type, float[]? easingParam)
    {
        float t = time;
        // The input is not clamped here, and the result may leave 0..1: Back_EaseIn at 0.5 gives
        // 0.25 * (1.35079 - 1.70158), about -0.088. Callers must cope with values beyond both
        // ends.
        switch (type)
        {
            case TweenType.CUSTOM_EASING: return CustomEase(t, easingParam);
            case TweenType.Linear: return t;
            case TweenType.Sine_EaseIn: return 1f - MathF.Cos(t * PI / 2f);
            case TweenType.Sine_EaseOut: return MathF.Sin(t * PI / 2f);
            case TweenType.Quad_EaseIn: return t * t;
            case TweenType.Quad_EaseOut: return -t * (t - 2f);
            case TweenType.Quad_EaseInOut: return InOut(t, 2);
            case TweenType.Cubic_EaseIn: return t * t * t;
            case TweenType.Cubic_EaseOut: { float u = t - 1f; return u * u * u + 1f; }
            case TweenType.Cubic_EaseInOut: return InOut(t, 3);
            case TweenType.Quart_EaseIn: return t * t * t * t;
            case TweenType.Quart_EaseOut: { float u = t - 1f; return -(u * u * u * u - 1f); }
            case TweenType.Quart_EaseInOut: return InOut(t, 4);
            case TweenType.Quint_EaseIn: return t * t * t * t * t;
            case TweenType.Quint_EaseOut: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case TweenType.Quint_EaseInOut: return InOut(t, 5);
            case TweenType.Expo_EaseIn: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)) - 0.001f;
            // The formula alone would stop at 1 - 2^-10, about 0.999, so the end is returned
            // exactly.
            case TweenType.Expo_EaseOut: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case TweenType.Expo_EaseInOut:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
            case TweenType.Circ_EaseIn: return -(MathF.Sqrt(1f - t * t) - 1f);
            case TweenType.Circ_EaseOut: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case TweenType.Circ_EaseInOut:
            {
                float u = t * 2f;
                if (u < 1f) return -0.5f * (MathF.Sqrt(1f - u * u) - 1f);
                // Moves the second half to -1..0, so the root stays real and the curve runs from
                // 0.5 up to 1.
                u -= 2f;
                return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
            }
            case TweenType.Elastic_EaseIn: return ElasticIn(t, Period(easingParam, 0.3f));
            case TweenType.Elastic_EaseOut: return ElasticOut(t, Period(easingParam, 0.3f));
            case TweenType.Elastic_EaseInOut: return ElasticInOut(t, easingParam is { Length: > 0 } ? easingParam[0] : 0.3f);
            case TweenType.Back_EaseIn: return t * t * (2.70158f * t - 1.70158f);
            case TweenType.Back_EaseOut: { float u = t - 1f; return u * u * (2.70158f * u + 1.70158f) + 1f; }
            case TweenType.Back_EaseInOut:
            {
                // Whatever s is, both halves give 0.5 at the middle, since (s + 1) - s is 1; s
                // only sets how far the curve overshoots.
                const float s = 2.5949094f;
                float u = t * 2f;
                if (u < 1f) return u * u * ((s + 1f) * u - s) / 2f;
                u -= 2f;
                return u * u * ((s + 1f) * u + s) / 2f + 1f;
            }
            case TweenType.Bounce_EaseOut: return BounceOut(t);
            // Bounce-out run backwards and flipped: at 0.5 it gives 1 - 0.765625 = 0.234375.
            case TweenType.Bounce_EaseIn: return 1f - BounceOut(1f - t);
            case TweenType.Bounce_EaseInOut:
                return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;
            // Sine_EaseInOut lands here too, as it has no case above; halfway it gives 0.5.
            default: return -0.5f * (MathF.Cos(PI * t) - 1f);
        }
    }

    /// <summary>
    /// Eases in over the first half and mirrors that over the second. With power 2, 0.25 gives 0.5
    /// * 0.5² = 0.125 and 0.75 gives 0.875.
    /// </summary>
    private static float InOut(float t, int power)
    {
        float u = t * 2f;
        if (u < 1f) return 0.5f * MathF.Pow(u, power);
        u -= 2f;
        // After the shift u is negative or zero. An even power loses that sign and an odd one
        // keeps it, so each needs its own form to rise to 1.
        return power % 2 == 0 ? -0.5f * (MathF.Pow(u, power) - 2f) : 0.5f * (MathF.Pow(u, power) + 2f);
    }

    /// <summary>
    /// The first parameter is the period of the elastic wave; a null or empty array gives the
    /// fallback.
    /// </summary>
    private static float Period(float[]? p, float fallback) => p is { Length: > 0 } ? p[0] : fallback;

    private static float ElasticIn(float t, float period)
    {
        if (t == 0f || t == 1f) return t;
        float s = period / 4f;
        float u = t - 1f;
        return -MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * PI * 2f / period);
    }

    private static float ElasticOut(float t, float period)
    {
        // Makes both ends exact: with a period of 0.3 the formula would end near 1.0005.
        if (t == 0f || t == 1f) return t;
        float s = period / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * PI * 2f / period) + 1f;
    }

    private static float ElasticInOut(float t, float period)
    {
        if (t == 0f || t == 1f) return t;
        // A period of zero would divide by zero below. The 0.3 chosen by tweenTo covers a missing
        // parameter, this covers an explicit zero.
        if (period == 0f) period = 0.45f;
        float s = period / 4f;
        float u = 2f * t - 1f;
        if (u < 0f) return -0.5f * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * PI * 2f / period);
        return MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * PI * 2f / period) * 0.5f + 1f;
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point: 0, then 0.75, 0.9375
    /// and 0.984375. Neighbours meet at 1, and the last adds 7.5625 * (0.125 / 2.75)² = 0.015625 to
    /// end at 1.
    /// </summary>
    private static float BounceOut(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }

    /// <summary>Without parameters the time itself; else the cubic Bézier over p[1], p[3], p[5], p[7].</summary>
    private static float CustomEase(float t, float[]? p)
    {
        // An array shorter than eight counts as no parameters.
        if (p == null || p.Length < 8) return t;
        float u = 1f - t;
        // Time is used directly as the curve parameter, and the even entries are not read. With 0,
        // 1, 1, 1 in the four read places, 0.5 gives 0.375 + 0.375 + 0.125 = 0.875.
        return u * u * u * p[1] + 3f * u * u * t * p[3] + 3f * u * t * t * p[5] + t * t * t * p[7];
    }
}

/// <summary>Eased progress over a duration, stepped by frame times; the first step is always at time 0.</summary>
public sealed class ActionEaseInterval
{
    public float duration;
    public TweenFunc.TweenType tweenType;
    public float[]? easingParam;
    private float _elapsed;
    /// <summary>
    /// Makes the next Step ignore its frame time, so a long frame before the start cannot skip the
    /// beginning.
    /// </summary>
    private bool _firstTick = true;

    public ActionEaseInterval(float duration, TweenFunc.TweenType tweenType, float[]? easingParam = null)
    {
        this.duration = duration;
        this.tweenType = tweenType;
        this.easingParam = easingParam;
    }

    /// <summary>
    /// Compares unclamped time, so it turns true in the step that reaches or passes the duration.
    /// </summary>
    public bool IsFinished => _elapsed >= duration;

    public float Step(float dt)
    {
        if (_firstTick) { _firstTick = false; _elapsed = 0f; }
        else _elapsed += dt;
        // The tiny minimum avoids 0 / 0 for a zero duration. With a duration of 1 and three steps
        // of 0.5, t is 0, 0.5 and 1.
        float t = Math.Clamp(_elapsed / MathF.Max(duration, float.Epsilon), 0f, 1f);
        return TweenFunc.tweenTo(t, tweenType, easingParam);
    }

    public void Reset()
    {
        _firstTick = true;
        _elapsed = 0f;
    }
}
