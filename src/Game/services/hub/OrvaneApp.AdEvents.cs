/*
 * Relays the ad manager's callbacks to analytics and to the hub's public events. The steps differ
 * by callback: impressions, paid values and load failures are queued through RunOnMainThread and
 * reported to analytics, load starts and finished loads just raise their event on the calling
 * thread, and paid values have no public event. Where a callback does both, analytics comes first.
 * Interstitial and rewarded reports use _interstitialAdNumber and _rewardedAdNumber, which the hub
 * copies from AnalyticsManager.
 */
namespace Orvane.GameOps;

/// <summary>The ad manager's events: reported to analytics, then raised publicly. Those that touch game state are
/// posted to the main thread first.</summary>
public sealed partial class OrvaneApp
{
    /// <summary>
    /// Listeners get placement, unit and network strings; error texts and money values go to
    /// analytics and are not part of these signatures.
    /// </summary>
    public delegate void BannerAdRefresh(string adUnitId, string adNetwork);
    public delegate void BannerAdFailedToLoad(string adUnitId);
    public delegate void BannerAdClicked(string adUnitId, string adNetwork);
    public delegate void InterstitialAdStartLoading(string adUnitId);
    public delegate void InterstitialAdLoaded(string adUnitId, string adNetwork);
    public delegate void InterstitialAdFailedToLoad(string adUnitId);
    public delegate void InterstitialAdShow(string placementId, string adUnitId, string adNetwork);
    public delegate void InterstitialAdClicked(string placementId, string adUnitId, string adNetwork);
    public delegate void RewardedAdStartLoading(string adUnitId);
    public delegate void RewardedAdLoaded(string adUnitId, string adNetwork);
    public delegate void RewardedAdFailedToLoad(string adUnitId);
    public delegate void RewardedAdShow(string placementId, string adUnitId, string adNetwork);
    public delegate void RewardedAdFailedToShow(string placementId, string adUnitId, string adNetwork);
    public delegate void RewardedAdUserEarned(string placementId, string adUnitId, string adNetwork);

    /// <summary>
    /// The listener list is read at the moment of raising, so for a queued callback a listener
    /// attached before the action runs is still called.
    /// </summary>
    public event BannerAdRefresh? evtBannerAdRefresh;
    public event BannerAdFailedToLoad? evtBannerAdFailedToLoad;
    public event BannerAdClicked? evtBannerAdClicked;
    public event InterstitialAdStartLoading? evtInterstitialAdStartLoading;
    public event InterstitialAdLoaded? evtInterstitialAdLoaded;
    public event InterstitialAdFailedToLoad? evtInterstitialAdFailedToLoad;
    public event InterstitialAdShow? evtInterstitialAdShow;
    public event InterstitialAdClicked? evtInterstitialAdClicked;
    public event RewardedAdStartLoading? evtRewardedAdStartLoading;
    public event RewardedAdLoaded? evtRewardedAdLoaded;
    public event RewardedAdFailedToLoad? evtRewardedAdFailedToLoad;
    public event RewardedAdShow? evtRewardedAdShow;
    public event RewardedAdFailedToShow? evtRewardedAdFailedToShow;
    public event RewardedAdUserEarned? evtRewardedAdUserEarned;

    /// <summary>
    /// Paid values are divided by this: 2,500,000 becomes 2.5. Because it is a double, the long is
    /// not divided as an integer, so 1,250 gives 0.00125 and not 0.
    /// </summary>
    private const double MICROS = 1_000_000.0;
    /// <summary>
    /// Asks the device anew on each read, so the answer can change between a callback and its
    /// queued action.
    /// </summary>
    private bool IsReachable => _platform.Device.IsNetworkReachable;

    /// <summary>
    /// A refresh is reported as a banner impression, with the estimated value narrowed to float for
    /// the analytics call.
    /// </summary>
    public void OnBannerAdRefresh(string adPlacement, string adUnitId, string adNetwork, double MAXEstValueUSD) => RunOnMainThread(() =>
    {
        AnalyticsManager.LogBIAdImpressionBanner(AdPlatform, adPlacement, adUnitId, adNetwork, (float)MAXEstValueUSD);
        evtBannerAdRefresh?.Invoke(adUnitId, adNetwork);
    });

    public void OnBannerAdFailedToLoad(string adUnitId, string errorMessage) => RunOnMainThread(() =>
    {
        // A load failure while offline is dropped whole, with neither report nor event. The test
        // sits inside the queued action, so it sees the network as it is when the action runs.
        if (!IsReachable) return;
        AnalyticsManager.LogBIAdRequestFailed(AdPlatform, AnalyticsManager.AD_FORMAT_BANNER, adUnitId, errorMessage);
        evtBannerAdFailedToLoad?.Invoke(adUnitId);
    });

    /// <summary>
    /// Runs on the caller's thread, unlike the interstitial click, so its listeners have been
    /// called by the time it returns.
    /// </summary>
    public void OnBannerAdClicked(string adPlacement, string adUnitId, string adNetwork)
    {
        AnalyticsManager.LogBIAdClickBanner(AdPlatform, adPlacement, adUnitId, adNetwork);
        evtBannerAdClicked?.Invoke(adUnitId, adNetwork);
    }

    /// <summary>
    /// Currency and precision pass through unchanged; value is the one argument converted.
    /// </summary>
    public void OnBannerAdPaid(string adPlacement, string adUnitId, string adNetwork, long value, string currency, int precision) => RunOnMainThread(() =>
        AnalyticsManager.LogBIAdValueBanner(AdPlatform, adPlacement, adUnitId, adNetwork, (float)(value / MICROS), currency, precision));

    public void OnInterstitialAdStartLoading(string adUnitId) => evtInterstitialAdStartLoading?.Invoke(adUnitId);

    public void OnInterstitialAdLoaded(string adUnitId, string adNetwork) => evtInterstitialAdLoaded?.Invoke(adUnitId, adNetwork);

    public void OnInterstitialAdShow(string placementId, string adUnitId, string adNetwork, double MAXEstValueUSD) => RunOnMainThread(() =>
    {
        // The number is read when the action runs, not when the callback came in.
        AnalyticsManager.LogBIAdImpressionInterstitial(AdPlatform, placementId, adUnitId, adNetwork, _interstitialAdNumber, (float)MAXEstValueUSD);
        evtInterstitialAdShow?.Invoke(placementId, adUnitId, adNetwork);
    });

    /// <summary>
    /// Takes over the current number at once, without queueing; interstitial reports that run after
    /// this carry the new value.
    /// </summary>
    public void OnInterstitialAdClosed(string placementId, string adUnitId) => _interstitialAdNumber = AnalyticsManager.InterstitialAdNumber;

    public void OnInterstitialAdFailedToLoad(string adUnitId, string errorMessage) => RunOnMainThread(() =>
    {
        // Offline failures are dropped here as for banners, so listeners cannot count on one event
        // per failed load.
        if (!IsReachable) return;
        AnalyticsManager.LogBIAdRequestFailed(AdPlatform, AnalyticsManager.AD_FORMAT_INTERSTITIAL, adUnitId, errorMessage);
        evtInterstitialAdFailedToLoad?.Invoke(adUnitId);
    });

    public void OnInterstitialAdClicked(string placementId, string adUnitId, string adNetwork) => RunOnMainThread(() =>
    {
        AnalyticsManager.LogBIAdClickInterstitial(AdPlatform, placementId, adUnitId, adNetwork, _interstitialAdNumber);
        evtInterstitialAdClicked?.Invoke(placementId, adUnitId, adNetwork);
    });

    public void OnInterstitialAdPaid(string placementId, string adUnitId, string adNetwork, long value, string currency, int precision) => RunOnMainThread(() =>
        AnalyticsManager.LogBIAdValueInterstitial(AdPlatform, placementId, adUnitId, adNetwork, _interstitialAdNumber, (float)(value / MICROS), currency, precision));

    public void OnRewardedAdStartLoading(string adUnitId) => evtRewardedAdStartLoading?.Invoke(adUnitId);

    public void OnRewardedAdLoaded(string adUnitId, string adNetwork) => evtRewardedAdLoaded?.Invoke(adUnitId, adNetwork);

    /// <summary>
    /// Raises the event without an analytics report; the rewarded impression is logged in
    /// OnRewardedAdUserEarned.
    /// </summary>
    public void OnRewardedAdShow(string placementId, string adUnitId, string adNetwork) => evtRewardedAdShow?.Invoke(placementId, adUnitId, adNetwork);

    /// <summary>
    /// The rewarded counterpart of OnInterstitialAdClosed: later rewarded reports use the number
    /// copied here.
    /// </summary>
    public void OnRewardedAdClosed(string placementId, string adUnitId) => _rewardedAdNumber = AnalyticsManager.RewardedAdNumber;

    public void OnRewardedAdFailedToLoad(string adUnitId, string errorMessage) => RunOnMainThread(() =>
    {
        if (!IsReachable) return;
        AnalyticsManager.LogBIAdRequestFailed(AdPlatform, AnalyticsManager.AD_FORMAT_REWARDED, adUnitId, errorMessage);
        evtRewardedAdFailedToLoad?.Invoke(adUnitId);
    });

    /// <summary>
    /// A failure to show is passed on even when offline and is not reported to analytics here,
    /// unlike a failure to load.
    /// </summary>
    public void OnRewardedAdFailedToShow(string placementId, string adUnitId, string adNetwork) => evtRewardedAdFailedToShow?.Invoke(placementId, adUnitId, adNetwork);

    /// <summary>
    /// The impression is logged once the reward is earned, so a rewarded ad that ends without one
    /// logs no impression through this class.
    /// </summary>
    public void OnRewardedAdUserEarned(string placementId, string adUnitId, string adNetwork, double MAXEstValueUSD) => RunOnMainThread(() =>
    {
        AnalyticsManager.LogBIAdImpressionRewarded(AdPlatform, placementId, adUnitId, adNetwork, _rewardedAdNumber, (float)MAXEstValueUSD);
        evtRewardedAdUserEarned?.Invoke(placementId, adUnitId, adNetwork);
    });

    public void OnRewardedAdPaid(string placementId, string adUnitId, string adNetwork, long value, string currency, int precision) => RunOnMainThread(() =>
        AnalyticsManager.LogBIAdValueRewarded(AdPlatform, placementId, adUnitId, adNetwork, _rewardedAdNumber, (float)(value / MICROS), currency, precision));
}
