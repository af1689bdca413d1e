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
    /// <returns>The bot that plays, when <paramref name="bot"/> asks for one.</returns>
    /// <param name="levelsReading">The level files already being read (started before the window opened), or null.</param>
    public static AppFlow.Bot.WindowBot? Start(DesktopHost host, Runtime runtime, bool bot = false,
        Task<(Dromlet.Level.LevelSet, Dictionary<int, List<Dromlet.Miscellaneous.Global.SwipeDirection>>)>? levelsReading = null)
    {
        // Saves go where the window keeps its data (--data-dir), before anything opens the stored settings.
        UserData.Override(host.DataDirectory);
        host.Notice = text => { if (G.Notices is { IsDestroyed: false } n) n.Show(text); else Orvane.Common.UI.Toast.Show(text); };
        if (host.Audio != null) Engine.Audio.AudioOutput.Use(host.Audio);
        host.Input = new EngineInputBridge(runtime);
        var gpu = new GpuResources(Path.Combine(AppContext.BaseDirectory, "assets"), host.ViewState);
        var fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"), host.ViewState);
        if (host.SlowFrames is { } slowFrames) { gpu.Loading = slowFrames.Note; fonts.Loading = slowFrames.Note; }
        var scene = new SceneRenderer(host.ViewState, gpu) { UseStaticLayer = host.Options.StaticLayer };
        var ui = new UiRenderer(host.ViewState, gpu, fonts);
        runtime.AddSystem(scene);
        runtime.AddSystem(ui);
        var resources = new BackendResources(gpu, scene, ui, fonts, host.Audio);
        runtime.SetService(resources);
        SpritePreloader.Begin(resources, MemoryTrim.InterfaceSprites(Path.Combine(AppContext.BaseDirectory, "assets")));
        if (host.Options.Seed is { } seed) Dromlet.Miscellaneous.Utils.SetSeed(seed);

        MemoryTrim.Install(runtime);
        // every attempt played in the window is kept as a replay in the data folder's replays/
        var replays = Gameplay.Replays.ReplayShelf.InUserData();
        ScreenTemplates.RegisterAll(runtime.Templates);
        UIRoot.Create();
        GameplayScene.Register(runtime, CreateArtPools, (root, board) =>
        {
            DressScene(root, board);
            GameplayLook.AddTouch(root);
            Gameplay.Replays.AttemptRecorder.Attach(root.GetComponent<Gameplay.GameController>()!, replays);
        });
        ServicesPresenterHook.Install();
        var app = new GameObject("AppManager").AddComponent<AppManager>();
        app.SceneTransition = new SceneCurtain(FadeTransition.Build(), app);
        // the level files are read while the window opens and shows the loading screen
        app.LevelsReading = levelsReading;
        app.BeginReadingLevels();
        app.ServiceHubFactory = () => new OrvaneServiceHub(Orvane.GameOps.OrvaneApp.Create(
            Orvane.GameOps.DesktopServices.CreatePlatform(UserData.Directory, () => G.IsInitialized ? G.ProfileService.CurrentLevel : 0)));
        // Home offers the day's generated level once the bots have proven it on worker threads
        var levelAssets = app.LevelAssets;
        // (kept on disk for the day; the search is cut at its time limit and leaves a core to the window)
        app.DailyLevels = new AppFlow.Daily.BackgroundDailyLevels(() =>
        {
            var assets = levelAssets();
            var generator = Dromlet.Level.DailyLevelGenerator.FromAssets(assets);
            return new Gameplay.Headless.DailyLevelSource(
                () => new Gameplay.Headless.DailyLevelSearch(generator, threads: Math.Max(1, Environment.ProcessorCount - 2)),
                Gameplay.Headless.DailyLevelShelf.InUserData(assets));
        }, runtime, Gameplay.Headless.DailyLevelSearch.TimeLimit);
        host.WriteGameState = AppStateDump.Write;
        host.FindControl = AppStateDump.FindControl;
        var timer = new GameObject("StartupTimer");
        GameObject.DontDestroyOnLoad(timer);
        timer.AddComponent<StartupTimer>();
        if (!bot) return null;
        var player = new GameObject("WindowBot");
        GameObject.DontDestroyOnLoad(player);
        return player.AddComponent<AppFlow.Bot.WindowBot>();
    }

    /// <summary>The periodic memory line (with the bot's levels when it plays), kept across scene loads.</summary>
    public static void AddMemoryReport(string file, AppFlow.Bot.WindowBot? bot)
    {
        var go = new GameObject("MemoryReport");
        GameObject.DontDestroyOnLoad(go);
        var report = go.AddComponent<MemoryReport>();
        report.File = file;
        report.Bot = bot;
    }

    /// <summary>The board's pooled visuals with their art and effects, made once for the run.</summary>
    private static void CreateArtPools(Runtime runtime)
    {
        if (CurrentPools(runtime)) return;
        Dromlet.Renderer.BoardArtTemplates.Register(runtime.Templates);
        Dromlet.Level.BoardVisualTemplates.RegisterPlain(runtime.Templates);
        var config = Dromlet.Level.BoardVisualTemplates.PoolConfig();
        config.ItemsToPool = config.ItemsToPool.Concat(Dromlet.Renderer.BoardEffects.PoolItems()).ToArray();
        var pools = ZPool.PoolManager.Create(config);
        GameObject.DontDestroyOnLoad(pools.gameObject);
    }

    private static bool CurrentPools(Runtime runtime) =>
        ZPool.PoolManager.sharedInstance is { IsDestroyed: false } p && p.gameObject.Scene.Runtime == runtime;

    /// <summary>Camera, light and labels of the scene; the board's animator and look; a backdrop under each level's
    /// board, after which the memory the last level let go is handed back.</summary>
    private static void DressScene(GameObject root, Gameplay.Controllers.Board board)
    {
        Play.PlayLevelScene.BuildCamera();
        Dromlet.Renderer.BoardLabelOverlay.Build();
        board.BoardAnimator = new Dromlet.Renderer.BoardAnimator();
        board.ElementPresentation = new Dromlet.Renderer.BoardElementPresentation();
        Dromlet.Renderer.BoardPresentation.AddTallTowerCounts(board);
        GameObject? backdrop = null;
        root.GetComponent<GameControllerSession>()!.LevelBuilt += b =>
        {
            if (backdrop != null) GameObject.Destroy(backdrop);
            backdrop = new GameObject("Backdrop", b.transform);
            Play.BoardBackdrop.Build(backdrop.transform, b.BoardSize);
            MemoryTrim.Trim(Runtime.Current);
        };
    }
}
