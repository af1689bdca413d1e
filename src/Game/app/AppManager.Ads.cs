using Data;
using Orvane.GameOps;

namespace Managers;

/// <summary>The application manager's advertising operations; the rules live in <see cref="GameAdRules"/>.</summary>
public partial class AppManager
{
    private int _interstitialAdViewInSessionCount;
    private string _dailyFreeCoinsPlacementAds = "";
    private GameAdRules? _adRules;
    private bool _adBreakShown;

    /// <summary>The ad-break popup should be shown (on the overlay layer, set up with the waiting time given);
    /// its completion calls the action. The screens connect this to their "AdBreakUI".</summary>
    public event Action<Action?, float>? OnShowAdBreakUI;
    /// <summary>The ad-break popup, if shown, should be released.</summary>
    public event Action? OnHideAdBreakUI;

    public const float AD_BREAK_WAITING_TIME = 2f;

    public int InterstitialAdViewInSessionCount => _interstitialAdViewInSessionCount;

    /// <summary>Sets the rules up with the data read at start-up (the advertising file and the player's level).</summary>
    public void ConfigureAdRules(AdConfig adConfig, Func<int> currentLevel)
    {
        var hub = OrvaneApp.Instance ?? throw new InvalidOperationException("The services hub OrvaneApp must exist before the ad rules.");
        _adRules = new GameAdRules(() => OrvaneApp.Instance?.AdManager, hub.AppConfigs, adConfig, new SaveDataHelperSavedData(),
            hub.Platform.Clock, currentLevel, () => !isNoInternetConnection());
    }

    /// <summary>The rules; without <see cref="ConfigureAdRules"/> they read "data/ad_config" themselves and count level 0.</summary>
    public GameAdRules AdRules
    {
        get
        {
            if (_adRules == null)
                ConfigureAdRules(new AdConfig(Engine.Resources.LoadText(C.ResourcePaths.AdConfig), ""), () => 0);
            return _adRules!;
        }
    }

    public void RequestBanner() => AdRules.RequestBanner();
    public void RequestInterstitial() => AdRules.RequestInterstitial();
    public void RequestRewardedAds() => AdRules.RequestRewardedAds();
    public void ShowInterstitial(string placementId, int levelId, Action? cb) => AdRules.ShowInterstitial(placementId, levelId, cb);
    public void ShowRewardedAds(string placementId, Action<bool>? cb) => AdRules.ShowRewardedAds(placementId, cb);
    public bool CanShowRewardedAdsWithPlacement(string placementId) => AdRules.canShowRewardedAdsWithPlacement(placementId);
    public bool ShouldShowBannerInPlay(int currentLevel) => AdRules.ShouldShowBannerInPlay(currentLevel);

    public void LogInterAdView() => _interstitialAdViewInSessionCount++;

    public bool isNoInternetConnection() => !(OrvaneApp.Instance?.Platform.Device.IsNetworkReachable ?? NativeHelper.Device.IsNetworkReachable);

    public void showAdBreakUI(Action? onComplete)
    {
        hideAdBreakUI();
        _adBreakShown = true;
        OnShowAdBreakUI?.Invoke(onComplete, AD_BREAK_WAITING_TIME);
    }

    public void hideAdBreakUI()
    {
        if (!_adBreakShown) return;
        _adBreakShown = false;
        OnHideAdBreakUI?.Invoke();
    }
}
