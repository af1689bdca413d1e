/*
 * Tries GoalTally in two ways: the static CountsToward is checked pair by pair from the Matching
 * table, while tallies built by the Tally helper are fed board items through Add and then read
 * back. The helper calls Reset with the goals before any Add. Each test builds its own tally, so
 * no counts pass between them.
 */
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Turn;

/// <summary>The goals' tally: which goal a collected item counts toward and what that goal still needs.</summary>
public class GoalTallyTests
{
    public static TheoryData<string, string, bool> Matching => new()
    {
        { "Red", "Red", true },
        { "Red", "Blue", false },
        { ElementID.ANY_COLOR, "Blue", true },
        { ElementID.ANY_COLOR, "Purple", true },
        { ElementID.ANY_COLOR, ElementID.E_RING, false },
        { ElementID.E_RING, ElementID.E_RING, true },
    };

    [Theory, MemberData(nameof(Matching))]
    public void A_goal_counts_its_own_id_and_any_colour_counts_every_coin(string goalId, string elementId, bool matches) =>
        Assert.Equal(matches, GoalTally.CountsToward(goalId, elementId));

    private static GoalTally Tally(params (string id, int count)[] goals)
    {
        // The tally depends on goal order, so the goals go into an ordered dictionary in the order
        // given.
        var level = new OrderedDictionary<string, int>();
        foreach (var (id, count) in goals) level[id] = count;
        var tally = new GoalTally();
        tally.Reset(level);
        return tally;
    }

    [Fact]
    public void An_item_counts_toward_the_first_goal_it_matches_in_level_order_even_when_that_goal_is_met()
    {
        // Three reds bring the red goal from 3 to 0 and the any-colour goal from 8 to 5. Red is
        // still answered with its own met goal, while blue, which has none, falls to any-colour.
        var tally = Tally((ElementID.RED, 3), (ElementID.ANY_COLOR, 8), (ElementID.E_RING, 1));
        var reds = Enumerable.Range(0, 3).Select(_ => new Dromlet.Level.BoardItem(new(ElementID.RED, default))).ToList();
        tally.Add(reds);
        Assert.Equal(new GoalCount(ElementID.RED, 0), tally.GoalOf(ElementID.RED));
        Assert.Equal(new GoalCount(ElementID.ANY_COLOR, 5), tally.GoalOf(ElementID.BLUE));
        Assert.Equal(new GoalCount(ElementID.E_RING, 1), tally.GoalOf(ElementID.E_RING));
        Assert.Null(tally.GoalOf(ElementID.E_LOCK));
        // A met goal is left out of the remaining goals, not listed with 0.
        Assert.Equal(new Dictionary<string, int> { [ElementID.ANY_COLOR] = 5, [ElementID.E_RING] = 1 }, tally.RemainingGoals());
        Assert.False(tally.AllMet);
    }

    [Fact]
    public void Each_coin_adds_its_id_and_one_any_colour_entry_and_a_ring_only_its_own()
    {
        var tally = Tally();
        tally.Add(new[] { new Dromlet.Level.BoardItem(new(ElementID.BLUE, default)), new Dromlet.Level.BoardItem(new(ElementID.E_RING, default)) });
        Assert.Equal(new[] { ElementID.BLUE, ElementID.E_RING, ElementID.ANY_COLOR }, tally.Entries);
        Assert.True(tally.AllMet); // no goals: met at once
    }
}
