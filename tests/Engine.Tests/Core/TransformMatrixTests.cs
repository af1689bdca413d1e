/*
 * Compares Transform.LocalMatrix with scale times rotation times translation multiplied out
 * through System.Numerics, over a fixed table of poses. Both sides share one quaternion from
 * Rotation.Euler, so a mismatch points to how the matrix is assembled and not to the angle
 * conversion.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>A transform's local matrix is written out instead of multiplied: it must be the product's, value for value.</summary>
public class TransformMatrixTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        // scale, euler degrees, position
        { Vector3.One, Vector3.Zero, Vector3.Zero },
        { new Vector3(0.8333333f), new Vector3(90, 0, 0), new Vector3(1.37f, 0.15f, -2.21f) },
        { new Vector3(1.05f, 0.6f, 1.05f), new Vector3(37.5f, -120f, 12.25f), new Vector3(-3.5f, 7.125f, 0.3f) },
        { new Vector3(-1f, 0.2f, 2.5f), new Vector3(180, 45, -90), new Vector3(1e-3f, -1e4f, 42f) },
        { new Vector3(0f, 0f, 0f), new Vector3(10, 20, 30), new Vector3(5, 5, 5) },
    };

    [Theory, MemberData(nameof(Poses))]
    public void The_written_out_local_matrix_is_the_product_of_scale_rotation_and_translation(Vector3 scale, Vector3 euler, Vector3 position)
    {
        var rotation = Rotation.Euler(euler);
        // Vectors are rows here, so the leftmost factor acts first: scale, then rotate, then move.
        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var written = Transform.LocalMatrix(scale, rotation, position);
        // Matrix4x4 equality has no tolerance: one cell off by a rounding step fails the pose.
        Assert.True(product == written, $"product {product}\nwritten {written}");
    }
}
