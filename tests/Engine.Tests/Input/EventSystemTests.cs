/*
 * Drives the event system with synthetic pointer and key input and checks which handlers run, in
 * what order and with what data. Each test builds a Runtime first, then a canvas with recording
 * components, then feeds input through Pointer, which runs a frame after every event so that the
 * handlers have run by the next line. The recorders' logs are the evidence: a whole sequence is
 * compared, so an extra call fails as surely as a missing one. The last test goes past the
 * interface to a collider seen by a camera.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

public class EventSystemTests
{
    /// <summary>
    /// The Image gives the box something for a ray cast to hit and the Recorder takes the events.
    /// Passing one log to several buttons keeps their calls in a single sequence, which shows order
    /// across objects; without it each button keeps its own list.
    /// </summary>
    private static Recorder Button(string name, Transform parent, Vector2 size, Vector2? at = null, List<string>? log = null)
    {
        var r = Ui.Box(name, parent, size, at).With<Image>().gameObject.AddComponent<Recorder>();
        if (log != null) r.Log = log;
        return r;
    }

    // The drag threshold is 10 design pixels: 10 screen pixels at 1080 × 1920, 5 at half that size.
    public static TheoryData<string, int, int, Vector2[], Vector2, string[]> Gestures => new()
    {
        // name, screen width, height, moves (offsets from the press), release offset, handler calls
        { "still", 1080, 1920, [], Vector2.Zero, ["down b", "up b", "click b"] },
        { "a wobble under the threshold", 1080, 1920, [new(9, 0), new(-3, 4)], new(2, 2), ["down b", "up b", "click b"] },
        { "exactly the threshold", 1080, 1920, [new(10, 0)], new(10, 0), ["down b", "begin b", "drag10,0 b", "up b", "end b"] },
        { "diagonally past it", 1080, 1920, [new(6, 8)], new(6, 8), ["down b", "begin b", "drag6,8 b", "up b", "end b"] },
        { "out and back to the press point", 1080, 1920, [new(30, 0), Vector2.Zero], Vector2.Zero,
            ["down b", "begin b", "drag30,0 b", "drag-30,0 b", "up b", "end b"] },
        { "released past it with no move before", 1080, 1920, [], new(0, -25), ["down b", "begin b", "drag0,-25 b", "up b", "end b"] },
        { "half-size screen, 4 px", 540, 960, [new(4, 0)], new(4, 0), ["down b", "up b", "click b"] },
        { "half-size screen, 5 px", 540, 960, [new(0, 5)], new(0, 5), ["down b", "begin b", "drag0,5 b", "up b", "end b"] },
        // A wider screen shows the design height at scale 1: still 10 px, not 20.
        { "wide screen scales by the height", 2160, 1920, [new(12, 0)], new(12, 0), ["down b", "begin b", "drag12,0 b", "up b", "end b"] },
        { "tall screen scales by the width", 1080, 2400, [new(0, 9)], new(0, 9), ["down b", "up b", "click b"] },
    };

    [Theory, MemberData(nameof(Gestures))]
    public void A_press_becomes_a_drag_past_the_threshold_and_a_drag_is_never_a_click(string name, int w, int h, Vector2[] moves, Vector2 release, string[] expected)
    {
        var rt = new Runtime();
        Screen.SetSize(w, h);
        var canvas = Ui.Canvas();
        var b = Button("b", canvas.transform, new Vector2(400, 400));
        // The screen centre lies inside the 400 by 400 button at all the tested sizes, so the
        // outcome depends on the gesture alone.
        var press = new Vector2(w / 2f, h / 2f);

        Pointer.Down(rt, press);
        // Moves are offsets from the press and not from each other, while the logged drag is the
        // step since the last event: (30,0) followed by (0,0) logs drag30,0 and then drag-30,0.
        foreach (var m in moves) Pointer.Move(rt, press + m);
        Pointer.Up(rt, press + release);

        Assert.True(expected.SequenceEqual(b.Log), $"{name}: got [{string.Join(", ", b.Log)}]");
        // Whatever the gesture became, the release must leave no press behind for the next one.
        Assert.False(EventSystem.Of(rt).IsPointerPressed());
    }

    [Fact]
    public void Drags_go_to_the_nearest_ancestor_that_takes_them_and_clicks_to_the_row_under_the_pointer()
    {
        var rt = new Runtime();
        var canvas = Ui.Canvas();
        // The list handles drags only and the row inside it clicks only, so each kind of event has
        // a single possible taker on the way up from the label.
        var list = Ui.Box("list", canvas.transform, new Vector2(600, 800)).With<Image>().gameObject.AddComponent<DragOnly>();
        var rowRect = Ui.Box("row", list.transform, new Vector2(600, 100));
        rowRect.With<Image>();
        var row = rowRect.gameObject.AddComponent<ClickOnly>();
        Ui.Box("label", rowRect, new Vector2(200, 50)).With<Text>().text = "Level 3";
        // With one shared log, a stray row click during the swipe would show up in the list's
        // sequence.
        row.Log = list.Log;
        var centre = new Vector2(540, 960);

        // A tap on the row's label clicks the row; the list sees nothing.
        Pointer.Tap(rt, centre);
        // The label has no handler of its own, so the click climbs to its parent, the row.
        Assert.Equal(["click row"], list.Log);

        // A swipe that starts on the row scrolls the list and clicks nothing.
        list.Log.Clear();
        Pointer.Down(rt, centre);
        Pointer.Move(rt, centre + new Vector2(0, 40));
        Pointer.Move(rt, centre + new Vector2(0, 80));
        Pointer.Up(rt, centre + new Vector2(0, 80));
        Assert.Equal(["begin list", "drag list", "drag list", "end list"], list.Log);
    }

    [Fact]
    public void Drag_data_carries_the_press_point_the_position_and_the_step_since_the_last_event()
    {
        var rt = new Runtime();
        var canvas = Ui.Canvas();
        var b = Button("b", canvas.transform, new Vector2(400, 400));
        var press = new Vector2(540, 960);
        Pointer.Down(rt, press);
        Pointer.Move(rt, press + new Vector2(20, 0));
        // The last recorded event is the first drag. The reference is kept on purpose: the checks
        // further down read the same object after later input.
        var d = b.Seen[^1];
        Assert.True(d.dragging);
        Assert.Equal(press, d.pressPosition);
        Assert.Equal(press + new Vector2(20, 0), d.position);
        Assert.Equal(new Vector2(20, 0), d.delta);
        Assert.Same(b.gameObject, d.pointerDrag);
        Pointer.Move(rt, press + new Vector2(50, -10));
        // No new event is fetched: the object kept from the first drag is updated in place through
        // the press. The step is (50,-10) - (20,0) = (30,-10). A handler that wants to remember
        // values must copy them.
        Assert.Equal(new Vector2(30, -10), d.delta);
        Pointer.Up(rt, press + new Vector2(50, -10));
        // The release clears both flags on that same object.
        Assert.False(d.dragging);
        Assert.False(d.pressed);
    }

    [Fact]
    public void Leaving_the_button_before_the_threshold_still_ends_the_press_on_it_but_clicks_nothing()
    {
        var rt = new Runtime();
        var canvas = Ui.Canvas();
        var log = new List<string>();
        // Around the centre, "small" spans -4 to 4 and "next" 4 to 12 horizontally, so a release
        // at 7 is over "next" while still under the 10 px drag threshold.
        var small = Button("small", canvas.transform, new Vector2(8, 8), log: log);
        var next = Button("next", canvas.transform, new Vector2(8, 8), new Vector2(8, 0), log);
        var press = new Vector2(540, 960);

        Pointer.Down(rt, press);
        Pointer.Up(rt, press + new Vector2(7, 0)); // over "next", 7 px away: no drag, not the pressed button
        // The up goes to the object that took the down, but a click needs press and release on the
        // same one.
        Assert.Equal(["down small", "up small"], log);
        Assert.Empty(next.Seen);
    }

    [Fact]
    public void Quick_clicks_on_one_object_count_up_and_a_slow_one_starts_again()
    {
        var rt = new Runtime();
        var canvas = Ui.Canvas();
        var b = Button("b", canvas.transform, new Vector2(400, 400));
        var at = new Vector2(540, 960);
        Pointer.Tap(rt, at);
        Assert.Equal(1, b.LastClickCount);
        Pointer.Tap(rt, at);
        Assert.Equal(2, b.LastClickCount);
        // Waiting 0.05 s beyond multiClickTime ends the series, so the next tap counts as 1 and
        // not 3.
        rt.Advance(EventSystem.Of(rt).multiClickTime + 0.05f);
        Pointer.Tap(rt, at);
        Assert.Equal(1, b.LastClickCount);
    }

    [Fact]
    public void Switching_input_off_drops_the_press_in_progress()
    {
        var rt = new Runtime();
        var canvas = Ui.Canvas();
        var b = Button("b", canvas.transform, new Vector2(400, 400));
        var at = new Vector2(540, 960);
        var events = EventSystem.Of(rt);

        Pointer.Down(rt, at);
        events.enabled = false;
        // A frame has to run while input is off. The press is gone by the time input returns, so
        // the later release finds nothing to finish and logs neither up nor click.
        rt.Step(Pointer.Frame);
        events.enabled = true;
        Pointer.Up(rt, at);
        Assert.Equal(["down b"], b.Log);

        // Input fed while switched off is thrown away, not played later.
        events.enabled = false;
        // Tap runs its two frames while input is off, and the frame after switching on shows that
        // nothing was held back.
        Pointer.Tap(rt, at);
        events.enabled = true;
        rt.Step(Pointer.Frame);
        Assert.Equal(["down b"], b.Log);
    }

    [Fact]
    public void An_object_destroyed_during_its_press_gets_nothing_more_and_nothing_fails()
    {
        var rt = new Runtime();
        using var logs = new LogCapture();
        var canvas = Ui.Canvas();
        var b = Button("b", canvas.transform, new Vector2(400, 400));
        var under = Button("under", canvas.transform, new Vector2(800, 800));
        // Created later, "under" would lie on top of b; moving it to first sibling puts it behind,
        // so b takes the press.
        under.transform.SetAsFirstSibling();
        var at = new Vector2(540, 960);

        Pointer.Down(rt, at);
        Pointer.Move(rt, at + new Vector2(30, 0));
        GameObject.Destroy(b.gameObject);
        Pointer.Move(rt, at + new Vector2(60, 0));
        Pointer.Up(rt, at + new Vector2(60, 0));

        Assert.Equal(["down b", "begin b", "drag30,0 b"], b.Log);
        // The pointer is over "under" once b is gone, yet the running press is not handed on to
        // it.
        Assert.Empty(under.Log);
        Assert.Empty(logs.Of(LogLevel.Error));
        // The next press lands on what is left.
        Pointer.Tap(rt, at);
        Assert.Equal(["down under", "up under", "click under"], under.Log);
    }

    [Fact]
    public void The_back_key_is_raised_once_per_press_and_only_while_input_is_on()
    {
        var rt = new Runtime();
        int backs = 0;
        void OnBack() => backs++;
        // The event is static and outlives this runtime, so the finally block must unsubscribe, or
        // the handler would go on counting in other tests.
        EventSystem.BackPressed += OnBack;
        try
        {
            InputFeed.KeyDown(KeyCode.Escape);
            rt.Step(Pointer.Frame);
            rt.Step(Pointer.Frame); // held: no repeat
            InputFeed.KeyUp(KeyCode.Escape);
            InputFeed.KeyDown(KeyCode.A);
            rt.Step(Pointer.Frame);
            // The release of Escape and the press of A add nothing: only Escape going down counts.
            Assert.Equal(1, backs);

            EventSystem.Of(rt).enabled = false;
            InputFeed.KeyDown(KeyCode.Escape);
            rt.Step(Pointer.Frame);
            Assert.Equal(1, backs);
        }
        finally { EventSystem.BackPressed -= OnBack; }
    }

    [Fact]
    public void With_no_interface_under_the_pointer_the_press_goes_to_the_collider_seen_by_the_main_camera()
    {
        var rt = new Runtime();
        var camGo = new GameObject("cam") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        var cube = new GameObject("cube");
        cube.AddComponent<BoxCollider>();
        var onCube = cube.AddComponent<Recorder>();
        var canvas = Ui.Canvas();
        var log = onCube.Log;
        var cover = Ui.Fill("cover", canvas.transform);
        var onCover = cover.gameObject.AddComponent<Recorder>();
        // Sharing the cube's log shows at once whether the cover or the cube answered.
        onCover.Log = log;
        // The camera gives the pixel where the world origin, the cube's centre, appears, so the
        // tap aims at the cube whatever the projection.
        var at = cam.WorldToScreenPoint(Vector3.Zero);
        var p = new Vector2(at.X, at.Y);

        Pointer.Tap(rt, p);
        Assert.Equal(["down cover", "up cover", "click cover"], log);

        log.Clear();
        // The cover still exists and is enabled, but no longer stops rays, so the same tap falls
        // through to the collider.
        cover.raycastTarget = false;
        Pointer.Tap(rt, p);
        Assert.Equal(["down cube", "up cube", "click cube"], log);
        var hit = onCube.Seen[0].pointerPressRaycast;
        Assert.False(hit.isUI);
        // The camera looks from z = -10 and the unit box reaches 0.5 from its centre, so the ray
        // meets the near face at z = -0.5.
        SpatialAssert.Near(new Vector3(0, 0, -0.5f), hit.worldPosition);

        log.Clear();
        Pointer.Tap(rt, p + new Vector2(300, 0)); // beside the cube: nothing
        Assert.Empty(log);
    }
}
