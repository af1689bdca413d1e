using Raylib_cs;

namespace Engine.RaylibBackend.Rendering;

/// <summary>A glyph's quad (layout units, y down) and its part of the atlas (0..1).</summary>
public readonly record struct GlyphQuadInfo(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

/// <summary>One loaded face: the native font and a code point → glyph lookup (the native lookup walks every glyph).
/// Its glyph pictures are rasterised at <see cref="BaseSize"/>; its advances may come from the face's own tables at
/// another size (<see cref="MetricSize"/>), so the layout does not depend on the atlas's resolution.</summary>
public sealed unsafe class LoadedFont
{
    private readonly Dictionary<int, int> _index;
    private readonly int[]? _advances;

    internal LoadedFont(string name, Font font, int metricSize = 0, int[]? advances = null)
    {
        Name = name;
        Native = font;
        MetricSize = advances != null && metricSize > 0 ? metricSize : font.BaseSize;
        _advances = advances != null && advances.Length == font.GlyphCount ? advances : null;
        if (_advances == null) MetricSize = font.BaseSize;
        _index = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // A code point the face lacks loads as an empty glyph with no advance: leave it to the fallback face.
            bool present = g.Value == ' ' || g.AdvanceX > 0 || font.Recs[i].Width > 0;
            if (present) _index.TryAdd(g.Value, i);
        }
    }

    public string Name { get; }
    public Font Native { get; }
    /// <summary>Pixels per em of the glyph atlas.</summary>
    public int BaseSize => Native.BaseSize;
    /// <summary>The size the advances are whole pixels of.</summary>
    public int MetricSize { get; }

    /// <summary>The largest the face has been drawn, in pixels of the view per em.</summary>
    public float LargestDrawn { get; private set; }

    /// <summary>Told by the drawing: the face was drawn <paramref name="pixels"/> per em on the view.</summary>
    public void NoteDrawn(float pixels)
    {
        if (pixels > LargestDrawn) LargestDrawn = pixels;
    }

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>Where one glyph's quad lies at a size, its line box's top-left at (x, y) with y down, and which part
    /// of the atlas it shows; false for a glyph with nothing to draw.</summary>
    public bool GlyphQuad(int codepoint, float x, float y, float size, out GlyphQuadInfo quad)
    {
        quad = default;
        if (!_index.TryGetValue(codepoint, out int i)) return false;
        var g = Native.Glyphs[i];
        var rec = Native.Recs[i];
        if (rec.Width <= 0 || rec.Height <= 0) return false;
        float k = size / Native.BaseSize, pad = Native.GlyphPadding;
        float x0 = x + (g.OffsetX - pad) * k, y0 = y + (g.OffsetY - pad) * k;
        float tw = Native.Texture.Width, th = Native.Texture.Height;
        quad = new GlyphQuadInfo(x0, y0, x0 + (rec.Width + 2 * pad) * k, y0 + (rec.Height + 2 * pad) * k,
            (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
        return true;
    }

    /// <summary>Queues one glyph as a textured quad in 2D (y down).</summary>
    public void DrawGlyph(int codepoint, float x, float y, float size, Raylib_cs.Color color)
    {
        if (!GlyphQuad(codepoint, x, y, size, out var q)) return;
        Rlgl.CheckRenderBatchLimit(4);
        // The texture after Begin: a change of primitive in Begin resets the batch to the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Native.Texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(q.U0, q.V0); Rlgl.Vertex2f(q.X0, q.Y0);
        Rlgl.TexCoord2f(q.U0, q.V1); Rlgl.Vertex2f(q.X0, q.Y1);
        Rlgl.TexCoord2f(q.U1, q.V1); Rlgl.Vertex2f(q.X1, q.Y1);
        Rlgl.TexCoord2f(q.U1, q.V0); Rlgl.Vertex2f(q.X1, q.Y0);
        Rlgl.End();
    }

    /// <summary>Queues one glyph in 3D: the 2D layout point (x, y) lies at origin + right · x + down · y.</summary>
    public void DrawGlyph3D(int codepoint, System.Numerics.Vector3 origin, System.Numerics.Vector3 right, System.Numerics.Vector3 down,
        float x, float y, float size, Raylib_cs.Color color)
    {
        if (!GlyphQuad(codepoint, x, y, size, out var q)) return;
        Rlgl.CheckRenderBatchLimit(4);
        // The texture after Begin: a change of primitive in Begin resets the batch to the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Native.Texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        V(q.U0, q.V0, q.X0, q.Y0); V(q.U0, q.V1, q.X0, q.Y1); V(q.U1, q.V1, q.X1, q.Y1); V(q.U1, q.V0, q.X1, q.Y0);
        Rlgl.End();

        void V(float u, float v, float px, float py)
        {
            var p = origin + right * px + down * py;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>Advance of a glyph at a size, in the same units as the size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!_index.TryGetValue(codepoint, out int i)) return 0f;
        if (_advances != null && _advances[i] != 0) return _advances[i] * size / MetricSize;
        var g = Native.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Native.Recs[i].Width;
        return adv * size / Native.BaseSize;
    }
}

/// <summary>
/// The committed fonts under assets/Fonts, loaded on first use with every code point the game's texts use. The
/// interface names faces by role ("Title", "Body", "Default") or by file name ("Quicksand-Bold"); bold text in the
/// body face uses its semi-bold cut. A glyph a face lacks (★ ✓ ← → in the rounded face) comes from the body face.
/// A face's atlas is first rasterised at the view's scale (half of <see cref="AtlasSize"/> at 540 × 960, where text
/// is drawn at half its design size), a quarter of the memory and of the time to bake it; a face drawn larger than its
/// atlas (a title) is baked again at the size drawn, up to <see cref="AtlasSize"/>, and a larger view bakes the faces
/// again at its scale. The layout keeps the advances of <see cref="AtlasSize"/> whatever the atlas.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Pixels of the glyph atlas per em at the design size: large enough that titles stay sharp there.</summary>
    public const int AtlasSize = 80;

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string _directory;
    private readonly Dictionary<string, LoadedFont?> _fonts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, LoadedFont?> _regularByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedFont?> _boldByName = new(StringComparer.Ordinal);
    private LoadedFont? _fallback;
    private bool _fallbackTried;
    private readonly Hosting.ViewState? _view;
    private float _bakedScale;
    /// <summary>The raster size a face (by file) has been drawn at, where larger than the view's.</summary>
    private readonly Dictionary<string, int> _drawnRaster = new(StringComparer.Ordinal);
    private readonly List<LoadedFont> _rebake = new();

    public FontLibrary(string directory, Hosting.ViewState? view = null)
    {
        _directory = directory;
        _view = view;
        _bakedScale = Scale;
    }

    /// <summary>The atlas's scale to <see cref="AtlasSize"/>: the view's pixels per design pixel, at most 1.</summary>
    public float Scale => Math.Clamp(_view?.DesignScale ?? 1f, 0.25f, 1f);

    /// <summary>Pixels per em a face is rasterised at when first loaded now.</summary>
    public int RasterSize => RasterSizeAt(_bakedScale);

    /// <summary>A face is baked again once drawn this much larger than its atlas (a little magnification is not seen).</summary>
    public const float MagnificationKept = 1.15f;

    private static int RasterSizeAt(float scale) => Math.Max(8, (int)MathF.Round(AtlasSize * scale));
    private static int PaddingFor(int rasterSize) => Math.Max(2, (int)MathF.Ceiling(GlyphPadding * rasterSize / (float)AtlasSize));
    private int RasterOf(string file) => Math.Max(RasterSize, _drawnRaster.GetValueOrDefault(file));

    /// <summary>Bakes again, at the size drawn (in steps of 8 pixels, at most <see cref="AtlasSize"/>), each face drawn
    /// larger than its atlas; the next use loads it. Call when nothing drawn with the faces waits in the batch.</summary>
    public void BakeToSizesDrawn()
    {
        _rebake.Clear();
        foreach (var f in _fonts.Values)
            if (f != null && f.Name != "built-in" && f.BaseSize < AtlasSize && f.LargestDrawn > f.BaseSize * MagnificationKept && !_rebake.Contains(f))
                _rebake.Add(f);
        if (_rebake.Count == 0) return;
        foreach (var f in _rebake)
        {
            _drawnRaster[f.Name] = Math.Min(AtlasSize, (int)MathF.Ceiling(f.LargestDrawn / 8f) * 8);
            _fonts.Remove(f.Name);
            Unload(f.Native);
        }
        Forget();
    }

    /// <summary>Faces loaded so far, each with its glyph atlas on the GPU.</summary>
    public int LoadedCount => LoadedFaces.Count;

    /// <summary>The faces loaded now, each once.</summary>
    public IReadOnlyCollection<LoadedFont> LoadedFaces
    {
        get
        {
            var faces = new HashSet<LoadedFont>(ReferenceEqualityComparer.Instance);
            foreach (var f in _fonts.Values) if (f != null) faces.Add(f);
            if (_fallback != null) faces.Add(_fallback);
            return faces;
        }
    }

    /// <summary>Told each face loaded, while set: "font FILE" (a diagnostic of long frames).</summary>
    public Action<string>? Loading { get; set; }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716, 0x2665, 0x221E, 0x00D7]);
        return list.Distinct().ToArray();
    }

    /// <summary>The file name (without extension) a face name stands for. A resource path ("Fonts/Quicksand-Bold")
    /// or a file name with its extension names the same face.</summary>
    public static string FileNameOf(string name, bool bold) => Bare(name) switch
    {
        "Title" => "Quicksand-Bold",
        "Body" or "Default" or "" => bold ? "Inter-SemiBold" : "Inter-Regular",
        "Inter-Regular" when bold => "Inter-SemiBold",
        var file => file,
    };

    private static string Bare(string name)
    {
        if (name.StartsWith("Fonts/", StringComparison.OrdinalIgnoreCase)) name = name["Fonts/".Length..];
        if (name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        return name;
    }

    /// <summary>The face for a name and weight; the body face when the name is unknown (reported once).</summary>
    public LoadedFont? Get(string name, bool bold)
    {
        KeepScale();
        // Asked for every character drawn: the answer is kept by the name as given, so no name is rebuilt.
        var byName = bold ? _boldByName : _regularByName;
        if (byName.TryGetValue(name, out var f)) return f ?? Fallback;
        var file = FileNameOf(name, bold);
        if (!_fonts.ContainsKey(file))
        {
            f = Cached(file);
            if (f == null) Debug.LogWarning($"Fonts: no font '{name}' under {_directory} (looked for {file}.ttf/.otf); using the body face.");
        }
        else f = _fonts[file];
        byName[name] = f;
        return f ?? Fallback;
    }

    /// <summary>The body face, used for glyphs other faces lack; when its file is damaged, its semi-bold cut, then the
    /// native library's built-in face.</summary>
    public LoadedFont? Fallback
    {
        get
        {
            KeepScale();
            if (!_fallbackTried) { _fallbackTried = true; _fallback = Cached("Inter-Regular") ?? Cached("Inter-SemiBold") ?? BuiltIn(); }
            return _fallback;
        }
    }

    /// <summary>A view grown past the scale the faces were baked at bakes them again at its own (the view changes
    /// between frames, before any text of the frame is drawn).</summary>
    private void KeepScale()
    {
        float scale = Scale;
        if (scale <= _bakedScale + 0.01f) return;
        _bakedScale = scale;
        foreach (var f in LoadedFaces) if (f.Name != "built-in") Unload(f.Native);
        _fonts.Clear();
        Forget();
    }

    /// <summary>Forgets the answers by name and the fallback, so each is looked up again among the loaded faces.</summary>
    private void Forget()
    {
        _regularByName.Clear();
        _boldByName.Clear();
        _fallback = null;
        _fallbackTried = false;
    }

    private static unsafe void Unload(Font font)
    {
        Raylib.UnloadTexture(font.Texture);
        Raylib.MemFree(font.Recs);
        Raylib.MemFree(font.Glyphs);
    }

    /// <summary>Pixels of empty atlas round every glyph. Small text reads the atlas from its smaller mipmaps, where
    /// raylib's own 4 pixels shrink to less than one and a glyph's quad picks up the edge of its neighbour in the
    /// atlas (drawn in the outline's colour, a dot in every gap between words); 12 keep the neighbours apart down
    /// to the eighth-size mipmap, text about 10 pixels high. A smaller atlas has its padding shrunk with it: text of the
    /// same height on the screen reads the same texels.</summary>
    public const int GlyphPadding = 12;

    /// <summary>The face rasterised at <paramref name="rasterSize"/> pixels per em with the padding scaled to it;
    /// no glyphs when the file cannot be read as a font. The glyphs' own pictures are let go once packed.</summary>
    private static unsafe Font LoadPadded(string path, int rasterSize)
    {
        var atlas = BuildAtlas(path, rasterSize / (float)AtlasSize);
        if (atlas.Glyphs == null) return default;
        // the atlas is white with the glyphs in its alpha: one byte a texel where the window can draw it so
        var texture = AlphaTexture.FromGreyAlpha(atlas.Image);
        if (texture.Id == 0) texture = MipChain.Upload(atlas.Image);
        Raylib.UnloadImage(atlas.Image);
        for (int i = 0; i < atlas.Count; i++)
        {
            Raylib.UnloadImage(atlas.Glyphs[i].Image);
            atlas.Glyphs[i].Image = default;
        }
        return new Font
        {
            BaseSize = rasterSize,
            GlyphCount = atlas.Count,
            GlyphPadding = PaddingFor(rasterSize),
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
    }

    /// <summary>A face's glyphs packed into one picture, still in main memory (the caller owns all of it).</summary>
    public readonly unsafe struct GlyphAtlas(Raylib_cs.Image image, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        public readonly Raylib_cs.Image Image = image;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
    }

    /// <summary>Packs the game's code points of a font file into an atlas rasterised at <paramref name="scale"/> of
    /// <see cref="AtlasSize"/>, with <see cref="GlyphPadding"/> (scaled alike) round each glyph;
    /// <see cref="GlyphAtlas.Glyphs"/> is null when the file is not a font.</summary>
    public static unsafe GlyphAtlas BuildAtlas(string path, float scale = 1f)
    {
        var bytes = File.ReadAllBytes(path);
        int size = RasterSizeAt(scale);
        fixed (byte* data = bytes)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            int padding = PaddingFor(size);
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, padding, 0);
            int rows = UsedRows(recs, Codepoints.Length, padding, image.Height);
            if (rows < image.Height) Raylib.ImageCrop(&image, new Rectangle(0, 0, image.Width, rows));
            return new GlyphAtlas(image, glyphs, recs, Codepoints.Length);
        }
    }

    /// <summary>The rows of an atlas its glyphs reach (with their padding, and as much again for filtering), in
    /// whole steps of <see cref="RowStep"/>: the native packing sizes a square atlas for about twice the glyphs'
    /// area and fills it from the top, so the lower half is empty.</summary>
    public static unsafe int UsedRows(Rectangle* recs, int count, int padding, int height)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int rows = (int)MathF.Ceiling((bottom + 2 * padding) / RowStep) * RowStep;
        return Math.Clamp(rows, RowStep, Math.Max(RowStep, height));
    }

    /// <summary>A cropped atlas's height is a multiple of this, so its first mipmaps still halve exactly.</summary>
    public const int RowStep = 64;

    /// <summary>The game's code points, in the order of a face's glyphs.</summary>
    public static IReadOnlyList<int> GameCodepoints => Codepoints;

    /// <summary>A face loaded once per file (a missing or damaged file is tried, and reported, once).</summary>
    private LoadedFont? Cached(string file)
    {
        if (!_fonts.TryGetValue(file, out var f)) _fonts[file] = f = Load(file);
        return f;
    }

    private LoadedFont? Load(string file)
    {
        Loading?.Invoke("font " + file);
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            var path = Path.Combine(_directory, file + ext);
            if (!File.Exists(path)) continue;
            // The native font reader trusts its input (a cut-off font can crash the process): check it first.
            if (AssetFileCheck.Problem(path) is { } problem)
            {
                Debug.LogWarning($"Fonts: '{path}' is damaged ({problem}); not using it.");
                continue;
            }
            var font = LoadPadded(path, RasterOf(file));
            if (font.GlyphCount == 0) continue;
            var advances = font.BaseSize == AtlasSize ? null : FontAdvances.Read(File.ReadAllBytes(path), Codepoints, AtlasSize);
            return new LoadedFont(file, font, AtlasSize, advances);
        }
        return null;
    }

    /// <summary>The native library's own small face (ASCII only): the last fallback when no font file can be used.</summary>
    private static LoadedFont? BuiltIn()
    {
        if (!Raylib.IsWindowReady()) return null;
        Debug.LogWarning("Fonts: no usable body face; drawing text in the built-in face.");
        return new LoadedFont("built-in", Raylib.GetFontDefault());
    }
}
