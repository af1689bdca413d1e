using Dromlet.Level;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Headless;

/// <summary>One simulated game of a level: how it ended.</summary>
public readonly record struct GameResult(bool Won, string Reason, int MovesUsed, int CoinsCollected);

/// <summary>What a bot did on one level over many games.</summary>
public sealed record LevelStats(int Level, int Games, int Wins, double MedianMoves, double MedianCoins, SortedDictionary<string, int> LossReasons,
    IReadOnlyList<int> WinningMoves)
{
    /// <summary>Moves used by the wins: the value below which that share of wins lies.</summary>
    public double MovesQuantile(double q) => LevelSimulation.Quantile(WinningMoves, q);

    public double WinRate => Games == 0 ? 0 : (double)Wins / Games;

    /// <summary>The tallies of games played in order (game 0 first).</summary>
    public static LevelStats From(int level, IReadOnlyList<GameResult> games)
    {
        var reasons = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var g in games.Where(g => !g.Won)) reasons[g.Reason] = reasons.GetValueOrDefault(g.Reason) + 1;
        return new LevelStats(level, games.Count, games.Count(g => g.Won),
            LevelSimulation.Median(games.Select(g => g.MovesUsed).ToList()), LevelSimulation.Median(games.Select(g => g.CoinsCollected).ToList()),
            reasons, games.Where(g => g.Won).Select(g => g.MovesUsed).ToList());
    }
}

/// <summary>
/// Bots play a level through the real game controller, headless. Game g of a run uses the game seed
/// <c>seed + g</c> for the level's draws and for the bot's own, so any range of games can be played apart
/// (in another process) and gives the same results as playing them all in a row.
/// </summary>
public sealed class LevelSimulation
{
    private readonly IReadOnlyList<LevelData> _levels;
    private readonly IReadOnlyDictionary<int, List<SwipeDirection>> _scripted;
    private readonly MatchPlayer _player;

    public LevelSimulation(IReadOnlyList<LevelData> levels, IReadOnlyDictionary<int, List<SwipeDirection>> scriptedSwipes, float secondsPerSwipe = 1.5f)
    {
        _levels = levels;
        _scripted = scriptedSwipes;
        _player = new MatchPlayer(new HeadlessMatch(levels), secondsPerSwipe);
    }

    public int LevelCount => _levels.Count;

    /// <summary>Games <paramref name="first"/> … first + count − 1 of level <paramref name="levelNumber"/> (1 = the first level).</summary>
    /// <param name="wrap">Wraps each game's bot (to watch it play).</param>
    public List<GameResult> Play(int levelNumber, string bot, int seed, int first, int count, Func<IMatchBot, IMatchBot>? wrap = null)
    {
        if (levelNumber < 1 || levelNumber > _levels.Count)
            throw new ArgumentOutOfRangeException(nameof(levelNumber), $"there is no level {levelNumber} (levels 1 to {_levels.Count})");
        var scripted = _scripted.TryGetValue(levelNumber - 1, out var s) ? s : null;
        var results = new List<GameResult>(count);
        for (int g = first; g < first + count; g++)
        {
            int gameSeed = seed + g;
            var player = BotKinds.Create(bot, gameSeed);
            var outcome = _player.Play(levelNumber - 1, gameSeed, wrap == null ? player : wrap(player), scripted);
            results.Add(new GameResult(outcome.Won, outcome.Reason, outcome.MovesUsed, outcome.CoinsCollected));
        }
        return results;
    }

    public LevelStats Measure(int levelNumber, string bot, int seed, int games) => LevelStats.From(levelNumber, Play(levelNumber, bot, seed, 0, games));

    /// <summary>The q-quantile by the nearest rank; 0 for no values.</summary>
    public static double Quantile(IReadOnlyList<int> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        int rank = (int)Math.Ceiling(q * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    public static double Median(List<int> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}
