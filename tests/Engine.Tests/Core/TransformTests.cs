/*
 * Checks Transform and Rotation against values worked out by hand: world positions under a turned
 * and scaled parent, what reparenting keeps or drops, and angles converted to a quaternion and
 * back. Tests that create objects start a fresh Runtime first, because GameObjects join the
 * current one.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_composes_parent_rotation_and_scale()
    {
        new Runtime();
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localRotation = Rotation.Euler(0, 90, 0); // +z turns towards +x
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(0, 1, 1);

        // (0,1,1) doubles to (0,2,2), the 90 degree turn carries z onto x giving (2,2,0), and the
        // parent's position adds 10.
        Near(new Vector3(12, 2, 0), child.transform.position);
        Near(new Vector3(0, 1, 1), parent.transform.InverseTransformPoint(child.transform.position));

        child.transform.position = new Vector3(10, 0, -4);
        // Backwards: the world offset (0,0,-4) turns back to (4,0,0), then halves.
        Near(new Vector3(2, 0, 0), child.transform.localPosition);
    }

    [Fact]
    public void Reparent_keeps_or_resets_world_values()
    {
        new Runtime();
        var a = new GameObject("a");
        a.transform.position = new Vector3(5, 0, 0);
        a.transform.localScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.transform.position = new Vector3(1, 1, 1);

        b.transform.SetParent(a.transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.transform.position);
        // World scale 1 under a parent scaled by 2 needs local scale 1 / 2.
        Near(new Vector3(0.5f, 0.5f, 0.5f), b.transform.localScale);

        var c = new GameObject("c");
        c.transform.position = new Vector3(1, 0, 0);
        c.transform.SetParent(a.transform, worldPositionStays: false);
        // The local (1,0,0) is kept and reinterpreted under a: 5 + 2 * 1 = 7.
        Near(new Vector3(7, 0, 0), c.transform.position);
        Assert.Equal(new[] { b.transform, c.transform }, a.transform.Children);
        c.transform.SetAsFirstSibling();
        Assert.Equal(0, c.transform.GetSiblingIndex());
        // c is already a child of a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(c.transform));
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(300, 120, 250)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // q and -q are the same rotation, hence the absolute value; comparing raw angles would
        // reject equivalent triples.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Rotation.ToEuler(q)}");
    }
}
