using System.Numerics;

namespace Engine;

/// <summary>The drawing surface of one runtime in pixels; the backend sets it from the window (1080 × 1920 when headless).</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    public float Dpi { get; set; } = 96f;
    /// <summary>The part of the screen not covered by notches or system bars, in pixels; the full screen by default.</summary>
    public Rect? SafeArea { get; set; }
    /// <summary>Bumped on every size change, so layouts know when to redo themselves.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width} × {height}.");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
        SizeChanged?.Invoke();
    }

    /// <summary>Raised after the size changed (screen-space canvases rescale at once).</summary>
    public event Action? SizeChanged;

    public static ScreenState Of(Runtime runtime) => runtime.Service(static () => new ScreenState());
}

/// <summary>Shortcuts to the current runtime's screen.</summary>
public static class Screen
{
    private static ScreenState State => ScreenState.Of(Runtime.Current);

    public static int width => State.Width;
    public static int height => State.Height;
    public static float dpi => State.Dpi;
    public static Rect safeArea => State.SafeArea ?? new Rect(0, 0, State.Width, State.Height);
    public static Vector2 size => new(State.Width, State.Height);

    public static void SetSize(int width, int height) => State.SetSize(width, height);
}
