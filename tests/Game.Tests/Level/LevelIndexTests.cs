/*
 * Pins how a level number is turned into a position in the level list. Numbers below zero give 0,
 * numbers inside the list give themselves, and larger ones replay the list in an order shuffled
 * per cycle, where the cycle is the number divided by the count.
 */
using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Game.Tests.Level;

public class LevelIndexTests
{
    [Theory]
    [InlineData(3, 10, 3)]
    [InlineData(0, 10, 0)]
    [InlineData(9, 10, 9)]
    [InlineData(-1, 10, 0)]
    [InlineData(-50, 10, 0)]
    public void Within_the_list_the_number_is_the_position(int levelId, int count, int index) =>
        Assert.Equal(index, LevelLoader.GetLevelIndex(levelId, count));

    [Fact]
    public void Past_the_end_an_entry_of_the_list_shuffled_with_the_cycle_cubed()
    {
        // Number 25 of 10 levels is cycle 2, position 5; the shuffle seed is 2 cubed, 8.
        var shuffled = Enumerable.Range(0, 10).ToList();
        Utils.Shuffle(shuffled, 8);
        Assert.Equal(shuffled[5], LevelLoader.GetLevelIndex(25, 10));
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    [InlineData(10, 7)]
    [InlineData(41, 1)]
    [InlineData(41, 3)]
    [InlineData(3, 1000)] // the cube overflows 32 bits and wraps
    public void Every_cycle_replays_every_level_exactly_once(int count, int cycle)
    {
        // Count 10 and cycle 1 ask for numbers 10 to 19, whose sorted positions must be 0 to 9.
        var indexes = Enumerable.Range(cycle * count, count).Select(id => LevelLoader.GetLevelIndex(id, count)).ToList();
        Assert.Equal(Enumerable.Range(0, count), indexes.Order());
    }

    [Fact]
    public void Cycles_repeat_their_order_and_differ_from_each_other()
    {
        List<int> Cycle(int c) => Enumerable.Range(c * 40, 40).Select(id => LevelLoader.GetLevelIndex(id, 40)).ToList();
        Assert.Equal(Cycle(2), Cycle(2));
        Assert.NotEqual(Cycle(2), Cycle(3));
    }

    [Fact]
    public void A_single_level_always_replays_itself() =>
        Assert.All(Enumerable.Range(0, 20), id => Assert.Equal(0, LevelLoader.GetLevelIndex(id, 1)));
}
