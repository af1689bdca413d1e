using System.Text.Json;
using Managers;
using Orvane.Common.UI;
using UIControllers;

namespace AppFlow;

/// <summary>What the game shows, for the window's state dump: the application state, the visible screens (template
/// names, lowest layer first, top-most last), the level played, the board and the controller's state, the moves,
/// seconds and goals left, the settings and the profile's coins and current level.</summary>
public static class AppStateDump
{
    public static void Write(Utf8JsonWriter w)
    {
        var state = AppManager.Instance?.StateMachine?.CurrentState;
        w.WriteString("app_state", state?.GetType().Name);
        w.WriteStartArray("screens");
        foreach (var name in VisibleScreens()) w.WriteStringValue(name);
        w.WriteEndArray();
        var gameplay = state as AppStateGameplay;
        var controller = gameplay is { IsInitialized: true } ? gameplay.GameController : null;
        if (gameplay != null) w.WriteNumber("level", gameplay.LevelId); else w.WriteNull("level");
        w.WriteString("board", controller?.BoardNotationText);
        w.WriteString("game_state", controller?.GameStateName);
        WriteLimitsAndGoals(w, controller);
        if (!G.IsInitialized) return;
        var audio = CurrentRuntime.Ours(AudioPlayer.sharedInstance);
        w.WriteStartObject("settings");
        if (audio != null)
        {
            w.WriteBoolean("sound", audio.IsEnableSound);
            w.WriteBoolean("music", audio.IsEnableMusic);
        }
        w.WriteBoolean("vibration", G.ProfileService.EnableVibration);
        w.WriteEndObject();
        w.WriteNumber("coins", G.ProfileService.Currency);
        w.WriteNumber("current_level", G.ProfileService.CurrentLevel);
        w.WriteStartArray("notices");
        foreach (var text in G.Notices?.Shown ?? []) w.WriteStringValue(text);
        w.WriteEndArray();
        WriteControls(w);
    }

    /// <summary>What is left of the level: moves and seconds (null when the level has no such limit) and the goals
    /// still to collect by id; all null before a level plays.</summary>
    private static void WriteLimitsAndGoals(Utf8JsonWriter w, IGameplayController? controller)
    {
        if (controller is { TotalMoves: > 0 }) w.WriteNumber("moves_left", controller.TotalMoves - controller.MovesUsed);
        else w.WriteNull("moves_left");
        if (controller is { TotalTime: > 0 }) w.WriteNumber("time_left", Math.Round(Math.Max(0, controller.TotalTime - controller.Duration), 2));
        else w.WriteNull("time_left");
        if (controller == null)
        {
            w.WriteNull("remaining_goals");
            return;
        }
        w.WriteStartObject("remaining_goals");
        foreach (var (id, n) in controller.GetRemainingGoals()) w.WriteNumber(id, n);
        w.WriteEndObject();
    }

    /// <summary>Every active button and switch of the visible screens with its centre in design coordinates
    /// (1080 × 1920, x from the left, y from the top), so scripts can find what to click.</summary>
    private static void WriteControls(Utf8JsonWriter w)
    {
        w.WriteStartObject("controls");
        foreach (var (name, centre, _) in Controls())
        {
            w.WriteStartArray(name);
            w.WriteNumberValue(centre.X);
            w.WriteNumberValue(centre.Y);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>The design centre of the named control ("Screen/Button") while it is shown and can be pressed (an
    /// enabled button, or a switch), else null: what a script's click on a name waits for.</summary>
    public static System.Numerics.Vector2? FindControl(string name)
    {
        foreach (var (n, centre, pressable) in Controls())
            if (pressable && n == name) return centre;
        return null;
    }

    /// <summary>Every active button and switch of the visible screens: "Screen/Name", design centre, and whether a press does something.</summary>
    private static IEnumerable<(string Name, System.Numerics.Vector2 Centre, bool Pressable)> Controls()
    {
        var ui = UIManager.Instance;
        if (ui == null) yield break;
        var screen = Engine.ScreenState.Of(Engine.Runtime.Current);
        foreach (var layer in ui.VisibleUIs)
            foreach (var entry in layer.ActiveControllers)
            {
                var root = entry.Controller.gameObject;
                var screenName = ScreenTemplates.Builders.Keys.FirstOrDefault(k => ui.GetLoadedUI(k) == root) ?? root.name;
                foreach (var t in Descendants(root.transform))
                {
                    if (!t.gameObject.activeInHierarchy || t is not Engine.RectTransform rt) continue;
                    var button = t.gameObject.GetComponent<XButton>();
                    if (button == null && t.gameObject.GetComponent<XToggle>() == null) continue;
                    var c = rt.worldRect.center;
                    var design = new System.Numerics.Vector2(
                        MathF.Round(c.X * Engine.Canvas.DesignSize.X / screen.Width),
                        MathF.Round((screen.Height - c.Y) * Engine.Canvas.DesignSize.Y / screen.Height));
                    yield return (screenName + "/" + t.gameObject.name, design, button == null || button.Enable);
                }
            }
    }

    private static IEnumerable<Engine.Transform> Descendants(Engine.Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    /// <summary>Template names of the visible screens, layer by layer, each layer in showing order.</summary>
    public static List<string> VisibleScreens()
    {
        var list = new List<string>();
        var ui = UIManager.Instance;
        if (ui == null) return list;
        foreach (var layer in ui.VisibleUIs)
            foreach (var entry in layer.ActiveControllers)
            {
                var go = entry.Controller.gameObject;
                var name = ScreenTemplates.Builders.Keys.FirstOrDefault(k => ui.GetLoadedUI(k) == go) ?? go.name;
                list.Add(name);
            }
        return list;
    }
}
