namespace Orvane.GameOps;

/// <summary>What the ad network tells about one ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, double Revenue, string AdFormat, string Placement = "");

public sealed record AdErrorInfo(int Code, string Message);

/// <summary>
/// The ad-mediation SDK as the ad manager uses it. Callbacks may arrive on any thread (the simulated network
/// raises them on a worker thread, as a phone's SDK does).
/// </summary>
public interface IAdSdk
{
    event Action? OnSdkInitialized;

    event Action<string, AdInfo?>? OnBannerLoaded;
    event Action<string, AdErrorInfo>? OnBannerLoadFailed;
    event Action<string, AdInfo?>? OnBannerClicked;
    event Action<string, AdInfo>? OnBannerRevenuePaid;

    event Action<string, AdInfo?>? OnInterstitialLoaded;
    event Action<string, AdErrorInfo>? OnInterstitialLoadFailed;
    event Action<string, AdInfo?>? OnInterstitialDisplayed;
    event Action<string, AdErrorInfo, AdInfo?>? OnInterstitialDisplayFailed;
    event Action<string, AdInfo?>? OnInterstitialHidden;
    event Action<string, AdInfo?>? OnInterstitialClicked;
    event Action<string, AdInfo>? OnInterstitialRevenuePaid;

    event Action<string, AdInfo?>? OnRewardedLoaded;
    event Action<string, AdErrorInfo>? OnRewardedLoadFailed;
    event Action<string, AdErrorInfo, AdInfo?>? OnRewardedDisplayFailed;
    event Action<string, AdInfo?>? OnRewardedDisplayed;
    event Action<string, AdInfo?>? OnRewardedClicked;
    event Action<string, AdInfo?>? OnRewardedHidden;
    event Action<string, string, int, AdInfo?>? OnRewardedReceivedReward;
    event Action<string, AdInfo>? OnRewardedRevenuePaid;

    void SetSdkKey(string sdkKey);
    void SetExtraParameter(string key, string value);
    void InitializeSdk();
    bool IsInitialized { get; }
    void SetTestDeviceAdvertisingIdentifiers(string[] ids);
    void SetMuted(bool muted);
    void ShowMediationDebugger();

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>A banner at the bottom centre of the safe area.</summary>
    void CreateBannerBottomCenter(string adUnitId);
    /// <summary>A banner at custom coordinates, in device-independent units from the top-left corner.</summary>
    void CreateBanner(string adUnitId, float x, float y);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerWidth(string adUnitId, float width);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
    /// <summary>The adaptive banner height for a width, both in device-independent units.</summary>
    float GetAdaptiveBannerHeight(float width);
}
