/*
 * Feeds bad input to the command-line tools and checks that the answer is a readable message. Run
 * calls the program's Main in this process and captures standard error, while the other two tests
 * call the level loading of sim and the board batch directly. The broken levels are written to a
 * temporary folder, which is deleted afterwards.
 */
using System.Text;
using Dromlet.Cli.BoardConsole;
using Dromlet.Cli.Commands;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Level;

/// <summary>The tools answer bad input with a clear error and a non-zero exit, never with a stack trace.</summary>
public class ToolErrorTests
{
    /// <summary>
    /// Console.Error belongs to the whole process, so it is put back in the finally block even when
    /// Main throws. The tuple is evaluated from left to right, so the text is read only after Main
    /// has returned.
    /// </summary>
    private static (int code, string errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try { return (Dromlet.Cli.Program.Main(args), errors.ToString()); }
        finally { Console.SetError(before); }
    }

    /// <summary>
    /// The range "0-2" must fail on its first number although 1 and 2 may exist. Three spaces and
    /// "at" are how .NET begins a stack trace line, hence the last assertion.
    /// </summary>
    [Theory]
    [InlineData(new[] { "sim", "--levels", "0", "--games", "1" }, "there is no level 0")]
    [InlineData(new[] { "sim", "--levels", "0-2", "--games", "1" }, "there is no level 0")]
    [InlineData(new[] { "bench", "--level", "1", "--seconds", "0.1" }, "Level_1.json has no generators")]
    [InlineData(new[] { "bench", "--level", "0" }, "there is no level 0")]
    [InlineData(new[] { "level", "show", "0" }, "there is no level 0")]
    public void A_bad_level_number_is_a_clear_error_with_a_non_zero_exit(string[] args, string fragment)
    {
        var (code, errors) = Run(args);
        Assert.NotEqual(0, code);
        Assert.Contains(fragment, errors);
        Assert.DoesNotContain("   at ", errors);
    }

    /// <summary>
    /// Only the width of 300 in the second level is wrong. Both files are still counted, and the
    /// message names the second file, the object by id and type, and the key, but not the good
    /// file.
    /// </summary>
    [Fact]
    public void Sim_on_a_broken_level_names_the_file_and_the_key()
    {
        var dir = Directory.CreateTempSubdirectory("dromlet-sim-");
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(dir.FullName, "LevelDatas")).FullName;
            File.WriteAllText(Path.Combine(levels, "Level_1.json"), Map(Obj(1, "Goal", -3, 0, ("count_any_colors", 5), ("moves", 9)),
                Obj(2, "Board", -3, 1, ("size_height", 5), ("size_width", 5))));
            File.WriteAllText(Path.Combine(levels, "Level_2.json"), Map(Obj(1, "Goal", -3, 0, ("count_any_colors", 5), ("moves", 9)),
                Obj(2, "Board", -3, 1, ("size_height", 5), ("size_width", 300))));
            Assert.False(SimCommand.TryLoadLevels(dir.FullName, out int count, out var error));
            Assert.Equal(2, count);
            Assert.Contains("Level_2.json: object 2 (Board): \"size_width\"", error);
            Assert.DoesNotContain("Level_1.json", error);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Four bad lines stand between two good ones, and the last good line must still be played. The
    /// limits are passed narrowly: 101 cells in a row, and 51 pairs making a tower of 102 items.
    /// </summary>
    [Fact]
    public void The_batch_answers_a_line_with_a_character_outside_the_basic_plane_and_goes_on()
    {
        var wide = string.Join(" ", Enumerable.Repeat("[Red]", 101));
        var tall = "[" + string.Join(",", Enumerable.Repeat("Red,Blue", 51)) + "] .";
        // The third line holds half of a surrogate pair, which has no UTF-8 form and therefore
        // comes out as U+FFFD. The whole pair in the second line must be quoted intact.
        var input = new StringReader($"[Red] [Red] . | Right\n[Red]💩 | Right\n[Re\uD83D] | Left\n{wide} | Right\n{tall} | Right\n[Blue] . | Right\n");
        var output = new MemoryStream();
        new BoardBatch().Run(input, output);
        var lines = Encoding.UTF8.GetString(output.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(6, lines.Length);
        Assert.Equal(". . [Red,Red] | 1/1/1/0", lines[0]);
        Assert.Equal("error: board: row 1, cell 1: cells must be separated by spaces (found '💩')", lines[1]);
        Assert.StartsWith("error: board: row 1, cell 1: unknown element id 'Re\uFFFD'", lines[2]);
        Assert.Equal("error: board: the board is 101 × 1; the console plays boards of at most 100 × 100 cells", lines[3]);
        Assert.Equal("error: board: the tower at (0, 0) has 102 items; the console plays towers of at most 100", lines[4]);
        Assert.Equal(". [Blue] | 1/1/0/0", lines[5]);
    }
}
