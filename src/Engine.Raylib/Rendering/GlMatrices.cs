using System.Numerics;
using Engine.RaylibBackend.Hosting;
using Raylib_cs;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// Our engine's frame is left-handed (x right, y up, z away) with row-vector matrices; OpenGL's is right-handed with
/// column vectors. The view matrix mirrors z (so the camera looks down −z as OpenGL expects) and every matrix handed
/// over is transposed. The picture is not mirrored, so our front faces still reach the screen clockwise: the scene
/// pass culls OpenGL's "front" (counter-clockwise) faces.
/// </summary>
public static class GlMatrices
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World → OpenGL eye space, in the native (column-vector) layout.</summary>
    public static Matrix4x4 View(Engine.Camera camera) => Matrix4x4.Transpose(camera.worldToCameraMatrix * MirrorZ);

    /// <summary>OpenGL projection (depth −1..1) for the camera, in the native layout.</summary>
    public static Matrix4x4 Projection(Engine.Camera camera)
    {
        float n = camera.nearClipPlane, f = camera.farClipPlane, a = camera.aspect;
        if (camera.orthographic)
        {
            float h = camera.orthographicSize, w = h * a;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), -(f + n) / (f - n),
                0, 0, 0, 1);
        }
        float ys = 1f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f), xs = ys / a;
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (f + n) / (n - f), 2f * f * n / (n - f),
            0, 0, -1, 0);
    }

    /// <summary>A model matrix for instanced drawing, with the tint packed into its bottom row (see the lit shader).</summary>
    public static Matrix4x4 Instance(in Matrix4x4 localToWorld, Engine.Color tint)
    {
        var m = Matrix4x4.Transpose(localToWorld);
        m.M41 = tint.r; m.M42 = tint.g; m.M43 = tint.b; m.M44 = tint.a;
        return m;
    }

    /// <summary>Pixel coordinates of the view for 2D drawing: origin top left, y down.</summary>
    public static void Set2D(in Letterbox view)
    {
        Rlgl.Viewport(view.X, view.WindowHeight - view.Y - view.Height, view.Width, view.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, view.Width, view.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
