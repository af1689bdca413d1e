/*
 * Stands in for an ad manager where no ads are to be served. Requests do nothing, the loaded
 * checks stay false, and show and wait calls run their callback with false before they return, so
 * a caller's flow goes on without an ad. Only configuration is live: unit ids, paddings and the
 * adaptive flag are stored, and OnBannerDidUpdateConfigs tells listeners to read them again.
 */
using System.Numerics;

namespace Orvane.GameOps;

/// <summary>An ad manager without any network: nothing loads, every show answers false at once.</summary>
public sealed class DummyAdManager : IAdManager
{
    public DummyAdManager(bool enablePaddingBanner, bool useAdaptiveBanner, string bannerAdId, string interstitialAdId, bool hideBannerWhenPaused)
    {
        IsUsingAdaptiveBanner = useAdaptiveBanner;
        BannerAdId = bannerAdId;
        InterstitialAdId = interstitialAdId;
    }

    public IAdEventsListener? AdEventsListener { get; set; }
    public bool HasInit => false;
    public bool IsPlayingFullscreenlAds => false;
    public string InterstitialAdId { get; private set; }
    public bool IsInterstitialAdLoaded => false;
    /// <summary>
    /// True from the start, without any request, so code that checks for failure need not wait for
    /// a load that cannot happen.
    /// </summary>
    public bool IsInterstitialAdFailedToLoad => true;
    public string BannerAdId { get; private set; }
    /// <summary>
    /// The four-letter text, not a null reference, so a null check does not catch it.
    /// </summary>
    public string BannerPlacementId { get; set; } = "null";
    public bool IsPaddingBannerSupported => true;
    public bool IsUsingAdaptiveBanner { get; private set; }
    public int PaddingBannerY { get; private set; }
    public int PaddingBannerX { get; private set; }
    public bool IsBannerAdActive => false;
    public Vector2 BannerPositionInPixels => Vector2.Zero;
    public event Action? OnBannerDidUpdateConfigs;

    public void CleanUp() { }
    public void SetTestDevices(string[] testDevices) { }
    public void RequestBanner() { }
    public void ActiveBannerAd() { }
    public void DeactiveBannerAd() { }

    public void RefreshBannerConfigs(string bannerAdId, int paddingX, int paddingY, bool useAdaptiveBanner)
    {
        // An empty or null id means "keep the current unit" and does not count as a change.
        bool unitChanged = !string.IsNullOrEmpty(bannerAdId) && bannerAdId != BannerAdId;
        // Identical settings return early and raise no event. With paddings 0 and 0 stored, a call
        // with an empty id, 0, 10 and the same adaptive flag passes, because paddingY differs.
        if (!unitChanged && paddingX == PaddingBannerX && paddingY == PaddingBannerY && useAdaptiveBanner == IsUsingAdaptiveBanner) return;
        PaddingBannerX = paddingX;
        PaddingBannerY = paddingY;
        IsUsingAdaptiveBanner = useAdaptiveBanner;
        if (!string.IsNullOrEmpty(bannerAdId)) BannerAdId = bannerAdId;
        // Raised last, so a handler that reads the properties sees the complete new set.
        OnBannerDidUpdateConfigs?.Invoke();
    }

    /// <summary>
    /// Raises the event on every call, with no comparison, and does not keep the position.
    /// </summary>
    public void SetSafeTopAdaptiveBanner(float screenPosY) => OnBannerDidUpdateConfigs?.Invoke();

    public void RefreshInterstitialConfigs(string interstitialAdId)
    {
        if (!string.IsNullOrEmpty(interstitialAdId)) InterstitialAdId = interstitialAdId;
    }

    public void RequestInterstitial(bool autoRetry) { }
    public void ShowInterstitial(string placemendId, Action<bool>? cb, bool autoPreLoad) => cb?.Invoke(false);
    /// <summary>
    /// Answers at once whatever the timeout, with Failed and not Timeout. The callback is required
    /// here, unlike in the show methods, which accept null.
    /// </summary>
    public void WaitForInterstitialAdLoadedAndCallback(Action<bool, PollFullscreenAdErrorCode> cb, float timeout) => cb(false, PollFullscreenAdErrorCode.Failed);
    public void AskToReloadMutedInterstitialAd() { }
    public void RequestInterstitial(string adUnitId, bool autoRetry) { }
    public void ShowInterstitialAd(string adUnitId, string placemendId, Action<bool>? cb, bool autoPreload) => cb?.Invoke(false);
    public bool CheckInterstitialAdFailedToLoad(string adUnitId) => true;
    public bool CheckInterstitialAdLoaded(string adUnitId) => false;
    public void WaitForInterstitialAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout) => cb(false, PollFullscreenAdErrorCode.Failed);
    public void AskToReloadMutedInterstitialAd(string adUnitId) { }
    public void RequestRewardedAd(string adUnitId, bool autoRetry) { }
    /// <summary>
    /// Only the close callback runs. Its false means no ad was shown, and cbRewardEarned is not
    /// called, so no reward can be granted.
    /// </summary>
    public void ShowRewardedAd(string placemendId, string adUnitId, Action<string, int>? cbRewardEarned, Action<bool>? cbClosed, bool autoPreLoad) => cbClosed?.Invoke(false);
    public bool IsRewardedAdLoaded(string adUnitId) => false;
    public void WaitForRewardedAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout) => cb(false, PollFullscreenAdErrorCode.Failed);
}
