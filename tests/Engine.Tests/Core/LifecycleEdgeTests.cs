/*
 * Follows objects through awakening, enabling, starting, updating and destruction by letting a
 * tracing component write each callback into a list shared by the objects of one test. Each test
 * makes a Runtime first, creates objects through static calls, and moves time on with Step or
 * Advance; clearing the list between steps isolates the calls of one frame. The hooks in the
 * tracer let a test create, destroy, switch off or throw from inside a callback. The later tests
 * cover templates and scenes looked up by name, and how frame time becomes game time.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>The lifecycle when objects come and go in the middle of a frame, templates and scenes by name, and the clock.</summary>
public class LifecycleEdgeTests
{
    /// <summary>Writes "name:Callback" into a shared log; optional hooks run inside Awake and Update.</summary>
    private sealed class Tracer : Component
    {
        /// <summary>
        /// Must be set before the component is added, since Awake already writes to it.
        /// </summary>
        public List<string> Log = null!;
        public Action<Tracer>? OnAwake, OnUpdate;
        private void Add(string what) => Log.Add($"{gameObject.name}:{what}");
        /// <summary>
        /// The entry is written before the hook runs, so Awake still shows in the log when the hook
        /// throws.
        /// </summary>
        protected internal override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    private static Tracer Trace(string name, List<string> log, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // The instance is filled in first and then handed to AddComponent, which calls Awake
        // before it returns. For the same reason a test that needs OnAwake builds its own Tracer,
        // while OnUpdate can still be set on the returned one.
        var t = new Tracer { Log = log };
        return go.AddComponent(t);
    }

    [Fact]
    public void An_object_made_during_update_starts_before_its_own_first_update_in_the_next_frame()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var maker = Trace("maker", log);
        // The frame check limits this to one new object: the first Step is frame 1, the next is
        // frame 2.
        maker.OnUpdate = m => { if (Time.frameCount == 2) Trace("made", log); };
        rt.Step(0.02f);
        log.Clear();

        rt.Step(0.02f);
        Assert.Equal(["maker:Update", "made:Awake", "made:OnEnable", "maker:LateUpdate"], log);
        log.Clear();
        rt.Step(0.02f);
        // Start comes ahead of the whole update pass, so "made" starts even before the older
        // "maker" updates.
        Assert.Equal(["made:Start", "maker:Update", "made:Update", "maker:LateUpdate", "made:LateUpdate"], log);
    }

    [Fact]
    public void Destroying_a_parent_disables_the_tree_top_down_then_destroys_it_bottom_up()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var root = Trace("root", log);
        var mid = Trace("mid", log, root.transform);
        var leaf = Trace("leaf", log, mid.transform);
        var other = Trace("other", log);
        rt.Step(0.02f);
        log.Clear();

        // No Step follows before the assertions: the callbacks, the destroyed flags and the
        // removal from the scene all happen within this call.
        GameObject.Destroy(root.gameObject);

        Assert.Equal(["root:OnDisable", "mid:OnDisable", "leaf:OnDisable", "leaf:OnDestroy", "mid:OnDestroy", "root:OnDestroy"], log);
        Assert.True(leaf.IsDestroyed && leaf.gameObject.IsDestroyed && mid.gameObject.IsDestroyed);
        Assert.Null(GameObject.Find("leaf"));
        Assert.Equal([other.gameObject], rt.Scenes.ActiveScene.RootObjects);
        log.Clear();
        rt.Step(0.02f);
        Assert.Equal(["other:Update", "other:LateUpdate"], log);
    }

    [Fact]
    public void A_component_destroyed_by_another_during_update_gets_no_more_calls_that_frame()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var first = Trace("first", log);
        var second = Trace("second", log);
        rt.Step(0.02f);
        // Set only after the first step, so that "second" has already started and would be due for
        // an update right after "first". The component is passed here, not its object.
        first.OnUpdate = _ => GameObject.Destroy(second);
        log.Clear();
        rt.Step(0.02f);
        Assert.Equal(["first:Update", "second:OnDisable", "second:OnDestroy", "first:LateUpdate"], log);
        Assert.False(second.gameObject.IsDestroyed); // only the component went
        Assert.Null(second.gameObject.GetComponent<Tracer>());
    }

    [Fact]
    public void An_object_switched_off_in_awake_is_never_enabled_or_started()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var go = new GameObject("shy");
        go.AddComponent(new Tracer { Log = log, OnAwake = t => t.gameObject.SetActive(false) });
        rt.Step(0.02f);
        Assert.Equal(["shy:Awake"], log);
        // Awake is not run a second time, so the hook that switched the object off does not fire
        // again and the object stays on.
        go.SetActive(true);
        rt.Step(0.02f);
        Assert.Equal(["shy:Awake", "shy:OnEnable", "shy:Start", "shy:Update", "shy:LateUpdate"], log);
    }

    [Fact]
    public void A_disabled_component_starts_only_once_it_is_enabled_and_only_once()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var t = Trace("t", log);
        t.enabled = false;
        rt.Step(0.02f);
        Assert.Equal(["t:Awake", "t:OnEnable", "t:OnDisable"], log);
        t.enabled = true;
        rt.Step(0.02f);
        // Off and on again between two frames brings OnDisable and OnEnable, but no second Start.
        // The two updates counted below come from the second and third steps.
        t.enabled = false;
        t.enabled = true;
        rt.Step(0.02f);
        Assert.Equal(1, log.Count(l => l == "t:Start"));
        Assert.Equal(2, log.Count(l => l == "t:Update"));
    }

    [Fact]
    public void A_failing_awake_is_logged_and_the_object_still_works()
    {
        var rt = new Runtime();
        using var logs = new LogCapture();
        var log = new List<string>();
        var go = new GameObject("fragile");
        go.AddComponent(new Tracer { Log = log, OnAwake = _ => throw new InvalidOperationException("boom") });
        rt.Step(0.02f);
        // The exception does not reach the caller of AddComponent. The error entry carries the
        // component type, the object name and the exception's message.
        Assert.Contains(logs.Of(LogLevel.Error), l => l.Contains("Tracer on 'fragile'") && l.Contains("boom"));
        Assert.Equal(["fragile:Awake", "fragile:OnEnable", "fragile:Start", "fragile:Update", "fragile:LateUpdate"], log);
    }

    [Fact]
    public void Templates_are_instantiated_by_name_under_the_given_parent_as_new_objects_each_time()
    {
        var rt = new Runtime();
        rt.Templates.Register("Coin", parent =>
        {
            var coin = new GameObject("Coin", parent);
            new GameObject("Rim", coin.transform);
            return coin;
        });
        // A builder that ignores the parent still ends up under it, with its local values kept.
        rt.Templates.Register("Spark", _ => new GameObject("Spark") { transform = { localPosition = new Vector3(1, 0, 0) } });
        var tower = new GameObject("tower");
        tower.transform.position = new Vector3(0, 5, 0);

        var a = GameObject.Instantiate("Coin", tower.transform);
        var b = GameObject.Instantiate("Coin", tower.transform);
        var spark = GameObject.Instantiate("Spark", tower.transform);

        Assert.NotSame(a, b);
        Assert.Equal([a.transform, b.transform, spark.transform], tower.transform.Children);
        Assert.Equal("Rim", a.transform.GetChild(0).name);
        // The tower's (0, 5, 0) plus the kept local (1, 0, 0) gives (1, 5, 0).
        Assert.Equal(new Vector3(1, 5, 0), spark.transform.position);
        Assert.Null(GameObject.Instantiate("Coin").transform.parent);
        var e = Assert.Throws<KeyNotFoundException>(() => GameObject.Instantiate("Coin_Gold"));
        Assert.Contains("'Coin_Gold'", e.Message);
        // The error also lists the registered names, which helps to spot a misspelt one.
        Assert.Contains("Coin, Spark", e.Message);
    }

    [Fact]
    public void Keeping_a_child_keeps_its_whole_tree_and_loading_resets_the_scene_clock()
    {
        var rt = new Runtime();
        var loads = new List<string>();
        rt.Scenes.Register("Menu", s => new GameObject("menu"));
        rt.Scenes.Register("Game", s => new GameObject("board"));
        rt.Scenes.SceneLoaded += s => loads.Add(s.Name);
        rt.Scenes.LoadScene("Menu");
        var services = new GameObject("services");
        var audio = new GameObject("audio", services.transform);
        // Only the child is passed, yet its parent "services" must survive as well, and the two
        // stay linked.
        GameObject.DontDestroyOnLoad(audio);
        // Slices of 0.1 s stay below the clamp of a third of a second, so the full second reaches
        // game time. A single Step(1f) would add only 1/3.
        rt.Advance(1f, 0.1f);
        Assert.Equal(1f, Time.timeSinceLevelLoad, 3);

        rt.Scenes.LoadScene("Game");
        Assert.Equal(0f, Time.timeSinceLevelLoad);
        Assert.Equal(1f, Time.time, 3);
        Assert.False(services.IsDestroyed);
        Assert.Same(services.transform, audio.transform.parent);
        Assert.Same(rt.Scenes.PersistentScene, audio.Scene);
        Assert.Same(audio, GameObject.Find("audio"));
        Assert.Null(GameObject.Find("menu"));
        Assert.Equal(["Menu", "Game"], loads);
        var e = Assert.Throws<KeyNotFoundException>(() => rt.Scenes.LoadScene("Shop"));
        Assert.Contains("'Shop'", e.Message);
        Assert.Contains("Menu", e.Message);
    }

    /// <summary>
    /// The clamp comes before the scale: 2 s at half speed becomes 1/3 and then 1/6. Scaling first
    /// would give 1 s, clamped to 1/3.
    /// </summary>
    public static TheoryData<float, float, float, float> Frames => new()
    {
        // frame seconds, time scale, expected delta time, expected unscaled delta time
        { 0.02f, 1f, 0.02f, 0.02f },
        { 0.02f, 0.5f, 0.01f, 0.02f },
        { 0.02f, 0f, 0f, 0.02f },
        { 2f, 1f, 1f / 3f, 2f },   // a stall is clamped for the game, not for real time
        { 2f, 0.5f, 1f / 6f, 2f },
        { -1f, 1f, 0f, 0f },       // a clock that went back counts as no time
    };

    [Theory, MemberData(nameof(Frames))]
    public void The_clock_scales_and_clamps_game_time_but_not_real_time(float frame, float scale, float delta, float unscaled)
    {
        var rt = new Runtime();
        // This first frame runs at scale 1 and is clamped, leaving 1/3 s of game time and 0.5 s of
        // real time. Those are the offsets in the totals below, which show that each clock adds up
        // its own deltas.
        rt.Step(0.5f);
        Time.timeScale = scale;
        rt.Step(frame);
        SpatialAssert.Near(delta, Time.deltaTime);
        SpatialAssert.Near(unscaled, Time.unscaledDeltaTime);
        SpatialAssert.Near(1f / 3f + delta, Time.time);
        SpatialAssert.Near(0.5f + unscaled, Time.unscaledTime);
        // Frames are counted even when no time passes, as with scale 0 or a negative frame.
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void A_negative_or_na_n_time_scale_is_refused()
    {
        new Runtime();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        // NaN needs its own case because it compares false with every number, so a plain "less
        // than zero" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = float.NaN);
        Assert.Equal(1f, Time.timeScale);
    }
}
