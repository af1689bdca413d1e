using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;
using ElementData = Dromlet.Level.LevelData.ElementData;

namespace Gameplay.Controllers;

/// <summary>
/// The board's turn operations as the game controller calls them, for a board that plays no animation: a turn's
/// collected items finish at once when the playback begins, locks and propellers count through
/// <see cref="HeadlessElementRules"/>, and nothing is ever executing. Operations the board itself provides take
/// precedence over these.
/// </summary>
public static class BoardTurnSeam
{
    extension(Board board)
    {
        /// <summary>The board-wide counter of collected items that locks and propellers listen to.</summary>
        public HeadlessElementRules CoinCounter => board.Playback().Rules;

        /// <summary>True while recorded animations play; a board without an animator never plays any.</summary>
        public bool IsAnimExecuting => false;
    }

    public static void OnTurnEnd(this Board board)
    {
        foreach (var item in board.BoardLogic.BoardItems) item.ElementComponentController?.OnTurnEnd();
    }

    /// <summary>Plays what the turn recorded: here every collected item finishes and is released at once.</summary>
    public static void BeginAnimExecution(this Board board) => board.Playback().FinishCollected();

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

    /// <summary>Level start: every board visual grows from nothing; without an animator it simply stands there.</summary>
    public static void PlayInitializeAnim(this Board board, float animDuration, float delay)
    {
        foreach (var item in board.BoardLogic.BoardItems) item.ElementComponentController?.PlayInitAnim(delay);
    }

    /// <summary>Starts following a freshly set-up board, so that everything collected from its first turn on is
    /// finished by <see cref="BeginAnimExecution"/>. Call right after <c>Board.Init</c>.</summary>
    public static void FollowHeadless(this Board board) => board.Playback();

    private static HeadlessPlayback Playback(this Board board)
    {
        var playback = board.gameObject.GetComponent<HeadlessPlayback>() ?? board.gameObject.AddComponent<HeadlessPlayback>();
        playback.Follow(board);
        return playback;
    }
}

/// <summary>Per board: the items collected since the last playback and the element counting rules of the current model.</summary>
public sealed class HeadlessPlayback : Component
{
    private Board? _board;
    private BoardLogic? _logic;
    private readonly List<BoardItem> _collected = new();
    private HeadlessElementRules? _rules;

    public HeadlessElementRules Rules => _rules!;

    internal void Follow(Board board)
    {
        _board = board;
        if (ReferenceEquals(_logic, board.BoardLogic)) return;
        if (_logic != null) _logic.onItemCollected -= OnCollected;
        _logic = board.BoardLogic;
        _logic.onItemCollected += OnCollected;
        _collected.Clear();
        _rules = new HeadlessElementRules(board);
    }

    private void OnCollected(BoardItem item, int order) => _collected.Add(item);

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

/// <summary>The arrival-order operations of the board animator that the game controller uses for cascades and rings.</summary>
public interface IBoardAnimatorOrders
{
    int GetHighestDisappearAnimOrder(Vector2Int cell);
    void SetOrderOfArrival(BoardItem item, int order);
    void IncreaseOrderOfArrival(BoardItem item, int orderDelta);
}
