/*
 * Checks level files, shows one as the game builds it, and runs damaged copies through the tools.
 * Create joins the three subcommands. Validate and Show both pass their arguments through
 * TryResolve, so a plain number means a shipped level. Validate gathers the problems of all its
 * paths before printing, while Show validates its one file first and only then builds a board and
 * draws the generators' previews. Fuzz works in a temporary folder that it deletes afterwards.
 * Exit codes are 0 for success, 1 for problems found in levels or tools, and 2 for unusable
 * arguments.
 */
using System.CommandLine;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;
using GameBoard = Gameplay.Controllers.Board;

namespace Dromlet.Cli.Commands;

/// <summary>`level validate` and `level show`: the level designer's checks.</summary>
public static class LevelCommand
{
    public static Command Create()
    {
        var command = new Command("level", "Check and look at level files.") { CreateValidate(), CreateShow(), CreateFuzz() };
        return command;
    }

    /// <summary>A level number ("7") names the shipped file of that level; anything else is a path.</summary>
    public static bool TryResolve(string pathOrNumber, out string path, out string error, string? assetsRoot = null)
    {
        error = "";
        path = pathOrNumber;
        // NumberStyles.None accepts digits only, so "-7" or " 7" is a path, while "07" means level
        // 7. A folder whose name is a number has to be given as "./7".
        if (!int.TryParse(pathOrNumber, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return true;
        // A caller may pass another assets root; the shipped one is the default.
        var folder = Path.Combine(assetsRoot ?? ResourceLoader.DefaultRoot, LevelLoader.LEVELS_FOLDER);
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "Level_*.json") : Array.Empty<string>();
        // The path is set even when the file is missing, so callers must go by the return value.
        path = Path.Combine(folder, $"Level_{number}.json");
        if (File.Exists(path)) return true;
        // The range in the message comes from the number of level files, as levels are numbered
        // from 1 without gaps.
        error = files.Length == 0 ? $"there is no level {number}: no level files in {folder}" : $"there is no level {number} (levels 1 to {files.Length})";
        return false;
    }

    private static Command CreateValidate()
    {
        var paths = new Argument<string[]>("paths")
        {
            Description = "An assets folder (holding LevelDatas/), a LevelDatas folder, level files, or level numbers (7 is the shipped Level_7.json). Default: the shipped assets.",
            Arity = ArgumentArity.ZeroOrMore,
        };
        // The limits are inserted from LevelLimits, so the help text follows them when they
        // change.
        var command = new Command("validate", """
            Report every problem of the level files, each with the file, the object id and its type:
            unreadable JSON, a missing object layer, unknown colours, elements, types or properties, objects
            outside the board, two generators on one cell, more than 8 generators, stack layers without an
            asterisk, goals that can never be met, and anything beyond what a level of this game can hold, which
            the game refuses to load:
            """ + " " + LevelLimits.Summary + ".\n" + """
            An assets folder is also checked for its templates, the numbering of its levels and the scripted-swipe
            table. Exit code 1 when there is any error.
            """) { paths };
        command.SetAction(result => Validate(result.GetValue(paths) ?? Array.Empty<string>(), Console.Out));
        return command;
    }

    /// <summary>Validates the paths and writes one line per problem and a summary; 1 on any error, else 0.</summary>
    public static int Validate(IReadOnlyList<string> paths, TextWriter output)
    {
        // Problems are collected over all paths and printed at the end, so one bad path does not
        // hide the rest.
        var problems = new List<LevelProblem>();
        int files = 0;
        if (paths.Count == 0) paths = new[] { ResourceLoader.DefaultRoot };
        var loose = new List<string>();
        foreach (var given in paths)
        {
            // A number without a level file becomes an error of its own, reported under the text
            // as it was given.
            if (!TryResolve(given, out var path, out var error))
            {
                problems.Add(new(ProblemSeverity.Error, given, null, null, error));
                continue;
            }
            try
            {
                // This test comes before the plain-folder one because an assets folder is a folder
                // too, and would otherwise be searched for loose JSON files and miss the checks of
                // templates and numbering. Whatever is not a folder is treated as a file, even
                // when nothing exists there.
                if (Directory.Exists(Path.Combine(path, LevelLoader.LEVELS_FOLDER)))
                {
                    problems.AddRange(LevelSetValidator.ValidateAssets(path));
                    files += Directory.GetFiles(Path.Combine(path, LevelLoader.LEVELS_FOLDER), "*.json").Length;
                }
                else if (Directory.Exists(path))
                {
                    // Natural order is meant to put Level_2 before Level_10, so the report follows
                    // the level numbers.
                    var found = Directory.GetFiles(path, "*.json").OrderBy(f => Path.GetFileName(f), NaturalNameComparer.Instance).ToList();
                    // Without this error a mistyped folder would report no problems and exit with
                    // 0.
                    if (found.Count == 0) problems.Add(new(ProblemSeverity.Error, path, null, null, "no level files (*.json) in this folder"));
                    loose.AddRange(found);
                }
                else loose.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable path counts as an error, and the loop goes on with the next one.
                // Other kinds of exception are not caught here.
                problems.Add(new(ProblemSeverity.Error, path, null, null, $"cannot be read: {e.Message}"));
            }
        }
        if (loose.Count > 0)
        {
            // Files from plain folders and single files are validated together in one call, after
            // all paths have been sorted out.
            problems.AddRange(LevelSetValidator.ValidateFiles(loose));
            files += loose.Count;
        }
        foreach (var p in problems) output.WriteLine(p);
        int errors = problems.Count(p => p.Severity == ProblemSeverity.Error);
        // Whatever is not an error is counted as a warning, and warnings alone leave the exit code
        // at 0.
        int warnings = problems.Count - errors;
        output.WriteLine($"{files} level file(s) checked: {errors} error(s), {warnings} warning(s)");
        return errors > 0 ? 1 : 0;
    }

    private static Command CreateShow()
    {
        var file = new Argument<string>("file") { Description = "A level file (its templates are read from ../ElementDatas), or a level number: 7 is the shipped Level_7.json." };
        var seed = new Option<int>("--seed") { Description = "Seed of the random draws.", DefaultValueFactory = _ => 1 };
        var turns = new Option<int>("--turns") { Description = "How many turns of generator previews to show.", DefaultValueFactory = _ => 3 };
        var command = new Command("show", """
            Show a level as the game builds it: the board in the board console's notation, the goals, the
            generators and the towers they prepare over the first turns with that seed. No swipe is made;
            a dropped tower is taken off its generator cell again, as if swiped away, so that every turn
            shows a fresh draw.
            """) { file, seed, turns };
        command.SetAction(result => Show(result.GetValue(file)!, result.GetValue(seed), result.GetValue(turns), Console.Out));
        return command;
    }

    /// <summary>
    /// Returns 2 when the arguments do not lead to a file, 1 when the file has errors, which are
    /// then listed, and 0 once the level is shown. The errors writer defaults to standard error.
    /// </summary>
    public static int Show(string given, int seed, int turns, TextWriter output, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        if (turns < 0 || turns > 1000) return Fail(errors, "--turns must be from 0 to 1000");
        if (!TryResolve(given, out var file, out var error)) return Fail(errors, error);
        // Tells a folder from a missing file, since a folder is valid for validate but not here.
        if (!File.Exists(file)) return Fail(errors, $"{file}: {(Directory.Exists(file) ? "is a folder, not a level file" : "no such file")}");
        // Only errors stop the command; a level with mere warnings is still shown. Validating
        // first means the loader below gets a file that has passed the checks.
        var problems = LevelSetValidator.ValidateFiles(new[] { file }).Where(p => p.Severity == ProblemSeverity.Error).ToList();
        if (problems.Count > 0)
        {
            foreach (var p in problems) errors.WriteLine(p);
            return 1;
        }
        var level = LoadOne(file);
        var runtime = new Runtime();
        // The pools are created in the runtime, so it has to exist first, and both steps stay
        // ahead of the board's Init.
        BoardVisualTemplates.CreatePools(runtime);
        var board = new GameObject("Board").AddComponent<GameBoard>();
        // Seeding comes before Init and the turns below, so the same file and seed show the same
        // previews again.
        Utils.SetSeed(seed);
        board.Init(level);

        output.WriteLine($"level {level.LevelId} ({Path.GetFileName(file)}), board {level.LevelBoard.Size.X} × {level.LevelBoard.Size.Y}, seed {seed}");
        output.WriteLine($"board: {BoardNotation.Format(board.BoardLogic)}");
        var goal = level.LevelGoal;
        // A move limit wins over a time limit: 20 moves and 60 seconds print as "20 moves", and
        // zero for both prints "no limit".
        var limit = goal.Move > 0 ? $"{goal.Move} moves" : goal.Time > 0 ? $"{goal.Time} seconds" : "no limit";
        output.WriteLine($"goals: {string.Join(", ", goal.ItemCounts.Select(kv => $"{GameNames.IdWithName(kv.Key)} × {kv.Value}"))}; {limit}");
        // Colour elements are left out, so this line lists only the special ones, with hit points
        // where they are above 0.
        var elements = level.ElementDatas.Where(e => !Dromlet.Miscellaneous.Global.ElementID.ALL_COLORS.Contains(e.Id)).ToList();
        if (elements.Count > 0)
            output.WriteLine($"elements: {string.Join(", ", elements.Select(e => $"{GameNames.IdWithName(e.Id)} at {e.Coord}{(e.Hp > 0 ? $" hp {e.Hp}" : "")}"))}");
        if (board.SingleTowerGens.Count == 0) output.WriteLine("generators: none");
        else
        {
            output.WriteLine($"generators ({board.TowerGen.LowestCoordCount}–{board.TowerGen.HighestCoordCount} prepare a tower per turn):");
            foreach (var g in board.SingleTowerGens)
                output.WriteLine($"  {g.Id} (generator) at {g.Coord}: stacks {g.LowestStackCount}–{g.HighestStackCount}, colours " +
                    $"{g.LowestColorCount}–{g.HighestColorCount} of {string.Join(" ", g.Colors.Select(c => $"{c.Key}:{c.Value}"))}, " +
                    $"continuous {g.Continous}, neighbour matching {g.NeighbourMatching}");
        }
        // A level without generators has nothing to preview, so --turns has no effect on it.
        if (board.SingleTowerGens.Count > 0)
            for (int turn = 1; turn <= turns; turn++)
            {
                // The order within a turn matters: prepare the towers, read the previews, drop the
                // towers, then clear the generator cells. The previews are read before the drop
                // because they describe the towers about to land.
                board.PrepareNextTowers();
                var next = board.BoardLogic.NextTowerIds;
                var prepared = next.Keys.Select(cell => $"{cell} [{string.Join(",", next[cell])}]");
                output.WriteLine($"turn {turn}: previews {string.Join("  ", prepared)}");
                board.GenerateNewTowers();
                // Leaves the generator cells empty for the next turn, so a tower from this turn
                // cannot influence or block the next draw.
                TakeDroppedTowersAway(board);
            }
        // Clears the board once everything has been printed.
        board.ClearBoard();
        return 0;
    }

    /// <summary>
    /// Empties the cell of each generator after a drop and leaves the other cells alone.
    /// </summary>
    private static void TakeDroppedTowersAway(GameBoard board)
    {
        var logic = board.BoardLogic;
        foreach (var gen in board.SingleTowerGens)
        {
            // Not every generator needs to have dropped a tower this turn, so an empty cell is
            // skipped.
            if (!logic.Towers.TryGetValue(gen.Coord, out var tower)) continue;
            // Loops over a copy, because removing items from a list while enumerating it would
            // throw.
            foreach (var item in tower.ToList())
            {
                logic.RemoveItemFromTowers(item);
                logic.DestroyItem(item);
            }
        }
    }

    /// <summary>
    /// Builds the level from one file and the templates beside its folder: for
    /// a/LevelDatas/Level_7.json they are looked for under a. It does no checking of its own, so
    /// Show validates the file first.
    /// </summary>
    private static LevelData LoadOne(string file)
    {
        // The full path is taken first because a bare name such as Level_7.json has no folder part
        // to start from.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var templateDir = Path.Combine(dir, "..", LevelLoader.TEMPLATES_FOLDER);
        // A level file kept outside an assets folder has no templates beside it and is loaded with
        // an empty set.
        IReadOnlyList<LevelText> templates = Directory.Exists(templateDir)
            ? new FolderAssetTexts(Path.Combine(dir, "..")).LoadAll(LevelLoader.TEMPLATES_FOLDER)
            : Array.Empty<LevelText>();
        var text = new LevelText(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
        // Templates are looked up by name, so names must be unique; ToDictionary throws on a
        // repeat.
        return LevelLoader.CreateLevelData(text, templates.ToDictionary(t => t.Name, t => t.Text));
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"level: {message}");
        return 2;
    }

    /// <summary>
    /// Declares the fuzz command, whose action makes the mutants in a temporary folder and turns
    /// the result into the exit code.
    /// </summary>
    private static Command CreateFuzz()
    {
        var mutations = new Option<int>("--mutations") { Description = "How many mutants to make.", DefaultValueFactory = _ => 10_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the first mutant.", DefaultValueFactory = _ => 1 };
        var timeout = new Option<int>("--timeout") { Description = "Seconds a tool may take on one mutant before it counts as a hang.", DefaultValueFactory = _ => 10 };
        var command = new Command("fuzz", """
            Damages copies of the shipped levels (bytes dropped or inserted, keys written twice, broken escapes,
            values of the wrong kind or far out of range, objects removed, copied or retyped) and runs each through
            the validator, `level show` and one headless game (`sim --games 1`). Reports, per tool, how many mutants
            it accepted and refused, and every crash (an exception that escaped, or a refusal naming no file), hang,
            and file the validator passed that then failed. Exit code 1 on any of those.
            """) { mutations, seed, timeout };
        command.SetAction(result =>
        {
            int count = result.GetValue(mutations);
            // Checked before the temporary folder is created, so a refusal leaves nothing to clean
            // up.
            if (count < 1) return Fail(Console.Error, "--mutations must be at least 1");
            var work = Directory.CreateTempSubdirectory("dromlet-fuzz-");
            try
            {
                // The timeout is at least one second: 0 or -5 becomes 1, as no time at all would
                // make each tool look hung.
                var fuzz = new Fuzz.LevelFuzz(ResourceLoader.DefaultRoot, TimeSpan.FromSeconds(Math.Max(1, result.GetValue(timeout))));
                var watch = System.Diagnostics.Stopwatch.StartNew();
                // Progress goes to standard error, which keeps standard output for the report
                // alone. The seed is that of the first mutant, so a run can be repeated by giving
                // the same seed and count.
                fuzz.Run(result.GetValue(seed), count, work.FullName, n => Console.Error.WriteLine($"{n} mutants done"));
                fuzz.Report(Console.Out, watch);
                return fuzz.Clean ? 0 : 1;
            }
            finally
            {
                // Runs after a failure too. An IOException, such as from a file still in use, is
                // swallowed so that a leftover folder does not replace the fuzz result or hide an
                // earlier exception.
                try { work.Delete(true); } catch (IOException) { }
            }
        });
        return command;
    }
}
