/*
 * Shows the home UI and turns its events into state switches, a settings popup or a quit question.
 * Initialize builds the screen and subscribes to the app's daily levels, whose changes redraw the
 * daily entry through refreshDaily. Play and daily both hand a new state to App.Switch with the
 * curtain; this screen stays up until the state machine calls Clear, after the next state is
 * initialised. Clear drops the subscription and releases whatever is still open, each UI field
 * being null while its UI is closed.
 */
using Engine;
using Managers;
using Orvane.Common;
using Orvane.Common.UI;
using UIControllers;

namespace AppFlow;

/// <summary>The home screen: Play enters the player's current level behind the curtain; the settings popup switches
/// sound, music and vibration; the back key asks whether to quit the game.</summary>
public sealed class AppStateHome : IState
{
    private bool _isInitialized;
    private Home? _homeUI;
    private Setting? _settingUI;
    private QuitPopupUI? _quitUI;

    public bool IsInitialized => _isInitialized;
    public Home? HomeUI => _homeUI;
    public Setting? SettingUI => _settingUI;
    public QuitPopupUI? QuitUI => _quitUI;

    private static UIManager UI => UIManager.Instance ?? throw new InvalidOperationException("The home state needs the interface manager.");
    private static AppManager App => AppManager.Instance ?? throw new InvalidOperationException("The home state needs the application object.");

    public void Initialize()
    {
        // Clear does not reset this, and the state machine only resumes an initialised state, so
        // each visit home needs a new instance.
        _isInitialized = true;
        App.Advertising.ShowBanner();
        _homeUI = UI.ShowUIOnTop<Home>(C.Layer.Home, C.CanvasLayer.Mid);
        _homeUI.OnPlay += () => App.Switch(App.GameplayStateFactory(G.ProfileService.CurrentLevel), true);
        _homeUI.OnSetting += showSettingUI;
        _homeUI.OnQuit += askToQuit;
        _homeUI.OnDaily += playDaily;
        _homeUI.Setup();
        // the day's level is found in the background; Home shows it when it is ready and never waits for it
        if (App.DailyLevels is { } daily)
        {
            daily.Changed += refreshDaily;
            daily.Prepare(G.ProfileService.Today);
        }
        // Draws the entry at once, without waiting for a Changed event; with no daily levels it
        // shows NotToday.
        refreshDaily();
    }

    private void refreshDaily()
    {
        if (_homeUI == null) return;
        var today = G.ProfileService.Today;
        var status = App.DailyLevels?.Status(today) ?? Dromlet.Level.DailyStatus.NotToday;
        _homeUI.SetDaily(status, G.ProfileService.DailyStreakShown, G.ProfileService.HasWonDaily(today));
    }

    private void playDaily()
    {
        // One reading of the date serves both the lookup and the attempt, so they agree even
        // across midnight. A tap before the level is ready does nothing.
        var today = G.ProfileService.Today;
        if (App.DailyLevels?.Level(today) is not { } level) return;
        App.Switch(App.DailyStateFactory(G.ProfileService.CurrentLevel, new AppFlow.Daily.DailyAttempt(today, level)), true);
    }

    private void showSettingUI()
    {
        _settingUI = UI.ShowUIOnTop<Setting>(C.Layer.SettingHome, C.CanvasLayer.Mid);
        _settingUI.OnClose += hideSettingUI;
        // The player is looked up at each toggle, so one destroyed or left from another runtime is
        // skipped.
        _settingUI.OnToggleSound += isOn => { if (CurrentRuntime.Ours(AudioPlayer.sharedInstance) is { } a) a.IsEnableSound = isOn; };
        _settingUI.OnToggleBGM += isOn => { if (CurrentRuntime.Ours(AudioPlayer.sharedInstance) is { } a) a.IsEnableMusic = isOn; };
        _settingUI.OnToggleVibration += isOn => G.ProfileService.SetEnableVibration(isOn);
        var audio = CurrentRuntime.Ours(AudioPlayer.sharedInstance);
        // Without an audio player the switches start with sound on and music off.
        _settingUI.Setup(audio?.IsEnableSound ?? true, audio?.IsEnableMusic ?? false, G.ProfileService.EnableVibration);
    }

    private void hideSettingUI()
    {
        if (_settingUI != null) UI.ReleaseUI(_settingUI, true);
        _settingUI = null;
    }

    private void askToQuit()
    {
        if (_quitUI != null) return;
        var popup = _quitUI = UI.ShowUIOnTop<QuitPopupUI>(C.Layer.QuitPopup, C.CanvasLayer.Mid);
        popup.OnAnswer += yes =>
        {
            // The first answer clears _quitUI, so a repeated answer, or one arriving after Clear,
            // no longer matches and is ignored.
            if (popup != _quitUI) return;
            hideQuitPopup();
            if (yes) saveAndQuit();
        };
    }

    private void hideQuitPopup()
    {
        if (_quitUI != null) UI.ReleaseUI(_quitUI, true);
        _quitUI = null;
    }

    /// <summary>Everything the player has is written to disk before the game ends.</summary>
    private static void saveAndQuit()
    {
        Debug.Log("The player quit from the home screen.");
        G.ProfileService.delaySave();
        Engine.PlayerPrefs.Save();
        App.gameObject.Scene.Runtime.Quit();
    }

    public void Clear()
    {
        // Reads Instance directly because App throws when the application object is gone, which
        // would stop the releases below.
        if (AppManager.Instance?.DailyLevels is { } daily) daily.Changed -= refreshDaily;
        if (_homeUI != null) UI.ReleaseUI(_homeUI, true);
        _homeUI = null;
        hideSettingUI();
        hideQuitPopup();
    }

    public void Resume() { }
    public void Exit() { }
}
