using System.Numerics;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using GameBoard = Gameplay.Controllers.Board;

namespace Dromlet.Desktop.Play;

/// <summary>Plays the level on the board: swipes from the keyboard or the mouse become turns, one at a time, each
/// once the previous playback has started its last phase.</summary>
public sealed class LevelPlayer : Component
{
    private GameBoard? _board;
    private BoardAnimator? _animator;
    private BoardTurnDriver? _wiring;
    private readonly Queue<Global.SwipeDirection> _swipes = new();
    private float _lastTurnTime = -10f;
    private bool _ended;

    public GameBoard? Board => _board;
    public BoardAnimator? Animator => _animator;
    public BoardTurnDriver? Wiring => _wiring;
    public int Swipes { get; private set; }
    public string LastSwipe { get; private set; } = "None";

    public void Init(GameBoard board, BoardAnimator animator)
    {
        _board = board;
        _animator = animator;
        _wiring = new BoardTurnDriver(board);
        // Construction keeps elements on top of their towers in the model; the visuals follow from here.
        foreach (var item in board.BoardLogic.BoardItems) item.SetPosition(board.BoardSize);
        board.PrepareNextTowers();
        board.PlayInitializeAnim(0.4f, 0.3f);
    }

    /// <summary>The level's ending (every coin jumps off), as when it is won.</summary>
    public void PlayEnding()
    {
        if (_board == null || _ended) return;
        _ended = true;
        _board.PlayBoardEndingAnim(out _);
    }

    /// <summary>Opens every advertisement slot, as a watched advertisement would.</summary>
    public void OpenAdSlots()
    {
        if (_board == null) return;
        foreach (var item in _board.BoardLogic.BoardItems.ToArray())
            if (item.ElementData.Id == Global.ElementID.ADS_SLOT && _board.BoardLogic.Towers.ContainsKey(item.ElementData.Coord))
                _board.RemoveItem(item);
    }

    public void Swipe(Global.SwipeDirection direction)
    {
        if (direction != Global.SwipeDirection.None) _swipes.Enqueue(direction);
    }

    protected override void Update()
    {
        if (_wiring == null || _animator == null || _swipes.Count == 0 || _ended) return;
        if (_animator.IsAnimExecuting || Time.time - _lastTurnTime < 0.25f) return;
        var direction = _swipes.Dequeue();
        Swipes++;
        LastSwipe = direction.ToString();
        if (_wiring.PlayTurn(direction)) _lastTurnTime = Time.time;
    }
}

/// <summary>Turns the window's pointer and keys into swipes: a drag of at least 30 pixels, or an arrow / WASD key.
/// E plays the level's ending, O opens the advertisement slots.</summary>
public sealed class SwipeInput : Engine.RaylibBackend.Input.IInputBridge
{
    private readonly Func<LevelPlayer?> _player;
    private Vector2? _down;
    public const float MIN_DRAG_PIXELS = 30f;

    public SwipeInput(Func<LevelPlayer?> player) => _player = player;

    public void PointerDown(Vector2 screen) => _down = screen;
    public void PointerMove(Vector2 screen) { }

    public void PointerUp(Vector2 screen)
    {
        if (_down is not { } start) return;
        _down = null;
        if (Vector2.Distance(start, screen) < MIN_DRAG_PIXELS) return;
        _player()?.Swipe(SwipeClassifier.ClassifyDrag(start, screen));
    }

    public void KeyDown(string key)
    {
        if (key == "E") { _player()?.PlayEnding(); return; }
        if (key == "O") { _player()?.OpenAdSlots(); return; }
        var direction = key switch
        {
            "Left" or "A" => Global.SwipeDirection.Left,
            "Right" or "D" => Global.SwipeDirection.Right,
            "Up" or "W" => Global.SwipeDirection.Up,
            "Down" or "S" => Global.SwipeDirection.Down,
            _ => Global.SwipeDirection.None,
        };
        _player()?.Swipe(direction);
    }

    public void KeyUp(string key) { }
}
