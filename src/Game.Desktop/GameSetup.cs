/*
 * Starts the window in one of four modes: a level file, a level through the game controller, a
 * level on the board alone, or the showcase. Start first lets StartWindow set the data folder and
 * the renderers, then hands over to the chosen mode, and StartPlayerData runs after that mode's
 * scene has been loaded. The state dump and the input reach the scene through captured variables
 * that the scene's callbacks fill, so they see current values and must cope with null until then.
 * Only the showcase also starts the services hub and the screen preview.
 */
using System.Globalization;
using Data;
using Dromlet.Desktop.Play;
using Dromlet.Desktop.Showcase;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Engine.RaylibBackend.Hosting;
using Engine.RaylibBackend.Rendering;
using Managers;
using Services;

namespace Dromlet.Desktop;

/// <summary>Wires the window to the designers' scenes: the showcase (with a previewed screen), one level on the
/// board alone, or one level through the game controller.</summary>
public static class GameSetup
{
    public const int ShowcaseCoins = 200;

    /// <summary>
    /// The first option present wins, in the order levelFile, level, playLevel, and the rest are
    /// ignored without a message: level 3 with playLevel 5 plays level 3 through the controller.
    /// watch counts only with levelFile, crowd and ladder only with playLevel, and screen only when
    /// none of the three is given.
    /// </summary>
    public static void Start(DesktopHost host, Runtime runtime, int? playLevel = null, int? level = null, int crowd = 0, string? screen = null,
        string? levelFile = null, bool watch = false, bool ladder = false)
    {
        var gpu = StartWindow(host, runtime);

        if (levelFile != null)
        {
            // Throws LevelFileException when the file does not load and watch is off, so the
            // player data below is then never started.
            Match.MatchLevelScene.StartFile(host, runtime, levelFile, watch);
            StartPlayerData();
            return;
        }

        if (level is { } controllerLevel)
        {
            Match.MatchLevelScene.Start(host, runtime, controllerLevel);
            StartPlayerData();
            return;
        }

        if (playLevel is { } levelNumber)
        {
            StartPlayLevel(host, runtime, levelNumber, crowd, ladder);
            StartPlayerData();
            return;
        }

        ShowcaseBoard? board = null;
        ShowcaseHud? hud = null;
        // The callback hands out the board and the HUD once the scene has them; the lambdas below
        // capture the two variables, not their values. Without a seed option the seed is 1, so
        // unseeded runs share one seed.
        ShowcaseScene.Register(runtime, host.Options.Seed ?? 1, ShowcaseCoins, (b, h) => { board = b; hud = h; });
        runtime.Scenes.LoadScene(ShowcaseScene.Name);
        host.Input = new EngineInputBridge(runtime);
        var (profile, audio) = StartPlayerData();
        StartServices(profile);
        ServicesPresenterHook.Install();
        // The returned list is the one the input handlers keep adding to, so the dump must read it
        // and not a copy. A swipe made while board is null is still logged and listed, but reaches
        // no board.
        var swipes = StartInput(d => board?.Swipe(d));
        int backPresses = 0;
        EventSystem.BackPressed += () => { backPresses++; Debug.Log("back key"); };
        host.WriteGameState = w =>
        {
            w.WriteStartObject("profile");
            w.WriteNumber("current_level", profile.CurrentLevel);
            w.WriteNumber("currency", profile.Currency);
            w.WriteString("join_date", profile.JoinDate.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteBoolean("vibration", profile.EnableVibration);
            w.WriteEndObject();
            w.WriteStartObject("settings");
            w.WriteBoolean("sound", audio.IsEnableSound);
            w.WriteBoolean("music", audio.IsEnableMusic);
            w.WriteEndObject();
            w.WriteStartArray("swipes");
            foreach (var s in swipes) w.WriteStringValue(s);
            w.WriteEndArray();
            // Leaves only this lambda. The profile, settings and swipes are already written and
            // closed by now, so the dump stays well formed without a board.
            if (board == null) return;
            w.WriteNumber("coins", board.CoinCount);
            w.WriteString("last_swipe", board.LastSwipe);
            w.WriteNumber("swipes_seen_by_board", board.Swipes);
            w.WriteNumber("button_clicks", hud?.ButtonClicks ?? 0);
            w.WriteNumber("back_presses", backPresses);
            w.WriteStartArray("towers");
            foreach (var t in board.Towers)
            {
                w.WriteStartArray();
                // Each tower becomes an inner array of colour names, with the coin's value as the
                // index into the palette, so every value on the board needs an entry there.
                foreach (var c in t) w.WriteStringValue(CoinPalette.Names[c]);
                w.WriteEndArray();
            }
            w.WriteEndArray();
        };
        runtime.SetService<Orvane.Common.UI.IScreenCapture>(new WindowScreenCapture(host, gpu));
        if (screen != null)
        {
            // The previewed screen takes the place of the showcase's own interface; the board stays under it.
            if (hud != null) hud.gameObject.SetActive(false);
            var shown = ScreenPreview.Show(screen);
            // Keeps the showcase's writer before the property is replaced. Calling
            // host.WriteGameState inside the new lambda would make it call itself without end. An
            // early return in the kept writer does not stop the two arrays below from being
            // written.
            var writeGame = host.WriteGameState;
            host.WriteGameState = w =>
            {
                writeGame?.Invoke(w);
                w.WriteStartArray("ui_events");
                foreach (var e in shown.Events) w.WriteStringValue(e);
                w.WriteEndArray();
                w.WriteStartArray("ui_visible");
                foreach (var v in shown.VisibleScreens) w.WriteStringValue(v);
                w.WriteEndArray();
            };
        }
    }

    /// <summary>The window's drawing, sound and data folder for the designers' scenes (and a replay).</summary>
    internal static GpuResources StartWindow(DesktopHost host, Runtime runtime)
    {
        // Saves go where the window keeps its data (--data-dir), before anything opens the stored settings.
        UserData.Override(host.DataDirectory);
        host.Notice = Orvane.Common.UI.Toast.Show;
        if (host.Audio != null) Engine.Audio.AudioOutput.Use(host.Audio);
        var gpu = new GpuResources(Path.Combine(AppContext.BaseDirectory, "assets"), host.ViewState);
        var fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"), host.ViewState);
        var scene = new SceneRenderer(host.ViewState, gpu, fonts) { UseStaticLayer = host.Options.StaticLayer };
        var ui = new UiRenderer(host.ViewState, gpu, fonts);
        runtime.AddSystem(scene);
        runtime.AddSystem(ui);
        runtime.SetService(new BackendResources(gpu, scene, ui, fonts, host.Audio));
        // The showcase passes this on to its screen capture; the level modes drop it.
        return gpu;
    }

    /// <summary>The services hub and its stand-ins (analytics files, simulated ads, remote values, game service),
    /// the review helper and the notifications. A broken "app_configs" ends the start.</summary>
    private static void StartServices(ProfileService profile)
    {
        Helpers.NativeReview.GetOrCreateIfAny();
        // The level is passed as a function, so the platform gets the profile's current level at
        // each call and not the one at start-up.
        var platform = Orvane.GameOps.DesktopServices.CreatePlatform(UserData.Directory, () => profile.CurrentLevel);
        try
        {
            Orvane.GameOps.OrvaneApp.Create(platform);
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Start up failed at step {0} msg: {1} trace: {2}", 1, e.Message, e.StackTrace));
            Runtime.Current.Quit();
            // Skips the notification object, which is created only after the hub has started.
            return;
        }
        new GameObject("NotificationManager").AddComponent<Notification.NotificationManager>();
    }

    /// <summary>The swipe and touch input; until the gameplay state takes the two events, they are logged.</summary>
    private static List<string> StartInput(Action<string> swiped)
    {
        var detector = new GameObject("InputDetector").AddComponent<Dromlet.Miscellaneous.InputDetector>();
        var processor = new GameObject("InputProcessor").AddComponent<Dromlet.Miscellaneous.InputProcessor>();
        detector.Init();
        processor.Init(detector);
        var seen = new List<string>();
        // The direction goes on as its text, and the swipe is listed before the callback runs, so
        // it stays in the dump even if the callback throws.
        processor.onSwipe += d => { Debug.Log($"swipe: {d}"); seen.Add(d.ToString()); swiped(d.ToString()); };
        processor.onTouch += p => { Debug.Log($"touch: {p.X:0},{p.Y:0}"); seen.Add("touch"); };
        return seen;
    }

    /// <summary>One level on the board, played by swipes (the level player), with its state in the dump.</summary>
    private static void StartPlayLevel(DesktopHost host, Runtime runtime, int levelNumber, int crowd, bool ladder)
    {
        var levels = LevelLoader.GetLevelDatas(new FolderAssetTexts(Path.Combine(AppContext.BaseDirectory, "assets")));
        if (levels.Count == 0) throw new InvalidOperationException("No level files were found under assets/LevelDatas.");
        // levelNumber counts from 1 and the index from 0, so level 1 asks for index 0.
        // GetLevelIndex also gets the count and settles which loaded level is used, whereas the
        // controller mode refuses a number above the count.
        var level = levels[LevelLoader.GetLevelIndex(levelNumber - 1, levels.Count)];
        // Without a seed option the shared random source is left as it is, while the crowd below
        // falls back to seed 1.
        if (host.Options.Seed is { } seed) Utils.SetSeed(seed);
        // Both helpers change the loaded level itself, so they must run before the scene is
        // registered with it. With both options the ladder is applied to the already crowded
        // level.
        if (crowd > 0) CrowdedBoard.Fill(level, crowd, host.Options.Seed ?? 1);
        if (ladder) CrowdedBoard.Ladder(level, 10);
        LevelPlayer? player = null;
        PlayLevelScene.Register(runtime, level, p => player = p);
        runtime.Scenes.LoadScene(PlayLevelScene.Name);
        // Takes a function because player may still be null here; each call returns whatever the
        // scene has set by then.
        host.Input = new SwipeInput(() => player);
        host.WriteGameState = w =>
        {
            if (player?.Board == null) return;
            w.WriteNumber("level", level.LevelId);
            w.WriteNumber("swipes", player.Swipes);
            w.WriteNumber("turns", player.Wiring?.Turns ?? 0);
            w.WriteNumber("collected", player.Wiring?.CollectedCount ?? 0);
            w.WriteString("last_swipe", player.LastSwipe);
            w.WriteBoolean("animating", player.Animator?.IsAnimExecuting ?? false);
            w.WriteString("board", Gameplay.Logic.BoardNotation.Format(player.Board.BoardLogic));
        };
    }

    /// <summary>The player-data part of the start-up: data files, profile, audio and haptics.</summary>
    internal static (ProfileService, AudioPlayer) StartPlayerData()
    {
        var data = new DataService();
        data.Init();
        // Here events go only to the log, and the level files are counted when the profile asks,
        // not at construction.
        var profile = new ProfileService(
            levelFileCount: () => Resources.LoadAllTexts("LevelDatas").Count,
            trackEvent: name => Debug.Log($"event: {name}"));
        profile.Init();
        Debug.Log($"Profile: level {profile.CurrentLevel}, {profile.Currency} coins, joined {profile.JoinDate:O}.");
        // Reads the setting through the profile at each call, so switching vibration off needs no
        // second Init.
        TapticManager.Init(() => profile.EnableVibration);
        var audio = new GameObject("AudioPlayer").AddComponent<AudioPlayer>();
        audio.Init([C.AudioIds.Bounce1, C.AudioIds.Bounce2], new StoredAudioSwitches());
        audio.PlayBackgroundMusic(C.AudioIds.Gameplay);
        return (profile, audio);
    }
}
