/*
 * Checks that spreading bot games over several worker processes leaves the statistics unchanged,
 * and that game results survive the text form in which they travel. The first test runs the same
 * bots, levels and game count with one worker and with three, then compares the figures key by
 * key.
 */
using Dromlet.Cli.Commands;
using Gameplay.Headless;

namespace Game.Tests.Match;

public class SimWorkersTests
{
    [Fact]
    public void Worker_processes_give_the_same_figures_as_one_process()
    {
        var settings = new SimWorkers.Settings(5, 1.5f, false);
        // 60 games: each level is cut into two parts, played by different workers
        var bots = new[] { BotKinds.Casual, BotKinds.Random };
        var levels = new[] { 2, 3 };
        var alone = new SimWorkers(settings, 1).Run(bots, levels, 60);
        var parts = 0;
        var apart = new SimWorkers(settings, 3).Run(bots, levels, 60, (done, all) => parts = all);
        // Two bots times two levels times two parts each makes 8. The total comes from the
        // progress callback, so 0 here means it was never called.
        Assert.Equal(8, parts);
        foreach (var key in alone.Keys)
        {
            var (a, b) = (alone[key], apart[key]);
            Assert.Equal((a.Games, a.Wins, a.MedianMoves, a.MedianCoins), (b.Games, b.Wins, b.MedianMoves, b.MedianCoins));
            Assert.Equal(a.WinningMoves, b.WinningMoves);
            Assert.Equal(a.LossReasons, b.LossReasons);
        }
    }

    [Fact]
    public void Results_cross_between_processes_unchanged()
    {
        var games = new List<GameResult> { new(true, "Won", 12, 40), new(false, "NoMoves", 30, 17), new(false, "NoSpace", 3, 0) };
        // The list is compared element by element, so the order of the games must survive as well
        // as their fields.
        Assert.Equal(games, SimWorkers.ParseResults(SimWorkers.FormatResults(games)));
    }
}
