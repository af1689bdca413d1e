namespace UIControllers.Services;

/// <summary>
/// The clock of one full-screen ad on the card: how long it still plays, when the player may close it and when it
/// has been watched to its end. It runs on real time, so a paused game does not stop an ad.
/// </summary>
public sealed class AdCountdown
{
    /// <summary>A rewarded ad can be given up after this long (the reward is lost).</summary>
    public const float REWARDED_CLOSE_AFTER = 2f;
    /// <summary>An interstitial can be skipped after this long.</summary>
    public const float INTERSTITIAL_CLOSE_AFTER = 3f;

    private float _elapsed;

    public AdCountdown(float durationSeconds, bool rewarded)
    {
        if (!(durationSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(durationSeconds), durationSeconds, "An ad must play for some time.");
        DurationSeconds = durationSeconds;
        IsRewarded = rewarded;
        CloseAfterSeconds = MathF.Min(rewarded ? REWARDED_CLOSE_AFTER : INTERSTITIAL_CLOSE_AFTER, durationSeconds);
    }

    public float DurationSeconds { get; }
    public bool IsRewarded { get; }
    public float CloseAfterSeconds { get; }
    public float Elapsed => _elapsed;
    public bool IsFinished => _elapsed >= DurationSeconds;
    public bool CanClose => _elapsed >= CloseAfterSeconds;
    /// <summary>Whole seconds left, rounded up: 5 at the start of a five-second ad, 1 in its last second, 0 at the end.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0, DurationSeconds - _elapsed) - 1e-4f);
    /// <summary>0 at the start, 1 at the end.</summary>
    public float Progress => MathF.Min(1f, _elapsed / DurationSeconds);

    /// <summary>Moves the clock on; true exactly once, on the step that reaches the end.</summary>
    public bool Advance(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) return false;
        bool was = IsFinished;
        _elapsed = MathF.Min(DurationSeconds, _elapsed + seconds);
        return !was && IsFinished;
    }

    /// <summary>What the card's countdown says.</summary>
    public string Caption
    {
        get
        {
            if (IsFinished) return IsRewarded ? "Reward earned!" : "Thanks for watching";
            return IsRewarded ? $"Reward in {SecondsLeft} s" : $"Ad ends in {SecondsLeft} s";
        }
    }
}
