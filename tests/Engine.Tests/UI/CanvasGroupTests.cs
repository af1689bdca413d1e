/*
 * Checks how canvas groups gate input and fade graphics. Each test first makes a Runtime, even
 * where it keeps no reference to it, and then a Layout, whose canvas is made without being handed
 * one. The input tests add groups, send pointer events and read the click log shared by both
 * buttons. The alpha tests instead have the canvas registry collect its items and compare the
 * alpha stored with each graphic.
 */
using System.Numerics;
using Engine.Tests.Input;

namespace Engine.Tests.UI;

/// <summary>A "panel" button inside a "frame" lies over a full-screen "below" button; groups on the frame and the
/// panel decide which of them a tap at the centre reaches.</summary>
public class CanvasGroupTests
{
    public sealed class Layout
    {
        public readonly Canvas Canvas;
        public readonly RectTransform Frame;
        public readonly RectTransform Panel;
        /// <summary>
        /// Both buttons write here, so one list shows which of them was reached, or that none was.
        /// </summary>
        public readonly List<string> Log = new();

        public Layout()
        {
            Canvas = Ui.Canvas();
            // Added before the frame under the same parent, so the panel lies on top and takes the
            // tap unless a group lets it through.
            Ui.Fill("below", Canvas.transform).gameObject.AddComponent<ClickOnly>().Log = Log;
            Frame = Ui.Box("frame", Canvas.transform, new Vector2(800)); // no graphic: never hit itself
            Panel = Ui.Box("panel", Frame, new Vector2(600));
            // The panel needs a graphic to be hit; without one the tap would go to "below" in
            // every case.
            Panel.With<Image>();
            Panel.gameObject.AddComponent<ClickOnly>().Log = Log;
        }

        /// <summary>
        /// With the defaults a group changes nothing, so a case names only the setting it is about.
        /// The group is returned so that its alpha or enabled flag can be set afterwards.
        /// </summary>
        public static CanvasGroup Group(Transform on, bool interactable = true, bool blocks = true, bool ignoreParents = false)
        {
            var g = on.gameObject.AddComponent<CanvasGroup>();
            g.interactable = interactable;
            g.blocksRaycasts = blocks;
            g.ignoreParentGroups = ignoreParents;
            return g;
        }
    }

    /// <summary>
    /// Each row holds a name, the groups to add and the expected log. The two switches differ in
    /// who gets the tap: without blocksRaycasts the panel is passed over and "below" is clicked,
    /// while without interactable the panel is still hit and uses up the press, so the log stays
    /// empty.
    /// </summary>
    public static TheoryData<string, Action<Layout>, string[]> Cases => new()
    {
        { "no group", _ => { }, ["click panel"] },
        { "a group that does not block lets the press through", s => Layout.Group(s.Panel, blocks: false), ["click below"] },
        { "a group that is not interactable swallows the press", s => Layout.Group(s.Panel, interactable: false), [] },
        { "an outer group that is not interactable swallows for the inner one", s =>
            { Layout.Group(s.Frame, interactable: false); Layout.Group(s.Panel, interactable: true); }, [] },
        { "an inner group that ignores its parents is interactable again", s =>
            { Layout.Group(s.Frame, interactable: false); Layout.Group(s.Panel, ignoreParents: true); }, ["click panel"] },
        { "an outer group that does not block makes the inner one transparent", s =>
            { Layout.Group(s.Frame, blocks: false); Layout.Group(s.Panel, blocks: true); }, ["click below"] },
        { "an inner group that ignores its parents blocks again", s =>
            { Layout.Group(s.Frame, blocks: false); Layout.Group(s.Panel, ignoreParents: true); }, ["click panel"] },
        { "a switched-off group does nothing", s => Layout.Group(s.Panel, interactable: false, blocks: false).enabled = false, ["click panel"] },
        { "a panel moved out of the group's frame is free of it", s =>
            {
                Layout.Group(s.Frame, interactable: false);
                // Moved after the group was added, so the groups above the panel must follow its
                // present parents and not those it started with.
                s.Panel.SetParent(s.Canvas.transform);
            }, ["click panel"] },
        { "a group above a nested canvas that sorts on its own still swallows", s =>
            {
                // Sorting on its own takes the nested canvas out of its parent's drawing order,
                // but the search for groups must still climb past it to the frame.
                Layout.Group(s.Frame, interactable: false);
                var nested = s.Panel.gameObject.AddComponent<Canvas>();
                nested.overrideSorting = true;
                nested.sortingOrder = 3;
            }, [] },
        { "a group above a nested canvas that sorts on its own still lets presses through", s =>
            {
                // The same climb for the other switch: the panel must turn transparent to presses
                // although its own canvas sorts it in front.
                Layout.Group(s.Frame, blocks: false);
                var nested = s.Panel.gameObject.AddComponent<Canvas>();
                nested.overrideSorting = true;
                nested.sortingOrder = 3;
            }, ["click below"] },
        { "a group on the canvas itself gates everything on it", s => Layout.Group(s.Canvas.transform, interactable: false), [] },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Groups_gate_the_presses_of_their_subtree(string name, Action<Layout> arrange, string[] expected)
    {
        var rt = new Runtime();
        var s = new Layout();
        arrange(s);
        // This point lies over both the panel and the full-screen button, so only the groups
        // decide which one answers.
        Pointer.Tap(rt, new Vector2(540, 960));
        // Compares the whole log in order, so an extra click fails as well; the message names the
        // row and shows what was logged.
        Assert.True(expected.SequenceEqual(s.Log), $"{name}: got [{string.Join(", ", s.Log)}]");
    }

    [Fact]
    public void A_swallowed_press_starts_no_drag_either_and_the_group_is_read_at_each_press()
    {
        var rt = new Runtime();
        var s = new Layout();
        // The drag handler shares the click log, so one empty check covers both kinds of event.
        var drag = s.Panel.gameObject.AddComponent<DragOnly>();
        drag.Log = s.Log;
        var g = Layout.Group(s.Frame, interactable: false);
        var at = new Vector2(540, 960);

        Pointer.Down(rt, at);
        // The pointer travels 100 units while held, so that a press which had been accepted would
        // have something to drag.
        Pointer.Move(rt, at + new Vector2(0, 100));
        Pointer.Up(rt, at + new Vector2(0, 100));
        Assert.Empty(s.Log);

        // Only the flag changes and nothing is rebuilt, so the next press must read the group
        // afresh.
        g.interactable = true;
        Pointer.Tap(rt, at);
        Assert.Equal(["click panel"], s.Log);
    }

    /// <summary>
    /// Worked through: "below" has only the canvas group, 0.5; the panel adds the frame's, 0.5 *
    /// 0.5 = 0.25; the icon multiplies in its own colour, 0.25 * 0.8 = 0.2. The badge's group
    /// ignores its parents, so it keeps 0.9 instead of 0.225.
    /// </summary>
    [Fact]
    public void Alphas_multiply_down_nested_groups_until_one_ignores_its_parents()
    {
        new Runtime();
        var s = new Layout();
        Layout.Group(s.Canvas.transform).alpha = 0.5f;
        Layout.Group(s.Frame).alpha = 0.5f;
        var icon = Ui.Box("icon", s.Panel, new Vector2(100));
        icon.With<Image>().color = new Color(1, 1, 1, 0.8f);
        var badge = Ui.Box("badge", s.Panel, new Vector2(50));
        badge.With<Image>();
        Layout.Group(badge, ignoreParents: true).alpha = 0.9f;

        var registry = CanvasRegistry.Current;
        // Fills the item list from the groups and colours as they now stand, so it has to come
        // after the set-up and before any reading.
        registry.Collect();
        float AlphaOf(string name)
        {
            foreach (var item in registry.Items) if (item.graphic.gameObject.name == name) return item.alpha;
            // A graphic missing from the list fails the test by name instead of yielding some
            // default alpha.
            throw new InvalidOperationException($"'{name}' was not collected.");
        }

        SpatialAssert.Near(0.5f, AlphaOf("below"));
        SpatialAssert.Near(0.25f, AlphaOf("panel"));
        SpatialAssert.Near(0.2f, AlphaOf("icon"));
        SpatialAssert.Near(0.9f, AlphaOf("badge"));
    }

    [Fact]
    public void The_groups_alpha_is_kept_apart_from_the_graphics_own_so_a_clear_panels_outline_still_fades()
    {
        new Runtime();
        var s = new Layout();
        Layout.Group(s.Frame).alpha = 0.4f;
        var frame = Ui.Box("frame", s.Panel, new Vector2(100));
        var panel = frame.With<RoundedPanel>();
        // The item's alpha becomes 0 * 0.4 = 0, which would hide the outline too. The group's 0.4
        // must therefore be kept beside it, and the item must be collected despite its zero alpha.
        panel.color = new Color(1, 1, 1, 0f); // only its outline shows
        panel.outlineWidth = 4;

        var registry = CanvasRegistry.Current;
        registry.Collect();
        foreach (var item in registry.Items)
        {
            // Matched by reference, because the new box shares the name "frame" with the layout's
            // own.
            if (item.graphic != panel) continue;
            SpatialAssert.Near(0f, item.alpha);
            SpatialAssert.Near(0.4f, item.groupAlpha);
            return;
        }
        Assert.Fail("the clear panel was not collected");
    }

    [Fact]
    public void A_fade_tween_on_a_group_fades_everything_under_it()
    {
        var rt = new Runtime();
        var s = new Layout();
        var g = Layout.Group(s.Frame);
        g.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        // Halfway through the 0.5 s linear fade from 1 to 0 the group stands at 0.5. "below" is
        // outside the frame and keeps 1.
        rt.Advance(0.25f);
        var registry = CanvasRegistry.Of(rt);
        registry.Collect();
        foreach (var item in registry.Items)
            SpatialAssert.Near(item.graphic.gameObject.name == "below" ? 1f : 0.5f, item.alpha);
        // Brings the total to 0.55 s, past the end, so alpha must be exactly 0 and not merely
        // close to it.
        rt.Advance(0.3f);
        Assert.Equal(0f, g.alpha);
    }
}
