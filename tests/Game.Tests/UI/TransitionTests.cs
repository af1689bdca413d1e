/*
 * Checks the timing of everything that moves between scenes: the easing functions, the interval
 * that feeds them, the SceneDirector and the curtains. The director tests log each callback with
 * its frame number and compare the whole log, so a callback that comes a frame late fails just
 * like one out of order. RunInFrame starts a transition from inside a component's Update, and
 * frame f in the expected logs is that frame. The curtains return coroutines, which the tests run
 * on a bare Host component.
 */
using Engine;
using Orvane.Common.UI;
using static Orvane.Common.UI.TweenFunc;

namespace Game.Tests.UI;

public class TweenFuncTests
{
    /// <summary>
    /// Each row holds the type, the time from 0 to 1 and the expected value. Some values follow by
    /// hand: Quad in-out at 0.75 is 1 - 2 × 0.25² = 0.875, Quart in-out at 0.25 is 8 × 0.25⁴ =
    /// 0.03125, and Quint in at 0.5 is 0.5⁵ = 0.03125. CUSTOM_EASING without parameters returns the
    /// time unchanged.
    /// </summary>
    public static TheoryData<TweenType, float, float> Values => new()
    {
        { TweenType.Linear, 0.3f, 0.3f },
        { TweenType.Sine_EaseIn, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { TweenType.Sine_EaseOut, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { TweenType.Sine_EaseInOut, 0.25f, -0.5f * (MathF.Cos(MathF.PI * 0.25f) - 1f) },
        { TweenType.Quad_EaseInOut, 0.75f, 0.875f },
        { TweenType.Cubic_EaseOut, 0.5f, 0.875f },
        { TweenType.Quart_EaseInOut, 0.25f, 0.03125f },
        { TweenType.Quint_EaseIn, 0.5f, 0.03125f },
        { TweenType.Expo_EaseIn, 0f, 0f },
        { TweenType.Expo_EaseIn, 1f, 0.999f },          // no special end point at 1
        { TweenType.Expo_EaseOut, 1f, 1f },
        { TweenType.Expo_EaseInOut, 0f, 0.5f / 1024f },  // no special end points in-out
        { TweenType.Circ_EaseOut, 0.5f, MathF.Sqrt(0.75f) },
        { TweenType.Elastic_EaseOut, 0f, 0f },
        { TweenType.Elastic_EaseOut, 1f, 1f },
        { TweenType.Back_EaseIn, 1f, 1f },
        { TweenType.Back_EaseOut, 0f, 0f },
        { TweenType.Bounce_EaseOut, 1f, 1f },
        { TweenType.Bounce_EaseOut, 0.2f, 7.5625f * 0.04f },
        { TweenType.Bounce_EaseIn, 0f, 0f },
        { TweenType.Bounce_EaseInOut, 0.5f, 0.5f },
        { (TweenType)100, 0.25f, -0.5f * (MathF.Cos(MathF.PI * 0.25f) - 1f) }, // unknown types ease sine in-out
        { TweenType.TWEEN_EASING_MAX, 0.7f, -0.5f * (MathF.Cos(MathF.PI * 0.7f) - 1f) },
        { TweenType.CUSTOM_EASING, 0.4f, 0.4f },
    };

    /// <summary>
    /// Four decimals are enough to tell the unusual end points apart: 0.999 from 1, and 0.5 / 1024,
    /// about 0.0005, from 0.
    /// </summary>
    [Theory, MemberData(nameof(Values))]
    public void Easings_give_the_classic_values(TweenType type, float t, float expected) =>
        Assert.Equal(expected, tweenTo(t, type, null), 4);

    [Fact]
    public void A_custom_easing_with_parameters_is_the_cubic_bezier_of_the_odd_entries()
    {
        // The entries at indexes 1, 3, 5 and 7 are the four control values 0, 0.1, 0.9 and 1;
        // those at even indexes do not affect the result. At 0.5 this gives 0.0375 + 0.3375 +
        // 0.125 = 0.5.
        float[] p = [0, 0, 0, 0.1f, 0, 0.9f, 0, 1f];
        float t = 0.5f, u = 0.5f;
        float expected = u * u * u * 0 + 3 * u * u * t * 0.1f + 3 * u * t * t * 0.9f + t * t * t * 1f;
        Assert.Equal(expected, tweenTo(t, TweenType.CUSTOM_EASING, p), 5);
    }

    [Fact]
    public void Elastic_period_comes_from_the_first_parameter()
    {
        Assert.NotEqual(tweenTo(0.3f, TweenType.Elastic_EaseOut, null), tweenTo(0.3f, TweenType.Elastic_EaseOut, [0.6f]));
        // Passing 0.3 gives the same value as passing nothing, so 0.3 is the default period.
        Assert.Equal(tweenTo(0.3f, TweenType.Elastic_EaseOut, null), tweenTo(0.3f, TweenType.Elastic_EaseOut, [0.3f]), 6);
    }
}

public class ActionEaseIntervalTests
{
    [Fact]
    public void The_first_step_is_at_time_zero_whatever_the_frame_time()
    {
        // The first Step returns 0 and ignores its 0.7 s, so a long frame before the start cannot
        // skip part of the animation. The next two steps add up to 1.1 s, and the result is held
        // at 1.
        var ease = new ActionEaseInterval(1f, TweenType.Linear);
        Assert.Equal(0f, ease.Step(0.7f));
        Assert.False(ease.IsFinished);
        Assert.Equal(0.5f, ease.Step(0.5f), 5);
        Assert.Equal(1f, ease.Step(0.6f), 5);
        Assert.True(ease.IsFinished);
    }

    [Fact]
    public void A_zero_duration_reaches_the_end_from_the_second_step_on()
    {
        var ease = new ActionEaseInterval(0f, TweenType.Linear);
        // With no duration, IsFinished is true before any step has run, so it does not tell
        // whether the end value has been handed out; that takes a second Step.
        Assert.True(ease.IsFinished);
        Assert.Equal(0f, ease.Step(0.016f));
        Assert.Equal(1f, ease.Step(0.016f));
    }

    [Fact]
    public void Reset_starts_from_the_first_tick_again()
    {
        var ease = new ActionEaseInterval(1f, TweenType.Linear);
        ease.Step(0f);
        ease.Step(2f);
        // Reset also restores the special first tick: the following Step ignores its 0.9 s and
        // returns 0 again.
        ease.Reset();
        Assert.False(ease.IsFinished);
        Assert.Equal(0f, ease.Step(0.9f));
    }
}

public class SceneDirectorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A loader that counts how often IsFinished is asked instead of loading anything. The counter
    /// goes up after the comparison, so framesToLoad 2 answers false, false, true, and 0 answers
    /// true at the first question.
    /// </summary>
    private sealed class LoggingLoader(List<string> log, int framesToLoad) : SceneLoader
    {
        private int _polls;
        public void PreLoad() => log.Add($"PreLoad@{Time.frameCount}");
        public void Load() => log.Add($"Load@{Time.frameCount}");
        public bool IsFinished() => _polls++ >= framesToLoad;
        public void PreLoadDone() => log.Add($"PreLoadDone@{Time.frameCount}");
        public void ActiveScene() => log.Add($"ActiveScene@{Time.frameCount}");
    }

    /// <summary>
    /// The counters go up before the comparison, so outSteps 2 finishes on the second call and 1 on
    /// the first. That differs from LoggingLoader, where a count of 2 is reached on the third call.
    /// </summary>
    private sealed class StepSequential(List<string> log, int outSteps, int inSteps) : SceneTransitionSequential
    {
        private int _out, _in;
        public override void Enter() => log.Add($"Enter@{Time.frameCount}");
        public override bool StepOut(float dt) { log.Add($"StepOut@{Time.frameCount}"); return ++_out >= outSteps; }
        public override bool StepIn(float dt) { log.Add($"StepIn@{Time.frameCount}"); return ++_in >= inSteps; }
        public override void StepLoad(float dt) => log.Add($"StepLoad@{Time.frameCount}");
        public override void End() => log.Add($"End@{Time.frameCount}");
    }

    private sealed class StepConcurrent(List<string> log) : SceneTransitionConcurrent
    {
        public override void Enter() => log.Add($"Enter@{Time.frameCount}");
        /// <summary>
        /// Returning true ends the transition on its first step, which keeps the expected logs
        /// short.
        /// </summary>
        public override bool Step(float dt) { log.Add($"Step@{Time.frameCount}"); return true; }
        public override void End() => log.Add($"End@{Time.frameCount}");
    }

    private static (Runtime runtime, SceneDirector director) Make()
    {
        var runtime = new Runtime();
        runtime.Step(Dt);
        return (runtime, SceneDirector.Create());
    }

    /// <summary>
    /// Runs the action during one frame's Update and returns when that frame is over.
    /// Time.frameCount read right afterwards is still the frame in which the action ran, which the
    /// tests rely on for f.
    /// </summary>
    private static void RunInFrame(Runtime runtime, Action action)
    {
        var host = new GameObject("host").AddComponent<FrameHook>();
        host.Action = action;
        runtime.Step(Dt);
    }

    private sealed class FrameHook : Component
    {
        public Action? Action;
        /// <summary>
        /// The field is cleared before the call, so the action runs once although the hook stays
        /// alive and keeps updating in later frames.
        /// </summary>
        protected override void Update() { var a = Action; Action = null; a?.Invoke(); }
    }

    [Fact]
    public void A_sequential_transition_without_a_loader_runs_its_steps_and_actions_in_order_each_first_call_in_the_same_frame()
    {
        var (runtime, director) = Make();
        var log = new List<string>();
        var t = new StepSequential(log, outSteps: 2, inSteps: 2)
        {
            onStepOutEnter = () => log.Add($"onStepOutEnter@{Time.frameCount}"),
            onStepOutDidFinish = () => log.Add($"onStepOutDidFinish@{Time.frameCount}"),
            onStepInEnter = () => log.Add($"onStepInEnter@{Time.frameCount}"),
            onStepInDidFinish = () => log.Add($"onStepInDidFinish@{Time.frameCount}"),
        };
        RunInFrame(runtime, () => director.Transition(t));
        long f = Time.frameCount;
        runtime.Advance(0.2f);

        // Frame f holds the first of two StepOut calls. The second, in f + 1, finishes the way
        // out, and the way in begins in that same frame without an idle one between. The second
        // StepIn in f + 2 then leads straight to End.
        Assert.Equal([
            $"Enter@{f}", $"onStepOutEnter@{f}", $"StepOut@{f}", $"StepOut@{f + 1}", $"onStepOutDidFinish@{f + 1}",
            $"onStepInEnter@{f + 1}", $"StepIn@{f + 1}", $"StepIn@{f + 2}", $"onStepInDidFinish@{f + 2}", $"End@{f + 2}",
        ], log);
        Assert.False(director.IsRunningTransition());
    }

    [Fact]
    public void A_sequential_transition_with_a_loader_preloads_on_enter_and_steps_the_load_until_it_is_finished()
    {
        var (runtime, director) = Make();
        var log = new List<string>();
        var t = new StepSequential(log, 1, 1) { SceneLoader = new LoggingLoader(log, framesToLoad: 2) };
        RunInFrame(runtime, () => director.Transition(t));
        long f = Time.frameCount;
        runtime.Advance(0.2f);

        // The loader is asked once a frame: not ready in f and f + 1, each of which gives a
        // StepLoad, and ready in f + 2, which goes straight to ActiveScene. PreLoad comes with
        // Enter, while PreLoadDone and Load wait until the way out has finished.
        Assert.Equal([
            $"Enter@{f}", $"PreLoad@{f}", $"StepOut@{f}", $"PreLoadDone@{f}", $"Load@{f}",
            $"StepLoad@{f}", $"StepLoad@{f + 1}", $"ActiveScene@{f + 2}", $"StepIn@{f + 2}", $"End@{f + 2}",
        ], log);
    }

    [Fact]
    public void A_concurrent_transition_without_a_loader_steps_in_the_frame_it_enters()
    {
        var (runtime, director) = Make();
        var log = new List<string>();
        RunInFrame(runtime, () => director.Transition(new StepConcurrent(log)));
        long f = Time.frameCount;
        // No Advance is needed: the whole transition has already run inside the frame that started
        // it.
        Assert.Equal([$"Enter@{f}", $"Step@{f}", $"End@{f}"], log);
    }

    [Fact]
    public void A_concurrent_transition_with_a_loader_activates_the_scene_a_frame_after_loading_and_never_preloads()
    {
        var (runtime, director) = Make();
        var log = new List<string>();
        RunInFrame(runtime, () => director.Transition(new StepConcurrent(log) { sceneLoader = new LoggingLoader(log, 0) }));
        long f = Time.frameCount;
        runtime.Advance(0.1f);
        // The loader is ready at the first question, yet activation still comes one frame after
        // Load. Step waits for the active scene, so it moves to f + 1 as well, and PreLoad does
        // not appear in the log.
        Assert.Equal([$"Enter@{f}", $"Load@{f}", $"ActiveScene@{f + 1}", $"Step@{f + 1}", $"End@{f + 1}"], log);
    }

    /// <summary>
    /// The two durations must give the same course, so neither 0 nor 3 changes the two halves of
    /// 0.5 s each.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void The_fade_covers_in_half_a_second_and_uncovers_in_half_a_second_whatever_its_duration_and_input_is_off_meanwhile(float duration)
    {
        var (runtime, director) = Make();
        var ui = UIRoot.Create();
        var fade = new TransitionFade { duration = duration, color = Color.black };
        RunInFrame(runtime, () => director.Transition(fade));
        Assert.False(ui.IsUIInteractable);

        // The checks fall at 0.25 s, half covered; 0.5 s, fully covered; 0.75 s, half uncovered;
        // and 1.05 s, just past the end. Input stays off until the uncovering is done, not merely
        // until the scene is covered.
        runtime.Advance(0.25f);
        Assert.InRange(fade.Alpha, 0.4f, 0.6f);
        runtime.Advance(0.25f);
        Assert.Equal(1f, fade.Alpha, 2);
        runtime.Advance(0.25f);
        Assert.InRange(fade.Alpha, 0.4f, 0.6f);
        Assert.False(ui.IsUIInteractable);
        runtime.Advance(0.3f);

        Assert.True(ui.IsUIInteractable);
        Assert.Null(fade.Effect);
        Assert.False(director.IsRunningTransition());
    }

    [Fact]
    public void A_missing_overlay_layer_is_logged_and_reported_as_negative()
    {
        _ = new Runtime();
        var logged = new List<string>();
        Debug.AddSink(Capture);
        // Sinks are added to the static Debug class, so the finally block removes this one even if
        // the assertion fails; otherwise it would go on collecting messages from later tests.
        try
        {
            Assert.True(SceneDirector.OverlayLayer < 0);
        }
        finally { Debug.RemoveSink(Capture); }
        Assert.Contains("ScreenOverlay layer not found! Please add in your editor!", logged);

        void Capture(LogLevel level, string message) => logged.Add(message);
    }
}

public class CurtainTests
{
    [Fact]
    public void The_fade_curtain_closes_over_its_duration_and_opens_only_after_three_tenths_of_it()
    {
        var runtime = new Runtime();
        runtime.Step(1f / 60f);
        var curtain = FadeTransition.Build();
        var img = curtain.GetComponent<FadeTransition>()!._group!;
        var host = new GameObject("host").AddComponent<Host>();

        host.StartCoroutine(curtain.TranslateOut(0.5f));
        runtime.Advance(0.55f);
        // The curtain has to stay active after closing, since it covers the screen until
        // TranslateIn opens it.
        Assert.True(curtain.gameObject.activeSelf);
        Assert.Equal(1f, img.Alpha, 2);

        host.StartCoroutine(curtain.TranslateIn(0.5f));
        // The wait is 0.3 × 0.5 s = 0.15 s, so at 0.14 s nothing has changed. At 0.34 s the fade
        // is under way, and at 0.59 s it is over and the curtain has switched itself off.
        runtime.Advance(0.14f);
        Assert.Equal(1f, img.Alpha, 2); // still covered: the fade waits 0.15 s
        runtime.Advance(0.2f);
        Assert.InRange(img.Alpha, 0.05f, 0.95f);
        runtime.Advance(0.25f);
        Assert.False(curtain.gameObject.activeSelf);
    }

    /// <summary>
    /// Closing shrinks the hole and the frame to zero with the group fully opaque. Opening brings
    /// the frame back to zoom.Size and then deactivates the curtain. Both runs last 0.5 s and are
    /// read at 0.6 s.
    /// </summary>
    [Fact]
    public void The_zoom_curtain_closes_the_hole_and_the_frame_and_opens_them_again()
    {
        var runtime = new Runtime();
        runtime.Step(1f / 60f);
        var zoom = ZoomTransition.Build();
        var host = new GameObject("host").AddComponent<Host>();

        host.StartCoroutine(zoom.TranslateOut(0.5f));
        runtime.Advance(0.6f);
        Assert.Equal(0f, zoom._hole!.localScale.X, 3);
        Assert.Equal(0f, zoom._rect!.sizeDelta.X, 1);
        Assert.Equal(1f, zoom._group!.alpha, 2);

        host.StartCoroutine(zoom.TranslateIn(0.5f));
        runtime.Advance(0.6f);
        Assert.Equal(zoom.Size, zoom._rect.sizeDelta.X, 1);
        Assert.Equal(0f, zoom._hole.localScale.Z, 3);
        Assert.False(zoom.gameObject.activeSelf);
    }

    [Fact]
    public void The_animated_curtain_makes_a_fresh_copy_for_each_run_and_stays_up_after_closing()
    {
        var runtime = new Runtime();
        runtime.Step(1f / 60f);
        var z = ZTransition.Build();
        var host = new GameObject("host").AddComponent<Host>();
        host.StartCoroutine(z.TranslateOut(0.4f));
        runtime.Advance(0.5f);
        // The copy of the closing run is kept so that it can be compared by reference with the one
        // that the opening run makes.
        var first = z.LastCopy;
        Assert.NotNull(first);
        Assert.True(z.gameObject.activeSelf);
        host.StartCoroutine(z.TranslateIn(0.4f));
        runtime.Advance(0.5f);
        Assert.NotSame(first, z.LastCopy);
        Assert.False(z.gameObject.activeSelf);
    }

    /// <summary>
    /// Owns the coroutines on an object separate from the curtain, which becomes inactive at the
    /// end of TranslateIn.
    /// </summary>
    private sealed class Host : Component { }
}
