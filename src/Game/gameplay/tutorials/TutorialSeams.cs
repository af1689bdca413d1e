using System.Numerics;
using Engine;
using Gameplay;
using Gameplay.Controllers;

namespace AppFlow.Tutorials;

/// <summary>What the tutorials use of the match: pause, the board's animation flag, the guidance hand and the
/// highlighter. <see cref="Host"/> is the game controller's object: routines on it live as long as the state.</summary>
public interface ITutorialMatch
{
    Component Host { get; }
    bool IsPaused { get; }
    bool IsAnimExecuting { get; }
    void Pause();
    void Resume();
    FTUE? Hand { get; }
    BoardHighlighter Highlighter { get; }
}

/// <summary>What the tutorials use of the HUD: the guidance texts, the tutorial box, the tooltip, the goal panel's
/// place and the top bar. <see cref="Host"/> is the HUD's object: routines on it stop when the HUD is replaced.</summary>
public interface ITutorialHud
{
    Component Host { get; }
    event Action? OnTutorialComplete;
    void ShowText(string msg, Vector3 position);
    void HideText();
    void ShowTextTapAnywhere(string msg, Vector3 position);
    void HideTextTapAnywhereImmediately();
    void ShowTextBox(string msg, Vector3 position, Action? onCompleted);
    void ShowTextBoxPopOut(string msg, Vector3 position, float duration, bool autoHide);
    void HideTextBox();
    void SetActiveButtonTapToContinue(bool isActive);
    void ShowTutorialBox(string msg);
    void HideTutorialBox();
    void ShowTooltip(string msg, Vector3 worldPos);
    void HideTooltip();
    Vector3 GetGoalPanelPosition();
    void ShowTopBar(bool shouldShow, bool isImmediate);
}

/// <summary>The real game controller as the tutorials see it.</summary>
public sealed class GameControllerTutorialMatch(GameController controller) : ITutorialMatch
{
    public Component Host => controller;
    public bool IsPaused => controller.IsPaused;
    public bool IsAnimExecuting => controller.Board.IsAnimExecuting;
    public void Pause() => controller.Pause();
    public void Resume() => controller.Resume();
    public FTUE? Hand => controller.FTUE;
    public BoardHighlighter Highlighter => controller.BoardHighlighter;
}

/// <summary>
/// The HUD screen as the tutorials see it: its <c>FTUE</c> and <c>Tutorial</c> widgets. The tutorials place texts in
/// the interface camera's units (origin at the screen centre, <see cref="UiHalfHeight"/> units from the centre to
/// the top edge); the HUD's canvas works in screen pixels from the bottom-left corner, so positions are converted
/// both ways here. Tooltip positions are board positions and go through unchanged.
/// </summary>
public sealed class ActionPhaseTutorialHud : ITutorialHud
{
    /// <summary>Half-height of the interface camera on a 9:16 screen, when no camera fit has run.</summary>
    public const float DEFAULT_UI_HALF_HEIGHT = 20f;

    private readonly UIControllers.ActionPhase _hud;

    public ActionPhaseTutorialHud(UIControllers.ActionPhase hud)
    {
        _hud = hud;
        _hud.OnTutorialComplete += RaiseComplete;
        // The box's Continue button lies over the tapping area; a press on it continues too.
        if (_hud.Tutorial?.ContinueBtn is { } cont) cont.OnClicked += _ => RaiseComplete();
    }

    private void RaiseComplete() => OnTutorialComplete?.Invoke();

    public Component Host => _hud;

    // A camera fitter left over from an earlier runtime (a test's, a reloaded game's) does not count.
    public static float UiHalfHeight =>
        Managers.CurrentRuntime.Ours(AutoAdjustCamera.Instance) is { HasInit: true, UIOrthographicSize: > 0f } fit ? fit.UIOrthographicSize : DEFAULT_UI_HALF_HEIGHT;

    /// <summary>Interface-camera units to canvas pixels.</summary>
    public static Vector3 ToCanvas(Vector3 units)
    {
        float k = Screen.height / 2f / UiHalfHeight;
        return new Vector3(Screen.width / 2f + units.X * k, Screen.height / 2f + units.Y * k, 0f);
    }

    /// <summary>Canvas pixels to interface-camera units.</summary>
    public static Vector3 ToUnits(Vector3 canvas)
    {
        float k = Screen.height / 2f / UiHalfHeight;
        return new Vector3((canvas.X - Screen.width / 2f) / k, (canvas.Y - Screen.height / 2f) / k, 0f);
    }

    public event Action? OnTutorialComplete;

    public void ShowText(string msg, Vector3 position) => _hud.FTUE?.ShowText(msg, UnderBoard(ToCanvas(position), _hud.FTUE._text));
    public void HideText() => _hud.FTUE?.HideText();
    public void ShowTextTapAnywhere(string msg, Vector3 position) =>
        _hud.FTUE?.ShowTextTapAnywhere(msg, UnderBoard(ToCanvas(position), _hud.FTUE._textTapAnywhere));

    // The swipe lines sit under the board: kept below its front lip wherever the camera puts the board.
    private static Vector3 UnderBoard(Vector3 canvas, Orvane.Common.UI.XTextMesh? line)
    {
        if (line == null) return canvas;
        var bottom = GuidanceTextPlacement.BoardBottom(Camera.main, GameObject.Find(GuidanceTextPlacement.BOARD_OBJECT));
        float? banner = Orvane.Common.UI.UIManager.Instance?.BottomBanner is { gameObject.activeInHierarchy: true } strip ? strip.worldRect.yMax : null;
        return GuidanceTextPlacement.Below(canvas, line.TextComponent.fontSize, bottom, Screen.height / Canvas.DesignSize.Y, banner);
    }
    public void HideTextTapAnywhereImmediately() => _hud.FTUE?.HideTextTapAnywhereImmediately();
    public void ShowTextBox(string msg, Vector3 position, Action? onCompleted) => _hud.FTUE?.ShowTextBox(msg, ToCanvas(position), onCompleted);
    public void ShowTextBoxPopOut(string msg, Vector3 position, float duration, bool autoHide) =>
        _hud.FTUE?.ShowTextBoxPopOut(msg, ToCanvas(position), duration, autoHide);
    public void HideTextBox() => _hud.FTUE?.HideTextBox();
    public void SetActiveButtonTapToContinue(bool isActive) => _hud.FTUE?.SetActiveButtonTapToContinue(isActive);
    public void ShowTutorialBox(string msg) => _hud.Tutorial?.ShowTextBox(msg);
    public void HideTutorialBox() => _hud.Tutorial?.Hide();
    public void ShowTooltip(string msg, Vector3 worldPos) => _hud.Tutorial?.ShowTooltip(msg, worldPos);
    public void HideTooltip() => _hud.Tutorial?.HideTooltip();
    public Vector3 GetGoalPanelPosition() => ToUnits(_hud.GetGoalPanelPosition());
    public void ShowTopBar(bool shouldShow, bool isImmediate) => _hud.ShowTopBar(shouldShow, isImmediate);
}
