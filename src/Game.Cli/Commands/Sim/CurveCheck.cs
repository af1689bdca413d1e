using Gameplay.Headless;

namespace Dromlet.Cli.Commands;

/// <summary>
/// Measures the shipped levels against the difficulty curve: the bots play every level in worker processes
/// and each figure off its band (widened for the number of games) is a fault naming the level and the figures.
/// </summary>
public static class CurveCheck
{
    public sealed record Result(Dictionary<(string Bot, int Level), LevelStats> Stats, List<string> Faults);

    public static Result Run(IReadOnlyList<string> bots, IReadOnlyList<int> levels, int games, int seed, int jobs, DifficultyCurve? curve = null)
    {
        var stats = new SimWorkers(new SimWorkers.Settings(seed, 1.5f, false), jobs).Run(bots, levels, games);
        return new Result(stats, (curve ?? DifficultyCurve.Shipped).Faults(stats));
    }
}
