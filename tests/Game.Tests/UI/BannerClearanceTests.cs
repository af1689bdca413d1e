/*
 * Measures real screens against the strip of a banner served by a simulated ad network. Rig
 * returns a runtime, the UI, the presenter and a network whose banner is loaded but not yet shown.
 * Each test then calls ShowBanner itself and steps the runtime before it reads a rectangle, since
 * positions are judged as they stand after a frame. One test sweeps the screen templates; the
 * others look at the win screen's Next button and at a toast.
 */
using Engine;
using Orvane.Common.UI;
using Orvane.GameOps;
using UIControllers;
using UIControllers.Services;

namespace Game.Tests.UI;

/// <summary>With the bottom banner on screen, no control of any screen lies under it: a tap aimed at a button never
/// lands on the ad.</summary>
public class BannerClearanceTests
{
    private static (Runtime, UIManager, ServicesPresenter, SimulatedAdNetwork) Rig()
    {
        var (runtime, ui) = ScreenRig.Create(firstStep: 1f);
        var presenter = ServicesPresenter.Install();
        var network = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 1f, 1));
        presenter.Attach(network);
        network.CreateBannerBottomCenter("b");
        // the strip shows only once a banner has loaded
        var until = DateTime.UtcNow.AddSeconds(5);
        // The load finishes without the runtime being stepped, so the wait goes by the wall clock.
        // The limit turns a banner that never loads into a failure instead of a hang.
        while (!network.IsBannerLoaded)
        {
            Assert.True(DateTime.UtcNow < until, "the banner did not load");
            Thread.Sleep(2);
        }
        return (runtime, ui, presenter, network);
    }

    /// <summary>
    /// The names come from the two builder tables, so a screen added to either is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Screens()
    {
        var names = new TheoryData<string>();
        foreach (var name in ScreenTemplates.Builders.Keys) names.Add(name);
        foreach (var name in ServiceScreens.Builders.Keys)
            if (name != ServiceScreens.AdCard) names.Add(name); // a full-screen ad hides the banner while it plays
        return names;
    }

    /// <summary>Every control a player can press on the screen, with its screen rectangle.</summary>
    private static List<(string Name, Rect Rect)> Controls(UIController screen)
    {
        // Only XButton and XToggle are gathered; a screen that takes presses through another
        // component type needs its own loop here.
        var found = new List<(string, Rect)>();
        foreach (var b in screen.gameObject.GetComponentsInChildren<XButton>())
            if (b.transform is RectTransform rt) found.Add((b.gameObject.name, rt.worldRect));
        foreach (var t in screen.gameObject.GetComponentsInChildren<XToggle>())
            if (t.transform is RectTransform rt) found.Add((t.gameObject.name, rt.worldRect));
        return found;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_control_of_a_screen_lies_under_the_banner(string template)
    {
        var (runtime, ui, presenter, network) = Rig();
        network.ShowBanner("b");
        Assert.True(presenter.Banner!.IsShown);
        var screen = ui.ShowUIOnTop<UIController>(template, C.CanvasLayer.Top);
        runtime.Step(1f / 60f);
        runtime.Step(1f / 60f);

        var strip = presenter.Banner.Strip!.worldRect;
        var controls = Controls(screen);
        // World y grows upwards, so a control fails when its bottom is below the strip's top and
        // the two overlap sideways. The comparisons are strict: edges that only touch pass.
        Assert.All(controls, c => Assert.False(c.Rect.yMin < strip.yMax && c.Rect.xMax > strip.xMin && c.Rect.xMin < strip.xMax,
            $"{template}/{c.Name} reaches down to {c.Rect.yMin:0} px, under the banner's top at {strip.yMax:0} px"));
    }

    [Fact]
    public void The_win_screens_next_button_rises_over_the_banner_and_returns_when_it_goes()
    {
        var (runtime, ui, presenter, network) = Rig();
        var win = ui.ShowUIOnTop<Win>(C.Layer.LevelWin, C.CanvasLayer.Top);
        runtime.Step(1f / 60f);
        var next = (RectTransform)win.NextBtn!.transform;
        // The height without a banner is the baseline for both later checks: Next must rise above
        // it and then come back to it.
        float without = next.anchoredPosition.Y;

        network.ShowBanner("b");
        runtime.Step(1f / 60f);
        var strip = presenter.Banner!.Strip!.worldRect;
        Assert.True(next.worldRect.yMin > strip.yMax, "Next stays over the banner");
        Assert.True(next.anchoredPosition.Y > without);

        network.HideBanner("b");
        runtime.Step(1f / 60f);
        Assert.Equal(without, next.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_tap_on_the_lower_edge_of_Next_presses_Next_and_not_the_ad()
    {
        var (runtime, ui, presenter, network) = Rig();
        int adClicks = 0;
        // Interlocked here and Volatile at the read keep the count right even if the event is
        // raised on another thread.
        network.OnBannerClicked += (_, _) => Interlocked.Increment(ref adClicks);
        network.ShowBanner("b");
        var win = ui.ShowUIOnTop<Win>(C.Layer.LevelWin, C.CanvasLayer.Top);
        runtime.Step(1f / 60f);
        int nexts = 0;
        win.OnNext += () => nexts++;
        runtime.Step(1f); // past the button's debounce

        // where a thumb aimed at the button's lower edge lands: just inside its bottom
        var next = (RectTransform)win.NextBtn!.transform;
        // Measured after the banner has come up, so the tap aims at the button's raised place.
        var r = next.worldRect;
        var press = new PlayerPress(runtime);
        press.TapAt(new System.Numerics.Vector2(r.center.X, r.yMin + 6));
        runtime.Step(0.1f);

        // A tap that hit nothing would also leave the ad count at 0, so the press on Next has to
        // be counted too.
        Assert.Equal(1, nexts);
        Assert.Equal(0, Volatile.Read(ref adClicks));
    }

    [Fact]
    public void A_toast_shows_over_the_banner_not_behind_it()
    {
        var (runtime, _, presenter, network) = Rig();
        network.ShowBanner("b");
        Toast.Show("Screenshot saved");
        runtime.Step(1f / 60f);
        Assert.True(runtime.TryGetService<IToastPresenter>(out var presenterOfToasts) && presenterOfToasts is UIToastPresenter { IsShowing: true });
        var toast = (RectTransform)GameObject.Find("Toast")!.transform;
        // Over means higher on the screen, not later in drawing order: the toast's bottom edge
        // must be above the strip's top.
        Assert.True(toast.worldRect.yMin > presenter.Banner!.Strip!.worldRect.yMax, "the toast lies on the banner");
    }
}
