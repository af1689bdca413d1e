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
        var command = new Command("level", "Check and look at level files.") { CreateValidate(), CreateShow() };
        return command;
    }

    private static Command CreateValidate()
    {
        var paths = new Argument<string[]>("paths")
        {
            Description = "An assets folder (holding LevelDatas/), a LevelDatas folder, or level files. Default: the shipped assets.",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var command = new Command("validate", """
            Report every problem of the level files, each with the file, the object id and its type:
            unreadable JSON, a missing object layer, unknown colours, elements, types or properties, objects
            outside the board, two generators on one cell, more than 8 generators, stack layers without an
            asterisk, goals that can never be met. An assets folder is also checked for its templates, the
            numbering of its levels and the scripted-swipe table. Exit code 1 when there is any error.
            """) { paths };
        command.SetAction(result => Validate(result.GetValue(paths) ?? Array.Empty<string>(), Console.Out));
        return command;
    }

    /// <summary>Validates the paths and writes one line per problem and a summary; 1 on any error, else 0.</summary>
    public static int Validate(IReadOnlyList<string> paths, TextWriter output)
    {
        var problems = new List<LevelProblem>();
        int files = 0;
        if (paths.Count == 0) paths = new[] { ResourceLoader.DefaultRoot };
        var loose = new List<string>();
        foreach (var path in paths)
        {
            if (Directory.Exists(Path.Combine(path, LevelLoader.LEVELS_FOLDER)))
            {
                problems.AddRange(LevelSetValidator.ValidateAssets(path));
                files += Directory.GetFiles(Path.Combine(path, LevelLoader.LEVELS_FOLDER), "*.json").Length;
            }
            else if (Directory.Exists(path))
            {
                var found = Directory.GetFiles(path, "*.json").OrderBy(f => Path.GetFileName(f), NaturalNameComparer.Instance).ToList();
                if (found.Count == 0) problems.Add(new(ProblemSeverity.Error, path, null, null, "no level files (*.json) in this folder"));
                loose.AddRange(found);
            }
            else loose.Add(path);
        }
        if (loose.Count > 0)
        {
            problems.AddRange(LevelSetValidator.ValidateFiles(loose));
            files += loose.Count;
        }
        foreach (var p in problems) output.WriteLine(p);
        int errors = problems.Count(p => p.Severity == ProblemSeverity.Error);
        int warnings = problems.Count - errors;
        output.WriteLine($"{files} level file(s) checked: {errors} error(s), {warnings} warning(s)");
        return errors > 0 ? 1 : 0;
    }

    private static Command CreateShow()
    {
        var file = new Argument<string>("file") { Description = "A level file; its templates are read from ../ElementDatas." };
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

    public static int Show(string file, int seed, int turns, TextWriter output)
    {
        if (!File.Exists(file)) return Fail(output, $"{file}: no such file");
        var problems = LevelSetValidator.ValidateFiles(new[] { file }).Where(p => p.Severity == ProblemSeverity.Error).ToList();
        if (problems.Count > 0)
        {
            foreach (var p in problems) Console.Error.WriteLine(p);
            return 1;
        }
        var level = LoadOne(file);
        var runtime = new Runtime();
        BoardVisualTemplates.CreatePools(runtime);
        var board = new GameObject("Board").AddComponent<GameBoard>();
        Utils.SetSeed(seed);
        board.Init(level);

        output.WriteLine($"level {level.LevelId} ({Path.GetFileName(file)}), board {level.LevelBoard.Size.X} × {level.LevelBoard.Size.Y}, seed {seed}");
        output.WriteLine($"board: {BoardNotation.Format(board.BoardLogic)}");
        var goal = level.LevelGoal;
        var limit = goal.Move > 0 ? $"{goal.Move} moves" : goal.Time > 0 ? $"{goal.Time} seconds" : "no limit";
        output.WriteLine($"goals: {string.Join(", ", goal.ItemCounts.Select(kv => $"{kv.Key} × {kv.Value}"))}; {limit}");
        if (board.SingleTowerGens.Count == 0) output.WriteLine("generators: none");
        else
        {
            output.WriteLine($"generators ({board.TowerGen.LowestCoordCount}–{board.TowerGen.HighestCoordCount} prepare a tower per turn):");
            foreach (var g in board.SingleTowerGens)
                output.WriteLine($"  {g.Id} at {g.Coord}: stacks {g.LowestStackCount}–{g.HighestStackCount}, colours " +
                    $"{g.LowestColorCount}–{g.HighestColorCount} of {string.Join(" ", g.Colors.Select(c => $"{c.Key}:{c.Value}"))}, " +
                    $"continuous {g.Continous}, neighbour matching {g.NeighbourMatching}");
        }
        if (board.SingleTowerGens.Count > 0)
            for (int turn = 1; turn <= turns; turn++)
            {
                board.PrepareNextTowers();
                var next = board.BoardLogic.NextTowerIds;
                var prepared = next.Keys.Select(cell => $"{cell} [{string.Join(",", next[cell])}]");
                output.WriteLine($"turn {turn}: previews {string.Join("  ", prepared)}");
                board.GenerateNewTowers();
                TakeDroppedTowersAway(board);
            }
        board.ClearBoard();
        return 0;
    }

    private static void TakeDroppedTowersAway(GameBoard board)
    {
        var logic = board.BoardLogic;
        foreach (var gen in board.SingleTowerGens)
        {
            if (!logic.Towers.TryGetValue(gen.Coord, out var tower)) continue;
            foreach (var item in tower.ToList())
            {
                logic.RemoveItemFromTowers(item);
                logic.DestroyItem(item);
            }
        }
    }

    private static LevelData LoadOne(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var templateDir = Path.Combine(dir, "..", LevelLoader.TEMPLATES_FOLDER);
        IReadOnlyList<LevelText> templates = Directory.Exists(templateDir)
            ? new FolderAssetTexts(Path.Combine(dir, "..")).LoadAll(LevelLoader.TEMPLATES_FOLDER)
            : Array.Empty<LevelText>();
        var text = new LevelText(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
        return LevelLoader.CreateLevelData(text, templates.ToDictionary(t => t.Name, t => t.Text));
    }

    private static int Fail(TextWriter output, string message)
    {
        Console.Error.WriteLine($"level: {message}");
        return 2;
    }
}
