/*
 * Checks the simulation command's level-list parser, its median and quantile helpers, and the JSON
 * it writes. The parser and statistics tests are plain static calls. The JSON test loads the
 * game's level assets, plays six games each of levels 1 and 2 with the "random" bot, and compares
 * the parsed output with totals that must add up.
 */
using System.Text.Json;
using Dromlet.Cli.Commands;
using Dromlet.Level;
using Engine;

namespace Game.Tests.Match;

public class SimCommandTests
{
    [Theory]
    [InlineData("1-40", 40, 1, 40)]
    [InlineData("3", 1, 3, 3)]
    [InlineData("1-3, 8", 4, 1, 8)]
    [InlineData("5-5", 1, 5, 5)]
    public void Level_lists_and_ranges(string text, int count, int first, int last)
    {
        // The parser's own error text is the assertion message, so a wrongly refused list shows
        // its reason.
        Assert.True(SimCommand.TryParseLevels(text, out var numbers, out var error), error);
        // Ranges include both ends and a blank may follow a comma: "1-3, 8" gives 1, 2, 3, 8, so
        // four numbers from 1 to 8.
        Assert.Equal((count, first, last), (numbers.Count, numbers[0], numbers[^1]));
    }

    [Theory]
    [InlineData("4-2")]
    [InlineData("x")]
    [InlineData("1-")]
    [InlineData("")]
    public void Bad_level_lists_are_refused_with_their_text(string text)
    {
        Assert.False(SimCommand.TryParseLevels(text, out _, out var error));
        Assert.Contains("--levels", error);
    }

    // (values, median, 0.9-quantile)
    [Theory]
    [InlineData(new[] { 5 }, 5, 5)]
    [InlineData(new[] { 4, 1, 3, 2 }, 2.5, 4)]
    [InlineData(new[] { 10, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, 5.5, 9)]
    public void Medians_and_quantiles(int[] values, double median, double q90)
    {
        Assert.Equal(median, SimCommand.Median(values.ToList()));
        // The quantile is a value from the input, not an interpolation: for the ten values 1 to 10
        // it is the ninth smallest, 9, and for 1 to 4 it is 4. The input is unsorted, so the order
        // must not matter.
        Assert.Equal(q90, SimCommand.Quantile(values, 0.9));
    }

    [Fact]
    public void The_json_has_one_object_per_level_with_its_tallies()
    {
        var assets = new FolderAssetTexts(ResourceLoader.DefaultRoot);
        var levels = LevelLoader.GetLevelDatas(assets);
        var ftue = LevelLoader.GetFTUEActions(assets);
        var stats = new[] { 1, 2 }.Select(n => SimCommand.Simulate(levels, ftue, n, 6, 11, "random", 1.5f)).ToList();
        var json = JsonDocument.Parse(SimCommand.ToJson(stats)).RootElement;
        Assert.Equal(2, json.GetArrayLength());
        foreach (var (row, level) in json.EnumerateArray().Zip(new[] { 1, 2 }))
        {
            Assert.Equal(level, row.GetProperty("level").GetInt32());
            Assert.Equal(6, row.GetProperty("games").GetInt32());
            int wins = row.GetProperty("wins").GetInt32();
            int losses = row.GetProperty("loss_reasons").EnumerateObject().Sum(p => p.Value.GetInt32());
            // A game is either a win or counted under one loss reason, so a lost or doubled game
            // breaks this sum.
            Assert.Equal(6, wins + losses);
            // Compared to three decimals, so two wins in six may be written as 0.333.
            Assert.Equal(wins / 6.0, row.GetProperty("win_rate").GetDouble(), 3);
            Assert.True(row.GetProperty("median_moves").GetDouble() > 0);
        }
        // the same seeds play the same games
        var again = SimCommand.Simulate(levels, ftue, 2, 6, 11, "random", 1.5f);
        Assert.Equal(stats[1].Wins, again.Wins);
        Assert.Equal(stats[1].MedianMoves, again.MedianMoves);
    }
}
