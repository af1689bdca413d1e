using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dromlet.Level;
using Engine;
using Gameplay.Headless;

namespace Dromlet.Cli.Commands;

/// <summary>
/// Plays a simulation's games in worker processes of this same program, each its own headless game (the game
/// keeps one current runtime per process). The work is cut into parts of a level, a bot and a range of games;
/// a worker asks for the next part when it is done, and the results are put back together by game number, so
/// the figures do not depend on how many workers ran.
/// </summary>
public sealed class SimWorkers
{
    public const string WorkerCommand = "sim-worker";
    /// <summary>Games per part: small enough to spread one level over the workers, large enough to be worth a message.</summary>
    public const int GamesPerPart = 50;
    public static int DefaultJobs => Math.Clamp(Environment.ProcessorCount, 1, 8);

    public sealed record Settings(int Seed, float SecondsPerSwipe, bool Unlimited);

    public sealed class WorkerFailed(string message) : Exception(message);

    private readonly Settings _settings;
    private readonly int _jobs;

    public SimWorkers(Settings settings, int jobs)
    {
        _settings = settings;
        _jobs = jobs;
    }

    private readonly record struct Part(string Bot, int Level, int First, int Count);

    /// <param name="progress">Told (parts done, parts in all) after each part, from any thread.</param>
    public Dictionary<(string Bot, int Level), LevelStats> Run(IReadOnlyList<string> bots, IReadOnlyList<int> levels, int games, Action<int, int>? progress = null)
    {
        var parts = new List<Part>();
        foreach (var bot in bots)
            foreach (var level in levels)
                for (int first = 0; first < games; first += GamesPerPart)
                    parts.Add(new Part(bot, level, first, Math.Min(GamesPerPart, games - first)));
        var results = new ConcurrentDictionary<Part, List<GameResult>>();
        int done = 0;
        void Done(Part part, List<GameResult> played)
        {
            results[part] = played;
            progress?.Invoke(Interlocked.Increment(ref done), parts.Count);
        }

        if (_jobs == 1)
        {
            var simulation = CreateSimulation(_settings);
            foreach (var part in parts) Done(part, simulation.Play(part.Level, part.Bot, _settings.Seed, part.First, part.Count));
        }
        else
        {
            var queue = new ConcurrentQueue<Part>(parts);
            var workers = Enumerable.Range(0, Math.Min(_jobs, parts.Count)).Select(_ => Task.Run(() => Work(queue, Done))).ToArray();
            try { Task.WaitAll(workers); }
            catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault() is WorkerFailed failed) { throw failed; }
        }

        var stats = new Dictionary<(string, int), LevelStats>();
        foreach (var bot in bots)
            foreach (var level in levels)
            {
                var played = parts.Where(p => p.Bot == bot && p.Level == level).OrderBy(p => p.First).SelectMany(p => results[p]).ToList();
                stats[(bot, level)] = LevelStats.From(level, played);
            }
        return stats;
    }

    /// <summary>One worker process: hands it parts one at a time until none is left.</summary>
    private void Work(ConcurrentQueue<Part> queue, Action<Part, List<GameResult>> done)
    {
        using var process = StartWorker();
        // drained as it comes, so a talkative worker never blocks on a full pipe; the last lines tell a failure
        var errors = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) { errors.Enqueue(e.Data); if (errors.Count > 20) errors.Dequeue(); }
        };
        process.BeginErrorReadLine();
        try
        {
            while (queue.TryDequeue(out var part))
            {
                process.StandardInput.WriteLine(FormattableString.Invariant($"{part.Bot} {part.Level} {part.First} {part.Count}"));
                process.StandardInput.Flush();
                var line = process.StandardOutput.ReadLine();
                if (line == null)
                {
                    process.WaitForExit();
                    string said;
                    lock (errors) said = string.Join(Environment.NewLine, errors);
                    throw new WorkerFailed($"a worker stopped while playing level {part.Level} with the {part.Bot} bot:{Environment.NewLine}{said}");
                }
                done(part, ParseResults(line));
            }
            process.StandardInput.Close();
            process.WaitForExit();
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    private Process StartWorker()
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // this program's own launcher beside it, else the dotnet host with the program as its first argument
        var program = typeof(SimWorkers).Assembly.Location;
        var launcher = Path.ChangeExtension(program, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(launcher)) start.FileName = launcher;
        else
        {
            var host = Environment.ProcessPath;
            start.FileName = host != null && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
            start.ArgumentList.Add(program);
        }
        start.ArgumentList.Add(WorkerCommand);
        start.ArgumentList.Add(_settings.Seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(_settings.SecondsPerSwipe.ToString("R", CultureInfo.InvariantCulture));
        start.ArgumentList.Add(_settings.Unlimited ? "unlimited" : "limited");
        return Process.Start(start) ?? throw new WorkerFailed($"could not start a worker ({start.FileName})");
    }

    /// <summary>The worker's side: reads "bot level first count" lines and answers each with one line of results.</summary>
    public static int RunWorker(string[] args, TextReader input, TextWriter output)
    {
        // the game's own log lines go to standard error; standard output carries only the results
        Console.SetOut(Console.Error);
        var settings = new Settings(int.Parse(args[0], CultureInfo.InvariantCulture), float.Parse(args[1], CultureInfo.InvariantCulture), args[2] == "unlimited");
        var simulation = CreateSimulation(settings);
        while (input.ReadLine() is { } line)
        {
            var f = line.Split(' ');
            var played = simulation.Play(int.Parse(f[1], CultureInfo.InvariantCulture), f[0], settings.Seed,
                int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture));
            output.WriteLine(FormatResults(played));
            output.Flush();
        }
        return 0;
    }

    public static LevelSimulation CreateSimulation(Settings settings)
    {
        var assets = new FolderAssetTexts(ResourceLoader.DefaultRoot);
        var levels = LevelLoader.GetLevelDatas(assets);
        if (settings.Unlimited)
            foreach (var l in levels) { l.LevelGoal.Move = 0; l.LevelGoal.Time = 0; }
        return new LevelSimulation(levels, LevelLoader.GetFTUEActions(assets), settings.SecondsPerSwipe);
    }

    /// <summary>Games separated by spaces, each "W|L,reason,moves,coins".</summary>
    public static string FormatResults(IEnumerable<GameResult> games) =>
        string.Join(' ', games.Select(g => FormattableString.Invariant($"{(g.Won ? 'W' : 'L')},{g.Reason},{g.MovesUsed},{g.CoinsCollected}")));

    public static List<GameResult> ParseResults(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(token =>
        {
            var f = token.Split(',');
            return new GameResult(f[0] == "W", f[1], int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture));
        }).ToList();
}
