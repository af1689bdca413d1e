/*
 * Samples colours (Gradient) and numbers (Curve) from keys that the constructors check and sort
 * once. Both Evaluate methods scan for the first key at or after t and blend from the key before
 * it, so they rely on that ascending order and on at least one key being present.
 */
namespace Engine;

/// <summary>Colour keys over 0..1, linearly blended; before the first key and after the last the end keys hold.</summary>
public sealed class Gradient
{
    private readonly (float time, Color color)[] _keys;

    public Gradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.");
        // The sort is stable and makes a new array, so keys sharing a time keep their argument
        // order and form a hard step: the first applies at that time, the last just after it.
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public static Gradient Constant(Color c) => new((0f, c));
    public static Gradient FromTo(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                // The earlier checks put t after the previous key, so the fraction lies in 0..1
                // and needs no clamping.
                return Color.LerpUnclamped(k[i - 1].color, k[i].color, span > 0 ? (t - k[i - 1].time) / span : 1f);
            }
        return k[^1].color;
    }
}

/// <summary>Value keys over 0..1, linearly interpolated; the end keys hold outside them.</summary>
public sealed class Curve
{
    private readonly (float time, float value)[] _keys;

    public Curve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.");
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public static Curve Constant(float v) => new((0f, v));
    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                // With keys (0, 10) and (0.5, 20), t = 0.125 gives the fraction 0.25 and the value
                // 12.5.
                return Mathf.LerpUnclamped(k[i - 1].value, k[i].value, span > 0 ? (t - k[i - 1].time) / span : 1f);
            }
        return k[^1].value;
    }
}

/// <summary>A value picked uniformly between two bounds.</summary>
public readonly record struct FloatRange(float min, float max)
{
    /// <summary>
    /// Lets a plain number stand for a range whose two bounds are equal.
    /// </summary>
    public static implicit operator FloatRange(float v) => new(v, v);
}
