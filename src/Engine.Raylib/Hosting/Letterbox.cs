using System.Numerics;

namespace Engine.RaylibBackend.Hosting;

/// <summary>
/// The game always sees a 9:16 view; a window of another shape gets bars. All values are in framebuffer pixels,
/// with the window's origin at the top left (as the window system reports the mouse).
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, int WindowWidth, int WindowHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth = HostOptions.DesignWidth, int aspectHeight = HostOptions.DesignHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // Widest view of the right shape that fits; round so a 540 x 960 window is used whole.
        int w = windowWidth, h = (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, windowWidth, windowHeight);
    }

    /// <summary>A window point (top-left origin, y down) to the game's screen (bottom-left origin, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>A design point of the 1080 x 1920 canvas (top-left origin, y down) to the game's screen.</summary>
    public Vector2 DesignToScreen(Vector2 design) =>
        new(design.X / HostOptions.DesignWidth * Width, (1f - design.Y / HostOptions.DesignHeight) * Height);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
