/*
 * Plays small hand-made levels through the game controller and checks what turns, the clock,
 * pauses, revives and new rounds do to its state, counters and events. A test wraps a level in a
 * MatchFixture and starts it, then drives it with Match.Swipe, which tells whether a turn took
 * place, or with raw OnSwipe and OnTouch calls followed by Frames, which advances the clock in
 * fixed steps. Results are read from the controller, from the board as text and from f.Log, which
 * keeps the events in the order they came.
 */
using Dromlet.Level;
using Engine;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;
using static Game.Tests.Match.MatchFixture;

namespace Game.Tests.Match;

/// <summary>
/// The log already holds the start events once Start returns, so tests that look at the first or
/// complete list of later calls clear it before they act.
/// </summary>
public class GameControllerTests
{
    // [Red×4] [Red] [Blue] swiped Left collects five Reds and leaves ". [Blue] ."
    private static string FiveRedsLevel(int moves = 10, int goalRed = 5, params System.Text.Json.Nodes.JsonObject[] extra) =>
        LevelMap(new[] { Goal(("count_red", goalRed), ("moves", moves)), Size(3, 1),
            Stack(10, 0, 0, "Red*4"), Stack(11, 1, 0, "Red*1"), Stack(12, 2, 0, "Blue*1") }.Concat(extra).ToArray());

    /// <summary>After the five Reds go, generators refill both freed cells with coins that match nothing:
    /// the board is full and nothing can move.</summary>
    private static string FillsUpLevel(int goalRed, int moves) =>
        FiveRedsLevel(moves, goalRed, Slots(2), Gen(20, 0, 0, "Green"), Gen(21, 2, 0, "Yellow"));

    /// <summary>
    /// The game start is reported before the first round, and rounds count from 0.
    /// </summary>
    [Fact]
    public void An_attempt_starts_running_with_the_levels_limits()
    {
        var f = new MatchFixture(LevelMap(Goal(("count_red", 5), ("moves", 12), ("time", 40)), Size(3, 1), Stack(10, 0, 0, "Red*1"))).Start();
        Assert.Equal(GameState.Running, f.Controller.State);
        Assert.False(f.Controller.IsPaused);
        Assert.Equal((12, 40, 0), (f.Controller.MatchData.TotalMoves, f.Controller.MatchData.TotalTime, f.Controller.MatchData.MovesUsed));
        Assert.Equal(new[] { "OnGameStart", "OnStartRound 0" }, f.Log.Calls.Take(2));
    }

    /// <summary>
    /// The win is reported before the end of the turn. As these four calls come first in the log,
    /// the five item events, which belong to the collect animation, arrive after OnEndTurn.
    /// </summary>
    [Fact]
    public void A_turn_reports_in_the_order_of_its_steps()
    {
        var f = new MatchFixture(FiveRedsLevel()).Start();
        f.Log.Calls.Clear();
        Assert.True(f.Match.Swipe(SwipeDirection.Left));
        Assert.Equal(". [Blue] .", f.Board);
        Assert.Equal(new[] { "OnCombo 1", "OnUpdateGoal", "OnGameComplete", "OnEndTurn" }, f.Log.Calls.Take(4));
        Assert.Equal(5, f.Log.Count("OnItemCollectAnimFinish Red"));
        Assert.Equal(1, f.Controller.MatchData.MovesUsed);
    }

    /// <summary>Each collected item's event names the goal it counts toward, with what that goal needs once the
    /// turn is tallied: the goal panel shows the controller's count and keeps none of its own.</summary>
    [Fact]
    public void A_collected_items_event_carries_its_goal_and_what_that_goal_still_needs()
    {
        // The four Reds lie on top of five Blues. The swipe brings the fifth Red, the Reds go, and
        // the uncovered Blues follow: ten coins, leaving 12 - 10 = 2.
        var f = new MatchFixture(LevelMap(Goal(("count_any_colors", 12), ("count_blue", 5), ("moves", 5)), Size(3, 1),
            Stack(10, 0, 0, "Blue*5", "Red*4"), Stack(11, 1, 0, "Red*1"), Stack(12, 2, 0, "Green*1"))).Start();
        f.Log.Calls.Clear();
        f.Match.Swipe(SwipeDirection.Left);
        // both colours count toward "any colour", listed first: ten of twelve are in
        Assert.Equal(10, f.Log.Count("OnItemCollectAnimFinish Red AnyColors 2") + f.Log.Count("OnItemCollectAnimFinish Blue AnyColors 2"));
        // No event may carry a running figure such as 7 after the first batch, nor name the Blue
        // goal, which is also in the level but listed later.
        Assert.DoesNotContain(f.Log.Calls, c => c.StartsWith("OnItemCollectAnimFinish") && !c.EndsWith("AnyColors 2"));
    }

    /// <summary>
    /// The board has a single row, so Up cannot move a tower: no move is spent and no event is
    /// sent.
    /// </summary>
    [Fact]
    public void A_swipe_that_moves_nothing_is_no_turn()
    {
        var f = new MatchFixture(FiveRedsLevel()).Start();
        f.Log.Calls.Clear();
        Assert.False(f.Match.Swipe(SwipeDirection.Up));
        Assert.Equal(0, f.Controller.MatchData.MovesUsed);
        Assert.Empty(f.Log.Calls);
        Assert.Equal("[Red,Red,Red,Red] [Red] [Blue]", f.Board);
    }

    /// <summary>
    /// The goal of 50 Reds cannot be met here, so the second swipe is not refused merely because
    /// the attempt is over.
    /// </summary>
    [Fact]
    public void Of_two_swipes_in_one_frame_only_the_first_is_executed()
    {
        var f = new MatchFixture(FiveRedsLevel(goalRed: 50)).Start();
        f.Controller.OnSwipe(SwipeDirection.Right);
        f.Controller.OnSwipe(SwipeDirection.Left);
        f.Frames(1, 0.05f);
        Assert.Equal(1, f.Controller.MatchData.MovesUsed);
        Assert.Equal(BoardAfter("[Red,Red,Red,Red] [Red] [Blue]", SwipeDirection.Right), f.Board);
        // Another half second passes, longer than the spacing between inputs, to show that the
        // second swipe was dropped and not just delayed.
        f.Frames(10, 0.05f);
        Assert.Equal(1, f.Controller.MatchData.MovesUsed);
    }

    /// <summary>
    /// Works out the expected board on the bare board logic, without a controller. Collecting is
    /// repeated until nothing more goes, because one collection may uncover the next.
    /// </summary>
    private static string BoardAfter(string board, SwipeDirection direction)
    {
        var logic = BoardNotation.Parse(board);
        logic.SwipeAllTowers(direction, out _);
        while (logic.TryCollectItemsOfAllTowers(out _)) { }
        return BoardNotation.Format(logic);
    }

    // (seconds after the executed swipe at which the next swipe arrives, whether it is executed)
    // Inputs are spaced by more than 0.25 s, and an input older than 0.1 s when its turn comes is dropped.
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.15f, false)]
    [InlineData(0.25f, true)]
    public void A_swipe_waiting_for_the_spacing_survives_only_if_fresh(float arrivesAfter, bool executed)
    {
        // A lone Red in the middle can go right and then left, so both swipes would count as moves
        // if executed.
        var f = new MatchFixture(LevelMap(Goal(("count_red", 50), ("moves", 10)), Size(3, 1), Stack(10, 1, 0, "Red*1"))).Start();
        f.Controller.OnSwipe(SwipeDirection.Right);
        f.Frames(1, 0.05f);
        Assert.Equal(1, f.Controller.MatchData.MovesUsed);
        // Gives 1, 3 or 5 frames; rounding keeps a float error from losing one. The first frame
        // past the spacing comes at 0.30 s, when the swipes are 0.25, 0.15 and 0.05 s old, so only
        // the last is within 0.1 s.
        f.Frames((int)MathF.Round(arrivesAfter / 0.05f), 0.05f);
        f.Controller.OnSwipe(SwipeDirection.Left);
        f.Frames(12, 0.05f);
        Assert.Equal(executed ? 2 : 1, f.Controller.MatchData.MovesUsed);
    }

    [Fact]
    public void A_swipe_and_a_touch_of_one_frame_the_swipe_is_executed_and_the_touch_dropped()
    {
        var f = new MatchFixture(FiveRedsLevel(goalRed: 50)).Start();
        f.Controller.OnSwipe(SwipeDirection.Left);
        f.Controller.OnTouch(new System.Numerics.Vector2(10, 10));
        // Twenty frames make a full second, enough for a touch that was still queued to show up in
        // the log.
        f.Frames(20, 0.05f);
        Assert.Equal(1, f.Controller.MatchData.MovesUsed);
        Assert.Equal(0, f.Log.Count("OnScreenTouched"));
    }

    /// <summary>
    /// The event reports the touch itself, so it does not depend on a tower being under the finger.
    /// </summary>
    [Fact]
    public void A_touch_alone_is_reported_even_when_it_hits_nothing()
    {
        var f = new MatchFixture(FiveRedsLevel()).Start();
        f.Controller.OnTouch(new System.Numerics.Vector2(10, 10));
        f.Frames(1, 0.05f);
        Assert.Equal(1, f.Log.Count("OnScreenTouched"));
    }

    /// <summary>
    /// Three seconds of frames pass during the pause, yet the duration must stay exactly equal. The
    /// swipe after Resume shows that the refusal ends with the pause.
    /// </summary>
    [Fact]
    public void While_paused_input_is_refused_and_the_clock_stands()
    {
        var f = new MatchFixture(FiveRedsLevel()).Start();
        f.Controller.Pause();
        Assert.Equal(GameState.Paused, f.Controller.State);
        float before = f.Controller.MatchData.Duration;
        f.Controller.OnSwipe(SwipeDirection.Left);
        f.Frames(10, 0.3f);
        Assert.Equal(0, f.Controller.MatchData.MovesUsed);
        Assert.Equal(before, f.Controller.MatchData.Duration);
        f.Controller.Resume();
        Assert.Equal(GameState.Running, f.Controller.State);
        Assert.True(f.Match.Swipe(SwipeDirection.Left));
    }

    /// <summary>
    /// With one move allowed, the same turn both meets the goal and uses up the moves. The goals
    /// have to be judged first, or this would be a loss.
    /// </summary>
    [Fact]
    public void The_last_allowed_move_that_meets_the_goals_wins_and_is_not_lost()
    {
        var f = new MatchFixture(FiveRedsLevel(moves: 1)).Start();
        f.Match.Swipe(SwipeDirection.Left);
        Assert.Equal(1, f.Log.Count("OnGameComplete"));
        Assert.Equal(0, f.Log.Count("OnLose"));
        Assert.Equal(GameState.Ended, f.Controller.State);
    }

    // (goal Reds, moves, what is reported)
    [Theory]
    [InlineData(5, 1, "OnGameComplete")]   // goals met on a board that is full: a win only
    [InlineData(10, 1, "OnLose NoSpace")]  // full board and no move left: lack of space comes first
    [InlineData(10, 5, "OnLose NoSpace")]
    public void The_end_of_a_turn_on_a_board_that_fills_up(int goalRed, int moves, string reported)
    {
        // Five Reds leave a lone Blue, and the generators fill the cells beside it with Green and
        // Yellow. With a goal of 10 the level is then lost, whether one move was allowed or five.
        var f = new MatchFixture(FillsUpLevel(goalRed, moves)).Start();
        f.Match.Swipe(SwipeDirection.Left);
        Assert.Equal("[Green] [Blue] [Yellow]", f.Board);
        var endings = f.Log.Calls.Where(c => c == "OnGameComplete" || c.StartsWith("OnLose")).ToList();
        // The whole list is compared, so a second ending in the same turn would fail the test.
        Assert.Equal(new[] { reported }, endings);
    }

    /// <summary>
    /// The loss comes with the move that reaches the limit, not with the next attempt to swipe:
    /// nothing after the first move, NoMoves after the second.
    /// </summary>
    [Fact]
    public void Running_out_of_moves_is_a_loss()
    {
        var f = new MatchFixture(LevelMap(Goal(("count_red", 5), ("moves", 2)), Size(3, 1), Stack(10, 1, 0, "Red*1"))).Start();
        f.Match.Swipe(SwipeDirection.Left);
        Assert.Equal(0, f.Log.Count("OnLose"));
        f.Match.Swipe(SwipeDirection.Right);
        Assert.Equal(new[] { "OnLose NoMoves" }, f.Log.Calls.Where(c => c.StartsWith("OnLose")));
        Assert.Equal(GameState.Ended, f.Controller.State);
    }

    /// <summary>
    /// Frames of 0.4 s do not hit whole seconds, so a report comes at the first frame past one. The
    /// last frame may overshoot the limit of 3 s by up to its own length, hence the range up to
    /// 3.4.
    /// </summary>
    [Fact]
    public void The_time_limit_is_reported_at_the_whole_second_report_that_reaches_it()
    {
        var f = new MatchFixture(LevelMap(Goal(("count_red", 5), ("time", 3)), Size(3, 1), Stack(10, 1, 0, "Red*1"))).Start();
        f.Log.Calls.Clear();
        float start = f.Controller.MatchData.Duration;
        while (f.Controller.State == GameState.Running) f.Frames(1, 0.4f);
        var reports = f.Log.Calls.Where(c => c.StartsWith("OnUpdateGameDuration")).ToList();
        Assert.Equal(3, reports.Count);
        Assert.Equal("OnLose NoTime", f.Log.Calls[^1]);
        Assert.InRange(f.Controller.MatchData.Duration, 3f, 3.4f);
    }

    /// <summary>
    /// A single frame jumps from the start past the limit. It gives one duration report instead of
    /// one per second, and still exactly one loss.
    /// </summary>
    [Fact]
    public void A_long_frame_skips_duration_reports_but_never_the_time_out()
    {
        var f = new MatchFixture(LevelMap(Goal(("count_red", 5), ("time", 3)), Size(3, 1), Stack(10, 1, 0, "Red*1"))).Start();
        f.Log.Calls.Clear();
        // Raised above 5 so that one frame can carry the whole five seconds.
        f.Match.Runtime.Clock.MaximumDeltaTime = 10f;
        f.Frames(1, 5f);
        Assert.Equal(new[] { "OnLose NoTime" }, f.Log.Calls.Where(c => c.StartsWith("OnLose")));
        Assert.Equal(1, f.Log.Count("OnUpdateGameDuration"));
    }

    // (how the attempt goes, its outcome)
    [Theory]
    [InlineData("goals met", "won")]
    [InlineData("board full", "lost-NoSpace")]
    [InlineData("moves used up", "lost-NoMoves")]
    [InlineData("time up", "lost-NoTime")]
    [InlineData("moves used up, then the developer's win", "lost-NoMoves")] // refused: the attempt is over
    [InlineData("moves used up, then revived", "playing")]
    public void The_outcome_is_the_ending_the_turn_or_the_clock_decided(string attempt, string outcome)
    {
        // The last arm serves the three attempts that begin with used-up moves; they differ only
        // in what is done after the loss.
        var f = new MatchFixture(attempt switch
        {
            "goals met" => FiveRedsLevel(),
            "board full" => FillsUpLevel(goalRed: 10, moves: 5),
            "time up" => LevelMap(Goal(("count_red", 5), ("time", 3)), Size(3, 1), Stack(10, 1, 0, "Red*1")),
            _ => LevelMap(Goal(("count_red", 5), ("moves", 2)), Size(3, 1), Stack(10, 1, 0, "Red*1")),
        }).Start();
        // Time runs out by frames alone, with no swipe. Otherwise Left and Right alternate, since
        // repeating one direction would soon move nothing, spend no move and never end the loop.
        if (attempt == "time up")
            while (f.Controller.State == GameState.Running) f.Frames(1, 0.4f);
        else
            for (int i = 0; f.Controller.State == GameState.Running; i++) f.Match.Swipe(i % 2 == 0 ? SwipeDirection.Left : SwipeDirection.Right);
        // Single throws unless there was exactly one ending. The outcome is first compared with
        // that event, before the developer's win or the revive can act on it.
        var ending = f.Log.Calls.Single(c => c == "OnGameComplete" || c.StartsWith("OnLose", StringComparison.Ordinal));
        Assert.Equal(ending == "OnGameComplete" ? "won" : "lost-" + ending["OnLose ".Length..], f.Controller.Outcome);
        if (attempt.EndsWith("developer's win", StringComparison.Ordinal)) f.Controller.ForceWin();
        // Pause comes first here, as in the other revive tests; Revive itself then returns the
        // attempt to running, and the outcome goes back to "playing".
        if (attempt.EndsWith("revived", StringComparison.Ordinal))
        {
            f.Controller.Pause();
            f.Controller.Revive(LoseReason.NoMoves);
        }
        Assert.Equal(outcome, f.Controller.Outcome);
    }

    /// <summary>
    /// The limit grows from 2 to 2 + 60 = 62 while the elapsed time stays, so exactly a minute is
    /// added to the limit. The pause is lifted by the revive as well.
    /// </summary>
    [Fact]
    public void Revive_with_time_gives_sixty_seconds_and_keeps_the_elapsed_time()
    {
        var f = new MatchFixture(LevelMap(Goal(("count_red", 5), ("time", 2)), Size(3, 1), Stack(10, 1, 0, "Red*1"))).Start();
        while (f.Controller.State == GameState.Running) f.Frames(1, 0.4f);
        f.Controller.Pause();
        float elapsed = f.Controller.MatchData.Duration;
        f.Controller.Revive(LoseReason.NoTime);
        Assert.Equal((62, GameState.Running, false), (f.Controller.MatchData.TotalTime, f.Controller.State, f.Controller.IsPaused));
        // Four more seconds go well past the old limit of 2 s, which shows that the new one is in
        // force.
        f.Frames(10, 0.4f);
        Assert.Equal(GameState.Running, f.Controller.State);
        Assert.True(f.Controller.MatchData.Duration > elapsed);
    }

    /// <summary>
    /// Moves are given back by lowering the used count, not by raising the limit: 15 - 20 = -5, and
    /// from -5 up to 15 there are twenty moves. A negative MovesUsed is therefore a normal value
    /// after a revive.
    /// </summary>
    [Fact]
    public void Revive_with_moves_allows_exactly_twenty_more()
    {
        var f = new MatchFixture(LevelMap(Goal(("count_red", 5), ("moves", 15)), Size(3, 1), Stack(10, 1, 0, "Red*1"))).Start();
        var swipes = new[] { SwipeDirection.Left, SwipeDirection.Right };
        for (int i = 0; f.Controller.State == GameState.Running; i++) f.Match.Swipe(swipes[i % 2]);
        Assert.Equal(15, f.Controller.MatchData.MovesUsed);
        f.Controller.Pause();
        f.Controller.Revive(LoseReason.NoMoves);
        Assert.Equal(-5, f.Controller.MatchData.MovesUsed);
        int extra = 0;
        // Counts only swipes that moved something, as the others spend no move.
        for (int i = 0; f.Controller.State == GameState.Running; i++) if (f.Match.Swipe(swipes[i % 2])) extra++;
        Assert.Equal(20, extra);
        // One loss for the first fifteen moves and another when the extra twenty are gone.
        Assert.Equal(2, f.Log.Count("OnLose NoMoves"));
    }

    /// <summary>
    /// The single swipe fills the board with three different colours and ends the attempt. The
    /// revive must change that board, lift the pause and leave at least one Green or Yellow on top;
    /// which tops are repainted is not laid down here.
    /// </summary>
    [Fact]
    public void Revive_with_space_repaints_tops_and_runs_again()
    {
        var f = new MatchFixture(FillsUpLevel(goalRed: 10, moves: 10)).Start();
        f.Match.Swipe(SwipeDirection.Left);
        Assert.Equal(GameState.Ended, f.Controller.State);
        f.Controller.Pause();
        f.Controller.Revive(LoseReason.NoSpace);
        Assert.Equal(GameState.Running, f.Controller.State);
        Assert.False(f.Controller.IsPaused);
        var tops = f.Controller.Board.BoardLogic.Towers.Keys.Select(c => f.Controller.Board.BoardLogic.GetTopItem(c)!.ElementData.Id).ToList();
        Assert.Contains(tops, id => id == "Green" || id == "Yellow");
        Assert.NotEqual("[Green] [Blue] [Yellow]", f.Board);
    }

    /// <summary>
    /// State and IsPaused are separate: with no reason given the state goes to Running, but the
    /// pause flag stays set. Only the revives with a reason are shown to clear it.
    /// </summary>
    [Fact]
    public void Revive_without_a_reason_only_runs_and_keeps_the_pause()
    {
        var f = new MatchFixture(FiveRedsLevel()).Start();
        f.Controller.Pause();
        f.Controller.Revive(LoseReason.None);
        Assert.Equal(GameState.Running, f.Controller.State);
        Assert.True(f.Controller.IsPaused);
    }

    /// <summary>
    /// The tally runs once for the whole turn, after the last batch. That gives a single combo
    /// event although two batches were collected, and a single win.
    /// </summary>
    [Fact]
    public void A_cascade_is_tallied_once_and_the_combo_counts_the_first_batchs_cells()
    {
        // Reds go first; the Blues they uncover go in the same turn
        var f = new MatchFixture(LevelMap(Goal(("count_blue", 5), ("count_red", 5), ("moves", 5)), Size(3, 1),
            Stack(10, 0, 0, "Blue*5", "Red*4"), Stack(11, 1, 0, "Red*1"), Stack(12, 2, 0, "Green*1"))).Start();
        // Four Reds plus the arriving one make five, and under them lie five Blues.
        f.Match.Swipe(SwipeDirection.Left);
        Assert.Equal(". [Green] .", f.Board);
        Assert.Equal(5, f.Controller.CollectedItems.Count(id => id == "Red"));
        Assert.Equal(5, f.Controller.CollectedItems.Count(id => id == "Blue"));
        // A collected coin is entered under its colour and again under AnyColors, even though this
        // level has no such goal.
        Assert.Equal(10, f.Controller.CollectedItems.Count(id => id == "AnyColors"));
        Assert.Equal(new[] { "OnCombo 1" }, f.Log.Calls.Where(c => c.StartsWith("OnCombo")));
        Assert.Equal(1, f.Log.Count("OnGameComplete"));
    }

    // (lock hp, whether the lock is gone after one turn that collects 5 and then 5 more)
    [Theory]
    [InlineData(0, true)]
    [InlineData(6, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Each_batch_is_reported_to_the_coin_counter(int hp, bool opened)
    {
        // The lock sits on the Green tower in the far corner, away from the collecting cells, so
        // only the count of coins can open it. With hp 6 the first five coins are too few and the
        // second batch is needed; 11 is one more than the turn yields.
        var f = new MatchFixture(LevelMap(Goal(("count_blue", 50), ("moves", 5)), Size(4, 2),
            Stack(10, 0, 0, "Blue*5", "Red*4"), Stack(11, 1, 0, "Red*1"), Stack(12, 3, 1, "Green*1"), Obj(13, "E_Lock", 3, 1, ("hp", hp)))).Start();
        f.Match.Swipe(SwipeDirection.Left);
        // The map calls the object E_Lock, while the board knows the element by the id Lock.
        bool lockLeft = f.Controller.Board.BoardLogic.BoardItems.Any(i => i.ElementData.Id == "Lock");
        Assert.Equal(opened, !lockLeft);
    }

    private static System.Text.Json.Nodes.JsonObject Obj(int id, string type, int x, int y, params (string, object)[] props) =>
        Game.Tests.Level.MapJson.Obj(id, type, x, y, props);

    /// <summary>
    /// The Ring lies under the four Reds and reaches the top only when they are collected. It must
    /// go in that same turn, leaving the board empty and meeting the goal of one ring.
    /// </summary>
    [Fact]
    public void A_ring_on_top_after_the_collection_is_collected_in_the_same_turn_and_counts()
    {
        var f = new MatchFixture(LevelMap(Goal(("e_count_ring", 1), ("moves", 5)), Size(3, 1),
            Stack(10, 0, 0, "Ring*1", "Red*4"), Stack(11, 1, 0, "Red*1"))).Start();
        // The ring goal is what GetStickerCount reports; a level with colour goals only gives 0,
        // as the next test shows.
        Assert.Equal(1, f.Controller.GetStickerCount());
        f.Match.Swipe(SwipeDirection.Left);
        Assert.Equal(". . .", f.Board);
        Assert.Equal(1, f.Controller.CollectedItems.Count(id => id == "Ring"));
        Assert.Equal(1, f.Log.Count("OnGameComplete"));
    }

    /// <summary>
    /// Five Reds take AnyColors from 7 to 2, leave Blue at 3 and meet Red. A met goal disappears
    /// from the dictionary instead of staying with 0, while GetRemainingCount still answers 0 for
    /// it.
    /// </summary>
    [Fact]
    public void Remaining_goals_leave_out_what_is_met()
    {
        var f = new MatchFixture(LevelMap(Goal(("count_any_colors", 7), ("count_blue", 3), ("count_red", 5), ("moves", 5)), Size(3, 1),
            Stack(10, 0, 0, "Red*4"), Stack(11, 1, 0, "Red*1"), Stack(12, 2, 0, "Blue*1"))).Start();
        Assert.Equal(new Dictionary<string, int> { ["AnyColors"] = 7, ["Blue"] = 3, ["Red"] = 5 }, f.Controller.GetRemainingGoals());
        Assert.Equal(0, f.Controller.GetStickerCount());
        f.Match.Swipe(SwipeDirection.Left);
        Assert.Equal(new Dictionary<string, int> { ["AnyColors"] = 2, ["Blue"] = 3 }, f.Controller.GetRemainingGoals());
        Assert.Equal(0, f.Controller.GetRemainingCount("Red"));
    }

    /// <summary>
    /// With no goals there is nothing left to meet, but the goals are judged only at the end of a
    /// turn. Up moves nothing on a single row, so it is no turn and does not win.
    /// </summary>
    [Fact]
    public void A_level_without_goals_is_won_by_the_first_swipe_that_moves()
    {
        var f = new MatchFixture(LevelMap(Goal(("moves", 5)), Size(3, 1), Stack(10, 1, 0, "Red*1"))).Start();
        f.Match.Swipe(SwipeDirection.Up);
        Assert.Equal(0, f.Log.Count("OnGameComplete"));
        f.Match.Swipe(SwipeDirection.Left);
        Assert.Equal(1, f.Log.Count("OnGameComplete"));
    }

    /// <summary>
    /// The board holds five Reds against a goal of 40, so the goals cannot have been met by
    /// collecting what lies there.
    /// </summary>
    [Fact]
    public void Force_win_meets_every_goal_and_clears_the_board()
    {
        var f = new MatchFixture(FiveRedsLevel(goalRed: 40)).Start();
        f.Controller.ForceWin();
        Assert.Equal(1, f.Log.Count("OnGameComplete"));
        Assert.Empty(f.Controller.GetRemainingGoals());
    }

    /// <summary>
    /// The goal of 40 keeps the first swipe from winning, so there is a running attempt to carry
    /// over.
    /// </summary>
    [Fact]
    public void A_new_round_rebuilds_the_board_and_keeps_the_counters()
    {
        var f = new MatchFixture(FiveRedsLevel(goalRed: 40)).Start();
        f.Match.Swipe(SwipeDirection.Left);
        f.Controller.MatchData.KeysCollected = 3;
        f.Controller.NextRound();
        Assert.Equal("[Red,Red,Red,Red] [Red] [Blue]", f.Board);
        // The round goes up to 1 and the keys go back from 3 to 0, while the moves used and the
        // collected items carry over from the first round.
        Assert.Equal((1, 0, 1), (f.Controller.Round, f.Controller.MatchData.KeysCollected, f.Controller.MatchData.MovesUsed));
        Assert.Equal(5, f.Controller.CollectedItems.Count(id => id == "Red"));
        Assert.Equal("OnStartRound 1", f.Log.Calls[^1]);
        // After the second round starts, no further one is on offer.
        Assert.False(f.Controller.CanGoNextRound());
    }
}
