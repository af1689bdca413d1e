/*
 * Checks the tween engine by stepping a runtime through fixed frames and comparing sampled values
 * with worked-out ones. The base class makes the runtime before a test body runs; the tests then
 * start tweens through static calls and extension methods that take no runtime, let Play advance
 * it, and read back the moved object or a captured local. Callback order is recorded in lists or
 * counters, and TweenManager is asked how many tweens are left. Easing is mostly set to linear
 * where a value is sampled midway, so that the expected number follows directly from the elapsed
 * time.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Tweens;

/// <summary>Frames of 1/64 s: sums of them are exact in floats, so sample times land exactly.</summary>
public abstract class TweenTestBase
{
    protected const float Frame = 1f / 64f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// runtime and starts with no tweens from another one.
    /// </summary>
    protected readonly Runtime Rt = new();

    protected void Play(float seconds)
    {
        // Time passes in whole frames: 0.5 s becomes 32 steps. A duration that is not a multiple
        // of Frame is rounded to the nearest count, so keep sample times on multiples of 1/64 s.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    protected static Transform NewTransform(string name = "t") => new GameObject(name).transform;

    /// <summary>
    /// A fade target that is no component, which shows that fading needs only the interface and
    /// lets tests do without a game object.
    /// </summary>
    protected sealed class AlphaBox : IAlphaTarget { public float Alpha { get; set; } = 1f; }

    /// <summary>
    /// The same alpha as a component, so that it can be destroyed on its own while its game object
    /// lives on.
    /// </summary>
    protected sealed class FadingImage : Component, IAlphaTarget { public float Alpha { get; set; } = 1f; }

    protected static void Near(float expected, float actual) => Assert.Equal(expected, actual, 1e-4f);

    /// <summary>
    /// Compares by distance, so small errors on several axes add up against one tolerance. The
    /// message carries both vectors because Assert.True would not show them.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

public class TweenTests : TweenTestBase
{
    /// <summary>
    /// Each name must match a case in Start. "to" has no case of its own and lands in the default
    /// branch, as would a misspelled name.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "local move", "scale", "uniform scale", "rotate", "local rotate", "fade", "value", "to" };

    /// <summary>Starts a 1 s linear tween of <paramref name="kind"/> and returns a reading of its value (0 at the start, 1 at the end).</summary>
    private static (Tween tween, Func<float> progress) Start(string kind)
    {
        // The parent's offset and scale make world and local values differ. The world move runs
        // from x = 10 to 20; if it wrote 20 as a local position, the child would end at 10 + 2 *
        // 20 = 50 and the progress would read 4 instead of 1.
        var parent = NewTransform("parent");
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var t = new GameObject("child", parent).transform;
        var box = new AlphaBox();
        // Starts outside the tween's 0 to 4 range, so a setter that is not called cannot pass for
        // progress.
        float value = -1;
        Vector2 v2 = Vector2.Zero;
        switch (kind)
        {
            case "move": return (t.TweenMove(new Vector3(20, 4, 0), 1).SetEase(Ease.Linear), () => (t.position.X - 10f) / 10f);
            case "local move": return (t.TweenLocalMove(new Vector3(0, 8, 0), 1).SetEase(Ease.Linear), () => t.localPosition.Y / 8f);
            case "scale": return (t.TweenScale(new Vector3(1, 3, 1), 1).SetEase(Ease.Linear), () => (t.localScale.Y - 1f) / 2f);
            case "uniform scale": return (t.TweenScale(0f, 1).SetEase(Ease.Linear), () => 1f - t.localScale.Z);
            case "rotate": return (t.TweenRotate(new Vector3(0, 90, 0), 1).SetEase(Ease.Linear), () => t.eulerAngles.Y / 90f);
            case "local rotate": return (t.TweenLocalRotate(new Vector3(0, 0, 60), 1).SetEase(Ease.Linear), () => t.localEulerAngles.Z / 60f);
            // Alpha falls from 1 to 0.5, so the reading is the drop divided by 0.5: at half time
            // alpha is 0.75 and the progress 0.25 / 0.5 = 0.5.
            case "fade": return (box.TweenFade(0.5f, 1).SetEase(Ease.Linear), () => (1f - box.Alpha) / 0.5f);
            case "value": return (Tween.Value(0, 4, 1, v => value = v).SetEase(Ease.Linear), () => value / 4f);
            // Both lambdas capture the same local: the getter supplies the start value and the
            // setter writes each sample back into it.
            default: return (Tween.To(() => v2, v => v2 = v, new Vector2(0, 5), 1).SetEase(Ease.Linear), () => v2.Y / 5f);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_reaches_its_end_value_on_time_and_passes_halfway_at_half_time(string kind)
    {
        var (tween, progress) = Start(kind);
        int completed = 0;
        // Attached after the start but before any frame is stepped, so no completion can be
        // missed.
        tween.OnComplete(() => completed++);
        Play(0.5f);
        Near(0.5f, progress());
        Assert.True(tween.IsActive);
        Play(0.5f);
        Near(1f, progress());
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // Half a second past the end: the value must hold and the callback must not run again.
        Play(0.5f);
        Near(1f, progress());
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var t = NewTransform();
        var tween = t.TweenLocalMove(new Vector3(1, 0, 0), 1);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Out-quad at half time gives 1 - 0.5 * 0.5 = 0.75, where a linear tween would give 0.5.
        Play(0.5f);
        Near(0.75f, t.localPosition.X);
    }

    /// <summary>
    /// Sampled on a 0 to 1 value of 1 s, so the result is the curve itself: in-quad at 0.25 is
    /// 0.25² = 0.0625 and out-cubic at 0.5 is 1 - 0.5³ = 0.875. Out-back overshoots to about 1.088,
    /// so eased values must not be clamped to the end value.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void The_ease_shapes_the_value(Ease ease, float time, float expected)
    {
        float v = 0;
        Tween.Value(0, 1, 1, x => v = x).SetEase(ease);
        Play(time);
        Near(expected, v);
    }

    [Fact]
    public void A_custom_curve_is_used()
    {
        float v = 0;
        // The function receives the linear progress and its result scales the range: 0.5³ * 10 =
        // 1.25.
        Tween.Value(0, 10, 1, x => v = x).SetEase(p => p * p * p);
        Play(0.5f);
        Near(1.25f, v);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var t = NewTransform();
        var tween = t.TweenLocalMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).SetDelay(0.5f);
        Play(0.25f);
        Assert.Equal(Vector3.Zero, t.localPosition);
        t.localPosition = new Vector3(6, 0, 0); // moved by something else while waiting
        // The first quarter second uses up the delay and the rest is half of the tween. From 6 to
        // 10 that gives 8; had the start been read at creation, it would be 5.
        Play(0.25f + 0.5f);
        Near(new Vector3(8, 0, 0), t.localPosition);
        Play(0.5f);
        Near(new Vector3(10, 0, 0), t.localPosition);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Relative_ends_are_offsets_from_the_start()
    {
        var t = NewTransform();
        t.localPosition = new Vector3(1, 2, 3);
        // The end becomes the start plus the given vector: y goes from 2 to 12 while x and z keep
        // their values. The value tween below ends at 5 + 2 = 7 in the same way. Only the ends are
        // checked, so the default ease does not matter.
        t.TweenLocalMove(new Vector3(0, 10, 0), 1).SetRelative();
        float v = 0;
        Tween.Value(5, 2, 1, x => v = x).SetRelative();
        Play(1f);
        Near(new Vector3(1, 12, 3), t.localPosition);
        Near(7f, v);
    }

    [Fact]
    public void From_plays_from_the_given_value_to_the_current_one()
    {
        var t = NewTransform();
        t.localScale = new Vector3(2, 2, 2);
        t.TweenScale(0f, 1).SetEase(Ease.Linear).From();
        // One frame in, the scale is 2 / 64, about 0.03. A tween that ignored From would still be
        // near 2 here.
        Play(Frame);
        Assert.True(t.localScale.X < 0.1f);
        // One frame has been played already, so taking it off lands the total on exactly 0.5 s.
        Play(0.5f - Frame);
        Near(new Vector3(1, 1, 1), t.localScale);
        Play(0.5f);
        Near(new Vector3(2, 2, 2), t.localScale);
    }

    /// <summary>
    /// Fast goes the nearer way round: 350 to 10 is +20 degrees and passes 0 at half time, while 0
    /// to 270 is -90 degrees and passes -45, that is 315. A full 360 is no turn at all in Fast, but
    /// passes 180 in FastBeyond360.
    /// </summary>
    [Theory]
    // start angle, target, mode, angle at half time
    [InlineData(350f, 10f, RotateMode.Fast, 0f)]
    [InlineData(10f, 350f, RotateMode.Fast, 0f)]
    [InlineData(0f, 270f, RotateMode.Fast, 315f)]
    [InlineData(0f, 360f, RotateMode.FastBeyond360, 180f)]
    [InlineData(0f, 360f, RotateMode.Fast, 0f)]
    public void Rotations_take_the_short_way_unless_asked_otherwise(float start, float target, RotateMode mode, float half)
    {
        var t = NewTransform();
        t.localEulerAngles = new Vector3(0, 0, start);
        t.TweenLocalRotate(new Vector3(0, 0, target), 1, mode).SetEase(Ease.Linear);
        Play(0.5f);
        float z = t.localEulerAngles.Z;
        // Folds the difference into -180 to 180, so that angles on either side of 0 count as
        // close: 359.99 against 0 gives 899.99 % 360 - 180 = -0.01. Adding 540 keeps the operand
        // positive, since % in C# keeps the sign.
        float diff = MathF.Abs(((z - half) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.05f, $"at half time the angle is {z}, expected {half}");
    }

    [Fact]
    public void A_relative_rotation_can_turn_more_than_once()
    {
        var t = NewTransform();
        var seen = new List<float>();
        t.TweenLocalRotate(new Vector3(0, 720, 0), 1).SetEase(Ease.Linear).SetRelative();
        // The steps add up to 0.125, 0.375 and 0.75 s. The last sample is past one full turn,
        // which an end angle reduced to 0 to 360 could not produce.
        foreach (var step in new[] { 0.125f, 0.25f, 0.375f })
        {
            Play(step);
            // Rounded to two decimals so that the list can be compared exactly.
            seen.Add(MathF.Round(t.localEulerAngles.Y, 2));
        }
        Assert.Equal(new[] { 90f, 270f, 180f }, seen); // 90, 270 and 540 degrees turned
    }

    /// <summary>
    /// On a yoyo the odd passes, counted from 0, run backwards: at 101.25 s pass 101 is a quarter
    /// of the way back, hence 0.75. Once finished, the value stays at the end of the last pass,
    /// which is 0 for two yoyo loops and 1 for three.
    /// </summary>
    [Theory]
    // loops, type, time, expected value of a 0→1 linear tween of 1 s
    [InlineData(2, LoopType.Restart, 0.25f, 0.25f)]
    [InlineData(2, LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(2, LoopType.Restart, 2.5f, 1f)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(2, LoopType.Yoyo, 2.5f, 0f)]
    [InlineData(3, LoopType.Yoyo, 2.25f, 0.25f)]
    [InlineData(3, LoopType.Yoyo, 3.5f, 1f)]
    [InlineData(-1, LoopType.Yoyo, 101.25f, 0.75f)]
    [InlineData(-1, LoopType.Restart, 100.5f, 0.5f)]
    public void Loops_restart_or_go_back_and_forth(int loops, LoopType type, float time, float expected)
    {
        float v = -1;
        int steps = 0, completes = 0;
        var tween = Tween.Value(0, 1, 1, x => v = x).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Play(time);
        Near(expected, v);
        // A loop lasts 1 s, so a finite tween is over once the time reaches the loop count, and an
        // endless one is not finished at any time.
        bool finished = loops > 0 && time >= loops;
        Assert.Equal(finished ? 1 : 0, completes);
        Assert.Equal(!finished, tween.IsActive);
        // The step callback also runs for the last loop, so a finished tween counts all its loops.
        // Otherwise the whole seconds played are the loops done: 101 at 101.25 s.
        Assert.Equal(finished ? loops : (int)time, steps);
    }

    [Fact]
    public void A_yoyo_eases_back_along_the_same_curve()
    {
        float v = -1;
        Tween.Value(0, 1, 1, x => v = x).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Play(1.25f); // the way back at 0.75 of the curve
        // The way back mirrors time and then eases: 0.75² = 0.5625. Easing the return as a fresh
        // in-quad would give 1 - 0.25² = 0.9375.
        Near(0.5625f, v);
    }

    [Fact]
    public void A_long_frame_carries_into_the_next_loop_and_skips_no_step()
    {
        float v = -1;
        int steps = 0;
        Tween.Value(0, 1, 0.1f, x => v = x).SetEase(Ease.Linear).SetLoops(-1).OnStepComplete(() => steps++);
        // One frame of 0.25 s spans two whole loops of 0.1 s and leaves 0.05 s, half of the third.
        // Both finished loops must report their step within that single frame.
        Rt.Step(0.25f);
        Near(0.5f, v);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing()
    {
        var t = NewTransform();
        var log = new List<string>();
        var tween = t.TweenLocalMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Play(0.5f);
        tween.Kill();
        // More than the remaining half second is played, so a tween still running would reach 10
        // and log its completion.
        Play(1f);
        Near(new Vector3(5, 0, 0), t.localPosition);
        Assert.Equal(new[] { "kill" }, log);
        Assert.False(tween.IsActive);
        // Killing a dead tween must do nothing; above all, the kill callback must not run twice.
        tween.Kill();
        Assert.Equal(new[] { "kill" }, log);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_first()
    {
        var t = NewTransform();
        var log = new List<string>();
        // Killed before any frame and inside its 3 s delay, so the completion itself has to skip
        // the delay and write the end value. The completion callback comes before the kill
        // callback.
        t.TweenLocalMove(new Vector3(10, 0, 0), 1).SetDelay(3).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"))
            .Kill(complete: true);
        Assert.Equal(new Vector3(10, 0, 0), t.localPosition);
        Assert.Equal(new[] { "complete", "kill" }, log);
    }

    /// <summary>
    /// Completion lands where the last pass ends, not simply on the end value: two yoyo passes
    /// finish back at 0, three finish at 10.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    public void Complete_goes_to_the_end_of_the_last_loop(int loops, LoopType type, float expected)
    {
        float v = -1;
        var tween = Tween.Value(0, 10, 1, x => v = x).SetLoops(loops, type);
        Play(0.25f);
        tween.Complete();
        Assert.Equal(expected, v);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        float v = -1;
        bool completed = false;
        var tween = Tween.Value(0, 10, 1, x => v = x).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // An endless tween has no last loop to jump to, so the current pass decides. At 1.5 s it
        // runs from 10 back to 0, and completing gives 0.
        Play(1.5f); // on the way back
        tween.Complete();
        Assert.Equal(0f, v);
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_and_complete_by_target_touch_only_that_targets_tweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var box = new AlphaBox();
        var keyed = new object();
        float value = 0;
        var aMove = a.TweenLocalMove(new Vector3(10, 0, 0), 1);
        var aScale = a.TweenScale(2f, 1);
        var bMove = b.TweenLocalMove(new Vector3(10, 0, 0), 1);
        var fade = box.TweenFade(0, 1);
        // A value tween has no object of its own, so any object can be set as the key by which it
        // is found later.
        var val = Tween.Value(0, 1, 1, x => value = x).SetTarget(keyed);
        Play(0.25f);

        Assert.True(Tween.IsTweening(a));
        // A tween on the transform is also found through its game object.
        Assert.True(Tween.IsTweening(a.gameObject));
        // The count covers both the move and the scale of a; the tweens on other targets must
        // survive.
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        Assert.False(aMove.IsActive || aScale.IsActive);
        Assert.True(bMove.IsActive && fade.IsActive && val.IsActive);

        Assert.Equal(1, Tween.Complete(box));
        Assert.Equal(0f, box.Alpha);
        Assert.Equal(1, Tween.Kill(keyed, complete: true));
        Assert.Equal(1f, value);
        Assert.True(bMove.IsActive);
        // An object that no tween is aimed at matches nothing and gives 0.
        Assert.Equal(0, Tween.Kill(new object()));

        // Only the move on b is left by now, since the other four tweens were ended above by
        // target.
        Assert.Equal(1, Tween.CompleteAll());
        Assert.Equal(new Vector3(10, 0, 0), b.localPosition);
        Assert.Equal(0, Rt.System<TweenManager>().ActiveCount);
    }

    public static TheoryData<string> Destructions => new() { "object", "parent", "component" };

    /// <summary>
    /// Destroying the object or its parent ends both tweens, while destroying only the image ends
    /// the fade and leaves the move on the transform running. In no case may a callback of a
    /// stopped tween run or a line be logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Destructions))]
    public void A_tween_whose_target_was_destroyed_stops_quietly(string what)
    {
        var parent = NewTransform("parent");
        var go = new GameObject("coin", parent);
        var image = go.AddComponent<FadingImage>();
        var log = new List<string>();
        var move = go.transform.TweenLocalMove(new Vector3(5, 0, 0), 1).OnComplete(() => log.Add("c")).OnUpdate(() => log.Add("u"));
        var fade = image.TweenFade(0, 1).OnComplete(() => log.Add("c"));
        Play(0.25f);
        // The first quarter second has already logged updates; they are dropped so that what
        // follows comes from after the destruction.
        log.Clear();
        using var capture = new LogCapture();
        switch (what)
        {
            case "object": GameObject.Destroy(go); break;
            case "parent": GameObject.Destroy(parent.gameObject); break;
            default: GameObject.Destroy(image); break;
        }
        Play(1f);
        Assert.False(fade.IsActive);
        // After 1.25 s the move has finished even when only the image was destroyed, so it is the
        // logged updates that prove it went on.
        Assert.Equal(what == "component", move.IsActive || log.Contains("u"));
        if (what != "component") Assert.Empty(log);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_set_target_that_is_destroyed_stops_the_tween_too()
    {
        var owner = new GameObject("screen");
        float v = 0;
        // The setter writes to a local that outlives the game object, so only the set target can
        // stop this tween.
        var tween = Tween.Value(0, 1, 1, x => v = x).SetTarget(owner);
        Play(0.25f);
        GameObject.Destroy(owner);
        float before = v;
        Play(1f);
        Assert.Equal(before, v);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        float scaled = 0, real = 0;
        Tween.Value(0, 1, 1, x => scaled = x).SetEase(Ease.Linear);
        Tween.Value(0, 1, 1, x => real = x).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // With scaled time at zero only the unscaled tween advances. At scale 2, 0.125 s then
        // moves the scaled one by 0.25 and the other by 0.125, from 0.5 to 0.625.
        Time.timeScale = 0f;
        Play(0.5f);
        Assert.Equal(0f, scaled);
        Near(0.5f, real);
        Time.timeScale = 2f;
        Play(0.125f);
        Near(0.25f, scaled);
        Near(0.625f, real);
    }

    [Fact]
    public void Paused_tweens_hold()
    {
        float v = 0;
        var tween = Tween.Value(0, 1, 1, x => v = x).SetEase(Ease.Linear);
        Play(0.25f);
        tween.Pause();
        Assert.False(Tween.IsTweening(tween));
        // The pause outlasts the whole duration, and yet Play resumes at 0.25 and reaches 0.5 a
        // quarter second later.
        Play(1f);
        Near(0.25f, v);
        tween.Play();
        Play(0.25f);
        Near(0.5f, v);
    }

    [Fact]
    public void Zero_duration_jumps_to_the_end_in_the_first_frame()
    {
        var t = NewTransform();
        bool done = false;
        t.TweenLocalMove(new Vector3(3, 0, 0), 0).OnComplete(() => done = true);
        // Even a tween of no length waits for a frame, so the callback chained after its creation
        // is in place when it completes.
        Assert.False(done);
        Rt.Step(Frame);
        Assert.Equal(new Vector3(3, 0, 0), t.localPosition);
        Assert.True(done);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_the_next_frame()
    {
        float second = -1;
        Tween.Value(0, 1, 0.5f, _ => { }).OnComplete(() => Tween.Value(0, 1, 1, x => second = x).SetEase(Ease.Linear));
        Play(0.5f);
        // The new tween must not be updated in the frame that created it, so its setter has not
        // run. The next frame gives it exactly one frame of time, 1/64.
        Assert.Equal(-1f, second);
        Play(Frame);
        Near(Frame, second);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_kills_only_its_tween()
    {
        float other = 0;
        using var capture = new LogCapture();
        // The exception must stay inside this tween: it is killed and its text logged as an error,
        // while the tween made after it still gets every frame.
        var bad = Tween.Value(0, 1, 1, _ => { }).OnUpdate(() => throw new InvalidOperationException("tween boom"));
        Tween.Value(0, 1, 1, x => other = x).SetEase(Ease.Linear);
        Play(0.5f);
        Assert.False(bad.IsActive);
        Near(0.5f, other);
        Assert.Contains(capture.Of(LogLevel.Error), l => l.Contains("tween boom"));
    }

    /// <summary>
    /// Gives the test a component to start a coroutine on.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var resumed = new List<float>();
        IEnumerator Body()
        {
            // The tween is made only when the body runs. To finish at 0.5 s it has to exist before
            // the tweens phase of the first frame.
            yield return Tween.Value(0, 1, 0.5f, _ => { }).WaitForCompletion();
            resumed.Add(Time.time);
        }
        host.StartCoroutine(Body());
        Play(1f);
        // The tween completes in the tweens phase of its last frame; the routine sees it the next frame.
        Assert.Equal(new[] { 0.5f + Frame }, resumed);
    }

    /// <summary>
    /// NaN is refused with an exception, while out-of-range numbers are pulled in: a negative
    /// duration or delay becomes 0, zero loops become 1, and -7 loops become -1, the endless
    /// setting.
    /// </summary>
    [Fact]
    public void Negative_and_na_n_settings_are_tamed()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(0, 1, float.NaN, _ => { }));
        var t = Tween.Value(0, 1, -2, _ => { }).SetDelay(-1).SetLoops(0);
        Assert.Equal((0f, 0f, 1), (t.Duration, t.Delay, t.Loops));
        Assert.Equal(-1, t.SetLoops(-7).Loops);
    }

    [Fact]
    public void Completing_what_was_made_since_a_mark_leaves_older_tweens_playing()
    {
        var older = NewTransform("older");
        var newer = NewTransform("newer");
        var log = new List<string>();
        var old = older.TweenLocalMove(new Vector3(4, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => log.Add("old"));
        Play(0.25f);
        // Taken after the older tween and before the others, so it divides them by when they were
        // made.
        long mark = Tween.Mark();
        var seq = Tween.Sequence().SetTarget(newer);
        seq.Append(newer.TweenLocalMove(new Vector3(0, 2, 0), 0.5f));
        seq.AppendCallback(() =>
        {
            log.Add("sequence end");
            // made while completing: completed in the same call
            newer.TweenScale(3f, 1).SetDelay(2).OnComplete(() => log.Add("made by a callback"));
        });
        // Made before the callback's scale tween, which comes into being only during the
        // completion; the expected log shows that tweens are completed in the order they were
        // made.
        var endless = Tween.Value(0, 1, 1, _ => { }).SetLoops(-1).OnComplete(() => log.Add("endless"));

        int completed = Tween.CompleteMadeSince(mark);

        Assert.Equal(3, completed); // the sequence (its move is its own), the endless value, the scale
        Assert.Equal(new[] { "sequence end", "endless", "made by a callback" }, log);
        Assert.Equal(new Vector3(0, 2, 0), newer.localPosition);
        Assert.Equal(new Vector3(3, 3, 3), newer.localScale);
        Assert.False(seq.IsActive || endless.IsActive);
        Assert.True(old.IsActive);
        // A quarter of the way to 4: the call must not advance the older tween, which then
        // finishes in its own time.
        Near(1f, older.localPosition.X);
        Assert.Equal(1, Rt.System<TweenManager>().ActiveCount); // the finished ones are dropped at once
        Play(0.75f);
        Near(4f, older.localPosition.X);
        Assert.Equal(new[] { "sequence end", "endless", "made by a callback", "old" }, log);
    }

    [Fact]
    public void A_mark_taken_after_the_last_tween_completes_nothing()
    {
        var t = NewTransform();
        t.TweenLocalMove(new Vector3(1, 0, 0), 1);
        // The boundary leaves out a tween made just before the mark.
        Assert.Equal(0, Tween.CompleteMadeSince(Tween.Mark()));
        Assert.Equal(1, Rt.System<TweenManager>().ActiveCount);
    }

    /// <summary>
    /// The inner call completes b's move and alters the list while the outer call is still going
    /// through it. The outer one must still reach the scale tween made before the inner mark, and
    /// counts 2, as b's move is already done and belongs to the inner call.
    /// </summary>
    [Fact]
    public void A_completion_callback_that_completes_again_does_not_upset_the_outer_completion()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        long mark = Tween.Mark();
        long inner = 0;
        a.TweenLocalMove(new Vector3(1, 0, 0), 1).OnComplete(() =>
        {
            inner = Tween.Mark();
            b.TweenLocalMove(new Vector3(0, 1, 0), 1);
            Tween.CompleteMadeSince(inner);
        });
        var c = a.TweenScale(2f, 1);
        Assert.Equal(2, Tween.CompleteMadeSince(mark));
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(2, 2, 2)), (a.localPosition, b.localPosition, a.localScale));
        Assert.False(c.IsActive);
        Assert.Equal(0, Rt.System<TweenManager>().ActiveCount);
    }
}
