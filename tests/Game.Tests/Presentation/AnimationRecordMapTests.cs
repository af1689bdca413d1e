/*
 * Compares AnimationRecordMap with the library's OrderedDictionary by making the same random
 * changes to both, then checks the rules for changing the map while it is being walked.
 */
using Dromlet.Renderer;

namespace Game.Tests.Presentation;

/// <summary>The animator's record map must answer as an insertion-ordered dictionary does, whatever mix of
/// records, re-records, removals and clears a turn makes (its gaps and their closing must not show).</summary>
public class AnimationRecordMapTests
{
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 20)]
    [InlineData(3, 60)]
    [InlineData(4, 200)]
    public void It_answers_as_an_ordered_dictionary_through_random_changes(int seed, int keys)
    {
        // A fixed seed makes a failing run repeatable. Few keys bring many re-records and removals
        // of the same key, while many keys make the map grow longer.
        var random = new Random(seed);
        var map = new AnimationRecordMap<string, int>();
        var reference = new OrderedDictionary<string, int>();
        for (int step = 0; step < 4000; step++)
        {
            string key = "k" + random.Next(keys);
            int op = random.Next(100);
            // Of 100 draws, 45 set, 45 remove, 1 clears and 9 look up. Clearing is rare so that
            // gaps can build up between clears.
            if (op < 45) { map[key] = step; reference[key] = step; }
            else if (op < 90) Assert.Equal(reference.Remove(key), map.Remove(key));
            else if (op < 91) { map.Clear(); reference.Clear(); }
            else Assert.Equal(reference.TryGetValue(key, out var r) ? (true, r) : (false, 0), map.TryGetValue(key, out var m) ? (true, m) : (false, 0));

            Assert.Equal(reference.Count, map.Count);
            Assert.Equal(reference.ContainsKey(key), map.ContainsKey(key));
            // Whole contents and order are compared only on some steps to save time, but whenever
            // fewer than three entries remain, where emptying and refilling happen.
            if (step % 7 == 0 || reference.Count < 3)
            {
                Assert.Equal(reference.ToList(), map.ToList());
                if (reference.Count > 0) Assert.Equal(reference.GetAt(0), map.First());
            }
        }
    }

    [Fact]
    public void Adding_or_removing_during_a_walk_is_refused_and_changing_a_value_is_not()
    {
        var map = new AnimationRecordMap<string, int> { ["a"] = 1, ["b"] = 2 };
        foreach (var (k, v) in map) map[k] = v * 10;
        Assert.Equal(new[] { 10, 20 }, map.Values);
        // The whole loop is inside the assertion, so the refusal may come from the change itself
        // or from the next step of the walk.
        Assert.Throws<InvalidOperationException>(() => { foreach (var (k, _) in map) map.Remove(k); });
        Assert.Throws<InvalidOperationException>(() => { foreach (var _ in map) map["c"] = 3; });
        Assert.Throws<KeyNotFoundException>(() => map["missing"]);
        Assert.Throws<InvalidOperationException>(() => new AnimationRecordMap<string, int>().First());
    }
}
