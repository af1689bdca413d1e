/*
 * Plays a copy of a shipped level in the real game and edits that copy while the game runs. The
 * game's own output lines drive the edits: the stdout handler advances a step counter and saves
 * the next version, so no edit relies on a fixed delay. The test thread waits for the script to
 * quit, then checks the counter, the refusal message and the dumped board. The process is started
 * here because GameProcess.Run hands back output only after the game has ended.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace EndToEnd;

/// <summary>The designer's loop: a level file played with --level-file --watch is played again each time it is
/// saved; a save that breaks it shows the checks' message and keeps the window open; the next good save plays.</summary>
public sealed class LevelFileWatchTests() : ScratchFolderTests("dromlet-watch-")
{
    [SkippableFact]
    public void Edits_to_the_watched_file_reach_the_board_and_a_broken_save_is_shown_not_fatal()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var level = Path.Combine(Root, "Level_2.json");
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "assets", "LevelDatas", "Level_2.json")))!;
        File.WriteAllText(level, shipped.ToJsonString());
        var script = Path.Combine(Root, "hold.script");
        File.WriteAllText(script, "wait 20\nquit\n");
        var state = Path.Combine(Root, "state.json");

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { GameProcess.Executable, "--level-file", level, "--watch", "--seed", "1",
            "--data-dir", DataDir, "--script", script, "--state", state };
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) psi.FileName = "dotnet";
        else
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);

        // Each step is an edit the test makes once the game has said what it did with the previous one.
        var output = new System.Text.StringBuilder();
        string? brokenMessage = null;
        // The step tells which line is awaited: 0 the first load, 1 the reload with the green
        // tower, 2 the refusal of the broken text, 3 the reload with both towers, 4 none. A line
        // that comes out of turn is logged but changes nothing.
        int step = 0;
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The stdout and stderr handlers can run at the same time on different threads, and
            // StringBuilder does not allow concurrent appends.
            lock (output) output.AppendLine(e.Data);
            if (step == 0 && e.Data.StartsWith("level file loaded:", StringComparison.Ordinal))
            { step = 1; File.WriteAllText(level, WithTower(shipped, 2, 2, "Green*4")); }
            else if (step == 1 && e.Data.StartsWith("level file reloaded:", StringComparison.Ordinal))
            { step = 2; File.WriteAllText(level, "{\"layers\": ["); }
            else if (step == 2 && e.Data.StartsWith("level file does not load:", StringComparison.Ordinal))
            {
                brokenMessage = e.Data;
                step = 3;
                // WithTower leaves its input unchanged, so the nested call starts from the shipped
                // level again and yields both towers, green at (2, 2) and yellow at (2, 1).
                File.WriteAllText(level, WithTower(JsonNode.Parse(WithTower(shipped, 2, 2, "Green*4"))!, 2, 1, "Yellow*3"));
            }
            else if (step == 3 && e.Data.StartsWith("level file reloaded:", StringComparison.Ordinal)) step = 4;
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail($"the game did not quit in 120 s:\n{output}"); }
        // The overload with a timeout can return before the last output lines are handled; this
        // one waits for both streams to end, so step and brokenMessage are final below.
        p.WaitForExit();

        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
        Assert.True(step == 4, $"the watch stopped at step {step} of 4:\n{output}");
        Assert.Contains("Level_2.json", brokenMessage);
        Assert.Contains("not valid JSON", brokenMessage);
        var game = JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("game");
        // The two good saves after the first load count as reloads; the refused one does not.
        Assert.Equal(2, game.GetProperty("reloads").GetInt32());
        Assert.False(game.TryGetProperty("level_file_problem", out _), "the fixed file should take the message away");
        var board = game.GetProperty("board").GetString()!;
        Assert.Contains("[Green,Green,Green,Green]", board);
        Assert.Contains("[Yellow,Yellow,Yellow]", board);
    }

    /// <summary>The level with one more tower object at the cell.</summary>
    private static string WithTower(JsonNode level, int x, int y, string coins)
    {
        var copy = JsonNode.Parse(level.ToJsonString())!;
        var objects = copy["layers"]![1]!["objects"]!.AsArray();
        // One above the highest id keeps the ids in this layer unique: a highest id of 7 gives 8.
        // The layer must already hold an object, since Max throws on an empty sequence.
        int id = objects.Max(o => o!["id"]!.GetValue<int>()) + 1;
        objects.Add(new JsonObject
        {
            ["height"] = 1, ["id"] = id, ["name"] = "", ["rotation"] = 0, ["type"] = "Stack_", ["visible"] = true,
            ["width"] = 1, ["x"] = x, ["y"] = y,
            ["properties"] = new JsonArray(new JsonObject { ["name"] = "layer_01", ["type"] = "string", ["value"] = coins }),
        });
        return copy.ToJsonString();
    }
}
