/*
 * Exercises PlayerPress, which presses controls through the pointer input instead of calling their
 * handlers. A table of scenes puts different obstacles between the player and a button, and one
 * theory checks that Reaches, Tap, TryTap and PressableControls agree on each. Further tests cover
 * double taps, swipes and the pixel a control is pressed at. Each makes its Runtime current before
 * building objects, then runs one frame before pressing.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

/// <summary>The player-like press driver: a tap reaches a control only where a mouse click would.</summary>
public class PlayerPressTests
{
    /// <summary>
    /// The Image makes the box hittable and the Recorder makes it a control that logs what reaches
    /// it.
    /// </summary>
    private static Recorder Button(Transform parent, string name = "button", Vector2? at = null) =>
        Ui.Box(name, parent, new Vector2(300, 120), at).With<Image>().gameObject.AddComponent<Recorder>();

    // name, what stands between the player and the button, whether a tap reaches it, words of the reason
    public static TheoryData<string, Func<Component>, bool, string> Scenes => new()
    {
        { "a plain button", Component () => Button(Ui.Canvas().transform), true, "" },
        { "a child graphic passes its press up to the button", Component () =>
            {
                var b = Button(Ui.Canvas().transform);
                // The label covers the button's centre and is hit first; having no handler, it
                // must not count as an obstacle.
                Ui.Box("label", b.transform, new Vector2(200, 60)).With<Image>();
                return b;
            }, true, "" },
        { "a screen on a higher canvas covers it", Component () =>
            {
                var b = Button(Ui.Canvas("low").transform);
                // Order 5 puts the dimmer over the button's canvas. The expected reason names what
                // was hit as canvas/object.
                Ui.Fill("dim", Ui.Canvas("popup", order: 5).transform);
                return b;
            }, false, "lands on 'popup/dim'" },
        { "a fading screen: its group is not interactable", Component () =>
            {
                var c = Ui.Canvas();
                var group = c.gameObject.AddComponent<CanvasGroup>();
                // Nothing covers the button here: the group above it refuses the press.
                group.interactable = false;
                group.alpha = 0.5f;
                return Button(c.transform);
            }, false, "not interactable" },
        { "a cover whose group lets ray casts through", Component () =>
            {
                var b = Button(Ui.Canvas("low").transform);
                var top = Ui.Canvas("glass", order: 5);
                // The pane lies on top of the button, but its group takes it out of ray casts, so
                // the tap goes through.
                top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                Ui.Fill("pane", top.transform);
                return b;
            }, true, "" },
        { "a button scrolled out of its mask", Component () =>
            {
                var c = Ui.Canvas();
                // Gives the tap something to land on where the button is clipped, so that the
                // reason can name it.
                Ui.Fill("backdrop", c.transform);
                var window = Ui.Box("window", c.transform, new Vector2(400, 200));
                window.With<Mask>();
                // The window reaches 100 units up from the centre and the button sits 540 to 660
                // up, wholly outside the mask.
                return Button(window, at: new Vector2(0, 600));
            }, false, "lands on 'canvas/backdrop'" },
        { "a hidden button", Component () =>
            {
                var b = Button(Ui.Canvas().transform);
                b.gameObject.SetActive(false);
                return b;
            }, false, "not shown" },
    };

    [Theory, MemberData(nameof(Scenes))]
    public void A_tap_reaches_a_control_only_where_a_mouse_click_would(string name, Func<Component> scene, bool reaches, string why)
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        var press = new PlayerPress(rt);
        // The scene is a function because its objects must be created in the runtime made above,
        // not while the data table is being built.
        var button = (Recorder)scene();
        rt.Step(press.FrameSeconds);

        Assert.True(reaches == press.Reaches(button), $"{name}: expected {(reaches ? "reached" : "missed")}");
        if (reaches)
        {
            press.Tap(button);
            // The exact sequence also proves that asking Reaches beforehand sent no events to the
            // button.
            Assert.Equal(new[] { "down button", "up button", "click button" }, button.Log);
            Assert.Contains(press.PressableControls(), c => c.gameObject == button.gameObject);
        }
        else
        {
            // Tap throws when the press would miss, with the obstacle in the message; TryTap below
            // does not throw.
            var missed = Assert.Throws<PressMissedException>(() => press.Tap(button));
            Assert.Contains(why, missed.Message);
            Assert.DoesNotContain("click button", button.Log);
            press.TryTap(button);                    // pressed anyway, as a player would
            Assert.DoesNotContain("click button", button.Log);
            Assert.DoesNotContain(press.PressableControls(), c => c.gameObject == button.gameObject);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void A_double_tap_clicks_twice_whatever_the_gap(float gap)
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        var press = new PlayerPress(rt);
        var button = Button(Ui.Canvas().transform);
        rt.Step(press.FrameSeconds);

        press.DoubleTap(button, gap);

        // Counts click lines and not the click count, so two separate clicks pass as well as one
        // double click: even a 0 s gap must not merge them.
        Assert.Equal(2, button.Log.Count(l => l == "click button"));
    }

    [Fact]
    public void A_swipe_over_a_control_drags_it_and_never_clicks()
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        var press = new PlayerPress(rt);
        var area = Ui.Fill("area", Ui.Canvas().transform).gameObject.AddComponent<Recorder>();
        rt.Step(press.FrameSeconds);

        // 400 px of travel is far past the drag threshold.
        press.Swipe(new Vector2(540, 900), new Vector2(540, 1300));

        Assert.Equal("down area", area.Log[0]);
        Assert.Contains("begin area", area.Log);
        // Only the first and last entries are fixed; the number of drag steps between them is left
        // to the driver.
        Assert.Equal("end area", area.Log[^1]);
        Assert.DoesNotContain("click area", area.Log);
    }

    [Fact]
    public void Points_are_screen_pixels_at_any_window_size()
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        Screen.SetSize(540, 960);
        var canvas = Ui.Canvas();
        var button = Button(canvas.transform, at: new Vector2(0, -600));
        rt.Step(1 / 60f);

        var p = PlayerPress.PointOf(button);

        // A control centred horizontally sits at 540 / 2 = 270; half a pixel of rounding is
        // allowed.
        Assert.Equal(270f, p.X, 0.5f);
        Assert.Equal(480f - 300f, p.Y, 0.5f);     // 600 design units below the centre are 300 pixels at half size
        // The computed point must also be one where the button is really hit at this size.
        Assert.True(new PlayerPress(rt).Reaches(button));
    }
}
