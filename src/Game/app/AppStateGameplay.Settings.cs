using Engine;
using UIControllers;

namespace AppFlow;

// The pause and its settings popup: restart, skip by ad, resume.
public sealed partial class AppStateGameplay
{
    private void restartGame()
    {
        _isLeavingLevel = true;
        sendGameOver("quit");
        hideAllUI();
        loadLevel(LevelId, true);
    }

    private void skipLevel()
    {
        if (_isLeavingLevel) return;
        _isLeavingLevel = true;
        // skipping the day's level leaves it for the player's own level, which stays where it was
        if (Daily != null)
        {
            TaskRunner.Run(loadNextLevel());
            return;
        }
        LevelId += 1;
        TaskRunner.Run(loadNextLevel());
        G.ProfileService.OnSwitchLevel(LevelId);
    }

    private void onPauseClick()
    {
        // The pause (and its restart and skip) belongs to a level in play, not to one that is ending.
        if (_isLevelOver || _isLeavingLevel || _settingUI != null) return;
        _resumeOnSettingsClose = !Controller.IsPaused;
        Controller.Pause();
        _isWaitingForPause = false;
        _tutorials?.OnPaused();
        showSettingUI();
    }

    private void showSettingUI()
    {
        _settingUI = UI.ShowUIOnTop<Setting>(C.Layer.Setting, C.CanvasLayer.Mid);
        var setting = _settingUI;
        bool IsOpen() => setting == _settingUI && !_isLeavingLevel && !_isWaitingForRewardedAd;
        setting.OnSkipLevel += () =>
        {
            if (IsOpen()) ShowRewardedAdElseNoVideo(SkipPlacement, () => setting == _settingUI, skipLevel);
        };
        setting.OnRestart += () =>
        {
            if (!IsOpen()) return;
            hideSettingUI();
            restartGame();
        };
        setting.OnClose += () =>
        {
            if (!IsOpen()) return;
            hideSettingUI();
            if (_resumeOnSettingsClose) Controller.Resume();
        };
        setting.OnToggleSound += isOn => { if (Audio is { } a) a.IsEnableSound = isOn; };
        setting.OnToggleBGM += isOn => { if (Audio is { } a) a.IsEnableMusic = isOn; };
        setting.OnToggleVibration += isOn => G.ProfileService.SetEnableVibration(isOn);
        var audio = Audio;
        setting.Setup(audio?.IsEnableSound ?? true, audio?.IsEnableMusic ?? false, G.ProfileService.EnableVibration);
        SetSkipButton(setting.SkipLevelBtn, setting.DisableSkipButton);
    }
}
