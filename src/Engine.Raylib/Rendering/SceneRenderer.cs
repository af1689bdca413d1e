using System.Numerics;
using Engine.RaylibBackend.Hosting;
using Raylib_cs;
using NColor = Raylib_cs.Color;
using EColor = Engine.Color;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws the 3D scene for every enabled camera, lowest depth first. Opaque meshes are grouped by mesh and material
/// look and drawn instanced (one call per group, whatever their colours); transparent things follow back to front,
/// neighbours of the same kind merged into one call. Sprites and particles are camera-facing or flat quads.
/// Nothing is allocated per frame once the groups have grown to the scene's size.
/// </summary>
public sealed unsafe class SceneRenderer : IFrameSystem
{
    private readonly ViewState _view;
    private readonly GpuResources _gpu;
    private readonly FontLibrary? _fonts;
    private readonly TextLayout _layout = new();
    private readonly TextMeshMeasure _measure;
    private LitProgram _textured = null!, _plain = null!;
    private bool _ready;
    private const int CullFront = 0, CullBack = 1;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _batchOrder = new();
    private readonly Batch _run = new(default);
    private Camera[] _cameras = new Camera[4];
    private Vector3 _camRight, _camUp, _camPos;
    private bool _inTransparent;
    private RenderItem[] _opaque = new RenderItem[256];
    private RenderItem[] _still = new RenderItem[256], _moving = new RenderItem[256];
    private int _stillCount, _movingCount;
    private readonly StaticLayer _layer = new();
    private bool _layerTaken; // one camera a frame keeps its still things in the layer
    private static readonly Comparison<RenderItem> NearestFirst = static (a, b) =>
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        return c != 0 ? c : a.distance.CompareTo(b.distance);
    };

    public SceneRenderer(ViewState view, GpuResources gpu, FontLibrary? fonts = null)
    {
        _view = view;
        _gpu = gpu;
        _fonts = fonts;
        _measure = new TextMeshMeasure(fonts);
    }

    public FramePhase Phase => FramePhase.Render3D;

    /// <summary>Draw calls of the last frame (for the frame report and tests).</summary>
    public int DrawCalls { get; private set; }
    public int InstancesDrawn { get; private set; }

    /// <summary>Keep the still things (opaque meshes of static objects) in a cached picture with its depth; off, they
    /// are drawn every frame like the rest (the picture is the same either way).</summary>
    public bool UseStaticLayer { get; set; }

    /// <summary>How often the still things' picture was drawn, how many frames were copied from it without drawing,
    /// and the bytes it holds.</summary>
    public (int Redraws, int Reuses, long Bytes) StaticLayerUse => (_layer.Redraws, _layer.Reuses, _layer.Bytes);

    /// <summary>Instanced groups kept between frames (one per mesh and material look seen so far).</summary>
    public int BatchCount => _batches.Count;

    private readonly record struct BatchKey(Engine.Mesh Mesh, string? Texture, float Gloss, bool Unlit, EColor Emission);

    private sealed class Batch(BatchKey key)
    {
        public BatchKey Key = key;
        public Matrix4x4[] Instances = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Instances.Length) Array.Resize(ref Instances, Instances.Length * 2);
            Instances[Count++] = m;
        }
    }

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        bool modern = Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        _textured = new LitProgram(modern ? Shaders.LitVertex330 : Shaders.LitVertex100, modern ? Shaders.LitFragment330 : Shaders.LitFragment100);
        _plain = new LitProgram(modern ? Shaders.PlainVertex330 : Shaders.PlainVertex100, modern ? Shaders.PlainFragment330 : Shaders.PlainFragment100);
    }

    public void Tick(Runtime runtime)
    {
        DrawCalls = 0;
        InstancesDrawn = 0;
        var registry = RenderRegistry.Of(runtime);
        var cams = registry.Cameras;
        int n = 0;
        for (int i = 0; i < cams.Count; i++)
        {
            if (!cams[i].isActiveAndEnabled) continue;
            if (n == _cameras.Length) Array.Resize(ref _cameras, n * 2);
            _cameras[n++] = cams[i];
        }
        if (n == 0) return;
        EnsureReady();
        // Few cameras: an insertion sort by depth keeps it allocation-free.
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && _cameras[j - 1].depth > _cameras[j].depth; j--)
                (_cameras[j - 1], _cameras[j]) = (_cameras[j], _cameras[j - 1]);
        _layerTaken = false;
        for (int i = 0; i < n; i++) DrawCamera(runtime, registry, _cameras[i]);
        Array.Clear(_cameras, 0, n);
        GlMatrices.Set2D(_view.View);
    }

    private void DrawCamera(Runtime runtime, RenderRegistry registry, Camera camera)
    {
        var v = _view.View;
        var r = camera.pixelRect;
        int x = v.X + (int)r.x, w = (int)r.width, h = (int)r.height;
        int yFromTop = v.Y + v.Height - (int)(r.y + r.height);
        int yGl = v.WindowHeight - yFromTop - h;
        Rlgl.DrawRenderBatchActive();

        var rot = camera.transform.rotation;
        _camRight = Vector3.Transform(Vector3.UnitX, rot);
        _camUp = Vector3.Transform(Vector3.UnitY, rot);
        _camPos = camera.transform.position;
        var light = LightOf(runtime);
        SetFrameUniforms(light);
        var projection = GlMatrices.Projection(camera);
        var view = GlMatrices.View(camera);

        registry.Collect(camera);
        var opaque = registry.Opaque;
        var use = StaticLayer.Use.Direct;
        if (UseStaticLayer && !_layerTaken && camera.clearFlags == CameraClearFlags.SolidColor && SplitStill(opaque) > 0)
        {
            _layerTaken = true;
            var setting = new StaticLayer.Setting(camera, v.WindowWidth, v.WindowHeight, new StaticLayer.RectInt(x, yFromTop, w, h),
                view, projection, light, camera.backgroundColor, camera.backgroundTopColor);
            use = _layer.Decide(setting, _still.AsSpan(0, _stillCount));
            if (use == StaticLayer.Use.Redraw && !RedrawLayer(camera, setting.Rect, projection, view)) use = StaticLayer.Use.Direct;
        }

        bool coversView = _view.CoversView(r.x, r.y, r.x + r.width, r.y + r.height);
        if (use != StaticLayer.Use.Direct && coversView && _view.ClearPending)
        {
            // The layer holds the background and the still things with their depth, every pixel of the view. With a
            // plain background only the still things' part is copied, colour and depth, and the frame's clear then
            // paints the rest around it (queued after the copies, so they need not wait for it); over a gradient the
            // layer's colour paints every pixel.
            bool stillPartOnly = camera.backgroundTopColor == null;
            _layer.CopyDepth(stillPartOnly);
            _layer.CopyColour(stillPartOnly);
            if (stillPartOnly)
            {
                var b = _layer.StillBounds;
                _view.ClearAround(b.X, b.YFromTop, b.Width, b.Height, ToNative(camera.backgroundColor));
            }
            else _view.CoveredWithoutClear();
        }
        else
        {
            _view.ClearNow();
            if (use != StaticLayer.Use.Direct)
            {
                _layer.CopyDepth(stillPartOnly: false);
                _layer.CopyColour(stillPartOnly: false);
            }
        }
        if (use != StaticLayer.Use.Direct)
        {
            if (coversView) _view.Backdrop.Cover(camera.backgroundTopColor ?? camera.backgroundColor, camera.backgroundColor);
            opaque = _moving.AsSpan(0, _movingCount);
        }
        Rlgl.Viewport(x, yGl, w, h);
        Raylib.BeginScissorMode(x, yFromTop, w, h);
        if (use != StaticLayer.Use.Direct) { } // painted by the layer
        else if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            if (coversView)
                _view.Backdrop.Cover(camera.backgroundTopColor ?? camera.backgroundColor, camera.backgroundColor);
            // A gradient over the whole view paints every pixel; the depth is still clear from the frame's start.
            bool painted = coversView && camera.backgroundTopColor != null && _view.FreshlyCleared;
            if (!painted) Raylib.ClearBackground(ToNative(camera.backgroundColor));
            if (camera.backgroundTopColor is { } top)
            {
                GlMatrices.Set2D(v);
                PaintGradient(x - v.X, yFromTop - v.Y, w, h, top, camera.backgroundColor);
                Rlgl.Viewport(x, yGl, w, h);
            }
        }
        else if (camera.clearFlags == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        _view.FreshlyCleared = false;
        BeginScene(projection, view);
        Rlgl.DisableColorBlend(); // opaque things overwrite; blending them costs a read of every pixel
        DrawOpaque(opaque);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawTransparent(registry.Transparent);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(CullBack);
        Raylib.EndScissorMode();
    }

    /// <summary>The camera's matrices and the opaque pass's depth and culling.</summary>
    private static void BeginScene(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront); // see GlMatrices: our front faces reach OpenGL clockwise
    }

    private static void PaintGradient(int x, int y, int w, int h, EColor top, EColor bottom)
    {
        // Opaque: blending would make software rendering read back every pixel of the screen.
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(x, y, w, h, ToNative(top), ToNative(bottom));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Parts the opaque list into the still things (opaque meshes of static objects) and the rest, each in
    /// the list's order; returns how many are still.</summary>
    private int SplitStill(ReadOnlySpan<RenderItem> opaque)
    {
        if (_still.Length < opaque.Length) _still = new RenderItem[opaque.Length * 2];
        if (_moving.Length < opaque.Length) _moving = new RenderItem[opaque.Length * 2];
        _stillCount = _movingCount = 0;
        for (int i = 0; i < opaque.Length; i++)
        {
            if (opaque[i].renderer is MeshRenderer { gameObject.isStatic: true }) _still[_stillCount++] = opaque[i];
            else _moving[_movingCount++] = opaque[i];
        }
        return _stillCount;
    }

    /// <summary>Paints the camera's background and its still things into the layer, as the frame would.</summary>
    private bool RedrawLayer(Camera camera, StaticLayer.RectInt rect, in Matrix4x4 projection, in Matrix4x4 view)
    {
        int w = rect.Width, h = rect.Height;
        if (!_layer.BeginRedraw()) return false;
        Raylib.ClearBackground(ToNative(camera.backgroundColor)); // colour and depth
        if (camera.backgroundTopColor is { } top)
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, w, h, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            PaintGradient(0, 0, w, h, top, camera.backgroundColor);
        }
        BeginScene(projection, view);
        Rlgl.DisableColorBlend();
        DrawOpaque(_still.AsSpan(0, _stillCount));
        Rlgl.EnableColorBlend();
        _layer.EndRedraw(StillBounds(projection, view, rect));
        return true;
    }

    /// <summary>The window pixels (from the top left) the still things can touch: their meshes' boxes projected, a
    /// pixel of margin round them, within the camera's rect; the whole rect when a box reaches behind the camera.</summary>
    private StaticLayer.RectInt StillBounds(in Matrix4x4 projection, in Matrix4x4 view, StaticLayer.RectInt rect)
    {
        // The native matrices are column-vector ones: transposed, they take our row vectors.
        var toClip = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < _stillCount; i++)
        {
            var mr = (MeshRenderer)_still[i].renderer;
            var b = mr.mesh!.bounds;
            var m = mr.transform.localToWorldMatrix * toClip;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
                var clip = Vector4.Transform(new Vector4(corner, 1f), m);
                if (clip.W <= 1e-4f) return rect;
                float px = rect.X + (clip.X / clip.W * 0.5f + 0.5f) * rect.Width;
                float py = rect.YFromTop + (0.5f - clip.Y / clip.W * 0.5f) * rect.Height;
                x0 = MathF.Min(x0, px); x1 = MathF.Max(x1, px);
                y0 = MathF.Min(y0, py); y1 = MathF.Max(y1, py);
            }
        }
        int left = Math.Max(rect.X, (int)MathF.Floor(x0) - 1), top = Math.Max(rect.YFromTop, (int)MathF.Floor(y0) - 1);
        int right = Math.Min(rect.X + rect.Width, (int)MathF.Ceiling(x1) + 1), bottom = Math.Min(rect.YFromTop + rect.Height, (int)MathF.Ceiling(y1) + 1);
        return right <= left || bottom <= top ? new StaticLayer.RectInt(rect.X, rect.YFromTop, 0, 0) : new StaticLayer.RectInt(left, top, right - left, bottom - top);
    }

    private StaticLayer.LightSetting LightOf(Runtime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        var sun = settings.sun;
        Vector3 dir = sun != null ? sun.transform.forward : Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
        EColor lc = sun != null ? sun.color * sun.intensity : settings.defaultLightColor;
        var ambient = settings.ambientLight;
        return new StaticLayer.LightSetting(dir, new Vector3(lc.r, lc.g, lc.b), new Vector3(ambient.r, ambient.g, ambient.b), _camPos);
    }

    private void SetFrameUniforms(in StaticLayer.LightSetting light)
    {
        _textured.SetFrame(light.Direction, light.Color, light.Ambient, light.ViewPosition);
        _plain.SetFrame(light.Direction, light.Color, light.Ambient, light.ViewPosition);
    }

    private void DrawOpaque(ReadOnlySpan<RenderItem> sorted)
    {
        // Nearest first: under software rendering the depth test then rejects hidden pixels before they are shaded,
        // and the group of the nearest thing is drawn first.
        if (_opaque.Length < sorted.Length) _opaque = new RenderItem[sorted.Length * 2];
        sorted.CopyTo(_opaque);
        var items = _opaque.AsSpan(0, sorted.Length);
        items.Sort(NearestFirst);
        foreach (var b in _batchOrder) b.Count = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].renderer is not MeshRenderer mr) { DrawSingle(items[i].renderer); continue; }
            var mat = mr.sharedMaterial!;
            var key = KeyOf(mr.mesh!, mat);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(key);
                _batches[key] = batch;
                _batchOrder.Add(batch);
            }
            batch.Add(GlMatrices.Instance(mr.transform.localToWorldMatrix, mat.color));
        }
        // Groups in order of their nearest member.
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].renderer is not MeshRenderer mr) continue;
            var b = _batches[KeyOf(mr.mesh!, mr.sharedMaterial!)];
            if (b.Count > 0) Flush(b);
        }
    }

    private void DrawTransparent(ReadOnlySpan<RenderItem> items)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling(); // sprites and particles are seen from both sides
        _inTransparent = true;
        _run.Count = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var renderer = items[i].renderer;
            if (renderer is MeshRenderer mr)
            {
                var mat = mr.sharedMaterial!;
                var key = KeyOf(mr.mesh!, mat);
                if (_run.Count > 0 && !_run.Key.Equals(key)) Flush(_run);
                _run.Key = key;
                _run.Add(GlMatrices.Instance(mr.transform.localToWorldMatrix, mat.color));
                continue;
            }
            if (_run.Count > 0) Flush(_run);
            DrawSingle(renderer);
        }
        if (_run.Count > 0) Flush(_run);
        Rlgl.DrawRenderBatchActive();
        _inTransparent = false;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static BatchKey KeyOf(Engine.Mesh mesh, Engine.Material m) => new(mesh, m.texture, m.gloss, m.unlit, m.emission);

    private void Flush(Batch b)
    {
        Rlgl.DrawRenderBatchActive(); // what was queued in immediate mode goes first (double-sided)
        Rlgl.EnableBackfaceCulling();
        var key = b.Key;
        float gloss = key.Gloss, unlit = key.Unlit ? 1f : 0f;
        // Untextured things (most of the board) take the program that shades each pixel with one interpolated colour.
        var program = key.Texture == null ? _plain : _textured;
        program.SetMaterial(gloss, unlit, new Vector3(key.Emission.r, key.Emission.g, key.Emission.b), _gpu.Texture(key.Texture));
        var mesh = _gpu.Get(key.Mesh);
        fixed (Matrix4x4* p = b.Instances) Raylib.DrawMeshInstanced(mesh, program.Material, p, b.Count);
        DrawCalls++;
        InstancesDrawn += b.Count;
        b.Count = 0;
        if (_inTransparent) Rlgl.DisableBackfaceCulling();
    }

    private void DrawSingle(Renderer renderer)
    {
        switch (renderer)
        {
            case SpriteRenderer s: DrawSprite(s); break;
            case ParticleSystem p: DrawParticles(p); break;
            case TextMesh t: DrawTextMesh(t); break;
        }
    }

    /// <summary>A label in the scene: in its transform's plane (x right, y up), or facing the camera when it is a
    /// billboard; one line is <see cref="TextMesh.characterSize"/> high.</summary>
    private void DrawTextMesh(TextMesh t)
    {
        if (_fonts == null) return;
        var font = _fonts.Get(t.font ?? "Default", false);
        if (font == null) return;
        var rich = t.runs;
        var plain = rich.plainText.AsSpan();
        if (plain.Length == 0) return;
        float size = t.characterSize / TextLayout.LineHeightFactor;
        _measure.Begin(rich, font, size);
        _layout.Layout(plain, _measure, float.MaxValue, false, size);
        var m = t.transform.localToWorldMatrix;
        Vector3 right, up;
        if (t.billboard)
        {
            var scale = t.transform.lossyScale;
            right = _camRight * scale.X;
            up = _camUp * scale.Y;
        }
        else
        {
            right = Vector3.TransformNormal(Vector3.UnitX, m);
            up = Vector3.TransformNormal(Vector3.UnitY, m);
        }
        float height = _layout.Height(t.lineSpacing);
        float ha = t.anchor.Horizontal(), va = t.anchor.Vertical();
        // The block's top-left corner, from the anchor point at the transform's position.
        var origin = m.Translation + up * (height * va);
        var down = -up;
        var colour = t.color;
        float y = 0f;
        var lines = _layout.Lines;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float x = -line.width * ha;
            for (int i = line.start; i < line.end; i++)
            {
                char c = plain[i];
                var run = _measure.RunAt(i);
                var face = _measure.FontAt(c);
                if (c != ' ' && face != null)
                {
                    var rc = run.color is { } col ? col with { a = col.a * colour.a } : colour;
                    face.DrawGlyph3D(c, origin, right, down, x, y, size, ToNative(rc));
                }
                x += face?.Advance(c, size) ?? 0f;
            }
            y += line.size * TextLayout.LineHeightFactor * t.lineSpacing;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>Measures a label's characters: one size, its face or the fallback face.</summary>
    private sealed class TextMeshMeasure(FontLibrary? fonts) : IGlyphMeasure
    {
        private RichText _rich = null!;
        private LoadedFont _font = null!;
        private float _size;
        private int _runIndex;

        public void Begin(RichText rich, LoadedFont font, float size)
        {
            _rich = rich;
            _font = font;
            _size = size;
            _runIndex = 0;
        }

        public TextRun RunAt(int index)
        {
            var runs = _rich.runs;
            if (runs.Count == 0) return new TextRun(0, _rich.plainText.Length, null, false, false, null);
            if (_runIndex >= runs.Count || runs[_runIndex].start > index) _runIndex = 0;
            while (_runIndex < runs.Count - 1 && runs[_runIndex].start + runs[_runIndex].length <= index) _runIndex++;
            return runs[_runIndex];
        }

        public LoadedFont? FontAt(char c)
        {
            if (_font.Has(c) || c == ' ') return _font;
            var fb = fonts?.Fallback;
            return fb != null && fb.Has(c) ? fb : _font;
        }

        public float Advance(int index, char c) => FontAt(c)?.Advance(c, _size) ?? 0f;
        public float Size(int index) => _size;
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var tex = s.sprite == null ? _gpu.White : _gpu.Texture(s.sprite);
        var size = s.size;
        var m = s.transform.localToWorldMatrix;
        Vector3 origin = m.Translation, right, up;
        if (s.billboard)
        {
            var scale = s.transform.lossyScale;
            right = _camRight * size.X * scale.X;
            up = _camUp * size.Y * scale.Y;
        }
        else
        {
            right = Vector3.TransformNormal(Vector3.UnitX, m) * size.X;
            up = Vector3.TransformNormal(Vector3.UnitY, m) * size.Y;
        }
        var bottomLeft = origin - right * s.pivot.X - up * s.pivot.Y;
        float u0 = s.flipX ? 1 : 0, u1 = s.flipX ? 0 : 1, v0 = s.flipY ? 0 : 1, v1 = s.flipY ? 1 : 0;
        Quad(tex, bottomLeft, right, up, ToNative(s.color), u0, u1, v0, v1);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var tex = ps.sprite == null ? _gpu.SoftDot : _gpu.Texture(ps.sprite);
        var parts = ps.particles;
        bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
        var m = ps.transform.localToWorldMatrix;
        if (ps.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(BlendMode.Additive); }
        var tint = ps.material?.color ?? EColor.white;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            var (c, sn) = (MathF.Cos(p.rotation * MathF.PI / 180f), MathF.Sin(p.rotation * MathF.PI / 180f));
            var right = (_camRight * c + _camUp * sn) * p.size;
            var up = (_camUp * c - _camRight * sn) * p.size;
            Quad(tex, pos - right * 0.5f - up * 0.5f, right, up, ToNative(p.color * tint), 0, 1, 1, 0);
        }
        if (ps.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(BlendMode.Alpha); }
    }

    private static void Quad(Texture2D tex, Vector3 bottomLeft, Vector3 right, Vector3 up, NColor color, float u0, float u1, float vBottom, float vTop)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // The texture after Begin: a change of primitive in Begin resets the batch to the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var a = bottomLeft; var b = bottomLeft + right; var c = bottomLeft + right + up; var d = bottomLeft + up;
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A lit shader with its material and uniform locations.</summary>
    private sealed class LitProgram
    {
        private readonly Shader _shader;
        private readonly int _lightDir, _lightColor, _ambient, _viewPos, _emission, _gloss, _unlit;
        public Raylib_cs.Material Material;

        public LitProgram(string vertex, string fragment)
        {
            _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(_shader, "ambient");
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _emission = Raylib.GetShaderLocation(_shader, "emission");
            _gloss = Raylib.GetShaderLocation(_shader, "gloss");
            _unlit = Raylib.GetShaderLocation(_shader, "unlit");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = _shader;
        }

        public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos)
        {
            Vec3(_lightDir, lightDir);
            Vec3(_lightColor, lightColor);
            Vec3(_ambient, ambient);
            Vec3(_viewPos, viewPos);
        }

        public void SetMaterial(float gloss, float unlit, Vector3 emission, Texture2D texture)
        {
            Raylib.SetShaderValue(_shader, _gloss, &gloss, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _unlit, &unlit, ShaderUniformDataType.Float);
            Vec3(_emission, emission);
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = NColor.White;
        }

        private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    internal static NColor ToNative(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new NColor(r, g, b, a);
    }
}
