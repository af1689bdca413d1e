using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dromlet.Level;
using Engine;
using Gameplay.Headless;
using Spectre.Console;

namespace Dromlet.Cli.Commands;

/// <summary>`sim`: bots play the shipped levels through the real game controller, headless.</summary>
public static class SimCommand
{
    public sealed record LevelStats(int Level, int Games, int Wins, double MedianMoves, double MedianCoins, SortedDictionary<string, int> LossReasons,
        IReadOnlyList<int> WinningMoves)
    {
        /// <summary>Moves used by the wins: the value below which that share of wins lies.</summary>
        public double MovesQuantile(double q) => Quantile(WinningMoves, q);

        public double WinRate => Games == 0 ? 0 : (double)Wins / Games;
    }

    public static Command Create()
    {
        var levels = new Option<string>("--levels") { Description = "Level numbers: 1-40, 3, or 1-5,8.", DefaultValueFactory = _ => "1-40" };
        var games = new Option<int>("--games") { Description = "Games per level.", DefaultValueFactory = _ => 200 };
        var seed = new Option<int>("--seed") { Description = "Seed of the first game; game g of a level uses seed + g.", DefaultValueFactory = _ => 1 };
        var bot = new Option<string>("--bot") { Description = "greedy, shallow (greedy judging one swipe at a time) or random.", DefaultValueFactory = _ => "greedy" };
        var pace = new Option<float>("--seconds-per-swipe") { Description = "The bots' pace on the game clock (matters for timed levels).", DefaultValueFactory = _ => 1.5f };
        var json = new Option<bool>("--json") { Description = "Print one JSON array, an object per level, instead of the table." };
        var unlimited = new Option<bool>("--unlimited") { Description = "Remove the levels' move and time limits and show how many moves the wins needed (for setting limits)." };
        var command = new Command("sim", """
            Bots play levels through the real game controller, headless: no window, the clock advancing in
            frames of 0.3 s, animations complete at once. Per level: win rate, median moves used, loss reasons
            and median coins collected. The greedy bot collects what the goals need first and keeps the board
            open; the random bot makes any swipe that moves something. Scripted first swipes are played as given.
            """) { levels, games, seed, bot, pace, json, unlimited };
        command.SetAction(result =>
        {
            if (!TryParseLevels(result.GetValue(levels)!, out var numbers, out var error)) return Fail(error);
            var botName = result.GetValue(bot)!;
            if (botName is not ("greedy" or "random" or "shallow")) return Fail($"--bot: \"{botName}\" is not greedy, shallow or random");
            int gameCount = result.GetValue(games);
            if (gameCount < 1) return Fail("--games must be at least 1");
            var assets = new FolderAssetTexts(ResourceLoader.DefaultRoot);
            var levelDatas = LevelLoader.GetLevelDatas(assets);
            bool noLimits = result.GetValue(unlimited);
            if (noLimits)
                foreach (var l in levelDatas) { l.LevelGoal.Move = 0; l.LevelGoal.Time = 0; }
            var bad = numbers.FirstOrDefault(n => n < 1 || n > levelDatas.Count);
            if (bad != 0) return Fail($"--levels: there is no level {bad} (levels 1 to {levelDatas.Count})");
            var ftue = LevelLoader.GetFTUEActions(assets);
            bool asJson = result.GetValue(json);
            var run = new Func<int, LevelStats>(n => Simulate(levelDatas, ftue, n, gameCount, result.GetValue(seed), botName, result.GetValue(pace)));

            var stats = new List<LevelStats>();
            if (asJson || Console.IsOutputRedirected)
            {
                foreach (var n in numbers)
                {
                    stats.Add(run(n));
                    if (!asJson) Console.Error.Write($"\rlevel {n} done ({stats.Count}/{numbers.Count})");
                }
                if (!asJson) Console.Error.WriteLine();
            }
            else
            {
                AnsiConsole.Progress().Start(ctx =>
                {
                    var task = ctx.AddTask("levels", maxValue: numbers.Count);
                    foreach (var n in numbers) { stats.Add(run(n)); task.Increment(1); }
                });
            }
            if (asJson) Console.WriteLine(ToJson(stats));
            else PrintTable(stats, botName, gameCount, noLimits);
            return 0;
        });
        return command;
    }

    public static LevelStats Simulate(IReadOnlyList<LevelData> levels, IReadOnlyDictionary<int, List<Dromlet.Miscellaneous.Global.SwipeDirection>> ftue,
        int levelNumber, int games, int seed, string botName, float secondsPerSwipe)
    {
        var match = new HeadlessMatch(levels);
        var player = new MatchPlayer(match, secondsPerSwipe);
        var scripted = ftue.TryGetValue(levelNumber - 1, out var s) ? s : null;
        var moves = new List<int>();
        var winning = new List<int>();
        var coins = new List<int>();
        var reasons = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int wins = 0;
        for (int g = 0; g < games; g++)
        {
            IMatchBot bot = botName switch
            {
                "random" => new RandomBot(seed + g),
                "shallow" => new GreedyBot(lookAhead: false),
                _ => new GreedyBot(),
            };
            var outcome = player.Play(levelNumber - 1, seed + g, bot, scripted);
            moves.Add(outcome.MovesUsed);
            coins.Add(outcome.CoinsCollected);
            if (outcome.Won) { wins++; winning.Add(outcome.MovesUsed); }
            else reasons[outcome.Reason] = reasons.GetValueOrDefault(outcome.Reason) + 1;
        }
        return new LevelStats(levelNumber, games, wins, Median(moves), Median(coins), reasons, winning);
    }

    /// <summary>The q-quantile by the nearest rank; 0 for no values.</summary>
    public static double Quantile(IReadOnlyList<int> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        int rank = (int)Math.Ceiling(q * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    public static double Median(List<int> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    public static string ToJson(IEnumerable<LevelStats> stats)
    {
        var array = new JsonArray();
        foreach (var s in stats)
        {
            var reasons = new JsonObject();
            foreach (var (k, v) in s.LossReasons) reasons[k] = v;
            array.Add(new JsonObject
            {
                ["level"] = s.Level, ["games"] = s.Games, ["wins"] = s.Wins, ["win_rate"] = Math.Round(s.WinRate, 4),
                ["median_moves"] = s.MedianMoves, ["median_coins"] = s.MedianCoins, ["loss_reasons"] = reasons,
                ["winning_moves_p50"] = s.MovesQuantile(0.5), ["winning_moves_p75"] = s.MovesQuantile(0.75), ["winning_moves_p90"] = s.MovesQuantile(0.9),
                ["winning_moves"] = new JsonArray(s.WinningMoves.OrderBy(m => m).Select(m => (JsonNode)m).ToArray()),
            });
        }
        return array.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static void PrintTable(List<LevelStats> stats, string bot, int games, bool unlimited)
    {
        var table = new Table().Title($"{bot} bot, {games} games per level{(unlimited ? ", no move or time limits" : "")}");
        foreach (var h in new[] { "level", "win rate", "median moves", "median coins", "losses" }) table.AddColumn(h);
        if (unlimited) table.AddColumn("moves of wins p50/p75/p90");
        foreach (var s in stats)
        {
            var row = new List<string> { s.Level.ToString(), $"{s.WinRate:P0}", s.MedianMoves.ToString("0.#"), s.MedianCoins.ToString("0.#"),
                Markup.Escape(s.LossReasons.Count == 0 ? "-" : string.Join(", ", s.LossReasons.Select(kv => $"{kv.Key} {kv.Value}"))) };
            if (unlimited) row.Add($"{s.MovesQuantile(0.5)}/{s.MovesQuantile(0.75)}/{s.MovesQuantile(0.9)}");
            table.AddRow(row.ToArray());
        }
        AnsiConsole.Write(table);
    }

    public static bool TryParseLevels(string text, out List<int> numbers, out string error)
    {
        numbers = new List<int>();
        error = "";
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length == 1 && int.TryParse(ends[0], out var one)) numbers.Add(one);
            else if (ends.Length == 2 && int.TryParse(ends[0], out var a) && int.TryParse(ends[1], out var b) && a <= b)
                numbers.AddRange(Enumerable.Range(a, b - a + 1));
            else { error = $"--levels: \"{part}\" is not a level number or a range like 1-40"; return false; }
        }
        if (numbers.Count == 0) error = "--levels: no level given";
        return numbers.Count > 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"sim: {message}");
        return 2;
    }
}
