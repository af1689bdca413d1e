/*
 * Runs the HUD of a level from its construction in code to its teardown. Build creates the object
 * tree, fills the fields of one ActionPhase and attaches it last; Setup then resets that HUD for a
 * level and picks moves, time or unlimited mode. During play the caller pushes new values through
 * the Update methods and switches the warning with ShowWarning, while the round, revive and lose
 * sequences are coroutines to wait on. Pause and tutorial completion go back out as events.
 * CenteredRow works on its own, placing the goal counters again in every LateUpdate.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Orvane.Common.UI;
using UI;
using static Orvane.Common.UI.UIScale;

namespace UIControllers;

/// <summary>
/// The in-level HUD: level number, moves or time, coins, keys, the round indicator, the goal counters, the
/// pause button, the close-to-losing warning, and the effect layers of the round, revive and lose sequences.
/// </summary>
public sealed class ActionPhase : UIController
{
    // The goal panel hangs under the top bar with room around it (the template's own numbers)
    public const float GOAL_PANEL_HEIGHT = 270, GOAL_PANEL_Y = -292, GOAL_PANEL_WIDTH = 740;
    public static readonly Color WarningRed = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Raised by the pause button and by the back key, so a subscriber cannot tell which one was
    /// used.
    /// </summary>
    public event Action? OnPause;
    public event Action? OnTutorialComplete;
    /// <summary>
    /// These references stay null until Build assigns them, which is why the methods check them
    /// before use. KeyTxt differs from the other labels: its component sits on the key chip, so its
    /// gameObject is the whole chip.
    /// </summary>
    public XTextMesh? LevelTxt, TimeTxt, MovesTxt, RoundTxt, KeyTxt, CoinTxt;
    public StageDisplay? StageDisplay;
    public GoalUI? GoalUI;
    public XButton? SettingBtn;
    public EndRoundEffect? EndRoundEffect;
    public ReviveEffect? ReviveEffect;
    public LoseEffect? LoseEffect;
    public CongratsText? CongratsText;
    /// <summary>The effect layer over the HUD (combo sparkles, flying stars); made with the HUD, never shown by the manager.</summary>
    public ActionPhaseVFXsUI? VFXs;
    public FTUE? FTUE;
    public Tutorial? Tutorial;
    /// <summary>
    /// Holds the countdown text and the infinity sign, so it has to be active in unlimited mode
    /// too.
    /// </summary>
    public RectTransform? _timePanel;
    public GameObject? _movesPanelObj;
    public GameObject? _unlimitedMask;
    public RectTransform? _goalPanel;
    public CanvasGroup? _topBarPanel;
    public CanvasGroup? _warningCanvas;
    public GameObject? _confettiContainer;
    /// <summary>Dims the board while the intro shows the enlarged goals over it, so they read as the focus.</summary>
    public CanvasGroup? _introVeil;
    public Transform? _coinCounter;
    /// <summary>
    /// Decided by Setup and then fixed for the level; while it is true, UpdateGameDuration leaves
    /// the time text alone.
    /// </summary>
    private bool _isUnlimitedMode;
    /// <summary>
    /// Starts true to match the vignette, which Build leaves fully visible. ShowWarning returns
    /// early when the state does not change, so starting at false would make the first Setup skip
    /// switching the vignette off.
    /// </summary>
    private bool _isWarning = true;
    /// <summary>
    /// Written by UpdateMovesCount and read by ShowWarning only at the moment the warning changes.
    /// </summary>
    private bool _isLowMoves;
    private Tween? _warningTextSequence;
    /// <summary>
    /// Handle of the endless vignette pulse. It is null during a fade and while the warning is off,
    /// so IsWarningPulsing is true only once the pulse itself has started.
    /// </summary>
    private Tween? _warningPulse;
    /// <summary>
    /// Looked up or added on first use by UpdateKey and ShowDiamond, then reused.
    /// </summary>
    private CanvasGroup? _keyTextCanvasGroup, _diamondCanvasGroup;

    public bool IsUnlimitedMode => _isUnlimitedMode;
    public bool IsWarning => _isWarning;
    public bool IsLowMoves => _isLowMoves;
    public bool IsMovesTextWarning => _warningTextSequence is { IsActive: true };
    public bool IsWarningPulsing => _warningPulse is { IsActive: true };

    /// <summary>
    /// Prepares the HUD for a level and can run again on the same HUD, so it also undoes what a
    /// previous level or a cut-off intro may have left behind: panel size and position, scales,
    /// veil, sparkles and warning.
    /// </summary>
    public void Setup(LevelData levelData, int displayLevel)
    {
        if (LevelTxt != null) LevelTxt.Value = "Level " + displayLevel;
        // Moves win over time: 20 moves with 60 seconds gives a moves level, 0 moves with 60
        // seconds a timed one, and 0 with 0 an unlimited one.
        int move = levelData.LevelGoal.Move, time = levelData.LevelGoal.Time;
        _isUnlimitedMode = false;
        if (move + time <= 0)
        {
            _timePanel?.gameObject.SetActive(true);
            _movesPanelObj?.SetActive(false);
            // Emptied because the infinity sign overlaps the countdown text inside the same panel.
            if (TimeTxt != null) TimeTxt.Value = "";
            _unlimitedMask?.SetActive(true);
            _isUnlimitedMode = true;
        }
        else if (move <= 0)
        {
            _timePanel?.gameObject.SetActive(true);
            _movesPanelObj?.SetActive(false);
            _unlimitedMask?.SetActive(false);
            // Shows the full time at once, before the first UpdateGameDuration call arrives.
            if (TimeTxt != null) TimeTxt.Value = FormatDuration(time);
        }
        else
        {
            _timePanel?.gameObject.SetActive(false);
            _movesPanelObj?.SetActive(true);
            _unlimitedMask?.SetActive(false);
            if (MovesTxt != null) MovesTxt.Value = move.ToString(CultureInfo.InvariantCulture);
        }
        // The key chip stays hidden until UpdateKey reports a total above zero.
        KeyTxt?.gameObject.SetActive(false);
        StageDisplay?.Setup();
        StageDisplay?.Init();
        GoalUI?.Init(levelData.LevelBoard.Size, levelData.LevelGoal.ItemCounts);
        if (_goalPanel != null)
        {
            // The intro's tweens on the panel must stop before the resting size and position are
            // written, or they would overwrite them on the next frame.
            Tween.Kill(_goalPanel, false);
            _goalPanel.sizeDelta = new Vector2(_goalPanel.sizeDelta.X, GOAL_PANEL_HEIGHT);
            _goalPanel.anchoredPosition = new Vector2(_goalPanel.anchoredPosition.X, GOAL_PANEL_Y);
        }
        // PlayFocusGoalAnim shrinks these two to zero and grows them back, so an intro cut short
        // could leave them invisible. The button may be missing, hence the null entry that the
        // loop skips.
        foreach (var t in new[] { _coinCounter, SettingBtn?.transform })
        {
            if (t == null) continue;
            Tween.Kill(t, false);
            t.localScale = Vector3.One;
        }
        if (_topBarPanel != null) _topBarPanel.alpha = 1f;
        if (_introVeil != null)
        {
            Tween.Kill(_introVeil, false);
            _introVeil.alpha = 0f;
        }
        // Takes sparkles still in flight off the screen and returns them to their pool, so none
        // carry over into the new level.
        VFXs?.Clear();
        // With a duration of 0 the vignette goes dark at once, without a fade. If the warning is
        // already off, the call returns without doing anything.
        ShowWarning(false, 0);
    }

    /// <summary>Two-digit minutes and seconds of a span; hours are not shown.</summary>
    public static string FormatDuration(int seconds)
    {
        // Negative input is clamped, so an overrun clock reads 00:00. Only the minutes and seconds
        // parts are printed: 75 gives 01:15, 3599 gives 59:59 and 3600 wraps to 00:00.
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return $"{span.Minutes:00}:{span.Seconds:00}";
    }

    /// <summary>
    /// Takes the level's total time and the time already played, both in seconds, and shows what
    /// remains. Unlimited levels are skipped so the text stays empty under the infinity sign.
    /// </summary>
    public void UpdateGameDuration(float totalTime, float duration)
    {
        if (_isUnlimitedMode || TimeTxt == null) return;
        // Both values are floored before subtracting, so the display changes when the played time
        // crosses a whole second: with a total of 60, a duration of 0.9 still shows 01:00 and 1.0
        // shows 00:59.
        TimeTxt.Value = FormatDuration((int)MathF.Floor(totalTime) - (int)MathF.Floor(duration));
    }

    /// <summary>The praise word for a combo with its burst of sparkles behind it; a combo without a word shows nothing.</summary>
    public void ShowComboPraise(CongratsId id, int comboCount)
    {
        if (id == CongratsId.None) return;
        CongratsText?.ShowCongratsText(id);
        VFXs?.PlayComboBurst(comboCount, new Vector2(0, 40));
    }

    /// <summary>
    /// Call this before ShowWarning when both change, because the warning reads the low-moves flag
    /// set here. A count of 10 is already low, 11 is not.
    /// </summary>
    public void UpdateMovesCount(int count)
    {
        if (MovesTxt != null) MovesTxt.Value = count.ToString(CultureInfo.InvariantCulture);
        _isLowMoves = count <= 10;
    }

    /// <summary>
    /// Intro of the goals: they appear enlarged in the middle of the screen, hold for
    /// enlargeDuration, then travel to their resting place over animDuration. With 0.5 and 1, the
    /// travel starts after 1 second and ends at 1.5. Panel, counters, veil, coins and pause button
    /// share this timing, so a change to one has to be made to all.
    /// </summary>
    public void PlayFocusGoalAnim(float animDuration, float enlargeDuration)
    {
        if (_goalPanel != null)
        {
            var panel = _goalPanel;
            panel.sizeDelta = new Vector2(panel.sizeDelta.X, 450);
            TweenHelpers.Height(panel, 265, animDuration).SetEase(Ease.OutCubic).SetDelay(enlargeDuration);
            // the middle of the screen in canvas units: the canvas is the design size at any window size
            panel.anchoredPosition = new Vector2(panel.anchoredPosition.X, -((int)ParentHeight(panel) / 2));
            TweenHelpers.AnchoredY(panel, GOAL_PANEL_Y, animDuration).SetEase(Ease.OutCubic).SetDelay(enlargeDuration);
        }
        // The counters get the same two durations so that they shrink in step with the panel
        // around them.
        GoalUI?.EnlargeTaskUIs(animDuration, enlargeDuration);
        if (_introVeil != null)
        {
            Tween.Kill(_introVeil, false);
            _introVeil.alpha = 1f;
            // The veil is named as the target so that the Kill calls here and in Setup can find
            // this fade.
            _introVeil.TweenFade(0f, animDuration).SetEase(Ease.OutCubic).SetDelay(enlargeDuration).SetTarget(_introVeil);
        }
        // Hidden by scale rather than deactivated, so the objects stay active, and grown back when
        // the goals start to move.
        foreach (var t in new[] { _coinCounter, SettingBtn?.transform })
        {
            if (t == null) continue;
            t.localScale = Vector3.Zero;
            t.TweenScale(Flat(1f), animDuration).SetDelay(enlargeDuration);
        }
    }

    /// <summary>
    /// Falls back to the design height when the parent has no RectTransform to measure.
    /// </summary>
    private static float ParentHeight(RectTransform rt) =>
        rt.parent is RectTransform parent ? parent.rect.height : Canvas.DesignSize.Y;

    /// <summary>Whether the pause button takes taps: not while the level ends (won, lost, waiting for the revive offer).</summary>
    public void EnablePause(bool enabled)
    {
        if (SettingBtn != null) SettingBtn.Enable = enabled;
    }

    /// <summary>
    /// Reads false when there is no pause button, which also makes OnBack ignore the back key.
    /// </summary>
    public bool IsPauseEnabled => SettingBtn?.Enable ?? false;

    /// <summary>
    /// The animated path first jumps to the opposite alpha, so a show always fades in from 0 and a
    /// hide from 1, whatever the bar looked like before.
    /// </summary>
    public void ShowTopBar(bool shouldShow, bool isImmediate)
    {
        if (_topBarPanel == null) return;
        float target = shouldShow ? 1f : 0f;
        if (isImmediate) { _topBarPanel.alpha = target; return; }
        _topBarPanel.alpha = 1f - target;
        _topBarPanel.TweenFade(target, 0.3f);
    }

    /// <summary>
    /// Switches the close-to-losing state. Repeating the current state does nothing, so it can be
    /// called every frame without restarting the fade or the pulse. The vignette fades over
    /// duration, or jumps when duration is 0 or less, and pulses only after it has reached full
    /// strength.
    /// </summary>
    public void ShowWarning(bool isWarning, float duration)
    {
        if (_isWarning == isWarning) return;
        _isWarning = isWarning;
        // The moves text joins in only if moves are low at this moment; a warning raised for
        // another reason leaves it calm. Switching off always resets the text.
        SetWarningText(isWarning && _isLowMoves);
        if (_warningCanvas == null) return;
        var canvas = _warningCanvas;
        // A running fade or pulse would fight the new one over the same alpha, so it is stopped
        // first and its handle dropped.
        Tween.Kill(canvas, false);
        _warningPulse = null;
        float target = isWarning ? 1f : 0f;
        // The same callback serves fading in and out, so it checks the state again when the fade
        // ends: only a warning still on goes on to pulse.
        if (duration > 0)
            canvas.TweenFade(target, duration).SetTarget(canvas).OnComplete(() => { if (_isWarning) StartPulse(); });
        else
        {
            canvas.alpha = target;
            if (isWarning) StartPulse();
        }
    }

    /// <summary>
    /// Expects the vignette at alpha 1, then swings it between 1 and 0.5, 0.7 seconds each way,
    /// until ShowWarning kills it.
    /// </summary>
    private void StartPulse()
    {
        if (_warningCanvas == null) return;
        _warningPulse = _warningCanvas.TweenFade(0.5f, 0.7f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo).SetTarget(_warningCanvas);
    }

    /// <summary>
    /// Turns the moves count red and makes it throb, or brings back its normal colour and size. It
    /// does nothing without a moves label.
    /// </summary>
    private void SetWarningText(bool isWarning)
    {
        if (MovesTxt == null) return;
        var text = MovesTxt.TextComponent;
        var t = MovesTxt.transform;
        if (isWarning)
        {
            TweenHelpers.ColorTo(text, WarningRed, 0.5f);
            Tween.Kill(t, false);
            // Starting from exactly 1 keeps the throb even, even if an earlier tween was stopped
            // halfway.
            t.localScale = Vector3.One;
            _warningTextSequence?.Kill(false);
            // One pass grows the text to 1.4 and back to 1 in 2 seconds. The loop never ends by
            // itself, so the handle is kept for the other branch to kill and for
            // IsMovesTextWarning to read.
            _warningTextSequence = Tween.Sequence()
                .Append(t.TweenScale(Flat(1.4f), 1f).SetEase(Ease.InOutCubic))
                .Append(t.TweenScale(Flat(1f), 1f).SetEase(Ease.InOutCubic))
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(t);
        }
        else
        {
            _warningTextSequence?.Kill(false);
            _warningTextSequence = null;
            TweenHelpers.ColorTo(text, Palette.MovesText, 0.5f);
            Tween.Kill(t, false);
            // Eases back to normal size from wherever the throb was stopped, so the text does not
            // jump.
            t.TweenScale(Flat(1f), 0.5f);
        }
    }

    /// <summary>
    /// Shows the keys collected out of the total, with a small bump. A total of 0 or less hides the
    /// chip; otherwise it appears with, say, 1/3, and on 3/3 it fades for 1.5 seconds and then
    /// hides.
    /// </summary>
    public void UpdateKey(int current, int total)
    {
        if (KeyTxt == null) return;
        var t = KeyTxt.transform;
        Tween.Kill(t, false);
        // The punch works from the current scale, so a bump cut off midway is reset first;
        // otherwise quick pickups could add up to a lasting change in size.
        t.localScale = Vector3.One;
        TweenHelpers.PunchScale(t, 0.1f, 0.2f);
        _keyTextCanvasGroup ??= KeyTxt.GetComponent<CanvasGroup>() ?? KeyTxt.AddComponent<CanvasGroup>();
        var group = _keyTextCanvasGroup;
        // Stops the fade of an earlier completed count, whose end would otherwise hide the chip
        // after it has been shown again.
        Tween.Kill(group, false);
        if (total <= 0)
        {
            KeyTxt.gameObject.SetActive(false);
            return;
        }
        KeyTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, total);
        KeyTxt.gameObject.SetActive(true);
        // An earlier completion fade leaves the group at 0, which would keep the reactivated chip
        // invisible.
        group.alpha = 1f;
        if (current >= total)
        {
            var key = KeyTxt;
            group.TweenFade(0f, 1.5f).SetEase(Ease.InQuint).SetTarget(group).OnComplete(() => key.gameObject.SetActive(false));
        }
    }

    /// <summary>
    /// Writes the coin count and bumps it. It does not change whether the counter is visible;
    /// ShowDiamond does that.
    /// </summary>
    public void UpdateDiamond(int count)
    {
        if (CoinTxt == null) return;
        Tween.Kill(CoinTxt.transform, false);
        TweenHelpers.PunchScale(CoinTxt.transform, 0.1f, 0.2f);
        CoinTxt.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Fades the whole coin counter from the opposite end, so showing always starts at alpha 0. The
    /// object stays active when hidden.
    /// </summary>
    public void ShowDiamond(bool shouldShow)
    {
        if (_coinCounter == null) return;
        _diamondCanvasGroup ??= _coinCounter.GetComponent<CanvasGroup>() ?? _coinCounter.gameObject.AddComponent<CanvasGroup>();
        _diamondCanvasGroup.alpha = shouldShow ? 0f : 1f;
        _diamondCanvasGroup.TweenFade(shouldShow ? 1f : 0f, 0.3f);
    }

    /// <summary>
    /// Rounds count from 0: 0 and 1 light the first and second stage, and any other number shows
    /// none.
    /// </summary>
    public void UpdateRoundIndex(int round) =>
        StageDisplay?.SwitchState(round switch { 0 => StageState.Stage1, 1 => StageState.Stage2, _ => StageState.None });

    /// <summary>
    /// Run as a coroutine. It hands on whatever Show or Hide yields, so the caller waits for the
    /// curtain; without an effect it ends at once and the sequence carries on.
    /// </summary>
    public IEnumerator ShowEndRoundEffect(bool isShow)
    {
        if (EndRoundEffect == null) yield break;
        yield return isShow ? EndRoundEffect.Show() : EndRoundEffect.Hide();
    }

    public IEnumerator ShowReviveEffect(Global.LoseReason loseReason)
    {
        if (ReviveEffect == null) yield break;
        // Show starts the effect and returns its length in seconds, which is then waited out.
        yield return new WaitForSeconds(ReviveEffect.Show(loseReason));
    }

    public IEnumerator ShowLoseEffect()
    {
        if (LoseEffect == null) yield break;
        // Set before Show so the stamp's impact finds it, and assigned rather than added, so
        // repeated losses do not stack up sounds and vibrations.
        LoseEffect.onCollide = () =>
        {
            GameUIFeedback.Current.PlaySound("stamping", 1f);
            GameUIFeedback.Current.HeavyImpact();
        };
        yield return new WaitForSeconds(LoseEffect.Show());
    }

    /// <summary>
    /// Position of the goal panel from its transform, or the zero vector when there is no panel.
    /// </summary>
    public Vector3 GetGoalPanelPosition() => _goalPanel?.position ?? Vector3.Zero;

    public void ShootConfetti()
    {
        if (_confettiContainer == null) return;
        // Activating an object that is already active does nothing, so it is switched off first to
        // make the confetti start again.
        _confettiContainer.SetActive(false);
        _confettiContainer.SetActive(true);
    }

    protected override void OnUIStart()
    {
        // This handler is a lambda that cannot be unsubscribed by name, so OnUIRemoved clears all
        // of the button's listeners instead.
        if (SettingBtn != null) SettingBtn.OnClicked += _ => OnPause?.Invoke();
        if (Tutorial != null) Tutorial.OnComplete += RaiseTutorialComplete;
    }

    /// <summary>
    /// A named method rather than a lambda, so OnUIRemoved can detach exactly this handler from the
    /// tutorial.
    /// </summary>
    private void RaiseTutorialComplete() => OnTutorialComplete?.Invoke();

    /// <summary>The back key during play is the pause button (the state ignores it while the level ends).</summary>
    protected override void OnBack()
    {
        if (IsPauseEnabled) OnPause?.Invoke();
    }

    protected override void OnUIRemoved()
    {
        SettingBtn?.RemoveAllListeners();
        if (Tutorial != null) Tutorial.OnComplete -= RaiseTutorialComplete;
    }

    /// <summary>
    /// Number of goal counters Build creates, and so the most goals the panel can show at once.
    /// </summary>
    public const int TASK_COUNTERS = 4;

    /// <summary>
    /// Builds the HUD under parent and returns its root. Creation order is drawing order: later
    /// siblings cover earlier ones, so moving a block changes what lies on top. The result is not
    /// ready for play until Setup has run.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("ActionPhase", parent);
        var top = new Vector2(0.5f, 1f);
        // Created loose and filled in along the way; it joins the root only at the end, when its
        // references are set.
        var hud = new ActionPhase();

        // close-to-losing vignette, under everything else
        var warningRt = UiKit.Fill("Warning", root.transform);
        var warning = warningRt.gameObject.AddComponent<CanvasGroup>();
        // The vignette covers the whole screen, so it must let touches through to the board.
        warning.blocksRaycasts = false;
        var vignette = warningRt.gameObject.AddComponent<Image>();
        vignette.sprite = "Sprites/Vignette";
        vignette.raycastTarget = false;

        // top bar: level + round dots on the left, coins in the middle-right, pause at the right
        var barRt = UiKit.Node("TopBar", root.transform, new Vector2(1080, 150), new Vector2(0, -75), top);
        var bar = barRt.gameObject.AddComponent<CanvasGroup>();
        var levelChip = UiKit.Panel(barRt, "LevelChip", new Vector2(300, 86), new Vector2(-360, -2), Palette.HudBar, 43);
        levelChip.raycastTarget = false;
        hud.LevelTxt = UiKit.XLabel(levelChip.transform, "LevelTxt", "Level 1", 52, Palette.White, new Vector2(280, 80), new Vector2(0, 4));
        hud.StageDisplay = StageDisplay.Build(barRt, new Vector2(-360, -80));
        var coinRt = UiKit.Panel(barRt, "CoinCounter", new Vector2(260, 86), new Vector2(200, -2), Palette.HudBar, 43);
        coinRt.raycastTarget = false;
        UiKit.Picture(coinRt.transform, "Coin", "Sprites/Coin", new Vector2(90, 90), new Vector2(-104, 0));
        hud.CoinTxt = UiKit.XLabel(coinRt.transform, "CoinTxt", "0", 54, Palette.White, new Vector2(170, 80), new Vector2(30, 4));
        hud._coinCounter = coinRt.transform;
        hud.SettingBtn = UiKit.IconButton(barRt, "SettingBtn", "Sprites/Gear", "", 104, new Vector2(462, 0), Palette.Violet, Palette.VioletDark);
        hud._topBarPanel = bar;

        // moves or time badge, left under the bar
        var moves = UiKit.Panel(root.transform, "MovesPanel", new Vector2(220, 220), new Vector2(-400, -300), Palette.Panel, 110, anchor: top);
        moves.raycastTarget = false;
        UiKit.Label(moves.transform, "Caption", "Moves", 38, Palette.InkSoft, new Vector2(200, 50), new Vector2(0, 58), title: false);
        hud.MovesTxt = UiKit.XLabel(moves.transform, "MovesTxt", "0", 96, Palette.MovesText, new Vector2(200, 120), new Vector2(0, -18));
        hud._movesPanelObj = moves.gameObject;
        var time = UiKit.Panel(root.transform, "TimePanel", new Vector2(220, 220), new Vector2(-400, -300), Palette.Panel, 110, anchor: top);
        time.raycastTarget = false;
        UiKit.Picture(time.transform, "Clock", "Sprites/Clock", new Vector2(70, 70), new Vector2(0, 56));
        hud.TimeTxt = UiKit.XLabel(time.transform, "TimeTxt", "00:00", 62, Palette.MovesText, new Vector2(210, 100), new Vector2(0, -28));
        var unlimited = UiKit.Label(time.transform, "Unlimited", "∞", 110, Palette.MovesText, new Vector2(200, 120), new Vector2(0, -24));
        hud._unlimitedMask = unlimited.gameObject;
        hud._timePanel = (RectTransform)time.transform;

        // Placed after the top bar and badges but before the goal panel, so it dims the former
        // while the goals stay bright above it.
        var veilRt = UiKit.Fill("IntroVeil", root.transform);
        var veil = veilRt.gameObject.AddComponent<CanvasGroup>();
        veil.blocksRaycasts = false;
        veil.alpha = 0f;
        UiKit.Backdrop(veilRt, Palette.Backdrop.WithAlpha(0.45f), blocks: false);
        hud._introVeil = veil;

        // goal panel: up to four counters in a row
        var goalRt = UiKit.Node("GoalPanel", root.transform, new Vector2(GOAL_PANEL_WIDTH, GOAL_PANEL_HEIGHT), new Vector2(130, GOAL_PANEL_Y), top);
        var goalBg = UiKit.Fill("Back", goalRt, 0).gameObject.AddComponent<RoundedPanel>();
        goalBg.color = Palette.HudBar;
        goalBg.cornerRadius = 56;
        goalBg.raycastTarget = false;
        var caption = UiKit.Label(goalRt, "Caption", "Goals", 46, Palette.Gold, new Vector2(300, 56), new Vector2(0, -32), anchor: new Vector2(0.5f, 1f));
        caption.outlineColor = Palette.VioletDark;
        caption.outlineWidth = 4;
        // The row is 720 wide, which is exactly four counters at the pitch of 180 set on
        // CenteredRow below.
        var row = UiKit.Node("Row", goalRt, new Vector2(GOAL_PANEL_WIDTH - 20, 200), new Vector2(0, -26));
        var goal = goalRt.gameObject.AddComponent<GoalUI>();
        for (int i = 0; i < TASK_COUNTERS; i++) goal._taskUis.Add(TaskUI.Build(row, i));
        row.gameObject.AddComponent(new CenteredRow { Spacing = 180 });
        hud.GoalUI = goal;
        hud._goalPanel = goalRt;

        // key counter under the goals
        var key = UiKit.Panel(root.transform, "KeyChip", new Vector2(200, 80), new Vector2(400, -490), Palette.HudBar, 40, anchor: top);
        key.raycastTarget = false;
        UiKit.Picture(key.transform, "Key", "Sprites/Key", new Vector2(70, 70), new Vector2(-56, 0));
        // The label's widget sits on the chip, so hiding, fading and bumping the count takes the whole chip along.
        var keyLabel = UiKit.Label(key.transform, "KeyCount", "0/0", 44, Palette.White, new Vector2(120, 70), new Vector2(30, 2));
        hud.KeyTxt = key.gameObject.AddComponent(new XTextMesh { _text = keyLabel });
        hud.RoundTxt = UiKit.XLabel(barRt, "RoundTxt", "", 30, Palette.White, new Vector2(200, 40), new Vector2(-360, -110));

        // praise, effects and teaching layers
        // sparkles behind the praise word
        hud.VFXs = ActionPhaseVFXsUI.Build(root.transform).GetComponent<ActionPhaseVFXsUI>();
        var praise = UiKit.Picture(root.transform, "Congrats", null, new Vector2(760, 220), Vector2.Zero);
        praise.gameObject.SetActive(false);
        // The component goes on the picture's parent, so it stays active while the picture itself
        // is hidden between praises.
        var congrats = praise.transform.parent!.gameObject.AddComponent(new CongratsText { _congratsImage = praise });
        foreach (var (id, sprite, w) in new[] { (CongratsId.Great, "Praise_Great", 760f), (CongratsId.Amazing, "Praise_Amazing", 760f),
                     (CongratsId.Fantastic, "Praise_Fantastic", 760f), (CongratsId.Unbelievable, "Praise_Unbelievable", 760f) })
            congrats._congratsSpriteConfigs.Add(new CongratsSpriteConfig { CongratsId = id, Sprite = "Sprites/" + sprite, NativeSize = new Vector2(w, 220) });
        hud.CongratsText = congrats;
        hud.FTUE = UI.FTUE.Build(root.transform);
        hud.Tutorial = UI.Tutorial.Build(root.transform);

        var reviveRt = UiKit.Fill("ReviveEffect", root.transform);
        var revivePanel = UiKit.Backdrop(reviveRt, Palette.Backdrop);
        revivePanel.gameObject.SetActive(false);
        // The banners reach ReviveEffect as an array in the order of the names below, so
        // reordering the names changes their indexes.
        var banners = new List<GameObject>();
        foreach (var name in new[] { "Banner_NoSpace", "Banner_NoTime", "Banner_NoMoves" })
        {
            var b = UiKit.Picture(reviveRt, name, "Sprites/" + name, new Vector2(1000, 360), new Vector2(0, 120));
            b.gameObject.SetActive(false);
            banners.Add(b.gameObject);
        }
        hud.ReviveEffect = reviveRt.gameObject.AddComponent(new ReviveEffect { _panelObj = revivePanel, _txtObj = banners.ToArray() });

        var loseRt = UiKit.Fill("LoseEffect", root.transform);
        var stampDim = UiKit.Backdrop(loseRt, Color.FromHex("#140A2E00"), blocks: false);
        stampDim.gameObject.SetActive(false);
        var stamp = UiKit.Picture(loseRt, "Stamp", "Sprites/Stamp", new Vector2(780, 450), new Vector2(0, 80));
        stamp.gameObject.SetActive(false);
        hud.LoseEffect = loseRt.gameObject.AddComponent(new LoseEffect { _rect = (RectTransform)stamp.transform, _dim = stampDim });

        var curtainRt = UiKit.Fill("EndRoundEffect", root.transform);
        var curtainGroup = curtainRt.gameObject.AddComponent<CanvasGroup>();
        var left = EndRoundEffect.BuildHalf(curtainRt, true);
        var right = EndRoundEffect.BuildHalf(curtainRt, false);
        var badge = UiKit.Node("Badge", curtainRt, new Vector2(560, 560));
        var medal = UiKit.Panel(badge, "Medal", new Vector2(520, 520), Vector2.Zero, Palette.Gold, 260);
        medal.outlineWidth = 14;
        medal.outlineColor = Palette.OrangeDark;
        medal.raycastTarget = false;
        UiKit.Panel(badge, "Inner", new Vector2(430, 430), Vector2.Zero, Palette.Violet, 215, shadow: false).raycastTarget = false;
        var next = UiKit.Label(badge, "Next", "Next", 70, Palette.Gold, new Vector2(400, 90), new Vector2(0, 60));
        var round = UiKit.Label(badge, "Round", "Round!", 96, Palette.White, new Vector2(420, 120), new Vector2(0, -40));
        round.outlineColor = Palette.VioletDark;
        round.outlineWidth = 6;
        next.outlineColor = Palette.VioletDark;
        next.outlineWidth = 4;
        // The badge starts at zero scale, so it is invisible until the effect grows it.
        badge.localScale = Flat(0f);
        hud.EndRoundEffect = curtainRt.gameObject.AddComponent(new EndRoundEffect { _left = left, _right = right, _canvasGroup = curtainGroup, _badge = badge });
        // Deactivated only after the effect has been attached. The curtain fills the screen and
        // would otherwise sit over the HUD from the start.
        curtainRt.gameObject.SetActive(false);

        var confetti = UiKit.Fill("Confetti", root.transform);
        hud._confettiContainer = confetti.gameObject;
        hud._warningCanvas = warning;
        root.AddComponent(hud);
        warning.alpha = 1f; // the warning starts on; Setup switches it off
        return root;
    }
}

/// <summary>Keeps the active children of a row centred with a fixed pitch (the goal counters); children grown
/// past the pitch (the intro's enlarged goals) push their neighbours apart instead of covering them.</summary>
public sealed class CenteredRow : Component
{
    /// <summary>
    /// Distance between the centres of neighbouring children, used as long as the widest child fits
    /// into it.
    /// </summary>
    public float Spacing = 180;
    /// <summary>The least room between two grown children.</summary>
    public float MinGap = 12;

    /// <summary>
    /// Runs after the Update calls of the frame, so scales and visibility changed there are laid
    /// out in the same frame.
    /// </summary>
    protected override void LateUpdate() => Layout();

    // laid out every frame: two passes over the children instead of a query and a list
    public void Layout()
    {
        var t = transform;
        int count = 0;
        // The first pass counts the active children and finds the widest as drawn, which is its
        // width times its scale. Inactive ones take no room, so a row with fewer goals stays
        // centred.
        float widest = 0;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform { gameObject.activeSelf: true } k)
            {
                count++;
                widest = MathF.Max(widest, k.sizeDelta.X * k.localScale.X);
            }
        // One pitch serves the whole row. Children 160 wide need 172, so 180 holds; grown by 1.5
        // they are 240 wide and the pitch becomes 252.
        float pitch = MathF.Max(Spacing, widest + MinGap);
        // Centre of the first child. Four children at pitch 180 land on -270, -90, 90 and 270, and
        // a single one on 0. With no active children the value is never used.
        float x = -(count - 1) * pitch / 2f;
        for (int i = 0; i < t.childCount; i++)
        {
            // Must filter exactly as the first pass does, or the count and the placed children
            // would differ and the row would sit off centre.
            if (t.GetChild(i) is not RectTransform { gameObject.activeSelf: true } k) continue;
            // Only X is set here, so the height of a child stays free for other code to change.
            k.anchoredPosition = new Vector2(x, k.anchoredPosition.Y);
            x += pitch;
        }
    }
}
