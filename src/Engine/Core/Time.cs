namespace Engine;

/// <summary>The game clock: scaled and unscaled time, advanced once per frame by the runtime.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeSinceStart { get; private set; }
    public float UnscaledTime { get; private set; }
    public float TimeSinceSceneLoad { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Largest scaled step of one frame, so a long stall does not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            _timeScale = value;
        }
    }

    internal void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f) unscaledSeconds = 0f;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        DeltaTime = MathF.Min(unscaledSeconds, MaximumDeltaTime) * _timeScale;
        TimeSinceStart += DeltaTime;
        TimeSinceSceneLoad += DeltaTime;
        FrameCount++;
    }

    internal void OnSceneLoaded() => TimeSinceSceneLoad = 0f;
}

/// <summary>Shortcuts to the current runtime's clock, named as the game's formulas use them.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float time => Clock.TimeSinceStart;
    public static float unscaledTime => Clock.UnscaledTime;
    public static float timeSinceLevelLoad => Clock.TimeSinceSceneLoad;
    public static long frameCount => Clock.FrameCount;
    public static float timeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
