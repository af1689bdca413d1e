using System.Collections;
using System.Globalization;
using System.Numerics;
using Data;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace AppFlow.Tutorials;

/// <summary>
/// The teaching side of the gameplay state: the scripted first-time guidance of the first two levels, the element
/// tutorials of the lock and propeller levels, the repeated swipe hint of the first five levels and the tooltips of
/// tapped elements. They steer the player by switching the input processor's touch and swipe gates, by the guidance
/// hand and the board highlighter, and by the HUD's teaching texts.
/// The gameplay state forwards the end of every turn, every pause, screen touches and element touches here.
/// </summary>
public sealed class GameplayTutorials
{
    public const string SWIPE_TO_STACK_5 = "<color=#EB4034>SWIPE</color> to stack 5 coins.";
    public const string COLLECT_STARS = "Collect the <color=#EB4034>Stars</color> under coins to win the level!";
    public const string GENERATES_HERE = "The level <color=#EB4034>generates</color> new coins in here!";
    public const string MARKED_TILE = "New coins are added to the board through <color=#EB4034>THE MARKED TILE</color>!";
    public const string SWIPE_TO_STACK = "<color=#EB4034>SWIPE</color> to stack coins.";
    public const string GENERATOR_SHIPS = "The <color=#EB4034>GENERATOR</color> ships coins to the board if the slot is empty";
    public const string SWIPE_TO_CLEAR = "<color=#EB4034>SWIPE</color> to stack and clear.";
    public const string REPEATED_HINT = "<color=#EB4034>SWIPE</color> to stack and clear!";

    public static readonly Vector3 TextPosition = new(0f, -14.5f, 0f);
    public static readonly Vector3 HintPosition = new(0f, -13f, 0f);
    /// <summary>The stars box hangs this far under the goal panel's centre, clear of the goal counters.</summary>
    public static readonly Vector3 StarsBoxOffset = new(0f, -7f, 0f);
    public const float STARS_BOX_DURATION = 4f;
    public const float GENERATOR_HIGHLIGHT_DURATION = 10f;
    public const float HINT_INTERVAL = 2f;
    public const int LAST_HINT_LEVEL_ID = 4;
    public const float TOOLTIP_DURATION = 3f;
    public const float TOOLTIP_GRACE = 0.1f;
    public const float TUTORIAL_RESUME_DELAY = 0.3f;

    /// <summary>Element tutorials, one per index: level id + 1, round index + 1, the lit element, the text.</summary>
    public static readonly int[] TutorialLevels = { 4, 8 };
    public static readonly int[] TutorialRounds = { 1, 1 };
    public static readonly string[] TutorialItems = { ElementID.E_LOCK, ElementID.E_PLANE };
    public static readonly string[] TutorialMsgs =
    {
        "Collect any coins to break the <color=red>Lock</color>!",
        "<color=red>Propeller</color> changes the coins's color. Collect any coins to activate!",
    };

    public const string NumberNote = "[NUMBER]";
    public static readonly IReadOnlyDictionary<string, string> TooltipMsgs = new Dictionary<string, string>
    {
        [ElementID.E_LOCK] = "Collect " + NumberNote + "coins to break the <color=red>Lock</color>!",
        [ElementID.E_PLANE] = "Collect " + NumberNote + "coins to activate the <color=red>Propeller</color>!",
    };

    private readonly ITutorialMatch _match;
    private readonly Func<int> _completedFTUEStep;
    private ITutorialHud? _hud;

    private bool _isWaitingForInteraction;
    private bool _isWaitingForAnimation;
    private bool _isWaitingForSwipe;
    private bool _isWaitingForPause;
    private bool _isFTUEProcessing;
    private Routine? _repeatedHintRoutine;
    private Routine? _hintHideRoutine;
    private Routine? _hideTooltipRoutine;
    private Routine? _guidanceRoutine;
    private bool _hintShowsHand;
    private InputProcessor? _input;
    /// <summary>The hand is up because a swipe the script does not expect was dropped; the next turn takes it away.</summary>
    private bool _handShowsRejectedSwipe;

    /// <param name="completedFTUEStep">The profile's first-time guidance step.</param>
    public GameplayTutorials(ITutorialMatch match, Func<int> completedFTUEStep)
    {
        _match = match;
        _completedFTUEStep = completedFTUEStep;
    }

    /// <summary>Id of the level being played (0 for the first).</summary>
    public int LevelId { get; set; }

    /// <summary>The input processor whose gates the sequences switch; none switches nothing.</summary>
    public InputProcessor? Input
    {
        get => _input;
        set
        {
            if (_input == value) return;
            if (_input != null) { _input.SwipeRejected -= OnSwipeRejected; _input.SwipeWhileSwipingOff -= OnSwipeWhileSwipingOff; }
            _input = value;
            if (_input != null) { _input.SwipeRejected += OnSwipeRejected; _input.SwipeWhileSwipingOff += OnSwipeWhileSwipingOff; }
        }
    }

    public ITutorialHud? Hud => _hud;
    public bool IsWaitingForInteraction => _isWaitingForInteraction;
    public bool IsWaitingForAnimation => _isWaitingForAnimation;
    public bool IsWaitingForSwipe => _isWaitingForSwipe;
    public bool IsWaitingForPause => _isWaitingForPause;
    public bool IsFTUEProcessing => _isFTUEProcessing;
    public bool IsRepeatedHintRunning => _repeatedHintRoutine is { IsRunning: true };

    // ---- what the gameplay state calls ------------------------------------------------------------------------

    /// <summary>At every level load, once the new HUD is shown: the level and the HUD the sequences use.</summary>
    public void BeginLevel(int levelId, ITutorialHud? hud)
    {
        // A level left in the middle (restart, skip, a switch) takes its guidance, hint and hand with it.
        EndGuidance();
        _isWaitingForInteraction = _isWaitingForAnimation = _isWaitingForSwipe = _isWaitingForPause = false;
        _hintHideRoutine?.Stop();
        LevelId = levelId;
        if (_hud != null) _hud.OnTutorialComplete -= onTutorialComplete;
        _hud = hud;
        if (_hud != null) _hud.OnTutorialComplete += onTutorialComplete;
    }

    /// <summary>When the level intro is over: runs the guidance flow on the HUD object.</summary>
    public Routine? StartAfterIntro() => _guidanceRoutine = _hud?.Host.StartCoroutine(WaitForProgressFlow());

    /// <summary>The end of every turn.</summary>
    public void OnEndTurn()
    {
        _isWaitingForInteraction = false;
        _isWaitingForSwipe = false;
        if (!_handShowsRejectedSwipe) return;
        _handShowsRejectedSwipe = false;
        if (!_isFTUEProcessing) _match.Hand?.Stop();   // a running sequence moves the hand on itself
    }

    /// <summary>While a box waits for a tap (touch on, swipes off), a swipe is the player's answer too.</summary>
    private void OnSwipeWhileSwipingOff()
    {
        if (_isWaitingForInteraction && Input is { IsTouchingEnabled: true }) OnScreenTouched();
    }

    /// <summary>A swipe the scripted table dropped: the first-time player sees at once which swipe it wants.</summary>
    private void OnSwipeRejected(SwipeDirection expected)
    {
        if (_match.Hand is not { } hand) return;
        hand.Stop(); // the hand runs one loop at a time: a second show would leave the first one running
        hand.ShowSwipe(expected);
        _handShowsRejectedSwipe = true;
    }

    /// <summary>Every pause of the game (pause button, level won or lost, round complete).</summary>
    public void OnPaused() => _isWaitingForPause = false;

    /// <summary>The level is won or lost: the teaching texts, boxes and tooltip leave at once, so none of them
    /// lingers under the win, revive or lose screen (the hint hides itself at any pause). A won level also ends its
    /// guidance and hint, which would otherwise switch input back on behind the win screen; after a loss both go on
    /// if the player revives.</summary>
    public void OnLevelEnded(bool won)
    {
        OnPaused();
        if (won) EndGuidance();
        _hideTooltipRoutine?.Stop();
        _hud?.HideText();
        _hud?.HideTextBox();
        _hud?.HideTooltip();
    }

    /// <summary>Stops the guidance flow, the repeated hint and the hand.</summary>
    private void EndGuidance()
    {
        if (_guidanceRoutine is { IsRunning: true }) _guidanceRoutine.Stop();
        _guidanceRoutine = null;
        _isFTUEProcessing = false;
        _handShowsRejectedSwipe = false;
        TryStopRepeatedlyShowingFTUETextProcess();
        _match.Hand?.Stop();
    }

    public void OnScreenTouched() => _isWaitingForInteraction = false;

    public void OnElementTouched(string id, Vector3 pos) => ShowTooltip(id, pos);

    public void OnElementTouched(BoardItem boardItem) => ShowTooltip(boardItem);

    // ---- input gates --------------------------------------------------------------------------------------------

    private void SetInput(bool touching, bool swiping)
    {
        Input?.SetEnableTouching(touching);
        Input?.SetEnabledSwiping(swiping);
    }

    private void InputOn() => SetInput(true, true);
    private void InputOff() => SetInput(false, false);
    private void SwipeOnly() => SetInput(false, true);
    private void TouchOnly() => SetInput(true, false);

    /// <summary>The swipe the scripted table still expects next, or none.</summary>
    public SwipeDirection NextForcedSwipe => Input?.ForcedSwipes.FirstOrDefault() ?? SwipeDirection.None;

    /// <summary>The hand shows the swipe the table expects next; with a free choice, a horizontal swipe.</summary>
    private void ShowHandForNextSwipe(SwipeDirection fallback)
    {
        var next = NextForcedSwipe;
        _match.Hand?.ShowSwipe(next == SwipeDirection.None ? fallback : next);
    }

    // ---- waits --------------------------------------------------------------------------------------------------

    public IEnumerator waitForInteractionOrDuration(Action? onComplete, float duration)
    {
        _isWaitingForInteraction = true;
        float time = 0f;
        while (_isWaitingForInteraction && time < duration)
        {
            time += Time.deltaTime;
            yield return null;
        }
        onComplete?.Invoke();
    }

    public IEnumerator waitForInteractionOrPause(Action? onComplete)
    {
        _isWaitingForInteraction = true;
        _isWaitingForPause = true;
        while (_isWaitingForInteraction && _isWaitingForPause) yield return null;
        onComplete?.Invoke();
    }

    public IEnumerator waitForSwipeAndAnimation(Action? onComplete)
    {
        _isWaitingForAnimation = true;
        _isWaitingForSwipe = true;
        while (_isWaitingForAnimation)
        {
            if (!_isWaitingForSwipe && !_match.IsAnimExecuting) _isWaitingForAnimation = false;
            yield return null;
        }
        onComplete?.Invoke();
    }

    // ---- first-time guidance ------------------------------------------------------------------------------------

    /// <summary>The guidance flow after the intro: first-time guidance, then the element tutorial or free play.</summary>
    public IEnumerator WaitForProgressFlow()
    {
        if (needShowFTUE(LevelId))
        {
            if (LevelId == 0) yield return FTUEProcessLevel0();
            else if (LevelId == 1) yield return FTUEProcessLevel1();
        }
        if (needShowTutorial(LevelId, 0))
        {
            _match.Pause();
            showTutorial(LevelId, 0);
        }
        else
        {
            InputOn();
            CheckAndShowRepeatedFTUEText();
        }
    }

    /// <summary>Level id 0 until it is won, level id 1 while the profile has not reached step 2.</summary>
    public bool needShowFTUE(int levelId) => levelId switch
    {
        0 => _completedFTUEStep() < 1,
        1 => _completedFTUEStep() < 2,
        _ => false,
    };

    private IEnumerator Tail()
    {
        _match.Hand?.Stop();
        _hud?.HideText();
        yield return new WaitForSeconds(0.5f);
    }

    public IEnumerator FTUEProcessLevel0()
    {
        _isFTUEProcessing = true;
        _match.Hand?.Stop();
        _hud?.HideText();
        yield return new WaitForSeconds(0.5f);

        ShowHandForNextSwipe(SwipeDirection.Right);
        _hud?.ShowText(SWIPE_TO_STACK_5, TextPosition);
        SwipeOnly();
        yield return waitForInteractionOrPause(null);

        InputOff();
        _match.Hand?.Stop();
        _hud?.HideText();
        yield return new WaitForSeconds(2f);

        // Under the goal panel, centred across the screen: the panel sits off-centre and the box is nearly as
        // wide as the screen.
        var p = _hud?.GetGoalPanelPosition() ?? Vector3.Zero;
        _hud?.SetActiveButtonTapToContinue(false);
        _hud?.ShowTextBoxPopOut(COLLECT_STARS, new Vector3(0f, p.Y, 0f) + StarsBoxOffset, STARS_BOX_DURATION, true);
        _isFTUEProcessing = false;
        _match.Hand?.Stop();
        InputOn();
        yield return new WaitForSeconds(STARS_BOX_DURATION);

        _hud?.HideText();
    }

    public IEnumerator FTUEProcessLevel1()
    {
        _isFTUEProcessing = true;
        yield return Tail();

        InputOff();
        _match.Highlighter.HighlightGeneratorsByType(true, GENERATOR_HIGHLIGHT_DURATION);
        _hud?.ShowTextBox(GENERATES_HERE, Vector3.Zero, TouchOnly);
        yield return waitForInteractionOrDuration(null, GENERATOR_HIGHLIGHT_DURATION);

        InputOn();
        StopHighlightAndResetGenerators();
        _hud?.HideTextBox();
        yield return waitForSwipeAndAnimation(null);

        InputOff();
        yield return Tail();

        _match.Highlighter.HighlightGeneratorsByType(false, GENERATOR_HIGHLIGHT_DURATION);
        _hud?.ShowTextBox(MARKED_TILE, Vector3.Zero, TouchOnly);
        yield return waitForInteractionOrDuration(null, GENERATOR_HIGHLIGHT_DURATION);

        InputOn();
        StopHighlightAndResetGenerators();
        _hud?.HideTextBox();
        yield return Tail();

        _isFTUEProcessing = false;
    }

    private void StopHighlightAndResetGenerators()
    {
        _match.Highlighter.StopHighlight();
        _match.Highlighter.ResetGeneratorSortingOrder();
    }

    /// <summary>The general guidance, on the game controller's object.</summary>
    public Routine showFTUE(Action? onFinish) => _match.Host.StartCoroutine(FTUEProcess(onFinish));

    public IEnumerator FTUEProcess(Action? onFinish)
    {
        _isFTUEProcessing = true;
        yield return Tail();

        ShowHandForNextSwipe(SwipeDirection.Right);
        _hud?.ShowText(SWIPE_TO_STACK, TextPosition);
        SwipeOnly();
        yield return waitForInteractionOrPause(null);

        InputOff();
        yield return Tail();

        _match.Highlighter.HighlightGenerators(GENERATOR_HIGHLIGHT_DURATION);
        _hud?.ShowTextBox(GENERATOR_SHIPS, Vector3.Zero, TouchOnly);
        yield return waitForInteractionOrDuration(null, GENERATOR_HIGHLIGHT_DURATION);

        InputOff();
        _match.Highlighter.StopHighlight();
        _hud?.HideTextBox();
        yield return Tail();

        ShowHandForNextSwipe(SwipeDirection.Up);
        _hud?.ShowText(SWIPE_TO_CLEAR, TextPosition);
        SwipeOnly();
        yield return waitForInteractionOrPause(null);

        InputOff();
        yield return Tail();

        InputOn();
        _isFTUEProcessing = false;
        onFinish?.Invoke();
    }

    /// <summary>After an element tutorial: the general guidance where it is due, else free play with the hint.</summary>
    public void CheckAndShowFTUE()
    {
        if (needShowFTUE(LevelId))
        {
            InputOff();
            showFTUE(CheckAndShowRepeatedFTUEText);
        }
        else
        {
            InputOn();
            CheckAndShowRepeatedFTUEText();
        }
    }

    // ---- element tutorials --------------------------------------------------------------------------------------

    public static string TutorialShownKey(int levelId, int roundId) =>
        string.Format(CultureInfo.InvariantCulture, C.PlayerPrefKeys.HasShowTutorialLevelRound, levelId, roundId);

    private static int TutorialIndex(int levelId) => Array.IndexOf(TutorialLevels, levelId + 1);

    public bool needShowTutorial(int levelId, int roundId)
    {
        int i = TutorialIndex(levelId);
        if (i < 0) return false;
        return !SaveDataHelper.Get(TutorialShownKey(levelId, roundId), false) && TutorialRounds[i] == roundId + 1;
    }

    public void showTutorial(int levelId, int roundId)
    {
        _hud?.Host.StartCoroutine(ShowTutorialProcess(levelId, roundId));
        _hud?.ShowTopBar(false, false);
    }

    public IEnumerator ShowTutorialProcess(int levelId, int roundId)
    {
        int i = TutorialIndex(levelId);
        if (i < 0) yield break;
        _isWaitingForPause = false;
        SaveDataHelper.Set(TutorialShownKey(levelId, roundId), true);
        _match.Highlighter.HighlightItems(TutorialItems[i]);
        _hud?.ShowTutorialBox(TutorialMsgs[i]);
        yield return null;
    }

    /// <summary>The player tapped the tutorial box.</summary>
    public void onTutorialComplete()
    {
        _match.Highlighter.StopHighlight();
        _hud?.HideTutorialBox();
        _hud?.ShowTopBar(true, false);
        _match.Host.StartCoroutine(After(TUTORIAL_RESUME_DELAY, () =>
        {
            _match.Resume();
            CheckAndShowFTUE();
        }));
    }

    // ---- repeated swipe hint -------------------------------------------------------------------------------------

    public void CheckAndShowRepeatedFTUEText()
    {
        if (LevelId >= 0 && LevelId <= LAST_HINT_LEVEL_ID) InitRepeatedlyShowingFTUETextProcess();
        else TryStopRepeatedlyShowingFTUETextProcess();
    }

    public void InitRepeatedlyShowingFTUETextProcess()
    {
        TryStopRepeatedlyShowingFTUETextProcess();
        _repeatedHintRoutine = _match.Host.StartCoroutine(RepeatedlyShowFTUETextProcess(HINT_INTERVAL));
    }

    public bool TryStopRepeatedlyShowingFTUETextProcess()
    {
        if (_repeatedHintRoutine == null) return false;
        _match.Host.StopCoroutine(_repeatedHintRoutine);
        _match.Hand?.Stop();
        _hintShowsHand = false;
        _hud?.HideTextTapAnywhereImmediately();
        return true;
    }

    private bool IsBusy => _match.IsAnimExecuting || _match.IsPaused || _isFTUEProcessing;

    public IEnumerator RepeatedlyShowFTUETextProcess(float interval)
    {
        yield return null;
        yield return new WaitForSeconds(0.1f);
        while (true)
        {
            while (IsBusy) yield return null;
            float idle = 0f;
            while (idle < interval && !IsBusy)
            {
                idle += Time.deltaTime;
                yield return null;
            }
            if (idle >= interval && !(_match.Hand?.IsShowing ?? false) && !_isFTUEProcessing) ShowHint();
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>The tap-anywhere hint until the next touch, end of turn or pause. While the scripted table still
    /// expects a swipe, the hand demonstrates it too, since any other swipe does nothing.</summary>
    private void ShowHint()
    {
        _hud?.ShowTextTapAnywhere(REPEATED_HINT, HintPosition);
        if (NextForcedSwipe != SwipeDirection.None && _match.Hand != null)
        {
            _match.Hand.ShowSwipe(NextForcedSwipe);
            _hintShowsHand = true;
        }
        if (_hintHideRoutine != null) _match.Host.StopCoroutine(_hintHideRoutine);
        _hintHideRoutine = _match.Host.StartCoroutine(waitForInteractionOrPause(() =>
        {
            _hud?.HideTextTapAnywhereImmediately();
            if (_hintShowsHand) _match.Hand?.Stop();
            _hintShowsHand = false;
        }));
    }

    // ---- tooltips -----------------------------------------------------------------------------------------------

    /// <summary>The tooltip text of a tapped item: its remaining count and a space in place of the number note, or
    /// nothing there when it has no element component; empty for an element without a tooltip.</summary>
    public static string TooltipFor(BoardItem boardItem)
    {
        if (!TooltipMsgs.TryGetValue(boardItem.ElementData.Id, out var text)) return "";
        var component = boardItem.ElementComponentController?.Component;
        string number = component != null ? component.Hp.ToString(CultureInfo.InvariantCulture) + " " : "";
        return text.Replace(NumberNote, number, StringComparison.Ordinal);
    }

    /// <summary>The tooltip text of an element id alone, without a number; empty for an element without a tooltip.</summary>
    public static string TooltipFor(string id) =>
        TooltipMsgs.TryGetValue(id, out var text) ? text.Replace(NumberNote, "", StringComparison.Ordinal) : "";

    public void ShowTooltip(BoardItem boardItem)
    {
        var msg = TooltipFor(boardItem);
        if (msg.Length == 0) return;
        _hud?.ShowTooltip(msg, boardItem.HasVisual ? boardItem.SceneView()!.transform.position : Vector3.Zero);
        BeginHidingTooltip();
    }

    public void ShowTooltip(string id, Vector3 pos)
    {
        var msg = TooltipFor(id);
        if (msg.Length == 0) return;
        _hud?.ShowTooltip(msg, pos);
        BeginHidingTooltip();
    }

    public void BeginHidingTooltip()
    {
        if (_hud == null) return;
        if (_hideTooltipRoutine != null) _hideTooltipRoutine.Stop();
        _hideTooltipRoutine = _hud.Host.StartCoroutine(HideTooltipProcess());
    }

    public IEnumerator HideTooltipProcess()
    {
        yield return new WaitForSeconds(TOOLTIP_GRACE);
        _isWaitingForInteraction = true;
        float time = 0f;
        while (time <= TOOLTIP_DURATION && _isWaitingForInteraction)
        {
            time += Time.deltaTime;
            yield return null;
        }
        _hud?.HideTooltip();
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
