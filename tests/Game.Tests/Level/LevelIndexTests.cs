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
    public void WithinTheListTheNumberIsThePosition(int levelId, int count, int index) =>
        Assert.Equal(index, LevelLoader.GetLevelIndex(levelId, count));

    [Fact]
    public void PastTheEndAnEntryOfTheListShuffledWithTheCycleCubed()
    {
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
    public void EveryCycleReplaysEveryLevelExactlyOnce(int count, int cycle)
    {
        var indexes = Enumerable.Range(cycle * count, count).Select(id => LevelLoader.GetLevelIndex(id, count)).ToList();
        Assert.Equal(Enumerable.Range(0, count), indexes.Order());
    }

    [Fact]
    public void CyclesRepeatTheirOrderAndDifferFromEachOther()
    {
        List<int> Cycle(int c) => Enumerable.Range(c * 40, 40).Select(id => LevelLoader.GetLevelIndex(id, 40)).ToList();
        Assert.Equal(Cycle(2), Cycle(2));
        Assert.NotEqual(Cycle(2), Cycle(3));
    }

    [Fact]
    public void ASingleLevelAlwaysReplaysItself() =>
        Assert.All(Enumerable.Range(0, 20), id => Assert.Equal(0, LevelLoader.GetLevelIndex(id, 1)));
}
