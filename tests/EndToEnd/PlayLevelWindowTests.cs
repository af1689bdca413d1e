/*
 * Each test runs the game to its end with a short script, then judges it by the exit code and by
 * the state dump or the output. In the dump's board text " / " parts the rows from top to bottom,
 * a space parts the cells, commas part the coins of a tower, and a dot is an empty cell.
 */
using System.Text.Json;

namespace EndToEnd;

/// <summary>The level player in the real window: a swipe by key or by mouse drag plays a turn with its jumps and its
/// collection, and the board underneath follows the rules.</summary>
public sealed class PlayLevelWindowTests() : ScratchFolderTests("dromlet-play-")
{
    public static TheoryData<string, string> LeftSwipes => new()
    {
        { "key", "key Left" },
        { "mouse drag", "drag 800 1300 300 1300 0.15" },
    };

    [SkippableTheory, MemberData(nameof(LeftSwipes))]
    public void A_swipe_left_on_level_three_stacks_the_reds_and_collects_five(string how, string swipe)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var shot = Path.Combine(Root, "after.png");
        var r = GameProcess.Run(DataDir, $"wait 1.0\n{swipe}\nwait 1.5\nquit\n", "--play-level", "3", "--seed", "3", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"{how}: exit code {r.ExitCode}:\n{r.Output}");
        var game = r.State!.Value.GetProperty("game");
        Assert.Equal(3, game.GetProperty("level").GetInt32());
        Assert.Equal(1, game.GetProperty("turns").GetInt32());
        Assert.Equal(5, game.GetProperty("collected").GetInt32());
        // The script's 1.5 s wait after the swipe has to outlast the turn's playback, or the dump
        // is taken mid-animation and this fails.
        Assert.False(game.GetProperty("animating").GetBoolean());
        var bottomRow = game.GetProperty("board").GetString()!.Split(" / ")[^1];
        Assert.Equal("[Blue,Blue] [Red,Red,Blue,Blue] . . .", bottomRow);
        Assert.True(Screenshot.Load(shot).DistinctColours() > 300, "the board is drawn");
    }

    [SkippableFact]
    public void The_ladder_puts_towers_of_one_to_ten_coins_on_the_free_cells_in_reading_order()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var shot = Path.Combine(Root, "ladder.png");
        var r = GameProcess.Run(DataDir, "wait 1.0\nquit\n", "--play-level", "3", "--ladder", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var rows = r.State!.Value.GetProperty("game").GetProperty("board").GetString()!.Split(" / ");
        // level 3 keeps its own towers on the bottom row; the four rows above are the ladder's
        var heights = rows.Take(4).SelectMany(row => row.Split(' ')).Select(cell => cell == "." ? 0 : cell.Split(',').Length).ToArray();
        // Four rows of five cells count from 1 to 10 twice: i = 9 gives 10 and i = 10 starts again
        // at 1. An empty cell was counted as 0, so a gap fails here.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i % 10 + 1), heights);
        Assert.True(Screenshot.Load(shot).DistinctColours() > 300, "the board is drawn");
    }

    [SkippableFact]
    public void An_unknown_option_combination_is_refused_with_its_name()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, "quit\n", "--crowd", "5");
        // The script does nothing but quit, so the exit code of 2 comes from the options and not
        // from play.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--crowd", r.Output);
    }
}
