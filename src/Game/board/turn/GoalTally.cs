using Dromlet.Level;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Logic;

/// <summary>
/// What an attempt has collected, counted against the level's goals: one entry per collected item plus one
/// "AnyColors" entry per coin. The one place that knows a coin of any colour counts toward "AnyColors".
/// </summary>
public sealed class GoalTally
{
    private static readonly OrderedDictionary<string, int> NoGoals = new();
    private readonly List<string> _entries = new();
    private readonly Dictionary<string, int> _counts = new();
    private OrderedDictionary<string, int> _goals = NoGoals;

    /// <summary>Every entry of the attempt, in the order collected.</summary>
    public IReadOnlyList<string> Entries => _entries;
    /// <summary>The goals counted against: element id to the count required, in the level's order.</summary>
    public IReadOnlyDictionary<string, int> Goals => _goals;

    /// <summary>A new attempt at these goals (read as they are whenever asked); the tally starts empty.</summary>
    public void Reset(OrderedDictionary<string, int> goals)
    {
        _goals = goals;
        Clear();
    }

    public void Clear()
    {
        _entries.Clear();
        _counts.Clear();
    }

    /// <summary>Every item's id, then one "AnyColors" entry per coin.</summary>
    public void Add(IReadOnlyList<BoardItem> items)
    {
        foreach (var item in items) Add(item.ElementData.Id);
        foreach (var item in items)
            if (ElementID.ALL_COLORS.Contains(item.ElementData.Id)) Add(ElementID.ANY_COLOR);
    }

    public void Add(string id)
    {
        _entries.Add(id);
        _counts[id] = _counts.GetValueOrDefault(id) + 1;
    }

    /// <summary>Entries equal to <paramref name="id"/>.</summary>
    public int Count(string id) => _counts.GetValueOrDefault(id);

    /// <summary>What the goal of <paramref name="id"/> still needs; 0 when met or when there is no such goal.</summary>
    public int Remaining(string id) => _goals.TryGetValue(id, out var required) ? Math.Max(0, required - Count(id)) : 0;

    /// <summary>True when every goal is met (a level without goals is met at once).</summary>
    public bool AllMet
    {
        get
        {
            foreach (var (id, required) in _goals)
                if (Count(id) < required) return false;
            return true;
        }
    }

    /// <summary>Goals not yet met, with what is still missing, in the level's order.</summary>
    public Dictionary<string, int> RemainingGoals()
    {
        var remaining = new Dictionary<string, int>();
        foreach (var (id, required) in _goals)
        {
            int left = required - Count(id);
            if (left > 0) remaining[id] = left;
        }
        return remaining;
    }

    /// <summary>Whether a collected <paramref name="elementId"/> counts toward the goal <paramref name="goalId"/>.</summary>
    public static bool CountsToward(string goalId, string elementId) =>
        goalId == elementId || (goalId == ElementID.ANY_COLOR && ElementID.ALL_COLORS.Contains(elementId));

    /// <summary>The first goal, in the level's order, that a collected <paramref name="elementId"/> counts toward,
    /// with what it still needs; null when it counts toward none.</summary>
    public GoalCount? GoalOf(string elementId)
    {
        foreach (var (id, _) in _goals)
            if (CountsToward(id, elementId)) return new GoalCount(id, Remaining(id));
        return null;
    }
}

/// <summary>A goal of the level and what it still needs.</summary>
public readonly record struct GoalCount(string GoalId, int Remaining);
