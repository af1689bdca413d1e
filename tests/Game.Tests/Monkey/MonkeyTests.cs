/*
 * Plays seeded sessions of random input through the headless game and checks them against the
 * session invariants. Twenty seeds search for breaks, stored replay files repeat known sessions,
 * and one seed is compared with its own rerun and with its written replay. A seed and its event
 * list are all a replay needs, so the game has to be deterministic for these tests to mean
 * anything. The last test works the other way round: it breaks a running game on purpose and
 * expects the matching invariant to notice.
 */
using AppFlow;
using Dromlet.Cli.Monkey;
using Engine;
using Gameplay;
using Orvane.Common.UI;

namespace Game.Tests.Monkey;

/// <summary>The monkey: whole headless sessions of random player input, checked against the session invariants.</summary>
public class MonkeyTests
{
    [Fact]
    public void The_short_monkey_keeps_every_invariant()
    {
        // Failures are collected instead of asserted inside the loop, so one run reports each
        // failing seed together with its replay text.
        var failures = new List<string>();
        int levelsWon = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            var result = MonkeySession.Run(seed, 2000);
            levelsWon += result.LevelsWon;
            if (!result.Passed) failures.Add(result.ReplayText());
        }
        Assert.True(failures.Count == 0, "replay each with `dotnet run --project src/Game.Cli -- monkey --replay FILE`:\n" + string.Join("\n", failures));
        // Guards against an empty success: a monkey stuck on one screen might break no invariant
        // at all. Twenty sessions must win 100 levels together, five on average.
        Assert.True(levelsWon >= 100, $"the sessions go through many levels ({levelsWon} won in all)");
    }

    /// <summary>
    /// Each replay file in the output folder becomes a test case, so adding a file is enough to add
    /// a case. The names are sorted because GetFiles promises no order, and OfType narrows the
    /// nullable names to plain strings.
    /// </summary>
    public static TheoryData<string> Replays => new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Monkey", "Replays"), "*.monkey")
        .Select(Path.GetFileName).OfType<string>().Order());

    /// <summary>Sessions in which the monkey once broke an invariant, kept as they were written when it did.</summary>
    [Theory, MemberData(nameof(Replays))]
    public void A_session_that_once_broke_an_invariant_now_keeps_them_all(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Monkey", "Replays", file);
        // The file name is passed along so that a parse error can say which replay is malformed.
        var (seed, events) = MonkeySession.ReadReplay(File.ReadAllText(path), file);
        var result = MonkeySession.Replay(seed, events);
        Assert.True(result.Passed, $"{file}: {string.Join("; ", result.Breaks)}");
    }

    [Fact]
    public void A_seed_plays_the_same_way_every_time_and_its_replay_file_too()
    {
        var first = MonkeySession.Run(5, 600);
        var again = MonkeySession.Run(5, 600);
        Assert.Equal(first.Events, again.Events);
        Assert.Equal((first.Frames, first.LevelsWon, first.HighestLevel), (again.Frames, again.LevelsWon, again.HighestLevel));

        // The replay text can be written for a session that passed, too. Reading it back must give
        // the same seed and the same events in the same order, or a replay would drift from its
        // session.
        var (seed, events) = MonkeySession.ReadReplay(first.ReplayText());
        Assert.Equal(5, seed);
        Assert.Equal(first.Events, events);
        var replayed = MonkeySession.Replay(seed, events);
        Assert.Equal(first.Frames, replayed.Frames);
        Assert.Equal(first.LevelsWon, replayed.LevelsWon);
    }

    [Theory]
    [InlineData("tap 10 20", "")]
    [InlineData("swipe 1 2", "needs a number as word 4")]
    [InlineData("key Home", "the keys are Left, Right, Up, Down, Escape")]
    [InlineData("jump 3", "'jump' is no monkey event")]
    public void A_replay_line_that_is_no_event_is_refused_naming_the_line(string line, string message)
    {
        var text = "seed 3\nwait 0.5\n" + line + "\n";
        // An empty message marks the valid case. The count is 2 because "wait 0.5" and the tap are
        // events, while the seed line is not.
        if (message == "") { Assert.Equal(2, MonkeySession.ReadReplay(text).events.Count); return; }
        var e = Assert.Throws<FormatException>(() => MonkeySession.ReadReplay(text, "seed-3.monkey"));
        Assert.Contains("seed-3.monkey: line 3", e.Message);
        Assert.Contains(message, e.Message);
    }

    // what goes wrong behind the player's back, and the invariant that must notice it
    public static TheoryData<string, Action<HeadlessGame, GameController>, string> Faults => new()
    {
        { "coins appear with no resource event", (_, _) => G.ProfileService.Currency += 10, SessionInvariants.Coins },
        { "a revive is charged with no revive offer up", (g, _) =>
            {
                // Spends and reports the same 50 coins, so the books balance. What the invariant
                // must notice is the revive charge without an offer.
                G.ProfileService.TrySpendCurrency(50);
                g.App.Analytics.LogBIResource_Sink(Managers.CoinFlows.Revive, Managers.CoinFlows.COIN, "", 50, "0");
            }, SessionInvariants.Coins },
        { "a level gains time with no revive offer", (_, c) => c.MatchData.TotalTime += 60, SessionInvariants.MovesAndTime },
        { "a level gains moves with no revive offer", (_, c) => c.MatchData.MovesUsed -= 20, SessionInvariants.MovesAndTime },
        { "a second settings screen", (_, _) =>
            {
                // The test opens both settings screens itself, on the same layer, so that two
                // exist at once.
                var layer = UIManager.Instance!.UILayers[C.CanvasLayer.Mid];
                Runtime.Current.Templates.Instantiate("UI/" + C.Layer.Setting, layer);
                Runtime.Current.Templates.Instantiate("UI/" + C.Layer.Setting, layer);
            }, SessionInvariants.OneScreenEach },
        { "the HUD shows another level", (g, _) => ((AppStateGameplay)g.App.StateMachine.CurrentState!).ActionPhaseUI!.LevelTxt!.Value = "Level 9",
            SessionInvariants.HudLevel },
        { "an error is logged", (_, _) => Debug.LogError("a listener threw"), SessionInvariants.NoErrors },
        { "nothing takes input", (_, c) => { c.Pause(); EventSystem.current.enabled = false; }, SessionInvariants.NoDeadEnd },
    };

    [Theory, MemberData(nameof(Faults))]
    public void Each_invariant_notices_what_it_guards(string fault, Action<HeadlessGame, GameController> breakIt, string invariant)
    {
        using var game = new HeadlessGame(11);
        // The press and the invariants need each other: the press's frame callback checks the
        // invariants, and their constructor takes the press. The variable therefore starts as
        // null, and frames stepped before it is set go unchecked.
        SessionInvariants? invariants = null;
        var press = new PlayerPress(game.Runtime, HeadlessGame.FrameSeconds, _ => { game.Step(); invariants?.OnFrame(1); });
        invariants = new SessionInvariants(game, press);
        // Steps until gameplay is initialized, but at most 900 times, so a start that stalls fails
        // at the cast below instead of hanging.
        for (int i = 0; i < 900 && game.App.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true }; i++) press.Step(1);
        press.Wait(3f);                                   // the first level's intro is over
        invariants.AfterEvent(0);
        // The healthy game must be free of breaks first; otherwise the break found later could not
        // be blamed on the fault.
        Assert.Empty(invariants.Breaks);
        var state = (AppStateGameplay)game.App.StateMachine.CurrentState!;
        var controller = ((Component)state.GameController!).GetComponent<GameController>()!;

        breakIt(game, controller);
        // A dead end is reported only after DeadEndSeconds without a way on, so that fault waits a
        // second longer. The others must show within 0.1 s.
        press.Wait(invariant == SessionInvariants.NoDeadEnd ? SessionInvariants.DeadEndSeconds + 1f : 0.1f);
        invariants.AfterEvent(1);

        // Single demands that a fault trips its own invariant once, and no other one beside it.
        var seen = Assert.Single(invariants.Breaks);
        Assert.True(seen.Invariant == invariant, $"{fault}: expected {invariant}, saw {seen}");
    }
}
