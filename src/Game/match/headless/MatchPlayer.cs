/*
 * Runs a game to its end by feeding swipes to the match and stepping frames between them. The
 * match calls back into this listener on a win or loss, which sets the ending the play loop
 * watches; the loop itself sets the stuck and move cap endings.
 */
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Headless;

/// <summary>Plays whole attempts with a bot at a fixed pace: one swipe every <see cref="SecondsPerSwipe"/> seconds.</summary>
public sealed class MatchPlayer : IGameStateListener
{
    public const string Stuck = "Stuck";
    public const string MoveCap = "MoveCap";
    /// <summary>An attempt without a move or time limit ends here.</summary>
    public const int UnlimitedMoveCap = 400;

    private readonly HeadlessMatch _match;
    private string? _ending;

    public float SecondsPerSwipe { get; }

    public MatchPlayer(HeadlessMatch match, float secondsPerSwipe = 1.5f)
    {
        _match = match;
        SecondsPerSwipe = Math.Max(secondsPerSwipe, match.FrameSeconds);
        match.SetListener(this);
    }

    public MatchOutcome Play(int levelIndex, int seed, IMatchBot bot, IReadOnlyList<SwipeDirection>? scripted = null)
    {
        // Cleared before the start, so an ending reported while starting is kept.
        _ending = null;
        _match.Start(levelIndex, seed);
        var c = _match.Controller;
        var swipes = new List<SwipeDirection>();
        // At 1.5 s per swipe and 0.02 s frames this is 75, and the loop below then steps at most
        // 74 times.
        int framesPerSwipe = Math.Max(1, (int)MathF.Round(SecondsPerSwipe / _match.FrameSeconds));
        while (_ending == null)
        {
            if (c.MatchData.MovesUsed >= UnlimitedMoveCap) { _ending = MoveCap; break; }
            var direction = swipes.Count < (scripted?.Count ?? 0) ? scripted![swipes.Count] : bot.Choose(c);
            if (direction == SwipeDirection.None) { _ending = Stuck; break; }
            if (!_match.Swipe(direction) && _ending == null) { _ending = Stuck; break; }
            swipes.Add(direction);
            for (int f = 1; f < framesPerSwipe && _ending == null; f++) _match.Step();
        }
        int coins = c.CollectedItems.Count(id => id == ElementID.ANY_COLOR);
        return new MatchOutcome(_ending == "Won", _ending, c.MatchData.MovesUsed, c.MatchData.Duration, coins, swipes);
    }

    /// <summary>
    /// The first ending reported wins; later ones are ignored.
    /// </summary>
    public void OnGameComplete() => _ending ??= "Won";
    public void OnLose(LoseReason loseReason) => _ending ??= loseReason.ToString();
}
