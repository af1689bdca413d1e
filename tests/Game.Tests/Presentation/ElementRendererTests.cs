/*
 * Pins down the timing, heights and end states of a coin's motions: collection, arrival, press,
 * jump, flight and material change. ElementRendererTests steps a headless runtime frame by frame
 * and samples the coin's transform or notes when callbacks come. The classes after it compare
 * twins: one motion is made in full and completed through Tween, the other is written or made at
 * once, and both must end in exactly the same state. Those that log callbacks share the setup and
 * log of PooledItemEndTests. In all of them the runtime must be made current, with the templates
 * and pools registered where board items are used, before a coin is built.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using GameplayECS.Config;
using ZPool;

namespace Game.Tests.Presentation;

public class ElementRendererTests
{
    private readonly Runtime _rt = new();

    public ElementRendererTests()
    {
        _rt.MakeCurrent();
        Debug.WriteToConsole = false;
        BoardArtTemplates.Register(_rt.Templates);
        BoardVisualTemplates.RegisterPlain(_rt.Templates);
        var config = BoardVisualTemplates.PoolConfig();
        config.ItemsToPool = config.ItemsToPool.Concat(BoardEffects.PoolItems()).ToArray();
        PoolManager.Create(config);
    }

    /// <summary>
    /// Builds a coin at cell (2, 2) of a 5 × 5 board through the level's own generator, so it comes
    /// with the view and renderer that the board would give it.
    /// </summary>
    private static BoardItem Coin(string colour, int altitude = 0)
    {
        var item = LevelBoardItemsGenerator.GenerateBoardItem(new ElementData(colour, new Vector2Int(2, 2), altitude, 0), new Vector2Int(5, 5))!;
        return item;
    }

    public static TheoryData<string, string> MarkOfColour => new()
    {
        { "Red", "Mark_Heart" }, { "Yellow", "Mark_Star" }, { "Green", "Mark_Clover" }, { "Blue", "Mark_Drop" },
        { "Orange", "Mark_Triangle" }, { "Pink", "Mark_Flower" }, { "Purple", "Mark_Diamond" },
    };

    [Theory, MemberData(nameof(MarkOfColour))]
    public void Every_colour_shows_its_own_mark_on_the_coin_face(string colour, string mark)
    {
        var coin = Coin(colour);
        var renderer = (ElementRenderer)coin.ElementRenderer!;
        Assert.Equal("Materials/Coin_" + colour, renderer.MaterialPath);
        // Single also checks the structure: a coin with no child named "Mark", or with two, fails
        // here.
        var face = coin.SceneView()!.gameObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == "Mark");
        Assert.Equal(mark, face.mesh!.name);
        Assert.True(face.isActiveAndEnabled);
        Assert.True(face.hasContent);
    }

    private void Run(float seconds, Action? eachFrame = null)
    {
        for (float t = 0; t < seconds; t += 1f / 240f)
        {
            _rt.Step(1f / 240f);
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Both kinds of collection must keep the same timing and end state, so one test runs over the
    /// two.
    /// </summary>
    public static TheoryData<string> Collections => new() { "Disappear", "Shrink" };

    [Theory, MemberData(nameof(Collections))]
    public void A_collection_starts_after_its_delay_ends_hidden_and_reports_once_after_one_point_eight_durations(string kind)
    {
        var coin = Coin("Blue", 2);
        var r = (ElementRenderer)coin.ElementRenderer!;
        // -1 stands for "not called yet", so a callback that never comes falls outside the ranges
        // checked below.
        float now = 0, started = -1, finished = -1;
        int finishes = 0;
        Action start = () => started = now, finish = () => { finished = now; finishes++; };
        if (kind == "Disappear") r.Disappear(0.33f, 0.125f, 0.2f, start, finish);
        else r.Shrink(0.33f, 0.125f, 0.2f, start, finish);
        float highest = 0;
        Run(1f, () => { now += 1f / 240f; highest = MathF.Max(highest, coin.SceneView()!.transform.position.Y); });
        Assert.InRange(started, 0.2f - 0.005f, 0.2f + 0.01f);
        // The 0.2 s delay plus 1.8 × 0.125 = 0.225 s puts the end at 0.425 s. The margins allow
        // for about a frame before and two after.
        Assert.InRange(finished, 0.2f + 1.8f * 0.125f - 0.005f, 0.2f + 1.8f * 0.125f + 0.01f);
        Assert.Equal(1, finishes);
        Assert.Equal(Vector3.Zero, coin.SceneView()!.transform.localScale);
        Assert.False(r.IsMainMeshShown);
        // The coin rises to the height passed in, 0.33, and no further, for both kinds.
        Assert.InRange(highest, 0.33f - 1e-3f, 0.33f + 1e-3f);
    }

    [Fact]
    public void A_collection_started_over_another_reports_each_item_once_in_order()
    {
        var first = Coin("Blue", 1);
        var second = Coin("Red", 2);
        var r = (ElementRenderer)first.ElementRenderer!;
        var log = new List<string>();
        Action<BoardItem> start = i => log.Add("start " + i.ElementData.Id), finish = i => log.Add("finish " + i.ElementData.Id);
        // The item is passed along to the callbacks, so one renderer can report for two different
        // items and the log can tell them apart.
        r.Disappear(0.2f, 0.125f, 0.2f, start, finish, first);
        Run(0.1f);
        Assert.Empty(log);
        // Only 0.1 s of the first collection's 0.2 s delay has gone. Starting another on the same
        // renderer completes the first inside this call, with both its callbacks, so its item is
        // not lost from the count.
        r.Shrink(0.3f, 0.125f, 0.1f, start, finish, second);
        Assert.Equal(new[] { "start Blue", "finish Blue" }, log);
        Run(0.5f);
        Assert.Equal(new[] { "start Blue", "finish Blue", "start Red", "finish Red" }, log);
        Assert.False(r.IsMainMeshShown);
    }

    [Fact]
    public void A_recycled_collection_is_not_driven_by_the_renderer_that_finished_it()
    {
        var leaving = Coin("Blue", 1);
        var arriving = Coin("Green", 2);
        var leavingRenderer = (ElementRenderer)leaving.ElementRenderer!;
        var arrivingRenderer = (ElementRenderer)arriving.ElementRenderer!;
        var log = new List<string>();
        Action<BoardItem> finish = i => log.Add("collected " + i.ElementData.Id);
        var collection = leavingRenderer.Disappear(0.2f, 0.125f, 0f, null, finish, leaving);
        // The collection takes 1.8 × 0.125 = 0.225 s with no delay, so it has ended by 0.3 s and
        // its sequence is free to be used again.
        Run(0.3f);
        Assert.Equal(new[] { "collected Blue" }, log);

        float targetY = arriving.SceneView()!.transform.position.Y;
        int arrived = 0;
        var arrival = arrivingRenderer.Appear(targetY, 0.25f, 0.05f, () => arrived++);
        Assert.Same(collection, arrival); // the finished collection's sequence serves the arrival now
        // the leaving coin's renderer goes on with its own life: reused, collected again
        ((IBoardItemRenderer)leavingRenderer).Prepare();
        // A renderer that still held its finished sequence would now complete the other coin's
        // arrival, since starting a collection completes the one before it. The arrival must
        // instead run its course and report once.
        leavingRenderer.Disappear(0.2f, 0.125f, 0f, null, finish, leaving);
        Run(0.5f);
        Assert.Equal(1, arrived);
        Assert.Equal(Vector3.One, arriving.SceneView()!.transform.localScale);
        Assert.Equal(targetY, arriving.SceneView()!.transform.position.Y, 4);
        Assert.True(arrivingRenderer.IsMainMeshShown);
        Assert.Equal(new[] { "collected Blue", "collected Blue" }, log);
    }

    [Fact]
    public void A_landing_press_on_a_coin_does_not_cut_its_pending_collection_short()
    {
        var coin = Coin("Red", 1);
        var r = (ElementRenderer)coin.ElementRenderer!;
        bool finished = false;
        r.Disappear(0.2f, 0.125f, 0.3f, null, () => finished = true);
        // The press completes or replaces motions of the transform, while a collection is found by
        // its renderer. If both were kept under one target, this press would end the waiting
        // collection early.
        ElementRenderer.PlayCoinPressedAnim(coin.SceneView()!.transform, coin.SceneView()!.transform.position.Y, 0.125f, 0f);
        // 0.2 s is inside the collection's 0.3 s delay. With the next 0.4 s the total of 0.6 s is
        // past its end at 0.3 + 0.225 = 0.525 s.
        Run(0.2f);
        Assert.False(finished);
        Assert.True(r.IsMainMeshShown);
        Run(0.4f);
        Assert.True(finished);
    }

    /// <summary>
    /// Height 0 matters as a case of its own, because the overshoot is a multiple of the height and
    /// vanishes there.
    /// </summary>
    public static TheoryData<int> AppearHeights => new() { 0, 1, 4 };

    [Theory, MemberData(nameof(AppearHeights))]
    public void An_appearing_item_overshoots_to_one_point_eight_of_its_height_and_settles_there_at_full_size(int altitude)
    {
        var coin = Coin("Green", altitude);
        var r = (ElementRenderer)coin.ElementRenderer!;
        // The resting height is read before the coin is hidden, since it is both the arrival's
        // target and the measure for the overshoot.
        float targetY = coin.SceneView()!.transform.position.Y;
        // Hides the mesh first, so the check after the arrival proves that Appear shows it again.
        r.DisappearImmediately(0f);
        Assert.False(r.IsMainMeshShown);
        bool done = false;
        r.Appear(targetY, 0.25f, 0.1f, () => done = true);
        float highest = float.MinValue;
        Run(0.5f, () => highest = MathF.Max(highest, coin.SceneView()!.transform.position.Y));
        Assert.True(done);
        Assert.True(r.IsMainMeshShown);
        Assert.Equal(Vector3.One, coin.SceneView()!.transform.localScale);
        Assert.Equal(targetY, coin.SceneView()!.transform.position.Y, 4);
        // At height 0 there is nothing to overshoot: 1.8 × 0 = 0.
        Assert.Equal(1.8f * targetY, highest, 3);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void An_appearing_item_rises_at_an_even_speed_to_its_overshoot(float fraction)
    {
        // The rise to 1.8 × the height takes 0.65 of the duration and is linear: at any fraction of it the coin
        // has covered that fraction of the way (an ease-out would be well ahead at the midpoint).
        var coin = Coin("Blue", 4);
        var r = (ElementRenderer)coin.ElementRenderer!;
        float targetY = coin.SceneView()!.transform.position.Y;
        r.DisappearImmediately(0f);
        const float duration = 1f, delay = 0.1f;
        r.Appear(targetY, duration, delay, null);
        // For the fraction 0.5 this is 0.1 + 0.5 × 0.65 = 0.425 s, when the coin should be at 0.5
        // × 1.8 = 0.9 of its target height.
        float at = delay + fraction * 0.65f * duration;
        float elapsed = 0f, seen = float.NaN;
        Run(at + 0.1f, () =>
        {
            elapsed += 1f / 240f;
            // Takes only the first sample at or after the wanted time. The small slack absorbs the
            // rounding of the summed frame times, and NaN marks "not taken" because 0 is a
            // possible height.
            if (float.IsNaN(seen) && elapsed >= at - 1e-4f) seen = coin.SceneView()!.transform.position.Y;
        });
        Assert.Equal(fraction * 1.8f * targetY, seen, 2);
    }

    [Fact]
    public void A_press_dips_to_a_fifth_of_the_height_squashed_and_springs_back()
    {
        var coin = Coin("Yellow", 3);
        float y = coin.SceneView()!.transform.position.Y;
        float lowest = float.MaxValue, flattest = float.MaxValue;
        ElementRenderer.PlayCoinPressedAnim(coin.SceneView()!.transform, y, 0.125f, 0.05f);
        // Both extremes are sampled every frame, since the dip is over well before the run ends
        // and the final state alone would not show it.
        Run(0.3f, () => { lowest = MathF.Min(lowest, coin.SceneView()!.transform.position.Y); flattest = MathF.Min(flattest, coin.SceneView()!.transform.localScale.Y); });
        Assert.Equal(y * 0.2f, lowest, 3);
        Assert.Equal(0.2f, flattest, 3);
        Assert.Equal(y, coin.SceneView()!.transform.position.Y, 4);
        Assert.Equal(1f, coin.SceneView()!.transform.localScale.Y, 4);
    }

    /// <summary>
    /// The columns are the direction x, y, z, then the expected turn in degrees about x and about
    /// z.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Flips => new()
    {
        { 1, 0, 0, 0, -180 },   // to the right: about z, negative
        { -1, 0, 0, 0, 180 },
        { 0, 0, 1, 180, 0 },    // towards +z: about x, positive
        { 0, 0, -1, -180, 0 },
        { 1, 0, 1, 180, -180 }, // diagonal: both
        { 1, 0, 0.05f, 0, -180 }, // a hair off the axis does not flip about the other
    };

    [Theory, MemberData(nameof(Flips))]
    public void A_jump_flips_half_a_turn_about_the_axis_across_its_way(float x, float y, float z, float ex, float ez)
    {
        var r = ElementRenderer.FlipAngles(new Vector3(x, y, z));
        Assert.Equal(new Vector3(ex, 0, ez), r);
    }

    [Fact]
    public void A_jump_of_one_cell_arcs_all_the_way_and_a_far_jump_goes_straight_until_it_is_near()
    {
        Assert.Equal(0.52f * (1 + MathF.Cos(1)), ElementRenderer.ArcFactor(1f), 3); // about 0.80 at the start of a short jump
        // At 2.5 cells there is no arc left, so the jump of 4 cells below has to start out flat.
        Assert.Equal(0f, ElementRenderer.ArcFactor(2.5f));

        var coin = Coin("Pink", 0);
        var start = coin.SceneView()!.transform.position;
        var target = start + new Vector3(4, 0, 0);
        bool finished = false;
        // The coroutine runs on the coin's own view and lasts 0.25 s with no delay, so the 0.5 s
        // run leaves time to spare after it.
        coin.SceneView()!.StartCoroutine(ElementRenderer.PlayDromletAnimProcess(start, target, coin.SceneView()!.gameObject, 0.25f, 0f, Vector3.UnitY, 1f, () => finished = true));
        float liftWhileFar = 0, liftWhileNear = 0;
        Run(0.5f, () =>
        {
            var p = coin.SceneView()!.transform.position;
            float d = Vector3.Distance(p, target);
            // The margin of 0.05 keeps samples close to the reach, where the arc is just starting,
            // out of the flat part.
            if (d > ElementRenderer.ArcReach + 0.05f) liftWhileFar = MathF.Max(liftWhileFar, MathF.Abs(p.Y - start.Y));
            else if (!finished) liftWhileNear = MathF.Max(liftWhileNear, p.Y - start.Y);
        });
        Assert.True(finished);
        Assert.Equal(0f, liftWhileFar, 4);
        Assert.True(liftWhileNear > 0.3f, $"the jump arcs near its target (lift {liftWhileNear})");
        // Place, rotation and scale are compared exactly, so the jump has to set its final values
        // and not merely come near them. The half-turn flip must also be gone, or a coin would go
        // into its next motion turned over.
        Assert.Equal(target, coin.SceneView()!.transform.position);
        Assert.Equal(Quaternion.Identity, coin.SceneView()!.transform.rotation);
        Assert.Equal(Vector3.One, coin.SceneView()!.transform.localScale);
    }

    [Fact]
    public void The_ending_jump_leaves_after_stretch_squash_pause_and_delay_and_falls_out_of_view()
    {
        var coin = Coin("Orange", 3);
        float y0 = coin.SceneView()!.transform.position.Y;
        float now = 0, rising = -1, previous = y0, lowest = y0;
        ElementRenderer.PlayRandomJumpAnim(coin.SceneView()!.transform, 10f, 3f, 2.5f, 0.45f);
        Run(4f, () =>
        {
            now += 1f / 240f;
            float y = coin.SceneView()!.transform.position.Y;
            // The first 0.1 s is left out so that the stretch, which takes 0.3 × 0.25 = 0.075 s,
            // cannot be mistaken for the take-off.
            if (rising < 0 && now > 0.1f && y > previous + 1e-4f) rising = now;
            previous = y;
            lowest = MathF.Min(lowest, y);
        });
        // stretch 0.3 a, squash 0.5 a, pause 0.2 a with a = 0.25, then the 0.45 s delay.
        Assert.InRange(rising, 0.7f - 0.005f, 0.7f + 0.01f);
        // The coin ends 10 × 10 = 100 below where it started; the lowest sample must reach that
        // depth and not pass it.
        Assert.Equal(y0 - 10f * 10f, lowest, 2);
    }

    [Fact]
    public void Solid_and_rainbow_materials_come_from_the_materials_folder_and_an_unknown_one_names_itself()
    {
        var coin = Coin("Red");
        var r = (ElementRenderer)coin.ElementRenderer!;
        r.LoadMaterialPurpleSolid();
        Assert.Equal("Materials/Solid_Purple", r.MaterialPath);
        // The mark follows the colour: the solid purple material carries the same diamond as the
        // purple coin. The rainbow one belongs to no single colour and clears the mark's mesh.
        Assert.Equal("Mark_Diamond", coin.SceneView()!.gameObject.GetComponentsInChildren<MeshRenderer>().Single(m => m.gameObject.name == "Mark").mesh!.name);
        r.LoadMaterialRainbow();
        Assert.Equal("Materials/Coin_Rainbow", r.MaterialPath);
        Assert.Null(coin.SceneView()!.gameObject.GetComponentsInChildren<MeshRenderer>().Single(m => m.gameObject.name == "Mark").mesh);
        // An unknown name must fail with the full path in the message, not leave the coin with its
        // old material.
        var e = Assert.Throws<ResourceNotFoundException>(() => r.LoadMaterial("Coin_Teal"));
        Assert.Contains("Materials/Coin_Teal", e.Message);
    }

    [Fact]
    public void A_flat_flight_bows_sideways_accelerating_and_stays_in_the_screen_plane()
    {
        var coin = new GameObject("RewardCoin");
        var start = new Vector2(0, 0);
        var target = new Vector2(4, 0);
        float now = 0, finishedAt = -1, widest = 0;
        var xs = new List<float>();
        coin.transform.position = new Vector3(start, 0);
        var host = coin.AddComponent<TextMesh>();
        // A duration of 0.5 s after a delay of 0.1 s, with a bow of 0.25 of the way's length. The
        // callback therefore comes at about 0.6 s.
        host.StartCoroutine(ElementRenderer.PlayFlyAnimProcess(start, target, coin, 0.5f, 0.1f, 0.25f, () => finishedAt = now));
        Run(0.8f, () =>
        {
            now += 1f / 240f;
            var p = coin.transform.position;
            // Checked in every frame, so leaving the plane even for a moment in mid-flight fails
            // the test.
            Assert.Equal(0f, p.Z);
            // The bow goes towards negative y, so the widest point is the smallest value.
            widest = MathF.Min(widest, p.Y);
            if (finishedAt < 0) xs.Add(p.X);
        });
        Assert.InRange(finishedAt, 0.6f - 0.01f, 0.6f + 0.01f);
        // Bowed to the right of the way (x → +4 bows towards −y) by k × length at the middle of the eased way.
        Assert.Equal(-0.25f * 4f, widest, 1);
        // Ease in-cubic: the first half of the time covers only an eighth of the way.
        int half = xs.FindIndex(x => x > 0.5f);
        // The samples include the delay: about 144 in all, so the bound is about 42. The eased
        // flight passes x = 0.5 near sample 24 + 60 = 84, while one at an even speed would pass it
        // near 24 + 16 = 40 and fail.
        Assert.True(half > xs.Count / 2 - 30, "slow start");
        Assert.InRange(coin.transform.position.X, 3.8f, 4.0001f);
    }
}

/// <summary>At once, a new coin's arrival is written, not played: it must end where the completed arrival ends.</summary>
public class CoinArrivalEndTests
{
    private readonly Runtime _rt = new();

    public CoinArrivalEndTests()
    {
        _rt.MakeCurrent();
        Debug.WriteToConsole = false;
        BoardArtTemplates.Register(_rt.Templates);
        BoardVisualTemplates.RegisterPlain(_rt.Templates);
        PoolManager.Create(BoardVisualTemplates.PoolConfig());
    }

    /// <summary>
    /// The boards are scaled up and down because world and local positions then differ, and a
    /// rounding difference between the two ways of ending would show.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(3, 0.8333333f)]
    [InlineData(7, 1.25f)]
    public void Ending_an_arrival_at_once_leaves_the_coin_where_the_completed_arrival_leaves_it(int altitude, float boardScale)
    {
        var board = new GameObject("board").transform;
        board.localScale = new Vector3(boardScale);
        var played = Arriving(board, altitude, out float targetY);
        var written = Arriving(board, altitude, out _);
        var playing = ((ElementRenderer)played.ElementRenderer!).Appear(targetY, 0.25f, 0.3f, null);
        // Completes the arrival through the transform. Both coins are then at their ends without a
        // single frame having been stepped.
        Tween.Complete(played.SceneView()!.transform);
        ((ElementRenderer)written.ElementRenderer!).EndAppear(targetY);

        // Makes sure the completion reached the arrival; otherwise the comparison would be against
        // a coin still under way.
        Assert.False(playing.IsActive);
        var (p, w) = (played.SceneView()!.transform, written.SceneView()!.transform);
        // Tuples compare by exact equality, with no tolerance. The local position is compared as
        // well as the world one, since it is the value that later reads are worked out from.
        Assert.Equal((p.position, p.localScale, p.localPosition), (w.position, w.localScale, w.localPosition));
        Assert.True(((ElementRenderer)written.ElementRenderer!).IsMainMeshShown);
    }

    private static BoardItem Arriving(Transform board, int altitude, out float targetY)
    {
        var size = new Vector2Int(5, 5);
        var item = LevelBoardItemsGenerator.GenerateBoardItem(new ElementData("Blue", new Vector2Int(1, 3), altitude, 0), size)!;
        // Keeps the world position while the parent changes, so the board's scale alters the
        // coin's local values only.
        item.SceneView()!.transform.SetParent(board, true);
        // The target is the place at the coin's real altitude, while the coin itself is put at
        // altitude 0 and hidden, which is how an arrival starts.
        targetY = BoardItem.GetPosition(item.ElementData.Coord, altitude, size).Y;
        item.SetPosition(BoardItem.GetPosition(item.ElementData.Coord, 0, size));
        ((ElementRenderer)item.ElementRenderer!).DisappearImmediately(0f);
        return item;
    }
}

/// <summary>At once, a coin's press is not played but written: it must leave the coin exactly where the completed
/// press leaves it, to the last bit, whatever the coin's height, squash and the board's scale.</summary>
public class CoinPressEndTests
{
    private readonly Runtime _rt = new();

    /// <summary>
    /// Bare transforms are enough for a press, so no art, templates or pools are registered.
    /// </summary>
    public CoinPressEndTests() => _rt.MakeCurrent();

    /// <summary>
    /// Most rows start away from the target height, and two start already squashed, so an ending
    /// that kept any part of the starting state would be caught.
    /// </summary>
    public static TheoryData<float, float, float, float> Presses => new()
    {
        // start y, target y, start scale y, board scale
        { 0.45f, 0.45f, 1f, 1f },
        { 0.3f, 0.7f, 0.93f, 0.8333333f },
        { 1.2f, 0.15f, 1f, 0.7142857f },
        { 0f, 0.075f, 0.2f, 1.25f },
    };

    [Theory, MemberData(nameof(Presses))]
    public void Ending_a_press_at_once_leaves_the_coin_where_the_completed_press_leaves_it(float y, float targetY, float scaleY, float boardScale)
    {
        var played = Coin(y, scaleY, boardScale);
        var written = Coin(y, scaleY, boardScale);
        ElementRenderer.PlayCoinPressedAnim(played, targetY, 0.125f, 0.3f);
        // A press is completed through the coin's transform. Its 0.3 s delay is skipped as well,
        // so no frame is needed.
        Tween.Complete(played);
        ElementRenderer.EndCoinPressedAnim(written, targetY);

        // The comparison has no tolerance: even a difference in the last bit would let a board
        // completed at once drift from one that was played.
        Assert.Equal(played.position, written.position);
        Assert.Equal(played.localScale, written.localScale);
        Assert.Equal(played.localPosition, written.localPosition);
    }

    private static Transform Coin(float y, float scaleY, float boardScale)
    {
        var board = new GameObject("board").transform;
        board.localScale = new Vector3(boardScale);
        // The offset, like the scale, makes world and local values differ, so the conversion
        // between them takes part in the result.
        board.position = new Vector3(0.1f, -0.2f, 0.3f);
        var coin = new GameObject("coin", board).transform;
        // The coin already has its parent, so this sets its place in the world and the local
        // position is derived from the board's scale and offset.
        coin.position = new Vector3(1.37f, y, -2.21f);
        coin.localScale = new Vector3(1f, scaleY, 1f);
        return coin;
    }
}

/// <summary>A runtime with the board's art and pools, and a log of the callbacks heard, for the at-once endings below.</summary>
public abstract class PooledItemEndTests
{
    protected readonly Runtime _rt = new();
    /// <summary>
    /// Callbacks are logged in the order they are heard, so a test can check order and number in
    /// one comparison.
    /// </summary>
    protected readonly List<string> _calls = new();
    /// <summary>
    /// The callbacks hand over only the item, and twins have the same data; the names tell them
    /// apart in the log.
    /// </summary>
    protected readonly Dictionary<BoardItem, string> _names = new();

    protected PooledItemEndTests()
    {
        _rt.MakeCurrent();
        Debug.WriteToConsole = false;
        BoardArtTemplates.Register(_rt.Templates);
        BoardVisualTemplates.RegisterPlain(_rt.Templates);
        PoolManager.Create(BoardVisualTemplates.PoolConfig());
    }
}

/// <summary>At once, a collection's motions are not made: completing it must leave the coin exactly where the full
/// collection leaves it, call its callbacks in the same order, and keep its place among the turn's other tweens.</summary>
public class CoinCollectEndTests : PooledItemEndTests
{

    /// <summary>
    /// Covers both kinds of collection, from the floor to altitude 7, on boards scaled below and
    /// above one.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0.6f)]
    [InlineData(false, 4, 0.8333333f)]
    [InlineData(true, 2, 1.25f)]
    [InlineData(true, 7, 0.7142857f)]
    public void Completing_a_collection_made_at_once_leaves_the_coin_where_the_full_one_leaves_it(bool shrink, int altitude, float boardScale)
    {
        var board = new GameObject("board").transform;
        board.localScale = new Vector3(boardScale);
        var played = OnBoard(board, altitude, "played");
        var written = OnBoard(board, altitude, "written");
        // The target lies a tenth above the coin's own height, so the full collection has a real
        // rise to make, except on the floor where both are 0.
        float targetY = 1.1f * played.SceneView()!.transform.position.Y;
        var full = Collect(played, targetY, shrink, atOnce: false);
        var once = Collect(written, targetY, shrink, atOnce: true);
        // Collections are completed through the renderer, not through the transform as arrivals
        // and presses are. Completing the wrong one would leave the collection waiting.
        Tween.Complete(played.ElementRenderer!);
        Tween.Complete(written.ElementRenderer!);

        Assert.False(full.IsActive);
        Assert.False(once.IsActive);
        var (p, w) = (played.SceneView()!.transform, written.SceneView()!.transform);
        Assert.Equal((p.position, p.localScale, p.localPosition), (w.position, w.localScale, w.localPosition));
        Assert.False(((ElementRenderer)written.ElementRenderer!).IsMainMeshShown);
        // The version made at once must still call its start callback before its finish one,
        // because listeners count on hearing both.
        Assert.Equal(new[] { "start played", "finish played", "start written", "finish written" }, _calls);
    }

    /// <summary>
    /// The full collections run through the same test as the ones made at once, so both are held to
    /// one expected order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Collections_made_at_once_are_completed_in_their_place_among_the_other_tweens(bool atOnce)
    {
        var board = new GameObject("board").transform;
        var a = OnBoard(board, 1, "a");
        var b = OnBoard(board, 2, "b");
        var other = new GameObject("other").transform;
        // The mark is taken after the coins are set up and before the first collection, so only
        // the tweens made from here on are completed.
        long mark = Tween.Mark();
        Collect(a, 1f, shrink: false, atOnce);
        // On the clock this tween would end at 0.5 s, ahead of a's collection at 0.3 + 0.225 =
        // 0.525 s. It is still logged after a: completion goes by the order of making, not by end
        // times.
        other.TweenMoveX(3f, 0.5f).OnComplete(() => _calls.Add("other"));
        Collect(b, 1f, shrink: true, atOnce);
        Tween.CompleteMadeSince(mark);

        Assert.Equal(new[] { "start a", "finish a", "other", "start b", "finish b" }, _calls);
    }

    private Sequence Collect(BoardItem item, float targetY, bool shrink, bool atOnce)
    {
        var r = (ElementRenderer)item.ElementRenderer!;
        Action<BoardItem> start = i => _calls.Add("start " + _names[i]), finish = i => _calls.Add("finish " + _names[i]);
        // Everything but atOnce is the same for both versions, so any difference in the outcome
        // comes from that flag.
        return shrink ? r.Shrink(targetY, 0.125f, 0.3f, start, finish, item, atOnce) : r.Disappear(targetY, 0.125f, 0.3f, start, finish, item, atOnce);
    }

    private BoardItem OnBoard(Transform board, int altitude, string name)
    {
        var size = new Vector2Int(5, 5);
        var item = LevelBoardItemsGenerator.GenerateBoardItem(new ElementData("Green", new Vector2Int(3, 1), altitude, 0), size)!;
        var t = item.SceneView()!.transform;
        t.SetParent(board, true);
        _names[item] = name;
        item.SetPosition(BoardItem.GetPosition(item.ElementData.Coord, altitude, size));
        // A scale slightly off one on each axis, so an ending that depended on the starting scale
        // would not match by luck.
        t.localScale = new Vector3(0.97f, 1.02f, 0.97f);
        return item;
    }
}

/// <summary>At once, a preview's hop and drop are not made: completing the drop must leave the preview exactly where
/// the full one leaves it, report it once, and keep its place among the turn's other tweens.</summary>
public class PredictionDropEndTests : PooledItemEndTests
{
    private readonly BoardAnimator _animator = new();

    /// <summary>
    /// The rows include targets below and above the start, so the end height cannot be taken for
    /// granted as a fall.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.45f, 0.6f)]
    [InlineData(1.17f, -1.3f, 0.8333333f)]
    [InlineData(0.05f, 0.2f, 1.25f)]
    public void Completing_a_drop_made_at_once_leaves_the_preview_where_the_full_one_leaves_it(float y, float targetY, float boardScale)
    {
        var board = new GameObject("board").transform;
        board.localScale = new Vector3(boardScale);
        board.position = new Vector3(0.1f, -0.37f, 0.2f);
        var played = Preview(board, y, "played");
        var written = Preview(board, y, "written");
        // The full drop is given 0.25 here and the one at once has no such argument, so where the
        // preview ends must not depend on it.
        var full = _animator.PlayPredictionDisappearAnim(played, targetY, 0.25f, Report)!;
        var once = _animator.DropPredictionAtOnce(written, targetY, Report)!;
        // Drops are completed through the view's transform, unlike collections, which go through
        // the renderer.
        Tween.Complete(played.SceneView()!.transform);
        Tween.Complete(written.SceneView()!.transform);

        Assert.False(full.IsActive);
        Assert.False(once.IsActive);
        var (p, w) = (played.SceneView()!.transform, written.SceneView()!.transform);
        Assert.Equal((p.position, p.localScale, p.localPosition), (w.position, w.localScale, w.localPosition));
        // One entry for each preview: a drop made at once must report its item, and not a second
        // time when it is completed.
        Assert.Equal(new[] { "gone played", "gone written" }, _calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drops_made_at_once_are_completed_in_their_place_among_the_other_tweens(bool atOnce)
    {
        var board = new GameObject("board").transform;
        var a = Preview(board, 0.4f, "a");
        var b = Preview(board, 0.6f, "b");
        var other = new GameObject("other").transform;
        long mark = Tween.Mark();
        Drop(a, atOnce);
        other.TweenMoveX(3f, 0.5f).OnComplete(() => _calls.Add("other"));
        Drop(b, atOnce);
        // Completes a, the unrelated tween and b in the order they were made. A drop that reported
        // as soon as it was called would put "gone b" ahead of "other".
        Tween.CompleteMadeSince(mark);

        Assert.Equal(new[] { "gone a", "other", "gone b" }, _calls);
    }

    /// <summary>
    /// Lets one test run both versions with the same target height and the same callback.
    /// </summary>
    private void Drop(BoardItem item, bool atOnce)
    {
        if (atOnce) _animator.DropPredictionAtOnce(item, -1f, Report);
        else _animator.PlayPredictionDisappearAnim(item, -1f, 0f, Report);
    }

    private void Report(BoardItem item) => _calls.Add("gone " + _names[item]);

    private BoardItem Preview(Transform board, float y, string name)
    {
        var item = LevelBoardItemsGenerator.GenerateBoardItem(new ElementData("Orange", new Vector2Int(2, 4), 0, 0), new Vector2Int(5, 5))!;
        var t = item.SceneView()!.transform;
        t.SetParent(board, true);
        // Set after the parent, so y is a height in the world whatever the board's scale and
        // offset. The uneven x and z make rounding differences visible.
        t.position = new Vector3(1.21f, y, -0.83f);
        _names[item] = name;
        return item;
    }
}
