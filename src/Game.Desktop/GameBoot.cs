using AppFlow;
using Engine;
using Engine.RaylibBackend.Hosting;
using Engine.RaylibBackend.Rendering;
using Managers;
using Orvane.Common.UI;
using UIControllers;

namespace Dromlet.Desktop;

/// <summary>Wires the window to the game itself: the interface and its screens, the scene "gameplay", and the
/// application object whose start-up runs behind the loading screen.</summary>
public static class GameBoot
{
    public static void Start(DesktopHost host, Runtime runtime)
    {
        // Saves go where the window keeps its data (--data-dir), before anything opens the stored settings.
        UserData.Override(host.DataDirectory);
        if (host.Audio != null) Engine.Audio.AudioOutput.Use(host.Audio);
        host.Input = new EngineInputBridge(runtime);
        var gpu = new GpuResources(Path.Combine(AppContext.BaseDirectory, "assets"));
        runtime.AddSystem(new SceneRenderer(host.ViewState, gpu));
        runtime.AddSystem(new UiRenderer(host.ViewState, gpu, new FontLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"))));
        if (host.Options.Seed is { } seed) Dromlet.Miscellaneous.Utils.SetSeed(seed);

        ScreenTemplates.RegisterAll(runtime.Templates);
        UIRoot.Create();
        GameplayLook.RegisterArt(runtime);
        GameplayScene.Register(runtime, GameplayLook.Decorate);
        Helpers.NativeReview.GetOrCreateIfAny();
        ServicesPresenterHook.Install();
        var app = new GameObject("AppManager").AddComponent<AppManager>();
        app.ServiceHubFactory = () => new OrvaneServiceHub(Orvane.GameOps.OrvaneApp.Create(
            Orvane.GameOps.DesktopServices.CreatePlatform(UserData.Directory, () => G.IsInitialized ? G.ProfileService.CurrentLevel : 0)));
        host.WriteGameState = AppStateDump.Write;
    }
}
