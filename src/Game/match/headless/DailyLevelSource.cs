using Dromlet.Level;
using System.Diagnostics;

namespace Gameplay.Headless;

/// <summary>A day's level: the one kept on disk for the day when there is a usable one, else found by the search
/// (and then kept).</summary>
public sealed class DailyLevelSource(Func<DailyLevelSearch> search, DailyLevelShelf? shelf)
{
    /// <summary>A kept file that could not be used, for the log; set by <see cref="Get"/>.</summary>
    public string? Refused { get; private set; }

    /// <summary>Whether the last <see cref="Get"/> used the kept level.</summary>
    public bool UsedKept { get; private set; }

    /// <summary>A day's level for playing back an attempt at it: the level kept in <paramref name="shelf"/>, else the
    /// day's search run again to its end (and its level kept); null when the day has none.</summary>
    public static Func<DateOnly, LevelData?> ForReplays(IAssetTexts assets, DailyLevelShelf shelf) =>
        day => new DailyLevelSource(() => new DailyLevelSearch(DailyLevelGenerator.FromAssets(assets)), shelf).Get(day, timeLimit: null).Level?.Candidate.Level;

    /// <param name="timeLimit">The search's limit (null: none); a kept level is used whatever the limit.</param>
    public DailySearchResult Get(DateOnly day, TimeSpan? timeLimit)
    {
        var clock = Stopwatch.StartNew();
        string? refused = null;
        var kept = shelf?.Load(day, out refused);
        Refused = refused;
        UsedKept = kept != null;
        if (kept != null) return new DailySearchResult(day, kept, Array.Empty<DailyProof>(), clock.Elapsed, false);
        var found = search().Find(day, timeLimit);
        if (found.Level != null) shelf?.Save(found.Level);
        return found;
    }
}
