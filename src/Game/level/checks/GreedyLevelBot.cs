using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Controllers;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;
using static Dromlet.Miscellaneous.Global.ElementID;
using ElementData = Dromlet.Level.LevelData.ElementData;

namespace Dromlet.Level;

/// <summary>The outcome of one automatic playthrough of a level.</summary>
public sealed record PlaythroughResult(bool Won, int Moves, string Reason, IReadOnlyList<SwipeDirection> Swipes);

/// <summary>
/// A quick greedy player for checking that levels can be won: it plays a level on the real board (rules,
/// construction and generators) with a fixed seed, choosing each swipe by a two-swipe look-ahead on a headless
/// copy of the board. Locks open and propellers repaint by the counts of collected items, as the element rules
/// say; advertisement slots are never opened (the bot watches no ads), so a win never depends on them.
/// Timed levels get one swipe per <see cref="SecondsPerSwipe"/> seconds.
/// </summary>
public sealed class GreedyLevelBot
{
    public const float SecondsPerSwipe = 3f;
    private const int UnlimitedMoveCap = 300;
    private static readonly SwipeDirection[] Directions = { SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down };

    private readonly Board _board;
    private readonly Dictionary<string, int> _remaining = new();
    private readonly List<(BoardItem item, int count)> _locks = new();
    private readonly List<(BoardItem item, int count)> _planes = new();

    private GreedyLevelBot(Board board, LevelData level)
    {
        _board = board;
        foreach (var (id, n) in level.LevelGoal.ItemCounts) _remaining[id] = n;
        foreach (var item in board.BoardLogic.BoardItems)
        {
            if (item.ElementData.Id == E_LOCK) _locks.Add((item, 0));
            if (item.ElementData.Id == E_PLANE) _planes.Add((item, 0));
        }
    }

    /// <summary>Plays a level once. Needs a current runtime with the board pools (see
    /// <see cref="BoardVisualTemplates.CreatePools"/>); the level record is not changed.</summary>
    public static PlaythroughResult Play(Func<LevelData> loadLevel, int seed, IReadOnlyList<SwipeDirection>? scripted = null)
    {
        var level = loadLevel();
        var board = new GameObject("BotBoard").AddComponent<Board>();
        try
        {
            Utils.SetSeed(seed);
            board.Init(level);
            board.PrepareNextTowers();
            return new GreedyLevelBot(board, level).Run(level, scripted ?? Array.Empty<SwipeDirection>());
        }
        finally
        {
            board.ClearBoard();
            GameObject.Destroy(board.gameObject);
        }
    }

    private PlaythroughResult Run(LevelData level, IReadOnlyList<SwipeDirection> scripted)
    {
        var goal = level.LevelGoal;
        int budget = goal.Move > 0 ? goal.Move : goal.Time > 0 ? (int)(goal.Time / SecondsPerSwipe) : UnlimitedMoveCap;
        var swipes = new List<SwipeDirection>();
        for (int move = 0; move < budget; move++)
        {
            var direction = move < scripted.Count ? scripted[move] : Choose();
            if (direction == SwipeDirection.None) return new(false, move, "no swipe moves anything", swipes);
            _board.TryMoveAllTowers(direction, out bool moved);
            if (!moved)
            {
                if (move < scripted.Count) return new(false, move, $"scripted swipe {move + 1} ({direction}) moves nothing", swipes);
                return new(false, move, "no swipe moves anything", swipes);
            }
            swipes.Add(direction);
            CollectTurn();
            if (GoalsMet()) return new(true, move + 1, "won", swipes);
            _board.GenerateNewTowers();
            _board.PrepareNextTowers();
            if (!_board.IsBoardPlayable()) return new(false, move + 1, "no space left", swipes);
        }
        return new(false, budget, goal.Move > 0 ? "out of moves" : "out of time", swipes);
    }

    private bool GoalsMet() => _remaining.Values.All(v => v <= 0);

    /// <summary>Collection of a turn: full runs again and again, counted towards goals, locks and propellers; then
    /// the rings on top.</summary>
    private void CollectTurn()
    {
        int total = 0;
        while (_board.TryCollectItemsOfAllTowers(out var collected) && collected.Count > 0)
        {
            foreach (var item in collected) Tally(item.ElementData.Id);
            total += collected.Count;
            ReleaseCollected(collected);
        }
        if (total > 0) ReportCollected(total);
        var logic = _board.BoardLogic;
        foreach (var cell in logic.Towers.Keys)
        {
            var top = logic.GetTopItem(cell);
            if (top == null || !COLLECT_ON_TOP.Contains(top.ElementData.Id)) continue;
            logic.CollectItemThenSortTower(0, top);
            Tally(top.ElementData.Id);
            ReleaseCollected(new List<BoardItem> { top });
        }
    }

    private void ReleaseCollected(List<BoardItem> items)
    {
        foreach (var item in items) _board.BoardLogic.DestroyItem(item);
    }

    private void Tally(string id)
    {
        if (_remaining.ContainsKey(id)) _remaining[id]--;
        if (ALL_COLORS.Contains(id) && _remaining.ContainsKey(ANY_COLOR)) _remaining[ANY_COLOR]--;
    }

    private void ReportCollected(int count)
    {
        var logic = _board.BoardLogic;
        for (int i = 0; i < _locks.Count; i++)
        {
            var (item, n) = _locks[i];
            if (n < 0) continue; // already open
            n += count;
            if (n >= item.ElementData.Hp)
            {
                logic.RemoveItemFromTowers(item);
                logic.DestroyItem(item);
                n = -1;
            }
            _locks[i] = (item, n);
        }
        for (int i = 0; i < _planes.Count; i++)
        {
            var (item, n) = _planes[i];
            n += count;
            if (n >= item.ElementData.Hp)
            {
                _board.BoardRecolorer.TryAssignRecoloringToMatchNeighbours(out _);
                _board.BoardRecolorer.UpdateMaterials();
                n = 0;
            }
            _planes[i] = (item, n);
        }
    }

    // --- choosing a swipe ---

    private SwipeDirection Choose()
    {
        var best = SwipeDirection.None;
        double bestScore = double.NegativeInfinity;
        foreach (var d in Directions)
        {
            var copy = Copy(_board.BoardLogic);
            copy.SwipeAllTowers(d, out bool moved);
            if (!moved) continue;
            double score = Score(copy, out _);
            double next = 0;
            foreach (var d2 in Directions)
            {
                var copy2 = Copy(copy);
                copy2.SwipeAllTowers(d2, out bool moved2);
                if (moved2) next = Math.Max(next, Score(copy2, out _));
            }
            score += 0.5 * next;
            if (score > bestScore) { bestScore = score; best = d; }
        }
        return best;
    }

    /// <summary>Collects on the copy and scores it: goal progress first, then room and neighbouring equal tops.</summary>
    private double Score(BoardLogic board, out int collectedCount)
    {
        double score = 0;
        collectedCount = 0;
        while (board.TryCollectItemsOfAllTowers(out var collected) && collected.Count > 0)
        {
            collectedCount += collected.Count;
            foreach (var item in collected)
            {
                var id = item.ElementData.Id;
                score += _remaining.GetValueOrDefault(id) > 0 ? 10 : 0;
                score += _remaining.GetValueOrDefault(ANY_COLOR) > 0 ? 4 : 1;
            }
        }
        foreach (var cell in board.Towers.Keys)
        {
            var tower = board.Towers[cell];
            if (tower[^1].ElementData.Id == E_RING) score += 40;
            // rings nearer the top are nearer collection
            for (int i = 0; i < tower.Count; i++)
                if (tower[i].ElementData.Id == E_RING) score -= 2 * (tower.Count - 1 - i);
            var top = tower[^1].ElementData.Id;
            int run = 0;
            for (int i = tower.Count - 1; i >= 0 && tower[i].ElementData.Id == top; i--) run++;
            if (ALL_COLORS.Contains(top)) score += 0.6 * run;
            foreach (var n in board.GetAdjacentTopItemIds(cell))
                if (n == top && !UNSTACKABLE.Contains(top)) score += 0.8;
            score -= 0.15 * tower.Count;
        }
        score += 1.2 * board.GetEmptyCoords().Count;
        return score;
    }

    private static BoardLogic Copy(BoardLogic source)
    {
        var copy = new BoardLogic(source.BoardSize);
        foreach (var (cell, tower) in source.Towers)
            foreach (var item in tower)
            {
                var clone = new BoardItem(new ElementData(item.ElementData.Id, cell, 0, item.ElementData.Hp));
                copy.BoardItems.Add(clone);
                copy.AddItemIntoTowers(clone);
            }
        return copy;
    }
}
