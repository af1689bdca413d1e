/*
 * Checks the basic contract between the runtime and a component: which callbacks come, in what
 * order, and what starts or stops them. A recording component keeps its own list, and the tests
 * compare that list after stepping frames, switching objects on or off, moving them to another
 * parent or destroying them. The last test checks which objects survive a scene load.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Created with the component itself, because AddComponent&lt;Recorder&gt;() runs Awake and
        /// OnEnable before the test gets the reference.
        /// </summary>
        public readonly List<string> Log = new();
        protected internal override void Awake() => Log.Add("Awake");
        protected internal override void OnEnable() => Log.Add("OnEnable");
        protected internal override void Start() => Log.Add("Start");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
        protected internal override void OnDisable() => Log.Add("OnDisable");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_order()
    {
        var rt = new Runtime();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Log);
        rt.Step(0.016f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Log);
        GameObject.Destroy(go);
        // Skips the five entries checked above, leaving just what Destroy added without another
        // step.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Log.Skip(5));
        rt.Step(0.016f);
        // Five entries plus two makes seven: a destroyed component gets no more frame calls.
        Assert.Equal(7, r.Log.Count);
    }

    [Fact]
    public void Active_flag_propagates_to_children()
    {
        var rt = new Runtime();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        // Switched off before the first step, so the child has been enabled but not started. Its
        // Start is held back until the first step after the parent is active again.
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        rt.Step(0.016f);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, r.Log);
        parent.SetActive(true);
        rt.Step(0.016f);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" }, r.Log);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_stops_the_frame_calls_and_moving_back_resumes_them()
    {
        var rt = new Runtime();
        var off = new GameObject("off");
        off.SetActive(false);
        var on = new GameObject("on");
        var go = new GameObject("x", on.transform);
        var r = go.AddComponent<Recorder>();
        rt.Step(0.016f);
        r.Log.Clear();
        go.transform.SetParent(off.transform);
        rt.Step(0.016f);
        Assert.Equal(new[] { "OnDisable" }, r.Log);
        go.transform.SetParent(on.transform);
        r.enabled = false;
        rt.Step(0.016f);
        r.enabled = true;
        rt.Step(0.016f);
        // The moves give the first OnDisable and OnEnable, and the enabled flag gives the second
        // pair. The step taken while disabled adds nothing, and Start is missing because it ran
        // before the log was cleared.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "OnDisable", "OnEnable", "Update", "LateUpdate" }, r.Log);
    }

    [Fact]
    public void Awake_waits_until_the_object_is_first_active()
    {
        var rt = new Runtime();
        var go = new GameObject("x");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Assert.Empty(r.Log);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Log);
    }

    [Fact]
    public void Scene_load_keeps_only_persistent_objects()
    {
        var rt = new Runtime();
        rt.Scenes.Register("a", _ => new GameObject("fromA"));
        rt.Scenes.Register("b", _ => new GameObject("fromB"));
        rt.Scenes.LoadScene("a");
        // Made after scene "a" was loaded, so it would go with that scene if it were not marked to
        // be kept.
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        // Looked up before the next load, since the reference is needed afterwards to see that the
        // object was destroyed.
        var a = GameObject.Find("fromA")!;
        rt.Scenes.LoadScene("b");
        Assert.True(a.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.Throws<KeyNotFoundException>(() => rt.Scenes.LoadScene("missing"));
    }
}
