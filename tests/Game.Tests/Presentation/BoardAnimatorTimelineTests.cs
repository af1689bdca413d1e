using Dromlet.Level;
using Dromlet.Miscellaneous;
using System.Numerics;
using Dromlet.Renderer;
using static Game.Tests.Presentation.BoardStage;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Presentation;

/// <summary>The animator's phases, delays and orders, read off the recorded timeline of real turns on a drawn board.
/// Times count from the swipe; the movement phase starts two frames later (one frame of settling, the preview phase
/// and its frame).</summary>
public class BoardAnimatorTimelineTests
{
    private const float Tol = 3 * Frame;
    private const float MovementPhase = 2 * Frame;

    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= Tol, $"{what}: expected {expected:0.0000} s, got {actual:0.0000} s");

    [Fact]
    public void Jumpers_leave_in_their_order_and_slides_whose_path_they_block_wait_for_the_last_of_them()
    {
        // Blue slides over the jumpers' cell, Green over Blue's: both inherit the jumpers' highest order (2).
        var stage = new BoardStage(Size(5, 2), Tower(1, 0, 0, "Green*1"), Tower(2, 1, 0, "Blue*1"), Tower(3, 2, 0, "Red*3"),
            Tower(4, 4, 0, "Blue*1", "Red*1"));
        for (int a = 0; a < 3; a++) stage.Watch("jump" + a, stage.At(2, 0, a));
        stage.Watch("blue", stage.At(1, 0, 0));
        stage.Watch("green", stage.At(0, 0, 0));
        stage.Watch("landing", stage.At(4, 0, 1));
        stage.WatchSlot("slot", 4, 0);
        Assert.True(stage.Turn(Global.SwipeDirection.Right));

        // The model makes the top red jump first (order 0).
        for (int k = 0; k < 3; k++)
        {
            string jumper = "jump" + (2 - k);
            Near(MovementPhase + k * 0.0375f, stage.TimeOf("move", jumper), jumper + " leaves");
            Near(MovementPhase + k * 0.0375f + 0.25f + 0.125f, stage.TimeOf("stacked", jumper), jumper + " has landed and pressed");
        }
        Near(MovementPhase + 0.1f, stage.TimeOf("move", "blue"), "blue starts after order 2");
        Near(MovementPhase + 0.1f, stage.TimeOf("move", "green"), "green inherits blue's order");
        // The landed-on tower and its slot dip when the first jumper arrives.
        Near(MovementPhase + 0.25f, stage.TimeOf("squash", "landing"), "landing tower dips");
        Near(MovementPhase + 0.25f, stage.TimeOf("squash", "slot"), "slot dips");
        Assert.False(stage.Animator.IsAnimExecuting);
    }

    [Fact]
    public void Slides_of_a_free_row_start_together_and_all_land_after_the_slide_time()
    {
        var stage = new BoardStage(Size(5, 2), Tower(1, 0, 0, "Green*1"), Tower(2, 1, 0, "Red*1"), Tower(3, 3, 0, "Blue*1"));
        var coins = new[] { ("green", stage.At(0, 0, 0)), ("red", stage.At(1, 0, 0)), ("blue", stage.At(3, 0, 0)) };
        foreach (var (name, item) in coins) stage.Watch(name, item);
        stage.Turn(Global.SwipeDirection.Right, 0.6f);
        foreach (var (name, item) in coins)
        {
            Near(MovementPhase, stage.TimeOf("move", name), name + " starts");
            Assert.Equal(stage.Animator.WorldOf(item.ElementData.Coord, 0), item.SceneView()!.transform.position);
        }
        Assert.Equal(new[] { 2, 3, 4 }, coins.Select(c => c.Item2.ElementData.Coord.X));
    }

    [Fact]
    public void A_collected_run_leaves_top_first_and_the_dropped_tower_rises_after_the_cells_half_way_time()
    {
        // Three reds jump onto three reds: six collected at (4, 0), where a generator then drops its tower.
        var stage = new BoardStage(Size(5, 2), OnePerTurn, RedGenerator(9, 4, 0), Tower(1, 0, 0, "Red*3"), Tower(2, 4, 0, "Red*3"));
        stage.Board.PrepareNextTowers();
        stage.Step(0.5f);
        var tower = new[] { stage.At(4, 0, 0), stage.At(4, 0, 1), stage.At(4, 0, 2), stage.At(0, 0, 0), stage.At(0, 0, 1), stage.At(0, 0, 2) };
        for (int i = 0; i < tower.Length; i++) stage.Watch("coin" + i, tower[i]);
        var oldPreviews = stage.Board.BoardLogic.NextTowerPredictions.ToList();
        Assert.Equal(2, oldPreviews.Count);
        for (int i = 0; i < oldPreviews.Count; i++) stage.Watch("preview" + i, oldPreviews[i]);
        Assert.True(stage.Turn(Global.SwipeDirection.Right, 2f));

        // Movement lasts 0.075 + 0.25 (three jumps); the collection phase waits 0.6 of that, and a frame.
        float collection = MovementPhase + 0.6f * 0.325f + Frame;
        var starts = stage.Timeline.Where(e => e.What == "collect").OrderBy(e => e.Time).ToList();
        Assert.Equal(6, starts.Count);
        for (int k = 0; k < 6; k++) Near(collection + 0.225f + 0.05f * k, starts[k].Time, $"collect start {k}");
        // Top first: the last coin to start is the bottom of the tower that was landed on.
        Assert.Equal("coin0", starts[5].Item);
        Assert.All(stage.Timeline.Where(e => e.What == "collected"), e => Assert.True(e.Time >= collection + 0.225f + 1.8f * 0.125f - Tol));

        var dropped = stage.Timeline.Where(e => e.What == "appear").ToList();
        Assert.Equal(2, dropped.Count);
        float appearPhase = collection + Frame;
        Assert.All(dropped, e => Near(appearPhase + 0.475f * 0.5f + 0.125f + 0.1f, e.Time, "dropped coin rises"));
        Assert.Equal(new[] { "Red", "Red" }, stage.Board.BoardLogic.Towers[new Vector2Int(4, 0)].Select(i => i.ElementData.Id));

        // The previews of the dropped tower sink in the preview phase (one frame in), a quarter second late because
        // their cell had a collection; the new previews grow in the appearance phase, 0.05 s apart by height.
        for (int i = 0; i < oldPreviews.Count; i++) Near(Frame + 0.25f + Frame, stage.TimeOf("move", "preview" + i), "old preview sinks");
        Assert.All(oldPreviews, p => Assert.False(p.SceneView()!.gameObject.activeSelf));
        var newPreviews = stage.Board.BoardLogic.NextTowerPredictions;
        Assert.Equal(2, newPreviews.Count);
        foreach (var p in newPreviews)
            Assert.Equal(stage.Animator.Scale * 0.95f, p.SceneView()!.transform.localScale.X, 4);
    }

    [Fact]
    public void A_swipe_that_moves_nothing_records_nothing_and_plays_nothing()
    {
        var stage = new BoardStage(Size(5, 2), Tower(1, 4, 0, "Red*2"));
        stage.Watch("red", stage.At(4, 0, 1));
        Assert.False(stage.Turn(Global.SwipeDirection.Right, 0.3f));
        Assert.Empty(stage.Timeline);
        Assert.Empty(stage.Animator.Movements);
        Assert.False(stage.Animator.IsAnimExecuting);
    }

    [Fact]
    public void A_playback_asked_for_while_playing_is_ignored_and_its_records_wait_for_the_next()
    {
        var stage = new BoardStage(Size(5, 2), Tower(1, 0, 0, "Green*1"), Tower(2, 2, 1, "Blue*1"));
        var green = stage.At(0, 0, 0);
        var blue = stage.At(2, 1, 0);
        stage.Wiring.PlayTurn(Global.SwipeDirection.Right);
        Assert.True(stage.Animator.IsAnimExecuting);
        stage.Step(2 * Frame); // the movement phase has run
        stage.Board.TryMoveAllTowers(Global.SwipeDirection.Left, out _);
        stage.Animator.TryBeginAnimExecution();
        stage.Step(0.5f);
        // The first playback took blue to the right edge; the swipe back is recorded but not played.
        Assert.Equal(stage.Animator.WorldOf(new Vector2Int(4, 1), 0), blue.SceneView()!.transform.position);
        Assert.Equal(new Vector2Int(0, 1), blue.ElementData.Coord);
        Assert.Equal(2, stage.Animator.Movements.Count);
        Assert.False(stage.Animator.IsAnimExecuting);
        stage.Animator.TryBeginAnimExecution();
        stage.Step(0.6f);
        Assert.Equal(stage.Animator.WorldOf(blue.ElementData.Coord, 0), blue.SceneView()!.transform.position);
        Assert.Equal(stage.Animator.WorldOf(green.ElementData.Coord, 0), green.SceneView()!.transform.position);
        Assert.Empty(stage.Animator.Movements);
    }

    [Fact]
    public void The_execution_flag_drops_after_the_last_phase_has_started_not_when_its_animations_end()
    {
        var stage = new BoardStage(Size(5, 2), OnePerTurn, RedGenerator(9, 4, 0), Tower(1, 0, 0, "Red*3"), Tower(2, 4, 0, "Red*2"));
        stage.Board.PrepareNextTowers();
        stage.Step(0.5f);
        stage.Wiring.PlayTurn(Global.SwipeDirection.Right);
        float t = 0f;
        while (stage.Animator.IsAnimExecuting && t < 3f) { stage.Step(Frame); t += Frame; }
        // settle, previews, movements (0.075 + 0.25) × 0.6, collection frame, then 0.1 × 0.25 after the appearances.
        Near(MovementPhase + 0.6f * 0.325f + Frame + 0.025f, t, "flag drops");
        // The collected coins have not even started to leave: the controller's own spacing covers the rest.
        Assert.DoesNotContain(stage.Timeline, e => e.What == "collect");
        stage.Step(1f);
        Assert.Equal(5, stage.Timeline.Count(e => e.What == "collected"));
    }

    /// <summary>
    /// A swipe decides slide or jump from where the coins are drawn. Red A jumps from cell 0 onto red B (cell 3,
    /// sliding to 4). Swiped back once everything rests, the tower [B, A] moves as one block: A slides along.
    /// Swiped back while A is still in the air, A lands on B from where it is drawn, away from B: it jumps.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_swipe_during_the_last_movements_jumps_or_slides_from_where_the_coins_are_drawn(bool whileMoving, int jumpsBack)
    {
        var stage = new BoardStage(Size(5, 1), Tower(1, 0, 0, "Red*1"), Tower(2, 3, 0, "Red*1"));
        var a = stage.At(0, 0, 0);
        int jumps = 0;
        stage.Board.BoardLogic.onItemJump += (_, _) => jumps++;
        Assert.True(stage.Wiring.PlayTurn(Global.SwipeDirection.Right));
        Assert.Equal(1, jumps);
        float from = stage.Animator.WorldOf(new Vector2Int(1, 0), 0).X, to = stage.Animator.WorldOf(new Vector2Int(3, 0), 0).X;
        if (whileMoving)
            for (int f = 0; f < 2000 && !(a.SceneView()!.transform.position.X > from && a.SceneView()!.transform.position.X < to); f++) stage.Step(Frame);
        else
            stage.Step(3f);
        Assert.Equal(whileMoving, a.SceneView()!.transform.position.X < to);
        jumps = 0;
        Assert.True(stage.Wiring.PlayTurn(Global.SwipeDirection.Left));
        Assert.Equal(jumpsBack, jumps);
        Assert.Equal(new Vector2Int(0, 0), a.ElementData.Coord);
    }

    /// <summary>The level player's turn is the game's: a ring the collection uncovers leaves in the same turn,
    /// after the coins that uncovered it.</summary>
    [Fact]
    public void The_drivers_turn_collects_a_ring_that_reaches_the_top_after_the_coins_above()
    {
        var stage = new BoardStage(Size(5, 2), Tower(1, 0, 0, "Ring*1", "Red*3"), Tower(2, 4, 0, "Red*2"));
        var ring = stage.At(0, 0, 0);
        stage.Watch("ring", ring);
        Assert.True(stage.Turn(Global.SwipeDirection.Right, 2.5f));
        Assert.Empty(stage.Board.BoardLogic.BoardItems);
        Assert.Equal(5, stage.Wiring.CollectedCount);
        float ringLeaves = stage.Timeline.Single(e => e.Item == "ring" && e.What == "collect").Time;
        Assert.All(stage.Timeline.Where(e => e.What == "collect" && e.Item != "ring"), e => Assert.True(e.Time < ringLeaves));
    }

    [Fact]
    public void A_lock_counts_down_on_its_label_as_coins_are_collected_elsewhere()
    {
        var stage = new BoardStage(Size(5, 2), Obj(1, "E_Lock", 4, 1, ("hp", 7)), Tower(2, 4, 1, "Blue*2"),
            Tower(3, 0, 0, "Red*3"), Tower(4, 4, 0, "Red*2"));
        var lockItem = stage.Board.BoardLogic.BoardItems.Single(i => i.ElementData.Id == Global.ElementID.E_LOCK);
        var label = lockItem.SceneView()!.gameObject.GetComponentInChildren<Engine.TextMesh>()!;
        Assert.Equal("7", label.text);
        Assert.True(stage.Turn(Global.SwipeDirection.Right, 2.5f));
        Assert.Equal(5, stage.Wiring.CollectedCount);
        Assert.Equal("2", label.text);
    }

    [Fact]
    public void A_covered_coin_is_drawn_without_its_faces_until_it_is_on_top_again()
    {
        var stage = new BoardStage(Size(5, 2), Tower(1, 0, 0, "Blue*1", "Red*2"), Tower(2, 4, 0, "Red*1"));
        stage.Board.gameObject.AddComponent<FaceMarkCulling>().Init(stage.Board);
        stage.Step(2 * Frame);
        var coins = new[] { stage.At(0, 0, 0), stage.At(0, 0, 1), stage.At(0, 0, 2) }.Select(i => (ElementRenderer)i.ElementRenderer!).ToArray();
        Assert.Equal(new[] { BoardMeshes.CoveredCoin, BoardMeshes.CoveredCoin, BoardMeshes.Coin }, coins.Select(r => r.MainMeshRenderer!.mesh));

        // Blue is a tower's top now; the red that was on top lies under the other one on the red ahead.
        stage.Turn(Global.SwipeDirection.Right, 0.8f);
        Assert.Equal(new[] { BoardMeshes.Coin, BoardMeshes.Coin, BoardMeshes.CoveredCoin }, coins.Select(r => r.MainMeshRenderer!.mesh));
    }

    [Fact]
    public void Only_uncovered_coins_draw_their_face_mark_and_a_coin_left_on_top_shows_its_mark_again()
    {
        var stage = new BoardStage(Size(5, 2), Tower(1, 0, 0, "Blue*1", "Red*2"), Tower(2, 4, 0, "Red*1"));
        stage.Board.gameObject.AddComponent<FaceMarkCulling>().Init(stage.Board);
        stage.Step(2 * Frame);
        var blue = (ElementRenderer)stage.At(0, 0, 0).ElementRenderer!;
        var midRed = (ElementRenderer)stage.At(0, 0, 1).ElementRenderer!;
        var topRed = (ElementRenderer)stage.At(0, 0, 2).ElementRenderer!;
        Assert.Equal(new[] { false, false, true }, new[] { blue, midRed, topRed }.Select(r => r.IsFaceMarkDrawn));

        // The two reds jump onto the red ahead, the top one first, and blue slides after them: blue is a tower's
        // top now, and the red that was in the middle lies on the one that was on top.
        stage.Turn(Global.SwipeDirection.Right, 0.8f);
        Assert.True(blue.IsFaceMarkDrawn);
        Assert.True(midRed.IsFaceMarkDrawn);
        Assert.False(topRed.IsFaceMarkDrawn);
    }

    [Fact]
    public void The_label_overlay_shows_each_shown_label_once_and_drops_it_when_its_item_goes()
    {
        var stage = new BoardStage(Size(5, 2), Obj(1, "E_Lock", 4, 1, ("hp", 7)), Tower(2, 4, 1, "Blue*2"), Obj(3, "E_AdsSlot", 0, 0));
        var camGo = new Engine.GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
        camGo.AddComponent<Engine.Camera>();
        camGo.transform.position = new Vector3(0, 12, -6);
        camGo.transform.LookAt(Vector3.Zero);
        var overlay = BoardLabelOverlay.Build();
        stage.Step(2 * Frame);
        string[] Shown() => overlay.gameObject.GetComponentsInChildren<Engine.Text>().Where(t => t.enabled).Select(t => t.text).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "7", BoardArtTemplates.ADS_SLOT_LABEL }, Shown());
        // The scene never draws the labels' own text components: the overlay does.
        Assert.All(stage.Board.BoardLogic.BoardItems.SelectMany(i => i.SceneView()!.gameObject.GetComponentsInChildren<Engine.TextMesh>(true)), t => Assert.False(t.enabled));

        var slot = stage.Board.BoardLogic.BoardItems.Single(i => i.ElementData.Id == Global.ElementID.ADS_SLOT);
        stage.Board.RemoveItem(slot);
        stage.Step(0.6f);
        Assert.Equal(new[] { "7" }, Shown());
    }
}
