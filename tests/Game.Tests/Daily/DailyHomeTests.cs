/*
 * Drives Home's daily button with three sources of the day's level: one the test finishes by hand,
 * a background search with no time to succeed, and a fixed level. The first two read the button's
 * text and whether it takes a tap; the last goes on through the real gameplay session to the win,
 * its coins and Next. Each test puts its source into the app in ConfigureApp and moves time on
 * with f.Seconds.
 */
using AppFlow;
using AppFlow.Daily;
using Dromlet.Level;
using Game.Tests.App;
using Gameplay;
using UIControllers;

namespace Game.Tests.Daily;

/// <summary>Home's daily button as a player presses it, and the day's level played through the real session.</summary>
public class DailyHomeTests
{
    /// <summary>A source whose day the test makes ready.</summary>
    private sealed class PendingDaily : IDailyLevels
    {
        public LevelData? Ready;
        public readonly List<DateOnly> Prepared = new();
        /// <summary>
        /// Status and Level both follow Ready and ignore the day asked for, so they cannot
        /// disagree: null means preparing, and a set level is offered for whichever date is passed.
        /// </summary>
        public DailyStatus Status(DateOnly day) => Ready == null ? DailyStatus.Preparing : DailyStatus.Ready;
        public LevelData? Level(DateOnly day) => Ready;
        public void Prepare(DateOnly day) => Prepared.Add(day);
        public event Action? Changed;
        /// <summary>
        /// Ready is set before Changed is raised, so a handler that asks for Status or Level during
        /// the event already gets the finished level.
        /// </summary>
        public void Finish(LevelData level) { Ready = level; Changed?.Invoke(); }
    }

    private static AppStateHome Home(AppFixture f) => BackKeyTests.Home(f);

    [Fact]
    public void The_button_waits_while_the_level_is_proven_and_then_starts_it_keeping_the_current_level()
    {
        var daily = new PendingDaily();
        var started = new List<(int Level, DailyAttempt Attempt)>();
        using var f = new AppFixture { ConfigureApp = app =>
        {
            app.DailyLevels = daily;
            // A recording state takes the place of gameplay, so the test sees which level and
            // attempt were handed over without playing them.
            app.DailyStateFactory = (level, attempt) => { started.Add((level, attempt)); return new RecordingState("daily", new List<string>()); };
        } };
        var home = Home(f).HomeUI!;
        Assert.Equal(G.ProfileService.Today, daily.Prepared.Last());
        Assert.Equal("Preparing...", home.DailyInfoTxt!.text);
        Assert.False(f.Press.TryTap(home.DailyBtn!));           // Home never waits: the button is simply not ready
        f.Seconds(1f);
        Assert.Empty(started);

        var level = f.App.LevelDatas[20];
        daily.Finish(level);
        Assert.Equal("New every day", home.DailyInfoTxt.text);
        f.Press.Tap(home.DailyBtn!);
        f.Seconds(1.5f);
        var (current, attempt) = Assert.Single(started);
        Assert.Equal(1, current);
        Assert.Equal((G.ProfileService.Today, level), (attempt.Day, attempt.Level));
        Assert.Equal(1, G.ProfileService.CurrentLevel);
    }

    [Fact]
    public void A_day_whose_search_runs_out_says_so_on_Home_and_its_button_stays_off()
    {
        var generator = DailyLevelGenerator.FromAssets(new FolderAssetTexts(Engine.ResourceLoader.DefaultRoot));
        // The zero time limit makes the search run out, and the null given where a shelf could be
        // leaves no kept level to use instead.
        using var f = new AppFixture { ConfigureApp = app => app.DailyLevels = new BackgroundDailyLevels(
            () => new Gameplay.Headless.DailyLevelSource(() => new Gameplay.Headless.DailyLevelSearch(generator), null),
            app.gameObject.Scene!.Runtime, TimeSpan.Zero) };
        var home = Home(f).HomeUI!;
        // Real time and game time both have to pass: the sleep gives the search time to work, and
        // the step lets Home take up its outcome. With 200 turns of 20 ms the sleeps add up to
        // about 4 seconds at most, after which the assert below reports the text still shown.
        for (int i = 0; i < 200 && home.DailyInfoTxt!.text == "Preparing..."; i++) { Thread.Sleep(20); f.Seconds(0.05f); }
        Assert.Equal("No daily level today", home.DailyInfoTxt!.text);
        Assert.False(f.Press.TryTap(home.DailyBtn!));
    }

    [Fact]
    public void A_won_day_pays_once_keeps_the_current_level_and_Next_goes_on_with_the_players_level()
    {
        var dailyLevel = LevelLoader.GetLevelDatas(new FolderAssetTexts(Engine.ResourceLoader.DefaultRoot))[30];
        using var f = new AppFixture(start: false)
        {
            Gameplay = level => new AppStateGameplay { LevelId = level },
            ConfigureApp = app => app.DailyLevels = new FixedDailyLevels(dailyLevel),
        };
        f.Start();
        GameplayScene.Register(f.Runtime);
        f.Seconds(2f);
        // Winning level 0 makes 1 the player's current level. The restart then brings the app up
        // at Home, which the type check below requires before the daily button can be tapped.
        G.ProfileService.OnWinLevel(0);
        f.Restart();
        GameplayScene.Register(f.Runtime);
        f.Seconds(2f);
        var home = Assert.IsType<AppStateHome>(f.App.StateMachine.CurrentState).HomeUI!;
        f.Press.Tap(home.DailyBtn!);
        f.Seconds(4f);
        var state = Assert.IsType<AppStateGameplay>(f.App.StateMachine.CurrentState);
        Assert.NotNull(state.Daily);
        Assert.Equal(AppStateGameplay.DailyHudLabel, state.ActionPhaseUI!.LevelTxt!.Value);
        var controller = Assert.IsType<GameControllerSession>(state.GameController).GetComponent<GameController>()!;
        Assert.Equal(f.App.LevelDatas.Count, controller.Level);  // played after the level files, as none of them

        // Read right before the win, so the later difference must be the daily reward alone; an
        // ordinary level's coins paid on top would fail the check.
        int coins = G.ProfileService.Currency;
        Assert.True(state.CheatWinRound());
        f.Seconds(12f);
        Assert.Equal(coins + Data.DailyWins.REWARD, G.ProfileService.Currency);
        Assert.Equal(1, G.ProfileService.DailyStreakShown);
        Assert.Equal(1, G.ProfileService.CurrentLevel);
        Assert.Equal(1, state.LevelId);
        var win = UIManagerScreens.Find<Win>();
        f.Press.Tap(win.NextBtn!);
        f.Seconds(3f);
        Assert.Null(state.Daily);
        Assert.Equal(1, controller.Level);                        // the player's own level 2
        // The label counts from 1 and the index from 0, so index 1 reads as Level 2. It also has
        // to replace the daily label seen before the win.
        Assert.Equal("Level 2", state.ActionPhaseUI!.LevelTxt!.Value);
    }
}
