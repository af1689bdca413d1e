using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Replays;

/// <summary>
/// Plays a recorded attempt on the game controller beside it, through the controller's own entry points: each swipe
/// and touch is handed to <see cref="GameController.OnSwipe"/> / <see cref="GameController.OnTouch"/> once the
/// attempt's clock reaches the time it was made, and again each frame until the controller executes it (its input
/// queue keeps an input only a tenth of a second); revives, paid slots and the developer's win are applied at their
/// turn. <see cref="Hold"/> stops the replay and its clock; <see cref="Step"/> plays the next turn at once.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>Seconds of play an input may wait for the controller to take it before the replay counts as lost its way.</summary>
    public const float MaxInputWait = 5f;

    private GameController _controller = null!;
    private ReplayFile _replay = null!;
    private int _next;
    private float _waitingSince = -1f;
    private bool _held, _stepping;
    private readonly Dictionary<Vector2Int, Action> _offeredSlots = new();
    private Vector2Int? _lastTouchedCell;

    /// <summary>Where on the screen a touch on a cell lands (null when the cell cannot be touched).</summary>
    public Func<Vector2Int, Vector2?> ScreenPointOf { get; set; } = _ => null;
    public ReplayFile Replay => _replay;
    /// <summary>Events played so far.</summary>
    public int Played => _next;
    public int TurnsPlayed => _replay.Events.Take(_next).Count(e => e.Kind == ReplayEventKind.Swipe);
    public bool IsFinished => _next >= _replay.Events.Count;
    public bool IsHeld => _held;
    /// <summary>Why the replay could not go on as recorded (null while it follows the recording).</summary>
    public string? Divergence { get; private set; }

    public static ReplayPlayer Attach(GameController controller, ReplayFile replay)
    {
        var player = controller.gameObject.AddComponent<ReplayPlayer>();
        player._controller = controller;
        player._replay = replay;
        controller.SwipeExecuting += player.OnExecuted;
        controller.TouchExecuting += _ => player.OnExecutedTouch();
        return player;
    }

    /// <summary>The replay's listener hands over the paid slot the touch being executed hit; it opens when the
    /// recording says so.</summary>
    public void OfferAdsSlot(Action open)
    {
        if (_lastTouchedCell is { } cell) _offeredSlots[cell] = open;
    }

    /// <summary>Stops (or goes on with) the replay; the attempt's clock stands still meanwhile.</summary>
    public void Hold(bool held)
    {
        if (held == _held) return;
        _held = held;
        if (_controller.IsEnded) return;
        if (held && !_controller.IsPaused) _controller.Pause();
        else if (!held && _controller.IsPaused) _controller.Resume();
    }

    /// <summary>While held: plays the next turn (and whatever came before it) now, then holds again.</summary>
    public void Step()
    {
        if (!_held || IsFinished) return;
        _stepping = true;
        if (!_controller.IsEnded && _controller.IsPaused) _controller.Resume();
    }

    protected override void Update()
    {
        if (IsFinished || Divergence != null || (_held && !_stepping)) return;
        var e = _replay.Events[_next];
        float now = _controller.MatchData.Duration;
        bool due = _stepping || now >= e.Time;
        switch (e.Kind)
        {
            case ReplayEventKind.Swipe or ReplayEventKind.Touch:
                if (!due) return;
                if (_controller.IsEnded)
                {
                    Diverge($"turn {e.Turn}: the attempt is already over ({_controller.Outcome}) where the recording plays on");
                    return;
                }
                if (e.Kind == ReplayEventKind.Touch && (e.Cell is not { } cell || ScreenPointOf(cell) is not { } point))
                {
                    Advance(); // a touch on no board item changes nothing on the board
                    return;
                }
                if (_waitingSince < 0f) _waitingSince = now;
                else if (now - _waitingSince > MaxInputWait)
                {
                    Diverge($"turn {e.Turn}: the game did not take the recorded {e.Kind.ToString().ToLowerInvariant()} within {MaxInputWait} s");
                    return;
                }
                if (e.Kind == ReplayEventKind.Swipe) _controller.OnSwipe(e.Direction);
                else _controller.OnTouch(ScreenPointOf(e.Cell!.Value)!.Value);
                break;
            case ReplayEventKind.AdsSlot:
                if (!due) return;
                if (!_offeredSlots.Remove(e.Cell!.Value, out var open))
                {
                    Diverge($"after turn {e.Turn}: the recording opens a paid slot at {e.Cell.Value.X},{e.Cell.Value.Y}, which was not touched here");
                    return;
                }
                open();
                Advance();
                break;
            case ReplayEventKind.Revive:
                if (!_controller.IsEnded)
                {
                    if (due && now > e.Time + MaxInputWait) Diverge($"after turn {e.Turn}: the recording revives from {e.Reason}, but the attempt was not lost here");
                    return;
                }
                if (_controller.Outcome != "lost-" + e.Reason)
                {
                    Diverge($"after turn {e.Turn}: the recording revives from {e.Reason}, but here the attempt ended {_controller.Outcome}");
                    return;
                }
                _controller.Revive(e.Reason);
                if (_held && !_stepping && !_controller.IsPaused) _controller.Pause();
                Advance();
                break;
            case ReplayEventKind.Win:
                if (!due) return;
                _controller.ForceWin();
                Advance();
                break;
        }
    }

    private void OnExecuted(SwipeDirection direction)
    {
        if (IsFinished || _replay.Events[_next].Kind != ReplayEventKind.Swipe) return;
        Advance();
        if (_stepping)
        {
            _stepping = false;
            if (!_controller.IsEnded && !_controller.IsPaused) _controller.Pause();
        }
    }

    private void OnExecutedTouch()
    {
        if (IsFinished || _replay.Events[_next].Kind != ReplayEventKind.Touch) return;
        _lastTouchedCell = _replay.Events[_next].Cell;
        Advance();
    }

    private void Advance()
    {
        _next++;
        _waitingSince = -1f;
    }

    private void Diverge(string why) => Divergence ??= why;
}

/// <summary>The listener of a replayed attempt: it stops the controller when the attempt is won or lost, as the
/// gameplay state does, and hands each touched paid slot to the replay, which opens it when the recording did.</summary>
public sealed class ReplayListener(GameController controller, Func<ReplayPlayer?> player) : IGameStateListener
{
    /// <summary>Raised whenever what a display shows may have changed.</summary>
    public Action? Changed { get; set; }

    public void OnGameComplete()
    {
        controller.Pause();
        Changed?.Invoke();
    }

    public void OnLose(LoseReason loseReason)
    {
        controller.Pause();
        Changed?.Invoke();
    }

    public void OnEndTurn() => Changed?.Invoke();
    public void OnUpdateGameDuration(float totalTime, float duration) => Changed?.Invoke();
    public void OnAdsSlotTouched(Action onSuccess, Action? onFail) => player()?.OfferAdsSlot(onSuccess);
    public void OnUpdateGoal() => Changed?.Invoke();
}
