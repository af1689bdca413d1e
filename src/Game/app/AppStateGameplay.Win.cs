/*
 * Carries a won level from the controller's OnGameComplete call to the next load. The reward is
 * booked and LevelId moved on at once, so the later steps already see the next level. A routine
 * then waits for the board and goal counters, and the review prompt or an interstitial leads to
 * the win screen, whose next button runs loadNextLevel.
 */
using System.Collections;
using Dromlet.Level;
using Engine;
using Managers;
using UIControllers;

namespace AppFlow;

// Winning a level: the ending, the rating prompt or the interstitial, the win screen and the next level.
public sealed partial class AppStateGameplay
{
    public void OnGameComplete()
    {
        // Must run before LevelId changes, because the report names the level just won.
        sendGameOver("win_level");
        endLevel();
        _isWaitingForPause = false;
        _tutorials?.OnLevelEnded(won: true);
        Controller.Pause();
        if (Daily != null) rewardDaily();
        else
        {
            int next = LevelLoader.GetNextLevelId(LevelId);
            _currencyRewardThisLevel = GetCurrencyRewardThisLevel(next);
            G.ProfileService.Currency += _currencyRewardThisLevel;
            if (_currencyRewardThisLevel > 0) Analytics.LogBIResource_Source(CoinFlows.WinReward, CoinFlows.COIN, "", _currencyRewardThisLevel, LevelIdText);
            // The reward's report and OnWinLevel both need the won level's id, so LevelId moves
            // only after them. loadLevel later resets Currency to the stored balance.
            G.ProfileService.OnWinLevel(LevelId);
            LevelId = next;
        }
        _winRoutine = Controller.Host.StartCoroutine(WaitAndShowLevelWinUI());
    }

    private IEnumerator WaitAndShowLevelWinUI()
    {
        bool anyLeft = Controller.AnyItemLeft();
        yield return new WaitForSeconds(anyLeft ? 1.5f : 0.5f);
        // Gives the goal counters up to 2 s to finish counting; with no display there is nothing
        // to wait for. Counters still short are completed by force below.
        for (float waited = 0f; waited < 2f && !(_actionPhaseUI?.GoalUI?.IsAllTasksCompleted() ?? true); waited += Time.deltaTime)
            yield return null;
        Audio?.PlaySound(C.AudioIds.Win, 1f);
        TapticManager.Impact(ImpactFeedback.Medium);
        _actionPhaseUI?.GoalUI?.ForceCompleteAllTasks();
        _actionPhaseUI?.ShowTopBar(false, false);
        float d = Controller.PlayBoardEndingAnim();
        // With items left, the wait follows the ending animation up to a cap: d = 1 gives 2.5 s, d
        // = 3 gives 3.5 s.
        yield return new WaitForSeconds(anyLeft ? MathF.Min(d + 1.5f, 3.5f) : 0.5f);
        ShowAdsAndWinUI();
    }

    /// <summary>The review prompt comes right after the level the player sees as number 10.</summary>
    public bool needShowRating() => Daily == null && LevelId == RATING_LEVEL_ID;

    private void ShowAdsAndWinUI()
    {
        // Wrapped because the prompt may answer after another level has loaded.
        var showAdsThenWin = ForThisAttempt(this.showAdsThenWin);
        if (needShowRating()) ReviewPrompt(showAdsThenWin);
        else showAdsThenWin();
    }

    private void showAdsThenWin()
    {
        if (_hasRevivedUsingAdsThisLevel)
        {
            _hasRevivedUsingAdsThisLevel = false;
            showLevelWinUI();
        }
        else Ads.ShowInterstitial("win_level", LevelId, ForThisAttempt(showLevelWinUI));
    }

    private void showLevelWinUI()
    {
        _winUI = UI.ShowUIOnTop<Win>(C.Layer.LevelWin, C.CanvasLayer.Mid);
        var win = _winUI;
        win.OnNext += () =>
        {
            // Takes the first press only, so a double tap can't load two levels.
            if (!TakeChoice(win == _winUI)) return;
            Controller.ResetBoardEndingAnim();
            TaskRunner.Run(loadNextLevel());
        };
        // the arrows switch the picture themselves: switching here again moved two pictures a press
        win.Setup();
        win.DoShow();
        win.SetLevelButton(LevelId + 1);
        // Shows the balance as it was before the reward: 120 with a reward of 20 shows 100, and
        // the 20 separately.
        win.SetCoin(G.ProfileService.Currency - _currencyRewardThisLevel);
        win.SetReward(_currencyRewardThisLevel);
        SetWinUIProgress(win);
    }

    private void SetWinUIProgress(Win win)
    {
        int before = GetStickerCountUntilPreviousLevel(LevelId);
        var plan = RewardProgression.Plan(before, Controller.GetStickerCount(), G.DataService.ProgressConfig.Progress);
        win.SetGallery(plan.SpriteIds, plan.ImageIndex);
        // A full gallery has no range or next reward to show, so the rest is skipped.
        if (plan.Full)
        {
            win.ShowFullProgress();
            return;
        }
        win.SetProgress(plan.CountThisLevel, plan.CountBegin, plan.CountEnd);
        if (plan.NextReward is { } next) win.PrepareNextReward(next.Begin, next.End);
        else if (plan.FinalReward) win.PrepareFinalReward();
    }

    public int GetStickerCountUntilPreviousLevel(int nextLevelId) =>
        RewardProgression.GetStickerCountUntilPreviousLevel(nextLevelId, App.LevelDatas);

    /// <summary>
    /// Reads the sticker count from the controller, so the won level must still be loaded.
    /// </summary>
    public int GetCurrencyRewardThisLevel(int nextLevelId) =>
        RewardProgression.GetCurrencyRewardThisLevel(GetStickerCountUntilPreviousLevel(nextLevelId), Controller.GetStickerCount(),
            G.DataService.ProgressConfig.Progress);

    private IEnumerator loadNextLevel()
    {
        // The wait lets the caller finish first: skipLevel calls OnSwitchLevel after starting this
        // routine, and loadLevel reads the profile.
        yield return new WaitForEndOfFrame();
        hideAllUI();
        // after the day's level the player goes on with their own level
        Daily = null;
        loadLevel(LevelId, false);
    }
}
