using System.Globalization;

namespace Gameplay.Headless;

/// <summary>
/// The difficulty curve the shipped levels are tuned to: the bands each bot's first-attempt win rate must
/// stay in, level by level. <see cref="Shipped"/> is the one table the level designer edits.
/// </summary>
public sealed class DifficultyCurve
{
    /// <summary>A band of the casual bot's win rate over some levels; a later row overrides an earlier one.</summary>
    /// <param name="Levels">Level numbers as the tools write them: "1-10", "15,20,25".</param>
    public sealed record CasualRow(string Levels, double Low, double High, string Why);

    /// <summary>
    /// The shipped curve. The expert proves every level can be won; the random bot shows luck alone does not
    /// win later levels; the casual bot stands for a new player: near-certain wins on the first ten levels,
    /// then a slow fall, a hard level about every fifth level, and a breather right after each new element.
    /// </summary>
    public static readonly DifficultyCurve Shipped = new(
        expertAtLeast: 0.95,
        randomAtMost: 0.20, randomFromLevel: 21,
        new CasualRow[]
        {
            new("1-100", 0.55, 0.90, "ordinary level"),
            new("1-10", 0.85, 1.00, "first levels"),
            new("15,20,25,30,35,40,45,50,55,60,65,70,75,80,85,90,95,100", 0.35, 0.55, "hard level"),
            new("13-14,16,32,43,46,51,56,61,66,71,76,86,91,96", 0.75, 1.00, "breather after a new element"),
        });

    public double ExpertAtLeast { get; }
    public double RandomAtMost { get; }
    public int RandomFromLevel { get; }
    public IReadOnlyList<CasualRow> CasualRows { get; }

    public DifficultyCurve(double expertAtLeast, double randomAtMost, int randomFromLevel, IReadOnlyList<CasualRow> casualRows)
    {
        ExpertAtLeast = expertAtLeast;
        RandomAtMost = randomAtMost;
        RandomFromLevel = randomFromLevel;
        CasualRows = casualRows;
        foreach (var row in casualRows)
            if (ParseLevels(row.Levels) == null) throw new ArgumentException($"curve row \"{row.Levels}\" ({row.Why}): not level numbers like 1-10 or 15,20");
    }

    /// <summary>A bot's band on a level: the lowest and highest win rate that keep it on the curve, and why.</summary>
    public (double Low, double High, string Why)? Band(int level, string bot)
    {
        switch (bot)
        {
            case BotKinds.Expert: return (ExpertAtLeast, 1, "every level can be won");
            case BotKinds.Random: return level >= RandomFromLevel ? (0, RandomAtMost, "luck alone does not win") : null;
            case BotKinds.Casual:
                (double, double, string)? band = null;
                foreach (var row in CasualRows)
                    if (ParseLevels(row.Levels)!.Contains(level)) band = (row.Low, row.High, row.Why);
                return band;
            default: return null;
        }
    }

    /// <summary>Null when the rate is within the bot's band on the level widened by <paramref name="margin"/>,
    /// else what is wrong, naming the level and the figures.</summary>
    public string? Check(int level, string bot, double winRate, int games = 0, double margin = 0)
    {
        if (Band(level, bot) is not { } band) return null;
        if (winRate >= band.Low - margin - 1e-9 && winRate <= band.High + margin + 1e-9) return null;
        string of = games > 0 ? $" of {games} games" : "";
        string slack = margin > 0 ? $", allowing {Percent(margin)} for the few games" : "";
        return $"level {level}: {bot} wins {Percent(winRate)}{of}, outside its band {Percent(band.Low)}-{Percent(band.High)} ({band.Why}{slack})";
    }

    /// <summary>Three standard errors of a win rate near <paramref name="rate"/> measured over <paramref name="games"/>
    /// games: a level truly on the edge of its band is measured outside this slack about once in 700 checks.</summary>
    public static double SamplingMargin(double rate, int games) =>
        games <= 0 ? 0 : 3 * Math.Sqrt(Math.Max(rate * (1 - rate), 0.05 * 0.95) / games);

    /// <summary>Like <see cref="Check"/> for a rate measured over few games: the band is widened by the
    /// <see cref="SamplingMargin"/> at the edge the rate crossed.</summary>
    public string? CheckSample(int level, string bot, double winRate, int games)
    {
        if (Band(level, bot) is not { } band) return null;
        double edge = winRate < band.Low ? band.Low : band.High;
        return Check(level, bot, winRate, games, SamplingMargin(edge, games));
    }

    /// <summary>Every level and bot measured off its band, level by level; empty when the curve holds.</summary>
    public List<string> Faults(IReadOnlyDictionary<(string Bot, int Level), LevelStats> measured) =>
        measured.OrderBy(m => m.Key.Level).ThenBy(m => m.Key.Bot, StringComparer.Ordinal)
            .Select(m => CheckSample(m.Key.Level, m.Key.Bot, m.Value.WinRate, m.Value.Games)).OfType<string>().ToList();

    private static string Percent(double rate) => (rate * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    private static HashSet<int>? ParseLevels(string text) =>
        LevelNumbers.TryParse(text, out var numbers, out _) ? numbers.ToHashSet() : null;
}
