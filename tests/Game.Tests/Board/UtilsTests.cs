/*
 * Exercises the Utils helpers for probabilities, lists and random draws, along with RandomSource.
 * Bad input is expected to log an error and return an empty answer instead of throwing, which
 * CaptureErrors makes visible by listening to Debug while an action runs. The random tests check
 * repeatability and ranges, not particular values.
 */
using Dromlet.Miscellaneous;
using Engine;

namespace Game.Tests.Board;

/// <summary>The random helpers over the shared source, and their error messages.</summary>
public class UtilsTests
{
    /// <summary>
    /// Collects the error messages logged while the action runs, in order. The finally block
    /// detaches the sink and turns console output back on even when an assertion inside the action
    /// throws, so later tests are unaffected.
    /// </summary>
    private static List<string> CaptureErrors(Action action)
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        Debug.WriteToConsole = false;
        Debug.AddSink(sink);
        try { action(); }
        finally { Debug.RemoveSink(sink); Debug.WriteToConsole = true; }
        return errors;
    }

    [Fact]
    public void Bad_input_is_logged_and_answered_with_nothing()
    {
        const string empty = "The input list cannot be null or empty.";
        List<string> errors = CaptureErrors(() =>
        {
            Assert.Null(Utils.NormalizeProbability([]));
            Assert.Null(Utils.NormalizeProbability([0, 0]));
            Assert.Null(Utils.CalculateCumulativeProbability(null));
            Assert.Null(Utils.RandomFromList(new List<string>()));
            Assert.Null(Utils.ShiftListRightward(new List<int>(), 2));
            Assert.Equal((null, 0), Utils.FindMostFrequentObj(new List<string>()));
        });
        // One message per call, in call order; only the list [0, 0] gets the zero-sum message,
        // because it has entries but nothing to divide by.
        Assert.Equal([empty, "The sum of the input numbers cannot be zero.", empty, empty, empty, empty], errors);
    }

    [Fact]
    public void Probability_helpers_compute_shares_and_running_sums()
    {
        Assert.Equal([0.5f, 0.3f, 0.2f], Utils.NormalizeProbability([50, 30, 20])!);
        // 50 of 80 is 0.625, and adding the remaining 0.375 brings the running sum to 1.
        Assert.Equal([0.625f, 1f], Utils.CalculateNormalizedCumulativeProbability([50, 30])!);
        Assert.True(Utils.CheckProbability(1f));
        Assert.False(Utils.CheckProbability(-0.1f));
        // A draw not below any bound falls back to the last entry.
        Assert.Equal("b", Utils.RandomFromCumulativeProbablity(new List<(string, float)> { ("a", 0f), ("b", 0f) }));
    }

    [Theory]
    [InlineData(0, "a,b,c,d")]
    [InlineData(1, "d,a,b,c")]
    [InlineData(3, "b,c,d,a")]
    [InlineData(4, "a,b,c,d")]
    [InlineData(6, "c,d,a,b")]
    public void Shifting_rightward_rotates_the_last_entries_to_the_front(int k, string expected)
    {
        // Shifts beyond the length wrap round: 6 on four entries acts as 2, giving c,d,a,b.
        Assert.Equal(expected, string.Join(",", Utils.ShiftListRightward(["a", "b", "c", "d"], k)!));
    }

    [Fact]
    public void List_helpers_find_frequencies_positions_and_ranges()
    {
        Assert.Equal(("b", 3), Utils.FindMostFrequentObj(["a", "b", "c", "b", "b", "a"]));
        Assert.Equal(("a", 2), Utils.FindMostFrequentObj(["a", "b", "b", "a"])); // ties: first to appear
        Assert.Equal([1, 3], Utils.GetIndexes("b", ["a", "b", "c", "b"]));
        // The bounds may come in either order, and a value equal to a bound is not in between.
        Assert.True(Utils.IsInBetween(2f, 3f, 1f));
        Assert.False(Utils.IsInBetween(1f, 1f, 3f));
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws()
    {
        var first = Utils.Shuffle(Enumerable.Range(0, 20).ToList(), 42).ToList();
        // These draws follow the seeded shuffle on the shared source, so repeating the shuffle
        // with seed 42 must also repeat them. ToList forces them to happen now, before the second
        // shuffle.
        var draws = Enumerable.Range(0, 5).Select(_ => Utils.RandomInt(0, 1000)).ToList();
        var again = Utils.Shuffle(Enumerable.Range(0, 20).ToList(), 42).ToList();
        Assert.Equal(first, again);
        Assert.Equal(draws, Enumerable.Range(0, 5).Select(_ => Utils.RandomInt(0, 1000)).ToList());
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        // Sorting gives back 0 to 19, so the shuffle neither lost nor repeated an entry.
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
    }

    [Fact]
    public void Draws_stay_in_their_ranges()
    {
        var source = new RandomSource(3);
        // An empty range returns its lower bound.
        Assert.Equal(5, source.RandomInt(5, 5));
        var ints = Enumerable.Range(0, 2000).Select(_ => source.RandomInt(-2, 3)).ToList();
        // The upper bound is exclusive: drawing from -2 to 3 yields -2 through 2, and 2000 draws
        // are enough to expect all five values.
        Assert.Equal([-2, -1, 0, 1, 2], ints.Distinct().Order());
        var units = Enumerable.Range(0, 2000).Select(_ => source.RandomUnit()).ToList();
        Assert.All(units, u => Assert.InRange(u, 0f, 1f));
    }
}
