/*
 * Plays the app from start-up through win, loss and restart by feeding key events to the fixture's
 * runtime and stepping simulated time, then checks the controller, the profile and the visible
 * screens. A gameplay test creates the fixture unstarted, sets its gameplay factory, calls Start
 * and registers the gameplay scene before stepping on to the level. The waits belong to each
 * script, because a swipe sent too early is ignored. The profile service, input processor and
 * service hub are reached through static members, so the hub test destroys the objects it leaves
 * there.
 */
using System.Text.Json;
using AppFlow;
using Engine;
using Gameplay;
using UIControllers;

namespace Game.Tests.App;

/// <summary>The whole start-up into the real game controller and board of the scene "gameplay", headless.</summary>
public class RealSessionTests
{
    /// <summary>
    /// Steps one frame between key down and key up so the two events land in different frames, then
    /// runs 0.6 s so the move can play out before the caller reads the controller or sends another
    /// key.
    /// </summary>
    private static void Key(AppFixture f, KeyCode key)
    {
        InputState.Of(f.Runtime).Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, key));
        f.Frames(1);
        InputState.Of(f.Runtime).Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, key));
        f.Seconds(0.6f);
    }

    [Fact]
    public void A_first_run_plays_the_first_level_with_its_scripted_swipes_wins_and_next_starts_level_two()
    {
        using var f = new AppFixture(start: false);
        f.Gameplay = level => new AppStateGameplay { LevelId = level };
        f.Start();
        GameplayScene.Register(f.Runtime);
        f.Frames(1);
        // Taken after a single frame, while the level is still loading; the null checks further
        // down describe this moment and not the state after the loop.
        var loading = Dump();
        // Stops as soon as the gameplay state is initialized, or after 600 frames; a start-up that
        // never gets there fails on the assertions below instead of hanging.
        for (int i = 0; i < 600 && f.App.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true }; i++) f.Frames(1);
        Key(f, KeyCode.RightArrow);                     // during the intro: swallowed, the script keeps its head
        Assert.Equal(new[] { Dromlet.Miscellaneous.Global.SwipeDirection.Right, Dromlet.Miscellaneous.Global.SwipeDirection.Up },
            Dromlet.Miscellaneous.InputProcessor.Instance!.ForcedSwipes);
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("app_state").ValueKind);
        Assert.Equal(new[] { "LoadingUI" }, Strings(loading.GetProperty("screens")));
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("level").ValueKind);
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("moves_left").ValueKind);
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("remaining_goals").ValueKind);
        // Long enough for the intro to end, which the IsPaused check below confirms; before that a
        // swipe would be swallowed as above.
        f.Seconds(3f);
        var state = Assert.IsType<AppStateGameplay>(f.App.StateMachine.CurrentState);
        var playing = Dump();
        Assert.Equal("AppStateGameplay", playing.GetProperty("app_state").GetString());
        Assert.Equal(new[] { "ActionPhase" }, Strings(playing.GetProperty("screens")));
        // Level ids count from zero, so 0 is the first level and the win below moves CurrentLevel
        // to 1.
        Assert.Equal(0, playing.GetProperty("level").GetInt32());
        Assert.Equal("Running", playing.GetProperty("game_state").GetString());
        Assert.False(string.IsNullOrWhiteSpace(playing.GetProperty("board").GetString()));
        var controller = Assert.IsType<GameControllerSession>(state.GameController).GetComponent<GameController>()!;
        Assert.Equal(0, controller.Level);
        Assert.False(controller.IsPaused);              // the intro is over

        Key(f, KeyCode.LeftArrow);                      // not the scripted swipe: ignored
        Assert.Equal(0, controller.MatchData.MovesUsed);
        Key(f, KeyCode.RightArrow);
        Assert.Equal(1, controller.MatchData.MovesUsed);
        AssertLimitsAndGoals(Dump(), controller);       // what scripted checks read of the level
        // Up is the right next swipe but comes too soon, so MovesUsed stays at 1; after another
        // 1.6 s the same key is accepted and wins the level.
        Key(f, KeyCode.UpArrow);                        // the guidance holds input back until the stars box shows
        Assert.Equal(1, controller.MatchData.MovesUsed);
        f.Seconds(1.6f);
        Key(f, KeyCode.UpArrow);
        f.Seconds(3f);
        Assert.True(controller.IsPaused);               // won: the session paused the controller
        Assert.Equal(1, G.ProfileService.CurrentLevel);
        Assert.True(G.ProfileService.HasCompleteFTUE);

        f.Seconds(6f);
        var win = UIManagerScreens.Find<Win>();
        f.Seconds(6f);
        f.Press.Tap(win.NextBtn!);
        f.Seconds(2f);
        // Read through the controller and state fetched before the win: Next loads level 1 into
        // the same objects and does not build new ones.
        Assert.Equal(1, controller.Level);
        Assert.Equal(1, state.LevelId);
        Assert.DoesNotContain(nameof(Win), f.VisibleScreens);
        Assert.Contains(nameof(ActionPhase), f.VisibleScreens);
        Assert.Equal(1, Dump().GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_level_left_in_the_middle_of_its_guidance_leaves_no_scripted_swipe_or_hand_to_the_next_level()
    {
        using var f = new AppFixture(start: false);
        f.Gameplay = level => new AppStateGameplay { LevelId = level };
        f.Start();
        GameplayScene.Register(f.Runtime);
        for (int i = 0; i < 600 && f.App.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true }; i++) f.Frames(1);
        f.Seconds(3f);
        var state = Assert.IsType<AppStateGameplay>(f.App.StateMachine.CurrentState);
        var controller = Assert.IsType<GameControllerSession>(state.GameController).GetComponent<GameController>()!;
        Key(f, KeyCode.RightArrow);                     // the first scripted swipe; Up is still expected
        Assert.Equal(new[] { Dromlet.Miscellaneous.Global.SwipeDirection.Up }, Dromlet.Miscellaneous.InputProcessor.Instance!.ForcedSwipes);

        // The cheat takes a number counted from one while the controller counts from zero, so 4
        // here gives Level 3 below.
        Assert.True(state.CheatSwitchLevel(4));         // level id 3 has no scripted swipes
        f.Seconds(1.5f);
        Assert.Equal(3, controller.Level);
        // The Up still expected from the first level must be gone, or it would block free play in
        // a level without a script.
        Assert.Empty(Dromlet.Miscellaneous.InputProcessor.Instance!.ForcedSwipes);
        Assert.False(state.Tutorials!.IsFTUEProcessing);
        // A controller without an FTUE object counts as showing no hand.
        Assert.False(controller.FTUE?.IsShowing ?? false);
    }

    /// <summary>The dump's moves and seconds left (null without that limit) and remaining goals match the controller.</summary>
    private static void AssertLimitsAndGoals(JsonElement dump, GameController controller)
    {
        var m = controller.MatchData;
        Assert.True(m.TotalMoves > 0 || m.TotalTime > 0, "the first level is expected to limit its moves or its time");
        var moves = dump.GetProperty("moves_left");
        // A total of 0 means no limit, and the dump must then hold an explicit null, not a zero or
        // a missing key.
        if (m.TotalMoves > 0) Assert.Equal(m.TotalMoves - m.MovesUsed, moves.GetInt32());
        else Assert.Equal(JsonValueKind.Null, moves.ValueKind);
        var time = dump.GetProperty("time_left");
        // The time left is checked as a range with 0.01 s of slack for rounding: with a total of
        // 60 and a duration of 12.5, anything from 0 to 47.51 passes.
        if (m.TotalTime > 0) Assert.InRange(time.GetDouble(), 0, m.TotalTime - m.Duration + 0.01);
        else Assert.Equal(JsonValueKind.Null, time.ValueKind);
        var goals = dump.GetProperty("remaining_goals").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.NotEmpty(goals);
        // Both sides are sorted by key, so only names and counts matter and not the order in which
        // the dump writes them.
        Assert.Equal(controller.GetRemainingGoals().OrderBy(g => g.Key), goals.OrderBy(g => g.Key));
    }

    /// <summary>
    /// AppStateDump.Write emits bare properties, so the object around them is opened and closed
    /// here.
    /// </summary>
    private static JsonElement Dump()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output; this inner block disposes it, and so flushes it, before
        // the stream is read below.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            AppStateDump.Write(w);
            w.WriteEndObject();
        }
        return JsonDocument.Parse(ms.ToArray()).RootElement.Clone();
    }

    private static string?[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()).ToArray();
}

/// <summary>The start-up with the real services hub over the desktop stand-ins.</summary>
public class RealHubStartupTests
{
    [Fact]
    public void The_start_up_waits_for_the_real_hub_and_logs_the_loading_screen()
    {
        using var f = new AppFixture(start: false);
        f.Start();
        var folder = f.Store.Folder;
        // Set before the first frame is stepped, since the start-up asks this factory for its hub
        // while the frames run. The current level is passed as a delegate and read when asked for,
        // not now.
        f.App.ServiceHubFactory = () => new Managers.OrvaneServiceHub(
            Orvane.GameOps.OrvaneApp.Create(Orvane.GameOps.DesktopServices.CreatePlatform(folder, () => G.ProfileService.CurrentLevel)));
        try
        {
            // Waits in real time as well as in frames: without the sleep, 1200 frames could pass
            // before the worker thread answers.
            for (int i = 0; i < 1200 && f.App.StateMachine.CurrentState == null; i++)
            {
                f.Frames(1);
                Thread.Sleep(1); // the simulated ad network answers from a worker thread
            }
            Assert.True(f.App.IsStartupComplete, $"the start-up stopped at step {f.App.StartupStep}");
            Assert.NotNull(f.App.OrvaneApp);
            Assert.True(f.App.OrvaneApp!.IsAnalyticsServiceReady);
            var analytics = Directory.GetFiles(folder, "*.jsonl", SearchOption.AllDirectories).Select(File.ReadAllText);
            Assert.Contains(analytics, text => text.Contains("loading_screen"));

            // The reminders come with the hub: a player coming back finds the pending ones cleared.
            var notifications = Assert.IsType<Notification.NotificationManager>(Notification.NotificationManager.Instance);
            // The manager is a static instance, so this proves it belongs to this fixture's
            // runtime and is not left from another test.
            Assert.Same(f.Runtime, notifications.gameObject.Scene.Runtime);
            var local = Assert.IsType<Notification.DesktopLocalNotification>(notifications.LocalNotification);
            local.SetNotification("small", "large", "Come back!", DateTime.Now.AddDays(1), Notification.CalendarUnit.Daily);
            // Shows that a reminder really is pending, so the empty list after the resume means it
            // was cleared.
            Assert.Single(local.ScheduledNotifications);
            f.Runtime.SetApplicationPaused(true);
            f.Runtime.SetApplicationPaused(false);
            f.Frames(2);
            Assert.Empty(local.ScheduledNotifications);
        }
        finally
        {
            // the hub is one per process: leave none behind for the next test
            if (Orvane.GameOps.OrvaneApp.Instance is { IsDestroyed: false } hub) GameObject.Destroy(hub.gameObject);
            if (Notification.NotificationManager.Instance is { IsDestroyed: false } reminders) GameObject.Destroy(reminders.gameObject);
            // The fixture is declared outside the try, so it is still alive here to step a frame
            // after the Destroy calls.
            f.Frames(1);
        }
    }
}

/// <summary>A level played badly on the real controller: lost by moves, revived with coins, lost again, then the
/// lose screen and its Restart.</summary>
public class RealLoseTests
{
    private static readonly KeyCode[] Badly = [KeyCode.UpArrow, KeyCode.DownArrow];

    private static void Key(AppFixture f, KeyCode key)
    {
        InputState.Of(f.Runtime).Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, key));
        f.Frames(1);
        InputState.Of(f.Runtime).Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, key));
        f.Seconds(0.5f);
    }

    /// <summary>Swipes up and down until the revive offer shows (or gives up after many swipes).</summary>
    private static Revive PlayUntilRevive(AppFixture f, GameController controller)
    {
        // Each pass either finds the offer, waits half a second while the controller is paused, or
        // swipes: Up on even passes, Down on odd ones. A paused pass also uses up a number, so
        // with a pause at 5 the swipes at 4 and 6 are both Up.
        for (int i = 0; i < 200; i++)
        {
            if (f.VisibleScreens.Contains(nameof(Revive))) break;
            if (controller.IsPaused) { f.Seconds(0.5f); continue; }
            Key(f, Badly[i % 2]);
        }
        f.Seconds(1f);
        Assert.True(f.VisibleScreens.Contains(nameof(Revive)), $"no revive offer; screens: {string.Join(", ", f.VisibleScreens)}");
        return UIManagerScreens.Find<Revive>();
    }

    [Fact]
    public void A_loss_by_moves_offers_a_revive_for_coins_then_the_lose_screen_and_restart()
    {
        using var f = new AppFixture(start: false);
        // Ignores the level asked for and opens id 1, the second level, whatever the profile says.
        f.Gameplay = _ => new AppStateGameplay { LevelId = 1 };
        // a seed for which swiping up and down loses the level (other seeds win it by chance)
        Dromlet.Miscellaneous.Utils.SetSeed(1);
        f.Start();
        GameplayScene.Register(f.Runtime);
        f.Seconds(3f);
        var state = Assert.IsType<AppStateGameplay>(f.App.StateMachine.CurrentState);
        var controller = Assert.IsType<GameControllerSession>(state.GameController).GetComponent<GameController>()!;
        Assert.True(controller.MatchData.TotalMoves > 0, "level 2 is expected to limit its moves");

        var revive = PlayUntilRevive(f, controller);
        // The offer came because the moves ran out, not for lack of time or space.
        Assert.Equal(controller.MatchData.TotalMoves, controller.MatchData.MovesUsed);
        Assert.True(revive.PlayOnWithDiamondBtn!.Enable);
        f.Press.Tap(revive.PlayOnWithDiamondBtn);
        // The first revive takes the whole balance, which is what disables the same button at the
        // second loss.
        Assert.Equal(0, G.ProfileService.Currency);
        f.Seconds(1f);
        Assert.DoesNotContain(nameof(Revive), f.VisibleScreens);
        Assert.False(controller.IsPaused);
        Assert.True(controller.MatchData.TotalMoves - controller.MatchData.MovesUsed > 0, "the revive gave moves back");

        revive = PlayUntilRevive(f, controller);
        Assert.False(revive.PlayOnWithDiamondBtn!.Enable);  // no coins left
        f.Press.Tap(revive.CloseBtn!);
        f.Seconds(1f);
        var lose = UIManagerScreens.Find<Lose>();
        Assert.False(lose.SkipLevelBtn!.gameObject.activeSelf);
        // The recorded event carries the level id and the lose reason; out_of_shoot is the context
        // used for running out of moves.
        Assert.Contains("over:1:out_of_shoot", string.Join(" ", f.Hub!.Recorder.Events));

        f.Seconds(0.5f);
        f.Press.Tap(lose.RestartBtn!);
        f.Seconds(2f);
        // Restart counts one retry for level id 1 and resets the moves on the same controller; the
        // revive earlier did not count as a retry.
        Assert.Equal(1, state.getRetryCount(1));
        Assert.Equal(0, controller.MatchData.MovesUsed);
        Assert.Equal(new[] { nameof(ActionPhase) }, f.VisibleScreens);
        Assert.Equal(0, G.ProfileService.Currency);          // the coins spent on the revive stay spent
    }
}
