/*
 * Defines the contract between the game and whatever supplies its ads. The game drives an
 * IAdManager: it requests an ad by unit id, checks or waits until it is loaded, then shows it
 * under a placement and learns the outcome through callbacks. In the other direction the manager
 * reports ad events to the IAdEventsListener assigned to it. The two enums carry the state of a
 * fullscreen ad and the outcome of waiting for one.
 */
namespace Orvane.GameOps;

/// <summary>
/// Null is 0, so a field of this type that was never assigned starts there.
/// </summary>
public enum FullscreenAdState { Null = 0, Loading = 1, LoadFailed = 2, Loaded = 3, Used = 4 }

/// <summary>
/// Passed beside the bool in the wait callbacks. Success is 0, the type's default value, so a
/// failing path has to set its code explicitly.
/// </summary>
public enum PollFullscreenAdErrorCode { Success = 0, NotRequested = 1, Failed = 2, Timeout = 3 }

/// <summary>The ad manager's listener: the services hub, which reports every ad event to analytics.</summary>
public interface IAdEventsListener
{
    void OnBannerAdRefresh(string adPlacement, string adUnitId, string adNetwork, double MAXEstValueUSD);
    void OnBannerAdFailedToLoad(string adUnitId, string errorMessage);
    void OnBannerAdClicked(string adPlacement, string adUnitId, string adNetwork);
    void OnBannerAdPaid(string adPlacement, string adUnitId, string adNetwork, long value, string currency, int precision);
    void OnInterstitialAdStartLoading(string adUnitId);
    void OnInterstitialAdLoaded(string adUnitId, string adNetwork);
    void OnInterstitialAdShow(string placementId, string adUnitId, string adNetwork, double MAXEstValueUSD);
    void OnInterstitialAdClosed(string placementId, string adUnitId);
    void OnInterstitialAdFailedToLoad(string adUnitId, string errorMessage);
    void OnInterstitialAdClicked(string placementId, string adUnitId, string adNetwork);
    void OnInterstitialAdPaid(string placementId, string adUnitId, string adNetwork, long value, string currency, int precision);
    void OnRewardedAdStartLoading(string adUnitId);
    void OnRewardedAdLoaded(string adUnitId, string adNetwork);
    void OnRewardedAdShow(string placementId, string adUnitId, string adNetwork);
    void OnRewardedAdClosed(string placementId, string adUnitId);
    void OnRewardedAdUserEarned(string placementId, string adUnitId, string adNetwork, double MAXEstValueUSD);
    void OnRewardedAdFailedToLoad(string adUnitId, string errorMessage);
    void OnRewardedAdFailedToShow(string placementId, string adUnitId, string adNetwork);
    void OnRewardedAdPaid(string placementId, string adUnitId, string adNetwork, long value, string currency, int precision);
}

/// <summary>The game's view of advertising: one bottom banner, interstitial and rewarded units.</summary>
public interface IAdManager
{
    IAdEventsListener? AdEventsListener { get; set; }
    void CleanUp();
    bool HasInit { get; }
    bool IsPlayingFullscreenlAds { get; }
    string InterstitialAdId { get; }
    bool IsInterstitialAdLoaded { get; }
    bool IsInterstitialAdFailedToLoad { get; }
    string BannerAdId { get; }
    string BannerPlacementId { get; set; }
    bool IsPaddingBannerSupported { get; }
    bool IsUsingAdaptiveBanner { get; }
    int PaddingBannerY { get; }
    int PaddingBannerX { get; }
    bool IsBannerAdActive { get; }
    System.Numerics.Vector2 BannerPositionInPixels { get; }
    /// <summary>
    /// Tells listeners to read the banner properties again, so an implementation should raise it
    /// only after the new values are in place.
    /// </summary>
    event Action OnBannerDidUpdateConfigs;
    void SetTestDevices(string[] testDevices);
    void RequestBanner();
    void ActiveBannerAd();
    void DeactiveBannerAd();
    void RefreshBannerConfigs(string bannerAdId, int paddingX, int paddingY, bool useAdaptiveBanner);
    void SetSafeTopAdaptiveBanner(float screenPosY);
    void RefreshInterstitialConfigs(string interstitialAdId);
    void RequestInterstitial(bool autoRetry);
    void ShowInterstitial(string placemendId, Action<bool>? cb, bool autoPreLoad);
    void WaitForInterstitialAdLoadedAndCallback(Action<bool, PollFullscreenAdErrorCode> cb, float timeout);
    void AskToReloadMutedInterstitialAd();
    void RequestInterstitial(string adUnitId, bool autoRetry);
    /// <summary>
    /// The unit id comes first here but second in ShowRewardedAd. Both are strings, so the compiler
    /// does not catch a swap.
    /// </summary>
    void ShowInterstitialAd(string adUnitId, string placemendId, Action<bool>? cb, bool autoPreload);
    bool CheckInterstitialAdFailedToLoad(string adUnitId);
    bool CheckInterstitialAdLoaded(string adUnitId);
    void WaitForInterstitialAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout);
    void AskToReloadMutedInterstitialAd(string adUnitId);
    void RequestRewardedAd(string adUnitId, bool autoRetry);
    /// <summary>
    /// cbClosed answers whether an ad was shown and closed, not whether a reward is due.
    /// GameAdRules sets a flag in cbRewardEarned and reads it in cbClosed, so the reward must be
    /// reported before the close: false gives NotShown, true gives Earned or ClosedEarly depending
    /// on that flag.
    /// </summary>
    void ShowRewardedAd(string placemendId, string adUnitId, Action<string, int>? cbRewardEarned, Action<bool>? cbClosed, bool autoPreLoad);
    bool IsRewardedAdLoaded(string adUnitId);
    void WaitForRewardedAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout);
}
