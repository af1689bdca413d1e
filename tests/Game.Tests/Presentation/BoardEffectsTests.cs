/*
 * Exercises the coin counter's step queue, the propeller flight, one-shot pooled effects and the
 * pops of collected coins, in a headless runtime whose clock moves only when a test steps it.
 * BoardEffectsTests readies its runtime in the constructor; tests that need pooled effects then
 * call Pools before starting one, and Run advances the frames. The flight and one-shot calls take
 * no pool manager, so the pools have to exist by then. AtOnceEffectsTests builds a whole
 * BoardStage instead, plays a turn both at once and over the frames, and judges by how many items
 * the coin pool is short of.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Renderer;
using Engine;
using GameplayECS.Config;
using Gameplay.Logic;
using ZPool;

namespace Game.Tests.Presentation;

public class BoardEffectsTests
{
    private readonly Runtime _rt = new();
    private const float Frame = 1f / 240f;

    /// <summary>
    /// xUnit makes a new instance for every test case, so each starts with its own runtime. It is
    /// made current first because the tests create GameObjects without naming a runtime.
    /// </summary>
    public BoardEffectsTests()
    {
        _rt.MakeCurrent();
        Debug.WriteToConsole = false;
        BoardArtTemplates.Register(_rt.Templates);
        BoardVisualTemplates.RegisterPlain(_rt.Templates);
    }

    /// <summary>
    /// Joins the effects' pool items to the board's own. The plane's entry is swapped for one
    /// holding planeFlies items, so a test can pass 1 and find the pool empty at the second flight.
    /// </summary>
    private PoolManager Pools(int planeFlies = 3)
    {
        var config = BoardVisualTemplates.PoolConfig();
        config.ItemsToPool = config.ItemsToPool
            .Concat(BoardEffects.PoolItems().Select(p => p.name == BoardEffects.PLANE_FLY ? new ObjectPoolItem(p.name, p.objectToPool, planeFlies, false) : p))
            .ToArray();
        return PoolManager.Create(config);
    }

    /// <summary>
    /// eachFrame is called after the step, so it sees the state that frame produced.
    /// </summary>
    private void Run(float seconds, Action? eachFrame = null)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            _rt.Step(Frame);
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// One TextMesh serves as both the label and the host, and is returned under both names so a
    /// test can pick the role it needs.
    /// </summary>
    private static (CoinCounterListenerRenderer counter, TextMesh text, Component host) Counter(int count)
    {
        var host = new GameObject("Lock").AddComponent<TextMesh>();
        var counter = new CoinCounterListenerRenderer();
        counter.Setup(host, count, host);
        return (counter, host, host);
    }

    [Fact]
    public void A_count_takes_five_hundredths_a_step_at_speed_one_after_half_a_second()
    {
        var (counter, text, _) = Counter(10);
        // Six steps from 10 down to 4: 0.5 + 6 × 0.05 / 1.2 = 0.75 s. The speed shortens the steps
        // but not the half second before them.
        float took = counter.UpdateCount(10, 4, 1.2f);
        Assert.Equal(0.75f, took, 4);
        // 0.45 s is still inside the opening half second, so the text has not changed; 0.45 + 0.32
        // = 0.77 s is just past the end at 0.75 s.
        Run(0.45f);
        Assert.Equal("10", text.text);
        Run(0.32f);
        Assert.Equal("4", text.text);
    }

    [Fact]
    public void Queued_steps_run_one_after_another_each_waiting_what_the_previous_returned()
    {
        var (counter, text, _) = Counter(9);
        var ran = new List<(string step, float at)>();
        float now = 0;
        counter.AssignFunc(() => { ran.Add(("first", now)); return counter.UpdateCount(9, 7, 1f); });
        counter.AssignFunc(() => { ran.Add(("second", now)); return counter.UpdateCount(7, 6, 1f); });
        // now grows after the frame has been stepped, so a step logs the time at which its frame
        // began. Both entries are logged that way, so their difference is not affected.
        Run(2f, () => now += Frame);
        Assert.Equal(new[] { "first", "second" }, ran.Select(r => r.step));
        // 0.5 + 2 × 0.05 after the first, plus the frame after every step.
        Assert.InRange(ran[1].at - ran[0].at, 0.6f, 0.6f + 3 * Frame);
        Assert.Equal("6", text.text);
    }

    [Fact]
    public void Forcing_the_queue_runs_only_the_first_pending_step_and_finishes_its_count_at_once()
    {
        var (counter, text, host) = Counter(5);
        var ran = new List<int>(); // queued in one frame, before the step routine has had a turn
        counter.AssignFunc(() => { ran.Add(1); return counter.UpdateCount(5, 3, 1f); });
        counter.AssignFunc(() => { ran.Add(2); return 0f; });
        counter.AssignFunc(() => { ran.Add(3); return 0f; });
        // No frame is stepped here: the count from 5 to 3 must be finished inside this call. Steps
        // 2 and 3 are dropped rather than run, which is why PendingCount is 0 although ran holds
        // only 1.
        counter.ForceCompleteActionQueue();
        Assert.Equal(new[] { 1 }, ran);
        Assert.Equal(0, counter.PendingCount);
        Assert.Equal("3", text.text);
    }

    [Fact]
    public void Without_a_host_every_step_runs_at_once()
    {
        var text = new GameObject("Label").AddComponent<TextMesh>();
        var counter = new CoinCounterListenerRenderer(text);
        // With a null host there is nothing to run a waiting routine on, so AssignFunc calls each
        // step straight away and the returned second is not waited for.
        counter.Setup(4, null);
        Assert.Equal("4", text.text);
        int ran = 0;
        counter.AssignFunc(() => { ran++; return 1f; });
        counter.AssignFunc(() => { ran++; return 1f; });
        Assert.Equal(2, ran);
        Assert.Equal(0, counter.PendingCount);
    }

    [Fact]
    public void A_stopped_counter_runs_no_more_steps()
    {
        var (counter, _, _) = Counter(3);
        // Stopping leaves Host null, yet a later step is not run at once as it is for a counter
        // set up without a host: the two states must stay distinct.
        counter.Stop();
        bool ran = false;
        counter.AssignFunc(() => { ran = true; return 0f; });
        Run(0.2f);
        Assert.False(ran);
        Assert.Null(counter.Host);
    }

    [Fact]
    public void A_propeller_flight_lands_on_its_moving_target_then_hides_its_body()
    {
        Pools();
        var host = new GameObject("Host").AddComponent<TextMesh>();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(2, 0, 1);
        bool done = false;
        var (effect, routine) = ElementRenderer.PlayStarFlyAnim(new Vector3(-2, 0, -1), target, 0.5f, true, host, () => done = true);
        Assert.NotNull(effect);
        Assert.NotNull(routine);
        var fly = effect!.GetComponent<KeyFlyEffectRenderer>()!;
        Assert.True(fly.IsTrailShown);
        Run(0.3f);
        Assert.Equal(fly.WingMaxSpeed, fly.WingSpeed, 2); // spun up in 0.3 s
        // The target moves at 0.3 s of a 0.5 s flight. Landing exactly on the new place shows that
        // the target is read during the flight, not only at its start.
        target.position = new Vector3(1, 0, 2);
        Run(0.3f);
        Assert.True(done);
        Assert.Equal(target.position, effect.transform.position);
        Assert.All(effect.GetComponentsInChildren<MeshRenderer>(), m => Assert.False(m.enabled));
        // Landing only hides the meshes; the object is given back once its lifetime is over, so
        // the pool is checked after this further wait.
        Run(BoardEffects.PLANE_FLY_LIFETIME);
        Assert.False(effect.activeSelf); // back in its pool
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void A_propeller_flight_arcs_no_higher_than_the_game_camera_keeps_in_sight(float across)
    {
        // Corner to corner of a 5 x 5 board is about 6 cells: an arc twice the way long would rise out of the
        // picture (or, under a nearer camera, at the lens). Short hops keep their full arc.
        Pools();
        var host = new GameObject("Host").AddComponent<TextMesh>();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(across / 2f, 0, 0);
        var (effect, _) = ElementRenderer.PlayStarFlyAnim(new Vector3(-across / 2f, 0, 0), target, 0.5f, false, host, null);
        float highest = 0f;
        for (float t = 0; t < 0.6f; t += 1f / 240f)
        {
            _rt.Step(1f / 240f);
            highest = MathF.Max(highest, effect!.transform.position.Y);
        }
        // A hop of 1 may rise to 2, while 4 and 6 would ask for 8 and 12 and are held to
        // MAX_FLIGHT_ARC where that is lower. The lower bound of nine tenths keeps a flight that
        // is too flat from passing.
        float expected = MathF.Min(2f * across, ElementRenderer.MAX_FLIGHT_ARC);
        Assert.InRange(highest, expected * 0.9f, expected + 1e-3f);
    }

    [Fact]
    public void A_propeller_flight_with_an_exhausted_pool_gives_nothing_and_never_finishes()
    {
        Pools(planeFlies: 1);
        var host = new GameObject("Host").AddComponent<TextMesh>();
        var target = new GameObject("Target").transform;
        var first = ElementRenderer.PlayStarFlyAnim(Vector3.Zero, target, 0.2f, false, host, null);
        Assert.NotNull(first.effect);
        bool done = false;
        // The first flight still holds the pool's only plane. The caller gets nulls and its
        // callback is not called, so code that waits for the landing has to check the effect
        // first.
        var (effect, routine) = ElementRenderer.PlayStarFlyAnim(Vector3.Zero, target, 0.2f, false, host, () => done = true);
        Assert.Null(effect);
        Assert.Null(routine);
        Run(0.5f);
        Assert.False(done);
    }

    [Fact]
    public void A_one_shot_effect_stays_where_its_item_was_and_goes_back_to_its_pool_after_its_time()
    {
        var pools = Pools();
        var item = LevelBoardItemsGenerator.GenerateBoardItem(new ElementData("Red", new Dromlet.Miscellaneous.Vector2Int(1, 1), 2, 0), new Dromlet.Miscellaneous.Vector2Int(5, 5))!;
        var r = (ElementRenderer)item.ElementRenderer!;
        var where = item.SceneView()!.transform.position;
        var fx = r.AnimateOneShot_PooledVFX(BoardEffects.COIN_COLLECT, 0.5f)!;
        // Moving the item after the effect has started shows that the effect took a position and
        // does not follow: its parent is the pool manager, not the item.
        item.SceneView()!.transform.position += new Vector3(3, 0, 0);
        Assert.Equal(where, fx.transform.position);
        Assert.Same(pools.transform, fx.transform.parent);
        Run(0.45f);
        Assert.True(fx.activeSelf);
        Run(0.1f);
        Assert.False(fx.activeSelf);
        // A full count means the effect came back exactly once, neither lost nor returned twice.
        Assert.Equal(BoardEffects.PoolItems().Single(p => p.name == BoardEffects.COIN_COLLECT).amountToPool, pools.PoolMap[BoardEffects.COIN_COLLECT].AvailableCount);
    }
}

/// <summary>The pops of five collected coins: a playback completed at once gives them back as it ends, one played
/// out over the frames keeps them for their time.</summary>
public class AtOnceEffectsTests
{
    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(false, 5, 0)]
    public void A_turn_completed_at_once_gives_its_coin_pops_back_as_it_ends(bool atOnce, int outAfterTurn, int outAfterTheirTime)
    {
        // Three red coins at one end of the row and two at the other make the five that the turn
        // collects.
        var stage = new BoardStage(BoardStage.Size(5, 2), BoardStage.Tower(1, 0, 0, "Red*3"), BoardStage.Tower(2, 4, 0, "Red*2"));
        stage.Animator.CompletesAtOnce = atOnce;
        // Building the stage creates the pool manager, so the shared instance can be looked up
        // only after it.
        var pool = ZPool.PoolManager.sharedInstance!.PoolMap[BoardEffects.COIN_COLLECT];
        int before = pool.AvailableCount;

        // At once, no frame is stepped after the turn, so the pops must already be back when it
        // returns. Played out, 0.7 s is long enough for all five to start and too short for any to
        // go back.
        Assert.True(stage.Turn(Dromlet.Miscellaneous.Global.SwipeDirection.Right, atOnce ? 0f : 0.7f));
        Assert.Equal(5, stage.Wiring.CollectedCount);
        Assert.Equal(outAfterTurn, before - pool.AvailableCount);
        stage.Step(BoardEffects.COIN_COLLECT_LIFETIME + 0.1f);
        Assert.Equal(outAfterTheirTime, before - pool.AvailableCount);
    }

    /// <summary>Counted as each coin's collection starts: at once no pop is ever taken (nothing would draw it), played
    /// out each coin's pop is out from its collection's start.</summary>
    [Theory]
    [InlineData(true, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(false, new[] { 1, 2, 3, 4, 5 })]
    public void A_turn_completed_at_once_starts_no_coin_pop(bool atOnce, int[] outAsEachCollectionStarts)
    {
        var stage = new BoardStage(BoardStage.Size(5, 2), BoardStage.Tower(1, 0, 0, "Red*3"), BoardStage.Tower(2, 4, 0, "Red*2"));
        stage.Animator.CompletesAtOnce = atOnce;
        var pool = ZPool.PoolManager.sharedInstance!.PoolMap[BoardEffects.COIN_COLLECT];
        int before = pool.AvailableCount;
        var outs = new List<int>();
        // The played case expects 1 at the first event, not 0, so a coin's pop has to be taken
        // before this handler hears of its collection. The numbers add up to 5 because no pop goes
        // back in the meantime.
        stage.Animator.onItemCollectStart += _ => outs.Add(before - pool.AvailableCount);

        Assert.True(stage.Turn(Dromlet.Miscellaneous.Global.SwipeDirection.Right, atOnce ? 0f : 0.7f));
        Assert.Equal(outAsEachCollectionStarts, outs);
    }
}
