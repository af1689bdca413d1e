using System.Diagnostics;
using System.Text.Json;

namespace EndToEnd;

/// <summary>The real window with the showcase scene: what the screenshot shows where, scripted input reaching the
/// board, the button and the back key, real pointer and key events through the window system (xdotool), and the
/// clear refusal without a display.</summary>
public sealed class ShowcaseWindowTests() : ScratchFolderTests("dromlet-show-")
{
    private static JsonElement GameState(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(r.State.HasValue, $"no state dump:\n{r.Output}");
        return r.State!.Value.GetProperty("game");
    }

    private static string[] Swipes(JsonElement game) => game.GetProperty("swipes").EnumerateArray().Select(e => e.GetString()!).ToArray();

    // Design points (1080 × 1920, origin top left) and what a player sees there.
    public static TheoryData<string, float, float, string> Places => new()
    {
        { "sky at the top", 540, 12, "blue" },
        { "warm bottom corner", 30, 1900, "pink" },
        { "button face", 330, 1750, "green" },
        { "level badge", 85, 130, "white" },
        { "goal card", 540, 300, "white" },
    };

    private static bool Looks((byte R, byte G, byte B) c, string kind) => kind switch
    {
        "blue" => c.B > 200 && c.B > c.R + 40,
        "pink" => c.R > 200 && c.R > c.G + 20 && c.B > c.G,
        "green" => c.G > c.R + 60 && c.G > c.B + 30,
        "white" => c.R > 225 && c.G > 225 && c.B > 225,
        _ => throw new ArgumentException(kind),
    };

    [SkippableFact]
    public void Screenshot_shows_the_board_and_the_interface_where_they_belong()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var shot = Path.Combine(Root, "showcase.png");
        var game = GameState(GameProcess.Run(DataDir, "wait 0.6\nquit\n", "--showcase", "--screenshot", shot));

        var picture = Screenshot.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 300, $"only {picture.DistinctColours()} colours: the frame looks blank");
        foreach (var row in Places)
        {
            var (name, x, y, kind) = ((string)row[0], (float)row[1], (float)row[2], (string)row[3]);
            var c = picture.AtDesign(x, y);
            Assert.True(Looks(c, kind), $"{name} at ({x}, {y}) should look {kind} but is {Screenshot.Describe(c)}");
        }
        // The goal text's colour runs: some of its letters are red, some blue, the rest dark.
        Assert.True(picture.CountInBox(150, 250, 930, 310, c => c.R > 180 && c.G < 120 && c.B < 130) > 10, "no red letters in the goal text");
        Assert.True(picture.CountInBox(150, 250, 930, 310, c => c.B > 180 && c.R < 110 && c.G < 170) > 10, "no blue letters in the goal text");
        // The progress bar's fill reaches past the left end of its track; the track's mask cuts it off there.
        var inTrack = picture.AtDesign(200, 382);
        var leftOfTrack = picture.AtDesign(118, 382);
        Assert.True(Looks(inTrack, "green"), $"the bar's fill should show inside its track, found {Screenshot.Describe(inTrack)}");
        Assert.True(Looks(leftOfTrack, "white"), $"the mask should hide the fill left of the track, found {Screenshot.Describe(leftOfTrack)}");

        // The board: bright coins of many colours fill the middle of the screen.
        double coins = picture.SaturatedShare(100, 560, 980, 1360);
        Assert.True(coins > 0.3, $"only {coins:P0} of the board area is coloured");

        Assert.Equal(25, game.GetProperty("towers").GetArrayLength());
        Assert.Equal(200, game.GetProperty("coins").GetInt32());
        Assert.Equal(200, game.GetProperty("towers").EnumerateArray().Sum(t => t.GetArrayLength()));
    }

    [SkippableFact]
    public void Scripted_clicks_keys_and_drags_reach_the_button_the_board_and_the_back_key()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var mid = Path.Combine(Root, "mid.png");
        var game = GameState(GameProcess.Run(DataDir, $"""
            wait 0.4
            click 540 1750
            wait 0.3
            key Right
            wait 0.2
            drag 540 1000 540 600 0.12
            wait 0.3
            key S
            wait 0.2
            key Escape
            wait 0.2
            screenshot {mid}
            wait 0.2
            quit
            """, "--showcase"));

        Assert.Equal(1, game.GetProperty("button_clicks").GetInt32());
        // A click on the button is not a touch of the board; keys and the drag are swipes in order.
        Assert.Equal(new[] { "Right", "Up", "Down" }, Swipes(game));
        Assert.Equal("Down", game.GetProperty("last_swipe").GetString());
        Assert.Equal(3, game.GetProperty("swipes_seen_by_board").GetInt32());
        Assert.Equal(1, game.GetProperty("back_presses").GetInt32());
        Assert.True(Screenshot.Load(mid).DistinctColours() > 300, "the screenshot taken by the script looks blank");
    }

    [SkippableFact]
    public void Real_pointer_and_key_events_through_the_window_system()
    {
        // The window is 540 × 960 at the screen's corner: the button is at (270, 875), the board's middle at (270, 450).
        var (game, output, saved) = DriveWithXdotool(null, (270, 875), (400, 450), (200, 450));
        Assert.Equal(1, game.GetProperty("button_clicks").GetInt32());
        Assert.Equal(new[] { "Left", "Right" }, Swipes(game));
        Assert.True(saved.Length == 1, $"F12 should leave one screenshot in the data folder, found {saved.Length}:\n{output}");
        var shot = Screenshot.Load(saved[0]);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 300, "the F12 screenshot looks blank");
    }

    [SkippableFact]
    public void A_letterboxed_window_maps_the_pointer_into_its_view()
    {
        // 900 × 700: the view is 394 × 700 at x = 253, bars either side that continue its sky. The button (design
        // 540, 1750) is at window (450, 638); a press on the left bar hits nothing.
        var (game, output, saved) = DriveWithXdotool("900x700", (450, 638), (560, 365), (380, 365), barClick: (120, 638));
        Assert.Equal(1, game.GetProperty("button_clicks").GetInt32());
        Assert.Equal(new[] { "Left", "Right" }, Swipes(game));
        Assert.True(saved.Length == 1, $"F12 should leave one screenshot in the data folder, found {saved.Length}:\n{output}");
        var shot = Screenshot.Load(saved[0]);
        Assert.Equal((900, 700), (shot.Width, shot.Height));
        foreach (var (x, y) in new[] { (120, 20), (780, 20), (120, 680), (780, 680) })
        {
            // the bar continues the background at the view's edge on the same row
            var c = shot.At(x, y);
            var edge = shot.At(x < 450 ? 256 : 643, y);
            int off = Math.Max(Math.Abs(c.R - edge.R), Math.Max(Math.Abs(c.G - edge.G), Math.Abs(c.B - edge.B)));
            Assert.True(off <= 24, $"the bar at window ({x}, {y}) is {Screenshot.Describe(c)}, the view's edge {Screenshot.Describe(edge)}");
        }
        var middle = shot.AtDesign(450f / 900f * 1080f, 20f / 700f * 1920f);
        Assert.True(middle.B > 200, $"the view's sky should show between the bars, found {Screenshot.Describe(middle)}");
    }

    /// <summary>Runs the game under its own virtual display and drives it with xdotool: a press on the button, a
    /// quick drag from one window point to another, the Right key and F12; optionally first a click on a bar.</summary>
    private (JsonElement Game, string Output, string[] Screenshots) DriveWithXdotool(string? window, (int X, int Y) button,
        (int X, int Y) dragFrom, (int X, int Y) dragTo, (int X, int Y)? barClick = null)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var tools = new[] { "xvfb-run", "xdotool" }.Where(t => Which(t) == null).ToArray();
        Skip.If(tools.Length > 0, $"needs {string.Join(" and ", tools)} (installed by .ci/run)");

        Directory.CreateDirectory(DataDir);
        var script = Path.Combine(Root, "hold.script");
        File.WriteAllText(script, "wait 7\nquit\n");
        var state = Path.Combine(Root, "state.json");
        int midX = (dragFrom.X + dragTo.X) / 2;
        // The window reads the mouse once a frame and a swipe lasts 0.3 s at most: a drag of about 0.15 s is seen as
        // a press and a later release on frames of up to that long, and stays a swipe on fast ones.
        string bar = barClick is { } b ? $"xdotool mousemove --window \"$wid\" {b.X} {b.Y} mousedown 1 sleep 0.15 mouseup 1\nsleep 0.3" : "";
        var driver = Path.Combine(Root, "drive.sh");
        File.WriteAllText(driver, $$"""
            set -e
            dotnet '{{GameProcess.Executable}}' --data-dir '{{DataDir}}' --script '{{script}}' --state '{{state}}' --showcase {{(window != null ? "--window " + window : "")}} &
            game=$!
            wid=$(timeout 30 xdotool search --sync --name '^Dromlet [0-9.]*$' | head -n 1)
            sleep 1.2
            xdotool windowfocus "$wid" || true
            {{bar}}
            xdotool mousemove --window "$wid" {{button.X}} {{button.Y}} mousedown 1 sleep 0.15 mouseup 1
            sleep 0.3
            xdotool mousemove --window "$wid" {{dragFrom.X}} {{dragFrom.Y}} mousedown 1 sleep 0.05 mousemove --window "$wid" {{midX}} {{dragFrom.Y}} sleep 0.05 mousemove --window "$wid" {{dragTo.X}} {{dragTo.Y}} sleep 0.05 mouseup 1
            sleep 0.3
            xdotool key Right
            sleep 0.2
            xdotool key F12
            sleep 0.5
            wait $game
            """);
        var psi = new ProcessStartInfo(Which("xvfb-run")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", "bash", driver }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the driven game did not finish in 90 s"); }
        var output = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
        var game = JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("game").Clone();
        var dir = Path.Combine(DataDir, "screenshots");
        return (game, output, Directory.Exists(dir) ? Directory.GetFiles(dir, "*.png") : []);
    }

    [SkippableFact]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error()
    {
        Skip.If(!File.Exists(GameProcess.Executable), $"the executable {GameProcess.Executable} is not built");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.Executable);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "the game kept running without a display");
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("cannot open its window", err.Result + output.Result);
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
