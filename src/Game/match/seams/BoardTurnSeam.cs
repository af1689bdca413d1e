using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using Gameplay.Logic;
using ElementData = Dromlet.Level.LevelData.ElementData;

namespace Gameplay.Controllers;

/// <summary>
/// The board's turn operations as the game controller calls them. With a <see cref="BoardAnimator"/> the model's
/// events are recorded by it and played when the turn begins its playback; without one, a turn's collected items
/// finish at once. Locks and propellers count through <see cref="HeadlessElementRules"/>. Operations the board
/// itself provides take precedence over these.
/// </summary>
public static class BoardTurnSeam
{
    extension(Board board)
    {
        /// <summary>The board-wide counter of collected items that locks and propellers listen to.</summary>
        public HeadlessElementRules CoinCounter => board.Playback().Rules;

        /// <summary>True while recorded animations play.</summary>
        public bool IsAnimExecuting => board.BoardAnimator is BoardAnimator a && a.IsAnimExecuting;
    }

    /// <summary>Connects a freshly set-up board's model to its animator (or to the instant playback), so that
    /// everything from its first turn on is played. Call right after <c>Board.Init</c>.</summary>
    public static void ConnectTurnPlayback(this Board board, IBoardGoals goals) => board.Playback(goals);

    public static void OnTurnEnd(this Board board)
    {
        foreach (var item in board.BoardLogic.BoardItems) item.ElementComponentController?.OnTurnEnd();
    }

    /// <summary>Plays what the turn recorded.</summary>
    public static void BeginAnimExecution(this Board board)
    {
        if (board.BoardAnimator is BoardAnimator a) a.TryBeginAnimExecution();
        else board.Playback().FinishCollected();
    }

    /// <summary>Opens a paid advertisement slot: the cell is free at once.</summary>
    public static void RemoveItem(this Board board, BoardItem item)
    {
        board.BoardLogic.RemoveItemFromTowers(item);
        board.BoardLogic.DestroyItem(item);
    }

    /// <summary>Repaints the top runs of about half the board in one of the colours the generators use.</summary>
    public static void ChangeColorOnTopHalfBoard(this Board board)
    {
        var colors = board.IdConfig.Keys.Where(id => Global.ElementID.ALL_COLORS.Contains(id)).ToList();
        if (colors.Count == 0) return;
        board.BoardLogic.ChangeColorOnTopHalfBoard(colors[Utils.RandomInt(0, colors.Count)]);
    }

    public static void Pause(this Board board, bool isPaused)
    {
        foreach (var item in board.BoardLogic.BoardItems) item.IsSimulated = !isPaused;
    }

    /// <summary>Level start: every board visual grows from nothing.</summary>
    public static void PlayInitializeAnim(this Board board, float animDuration, float delay)
    {
        if (board.BoardAnimator is BoardAnimator a) a.PlayInitializeAnim(animDuration, delay);
        foreach (var item in board.BoardLogic.BoardItems) item.ElementComponentController?.PlayInitAnim(delay);
    }

    private static TurnPlayback Playback(this Board board, IBoardGoals? goals = null)
    {
        var playback = board.gameObject.GetComponent<TurnPlayback>() ?? board.gameObject.AddComponent<TurnPlayback>();
        playback.Follow(board, goals);
        return playback;
    }
}

/// <summary>Per board: the wiring of the current model to the animator (or the items collected since the last
/// instant playback) and the element counting rules of the current model.</summary>
public sealed class TurnPlayback : Component
{
    private Board? _board;
    private BoardLogic? _logic;
    private IBoardGoals? _goals;
    private BoardAnimator? _connectedAnimator;
    private readonly List<BoardItem> _collected = new();
    private HeadlessElementRules? _rules;

    public HeadlessElementRules Rules => _rules!;

    internal void Follow(Board board, IBoardGoals? goals)
    {
        _board = board;
        if (goals != null) _goals = goals;
        if (ReferenceEquals(_logic, board.BoardLogic)) return;
        _logic = board.BoardLogic;
        _collected.Clear();
        _rules = new HeadlessElementRules(board);
        if (board.BoardAnimator is BoardAnimator animator) ConnectAnimator(animator);
        else _logic.onItemCollected += (item, _) => _collected.Add(item);
    }

    /// <summary>The model's events go to the animator; a finished collection is reported and releases the item.</summary>
    private void ConnectAnimator(BoardAnimator animator)
    {
        var logic = _logic!;
        animator.Init(_board!);
        logic.onItemSlide += animator.AssignItemSlideAnim;
        logic.onItemJump += animator.AssignItemJumpAnim;
        logic.onItemSorted += animator.PlayItemSortAnim;
        logic.onItemCollected += (item, order) =>
        {
            if (_goals != null && _goals.GetRemainingCount(item.ElementData.Id) > 0) animator.AssignItemShrinkAnim(item, order);
            else animator.AssignItemDisappearAnim(item, order);
        };
        foreach (var item in logic.BoardItems) item.SetPosition(_board!.BoardSize);
        if (ReferenceEquals(_connectedAnimator, animator)) return;
        _connectedAnimator = animator;
        animator.onItemCollectFinish += item =>
        {
            _board!.RaiseItemCollectAnimFinish(item.ElementData);
            _board.BoardLogic.DestroyItem(item);
        };
    }

    internal void FinishCollected()
    {
        if (_board == null || _logic == null) return;
        for (int i = 0; i < _collected.Count; i++)
        {
            var item = _collected[i];
            _board.RaiseItemCollectAnimFinish(item.ElementData);
            _logic.DestroyItem(item);
        }
        _collected.Clear();
    }
}
