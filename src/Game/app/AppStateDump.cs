using System.Text.Json;
using Managers;
using Orvane.Common.UI;
using UIControllers;

namespace AppFlow;

/// <summary>What the game shows, for the window's state dump: the application state, the visible screens (template
/// names, lowest layer first, top-most last), the level played, the board and the controller's state, the settings
/// and the profile's coins and current level.</summary>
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
