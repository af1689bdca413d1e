namespace Engine.RaylibBackend.Hosting;

/// <summary>The letterboxed view of the current frame, shared by the host, the input and the renderers.</summary>
public sealed class ViewState
{
    public Letterbox View { get; internal set; } = Letterbox.Fit(540, 960);
    /// <summary>Colour behind the scene inside the view.</summary>
    public Engine.RaylibBackend.Rendering.Rgba Background { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);
    /// <summary>The frame's background as the bars outside the view continue it.</summary>
    public LetterboxBackdrop Backdrop { get; } = new();
    /// <summary>Nothing has been drawn since the frame cleared colour and depth: a camera that paints the whole view
    /// opaquely need not clear again (software rendering writes every pixel of a clear).</summary>
    public bool FreshlyCleared { get; set; }

    /// <summary>The frame's clear waits for the first drawing: a first camera that copies its cached picture over the
    /// whole view, colour and depth, makes it needless.</summary>
    public bool ClearPending { get; private set; }
    private Raylib_cs.Color _clearColour;

    /// <summary>A new frame: the window is to be cleared to <paramref name="colour"/> before anything is drawn.</summary>
    public void BeginFrame(Raylib_cs.Color colour)
    {
        _clearColour = colour;
        ClearPending = true;
        FreshlyCleared = false;
    }

    /// <summary>Clears the window (colour and depth) if the frame has not done so yet; call before drawing into it.
    /// <paramref name="colour"/> instead of the view's background when the first drawing covers the view with it.</summary>
    public void ClearNow(Raylib_cs.Color? colour = null)
    {
        if (!ClearPending) return;
        ClearPending = false;
        Raylib_cs.Rlgl.DisableScissorTest();
        Raylib_cs.Raylib.ClearBackground(colour ?? _clearColour);
        FreshlyCleared = true;
    }

    /// <summary>Clears the window (colour and depth) everywhere but a rect (window pixels from the top left) whose
    /// colour and depth were copied in: the clear then comes after the copy, and the copy need not wait for the
    /// rasteriser to finish a clear first.</summary>
    public void ClearAround(int x, int yFromTop, int width, int height, Raylib_cs.Color colour)
    {
        if (!ClearPending) return;
        ClearPending = false;
        FreshlyCleared = false;
        int w = View.WindowWidth, h = View.WindowHeight;
        int right = x + width, bottom = yFromTop + height;
        Raylib_cs.Rlgl.EnableScissorTest();
        ClearStrip(0, 0, w, yFromTop, h, colour); // above
        ClearStrip(0, bottom, w, h - bottom, h, colour); // below
        ClearStrip(0, yFromTop, x, height, h, colour); // left
        ClearStrip(right, yFromTop, w - right, height, h, colour); // right
        Raylib_cs.Rlgl.DisableScissorTest();
    }

    private static void ClearStrip(int x, int yFromTop, int width, int height, int windowHeight, Raylib_cs.Color colour)
    {
        if (width <= 0 || height <= 0) return;
        Raylib_cs.Rlgl.Scissor(x, windowHeight - yFromTop - height, width, height);
        Raylib_cs.Raylib.ClearBackground(colour);
    }

    /// <summary>The first drawing paints every pixel of the view, colour and depth: the frame's clear is skipped (the
    /// bars outside the view are drawn over at the end of the frame).</summary>
    public void CoveredWithoutClear()
    {
        ClearPending = false;
        FreshlyCleared = false;
    }

    /// <summary>View pixels per design pixel of the interface, at most 1.</summary>
    public float DesignScale => Math.Min(1f, Math.Min(View.Width / Canvas.DesignSize.X, View.Height / Canvas.DesignSize.Y));

    /// <summary>Whether a rect in view pixels (any origin) covers the whole view.</summary>
    public bool CoversView(float xMin, float yMin, float xMax, float yMax) =>
        xMin <= 0.5f && yMin <= 0.5f && xMax >= View.Width - 0.5f && yMax >= View.Height - 0.5f;
}
