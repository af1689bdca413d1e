using Data;
using Engine;
using Orvane.Common.UI;
using Orvane.GameOps;
using UIControllers;

namespace Managers;

/// <summary>The application manager's advertising operations; the rules live in <see cref="GameAdRules"/>.</summary>
public partial class AppManager
{
    private AdBreakUI? _adBreakUI;
    private int _interstitialAdViewInSessionCount;
    private GameAdRules? _adRules;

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
    public void ShowRewardedAdsWithResult(string placementId, Action<RewardedAdResult>? cb) => AdRules.ShowRewardedAdsWithResult(placementId, cb);
    public bool CanShowRewardedAdsWithPlacement(string placementId) => AdRules.canShowRewardedAdsWithPlacement(placementId);
    public bool ShouldShowBannerInPlay(int currentLevel) => AdRules.ShouldShowBannerInPlay(currentLevel);

    public void LogInterAdView() => _interstitialAdViewInSessionCount++;

    public bool isNoInternetConnection() => !(OrvaneApp.Instance?.Platform.Device.IsNetworkReachable ?? NativeHelper.Device.IsNetworkReachable);

    /// <summary>Shows the ad-break popup on the overlay layer; when its wait ends it calls <paramref name="onComplete"/>.
    /// Nothing in the game opens it yet.</summary>
    public void showAdBreakUI(Action? onComplete)
    {
        hideAdBreakUI();
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Debug.LogWarning("AppManager: no UIManager to show " + C.Layer.AdBreak + " on.");
            return;
        }
        var popup = ui.ShowUIOnTop<AdBreakUI>(C.Layer.AdBreak, C.CanvasLayer.Overlay);
        popup.OnComplete += () => onComplete?.Invoke();
        popup.Setup(AD_BREAK_WAITING_TIME);
        _adBreakUI = popup;
    }

    public void hideAdBreakUI()
    {
        if (_adBreakUI == null) return;
        if (!_adBreakUI.IsDestroyed) UIManager.Instance?.ReleaseUI(_adBreakUI, true);
        _adBreakUI = null;
    }
}
