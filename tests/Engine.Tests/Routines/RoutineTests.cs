/*
 * Pins down when routines resume, what they can wait for and what ends them. Most tests get a
 * runtime and a Host from Setup, start a local iterator on the Host and call Step frame by frame,
 * comparing a log or the recorded frame numbers with exact values. Time.frameCount is 0 until the
 * first Step, so a 0 in an expected result means that the code ran inside StartCoroutine itself.
 * Time.timeScale and Time.frameCount are static, and each test creates its own runtime before it
 * uses them.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// An empty component that only owns routines. Its type name is part of the error text that a
    /// failing routine must log.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>
    /// Expected frame numbers follow from this length: 0.5 seconds are 30 frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static (Runtime rt, Host host) Setup()
    {
        var rt = new Runtime();
        var host = new GameObject("host").AddComponent<Host>();
        return (rt, host);
    }

    /// <summary>Yields <paramref name="wait"/> once and records the frame in which it resumed.</summary>
    private static IEnumerator WaitOnce(object? wait, List<long> resumedAt)
    {
        yield return wait;
        resumedAt.Add(Time.frameCount);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_yield()
    {
        var (rt, host) = Setup();
        var log = new List<string>();
        IEnumerator Body() { log.Add("a"); yield return null; log.Add("b"); yield return null; log.Add("c"); }

        var r = host.StartCoroutine(Body());
        Assert.Equal(new[] { "a" }, log);
        rt.Step(Frame);
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.True(r.IsRunning);
        rt.Step(Frame);
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.True(r.IsDone);
    }

    private sealed class StartsInUpdate : Component
    {
        public readonly List<long> Resumed = new();
        protected internal override void Update()
        {
            // Starts the routine in frame 1 only, so Resumed gets a single entry.
            if (Time.frameCount == 1) StartCoroutine(WaitOnce(null, Resumed));
        }
    }

    [Fact]
    public void A_yield_inside_a_frame_resumes_in_the_next_frame_not_later_in_the_same_one()
    {
        // Update runs before the routines phase: a routine started there must not resume in that same frame.
        var rt = new Runtime();
        var c = new GameObject("x").AddComponent<StartsInUpdate>();
        rt.Step(Frame);
        Assert.Empty(c.Resumed);
        rt.Step(Frame);
        Assert.Equal(new long[] { 2 }, c.Resumed);
    }

    /// <summary>
    /// Each step adds the frame length times the time scale, so 1 second at scale 0.5 takes 120
    /// frames. Waits of zero, less than zero or less than a frame still take one frame.
    /// </summary>
    [Theory]
    // time scale, seconds waited, frames until it resumes (60 fps)
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 120)]
    [InlineData(2f, 1f, 30)]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(1f, 0.01f, 1)]
    [InlineData(1f, 0f, 1)]
    [InlineData(1f, -3f, 1)]
    [InlineData(1f, 10f, 600)]
    public void Wait_for_seconds_counts_scaled_time(float timeScale, float seconds, int expectedFrames)
    {
        var (rt, host) = Setup();
        Time.timeScale = timeScale;
        var resumed = new List<long>();
        host.StartCoroutine(WaitOnce(new WaitForSeconds(seconds), resumed));
        // Stops one frame short, so a wait that ends too early is caught before the last step.
        for (int i = 0; i < expectedFrames - 1; i++) rt.Step(Frame);
        Assert.Empty(resumed);
        rt.Step(Frame);
        Assert.Equal(new long[] { expectedFrames }, resumed);
    }

    [Fact]
    public void At_time_scale_zero_only_realtime_waits_end()
    {
        var (rt, host) = Setup();
        Time.timeScale = 0f;
        var scaled = new List<long>();
        var real = new List<long>();
        host.StartCoroutine(WaitOnce(new WaitForSeconds(0.5f), scaled));
        host.StartCoroutine(WaitOnce(new WaitForSecondsRealtime(0.5f), real));
        for (int i = 0; i < 600; i++) rt.Step(Frame);
        Assert.Empty(scaled);
        Assert.Equal(new long[] { 30 }, real);

        Time.timeScale = 1f;
        for (int i = 0; i < 30; i++) rt.Step(Frame);
        // The 600 frames at scale zero added nothing to the scaled wait, so it needs its full 30
        // frames afterwards: 600 + 30 = 630.
        Assert.Equal(new long[] { 630 }, scaled);
    }

    [Fact]
    public void Realtime_waits_ignore_the_clamp_on_long_frames()
    {
        // The scaled clock caps a stalled frame; real time does not.
        var (rt, host) = Setup();
        var scaled = new List<long>();
        var real = new List<long>();
        host.StartCoroutine(WaitOnce(new WaitForSeconds(1f), scaled));
        host.StartCoroutine(WaitOnce(new WaitForSecondsRealtime(1f), real));
        // One frame of 1.5 seconds covers the whole real wait, but the clamped scaled clock moves
        // by less than the 1 second the other wait needs.
        rt.Step(1.5f);
        Assert.Equal(new long[] { 1 }, real);
        Assert.Empty(scaled);
    }

    [Fact]
    public void A_cached_wait_can_be_yielded_again()
    {
        var (rt, host) = Setup();
        var wait = new WaitForSeconds(0.1f);
        var ticks = new List<long>();
        // Yields one wait object three times. 0.1 seconds are 6 frames, and each yield must count
        // from its own start; an end time kept from the first yield would let the later ones
        // resume too early.
        IEnumerator Body() { for (int i = 0; i < 3; i++) { yield return wait; ticks.Add(Time.frameCount); } }
        host.StartCoroutine(Body());
        rt.Advance(1f);
        Assert.Equal(new long[] { 6, 12, 18 }, ticks);
    }

    /// <summary>
    /// Logs the name of its phase on each tick, which shows where in a frame a routine resumed.
    /// </summary>
    private sealed class PhaseProbe : IFrameSystem
    {
        private readonly List<string> _log;
        public PhaseProbe(FramePhase phase, List<string> log) { Phase = phase; _log = log; }
        public FramePhase Phase { get; }
        public void Tick(Runtime runtime) => _log.Add(Phase.ToString());
    }

    /// <summary>
    /// Log and Wait must be set after AddComponent and before the first Step, because Update reads
    /// them in frame 1.
    /// </summary>
    private sealed class ProbeRoutines : Component
    {
        public List<string> Log = null!;
        public object? Wait;
        protected internal override void Update()
        {
            if (Time.frameCount != 1) return;
            Log.Add("Update");
            StartCoroutine(Body());
        }
        private IEnumerator Body()
        {
            yield return Wait;
            Log.Add("resumed");
            yield return Wait;
            Log.Add("resumed");
        }
    }

    [Fact]
    public void Wait_for_end_of_frame_resumes_after_drawing_in_the_same_frame_then_each_following_frame()
    {
        var rt = new Runtime();
        var log = new List<string>();
        rt.AddSystem(new PhaseProbe(FramePhase.RenderUI, log));
        var probe = new GameObject("p").AddComponent<ProbeRoutines>();
        probe.Log = log;
        probe.Wait = new WaitForEndOfFrame();
        rt.Step(Frame);
        rt.Step(Frame);
        rt.Step(Frame);
        // Frame 1 gives Update, RenderUI, resumed; frame 2 gives RenderUI, resumed; by frame 3 the
        // body has ended and only RenderUI is left.
        Assert.Equal(new[] { "Update", "RenderUI", "resumed", "RenderUI", "resumed", "RenderUI" }, log);
    }

    [Fact]
    public void A_null_yield_resumes_in_the_routines_phase_before_drawing()
    {
        var rt = new Runtime();
        var log = new List<string>();
        rt.AddSystem(new PhaseProbe(FramePhase.RenderUI, log));
        var probe = new GameObject("p").AddComponent<ProbeRoutines>();
        probe.Log = log;
        probe.Wait = null;
        rt.Step(Frame);
        rt.Step(Frame);
        // Frame 1 gives Update and RenderUI, as the new routine sits out that frame's routines
        // phase; in frame 2 it resumes ahead of RenderUI.
        Assert.Equal(new[] { "Update", "RenderUI", "resumed", "RenderUI" }, log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wait_until_and_wait_while_resume_in_the_frame_the_condition_flips(bool until)
    {
        var (rt, host) = Setup();
        bool flag = false;
        var resumed = new List<long>();
        // The negated condition makes both kinds wait for the same thing, flag becoming true, so
        // one expected frame serves both.
        object wait = until ? new WaitUntil(() => flag) : new WaitWhile(() => !flag);
        host.StartCoroutine(WaitOnce(wait, resumed));
        for (int i = 0; i < 5; i++) rt.Step(Frame);
        Assert.Empty(resumed);
        flag = true;
        rt.Step(Frame);
        Assert.Equal(new long[] { 6 }, resumed);
    }

    [Fact]
    public void A_condition_that_already_holds_still_waits_for_the_next_frame()
    {
        var (rt, host) = Setup();
        var resumed = new List<long>();
        // Unlike a yielded routine that has already ended, a condition that is already true does
        // not let the body go on within StartCoroutine.
        host.StartCoroutine(WaitOnce(new WaitUntil(() => true), resumed));
        Assert.Empty(resumed);
        rt.Step(Frame);
        Assert.Equal(new long[] { 1 }, resumed);
    }

    [Fact]
    public void Nested_iterators_run_inside_their_parent_and_hand_back_without_losing_a_frame()
    {
        var (rt, host) = Setup();
        var log = new List<string>();
        IEnumerator Inner(string n) { log.Add(n + "1@" + Time.frameCount); yield return null; log.Add(n + "2@" + Time.frameCount); }
        IEnumerator Middle() { yield return Inner("a"); yield return Inner("b"); log.Add("m@" + Time.frameCount); }
        IEnumerator Outer() { yield return Middle(); log.Add("o@" + Time.frameCount); yield return null; log.Add("end@" + Time.frameCount); }

        host.StartCoroutine(Outer());
        rt.Step(Frame);
        rt.Step(Frame);
        rt.Step(Frame);
        // Inner "a" starts at frame 0 inside StartCoroutine. In frame 1 it ends and Middle starts
        // "b" at once; in frame 2 "b", Middle and Outer finish one after another. Only the null
        // yields cost a frame.
        Assert.Equal(new[] { "a1@0", "a2@1", "b1@1", "b2@2", "m@2", "o@2", "end@3" }, log);
    }

    [Fact]
    public void Yielding_a_routine_waits_until_it_ends()
    {
        var (rt, host) = Setup();
        var log = new List<string>();
        IEnumerator Slow() { yield return new WaitForSeconds(0.5f); log.Add("slow@" + Time.frameCount); }
        IEnumerator Waiter(Routine other) { yield return other; log.Add("waiter@" + Time.frameCount); }
        // Started through TaskRunner and awaited by a routine of the host, so the wait also has to
        // work between routines with different owners.
        var slow = TaskRunner.Run(Slow());
        host.StartCoroutine(Waiter(slow));
        rt.Advance(1f);
        // Routines resume in start order, so the waiter sees the slow one end within the same frame.
        Assert.Equal(new[] { "slow@30", "waiter@30" }, log);
    }

    [Fact]
    public void Yielding_a_finished_routine_carries_on_at_once()
    {
        var (rt, host) = Setup();
        IEnumerator Empty() { yield break; }
        var done = host.StartCoroutine(Empty());
        Assert.True(done.IsDone);
        var log = new List<long>();
        IEnumerator Waiter() { yield return done; log.Add(Time.frameCount); }
        host.StartCoroutine(Waiter());
        // Frame 0 shows that the waiter passed its yield before any step was made.
        Assert.Equal(new long[] { 0 }, log);
    }

    /// <summary>
    /// Logs one tick at the start and one per resume, and never ends by itself. The "finally" entry
    /// appears only when the iterator is disposed, so it proves that a stop also cleans up.
    /// </summary>
    private static IEnumerator Forever(List<string> log)
    {
        try { while (true) { log.Add("tick"); yield return null; } }
        finally { log.Add("finally"); }
    }

    public static TheoryData<string> OwnerEnds => new() { "destroy object", "destroy component", "deactivate object", "deactivate parent", "load scene" };

    [Theory]
    [MemberData(nameof(OwnerEnds))]
    public void A_routine_stops_with_its_owner_and_runs_its_finally_blocks(string how)
    {
        var rt = new Runtime();
        rt.Scenes.Register("next", _ => { });
        var parent = new GameObject("parent");
        var host = new GameObject("host", parent.transform).AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartCoroutine(Forever(log));
        rt.Step(Frame);
        Assert.Equal(new[] { "tick", "tick" }, log);

        switch (how)
        {
            case "destroy object": GameObject.Destroy(host.gameObject); break;
            case "destroy component": GameObject.Destroy(host); break;
            case "deactivate object": host.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "load scene": rt.Scenes.LoadScene("next"); break;
        }
        // Checked before any further step: each of these ways must end the routine during the call
        // itself, not in the next frame.
        Assert.True(r.IsDone);
        Assert.Equal("finally", log[^1]);
        int before = log.Count;
        rt.Step(Frame);
        Assert.Equal(before, log.Count);
    }

    [Fact]
    public void Reactivating_an_object_does_not_restart_its_routines()
    {
        var (rt, host) = Setup();
        var log = new List<string>();
        host.StartCoroutine(Forever(log));
        host.gameObject.SetActive(false);
        host.gameObject.SetActive(true);
        rt.Advance(0.1f);
        // The one tick comes from the start and "finally" from the deactivation; the frames after
        // reactivation add nothing.
        Assert.Equal(new[] { "tick", "finally" }, log);
    }

    [Fact]
    public void Disabling_the_component_keeps_its_routines_running()
    {
        var (rt, host) = Setup();
        var log = new List<string>();
        host.StartCoroutine(Forever(log));
        // Only the component is switched off here; its object stays active, and that is what keeps
        // the routine alive.
        host.enabled = false;
        rt.Step(Frame);
        Assert.Equal(new[] { "tick", "tick" }, log);
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing()
    {
        var (rt, host) = Setup();
        host.gameObject.SetActive(false);
        using var capture = new LogCapture();
        var log = new List<string>();
        var r = host.StartCoroutine(Forever(log));
        rt.Step(Frame);
        Assert.True(r.IsDone);
        // Not even "finally" is logged: the body was never entered, so its try block has nothing
        // to unwind.
        Assert.Empty(log);
        Assert.Contains(capture.Of(LogLevel.Warning), l => l.Contains("'host'"));
    }

    [Fact]
    public void A_routine_that_destroys_its_own_object_ends_cleanly()
    {
        var (rt, host) = Setup();
        var log = new List<string>();
        IEnumerator Body()
        {
            // The iterator cannot be disposed while its own code is running, so the step goes on
            // to the next yield after Destroy, and only then does the finally block run.
            try { yield return null; GameObject.Destroy(host.gameObject); log.Add("after destroy"); yield return null; log.Add("never"); }
            finally { log.Add("finally"); }
        }
        var r = host.StartCoroutine(Body());
        using var capture = new LogCapture();
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "after destroy", "finally" }, log);
        Assert.Empty(capture.Of(LogLevel.Error));
    }

    [Fact]
    public void Stop_coroutine_stops_only_that_routine_and_only_for_its_owner()
    {
        var (rt, host) = Setup();
        var other = new GameObject("other").AddComponent<Host>();
        var a = new List<string>();
        var b = new List<string>();
        var ra = host.StartCoroutine(Forever(a));
        var rb = host.StartCoroutine(Forever(b));
        other.StopCoroutine(ra); // not the owner: ignored
        rt.Step(Frame);
        host.StopCoroutine(ra);
        rt.Step(Frame);
        Assert.True(ra.IsDone);
        Assert.True(rb.IsRunning);
        // Routine a ticks at its start and in the first frame, so the call from the other host
        // changed nothing; its owner then stops it. Routine b ticks at its start and in both
        // frames, which makes 3.
        Assert.Equal(new[] { "tick", "tick", "finally" }, a);
        Assert.Equal(3, b.Count);

        host.StopAllCoroutines();
        Assert.True(rb.IsDone);
        Assert.Equal(0, RoutineScheduler.Of(rt).RunningCount);
    }

    [Fact]
    public void Task_runner_routines_outlive_scene_loads_until_stopped()
    {
        var rt = new Runtime();
        rt.Scenes.Register("a", _ => { });
        var log = new List<string>();
        var r = TaskRunner.Run(Forever(log));
        rt.Scenes.LoadScene("a");
        rt.Step(Frame);
        // One tick comes from the start and one from the step after the scene load.
        Assert.Equal(2, log.Count(l => l == "tick"));
        TaskRunner.Stop(r);
        rt.Step(Frame);
        Assert.Equal(new[] { "tick", "tick", "finally" }, log);
    }

    [Fact]
    public void A_failing_routine_is_logged_with_its_owner_and_the_others_carry_on()
    {
        var (rt, host) = Setup();
        // The yield comes first so that the exception is thrown during a Step and not inside
        // StartCoroutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var log = new List<string>();
        using var capture = new LogCapture();
        var bad = host.StartCoroutine(Bad());
        host.StartCoroutine(Forever(log));
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.True(bad.IsDone);
        // The failing routine was started first, yet the other one still gets its tick in the
        // frame of the failure: one at the start and two from the steps.
        Assert.Equal(3, log.Count);
        var error = Assert.Single(capture.Of(LogLevel.Error));
        Assert.Contains("boom", error);
        Assert.Contains("Host on 'host'", error);
    }

    [Fact]
    public void A_failing_condition_stops_the_routine()
    {
        var (rt, host) = Setup();
        using var capture = new LogCapture();
        // The exception comes from the condition and not from the body, but it too must be logged
        // and end the routine instead of reaching the caller.
        var r = host.StartCoroutine(WaitOnce(new WaitUntil(() => throw new InvalidOperationException("cond")), new List<long>()));
        rt.Step(Frame);
        Assert.True(r.IsDone);
        Assert.Contains(capture.Of(LogLevel.Error), l => l.Contains("cond"));
    }

    [Fact]
    public void Stopping_from_inside_the_routine_ends_it_after_that_step()
    {
        var (rt, host) = Setup();
        var log = new List<string>();
        // Stays null until StartCoroutine returns, and by then the body has run up to its first
        // yield. Body must therefore yield once before it uses self.
        Routine? self = null;
        IEnumerator Body()
        {
            try { yield return null; self!.Stop(); log.Add("same step"); yield return null; log.Add("never"); }
            finally { log.Add("finally"); }
        }
        self = host.StartCoroutine(Body());
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.Equal(new[] { "same step", "finally" }, log);
    }
}
