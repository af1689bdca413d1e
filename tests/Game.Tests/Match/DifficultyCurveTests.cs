/*
 * Checks the rules that tell whether a bot's win rate on a level is acceptable, using a small
 * curve of its own instead of the shipped one. Check takes the slack as an argument, CheckSample
 * works it out from the number of games, and Faults applies the sampled check to a whole set of
 * results and sorts the messages.
 */
using Gameplay.Headless;

namespace Game.Tests.Match;

public class DifficultyCurveTests
{
    /// <summary>
    /// The expert must win at least 95 %, and the random bot at most 20 % from level 21 on. Levels
    /// 3, 15 and 25 are covered by two rows, and the later, narrower one applies.
    /// </summary>
    private static readonly DifficultyCurve Curve = new(0.95, 0.20, 21, new DifficultyCurve.CasualRow[]
    {
        new("1-30", 0.55, 0.90, "ordinary level"),
        new("1-10", 0.85, 1.00, "first levels"),
        new("15,25", 0.35, 0.55, "hard level"),
    });

    // (level, bot, win rate, margin, the fault named or null)
    [Theory]
    [InlineData(3, "casual", 0.95, 0, null)]
    [InlineData(3, "casual", 0.80, 0, "level 3: casual wins 80 %, outside its band 85 %-100 % (first levels)")]
    [InlineData(12, "casual", 0.95, 0, "level 12: casual wins 95 %, outside its band 55 %-90 % (ordinary level)")]
    [InlineData(15, "casual", 0.70, 0, "level 15: casual wins 70 %, outside its band 35 %-55 % (hard level)")]
    [InlineData(15, "casual", 0.60, 0.1, null)]
    [InlineData(40, "casual", 0.10, 0, null)]      // no row covers it
    [InlineData(7, "expert", 0.94, 0, "level 7: expert wins 94 %, outside its band 95 %-100 % (every level can be won)")]
    [InlineData(7, "expert", 0.95, 0, null)]
    [InlineData(20, "random", 0.90, 0, null)]      // luck may still win the early levels
    [InlineData(21, "random", 0.25, 0, "level 21: random wins 25 %, outside its band 0 %-20 % (luck alone does not win)")]
    public void A_rate_is_checked_against_the_bots_band_on_that_level(int level, string bot, double rate, double margin, string? fault)
    {
        // Zero games leaves the sample size out of the message. A margin widens the band: 60 % on
        // level 15 passes because 55 % plus 10 % is 65 %.
        Assert.Equal(fault, Curve.Check(level, bot, rate, 0, margin));
    }

    [Fact]
    public void A_fault_from_few_games_says_how_many_and_the_slack_allowed()
    {
        var fault = Curve.Check(15, "casual", 0.80, 20, 0.2);
        Assert.Equal("level 15: casual wins 80 % of 20 games, outside its band 35 %-55 % (hard level, allowing 20 % for the few games)", fault);
    }

    [Fact]
    public void Few_games_widen_the_band_at_the_edge_they_crossed_and_faults_come_level_by_level()
    {
        // 20 games: 3 standard errors at 55 % are 33 %, at 35 % 32 %, at 95 % 15 %
        Assert.Null(Curve.CheckSample(15, "casual", 0.85, 20));
        // The upper edge lies at 55 + 33 = 88 %, so 85 % passes and 90 % does not; the lower one
        // lies at 35 - 32 = 3 %, which lets 5 % through but not 0 %.
        Assert.NotNull(Curve.CheckSample(15, "casual", 0.90, 20));
        Assert.Null(Curve.CheckSample(15, "casual", 0.05, 20));
        Assert.NotNull(Curve.CheckSample(15, "casual", 0.0, 20));
        Assert.NotNull(Curve.CheckSample(4, "expert", 0.75, 20));

        LevelStats Played(int level, int wins) => new(level, 20, wins, 10, 10, new SortedDictionary<string, int>(), new List<int>());
        // Entered out of order on purpose: faults must come by level, then casual before expert.
        // Casual on level 3 won 20 of 20, which is inside its band and gives no fault.
        var faults = Curve.Faults(new Dictionary<(string, int), LevelStats>
        {
            [("expert", 25)] = Played(25, 10), [("casual", 25)] = Played(25, 19), [("casual", 3)] = Played(3, 20), [("expert", 3)] = Played(3, 12),
        });
        Assert.Equal(new[] { "level 3: expert", "level 25: casual", "level 25: expert" }, faults.Select(f => f[..f.IndexOf(" wins", StringComparison.Ordinal)]));
        Assert.Contains("level 25: casual wins 95 % of 20 games, outside its band 35 %-55 % (hard level, allowing 33 % for the few games)", faults);
    }

    /// <summary>
    /// The level text is parsed in the constructor, so a bad row fails there and not at the first
    /// check.
    /// </summary>
    [Fact]
    public void A_row_that_is_not_level_numbers_is_refused_with_its_text()
    {
        var e = Assert.Throws<ArgumentException>(() => new DifficultyCurve(0.95, 0.2, 21, new[] { new DifficultyCurve.CasualRow("1-x", 0, 1, "broken") }));
        Assert.Contains("\"1-x\" (broken)", e.Message);
    }

    /// <summary>
    /// For 0.5 and 25 games: the root of 0.25 / 25 is 0.1, times three is 0.3. Without the cap at
    /// 95 %, a rate of 1 would have a margin of zero.
    /// </summary>
    [Theory]
    [InlineData(0.5, 25, 0.3)]
    [InlineData(0.5, 100, 0.15)]
    [InlineData(1.0, 100, 0.0654)]   // a sure rate still gets the slack of a 95 % one
    public void The_sampling_margin_is_three_standard_errors(double rate, int games, double margin)
    {
        Assert.Equal(margin, DifficultyCurve.SamplingMargin(rate, games), 3);
    }
}
