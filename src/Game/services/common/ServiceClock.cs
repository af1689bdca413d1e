namespace Orvane.GameOps;

/// <summary>The services' view of time: the frame's scaled time and the wall clock. Tests use a manual clock.</summary>
public interface IServiceClock
{
    /// <summary>Scaled seconds of the current frame.</summary>
    float DeltaTime { get; }
    float TimeScale { get; }
    /// <summary>Unscaled seconds since the application started.</summary>
    float RealtimeSinceStartup { get; }
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }
}

public static class ServiceClockExtensions
{
    public static long UnixSeconds(this IServiceClock clock) => new DateTimeOffset(clock.UtcNow).ToUnixTimeSeconds();
}

/// <summary>The game's clock: the engine's frame times and the machine's wall clock.</summary>
public sealed class EngineServiceClock : IServiceClock
{
    public float DeltaTime => Engine.Time.deltaTime;
    public float TimeScale => Engine.Time.timeScale;
    public float RealtimeSinceStartup => Engine.Time.unscaledTime;
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock moved by hand (tests, the command-line simulation).</summary>
public sealed class ManualServiceClock : IServiceClock
{
    public ManualServiceClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public float DeltaTime { get; set; }
    public float TimeScale { get; set; } = 1f;
    public float RealtimeSinceStartup { get; set; }
    public DateTime UtcNow { get; set; }
    public TimeSpan LocalOffset { get; set; }
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    /// <summary>One frame of <paramref name="seconds"/>: moves the wall clock too.</summary>
    public void Frame(float seconds)
    {
        DeltaTime = seconds * TimeScale;
        RealtimeSinceStartup += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }

    public void Jump(TimeSpan span) => UtcNow += span;
}
