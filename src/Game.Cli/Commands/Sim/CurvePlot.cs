using ResourceLoader = Engine.ResourceLoader;
using Gameplay.Headless;
using ScottPlot;
using Color = ScottPlot.Color;

namespace Dromlet.Cli.Commands;

/// <summary>
/// The difficulty chart: each bot's win rate per level as a line, over the target bands of the curve shaded in
/// the bot's colour, so a designer sees at a glance which levels leave their band.
/// </summary>
public static class CurvePlot
{
    public const int Width = 1600, Height = 700;
    private const string FontName = "Inter";

    private static readonly Dictionary<string, Color> Colours = new()
    {
        [BotKinds.Casual] = Color.FromHex("#2F6FDE"),
        [BotKinds.Expert] = Color.FromHex("#1E9E5A"),
        [BotKinds.Random] = Color.FromHex("#8A8A8A"),
        [BotKinds.Shallow] = Color.FromHex("#C77C1E"),
    };

    public static bool IsKnownFormat(string file) =>
        Path.GetExtension(file).ToLowerInvariant() is ".svg" or ".png";

    public static void Save(string file, IReadOnlyDictionary<string, IReadOnlyList<LevelStats>> statsByBot, DifficultyCurve curve, int gamesPerLevel)
    {
        var plot = Draw(statsByBot, curve, gamesPerLevel);
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir != null) Directory.CreateDirectory(dir);
        if (Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase)) plot.SavePng(file, Width, Height);
        else
        {
            plot.SaveSvg(file, Width, Height);
            // a viewer without the game's font falls back to a sans-serif face, not to its default serif
            File.WriteAllText(file, File.ReadAllText(file).Replace($"font-family=\"{FontName}\"", $"font-family=\"{FontName}, Helvetica, Arial, sans-serif\""));
        }
    }

    public static Plot Draw(IReadOnlyDictionary<string, IReadOnlyList<LevelStats>> statsByBot, DifficultyCurve curve, int gamesPerLevel)
    {
        UseGameFont();
        var plot = new Plot();
        plot.Font.Set(FontName);
        var levels = statsByBot.Values.SelectMany(s => s).Select(s => s.Level).Distinct().OrderBy(n => n).ToList();
        int last = levels.Count == 0 ? 1 : levels[^1], first = levels.Count == 0 ? 1 : levels[0];

        foreach (var bot in statsByBot.Keys) ShadeBand(plot, curve, bot, levels, ColourOf(bot));
        // the casual line, the one the curve is tuned on, is drawn last so that it stays on top where lines meet
        foreach (var (bot, stats) in statsByBot.OrderBy(s => s.Key == BotKinds.Casual))
        {
            var ordered = stats.OrderBy(s => s.Level).ToList();
            var line = plot.Add.Scatter(ordered.Select(s => (double)s.Level).ToArray(), ordered.Select(s => s.WinRate * 100).ToArray());
            line.Color = ColourOf(bot);
            line.LineWidth = 2;
            line.MarkerSize = 5;
            line.LegendText = $"{bot} win rate";
        }

        plot.Title($"First-attempt win rate per level ({gamesPerLevel} games per level and bot; shaded: target bands)");
        plot.XLabel("level");
        plot.YLabel("win rate (%)");
        plot.Axes.SetLimits(first - 0.7, last + 0.7, 0, 102);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(last - first >= 40 ? 5 : 1);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(10);
        plot.ShowLegend(Alignment.LowerLeft);
        return plot;
    }

    /// <summary>The bot's band level by level, as steps one level wide (levels without a band leave a gap).</summary>
    private static void ShadeBand(Plot plot, DifficultyCurve curve, string bot, List<int> levels, Color colour)
    {
        var run = new List<(int Level, double Low, double High)>();
        bool named = false;
        void Flush()
        {
            if (run.Count == 0) return;
            var xs = run.SelectMany(r => new[] { r.Level - 0.5, r.Level + 0.5 }).ToArray();
            var lows = run.SelectMany(r => new[] { r.Low * 100, r.Low * 100 }).ToArray();
            var highs = run.SelectMany(r => new[] { r.High * 100, r.High * 100 }).ToArray();
            var fill = plot.Add.FillY(xs, highs, lows);
            fill.FillStyle.Color = colour.WithAlpha(0.16);
            fill.LineStyle.Width = 0;
            if (!named) fill.LegendText = $"{bot} target band";
            named = true;
            run.Clear();
        }
        int previous = int.MinValue;
        foreach (var level in levels)
        {
            var band = curve.Band(level, bot);
            if (band == null || level != previous + 1) Flush();
            if (band is { } b) run.Add((level, b.Low, b.High));
            previous = level;
        }
        Flush();
    }

    private static Color ColourOf(string bot) => Colours.GetValueOrDefault(bot, Colors.Black);

    /// <summary>The game's own body font, so the chart looks the same on a machine without system fonts.</summary>
    private static void UseGameFont()
    {
        var path = Path.Combine(ResourceLoader.DefaultRoot, "Fonts", "Inter-Regular.otf");
        if (File.Exists(path)) Fonts.AddFontFile(FontName, path);
    }
}
