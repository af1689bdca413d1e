/*
 * Checks how RenderRegistry tracks live renderers and how Collect sorts those a camera sees into
 * an opaque and a transparent queue. Renderers enter and leave the registry as they are enabled,
 * disabled or destroyed, while the queues are read after a Collect call for one camera. The
 * remaining tests cover the sorting layer name and the copying of materials on the renderers
 * themselves.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private static Camera MakeCamera(Vector3 at)
    {
        var go = new GameObject("cam") { tag = Camera.MainCameraTag };
        go.transform.position = at;
        return go.AddComponent<Camera>();
    }

    private static SpriteRenderer Sprite(string name, Vector3 at, int order = 0, string layer = "Default")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var s = go.AddComponent<SpriteRenderer>();
        s.sortingOrder = order;
        s.sortingLayerName = layer;
        return s;
    }

    /// <summary>
    /// A span cannot be used with LINQ, so the names are gathered in a loop. Joining them lets one
    /// string comparison check both content and order.
    /// </summary>
    private static string Names(ReadOnlySpan<RenderItem> items)
    {
        var names = new List<string>();
        foreach (var i in items) names.Add(i.renderer.gameObject.name);
        return string.Join(",", names);
    }

    [Fact]
    public void Transparent_queue_is_layer_then_order_then_farthest_first()
    {
        var rt = new Runtime();
        var cam = MakeCamera(new Vector3(0, 0, -10));
        Sprite("near", new Vector3(0, 0, 0));
        Sprite("far", new Vector3(0, 0, 20));
        Sprite("mid", new Vector3(0, 0, 5));
        Sprite("ordered", new Vector3(0, 0, 50), order: 1);
        Sprite("ui", new Vector3(0, 0, 100), order: -5, layer: "UI");
        var registry = RenderRegistry.Of(rt);

        registry.Collect(cam);

        // The depths from the camera are 30, 15 and 10 for the three sprites of order 0, farthest
        // first. "ordered" is deeper at 60 but its order 1 puts it later, and the UI layer comes
        // last in spite of order -5.
        Assert.Equal("far,mid,near,ordered,ui", Names(registry.Transparent));
        Assert.Equal(0, registry.Opaque.Length);
    }

    [Fact]
    public void Opaque_and_transparent_materials_go_to_their_queues()
    {
        var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero);
        var solid = new GameObject("solid").AddComponent<MeshRenderer>();
        // The colour's alpha picks the queue: full alpha goes to opaque, 0.5 to transparent.
        solid.mesh = Mesh.Box; solid.sharedMaterial = new Material("m", Color.red);
        var glass = new GameObject("glass").AddComponent<MeshRenderer>();
        glass.mesh = Mesh.Box; glass.sharedMaterial = new Material("g", Color.red.WithAlpha(0.5f));
        // It has a material but no mesh, so the missing mesh alone keeps it out of both queues.
        var empty = new GameObject("no mesh").AddComponent<MeshRenderer>();
        empty.sharedMaterial = new Material("x");

        var registry = RenderRegistry.Of(rt);
        registry.Collect(cam);

        Assert.Equal("solid", Names(registry.Opaque));
        Assert.Equal("glass", Names(registry.Transparent));
    }

    [Fact]
    public void Renderers_leave_when_disabled_deactivated_or_destroyed_and_come_back()
    {
        var rt = new Runtime();
        var registry = RenderRegistry.Of(rt);
        var a = Sprite("a", Vector3.Zero);
        var b = Sprite("b", Vector3.Zero);
        var c = Sprite("c", Vector3.Zero);
        // The list is current without a Collect call, because renderers register when they become
        // active.
        Assert.Equal(3, registry.Renderers.Count);

        a.enabled = false;
        b.gameObject.SetActive(false);
        // Disabling, deactivating and destroying each take effect at once, with no frame stepped
        // before the check.
        GameObject.Destroy(c.gameObject);
        Assert.Empty(registry.Renderers);

        a.enabled = true;
        b.gameObject.SetActive(true);
        // Sorted by name because the order after re-entry is not what is being tested.
        Assert.Equal(new[] { "a", "b" }, registry.Renderers.Select(r => r.gameObject.name).OrderBy(n => n));
    }

    [Fact]
    public void Culling_mask_hides_other_layers()
    {
        var rt = new Runtime();
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // The mask holds only bit 3, so the sprite left on its default layer is skipped.
        cam.cullingMask = 1 << 3;
        Sprite("default", Vector3.Zero);
        Sprite("three", Vector3.Zero).gameObject.layer = 3;
        var registry = RenderRegistry.Of(rt);
        registry.Collect(cam);
        Assert.Equal("three", Names(registry.Transparent));
    }

    [Fact]
    public void Collect_does_not_allocate_once_warm()
    {
        var rt = new Runtime();
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // The remainders give many sprites equal order and depth, so the sort is measured with
        // plenty of ties.
        for (int i = 0; i < 300; i++) Sprite("s" + i, new Vector3(i % 7, i % 5, i % 11), order: i % 3);
        var registry = RenderRegistry.Of(rt);
        // The first call may grow the buffers. The ten measured calls have the same load and must
        // reuse them.
        registry.Collect(cam);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) registry.Collect(cam);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Unknown_sorting_layer_is_refused_by_name()
    {
        new Runtime();
        var s = new GameObject("s").AddComponent<SpriteRenderer>();
        // The setter itself throws, so a misspelt layer shows where it is assigned and not later
        // while sorting.
        var e = Assert.Throws<ArgumentException>(() => s.sortingLayerName = "Overlay");
        Assert.Contains("'Overlay'", e.Message);
    }

    [Fact]
    public void Renderer_material_is_copied_on_first_use_so_shared_one_stays_intact()
    {
        new Runtime();
        var shared = new Material("coin", Color.red);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        // Reading material gives this renderer its own copy, so the colour change stays out of the
        // shared one and out of b.
        a.material!.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // Once the copy exists, sharedMaterial on this renderer returns it too, so drawing through
        // either property uses the new colour.
        Assert.Equal(Color.blue, a.sharedMaterial!.color);
        // The copy is made once; a new one on each read would lose earlier changes.
        Assert.Same(a.material, a.material);
    }
}
