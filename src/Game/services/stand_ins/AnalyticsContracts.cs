namespace Orvane.GameOps;

/// <summary>The analytics service with its crash reporter, as the services use it.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks the service's dependencies; the answer (available or not) may arrive on another thread.</summary>
    void CheckAndFixDependenciesAsync(Action<bool> onComplete);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetLogLevelWarning();
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null);
    void LogScreenView(string screenName, string screenClass);
    void SetUserProperty(string name, string value);
    void SetUserId(string userId);
}

public interface ICrashReporter
{
    void SetUserId(string userId);
    void RecordException(Exception exception, bool fatal);
}

/// <summary>The attribution result the attribution SDK reports once it knows where the install came from.</summary>
public sealed record AttributionResult(string TrackerName, string Network);

public sealed record AttributionConfig(string AppToken, bool Sandbox, int LogLevel, bool AllowSuppressLogLevel, bool SendInBackground);

/// <summary>One attribution event: its token and the callback parameters it carries.</summary>
public sealed class AttributionEvent
{
    public AttributionEvent(string token) => Token = token;
    public string Token { get; }
    public List<KeyValuePair<string, string>> CallbackParameters { get; } = new();
    public void AddCallbackParameter(string key, string value) => CallbackParameters.Add(new(key, value));
}

public sealed record AdRevenue(string Source, double Revenue, string Currency, string Network, string AdUnit, string Placement);

public interface IAttributionSdk
{
    bool IsStarted { get; }
    void Start(AttributionConfig config, Action<AttributionResult> attributionChanged);
    void TrackEvent(AttributionEvent e);
    void TrackAdRevenue(AdRevenue revenue);
}
