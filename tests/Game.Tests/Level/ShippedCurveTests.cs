using Dromlet.Cli.Commands;
using Dromlet.Level;
using Engine;
using Gameplay.Headless;

namespace Game.Tests.Level;

/// <summary>
/// Keeps the shipped levels on the difficulty curve (<see cref="DifficultyCurve.Shipped"/>): a few fixed-seed
/// games per level and bot, each figure checked against its band widened for so few games. The designer's
/// measurement is `sim --games 500 --check`; this one catches a level that drifts off it.
/// </summary>
public class ShippedCurveTests
{
    public const int Games = 32;
    public const int Seed = 1;
    private static readonly string[] Bots = { BotKinds.Casual, BotKinds.Expert, BotKinds.Random };

    [Fact]
    public void Every_shipped_level_stays_within_its_bands()
    {
        int count = LevelLoader.GetLevelDatas(new FolderAssetTexts(ResourceLoader.DefaultRoot)).Count;
        var result = CurveCheck.Run(Bots, Enumerable.Range(1, count).ToList(), Games, Seed, jobs: Math.Clamp(Environment.ProcessorCount, 1, 6));
        Assert.True(result.Faults.Count == 0, $"{result.Faults.Count} figures off the curve ({Games} games per level and bot, seed {Seed}):\n"
            + string.Join("\n", result.Faults));
    }
}
