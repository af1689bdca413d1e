/*
 * Tests how a generator turns its settings into a tower: filling in defaults, rotating and cutting
 * the colour list, weighted draws, adding missing colours, grouping, matching a neighbour, and
 * placing the holders. The draws use the random state shared through Utils, so tests that depend
 * on them set the seed first. PlainDrawing and a stable sort serve as slow reference versions, run
 * from the same seed as the code under test and compared with it.
 */
using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Game.Tests.Level;

public class GeneratorDrawTests
{
    /// <summary>
    /// The order of the colours passed in matters, since the drawing rotates the list in that
    /// order. A repeated id would overwrite the earlier weight.
    /// </summary>
    private static LevelData.SingleTowerGenData Gen(int lowColors, int highColors, params (string id, int w)[] colors)
    {
        var g = new LevelData.SingleTowerGenData { Id = "Generator_Up", LowestColorCount = lowColors, HighestColorCount = highColors };
        foreach (var (id, w) in colors) g.Colors[id] = w;
        return g;
    }

    [Fact]
    public void Defaults_fill_only_unset_values()
    {
        var towerGen = new LevelData.LevelTowerGenData { HighestCoordCount = 3 };
        // Continous and LowestColorCount are set to 0 on purpose: an explicit zero must survive,
        // so unset has to be something other than zero.
        var set = new LevelData.SingleTowerGenData { Continous = 0, NeighbourMatching = 0.5f, LowestStackCount = 2,
            HighestStackCount = 2, LowestColorCount = 0, HighestColorCount = 3 };
        var unset = new LevelData.SingleTowerGenData();
        TowerIdDrawing.ApplyDefaults(towerGen, new[] { set, unset });
        Assert.Equal((1, 3), (towerGen.LowestCoordCount, towerGen.HighestCoordCount));
        Assert.Equal((0f, 0.5f, 2, 2, 0, 3), (set.Continous, set.NeighbourMatching, set.LowestStackCount,
            set.HighestStackCount, set.LowestColorCount, set.HighestColorCount));
        Assert.Equal((1f, 0f, 1, 4, 1, 2), (unset.Continous, unset.NeighbourMatching, unset.LowestStackCount,
            unset.HighestStackCount, unset.LowestColorCount, unset.HighestColorCount));
    }

    [Theory]
    [InlineData(0, new[] { "Red", "Blue" })]
    [InlineData(1, new[] { "Green", "Red" })]
    [InlineData(2, new[] { "Blue", "Green" })]
    [InlineData(3, new[] { "Red", "Blue" })]
    [InlineData(100, new[] { "Green", "Red" })]
    public void The_colour_list_rotates_with_every_prepared_tower(int seed, string[] kept)
    {
        // The list Red, Blue, Green shifts right by the seed and the first two stay. Seed 1 gives
        // Green, Red, Blue, which keeps Green and Red; seed 100 does the same, as 100 mod 3 is 1.
        var gen = Gen(1, 2, ("Red", 50), ("Blue", 30), ("Green", 20));
        Utils.SetSeed(7);
        // 200 towers of 4 coins make 800 draws, enough for both kept colours to turn up. The
        // minimum of one colour is met by any tower, so no dropped colour is added back.
        var drawn = Enumerable.Range(0, 200).SelectMany(_ => TowerIdDrawing.GenerateTowerItemIds(4, gen, seed)!).ToHashSet();
        Assert.Equal(kept.Order(), drawn.Order());
    }

    [Fact]
    public void Weights_decide_how_often_each_kept_colour_is_drawn()
    {
        var gen = Gen(1, 2, ("Red", 75), ("Blue", 25));
        Utils.SetSeed(3);
        // One tower of 4000 coins is the sample. The standard deviation of the red share is about
        // 0.007, so the range of 0.03 either side of 0.75 is wide for chance but narrow for a
        // wrong weight.
        var ids = TowerIdDrawing.GenerateTowerItemIds(4000, gen, 0)!;
        double red = ids.Count(i => i == "Red") / 4000.0;
        Assert.InRange(red, 0.72, 0.78);
    }

    [Theory]
    [InlineData(0, "Red", "Blue")]
    [InlineData(1, "Blue", "Red")]
    [InlineData(4, "Red", "Blue")]
    public void Missing_colours_replace_one_coin_of_the_most_frequent(int seed, string kept, string added)
    {
        // The maximum of 1 is below the minimum of 2, so rotation keeps one colour and the other
        // is always missing. Seed 0 keeps Red and adds Blue, seed 1 the reverse, and seed 4 is a
        // full turn of the two-colour list.
        var gen = Gen(2, 1, ("Red", 100), ("Blue", 50));
        Utils.SetSeed(11);
        for (int n = 2; n <= 5; n++)
        {
            var ids = TowerIdDrawing.GenerateTowerItemIds(n, gen, seed)!;
            // With n = 5 and seed 0 the draw gives five Red, then one becomes Blue, which leaves
            // four.
            Assert.Equal(1, ids.Count(i => i == added));
            Assert.Equal(n - 1, ids.Count(i => i == kept));
        }
        // a single coin has nothing to spare: the replacement takes it
        Assert.Equal(new[] { added }, TowerIdDrawing.GenerateTowerItemIds(1, gen, seed));
    }

    /// <summary>The drawing written out against the plain list steps it must match (rotate, keep, normalise, draw,
    /// add the missing colours): the same coins and the same number of random draws, over many seeds and towers.</summary>
    [Theory]
    [InlineData(1, 2, new[] { "Red", "Blue", "Green" }, new[] { 50, 30, 20 })]
    [InlineData(3, 3, new[] { "Red", "Blue", "Green", "Yellow" }, new[] { 1, 1, 1, 97 })]
    [InlineData(4, 6, new[] { "Red", "Blue", "Green", "Orange", "Pink" }, new[] { 10, 0, 35, 5, 50 })]
    [InlineData(2, 9, new[] { "Purple", "Red" }, new[] { 3, 7 })]
    [InlineData(2, 1, new[] { "Red", "Blue" }, new[] { 100, 50 })]
    [InlineData(1, 2, new[] { "Red", "Blue", "Green" }, new[] { 0, 0, 20 })]
    public void The_drawing_matches_the_plain_list_steps(int lowColors, int highColors, string[] ids, int[] weights)
    {
        var gen = Gen(lowColors, highColors, ids.Zip(weights).ToArray());
        for (int seed = 0; seed < 12; seed++)
            for (int count = 1; count <= 7; count++)
            {
                // A different seed for each pair, as count stays below 31: seed 2 with count 3
                // gives 65. The plain seed is also passed on as the rotation.
                Utils.SetSeed(seed * 31 + count);
                var expected = PlainDrawing(count, gen, seed);
                // The next random value shows whether both versions used up the same number of
                // draws. One draw more or less would shift every later result of a seeded game,
                // even with equal coins.
                float nextExpected = Utils.RandomUnit();
                Utils.SetSeed(seed * 31 + count);
                var actual = TowerIdDrawing.GenerateTowerItemIds(count, gen, seed);
                Assert.Equal(expected, actual);
                Assert.Equal(nextExpected, Utils.RandomUnit());
            }
    }

    /// <summary>
    /// Reference for GenerateTowerItemIds, written for clarity. It has to make its random calls in
    /// the same order as the real code, or the comparison of the next random value fails.
    /// </summary>
    private static List<string>? PlainDrawing(int itemCount, LevelData.SingleTowerGenData gen, int seed)
    {
        var pairs = gen.Colors.Select(kv => (id: kv.Key, weight: kv.Value)).ToList();
        var rotated = Utils.ShiftListRightward(pairs, seed);
        if (rotated == null) return null;
        // A maximum above the number of colours keeps them all, since Take stops at the end: 9
        // with two colours keeps both.
        var kept = rotated.Take(Math.Max(0, gen.HighestColorCount)).ToList();
        // Weights are normalised over the kept colours alone, so 50 and 30 out of 50, 30, 20 count
        // as 62.5 % and 37.5 %.
        var bounds = Utils.CalculateNormalizedCumulativeProbability(kept.Select(p => p.weight).ToList());
        if (bounds == null) return null;
        var table = kept.Select((p, i) => (p.id, bounds[i])).ToList();
        var ids = new List<string>(itemCount);
        for (int i = 0; i < itemCount; i++) ids.Add(Utils.RandomFromCumulativeProbablity(table)!);
        var drawn = ids.Distinct().ToList();
        // Looks through all the generator's colours in their original order, not just the kept
        // ones, so a colour cut by the rotation can come back here.
        var missing = gen.Colors.Keys.Where(c => !drawn.Contains(c)).ToList();
        // The number of distinct colours is taken once, before any replacement. With a minimum of
        // 4 and two colours drawn, the loop makes two replacements, or fewer if fewer are missing.
        for (int i = 0; i < gen.LowestColorCount - drawn.Count && i < missing.Count; i++)
        {
            // Counted again on each pass, because the previous replacement changed the list.
            var (most, _) = Utils.FindMostFrequentObj(ids);
            if (most == null) break;
            // Picking which of the equal coins to replace also uses the random state, so it is
            // part of the draw count being compared.
            ids[Utils.RandomFromList(Utils.GetIndexes(most, ids))] = missing[i];
        }
        return ids;
    }

    [Fact]
    public void A_generator_without_colours_prepares_nothing()
    {
        // Two ways to have nothing to draw from: no colours at all, or a maximum of 0 that keeps
        // none of them. Both give null, not an empty tower.
        Assert.Null(TowerIdDrawing.GenerateTowerItemIds(3, Gen(1, 2), 0));
        Assert.Null(TowerIdDrawing.GenerateTowerItemIds(3, Gen(1, 0, ("Red", 10)), 0));
    }

    [Fact]
    public void Grouping_puts_equal_colours_together_in_either_order()
    {
        var seen = new HashSet<string>();
        Utils.SetSeed(5);
        // Sixty groupings from one running random sequence, enough to meet both possible orders of
        // two colours.
        for (int i = 0; i < 60; i++)
            seen.Add(string.Join(",", TowerIdDrawing.GetContinousTowerIds(new[] { "Red", "Blue", "Red", "Blue" })));
        Assert.Equal(new[] { "Blue,Blue,Red,Red", "Red,Red,Blue,Blue" }, seen.Order());
    }

    /// <summary>Grouping written out as an insertion sort must order as the stable sort by shuffled rank does.</summary>
    [Theory]
    [InlineData("Red,Blue,Red,Blue")]
    [InlineData("Green,Ring,Yellow,Green,Lock,Yellow,Pink")]
    [InlineData("Purple")]
    [InlineData("Orange,Orange,Blue,Red,Blue,Orange,Red,Green,Pink")]
    public void Grouping_orders_as_a_stable_sort_by_the_shuffled_colours(string tower)
    {
        var ids = tower.Split(',');
        for (int seed = 0; seed < 40; seed++)
        {
            Utils.SetSeed(seed);
            // A copy, because Shuffle reorders the list it is given and ALL_COLORS is shared.
            var priority = Global.ElementID.ALL_COLORS.ToList();
            Utils.Shuffle(priority);
            // OrderBy is stable, so equal ranks keep their order. IndexOf gives -1 for ids that
            // are not colours, such as Ring and Lock, which puts them ahead of every colour.
            var expected = ids.OrderBy(id => priority.IndexOf(id)).ToList();
            // Back to the same seed, so the code under test shuffles the colours into the same
            // priority.
            Utils.SetSeed(seed);
            Assert.Equal(expected, TowerIdDrawing.GetContinousTowerIds(ids));
        }
    }

    [Fact]
    public void Grouping_sorts_non_colours_first_and_keeps_their_order()
    {
        // Any seed would do: with Red as the only colour, the shuffle cannot change the result.
        Utils.SetSeed(1);
        var ids = TowerIdDrawing.GetContinousTowerIds(new[] { "Red", "Ring", "Red", "Lock" });
        Assert.Equal(new[] { "Ring", "Lock", "Red", "Red" }, ids);
    }

    /// <summary>
    /// A target already in the tower moves to the end, which is the top, and the rest keep their
    /// order: Blue, Red, Red, Blue with Red gives Blue, Blue, Red, Red. A target that is absent
    /// takes over the coins of one colour in place: Red, Blue, Red with Green gives Green, Blue,
    /// Green.
    /// </summary>
    [Theory]
    [InlineData("Red,Blue,Red", "Green", "Green,Blue,Green")]
    [InlineData("Blue,Red,Red,Blue", "Red", "Blue,Blue,Red,Red")]
    [InlineData("Red,Red,Blue", "Red", "Blue,Red,Red")]
    [InlineData("Red,Blue,Red", "Red", "Blue,Red,Red")]
    [InlineData("Blue", "Blue", "Blue")]
    [InlineData("Blue,Blue", "Pink", "Pink,Pink")]
    public void Neighbour_matching(string ids, string target, string expected)
    {
        var input = ids.Split(',');
        Assert.Equal(expected.Split(','), TowerIdDrawing.GetNeighbourMatchingTowerIds(input, target));
        Assert.Equal(ids.Split(','), input); // works on a copy
    }

    /// <summary>
    /// The expected values put holders 1.2 apart, centred on (w - 1) / 2. Three on a width of 5
    /// give 2 - 1.2, 2 and 2 + 1.2. The row height depends on h alone, as -0.5 - 0.2 × h, so a
    /// height of 6 gives -1.7.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 3, new[] { 0.8f, 2.0f, 3.2f }, -1.5f)]
    [InlineData(5, 5, 1, new[] { 2.0f }, -1.5f)]
    [InlineData(4, 6, 2, new[] { 0.9f, 2.1f }, -1.7f)]
    [InlineData(6, 4, 2, new[] { 1.9f, 3.1f }, -1.3f)]
    public void Holders_form_one_centred_row_above_the_board(int w, int h, int n, float[] xs, float y)
    {
        for (int i = 0; i < n; i++)
        {
            var (px, py) = TowerIdDrawing.GetSingleTowerDisplayedCoord(i, n, new Vector2Int(w, h));
            Assert.Equal(xs[i], px, 4);
            Assert.Equal(y, py, 4);
        }
    }
}
