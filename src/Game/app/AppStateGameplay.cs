using System.Collections;
using System.Numerics;
using Data;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Managers;
using Orvane.Common;
using Orvane.Common.UI;
using Orvane.GameOps;
using UI;
using UIControllers;
using static Dromlet.Miscellaneous.Global;
using ElementData = Dromlet.Level.LevelData.ElementData;

namespace AppFlow;

/// <summary>
/// The state in which the player plays level after level; it is never left once entered. It loads the scene
/// "gameplay", listens to the game controller, and runs level loads, the win and lose sequences, restarts and skips.
/// </summary>
public sealed partial class AppStateGameplay : IState, Gameplay.IGameStateListener
{
    public const string SceneName = "gameplay";
    public const int RATING_LEVEL_ID = 10;
    public const float FIRST_LEVEL_INTRO_DELAY = 1.5f, INTRO_DELAY = 1.0f, INTRO_ANIM_DURATION = 0.4f;
    public const int WARNING_MOVES = 10;
    public const float WARNING_SECONDS = 10f;
    public const int WARNING_EMPTY_CELLS = 2;
    public const float COMBO_DELAY = 1.5f;
    public static readonly string[] PlayOnRewardedAdsPlacements = ["reward_continue_space", "reward_continue_time", "reward_continue_moves"];
    public const string SkipPlacement = "reward_skip", ExtraSpacePlacement = "reward_extra_space";

    private bool _isInitialized;
    private IGameplayController? _gameController;
    /// <summary>Id of the level being played (0 for the first); the player sees LevelId + 1.</summary>
    public int LevelId;
    private ActionPhase? _actionPhaseUI;
    private Setting? _settingUI;
    private bool _isEndingRound;
    private int _currencyRewardThisLevel;
    private Win? _winUI;
    private Lose? _loseUI;
    private bool _isWaitingForInteraction, _isWaitingForSwipe, _isWaitingForPause;
    private Revive? _reviveUI;
    private bool _hasRevivedUsingAdsThisLevel;
    private AppFlow.Tutorials.GameplayTutorials? _tutorials;
    // From a win or a loss until the next level (or the retry) runs, or a revive resumes play, nothing that starts
    // another flow takes input; once the player has chosen how the level goes on, every later choice is ignored.
    private bool _isLevelOver, _isLeavingLevel, _isWaitingForRewardedAd;
    // Closing the settings resumes only what the pause stopped: not the intro, nor an element tutorial's pause.
    private bool _resumeOnSettingsClose;
    private Routine? _winRoutine, _loseRoutine, _loseScreenRoutine;
    // Counts level loads: an answer (an ad, the review prompt) that arrives for an attempt already left is dropped.
    private int _attempt;

    /// <summary>Opens the platform's review prompt; the action continues whatever the player did.</summary>
    public Action<Action> ReviewPrompt { get; set; } = onDone => Helpers.NativeReview.GetOrCreateIfAny().Show(onDone, onDone);

    public bool IsInitialized => _isInitialized;
    /// <summary>The guidance, tutorials, swipe hint and tooltips; none without the real game controller.</summary>
    public AppFlow.Tutorials.GameplayTutorials? Tutorials => _tutorials;
    public IGameplayController? GameController => _gameController;
    public ActionPhase? ActionPhaseUI => _actionPhaseUI;
    public Setting? SettingUI => _settingUI;
    public Win? WinUI => _winUI;
    public Lose? LoseUI => _loseUI;
    public Revive? ReviveUI => _reviveUI;
    public int CurrencyRewardThisLevel => _currencyRewardThisLevel;
    public bool HasRevivedUsingAdsThisLevel => _hasRevivedUsingAdsThisLevel;
    public bool IsEndingRound => _isEndingRound;
    /// <summary>The level was won or lost and no revive has resumed it; the next load clears it.</summary>
    public bool IsLevelOver => _isLevelOver;
    public bool IsWaitingForPause { get => _isWaitingForPause; set => _isWaitingForPause = value; }
    public bool IsWaitingForInteraction { get => _isWaitingForInteraction; set => _isWaitingForInteraction = value; }
    public bool IsWaitingForSwipe { get => _isWaitingForSwipe; set => _isWaitingForSwipe = value; }

    private static AppManager App => AppManager.Instance ?? throw new InvalidOperationException("The gameplay state needs the application object.");
    private static UIManager UI => UIManager.Instance ?? throw new InvalidOperationException("The gameplay state needs the interface manager.");
    private IGameplayController Controller => _gameController ?? throw new InvalidOperationException("The scene \"gameplay\" has not loaded yet.");
    private static IGameAnalytics Analytics => App.Analytics;
    private static IAppAdvertising Ads => App.Advertising;
    private static AudioPlayer? Audio => CurrentRuntime.Ours(AudioPlayer.sharedInstance);

    // ---- IState ------------------------------------------------------------------------------------------------

    public void Initialize()
    {
        var scenes = Runtime.Current.Scenes;
        scenes.SceneLoaded += onSceneLoaded;
        scenes.LoadScene(SceneName);
        Ads.RequestRewardedAds();
    }

    public void Resume() { }
    public void Exit() => Ads.HideBanner();

    public void Clear()
    {
        cancelLevelEnd();
        hideAllUI();
        if (_gameController != null) GameObject.Destroy(_gameController.Host.gameObject);
    }

    private void onSceneLoaded(Scene scene)
    {
        Runtime.Current.Scenes.SceneLoaded -= onSceneLoaded;
        var root = scene.RootObjects.FirstOrDefault()
            ?? throw new InvalidOperationException($"The scene \"{SceneName}\" has no root object with the game controller.");
        _gameController = root.Components.OfType<IGameplayController>().FirstOrDefault()
            ?? throw new InvalidOperationException($"The first root object '{root.name}' of the scene \"{SceneName}\" has no game controller.");
        _gameController.InitMainCamera();
        _gameController.SetGameStateListener(this);
        _gameController.Setup();
        if (_gameController.Host is Gameplay.GameController gc)
            _tutorials = new AppFlow.Tutorials.GameplayTutorials(new AppFlow.Tutorials.GameControllerTutorialMatch(gc), () => G.ProfileService.CompletedFTUEStep);
        loadLevel(LevelId, false);
        Audio?.PlayBackgroundMusic(C.AudioIds.Gameplay);
        _isInitialized = true;
    }

    // ---- level load --------------------------------------------------------------------------------------------

    private void loadLevel(int levelId, bool isRetry)
    {
        cancelLevelEnd();
        var levels = App.LevelDatas;
        int index = LevelLoader.GetLevelIndex(levelId, levels.Count);
        // Coins added in memory but never saved (a replayed level's reward) are dropped here.
        var stored = SaveDataHelper.GetJSONData<ProfileData?>(C.PlayerPrefKeys.ProfileData, null) ?? new ProfileData();
        G.ProfileService.Currency = stored.Currency;
        Analytics.LogFinishedGameCount();
        if (Daily != null) Controller.Init(Daily.Level);
        else Controller.Init(index);

        var detector = CurrentRuntime.Ours(InputDetector.Instance) ?? new GameObject("InputDetector").AddComponent<InputDetector>();
        var processor = CurrentRuntime.Ours(InputProcessor.Instance) ?? new GameObject("InputProcessor").AddComponent<InputProcessor>();
        detector.Init();
        processor.Init(detector);
        processor.SetSwipeHandler(Controller.OnSwipe);
        processor.SetTouchHandler(Controller.OnTouch);
        // A level without scripted swipes clears the queue: what a level left unplayed (skipped or switched away
        // from in the middle of its guidance) must not hold back the swipes of the next one.
        processor.SetForcedSwipes(Daily == null && App.FTUEActions.TryGetValue(index, out var forced) && forced != null ? forced : []);

        Analytics.LogBINormalGameStart(LevelId, Controller.MatchId, isRetry);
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

    // ---- listener ----------------------------------------------------------------------------------------------

    public void OnGameStart() => Debug.Log("Game Listener Game Start");

    public void OnNewTurn(int turn)
    {
        Debug.Log("Game Listener New Turn");
        CheckWarning();
    }

    public void OnEndTurn()
    {
        _isWaitingForInteraction = false;
        _isWaitingForSwipe = false;
        _tutorials?.OnEndTurn();
        _actionPhaseUI?.UpdateMovesCount(Controller.TotalMoves - Controller.MovesUsed);
    }

    public void OnUpdateGameDuration(float totalTime, float duration)
    {
        _actionPhaseUI?.UpdateGameDuration(totalTime, duration);
        CheckWarning();
    }

    public void OnUpdateGoal()
    {
        if (_actionPhaseUI?.GoalUI is { } goals) goals.Tasks = new Dictionary<string, int>(Controller.GetRemainingGoals());
    }

    public void OnItemCollectAnimFinish(ElementData elementData) => _actionPhaseUI?.GoalUI?.CollectItem(elementData);

    public void OnStartRound(int roundIndex)
    {
        if (_actionPhaseUI == null) return;
        _actionPhaseUI.UpdateKey(Controller.KeysCollected, Controller.TotalKeys);
        _actionPhaseUI.UpdateDiamond(G.ProfileService.Currency);
    }

    public void OnRoundComplete()
    {
        _isWaitingForPause = false;
        _tutorials?.OnPaused();
        Controller.Pause();
        if (!Controller.CanGoNextRound()) throw new InvalidOperationException("Cannot go next round");
        TaskRunner.Run(showEndRoundAndStartNextRound());
    }

    public void OnScreenTouched() => _tutorials?.OnScreenTouched();
    public void OnElementTouched(string id, Vector3 pos) => _tutorials?.OnElementTouched(id, pos);
    public void OnElementTouched(BoardItem boardItem) => _tutorials?.OnElementTouched(boardItem);

    /// <summary>Warning on with 10 moves or 10 seconds left, or fewer than 2 empty cells; off otherwise.</summary>
    public static bool IsWarning(int totalMoves, int movesUsed, float totalTime, float duration, int emptyCells) =>
        (totalMoves > 0 && totalMoves - movesUsed <= WARNING_MOVES)
        || (totalTime > 0 && totalTime - duration <= WARNING_SECONDS)
        || emptyCells < WARNING_EMPTY_CELLS;

    private void CheckWarning()
    {
        if (_actionPhaseUI == null) return;
        var c = Controller;
        _actionPhaseUI.ShowWarning(IsWarning(c.TotalMoves, c.MovesUsed, c.TotalTime, c.Duration, c.EmptyCellCount), 0.2f);
    }

    /// <summary>The praise for a combo: Great (2), Amazing (3), Fantastic (4), Unbelievable (5 or more), else none.</summary>
    public static (CongratsId id, string? sound) ComboPraise(int count) => count switch
    {
        < 2 => (CongratsId.None, null),
        2 => (CongratsId.Great, C.AudioIds.Great),
        3 => (CongratsId.Amazing, C.AudioIds.Amazing),
        4 => (CongratsId.Fantastic, C.AudioIds.Fantastic),
        _ => (CongratsId.Unbelievable, C.AudioIds.Unbelievable),
    };

    public void OnCombo(int count)
    {
        var (id, sound) = ComboPraise(count);
        if (id == CongratsId.None || _actionPhaseUI == null) return;
        var hud = _actionPhaseUI;
        hud.StartCoroutine(After(COMBO_DELAY, () =>
        {
            if (Controller.IsPaused) return; // a praise due while paused is dropped
            hud.ShowComboPraise(id, count);
            Audio?.PlaySound(sound!, 1f);
        }));
    }

    public void OnAdsSlotTouched(Action onSuccess, Action? onFail)
    {
        if (!Ads.CanShowRewardedAdsWithPlacement(ExtraSpacePlacement))
        {
            ShowNoVideosAdPopup(onFail);
            return;
        }
        Ads.ShowRewardedAdsWithResult(ExtraSpacePlacement, result =>
        {
            if (result == RewardedAdResult.Earned) onSuccess();
            else if (result == RewardedAdResult.ClosedEarly) onFail?.Invoke(); // the player gave up: no notice
            else ShowNoVideosAdPopup(onFail);
        });
    }

    // ---- win ---------------------------------------------------------------------------------------------------

    public void OnGameComplete()
    {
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
            G.ProfileService.OnWinLevel(LevelId);
            LevelId = next;
        }
        _winRoutine = Controller.Host.StartCoroutine(WaitAndShowLevelWinUI());
    }

    private IEnumerator WaitAndShowLevelWinUI()
    {
        bool anyLeft = Controller.AnyItemLeft();
        yield return new WaitForSeconds(anyLeft ? 1.5f : 0.5f);
        for (float waited = 0f; waited < 2f && !(_actionPhaseUI?.GoalUI?.IsAllTasksCompleted() ?? true); waited += Time.deltaTime)
            yield return null;
        Audio?.PlaySound(C.AudioIds.Win, 1f);
        TapticManager.Impact(ImpactFeedback.Medium);
        _actionPhaseUI?.GoalUI?.ForceCompleteAllTasks();
        _actionPhaseUI?.ShowTopBar(false, false);
        float d = Controller.PlayBoardEndingAnim();
        yield return new WaitForSeconds(anyLeft ? MathF.Min(d + 1.5f, 3.5f) : 0.5f);
        ShowAdsAndWinUI();
    }

    /// <summary>The review prompt comes right after the level the player sees as number 10.</summary>
    public bool needShowRating() => Daily == null && LevelId == RATING_LEVEL_ID;

    private void ShowAdsAndWinUI()
    {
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
            if (!TakeChoice(win == _winUI)) return;
            Controller.ResetBoardEndingAnim();
            TaskRunner.Run(loadNextLevel());
        };
        // the arrows switch the picture themselves: switching here again moved two pictures a press
        win.Setup();
        win.DoShow();
        win.SetLevelButton(LevelId + 1);
        win.SetCoin(G.ProfileService.Currency - _currencyRewardThisLevel);
        win.SetReward(_currencyRewardThisLevel);
        SetWinUIProgress(win);
    }

    private void SetWinUIProgress(Win win)
    {
        int before = GetStickerCountUntilPreviousLevel(LevelId);
        var plan = RewardProgression.Plan(before, Controller.GetStickerCount(), G.DataService.ProgressConfig.Progress);
        win.SetGallery(plan.SpriteIds, plan.ImageIndex);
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

    public int GetCurrencyRewardThisLevel(int nextLevelId) =>
        RewardProgression.GetCurrencyRewardThisLevel(GetStickerCountUntilPreviousLevel(nextLevelId), Controller.GetStickerCount(),
            G.DataService.ProgressConfig.Progress);

    private IEnumerator loadNextLevel()
    {
        yield return new WaitForEndOfFrame();
        hideAllUI();
        // after the day's level the player goes on with their own level
        Daily = null;
        loadLevel(LevelId, false);
    }

    // ---- lose --------------------------------------------------------------------------------------------------

    public static string LoseContext(LoseReason reason) => reason switch
    {
        LoseReason.NoSpace => "bomb",
        LoseReason.NoTime => "time_up",
        LoseReason.NoMoves => "out_of_shoot",
        _ => "lose",
    };

    public void OnLose(LoseReason loseReason)
    {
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

    private static bool canShowRevive(LoseReason loseReason) => true;

    private void showReviveUI(LoseReason loseReason)
    {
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
            if (!IsOpen() || !SpendCoins(CoinFlows.Revive)) return;
            Revive(loseReason);
            _actionPhaseUI?.UpdateDiamond(G.ProfileService.Currency);
        };
        revive.Setup(loseReason);
        revive.EnablePlayOnBtn(Ads.CanShowRewardedAdsWithPlacement(PlayOnRewardedAdsPlacements[(int)loseReason - 1]));
        revive.SetCoinCount(G.ProfileService.Currency);
        revive.EnablePlayOnDiamondBtn(G.ProfileService.Currency >= Shop.PLAY_ON_WITH_COIN_COST);
        revive.ShowPopup();
    }

    private void reviveByAd(Revive revive, LoseReason loseReason)
    {
        var placement = PlayOnRewardedAdsPlacements[(int)loseReason - 1];
        if (!Ads.CanShowRewardedAdsWithPlacement(placement))
        {
            ShowNoVideosAdPopup(null);
            return;
        }
        ShowRewardedAds(placement, result =>
        {
            if (revive != _reviveUI || result == RewardedAdResult.ClosedEarly) return; // given up: the offer stays
            if (result == RewardedAdResult.NotShown)
            {
                ShowNoVideosAdPopup(null);
                return;
            }
            _hasRevivedUsingAdsThisLevel = true;
            Revive(loseReason);
        });
    }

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
        _reviveUI = null;
        revive.FadeOut(() => UI.ReleaseUI(revive, true));
    }

    private void showLevelLoseUI(LoseReason loseReason)
    {
        sendGameOver(LoseContext(loseReason));
        Ads.ShowInterstitial("lose_level", LevelId, ForThisAttempt(() =>
        {
            Audio?.PlaySound(C.AudioIds.Lose, 1f);
            _loseScreenRoutine = TaskRunner.Run(showLoseProcessCor(loseReason));
        }));
    }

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
            SaveDataHelper.Set(RetryKey(LevelId), getRetryCount(LevelId) + 1);
            restartGame();
        };
        lose.OnSkipLevel += () =>
        {
            if (!IsOpen()) return;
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
        if (!G.ProfileService.TrySpendCurrency(Shop.PLAY_ON_WITH_COIN_COST)) return false;
        Analytics.LogBIResource_Sink(on, CoinFlows.COIN, "", Shop.PLAY_ON_WITH_COIN_COST, LevelIdText);
        return true;
    }

    private string LevelIdText => LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Skip is offered once the level was restarted from the lose screen and a rewarded ad is available.</summary>
    public bool CanOfferSkip() => getRetryCount(LevelId) > 0 && Ads.CanShowRewardedAdsWithPlacement(SkipPlacement);

    /// <summary>The skip for coins is offered on the same retried level when the balance pays for it.</summary>
    public bool CanOfferSkipWithCoins() => getRetryCount(LevelId) > 0 && G.ProfileService.Currency >= Shop.PLAY_ON_WITH_COIN_COST;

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

    private void sendGameOver(string context) =>
        Analytics.LogBINormalGameover(LevelId, Controller.MatchId, context, Controller.MovesUsed, (int)MathF.Floor(Controller.Duration), getRetryCount(LevelId));

    // ---- restart, skip, pause ------------------------------------------------------------------------------------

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
            if (!IsOpen()) return;
            if (!Ads.CanShowRewardedAdsWithPlacement(SkipPlacement))
            {
                ShowNoVideosAdPopup(null);
                return;
            }
            ShowRewardedAds(SkipPlacement, result =>
            {
                if (setting != _settingUI) return;
                if (result == RewardedAdResult.Earned) skipLevel();
                else if (result == RewardedAdResult.NotShown) ShowNoVideosAdPopup(null);
            });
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

    // ---- round change --------------------------------------------------------------------------------------------

    private IEnumerator showEndRoundAndStartNextRound()
    {
        _isEndingRound = true;
        _actionPhaseUI?.ShowDiamond(false);
        sendGameOver("win_round");
        Audio?.PlaySound(C.AudioIds.RoundComplete, 1f);
        if (_actionPhaseUI != null) yield return _actionPhaseUI.ShowEndRoundEffect(true);
        Controller.NextRound();
        yield return new WaitForEndOfFrame();
        _actionPhaseUI?.ShowDiamond(true);
        _actionPhaseUI?.UpdateRoundIndex(Controller.Round);
        if (_actionPhaseUI != null) yield return _actionPhaseUI.ShowEndRoundEffect(false);
        if (CurrentRuntime.Ours(InputDetector.Instance) is { } detector) detector.IsInteractive = true;
        _isEndingRound = false;
    }

    // ---- the end of a level ----------------------------------------------------------------------------------------

    /// <summary>The level is won or lost: the pause button stops taking taps until a revive resumes play.</summary>
    private void endLevel()
    {
        _isLevelOver = true;
        _actionPhaseUI?.EnablePause(false);
    }

    /// <summary>Whether a win or lose screen's choice is taken: only on the shown screen, and only the first one.</summary>
    private bool TakeChoice(bool onShownScreen)
    {
        if (!onShownScreen || _isLeavingLevel || _isWaitingForRewardedAd) return false;
        _isLeavingLevel = true;
        return true;
    }

    /// <summary>A level load (or leaving the state) supersedes whatever the last level's ending was doing: its
    /// routines stop wherever they run, and answers still on their way for it are dropped.</summary>
    private void cancelLevelEnd()
    {
        _attempt++;
        _winRoutine?.Stop();
        _loseRoutine?.Stop();
        _loseScreenRoutine?.Stop();
        _winRoutine = _loseRoutine = _loseScreenRoutine = null;
        _isLevelOver = _isLeavingLevel = _isWaitingForRewardedAd = false;
    }

    /// <summary>The action, run only if no level load came in between.</summary>
    private Action ForThisAttempt(Action action)
    {
        int attempt = _attempt;
        return () => { if (attempt == _attempt) action(); };
    }

    /// <summary>A rewarded ad for this attempt: no other revive or skip starts while it plays, and an answer that
    /// comes after the level was left is dropped.</summary>
    private void ShowRewardedAds(string placement, Action<RewardedAdResult> onFinish)
    {
        _isWaitingForRewardedAd = true;
        int attempt = _attempt;
        Ads.ShowRewardedAdsWithResult(placement, result =>
        {
            if (attempt != _attempt) return;
            _isWaitingForRewardedAd = false;
            onFinish(result);
        });
    }

    // ---- popups and screens ----------------------------------------------------------------------------------------

    public static void ShowNoVideosAdPopup(Action? onConfirm)
    {
        var ui = UI;
        var popup = ui.ShowUIOnTop<ConfirmUI>(C.Layer.NoVideoAdsPopup, C.CanvasLayer.Mid);
        popup.OnConfirm += () =>
        {
            ui.ReleaseUI(popup, true);
            onConfirm?.Invoke();
        };
        popup.Setup();
    }

    private void hideAllUI()
    {
        hideSettingUI();
        hideActionPhaseUI();
        hideLevelWinUI();
        hideLevelLoseUI();
        if (_reviveUI != null) { UI.ReleaseUI(_reviveUI, true); _reviveUI = null; }
    }

    private void hideSettingUI() { if (_settingUI != null) UI.ReleaseUI(_settingUI, true); _settingUI = null; }
    private void hideActionPhaseUI() { if (_actionPhaseUI != null) UI.ReleaseUI(_actionPhaseUI, true); _actionPhaseUI = null; }
    private void hideLevelWinUI() { if (_winUI != null) UI.ReleaseUI(_winUI, true); _winUI = null; }
    private void hideLevelLoseUI() { if (_loseUI != null) UI.ReleaseUI(_loseUI, true); _loseUI = null; }
}
