using System.Numerics;
using Engine;

namespace AppFlow.Tutorials;

/// <summary>
/// Keeps a guidance line that belongs under the board (the swipe texts, the repeated hint) below the board's front
/// lip wherever the camera puts it: the lip is the lowest point on screen of anything drawn under the board object.
/// </summary>
public static class GuidanceTextPlacement
{
    /// <summary>The scene object that holds the board's tiles, towers and tray.</summary>
    public const string BOARD_OBJECT = "Board";
    /// <summary>Room between the lip and the top of the text's letters, in canvas units of the 1920-high canvas.</summary>
    public const float MARGIN = 24f;
    /// <summary>Half the height of a line's letters as a share of its font size.</summary>
    public const float HALF_LINE = 0.5f;

    /// <summary>The lowest screen y (pixels from the bottom) of the board's meshes as the camera sees them, or null
    /// when there is no board or camera.</summary>
    public static float? BoardBottom(Camera? camera, GameObject? board)
    {
        if (camera == null || board == null) return null;
        float lowest = float.MaxValue;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var r in board.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh == null || !r.enabled) continue;
            var b = r.mesh.bounds;
            int n = 0;
            for (int i = 0; i < 8; i++)
                corners[n++] = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var m = r.transform.localToWorldMatrix;
            foreach (var c in corners)
                lowest = MathF.Min(lowest, camera.WorldToScreenPoint(Vector3.Transform(c, m)).Y);
        }
        return lowest == float.MaxValue ? null : lowest;
    }

    /// <summary>The line's centre (screen pixels), moved down just enough for its letters to clear the board, and
    /// never so far that the bottom banner (its top edge, when one shows) covers them: the banner is drawn over
    /// everything, the board's lip is not.</summary>
    public static Vector3 Below(Vector3 centre, float fontSize, float? boardBottom, float pixelsPerUnit, float? bannerTop = null)
    {
        float half = fontSize * HALF_LINE * pixelsPerUnit, margin = MARGIN * pixelsPerUnit;
        if (boardBottom is { } bottom && centre.Y + half > bottom - margin) centre.Y = bottom - margin - half;
        if (bannerTop is { } banner && centre.Y - half < banner + margin) centre.Y = banner + margin + half;
        return centre;
    }
}
