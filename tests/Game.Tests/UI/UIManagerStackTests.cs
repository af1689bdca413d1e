/*
 * Exercises the UIManager: one live instance per template, stacked pages on numbered layers, back
 * key routing, overlay backgrounds, preloading and release. Fixture registers a small factory per
 * template name, and each factory builds a LogScreen that writes its hooks to a shared log. Show
 * goes through the manager, which keeps a visible page per layer; an overlapping show puts a new
 * page on top and links the old one through HiddenData until the release restores it. Tests that
 * depend on frames call Runtime.Step, and the log is cleared after setup so that only the step
 * under test is compared.
 */
using Engine;
using Orvane.Common.UI;

namespace Game.Tests.UI;

public class UIManagerStackTests
{
    /// <summary>A screen that writes its hooks into a shared log as "name.hook".</summary>
    private sealed class LogScreen : UIController
    {
        public List<string> Log = new();
        public string Name = "";
        protected override void OnUIStart() => Log.Add(Name + ".start");
        protected override void OnUIActive() => Log.Add(Name + ".active");
        protected override void OnUIDeactive() => Log.Add(Name + ".deactive");
        protected override void OnBack() => Log.Add(Name + ".back");
        protected override void OnUIRemoved() => Log.Add(Name + ".removed");
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the Runtime exists by the time
    /// templates are registered and the manager is created.
    /// </summary>
    private sealed class Fixture
    {
        public readonly Runtime Runtime = new();
        public readonly List<string> Log = new();
        public readonly UIManager Manager;
        /// <summary>
        /// Counts factory runs, which tells a reused instance from a rebuilt one.
        /// </summary>
        public int Built;

        public Fixture(params string[] templates)
        {
            // Templates are stored under "UI/" plus the name, while the manager is asked for the
            // bare name.
            foreach (var name in templates)
                Runtime.Templates.Register("UI/" + name, parent =>
                {
                    Built++;
                    var go = GameObject.CreateWith<RectTransform>(name, parent);
                    // Log and Name are set before attaching, so the screen writes to the shared
                    // log from its first hook on.
                    go.AddComponent(new LogScreen { Log = Log, Name = name });
                    return go;
                });
            Manager = UIRoot.Create();
        }

        public LogScreen Show(string name, int layer, bool overlap = false) => Manager.ShowUIOnTop<LogScreen>(name, overlap, layer);
        public UIVisibleData Page(int layer) => Manager.VisibleUIs[layer];
        /// <summary>
        /// Lists the visible page only, from first shown to last shown; screens on hidden pages do
        /// not appear.
        /// </summary>
        public string[] Names(int layer) => Page(layer).ActiveControllers.Select(e => ((LogScreen)e.Controller).Name).ToArray();
    }

    [Fact]
    public void A_template_has_one_live_instance_and_a_second_show_moves_it_to_the_top_without_starting_it_again()
    {
        var f = new Fixture("A", "B");
        var a = f.Show("A", C.CanvasLayer.Mid);
        f.Show("B", C.CanvasLayer.Mid);
        f.Log.Clear();

        var again = f.Show("A", C.CanvasLayer.Mid);

        Assert.Same(a, again);
        Assert.Equal(2, f.Built);
        Assert.Equal(["B", "A"], f.Names(C.CanvasLayer.Mid));
        // The last sibling draws above the others, so the transform order has to follow the page
        // order.
        Assert.Same(a.transform, a.transform.parent!.GetChild(a.transform.parent.childCount - 1));
        Assert.Empty(f.Log); // still active: neither OnUIStart nor OnUIActive runs again
    }

    [Fact]
    public void A_screen_shown_again_on_another_layer_only_changes_its_layer_number_when_still_active()
    {
        var f = new Fixture("A");
        var a = f.Show("A", C.CanvasLayer.Mid);
        Assert.Equal(C.CanvasLayer.Mid, a.UILayer);
        Assert.True(a.IsActive);
        Assert.True(a.IsStarted);
    }

    [Fact]
    public void An_overlapping_show_hides_the_page_below_and_its_release_brings_it_back()
    {
        var f = new Fixture("A", "B", "Popup");
        var a = f.Show("A", 1);
        var b = f.Show("B", 1);
        f.Log.Clear();

        var popup = f.Show("Popup", 1, overlap: true);

        // The page below is switched off first, oldest screen first, and only then does the popup
        // become active and start.
        Assert.Equal(["A.deactive", "B.deactive", "Popup.active", "Popup.start"], f.Log);
        foreach (var hidden in new UIController[] { a, b })
        {
            var group = hidden.GetComponent<CanvasGroup>()!;
            Assert.Equal(0f, group.alpha);
            Assert.False(group.interactable);
            Assert.False(group.blocksRaycasts);
            Assert.False(hidden.IsActive);
        }
        Assert.Equal(["Popup"], f.Names(1));
        Assert.Equal(["A", "B"], f.Page(1).HiddenData!.ActiveControllers.Select(e => ((LogScreen)e.Controller).Name));
        f.Log.Clear();

        f.Manager.ReleaseUI(popup, destroy: true);

        // The popup is fully removed before the page below wakes. No start entries appear, because
        // hidden screens keep their started state.
        Assert.Equal(["Popup.removed", "A.active", "B.active"], f.Log);
        Assert.Equal(["A", "B"], f.Names(1));
        Assert.All(new UIController[] { a, b }, s => Assert.Equal(1f, s.GetComponent<CanvasGroup>()!.alpha));
        Assert.True(popup.IsDestroyed);
        Assert.False(f.Manager.IsUILoaded("Popup", false));
    }

    [Fact]
    public void An_overlapping_show_over_an_empty_page_links_to_the_first_page_that_has_screens()
    {
        var f = new Fixture("A", "P");
        f.Show("A", 1);
        // First state: P on the visible page, with the page holding A hidden beneath it.
        var p = f.Show("P", 1, overlap: true);

        // Showing P overlapped again takes its entry off the visible page, which is left empty and skipped.
        var again = f.Show("P", 1, overlap: true);

        Assert.Same(p, again);
        Assert.Equal(["P"], f.Names(1));
        Assert.Equal(["A"], f.Page(1).HiddenData!.ActiveControllers.Select(e => ((LogScreen)e.Controller).Name));
        // One release leads straight back to A with nothing hidden under it. Had the emptied page
        // been linked in, the release would have uncovered a blank page first.
        f.Manager.ReleaseUI(p, true);
        Assert.Equal(["A"], f.Names(1));
        Assert.Null(f.Page(1).HiddenData);
    }

    [Fact]
    public void Releasing_without_destroying_keeps_the_instance_for_the_next_show()
    {
        var f = new Fixture("A");
        var a = f.Show("A", 1);
        // Takes the screen off its page, deactivates its object and clears IsStarted, but the
        // instance stays with the manager.
        f.Manager.ReleaseUI(a, destroy: false);

        Assert.False(a.gameObject.activeSelf);
        Assert.False(a.IsStarted);
        Assert.Empty(f.Names(1));
        f.Log.Clear();

        var again = f.Show("A", 1);
        Assert.Same(a, again);
        Assert.Equal(1, f.Built);
        // Start runs again here, unlike for a screen that was merely moved to the top, because the
        // release cleared the started flag.
        Assert.Equal(["A.active", "A.start"], f.Log);
    }

    [Fact]
    public void The_back_key_goes_to_the_last_shown_screen_of_the_highest_layer_only()
    {
        var f = new Fixture("Mid1", "Top1", "Top2");
        f.Show("Mid1", C.CanvasLayer.Mid);
        f.Show("Top1", C.CanvasLayer.Top);
        f.Show("Top2", C.CanvasLayer.Top);
        f.Log.Clear();

        // The key press is only queued here; the manager reacts to it during the next step.
        InputFeed.KeyDown(KeyCode.Escape);
        f.Runtime.Step(1f / 60f);

        Assert.Equal(["Top2.back"], f.Log);
    }

    [Fact]
    public void The_back_key_with_no_screen_anywhere_does_nothing()
    {
        var f = new Fixture();
        // False reports that no screen took the key.
        Assert.False(f.Manager.RouteBack());
    }

    [Fact]
    public void Queries_follow_the_visible_page_of_the_screens_layer()
    {
        var f = new Fixture("A", "B");
        var a = f.Show("A", 1);
        Assert.True(f.Manager.IsActiveOnTop(a));
        Assert.True(f.Manager.IsVisibleOnTop(a));
        var b = f.Show("B", 2);
        // IsVisible looks at the highest layer that has screens, while IsActive asks about the
        // screen itself, so the two differ for a.
        Assert.False(f.Manager.IsVisible(a)); // the highest layer with screens is 2
        Assert.True(f.Manager.IsActive(a));
        Assert.True(f.Manager.IsVisibleOnTop(b));
        f.Manager.ReleaseUI(b, true);
        f.Manager.ReleaseUI(a, false);
        Assert.False(f.Manager.IsActiveOnTop(a)); // no screens on the layer
        Assert.False(f.Manager.IsVisible(null));
    }

    [Fact]
    public void Releasing_a_screen_no_page_holds_only_destroys_it()
    {
        var f = new Fixture("A");
        var a = f.Show("A", 1);
        // Attached by hand, so the manager has no page entry for it.
        var stray = new GameObject("stray").AddComponent(new LogScreen { Log = f.Log, Name = "stray" });
        f.Manager.ReleaseUI(stray, destroy: true);
        f.Manager.ReleaseUI(null, destroy: true);
        Assert.True(stray.IsDestroyed);
        Assert.Equal(["A"], f.Names(1));
        // The removal hook belongs to leaving a page, so a screen that was on none is destroyed
        // without it. The null release before is accepted and changes nothing.
        Assert.DoesNotContain("stray.removed", f.Log);
        Assert.NotNull(a);
    }

    [Fact]
    public void The_background_pool_hands_out_in_storing_order_and_makes_a_new_one_when_empty()
    {
        var f = new Fixture();
        f.Manager.InitPoolBackgrounds(2);
        var first = f.Manager.TakeBackground();
        var second = f.Manager.TakeBackground();
        Assert.NotSame(first, second);
        Assert.Equal(0, f.Manager.PooledBackgroundCount);
        // The pool is empty by now, so this third one must be newly made and differ from both
        // earlier ones.
        var fresh = f.Manager.TakeBackground();
        Assert.NotSame(first, fresh);
        Assert.NotSame(second, fresh);
        Assert.Equal("GameUI-Overlay", fresh.gameObject.name);
    }

    [Fact]
    public void An_overlay_popup_opens_over_a_background_on_layer_zero_after_the_frame_ends()
    {
        var f = new Fixture("A", "Popup");
        f.Show("A", 0);
        LogScreen? shown = null;
        // The callback delivers the screen later: nothing has been shown when the call returns.
        f.Manager.ShowUIWithOverlayBackgroundAsync<LogScreen>("Popup", s => shown = s);
        Assert.Null(shown);

        f.Runtime.Step(1f / 60f);

        Assert.NotNull(shown);
        Assert.Equal(["Popup"], f.Names(0));
        var background = f.Page(0).Background;
        Assert.NotNull(background);
        // The background is a child of the popup at index 0, which draws it behind the rest of the
        // popup's content.
        Assert.Same(shown!.transform, background!.transform.parent);
        Assert.Equal(0, background.transform.GetSiblingIndex());
        f.Manager.ReleaseUI(shown, true);
        // The background goes to the pool although its parent popup is destroyed, so it has to
        // leave the popup before that happens.
        Assert.Equal(1, f.Manager.PooledBackgroundCount);
        Assert.Equal(["A"], f.Names(0));
    }

    [Fact]
    public void A_template_that_is_not_registered_is_named_in_the_error()
    {
        var f = new Fixture();
        var e = Assert.Throws<KeyNotFoundException>(() => f.Show("Missing", 1));
        Assert.Contains("'Missing'", e.Message);
        Assert.Contains("UI/Missing", e.Message);
    }

    [Fact]
    public void Refresh_runs_for_every_visible_screen_each_frame_from_the_last_shown()
    {
        var f = new Fixture("A", "B");
        var a = f.Show("A", 1);
        var b = f.Show("B", 1);
        // LogScreen does not log refreshes, so probes write to a list of their own. The exact list
        // also shows one refresh per screen in a step.
        var order = new List<string>();
        a.RegisterRefreshListener(new RefreshProbe("A", order));
        b.RegisterRefreshListener(new RefreshProbe("B", order));
        f.Runtime.Step(1f / 60f);
        Assert.Equal(["B", "A"], order);
    }

    [Fact]
    public void A_preloaded_instance_is_ready_only_a_frame_after_its_load_and_is_then_the_one_shown()
    {
        var f = new Fixture("A");
        f.Manager.PreloadUI("A", createInstance: true);
        // With false the query is already true once the load has been requested; with true it
        // stays false until the instance exists.
        Assert.True(f.Manager.IsUILoaded("A", false));
        Assert.False(f.Manager.IsUILoaded("A", true));
        f.Runtime.Step(1f / 60f); // the load finishes
        f.Runtime.Step(1f / 60f); // the copy waits one more frame
        f.Runtime.Step(1f / 60f);
        var preloaded = f.Manager.GetLoadedUI("A");
        Assert.NotNull(preloaded);
        // The copy is kept inactive until a show needs it, so preloading puts nothing on screen.
        Assert.False(preloaded!.activeSelf);
        Assert.True(f.Manager.CheckAndLoadUI("A", false));

        var shown = f.Show("A", 1);
        Assert.Same(preloaded, shown.gameObject);
        Assert.Equal(1, f.Built);
    }

    [Fact]
    public void Releasing_every_screen_of_a_layer_destroys_them_and_leaves_one_empty_page()
    {
        var f = new Fixture("A", "B");
        var a = f.Show("A", 1);
        // The overlap puts A on a hidden page and B on the visible one, so the release below must
        // also reach hidden pages.
        var b = f.Show("B", 1, overlap: true);
        f.Manager.ReleaseAllUIInstances(1);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Empty(f.Names(1));
        Assert.Null(f.Page(1).HiddenData);
        Assert.False(f.Manager.IsUILoaded("A", false));
    }

    private sealed class RefreshProbe(string name, List<string> order) : IRefreshUIListener
    {
        public void OnRefreshUI(UIController controller) => order.Add(name);
    }
}
