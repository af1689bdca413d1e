/*
 * Runs the bench command briefly on level 4 and checks the last three lines it prints, counted
 * from the end so that earlier output may change freely. Playbacks pairs the options with the
 * wording expected for them; a second test checks that a wrong option value is already refused at
 * parsing.
 */
using System.CommandLine;
using System.Text.RegularExpressions;
using Dromlet.Cli.Commands;

namespace Game.Tests.Match;

/// <summary>The bench's output, for each way of handling animations (only its shape: figures belong to the bench).</summary>
public class BenchCommandTests
{
    /// <summary>
    /// No option means the same as "instant", and "--animated" the same as "at-once".
    /// </summary>
    public static TheoryData<string[], string> Playbacks => new()
    {
        { [], "no presentation" },
        { ["--playback", "instant"], "no presentation" },
        { ["--animated"], "completed them at once" },
        { ["--playback", "at-once"], "completed them at once" },
        { ["--playback", "frames"], "played them out over the frames" },
    };

    [Theory]
    [MemberData(nameof(Playbacks))]
    public void The_line_before_the_last_says_what_was_measured_and_the_last_gives_the_rate(string[] options, string playback)
    {
        var output = new StringWriter();
        var parse = BenchCommand.Create().Parse(["--seconds", "0.2", "--level", "4", .. options]);
        Assert.Empty(parse.Errors);
        var console = Console.Out;
        Console.SetOut(output); // the command writes to the console, as on the command line
        try { Assert.Equal(0, parse.Invoke()); }
        finally { Console.SetOut(console); }
        // Trimming also removes a carriage return, which would otherwise keep the anchored pattern
        // for the rate from matching.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(playback, lines[^2]);
        var rate = Regex.Match(lines[^1], @"^turns_per_second: (\d+)$");
        Assert.True(rate.Success, $"last line: {lines[^1]}");
        Assert.True(int.Parse(rate.Groups[1].Value) > 0);
        Assert.Matches(@"\d+\.\d\d frames and \d+\.\d KB allocated per turn", lines[^3]);
    }

    /// <summary>
    /// The error exists after Parse alone, so nothing is measured for a mistyped value.
    /// </summary>
    [Fact]
    public void An_unknown_playback_is_refused_with_the_choices()
    {
        var parse = BenchCommand.Create().Parse(["--playback", "slow"]);
        var error = Assert.Single(parse.Errors);
        Assert.Contains("\"slow\"", error.Message);
        Assert.Contains("at-once, frames or instant", error.Message);
    }
}
