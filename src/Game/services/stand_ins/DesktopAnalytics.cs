namespace Orvane.GameOps;

/// <summary>
/// The desktop's analytics service: events, screen views, user properties and the user id become JSON lines in
/// "analytics.jsonl". The dependency check answers "available" after a short delay on a worker thread.
/// </summary>
public sealed class DesktopAnalyticsService : IAnalyticsService
{
    public const string FILE = "analytics.jsonl";
    private readonly JsonLinesLog _log;
    private readonly int _dependencyDelayMs;
    private volatile bool _enabled;

    public DesktopAnalyticsService(string folder, int dependencyDelayMs = 200)
    {
        _log = new JsonLinesLog(System.IO.Path.Combine(folder, FILE));
        _dependencyDelayMs = dependencyDelayMs;
    }

    public string Path => _log.Path;

    public void CheckAndFixDependenciesAsync(Action<bool> onComplete) =>
        Task.Delay(_dependencyDelayMs).ContinueWith(_ => onComplete(true), TaskScheduler.Default);

    public void SetAnalyticsCollectionEnabled(bool enabled) => _enabled = enabled;
    public void SetLogLevelWarning() { }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        if (!_enabled) return;
        var fields = new List<KeyValuePair<string, object?>> { new("name", name) };
        if (parameters != null)
            fields.Add(new("parameters", JsonLinesLog.Object(parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)))));
        _log.Append("event", fields);
    }

    public void LogScreenView(string screenName, string screenClass)
    {
        if (_enabled) _log.Append("screen_view", new KeyValuePair<string, object?>[] { new("screen_name", screenName), new("screen_class", screenClass) });
    }

    public void SetUserProperty(string name, string value)
    {
        if (_enabled) _log.Append("user_property", new KeyValuePair<string, object?>[] { new("name", name), new("value", value) });
    }

    public void SetUserId(string userId) => _log.Append("user_id", new KeyValuePair<string, object?>[] { new("user_id", userId) });
}

/// <summary>The desktop's crash reporter: exceptions become JSON lines in "crashes.jsonl".</summary>
public sealed class DesktopCrashReporter : ICrashReporter
{
    public const string FILE = "crashes.jsonl";
    private readonly JsonLinesLog _log;
    private volatile string _userId = "";

    public DesktopCrashReporter(string folder) => _log = new JsonLinesLog(System.IO.Path.Combine(folder, FILE));

    public string Path => _log.Path;

    public void SetUserId(string userId) => _userId = userId;

    public void RecordException(Exception exception, bool fatal) => _log.Append("crash", new KeyValuePair<string, object?>[]
    {
        new("fatal", fatal), new("user_id", _userId), new("type", exception.GetType().FullName),
        new("message", exception.Message), new("stack", exception.ToString()),
    });

    /// <summary>Writes a report for every exception the game does not handle.</summary>
    public void WatchUnhandledExceptions()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) RecordException(ex, e.IsTerminating);
        };
        TaskScheduler.UnobservedTaskException += (_, e) => RecordException(e.Exception, false);
    }
}

/// <summary>
/// The desktop's attribution SDK: events and ad revenue become JSON lines in "attribution.jsonl"; a short while
/// after the start it reports the install as organic, on a worker thread.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    public const string FILE = "attribution.jsonl";
    private readonly JsonLinesLog _log;
    private readonly int _attributionDelayMs;
    private volatile bool _started;

    public DesktopAttributionSdk(string folder, int attributionDelayMs = 500)
    {
        _log = new JsonLinesLog(System.IO.Path.Combine(folder, FILE));
        _attributionDelayMs = attributionDelayMs;
    }

    public string Path => _log.Path;
    public bool IsStarted => _started;

    public void Start(AttributionConfig config, Action<AttributionResult> attributionChanged)
    {
        _started = true;
        // The app token is a setting of the build, not a secret, but it is kept out of the file all the same.
        _log.Append("start", new KeyValuePair<string, object?>[] { new("environment", config.Sandbox ? "sandbox" : "production"), new("log_level", config.LogLevel) });
        Task.Delay(_attributionDelayMs).ContinueWith(_ => attributionChanged(new AttributionResult("Organic", "Organic")), TaskScheduler.Default);
    }

    public void TrackEvent(AttributionEvent e) => _log.Append("event", new KeyValuePair<string, object?>[]
    {
        new("token", e.Token), new("callback_parameters", JsonLinesLog.Object(e.CallbackParameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)))),
    });

    public void TrackAdRevenue(AdRevenue r) => _log.Append("ad_revenue", new KeyValuePair<string, object?>[]
    {
        new("source", r.Source), new("revenue", r.Revenue), new("currency", r.Currency), new("network", r.Network),
        new("ad_unit", r.AdUnit), new("placement", r.Placement),
    });
}
