using System.Diagnostics;
using System.Reflection;

namespace EndToEnd;

/// <summary>What the desktop shows of the game before it is played: the window's title names the game and the
/// build's version (so a screenshot in a bug report says which build it was), and the window carries the icon.</summary>
public sealed class WindowIdentityTests() : ScratchFolderTests("dromlet-window-")
{
    [SkippableFact]
    public void The_window_is_titled_with_the_version_and_has_the_games_icon()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var tools = new[] { "xvfb-run", "xdotool", "xprop" }.Where(t => Which(t) == null).ToArray();
        Skip.If(tools.Length > 0, $"needs {string.Join(", ", tools)} (installed by .ci/run)");

        var gameDll = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "Game.dll");
        var version = AssemblyName.GetAssemblyName(gameDll).Version!.ToString(3);
        var script = Path.Combine(Root, "hold.script");
        File.WriteAllText(script, "wait 30\nquit\n");
        var driver = Path.Combine(Root, "look.sh");
        File.WriteAllText(driver, $$"""
            set -e
            dotnet '{{GameProcess.Executable}}' --data-dir '{{DataDir}}' --script '{{script}}' &
            game=$!
            wid=$(timeout 60 xdotool search --sync --name '^Dromlet' | head -n 1)
            sleep 1
            echo "title=$(xdotool getwindowname "$wid")"
            echo "icon=$(xprop -id "$wid" -f _NET_WM_ICON 32c _NET_WM_ICON | head -c 80)"
            kill $game
            """);
        var psi = new ProcessStartInfo(Which("xvfb-run")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", "bash", driver }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game's window did not show in 120 s"); }
        var lines = stdout.Result.Split('\n');
        string Line(string key) => lines.FirstOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal))?[(key.Length + 1)..]
                                   ?? throw new Xunit.Sdk.XunitException($"the driver printed no '{key}':\n{stdout.Result}{stderr.Result}");

        Assert.Equal($"Dromlet {version}", Line("title"));
        // As plain numbers xprop prints the icon's width and height first, "not found." without one.
        Assert.StartsWith("_NET_WM_ICON(CARDINAL) = 256, 256, ", Line("icon"));
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
