/*
 * Checks the camera's conversions between world, screen, viewport and clip space, and how
 * Camera.main is chosen. Make builds a tagged camera with fixed view settings, and the tests
 * compare its results with values worked out by hand or with a second route through the matrices.
 * A Runtime is constructed first in each test, and its screen starts at 1080 by 1920, which the
 * expected pixel values rely on.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Both the field of view and the orthographic size are set, so one helper serves either
    /// projection. The tag makes the camera a candidate for Camera.main.
    /// </summary>
    private static Camera Make(bool ortho, Vector3 position, Vector3 euler)
    {
        var go = new GameObject("cam") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.fieldOfView = 60f;
        cam.orthographicSize = 8f;
        return cam;
    }

    /// <summary>
    /// Each row is the orthographic flag followed by the rotation about x, y and z in degrees.
    /// </summary>
    public static TheoryData<bool, float, float, float> Views => new()
    {
        { false, 0, 0, 0 },
        { false, 55, 0, 0 },      // looking down at a board
        { false, 30, -40, 10 },
        { true, 0, 0, 0 },
        { true, 90, 0, 0 },       // straight down
        { true, 20, 70, -15 },
    };

    [Theory, MemberData(nameof(Views))]
    public void World_to_screen_and_back_is_the_same_point(bool ortho, float ex, float ey, float ez)
    {
        new Runtime();
        var cam = Make(ortho, new Vector3(1, 12, -9), new Vector3(ex, ey, ez));
        // Built from the camera's own axes, so the point lies 15 ahead, 2 right and 3 down
        // whatever the rotation.
        var world = cam.transform.position + cam.transform.forward * 15 + cam.transform.right * 2 - cam.transform.up * 3;

        var screen = cam.WorldToScreenPoint(world);
        // Screen z is the depth along the forward axis, not the straight distance, which would be
        // √(225 + 4 + 9) ≈ 15.4.
        SpatialAssert.Near(15f, screen.Z, 1e-3f);
        SpatialAssert.Near(world, cam.ScreenToWorldPoint(screen), 1e-3f);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projecting onto the direction gives the nearest point of the ray, provided the direction
        // has unit length. This works for orthographic rays too, whose origins differ from pixel
        // to pixel.
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        SpatialAssert.Near(world, ray.GetPoint(along), 2e-3f); // the ray passes through the point
    }

    [Fact]
    public void Screen_origin_is_bottom_left_and_y_grows_up()
    {
        new Runtime();
        var cam = Make(false, Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        SpatialAssert.Near(new Vector2(540, 960), new Vector2(centre.X, centre.Y));
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.True(above.Y > 960 && MathF.Abs(above.X - 540) < 1e-3f);
        Assert.True(right.X > 540);
        // The top edge of the view at distance 10 is 10·tan(30°) up.
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        SpatialAssert.Near(10f * MathF.Tan(30f * Mathf.Deg2Rad), top.Y);
    }

    [Fact]
    public void Orthographic_view_spans_twice_the_size_vertically_and_follows_the_screen_aspect()
    {
        var rt = new Runtime();
        var cam = Make(true, Vector3.Zero, Vector3.Zero);
        // Size 8 is half the height. Half the width is 8 · 1080 / 1920 = 4.5, so the bottom left
        // corner is (-4.5, -8).
        SpatialAssert.Near(new Vector3(-8 * 1080f / 1920f, -8, 5), cam.ViewportToWorldPoint(new Vector3(0, 0, 5)));
        // The screen changes after the camera was made, so the aspect must not be fixed at
        // creation. At 1:1 the half width becomes 8.
        Screen.SetSize(1000, 1000);
        SpatialAssert.Near(1f, cam.aspect);
        SpatialAssert.Near(new Vector3(8, 8, 5), cam.ViewportToWorldPoint(new Vector3(1, 1, 5)));
    }

    [Fact]
    public void Projection_matrix_agrees_with_world_to_screen()
    {
        new Runtime();
        var cam = Make(false, new Vector3(0, 5, -5), new Vector3(40, 10, 0));
        var world = new Vector3(1.5f, 0.2f, 3f);
        // Vectors are rows here, so the view matrix stands left of the projection. Swapping them
        // would give a different transform.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.worldToCameraMatrix * cam.projectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var screen = cam.WorldToScreenPoint(world);
        // Dividing by w gives -1 to 1 on both axes, and (n + 1) / 2 times the screen size turns
        // that into pixels from the bottom left.
        SpatialAssert.Near(new Vector2((ndc.X + 1) / 2 * 1080, (ndc.Y + 1) / 2 * 1920), new Vector2(screen.X, screen.Y), 1e-2f);
        var onNear = Vector4.Transform(new Vector4(cam.transform.position + cam.transform.forward * cam.nearClipPlane, 1), cam.worldToCameraMatrix * cam.projectionMatrix);
        SpatialAssert.Near(0f, onNear.Z / onNear.W, 1e-4f); // depth 0 on the near plane
    }

    [Fact]
    public void Main_is_the_enabled_tagged_or_marked_camera()
    {
        new Runtime();
        Assert.Null(Camera.main);
        var other = new GameObject("ui cam").AddComponent<Camera>();
        // An enabled camera with neither the tag nor the mark does not count as main.
        Assert.Null(Camera.main);
        var main = Make(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        // The tagged camera is still disabled, so the mark alone makes this one main.
        other.isMain = true;
        Assert.Same(other, Camera.main);
    }
}
