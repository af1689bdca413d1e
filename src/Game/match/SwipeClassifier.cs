using System.Numerics;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Miscellaneous;

/// <summary>Which way a drag went, and whether it was quick enough to be a swipe.</summary>
public static class SwipeClassifier
{
    /// <summary>One component must beat the other by this factor; closer drags are diagonal and ignored.</summary>
    public const float REQUIRED_STRENGTH = 1.01f;
    /// <summary>A drag that takes longer than this (seconds) is no swipe.</summary>
    public const float MAX_SWIPE_DURATION = 0.3f;

    /// <summary>Right/Left when |x| beats |y| by <paramref name="requiredStrength"/>, Up/Down the other way, else None.
    /// Screen y grows upwards, so Up is a drag towards the top of the screen.</summary>
    public static SwipeDirection Classify(Vector2 dragVector, float requiredStrength)
    {
        float ax = MathF.Abs(dragVector.X), ay = MathF.Abs(dragVector.Y);
        if (ax > requiredStrength * ay)
        {
            if (dragVector.X < 0) return SwipeDirection.Left;
            if (dragVector.X > 0) return SwipeDirection.Right;
        }
        else if (ay > requiredStrength * ax)
        {
            if (dragVector.Y < 0) return SwipeDirection.Down;
            if (dragVector.Y > 0) return SwipeDirection.Up;
        }
        return SwipeDirection.None;
    }

    /// <summary>A drag from start to end is normalised first (the zero vector stays zero), then classified.</summary>
    public static SwipeDirection ClassifyDrag(Vector2 start, Vector2 end)
    {
        var v = end - start;
        var n = v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);
        return Classify(n, REQUIRED_STRENGTH);
    }

    /// <summary>Only 0 ≤ seconds ≤ <see cref="MAX_SWIPE_DURATION"/> counts (negative: the clock stepped back).</summary>
    public static bool IsQuickEnough(float seconds) => seconds >= 0f && seconds <= MAX_SWIPE_DURATION;
}
