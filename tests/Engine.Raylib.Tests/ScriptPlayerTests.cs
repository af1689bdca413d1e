using System.Numerics;
using Engine.RaylibBackend.Scripting;

namespace Engine.RaylibBackend.Tests;

public class ScriptPlayerTests
{
    private sealed class Recorder : IScriptTarget
    {
        public readonly List<string> Log = new();
        public int Frame;
        public void PointerDown(Vector2 p) => Log.Add($"{Frame}:down {p.X:0} {p.Y:0}");
        public void PointerMove(Vector2 p) => Log.Add($"{Frame}:move {p.X:0} {p.Y:0}");
        public void PointerUp(Vector2 p) => Log.Add($"{Frame}:up {p.X:0} {p.Y:0}");
        public void KeyDown(string k) => Log.Add($"{Frame}:keydown {k}");
        public void KeyUp(string k) => Log.Add($"{Frame}:keyup {k}");
        public void Screenshot(string f) => Log.Add($"{Frame}:shot {f}");
        public void Quit() => Log.Add($"{Frame}:quit");
        public void ResizeWindow(int width, int height) => Log.Add($"{Frame}:window {width}x{height}");
        public Func<int, string, Vector2?>? Controls;
        public Vector2? FindControl(string name) => Controls?.Invoke(Frame, name);
        public void Failed(string message) => Log.Add($"{Frame}:failed {message}");
    }

    private static Recorder Run(string script, int frames, float dt = 0.1f, Func<int, string, Vector2?>? controls = null)
    {
        var r = new Recorder { Controls = controls };
        var p = new ScriptPlayer(InputScript.Parse(script), r);
        for (r.Frame = 0; r.Frame < frames; r.Frame++) p.Advance(dt);
        return r;
    }

    [Fact]
    public void Drag_presses_then_moves_in_a_line_over_its_duration_then_releases()
    {
        var r = Run("drag 0 100 400 100 0.4", 8);
        Assert.Equal(new[]
        {
            "0:move 0 100", "0:down 0 100",
            "1:move 100 100", "2:move 200 100", "3:move 300 100",
            "4:move 400 100", "4:move 400 100", "4:up 400 100",
        }, r.Log);
    }

    [Fact]
    public void Click_releases_in_a_later_frame_than_it_presses()
    {
        // A press and release in one frame can be lost by the receiver; a click must span frames even with long frames.
        var r = Run("click 10 20\nkey Up", 4, dt: 1f);
        Assert.Equal(new[] { "0:move 10 20", "0:down 10 20", "1:move 10 20", "1:up 10 20", "2:keydown Up", "3:keyup Up" }, r.Log);
    }

    [Fact]
    public void Waits_add_up_across_frames_and_instant_commands_follow_at_once()
    {
        var r = Run("wait 0.25\nscreenshot a.png\nwait 0.1\nquit\nscreenshot never.png", 6);
        Assert.Equal(new[] { "2:shot a.png", "3:quit" }, r.Log);
    }

    [Fact]
    public void A_resize_takes_effect_before_the_next_line_reaches_the_game()
    {
        // The window takes its new size as the next frame starts: a screenshot or key in the same frame would still
        // see the old size.
        var r = Run("window 720 1080\nscreenshot wide.png\nkey Up", 4);
        Assert.Equal(new[] { "0:window 720x1080", "1:shot wide.png", "2:keydown Up", "3:keyup Up" }, r.Log);
    }

    [Fact]
    public void A_screenshot_shows_the_frame_before_the_next_line_reaches_the_game()
    {
        // The host takes the picture at the end of the frame the screenshot line ran in; a press or key run in that
        // same frame would already be in the picture.
        var r = Run("screenshot before.png\npress 5 5\nscreenshot held.png\nrelease\nkey Up", 5);
        Assert.Equal(new[]
        {
            "0:shot before.png",
            "1:move 5 5", "1:down 5 5", "1:shot held.png",
            "2:move 5 5", "2:up 5 5", "2:keydown Up",
            "3:keyup Up",
        }, r.Log);
    }

    [Fact]
    public void Release_without_a_point_lifts_where_the_pointer_is()
    {
        var r = Run("press 5 5\nmove 50 60\nrelease", 1);
        Assert.Equal(new[] { "0:move 5 5", "0:down 5 5", "0:move 50 60", "0:move 50 60", "0:up 50 60" }, r.Log);
    }

    [Fact]
    public void A_click_on_a_named_control_waits_until_the_game_reports_it_then_clicks_where_it_is()
    {
        // The button shows from frame 3 on, at (300, 1700); the key after the click waits for the click.
        var r = Run("click Win/NextBtn\nkey Up", 8, controls: (frame, name) => name == "Win/NextBtn" && frame >= 3 ? new Vector2(300, 1700) : null);
        Assert.Equal(new[] { "3:move 300 1700", "3:down 300 1700", "4:move 300 1700", "4:up 300 1700", "5:keydown Up", "6:keyup Up" }, r.Log);
    }

    [Fact]
    public void A_named_control_that_never_shows_fails_the_script_naming_the_line_and_runs_nothing_after_it()
    {
        int frames = (int)(ScriptPlayer.ControlTimeout / 1f) + 3;
        var r = Run("wait 0\nclick Lose/RestartBtn\nkey Up", frames, dt: 1f, controls: (_, _) => null);
        var failed = Assert.Single(r.Log);
        Assert.Contains("script line 2", failed);
        Assert.Contains("'Lose/RestartBtn' did not show", failed);
    }
}
