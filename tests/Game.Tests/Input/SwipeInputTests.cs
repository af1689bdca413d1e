/*
 * Checks how drags and key swipes turn into raised swipes: the direction test, the time limit, the
 * forced queue, the gates, and the binding between detector and processor. SwipeRig joins the two
 * and appends what the processor raises to Swipes and Touches. Its Drag raises the detector's
 * events directly and moves a hand-set clock between begin and end, so a duration is exact and no
 * frame has to run. Init order matters: the detector's Init drops its drag subscribers, so the
 * processor's Init has to come after it.
 */
using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Input;

/// <summary>A detector and a processor wired as the gameplay state does, with a clock the test moves.</summary>
public sealed class SwipeRig
{
    public readonly Runtime Runtime;
    public readonly InputDetector Detector;
    public readonly InputProcessor Processor;
    /// <summary>
    /// Filled by the processor's onSwipe in the order raised, so it holds only swipes that passed
    /// the gates, the time limit and the queue.
    /// </summary>
    public readonly List<SwipeDirection> Swipes = new();
    public readonly List<Vector2> Touches = new();
    /// <summary>
    /// Time in seconds as the processor sees it. It starts at 0 and moves only when Drag or a test
    /// changes it.
    /// </summary>
    public float Now;

    public SwipeRig()
    {
        Debug.WriteToConsole = false;
        Runtime = new Runtime();
        Detector = new GameObject("InputDetector").AddComponent<InputDetector>();
        Processor = new GameObject("InputProcessor").AddComponent<InputProcessor>();
        // The lambda reads the field at each call, so later changes to Now take effect without
        // setting the clock again.
        Processor.Now = () => Now;
        Detector.Init();
        Processor.Init(Detector);
        Processor.onSwipe += Swipes.Add;
        Processor.onTouch += Touches.Add;
    }

    /// <summary>A drag from <paramref name="from"/> by <paramref name="by"/> pixels taking <paramref name="seconds"/>.</summary>
    public void Drag(Vector2 from, Vector2 by, float seconds = 0.1f)
    {
        Detector.RaisePointerDown(from);
        Detector.RaiseDragBegin(from);
        // The clock moves after the begin and before the end, so the processor measures the given
        // seconds.
        Now += seconds;
        Detector.RaiseDrag(from + by);
        Detector.RaiseDragEnd(from + by);
        Detector.RaisePointerUp(from + by);
    }

    /// <summary>
    /// The start point is arbitrary, since direction comes from the displacement alone.
    /// </summary>
    public void Drag(float dx, float dy, float seconds = 0.1f) => Drag(new Vector2(300, 500), new Vector2(dx, dy), seconds);
}

public class SwipeInputTests
{
    /// <summary>
    /// The longer axis must beat the other by more than 1 %. 100 against 98 is a ratio of about
    /// 1.02 and passes; 100 against 99.5 is about 1.005 and gives no swipe. The sign of the longer
    /// axis then picks the direction.
    /// </summary>
    [Theory]
    [InlineData(100, 100, SwipeDirection.None)]   // exactly diagonal
    [InlineData(100, 98, SwipeDirection.Right)]
    [InlineData(-100, 98, SwipeDirection.Left)]
    [InlineData(0, -50, SwipeDirection.Down)]
    [InlineData(0, 50, SwipeDirection.Up)]         // screen y grows upwards
    [InlineData(98, 100, SwipeDirection.Up)]
    [InlineData(98, -100, SwipeDirection.Down)]
    [InlineData(100, 99.5f, SwipeDirection.None)]  // within 1 %
    [InlineData(-100, -99.5f, SwipeDirection.None)]
    [InlineData(0, 0, SwipeDirection.None)]        // no movement at all
    [InlineData(3, 0, SwipeDirection.Right)]       // no minimum length beyond the drag threshold
    [InlineData(-4000, 10, SwipeDirection.Left)]   // and no maximum
    public void A_drag_is_classified_by_its_direction(float dx, float dy, SwipeDirection expected)
    {
        var rig = new SwipeRig();
        rig.Drag(dx, dy);
        Assert.Equal(expected == SwipeDirection.None ? [] : new[] { expected }, rig.Swipes);
    }

    /// <summary>
    /// One axis must exceed the other times the strength. For (100, 98) at 1.05 that is 98 * 1.05 =
    /// 102.9, more than 100, so None; for (100, 60) at 1.5 it is 90, so Right. A zero vector gives
    /// None at strength 1 because 0 is not greater than 0. At 0.5, (5, 5) passes on both axes, and
    /// horizontal is tested first.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 1.01f, SwipeDirection.None)]
    [InlineData(100, 98, 1.01f, SwipeDirection.Right)]
    [InlineData(100, 98, 1.05f, SwipeDirection.None)]   // a stricter strength rejects it
    [InlineData(100, 60, 1.5f, SwipeDirection.Right)]
    [InlineData(-10, -100, 2f, SwipeDirection.Down)]
    [InlineData(0, 0, 1f, SwipeDirection.None)]
    [InlineData(5, 5, 0.5f, SwipeDirection.Right)]      // below 1 the horizontal test wins ties
    public void Get_swipe_direction_classifies_the_raw_vector(float x, float y, float strength, SwipeDirection expected) =>
        Assert.Equal(expected, InputProcessor.GetSwipeDirection(new Vector2(x, y), strength));

    /// <summary>
    /// The limit is inclusive: 0.3 s still counts and 0.31 s does not. The clock starts at 0, so
    /// the measured time equals the given value with no rounding from a subtraction.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.31f, false)]
    [InlineData(2f, false)]
    public void Only_a_quick_drag_is_a_swipe(float seconds, bool accepted)
    {
        var rig = new SwipeRig();
        rig.Drag(120, 0, seconds);
        Assert.Equal(accepted ? new[] { SwipeDirection.Right } : [], rig.Swipes);
    }

    /// <summary>
    /// Both drags cover the same 190 pixels upwards, so only the time tells them apart: 0.2 s
    /// passes and 0.5 s is rejected.
    /// </summary>
    [Fact]
    public void A_swipe_measured_on_the_real_game_clock()
    {
        var rig = new SwipeRig();
        rig.Processor.Now = () => Time.time;
        rig.Detector.RaiseDragBegin(new Vector2(10, 10));
        rig.Runtime.Advance(0.2f);
        rig.Detector.RaiseDragEnd(new Vector2(10, 200));
        rig.Detector.RaiseDragBegin(new Vector2(10, 10));
        rig.Runtime.Advance(0.5f);
        rig.Detector.RaiseDragEnd(new Vector2(10, 200));
        Assert.Equal(new[] { SwipeDirection.Up }, rig.Swipes);
    }

    /// <summary>
    /// A swipe that differs from the head is dropped and the head stays. In the third case Up is
    /// dropped, the first Left matches and is removed, and the second Left meets Up and is dropped,
    /// which leaves Up queued. Once the queue is empty, swipes pass freely.
    /// </summary>
    public static TheoryData<SwipeDirection[], SwipeDirection[], SwipeDirection[], SwipeDirection[]> ForcedCases => new()
    {
        // forced queue, swipes made, swipes raised, queue left
        { [SwipeDirection.Left, SwipeDirection.Up], [SwipeDirection.Right], [], [SwipeDirection.Left, SwipeDirection.Up] },
        { [SwipeDirection.Left, SwipeDirection.Up], [SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down],
          [SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down], [] },
        { [SwipeDirection.Left, SwipeDirection.Up], [SwipeDirection.Up, SwipeDirection.Left, SwipeDirection.Left], [SwipeDirection.Left], [SwipeDirection.Up] },
        { [SwipeDirection.Down, SwipeDirection.Down], [SwipeDirection.Down, SwipeDirection.Down, SwipeDirection.Right], [SwipeDirection.Down, SwipeDirection.Down, SwipeDirection.Right], [] },
        { [], [SwipeDirection.Right, SwipeDirection.Up], [SwipeDirection.Right, SwipeDirection.Up], [] },
    };

    /// <summary>
    /// Each drag runs straight along one axis, so the direction test cannot reject it and the queue
    /// alone decides.
    /// </summary>
    private static Vector2 DragOf(SwipeDirection d) => d switch
    {
        SwipeDirection.Right => new(150, 0),
        SwipeDirection.Left => new(-150, 0),
        SwipeDirection.Up => new(0, 150),
        _ => new(0, -150),
    };

    [Theory, MemberData(nameof(ForcedCases))]
    public void A_forced_queue_lets_only_its_head_through(SwipeDirection[] forced, SwipeDirection[] made, SwipeDirection[] raised, SwipeDirection[] left)
    {
        var rig = new SwipeRig();
        rig.Processor.SetForcedSwipes(forced);
        foreach (var d in made) rig.Drag(new Vector2(400, 400), DragOf(d));
        Assert.Equal(raised, rig.Swipes);
        Assert.Equal(left, rig.Processor.ForcedSwipes);
    }

    /// <summary>
    /// Were the second call to append, the queue would be Left, Left, Up; the left drag would pass
    /// and the up drag would be dropped, the reverse of what is expected here.
    /// </summary>
    [Fact]
    public void Setting_the_forced_swipes_replaces_the_queue()
    {
        var rig = new SwipeRig();
        rig.Processor.SetForcedSwipes([SwipeDirection.Left, SwipeDirection.Left]);
        rig.Processor.SetForcedSwipes([SwipeDirection.Up]);
        rig.Drag(-150, 0);
        rig.Drag(0, 150);
        Assert.Equal(new[] { SwipeDirection.Up }, rig.Swipes);
    }

    /// <summary>
    /// The first drag goes the right way but takes 0.5 s; the second is quick but exactly diagonal.
    /// Both are rejected before the queue is consulted, so the head is still there.
    /// </summary>
    [Fact]
    public void A_rejected_slow_or_diagonal_drag_does_not_consume_the_forced_head()
    {
        var rig = new SwipeRig();
        rig.Processor.SetForcedSwipes([SwipeDirection.Left]);
        rig.Drag(-150, 0, seconds: 0.5f);
        rig.Drag(-150, 150);
        Assert.Equal(new[] { SwipeDirection.Left }, rig.Processor.ForcedSwipes);
    }

    [Fact]
    public void With_swiping_disabled_neither_begin_nor_end_counts()
    {
        var rig = new SwipeRig();
        rig.Processor.SetEnabledSwiping(false);
        rig.Drag(150, 0);
        Assert.Empty(rig.Swipes);
    }

    [Fact]
    public void Enabling_swiping_mid_drag_keeps_the_old_begin_time()
    {
        var rig = new SwipeRig();
        rig.Drag(0, 150, seconds: 0.05f);                  // a swipe begun at time 0
        rig.Now = 5f;
        rig.Processor.SetEnabledSwiping(false);
        rig.Detector.RaiseDragBegin(new Vector2(10, 10)); // not recorded
        rig.Processor.SetEnabledSwiping(true);
        rig.Now += 0.1f;
        // The measured time is 5.1 s. Had the begin at 5 s been recorded, it would be 0.1 s and a
        // Right swipe would appear.
        rig.Detector.RaiseDragEnd(new Vector2(300, 10));  // measured from the begin at time 0: too slow
        Assert.Equal(new[] { SwipeDirection.Up }, rig.Swipes);
    }

    [Fact]
    public void A_paused_detector_swallows_every_swipe()
    {
        var rig = new SwipeRig();
        rig.Detector.IsInteractive = false;
        rig.Drag(150, 0);
        // A key swipe needs no drag events, yet the detector's flag stops it as well. Nothing is
        // kept for later: after the flag is set again only the new Right is raised.
        rig.Processor.SwipeByKey(SwipeDirection.Left);
        Assert.Empty(rig.Swipes);
        rig.Detector.IsInteractive = true;
        rig.Drag(150, 0);
        Assert.Equal(new[] { SwipeDirection.Right }, rig.Swipes);
    }

    [Fact]
    public void Detector_init_drops_drag_subscribers_and_the_processor_binds_again()
    {
        var rig = new SwipeRig();
        rig.Detector.IsInteractive = false;
        rig.Detector.Init();
        Assert.True(rig.Detector.IsInteractive);
        rig.Drag(150, 0);
        Assert.Empty(rig.Swipes); // the processor's drag handlers were removed
        // Binding again restores the drag handlers only once, as one drag gives one swipe. The
        // rig's own onSwipe subscription outlives both Init calls.
        rig.Processor.Init(rig.Detector);
        rig.Drag(150, 0);
        Assert.Equal(new[] { SwipeDirection.Right }, rig.Swipes);
    }

    [Fact]
    public void Rebinding_to_another_detector_leaves_the_old_one()
    {
        var rig = new SwipeRig();
        // The first detector has to go before the second is added, because a detector created
        // beside a living one is destroyed.
        GameObject.Destroy(rig.Detector.gameObject);
        var second = new GameObject("second").AddComponent<InputDetector>();
        rig.Processor.Init(second);
        second.RaiseDragBegin(Vector2.Zero);
        second.RaiseDragEnd(new Vector2(0, -90));
        Assert.Equal(new[] { SwipeDirection.Down }, rig.Swipes);
    }

    [Fact]
    public void A_second_detector_or_processor_is_destroyed()
    {
        var rig = new SwipeRig();
        // The recorder must exist before the extra objects do, since their errors are logged as
        // they are added. Both object names contain "extra", which is how the two lines are found.
        using var log = new Game.Tests.Support.LogRecorder();
        var extraDetector = new GameObject("extra detector").AddComponent<InputDetector>();
        var extraProcessor = new GameObject("extra processor").AddComponent<InputProcessor>();
        Assert.True(extraDetector.IsDestroyed && extraProcessor.IsDestroyed);
        Assert.Same(rig.Detector, InputDetector.Instance);
        Assert.Same(rig.Processor, InputProcessor.Instance);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("extra")));
    }

    [Fact]
    public void Both_survive_a_scene_load()
    {
        var rig = new SwipeRig();
        // The scene's builder is empty, so the load brings no detector or processor of its own.
        // The drag works only if the old pair and their subscriptions have survived.
        rig.Runtime.Scenes.Register("gameplay", _ => { });
        rig.Runtime.Scenes.LoadScene("gameplay");
        rig.Drag(-150, 0);
        Assert.Equal(new[] { SwipeDirection.Left }, rig.Swipes);
    }
}
