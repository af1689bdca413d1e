using System.Globalization;

namespace Gameplay.Headless;

/// <summary>The limit a screening chose for a candidate (with the chance it gives the proof), or why none suits it.</summary>
public sealed record DailyLimitChoice(int? Limit, double Chance, string? Miss);

/// <summary>
/// Picks a candidate's move or time limit from a screening: a few games per bot played with a generous limit, each
/// won game standing for the moves (or seconds) it needed. A game won within L under the generous limit is the same
/// game, won, under the limit L (the bots play the same swipes until the last few moves), so the screening tells how
/// each bot would fare under every limit at once. The limit chosen is the one most likely to pass the proof, which
/// then plays it for real over the full count of games; a candidate whose best chance is small is not proven at all.
/// </summary>
public static class DailyLimitChooser
{
    /// <summary>Below this chance of passing, proving the candidate costs more than screening the next ones.</summary>
    public const double MinChance = 0.35;

    /// <param name="casualCosts">What each casual game needed to win; null for a game it lost even so.</param>
    /// <param name="expertCosts">The same for the expert's games.</param>
    /// <param name="generous">The limit the screening played with: no limit above it is known.</param>
    /// <param name="unit">"moves" or "seconds", for the message.</param>
    public static DailyLimitChoice Choose(IReadOnlyList<float?> casualCosts, IReadOnlyList<float?> expertCosts, int generous, string unit, DailyBands bands)
    {
        if (casualCosts.Count == 0 || expertCosts.Count == 0)
            throw new ArgumentException("a screening needs games of both bots");
        var casual = Limits(casualCosts);
        var expert = Limits(expertCosts);
        int best = generous, bestCasual = casual.Count, bestExpert = expert.Count;
        double bestChance = -1;
        // the chance only changes where some game's cost is passed, so those limits are the ones to weigh
        foreach (int limit in casual.Concat(expert).Append(generous).Where(l => l <= generous).Distinct().Order())
        {
            int c = WinsWithin(casual, limit), e = WinsWithin(expert, limit);
            double chance = PassChance(c, casualCosts.Count, e, expertCosts.Count, bands);
            if (chance > bestChance + 1e-12) (best, bestChance, bestCasual, bestExpert) = (limit, chance, c, e);
        }
        if (bestChance < MinChance)
            return new(null, bestChance, $"screening: at best a {Percent(bestChance)} chance to pass " +
                $"({best} {unit}: casual {bestCasual}/{casualCosts.Count}, expert {bestExpert}/{expertCosts.Count})");
        return new(best, bestChance, null);
    }

    /// <summary>
    /// The chance that the proof's games land in the bands, when the screening's wins are all that is known of the
    /// bots' rates. The screening's games are the proof's first games (the same seeds), so their wins count as they
    /// are; each rate is uncertain (a uniform prior updated by the screening), and the proof's other games' wins
    /// follow from it (a beta-binomial count).
    /// </summary>
    public static double PassChance(int casualWins, int casualGames, int expertWins, int expertGames, DailyBands bands)
    {
        int n = bands.Games;
        int casualNeed = (int)Math.Ceiling(bands.CasualMin * n - 1e-9), casualCap = (int)Math.Floor(bands.CasualMax * n + 1e-9);
        int expertNeed = (int)Math.Ceiling(bands.ExpertMin * n - 1e-9);
        double pc = Within(casualWins, casualGames, n, casualNeed, casualCap);
        double pe = Within(expertWins, expertGames, n, expertNeed, n);
        return pc * pe;
    }

    /// <summary>The chance that wins over all <paramref name="n"/> games lie in [low, high], <paramref name="wins"/> of
    /// the first <paramref name="screened"/> being known.</summary>
    private static double Within(int wins, int screened, int n, int low, int high)
    {
        int known = Math.Min(screened, n), rest = n - known;
        int knownWins = Math.Min(wins, known);
        var more = PredictedWins(wins + 1, screened - wins + 1, rest);
        double p = 0;
        for (int k = 0; k <= rest; k++)
            if (knownWins + k >= low && knownWins + k <= high) p += more[k];
        return p;
    }

    /// <summary>The beta-binomial distribution of wins in <paramref name="n"/> games for a rate ~ Beta(a, b).</summary>
    private static double[] PredictedWins(double a, double b, int n)
    {
        var p = new double[n + 1];
        double first = 1;
        for (int i = 0; i < n; i++) first *= (b + i) / (a + b + i);
        p[0] = first;
        for (int k = 0; k < n; k++) p[k + 1] = p[k] * (n - k) / (k + 1) * (k + a) / (n - k - 1 + b);
        return p;
    }

    /// <summary>The whole limits the won games need, smallest first.</summary>
    private static List<int> Limits(IReadOnlyList<float?> costs) =>
        costs.Where(c => c.HasValue).Select(c => (int)Math.Ceiling(c!.Value - 1e-4)).Order().ToList();

    private static int WinsWithin(List<int> sortedLimits, int limit)
    {
        int count = 0;
        while (count < sortedLimits.Count && sortedLimits[count] <= limit) count++;
        return count;
    }

    private static string Percent(double chance) => (chance * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
}
