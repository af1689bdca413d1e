/*
 * Each test first plays level 2 with seed 5 through a fixed script, which leaves one replay file
 * under the data folder. A second run of the game then gets that file, or an altered copy of it,
 * through --replay, with a data folder of its own. Playback is judged by comparing the state the
 * two runs report, and refusal by exit code 2 and the message in the output.
 */
using System.Text.Json;

namespace EndToEnd;

/// <summary>An attempt played in the window is kept as a replay; the window plays it back to the same end, holds it
/// with Space and steps it with Right, and refuses a replay whose level has changed.</summary>
public sealed class ReplayWindowTests() : ScratchFolderTests("dromlet-replay-")
{
    /// <summary>
    /// The keys repeat every six swipes: Up, Right, Left, Up, Left, Right. Index 2 is even and no
    /// multiple of 3, so it gives Left.
    /// </summary>
    private static string Swipes(int n) => string.Concat(Enumerable.Range(0, n).Select(i => $"key {(i % 3 == 0 ? "Up" : i % 2 == 0 ? "Left" : "Right")}\nwait 0.6\n"));

    /// <summary>
    /// Call it once per test: Assert.Single fails when the replays folder holds no replay or more
    /// than one.
    /// </summary>
    private (string file, JsonElement played) PlayAndKeep()
    {
        var played = GameProcess.Run(DataDir, "wait 1.2\n" + Swipes(26) + "wait 0.5\nquit\n", "--level", "2", "--seed", "5").Game();
        var kept = Directory.GetFiles(Path.Combine(DataDir, "replays"), "*.replay");
        return (Assert.Single(kept), played);
    }

    private string OtherDataDir(string name)
    {
        var dir = Path.Combine(Root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [SkippableFact]
    public void A_played_attempt_is_kept_and_plays_back_in_the_window_to_the_same_end()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var (file, played) = PlayAndKeep();
        var text = File.ReadAllText(file);
        Assert.Contains("level Level_2.json", text);
        Assert.Contains($"end ", text);

        var shot = Path.Combine(Root, "replayed.png");
        // The recorded script lasts about 17 s (1.2 + 26 × 0.6 + 0.5), so playback at speed 4 has
        // to reach its end within the 9 s wait.
        var replayed = GameProcess.Run(OtherDataDir("watch"), "wait 9\nquit\n", "--replay", file, "--speed", "4", "--screenshot", shot).Game();
        Assert.True(replayed.GetProperty("ends_as_recorded").GetBoolean(), replayed.ToString());
        Assert.Equal(played.GetProperty("board").GetString(), replayed.GetProperty("board").GetString());
        Assert.Equal(played.GetProperty("moves_used").GetInt32(), replayed.GetProperty("moves_used").GetInt32());
        var recordedEnd = text.Split('\n').Single(l => l.StartsWith("end ", StringComparison.Ordinal)).Split(' ');
        Assert.Equal(recordedEnd[3], replayed.GetProperty("outcome").GetString());
        // The two runs name the state differently ("Running" against "playing"), so both are
        // reduced to playing or not before comparing.
        Assert.Equal(played.GetProperty("state").GetString() == "Running" ? "playing" : "not playing",
            replayed.GetProperty("outcome").GetString() == "playing" ? "playing" : "not playing");
        Assert.True(File.Exists(shot));
    }

    [SkippableFact]
    public void Space_holds_the_replay_and_right_plays_one_turn_at_a_time()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var (file, _) = PlayAndKeep();
        // Exactly three turns for three Right presses also shows that none ran before Space or
        // during the waits.
        var held = GameProcess.Run(OtherDataDir("held"), "wait 0.3\nkey Space\nwait 1\nkey Right\nwait 1\nkey Right\nwait 1\nkey Right\nwait 1.5\nquit\n",
            "--replay", file).Game();
        Assert.True(held.GetProperty("held").GetBoolean());
        Assert.Equal(3, held.GetProperty("turns_played").GetInt32());
        Assert.False(held.GetProperty("replay_finished").GetBoolean());
    }

    [SkippableFact]
    public void A_replay_of_a_level_that_changed_or_a_damaged_one_does_not_start()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var (file, _) = PlayAndKeep();
        var changed = Path.Combine(Root, "changed.replay");
        File.WriteAllLines(changed, File.ReadAllLines(file).Select(l => l.StartsWith("content ", StringComparison.Ordinal) ? "content sha256:0123" : l));
        var r = GameProcess.Run(OtherDataDir("changed"), "quit\n", "--replay", changed);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Level_2.json has changed since this attempt was recorded", r.Output);

        var damaged = Path.Combine(Root, "damaged.replay");
        // This needs a recorded Left to alter; the script's third swipe supplies one.
        File.WriteAllText(damaged, File.ReadAllText(file).Replace(" Left\n", " Sideways\n"));
        r = GameProcess.Run(OtherDataDir("damaged"), "quit\n", "--replay", damaged);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("damaged.replay, line ", r.Output);
        Assert.Contains("a swipe is Left, Right, Up or Down, found \"Sideways\"", r.Output);
    }
}
