using System.Globalization;
using Engine;
using Orvane.Common.UI;

namespace UIControllers;

/// <summary>Registers every screen template under the UI folder of the template registry ("UI/Win", "UI/Home" ...).</summary>
public static class ScreenTemplates
{
    /// <summary>Every template the manager can show, by template name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Transform?, GameObject>> Builders = new Dictionary<string, Func<Transform?, GameObject>>
    {
        [C.Layer.Loading] = LoadingUI.Build,
        [C.Layer.Waiting] = WaitingUI.Build,
        [C.Layer.AdBreak] = AdBreakUI.Build,
        [C.Layer.Home] = Home.Build,
        [C.Layer.ActionPhase] = ActionPhase.Build,
        [C.Layer.Setting] = p => Setting.Build(p, inLevel: true),
        [C.Layer.SettingHome] = p => Setting.Build(p, inLevel: false),
        [C.Layer.LevelWin] = Win.Build,
        [C.Layer.LevelLose] = Lose.Build,
        [C.Layer.Revive] = Revive.Build,
        [C.Layer.InformPopup] = InformPopupUI.Build,
        [C.Layer.NoVideoAdsPopup] = ConfirmUI.Build,
        [C.Layer.NewUpdate] = NewUpdateUI.Build,
        [C.Layer.QuitPopup] = QuitPopupUI.Build,
    };

    /// <summary>Templates made straight from the registry, never shown through the manager: the HUD's effect layer
    /// and the developer screen.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Transform?, GameObject>> DirectBuilders = new Dictionary<string, Func<Transform?, GameObject>>
    {
        [C.Layer.ActionPhaseVFXsUI] = ActionPhaseVFXsUI.Build,
        [C.Layer.Cheat] = CheatUI.Build,
    };

    public static void RegisterAll(TemplateRegistry registry, string baseUIPath = UIRoot.TemplateFolder)
    {
        foreach (var (name, build) in Builders)
            registry.Register(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", baseUIPath, name), build);
        foreach (var (name, build) in DirectBuilders)
            registry.Register(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", baseUIPath, name), build);
        foreach (var (name, build) in Services.ServiceScreens.Builders)
            registry.Register(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", baseUIPath, name), build);
    }
}
