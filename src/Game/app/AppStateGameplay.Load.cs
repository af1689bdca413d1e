using System.Collections;
using Data;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Managers;
using Orvane.GameOps;
using UIControllers;

namespace AppFlow;

// Loading a level: the board, the input, the heads-up display and the intro.
public sealed partial class AppStateGameplay
{
    private void loadLevel(int levelId, bool isRetry)
    {
        cancelLevelEnd();
        var levels = App.LevelDatas;
        int index = LevelLoader.GetLevelIndex(levelId, levels.Count);
        // Coins added in memory but never saved (a replayed level's reward) are dropped here.
        var stored = SaveDataHelper.GetJSONData<ProfileData?>(C.PlayerPrefKeys.ProfileData, null) ?? new ProfileData();
        G.ProfileService.Currency = stored.Currency;
        Analytics.LogFinishedGameCount();
        // Each attempt seeds the random source afresh and its seed is kept, so the attempt can be played again
        // (drawn from the source itself, so a session started with --seed plays the same throughout).
        int seed = unchecked((int)Utils.Random.NextUInt());
        if (Daily != null) Controller.Init(Daily.Level, seed);
        else Controller.Init(index, seed);

        var detector = CurrentRuntime.Ours(InputDetector.Instance) ?? new GameObject("InputDetector").AddComponent<InputDetector>();
        var processor = CurrentRuntime.Ours(InputProcessor.Instance) ?? new GameObject("InputProcessor").AddComponent<InputProcessor>();
        detector.Init();
        processor.Init(detector);
        processor.SetSwipeHandler(Controller.OnSwipe);
        processor.SetTouchHandler(Controller.OnTouch);
        // A level without scripted swipes clears the queue: what a level left unplayed (skipped or switched away
        // from in the middle of its guidance) must not hold back the swipes of the next one.
        processor.SetForcedSwipes(Daily == null && App.FTUEActions.TryGetValue(index, out var forced) && forced != null ? forced : []);

        Analytics.LogBINormalGameStart(AttemptLevelId, Controller.MatchId, isRetry);
        showActionPhaseUI(Daily?.Level ?? levels[index], levelId + 1);
        if (Daily != null) labelDailyHud();
        else if (_tutorials != null && Controller.Host is Gameplay.GameController guided)
        {
            Gameplay.Controllers.GuidanceStage.Ensure(guided).Fit();
            _tutorials.Input = processor;
            _tutorials.BeginLevel(levelId, _actionPhaseUI != null ? new AppFlow.Tutorials.ActionPhaseTutorialHud(_actionPhaseUI) : null);
        }
        _hasRevivedUsingAdsThisLevel = false;
        Controller.Pause();
        ShowInitializeAnim(() =>
        {
            // Under the settings popup the level waits: it starts when the popup closes.
            if (_settingUI != null) _resumeOnSettingsClose = true;
            else Controller.Resume();
            // Home shows the banner on every level; play shows it only from the configured level on.
            if (GameAdRules.ShouldShowBannerInPlay(G.DataService.AdConfig, G.ProfileService.CurrentLevel)) Ads.ShowBanner();
            else Ads.HideBanner();
            _tutorials?.StartAfterIntro();
        });
    }

    private void showActionPhaseUI(LevelData levelData, int displayLevel)
    {
        _actionPhaseUI = UI.ShowUIOnTop<ActionPhase>(C.Layer.ActionPhase, C.CanvasLayer.Mid);
        _actionPhaseUI.OnPause += onPauseClick;
        _actionPhaseUI.EnablePause(true);
        _actionPhaseUI.Setup(levelData, displayLevel);
        _actionPhaseUI.UpdateKey(Controller.KeysCollected, Controller.TotalKeys);
        _actionPhaseUI.UpdateDiamond(G.ProfileService.Currency);
        UI.SetUIInteractable(true);
    }

    /// <summary>The goal panel focus and the board's entrance; the level starts after 1.5 s on the first level, else 1 s.</summary>
    public static float IntroDelay(int levelId) => levelId == 0 ? FIRST_LEVEL_INTRO_DELAY : INTRO_DELAY;

    private void ShowInitializeAnim(Action onFinish)
    {
        float delay = IntroDelay(LevelId);
        _actionPhaseUI?.PlayFocusGoalAnim(INTRO_ANIM_DURATION, delay);
        Controller.PlayInitializeAnim(INTRO_ANIM_DURATION, delay);
        Controller.Host.StartCoroutine(After(delay, onFinish));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
