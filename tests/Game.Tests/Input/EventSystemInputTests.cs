/*
 * Drives the detector and processor from the engine's input end: each helper puts raw pointer or
 * key events into the runtime's InputState and steps the runtime, so that the event system handles
 * them on a frame. The processor's clock is switched to game time, so the same steps that deliver
 * events also decide how long a drag took. The outcome is read from the rig's Swipes and Touches
 * lists, or from a click counter when a button covers the surface.
 */
using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Input;

/// <summary>The detector and processor fed through the engine's real input: raw pointer and key events, frames of
/// the game clock, the event system's drag threshold and click rules.</summary>
public class EventSystemInputTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// SwipeRig's own clock is a field that frames do not move. Left in place, a drag fed here
    /// would seem to take no time, and the slow drag would pass as a swipe.
    /// </summary>
    private static SwipeRig RealClockRig()
    {
        var rig = new SwipeRig();
        rig.Processor.Now = () => Time.time;
        return rig;
    }

    /// <summary>
    /// Input state is kept per runtime, so it is looked up from this rig's runtime and not held in
    /// a static.
    /// </summary>
    private static InputState Feed(SwipeRig rig) => InputState.Of(rig.Runtime);

    /// <summary>Press, move in <paramref name="steps"/> frames spread over <paramref name="seconds"/>, release.</summary>
    private static void PointerDrag(SwipeRig rig, Vector2 from, Vector2 to, float seconds, int steps = 4)
    {
        var input = Feed(rig);
        // The press gets a frame of its own, so it is handled before the first move arrives.
        input.Feed(new InputEvent(InputEventKind.PointerDown, from, 0, PointerButton.Left, KeyCode.None));
        rig.Runtime.Step(Frame);
        // Counting from 1 to steps makes the last move land exactly on the target: with 4 steps
        // the fractions are 0.25, 0.5, 0.75 and 1.
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps this from being integer division, which would give 0 until the last
            // step.
            input.Feed(new InputEvent(InputEventKind.PointerMove, Vector2.Lerp(from, to, i / (float)steps), 0, PointerButton.Left, KeyCode.None));
            // The duration is shared among the moves: 0.15 s over 4 steps is 0.0375 s a frame.
            rig.Runtime.Step(seconds / steps);
        }
        input.Feed(new InputEvent(InputEventKind.PointerUp, to, 0, PointerButton.Left, KeyCode.None));
        rig.Runtime.Step(Frame);
    }

    /// <summary>
    /// Press and release share one position and no move is fed between them, so the drag threshold
    /// is not crossed.
    /// </summary>
    private static void Tap(SwipeRig rig, Vector2 at)
    {
        var input = Feed(rig);
        input.Feed(new InputEvent(InputEventKind.PointerDown, at, 0, PointerButton.Left, KeyCode.None));
        rig.Runtime.Step(Frame);
        input.Feed(new InputEvent(InputEventKind.PointerUp, at, 0, PointerButton.Left, KeyCode.None));
        rig.Runtime.Step(Frame);
    }

    /// <summary>
    /// The pointer fields are fillers for a key event. Down and up are handled on separate frames,
    /// and tests that expect one swipe also show that the release adds none.
    /// </summary>
    private static void Key(SwipeRig rig, KeyCode key)
    {
        var input = Feed(rig);
        input.Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, key));
        rig.Runtime.Step(Frame);
        input.Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, key));
        rig.Runtime.Step(Frame);
    }

    public static TheoryData<Vector2, Vector2, SwipeDirection> MouseDrags => new()
    {
        { new(300, 900), new(700, 900), SwipeDirection.Right },
        { new(700, 900), new(300, 910), SwipeDirection.Left },
        { new(540, 400), new(540, 1400), SwipeDirection.Up },   // towards the top of the screen
        { new(540, 1400), new(560, 400), SwipeDirection.Down },
        { new(10, 10), new(1070, 1910), SwipeDirection.Up },    // corner to corner: y is longer on a portrait screen
    };

    /// <summary>
    /// The 0.15 s drag stays within the 0.3 s a swipe may take. The empty touch list shows that a
    /// drag's release is not also counted as a tap.
    /// </summary>
    [Theory, MemberData(nameof(MouseDrags))]
    public void A_mouse_drag_anywhere_on_the_screen_is_a_swipe(Vector2 from, Vector2 to, SwipeDirection expected)
    {
        var rig = RealClockRig();
        PointerDrag(rig, from, to, seconds: 0.15f);
        Assert.Equal(new[] { expected }, rig.Swipes);
        Assert.Empty(rig.Touches);
    }

    /// <summary>
    /// Twelve moves of 0.05 s hold the drag open for about 0.6 s, twice the limit, although its
    /// direction is plainly Right.
    /// </summary>
    [Fact]
    public void A_slow_mouse_drag_is_no_swipe()
    {
        var rig = RealClockRig();
        PointerDrag(rig, new(300, 900), new(800, 900), seconds: 0.6f, steps: 12);
        Assert.Empty(rig.Swipes);
    }

    /// <summary>
    /// The pointer moves 4 pixels. The touch is reported where the pointer was released, x = 304,
    /// and not where it was pressed, x = 300.
    /// </summary>
    [Fact]
    public void A_move_shorter_than_the_drag_threshold_is_a_touch_not_a_swipe()
    {
        var rig = RealClockRig();
        PointerDrag(rig, new(300, 900), new(304, 900), seconds: 0.05f, steps: 1);
        Assert.Empty(rig.Swipes);
        Assert.Equal(new[] { new Vector2(304, 900) }, rig.Touches);
    }

    [Fact]
    public void A_tap_is_a_touch_at_the_pointer_position()
    {
        var rig = RealClockRig();
        Tap(rig, new Vector2(123, 456));
        Assert.Equal(new[] { new Vector2(123, 456) }, rig.Touches);
        rig.Processor.SetEnableTouching(false);
        Tap(rig, new Vector2(10, 10));
        // Still one entry: the tap made with touching disabled was dropped.
        Assert.Single(rig.Touches);
    }

    [Fact]
    public void A_button_on_a_screen_above_takes_its_press_instead_of_the_board()
    {
        var rig = RealClockRig();
        var screen = GameObject.CreateWith<RectTransform>("screen");
        screen.AddComponent<Canvas>().sortingOrder = 0;
        var button = (RectTransform)GameObject.CreateWith<RectTransform>("button", screen.transform).transform;
        // Zero anchors and pivot put the button's corner at the screen's bottom left, so it covers
        // 0 to 200 on both axes. That takes in (100, 100) and (50, 50) but not (700, 1200).
        button.anchorMin = button.anchorMax = Vector2.Zero;
        button.pivot = Vector2.Zero;
        button.sizeDelta = new Vector2(200, 200);
        // The graphic gives the event system something to hit; the click then goes to the handler
        // on the same object.
        button.gameObject.AddComponent<EmptyGraphic>();
        var clicks = button.gameObject.AddComponent<ClickCounter>();

        Tap(rig, new Vector2(100, 100));   // on the button
        // The release is far above the button, so it adds no click, and the press was the
        // button's, so the detector reports no swipe either.
        PointerDrag(rig, new Vector2(50, 50), new Vector2(50, 800), 0.1f); // a drag begun on the button
        Tap(rig, new Vector2(700, 1200));  // beside it
        Assert.Equal(1, clicks.Count);
        Assert.Equal(new[] { new Vector2(700, 1200) }, rig.Touches);
        Assert.Empty(rig.Swipes);
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    /// <summary>
    /// One detector flag has to stop three routes: drags, taps and keys. Keys are included because
    /// the processor checks its bound detector for them too.
    /// </summary>
    [Fact]
    public void A_paused_detector_swallows_mouse_and_keys()
    {
        var rig = RealClockRig();
        rig.Detector.IsInteractive = false;
        PointerDrag(rig, new(300, 900), new(800, 900), 0.1f);
        Tap(rig, new Vector2(300, 300));
        Key(rig, KeyCode.LeftArrow);
        Assert.Empty(rig.Swipes);
        Assert.Empty(rig.Touches);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, SwipeDirection.Right)]
    [InlineData(KeyCode.LeftArrow, SwipeDirection.Left)]
    [InlineData(KeyCode.UpArrow, SwipeDirection.Up)]
    [InlineData(KeyCode.DownArrow, SwipeDirection.Down)]
    [InlineData(KeyCode.D, SwipeDirection.Right)]
    [InlineData(KeyCode.A, SwipeDirection.Left)]
    [InlineData(KeyCode.W, SwipeDirection.Up)]
    [InlineData(KeyCode.S, SwipeDirection.Down)]
    public void Arrow_keys_and_wasd_swipe(KeyCode key, SwipeDirection expected)
    {
        var rig = RealClockRig();
        Key(rig, key);
        Assert.Equal(new[] { expected }, rig.Swipes);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Q)]
    [InlineData(KeyCode.Return)]
    public void Other_keys_do_not_swipe(KeyCode key)
    {
        var rig = RealClockRig();
        Key(rig, key);
        Assert.Empty(rig.Swipes);
    }

    [Fact]
    public void A_held_key_swipes_once()
    {
        var rig = RealClockRig();
        Feed(rig).Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, KeyCode.UpArrow));
        // No KeyUp is fed, so the key stays down for a whole second. The swipe comes from the
        // press and is not repeated while the key is held.
        rig.Runtime.Advance(1f);
        Assert.Equal(new[] { SwipeDirection.Up }, rig.Swipes);
    }

    [Fact]
    public void Keys_obey_the_swiping_gate_and_the_forced_queue()
    {
        var rig = RealClockRig();
        rig.Processor.SetEnabledSwiping(false);
        // This press is lost, not stored: the final list starts with Left, with no earlier Up.
        Key(rig, KeyCode.UpArrow);
        Assert.Empty(rig.Swipes);

        rig.Processor.SetEnabledSwiping(true);
        rig.Processor.SetForcedSwipes([SwipeDirection.Left, SwipeDirection.Up]);
        Key(rig, KeyCode.D);          // not the head: dropped
        Key(rig, KeyCode.A);
        PointerDrag(rig, new(540, 400), new(540, 1200), 0.1f); // mouse and keys share one queue
        Key(rig, KeyCode.S);          // queue empty: free again
        Assert.Equal(new[] { SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down }, rig.Swipes);
        Assert.Empty(rig.Processor.ForcedSwipes);
    }

    /// <summary>
    /// Init is not called on this processor, so it has no detector, and a key that would otherwise
    /// swipe left raises nothing.
    /// </summary>
    [Fact]
    public void Keys_need_a_bound_detector()
    {
        Debug.WriteToConsole = false;
        var runtime = new Runtime();
        var processor = new GameObject("lonely").AddComponent<InputProcessor>();
        var swipes = new List<SwipeDirection>();
        processor.onSwipe += swipes.Add;
        InputState.Of(runtime).Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, KeyCode.LeftArrow));
        runtime.Step(Frame);
        Assert.Empty(swipes);
    }

    [Fact]
    public void The_surface_covers_the_screen_under_every_other_canvas()
    {
        var rig = RealClockRig();
        // The size changes after the rig has built its surface, so the surface must follow a
        // resize and not just the size it started with.
        ScreenState.Of(rig.Runtime).SetSize(720, 1600);
        rig.Runtime.Step(Frame);
        var surface = rig.Detector.Surface!;
        var canvas = surface.gameObject.GetComponent<Canvas>()!;
        // Scaling is applied by hand so that the raycasts below use the new size.
        canvas.ApplyScaler();
        var catcher = surface.GetChild(0).gameObject.GetComponent<EmptyGraphic>()!;
        Assert.Equal(InputDetector.SURFACE_SORTING_ORDER, canvas.sortingOrder);
        foreach (var p in new Vector2[] { new(1, 1), new(719, 1599), new(360, 800), new(1, 1599) })
            Assert.True(catcher.Raycast(p), $"the surface misses {p}");
        // One pixel past the 720 wide screen, the surface must end.
        Assert.False(catcher.Raycast(new Vector2(721, 800)));
    }
}
