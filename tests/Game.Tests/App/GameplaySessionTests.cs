/*
 * Plays whole sessions of the gameplay state: intro, swipes, win, loss, revive, skip, settings and
 * level cheats. GameplayRig starts the application with a fake controller in the gameplay scene
 * and steps frames until the first level is initialized. A test then raises a win, loss or combo
 * through Controller.Listener, lets time pass with Seconds, taps what is on screen, and reads the
 * outcome from the controller's calls, the ad calls, the hub's events and the profile behind G.
 * Most waits are tied to the length of intros, banners and fades, so a change in those timings can
 * break tests whose logic still holds.
 */
using AppFlow;
using Data;
using Dromlet.Miscellaneous;
using Engine;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.App;

/// <summary>The real application object going into the gameplay state, over a scene "gameplay" whose controller is a fake.</summary>
public sealed class GameplayRig : IDisposable
{
    public readonly AppFixture F;
    /// <summary>
    /// Null until the gameplay scene is loaded; the scene callback sets it, and sets it again if
    /// the scene is loaded anew.
    /// </summary>
    public FakeGameController Controller = null!;
    /// <summary>
    /// Read afresh on each use; the cast throws when the application is in another state.
    /// </summary>
    public AppStateGameplay State => (AppStateGameplay)F.App.StateMachine.CurrentState!;
    public readonly List<string> Order = new();

    public GameplayRig(int levelsWonBefore = 0, Action<AppFixture>? beforeStart = null)
    {
        // The fixture is created unstarted so that the Gameplay factory below is in place before
        // the start-up chain can ask for a state.
        F = new AppFixture(start: false);
        // The prompt notes that it was asked and calls done at once, so a win sequence that waits
        // for the review goes on without a player.
        F.Gameplay = level => new AppStateGameplay { LevelId = level, ReviewPrompt = done => { Order.Add("review"); done(); } };
        F.Start();
        F.Runtime.Scenes.Register(AppStateGameplay.SceneName, _ =>
        {
            var go = new GameObject("GameController");
            Controller = go.AddComponent<FakeGameController>();
        });
        // The callback runs after F.Start but before the loop below steps frames. That loop gives
        // up after 600 frames without failing, so a start that never reaches the level shows up at
        // a test's first use of State or Controller.
        beforeStart?.Invoke(F);
        // the start-up chain, then straight into the first level (first run)
        for (int i = 0; i < 600 && F.App.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true }; i++) F.Frames(1);
    }

    public void Seconds(float s) => F.Seconds(s);
    public int Coins => G.ProfileService.Currency;
    public IEnumerable<string> Screens => F.VisibleScreens;
    public T Screen<T>() where T : Orvane.Common.UI.UIController => UIManagerScreens.Find<T>();
    public void Dispose() => F.Dispose();

    /// <summary>Waits until the win screen is up (the ending sequence takes a few seconds).</summary>
    public Win WinScreen()
    {
        Seconds(8f);
        return Screen<Win>();
    }

    /// <summary>A player's tap on the button; fails when something covers it or it cannot take input.</summary>
    public void Tap(Component? button)
    {
        Assert.NotNull(button);
        F.Press.Tap(button!);
    }

    /// <summary>A player's tap where the button is, whether or not it can take it.</summary>
    public void TapAnyway(Component? button)
    {
        Assert.NotNull(button);
        // The result of the attempt is dropped, so the caller has to assert that nothing changed.
        F.Press.TryTap(button!);
    }
}

/// <summary>
/// Each test builds its own rig and, unless it is about the intro or the forced swipes, first waits
/// two seconds so that the level is running and unpaused.
/// </summary>
public class GameplaySessionTests
{
    [Fact]
    public void The_first_level_loads_paused_and_starts_after_its_longer_intro()
    {
        using var rig = new GameplayRig();
        Assert.True(rig.State.IsInitialized);
        Assert.Equal(0, rig.State.LevelId);
        Assert.Contains("init 0", rig.Controller.Calls);
        Assert.Contains($"intro {AppStateGameplay.INTRO_ANIM_DURATION} {AppStateGameplay.FIRST_LEVEL_INTRO_DELAY}", rig.Controller.Calls);
        Assert.True(rig.Controller.Paused);
        Assert.Contains(nameof(ActionPhase), rig.Screens);
        // The two waits bracket the start: still paused at 1.4 s, running by 1.55 s.
        rig.Seconds(1.4f);
        Assert.True(rig.Controller.Paused);   // 1.4 s in: still the intro
        rig.Seconds(0.15f);
        Assert.False(rig.Controller.Paused);
        Assert.Contains("request_rewarded", rig.F.Ads.Calls);
        Assert.Contains("start:0:new", rig.F.Hub!.Recorder.Events);
    }

    [Fact]
    public void Swipes_reach_the_controller_and_the_first_level_forces_its_script()
    {
        using var rig = new GameplayRig();
        var forced = rig.F.App.FTUEActions[0];
        Assert.Equal(forced, InputProcessor.Instance!.ForcedSwipes);
        // Any direction other than the first forced one will do: Right when the script starts with
        // Left, otherwise Left.
        var wrong = forced[0] == SwipeDirection.Left ? SwipeDirection.Right : SwipeDirection.Left;
        InputState.Of(rig.F.Runtime).Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, Key(wrong)));
        rig.F.Frames(1);
        foreach (var d in forced)
        {
            // Press and release get a frame each, so a direction that occurs twice in a row still
            // counts as two presses.
            InputState.Of(rig.F.Runtime).Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, Key(d)));
            rig.F.Frames(1);
            InputState.Of(rig.F.Runtime).Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, Key(d)));
            rig.F.Frames(1);
        }
        // Equality covers order and number, so it also shows that the wrong key sent first never
        // reached the controller.
        Assert.Equal(forced, rig.Controller.Swipes);
    }

    private static KeyCode Key(SwipeDirection d) => d switch
    {
        SwipeDirection.Left => KeyCode.LeftArrow,
        SwipeDirection.Right => KeyCode.RightArrow,
        SwipeDirection.Up => KeyCode.UpArrow,
        _ => KeyCode.DownArrow,
    };

    [Fact]
    public void A_win_advances_the_profile_pays_the_milestone_and_next_starts_the_following_level()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        int milestone = G.DataService.ProgressConfig.Progress[0].Count;
        // Exactly the count of the first progress entry, the smallest number that completes it.
        rig.Controller.Stickers = milestone; // this level alone completes the first picture
        rig.Controller.Listener!.OnGameComplete();
        Assert.True(rig.Controller.Paused);
        // The state moves to level 1 as soon as the win is raised, well before the win screen,
        // while the game-over event below still names level 0.
        Assert.Equal(1, rig.State.LevelId);
        Assert.Equal(1, G.ProfileService.CurrentLevel);
        int reward = G.DataService.ProgressConfig.Progress[0].Reward;
        // 50 is the balance of a fresh profile. The reward is added at once, although the win
        // screen later starts its display from 50.
        Assert.Equal(50 + reward, rig.Coins);
        Assert.Contains($"source:win_level:{reward}", rig.F.Hub!.Recorder.Events); // the reward is reported with its amount
        Assert.Contains("over:0:win_level:0:0:0", rig.F.Hub!.Recorder.Events);

        var win = rig.WinScreen();
        Assert.Equal(50, win.DisplayedCoin);          // the balance before the reward
        Assert.Equal(reward, win.CurrencyReward);
        Assert.Contains("inter:win_level", rig.F.Ads.Calls);
        Assert.Contains("ending", rig.Controller.Calls);

        rig.Seconds(6f);                               // the gallery animation ends and Next is enabled
        rig.Tap(win.NextBtn);
        rig.F.Frames(3);
        Assert.Contains("init 1", rig.Controller.Calls);
        Assert.Contains("reset ending", rig.Controller.Calls);
        Assert.DoesNotContain(nameof(Win), rig.Screens);
        Assert.Contains(nameof(ActionPhase), rig.Screens);
        Assert.Contains($"intro {AppStateGameplay.INTRO_ANIM_DURATION} {AppStateGameplay.INTRO_DELAY}", rig.Controller.Calls);
        Assert.Equal(50 + reward, rig.Coins);          // saved with the win, so the reload keeps it
    }

    [Fact]
    public void A_replayed_levels_reward_is_dropped_at_the_next_load()
    {
        using var rig = new GameplayRig(beforeStart: f => { });
        rig.Seconds(2f);
        // Only the profile moves to level 5; the state stays on level 0, so the win below neither
        // advances nor lowers CurrentLevel.
        G.ProfileService.OnSwitchLevel(5);             // the player is further on: level 0 is a replay
        rig.Controller.Stickers = G.DataService.ProgressConfig.Progress[0].Count;
        rig.Controller.Listener!.OnGameComplete();
        Assert.Equal(5, G.ProfileService.CurrentLevel);
        Assert.True(rig.Coins > 50);                   // in memory only
        var win = rig.WinScreen();
        rig.Seconds(6f);
        rig.Tap(win.NextBtn);
        rig.F.Frames(3);
        // The load goes back to the saved balance, and a replay's reward was never saved, so 50
        // remains.
        Assert.Equal(50, rig.Coins);
    }

    /// <summary>
    /// Ids count from zero, so 9 is the tenth level; 8 and 10 check the neighbours on both sides.
    /// </summary>
    [Theory]
    [InlineData(9, true)]    // the level seen as number 10
    [InlineData(8, false)]
    [InlineData(10, false)]
    public void Only_the_tenth_level_asks_for_a_rating_before_the_interstitial(int levelId, bool rating)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        // The id is set without loading a level: the board is still that of level 0, and the win
        // handling sees the new id.
        rig.State.LevelId = levelId;
        // Cleared so that the interstitial found below can only come from this win.
        rig.F.Ads.Calls.Clear();
        rig.Controller.Listener!.OnGameComplete();
        rig.WinScreen();
        Assert.Equal(rating, rig.Order.Contains("review"));
        Assert.Contains("inter:win_level", rig.F.Ads.Calls);
    }

    [Fact]
    public void A_loss_offers_a_revive_paid_with_coins_then_the_lose_screen_whose_restart_counts_a_retry()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.Controller.Listener!.OnLose(LoseReason.NoMoves);
        Assert.True(rig.Controller.Paused);
        rig.Seconds(0.5f);
        Assert.DoesNotContain(nameof(Revive), rig.Screens);  // the reason banner comes first
        rig.Seconds(3f);
        var revive = rig.Screen<Revive>();
        Assert.False(revive.PlayOnBtn!.Enable);              // no rewarded ad available
        Assert.True(revive.PlayOnWithDiamondBtn!.Enable);    // 50 coins are enough
        rig.Tap(revive.PlayOnWithDiamondBtn);
        // The revive costs 50, which empties the starting balance, so the second offer further
        // down cannot be paid with coins.
        Assert.Equal(0, rig.Coins);
        Assert.Contains("sink:revive:50", rig.F.Hub!.Recorder.Events);
        Assert.Contains("revive NoMoves", rig.Controller.Calls);
        Assert.False(rig.State.HasRevivedUsingAdsThisLevel); // coins do not count as an ad revive
        rig.Seconds(1f);
        Assert.DoesNotContain(nameof(Revive), rig.Screens);

        // The same level is lost again after the revive, now with no coins and no ad, which leaves
        // closing the offer as the way on.
        rig.Controller.Listener.OnLose(LoseReason.NoMoves);
        rig.Seconds(4f);
        revive = rig.Screen<Revive>();
        Assert.False(revive.PlayOnWithDiamondBtn!.Enable);   // no coins left
        rig.TapAnyway(revive.PlayOnWithDiamondBtn);          // pressing anyway changes nothing
        // The single entry is the first revive; the tap on the disabled button added none.
        Assert.Single(rig.Controller.Calls, c => c == "revive NoMoves");
        rig.Tap(revive.CloseBtn);
        rig.Seconds(1f);
        var lose = rig.Screen<Lose>();
        Assert.Contains("over:0:out_of_shoot:0:0:0", rig.F.Hub!.Recorder.Events);
        Assert.Contains("inter:lose_level", rig.F.Ads.Calls);
        Assert.False(lose.SkipLevelBtn!.gameObject.activeSelf); // first loss: no skip

        rig.Tap(lose.RestartBtn);
        Assert.Equal(1, rig.State.getRetryCount(0));
        // The abandoned attempt is reported with a last figure of 1, matching the retry just
        // counted; a restart from the settings, which counts none, reports 0.
        Assert.Contains("over:0:quit:0:0:1", rig.F.Hub.Recorder.Events);
        Assert.Contains("start:0:retry", rig.F.Hub.Recorder.Events);
        Assert.DoesNotContain(nameof(Lose), rig.Screens);
        // One load at the start and one for the retry: the revive continued the level without an
        // init.
        Assert.Equal(2, rig.Controller.Calls.Count(c => c == "init 0"));
    }

    [Fact]
    public void After_a_restart_the_lose_screen_offers_skip_when_an_ad_is_ready_and_skip_moves_on()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        // The retry count is written straight into the save data, so this loss is treated as one
        // after a restart without playing the first.
        SaveDataHelper.Set(AppStateGameplay.RetryKey(0), 1);
        // Set before the loss so that the offers find an ad ready when they open.
        rig.F.Ads.RewardedAvailable = true;
        rig.Controller.Listener!.OnLose(LoseReason.NoSpace);
        rig.Seconds(4f);
        rig.Tap(rig.Screen<Revive>().CloseBtn);
        rig.Seconds(1f);
        var lose = rig.Screen<Lose>();
        Assert.True(lose.SkipLevelBtn!.gameObject.activeSelf && lose.SkipLevelBtn.Enable);
        rig.Tap(lose.SkipLevelBtn);
        rig.F.Frames(3);
        Assert.Contains("rewarded:reward_skip", rig.F.Ads.Calls);
        // A skip advances both the state and the profile, as a win does.
        Assert.Equal(1, rig.State.LevelId);
        Assert.Equal(1, G.ProfileService.CurrentLevel);
        Assert.Contains("init 1", rig.Controller.Calls);
    }

    [Fact]
    public void A_revive_by_ad_skips_the_interstitial_of_the_win_once()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.F.Ads.RewardedAvailable = true;
        rig.Controller.Listener!.OnLose(LoseReason.NoTime);
        rig.Seconds(4f);
        rig.Tap(rig.Screen<Revive>().PlayOnBtn);
        Assert.Contains("rewarded:reward_continue_time", rig.F.Ads.Calls);
        Assert.Contains("revive NoTime", rig.Controller.Calls);
        Assert.True(rig.State.HasRevivedUsingAdsThisLevel);
        // Earlier ad calls are removed, so an "inter:" entry found below would belong to the win.
        rig.F.Ads.Calls.Clear();
        rig.Controller.Listener.OnGameComplete();
        var win = rig.WinScreen();
        Assert.DoesNotContain(rig.F.Ads.Calls, c => c.StartsWith("inter:"));
        // The win uses up the flag, so the exemption does not carry over to a later win.
        Assert.False(rig.State.HasRevivedUsingAdsThisLevel);
    }

    [Fact]
    public void A_failed_rewarded_ad_shows_the_no_video_popup_and_keeps_the_revive_open()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.F.Ads.RewardedAvailable = true;
        // The ad is on offer but fails when shown. That differs from an ad the player closes
        // early, which brings no notice.
        rig.F.Ads.RewardedSucceeds = false;
        rig.Controller.Listener!.OnLose(LoseReason.NoMoves);
        rig.Seconds(4f);
        rig.Tap(rig.Screen<Revive>().PlayOnBtn);
        Assert.Contains(nameof(ConfirmUI), rig.Screens);
        Assert.Contains(nameof(Revive), rig.Screens);
        Assert.DoesNotContain(rig.Controller.Calls, c => c.StartsWith("revive"));

        rig.F.Press.Key(KeyCode.Escape);                   // the back key answers the notice as its OK does
        Assert.DoesNotContain(nameof(ConfirmUI), rig.Screens);
        // One press closes only the topmost popup; had it reached the offer as well, the offer
        // would have closed and led to the lose screen.
        Assert.Contains(nameof(Revive), rig.Screens);
    }

    [Fact]
    public void Pause_opens_the_settings_whose_restart_reloads_and_whose_close_resumes()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.Tap(rig.State.ActionPhaseUI!.SettingBtn);
        Assert.True(rig.Controller.Paused);
        var setting = rig.Screen<Setting>();
        Assert.False(setting.SkipLevelBtn!.gameObject.activeSelf);
        rig.Tap(setting.CloseBtn);
        Assert.False(rig.Controller.Paused);
        Assert.DoesNotContain(nameof(Setting), rig.Screens);

        // Keeps the second tap clear of the button's debounce and of the closing popup's fade.
        rig.Seconds(0.5f);
        rig.Tap(rig.State.ActionPhaseUI!.SettingBtn);
        rig.Tap(rig.Screen<Setting>().RestartBtn);
        Assert.Equal(2, rig.Controller.Calls.Count(c => c == "init 0"));
        Assert.Equal(0, rig.State.getRetryCount(0)); // only the lose screen's restart counts
        Assert.Contains("over:0:quit:0:0:0", rig.F.Hub!.Recorder.Events);
    }

    [Fact]
    public void A_combo_is_praised_after_a_delay_unless_the_game_is_paused_by_then()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        var praise = rig.State.ActionPhaseUI!.CongratsText!;
        // A combo of 1 earns no praise, even after two seconds, which is longer than the delay.
        rig.Controller.Listener!.OnCombo(1);
        rig.Seconds(2f);
        Assert.False(praise.IsShowing);
        rig.Controller.Listener.OnCombo(3);
        // The delay is bracketed too: nothing at 1.4 s, praise showing by 1.6 s.
        rig.Seconds(1.4f);
        Assert.False(praise.IsShowing);
        rig.Seconds(0.2f);
        Assert.True(praise.IsShowing);

        // The earlier praise has to be gone, or the last check would see that one instead.
        rig.Seconds(3f);
        rig.Controller.Listener.OnCombo(2);
        // The pause falls inside the delay, so the check for a paused game has to happen when the
        // praise is due, not when the combo is reported.
        rig.Controller.Pause();
        rig.Seconds(2f);
        Assert.False(praise.IsShowing);
    }
}

/// <summary>
/// Drives the cheat screen against the real gameplay state: Cheat builds the screen and connects
/// it, then each test types or presses and checks the level and whether the screen closed.
/// </summary>
public class GameplayCheatTests
{
    private static (CheatUI cheat, List<string> closed) Cheat(GameplayRig rig)
    {
        // The screen is built by hand rather than opened by the game, so UIStart is called here,
        // before the state listens to it. The returned list gains one entry for each time the
        // state asks to close, which lets a test tell one closing from none or two.
        var cheat = CheatUI.Build(null).GetComponent<CheatUI>()!;
        cheat.UIStart();
        var closed = new List<string>();
        rig.State.Listen(cheat, () => closed.Add("closed"));
        return (cheat, closed);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 11)]
    [InlineData(9999, 9998)]   // past the last level file: the loader wraps the id, the id itself is kept
    public void A_typed_level_number_loads_that_level_and_closes_the_screen(int number, int levelId)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        var (cheat, closed) = Cheat(rig);
        // Drops the rig's own "init 0", so that the single init counted below is the one the cheat
        // caused.
        rig.Controller.Calls.Clear();
        // Subtracting '0' turns a character into its digit: 12 is typed as 1 then 2, and loads
        // level id 11.
        foreach (var c in number.ToString()) cheat.TypeDigit(c - '0');
        cheat.Submit();
        rig.Seconds(0.1f);
        Assert.Equal(levelId, rig.State.LevelId);
        // Only the number of loads is checked, not the index, since an id past the last level is
        // wrapped by the loader.
        Assert.Single(rig.Controller.Calls, c => c.StartsWith("init ", StringComparison.Ordinal));
        Assert.Contains(nameof(ActionPhase), rig.Screens);
        Assert.Equal(["closed"], closed);
    }

    [Fact]
    public void Win_round_ends_the_running_level_as_won_and_closes()
    {
        using var rig = new GameplayRig();
        // The intro has to be over, because a win is refused while the controller is paused.
        rig.Seconds(2f);
        var (cheat, closed) = Cheat(rig);
        cheat.WinRound();
        Assert.Contains("force win", rig.Controller.Calls);
        Assert.Equal(["closed"], closed);
        Assert.Equal(1, rig.State.LevelId);   // the win sequence moved on to the next level
        Assert.NotNull(rig.WinScreen());
    }

    [Fact]
    public void Win_round_is_refused_while_the_game_is_paused_and_the_screen_stays_open()
    {
        using var rig = new GameplayRig();
        // still in the first level's intro: the controller is paused
        var (cheat, closed) = Cheat(rig);
        // The refusal leaves everything as it was: no forced win, no closing, the same level, and
        // a message on the screen as the only answer.
        cheat.WinRound();
        Assert.DoesNotContain("force win", rig.Controller.Calls);
        Assert.Empty(closed);
        Assert.Equal(AppStateGameplay.CannotWinMessage, cheat.MessageTxt!.Value);
        Assert.Equal(0, rig.State.LevelId);
    }

    [Fact]
    public void A_level_number_below_one_is_refused_with_its_value()
    {
        using var rig = new GameplayRig();
        // CheatSwitchLevel takes the number a player sees, which starts at 1, so 0 is the nearest
        // value out of range.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rig.State.CheatSwitchLevel(0));
        Assert.Contains("0", e.Message);
    }
}
