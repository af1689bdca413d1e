/*
 * Checks what a board records, plays and releases when its towers slide, merge and are collected.
 * Boards are built from a text notation that lists the cells row by row, with the bottom item of a
 * tower first, and recording doubles keep what reaches the animator, the renderers and the sounds
 * as strings. The tests swipe through PlayTurn or call the board directly, then compare those logs
 * with the towers and the item list. Finish reports are raised by hand, so a test can look at an
 * item both before and after it goes back to the pool.
 */
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.SFXs;
using Engine;
using Gameplay.Logic;
using ZPool;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Turn;

/// <summary>The board's turn operations as the game controller calls them, and what reaches the animator and the sounds.</summary>
public class BoardTurnTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so logs, goals and pending
    /// sounds start fresh and cannot leak from one case into another.
    /// </summary>
    private readonly BoardRig _rig = new();

    /// <summary>
    /// Reads the pool's marker component on the item's scene object. An item without a view or
    /// without that component makes this throw, so the test fails instead of seeing false.
    /// </summary>
    private static bool IsPooled(BoardItem item) => item.SceneView()!.gameObject.GetComponent<PoolObject>()!.IsPooled;

    /// <summary>One turn as the game controller plays it (without goals or moves), then its playback; returns
    /// the number of items collected.</summary>
    private int PlayTurn(SwipeDirection direction)
    {
        // Play resolves the rules and records the animations; BeginAnimExecution then asks for the
        // playback, which is why "begin" closes an expected log. A swipe that moves nothing
        // returns before that call and leaves no "begin" behind.
        var board = _rig.Board;
        var turn = new BoardTurn(board).Play(direction);
        if (!turn.Moved) return 0;
        board.BeginAnimExecution();
        return turn.CollectedCount;
    }

    [Fact]
    public void A_swipe_that_moves_nothing_records_nothing()
    {
        // Red and Blue fill their row and differ in colour, so a swipe to the right can neither
        // slide nor merge them.
        var board = _rig.Build("[Red] [Blue] / . .", (new Vector2Int(1, 1), ["Red"]));
        board.PrepareNextTowers();
        // PrepareNextTowers has already logged previews; left in place, they would fail the
        // empty-log check although the swipe did not cause them.
        _rig.Animator.Log.Clear();
        Assert.Equal(0, PlayTurn(SwipeDirection.Right));
        Assert.Empty(_rig.Animator.Log);
        Assert.Equal(0, ((BoardSFXsPlayer)board.BoardSFXsPlayer!).GetPendingSize(BoardSFXsPlayer.SFXsId.Stack));
    }

    [Theory]
    // A run still needed by the goals pulses toward the goal panel; otherwise it simply disappears.
    [InlineData(3, "shrink")]
    [InlineData(0, "disappear")]
    [InlineData(-1, "disappear")]
    public void A_collected_run_is_recorded_by_whether_the_goals_still_need_its_colour(int redsNeeded, string kind)
    {
        _rig.Build("[Red,Red,Red,Red] [Red] . . .");
        // A negative value leaves Red out of the goals, so the cases cover a need of 3, a need
        // already met and no goal for the colour. The Blue entry shows that another colour's need
        // does not count for Red.
        if (redsNeeded >= 0) _rig.Goals.Remaining[ElementID.RED] = redsNeeded;
        _rig.Goals.Remaining[ElementID.BLUE] = 4;

        Assert.Equal(5, PlayTurn(SwipeDirection.Right));

        // The lone Red slides to (4, 0) and the four others land on it at altitudes 1 to 4.
        // Collection runs from the top down: order 0 at altitude 4, order 4 at altitude 0. With
        // only 3 Reds needed all five still shrink, so the choice is made for the run and not coin
        // by coin.
        string[] expected =
        [
            "slide Red (4, 0) 0",
            "jump 0 Red (4, 0) 1", "jump 1 Red (4, 0) 2", "jump 2 Red (4, 0) 3", "jump 3 Red (4, 0) 4",
            $"{kind} 0 Red (4, 0) 4", $"{kind} 1 Red (4, 0) 3", $"{kind} 2 Red (4, 0) 2", $"{kind} 3 Red (4, 0) 1", $"{kind} 4 Red (4, 0) 0",
            "begin",
        ];
        Assert.Equal(expected, _rig.Animator.Log);
        // Both sizes are 4, but for different reasons: a jump records its order + 1, here 3 + 1,
        // while a collection records the order itself, which reaches 4 for five items.
        Assert.Equal(4, ((BoardSFXsPlayer)_rig.Board.BoardSFXsPlayer!).GetPendingSize(BoardSFXsPlayer.SFXsId.Stack));
        Assert.Equal(4, ((BoardSFXsPlayer)_rig.Board.BoardSFXsPlayer).GetPendingSize(BoardSFXsPlayer.SFXsId.Collect));
    }

    [Fact]
    public void The_animators_reports_play_one_sound_per_turn_and_release_collected_items()
    {
        var board = _rig.Build("[Red,Red,Red,Red] [Red] . . .");
        var finished = new List<ElementData>();
        board.onItemCollectAnimFinish += finished.Add;
        var items = board.BoardLogic.BoardItems.ToList();
        PlayTurn(SwipeDirection.Right);

        // Only the four Reds of the left tower jump, so only they report a landing. The first
        // report uses up the recorded size, and the later ones add no sound; the five collect
        // starts behave the same way.
        foreach (var item in items.Take(4)) _rig.Animator.RaiseStackFinish(item);
        foreach (var item in items) _rig.Animator.RaiseCollectStart(item);
        Assert.Equal(["stack_4", "collect_1"], _rig.Sounds);

        foreach (var item in items)
        {
            // Checking before and after each report proves that items are released one by one; a
            // release of the whole run at the first report would fail on the second item.
            Assert.False(IsPooled(item));
            _rig.Animator.RaiseCollectFinish(item);
            Assert.True(IsPooled(item));
        }
        Assert.Equal(items.Select(i => i.ElementData), finished);
        Assert.All(finished, d => Assert.Equal(ElementID.RED, d.Id));
        _rig.Step(0.5f);
        Assert.Equal(2, _rig.Taps.Count); // orders 0 … 4: ⌈4 ÷ 2⌉ taps
    }

    [Fact]
    public void A_turn_records_moves_then_collections_then_drops_and_previews_and_only_then_plays()
    {
        var gen = new Vector2Int(4, 1);
        // The swipe takes [Green,Red] to (3, 0), next to Blue, and the four Reds jump onto its top
        // Red. The five Reds are collected, the Green under them is sorted, and the generator at
        // (4, 1) drops its Green.
        var board = _rig.Build("[Red,Red,Red,Red] [Green,Red] . . [Blue] / . . . . .", (gen, ["Green"]));
        Utils.SetSeed(3);
        board.PrepareNextTowers();
        Assert.All(_rig.Animator.Log, l => Assert.StartsWith("preview appear Green", l));
        _rig.Animator.Log.Clear();

        PlayTurn(SwipeDirection.Right);

        // Preview lines keep two words because their disappearing and appearing are separate steps
        // of the turn; other lines are cut to their first word.
        var kinds = _rig.Animator.Log.Select(l => l.StartsWith("preview") ? string.Join(' ', l.Split(' ').Take(2)) : l.Split(' ')[0]).ToList();
        // Each kind comes in one stretch, in the turn's order; playback is asked for last.
        var stretches = kinds.Where((k, i) => i == 0 || kinds[i - 1] != k).ToList();
        Assert.Equal(["slide", "jump", "disappear", "sort", "appear", "preview disappear", "preview appear", "begin"], stretches);
        Assert.Equal("sort Green (3, 0) 0", _rig.Animator.Log.Single(l => l.StartsWith("sort")));
        Assert.All(board.BoardLogic.Towers[gen], i => Assert.Equal("Green", i.ElementData.Id));
    }

    [Fact]
    public void A_ring_follows_its_tower_at_the_turn_end_not_before()
    {
        var board = _rig.Build("[Ring,Red,Red] [Red] . . .");
        var ring = _rig.Component<RingComponent>(_rig.Find(ElementID.E_RING));
        // Moves without PlayTurn so the ring can be inspected before OnTurnEnd. The two Reds have
        // left for (4, 0), yet the ring still holds 2, the altitude of the former top, until the
        // turn end brings it down to 0.
        board.TryMoveAllTowers(SwipeDirection.Right, out _);
        Assert.Equal(2, ring.PreviousHighestAltitude);
        board.OnTurnEnd();
        Assert.Equal(0, ring.PreviousHighestAltitude);
    }

    [Theory]
    [InlineData("[Invalid] [Invalid] / [Invalid] .", false)]
    [InlineData(". .", false)]
    [InlineData("[Invalid] [AdsSlot]", true)]
    [InlineData("[Invalid,Red] .", true)]
    public void Fillers_are_not_items_left(string notation, bool expected)
    {
        Assert.Equal(expected, _rig.Build(notation).AnyItemLeft());
    }

    [Fact]
    public void An_opened_paid_slot_frees_its_cell_at_once_and_goes_after_its_disappearance()
    {
        var board = _rig.Build("[Red] [AdsSlot] .");
        var slot = _rig.Find(ElementID.ADS_SLOT);
        // Takes the slot out of the towers but leaves it in BoardItems, because its view still has
        // to play; the renderer's finish callback completes the removal.
        board.RemoveItem(slot);
        Assert.Equal("[Red] . .", _rig.Format());
        Assert.Empty(_rig.Animator.Log); // not recorded: it plays outside the turn
        var renderer = slot.SceneView()!.GetComponent<RecordingRenderer>()!;
        Assert.Equal("disappear 0.25 0", renderer.Calls[^1]);
        Assert.Contains(slot, board.BoardLogic.BoardItems);

        board.TryMoveAllTowers(SwipeDirection.Right, out bool moved);
        Assert.True(moved);
        Assert.Equal(". . [Red]", _rig.Format());
        renderer.PendingFinish!();
        Assert.DoesNotContain(slot, board.BoardLogic.BoardItems);
        Assert.True(IsPooled(slot));
    }

    [Fact]
    public void The_revive_repaints_tops_in_a_colour_of_the_levels_generators()
    {
        // No tower starts with Purple, so a Purple top must come from the repaint. Half of the
        // four towers gives the lower bound of 2, and picking the generators' Ring as a colour
        // could leave fewer.
        var board = _rig.Build("[Red] [Blue] / [Yellow] [Pink]", (new Vector2Int(0, 0), ["Purple"]), (new Vector2Int(1, 0), ["Purple", "Ring"]));
        board.ChangeColorOnTopHalfBoard();
        var tops = board.BoardLogic.Towers.Keys.Select(c => board.BoardLogic.GetTopItem(c)!.ElementData.Id).ToList();
        Assert.InRange(tops.Count(t => t == ElementID.PURPLE), 2, 4);
    }

    [Fact]
    public void The_level_ending_clears_the_previews_then_jumps_and_forces_the_waiting_collections()
    {
        var board = _rig.Build("[Red] . . / . . .", (new Vector2Int(2, 0), ["Blue"]));
        board.PrepareNextTowers();
        _rig.Animator.Log.Clear();

        board.PlayBoardEndingAnim(out float maxDelay);

        Assert.Equal(0.3f, maxDelay);
        Assert.StartsWith("preview disappear", _rig.Animator.Log[0]);
        // SkipWhile drops only the leading previews, so a preview logged after "ending" would
        // still fail the check.
        Assert.Equal(["ending", "force collection"], _rig.Animator.Log.SkipWhile(l => l.StartsWith("preview")));
        Assert.Empty(board.BoardLogic.NextTowerPredictions);
        var red = _rig.Find(ElementID.RED);
        // Takes the Red out of its tower by hand, like an item whose collection is still waiting,
        // before the callback handed to the animator releases it.
        board.BoardLogic.RemoveItemFromTowers(red);
        _rig.Animator.ForcedFinish!(red);
        Assert.True(IsPooled(red));
    }

    [Fact]
    public void Each_set_up_makes_a_new_animator_counter_and_sound_player_and_clearing_stops_them()
    {
        // The Lock listens to the first counter, so an empty listener list after the second Init
        // shows that nothing was carried over.
        var board = _rig.Build("[Lock:3,Red] .");
        var counter = board.CoinCounter;
        var sfx = board.BoardSFXsPlayer;
        board.ClearBoard();
        Assert.Equal("clear", _rig.Animator.Log[^1]);
        Assert.Empty(board.BoardLogic.BoardItems);
        board.Init(BoardRig.Level("[Red] ."), _rig.Goals);
        Assert.NotSame(counter, board.CoinCounter);
        Assert.NotSame(sfx, board.BoardSFXsPlayer);
        Assert.Empty(board.CoinCounter.Listeners);
        Assert.Equal(2, _rig.Animator.Inits);
    }

    [Fact]
    public void An_animator_given_to_the_board_is_kept_and_set_up_with_each_level()
    {
        var animator = new RecordingAnimator();
        var board = new GameObject("Board").AddComponent<Gameplay.Controllers.Board>();
        board.BoardAnimator = animator;
        board.Init(BoardRig.Level("[Red] . [Red]"));
        // Set up again without ClearBoard in between. The log then holds only the second level's
        // Blues: one slides to (0, 0) and the other jumps onto it.
        board.Init(BoardRig.Level(". [Blue] [Blue]"));
        Assert.Equal(2, animator.Inits);
        board.TryMoveAllTowers(SwipeDirection.Left, out _);
        Assert.Equal(["slide Blue (0, 0) 0", "jump 0 Blue (0, 0) 1"], animator.Log);
    }

    [Fact]
    public void A_kept_animator_reports_each_collected_item_once_however_many_levels_were_set_up()
    {
        var animator = new RecordingAnimator();
        var sounds = new List<string>();
        var board = new GameObject("Board").AddComponent<Gameplay.Controllers.Board>();
        board.BoardAnimator = animator;
        board.SFXsPlayerFactory = () => new BoardSFXsPlayer((id, v) => sounds.Add(id), _ => { });
        board.Feedback = _rig.Feedback;
        var finished = new List<ElementData>();
        board.onItemCollectAnimFinish += finished.Add;
        // Three set-ups share one animator. If each Init added its handlers without dropping the
        // earlier ones, a single report would arrive three times and finished would be longer than
        // collected.
        for (int level = 0; level < 3; level++)
        {
            board.ClearBoard();
            board.Init(BoardRig.Level("[Blue,Blue,Blue,Blue,Blue] ."), _rig.Goals);
        }
        board.TryCollectItemsOfAllTowers(out var collected);
        foreach (var item in collected) animator.RaiseCollectStart(item);
        foreach (var item in collected) animator.RaiseCollectFinish(item);
        Assert.Equal(collected.Select(i => i.ElementData), finished);
        Assert.Equal(["collect_1"], sounds);
    }

    [Fact]
    public void Without_an_animator_collections_finish_when_the_playback_would_begin()
    {
        var board = new GameObject("Board").AddComponent<Gameplay.Controllers.Board>();
        board.Feedback = _rig.Feedback;
        var finished = new List<string>();
        board.onItemCollectAnimFinish += d => finished.Add(d.Id);
        board.Init(BoardRig.Level("[Blue,Blue,Blue,Blue,Blue] ."));
        Assert.False(board.IsAnimExecuting);
        // Collecting only queues the five items here; with no animator to report back,
        // BeginAnimExecution itself finishes them and returns them to the pool.
        board.TryCollectItemsOfAllTowers(out var collected);
        Assert.Equal(5, collected.Count);
        Assert.Empty(finished);
        board.BeginAnimExecution();
        Assert.Equal(Enumerable.Repeat("Blue", 5), finished);
        Assert.All(collected, i => Assert.True(IsPooled(i)));
        // A board that was never set up answers null rather than an empty list.
        Assert.Null(new GameObject("Unset").AddComponent<Gameplay.Controllers.Board>().GetEmptyCoords());
    }
}
