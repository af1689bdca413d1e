/*
 * Keeps the calls made to the analytics and attribution services in memory, in call order, so that
 * a test can read them back. Completion callbacks are stored and not invoked: code waiting for the
 * dependency check or for an attribution result goes on waiting until a test calls the stored
 * delegate itself.
 */
using Orvane.GameOps;

namespace Game.Tests.Services;

/// <summary>An analytics service that keeps what it was sent.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<(string name, List<KeyValuePair<string, object>> parameters)> Events { get; } = new();
    public List<(string name, string value)> UserProperties { get; } = new();
    public List<(string name, string cls)> Screens { get; } = new();
    public string? UserId { get; private set; }
    public Action<bool>? PendingDependencyCheck { get; private set; }

    public void CheckAndFixDependenciesAsync(Action<bool> onComplete) => PendingDependencyCheck = onComplete;
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void SetLogLevelWarning() { }
    /// <summary>
    /// The parameters are copied into a new list, so a caller that reuses or clears its own list
    /// does not alter the record. A null becomes an empty list, so a test can search the parameters
    /// without a null check.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        Events.Add((name, parameters?.ToList() ?? new()));
    public void LogScreenView(string screenName, string screenClass) => Screens.Add((screenName, screenClass));
    public void SetUserProperty(string name, string value) => UserProperties.Add((name, value));
    public void SetUserId(string userId) => UserId = userId;
    public IEnumerable<string> Names => Events.Select(e => e.name);
}

public sealed class RecordingAttributionSdk : IAttributionSdk
{
    public bool IsStarted { get; private set; }
    public List<AttributionEvent> Events { get; } = new();
    public List<AdRevenue> Revenues { get; } = new();
    public Action<AttributionResult>? AttributionChanged { get; private set; }
    public void Start(AttributionConfig config, Action<AttributionResult> attributionChanged) { IsStarted = true; AttributionChanged = attributionChanged; }
    public void TrackEvent(AttributionEvent e) => Events.Add(e);
    public void TrackAdRevenue(AdRevenue revenue) => Revenues.Add(revenue);
}
