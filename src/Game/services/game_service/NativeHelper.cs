using Engine;

namespace Orvane.GameOps;

/// <summary>Small platform queries: advertising id and tracking status, country, display density, the sound switch
/// and the full-screen-ad hooks. On this platform the sound switch never mutes and the ad hooks do nothing.</summary>
public static class NativeHelper
{
    /// <summary>The device the queries answer from; the services hub sets it when it starts.</summary>
    public static IDeviceInfo Device { get; set; } = new FixedDeviceInfo();

    public static void RequestIsLimitedAdTracking(Action<bool> callback)
    {
        string id = "";
        string error = "";
        bool trackingEnabled;
        try
        {
            id = Device.AdvertisingId ?? "";
            trackingEnabled = !Device.IsLimitAdTracking;
        }
        catch (Exception e)
        {
            error = e.Message;
            trackingEnabled = true;
        }
        Debug.Log("advertisingId: " + id + " - trackingEnabled: " + (trackingEnabled ? "true" : "false") + " - error: " + error);
        callback(!(trackingEnabled && error.Length == 0 && id.Length > 0));
    }

    public static string GetCountryCode()
    {
        try
        {
            var code = Device.CountryCode;
            return string.IsNullOrEmpty(code) ? "US" : code;
        }
        catch { return "US"; }
    }

    public static string GetCountry()
    {
        try { return new System.Globalization.RegionInfo(GetCountryCode()).EnglishName; }
        catch (ArgumentException) { return new System.Globalization.RegionInfo("US").EnglishName; }
    }

    public static float GetDeviceNativeScale() => Device.Density;
    public static float GetDeviceScreenSizeHorizontal() => Device.ScreenWidth;
    public static float GetDeviceScreenSizeVertical() => Device.ScreenHeight;

    public static string getIDFA() => "";
    public static string getIDFV() => "";
    public static bool IsMuted() => false;
    public static bool IsCheckingSoundSwitch() => false;
    public static void CheckSoundSwitchStatus() { }
    public static void InitAdClosedObserver() { }
    public static void StartPlayingFullscreenAd() { }
    public static void FullScreenAdClosed() { }
    public static bool IsFullScreenAdNativeClosed() => false;
}
