using Engine.RaylibBackend.Hosting;
using System.Runtime.InteropServices;
using Raylib_cs;
using NColor = Raylib_cs.Color;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// Meshes uploaded to the GPU once (by mesh identity) and textures loaded on first use (by resource path). A texture
/// not drawn for a long while can be let go (<see cref="ReleaseIdle"/>) and is loaded again when next drawn. A missing
/// texture is reported once and drawn plain white.
/// </summary>
public sealed unsafe class GpuResources
{
    private readonly Dictionary<Engine.Mesh, Raylib_cs.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Loaded> _textures = new(StringComparer.Ordinal);
    private readonly List<string> _idle = new();
    private readonly string _assetsRoot;
    private long _textureBytes;
    private long _now;

    /// <summary>A texture of an image and when it was last asked for; Owned is false for the built-in stand-ins.</summary>
    private sealed class Loaded(Texture2D texture, bool owned, float scale = 1f)
    {
        public readonly Texture2D Texture = texture;
        public readonly bool Owned = owned;
        /// <summary>The view scale a large picture was shrunk for (1: loaded at its own size).</summary>
        public readonly float Scale = scale;
        public long LastUsed;
        public long Bytes => Owned ? BytesOf(Texture) : 0;
    }
    private Texture2D _white;
    private Texture2D _softDot;

    private readonly ViewState? _view;

    public GpuResources(string assetsRoot, ViewState? view = null)
    {
        _assetsRoot = assetsRoot;
        _view = view;
    }

    /// <summary>Told each first load, while set: "texture PATH" or "mesh NAME" (a diagnostic of long frames).</summary>
    public Action<string>? Loading { get; set; }

    public Raylib_cs.Mesh Get(Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var m)) return m;
        Loading?.Invoke("mesh " + mesh.name);
        m = Upload(mesh);
        _meshes[mesh] = m;
        return m;
    }

    public int MeshCount => _meshes.Count;

    /// <summary>Distinct textures on the GPU: loaded images and the built-in white and soft dot.</summary>
    public int TextureCount
    {
        get
        {
            var ids = new HashSet<uint>();
            foreach (var t in _textures.Values) ids.Add(t.Texture.Id);
            if (_white.Id != 0) ids.Add(_white.Id);
            if (_softDot.Id != 0) ids.Add(_softDot.Id);
            return ids.Count;
        }
    }

    private static Raylib_cs.Mesh Upload(Engine.Mesh source)
    {
        var v = source.vertices;
        var n = source.normals;
        var uv = source.uv;
        var idx = source.GetIndices16();
        var mesh = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = idx.Length / 3 };
        // Native memory the library owns afterwards (it frees it when a mesh is unloaded).
        mesh.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(v.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)NativeMemory.AllocZeroed((nuint)(v.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(v.Length * 2 * sizeof(float)));
        mesh.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(idx.Length * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            mesh.Vertices[i * 3] = v[i].X; mesh.Vertices[i * 3 + 1] = v[i].Y; mesh.Vertices[i * 3 + 2] = v[i].Z;
            mesh.Normals[i * 3] = n[i].X; mesh.Normals[i * 3 + 1] = n[i].Y; mesh.Normals[i * 3 + 2] = n[i].Z;
            mesh.TexCoords[i * 2] = uv[i].X; mesh.TexCoords[i * 2 + 1] = 1f - uv[i].Y; // our v grows upwards, the GPU's downwards
        }
        for (int i = 0; i < idx.Length; i++) mesh.Indices[i] = idx[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The image resource paths loaded so far (found or not), in no particular order.</summary>
    public IEnumerable<string> LoadedPaths => _textures.Keys;

    /// <summary>About what the loaded images take on the GPU (four bytes a pixel, a third more for the mipmaps).</summary>
    public long TextureBytes => _textureBytes;

    /// <summary>A 1 x 1 white texture: the "no texture" of every material.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Raylib.GenImageColor(1, 1, NColor.White);
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    /// <summary>A soft round dot, for particles without a sprite and for soft shadows.</summary>
    public Texture2D SoftDot
    {
        get
        {
            if (_softDot.Id == 0)
            {
                const int size = 64;
                var img = Raylib.GenImageColor(size, size, new NColor(255, 255, 255, 0));
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                    {
                        float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        // Solid in the middle, a smooth falloff over the outer two thirds.
                        float a = Math.Clamp((1f - d) / 0.66f, 0f, 1f);
                        a = a * a * (3 - 2 * a);
                        Raylib.ImageDrawPixel(&img, x, y, new NColor(255, 255, 255, (int)(a * 255)));
                    }
                _softDot = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
                Raylib.UnloadImage(img);
            }
            return _softDot;
        }
    }

    /// <summary>The time of the frame being drawn (milliseconds, any origin): uses are stamped with it.</summary>
    public void BeginFrame(long nowMs) => _now = nowMs;

    /// <summary>The texture of an image resource path ("Sprites/Coin" → assets/Sprites/Coin.png).</summary>
    /// <summary>Pixels of the view per design pixel (at most 1). A picture of <see cref="LARGE_PICTURE"/> pixels or more
    /// on a side is loaded shrunk by it: at 540 × 960 it is never drawn at more than half its size, and its full
    /// size would take four times the memory for nothing the player sees (the gift box, the tutorial's hand and the
    /// coin pile, 256–300 pixels, look the same from half their size). A larger view loads it again.</summary>
    public float ViewScale => _view?.DesignScale ?? 1f;
    public const int LARGE_PICTURE = 256;

    public Texture2D Texture(string? path)
    {
        if (path == null) return White;
        if (_textures.TryGetValue(path, out var t) && t.Scale < 1f && t.Scale < ViewScale - 0.01f)
        {
            Release(path);
            t = null;
        }
        if (t == null)
        {
            Loading?.Invoke("texture " + path);
            t = LoadTexture(path);
            _textures[path] = t;
        }
        t.LastUsed = _now;
        return t.Texture;
    }

    /// <summary>Loads an image's texture ahead of its first use.</summary>
    public void Preload(string path) => Texture(path);

    /// <summary>Lets go of an image's texture, so the next use loads the file again (a picture rewritten in place).</summary>
    public void Release(string path)
    {
        if (!_textures.Remove(path, out var t) || !t.Owned) return;
        _textureBytes -= t.Bytes;
        Raylib.UnloadTexture(t.Texture);
    }

    /// <summary>Lets go of the textures of at least <paramref name="minBytes"/> not drawn for <paramref name="idleMs"/>
    /// milliseconds; returns how many.</summary>
    public int ReleaseIdle(long idleMs, long minBytes)
    {
        _idle.Clear();
        foreach (var (path, t) in _textures)
            if (t.Owned && _now - t.LastUsed > idleMs && t.Bytes >= minBytes) _idle.Add(path);
        foreach (var path in _idle) Release(path);
        return _idle.Count;
    }

    private static long BytesOf(Texture2D t) => (long)t.Width * t.Height * 4 * 4 / 3;

    private Loaded LoadTexture(string path)
    {
        if (path == "builtin/soft_dot") return new Loaded(SoftDot, false);
        foreach (var ext in new[] { "", ".png", ".jpg" })
        {
            var file = Path.Combine(_assetsRoot, path + ext);
            if (!File.Exists(file)) continue;
            // The native decoder trusts its input: a damaged picture is drawn plain instead.
            if (AssetFileCheck.Problem(file) is { } problem)
            {
                Debug.LogWarning($"Renderer: image '{file}' is damaged ({problem}); drawing it plain.");
                return new Loaded(White, false);
            }
            var image = Raylib.LoadImage(file);
            float scale = 1f;
            if (image.Data != null && Math.Max(image.Width, image.Height) >= LARGE_PICTURE && ViewScale < 0.99f)
            {
                scale = Math.Clamp(ViewScale, 0.05f, 1f);
                Raylib.ImageResize(ref image, Math.Max(1, (int)MathF.Ceiling(image.Width * scale)), Math.Max(1, (int)MathF.Ceiling(image.Height * scale)));
            }
            var tex = MipChain.Upload(image);
            Raylib.UnloadImage(image);
            if (tex.Id == 0) break;
            _textureBytes += BytesOf(tex);
            return new Loaded(tex, true, scale);
        }
        Debug.LogWarning($"Renderer: image '{path}' not found under {_assetsRoot}; drawing it plain.");
        return new Loaded(White, false);
    }
}
