/*
 * Builds the desktop's set of game services and answers questions about the device they run on.
 * CreatePlatform settles the data folder first, because the crash reporter, analytics, attribution
 * and remote config all receive it, then returns them in one platform object. Config text, the ad
 * SDK and the remote config service are given as delegates, so their work waits until one is
 * invoked. DesktopDeviceInfo holds no state: its properties are worked out on each read, so a
 * resized window shows at once.
 */
using Engine;

namespace Orvane.GameOps;

/// <summary>The desktop's device over the engine's: the window's size and density, and the device's own identifier
/// standing in for the advertising id.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    /// <summary>
    /// A window reporting 0 reads as 1, so a caller can divide by the width.
    /// </summary>
    public int ScreenWidth => Math.Max(1, Screen.width);
    public int ScreenHeight => Math.Max(1, Screen.height);
    public float Density => Device.density > 0 ? Device.density : 1f;
    public float XDpi => Dpi;
    public float YDpi => Dpi;
    public float Dpi => Screen.dpi > 0 ? Screen.dpi : 160f;
    public (float x, float y, float width, float height) SafeArea => (0, 0, ScreenWidth, ScreenHeight);
    /// <summary>
    /// Only null falls through to the platform's check: not Linux, or an unreadable interface
    /// folder. A plain false from Linux is final.
    /// </summary>
    public bool IsNetworkReachable => (System.OperatingSystem.IsLinux() ? LinuxNetworkState.AnyInterfaceUp() : null) ?? PlatformNetworkUp();

    /// <summary>
    /// Kept out of line so that compiling the property above does not pull in the network library;
    /// it is needed only once this fallback runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool PlatformNetworkUp() => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
    public string AdvertisingId => Device.uniqueIdentifier;
    public bool IsLimitAdTracking => false;
    /// <summary>
    /// Only the length is checked: "DE" passes, while null or "DEU" becomes "US".
    /// </summary>
    public string CountryCode => Device.countryCode is { Length: 2 } c ? c : "US";
    public string DeviceModel => Environment.MachineName;
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string ApplicationIdentifier => "com.dromlet.game";
    public string ProductName => Dromlet.GameInfo.Title;
    public string Version => typeof(DesktopDeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
}

/// <summary>Builds the services hub's platform from the desktop stand-ins, writing into the user data folder.</summary>
public static class DesktopServices
{
    public const string CONFIG_RESOURCE = "app_configs";

    public static OrvanePlatform CreatePlatform(string? folder = null, Func<int>? currentLevel = null, Action? onInterstitialView = null)
    {
        folder ??= UserData.Directory;
        var store = new PlayerPrefsStore();
        var crash = new DesktopCrashReporter(folder);
        // Comes before the platform is assembled, so the call has been made if a constructor below
        // throws.
        crash.WatchUnhandledExceptions();
        return new OrvanePlatform
        {
            LoadConfigText = () => Resources.LoadText(CONFIG_RESOURCE),
            Device = new DesktopDeviceInfo(),
            Clock = new EngineServiceClock(),
            Store = store,
            SavedData = new SaveDataHelperSavedData(),
            Analytics = new DesktopAnalyticsService(folder),
            CrashReporter = crash,
            Attribution = new DesktopAttributionSdk(folder),
            CreateAdSdk = configs => new SimulatedAdNetwork(SimulatedAdSettings.From(configs)),
            CreateRemoteConfigService = configs => new FileRemoteConfigService(folder,
                configs.TryGetValue("remote_configs_url", "RemoteConfigs", out var url) ? url : "", new EngineServiceClock()),
            CurrentLevel = currentLevel ?? (() => 0),
            OnInterstitialView = onInterstitialView ?? (() => { }),
        };
    }
}
