/*
 * Damages the shipped levels at random but from fixed seeds, and checks two things: that the tools
 * survive the damage, and that a seed reproduces its mutants.
 */
using Dromlet.Cli.Fuzz;
using Engine;

namespace Game.Tests.Level;

/// <summary>Seeded damage to the shipped levels through the validator, `level show` and one headless game each.</summary>
public class LevelFuzzTests
{
    [Fact]
    public void No_mutant_of_the_shipped_levels_crashes_or_hangs_a_tool()
    {
        const int mutants = 2000;
        var work = Directory.CreateTempSubdirectory("dromlet-fuzz-");
        try
        {
            var fuzz = new LevelFuzz(ResourceLoader.DefaultRoot, TimeSpan.FromSeconds(20));
            fuzz.Run(seed: 17, mutants, work.FullName);
            var report = new StringWriter();
            fuzz.Report(report);
            Assert.True(fuzz.Clean, report.ToString());
            foreach (var tool in fuzz.Tallies)
            {
                // The runs must come to 2000, so a tool that skipped some mutants fails; of those
                // it must accept more than 100 and refuse more than 500.
                Assert.Equal(mutants, tool.Runs);
                // Both sides are exercised: some mutants still play, many are refused.
                Assert.True(tool.Accepted > mutants / 20 && tool.Rejected > mutants / 4, report.ToString());
            }
        }
        finally { work.Delete(true); }
    }

    [Fact]
    public void The_same_seed_makes_the_same_mutants()
    {
        var text = File.ReadAllText(Path.Combine(ResourceLoader.DefaultRoot, "LevelDatas", "Level_5.json"));
        var first = Enumerable.Range(0, 20).Select(i => new LevelMutator(i).Mutate(text)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(i => new LevelMutator(i).Mutate(text)));
        // Seeds 0 to 19 may collide a little, but a mutator that ignored its seed would give one
        // distinct text.
        Assert.True(first.Distinct().Count() > 15);
        Assert.DoesNotContain(text, first);
    }
}
