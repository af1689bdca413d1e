using Dromlet.Level;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Logic;

/// <summary>
/// One turn, the only place its rules live: the swipe; collection, again for every run the last batch uncovered
/// (at most <see cref="MAX_CASCADES"/> times); the tally; rings that reached the top; the win; the generators'
/// new towers and the next ones; the move; the loss; the elements' turn end. Plays on any <see cref="ITurnBoard"/>
/// and tells an <see cref="ITurnListener"/> of each step as it happens; returns what happened.
/// </summary>
public sealed class BoardTurn
{
    public const int MAX_CASCADES = 10;

    private static readonly ITurnListener Nobody = new SilentListener();
    private readonly ITurnBoard _board;
    private readonly GoalTally? _goals;
    private readonly IMoveCount? _moves;
    private readonly ITurnListener _listener;
    private readonly TurnResult _result = new();
    private readonly HashSet<Vector2Int> _comboCells = new();
    private readonly List<Vector2Int> _cells = new(32);

    /// <param name="goals">The tally the turn adds to and wins by; without one nothing is tallied or won.</param>
    /// <param name="moves">The attempt's moves; without them no move is counted and none runs out.</param>
    public BoardTurn(ITurnBoard board, GoalTally? goals = null, IMoveCount? moves = null, ITurnListener? listener = null)
    {
        _board = board;
        _goals = goals;
        _moves = moves;
        _listener = listener ?? Nobody;
    }

    public TurnResult Play(SwipeDirection direction)
    {
        var result = _result;
        result.Reset();
        var logic = _board.BoardLogic;
        logic.SwipeAllTowers(direction, out bool moved);
        if (!moved) return result;
        result.Moved = true;

        var first = result.NextBatch();
        logic.CollectItemsOfAllTowers(first);
        Collect(logic, first, result);
        CollectRingsOnTop(logic, first, result);
        _listener.OnGoalsTallied();

        bool won = _goals is { AllMet: true } && !_listener.HasEnded;
        if (won)
        {
            result.Won = true;
            _listener.OnWin();
        }
        _board.GenerateNewTowers(result.Dropped);
        _board.PrepareNextTowers();
        if (_moves != null) _moves.MovesUsed++;
        if (!won && !_listener.HasEnded)
        {
            result.Loss = LossOf(logic);
            if (result.Loss != LoseReason.None) _listener.OnLose(result.Loss);
        }
        _listener.OnMoveCounted();
        _board.OnTurnEnd();
        return result;
    }

    // The first batch, then each batch its collection uncovered. The batch found after the last counted
    // repetition is collected in the model but neither counted nor tallied; only its cells join the combo.
    private void Collect(BoardLogic logic, List<BoardItem> first, TurnResult result)
    {
        if (first.Count == 0)
        {
            result.CollectionCount = 0;
            return;
        }
        Count(first, result);
        var batch = NextCollection(logic, result);
        int repetitions = 0;
        for (; repetitions < MAX_CASCADES; repetitions++)
        {
            if (batch.Count == 0) break;
            Count(batch, result);
            batch = NextCollection(logic, result);
        }
        if (batch.Count == 0) result.CollectionCount--; // the search that found nothing is no collection

        _comboCells.Clear();
        foreach (var item in first) _comboCells.Add(item.ElementData.Coord);
        if (repetitions == MAX_CASCADES)
            foreach (var item in batch) _comboCells.Add(item.ElementData.Coord);
        result.ComboCells = _comboCells.Count;
        _listener.OnCombo(result.ComboCells);
    }

    private List<BoardItem> NextCollection(BoardLogic logic, TurnResult result)
    {
        var batch = result.NextBatch();
        logic.CollectItemsOfAllTowers(batch);
        _board.OnCascadeCollected(batch);
        return batch;
    }

    private void Count(List<BoardItem> batch, TurnResult result)
    {
        _board.CoinCounter.OnCoinCollect(batch.Count);
        result.CollectedCount += batch.Count;
        if (_goals == null) return;
        int from = _goals.Entries.Count;
        _goals.Add(batch);
        for (int i = from; i < _goals.Entries.Count; i++) result.TalliedIds.Add(_goals.Entries[i]);
    }

    /// <summary>A ring on top of its tower leaves it, one order after the highest item of the first batch.</summary>
    private void CollectRingsOnTop(BoardLogic logic, List<BoardItem> first, TurnResult result)
    {
        int order = 1;
        foreach (var item in first) order = Math.Max(order, 1 + item.ElementData.Altitude);
        if (!logic.AnyTopCollectedOnTop()) return;
        _cells.Clear();
        logic.Towers.CopyKeysTo(_cells);
        foreach (var cell in _cells)
        {
            if (!logic.TopIsCollectedOnTop(cell)) continue;
            var top = logic.GetTopItem(cell)!;
            logic.CollectItemThenSortTower(order, top);
            result.Rings.Add(top);
            if (_goals != null)
            {
                _goals.Add(top.ElementData.Id);
                result.TalliedIds.Add(top.ElementData.Id);
            }
            _board.OnRingCollected(top);
        }
    }

    private LoseReason LossOf(BoardLogic logic)
    {
        if (!logic.IsBoardPlayable()) return LoseReason.NoSpace;
        if (_moves is { TotalMoves: > 0 } m && m.MovesUsed >= m.TotalMoves) return LoseReason.NoMoves;
        return LoseReason.None;
    }

    private sealed class SilentListener : ITurnListener { }
}
