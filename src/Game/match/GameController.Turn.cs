using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Controllers;
using Managers;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay;

// One turn: move, collect with cascades, rings on top, win, generation, the move, loss, animations.
public sealed partial class GameController
{
    private readonly HashSet<Vector2Int> _comboCells = new();
    private readonly Dictionary<string, int> _collectedCounts = new();

    public void PerformSwipe(SwipeDirection direction)
    {
        Board.TryMoveAllTowers(direction, out bool hasMoved);
        if (!hasMoved)
        {
            TapticManager.Impact(ImpactFeedback.Light);
            return;
        }
        Board.TryCollectItemsOfAllTowers(out var collected);
        OnCollectItems(collected);
        CheckTopItems(collected);
        _gameStateListener.OnUpdateGoal();
        bool won = CheckWin();
        Board.GenerateNewTowers();
        Board.PrepareNextTowers();
        MatchData.MovesUsed++;
        if (!won) CheckLose();
        _gameStateListener.OnEndTurn();
        Board.OnTurnEnd();
        Board.BeginAnimExecution();
        AudioPlayer.sharedInstance?.PlaySound("swipe", 0.5f);
    }

    private void OnCollectItems(List<BoardItem> collectedItems)
    {
        if (collectedItems.Count == 0) return;
        Board.CoinCounter.OnCoinCollect(collectedItems.Count);
        AddToTally(collectedItems);

        Board.TryCollectItemsOfAllTowers(out var batch);
        DelayArrival(batch);
        int repetitions = 0;
        for (; repetitions < MAX_CASCADES; repetitions++)
        {
            if (batch.Count == 0) break;
            Board.CoinCounter.OnCoinCollect(batch.Count);
            AddToTally(batch);
            Board.TryCollectItemsOfAllTowers(out batch);
            DelayArrival(batch);
        }

        _comboCells.Clear();
        foreach (var item in collectedItems) _comboCells.Add(item.ElementData.Coord);
        // the loop's last batch is left over only when the loop stopped after its last repetition
        if (repetitions == MAX_CASCADES)
            foreach (var item in batch) _comboCells.Add(item.ElementData.Coord);
        _gameStateListener.OnCombo(_comboCells.Count);
    }

    private void DelayArrival(List<BoardItem> batch)
    {
        var animator = Board.BoardAnimator;
        if (animator == null) return;
        foreach (var item in batch) animator.IncreaseOrderOfArrival(item, CASCADE_ORDER_DELAY);
    }

    /// <summary>Appends every item's id to the tally, then one "AnyColors" entry per coin.</summary>
    public static void SaveCollectedItemsData(List<BoardItem> newItems, List<string> tally)
    {
        foreach (var item in newItems) tally.Add(item.ElementData.Id);
        foreach (var item in newItems)
            if (ElementID.ALL_COLORS.Contains(item.ElementData.Id)) tally.Add(ElementID.ANY_COLOR);
    }

    private void AddToTally(List<BoardItem> newItems)
    {
        int from = _collectedItems.Count;
        SaveCollectedItemsData(newItems, _collectedItems);
        for (int i = from; i < _collectedItems.Count; i++) CountEntry(_collectedItems[i]);
    }

    private void AddToTally(string id)
    {
        _collectedItems.Add(id);
        CountEntry(id);
    }

    private void CountEntry(string id) => _collectedCounts[id] = _collectedCounts.GetValueOrDefault(id) + 1;

    private void CheckTopItems(List<BoardItem> collectedItems)
    {
        int order = 1;
        if (collectedItems.Count > 0) order = 1 + collectedItems.Max(i => i.ElementData.Altitude);
        var logic = Board.BoardLogic;
        foreach (var cell in logic.Towers.Keys)
        {
            var top = logic.GetTopItem(cell);
            if (top == null || !ElementID.COLLECT_ON_TOP.Contains(top.ElementData.Id)) continue;
            logic.CollectItemThenSortTower(order, top);
            AddToTally(top.ElementData.Id);
            if (Board.BoardAnimator is { } animator)
                animator.SetOrderOfArrival(top, animator.GetHighestDisappearAnimOrder(cell) + 5);
        }
    }

    /// <summary>Tally entries equal to <paramref name="id"/> (kept counted alongside the tally).</summary>
    private int CountCollected(string id) => _collectedCounts.GetValueOrDefault(id);

    /// <summary>Goals not yet met, with what is still missing, in the level's order.</summary>
    public Dictionary<string, int> GetRemainingGoals()
    {
        var remaining = new Dictionary<string, int>();
        foreach (var (id, required) in _levelData.LevelGoal.ItemCounts)
        {
            int left = required - CountCollected(id);
            if (left > 0) remaining[id] = left;
        }
        return remaining;
    }

    /// <summary>What the goals still need of <paramref name="id"/> (asked during collection, so without a dictionary).</summary>
    public int GetRemainingCount(string id) =>
        _levelData.LevelGoal.ItemCounts.TryGetValue(id, out var required) ? Math.Max(0, required - CountCollected(id)) : 0;

    public int GetStickerCount() =>
        _levelData.LevelGoal.ItemCounts.TryGetValue(ElementID.E_RING, out var n) ? n : 0;

    private bool CheckWin()
    {
        foreach (var (id, required) in _levelData.LevelGoal.ItemCounts)
            if (CountCollected(id) < required) return false;
        if (_state == GameState.Ended) return false;
        _state = GameState.Ended;
        _gameStateListener.OnGameComplete();
        return true;
    }

    private void CheckLose()
    {
        if (_state == GameState.Ended) return;
        if (!Board.IsBoardPlayable())
        {
            _state = GameState.Ended;
            _gameStateListener.OnLose(LoseReason.NoSpace);
        }
        else if (MatchData.TotalMoves > 0 && MatchData.MovesUsed >= MatchData.TotalMoves)
        {
            _state = GameState.Ended;
            _gameStateListener.OnLose(LoseReason.NoMoves);
        }
    }
}
