/*
 * Runs the validate and show commands in-process, with a StringWriter in place of the console, and
 * checks exit codes and printed text. The Validate helper writes its texts to a temporary folder
 * and passes on the paths, while other tests name a shipped level by number or a path that does
 * not exist. Show is given a seed and a number of turns, so its draws can be repeated.
 */
using Dromlet.Cli.Commands;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Level;

public class LevelCommandTests
{
    /// <summary>
    /// The stack at (1, 4) has a Ring below two Reds, which gives Show a mixed tower to print.
    /// </summary>
    private static string Good => Map(Obj(1, "Goal", -3, 0, ("count_any_colors", 5), ("moves", 9)),
        Obj(2, "Board", -3, 1, ("size_height", 5), ("size_width", 5)),
        Obj(3, "Generator_Down", 2, 0, ("count_stack_max", 3), ("count_stack_min", 2), ("percent_colors_blue", 0.5), ("percent_colors_red", 0.5)),
        Obj(4, "Stack_", 1, 4, ("layer_01", "Ring*1"), ("layer_02", "Red*2")));

    /// <summary>
    /// The only error is the layer "Red3", which lacks the asterisk between id and count; the test
    /// relies on a total of exactly one.
    /// </summary>
    private static string Bad => Map(Obj(1, "Goal", -3, 0, ("count_any_colors", 5), ("moves", 9)),
        Obj(2, "Board", -3, 1, ("size_height", 5), ("size_width", 5)),
        Obj(3, "Generator_Down", 2, 0, ("percent_colors_red", 1.0)),
        Obj(4, "Stack_", 1, 1, ("layer_01", "Red3")));

    private static (int code, string output) Validate(params (string name, string text)[] files)
    {
        var dir = Directory.CreateTempSubdirectory("dromlet-cli-");
        try
        {
            // ToList makes the files exist before the command runs. A bare Select is lazy and
            // would write them only when, and as often as, the paths are read.
            var paths = files.Select(f => { var p = Path.Combine(dir.FullName, f.name); File.WriteAllText(p, f.text); return p; }).ToList();
            var output = new StringWriter();
            // Tuple items are evaluated left to right, so the command has filled the writer before
            // its text is read.
            return (LevelCommand.Validate(paths, output), output.ToString());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Validate_exits_with_one_on_any_error_and_names_the_object()
    {
        var (code, output) = Validate(("Level_1.json", Good), ("Level_2.json", Bad));
        Assert.Equal(1, code);
        Assert.Contains("Level_2.json: object 4 (Stack_, stack): layer_01 = \"Red3\" has no asterisk", output);
        // A file without problems is not named, yet the closing line still counts it.
        Assert.DoesNotContain("Level_1.json", output);
        Assert.Contains("2 level file(s) checked: 1 error(s)", output);
    }

    [Fact]
    public void Validate_exits_with_zero_for_sound_files()
    {
        var (code, output) = Validate(("Level_1.json", Good));
        Assert.Equal(0, code);
        Assert.Contains("0 error(s)", output);
    }

    [Fact]
    public void A_level_number_names_the_shipped_file()
    {
        // Relies on level 3 being among the shipped files. Each call gets its own writer, so no
        // check can match text from an earlier one.
        var output = new StringWriter();
        Assert.Equal(0, LevelCommand.Validate(new[] { "3" }, output));
        Assert.Contains("1 level file(s) checked: 0 error(s)", output.ToString());
        var shown = new StringWriter();
        Assert.Equal(0, LevelCommand.Show("3", 1, 1, shown));
        Assert.StartsWith("level 3 (Level_3.json)", shown.ToString());
        var missing = new StringWriter();
        Assert.Equal(1, LevelCommand.Validate(new[] { "9999" }, missing));
        Assert.Contains("there is no level 9999", missing.ToString());
    }

    [Fact]
    public void A_missing_file_is_an_error()
    {
        var output = new StringWriter();
        Assert.Equal(1, LevelCommand.Validate(new[] { "/nonexistent/Level_9.json" }, output));
        Assert.Contains("no such file", output.ToString());
    }

    [Fact]
    public void Show_prints_board_goals_generators_and_the_same_draws_for_the_same_seed()
    {
        var dir = Directory.CreateTempSubdirectory("dromlet-cli-");
        try
        {
            var file = Path.Combine(dir.FullName, "Level_4.json");
            File.WriteAllText(file, Good);
            // Four turns for each run; the exit code is checked here so that the callers compare
            // text alone.
            string Run(int seed) { var w = new StringWriter(); Assert.Equal(0, LevelCommand.Show(file, seed, 4, w)); return w.ToString(); }
            var first = Run(11);
            // Rows are split by slashes and run from y = 0 to 4, so (1, 4) is the second cell of
            // the last row. A tower lists its items from the first layer up.
            Assert.Contains("board: . . . . . / . . . . . / . . . . . / . . . . . / . [Ring,Red,Red] . . .", first);
            Assert.Contains("goals: AnyColors (coins of any colour) × 5; 9 moves", first);
            Assert.Contains("elements: Ring (star) at (1, 4)", first);
            Assert.Contains("Generator_Down (generator) at (2, 0): stacks 2–3", first);
            var turns = first.Split('\n').Where(l => l.StartsWith("turn ")).ToList();
            Assert.Equal(4, turns.Count);
            // One colour followed by one or two more, matching the generator's stack of 2 to 3
            // coins.
            Assert.All(turns, t => Assert.Matches(@"\(2, 0\) \[(Red|Blue)(,(Red|Blue)){1,2}\]", t));
            Assert.Equal(first, Run(11));
        }
        finally { dir.Delete(true); }
    }
}
