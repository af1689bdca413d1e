using System.Numerics;
using Engine;
using Engine.RaylibBackend.Rendering;

namespace Engine.RaylibBackend.Tests;

/// <summary>The matrices handed to OpenGL put every point where the engine's own camera says it is on screen, and
/// the faces the engine calls front reach OpenGL clockwise (which is why the scene pass culls OpenGL's front).</summary>
public class GlMatricesTests
{
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 target)
    {
        _ = new Runtime();
        Screen.SetSize(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.fieldOfView = 40f;
        cam.orthographicSize = 6f;
        cam.nearClipPlane = 4f;
        cam.farClipPlane = 40f;
        cam.transform.position = position;
        cam.transform.LookAt(target);
        return cam;
    }

    /// <summary>What OpenGL computes: clip = P · V · p in column-vector terms, then the perspective divide.</summary>
    private static Vector3 GlNdc(Camera cam, Vector3 world)
    {
        // The native matrices are column-vector matrices stored as written; applied to a row vector they need transposing.
        var view = Matrix4x4.Transpose(GlMatrices.View(cam));
        var proj = Matrix4x4.Transpose(GlMatrices.Projection(cam));
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1f), view), proj);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    public static TheoryData<bool, Vector3> Points => new()
    {
        { false, new Vector3(0, 0, 0) },
        { false, new Vector3(2.5f, 1.2f, -1.5f) },
        { false, new Vector3(-3f, 0.3f, 2.8f) },
        { true, new Vector3(0, 0, 0) },
        { true, new Vector3(2.5f, 1.2f, -1.5f) },
        { true, new Vector3(-3f, 0.3f, 2.8f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_lands_where_the_engine_camera_puts_it(bool orthographic, Vector3 world)
    {
        var cam = MakeCamera(orthographic, new Vector3(0, 14.5f, -10.6f), new Vector3(0, 0.4f, -0.45f));
        var ndc = GlNdc(cam, world);
        var viewport = cam.WorldToViewportPoint(world);
        Assert.Equal(viewport.X, (ndc.X + 1f) / 2f, 4);
        Assert.Equal(viewport.Y, (ndc.Y + 1f) / 2f, 4);
        Assert.InRange(ndc.Z, -1f, 1f); // between the near and far planes
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Depth_runs_from_the_near_plane_to_the_far_plane(bool orthographic)
    {
        var cam = MakeCamera(orthographic, new Vector3(0, 0, -10), Vector3.Zero);
        var fwd = cam.transform.forward;
        Assert.Equal(-1f, GlNdc(cam, cam.transform.position + fwd * cam.nearClipPlane).Z, 3);
        Assert.Equal(1f, GlNdc(cam, cam.transform.position + fwd * cam.farClipPlane).Z, 3);
        float mid = GlNdc(cam, cam.transform.position + fwd * 12f).Z, far = GlNdc(cam, cam.transform.position + fwd * 30f).Z;
        Assert.True(mid < far, "nearer points must have smaller depth");
    }

    [Fact]
    public void The_faces_of_a_box_that_face_the_camera_reach_open_GL_clockwise()
    {
        var cam = MakeCamera(false, new Vector3(0, 14.5f, -10.6f), Vector3.Zero);
        var box = Mesh.Box;
        var v = box.vertices;
        var n = box.normals;
        var idx = box.GetIndices16();
        int seen = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            bool facing = Vector3.Dot(n[idx[t]], cam.transform.position - a) > 0;
            var pa = GlNdc(cam, a); var pb = GlNdc(cam, b); var pc = GlNdc(cam, c);
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y); // > 0: anticlockwise
            if (facing) { Assert.True(signedArea < 0, $"a face towards the camera came out anticlockwise (triangle {t / 3})"); seen++; }
            else Assert.True(signedArea > 0, $"a face away from the camera came out clockwise (triangle {t / 3})");
        }
        Assert.True(seen >= 4, "the camera should see at least two faces of the box");
    }
}
