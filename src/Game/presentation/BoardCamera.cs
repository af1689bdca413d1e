using System.Numerics;
using Engine;

namespace Dromlet.Renderer;

/// <summary>
/// Where the game camera stands: in front of the board and above it, looking down at a pitch that lets the side of
/// a tower show one clear step per coin while a tall tower in front still leaves the top of the tower behind it in
/// sight. The distance is fitted to the screen's shape so that the board, its rim and the holder row above it stay
/// in view however tall or wide the screen is.
/// </summary>
public static class BoardCamera
{
    /// <summary>Degrees below the horizon the camera looks down at the board.</summary>
    public const float PITCH = 66f;
    /// <summary>Vertical field of view in degrees: narrow, from far away, so that the rows far up the board are
    /// seen from nearly as high as the near ones (a wide lens looks flat across the far rows and hides their tops
    /// behind the towers in front).</summary>
    public const float FIELD_OF_VIEW = 10f;
    /// <summary>Half the width of what must stay in view across the board: five cells and the board's rim.</summary>
    public const float HALF_WIDTH_IN_VIEW = 3.0f;
    /// <summary>The point looked at: the board's centre, nudged towards the holders above it.</summary>
    public static readonly Vector3 Target = new(0f, 0f, 0.84f);
    /// <summary>Width over height the design is drawn for (portrait 9 : 16).</summary>
    public const float DESIGN_ASPECT = 9f / 16f;

    /// <summary>Distance from <see cref="Target"/> at which the board's width just fills a screen of
    /// <paramref name="aspect"/> (width over height); never nearer than the design's shape asks.</summary>
    public static float DistanceFor(float aspect)
    {
        float halfVertical = FIELD_OF_VIEW * Mathf.Deg2Rad / 2f;
        float tanHorizontal = MathF.Tan(halfVertical) * MathF.Min(aspect, DESIGN_ASPECT);
        return HALF_WIDTH_IN_VIEW / tanHorizontal;
    }

    /// <summary>Places a perspective camera for a screen of <paramref name="aspect"/>.</summary>
    public static void Fit(Camera camera, float aspect)
    {
        camera.orthographic = false;
        camera.fieldOfView = FIELD_OF_VIEW;
        float distance = DistanceFor(aspect);
        // near enough for the guidance's copies, which stand a quarter of the way from the camera
        camera.nearClipPlane = MathF.Max(0.3f, distance * 0.1f);
        camera.farClipPlane = distance + 30f;
        float pitch = PITCH * Mathf.Deg2Rad;
        camera.transform.position = Target + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        camera.transform.LookAt(Target);
    }
}
