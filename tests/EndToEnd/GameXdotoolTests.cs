using System.Diagnostics;
using System.Text.Json;

namespace EndToEnd;

/// <summary>The game driven through the window system (xdotool): home, a real click on Play where the game reports
/// the button, then a real mouse drag and a real key press win level 1 by its guided swipes.</summary>
public sealed class GameXdotoolTests() : ScratchFolderTests("dromlet-xdo-")
{
    private static JsonElement Game(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 0 && r.State.HasValue, $"exit code {r.ExitCode}:\n{r.Output}");
        return r.State!.Value.GetProperty("game");
    }

    [SkippableFact]
    public void Home_then_play_then_a_swipe_by_mouse_and_one_by_key_win_level_one()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var tools = new[] { "xvfb-run", "xdotool" }.Where(t => Which(t) == null).ToArray();
        Skip.If(tools.Length > 0, $"needs {string.Join(" and ", tools)} (installed by .ci/run)");

        Game(GameProcess.Run(DataDir, "wait 2.5\nquit\n"));                 // the first run goes into level 1
        var home = Game(GameProcess.Run(DataDir, "wait 3\nquit\n"));        // the second shows home: where is Play?
        Assert.Equal("AppStateHome", home.GetProperty("app_state").GetString());
        var play = home.GetProperty("controls").GetProperty("Home/PlayBtn");
        // The window is 540 × 960: half the design size.
        int px = (int)(play[0].GetDouble() / 2), py = (int)(play[1].GetDouble() / 2);

        var script = Path.Combine(Root, "hold.script");
        File.WriteAllText(script, "wait 40\nquit\n");                          // past the driver's last step
        var state = Path.Combine(Root, "state.json");
        var driver = Path.Combine(Root, "drive.sh");
        // Generous waits: the loading screen, the curtain and the level's intro all take their time on a busy machine.
        File.WriteAllText(driver, $$"""
            set -e
            dotnet '{{GameProcess.Executable}}' --data-dir '{{DataDir}}' --script '{{script}}' --state '{{state}}' &
            game=$!
            wid=$(timeout 60 xdotool search --sync --name '^Dromlet [0-9.]*$' | head -n 1)
            sleep 6
            xdotool windowfocus "$wid" || true
            xdotool mousemove --window "$wid" {{px}} {{py}} mousedown 1 sleep 0.15 mouseup 1
            sleep 6
            xdotool mousemove --window "$wid" 150 550 mousedown 1 sleep 0.03 mousemove --window "$wid" 270 550 sleep 0.03 mousemove --window "$wid" 400 550 sleep 0.03 mouseup 1
            sleep 3.5
            xdotool key Up
            sleep 12
            xdotool key F12
            wait $game
            """);
        var psi = new ProcessStartInfo(Which("xvfb-run")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", "bash", driver }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(150_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the driven game did not finish in 150 s"); }
        var output = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
        Assert.True(File.Exists(state), $"no state dump:\n{output}");
        var game = JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("game");
        Assert.Equal("AppStateGameplay", game.GetProperty("app_state").GetString());
        Assert.Equal(new[] { "ActionPhase", "Win" }, game.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(1, game.GetProperty("current_level").GetInt32()); // level 1 won through the window system
        var shots = Directory.GetFiles(Path.Combine(DataDir, "screenshots"), "*.png");
        Assert.True(shots.Length == 1, $"F12 should leave one screenshot, found {shots.Length}:\n{output}");
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
