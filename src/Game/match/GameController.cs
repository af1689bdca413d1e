using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Engine;
using Gameplay.Controllers;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay;

/// <summary>
/// One attempt at a level: the board, the attempt's counters, the game state and the queued player input.
/// A queued swipe is one turn (<see cref="PerformSwipe"/>); the play clock runs per frame; everything is reported
/// to one <see cref="IGameStateListener"/>.
/// </summary>
public sealed partial class GameController : Component, IBoardGoals
{
    /// <summary>Seconds that must pass between two executed inputs.</summary>
    public const float INPUT_SPACING = 0.25f;

    public Board Board = null!;
    private AutoAdjustCamera? _mainCamera;
    public FTUE? FTUE;
    public BoardHighlighter BoardHighlighter = new();
    private IGameStateListener _gameStateListener = NullGameStateListener.Instance;
    public MatchData MatchData = null!;
    public int Level;
    public int Round;
    private bool _isPaused;
    private GameState _state;
    private LevelData _levelData = null!;
    private int _gameDuration;
    private readonly Queue<(SwipeDirection direction, float time)> _swipeQueue = new();
    private readonly Queue<(Vector2 screenPos, float time)> _touchQueue = new();
    private GameState _lastState = GameState.Init;
    private Routine? _inputRoutine;

    /// <summary>The application's loaded levels, indexed by level index.</summary>
    public IReadOnlyList<LevelData> LevelDatas { get; set; } = Array.Empty<LevelData>();
    /// <summary>Where input arrives; its interactivity follows the pause.</summary>
    public Dromlet.Miscellaneous.InputDetector? InputDetector { get; set; }
    /// <summary>The platform's unique device identifier for attempt ids; empty when it has none.</summary>
    public string PlatformDeviceId { get; set; } = "";

    public bool IsPaused => _isPaused;
    public GameState State => _state;
    public LevelData LevelData => _levelData;
    /// <summary>Every collected id of this attempt, one entry per item plus one "AnyColors" entry per coin.</summary>
    public IReadOnlyList<string> CollectedItems => _goals.Entries;
    public AutoAdjustCamera? MainCamera { get => _mainCamera; set => _mainCamera = value; }

    public void Setup() => _state = GameState.Init;

    public void InitMainCamera() => _mainCamera?.Init();

    public void SetGameStateListener(IGameStateListener listener) => _gameStateListener = listener;

    /// <summary>Starts an attempt at the level with that index.</summary>
    public void Init(int levelIndex)
    {
        Level = levelIndex;
        Round = 0;
        _levelData = LevelDatas[levelIndex];
        BuildBoard();

        _gameDuration = 0;
        MatchData = new MatchData(PlatformDeviceId)
        {
            Duration = 0,
            TotalMoves = _levelData.LevelGoal.Move,
            TotalTime = _levelData.LevelGoal.Time,
        };
        BoardHighlighter.Init(Board, Board.BoardSize);
        _gameStateListener.OnGameStart();
        _gameStateListener.OnStartRound(0);
        _state = GameState.Running;
        _isPaused = false;

        if (_inputRoutine != null) StopCoroutine(_inputRoutine);
        _inputRoutine = StartCoroutine(InputExecutionProcess());
        _swipeQueue.Clear();
        _goals.Reset(_levelData.LevelGoal.ItemCounts);
    }

    private void BuildBoard()
    {
        Board.ClearBoard();
        Board.Init(_levelData, this);
        Board.PrepareNextTowers();
        Board.onItemCollectAnimFinish -= OnBoardItemCollectAnimFinish;
        Board.onItemCollectAnimFinish += OnBoardItemCollectAnimFinish;
    }

    private void OnBoardItemCollectAnimFinish(ElementData data) => _gameStateListener.OnItemCollectAnimFinish(data, _goals.GoalOf(data.Id));

    /// <summary>The next round of the same level: the board is rebuilt; counters, tally and queues are kept.</summary>
    public void NextRound()
    {
        Round++;
        BuildBoard();
        MatchData.KeysCollected = 0;
        _gameStateListener.OnStartRound(Round);
        _isPaused = false;
        _state = GameState.Running;
    }

    public bool CanGoNextRound() => false;

    public void PlayInitializeAnim(float animDuration, float delay) => Board.PlayInitializeAnim(animDuration, delay);

    // --- input ---

    public void OnSwipe(SwipeDirection direction)
    {
        if (_isPaused) return;
        _swipeQueue.Enqueue((direction, Time.time));
    }

    public void OnTouch(Vector2 screenPos)
    {
        if (_isPaused) return;
        _touchQueue.Enqueue((screenPos, Time.time));
    }

    private IEnumerator InputExecutionProcess()
    {
        yield return null;
        float lastExeTime = 0f;
        yield return null;
        while (true)
        {
            if (Time.time - lastExeTime > INPUT_SPACING && !_isPaused && !Board.IsAnimExecuting)
            {
                if (!CheckSwipeQueue(ref lastExeTime)) CheckTouchQueue(ref lastExeTime);
            }
            yield return null;
        }
    }

    private bool CheckSwipeQueue(ref float lastExeTime)
    {
        if (!TakeFreshest(_swipeQueue, e => e.time, out var entry)) return false;
        PerformSwipe(entry.direction);
        lastExeTime = Time.time;
        return true;
    }

    private bool CheckTouchQueue(ref float lastExeTime)
    {
        if (!TakeFreshest(_touchQueue, e => e.time, out var entry)) return false;
        PerformTouch(entry.screenPos);
        lastExeTime = Time.time;
        return true;
    }

    /// <summary>Drops entries older than the input buffer, takes the oldest fresh one and discards the rest.</summary>
    private static bool TakeFreshest<T>(Queue<T> queue, Func<T, float> timeOf, out T entry)
    {
        entry = default!;
        float now = Time.time;
        while (queue.Count > 0 && now - timeOf(queue.Peek()) > Dromlet.Miscellaneous.Global.Gameplay.INPUT_BUFFER) queue.Dequeue();
        if (queue.Count == 0) return false;
        entry = queue.Peek();
        queue.Clear();
        return true;
    }

    // --- the clock ---

    protected override void Update()
    {
        if (_state != GameState.Running) return;
        MatchData.Duration += Time.deltaTime;
        if (MatchData.Duration - _gameDuration > 1f)
        {
            _gameStateListener.OnUpdateGameDuration(MatchData.TotalTime, MatchData.Duration);
            _gameDuration = (int)MathF.Floor(MatchData.Duration);
            if (_levelData.LevelGoal.Time > 0 && _gameDuration >= MatchData.TotalTime)
            {
                _state = GameState.Ended;
                _gameStateListener.OnLose(LoseReason.NoTime);
            }
        }
    }

    // --- pause and revive ---

    public void Pause()
    {
        _lastState = _state;
        _state = GameState.Paused;
        _isPaused = true;
        OnPauseUpdated(true);
    }

    public void Resume()
    {
        _state = _lastState;
        _lastState = GameState.Init;
        _isPaused = false;
        OnPauseUpdated(false);
    }

    private void OnPauseUpdated(bool isPaused)
    {
        Board.Pause(isPaused);
        if (InputDetector != null) InputDetector.IsInteractive = !isPaused;
    }

    /// <summary>Continues a lost attempt: freed space, extra time or extra moves.</summary>
    public void Revive(LoseReason reason)
    {
        switch (reason)
        {
            case LoseReason.NoSpace: Board.ChangeColorOnTopHalfBoard(); break;
            case LoseReason.NoTime: MatchData.TotalTime += ReviveResources.TIME_EXTRA; break;
            case LoseReason.NoMoves: MatchData.MovesUsed -= ReviveResources.MOVE_EXTRA; break;
            default:
                _state = GameState.Running;
                return;
        }
        Resume();
        _state = GameState.Running;
    }

    /// <summary>Debug: every goal counts as met and the board empties.</summary>
    public void ForceWin()
    {
        _goals.Clear();
        foreach (var (id, required) in _levelData.LevelGoal.ItemCounts)
            for (int i = 0; i < required; i++) _goals.Add(id);
        Board.ClearBoard();
        CheckWin();
    }
}
