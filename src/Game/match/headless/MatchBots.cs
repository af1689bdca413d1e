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

/// <summary>
/// The level's proof of winnability: collects what the goals need first, then keeps the board open, weighing
/// two swipes ahead and never swiping back to a board it has just left.
/// </summary>
public sealed class ExpertBot : IMatchBot
{
    private const int Memory = 4;
    private readonly Queue<string> _recent = new();
    private readonly BoardCopies _copies = new();
    private readonly bool _lookAhead;

    /// <param name="lookAhead">Also weigh the best second swipe; without it the bot judges one swipe at a time.</param>
    public ExpertBot(bool lookAhead = true) => _lookAhead = lookAhead;

    public SwipeDirection Choose(GameController controller)
    {
        var logic = controller.Board.BoardLogic;
        var cells = controller.Board.SingleTowerGens.Select(g => g.Coord).ToList();
        var choice = ExpertSwipeChooser.Choose(logic, controller.GetRemainingGoals(), cells, _recent, _lookAhead, _copies);
        _recent.Enqueue(BoardNotation.Format(logic));
        if (_recent.Count > Memory) _recent.Dequeue();
        return choice;
    }
}

/// <summary>Any swipe that moves something, uniformly, from its own seeded source.</summary>
public sealed class RandomBot : IMatchBot
{
    private readonly Random _random;
    private readonly List<SwipeDirection> _moving = new(4);

    public RandomBot(int seed) => _random = new Random(seed);

    public SwipeDirection Choose(GameController controller)
    {
        _moving.Clear();
        foreach (var d in ExpertSwipeChooser.Directions)
        {
            var copy = ExpertSwipeChooser.Copy(controller.Board.BoardLogic);
            copy.SwipeAllTowers(d, out bool moved);
            if (moved) _moving.Add(d);
        }
        return _moving.Count == 0 ? SwipeDirection.None : _moving[_random.Next(_moving.Count)];
    }
}

/// <summary>The bots by the names the tools use.</summary>
public static class BotKinds
{
    public const string Casual = "casual";
    public const string Expert = "expert";
    public const string Random = "random";
    /// <summary>The expert judging one swipe at a time.</summary>
    public const string Shallow = "shallow";
    /// <summary>The expert's old name, still accepted.</summary>
    public const string GreedyAlias = "greedy";

    public static readonly IReadOnlyList<string> Names = new[] { Casual, Expert, Random, Shallow };

    /// <summary>The bot's proper name for a name or alias, or null when there is none.</summary>
    public static string? Resolve(string name) => name == GreedyAlias ? Expert : Names.Contains(name) ? name : null;

    /// <summary>A fresh bot for one game; <paramref name="seed"/> is the game's seed.</summary>
    public static IMatchBot Create(string name, int seed) => Resolve(name) switch
    {
        Casual => new CasualBot(seed),
        Expert => new ExpertBot(),
        Random => new RandomBot(seed),
        Shallow => new ExpertBot(lookAhead: false),
        _ => throw new ArgumentException($"there is no bot \"{name}\" (bots: {string.Join(", ", Names)})", nameof(name)),
    };
}
