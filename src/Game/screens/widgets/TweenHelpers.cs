/*
 * Builds tweens over UI objects and hands each one back with its animated object set as target.
 * PunchScale and ColorTo run a 0-to-1 progress and compute the value from it, while the others
 * tween the coordinate itself.
 */
using System.Numerics;
using Engine;

namespace UI;

/// <summary>Small tween shortcuts the screens share.</summary>
public static class TweenHelpers
{
    /// <summary>A quick bump of the scale by <paramref name="amount"/> that settles back to 1 (one vibration).</summary>
    public static Tween PunchScale(Transform t, float amount, float duration)
    {
        t.localScale = Vector3.One;
        return Tween.Value(0f, 1f, duration, p =>
        {
            // The sine rises and falls once while the last factor damps it: with amount 0.2, p =
            // 0.5 gives 1 + 0.2 * 1 * 0.75 = 1.15. OnComplete then sets exactly 1, clearing any
            // rounding left by the sine.
            float s = 1f + amount * MathF.Sin(p * MathF.PI) * (1f - p * 0.5f);
            t.localScale = new Vector3(s, s, 1f);
        }).SetEase(Ease.InOutExpo).SetTarget(t).OnComplete(() => t.localScale = Vector3.One);
    }

    public static Tween ColorTo(Text text, Color to, float duration)
    {
        // Captured once, so every step blends from the same start colour and not from the previous
        // step's result.
        var from = text.color;
        return Tween.Value(0f, 1f, duration, p => text.color = Color.Lerp(from, to, p)).SetTarget(text);
    }

    /// <summary>
    /// X is read again at each step, so an AnchoredX tween can move the same rect at the same time.
    /// </summary>
    public static Tween AnchoredY(RectTransform rt, float to, float duration) =>
        Tween.Value(rt.anchoredPosition.Y, to, duration, y => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y)).SetTarget(rt);

    public static Tween AnchoredX(RectTransform rt, float to, float duration) =>
        Tween.Value(rt.anchoredPosition.X, to, duration, x => rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y)).SetTarget(rt);

    public static Tween Height(RectTransform rt, float to, float duration) =>
        Tween.Value(rt.sizeDelta.Y, to, duration, h => rt.sizeDelta = new Vector2(rt.sizeDelta.X, h)).SetTarget(rt);
}
