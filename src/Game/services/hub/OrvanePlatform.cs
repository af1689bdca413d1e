namespace Orvane.GameOps;

/// <summary>
/// Everything the services hub talks to besides its configuration file: the platform's services (on the desktop,
/// the stand-ins) and the game's stores. The SDKs whose settings live in the configuration are built from it.
/// </summary>
public sealed class OrvanePlatform
{
    /// <summary>The text of the configuration file "app_configs".</summary>
    public required Func<string> LoadConfigText { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IServiceClock Clock { get; init; }
    public required IKeyValueStore Store { get; init; }
    public required ISavedData SavedData { get; init; }
    public required IAnalyticsService Analytics { get; init; }
    public required ICrashReporter CrashReporter { get; init; }
    public required IAttributionSdk Attribution { get; init; }
    public required Func<AppConfigs, IAdSdk> CreateAdSdk { get; init; }
    public required Func<AppConfigs, IRemoteConfigService> CreateRemoteConfigService { get; init; }
    public HttpClient? Http { get; init; }
    /// <summary>The player's current level (for resource events).</summary>
    public Func<int> CurrentLevel { get; init; } = () => 0;
    /// <summary>The application's count of interstitial views this session.</summary>
    public Action OnInterstitialView { get; init; } = () => { };
}
