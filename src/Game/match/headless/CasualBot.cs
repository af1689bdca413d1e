using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Headless;

/// <summary>
/// Stands for a new player: reads only what the screen shows (<see cref="PlayerView"/>), looks one swipe ahead
/// (<see cref="CasualSwipeChooser"/>) and errs now and then, from its own seeded source: with
/// <see cref="SecondBestChance"/> it takes the second-best swipe, with <see cref="RandomChance"/> any swipe that
/// moves. Equal swipes are told apart by chance, as a person with no preference would.
/// </summary>
public sealed class CasualBot : IMatchBot
{
    public const double SecondBestChance = 0.15;
    public const double RandomChance = 0.07;

    /// <summary>How many past boards the player remembers.</summary>
    public const int Memory = 2;

    private readonly RandomSource _random;
    private readonly Queue<string> _recent = new();
    private readonly BoardCopies _copies = new();

    /// <param name="seed">Seeds the bot's own choices; the game's draws are seeded apart from it.</param>
    public CasualBot(int seed) => _random = new RandomSource(seed ^ 0x5EED_CA5);

    public SwipeDirection Choose(GameController controller)
    {
        var view = See(controller, _copies);
        var choice = Choose(view);
        _copies.Release(view.Board);
        return choice;
    }

    public SwipeDirection Choose(PlayerView view)
    {
        var judged = CasualSwipeChooser.Judge(view, _recent, _copies);
        _recent.Enqueue(BoardNotation.Format(view.Board));
        if (_recent.Count > Memory) _recent.Dequeue();
        if (judged.Count == 0) return SwipeDirection.None;
        // shuffle before the stable sort so that ties fall by chance
        for (int k = judged.Count; k > 1; k--)
        {
            int j = _random.RandomInt(0, k);
            (judged[j], judged[k - 1]) = (judged[k - 1], judged[j]);
        }
        var ranked = judged.OrderByDescending(j => j.Score).ToList();
        double roll = _random.RandomUnit();
        if (roll < RandomChance) return ranked[_random.RandomInt(0, ranked.Count)].Direction;
        if (roll < RandomChance + SecondBestChance && ranked.Count > 1) return ranked[1].Direction;
        return ranked[0].Direction;
    }

    /// <summary>What the play screen shows of the controller's attempt.</summary>
    /// <param name="copies">Where the view's copy of the board comes from (a fresh board when null).</param>
    public static PlayerView See(GameController controller, BoardCopies? copies = null)
    {
        var logic = controller.Board.BoardLogic;
        var previews = new Dictionary<Vector2Int, IReadOnlyList<string>>();
        foreach (var (cell, ids) in logic.NextTowerIds) previews[cell] = ids.ToList();
        var match = controller.MatchData;
        int? movesLeft = match.IsMovesUnlimited ? null : match.TotalMoves - match.MovesUsed;
        float? secondsLeft = match.IsTimeUnlimited ? null : match.TotalTime - match.Duration;
        return new PlayerView(copies?.Copy(logic) ?? ExpertSwipeChooser.Copy(logic), previews, controller.GetRemainingGoals(), movesLeft, secondsLeft);
    }
}
