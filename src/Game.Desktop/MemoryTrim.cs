using Engine;
using Engine.RaylibBackend.Hosting;
using Engine.RaylibBackend.Rendering;

namespace Dromlet.Desktop;

/// <summary>
/// Keeps the window's memory flat over a long session. The interface's pictures load behind the loading screen, one a
/// frame (<see cref="SpritePreloader"/>; the gallery's large pictures load when their page is shown). After a scene load and after each level's board is built
/// (moments that already cost a long frame) the memory let go is handed back: large textures not drawn for
/// <see cref="Idle"/> (a gallery page left behind; the page shown is drawn by the win screen just before the next
/// board is built, so it stays) are unloaded, a full compacting collection returns the collector's
/// free regions (about 10 ms with the game's heap), and the C heap returns its free pages. Without it the collector
/// keeps growing its budgets and the C heap keeps the pages the driver freed.
/// </summary>
public static class MemoryTrim
{
    public static readonly TimeSpan Idle = TimeSpan.FromMinutes(1);
    /// <summary>Textures this large or larger may be let go when idle (two a gallery page, a few full-screen effects).</summary>
    public const long LargeTexture = 2 * 1024 * 1024;
    private const string GalleryPrefix = "milestone_";

    public static void Install(Runtime runtime) => runtime.Scenes.SceneLoaded += _ => Trim(runtime);

    public static void Trim(Runtime runtime)
    {
        if (runtime.TryGetService<BackendResources>(out var resources)) resources.ReleaseIdleTextures(Idle, LargeTexture);
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ProcessMemory.TrimNativeHeap();
    }

    /// <summary>The interface's pictures under the assets' "Sprites" folder, as image paths, without the gallery's.</summary>
    public static IEnumerable<string> InterfaceSprites(string assetsRoot)
    {
        var dir = Path.Combine(assetsRoot, "Sprites");
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!name.StartsWith(GalleryPrefix, StringComparison.Ordinal)) yield return "Sprites/" + name;
        }
    }
}

/// <summary>Loads the interface's pictures one a frame once the first frames are shown, so none loads for the first
/// time in the middle of a level; then removes itself.</summary>
public sealed class SpritePreloader : Component
{
    /// <summary>Frames left alone first: the first frame shows the loading screen as soon as it can.</summary>
    public const int FramesFirst = 2;
    private readonly Queue<string> _pending = new();
    private BackendResources? _resources;
    private int _waited;

    public static void Begin(BackendResources resources, IEnumerable<string> paths)
    {
        var go = new GameObject("SpritePreloader");
        GameObject.DontDestroyOnLoad(go);
        var preloader = go.AddComponent<SpritePreloader>();
        preloader._resources = resources;
        foreach (var p in paths) preloader._pending.Enqueue(p);
    }

    protected override void Update()
    {
        if (_waited++ < FramesFirst) return;
        if (_pending.TryDequeue(out var path)) { _resources?.Preload([path]); return; }
        GameObject.Destroy(gameObject);
    }
}
