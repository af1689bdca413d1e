/*
 * Checks the level HUD and its goal counters by building a real ActionPhase on a fresh Runtime,
 * feeding it level data and reading back texts, flags and active objects. The helpers MakeHud and
 * Make give each test its own runtime and hud, so nothing carries over between tests. A value read
 * straight after a call is that call's immediate effect, while one read after Advance includes the
 * animation that the call started. HudTests covers moves, time, warnings, keys and stages;
 * GoalPanelTests covers the counters reached through hud.GoalUI.
 */
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;
using UI;
using UIControllers;

namespace Game.Tests.UI;

public class HudTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// ActionPhase.Build gets no runtime argument, so the runtime is created and stepped one frame
    /// before the hud is built. It is returned for the tests that move time on; the others discard
    /// it.
    /// </summary>
    private static (Runtime runtime, ActionPhase hud) MakeHud()
    {
        var runtime = new Runtime();
        runtime.Step(Dt);
        var hud = ActionPhase.Build(null).GetComponent<ActionPhase>()!;
        return (runtime, hud);
    }

    /// <summary>
    /// Goals are written through the indexer, so a repeated id keeps its last count. Moves and time
    /// go in unchanged, which lets a test pass 0 or -1 to mean no limit.
    /// </summary>
    private static LevelData Level(int moves, int time, params (string id, int count)[] goals)
    {
        var level = new LevelData { LevelId = 3 };
        level.LevelBoard.Size = new Vector2Int(5, 5);
        level.LevelGoal.Move = moves;
        level.LevelGoal.Time = time;
        foreach (var (id, count) in goals) level.LevelGoal.ItemCounts[id] = count;
        return level;
    }

    /// <summary>
    /// Both 0 and -1 moves mean that there is no move limit. With no time limit either, the level
    /// is unlimited: the time panel still shows, but with an empty text under the mask. 90 seconds
    /// reads 01:30, as 90 = 1 × 60 + 30.
    /// </summary>
    public static TheoryData<int, int, bool, bool, string, bool> Limits => new()
    {
        // moves, time → time panel shown, moves panel shown, time text, unlimited
        { 0, 0, true, false, "", true },
        { -1, 0, true, false, "", true },
        { 0, 90, true, false, "01:30", false },
        { 20, 0, false, true, "", false },
        { 20, 90, false, true, "", false }, // a move limit wins over a time limit
    };

    [Theory, MemberData(nameof(Limits))]
    public void Setup_shows_moves_time_or_the_unlimited_mask(int moves, int time, bool timeShown, bool movesShown, string timeText, bool unlimited)
    {
        var (_, hud) = MakeHud();
        hud.Setup(Level(moves, time, ("Red", 5)), 12);
        Assert.Equal(timeShown, hud._timePanel!.gameObject.activeSelf);
        Assert.Equal(movesShown, hud._movesPanelObj!.activeSelf);
        Assert.Equal(unlimited, hud.IsUnlimitedMode);
        Assert.Equal(unlimited, hud._unlimitedMask!.activeSelf);
        // Each text is compared only when its panel is shown, so the empty time text in the two
        // rows with 20 moves is a filler and is not checked.
        if (timeShown) Assert.Equal(timeText, hud.TimeTxt!.Value);
        if (movesShown) Assert.Equal(moves.ToString(), hud.MovesTxt!.Value);
        Assert.Equal("Level 12", hud.LevelTxt!.Value);
        // Setup alone leaves the key count hidden; it appears once UpdateKey brings a total above
        // zero.
        Assert.False(hud.KeyTxt!.gameObject.activeSelf);
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds, and the hour is dropped to give 02:05. A
    /// negative duration is held at zero instead of getting a sign.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(65, "01:05")]
    [InlineData(3725, "02:05")] // hours are not shown
    [InlineData(-4, "00:00")]
    public void Durations_show_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, ActionPhase.FormatDuration(seconds));

    [Fact]
    public void The_time_left_is_the_floor_of_the_total_less_the_floor_of_the_time_played_and_ignored_when_unlimited()
    {
        var (_, hud) = MakeHud();
        hud.Setup(Level(0, 60, ("Red", 5)), 1);
        // Each number is floored before the subtraction: 60 - 12 = 48 seconds.
        hud.UpdateGameDuration(60.9f, 12.7f);
        Assert.Equal("00:48", hud.TimeTxt!.Value);

        // The same hud is set up again without limits, so the 00:48 from before must be cleared
        // and the following time update must not write a new text.
        hud.Setup(Level(0, 0, ("Red", 5)), 1);
        hud.UpdateGameDuration(60f, 12f);
        Assert.Equal("", hud.TimeTxt.Value);
    }

    /// <summary>
    /// The limit is inclusive: 10 is low and 11 is not. The level starts with 30 moves, so the low
    /// state comes from UpdateMovesCount and not from Setup.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(10, true)]
    [InlineData(0, true)]
    public void Ten_moves_or_fewer_count_as_low(int moves, bool low)
    {
        var (_, hud) = MakeHud();
        hud.Setup(Level(30, 0, ("Red", 5)), 1);
        hud.UpdateMovesCount(moves);
        Assert.Equal(low, hud.IsLowMoves);
        Assert.Equal(moves.ToString(), hud.MovesTxt!.Value);
    }

    [Fact]
    public void The_warning_starts_on_and_setup_switches_it_off()
    {
        var (_, hud) = MakeHud();
        Assert.True(hud.IsWarning);
        // The alpha is raised by hand so that the zero read after Setup shows that the canvas
        // itself is reset, not just the IsWarning flag.
        hud._warningCanvas!.alpha = 1f;
        hud.Setup(Level(30, 0, ("Red", 5)), 1);
        Assert.False(hud.IsWarning);
        Assert.Equal(0f, hud._warningCanvas.alpha);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(25, false)]
    public void The_moves_text_warns_only_with_low_moves(int moves, bool textWarns)
    {
        var (runtime, hud) = MakeHud();
        hud.Setup(Level(30, 0, ("Red", 5)), 1);
        // The count is set before the warning is shown, since ShowWarning includes the moves text
        // only when the moves are low: 5 is within the limit of 10, 25 is not.
        hud.UpdateMovesCount(moves);
        hud.ShowWarning(true, 0f);
        Assert.Equal(textWarns, hud.IsMovesTextWarning);
        // IsMovesTextWarning is right at once, but the colour is animated and needs time to reach
        // WarningRed.
        runtime.Advance(0.6f);
        var colour = hud.MovesTxt!.Color;
        if (textWarns) Assert.Equal(ActionPhase.WarningRed, colour);
        else Assert.NotEqual(ActionPhase.WarningRed, colour);
    }

    [Fact]
    public void A_faded_warning_starts_pulsing_only_after_its_fade_and_asking_twice_changes_nothing()
    {
        var (runtime, hud) = MakeHud();
        hud.Setup(Level(30, 0, ("Red", 5)), 1);
        hud.ShowWarning(true, 0.5f);
        Assert.False(hud.IsWarningPulsing);
        runtime.Advance(0.3f);
        hud.ShowWarning(true, 0.5f); // same state: the running fade goes on
        // 0.6 s have now passed since the first request, so its 0.5 s fade is over. Had the second
        // request restarted the fade at 0.3 s, it would run until 0.8 s and the pulse would not
        // have begun.
        runtime.Advance(0.3f);
        Assert.True(hud.IsWarningPulsing);
        runtime.Advance(0.35f);
        // The pulse moves the alpha between a half and full, so a range is checked rather than a
        // value tied to one moment of the cycle.
        Assert.InRange(hud._warningCanvas!.alpha, 0.5f, 1f);

        // A fade time of zero takes effect inside the call: the pulse has stopped and the alpha is
        // 0 before another frame runs.
        hud.ShowWarning(false, 0f);
        Assert.False(hud.IsWarningPulsing);
        Assert.Equal(0f, hud._warningCanvas.alpha);
    }

    [Fact]
    public void Keys_show_their_count_and_fade_away_once_all_are_found()
    {
        var (runtime, hud) = MakeHud();
        hud.Setup(Level(30, 0, ("Red", 5)), 1);
        // A total of zero means that there are no keys to find, so the text stays hidden instead
        // of reading 0/0.
        hud.UpdateKey(0, 0);
        Assert.False(hud.KeyTxt!.gameObject.activeSelf);
        hud.UpdateKey(1, 3);
        Assert.True(hud.KeyTxt.gameObject.activeSelf);
        Assert.Equal("1/3", hud.KeyTxt.Value);
        hud.UpdateKey(3, 3);
        Assert.Equal("3/3", hud.KeyTxt.Value);
        // The full count stays readable right after the last key is found; the text is gone once
        // its delay and fade have run, within 1.6 s.
        runtime.Advance(1.6f);
        Assert.False(hud.KeyTxt.gameObject.activeSelf);
    }

    /// <summary>
    /// The round index counts from zero, and an index past the second stage gives None instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData(0, StageState.Stage1)]
    [InlineData(1, StageState.Stage2)]
    [InlineData(2, StageState.None)]
    public void The_round_index_picks_the_stage(int round, StageState expected)
    {
        var (_, hud) = MakeHud();
        hud.Setup(Level(30, 0, ("Red", 5)), 1);
        hud.UpdateRoundIndex(round);
        Assert.Equal(expected, hud.StageDisplay!.State);
    }
}

public class GoalPanelTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Initialises the goal panel directly, without hud.Setup. The dictionary keeps insertion order
    /// and the counters follow it, so tests can address the first task as _taskUis[0] and the
    /// second as _taskUis[1].
    /// </summary>
    private static (Runtime runtime, GoalUI goals) Make(params (string id, int count)[] tasks)
    {
        var runtime = new Runtime();
        runtime.Step(Dt);
        var hud = ActionPhase.Build(null).GetComponent<ActionPhase>()!;
        var dict = new OrderedDictionary<string, int>();
        foreach (var (id, count) in tasks) dict[id] = count;
        hud.GoalUI!.Init(new Vector2Int(5, 5), dict);
        return (runtime, hud.GoalUI);
    }

    [Fact]
    public void Goals_fill_the_counters_in_level_order_and_spare_counters_are_hidden()
    {
        var (_, goals) = Make(("Blue", 8), (Global.ElementID.E_RING, 2));
        var shown = goals._taskUis.Where(t => t.gameObject.activeSelf).ToList();
        Assert.Equal(["Blue", Global.ElementID.E_RING], shown.Select(t => t.ItemId));
        Assert.Equal([8, 2], shown.Select(t => t.Count));
        // The panel holds more counters than this level has goals, which is why the shown ones are
        // filtered by activeSelf first.
        Assert.True(goals._taskUis.Count > shown.Count);
    }

    [Fact]
    public void A_collected_coin_flies_to_its_counter_which_then_counts_down_to_the_remaining_goal()
    {
        var (runtime, goals) = Make(("Red", 10), ("Blue", 4));
        // The GoalCount carries what remains after this coin, 7 of 10, and not the amount
        // collected.
        goals.CollectItem(new ElementData { Id = "Red", Altitude = 2 }, new GoalCount("Red", 7));
        var red = goals._taskUis[0];
        Assert.Equal(10, red.Count); // nothing changes before the coin lands
        // The landing sets TargetCount, and the displayed Count then follows it down, so the
        // target is checked first and the count 0.2 s later.
        runtime.Advance(0.6f);
        Assert.Equal(7, red.TargetCount);
        runtime.Advance(0.2f);
        Assert.Equal(7, red.Count);
        Assert.Equal(4, goals._taskUis[1].Count);
    }

    [Fact]
    public void An_item_whose_goal_has_no_counter_flies_nowhere()
    {
        var (runtime, goals) = Make(("Red", 10));
        // No counter matches Green, so the call must neither throw nor fall back on the Red
        // counter, which still reads 10 after a full second.
        goals.CollectItem(new ElementData { Id = "Green" }, new GoalCount("Green", 3));
        runtime.Advance(1f);
        Assert.Equal(10, goals._taskUis[0].Count);
    }

    /// <summary>A red coin collected once the Red goal is met lands in the Red counter, which keeps its tick and
    /// its target: it does not take the count of the "any colour" goal the coin also counts toward.</summary>
    [Fact]
    public void A_coin_for_a_met_goal_leaves_its_counter_at_its_tick_whatever_other_goals_still_need()
    {
        var (runtime, goals) = Make(("Red", 5), (Global.ElementID.ANY_COLOR, 10));
        var tally = new GoalTally();
        var level = new OrderedDictionary<string, int> { ["Red"] = 5, [Global.ElementID.ANY_COLOR] = 10 };
        // Five reds count toward both goals: Red goes from 5 to 0 while ANY_COLOR still needs 5.
        // Taking the wrong goal would therefore put 5 on the Red counter, where 0 is expected.
        tally.Reset(level);
        for (int i = 0; i < 5; i++) tally.Add(Global.ElementID.RED);
        for (int i = 0; i < 5; i++) tally.Add(Global.ElementID.ANY_COLOR);
        var red = goals._taskUis[0];
        red.TargetCount = 0; // the five reds have landed
        runtime.Advance(1f);
        Assert.Equal(0, red.Count);
        goals.CollectItem(new ElementData { Id = "Red" }, tally.GoalOf("Red")!.Value);
        runtime.Advance(1f);
        Assert.Equal((0, 0), (red.Count, red.TargetCount));
        Assert.True(red._tickIcon!.gameObject.activeSelf);
        // The tally is separate from the panel: no coin was sent to the second counter, so it
        // still shows its starting 10.
        Assert.Equal(10, goals._taskUis[1].Count);
    }

    [Fact]
    public void Completion_counts_only_shown_counters_and_forcing_counts_down_in_big_steps_to_the_tick()
    {
        var (runtime, goals) = Make(("Red", 40), ("Blue", 0));
        Assert.False(goals.IsAllTasksCompleted());
        // Forcing starts a countdown instead of jumping to zero. The first step takes 40 / 5 = 8
        // and leaves 32, and the second brings the count below 30; steps of one would need eleven
        // for that.
        goals.ForceCompleteAllTasks();
        runtime.Advance(0.05f);
        Assert.True(goals._taskUis[0].Count < 30); // steps of a fifth of the gap, at least 2
        runtime.Advance(1f);
        Assert.True(goals.IsAllTasksCompleted());
        var red = goals._taskUis[0];
        Assert.True(red._tickIcon!.gameObject.activeSelf);
        // The tick takes the place of the number, so the two are not active together on a finished
        // counter.
        Assert.False(red._textMesh!.gameObject.activeSelf);
    }

    /// <summary>
    /// Unforced, 10 to 9 moves by 1. Forced, the step is a fifth of the gap: 40 / 5 = 8, while 7 /
    /// 5 falls short of the minimum and becomes 2. In the last row 1 - 2 = -1, so code that applies
    /// a step has to accept a count that passes its target.
    /// </summary>
    [Theory]
    [InlineData(10, 9, false, 1)]
    [InlineData(40, 0, true, 8)]
    [InlineData(7, 0, true, 2)]   // at least 2 while forced
    [InlineData(1, 0, true, 2)]   // a forced countdown may end below zero
    public void Counter_step_sizes(int count, int target, bool forcing, int expected) =>
        Assert.Equal(expected, TaskUI.StepSize(count, target, forcing));
}
