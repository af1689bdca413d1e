/*
 * Pins down which graphic wins when several overlap: hierarchy order, canvas sorting, nested
 * canvases, masks, switched-off parts and GraphicRaycaster components. Most cases are small
 * layouts run by one theory, which puts a click listener on every graphic, taps the centre and
 * expects a single click on the tile named "expected". A separate test reads the full hit list
 * from CanvasRegistry, and another switches a ray caster off and on. Hierarchy finds the graphics
 * to listen on, inactive ones included.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

/// <summary>Which interface graphic a press at the centre of the screen lands on when several overlap there.</summary>
public class RaycastOrderTests
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Tiles are centred on their parent unless moved, so they overlap at the tapped point and only
    /// the sorting rules decide.
    /// </summary>
    private static Image Tile(string name, Transform parent, float size = 300) => Ui.Box(name, parent, new Vector2(size)).With<Image>();

    /// <summary>
    /// Layouts are actions and not ready objects, since each has to be built inside the runtime its
    /// test creates. The tile that should win is called "expected"; the other names only show up in
    /// failure messages.
    /// </summary>
    public static TheoryData<string, Action> Layouts => new()
    {
        { "a later sibling lies over an earlier one", () =>
            { var c = Ui.Canvas(); Tile("a", c.transform); Tile("expected", c.transform); } },
        { "a child lies over its parent", () =>
            { var c = Ui.Canvas(); var p = Tile("parent", c.transform, 600); Tile("expected", p.transform); } },
        { "a sibling sent to the back goes under", () =>
            { var c = Ui.Canvas(); Tile("expected", c.transform); Tile("b", c.transform).transform.SetAsFirstSibling(); } },
        { "a later sibling covers the earlier one's children too", () =>
            { var c = Ui.Canvas(); var p = Tile("p", c.transform); Tile("child", p.transform); Tile("expected", c.transform); } },
        { "a higher sorting order wins though its canvas came first", () =>
            { Tile("expected", Ui.Canvas("top", order: 5).transform); Tile("low", Ui.Canvas("low", order: 0).transform); } },
        { "with equal orders the canvas enabled later is on top", () =>
            { Tile("first", Ui.Canvas("c1").transform); Tile("expected", Ui.Canvas("c2").transform); } },
        { "a higher sorting layer beats a higher order", () =>
            { var ui = Ui.Canvas("ui", order: -50); ui.sortingLayerName = SortingLayers.UI; Tile("expected", ui.transform); Tile("default", Ui.Canvas("d", order: 50).transform); } },
        { "a nested canvas that sorts on its own rises above a higher root", () =>
            {
                var a = Ui.Canvas("a", order: 0);
                var popup = Ui.Box("popup", a.transform, new Vector2(500)).With<Canvas>();
                // With its own sorting the popup competes as a canvas of order 10 and beats b's 5,
                // although its parent canvas has order 0.
                popup.overrideSorting = true;
                popup.sortingOrder = 10;
                Tile("expected", popup.transform);
                Tile("cover", Ui.Canvas("b", order: 5).transform);
            } },
        { "a nested canvas that does not override sorting stays in its parent's place", () =>
            {
                var a = Ui.Canvas("a", order: 0);
                var inner = Ui.Box("inner", a.transform, new Vector2(500)).With<Canvas>();
                // Without overrideSorting this 10 has no effect: the tile ranks with a's order 0
                // and loses to b's 5.
                inner.sortingOrder = 10;
                Tile("under", inner.transform);
                Tile("expected", Ui.Canvas("b", order: 5).transform);
            } },
        { "a graphic that takes no ray casts lets the press through", () =>
            { var c = Ui.Canvas(); Tile("expected", c.transform); Tile("glass", c.transform).raycastTarget = false; } },
        { "a switched-off graphic is not hit", () =>
            { var c = Ui.Canvas(); Tile("expected", c.transform); Tile("off", c.transform).enabled = false; } },
        { "an inactive object is not hit, nor its children", () =>
            { var c = Ui.Canvas(); Tile("expected", c.transform); var p = Tile("hidden", c.transform); Tile("child", p.transform); p.gameObject.SetActive(false); } },
        { "a child outside its mask is not hit where it is clipped", () =>
            {
                var c = Ui.Canvas();
                Tile("expected", c.transform);
                // The mask covers 350 to 450 units above the centre, so the tapped point lies
                // outside it.
                var window = Ui.Box("window", c.transform, new Vector2(100), new Vector2(0, 400));
                window.With<Mask>();
                // At 2000 units the tile's own rectangle does reach the tapped point; only the
                // mask keeps it from being hit.
                Tile("clipped", window, 2000);
            } },
        { "an invisible catcher still takes the press", () =>
            { var c = Ui.Canvas(); Tile("art", c.transform); Ui.Box("expected", c.transform, new Vector2(50)).With<EmptyGraphic>(); } },
        { "a canvas whose ray caster is off lets presses through to the one under it", () =>
            {
                Tile("expected", Ui.Canvas("under", order: 0).transform);
                var top = Ui.Canvas("top", order: 5);
                // The switched-off ray caster takes the whole canvas out of pressing, so its order
                // of 5 no longer matters.
                top.gameObject.AddComponent<GraphicRaycaster>().enabled = false;
                Tile("hidden screen", top.transform);
            } },
        { "a canvas with its ray caster on takes them", () =>
            {
                Tile("under", Ui.Canvas("under", order: 0).transform);
                var top = Ui.Canvas("top", order: 5);
                // Counterpart of the case above: the component's presence alone must not block
                // presses.
                top.gameObject.AddComponent<GraphicRaycaster>();
                Tile("expected", top.transform);
            } },
        { "a nested canvas sorting on its own answers to its own ray caster", () =>
            {
                var top = Ui.Canvas("top", order: 5);
                top.gameObject.AddComponent<GraphicRaycaster>().enabled = false;
                Tile("off", top.transform);
                var popup = Ui.Box("popup", top.transform, new Vector2(500)).With<Canvas>();
                popup.overrideSorting = true;
                // Order 1 places the popup below its parent canvas's 5, so "off" would win if the
                // parent's ray caster were on. The popup has an enabled one of its own and is not
                // silenced by the parent's.
                popup.sortingOrder = 1;
                popup.gameObject.AddComponent<GraphicRaycaster>();
                Tile("expected", popup.transform);
            } },
        { "a ray caster away from any canvas does nothing", () =>
            {
                var c = Ui.Canvas();
                Tile("under", c.transform);
                var t = Tile("expected", c.transform);
                // This object has an Image but no Canvas, so switching the ray caster off must not
                // stop the tile from being hit.
                t.gameObject.AddComponent<GraphicRaycaster>().enabled = false;
            } },
        { "a world-space canvas takes no interface ray casts", () =>
            {
                Tile("expected", Ui.Canvas("overlay").transform);
                var world = Ui.Canvas("world", order: 100);
                // Order 100 and a 5000 unit tile would win on an overlay canvas; the render mode
                // alone rules it out.
                world.renderMode = RenderMode.WorldSpace;
                Tile("in the world", world.transform, 5000);
            } },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void The_press_lands_on_the_top_most_graphic(string name, Action build)
    {
        var rt = new Runtime();
        build();
        var log = new List<string>();
        // Each graphic gets its own listener, so a click never climbs to a parent and the logged
        // name is the graphic that was hit. AllGraphics returns a finished list, so adding
        // components in this loop does not disturb the enumeration.
        foreach (var g in Hierarchy.AllGraphics(rt)) g.gameObject.AddComponent<ClickOnly>().Log = log;

        Pointer.Tap(rt, Centre);

        // The whole log is compared: a second click on a covered tile fails too.
        Assert.True(log.SequenceEqual(["click expected"]), $"{name}: got [{string.Join(", ", log)}]");
    }

    [Fact]
    public void Raycast_all_lists_every_graphic_under_the_point_top_most_first()
    {
        var rt = new Runtime();
        var back = Ui.Canvas("back", order: -1);
        Tile("backdrop", back.transform, 1000);
        var main = Ui.Canvas("main");
        var panel = Tile("panel", main.transform, 800);
        Tile("icon", panel.transform, 100);
        Tile("glass", main.transform).raycastTarget = false;
        Tile("badge", main.transform, 50);
        // Ten units wide and 500 to the side, it spans 495 to 505 and misses the centre.
        Tile("far away", main.transform, 10).rectTransform.anchoredPosition = new(500, 0);
        // Inside "main" in the hierarchy, but sorting on its own under the back canvas: listed once, at the bottom.
        var sunk = Ui.Box("sunk canvas", main.transform, new Vector2(600)).With<Canvas>();
        sunk.overrideSorting = true;
        // Below the back canvas's -1, so its tile comes last even though "main", its parent, is
        // above both.
        sunk.sortingOrder = -2;
        Tile("sunk", sunk.transform);

        var registry = CanvasRegistry.Of(rt);
        // No frame has run in this test, so the registry is told to gather the canvases before it
        // is asked for hits.
        registry.Collect();
        var hits = new List<UIRaycastResult>();
        registry.RaycastAll(Centre, hits);

        // Within "main" the later sibling badge comes first, then icon over its parent panel; the
        // canvases at -1 and -2 follow. Glass and "far away" are absent.
        Assert.Equal(["badge", "icon", "panel", "backdrop", "sunk"], hits.Select(h => h.gameObject.name));
        // The single ray cast must agree with the head of the list.
        Assert.Equal("badge", EventSystem.Of(rt).Raycast(Centre).gameObject?.name);
    }
}

/// <summary>
/// Shows that a canvas's ray caster governs presses only, not drawing, and that switching it takes
/// effect on the next tap.
/// </summary>
public class GraphicRaycasterTests
{
    [Fact]
    public void A_canvas_whose_ray_caster_is_off_still_draws_and_takes_presses_again_once_it_is_back_on()
    {
        var rt = new Runtime();
        var canvas = Ui.Canvas("screen");
        var raycaster = canvas.gameObject.AddComponent<GraphicRaycaster>();
        var button = Ui.Box("button", canvas.transform, new Vector2(300)).With<Image>().gameObject.AddComponent<ClickOnly>();
        var centre = new Vector2(540, 960);

        raycaster.enabled = false;
        Pointer.Tap(rt, centre);
        Assert.Empty(button.Log);
        var registry = CanvasRegistry.Of(rt);
        registry.Collect();
        // The button is still among the collected items and marked visible while its canvas
        // refuses presses.
        Assert.Contains(registry.Items.ToArray(), i => i.graphic.gameObject.name == "button" && i.visible);

        raycaster.enabled = true;
        Pointer.Tap(rt, centre);
        Assert.Equal(["click button"], button.Log);
    }
}

/// <summary>
/// Walks the active scene's objects through their transforms, so inactive objects and disabled
/// graphics are found as well.
/// </summary>
internal static class Hierarchy
{
    /// <summary>Every graphic of every canvas of the runtime (whatever its state), so tests can listen on all of them.</summary>
    public static IEnumerable<Graphic> AllGraphics(Runtime rt) =>
        rt.Scenes.ActiveScene.RootObjects.SelectMany(Descendants).SelectMany(t => t.gameObject.Components.OfType<Graphic>()).ToList();

    /// <summary>
    /// Yields the root itself and then everything below it, using an explicit stack instead of
    /// recursion. The last child pushed is popped first, so siblings come out in reverse: root, b,
    /// a for children a, b. Do not rely on this for drawing order.
    /// </summary>
    private static IEnumerable<Transform> Descendants(GameObject root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            for (int i = 0; i < t.childCount; i++) stack.Push(t.GetChild(i));
        }
    }
}
