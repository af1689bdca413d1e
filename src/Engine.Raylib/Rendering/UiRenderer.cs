using System.Numerics;
using Engine.RaylibBackend.Hosting;
using Raylib_cs;
using NColor = Raylib_cs.Color;
using EColor = Engine.Color;
using ERect = Engine.Rect;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws the interface after the scene: every graphic the canvas registry lists, bottom-most first, each in its own
/// rect under its full transform (so moved, rotated and scaled elements draw as they are), with the alpha of the
/// canvas groups above it and clipped to its masks by the scissor. Images (plain, sliced, tiled, filled), rounded
/// panels with soft shadows and outlines, and text in the committed fonts with its colour runs and outline.
/// </summary>
public sealed unsafe class UiRenderer : IFrameSystem
{
    private readonly ViewState _view;
    private readonly GpuResources _gpu;
    private readonly FontLibrary _fonts;
    private readonly TextLayout _layout = new();
    private readonly RunMeasure _measure;
    private readonly ShadowTextures _shadows = new();
    private bool _scissorOn;
    private bool _blending = true;
    private ERect _scissor;

    public UiRenderer(ViewState view, GpuResources gpu, FontLibrary fonts)
    {
        _view = view;
        _gpu = gpu;
        _fonts = fonts;
        _measure = new RunMeasure(fonts);
    }

    public FramePhase Phase => FramePhase.RenderUI;

    /// <summary>Shadow textures baked so far (one per corner radius and softness).</summary>
    public int ShadowTextureCount => _shadows.Count;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }

    public void Tick(Runtime runtime)
    {
        _gpu.BeginFrame(Environment.TickCount64);
        GraphicsDrawn = 0;
        var registry = CanvasRegistry.Of(runtime);
        registry.Collect();
        var items = registry.Items;
        if (items.Length == 0) return;

        var v = _view.View;
        _view.ClearNow();
        Rlgl.DrawRenderBatchActive();
        // Nothing of this frame waits in the batch: a face drawn larger than its atlas may be baked again now.
        _fonts.BakeToSizesDrawn();
        // Screen pixels of the view with y up, as the engine lays the interface out.
        Rlgl.Viewport(v.X, v.WindowHeight - v.Y - v.Height, v.Width, v.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, v.Width, 0, v.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.visible || item.groupAlpha <= 0.002f || item.color.a <= 0.002f && !HasOwnColours(item.graphic)) continue;
            if (item.clipped && (item.clipRect.width <= 0 || item.clipRect.height <= 0)) continue;
            // A picture wholly outside its mask (a gallery's other pages) is neither drawn nor loaded.
            if (item.clipped && item.graphic is Image && !item.graphic.rectTransform.worldRect.Overlaps(item.clipRect)) continue;
            SetClip(item.clipped, item.clipRect);
            SetBlend(!IsOpaque(item));
            NoteBackdrop(item);
            Draw(item);
            GraphicsDrawn++;
        }

        Rlgl.DrawRenderBatchActive();
        SetBlend(true);
        if (_scissorOn) { Rlgl.DisableScissorTest(); _scissorOn = false; }
        Rlgl.EnableBackfaceCulling();
        GlMatrices.Set2D(v);
    }

    /// <summary>A plain or gradient piece over the whole view is background the letterbox bars continue.</summary>
    private void NoteBackdrop(in UIDrawItem item)
    {
        var g = item.graphic;
        bool flat = g is VerticalGradient || g is Image { sprite: null } img && img.type != ImageType.Filled;
        if (!flat || item.clipped) return;
        var r = g.rectTransform.worldRect;
        if (!_view.CoversView(r.xMin, r.yMin, r.xMax, r.yMax) || g.rectTransform.localToWorldMatrix.M12 != 0) return;
        var bottom = g is VerticalGradient v ? v.bottomColor with { a = v.bottomColor.a * item.groupAlpha } : item.color;
        _view.Backdrop.Cover(item.color, bottom);
    }

    /// <summary>Whether a graphic shows something even with a clear colour: a panel's outline or shadow, or text
    /// whose colour runs carry their own alpha... they are faded by the graphic's alpha too, so only panels.</summary>
    private static bool HasOwnColours(Graphic g) =>
        g is RoundedPanel p && (p.outlineWidth > 0 && p.outlineColor.a > 0 || p.shadow && p.shadowColor.a > 0);

    /// <summary>Whether a graphic covers its pixels completely: a fully opaque plain rectangle or rounded panel
    /// without a shadow. Those are drawn without blending, which software rendering does much faster.</summary>
    private static bool IsOpaque(in UIDrawItem item) => item.color.a >= 0.999f && item.graphic switch
    {
        RoundedPanel p => !p.shadow && (p.outlineWidth <= 0 || p.outlineColor.a >= 0.999f),
        Image img => img.sprite == null && img.type != ImageType.Filled,
        VerticalGradient v => v.bottomColor.a >= 0.999f,
        _ => false,
    };

    private void SetBlend(bool on)
    {
        if (on == _blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        _blending = on;
    }

    private void SetClip(bool clipped, ERect clip)
    {
        if (!clipped)
        {
            if (!_scissorOn) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _scissorOn = false;
            return;
        }
        if (_scissorOn && clip == _scissor) return;
        Rlgl.DrawRenderBatchActive();
        var v = _view.View;
        int x0 = (int)MathF.Floor(clip.xMin), y0 = (int)MathF.Floor(clip.yMin);
        int x1 = (int)MathF.Ceiling(clip.xMax), y1 = (int)MathF.Ceiling(clip.yMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(v.X + x0, v.WindowHeight - v.Y - v.Height + y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissorOn = true;
        _scissor = clip;
    }

    private void Draw(in UIDrawItem item)
    {
        var g = item.graphic;
        var rt = g.rectTransform;
        var r = rt.rect;
        if (r.width == 0 || r.height == 0) return;
        // The element's own frame, y down from its top-left corner, so the native 2D drawing applies unchanged.
        var m = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(r.xMin, r.yMax, 0) * rt.localToWorldMatrix;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m);
        float groupAlpha = item.groupAlpha;
        switch (g)
        {
            case RoundedPanel p: DrawPanel(p, r, item.color, groupAlpha, _shadows); break;
            case Image img: DrawImage(img, r, item.color); break;
            case Text t: DrawText(t, r, item.color, groupAlpha, new Vector2(m.M21, m.M22).Length()); break;
            case VerticalGradient v:
                Raylib.DrawRectangleGradientV(0, 0, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height), ToNative(item.color),
                    ToNative(v.bottomColor with { a = v.bottomColor.a * groupAlpha }));
                break;
            default: Raylib.DrawRectangleRec(new Rectangle(0, 0, r.width, r.height), ToNative(item.color)); break;
        }
        Rlgl.PopMatrix();
    }

    // ---- rounded panels ----

    private static void DrawPanel(RoundedPanel p, ERect r, EColor color, float groupAlpha, ShadowTextures shadows)
    {
        float w = r.width, h = r.height, radius = p.effectiveCornerRadius;
        if (p.shadow && p.shadowColor.a > 0)
        {
            // One nine-sliced soft rounded rectangle: the blur is baked into a small texture per radius and softness.
            var sc = p.shadowColor;
            float soft = MathF.Max(0f, p.shadowSoftness);
            var tex = shadows.Get(radius, soft, out int border);
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Width, tex.Height),
                Left = border, Top = border, Right = border, Bottom = border,
                Layout = NPatchLayout.NinePatch,
            };
            var off = p.shadowOffset;
            float grow = soft / 2f + ShadowTextures.Margin;
            var dst = new Rectangle(off.X - grow, -off.Y - grow, w + 2 * grow, h + 2 * grow);
            Raylib.DrawTextureNPatch(tex, info, dst, Vector2.Zero, 0, ToNative(sc with { a = sc.a * groupAlpha }));
        }
        float ow = p.outlineWidth;
        var outline = ToNative(p.outlineColor with { a = p.outlineColor.a * groupAlpha });
        if (ow > 0 && p.outlineColor.a > 0 && color.a >= 0.999f)
        {
            // Opaque fill: the outline colour underneath, the fill inset over it.
            RoundedRect(0, 0, w, h, radius, outline);
            RoundedRect(ow, ow, w - 2 * ow, h - 2 * ow, MathF.Max(0, radius - ow), ToNative(color));
        }
        else
        {
            RoundedRect(0, 0, w, h, radius, ToNative(color));
            // See-through fill: the outline as a ring of its own, inside the rect's edge.
            if (ow > 0 && p.outlineColor.a > 0) RoundedRing(ow, w, h, radius, outline);
        }
    }

    private static void RoundedRing(float width, float w, float h, float radius, NColor color)
    {
        float shorter = MathF.Min(w, h);
        if (shorter <= 2 * width) { RoundedRect(0, 0, w, h, radius, color); return; }
        // The native lines are drawn outwards from the rectangle given: give it the inner edge.
        float inner = MathF.Max(0, Math.Clamp(radius, 0f, shorter / 2f) - width);
        float iw = w - 2 * width, ih = h - 2 * width;
        float roundness = inner <= 0 ? 0 : inner * 2f / MathF.Min(iw, ih);
        int segments = Math.Clamp((int)(radius / 3f), 4, 14);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(width, width, iw, ih), roundness, segments, width, color);
    }

    private static void RoundedRect(float x, float y, float w, float h, float radius, NColor color)
    {
        if (w <= 0 || h <= 0) return;
        float shorter = MathF.Min(w, h);
        radius = Math.Clamp(radius, 0f, shorter / 2f);
        if (radius < 0.5f) { Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color); return; }
        int segments = Math.Clamp((int)(radius / 3f), 4, 14);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), radius * 2f / shorter, segments, color);
    }

    // ---- images ----

    private void DrawImage(Image img, ERect r, EColor color)
    {
        var tint = ToNative(color);
        if (img.sprite == null && img.type != ImageType.Filled)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, r.width, r.height), tint);
            return;
        }
        // An empty fill shows nothing: its picture need not be loaded.
        if (img.type == ImageType.Filled && img.fillAmount <= 0f) return;
        var tex = img.sprite == null ? _gpu.White : _gpu.Texture(img.sprite);
        float tw = tex.Width, th = tex.Height;
        switch (img.type)
        {
            case ImageType.Sliced:
            {
                var b = img.border; // left, bottom, right, top in sprite pixels
                float k = img.pixelsPerUnitMultiplier > 0 ? img.pixelsPerUnitMultiplier : 1f;
                var info = new NPatchInfo
                {
                    Source = new Rectangle(0, 0, tw, th),
                    Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W,
                    Layout = NPatchLayout.NinePatch,
                };
                // The native nine-patch keeps borders at sprite pixels; scale the frame so they come out at k per pixel.
                Rlgl.PushMatrix();
                Rlgl.Scalef(k, k, 1);
                Raylib.DrawTextureNPatch(tex, info, new Rectangle(0, 0, r.width / k, r.height / k), Vector2.Zero, 0, tint);
                Rlgl.PopMatrix();
                break;
            }
            case ImageType.Tiled:
            {
                float k = img.pixelsPerUnitMultiplier > 0 ? img.pixelsPerUnitMultiplier : 1f;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, r.width / k, r.height / k), new Rectangle(0, 0, r.width, r.height), Vector2.Zero, 0, tint);
                break;
            }
            case ImageType.Filled when img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical:
            {
                var f = img.filledRect; // local, y up
                if (f.width <= 0 || f.height <= 0) break;
                float u0 = (f.xMin - r.xMin) / r.width, u1 = (f.xMax - r.xMin) / r.width;
                float vTop = (r.yMax - f.yMax) / r.height, vBottom = (r.yMax - f.yMin) / r.height;
                var src = new Rectangle(u0 * tw, vTop * th, (u1 - u0) * tw, (vBottom - vTop) * th);
                var dst = new Rectangle(f.xMin - r.xMin, r.yMax - f.yMax, f.width, f.height);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                break;
            }
            case ImageType.Filled:
                DrawRadial(img, tex, r, tint);
                break;
            default:
            {
                var d = img.GetDrawRect(th > 0 ? tw / th : 1f);
                var dst = new Rectangle(d.xMin - r.xMin, r.yMax - d.yMax, d.width, d.height);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tw, th), dst, Vector2.Zero, 0, tint);
                break;
            }
        }
    }

    /// <summary>A radial fill: a fan from the centre (Radial360), the bottom edge's middle (Radial180, origin 0) or a
    /// corner (Radial90), cut by the rect.</summary>
    private static void DrawRadial(Image img, Texture2D tex, ERect r, NColor tint)
    {
        float amount = img.fillAmount;
        if (amount <= 0f) return;
        float w = r.width, h = r.height;
        // Work in the element's frame with y up from its bottom-left corner; convert per vertex.
        Vector2 centre;
        float start, span;
        int origin = img.fillOrigin;
        switch (img.fillMethod)
        {
            case FillMethod.Radial90:
                centre = (origin & 3) switch { 0 => new(0, 0), 1 => new(0, h), 2 => new(w, h), _ => new(w, 0) };
                start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                span = 90f;
                break;
            case FillMethod.Radial180:
                centre = (origin & 3) switch { 0 => new(w / 2, 0), 1 => new(0, h / 2), 2 => new(w / 2, h), _ => new(w, h / 2) };
                start = (origin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                span = 180f;
                break;
            default:
                centre = new(w / 2, h / 2);
                start = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                span = 360f;
                break;
        }
        float dir = img.fillClockwise ? -1f : 1f;
        float sweep = span * amount;
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / 6f));
        float reach = (w + h) * 2f;
        // The texture after Begin: a change of primitive in Begin resets the batch to the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(centre, start, reach, w, h);
        for (int s = 1; s <= steps; s++)
        {
            float a = start + dir * sweep * s / steps;
            var next = Edge(centre, a, reach, w, h);
            // The native frame is y down: a clockwise turn on screen is the same index order in both frames.
            Vertex(centre, w, h); Vertex(prev, w, h); Vertex(next, w, h);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at an angle (degrees, 0 = +x, anticlockwise) leaves the rect.</summary>
    private static Vector2 Edge(Vector2 c, float degrees, float reach, float w, float h)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = reach;
        if (d.X > 1e-5f) t = MathF.Min(t, (w - c.X) / d.X);
        else if (d.X < -1e-5f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-5f) t = MathF.Min(t, (h - c.Y) / d.Y);
        else if (d.Y < -1e-5f) t = MathF.Min(t, -c.Y / d.Y);
        return c + d * MathF.Max(0f, t);
    }

    private static void Vertex(Vector2 p, float w, float h)
    {
        Rlgl.TexCoord2f(p.X / w, 1f - p.Y / h);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    // ---- text ----

    /// <param name="pixelsPerUnit">View pixels per unit of the text's own frame (its height on the screen per unit of size).</param>
    private void DrawText(Text t, ERect r, EColor color, float groupAlpha, float pixelsPerUnit)
    {
        var rich = t.runs;
        var plain = rich.plainText.AsSpan();
        if (plain.Length == 0) return;
        var baseFont = _fonts.Get(t.font, t.fontStyle is FontStyle.Bold or FontStyle.BoldItalic);
        if (baseFont == null) return;
        _measure.Begin(t, rich);
        _layout.Layout(plain, _measure, r.width, t.wrap, t.fontSize);
        float total = _layout.Height(t.lineSpacing);
        float h = r.height;
        float y = (h - total) * (1f - t.alignment.Vertical());
        float ha = t.alignment.Horizontal();
        bool outline = t.outlineWidth > 0 && t.outlineColor.a > 0;
        var outlineColor = ToNative(t.outlineColor with { a = t.outlineColor.a * groupAlpha });
        var lines = _layout.Lines;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float lineHeight = line.size * TextLayout.LineHeightFactor * t.lineSpacing;
            if (!t.overflowVertical && y + lineHeight > h + 0.5f) break;
            float x = (r.width - line.width) * ha;
            for (int i = line.start; i < line.end; i++)
            {
                char c = plain[i];
                var run = _measure.RunAt(i);
                float size = run.size ?? t.fontSize;
                var font = _measure.FontAt(i, c);
                float adv = font?.Advance(c, size) ?? 0f;
                if (c != ' ' && font != null)
                {
                    font.NoteDrawn(size * pixelsPerUnit);
                    // Smaller runs sit on the line's baseline.
                    var pos = new Vector2(x, y + (line.size - size) * 0.8f + (lineHeight - line.size * TextLayout.LineHeightFactor) * 0.5f);
                    if (outline)
                    {
                        // Four diagonal copies cover an outline of a few pixels at half the cost of eight.
                        float o = t.outlineWidth * 0.7071f;
                        font.DrawGlyph(c, pos.X - o, pos.Y - o, size, outlineColor);
                        font.DrawGlyph(c, pos.X + o, pos.Y - o, size, outlineColor);
                        font.DrawGlyph(c, pos.X - o, pos.Y + o, size, outlineColor);
                        font.DrawGlyph(c, pos.X + o, pos.Y + o, size, outlineColor);
                    }
                    var runColor = run.color is { } rc ? rc with { a = rc.a * color.a } : color;
                    font.DrawGlyph(c, pos.X, pos.Y, size, ToNative(runColor));
                }
                x += adv;
            }
            y += lineHeight;
        }
    }

    /// <summary>Measures characters of one text by its runs and faces.</summary>
    private sealed class RunMeasure(FontLibrary fonts) : IGlyphMeasure
    {
        private Text _text = null!;
        private RichText _rich = null!;
        private int _runIndex;

        public void Begin(Text text, RichText rich)
        {
            _text = text;
            _rich = rich;
            _runIndex = 0;
        }

        public TextRun RunAt(int index)
        {
            var runs = _rich.runs;
            if (runs.Count == 0) return new TextRun(0, _rich.plainText.Length, null, false, false, null);
            // Characters are asked for mostly in order: start from the last run found.
            if (_runIndex >= runs.Count || runs[_runIndex].start > index) _runIndex = 0;
            while (_runIndex < runs.Count - 1 && runs[_runIndex].start + runs[_runIndex].length <= index) _runIndex++;
            return runs[_runIndex];
        }

        public LoadedFont? FontAt(int index, char c)
        {
            var run = RunAt(index);
            bool bold = run.bold || _text.fontStyle is FontStyle.Bold or FontStyle.BoldItalic;
            var f = fonts.Get(_text.font, bold);
            if (f != null && (f.Has(c) || c == ' ')) return f;
            var fb = fonts.Fallback;
            return fb != null && fb.Has(c) ? fb : f;
        }

        public float Advance(int index, char c) => FontAt(index, c)?.Advance(c, Size(index)) ?? 0f;

        public float Size(int index) => RunAt(index).size ?? _text.fontSize;
    }

    internal static NColor ToNative(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new NColor(r, g, b, a);
    }
}
