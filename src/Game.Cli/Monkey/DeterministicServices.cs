using System.Collections.Concurrent;
using Engine;
using Orvane.GameOps;

namespace Dromlet.Cli.Monkey;

/// <summary>The services' clock over a runtime's manual clock: the wall clock starts at a fixed moment and moves
/// with the game's unscaled time, so capping and daily limits play the same way on every run.</summary>
public sealed class FrameServiceClock(Runtime runtime, DateTime utcStart) : IServiceClock
{
    public float DeltaTime => runtime.Clock.DeltaTime;
    public float TimeScale => runtime.Clock.TimeScale;
    public float RealtimeSinceStartup => runtime.Clock.UnscaledTime;
    public DateTime UtcNow => DateTime.SpecifyKind(utcStart, DateTimeKind.Utc).AddSeconds(runtime.Clock.UnscaledTime);
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow, DateTimeKind.Local);
}

/// <summary>One analytics event as the game sent it.</summary>
public sealed record LoggedEvent(string Name, IReadOnlyDictionary<string, object> Parameters)
{
    public string Text(string key) => Parameters.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
    public int Int(string key) => int.TryParse(Text(key), out var n) ? n : 0;
}

/// <summary>Keeps every analytics event in memory; the dependency check answers through the scheduler.</summary>
public sealed class RecordingAnalytics(IServiceScheduler scheduler) : IAnalyticsService
{
    private readonly List<LoggedEvent> _events = new();

    public int Count { get { lock (_events) return _events.Count; } }

    /// <summary>The events from <paramref name="start"/> on.</summary>
    public List<LoggedEvent> Since(int start)
    {
        lock (_events) return _events.Skip(start).ToList();
    }

    public void CheckAndFixDependenciesAsync(Action<bool> onComplete) => scheduler.After(0.2f, () => onComplete(true));
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void SetLogLevelWarning() { }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        var e = new LoggedEvent(name, parameters?.ToDictionary(p => p.Key, p => p.Value) ?? new Dictionary<string, object>());
        lock (_events) _events.Add(e);
    }

    public void LogScreenView(string screenName, string screenClass) { }
    public void SetUserProperty(string name, string value) { }
    public void SetUserId(string userId) { }
}

/// <summary>Keeps the exceptions the game reports as crashes.</summary>
public sealed class RecordingCrashReporter : ICrashReporter
{
    public ConcurrentQueue<string> Reports { get; } = new();
    public void SetUserId(string userId) { }
    public void RecordException(Exception exception, bool fatal) => Reports.Enqueue($"{(fatal ? "fatal" : "non-fatal")}: {exception}");
}

/// <summary>An attribution stand-in that reports an organic install through the scheduler.</summary>
public sealed class ScheduledAttribution(IServiceScheduler scheduler) : IAttributionSdk
{
    public bool IsStarted { get; private set; }

    public void Start(AttributionConfig config, Action<AttributionResult> attributionChanged)
    {
        IsStarted = true;
        scheduler.After(0.5f, () => attributionChanged(new AttributionResult("Organic", "Organic")));
    }

    public void TrackEvent(AttributionEvent e) { }
    public void TrackAdRevenue(AdRevenue revenue) { }
}

/// <summary>The desktop's remote configuration, with each answer waited for and handed on through the scheduler,
/// so the values arrive in the same frame on every run.</summary>
public sealed class SettledRemoteConfig(IRemoteConfigService inner, IServiceScheduler scheduler) : IRemoteConfigService
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private void Settle(Action<Action> start, Action then)
    {
        using var done = new ManualResetEventSlim();
        start(done.Set);
        if (!done.Wait(Patience)) Debug.LogError("[RemoteConfigs] the file service did not answer within 10 s");
        scheduler.Run(then);
    }

    public void SetDefaultsAsync(IDictionary<string, object> defaults, Action onComplete) =>
        Settle(done => inner.SetDefaultsAsync(defaults, done), onComplete);

    public void FetchAsync(TimeSpan cacheExpiration, Action<bool> onComplete)
    {
        bool ok = false;
        Settle(done => inner.FetchAsync(cacheExpiration, r => { ok = r; done(); }), () => onComplete(ok));
    }

    public RemoteFetchInfo Info => inner.Info;
    public void ActivateAsync(Action onComplete) => Settle(done => inner.ActivateAsync(done), onComplete);
    public RemoteValue GetValue(string key) => inner.GetValue(key);
}

/// <summary>The desktop's device, always online: whether this machine has a network must not change a session.</summary>
public sealed class OnlineDevice(IDeviceInfo inner) : IDeviceInfo
{
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public float Density => inner.Density;
    public float XDpi => inner.XDpi;
    public float YDpi => inner.YDpi;
    public float Dpi => inner.Dpi;
    public (float x, float y, float width, float height) SafeArea => inner.SafeArea;
    public bool IsNetworkReachable => true;
    public string AdvertisingId => inner.AdvertisingId;
    public bool IsLimitAdTracking => inner.IsLimitAdTracking;
    public string CountryCode => "US";
    public string DeviceModel => "headless";
    public string OperatingSystem => inner.OperatingSystem;
    public string ApplicationIdentifier => inner.ApplicationIdentifier;
    public string ProductName => inner.ProductName;
    public string Version => inner.Version;
}
