using Dromlet.Level;
using Engine;
using Gameplay.Headless;

namespace AppFlow.Daily;

/// <summary>Where Home gets the day's level from. <see cref="Changed"/> is raised on the main thread.</summary>
public interface IDailyLevels
{
    DailyStatus Status(DateOnly day);
    /// <summary>The day's level once it is ready, else null.</summary>
    LevelData? Level(DateOnly day);
    /// <summary>Starts finding the day's level unless it is found or being found; never waits.</summary>
    void Prepare(DateOnly day);
    event Action? Changed;
}

/// <summary>
/// Finds each day's level on a worker thread while the game runs, and keeps it for the day: on disk
/// (<see cref="DailyLevelShelf"/>), so a relaunch on the same day plays it without searching. The search is held to
/// <see cref="DailyLevelSearch.TimeLimit"/>; a day whose search runs out has no daily level (a relaunch tries again).
/// The search's games run on threads of their own (<see cref="HeadlessWorkers"/>); the answer is handed to the main
/// thread through the runtime's main-thread queue, so the game never waits for it.
/// </summary>
public sealed class BackgroundDailyLevels : IDailyLevels
{
    private readonly Func<DailyLevelSource> _source;
    private readonly Runtime _runtime;
    private readonly TimeSpan? _timeLimit;
    private readonly Dictionary<DateOnly, DailySearchResult?> _days = new();

    public event Action? Changed;

    /// <param name="source">Made on the worker thread, the first time a day is prepared (reading the shipped maps).</param>
    /// <param name="timeLimit">How long a day's search may take; null: until it ends.</param>
    public BackgroundDailyLevels(Func<DailyLevelSource> source, Runtime runtime, TimeSpan? timeLimit)
    {
        _source = source;
        _runtime = runtime;
        _timeLimit = timeLimit;
    }

    public DailyStatus Status(DateOnly day) => !_days.TryGetValue(day, out var found) || found == null ? DailyStatus.Preparing
        : found.Level != null ? DailyStatus.Ready : DailyStatus.NotToday;

    public LevelData? Level(DateOnly day) => Status(day) == DailyStatus.Ready ? _days[day]!.Level!.Candidate.Level : null;

    public void Prepare(DateOnly day)
    {
        if (_days.ContainsKey(day)) return;
        _days[day] = null;
        var queue = _runtime.MainThreadQueue;
        var worker = new Thread(() =>
        {
            DailySearchResult result;
            string? refused = null;
            bool kept = false;
            try
            {
                var source = _source();
                result = source.Get(day, _timeLimit);
                (refused, kept) = (source.Refused, source.UsedKept);
            }
            catch (Exception e)
            {
                Debug.LogError($"[DailyLevel] the search for {day:yyyy-MM-dd} failed: {e.Message}");
                result = new DailySearchResult(day, null, Array.Empty<DailyProof>(), TimeSpan.Zero, false);
            }
            queue.Post(() => Found(result, refused, kept));
        }) { IsBackground = true, Name = "daily level", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    private void Found(DailySearchResult result, string? refused, bool kept)
    {
        _days[result.Date] = result;
        if (refused != null) Debug.LogWarning($"[DailyLevel] the kept level is not used, the day is searched again: {refused}");
        Debug.Log(result.Level is { } p
            ? $"[DailyLevel] {result.Date:yyyy-MM-dd}: candidate {p.Candidate.Index} " +
              (kept ? "kept from an earlier run" : $"proven in {result.Elapsed.TotalSeconds:0.0} s") + $" (casual {p.CasualRate:P0}, expert {p.ExpertRate:P0})"
            : result.TimedOut
                ? $"[DailyLevel] {result.Date:yyyy-MM-dd}: no candidate was proven within {_timeLimit?.TotalSeconds:0} s; no daily level today"
                : $"[DailyLevel] {result.Date:yyyy-MM-dd}: none of the day's candidates was proven; no daily level today");
        Changed?.Invoke();
    }
}

/// <summary>A level handed over ready (tests and tools): every day has it.</summary>
public sealed class FixedDailyLevels(LevelData level) : IDailyLevels
{
    public DailyStatus Status(DateOnly day) => DailyStatus.Ready;
    public LevelData? Level(DateOnly day) => level;
    public void Prepare(DateOnly day) { }
    public event Action? Changed { add { } remove { } }
}

/// <summary>An attempt at a day's level: the day (whose reward it pays) and the level.</summary>
public sealed record DailyAttempt(DateOnly Day, LevelData Level);
