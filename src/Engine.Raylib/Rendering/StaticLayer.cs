using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Engine.Color;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// One camera's still things (the opaque meshes of static objects) painted once, over the camera's background, into
/// an off-screen picture with its own depth, and copied into each frame, colour and depth, before the things that
/// move are drawn into it. Software rendering then shades the board's slab, tiles and rims once instead of every
/// frame, and what moves is still hidden behind them where it should be.
/// <para>The layer is drawn again only when what it shows changes: the camera, the view's size, the light, the
/// background, or any still thing's mesh, look or place (a tile dipping). While they keep changing, frame after
/// frame, the frame is drawn directly; the layer is drawn once they have held still for a frame.</para>
/// <para>The layer is as large as the window and drawn at the camera's rect counted from the top, with the upper left
/// origin (<see cref="ClipOrigin"/>), then turned over as it is copied: the driver keeps the window's picture top row
/// first, so only a drawing at those very pixel positions, flipped as the window's is, rasterises every edge pixel
/// exactly as drawing into the window does.</para>
/// </summary>
internal sealed unsafe partial class StaticLayer : IDisposable
{
    /// <summary>What the layer's picture depends on besides the still things themselves.</summary>
    /// <param name="Rect">The camera's rect in the window, in pixels from the window's top left.</param>
    public readonly record struct Setting(Camera Camera, int WindowWidth, int WindowHeight, RectInt Rect, Matrix4x4 View,
        Matrix4x4 Projection, LightSetting Light, EColor Background, EColor? BackgroundTop);

    public readonly record struct RectInt(int X, int YFromTop, int Width, int Height);

    public readonly record struct LightSetting(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 ViewPosition);

    public enum Use
    {
        /// <summary>Draw the frame as if there were no layer (things are changing, or the layer cannot be made).</summary>
        Direct,
        /// <summary>Draw the still things into the layer now, then use it.</summary>
        Redraw,
        /// <summary>The layer shows exactly what the frame would: copy it.</summary>
        Reuse,
    }

    private readonly record struct Entry(MeshRenderer Renderer, Engine.Mesh Mesh, string? Texture, float Gloss, bool Unlit,
        EColor Emission, EColor Tint, Matrix4x4 World);

    private sealed class Picture
    {
        public Setting Setting;
        public Entry[] Entries = new Entry[128];
        public int Count;
        public bool Valid;

        public bool SameAs(Picture other)
        {
            if (!Valid || !other.Valid || Count != other.Count || !Setting.Equals(other.Setting)) return false;
            return Entries.AsSpan(0, Count).SequenceEqual(other.Entries.AsSpan(0, other.Count));
        }
    }

    private Picture _current = new(), _previous = new(), _drawn = new();
    private uint _framebuffer, _colour, _depth;
    private int _width, _height;
    private bool _unavailable;

    /// <summary>Times the layer was drawn, and frames copied from it without drawing (for the state dump and tests).</summary>
    public int Redraws { get; private set; }
    public int Reuses { get; private set; }

    /// <summary>Bytes the layer's picture holds (colour and depth).</summary>
    public long Bytes => _framebuffer == 0 ? 0 : (long)_width * _height * 8;

    /// <summary>Records what the frame would show of the still things and says how to draw it.</summary>
    public Use Decide(in Setting setting, ReadOnlySpan<RenderItem> still)
    {
        if (_unavailable) return Use.Direct;
        var c = _current;
        c.Setting = setting;
        if (c.Entries.Length < still.Length) c.Entries = new Entry[still.Length * 2];
        for (int i = 0; i < still.Length; i++)
        {
            var r = (MeshRenderer)still[i].renderer;
            var m = r.sharedMaterial!;
            c.Entries[i] = new Entry(r, r.mesh!, m.texture, m.gloss, m.unlit, m.emission, m.color, r.transform.localToWorldMatrix);
        }
        c.Count = still.Length;
        c.Valid = true;
        Use use;
        if (c.SameAs(_drawn)) use = Use.Reuse;
        else if (c.SameAs(_previous)) use = Use.Redraw;
        else use = Use.Direct;
        (_previous, _current) = (_current, _previous);
        if (use == Use.Reuse) Reuses++;
        return use;
    }

    /// <summary>Makes the layer the target of drawing, at the size of the last decision; false when the driver
    /// cannot give it (the frame is then drawn directly from now on).</summary>
    public bool BeginRedraw()
    {
        var s = _previous.Setting;
        if (!Ensure(s.WindowWidth, s.WindowHeight)) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        // The rect where the window keeps it, counted from the top: the same pixels as drawing into the window.
        Rlgl.Viewport(s.Rect.X, s.Rect.YFromTop, s.Rect.Width, s.Rect.Height);
        Rlgl.DisableScissorTest();
        ClipOrigin.Set(upperLeft: true);
        return true;
    }

    /// <summary>Back to the window; the layer now shows what was decided last, its still things within
    /// <paramref name="stillBounds"/> (window pixels from the top left) and only the plain background outside.</summary>
    public void EndRedraw(RectInt stillBounds)
    {
        Rlgl.DrawRenderBatchActive();
        ClipOrigin.Set(upperLeft: false);
        Rlgl.DisableFramebuffer();
        (_drawn, _previous) = (_previous, _drawn);
        // The previous frame's record is the one just drawn; keep a copy so that the next frame compares with both.
        CopyInto(_drawn, _previous);
        StillBounds = stillBounds;
        Redraws++;
    }

    /// <summary>The window pixels (from the top left) the still things can touch; outside them the layer holds only
    /// the plain background and a clear depth.</summary>
    public RectInt StillBounds { get; private set; }

    /// <summary>Copies the layer's depth (and stencil) into the window, turning it the right way up: the camera's rect,
    /// or with <paramref name="stillPartOnly"/> only the part its still things cover, the caller clearing the rest.
    /// Done before anything is drawn or cleared in the frame, the driver copies it as plain memory without waiting for
    /// its rasteriser.</summary>
    public void CopyDepth(bool stillPartOnly) => Copy(stillPartOnly ? StillBounds : _drawn.Setting.Rect, DepthBit | StencilBit);

    /// <summary>Copies the layer's colour into the window: the camera's rect, or with <paramref name="stillPartOnly"/>
    /// only the part its still things cover, the caller painting the plain background around it (each copied pixel
    /// costs the main thread a read and a write of memory; a clear costs the rasteriser less).</summary>
    public void CopyColour(bool stillPartOnly) => Copy(stillPartOnly ? StillBounds : _drawn.Setting.Rect, ColourBit);

    private void Copy(RectInt r, int mask)
    {
        if (r.Width == 0 || r.Height == 0) return;
        int yGl = _height - r.YFromTop - r.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Without a scissor and with stencil as well as depth (the window's depth buffer holds both), the driver
        // copies the depth as plain memory.
        Rlgl.DisableScissorTest();
        BlitFramebuffer(r.X, r.YFromTop, r.X + r.Width, r.YFromTop + r.Height, r.X, yGl + r.Height, r.X + r.Width, yGl, mask);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Forgets what the layer shows (it is drawn again when next used).</summary>
    public void Invalidate() => _drawn.Valid = _previous.Valid = false;

    private static void CopyInto(Picture from, Picture to)
    {
        to.Setting = from.Setting;
        if (to.Entries.Length < from.Count) to.Entries = new Entry[from.Entries.Length];
        from.Entries.AsSpan(0, from.Count).CopyTo(to.Entries);
        to.Count = from.Count;
        to.Valid = from.Valid;
    }

    private bool Ensure(int width, int height)
    {
        if (_framebuffer != 0 && width == _width && height == _height) return true;
        Release();
        if (!ClipOrigin.Available) return Unavailable("the driver cannot draw it as it draws the window");
        if (!GlFunctions.Loaded) return Unavailable("the library's OpenGL functions are not at hand");
        uint fb = Rlgl.LoadFramebuffer();
        if (fb == 0) return Unavailable("the driver gives no off-screen picture");
        // The window's own formats, so that both copies are plain copies of memory: 24-bit depth with 8-bit stencil
        // (a depth-only format makes the driver draw the copy pixel by pixel), and a colour of unsized RGBA given as
        // BGRA bytes, which the driver then keeps in the window's byte order (a sized RGBA8 is kept as RGBA, and its
        // copy into the window is a full textured pass of the rasteriser, about as dear as drawing the board).
        uint colour, depth;
        GlFunctions.GenTextures(1, &colour);
        GlFunctions.BindTexture(GlFunctions.Texture2D, colour);
        GlFunctions.TexParameteri(GlFunctions.Texture2D, GlFunctions.MinFilter, (int)GlFunctions.Nearest);
        GlFunctions.TexParameteri(GlFunctions.Texture2D, GlFunctions.MagFilter, (int)GlFunctions.Nearest);
        GlFunctions.TexImage2D(GlFunctions.Texture2D, 0, (int)GlFunctions.Rgba, width, height, 0, GlFunctions.Bgra, GlFunctions.UnsignedByte, null);
        GlFunctions.BindTexture(GlFunctions.Texture2D, 0);
        GlFunctions.GenRenderbuffers(1, &depth);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, depth);
        GlFunctions.RenderbufferStorage(GlFunctions.Renderbuffer, GlFunctions.Depth24Stencil8, width, height);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, 0);
        Rlgl.EnableFramebuffer(fb);
        GlFunctions.FramebufferTexture2D(GlFunctions.Framebuffer, GlFunctions.ColourAttachment0, GlFunctions.Texture2D, colour, 0);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.DepthStencilAttachment, GlFunctions.Renderbuffer, depth);
        bool complete = Rlgl.FramebufferComplete(fb);
        Rlgl.DisableFramebuffer();
        (_framebuffer, _colour, _depth, _width, _height) = (fb, colour, depth, width, height);
        if (!complete)
        {
            Release();
            return Unavailable("the driver gives no off-screen picture with depth");
        }
        return true;
    }

    private bool Unavailable(string why)
    {
        if (!_unavailable) Debug.LogWarning($"The still board is drawn anew every frame: {why}.");
        _unavailable = true;
        Invalidate();
        return false;
    }

    private void Release()
    {
        if (_framebuffer == 0) return;
        uint colour = _colour, depth = _depth;
        Rlgl.UnloadFramebuffer(_framebuffer);
        GlFunctions.DeleteTextures(1, &colour);
        GlFunctions.DeleteRenderbuffers(1, &depth);
        _framebuffer = _colour = _depth = 0;
        _drawn.Valid = false;
    }

    public void Dispose() => Release();

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColourBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    // The binding's own declaration of this function lacks its parameters; the native one copies rect to rect.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
