using System.Numerics;
using CsCheck;

namespace Engine.Tests.Core;

/// <summary>World values of chains of transforms with any rotations and positive scales, checked against composing
/// the local scale, rotation and translation by hand, point by point.</summary>
public class TransformPropertyTests
{
    // Every sample builds its objects in a new runtime, and the current runtime is one per process: samples run one
    // at a time (threads: 1), or objects of one thread land in another thread's scene.
    private record struct Local(Vector3 Position, Vector3 Euler, Vector3 Scale);

    private static readonly Gen<Vector3> Positions = Gen.Select(Gen.Float[-10, 10], Gen.Float[-10, 10], Gen.Float[-10, 10], (x, y, z) => new Vector3(x, y, z));
    private static readonly Gen<Vector3> Angles = Gen.Select(Gen.Float[-180, 180], Gen.Float[-180, 180], Gen.Float[-180, 180], (x, y, z) => new Vector3(x, y, z));
    private static readonly Gen<float> Factor = Gen.Float[0.25f, 4f];
    private static readonly Gen<Vector3> Scales = Gen.Select(Factor, Factor, Factor, (x, y, z) => new Vector3(x, y, z));
    private static readonly Gen<float> Uniform = Factor;
    private static readonly Gen<Local> Locals = Gen.Select(Positions, Angles, Scales, (p, e, s) => new Local(p, e, s));
    private static readonly Gen<Local> UniformLocals = Gen.Select(Positions, Angles, Uniform, (p, e, s) => new Local(p, e, new Vector3(s)));
    private static readonly Gen<Local[]> Chains = Locals.Array[1, 4];

    /// <summary>Where a point of the innermost object lands: scale, then rotate, then move, from the inside out.</summary>
    private static Vector3 ByHand(Local[] chain, Vector3 p)
    {
        for (int i = chain.Length - 1; i >= 0; i--)
            p = Vector3.Transform(p * chain[i].Scale, Rotation.Euler(chain[i].Euler)) + chain[i].Position;
        return p;
    }

    private static Transform Build(Local[] chain)
    {
        Transform? parent = null;
        foreach (var l in chain)
        {
            var go = new GameObject("t", parent);
            go.transform.localPosition = l.Position;
            go.transform.localEulerAngles = l.Euler;
            go.transform.localScale = l.Scale;
            parent = go.transform;
        }
        return parent!;
    }

    private static bool Near(Vector3 a, Vector3 b, float tol) => Vector3.Distance(a, b) <= tol * MathF.Max(1f, a.Length());

    [Fact]
    public void World_points_are_the_local_values_composed_from_the_inside_out()
    {
        Gen.Select(Chains, Positions).Sample((chain, p) =>
        {
            new Runtime();
            var t = Build(chain);
            return Near(ByHand(chain, Vector3.Zero), t.position, 1e-3f)
                && Near(ByHand(chain, p), t.TransformPoint(p), 1e-3f)
                && Near(p, t.InverseTransformPoint(t.TransformPoint(p)), 1e-3f);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Setting_the_world_position_puts_the_object_there_whatever_its_parents()
    {
        Gen.Select(Chains, Positions).Sample((chain, target) =>
        {
            new Runtime();
            var t = Build(chain);
            t.position = target;
            return Near(target, t.position, 1e-3f);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_under_uniform_scales()
    {
        // Non-uniform scales under rotations shear, which a position, rotation and scale cannot keep; uniform ones can.
        var uniformChains = UniformLocals.Array[1, 3];
        Gen.Select(uniformChains, uniformChains, Positions).Sample((from, to, probe) =>
        {
            new Runtime();
            var t = Build(from);
            var newParent = Build(to);
            var before = t.TransformPoint(probe);
            var rotationBefore = t.rotation;
            t.SetParent(newParent, worldPositionStays: true);
            // Float round-off through two chains of up to three scaled rotations stays under a part in a thousand.
            return Near(before, t.TransformPoint(probe), 2e-3f)
                && MathF.Abs(Quaternion.Dot(rotationBefore, t.rotation)) > 0.9999f;
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Moving_a_parent_moves_every_descendant_with_it()
    {
        Gen.Select(Chains, Positions).Sample((chain, shift) =>
        {
            new Runtime();
            var leaf = Build(chain);
            var top = leaf.root;
            _ = leaf.position; // cache the world values first
            var before = leaf.position;
            top.position += shift;
            return Near(before + shift, leaf.position, 1e-3f);
        }, iter: 200, threads: 1);
    }
}
