using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;
using Managers;
using Orvane.Common;
using Orvane.Common.UI;
using Orvane.GameOps;
using UI;
using UIControllers;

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

    // The goal counters count down as collected items land (OnItemCollectAnimFinish), not when the turn tallies.
    public void OnUpdateGoal() { }

    public void OnItemCollectAnimFinish(ElementData elementData, GoalCount? goal)
    {
        if (goal is { } g) _actionPhaseUI?.GoalUI?.CollectItem(elementData, g);
    }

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

    public void OnAdsSlotTouched(Action onSuccess, Action? onFail) =>
        ShowRewardedAdElseNoVideo(ExtraSpacePlacement, () => true, onSuccess, onNoVideo: onFail, onGaveUp: onFail);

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

    /// <summary>A rewarded ad for this attempt, or the no-video popup when none is ready or it could not be shown
    /// (its confirm runs <paramref name="onNoVideo"/>). The answer counts only while <paramref name="stillOffered"/>
    /// holds; a player who closes the ad early gets no notice.</summary>
    private void ShowRewardedAdElseNoVideo(string placement, Func<bool> stillOffered, Action onEarned,
        Action? onNoVideo = null, Action? onGaveUp = null)
    {
        if (!Ads.CanShowRewardedAdsWithPlacement(placement))
        {
            ShowNoVideosAdPopup(onNoVideo);
            return;
        }
        ShowRewardedAds(placement, result =>
        {
            if (!stillOffered()) return;
            if (result == RewardedAdResult.Earned) onEarned();
            else if (result == RewardedAdResult.ClosedEarly) onGaveUp?.Invoke();
            else ShowNoVideosAdPopup(onNoVideo);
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
