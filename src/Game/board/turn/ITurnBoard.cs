using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Logic;

/// <summary>
/// The board a turn plays on: its model, the counter its locks and propellers listen to, its generators, and
/// the two places where the turn tells the board's playback about a collection the model alone does not order.
/// </summary>
public interface ITurnBoard
{
    BoardLogic BoardLogic { get; }
    CoinCounter CoinCounter { get; }
    /// <summary>A batch collected because an earlier batch of the same turn left: it plays after that one.</summary>
    void OnCascadeCollected(IReadOnlyList<BoardItem> batch);
    /// <summary>A ring that reached the top was collected: it leaves after the last disappearance on its cell.</summary>
    void OnRingCollected(BoardItem ring);
    /// <summary>Prepared towers drop onto their empty generator cells; the cells that got one are appended.</summary>
    void GenerateNewTowers(List<Vector2Int> dropped);
    void PrepareNextTowers();
    /// <summary>Every element hears that the turn is over (rings follow their towers).</summary>
    void OnTurnEnd();
}

/// <summary>The moves of an attempt: how many were used, and the limit (0 or less: none).</summary>
public interface IMoveCount
{
    int MovesUsed { get; set; }
    int TotalMoves { get; }
}

/// <summary>
/// Whoever plays the turn hears of its steps at the moment they happen (the screens react between them).
/// Every step does nothing by default.
/// </summary>
public interface ITurnListener
{
    /// <summary>True once the attempt has been won or lost: a turn then neither wins nor loses it again.</summary>
    bool HasEnded => false;
    /// <summary>The swipe collected; <paramref name="cells"/> distinct cells lost their top run.</summary>
    void OnCombo(int cells) { }
    /// <summary>Collection, rings on top and the tally are done.</summary>
    void OnGoalsTallied() { }
    /// <summary>Every goal is met: the attempt is won.</summary>
    void OnWin() { }
    void OnLose(Global.LoseReason reason) { }
    /// <summary>The move is counted and won or lost is decided.</summary>
    void OnMoveCounted() { }
}

/// <summary>A board that is only its model: no generators, no elements' behaviour, nothing playing it back
/// (the console, the benches).</summary>
public sealed class ModelTurnBoard : ITurnBoard
{
    public ModelTurnBoard(BoardLogic board) => BoardLogic = board;

    /// <summary>The model the next turn plays on.</summary>
    public BoardLogic BoardLogic { get; set; }
    public CoinCounter CoinCounter { get; } = new();
    public void OnCascadeCollected(IReadOnlyList<BoardItem> batch) { }
    public void OnRingCollected(BoardItem ring) { }
    public void GenerateNewTowers(List<Vector2Int> dropped) { }
    public void PrepareNextTowers() { }
    public void OnTurnEnd() { }
}
