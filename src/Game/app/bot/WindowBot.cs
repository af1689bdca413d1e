using Dromlet.Miscellaneous;
using Managers;
using Engine;
using Gameplay.Headless;
using Orvane.Common.UI;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace AppFlow.Bot;

/// <summary>
/// Plays the game through its own screens, level after level: presses the buttons a player would (see
/// <see cref="BotButtons"/>) and, on the play screen, swipes what the expert bot chooses through the same input
/// gate as the keys, so the guidance's forced swipes, the pause and the board's animations hold it back as they
/// hold back a player. It logs each level's end.
/// </summary>
public sealed class WindowBot : Component
{
    /// <summary>A new top screen is left alone this long (its entrance animation), and so is a screen after a press.</summary>
    public const float ScreenPatience = 0.9f;
    /// <summary>Least time between two swipes.</summary>
    public const float SwipeSpacing = 0.3f;
    /// <summary>With no swipe possible for this long on the play screen, the bot taps.</summary>
    public const float TapAfter = 2.5f;
    /// <summary>With nothing to do for this long, the bot says what it sees.</summary>
    public const float StuckAfter = 20f;

    private readonly IMatchBot _bot = new ExpertBot();
    private readonly Dictionary<int, int> _losses = new();
    private string? _topScreen;
    private float _topSince, _lastAction, _lastReport;
    private int _wins, _lossCount, _playingLevel = -1;

    public int Wins => _wins;
    public int Losses => _lossCount;

    protected override void Update()
    {
        float now = Time.unscaledTime;
        var state = AppManager.Instance?.StateMachine?.CurrentState;
        var ui = CurrentRuntime.Ours(UIManager.Instance);
        if (state == null || ui == null) return;
        var top = TopScreen(ui);
        if (top?.Name != _topScreen)
        {
            _topScreen = top?.Name;
            _topSince = now;
            if (state is AppStateGameplay g)
            {
                // The win sequence moves the state's level on before its screen shows: the play screen tells which level ends.
                if (_topScreen == BotButtons.PlayScreen) _playingLevel = g.LevelId;
                CountEnd(_topScreen, _playingLevel);
            }
        }
        if (top == null || now - _topSince < ScreenPatience) { ReportIfStuck(now); return; }

        var buttons = EnabledButtons(top.Value.Root);
        var names = Names(buttons);
        if (top.Value.Name == BotButtons.PlayScreen && BotButtons.Choose(top.Value.Name, names, 0) == null)
        {
            if (state is AppStateGameplay gameplay && now - _lastAction >= SwipeSpacing)
            {
                if (TrySwipe(gameplay)) _lastAction = now;
                else if (now - _lastAction >= TapAfter && TryTap(gameplay)) _lastAction = now;
            }
            ReportIfStuck(now);
            return;
        }
        if (now - _lastAction < ScreenPatience) return;
        int losses = state is AppStateGameplay playing ? _losses.GetValueOrDefault(playing.LevelId) : 0;
        var name = BotButtons.Choose(top.Value.Name, names, losses);
        if (name == null) { ReportIfStuck(now); return; }
        Debug.Log($"bot: presses {top.Value.Name}/{name}");
        buttons.First(b => b.gameObject.name == name).HandleClick();
        _lastAction = now;
    }

    private void CountEnd(string? screen, int levelId)
    {
        if (screen == C.Layer.LevelWin) { _wins++; Debug.Log($"bot: level {levelId + 1} won ({_wins} won, {_lossCount} lost)"); }
        else if (screen == C.Layer.Revive || screen == C.Layer.LevelLose)
        {
            if (screen == C.Layer.LevelLose) _losses[levelId] = _losses.GetValueOrDefault(levelId) + 1;
            if (screen == C.Layer.LevelLose) _lossCount++;
            Debug.Log($"bot: level {levelId + 1} lost, {screen} shown ({_wins} won, {_lossCount} lost)");
        }
    }

    /// <summary>One swipe when the level runs and the board is still: the guidance's next forced swipe if it has one,
    /// else the expert choice.</summary>
    private bool TrySwipe(AppStateGameplay gameplay)
    {
        if (!gameplay.IsInitialized || gameplay.IsEndingRound) return false;
        if (gameplay.GameController?.Host is not Gameplay.GameController gc) return false;
        if (gc.State != GameState.Running || gc.IsPaused || gc.Board == null || gc.Board.IsAnimExecuting) return false;
        var processor = CurrentRuntime.Ours(InputProcessor.Instance);
        if (processor == null || !processor.IsSwipingEnabled) return false;
        var direction = processor.ForcedSwipes.Count > 0 ? processor.ForcedSwipes.First() : _bot.Choose(gc);
        if (direction == SwipeDirection.None) return false;
        processor.SwipeByKey(direction);
        return true;
    }

    /// <summary>When no swipe has been possible for a while, the guidance waits for a tap: one in the middle of the
    /// screen, through the controller's touch queue as a click would go, while touching is allowed.</summary>
    private static bool TryTap(AppStateGameplay gameplay)
    {
        if (!gameplay.IsInitialized || gameplay.GameController is not { } controller) return false;
        var processor = CurrentRuntime.Ours(InputProcessor.Instance);
        if (processor == null || !processor.IsTouchingEnabled) return false;
        var screen = ScreenState.Of(Runtime.Current);
        Debug.Log("bot: taps the screen");
        controller.OnTouch(new System.Numerics.Vector2(screen.Width / 2f, screen.Height / 2f));
        return true;
    }

    // looked at every frame: the lists are the bot's own and filled again each time
    private readonly List<XButton> _buttons = new();
    private readonly List<string> _names = new();

    private List<string> Names(List<XButton> buttons)
    {
        _names.Clear();
        foreach (var b in buttons) _names.Add(b.gameObject.name);
        return _names;
    }

    private void ReportIfStuck(float now)
    {
        if (now - Math.Max(_lastAction, _topSince) < StuckAfter || now - _lastReport < StuckAfter) return;
        _lastReport = now;
        Debug.Log($"bot: waiting on {string.Join(", ", AppStateDump.VisibleScreens())} ({AppManager.Instance?.StateMachine?.CurrentState?.GetType().Name})");
    }

    private static readonly string[] ScreenNames = ScreenTemplates.Builders.Keys.ToArray();

    private static (string Name, GameObject Root)? TopScreen(UIManager ui)
    {
        for (int layer = ui.VisibleUIs.Count - 1; layer >= 0; layer--)
        {
            var controllers = ui.VisibleUIs[layer].ActiveControllers;
            if (controllers.Count == 0) continue;
            var root = controllers[^1].Controller.gameObject;
            string? name = null;
            foreach (var key in ScreenNames)
                if (ui.GetLoadedUI(key) == root) { name = key; break; }
            return (name ?? root.name, root);
        }
        return null;
    }

    private List<XButton> EnabledButtons(GameObject root)
    {
        _buttons.Clear();
        Collect(root.transform, _buttons);
        return _buttons;
    }

    private static void Collect(Transform t, List<XButton> list)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            if (child.gameObject.GetComponent<XButton>() is { Enable: true } b) list.Add(b);
            Collect(child, list);
        }
    }
}
