using System.Diagnostics;
using Dromlet.Cli.Commands;
using Dromlet.Level;

namespace Dromlet.Cli.Fuzz;

/// <summary>What one tool did with the mutants: how many it accepted, how many it refused with a message naming
/// the file, and every crash (an exception that escaped, or a refusal that names no file) and hang.</summary>
public sealed class ToolTally
{
    public string Tool { get; }
    public int Accepted, Rejected;
    public List<string> Crashes { get; } = new();
    public List<string> Hangs { get; } = new();
    public ToolTally(string tool) => Tool = tool;
    public int Runs => Accepted + Rejected + Crashes.Count + Hangs.Count;
    public override string ToString() =>
        $"{Tool}: {Runs} runs, {Accepted} accepted, {Rejected} refused with the file named, {Crashes.Count} crashes, {Hangs.Count} hangs";
}

/// <summary>
/// Seeded mutations of the shipped levels through the tools a designer uses: the validator (<c>level validate</c>),
/// the board build with its generator draws (<c>level show</c>) and one headless game through the real game
/// controller (<c>sim --games 1</c>). Nothing may escape as an exception, every refusal must name the file, and
/// every file the validator passes must load and play to its end.
/// </summary>
public sealed class LevelFuzz
{
    private readonly IReadOnlyList<LevelText> _levels;
    private readonly IReadOnlyList<LevelText> _templates;
    private readonly TimeSpan _timeout;
    public ToolTally Validate { get; } = new("validate");
    public ToolTally Show { get; } = new("show");
    public ToolTally Sim { get; } = new("sim");
    /// <summary>Files the validator passed that the loader or a game then refused or failed on.</summary>
    public List<string> Disagreements { get; } = new();
    public int Mutants { get; private set; }

    public LevelFuzz(string assetsRoot, TimeSpan timeout)
    {
        var assets = new FolderAssetTexts(assetsRoot);
        _levels = assets.LoadAll(LevelLoader.LEVELS_FOLDER);
        _templates = assets.LoadAll(LevelLoader.TEMPLATES_FOLDER);
        _timeout = timeout;
    }

    public IEnumerable<ToolTally> Tallies => new[] { Validate, Show, Sim };

    public bool Clean => Tallies.All(t => t.Crashes.Count == 0 && t.Hangs.Count == 0) && Disagreements.Count == 0;

    /// <summary>Runs <paramref name="count"/> mutants from <paramref name="seed"/>; <paramref name="progress"/> hears every 500th.</summary>
    public void Run(int seed, int count, string workFolder, Action<int>? progress = null)
    {
        var levelsDir = Directory.CreateDirectory(Path.Combine(workFolder, LevelLoader.LEVELS_FOLDER)).FullName;
        var templatesDir = Directory.CreateDirectory(Path.Combine(workFolder, LevelLoader.TEMPLATES_FOLDER)).FullName;
        foreach (var t in _templates) File.WriteAllText(Path.Combine(templatesDir, t.Name + ".json"), t.Text);
        var templates = LevelTemplates.From(_templates);
        for (int i = 0; i < count; i++)
        {
            int mutantSeed = unchecked(seed * 7919 + i);
            var source = _levels[i % _levels.Count];
            var text = new LevelMutator(mutantSeed).Mutate(source.Text);
            var name = $"Level_{i % _levels.Count + 1}";
            var file = Path.Combine(levelsDir, name + ".json");
            File.WriteAllText(file, text);
            var label = $"mutant {i} (seed {mutantSeed}, from {source.Name})";
            RunOne(new LevelText(name, text), templates, file, label, mutantSeed);
            Mutants++;
            if ((i + 1) % 500 == 0) progress?.Invoke(i + 1);
        }
    }

    private void RunOne(LevelText level, LevelTemplates templates, string file, string label, int seed)
    {
        var fileName = level.Name + ".json";
        bool passed = false;
        Guard(Validate, label, () =>
        {
            var validator = new LevelValidator(templates);
            var data = validator.Validate(level);
            var nameless = validator.Problems.FirstOrDefault(p => string.IsNullOrEmpty(p.File));
            if (nameless != null) throw new FuzzFault($"a problem names no file: {nameless}");
            passed = data != null;
            return passed ? Outcome.Accepted : Outcome.Rejected;
        });

        Guard(Show, label, () =>
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = LevelCommand.Show(file, seed, 3, output, errors);
            if (code == 0) return Outcome.Accepted;
            if (!errors.ToString().Contains(fileName, StringComparison.Ordinal))
                throw new FuzzFault($"show refused the file without naming it: {errors}");
            if (passed) Disagreements.Add($"{label}: the validator passed it but show refused it: {errors}");
            return Outcome.Rejected;
        });

        Guard(Sim, label, () =>
        {
            LevelData data;
            try { data = LevelLoader.CreateLevelData(level, templates); }
            catch (LevelFormatException e)
            {
                if (!e.Message.Contains(fileName, StringComparison.Ordinal)) throw new FuzzFault($"the loader refused the file without naming it: {e.Message}");
                if (passed) Disagreements.Add($"{label}: the validator passed it but the loader refused it: {e.Message}");
                return Outcome.Rejected;
            }
            var empty = new Dictionary<int, List<Dromlet.Miscellaneous.Global.SwipeDirection>>();
            SimCommand.Simulate(new[] { data }, empty, 1, 1, seed, seed % 2 == 0 ? "greedy" : "random", 1.5f);
            return Outcome.Accepted;
        });
    }

    private enum Outcome { Accepted, Rejected }

    private sealed class FuzzFault : Exception
    {
        public FuzzFault(string message) : base(message) { }
    }

    private void Guard(ToolTally tally, string label, Func<Outcome> run)
    {
        var task = Task.Run(run);
        try
        {
            if (!task.Wait(_timeout))
            {
                tally.Hangs.Add($"{label}: still running after {_timeout.TotalSeconds:0} s");
                return;
            }
            if (task.Result == Outcome.Accepted) tally.Accepted++;
            else tally.Rejected++;
        }
        catch (AggregateException e)
        {
            var inner = e.InnerException ?? e;
            tally.Crashes.Add($"{label}: {inner.GetType().Name}: {inner.Message}{Environment.NewLine}{FirstFrames(inner)}");
        }
    }

    private static string FirstFrames(Exception e) =>
        string.Join(Environment.NewLine, (e.StackTrace ?? "").Split('\n').Take(6).Select(l => "    " + l.Trim()));

    /// <summary>The report: one line per tool, then every crash, hang and disagreement.</summary>
    public void Report(TextWriter output, Stopwatch? watch = null)
    {
        output.WriteLine($"{Mutants} mutants of {_levels.Count} shipped levels{(watch != null ? $" in {watch.Elapsed.TotalSeconds:0.0} s" : "")}");
        foreach (var t in Tallies) output.WriteLine("  " + t);
        output.WriteLine($"  validator passed but loader, show or game refused: {Disagreements.Count}");
        foreach (var t in Tallies)
        {
            foreach (var c in t.Crashes.Take(20)) output.WriteLine($"CRASH {t.Tool}: {c}");
            foreach (var h in t.Hangs.Take(20)) output.WriteLine($"HANG {t.Tool}: {h}");
        }
        foreach (var d in Disagreements.Take(20)) output.WriteLine($"DISAGREE: {d}");
    }
}
