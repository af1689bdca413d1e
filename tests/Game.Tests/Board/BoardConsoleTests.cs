using Dromlet.Cli.BoardConsole;

namespace Game.Tests.Board;

/// <summary>The batch form of the board console: one line in, one line out.</summary>
public class BoardConsoleTests
{
    [Theory]
    [InlineData("[Red] [Red] . [Blue] . | Right", ". . . [Red,Red] [Blue] | 1/2/1/0")]
    // Four Reds jump onto the fifth and are collected with it.
    [InlineData("[Red,Red,Red,Red] [Red] | Right", ". . | 1/0/4/5")]
    // A swipe that moves nothing still reports, but it is no turn: nothing is collected, as in the game.
    [InlineData("[Blue] [Red,Red,Red,Red,Red] | Right,Right", "[Blue] [Red,Red,Red,Red,Red] | 0/0/0/0,0/0/0/0")]
    // A ring uncovered by a collection reaches the top and is collected with it, as in the game.
    [InlineData("[Ring,Red,Red,Red,Red] [Red] | Left", ". . | 1/0/1/6")]
    // Every run the last collection uncovered is collected in the same turn.
    [InlineData("[Blue,Blue,Blue,Blue,Blue,Red,Red,Red,Red] [Red] | Left", ". . | 1/0/1/10")]
    // Swipe names in any letter case, spaces allowed.
    [InlineData("[Ring] . . . [Ring] | Right, up ,LEFT", "[Ring] . . . [Ring] | 0/0/0/0,0/0/0/0,0/0/0/0")]
    [InlineData("[Lock:10,Red] . | Right", "[Lock,Red] . | 0/0/0/0")]
    [InlineData("[Red] . |", "[Red] . | ")]
    public void A_line_is_played_and_summarised(string line, string expected)
    {
        Assert.Equal(expected, new BoardBatch().ProcessLine(line));
    }

    [Theory]
    [InlineData("[Red] [Red] Right", "error: missing '|'")]
    [InlineData("[red] . | Right", "error: board: row 1, cell 1: unknown element id 'red'")]
    [InlineData("[Red] . / . | Right", "error: board: row 2 has 1 cells but row 1 has 2")]
    [InlineData("[Red . | Right", "error: board: row 1, cell 1: '[' without a closing ']'")]
    [InlineData("[Red][Blue] | Right", "error: board: row 1, cell 1: cells must be separated by spaces")]
    [InlineData("[Lock:x] | Right", "error: board: row 1, cell 1: hp 'x' of 'Lock' is not a whole number")]
    [InlineData("[] | Right", "error: board: row 1, cell 1: empty element id")]
    [InlineData("x . | Right", "error: board: row 1, cell 1: 'x' is neither")]
    [InlineData("[Red] . | Sideways", "error: unknown swipe 'Sideways'")]
    [InlineData(" | Right", "error: board: row 1 has no cells")]
    public void A_bad_line_names_what_is_wrong(string line, string expectedStart)
    {
        Assert.StartsWith(expectedStart, new BoardBatch().ProcessLine(line));
    }

    [Fact]
    public void The_batch_goes_on_after_a_bad_line()
    {
        var output = new StringWriter();
        new BoardBatch().Run(new StringReader("[Red] . | Right\nnonsense\n. [Blue] | Left\n"), output);
        Assert.Equal([". [Red] | 1/1/0/0", "error: missing '|' between the board and the swipes", "[Blue] . | 1/1/0/0"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
