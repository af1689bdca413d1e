/*
 * Assertions for vectors, numbers and rectangles that allow a small tolerance, since computed
 * floats rarely match exactly, and that show both values on failure.
 */
using System.Numerics;

namespace Engine.Tests;

internal static class SpatialAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares each field separately with a strict limit, so a difference equal to tol fails, and
    /// so does NaN.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
}
