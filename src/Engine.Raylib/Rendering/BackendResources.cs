using Engine.RaylibBackend.Audio;

namespace Engine.RaylibBackend.Rendering;

/// <summary>Counts of what the backend holds natively (textures, meshes, shadow textures, font atlases, sounds) and
/// of the scene's instanced groups: flat over a long run when nothing is made per level and kept.</summary>
public sealed class BackendResources(GpuResources gpu, SceneRenderer scene, UiRenderer ui, FontLibrary fonts, RaylibAudioOutput? audio)
{
    public const string Header = "textures\ttexture_mb\tmeshes\tshadows\tfonts\tsounds\tbatches";

    public int Textures => gpu.TextureCount;
    public int Meshes => gpu.MeshCount;
    public int Shadows => ui.ShadowTextureCount;
    public int Fonts => fonts.LoadedCount;
    public int Sounds => audio?.SoundCount ?? 0;
    public int Batches => scene.BatchCount;
    public IEnumerable<string> TexturePaths => gpu.LoadedPaths;

    /// <summary>Loads image textures ahead of their first use (behind the loading screen rather than mid-level).</summary>
    public void Preload(IEnumerable<string> imagePaths)
    {
        foreach (var p in imagePaths) gpu.Preload(p);
    }

    /// <summary>Lets go of the large textures not drawn for a while; they load again when next drawn.</summary>
    public int ReleaseIdleTextures(TimeSpan idle, long minBytes) => gpu.ReleaseIdle((long)idle.TotalMilliseconds, minBytes);

    /// <summary>The counts and the loaded image paths, as fields of the state dump.</summary>
    public void Write(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteNumber("textures", Textures);
        w.WriteNumber("texture_mb", Math.Round(gpu.TextureBytes / 1048576.0, 2));
        w.WriteNumber("meshes", Meshes);
        w.WriteNumber("shadows", Shadows);
        w.WriteNumber("fonts", Fonts);
        w.WriteNumber("sounds", Sounds);
        // each face's atlas: the pixels per em it is rasterised at and its size
        w.WriteStartObject("font_atlases");
        foreach (var f in fonts.LoadedFaces.OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            w.WriteStartObject(f.Name);
            w.WriteNumber("px", f.BaseSize);
            w.WriteNumber("largest_drawn_px", Math.Round(f.LargestDrawn, 1));
            w.WriteNumber("width", f.Native.Texture.Width);
            w.WriteNumber("height", f.Native.Texture.Height);
            w.WriteNumber("bytes_per_texel", f.Native.Texture.Format == Raylib_cs.PixelFormat.UncompressedGrayscale ? 1 : 2);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        var layer = scene.StaticLayerUse;
        w.WriteStartObject("static_layer");
        w.WriteNumber("redraws", layer.Redraws);
        w.WriteNumber("reuses", layer.Reuses);
        w.WriteNumber("mb", Math.Round(layer.Bytes / 1048576.0, 2));
        w.WriteEndObject();
        w.WriteStartArray("texture_paths");
        foreach (var p in TexturePaths.Order(StringComparer.Ordinal)) w.WriteStringValue(p);
        w.WriteEndArray();
    }

    /// <summary>The counts as tab-separated columns in the order of <see cref="Header"/>.</summary>
    public string Columns() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Textures}\t{gpu.TextureBytes / 1048576.0:0.0}\t{Meshes}\t{Shadows}\t{Fonts}\t{Sounds}\t{Batches}");
}
