using System.Globalization;
using System.Numerics;
using Dromlet.Level;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Replays;

/// <summary>
/// Records every attempt of the game controller beside it as a replay: the level, the seed and the version when the
/// attempt starts, then each input the controller executes and each change from outside the board, with its turn
/// and the attempt's clock. The file is put on the shelf when the attempt ends (won or lost, and again after a
/// revive), when the next attempt starts and when the scene goes away. Only seeded attempts can be replayed, so
/// only those are recorded.
/// </summary>
public sealed class AttemptRecorder : Component
{
    private GameController _controller = null!;
    private ReplayFile? _current;
    private string _name = "";
    private int _turn;
    private GameState _lastState;
    private int _attempts;
    private Runtime? _runtime;

    public ReplayShelf? Shelf { get; set; }
    /// <summary>The attempt being recorded, as it stands (null before the first seeded attempt).</summary>
    public ReplayFile? Current => _current;

    public static AttemptRecorder Attach(GameController controller, ReplayShelf? shelf)
    {
        var recorder = controller.gameObject.GetComponent<AttemptRecorder>() ?? controller.gameObject.AddComponent<AttemptRecorder>();
        recorder._controller = controller;
        recorder.Shelf = shelf;
        controller.AttemptStarted += recorder.OnAttemptStarted;
        controller.SwipeExecuting += recorder.OnSwipe;
        controller.TouchExecuting += recorder.OnTouch;
        controller.AdsSlotOpened += cell => recorder.Add(ReplayEventKind.AdsSlot, e => e with { Cell = cell });
        controller.Revived += reason => recorder.Add(ReplayEventKind.Revive, e => e with { Reason = reason });
        controller.ForcedWin += () => recorder.Add(ReplayEventKind.Win, e => e);
        recorder._runtime = Runtime.Current;
        recorder._runtime.Quitting += recorder.OnQuitting;
        return recorder;
    }

    private void OnAttemptStarted()
    {
        PutOnShelf();
        _current = null;
        if (_controller.Seed is not { } seed) return;
        var level = _controller.LevelData;
        var now = DateTime.UtcNow;
        // a day's generated level has no file of its own: the replay names its day and the generator that made it
        bool daily = DailyLevelGenerator.TryDayOf(level, out var day);
        _current = new ReplayFile
        {
            GameVersion = Dromlet.GameInfo.Version,
            LevelFile = daily ? DailyLevelGenerator.ReplayName(day) : level.FileName.Length > 0 ? level.FileName : $"level-{level.LevelId}",
            Generator = daily ? DailyLevelGenerator.Version : "",
            LevelHash = level.ContentHash.Length > 0 ? level.ContentHash : "none",
            Seed = seed,
            RecordedAt = now,
        };
        int n = ++_attempts;
        _name = $"{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{n:D4}-{Path.GetFileNameWithoutExtension(_current.LevelFile).Replace(' ', '-')}{ReplayShelf.Extension}";
        _turn = 0;
        _lastState = _controller.State;
    }

    private void OnSwipe(SwipeDirection direction)
    {
        _turn++;
        Add(ReplayEventKind.Swipe, e => e with { Direction = direction });
    }

    private void OnTouch(Vector2 screenPos) =>
        Add(ReplayEventKind.Touch, e => e with { Cell = _controller.ItemAt(screenPos)?.ElementData.Coord });

    private void Add(ReplayEventKind kind, Func<ReplayEvent, ReplayEvent> fill)
    {
        if (_current == null) return;
        _current.Events.Add(fill(new ReplayEvent(kind, _turn, _controller.MatchData.Duration)));
    }

    /// <summary>A won or lost attempt goes on the shelf at once (and again if a revive plays on).</summary>
    protected override void LateUpdate()
    {
        if (_current == null) return;
        var state = _controller.State;
        bool ended = state == GameState.Ended || (state == GameState.Paused && _controller.IsEnded);
        bool wasEnded = _lastState == GameState.Ended;
        _lastState = ended ? GameState.Ended : state;
        if (ended && !wasEnded) PutOnShelf();
    }

    protected override void OnDestroy()
    {
        if (_runtime != null) _runtime.Quitting -= OnQuitting;
        PutOnShelf();
    }

    /// <summary>The game is closing: the attempt goes on the shelf, and the shelf gets a moment to write it.</summary>
    private void OnQuitting()
    {
        PutOnShelf();
        Shelf?.Flush(TimeSpan.FromSeconds(2));
    }

    /// <summary>The attempt as it stands, with how it stands now as its ending.</summary>
    public ReplayFile? Snapshot()
    {
        if (_current == null) return null;
        _current.Ending = ReplayEndings.Of(_controller);
        return _current;
    }

    /// <summary>Folder, under the shelf, of the attempts saved for a bug report; the shelf never prunes it.</summary>
    public const string SavedFolder = "saved";

    /// <summary>Puts the attempt as it stands into the shelf's "saved" folder; returns its path under the data
    /// folder ("replays/saved/…"), or null when there is no attempt with an input yet.</summary>
    public string? SaveForReport()
    {
        if (Shelf == null || _current == null || _current.Events.Count == 0) return null;
        var name = Path.Combine(SavedFolder, "bug-" + _name);
        Shelf.Put(name, Snapshot()!.Write());
        return Path.Combine(ReplayShelf.FolderName, name);
    }

    private void PutOnShelf()
    {
        if (Shelf == null || _current == null || _current.Events.Count == 0) return;
        Shelf.Put(_name, Snapshot()!.Write());
    }
}

/// <summary>How an attempt stands, in the words of a replay's end lines.</summary>
public static class ReplayEndings
{
    public static ReplayEnding Of(GameController c) => new(
        c.MatchData.Duration,
        c.IsEnded ? "Ended" : "Running",
        c.Outcome,
        c.MatchData.MovesUsed,
        string.Join(' ', c.GetRemainingGoals().Select(g => $"{g.Key}={g.Value}")),
        Gameplay.Logic.BoardNotation.Format(c.Board.BoardLogic));
}
