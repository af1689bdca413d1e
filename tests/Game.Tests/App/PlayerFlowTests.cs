using AppFlow;
using Data;
using Engine;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.App;

/// <summary>The gameplay session's flows as a player's hands drive them: taps through the event system, double
/// taps, taps while a screen fades and while a level ends.</summary>
public class PlayerFlowTests
{
    /// <summary>A level lost by moves with the revive offer up (the wait and the reason banner are over).</summary>
    private static Revive LoseAndWaitForRevive(GameplayRig rig, LoseReason reason = LoseReason.NoMoves)
    {
        rig.Controller.Listener!.OnLose(reason);
        rig.Seconds(3f);
        return rig.Screen<Revive>();
    }

    private static int Count(IEnumerable<string> items, string item) => items.Count(i => i == item);

    [Theory]
    [InlineData(0f)]      // both taps reach one frame
    [InlineData(0.05f)]
    [InlineData(0.2f)]    // past the button's own debounce, while the popup fades out
    public void A_double_tap_on_play_on_with_coins_revives_once_for_one_price(float gap)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        G.ProfileService.Currency = 200;
        var revive = LoseAndWaitForRevive(rig);
        rig.F.Press.DoubleTap(revive.PlayOnWithDiamondBtn!, gap);
        rig.Seconds(1f);
        Assert.Equal(150, rig.Coins);
        Assert.Single(rig.Controller.Calls, c => c == "revive NoMoves");
        Assert.DoesNotContain(nameof(Revive), rig.Screens);
        Assert.False(rig.State.IsLevelOver);              // play goes on, and the pause takes taps again
        Assert.True(rig.State.ActionPhaseUI!.IsPauseEnabled);
    }

    [Fact]
    public void A_revive_ad_closed_before_its_end_revives_nothing_shows_no_notice_and_the_offer_stays_open()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.F.Ads.RewardedAvailable = true;
        rig.F.Ads.RewardedResult = Orvane.GameOps.RewardedAdResult.ClosedEarly;
        var revive = LoseAndWaitForRevive(rig);
        rig.Tap(revive.PlayOnBtn);
        Assert.Contains("rewarded:reward_continue_moves", rig.F.Ads.Calls);
        Assert.DoesNotContain(rig.Controller.Calls, c => c.StartsWith("revive"));
        Assert.DoesNotContain(nameof(ConfirmUI), rig.Screens);   // no "no video" notice for an ad the player gave up
        Assert.False(rig.State.HasRevivedUsingAdsThisLevel);

        rig.Tap(revive.PlayOnWithDiamondBtn);                   // the offer still answers
        Assert.Single(rig.Controller.Calls, c => c == "revive NoMoves");
        Assert.Equal(0, rig.Coins);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void A_double_tap_on_close_sends_one_game_over_and_the_lose_screens_restart_counts_one_retry(float gap)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        var revive = LoseAndWaitForRevive(rig);
        rig.F.Press.DoubleTap(revive.CloseBtn!, gap);
        rig.Seconds(1f);
        var events = rig.F.Hub!.Recorder.Events;
        Assert.Equal(1, Count(events, "over:0:out_of_shoot:0:0:0"));
        Assert.Equal(1, Count(rig.F.Ads.Calls, "inter:lose_level"));

        rig.Tap(rig.Screen<Lose>().RestartBtn);
        rig.Seconds(0.5f);
        Assert.Equal(1, rig.State.getRetryCount(0));
        Assert.Equal(1, Count(events, "over:0:quit:0:0:1"));
        Assert.Equal(2, Count(rig.Controller.Calls, "init 0"));   // the first load and one retry
        Assert.Equal(1, Count(events, "start:0:retry"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_on_the_revive_offer_then_another_answer_while_it_fades_leads_to_one_lose_screen_and_one_retry(bool thenTapClose)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        var revive = LoseAndWaitForRevive(rig);
        var input = InputState.Of(rig.F.Runtime);
        KeyEvent(input, InputEventKind.KeyDown);
        rig.F.Press.Step(1);                               // the back key closes the offer; the popup fades out
        KeyEvent(input, InputEventKind.KeyUp);
        if (thenTapClose) rig.F.Press.TryTap(revive.CloseBtn!);
        else KeyEvent(input, InputEventKind.KeyDown);      // pressed again in the very next frame
        rig.F.Press.Step(1);
        KeyEvent(input, InputEventKind.KeyUp);
        rig.Seconds(1f);
        Assert.Equal(1, Count(rig.F.Hub!.Recorder.Events, "over:0:out_of_shoot:0:0:0"));

        rig.Tap(rig.Screen<Lose>().RestartBtn);
        rig.Seconds(0.5f);
        Assert.Equal(1, rig.State.getRetryCount(0));
        Assert.Equal(2, Count(rig.Controller.Calls, "init 0"));
    }

    private static void KeyEvent(InputState input, InputEventKind kind) =>
        input.Feed(new InputEvent(kind, default, 0, PointerButton.Left, KeyCode.Escape));

    [Fact]
    public void The_pause_button_takes_no_tap_while_a_level_waits_for_its_revive_offer()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        var pause = rig.State.ActionPhaseUI!.SettingBtn!;
        rig.Controller.Listener!.OnLose(LoseReason.NoTime);
        rig.Seconds(0.3f);                                 // within the 0.75 s before the reason banner
        rig.TapAnyway(pause);
        Assert.DoesNotContain(nameof(Setting), rig.Screens);
        rig.F.Press.Key(KeyCode.Escape);                   // the back key does not open it either
        Assert.DoesNotContain(nameof(Setting), rig.Screens);
        rig.Seconds(3f);
        Assert.Contains(nameof(Revive), rig.Screens);      // the offer comes over the level that was lost
        Assert.Single(rig.Controller.Calls, c => c == "init 0");
        Assert.DoesNotContain(rig.F.Hub!.Recorder.Events, e => e.Contains(":quit:"));
    }

    [Fact]
    public void The_pause_button_takes_no_tap_during_the_win_ending_and_the_win_screen_comes_over_the_won_level()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        var pause = rig.State.ActionPhaseUI!.SettingBtn!;
        rig.Controller.Listener!.OnGameComplete();
        foreach (var moment in new[] { 0.2f, 1.2f })       // during the wait, and as the top bar fades out
        {
            rig.Seconds(moment);
            rig.TapAnyway(pause);
            Assert.DoesNotContain(nameof(Setting), rig.Screens);
        }
        var win = rig.WinScreen();
        Assert.Contains(nameof(Win), rig.Screens);
        Assert.Single(rig.Controller.Calls, c => c == "init 0");
        Assert.DoesNotContain(rig.F.Hub!.Recorder.Events, e => e.Contains(":retry") || e.Contains(":quit:"));
        Assert.Equal(1, rig.State.LevelId);
        Assert.NotNull(win);
    }

    [Fact]
    public void A_win_ending_superseded_by_a_level_switch_is_cancelled_and_no_win_screen_comes_over_the_new_level()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.Controller.Listener!.OnGameComplete();
        rig.Seconds(0.5f);
        Assert.True(rig.State.CheatSwitchLevel(5));
        rig.Seconds(10f);
        Assert.Equal(new[] { nameof(ActionPhase) }, rig.Screens);
        Assert.DoesNotContain("ending", rig.Controller.Calls);   // the routine stopped before the board's ending
        Assert.Equal(4, rig.State.LevelId);
        Assert.False(rig.State.IsLevelOver);
        Assert.True(rig.State.ActionPhaseUI!.IsPauseEnabled);
    }

    [Fact]
    public void A_lose_sequence_superseded_by_a_level_switch_is_cancelled_and_no_revive_offer_comes_over_the_new_level()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.Controller.Listener!.OnLose(LoseReason.NoMoves);
        rig.Seconds(0.5f);
        Assert.True(rig.State.CheatSwitchLevel(3));
        rig.Seconds(6f);
        Assert.Equal(new[] { nameof(ActionPhase) }, rig.Screens);
        Assert.Equal(2, rig.State.LevelId);
    }

    [Theory]
    [InlineData(true)]    // the settings stay open past the intro: the level starts when they close
    [InlineData(false)]   // closed during the intro: the level still waits for the intro's end
    public void The_settings_opened_during_the_intro_do_not_start_the_level_early_nor_hold_it_paused(bool pastTheIntro)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        Assert.True(rig.State.CheatSwitchLevel(2));          // the second level: a 1 s intro
        rig.Seconds(0.2f);
        Assert.True(rig.Controller.Paused);
        rig.F.Press.Key(KeyCode.Escape);                     // the pause button is still growing in: the back key pauses
        var setting = rig.Screen<Setting>();
        rig.Seconds(pastTheIntro ? 1.5f : 0.2f);
        Assert.True(rig.Controller.Paused);                  // nothing runs under the popup
        rig.Tap(setting.CloseBtn);
        Assert.Equal(pastTheIntro, !rig.Controller.Paused);
        rig.Seconds(2f);
        Assert.False(rig.Controller.Paused);                 // in either case the level runs once the intro is over
    }

    public static TheoryData<int, int, bool, bool, bool> SkipOffers => new()
    {
        // retries before, coins, rewarded ad ready, video skip shown, coin skip shown
        { 0, 200, true, false, false },   // the first loss offers no skip at all
        { 1, 49, false, false, false },
        { 1, 50, false, false, true },
        { 1, 40, true, true, false },
        { 2, 80, true, true, true },
    };

    [Theory, MemberData(nameof(SkipOffers))]
    public void The_lose_screen_offers_the_skip_for_coins_on_a_retried_level_the_balance_pays_for(int retries, int coins, bool adReady, bool videoSkip, bool coinSkip)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        SaveDataHelper.Set(AppStateGameplay.RetryKey(0), retries);
        G.ProfileService.Currency = coins;
        rig.F.Ads.RewardedAvailable = adReady;
        rig.Tap(LoseAndWaitForRevive(rig, LoseReason.NoSpace).CloseBtn);
        rig.Seconds(1f);
        var lose = rig.Screen<Lose>();
        Assert.Equal(videoSkip, rig.F.Press.Reaches(lose.SkipLevelBtn!));
        Assert.Equal(coinSkip, rig.F.Press.Reaches(lose.SkipLevelWithDiamondBtn!));
        Assert.True(rig.F.Press.Reaches(lose.RestartBtn!));
        var shown = new[] { lose.RestartBtn!, lose.SkipLevelBtn!, lose.SkipLevelWithDiamondBtn! }.Where(b => b.gameObject.activeInHierarchy).ToList();
        foreach (var a in shown)
            foreach (var b in shown)
                if (a != b) Assert.False(Rect(a).Overlaps(Rect(b)), $"{a.gameObject.name} overlaps {b.gameObject.name}");
        if (!coinSkip) return;

        rig.F.Press.DoubleTap(lose.SkipLevelWithDiamondBtn!, 0.2f);
        rig.Seconds(1f);
        Assert.Equal(coins - Shop.PLAY_ON_WITH_COIN_COST, rig.Coins);
        Assert.Single(rig.F.Hub!.Recorder.Events, e => e == "sink:skip_level:50");   // one spend, one resource event
        Assert.Equal(1, rig.State.LevelId);
        Assert.Equal(1, G.ProfileService.CurrentLevel);
        Assert.Single(rig.Controller.Calls, c => c == "init 1");
        Assert.DoesNotContain(rig.F.Ads.Calls, c => c == "rewarded:reward_skip");
    }

    private static Engine.Rect Rect(Component c) => ((RectTransform)c.transform).worldRect;


    private static string? LastBannerCall(GameplayRig rig) =>
        rig.F.Ads.Calls.LastOrDefault(c => c is "show_banner" or "hide_banner");

    [Theory]
    [InlineData(1, "hide_banner")]   // banners start at level 3 ("banner_level_start": 3)
    [InlineData(2, "hide_banner")]
    [InlineData(3, "show_banner")]
    [InlineData(9, "show_banner")]
    public void Play_shows_the_banner_from_the_configured_level_on_and_hides_it_below(int levelNumber, string expected)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.F.Ads.ShowBanner();                  // as home does on every level
        Assert.True(rig.State.CheatSwitchLevel(levelNumber));
        rig.Seconds(AppStateGameplay.IntroDelay(levelNumber - 1) + 0.5f);
        Assert.Equal(levelNumber - 1, G.ProfileService.CurrentLevel);
        Assert.Equal(expected, LastBannerCall(rig));
    }
}
