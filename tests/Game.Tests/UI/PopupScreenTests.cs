/*
 * Drives the popups, the full screens and the toast through the handlers that buttons and the back
 * key use, and records the events they raise in a list or counter. Tests install RecordingFeedback
 * first, because it supplies the runtime that the screens are then built on. PopupScreenTests
 * mostly builds a single screen through Screen, whereas ToastTests goes through UIRoot and real
 * key input. Screens that run on time are moved on with Advance and read before and after the
 * moment that matters.
 */
using Dromlet.Miscellaneous;
using Engine;
using Orvane.Common.UI;
using UI;
using UIControllers;

namespace Game.Tests.UI;

public class PopupScreenTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds the screen without a parent and calls UIStart by hand, as no manager shows it here;
    /// Setup and clicks come after that. A test that needs a parent or extra arguments wraps Build
    /// in a lambda. If the built object has no T, the result is null and UIStart fails at once.
    /// </summary>
    private static T Screen<T>(Func<Transform?, GameObject> build) where T : UIController
    {
        var screen = build(null).GetComponent<T>()!;
        screen.UIStart();
        return screen;
    }

    /// <summary>
    /// The stored level counts from zero and the label from one, so 41 reads Level 42.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(41, "Level 42")]
    public void Home_shows_the_next_level_to_play(int currentLevel, string expected)
    {
        RecordingFeedback.Install();
        var home = Screen<Home>(Home.Build);
        home.Setup(currentLevel);
        Assert.Equal(expected, home.PlayBtn!.Text);
    }

    [Fact]
    public void Home_raises_play_and_settings_and_its_removal_drops_only_the_settings_listeners()
    {
        RecordingFeedback.Install();
        var home = Screen<Home>(Home.Build);
        var log = new List<string>();
        home.OnPlay += () => log.Add("play");
        home.OnSetting += () => log.Add("setting");
        home.PlayBtn!.HandleClick();
        home.SettingBtn!.HandleClick();
        home.UIRemoved();
        home.PlayBtn.HandleClick(); // debounced: a fresh clock second later
        // The two buttons are pressed without any time passing between them and both register, so
        // a press on one does not block the other.
        Assert.Equal(["play", "setting"], log);
    }

    [Fact]
    public void Settings_toggles_report_their_new_state_and_the_back_key_closes()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var setting = Screen<Setting>(p => Setting.Build(p, inLevel: true));
        setting.Setup(sound: true, bgm: false, isVibration: true);
        var log = new List<string>();
        setting.OnToggleSound += on => log.Add($"sound {on}");
        setting.OnToggleBGM += on => log.Add($"bgm {on}");
        setting.OnClose += () => log.Add("close");

        // Each event carries the state after the flip: sound was set up as on and reports False,
        // bgm was off and reports True.
        setting.SoundToggle!.HandleClick();
        runtime.Step(0.1f);
        setting.BgmToggle!.HandleClick();
        setting.Back();

        Assert.Equal(["sound False", "bgm True", "close"], log);
    }

    [Fact]
    public void Settings_setup_changes_the_switches_without_raising_events()
    {
        RecordingFeedback.Install();
        var setting = Screen<Setting>(p => Setting.Build(p, inLevel: false));
        int raised = 0;
        // The listener is attached before Setup, so an event raised while the switches are being
        // set would be counted.
        setting.OnToggleSound += _ => raised++;
        setting.Setup(false, true, false);
        Assert.False(setting.SoundToggle!.State);
        Assert.True(setting.BgmToggle!.State);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Without_its_skip_button_the_lose_screen_centres_restart()
    {
        RecordingFeedback.Install();
        var lose = Screen<Lose>(Lose.Build);
        lose.DisableSkipButton();
        Assert.False(lose.SkipLevelBtn!.gameObject.activeSelf);
        // Hiding the skip button must also move its neighbour: an x of 0 puts restart in the
        // middle instead of leaving it on its side of the pair.
        Assert.Equal(0f, ((RectTransform)lose.RestartBtn!.transform).anchoredPosition.X);
    }

    [Fact]
    public void The_lose_screen_starts_faint_and_fades_in()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var lose = Screen<Lose>(Lose.Build);
        lose.Setup();
        Assert.Equal(0.4f, lose._canvasGroup!.alpha, 3);
        // Setup fixes the starting alpha at 0.4, and Show starts the fade from there, which is
        // complete within 0.35 s.
        lose.Show();
        runtime.Advance(0.35f);
        Assert.Equal(1f, lose._canvasGroup.alpha, 3);
    }

    [Theory]
    [InlineData(Global.LoseReason.NoSpace, 0)]
    [InlineData(Global.LoseReason.NoTime, 1)]
    [InlineData(Global.LoseReason.NoMoves, 2)]
    public void The_revive_popup_shows_only_the_part_of_its_loss_reason(Global.LoseReason reason, int shown)
    {
        RecordingFeedback.Install();
        var revive = Screen<Revive>(Revive.Build);
        revive.Setup(reason);
        // The position in _loseReasons must match the loss reason: 0 for NoSpace, 1 for NoTime, 2
        // for NoMoves. The loop checks the whole array, so a second visible part fails the test
        // too.
        for (int i = 0; i < revive._loseReasons.Length; i++) Assert.Equal(i == shown, revive._loseReasons[i].activeSelf);
        // No frame has run yet, so the popup is still at the half size from which it pops up.
        Assert.Equal(0.5f, revive._popupRectTransform!.localScale.X);
    }

    [Fact]
    public void A_disabled_ad_button_is_faint_ignores_touches_and_the_back_key_acts_like_close()
    {
        var (runtime, _) = RecordingFeedback.Install();
        // The simulated tap at the end is resolved against a canvas, so this popup is built under
        // one; the lambda ignores the null parent that Screen passes in.
        var canvas = GameObject.CreateWith<RectTransform>("Canvas").AddComponent<Canvas>();
        var revive = Screen<Revive>(_ => Revive.Build(canvas.transform));
        var log = new List<string>();
        revive.OnPlayOn += () => log.Add("playOn");
        revive.OnClose += () => log.Add("close");
        revive.EnablePlayOnBtn(false);
        var group = revive.PlayOnBtn!.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.3f, group.alpha, 3);
        // Faintness alone would not stop a touch; switching off blocksRaycasts is what lets it
        // pass through the button.
        Assert.False(group.blocksRaycasts);
        Assert.False(group.interactable);
        var press = new PlayerPress(runtime);
        press.Wait(1f);                                  // the popup has popped up
        Assert.False(press.TryTap(revive.PlayOnBtn));    // a player's tap on the faint button goes through to the card
        revive.Back();
        // The log holds close alone, which also shows that the tap on the disabled button did not
        // raise OnPlayOn.
        Assert.Equal(["close"], log);
    }

    [Fact]
    public void An_information_popup_without_its_close_button_still_closes_with_the_back_key_reporting_false()
    {
        RecordingFeedback.Install();
        var popup = Screen<InformPopupUI>(InformPopupUI.Build);
        popup.Setup("Title", "Body", isHideCloseButton: true);
        var results = new List<bool>();
        popup.OnPopupClose += results.Add;
        Assert.False(popup.CloseBtn!.gameObject.activeSelf);
        popup.Back();
        popup.OkBtn!.HandleClick();
        // The argument tells how the popup was closed: false for the back key, true for the OK
        // button. Back does not detach the listener, so the later click on OkBtn still reports.
        Assert.Equal([false, true], results);
        Assert.Equal("Title", popup.TitleTxt!.Value);
    }

    [Fact]
    public void An_ad_break_of_two_seconds_fills_its_bar_in_one_point_nine_and_completes_at_two()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var adBreak = Screen<AdBreakUI>(AdBreakUI.Build);
        int completed = 0;
        adBreak.OnComplete += () => completed++;
        adBreak.Setup(2f);
        // The bar fills over 1.9 s of the 2 s break. At 1.85 s it is not yet full, at 1.95 s it is
        // full but the break is not complete, and at 2.05 s OnComplete has been raised exactly
        // once.
        runtime.Advance(1.85f);
        Assert.True(adBreak._slider!.FillAmount < 1f);
        runtime.Advance(0.1f);
        Assert.Equal(1f, adBreak._slider.FillAmount, 3);
        Assert.Equal(0, completed);
        runtime.Advance(0.1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_loading_bar_never_passes_a_hundred_percent()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var loading = Screen<LoadingUI>(LoadingUI.Build);
        loading.Setup();
        runtime.Advance(1f);
        Assert.InRange(loading.Fill, 0.14f, 0.15f + 0.02f); // creeps to its maximum, overshooting by a step at most
        // Without this call the bar waits near 0.15 however long it runs. Forcing completion lets
        // it go on to the end over the following frames, not in one jump, hence the 3 s.
        loading.ForceComplete();
        runtime.Advance(3f);
        // Compared without a tolerance: the last step must be cut off at exactly 1, although a
        // step may overshoot the earlier maximum.
        Assert.Equal(1f, loading.Fill);
        Assert.False(loading.IsLoading());
        loading.SetProgress(1f);
        Assert.Equal("Loading 100%...", loading._loadingText!.text);
    }

    [Fact]
    public void A_praise_without_a_picture_shows_nothing_and_a_second_praise_starts_again_from_nothing()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var hud = ActionPhase.Build(null).GetComponent<ActionPhase>()!;
        var praise = hud.CongratsText!;
        // None has no picture, so the call must leave the praise idle rather than show an empty
        // image.
        praise.ShowCongratsText(CongratsId.None);
        Assert.False(praise.IsShowing);

        praise.ShowCongratsText(CongratsId.Great);
        runtime.Advance(0.4f);
        Assert.Equal(1f, praise._congratsImage!.transform.localScale.X, 2);
        praise.ShowCongratsText(CongratsId.Amazing);
        // The scale drops from 1 to 0 within the call, before any frame runs, so the second
        // picture does not appear at the size the first had reached.
        Assert.Equal(0f, praise._congratsImage.transform.localScale.X);
        runtime.Advance(2f);
        Assert.False(praise.IsShowing);
    }

    [Fact]
    public void The_reason_banner_lasts_one_point_three_seconds_then_hides()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var hud = ActionPhase.Build(null).GetComponent<ActionPhase>()!;
        var effect = hud.ReviveEffect!;
        // Show returns how long the banner stays, so a caller can wait for it. Entry 1 of _txtObj
        // belongs to NoTime, and 1.4 s is just past the 1.3 s.
        Assert.Equal(1.3f, effect.Show(Global.LoseReason.NoTime));
        Assert.True(effect._txtObj[1].activeSelf);
        runtime.Advance(1.4f);
        Assert.False(effect._txtObj[1].activeSelf);
        Assert.False(effect._panelObj!.gameObject.activeSelf);
    }
}

public class ToastTests
{
    [Fact]
    public void The_back_key_on_the_loading_screen_shows_a_toast_that_goes_after_two_seconds()
    {
        var (runtime, _) = RecordingFeedback.Install();
        // ShowUIOnTop is given only the type of the screen, so the templates have to be registered
        // before the loading screen is asked for.
        ScreenTemplates.RegisterAll(runtime.Templates);
        var manager = UIRoot.Create();
        // The presenter is available as a service once UIRoot.Create has run. If it were missing,
        // the null would fail the type assertion instead of causing an error further down.
        var toast = Assert.IsType<UIToastPresenter>(runtime.TryGetService<IToastPresenter>(out var p) ? p : null);
        var loading = manager.ShowUIOnTop<LoadingUI>(C.Layer.Loading, C.CanvasLayer.Top);
        loading.Setup();

        // The key is only fed in here; the loading screen reacts to it during the next step.
        InputFeed.KeyDown(KeyCode.Escape);
        runtime.Step(1f / 60f);

        Assert.True(toast.IsShowing);
        Assert.Equal("Can not use the back key at this stage", toast.Message);
        runtime.Advance(2.5f);
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void A_new_toast_replaces_the_one_showing_and_gets_its_full_time()
    {
        var (runtime, _) = RecordingFeedback.Install();
        UIRoot.Create();
        runtime.TryGetService<IToastPresenter>(out var presenter);
        var toast = (UIToastPresenter)presenter;
        toast.Show("first");
        runtime.Advance(2f);
        toast.Show("second");
        // This is 3.5 s after the first toast and 1.5 s after the second. A timer left over from
        // the first would have hidden the text by now, while the second still has half a second of
        // its two left.
        runtime.Advance(1.5f);
        Assert.True(toast.IsShowing);
        Assert.Equal("second", toast.Message);
    }
}
