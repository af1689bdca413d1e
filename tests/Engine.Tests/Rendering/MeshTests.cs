/*
 * Checks the geometry of the built-in meshes and of those made with MeshFactory and MeshBuilder.
 * The shared convention is that triangles run clockwise seen from outside, which makes the cross
 * product of their edges point outwards. Custom meshes are filled through a MeshBuilder, and their
 * indices are checked when ToMesh turns it into a Mesh.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "Coin", "Cylinder", "Box", "Quad", "Sphere" };

    /// <summary>
    /// Unmatched names give the sphere, so a name added to Primitives needs its own arm here.
    /// </summary>
    private static Mesh Get(string name) => name switch
    {
        "Coin" => Mesh.Coin,
        "Cylinder" => Mesh.Cylinder,
        "Box" => Mesh.Box,
        "Quad" => Mesh.Quad,
        _ => Mesh.Sphere,
    };

    [Theory, MemberData(nameof(Primitives))]
    public void Triangles_are_clockwise_seen_from_outside_and_normals_are_unit(string name)
    {
        var m = Get(name);
        var v = m.vertices; var n = m.normals; var idx = m.indices;
        for (int i = 0; i < n.Length; i++) SpatialAssert.Near(1f, n[i].Length(), 1e-4f);
        for (int t = 0; t < idx.Length; t += 3)
        {
            // For a clockwise triangle (0,0,0), (0,1,0), (1,0,0) seen from -z, this product is (0,
            // 0, -1), towards the viewer.
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate slivers at the poles carry no facing
            // The sum stands in for the average, since only the sign of the dot product matters.
            var avg = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{name} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Coin_has_its_stated_size_and_a_bevelled_rim()
    {
        var coin = MeshFactory.Coin(16, 0.5f, 0.2f, 0.05f);
        // The coin lies flat with its thickness along y, so 0.2 becomes ±0.1 and the radius
        // reaches ±0.5 in x and z.
        SpatialAssert.Near(new Vector3(-0.5f, -0.1f, -0.5f), coin.bounds.min);
        SpatialAssert.Near(new Vector3(0.5f, 0.1f, 0.5f), coin.bounds.max);
        // The bevel: some vertices sit on the top face at the inner radius with a slanted normal.
        bool slanted = false;
        for (int i = 0; i < coin.vertexCount; i++)
        {
            var p = coin.vertices[i]; var nrm = coin.normals[i];
            // A flat top normal has y = 1 and a side normal y = 0, while one tilted by 45° has
            // about 0.71 and falls between the limits.
            if (MathF.Abs(p.Y - 0.1f) < 1e-5f && nrm.Y > 0.5f && nrm.Y < 0.9f) slanted = true;
        }
        Assert.True(slanted);
    }

    /// <summary>
    /// The bevel is taken from both faces, so 2 · 0.1 already uses up the thickness of 0.2.
    /// Equality is refused as well, for thickness and for radius.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 0.1f)]   // bevel eats the whole thickness
    [InlineData(0.5f, 0.2f, -0.01f)]
    [InlineData(0.05f, 0.2f, 0.05f)] // bevel as wide as the radius
    public void Coin_refuses_impossible_bevels(float radius, float thickness, float bevel) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Coin(16, radius, thickness, bevel));

    [Fact]
    public void Custom_mesh_is_validated()
    {
        var b = new MeshBuilder();
        int a = b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
        int c = b.AddVertex(Vector3.UnitX, Vector3.UnitY, Vector2.Zero);
        // Only two vertices exist, so index 5 is out of range. AddTriangle accepts it, and ToMesh
        // throws with the mesh name and the bad index.
        b.AddTriangle(a, c, 5);
        var e = Assert.Throws<ArgumentException>(() => b.ToMesh("broken"));
        Assert.Contains("broken", e.Message);
        Assert.Contains("5", e.Message);
    }

    [Fact]
    public void Recalculated_normals_face_the_clockwise_side()
    {
        var b = new MeshBuilder();
        int v0 = b.AddVertex(new(0, 0, 0), Vector3.Zero, Vector2.Zero);
        int v1 = b.AddVertex(new(0, 1, 0), Vector3.Zero, Vector2.Zero);
        int v2 = b.AddVertex(new(1, 0, 0), Vector3.Zero, Vector2.Zero);
        b.AddTriangle(v0, v1, v2); // clockwise seen from −z, where the viewer stands
        // The vertices were added with zero normals, so the expected value can only come from this
        // call, which has to precede ToMesh.
        b.RecalculateNormals();
        SpatialAssert.Near(-Vector3.UnitZ, b.ToMesh("tri").normals[0]);
    }
}
