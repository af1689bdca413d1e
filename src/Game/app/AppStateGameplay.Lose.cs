/*
 * Takes a lost level from the controller's OnLose call to a revive, a restart or a skip. OnLose
 * marks the level over and pauses it, then a routine plays the effect and opens the revive offer.
 * Paying by ad or coins resumes the same attempt, while closing the offer reports the loss, shows
 * an interstitial and then opens the lose screen. The routines are kept in fields so that
 * cancelLevelEnd can stop them when another level loads. Popup handlers compare their own popup
 * with the current field, so a late tap or ad answer does nothing.
 */
using System.Collections;
using Data;
using Engine;
using Managers;
using Orvane.Common.UI;
using Orvane.GameOps;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace AppFlow;

// Losing a level: the revive offer (by ad or coins), the lose screen and its restart and skips.
public sealed partial class AppStateGameplay
{
    /// <summary>
    /// The outcome name that showLevelLoseUI sends to analytics; a reason without an arm of its own
    /// is reported as "lose".
    /// </summary>
    public static string LoseContext(LoseReason reason) => reason switch
    {
        LoseReason.NoSpace => "bomb",
        LoseReason.NoTime => "time_up",
        LoseReason.NoMoves => "out_of_shoot",
        _ => "lose",
    };

    public void OnLose(LoseReason loseReason)
    {
        // Ending the level first makes onPauseClick refuse taps during the delay before the offer
        // appears.
        endLevel();
        _isWaitingForPause = false;
        _tutorials?.OnLevelEnded(won: false);
        Controller.Pause();
        _loseRoutine = TaskRunner.Run(onLoseCor(loseReason));
    }

    private IEnumerator onLoseCor(LoseReason loseReason)
    {
        yield return new WaitForSeconds(0.75f);
        if (_actionPhaseUI != null) yield return _actionPhaseUI.ShowReviveEffect(loseReason);
        if (canShowRevive(loseReason)) showReviveUI(loseReason);
    }

    // Every reason may be revived; the reason stays in the signature for the day one may not.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "the lose flow names the reason")]
    private static bool canShowRevive(LoseReason loseReason) => true;

    private void showReviveUI(LoseReason loseReason)
    {
        // The handlers below capture this popup in a local, because the field is cleared or
        // replaced while they can still fire.
        _reviveUI = UI.ShowUIOnTop<Revive>(C.Layer.Revive, C.CanvasLayer.Mid);
        var revive = _reviveUI;
        // One answer per offer: once the popup starts to fade (or an ad for it plays) its buttons and the back key
        // are ignored, however fast the taps come.
        bool IsOpen() => revive == _reviveUI && !_isWaitingForRewardedAd;
        revive.OnClose += () =>
        {
            if (!IsOpen()) return;
            hideReviveUI();
            showLevelLoseUI(loseReason);
        };
        revive.OnPlayOn += () => { if (IsOpen()) reviveByAd(revive, loseReason); };
        revive.OnPlayOnWithDiamond += () =>
        {
            // The open check comes first, so a tap on a fading popup costs no coins; a short
            // balance leaves the offer standing.
            if (!IsOpen() || !SpendCoins(CoinFlows.Revive)) return;
            Revive(loseReason);
            _actionPhaseUI?.UpdateDiamond(G.ProfileService.Currency);
        };
        revive.Setup(loseReason);
        // The reason's numeric value minus one indexes the placements, so value 1 takes
        // "reward_continue_space". The enum and that array must keep the same order.
        revive.EnablePlayOnBtn(Ads.CanShowRewardedAdsWithPlacement(PlayOnRewardedAdsPlacements[(int)loseReason - 1]));
        revive.SetCoinCount(G.ProfileService.Currency);
        revive.EnablePlayOnDiamondBtn(G.ProfileService.Currency >= Shop.PLAY_ON_WITH_COIN_COST);
        revive.ShowPopup();
    }

    private void reviveByAd(Revive revive, LoseReason loseReason)
    {
        // Given up, the offer stays.
        ShowRewardedAdElseNoVideo(PlayOnRewardedAdsPlacements[(int)loseReason - 1], () => revive == _reviveUI, () =>
        {
            // Remembered until the win, where showAdsThenWin leaves out the interstitial for a
            // player who has already watched an ad.
            _hasRevivedUsingAdsThisLevel = true;
            Revive(loseReason);
        });
    }

    /// <summary>
    /// Resumes the attempt after payment. Clearing _isLevelOver lets the pause button work again,
    /// and the display is refreshed only after Controller.Revive, since it reads the controller's
    /// totals.
    /// </summary>
    private void Revive(LoseReason loseReason)
    {
        hideReviveUI();
        _isLevelOver = false;
        _actionPhaseUI?.EnablePause(true);
        Controller.Revive(loseReason);
        if (loseReason == LoseReason.NoMoves) _actionPhaseUI?.UpdateMovesCount(Controller.TotalMoves - Controller.MovesUsed);
        else if (loseReason == LoseReason.NoTime) _actionPhaseUI?.UpdateGameDuration(Controller.TotalTime, Controller.Duration);
    }

    private void hideReviveUI()
    {
        var revive = _reviveUI;
        if (revive == null) return;
        // Cleared before the fade starts: IsOpen turns false at once, and hideAllUI won't release
        // a popup whose release is already waiting on the fade.
        _reviveUI = null;
        revive.FadeOut(() => UI.ReleaseUI(revive, true));
    }

    private void showLevelLoseUI(LoseReason loseReason)
    {
        // The loss is reported only here, once the offer is turned down, so a revived attempt
        // sends no game over for it.
        sendGameOver(LoseContext(loseReason));
        Ads.ShowInterstitial("lose_level", LevelId, ForThisAttempt(() =>
        {
            Audio?.PlaySound(C.AudioIds.Lose, 1f);
            _loseScreenRoutine = TaskRunner.Run(showLoseProcessCor(loseReason));
        }));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "the lose flow names the reason")]
    private IEnumerator showLoseProcessCor(LoseReason loseReason)
    {
        yield return null;
        _loseUI = UI.ShowUIOnTop<Lose>(C.Layer.LevelLose, C.CanvasLayer.Mid);
        var lose = _loseUI;
        SetSkipButton(lose.SkipLevelBtn, lose.DisableSkipButton);
        lose.ShowSkipWithCoins(CanOfferSkipWithCoins());
        bool IsOpen() => lose == _loseUI && !_isLeavingLevel && !_isWaitingForRewardedAd;
        lose.OnRestart += () =>
        {
            if (!IsOpen()) return;
            // Counted before restartGame, whose "quit" report therefore includes this retry. The
            // count going from 0 to 1 is what allows the skip buttons at the next loss.
            SaveDataHelper.Set(RetryKey(AttemptLevelId), getRetryCount(AttemptLevelId) + 1);
            restartGame();
        };
        lose.OnSkipLevel += () =>
        {
            if (!IsOpen()) return;
            // Any result but Earned keeps the screen open and only checks again whether an ad is
            // ready for the button.
            ShowRewardedAds(SkipPlacement, result =>
            {
                if (lose != _loseUI) return;
                if (result == RewardedAdResult.Earned) skipLevel();
                else if (lose.SkipLevelBtn != null) lose.SkipLevelBtn.Enable = Ads.CanShowRewardedAdsWithPlacement(SkipPlacement);
            });
        };
        lose.OnSkipLevelWithDiamond += () =>
        {
            if (IsOpen() && SpendCoins(CoinFlows.SkipLevel)) skipLevel();
        };
        lose.Setup();
        lose.Show();
    }

    /// <summary>Pays the price of a revive or a skip with coins and reports the spend; false when the balance is short.</summary>
    private bool SpendCoins(string on)
    {
        // The balance is tested and charged in one call, and a refused spend is not reported.
        if (!G.ProfileService.TrySpendCurrency(Shop.PLAY_ON_WITH_COIN_COST)) return false;
        Analytics.LogBIResource_Sink(on, CoinFlows.COIN, "", Shop.PLAY_ON_WITH_COIN_COST, LevelIdText);
        return true;
    }

    private string LevelIdText => AttemptLevelId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Skip is offered once the level was restarted from the lose screen and a rewarded ad is available.</summary>
    public bool CanOfferSkip() => getRetryCount(AttemptLevelId) > 0 && Ads.CanShowRewardedAdsWithPlacement(SkipPlacement);

    /// <summary>The skip for coins is offered on the same retried level when the balance pays for it.</summary>
    public bool CanOfferSkipWithCoins() => getRetryCount(AttemptLevelId) > 0 && G.ProfileService.Currency >= Shop.PLAY_ON_WITH_COIN_COST;

    /// <summary>
    /// Shared with the settings popup; each screen passes its own way of disabling the button, used
    /// when no skip can be offered.
    /// </summary>
    private void SetSkipButton(XButton? skip, Action disable)
    {
        if (CanOfferSkip() && skip != null)
        {
            skip.gameObject.SetActive(true);
            skip.Enable = true;
        }
        else disable();
    }

    public static string RetryKey(int levelId) => C.PlayerPrefKeys.Format(C.PlayerPrefKeys.RetryLevelCount, levelId);
    public int getRetryCount(int levelId) => SaveDataHelper.Get(RetryKey(levelId), 0);

    /// <summary>
    /// Duration is cut to whole seconds, so 42.9 is reported as 42.
    /// </summary>
    private void sendGameOver(string context) =>
        Analytics.LogBINormalGameover(AttemptLevelId, Controller.MatchId, context, Controller.MovesUsed, (int)MathF.Floor(Controller.Duration), getRetryCount(AttemptLevelId));
}
