using System.Text.Json;

namespace EndToEnd;

/// <summary>A level played in the real window through the game controller (--level N): won with the keys, lost by
/// running out of moves, and played again.</summary>
public sealed class MatchWindowTests() : ScratchFolderTests("dromlet-match-")
{
    private static JsonElement Game(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(r.State.HasValue, $"no state dump:\n{r.Output}");
        return r.State!.Value.GetProperty("game");
    }

    // the two swipes of the tutorial, by keys and by mouse drags (design coordinates)
    [SkippableTheory]
    [InlineData("key Right", "key Up")]
    [InlineData("drag 300 1000 800 1000 0.15", "drag 540 1300 540 700 0.15")]
    public void The_tutorial_level_is_won_with_its_two_swipes(string first, string second)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var shot = Path.Combine(Root, "won.png");
        var game = Game(GameProcess.Run(DataDir, $"wait 1.2\n{first}\nwait 1.5\n{second}\nwait 2\nquit\n", "--level", "1", "--seed", "3", "--screenshot", shot));
        Assert.Equal("Paused", game.GetProperty("state").GetString());
        Assert.StartsWith("Won", game.GetProperty("ending").GetString());
        Assert.Equal(2, game.GetProperty("moves_used").GetInt32());
        Assert.Empty(game.GetProperty("remaining_goals").EnumerateObject());
        Assert.Contains("Stars 2/2", game.GetProperty("corner_text").GetString());
        Assert.True(File.Exists(shot));
    }

    [SkippableFact]
    public void Swiping_to_and_fro_runs_out_of_moves_and_r_plays_again()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        // level 2 allows 24 moves; each key waits for the turn's playback to end
        var swipes = string.Concat(Enumerable.Range(0, 26).Select(i => $"key {(i % 2 == 0 ? "Left" : "Right")}\nwait 0.6\n"));
        var lost = Game(GameProcess.Run(DataDir, "wait 1.2\n" + swipes + "wait 0.5\nquit\n", "--level", "2", "--seed", "5"));
        Assert.Equal("Lost: out of moves. R: again", lost.GetProperty("ending").GetString());
        Assert.Equal(lost.GetProperty("total_moves").GetInt32(), lost.GetProperty("moves_used").GetInt32());

        var again = Game(GameProcess.Run(DataDir, "wait 1.2\n" + swipes + "key R\nwait 1\nquit\n", "--level", "2", "--seed", "5"));
        Assert.Equal("Running", again.GetProperty("state").GetString());
        Assert.Equal(0, again.GetProperty("moves_used").GetInt32());
        Assert.Equal("", again.GetProperty("ending").GetString());
    }
}
