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
    // how the last ending came about, in the words of Outcome
    private string _ending = "";
    private Routine? _inputRoutine;

    /// <summary>The application's loaded levels, indexed by level index.</summary>
    public IReadOnlyList<LevelData> LevelDatas { get; set; } = Array.Empty<LevelData>();
    /// <summary>Where input arrives; its interactivity follows the pause.</summary>
    public Dromlet.Miscellaneous.InputDetector? InputDetector { get; set; }
    /// <summary>The platform's unique device identifier for attempt ids; empty when it has none.</summary>
    public string PlatformDeviceId { get; set; } = "";

    /// <summary>The seed the shared random source was given for this attempt; null when the attempt was started
    /// without one (see <see cref="Init(int, int)"/>), so it cannot be played again.</summary>
    public int? Seed { get; private set; }

    // What an attempt's record needs: each is raised where the controller takes the input or the change, before it acts.
    /// <summary>An attempt has started (board built, listener told).</summary>
    public event Action? AttemptStarted;
    /// <summary>A queued swipe is about to be executed as a turn.</summary>
    public event Action<SwipeDirection>? SwipeExecuting;
    /// <summary>A queued touch is about to be executed, at this screen point.</summary>
    public event Action<Vector2>? TouchExecuting;
    /// <summary>A paid slot was opened (its reward earned) at this cell.</summary>
    public event Action<Dromlet.Miscellaneous.Vector2Int>? AdsSlotOpened;
    /// <summary>A lost attempt is continued.</summary>
    public event Action<LoseReason>? Revived;
    /// <summary>The developer's win: every goal counted as met.</summary>
    public event Action? ForcedWin;

    public bool IsPaused => _isPaused;
    /// <summary>The attempt is over (won or lost), also while it sits paused under its end screens.</summary>
    public bool IsEnded => _state == GameState.Ended || (_state == GameState.Paused && _lastState == GameState.Ended);

    /// <summary>How the attempt stands: "playing", "won", or "lost-" and the reason ("lost-NoMoves"), as the turn
    /// or the clock that ended it decided.</summary>
    public string Outcome => IsEnded ? _ending : "playing";
    public GameState State => _state;
    public LevelData LevelData => _levelData;
    /// <summary>Every collected id of this attempt, one entry per item plus one "AnyColors" entry per coin.</summary>
    public IReadOnlyList<string> CollectedItems => _goals.Entries;
    public AutoAdjustCamera? MainCamera { get => _mainCamera; set => _mainCamera = value; }

    public void Setup() => _state = GameState.Init;

    public void InitMainCamera() => _mainCamera?.Init();

    public void SetGameStateListener(IGameStateListener listener) => _gameStateListener = listener;

    /// <summary>Starts an attempt at the level with that index, the shared random source seeded with
    /// <paramref name="seed"/> first, so the attempt can be played again from its seed and its inputs.</summary>
    public void Init(int levelIndex, int seed)
    {
        Dromlet.Miscellaneous.Utils.SetSeed(seed);
        InitAttempt(levelIndex, seed);
    }

    /// <summary>Starts an attempt at the level with that index, drawing on the shared random source as it stands.</summary>
    public void Init(int levelIndex) => InitAttempt(levelIndex, null);

    private void InitAttempt(int levelIndex, int? seed)
    {
        Seed = seed;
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
        AttemptStarted?.Invoke();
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
        SwipeExecuting?.Invoke(entry.direction);
        PerformSwipe(entry.direction);
        lastExeTime = Time.time;
        return true;
    }

    private bool CheckTouchQueue(ref float lastExeTime)
    {
        if (!TakeFreshest(_touchQueue, e => e.time, out var entry)) return false;
        TouchExecuting?.Invoke(entry.screenPos);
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
            if (_levelData.LevelGoal.Time > 0 && _gameDuration >= MatchData.TotalTime) Lose(LoseReason.NoTime);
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
        Revived?.Invoke(reason);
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
        ForcedWin?.Invoke();
        _goals.Clear();
        foreach (var (id, required) in _levelData.LevelGoal.ItemCounts)
            for (int i = 0; i < required; i++) _goals.Add(id);
        Board.ClearBoard();
        CheckWin();
    }
}
