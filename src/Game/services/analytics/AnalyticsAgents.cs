/*
 * Delivers analytics calls to two back ends that both become ready some time after the game
 * starts. Each agent checks its readiness flag on every call: once ready it forwards at once, and
 * until then it adds the call to a list. A routine started in each constructor polls the same
 * flag, then sends what was listed and clears it. The service agent takes any event name and
 * converts parameter values to types the service accepts. The attribution agent drops names
 * without a configured token, and receives ad and loyalty notifications as named events through
 * its base class.
 */
using System.Globalization;
using System.Collections;
using Engine;

namespace Orvane.GameOps;

/// <summary>Event parameters in the order they were added.</summary>
public sealed class EventParameters : List<KeyValuePair<string, object?>>
{
    /// <summary>
    /// Lets callers write collection initializers such as { "level_id", 5 }. Nothing checks for an
    /// existing key, so adding a key twice keeps both pairs.
    /// </summary>
    public void Add(string key, object? value) => Add(new KeyValuePair<string, object?>(key, value));
    /// <summary>
    /// Returns the value of the first pair with the key, and throws InvalidOperationException when
    /// there is none, so test with Has first if the key is optional.
    /// </summary>
    public object? this[string key] => this.First(p => p.Key == key).Value;
    public bool Has(string key) => this.Any(p => p.Key == key);
}

/// <summary>One analytics back end the manager fans events out to.</summary>
public interface IAnalyticsAgent
{
    /// <summary>
    /// Decides routing in AnalyticsManager: an event tracked with allAgents false skips agents that
    /// return true here, and the TrackUA methods reach only those agents.
    /// </summary>
    bool IsUAAgent { get; }
    void LogSceneName(string sceneName, string sceneClass);
    void SetUserProperty(string name, string value);
    void LogEvent(string eventName);
    void LogEventWithParameters(string eventName, EventParameters parameters);
    void LogRevenue(string eventName, double value, string currency, string transactionId, string productId);
    void LogLoyalUser();
    void LogShowBannerAd();
    void LogShowInterstitialAd();
    void LogBannerAdClicked(string adUnitId, string adNetwork);
    void LogInterstitialAdClicked(string adUnitId, string adNetwork);
    void LogCompleteRewardedAd(string adUnitId, string adNetwork);
}

/// <summary>Base of the user-acquisition agents: the ad and loyalty notifications become fixed events.</summary>
public abstract class UAAnalyticsAgent : IAnalyticsAgent
{
    public bool IsUAAgent => true;
    public abstract void LogSceneName(string sceneName, string sceneClass);
    public abstract void SetUserProperty(string name, string value);
    public abstract void LogEvent(string eventName);
    public abstract void LogEventWithParameters(string eventName, EventParameters parameters);
    public abstract void LogRevenue(string eventName, double value, string currency, string transactionId, string productId);

    /// <summary>
    /// This and the ad methods below call the abstract LogEvent, so the subclass's own filtering
    /// and queueing apply to each name separately.
    /// </summary>
    public void LogLoyalUser() => LogEvent("loyal_users");
    /// <summary>
    /// Sends a shared name and a format-specific one, so banner and interstitial views can be
    /// totalled under show_ad and still be told apart. The click methods follow the same pattern.
    /// </summary>
    public void LogShowBannerAd() { LogEvent("show_ad"); LogEvent("show_banner"); }
    public void LogShowInterstitialAd() { LogEvent("show_ad"); LogEvent("show_interstitial"); }
    public void LogBannerAdClicked(string adUnitId, string adNetwork) { LogEvent("click_ad"); LogEvent("click_banner_ad"); }
    public void LogInterstitialAdClicked(string adUnitId, string adNetwork) { LogEvent("click_ad"); LogEvent("click_interstitial_ad"); }
    public void LogCompleteRewardedAd(string adUnitId, string adNetwork) => LogEvent("complete_rewarded_ads");
}

/// <summary>Forwards to the analytics service; queues until the service has confirmed its dependencies.</summary>
public sealed class ServiceAnalyticsAgent : IAnalyticsAgent
{
    public const string EVENT_LOYAL_USERS = "LoyalUsers";
    private const int MAX_TEXT_LENGTH = 100;

    /// <summary>
    /// Filled only while the service is not ready. A null parameters entry marks an event logged
    /// without any. The list holds the caller's own EventParameters object, which is converted when
    /// sent, so changing it after logging would change a queued event.
    /// </summary>
    private readonly List<(string name, EventParameters? parameters)> _pendingEvents = new();
    private readonly List<(string name, string value)> _pendingUserProperties = new();
    private readonly List<(string name, string cls)> _pendingSceneNames = new();
    private readonly IMainAppService _appService;
    private readonly IAnalyticsService _service;

    public ServiceAnalyticsAgent(IMainAppService appService, IAnalyticsService service)
    {
        _appService = appService;
        _service = service;
        // Started last because the routine reads _appService and _service, which must be set even
        // if its first step runs immediately.
        _appService.StartRoutine(SendPendingWhenReady());
    }

    public bool IsUAAgent => false;

    private IEnumerator SendPendingWhenReady()
    {
        while (!_appService.IsAnalyticsServiceReady) yield return null;
        // Order is kept within each list but not between them: queued events go out first, then
        // user properties, then screen views, whatever order the calls came in.
        foreach (var (name, parameters) in _pendingEvents) Send(name, parameters);
        foreach (var (name, value) in _pendingUserProperties) _service.SetUserProperty(name, value);
        foreach (var (name, cls) in _pendingSceneNames) _service.LogScreenView(name, cls);
        _pendingEvents.Clear();
        _pendingUserProperties.Clear();
        _pendingSceneNames.Clear();
    }

    /// <summary>
    /// Passes null on when there are no parameters; otherwise builds a new list with each value run
    /// through Convert. For example 3 becomes 3L, true becomes the text "True" and null becomes
    /// empty text. A ulong above long.MaxValue wraps, so ulong.MaxValue is sent as -1.
    /// </summary>
    private void Send(string name, EventParameters? parameters) =>
        _service.LogEvent(name, parameters == null ? null : parameters.Select(p => new KeyValuePair<string, object>(p.Key, Convert(p.Value))).ToList());

    /// <summary>Whole numbers become 64-bit integers, fractions doubles, anything else its text cut to 100 characters.</summary>
    public static object Convert(object? value) => value switch
    {
        sbyte or byte or short or ushort or int or uint or long => System.Convert.ToInt64(value, CultureInfo.InvariantCulture),
        ulong u => unchecked((long)u),
        float f => (double)f,
        double d => d,
        null => "",
        _ => Cut(System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""),
    };

    /// <summary>
    /// Length is counted in UTF-16 units: a text of exactly 100 passes unchanged, one of 101 loses
    /// its last unit.
    /// </summary>
    private static string Cut(string s) => s.Length > MAX_TEXT_LENGTH ? s[..MAX_TEXT_LENGTH] : s;

    public void LogSceneName(string sceneName, string sceneClass)
    {
        if (_appService.IsAnalyticsServiceReady) _service.LogScreenView(sceneName, sceneClass);
        else _pendingSceneNames.Add((sceneName, sceneClass));
    }

    public void SetUserProperty(string name, string value)
    {
        if (_appService.IsAnalyticsServiceReady) _service.SetUserProperty(name, value);
        else _pendingUserProperties.Add((name, value));
    }

    public void LogEvent(string eventName)
    {
        if (_appService.IsAnalyticsServiceReady) Send(eventName, null);
        else _pendingEvents.Add((eventName, null));
    }

    public void LogEventWithParameters(string eventName, EventParameters parameters)
    {
        if (_appService.IsAnalyticsServiceReady) Send(eventName, parameters);
        else _pendingEvents.Add((eventName, parameters));
    }

    public void LogRevenue(string eventName, double value, string currency, string transactionId, string productId) { }
    public void LogLoyalUser() => LogEvent(EVENT_LOYAL_USERS);
    /// <summary>
    /// The ad notifications are empty here because AnalyticsManager already sends this agent the
    /// detailed bi_ad_impression and bi_ad_click events; forwarding these too would report the same
    /// ad again.
    /// </summary>
    public void LogShowBannerAd() { }
    public void LogShowInterstitialAd() { }
    public void LogBannerAdClicked(string adUnitId, string adNetwork) { }
    public void LogInterstitialAdClicked(string adUnitId, string adNetwork) { }
    public void LogCompleteRewardedAd(string adUnitId, string adNetwork) { }
}

/// <summary>Forwards the events that have an attribution token; queues them until the attribution SDK has started.</summary>
public sealed class AttributionAnalyticsAgent : UAAnalyticsAgent
{
    /// <summary>
    /// Maps event name to token with ordinal comparison, so names must match in case: "Show_Ad"
    /// does not find "show_ad".
    /// </summary>
    private readonly Dictionary<string, string> _eventTokens = new(StringComparer.Ordinal);
    private readonly List<AttributionEvent> _pendingEvents = new();
    private readonly IMainAppService _appService;
    private readonly IAttributionSdk _sdk;

    public AttributionAnalyticsAgent(string appToken, IReadOnlyList<string> eventNames, IReadOnlyList<string> eventTokens,
        IMainAppService appService, IAttributionSdk sdk)
    {
        _appService = appService;
        _sdk = sdk;
        // A length mismatch is only a warning; construction goes on with the pairs that exist.
        if (eventNames.Count != eventTokens.Count)
            Debug.LogWarning($"app_configs: [Adjust] event_names has {eventNames.Count} entries but android_event_tokens has {eventTokens.Count}; only pairs are used.");
        // Pairs the lists by position up to the shorter one, so three names and two tokens give
        // two entries. Assigning through the indexer lets a repeated name take the later token,
        // where Add would throw.
        for (int i = 0; i < Math.Min(eventNames.Count, eventTokens.Count); i++) _eventTokens[eventNames[i]] = eventTokens[i];
        _appService.StartRoutine(SendPendingWhenStarted());
    }

    public IReadOnlyDictionary<string, string> EventTokens => _eventTokens;

    private IEnumerator SendPendingWhenStarted()
    {
        while (!_appService.IsAttributionReady) yield return null;
        foreach (var e in _pendingEvents) _sdk.TrackEvent(e);
        _pendingEvents.Clear();
    }

    public override void LogSceneName(string sceneName, string sceneClass) { }
    public override void SetUserProperty(string name, string value) { }
    public override void LogRevenue(string eventName, double value, string currency, string transactionId, string productId) { }

    public override void LogEvent(string eventName)
    {
        // An event without a token is dropped here, before the readiness check, so it is not
        // queued either.
        if (!_eventTokens.TryGetValue(eventName, out var token)) return;
        var e = new AttributionEvent(token);
        if (_appService.IsAttributionReady) _sdk.TrackEvent(e);
        else _pendingEvents.Add(e);
    }

    /// <summary>
    /// Works like LogEvent, but attaches the parameters when it can send at once.
    /// </summary>
    public override void LogEventWithParameters(string eventName, EventParameters parameters)
    {
        if (!_eventTokens.TryGetValue(eventName, out var token)) return;
        var e = new AttributionEvent(token);
        if (_appService.IsAttributionReady)
        {
            // Values go out as culture-independent text, so 1.5 stays "1.5" on a device that uses
            // decimal commas. Null becomes empty text.
            foreach (var p in parameters) e.AddCallbackParameter(p.Key, System.Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            _sdk.TrackEvent(e);
        }
        else _pendingEvents.Add(e); // a queued event keeps no parameters
    }
}
