using Data;
using Engine;
using ZPool;
using Managers;
using Orvane.Common;

namespace AppFlow;

/// <summary>The first state after the start-up: audio and pools, the banner and interstitial requests, then home — or,
/// on the very first run, straight into the player's first level.</summary>
public sealed class AppStateInitial : IState
{
    public const string HasShow1stGameKey = C.PlayerPrefKeys.HasShow1stGame;

    private bool _isInitialized;
    public bool IsInitialized => _isInitialized;

    public void Initialize()
    {
        _isInitialized = true;
        var app = AppManager.Instance ?? throw new InvalidOperationException("AppStateInitial needs the application object.");
        var audio = CurrentRuntime.Ours(AudioPlayer.sharedInstance) ?? new GameObject("AudioPlayer").AddComponent<AudioPlayer>();
        audio.Init([C.AudioIds.Bounce1, C.AudioIds.Bounce2], new StoredAudioSwitches());
        CurrentRuntime.Ours(PoolManager.sharedInstance)?.Init();
        SubscribeBannerBorder();
        app.Advertising.RequestBanner();
        app.Advertising.RequestInterstitial();

        // The banner is hidden before the next state starts: home shows it at once and keeps it, and the first
        // level shows it after its intro when the player's level allows; hiding it after the switch would take
        // home's banner away as soon as it appeared.
        app.Advertising.HideBanner();
        if (SaveDataHelper.Get(HasShow1stGameKey, false)) app.Switch(new AppStateHome(), false);
        else go1stGame(app);
    }

    /// <summary>The banner border follows the hub's banner loads; subscribed once, however often the start-up runs.</summary>
    private static void SubscribeBannerBorder()
    {
        if (Orvane.GameOps.OrvaneApp.Instance is not { } hub || UIControllers.Services.BannerBorder.Instance is not { } border) return;
        hub.evtBannerAdRefresh -= border.OnBannerLoaded;
        hub.evtBannerAdRefresh += border.OnBannerLoaded;
    }

    private static void go1stGame(AppManager app)
    {
        app.Switch(app.GameplayStateFactory(G.ProfileService.CurrentLevel), false);
        SaveDataHelper.Set(HasShow1stGameKey, true); // every setter flushes the store
    }

    /// <summary>The update notice is not offered.</summary>
    public bool checkShowNoticeUpdateIfAny() => false;

    public void Resume() { }
    public void Clear() { }
    public void Exit() { }
}
