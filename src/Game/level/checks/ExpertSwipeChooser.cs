using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

/// <summary>
/// Chooses a swipe greedily with a two-swipe look-ahead, each swipe played as the game's turn on a copy of the
/// board (<see cref="LookAheadBoard"/>; the waiting towers are left out): goal progress first
/// (items the goals still need, rings reaching the top), then room on the board and neighbouring equal tops.
/// </summary>
public static class ExpertSwipeChooser
{
    /// <summary>The four swipes in the order the bots try them.</summary>
    public static readonly SwipeDirection[] Directions = { SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down };


    /// <summary>Value of a generator cell left empty: a new tower can drop there.</summary>
    private const double OpenGeneratorBonus = 2.5;
    /// <summary>Cost of going back to a board seen at the start of a recent turn (swiping to and fro).</summary>
    private const double RevisitPenalty = 25;
    /// <summary>Value of a ring that reached the top and left its tower.</summary>
    private const double RingOnTop = 40;

    /// <param name="generatorCells">Cells where generators drop towers; leaving them open is worth something.</param>
    /// <param name="recentBoards">Boards (in the board notation) at the start of recent turns, to avoid swiping back and forth.</param>
    /// <param name="copies">Where the tried boards come from; a caller choosing many times keeps one.</param>
    public static SwipeDirection Choose(BoardLogic board, IReadOnlyDictionary<string, int> remaining,
        IReadOnlyCollection<Vector2Int>? generatorCells = null, IReadOnlyCollection<string>? recentBoards = null, bool lookAhead = true,
        BoardCopies? copies = null)
    {
        copies ??= new BoardCopies();
        var best = SwipeDirection.None;
        double bestScore = double.NegativeInfinity;
        var lookAheadBoard = copies.Turns;
        foreach (var d in Directions)
        {
            var copy = copies.Copy(board);
            var turn = lookAheadBoard.Play(copy, d);
            if (!turn.Moved) { copies.Release(copy); continue; }
            double score = Score(copy, turn, remaining);
            if (recentBoards != null && recentBoards.Contains(BoardNotation.Format(copy))) score -= RevisitPenalty;
            if (generatorCells != null)
                foreach (var cell in generatorCells)
                    if (!copy.Towers.ContainsKey(cell)) score += OpenGeneratorBonus;
            double next = 0;
            if (lookAhead)
            foreach (var d2 in Directions)
            {
                var copy2 = copies.Copy(copy);
                var turn2 = lookAheadBoard.Play(copy2, d2);
                if (turn2.Moved) next = Math.Max(next, Score(copy2, turn2, remaining));
                copies.Release(copy2);
            }
            copies.Release(copy);
            score += 0.5 * next;
            if (score > bestScore) { bestScore = score; best = d; }
        }
        return best;
    }

    /// <summary>Scores the board after a turn and what the turn collected: goal progress first, then room and
    /// neighbouring equal tops.</summary>
    private static double Score(BoardLogic board, TurnResult turn, IReadOnlyDictionary<string, int> remaining)
    {
        double score = 0;
        for (int c = 0; c < turn.CollectionCount; c++)
            foreach (var item in turn.Collection(c))
            {
                var id = item.ElementData.Id;
                score += remaining.GetValueOrDefault(id) > 0 ? 10 : 0;
                score += remaining.GetValueOrDefault(ANY_COLOR) > 0 ? 4 : 1;
            }
        score += RingOnTop * turn.RingsOnTop.Count;
        foreach (var cell in board.Towers.Keys)
        {
            var tower = board.Towers[cell];
            // rings nearer the top are nearer collection
            for (int i = 0; i < tower.Count; i++)
                if (tower[i].ElementData.Id == E_RING) score -= 2 * (tower.Count - 1 - i);
            var top = tower[^1].ElementData.Id;
            int run = 0;
            for (int i = tower.Count - 1; i >= 0 && tower[i].ElementData.Id == top; i--) run++;
            if (ALL_COLORS.Contains(top)) score += 0.6 * run + 0.25 * run * run;
            foreach (var n in board.GetAdjacentTopItemIds(cell))
                if (n == top && !UNSTACKABLE.Contains(top)) score += 0.8;
            score -= 0.15 * tower.Count;
        }
        score += 1.2 * board.CountEmptyCoords();
        return score;
    }

    public static BoardLogic Copy(BoardLogic source)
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
