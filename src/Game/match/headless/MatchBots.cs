using Dromlet.Level;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Headless;

/// <summary>Chooses the next swipe of a simulated player.</summary>
public interface IMatchBot
{
    /// <summary>A swipe that moves something, or <see cref="SwipeDirection.None"/> when none does.</summary>
    SwipeDirection Choose(GameController controller);
}

/// <summary>Collects what the goals need first, then keeps the board open (two swipes of look-ahead).</summary>
public sealed class GreedyBot : IMatchBot
{
    private const int Memory = 4;
    private readonly Queue<string> _recent = new();
    private readonly bool _lookAhead;

    /// <param name="lookAhead">Also weigh the best second swipe; without it the bot judges one swipe at a time.</param>
    public GreedyBot(bool lookAhead = true) => _lookAhead = lookAhead;

    public SwipeDirection Choose(GameController controller)
    {
        var logic = controller.Board.BoardLogic;
        var cells = controller.Board.SingleTowerGens.Select(g => g.Coord).ToList();
        var choice = GreedySwipeChooser.Choose(logic, controller.GetRemainingGoals(), cells, _recent, _lookAhead);
        _recent.Enqueue(BoardNotation.Format(logic));
        if (_recent.Count > Memory) _recent.Dequeue();
        return choice;
    }
}

/// <summary>Any swipe that moves something, uniformly, from its own seeded source.</summary>
public sealed class RandomBot : IMatchBot
{
    private static readonly SwipeDirection[] Directions = { SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down };
    private readonly Random _random;
    private readonly List<SwipeDirection> _moving = new(4);

    public RandomBot(int seed) => _random = new Random(seed);

    public SwipeDirection Choose(GameController controller)
    {
        _moving.Clear();
        foreach (var d in Directions)
        {
            var copy = GreedySwipeChooser.Copy(controller.Board.BoardLogic);
            copy.SwipeAllTowers(d, out bool moved);
            if (moved) _moving.Add(d);
        }
        return _moving.Count == 0 ? SwipeDirection.None : _moving[_random.Next(_moving.Count)];
    }
}
