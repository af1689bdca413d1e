/*
 * Checks how towers are prepared ahead of their drop, one call to Prepare standing for one turn.
 * Level builds the generator data, and a SlotMap from cell to colour list holds the towers that
 * wait; Prepare adds to that map and returns the cells it filled. The tests carry the same map
 * from call to call where waiting towers matter, and use a fresh one where they must not. Random
 * draws come from the shared generator in Utils, so a test that depends on them calls
 * Utils.SetSeed first.
 */
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;

namespace Game.Tests.Level;

public class NextTowerPreparationTests
{
    /// <summary>
    /// Puts one generator in row 0 for each given column; low and high bound how many towers a turn
    /// prepares.
    /// </summary>
    private static (LevelData.LevelTowerGenData, List<LevelData.SingleTowerGenData>) Level(int low, int high, params int[] columns)
    {
        var towerGen = new LevelData.LevelTowerGenData { LowestCoordCount = low, HighestCoordCount = high };
        var gens = columns.Select(x =>
        {
            var g = new LevelData.SingleTowerGenData { Id = "Generator_Down", Coord = new Vector2Int(x, 0) };
            g.Colors["Red"] = 40; g.Colors["Blue"] = 30; g.Colors["Green"] = 30;
            return g;
        }).ToList();
        // Runs after the generators have their ids and colour weights, because it is handed both
        // objects and returns nothing: what it fills in lands in them.
        TowerIdDrawing.ApplyDefaults(towerGen, gens);
        return (towerGen, gens);
    }

    /// <summary>
    /// With a count of exactly 1 and generators at columns 1 and 3, two calls fill both cells and
    /// the third finds no idle generator. The seed counter then stands at 2, so the empty call did
    /// not advance it.
    /// </summary>
    [Fact]
    public void One_tower_per_turn_while_both_generators_are_idle()
    {
        var (towerGen, gens) = Level(1, 1, 1, 3);
        var prep = new NextTowerPreparation(towerGen, gens);
        var next = new SlotMap<Vector2Int, List<string>>();
        Utils.SetSeed(21);
        var first = prep.Prepare(next, _ => null);
        Assert.Single(first);
        var second = prep.Prepare(next, _ => null);
        Assert.Single(second);
        Assert.NotEqual(first[0], second[0]);
        Assert.Empty(prep.Prepare(next, _ => null)); // both towers still waiting
        Assert.Equal(2, prep.GenerationSeed);
    }

    /// <summary>
    /// The level asks for two towers, but column 0 is occupied, so only column 4 is returned.
    /// Assert.Same shows that the waiting list is the very same object, not an equal replacement.
    /// </summary>
    [Fact]
    public void A_waiting_tower_is_kept_and_its_generator_prepares_nothing()
    {
        var (towerGen, gens) = Level(2, 2, 0, 4);
        var prep = new NextTowerPreparation(towerGen, gens);
        var waiting = new List<string> { "Pink" };
        var next = new SlotMap<Vector2Int, List<string>> { [new Vector2Int(0, 0)] = waiting };
        Utils.SetSeed(2);
        Assert.Equal(new[] { new Vector2Int(4, 0) }, prep.Prepare(next, _ => null));
        Assert.Same(waiting, next[new Vector2Int(0, 0)]);
    }

    [Fact]
    public void The_same_seed_prepares_the_same_towers()
    {
        List<string> Run(int seed)
        {
            var (towerGen, gens) = Level(1, 2, 0, 2, 4);
            var prep = new NextTowerPreparation(towerGen, gens);
            var next = new SlotMap<Vector2Int, List<string>>();
            var log = new List<string>();
            Utils.SetSeed(seed);
            for (int turn = 0; turn < 12; turn++)
            {
                // A log entry reads turn:cell:colours joined by "+", which the length check below
                // takes apart again by its third field.
                foreach (var c in prep.Prepare(next, _ => "Blue")) log.Add($"{turn}:{c}:{string.Join("+", next[c])}");
                if (turn % 2 == 1) next.Clear(); // every other turn all towers drop
            }
            return log;
        }
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
        Assert.All(Run(42), line => Assert.InRange(line.Split(':')[2].Split('+').Length, 1, 4));
    }

    /// <summary>
    /// Purple is not among the generator's weighted colours, so it can only come from the neighbour
    /// callback. The last list entry is the top of the tower.
    /// </summary>
    [Fact]
    public void Neighbour_matching_puts_the_neighbour_colour_on_top()
    {
        var (towerGen, gens) = Level(1, 1, 2);
        gens[0].NeighbourMatching = 1; gens[0].Continous = 0;
        var prep = new NextTowerPreparation(towerGen, gens);
        Utils.SetSeed(9);
        for (int i = 0; i < 20; i++)
        {
            // A fresh map each time leaves the generator idle; with a kept one it would prepare
            // nothing after the first pass.
            var next = new SlotMap<Vector2Int, List<string>>();
            prep.Prepare(next, _ => "Purple");
            Assert.Equal("Purple", next[new Vector2Int(2, 0)][^1]);
        }
    }

    /// <summary>
    /// The maximum itself is still a valid value: 99999 goes to 100000, and only the step after
    /// that gives 0.
    /// </summary>
    [Fact]
    public void The_counter_returns_to_zero_past_the_maximum()
    {
        var (towerGen, gens) = Level(1, 1, 0);
        var prep = new NextTowerPreparation(towerGen, gens) { GenerationSeed = 100000 };
        prep.Prepare(new SlotMap<Vector2Int, List<string>>(), _ => null);
        Assert.Equal(0, prep.GenerationSeed);
        prep.GenerationSeed = 99999;
        prep.Prepare(new SlotMap<Vector2Int, List<string>>(), _ => null);
        Assert.Equal(100000, prep.GenerationSeed);
    }
}
