namespace Orvane.GameOps;

/// <summary>The device facts the services read: screen, density, safe area, advertising id, locale, reachability.</summary>
public interface IDeviceInfo
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Display density: pixels per device-independent unit.</summary>
    float Density { get; }
    float XDpi { get; }
    float YDpi { get; }
    /// <summary>The screen's dots per inch (one figure, for the banner's diagonal rule).</summary>
    float Dpi { get; }
    /// <summary>Safe area in pixels (x, y from the bottom, width, height).</summary>
    (float x, float y, float width, float height) SafeArea { get; }
    bool IsNetworkReachable { get; }
    string AdvertisingId { get; }
    bool IsLimitAdTracking { get; }
    string CountryCode { get; }
    string DeviceModel { get; }
    string OperatingSystem { get; }
    string ApplicationIdentifier { get; }
    string ProductName { get; }
    string Version { get; }
}

/// <summary>Device facts held in plain properties (tests, and the desktop build's defaults).</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public float Density { get; set; } = 3f;
    public float XDpi { get; set; } = 420f;
    public float YDpi { get; set; } = 420f;
    public float Dpi { get; set; } = 420f;
    public (float x, float y, float width, float height) SafeArea { get; set; } = (0, 0, 1080, 1920);
    public bool IsNetworkReachable { get; set; } = true;
    public string AdvertisingId { get; set; } = "";
    public bool IsLimitAdTracking { get; set; }
    public string CountryCode { get; set; } = "US";
    public string DeviceModel { get; set; } = Environment.MachineName;
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string ApplicationIdentifier { get; set; } = "com.dromlet.game";
    public string ProductName { get; set; } = Dromlet.GameInfo.Title;
    public string Version { get; set; } = "1.0.0";
}
