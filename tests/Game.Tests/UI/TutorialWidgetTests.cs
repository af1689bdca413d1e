/*
 * Plays timed UI behaviour against a simulated clock: guidance boxes and banners, the tutorial box
 * and its tooltip, popup animations, group switching, button feedback and the legibility of the
 * continue line. A test first creates a Runtime, directly or through RecordingFeedback.Install,
 * and then builds its objects. Simulated time moves when a test calls runtime.Advance, so an
 * assertion placed before the call sees the state left by the triggering call itself, and one
 * after it sees the state that many seconds later. Successive Advance calls add up, which matters
 * when changing any of the durations.
 */
using System.Numerics;
using Engine;
using Helpers;
using Orvane.Common.UI;
using Orvane.UI;
using UI;
using UIControllers;

namespace Game.Tests.UI;

public class TutorialWidgetTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Installs the runtime before building the HUD and gives the HUD no parent. Tests that tap at
    /// screen points or compare world rectangles build under a Canvas of their own instead.
    /// </summary>
    private static (Runtime runtime, ActionPhase hud) Make()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var hud = ActionPhase.Build(null).GetComponent<ActionPhase>()!;
        return (runtime, hud);
    }

    [Fact]
    public void A_second_tap_anywhere_hint_while_one_shows_changes_neither_text_nor_place()
    {
        var (_, hud) = Make();
        var ftue = hud.FTUE!;
        ftue.ShowTextTapAnywhere("Tap anywhere", new Vector3(100, 200, 0));
        // Both text and position differ from the first call, so a partial update would be caught
        // by one of the two assertions.
        ftue.ShowTextTapAnywhere("Something else", new Vector3(700, 900, 0));
        Assert.Equal("Tap anywhere", ftue._textTapAnywhere!.Value);
        Assert.Equal(new Vector3(100, 200, 0), ftue._textTapAnywhere.transform.position);
    }

    [Fact]
    public void An_auto_hiding_pop_out_blocks_boxes_and_banners_until_it_has_hidden_itself()
    {
        var (runtime, hud) = Make();
        var ftue = hud.FTUE!;
        ftue.ShowTextBoxPopOut("First", Vector3.Zero, duration: 1f, autoHide: true);
        runtime.Advance(0.45f); // the pop-out has finished: the box is now held for a second
        Assert.True(ftue.IsShowingAutoHide);
        // Three kinds of request are made during the hold, and all are dropped rather than queued:
        // the box keeps its text and the banner object stays inactive.
        ftue.ShowTextBoxPopOut("Second", Vector3.Zero, 1f, true);
        ftue.ShowBanner("Title", "Banner", Vector3.Zero, 1f);
        ftue.ShowTextBox("Third", Vector3.Zero, null);
        Assert.Equal("First", ftue._textBox!.Value);
        Assert.False(ftue._bannerCanvasGroup!.gameObject.activeSelf);

        // With the 0.45 s above this makes 2.05 s, enough for the pop-out, the 1 s hold and the
        // hiding.
        runtime.Advance(1.6f);
        Assert.False(ftue.IsShowingAutoHide);
        Assert.False(ftue._textBoxPanel!.activeSelf);
        // Repeats the banner call that was dropped earlier, with the same arguments, so the only
        // difference is that the hold is over.
        ftue.ShowBanner("Title", "Banner", Vector3.Zero, 1f);
        Assert.True(ftue._bannerCanvasGroup.gameObject.activeSelf);
    }

    [Fact]
    public void The_banner_slides_its_texts_in_and_hides_after_its_duration()
    {
        var (runtime, hud) = Make();
        var ftue = hud.FTUE!;
        ftue.ShowBanner("New", "A propeller", Vector3.Zero, 1f);
        var title = (RectTransform)ftue._bannerTitle!.transform;
        // Read before any time passes: the show call itself puts the title at its starting offset.
        Assert.Equal(FTUE.BANNER_TEXT_FLY_DISTANCE, title.anchoredPosition.X);
        runtime.Advance(0.45f);
        Assert.Equal(0f, title.anchoredPosition.X, 1);
        runtime.Advance(1.6f);
        Assert.False(ftue._bannerCanvasGroup!.gameObject.activeSelf);
        // The title comes in from plus the fly distance, rests at 0 and leaves to minus the fly
        // distance, so it crosses the screen in one direction.
        Assert.Equal(-FTUE.BANNER_TEXT_FLY_DISTANCE, title.anchoredPosition.X, 1);
    }

    [Fact]
    public void A_tutorial_box_cannot_be_dismissed_during_its_fade_in()
    {
        var (runtime, _) = RecordingFeedback.Install();
        // The taps below are aimed at screen points, so this HUD gets a Canvas as its parent,
        // which Make does not provide.
        var canvas = GameObject.CreateWith<RectTransform>("Canvas").AddComponent<Canvas>();
        var hud = ActionPhase.Build(canvas.transform).GetComponent<ActionPhase>()!;
        var tutorial = hud.Tutorial!;
        int completed = 0;
        tutorial.OnComplete += () => completed++;
        var press = new PlayerPress(runtime);
        var aside = new Vector2(60, 60);   // a corner of the screen, away from the box
        tutorial.ShowTextBox("Locks open later.");
        Assert.False(tutorial.TappingArea!.gameObject.activeInHierarchy);
        Assert.False(tutorial.ContinueBtn!.gameObject.activeInHierarchy);
        // Tries both ways out during the fade, a tap beside the box and a press on the continue
        // button; neither may raise OnComplete.
        press.TapAt(aside);
        press.TryTap(tutorial.ContinueBtn);
        Assert.Equal(0, completed);
        runtime.Advance(0.35f);
        Assert.True(tutorial.TappingArea.gameObject.activeInHierarchy);
        // The same point that was ignored during the fade now completes the box, and the count of
        // 1 also shows that the earlier taps were not stored up.
        press.TapAt(aside);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_second_box_while_one_shows_keeps_the_first_text()
    {
        var (_, hud) = Make();
        var tutorial = hud.Tutorial!;
        tutorial.ShowTextBox("First");
        tutorial.ShowTextBox("Second");
        Assert.Equal("First", tutorial._textBox!.Value);
        // No time is advanced between Hide and the next show, so hiding must free the box at once.
        tutorial.Hide();
        tutorial.ShowTextBox("Third");
        Assert.Equal("Third", tutorial._textBox.Value);
    }

    /// <summary>
    /// Each x is the distance from the screen centre at 540, times 1.5. For 700 that is 160 × 1.5 =
    /// 240, within the limit, so bubble and arrow agree. For 100 it is -440 × 1.5 = -660: the arrow
    /// keeps that value while the bubble is held at -390.
    /// </summary>
    public static TheoryData<float, float, float> Tooltips => new()
    {
        // screen x of the element → bubble x, arrow x (1080 × 1920 screen: scale 1.5)
        { 540f, 0f, 0f },
        { 700f, 240f, 240f },
        { 900f, 390f, 540f },    // near the edge: the bubble stops, the arrow still points at the element
        { 100f, -390f, -660f },
    };

    [Theory, MemberData(nameof(Tooltips))]
    public void A_tooltip_bubble_stays_within_390_of_the_centre_while_its_arrow_points_at_the_element(float x, float bubbleX, float arrowX)
    {
        var (_, hud) = Make();
        // A y of 960 is the middle of the 1920 high screen, so the element itself adds 0 and the
        // expected height is the offset alone.
        var (bubble, arrow) = hud.Tutorial!.TooltipPlacement(new Vector2(x, 960));
        Assert.Equal(bubbleX, bubble.X, 3);
        Assert.Equal(arrowX, arrow.X, 3);
        Assert.Equal(120f, bubble.Y, 3); // 230400 / 1920 above the element
        Assert.Equal(bubble.Y, arrow.Y);
    }
}

public class PopupAnimationTests
{
    [Fact]
    public void A_popup_closing_with_its_animation_is_released_after_the_wait_and_a_second_close_is_ignored()
    {
        var (runtime, _) = RecordingFeedback.Install();
        // Templates have to be registered before the manager is asked for a screen, because it
        // builds screens from them by name.
        ScreenTemplates.RegisterAll(runtime.Templates);
        var manager = UIRoot.Create();
        var popup = manager.ShowUIOnTop<ConfirmUI>(C.Layer.NoVideoAdsPopup, C.CanvasLayer.Mid);
        var anim = popup.GetComponent<PopupViewAnimation>()!;
        // Lets the opening animation run out first, so that the fade measured below belongs to the
        // close alone.
        runtime.Advance(0.4f);

        manager.ReleaseUIWithAnimation(popup, true);
        // Arrives while the first close is running. It must neither restart the wait nor release
        // the popup a second time.
        manager.ReleaseUIWithAnimation(popup, true);
        Assert.True(anim.IsClosing);
        runtime.Advance(0.5f);
        // After 0.5 s the popup is nearly transparent but still exists; it is gone by 0.9 s. The
        // release therefore waits beyond the visible fade.
        Assert.False(popup.IsDestroyed);
        Assert.True(popup.GetComponent<CanvasGroup>()!.alpha < 0.1f);
        runtime.Advance(0.4f);
        Assert.True(popup.IsDestroyed);
        Assert.Empty(manager.VisibleUIs[C.CanvasLayer.Mid].ActiveControllers);
    }

    [Fact]
    public void A_popup_animation_without_its_screen_fails_when_created()
    {
        _ = new Runtime();
        var logged = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) logged.Add(message); }
        Debug.AddSink(Sink);
        // The sink is removed in finally so that it is detached even if AddComponent throws, and
        // later log messages do not reach this list.
        try { new GameObject("popup").AddComponent<PopupViewAnimation>(); }
        finally { Debug.RemoveSink(Sink); }
        // The engine reports an exception thrown while a component wakes, naming the component and its object.
        var error = Assert.Single(logged, m => m.Contains(nameof(PopupViewAnimation)));
        Assert.Contains("InvalidOperationException", error);
        Assert.Contains("'popup'", error);
    }

    [Fact]
    public void Each_activation_pops_the_panel_open_again()
    {
        var (runtime, _) = RecordingFeedback.Install();
        ScreenTemplates.RegisterAll(runtime.Templates);
        var manager = UIRoot.Create();
        var popup = manager.ShowUIOnTop<InformPopupUI>(C.Layer.InformPopup, C.CanvasLayer.Mid);
        var panel = popup.GetComponent<PopupViewAnimation>()!._animator!;
        // Checked before any Advance, so the show call must already have shrunk the panel to its
        // starting scale.
        Assert.True(panel.localScale.X < 1f);
        runtime.Advance(0.4f);
        Assert.Equal(1f, panel.localScale.X, 3);
    }
}

public class UIGroupTests
{
    /// <summary>
    /// Records the two overridable hooks, so a test can check which of them ran, how often and with
    /// what argument.
    /// </summary>
    private sealed class LoggingGroup : UIGroup
    {
        public readonly List<string> Log = new();
        protected override void OnSwitch(bool active) => Log.Add($"switch {active}");
        protected override void OnVisible() => Log.Add("visible");
    }

    [Fact]
    public void Switching_off_hides_through_a_canvas_group_and_switching_on_brings_it_back()
    {
        _ = new Runtime();
        var group = new GameObject("group").AddComponent<LoggingGroup>();
        group.Switch(false);
        // The test adds no CanvasGroup itself; switching off has to create one when the object
        // lacks it.
        var canvasGroup = group.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, canvasGroup.alpha);
        Assert.False(canvasGroup.interactable);
        Assert.False(canvasGroup.blocksRaycasts);
        Assert.False(group.enabled);
        group.Switch(true);
        Assert.Equal(1f, canvasGroup.alpha);
        Assert.True(group.enabled);
        // The exact list also shows that Switch does not go through OnVisible.
        Assert.Equal(["switch False", "switch True"], group.Log);
    }

    [Fact]
    public void An_inactive_group_switched_on_becomes_active()
    {
        _ = new Runtime();
        var group = new GameObject("group").AddComponent<LoggingGroup>();
        group.gameObject.SetActive(false);
        group.Switch(true);
        Assert.True(group.gameObject.activeSelf);
        Assert.Null(group.GetComponent<CanvasGroup>()); // nothing to hide: no group was ever needed
    }

    [Fact]
    public void Scene_status_follows_visibility()
    {
        _ = new Runtime();
        var group = new GameObject("group").AddComponent<LoggingGroup>();
        group.UpdateSceneStatus(true);
        Assert.True(group.IsVisible());
        Assert.True(group.IsCurrentScene);
        group.UpdateSceneStatus(false);
        Assert.False(group.IsVisible());
        Assert.False(group.IsCurrentScene);
        // Two status changes leave one entry: the hook runs on becoming visible and not on
        // becoming hidden.
        Assert.Equal(["visible"], group.Log);
    }
}

public class XButtonAnimationTests
{
    [Fact]
    public void With_the_press_effect_the_click_is_told_after_the_squeeze_and_release()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var go = GameObject.CreateWith<RectTransform>("b");
        var button = go.AddComponent<XButton>();
        // Button and the effect flag are set before the component is attached, so they are already
        // in place when it wakes.
        var anim = go.AddComponent(new XButtonAnimation { Button = button, _isUseClickEffect = true });
        int told = 0;
        anim.OnClick += () => told++;
        button.HandleClick();
        Assert.Equal(0, told);
        // At 0.2 s the button is at its squeezed scale; at 0.45 s it is back to 1 and the listener
        // has been told once.
        runtime.Advance(0.2f);
        Assert.Equal(XButtonAnimation.PRESS_SCALE, go.transform.localScale.X, 2);
        runtime.Advance(0.25f);
        Assert.Equal(1, told);
        Assert.Equal(1f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void Without_the_press_effect_the_click_is_told_at_once()
    {
        RecordingFeedback.Install();
        var go = GameObject.CreateWith<RectTransform>("b");
        var button = go.AddComponent<XButton>();
        var anim = go.AddComponent(new XButtonAnimation { Button = button });
        int told = 0;
        anim.OnClick += () => told++;
        // No Advance follows, so the listener must be called from within HandleClick.
        button.HandleClick();
        Assert.Equal(1, told);
    }
}

/// <summary>The "Tap to continue" line of the guidance box is read at a glance: on the box itself, large and dark on
/// its light panel, not small and grey on the dimmed board.</summary>
public class TapToContinueLineTests
{
    /// <summary>
    /// Relative luminance: each channel is made linear, then weighted by how bright the eye finds
    /// it. The weights add up to 1, so black gives 0 and white gives 1.
    /// </summary>
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve, with a straight line for very dark values. A channel of 0.5
        // becomes (0.555 / 1.055) to the power 2.4, about 0.214.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    /// <summary>
    /// Max and Min make the order of the colours irrelevant. Black on white gives 1.05 / 0.05 = 21,
    /// equal colours give 1, and the added 0.05 keeps the divisor above zero.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_line_sits_on_the_box_large_and_in_strong_contrast()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var canvas = GameObject.CreateWith<RectTransform>("Canvas").AddComponent<Canvas>();
        var ftue = FTUE.Build(canvas.transform);
        ftue.ShowTextBox("The level <color=#EB4034>generates</color> new coins in here!", Vector3.Zero, null);
        runtime.Advance(1.1f);

        var line = ftue._buttonTapToContinue!.GetComponent<Text>()!;
        var box = ftue._textBoxBG!.GetComponent<RoundedPanel>()!;
        Assert.Equal("Tap to continue", line.text);
        var lineRect = ((RectTransform)line.transform).worldRect;
        var boxRect = ((RectTransform)box.transform).worldRect;
        // Two opposite corners inside an upright rectangle mean the whole line is inside. One unit
        // is taken off the far corner so that a line ending flush with the box still counts.
        Assert.True(boxRect.Contains(new Vector2(lineRect.xMin, lineRect.yMin)) && boxRect.Contains(new Vector2(lineRect.xMax - 1, lineRect.yMax - 1)),
            $"the line {lineRect} lies on the box {boxRect}");
        Assert.False(((RectTransform)ftue._textBox!.transform).worldRect.Overlaps(lineRect), "the message leaves room for the line");
        Assert.True(line.fontSize >= 44, $"font size {line.fontSize}");
        // 7 : 1 is the ratio that WCAG asks for at its enhanced level for normal text.
        Assert.True(Contrast(line.color, box.color) >= 7.0, $"contrast {Contrast(line.color, box.color):0.0} : 1");
    }
}
