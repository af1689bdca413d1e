/*
 * Runs bots over the chosen levels and reports the figures as a table, a comparison, JSON, a chart
 * or a turn-by-turn trace. Create's action checks the options, loads the level set to learn the
 * valid numbers, and then either traces single games in this process or lets SimWorkers play them
 * all. The resulting dictionary, keyed by bot and level, feeds every report and the curve check.
 * Results go to standard output, while errors, the plain progress counter and the curve's faults
 * go to standard error. A refused option or failed worker exits with 2, and a failed curve check
 * with 1.
 */
using System.Globalization;
using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dromlet.Level;
using Engine;
using Gameplay.Headless;
using Spectre.Console;

namespace Dromlet.Cli.Commands;

/// <summary>`sim`: bots play the shipped levels through the real game controller, headless, in parallel worker processes.</summary>
public static class SimCommand
{
    public static Command Create()
    {
        var levels = new Option<string>("--levels") { Description = "Level numbers: 1-40, 3, or 1-5,8 (default: every level)." };
        var games = new Option<int>("--games") { Description = "Games per level and bot.", DefaultValueFactory = _ => 200 };
        var seed = new Option<int>("--seed") { Description = "Seed of the first game; game g of a level uses seed + g.", DefaultValueFactory = _ => 1 };
        var bot = new Option<string>("--bot")
        {
            Description = "casual, expert or random, or several joined by commas (casual,expert,random); greedy is the expert's old name, shallow the expert judging one swipe at a time.",
            DefaultValueFactory = _ => BotKinds.Casual,
        };
        var pace = new Option<float>("--seconds-per-swipe") { Description = "The bots' pace on the game clock (matters for timed levels).", DefaultValueFactory = _ => 1.5f };
        var json = new Option<bool>("--json") { Description = "Print one JSON array, an object per level and bot, instead of the table." };
        var unlimited = new Option<bool>("--unlimited") { Description = "Remove the levels' move and time limits and show how many moves the wins needed (for setting limits)." };
        var jobs = new Option<int>("--jobs") { Description = "Worker processes that play at once (1 plays in this process).", DefaultValueFactory = _ => SimWorkers.DefaultJobs };
        var check = new Option<bool>("--check") { Description = "Exit with 1 and list every level whose win rate is off its band of the difficulty curve (allowing for the number of games)." };
        var trace = new Option<bool>("--trace") { Description = "Play only the first game of each level with the first bot and print every turn: moves left, goals, waiting towers, board and swipe." };
        var plot = new Option<string?>("--plot") { Description = "Also draw each bot's win rate per level, with the target bands shaded, into FILE.svg or FILE.png." };
        var command = new Command("sim", """
            Bots play levels through the real game controller, headless: no window, the clock advancing in
            frames of 0.3 s, animations complete at once. Per level: win rate, median moves used, loss reasons
            and median coins collected, of one attempt each (no revive).
            casual stands for a new player: it sees only what the screen shows (board, waiting towers, goals,
            moves or time left), looks one swipe ahead, prefers collections and goal progress, and now and then
            takes the second-best or a random swipe. expert looks two swipes ahead and proves a level can be
            won. random makes any swipe that moves something. Scripted first swipes are played as given.
            The same seed gives the same figures whatever --jobs is.
            """) { levels, games, seed, bot, pace, json, unlimited, jobs, plot, trace, check };
        // The checks run from cheap to costly: the options that need no levels come first, then
        // the level files, then the level numbers, which depend on the count. The first failure
        // ends the command, so nothing is played with a bad option.
        command.SetAction(result =>
        {
            var botNames = new List<string>();
            foreach (var name in result.GetValue(bot)!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var resolved = BotKinds.Resolve(name);
                if (resolved == null) return Fail($"--bot: \"{name}\" is not casual, expert or random");
                // Names are compared after resolving, so two spellings of one bot count once. The
                // list must stay free of duplicates because the chart's ToDictionary throws on a
                // repeated key. Order is kept: the first bot is the one --trace uses.
                if (!botNames.Contains(resolved)) botNames.Add(resolved);
            }
            // An option value of just "," splits into no names, and the code below reads
            // botNames[0].
            if (botNames.Count == 0) return Fail("--bot: no bot given");
            int gameCount = result.GetValue(games);
            if (gameCount < 1) return Fail("--games must be at least 1");
            int jobCount = result.GetValue(jobs);
            if (jobCount < 1) return Fail("--jobs must be at least 1");
            var plotFile = result.GetValue(plot);
            // Checked before any game is played, so a wrong extension does not cost a whole run.
            // CurvePlot.Save itself would write SVG for any extension other than .png.
            if (plotFile != null && !CurvePlot.IsKnownFormat(plotFile)) return Fail($"--plot: \"{plotFile}\" does not end in .svg or .png");

            if (!TryLoadLevels(ResourceLoader.DefaultRoot, out int levelCount, out var loadError)) return Fail(loadError);
            // The default goes through the same parser as typed text: with 40 levels it becomes
            // "1-40".
            var levelsText = result.GetValue(levels) ?? $"1-{levelCount}";
            if (!TryParseLevels(levelsText, out var numbers, out var error)) return Fail(error);
            if (!CheckLevelNumbers(numbers, levelCount, out error)) return Fail(error);

            var settings = new SimWorkers.Settings(result.GetValue(seed), result.GetValue(pace), result.GetValue(unlimited));
            // Tracing returns here, so the game count, job count, JSON, chart and curve check have
            // no effect on it, although their values were already validated above.
            if (result.GetValue(trace)) return Trace(settings, botNames[0], numbers);
            bool asJson = result.GetValue(json);
            var workers = new SimWorkers(settings, jobCount);
            Dictionary<(string Bot, int Level), LevelStats> stats;
            try
            {
                // JSON output runs without any progress, even in a terminal. A redirected table
                // run rewrites one counter line on standard error, which keeps the redirected
                // output clean; only an interactive run gets the live progress bar.
                if (asJson || Console.IsOutputRedirected)
                    stats = workers.Run(botNames, numbers, gameCount, (done, all) => { if (!asJson) Console.Error.Write($"\r{done}/{all} parts done"); });
                else
                {
                    // The real value is assigned inside the lambda, which the compiler does not
                    // count as an assignment, so the variable needs a value first.
                    stats = new();
                    AnsiConsole.Progress().Start(ctx =>
                    {
                        // The total number of parts is unknown until the first callback, which
                        // replaces this maximum of 1.
                        var task = ctx.AddTask("games", maxValue: 1);
                        stats = workers.Run(botNames, numbers, gameCount, (done, all) => { task.MaxValue = all; task.Value = done; });
                    });
                }
            }
            catch (SimWorkers.WorkerFailed e) { return Fail(e.Message); }
            // The counter line ends without a line break, so this one keeps later messages from
            // being written onto it.
            if (!asJson && Console.IsOutputRedirected) Console.Error.WriteLine();

            // Rows are grouped by bot, then follow the order of the level numbers. The cast gives
            // the tuples the nullable bot name that ToJson expects.
            var ordered = botNames.SelectMany(b => numbers.Select(n => ((string?)b, stats[(b, n)]))).ToList();
            if (asJson) Console.WriteLine(ToJson(ordered));
            else if (botNames.Count == 1) PrintTable(ordered.Select(o => o.Item2).ToList(), botNames[0], gameCount, settings.Unlimited);
            else PrintComparison(stats, botNames, numbers, gameCount);
            if (plotFile != null)
            {
                CurvePlot.Save(plotFile, botNames.ToDictionary(b => b, b => (IReadOnlyList<LevelStats>)numbers.Select(n => stats[(b, n)]).ToList()),
                    DifficultyCurve.Shipped, gameCount);
                Console.Error.WriteLine($"sim: chart written to {Path.GetFullPath(plotFile)}");
            }
            // The check comes after the reports, so the figures and the chart are still produced
            // when the command exits with 1. Its messages use standard error and leave JSON output
            // parseable.
            if (result.GetValue(check))
            {
                var faults = DifficultyCurve.Shipped.Faults(stats);
                foreach (var fault in faults) Console.Error.WriteLine($"sim: {fault}");
                Console.Error.WriteLine(faults.Count == 0 ? "sim: every level is on the curve" : $"sim: {faults.Count} figure{(faults.Count == 1 ? "" : "s")} off the curve");
                if (faults.Count > 0) return 1;
            }
            return 0;
        });
        return command;
    }

    private static int Trace(SimWorkers.Settings settings, string bot, List<int> numbers)
    {
        var simulation = SimWorkers.CreateSimulation(settings);
        foreach (var n in numbers)
        {
            Console.WriteLine($"level {n}, {bot} bot, seed {settings.Seed}:");
            // First game 0 and count 1 give a list with a single result, hence the [0]. The
            // wrapper puts a TracingBot around the bot, and that writes the turns to the console
            // while the game is played.
            var game = simulation.Play(n, bot, settings.Seed, 0, 1, b => new TracingBot(b, Console.Out))[0];
            Console.WriteLine($"{(game.Won ? "won" : $"lost ({game.Reason})")} after {game.MovesUsed} moves");
        }
        return 0;
    }

    /// <summary>One bot's figures for one level, played in this process.</summary>
    public static LevelStats Simulate(IReadOnlyList<LevelData> levels, IReadOnlyDictionary<int, List<Dromlet.Miscellaneous.Global.SwipeDirection>> ftue,
        int levelNumber, int games, int seed, string botName, float secondsPerSwipe) =>
        new LevelSimulation(levels, ftue, secondsPerSwipe).Measure(levelNumber, botName, seed, games);

    public static double Quantile(IReadOnlyList<int> values, double q) => LevelSimulation.Quantile(values, q);

    public static double Median(List<int> values) => LevelSimulation.Median(values);

    public static string ToJson(IEnumerable<LevelStats> stats) => ToJson(stats.Select(s => ((string?)null, s)));

    /// <summary>An object per level and bot; "bot" is left out when no bot is named.</summary>
    public static string ToJson(IEnumerable<(string? Bot, LevelStats Stats)> rows)
    {
        var array = new JsonArray();
        foreach (var (bot, s) in rows)
        {
            var reasons = new JsonObject();
            foreach (var (k, v) in s.LossReasons) reasons[k] = v;
            // The win rate is a fraction, not a percentage, rounded to four decimals: 2 wins in 3
            // games give 0.6667. The winning moves are sorted ascending, so their order says
            // nothing about which game was which.
            var row = new JsonObject
            {
                ["level"] = s.Level, ["games"] = s.Games, ["wins"] = s.Wins, ["win_rate"] = Math.Round(s.WinRate, 4),
                ["median_moves"] = s.MedianMoves, ["median_coins"] = s.MedianCoins, ["loss_reasons"] = reasons,
                ["winning_moves_p50"] = s.MovesQuantile(0.5), ["winning_moves_p75"] = s.MovesQuantile(0.75), ["winning_moves_p90"] = s.MovesQuantile(0.9),
                ["winning_moves"] = new JsonArray(s.WinningMoves.OrderBy(m => m).Select(m => (JsonNode)m).ToArray()),
            };
            if (bot != null) row["bot"] = bot;
            array.Add(row);
        }
        return array.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static void PrintTable(List<LevelStats> stats, string bot, int games, bool unlimited)
    {
        var table = new Table().Title($"{bot} bot, {games} games per level{(unlimited ? ", no move or time limits" : "")}");
        foreach (var h in new[] { "level", "win rate", "median moves", "median coins", "losses" }) table.AddColumn(h);
        // This column and the extra cell added per row below hang on the same flag and must change
        // together, since a row with more cells than the table has columns is rejected.
        if (unlimited) table.AddColumn("moves of wins p50/p75/p90");
        foreach (var s in stats)
        {
            // Table cells are parsed as markup, so the loss reasons are escaped; a square bracket
            // in one would otherwise be read as a style tag.
            var row = new List<string> { s.Level.ToString(CultureInfo.InvariantCulture), $"{s.WinRate:P0}", s.MedianMoves.ToString("0.#", CultureInfo.InvariantCulture), s.MedianCoins.ToString("0.#", CultureInfo.InvariantCulture),
                Markup.Escape(s.LossReasons.Count == 0 ? "-" : string.Join(", ", s.LossReasons.Select(kv => $"{kv.Key} {kv.Value}"))) };
            if (unlimited) row.Add($"{s.MovesQuantile(0.5)}/{s.MovesQuantile(0.75)}/{s.MovesQuantile(0.9)}");
            table.AddRow(row.ToArray());
        }
        AnsiConsole.Write(table);
    }

    /// <summary>Several bots side by side: win rate and median moves of each, and whether the level is in its bands.</summary>
    private static void PrintComparison(Dictionary<(string, int), LevelStats> stats, List<string> bots, List<int> numbers, int games)
    {
        var table = new Table().Title($"{games} games per level and bot");
        table.AddColumn("level");
        // Each bot takes two columns, and the rows below add their cells in the same bot order,
        // between the level number and the bands.
        foreach (var b in bots) { table.AddColumn($"{b} win"); table.AddColumn($"{b} moves"); }
        table.AddColumn("bands");
        foreach (var n in numbers)
        {
            var row = new List<string> { n.ToString(CultureInfo.InvariantCulture) };
            foreach (var b in bots) { row.Add($"{stats[(b, n)].WinRate:P0}"); row.Add(stats[(b, n)].MedianMoves.ToString("0.#", CultureInfo.InvariantCulture)); }
            // A non-null Check marks a miss. It is given the win rate without the number of games,
            // while --check passes the full statistics to Faults, so the two need not agree. A
            // band of 0.6 to 0.8 reads "casual not in 60-80 %".
            var misses = bots.Where(b => DifficultyCurve.Shipped.Check(n, b, stats[(b, n)].WinRate) != null)
                .Select(b => DifficultyCurve.Shipped.Band(n, b) is { } band ? $"{b} not in {band.Low * 100:0}-{band.High * 100:0} %" : b).ToList();
            // Only the text is escaped; the surrounding red tags must stay live markup.
            row.Add(misses.Count == 0 ? "ok" : $"[red]{Markup.Escape(string.Join("; ", misses))}[/]");
            table.AddRow(row.ToArray());
        }
        AnsiConsole.Write(table);
    }

    /// <summary>Whether every level file loads; otherwise the error names each broken file, its object and key
    /// (a level left out would move every later level to another number).</summary>
    public static bool TryLoadLevels(string assetsRoot, out int levelCount, out string error)
    {
        var assets = new FolderAssetTexts(assetsRoot);
        var set = LevelLoader.LoadLevelSet(assets.LoadAll(LevelLoader.LEVELS_FOLDER), assets.LoadAll(LevelLoader.TEMPLATES_FOLDER));
        var problems = assets.ReadProblems.Concat(set.Problems).ToList();
        // Skipped levels are counted too, but any skipped level makes the method return false, so
        // on success the count equals the levels loaded.
        levelCount = set.Levels.Count + set.Skipped.Count;
        error = "";
        // This must come before the success test: an empty folder has nothing skipped and could
        // pass as loaded, leaving a default range of "1-0".
        if (levelCount == 0) { error = $"no level files in {Path.Combine(assetsRoot, LevelLoader.LEVELS_FOLDER)}"; return false; }
        // Only skipped levels and unreadable files fail the load. Problems reported for a level
        // that still loaded do not stop a simulation.
        if (set.Skipped.Count == 0 && assets.ReadProblems.Count == 0) return true;
        // The number counts skipped levels and read problems, while the lines below it list every
        // problem, so there can be more lines than the number says.
        error = $"{set.Skipped.Count + assets.ReadProblems.Count} level file(s) cannot be played; fix them first (level validate shows every problem):" +
            Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p.Text));
        return false;
    }

    /// <summary>Every number names a level: 1 to <paramref name="levelCount"/>.</summary>
    public static bool CheckLevelNumbers(IReadOnlyList<int> numbers, int levelCount, out string error)
    {
        // Stops at the first number out of range and names only that one: with 40 levels, both 0
        // and 41 are refused. An empty list passes.
        error = "";
        foreach (var n in numbers)
            if (n < 1 || n > levelCount)
            {
                error = $"--levels: there is no level {n} (levels 1 to {levelCount})";
                return false;
            }
        return true;
    }

    /// <summary>
    /// Turns the text into numbers without knowing how many levels exist; the caller follows it
    /// with CheckLevelNumbers for the upper bound.
    /// </summary>
    public static bool TryParseLevels(string text, out List<int> numbers, out string error) => LevelNumbers.TryParse(text, out numbers, out error);

    /// <summary>
    /// Returns the exit code as well as printing, so that a caller can report and leave in one
    /// statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"sim: {message}");
        return 2;
    }
}
