using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

/// <summary>
/// Judges each swipe the way a new player does: from the screen only (<see cref="PlayerView"/>), one swipe
/// ahead. A swipe that collects what the goals ask for is worth most, any other collection something, and
/// after that the player likes room on the board (counting the waiting towers that will drop into freed
/// generator cells), equal colours side by side and towers nearly five high in one colour. With few moves or
/// seconds left the goals weigh more than room; with the board nearly full room weighs more. Like anyone, the player
/// notices a swipe that only undoes one of the last two, and lets a waiting tower drop in when it can.
/// </summary>
public static class CasualSwipeChooser
{
    public const double GoalCoin = 10;
    public const double OtherCoin = 2;
    public const double RingOnTop = 40;
    public const double EmptyCell = 1;
    public const double EqualNeighbours = 0.5;
    public const double NearlyFull = 0.75;
    /// <summary>A waiting tower that drops onto the board: something new to play with.</summary>
    public const double TowerDrops = 2;
    /// <summary>Going back to a board of the last turns: nothing happens, and a person sees it.</summary>
    public const double BackAgain = 15;
    /// <summary>At or below this many moves left the player stops caring for room and plays for the goals.</summary>
    public const int FewMovesLeft = 3;
    /// <summary>At or below this many seconds left, likewise.</summary>
    public const float FewSecondsLeft = 5;
    /// <summary>At or below this many empty cells the player gets worried about space.</summary>
    public const int CrowdedCells = 3;

    /// <summary>The swipes that move something with their value, in the fixed direction order.</summary>
    /// <param name="recentBoards">The boards (in the board notation) at the start of the last turns.</param>
    /// <param name="copies">Where the tried boards come from; a caller judging many times keeps one.</param>
    public static List<(SwipeDirection Direction, double Score)> Judge(PlayerView view, IReadOnlyCollection<string>? recentBoards = null,
        BoardCopies? copies = null)
    {
        copies ??= new BoardCopies();
        var judged = new List<(SwipeDirection, double)>(4);
        var lookAhead = copies.Turns;
        foreach (var d in ExpertSwipeChooser.Directions)
        {
            var copy = copies.Copy(view.Board);
            var turn = lookAhead.Play(copy, d, view.Previews);
            if (turn.Moved)
            {
                double back = recentBoards != null && recentBoards.Contains(BoardNotation.Format(copy)) ? -BackAgain : 0;
                judged.Add((d, back + Score(copy, turn, view)));
            }
            copies.Release(copy);
        }
        return judged;
    }

    /// <summary>Scores what the player would see after the turn on <paramref name="board"/>: what it collected
    /// (the rings that left included), the waiting towers that dropped in, and the board left.</summary>
    private static double Score(BoardLogic board, TurnResult turn, PlayerView view)
    {
        var need = new Dictionary<string, int>(view.RemainingGoals);
        var goals = need.Keys.ToArray();
        double score = 0;
        for (int c = 0; c < turn.CollectionCount; c++)
            foreach (var item in turn.Collection(c))
            {
                var id = item.ElementData.Id;
                score += Take(need, goals, id) ? GoalCoin : OtherCoin;
            }
        foreach (var ring in turn.RingsOnTop)
            if (Take(need, goals, ring.ElementData.Id)) score += RingOnTop;
        score += TowerDrops * turn.GeneratedTowers.Count;

        int empty = board.CountEmptyCoords();
        double room = EmptyCell;
        if (empty <= CrowdedCells) room *= 2;
        if (view.MovesLeft <= FewMovesLeft || view.SecondsLeft <= FewSecondsLeft) room *= 0.3;
        score += room * empty;

        foreach (var (cell, tower) in board.Towers)
        {
            var top = tower[^1].ElementData.Id;
            if (!ALL_COLORS.Contains(top)) continue;
            int run = 0;
            for (int i = tower.Count - 1; i >= 0 && tower[i].ElementData.Id == top; i--) run++;
            if (run >= 3) score += NearlyFull * (run - 2);
            // each equal pair once: look right and down only
            foreach (var next in new[] { cell + new Vector2Int(1, 0), cell + new Vector2Int(0, 1) })
                if (board.GetTopItem(next)?.ElementData.Id == top) score += EqualNeighbours;
        }
        return score;
    }

    /// <summary>The item counts toward every open goal it belongs to (a coin also toward "AnyColors"): each of
    /// them needs one less. False when it counts toward none.</summary>
    private static bool Take(Dictionary<string, int> need, string[] goals, string id)
    {
        bool counts = false;
        foreach (var goal in goals)
            if (need[goal] > 0 && GoalTally.CountsToward(goal, id))
            {
                need[goal]--;
                counts = true;
            }
        return counts;
    }
}
