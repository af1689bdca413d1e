/*
 * Tests how locks, propellers and rings react to coin reports and turn ends. A report through
 * CoinCounter.OnCoinCollect changes the rules state at once, which the formatted board shows,
 * while labels, shots and repaints follow as the rig steps game time. Many tests therefore check
 * twice, right after the report and again after a step. Sounds, impacts, renderer calls and
 * presentation events are recorded as lists, so their order and number can be compared.
 */
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using Gameplay.Logic;
using Managers;
using ZPool;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Turn;

/// <summary>Locks, propellers and rings on a built board, driven by counter reports and turn ends over game time.</summary>
public class ElementTests
{
    /// <summary>
    /// One rig per test case, since xUnit builds a new instance of the class for each; listeners
    /// and recorded feedback never carry over between cases.
    /// </summary>
    private readonly BoardRig _rig = new();

    private static bool IsPooled(BoardItem item) => item.SceneView()!.gameObject.GetComponent<PoolObject>()!.IsPooled;

    /// <summary>
    /// The cases cover the edges of the count: 10 - 6 - 5 would be -1 but shows 0, a lock with 0
    /// still waits for a first report, an exact 5 opens, 5 - 2 - 2 leaves 1 and stays shut, and a
    /// report after the opening keeps the label at 0.
    /// </summary>
    [Theory]
    // hp, reports, the label after each report, the report that opens the lock (0: it stays shut)
    [InlineData(10, "6,5", "4,0", 2)]
    [InlineData(0, "1", "0", 1)]
    [InlineData(5, "5", "0", 1)]
    [InlineData(5, "2,2", "3,1", 0)]
    [InlineData(3, "7,1", "0,0", 1)]
    public void A_lock_counts_down_and_opens_when_its_count_is_reached(int hp, string reports, string labels, int opensAt)
    {
        var board = _rig.Build($"[Red,Lock:{hp}] . . . .");
        var lockItem = _rig.Find(ElementID.E_LOCK);
        var component = _rig.Component<LockComponent>(lockItem);
        Assert.Equal(hp, component.Hp);
        var shown = labels.Split(',').Select(int.Parse).ToArray();
        var counts = reports.Split(',').Select(int.Parse).ToArray();
        for (int i = 0; i < counts.Length; i++)
        {
            board.CoinCounter.OnCoinCollect(counts[i]);
            // Reports are numbered from 1 and the lock stays open from opensAt onwards, so with
            // opensAt 1 the second report of "7,1" must still find it gone.
            bool open = opensAt > 0 && i + 1 >= opensAt;
            // The rules see the lock gone at once; the label follows later.
            Assert.Equal(open ? "[Red] . . . ." : "[Red,Lock] . . . .", _rig.Format());
            // Two seconds give the label time to finish counting down before its value is
            // compared.
            _rig.Step(2f);
            Assert.Equal(shown[i], component.Hp);
            Assert.Equal(shown[i], _rig.Presentation.Labels[lockItem].ShownCount);
        }

        // The locked tower is the only one on the board, so whether anything moved tells whether
        // the lock still holds it.
        board.TryMoveAllTowers(SwipeDirection.Right, out bool moved);
        Assert.Equal(opensAt > 0, moved);
        if (opensAt == 0)
        {
            Assert.Empty(_rig.Feedback.Sounds);
            return;
        }
        Assert.Equal(". . . . [Red]", _rig.Format());
        Assert.Equal(["lock 1"], _rig.Feedback.Sounds);
        Assert.Equal([ImpactFeedback.Medium], _rig.Feedback.Impacts.Select(i => i.Strength));
        var renderer = lockItem.SceneView()!.GetComponent<RecordingRenderer>()!;
        Assert.Contains("disappear 0.25 0", renderer.Calls);
        // Released once its disappearance has played; later reports change nothing.
        Assert.Contains(lockItem, board.BoardLogic.BoardItems);
        renderer.PendingFinish!();
        Assert.DoesNotContain(lockItem, board.BoardLogic.BoardItems);
        Assert.True(IsPooled(lockItem));
        // The opened lock has left the counter's listeners, so this report must not bring a second
        // sound.
        board.CoinCounter.OnCoinCollect(4);
        _rig.Step(1f);
        Assert.Single(_rig.Feedback.Sounds);
        Assert.Empty(board.CoinCounter.Listeners);
    }

    [Fact]
    public void A_lock_on_items_floats_above_them_and_takes_the_touches_of_its_tower_until_it_opens()
    {
        var board = _rig.Build("[Red,Red,Lock:2] .");
        var lockItem = _rig.Find(ElementID.E_LOCK);
        var reds = board.BoardLogic.Towers[new Vector2Int(0, 0)].Take(2).ToList();
        // The lock has index 2 in its tower but sits at altitude 3, one level above its place over
        // the two Reds.
        Assert.Equal(BoardItem.GetPosition(new Vector2Int(0, 0), 3, board.BoardSize), lockItem.SceneView()!.transform.position);
        Assert.Contains("mesh False", lockItem.SceneView()!.GetComponent<RecordingRenderer>()!.Calls);
        // The height is 1.05 × 5 × 0.15 = 0.7875 and the centre lies at -(0.7875 - 0.2) / 2 =
        // -0.29375. The top of the box is thus 0.1 above the lock's origin, and the rest reaches
        // down over the tower.
        var box = (BoxCollider)lockItem.SceneView()!.Collider!;
        // From altitude 3 down to two levels under the tower's bottom: 5 levels of 0.15.
        Assert.Equal(1.05f * 5 * 0.15f, box.size.Y, 4);
        Assert.Equal(-(box.size.Y - 0.2f) / 2f, box.center.Y, 4);
        // With the Reds' own colliders off, a touch on the tower can only hit the lock's box;
        // opening the lock must turn them on again, or the tower would stay untouchable.
        Assert.All(reds, r => Assert.False(r.SceneView()!.Collider!.enabled));

        board.CoinCounter.OnCoinCollect(2);
        _rig.Step(2f);
        Assert.All(reds, r => Assert.True(r.SceneView()!.Collider!.enabled));
    }

    [Fact]
    public void A_propeller_fires_once_for_a_big_report_and_its_repaint_shows_when_the_shot_lands()
    {
        var board = _rig.Build("[Plane:5] [Red,Blue] . [Yellow,Pink] . / . . . . [Green]");
        var plane = _rig.Component<PlaneComponent>(_rig.Find(ElementID.E_PLANE));
        var towersBefore = new[] { "[Red,Blue]", "[Yellow,Pink]" };

        // 12 is more than twice the 5 needed, yet it gives one shot, and the surplus of 7 is
        // dropped rather than counted towards the next.
        board.CoinCounter.OnCoinCollect(12);
        // The rules repaint exactly one tower at once, in one colour; the count starts again from 0.
        var row = _rig.Format().Split(" / ")[0].Split(' ');
        // Compares the two mixed towers of the top row with their text before the report and keeps
        // those that changed. Had the shot gone to the single Green below, this list would be
        // empty and the test would fail.
        var repainted = new[] { row[1], row[3] }.Where((t, i) => t != towersBefore[i]).ToList();
        Assert.Single(repainted);
        Assert.Single(repainted[0].Trim('[', ']').Split(',').Distinct());
        Assert.Equal(0, plane.Listener.Count);
        Assert.True(plane.IsPlayingRecolorAnim);
        // Finds the repainted cell from the text, because the choice of tower and colour is not
        // fixed by the test.
        var cell = row[1] != towersBefore[0] ? new Vector2Int(1, 0) : new Vector2Int(3, 0);
        var painted = board.BoardLogic.Towers[cell];
        string color = painted[0].ElementData.Id;
        // The items already carry the new colour in the rules, but their renderers must not show
        // it before the shot lands.
        Assert.All(painted, i => Assert.DoesNotContain($"material {color}", i.SceneView()!.GetComponent<RecordingRenderer>()!.Calls));

        _rig.Step(2f);
        Assert.All(painted, i => Assert.Equal($"material {color}", i.SceneView()!.GetComponent<RecordingRenderer>()!.Calls[^1]));
        Assert.Equal(["plane_shoot 1", "recolor 1"], _rig.Feedback.Sounds);
        Assert.Equal([ImpactFeedback.Light], _rig.Feedback.Impacts.Select(i => i.Strength));
        // The shot aims at the bottom item of the tower, and the propeller reappears only after
        // the recolour effect.
        Assert.Equal(["Plane plays PlaneShoot", $"fly 0.375 to {painted[0].SceneView()!.gameObject.name}", "effect Recolor", "Plane plays PlaneAppear"],
            _rig.Presentation.Log);
        Assert.False(plane.IsPlayingRecolorAnim);
        // The label counted to 0 and went back to the full count.
        Assert.Equal(5, plane.Hp);

        // 4 is one short of the 5 needed, so the count stays at 4 and the two sounds from the
        // first shot remain the only ones.
        board.CoinCounter.OnCoinCollect(4);
        _rig.Step(2f);
        Assert.Equal(4, plane.Listener.Count);
        Assert.Equal(2, _rig.Feedback.Sounds.Count);
    }

    [Fact]
    public void A_propeller_with_nothing_to_repaint_shows_its_full_count_again_at_once()
    {
        // The only other item is a Ring, which cannot be repainted, so reaching the count finds no
        // target.
        var board = _rig.Build("[Plane:5] [Ring] .");
        var plane = _rig.Component<PlaneComponent>(_rig.Find(ElementID.E_PLANE));
        board.CoinCounter.OnCoinCollect(3);
        _rig.Step(2f);
        Assert.Equal(2, plane.Hp);

        board.CoinCounter.OnCoinCollect(2);
        // Three frames are enough because no shot has to play first; the label returns to 5
        // without sound or recolour animation.
        _rig.Step(3 * BoardRig.Frame);
        Assert.Equal(5, plane.Hp);
        Assert.Empty(_rig.Feedback.Sounds);
        Assert.False(plane.IsPlayingRecolorAnim);
    }

    [Fact]
    public void Two_propellers_firing_on_one_report_repaint_two_different_towers()
    {
        // Both propellers reach 5 on the same report. The two mixed towers must each end in one
        // colour; if both shots had picked the same tower, the other would still show two.
        var board = _rig.Build("[Plane:5] [Red,Blue] . [Yellow,Pink] [Plane:5] / . . [Green] . .");
        board.CoinCounter.OnCoinCollect(5);
        var row = _rig.Format().Split(" / ")[0].Split(' ');
        Assert.Single(row[1].Trim('[', ']').Split(',').Distinct());
        Assert.Single(row[3].Trim('[', ']').Split(',').Distinct());
        _rig.Step(2f);
        Assert.Equal(2, _rig.Feedback.Sounds.Count(s => s == "recolor 1"));
    }

    [Fact]
    public void A_second_trigger_during_a_shot_joins_the_next_shot()
    {
        var board = _rig.Build("[Plane:2] [Red,Blue] . [Yellow,Pink] . / . . [Green] . .");
        var plane = _rig.Component<PlaneComponent>(_rig.Find(ElementID.E_PLANE));
        board.CoinCounter.OnCoinCollect(2);
        // The first shot already has its target, so the second tower is queued in
        // AdditionalBottomItems. Both are repainted by one shot: two flights, but one shooting and
        // one recolour sound.
        board.CoinCounter.OnCoinCollect(2); // the first shot has not started yet
        Assert.Single(plane.AdditionalBottomItems);
        _rig.Step(2f);
        // One shot flies to both towers; only the first ends the shot.
        Assert.Equal(2, _rig.Presentation.Log.Count(l => l.StartsWith("fly ")));
        Assert.Equal(["plane_shoot 1", "recolor 1"], _rig.Feedback.Sounds);
        Assert.Empty(plane.AdditionalBottomItems);
        // An entry left here would be a tower whose rules colour has changed but whose material
        // was never updated.
        Assert.Empty(board.BoardRecolorer.towersToUpdateMaterial.Keys);
    }

    [Fact]
    public void A_ring_marks_its_tower_follows_its_height_and_gives_its_arrow_back_when_collected()
    {
        var board = _rig.Build("[Ring,Red,Red] [Red,Red,Red]");
        var ringItem = _rig.Find(ElementID.E_RING);
        var ring = _rig.Component<RingComponent>(ringItem);
        var marker = Assert.IsType<RingMarker>(ring.Marker);
        var arrow = marker.PawnArrow!;
        Assert.False(arrow.activeSelf);
        Assert.False(marker.Shadow!.activeSelf);
        Assert.Same(ringItem.SceneView()!.transform, arrow.transform.parent);
        // The arrow starts at the height of the top Red: altitude 2 × 0.15 = 0.3.
        Assert.Equal(0.3f, arrow.transform.position.Y, 4);
        Assert.Equal(2, ring.PreviousHighestAltitude);
        // The box covers the top altitude plus two levels, so 2 + 2 = 4 levels now and 0 + 2 = 2
        // once the Reds have left.
        Assert.Equal(1.03f * 4 * 0.15f, ((BoxCollider)ringItem.SceneView()!.Collider!).size.Y, 4);
        // Skips the ring at the bottom; the coins above it give up their touches to the ring's
        // larger box.
        var coins = board.BoardLogic.Towers[new Vector2Int(0, 0)].Skip(1).ToList();
        Assert.All(coins, c => Assert.False(c.SceneView()!.Collider!.enabled));

        _rig.Step(0.25f);
        Assert.InRange(arrow.transform.position.Y, 0.3f, 0.8f); // floating over the top

        // The two Reds jump away: the ring surfaces, and at the turn's end the arrow sinks to it.
        board.TryMoveAllTowers(SwipeDirection.Right, out _);
        Assert.Same(ringItem, _rig.Top(0, 0));
        board.OnTurnEnd();
        Assert.Equal(0, ring.PreviousHighestAltitude);
        Assert.Equal(1.03f * 2 * 0.15f, ((BoxCollider)ringItem.SceneView()!.Collider!).size.Y, 4);
        _rig.Step(0.3f);
        Assert.InRange(arrow.transform.position.Y, 0f, 0.5f);
        Assert.True(marker.IsFloating);

        // Collecting the ring takes its marker away and sends the arrow back to the pool. As the
        // ring was the last item, the cell's entry disappears from the towers too.
        board.BoardLogic.CollectItemThenSortTower(1, ringItem);
        Assert.Null(ring.Marker);
        Assert.Null(marker.PawnArrow);
        Assert.True(arrow.GetComponent<PoolObject>()!.IsPooled);
        Assert.False(board.BoardLogic.Towers.ContainsKey(new Vector2Int(0, 0)));
    }

    [Fact]
    public void Pausing_the_board_stops_the_propeller_and_the_ring_and_resuming_goes_on()
    {
        var board = _rig.Build("[Plane:5] [Ring,Red] .");
        var ring = Assert.IsType<RingMarker>(_rig.Component<RingComponent>(_rig.Find(ElementID.E_RING)).Marker);
        Assert.True(ring.IsFloating);
        board.Pause(true);
        Assert.All(board.BoardLogic.BoardItems, i => Assert.False(i.IsSimulated));
        Assert.False(ring.IsFloating);
        float y = ring.PawnArrow!.transform.position.Y;
        _rig.Step(0.3f);
        // Exact equality is intended: a paused arrow must not move at all during the 0.3 seconds.
        Assert.Equal(y, ring.PawnArrow.transform.position.Y);

        board.Pause(false);
        _rig.Step(0.1f);
        Assert.True(ring.IsFloating);
        Assert.NotEqual(y, ring.PawnArrow.transform.position.Y);
        Assert.Equal(["Plane speed 0", "Plane speed 1"], _rig.Presentation.Log);
    }

    [Fact]
    public void Without_a_presentation_locks_and_propellers_act_at_once()
    {
        var board = _rig.Build("[Red,Lock:3] [Plane:3] [Red,Blue] . . / . . . . [Green]", withPresentation: false);
        var lockItem = _rig.Find(ElementID.E_LOCK);
        var plane = _rig.Component<PlaneComponent>(_rig.Find(ElementID.E_PLANE));
        // A single report of 3 reaches both counts, so the lock and the propeller act inside this
        // call; the checks below run without stepping time.
        board.CoinCounter.OnCoinCollect(3);
        // No time passes: the lock is open and disappearing, the repaint has landed.
        Assert.Equal("[Red] [Plane]", string.Join(" ", _rig.Format().Split(' ').Take(2)));
        Assert.Equal("disappear 0.25 0", lockItem.SceneView()!.GetComponent<RecordingRenderer>()!.Calls[^1]);
        Assert.False(plane.IsPlayingRecolorAnim);
        Assert.Empty(board.BoardRecolorer.towersToUpdateMaterial.Keys);
        Assert.Equal(["lock 1", "plane_shoot 1", "recolor 1"], _rig.Feedback.Sounds);
        Assert.Equal(3, plane.Hp);
    }

    [Fact]
    public void Components_belong_to_locks_propellers_and_rings_only()
    {
        var board = _rig.Build("[Red,Lock:1] [Plane:2] [Ring] [AdsSlot] [Invalid]");
        // ToDictionary throws on a repeated key, so the board holds one item of each id. Items
        // without a component give null.
        var kinds = board.BoardLogic.BoardItems.ToDictionary(i => i.ElementData.Id, i => i.ElementComponentController?.Component?.GetType().Name);
        Assert.Equal(new Dictionary<string, string?>
        {
            ["Red"] = null, ["Lock"] = "LockComponent", ["Plane"] = "PlaneComponent", ["Ring"] = "RingComponent",
            ["AdsSlot"] = null, ["Invalid"] = null,
        }, kinds);
        // The lock and the propeller count coins; the ring has a component but does not listen.
        Assert.Equal(2, board.CoinCounter.Listeners.Count);
    }
}
