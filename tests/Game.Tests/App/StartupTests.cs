/*
 * Drives the application's start-up through AppFixture and checks how far StartupStep got, which
 * screens show, and what the logs, ad calls and curtain recorded. Most tests create the fixture,
 * advance it with Frames or Seconds, then assert. Tests that replace the level source or the hub
 * factory, or read levels early, create it with start: false, call Start, and make the change
 * before the first frame runs. Restart begins another run on the data the earlier one saved, which
 * is how the later-run behaviour is reached. Much state sits in statics such as G,
 * AppManager.Instance and Engine.Resources.Root, so the order of set-up matters.
 */
using AppFlow;
using Data;
using Engine;
using Managers;
using UIControllers;

namespace Game.Tests.App;

public class StartupTests
{
    /// <summary>
    /// The cap is 1 - 0.5^step: step 3 gives 1 - 1/8 = 0.875. No listed step reaches 1, because
    /// only completing the start-up raises MaxValue to a full bar.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.75f)]
    [InlineData(3, 0.875f)]
    [InlineData(4, 0.9375f)]
    [InlineData(5, 0.96875f)]
    public void The_loading_bar_may_reach_one_minus_a_half_to_the_step(int step, float max) =>
        Assert.Equal(max, AppManager.LoadingBarMax(step), 6);

    /// <summary>
    /// With the services ready at once, a single frame carries the chain to step 5. The switch to
    /// the first state still waits for the bar, so the level is seen only after two more seconds.
    /// </summary>
    [Fact]
    public void A_first_run_goes_from_the_loading_screen_straight_into_the_first_level()
    {
        using var f = new AppFixture();
        Assert.Null(f.App.LoadingScreen);  // before the first frame nothing has started
        f.Frames(1);
        Assert.Contains(nameof(LoadingUI), f.VisibleScreens);
        Assert.True(G.IsInitialized);
        Assert.Equal(0, G.ProfileService.CurrentLevel);
        Assert.Equal(5, f.App.StartupStep);
        // A lower bound, so that adding levels does not break the test.
        Assert.True(f.App.LevelDatas.Count >= 40);
        Assert.DoesNotContain("screen:loading_screen/loading_screen", f.Hub!.Recorder.Events); // the bar is still filling

        f.Seconds(2f);
        Assert.Contains("screen:loading_screen/loading_screen", f.Hub.Recorder.Events);
        Assert.IsType<RecordingState>(f.App.StateMachine.CurrentState);
        Assert.Equal(new[] { 0 }, f.GameplayStarts);
        Assert.Equal(new[] { "gameplay.init" }, f.Log); // no curtain on the first run
        Assert.True(SaveDataHelper.Get(AppStateInitial.HasShow1stGameKey, false));
        // The flag is also read from the disk, because one kept only in memory would be lost on
        // restart and the next run would count as a first one again.
        Assert.True(f.Store.ReadFromDisk().HasKey(AppStateInitial.HasShow1stGameKey));
        // The whole list is compared, so it also proves that no banner was shown on the way into
        // the level.
        Assert.Equal(new[] { "request_banner", "request_inter", "hide_banner" }, f.Ads.Calls);
        Assert.DoesNotContain(nameof(LoadingUI), f.VisibleScreens); // faded out and released
        Assert.True(f.App.IsStartupComplete);
    }

    [Fact]
    public void Levels_read_behind_the_loading_screen_leave_the_first_frame_to_it_and_start_as_before()
    {
        // Starting by hand leaves room to call BeginReadingLevels before the first frame;
        // otherwise the levels would be read in that frame.
        using var f = new AppFixture(start: false);
        f.Start();
        f.App.BeginReadingLevels();
        f.Frames(1);
        Assert.Contains(nameof(LoadingUI), f.VisibleScreens);
        Assert.Equal(0, f.App.StartupStep);   // the levels are still being read: no data, profile nor services yet
        Assert.Empty(f.App.LevelDatas);
        Assert.Null(f.Hub);

        // The reading finishes in real time on a worker, not on the game's clock, so the test
        // waits for the step to move instead of counting frames.
        f.FramesUntil(() => f.App.StartupStep > 0, "the levels to be read");
        Assert.True(G.IsInitialized);
        Assert.True(f.App.LevelDatas.Count >= 40);
        Assert.Contains(nameof(LoadingUI), f.VisibleScreens);
        f.Seconds(2f);
        Assert.Equal(new[] { 0 }, f.GameplayStarts);
        Assert.Equal(new[] { "gameplay.init" }, f.Log);
        Assert.True(f.App.IsStartupComplete);
        Assert.DoesNotContain(nameof(LoadingUI), f.VisibleScreens);
    }

    [Fact]
    public void A_later_run_goes_home_and_play_enters_the_current_level_behind_the_curtain()
    {
        using var f = new AppFixture();
        f.Seconds(2f);
        // Winning levels 0 and 1 moves the current level to 2, which is the number the last
        // gameplay start must report below.
        G.ProfileService.OnWinLevel(0);
        G.ProfileService.OnWinLevel(1);
        f.Restart();
        f.Seconds(2f);
        var home = Assert.IsType<AppStateHome>(f.App.StateMachine.CurrentState);
        Assert.Contains(nameof(Home), f.VisibleScreens);
        Assert.Contains("show_banner", f.Ads.Calls);
        Assert.Equal("show_banner", f.Ads.Calls.Last()); // home keeps its banner: nothing hides it after the switch
        // Drops what the start-ups logged, so the lists below hold only what the tap causes.
        f.Log.Clear();

        f.Press.Tap(home.HomeUI!.PlayBtn!);
        Assert.Equal(new[] { "curtain.out 0.5" }, f.Log);   // the curtain closes first ...
        // The curtain takes 0.5 seconds: at 0.4 the level must not have started, and at 0.4 + 0.2
        // = 0.6 it must have.
        f.Seconds(0.4f);
        Assert.Equal(new[] { "curtain.out 0.5" }, f.Log);
        f.Seconds(0.2f);                                     // ... and the level starts once it is shut
        Assert.Equal(new[] { "curtain.out 0.5", "gameplay.init", "curtain.in 0.5" }, f.Log);
        Assert.Equal(2, f.GameplayStarts.Last());
        Assert.DoesNotContain(nameof(Home), f.VisibleScreens); // home was cleared
    }

    [Fact]
    public void The_home_settings_switch_sound_music_and_vibration_and_they_come_back_after_a_restart()
    {
        using var f = new AppFixture();
        f.Seconds(2f);
        // The first run goes straight into a level, so a second one is needed to reach home and
        // its settings.
        f.Restart();
        f.Seconds(2f);
        var home = Assert.IsType<AppStateHome>(f.App.StateMachine.CurrentState);
        f.Press.Tap(home.HomeUI!.SettingBtn!);
        var setting = home.SettingUI!;
        // These are the values before any change: sound on, music off, vibration on. Each tap
        // flips one of them, so after the restart a setting that fell back to its default would
        // fail its assertion.
        Assert.True(setting.SoundToggle!.State);
        Assert.False(setting.BgmToggle!.State);
        Assert.True(setting.VibrationToggle!.State);
        f.Press.Tap(setting.SoundToggle);
        f.Press.Tap(setting.BgmToggle);
        f.Press.Tap(setting.VibrationToggle);
        Assert.False(AudioPlayer.sharedInstance!.IsEnableSound);
        Assert.True(AudioPlayer.sharedInstance.IsEnableMusic);
        Assert.False(G.ProfileService.EnableVibration);
        f.Press.Tap(setting.CloseBtn!);
        Assert.DoesNotContain(nameof(Setting), f.VisibleScreens);

        f.Restart();
        f.Seconds(2f);
        Assert.False(AudioPlayer.sharedInstance!.IsEnableSound);
        Assert.True(AudioPlayer.sharedInstance.IsEnableMusic);
        Assert.False(G.ProfileService.EnableVibration);
    }

    [Fact]
    public void The_loading_screen_stays_while_the_services_are_not_ready()
    {
        // The initializer sets ConfigureHub after the constructor has started the application.
        // That is early enough, because the hub is only made once frames run.
        using var f = new AppFixture { ConfigureHub = h => h.AdsReady = false };
        f.Seconds(10f);
        // Step 1 is the wait for readiness, so the bar is held at 1 - 1/2 = 0.5 and no state is
        // entered, even after ten seconds.
        Assert.Equal(1, f.App.StartupStep);
        Assert.Equal(0.5f, f.App.LoadingScreen!.MaxValue);
        Assert.Null(f.App.StateMachine.CurrentState);
        Assert.Contains(nameof(LoadingUI), f.VisibleScreens);

        // Nothing announces the change: the start-up has to look at the readiness again by itself
        // and carry on from step 1.
        f.Hub!.AdsReady = true;
        f.Seconds(2f);
        Assert.Equal(5, f.App.StartupStep);
        Assert.NotNull(f.App.StateMachine.CurrentState);
    }

    [Fact]
    public void Completing_the_bar_waits_at_most_one_second()
    {
        // The chain is through after one frame, so all that is left is the wait for the bar. The
        // two waits below stop on either side of its limit: 0.9 seconds, then 0.9 + 0.2 = 1.1.
        using var f = new AppFixture();
        f.Frames(1);
        Assert.Null(f.App.StateMachine.CurrentState);   // waiting for the bar to fill
        Assert.Equal(1f, f.App.LoadingScreen!.MaxValue);
        f.App.LoadingScreen._progressBarUI = null;       // a bar that never reports full
        f.Seconds(0.9f);
        Assert.Null(f.App.StateMachine.CurrentState);
        f.Seconds(0.2f);
        Assert.NotNull(f.App.StateMachine.CurrentState);
    }

    /// <summary>
    /// The hub is made while the step still reads 0 and the probe is asked once it reads 1, so the
    /// two rows put the same exception on either side of the first step.
    /// </summary>
    public static TheoryData<string, int> ChainFaults => new()
    {
        // where it fails, the step in the log line
        { "hub", 0 },
        { "readiness", 1 },
    };

    [Theory, MemberData(nameof(ChainFaults))]
    public void A_fault_in_the_chain_is_logged_with_its_step_shown_and_quits_when_closed(string where, int step)
    {
        using var f = new AppFixture(start: false);
        f.Start();
        // Both replacements are made after Start and before the first frame, since that frame
        // already runs the chain that uses them.
        if (where == "hub") f.App.ServiceHubFactory = () => throw new InvalidOperationException("hub exploded");
        else f.ConfigureHub = h => h.ReadyProbe = () => throw new InvalidOperationException("hub exploded");
        f.Frames(3);
        // Single also checks that the fault is logged once and not again in the later frames.
        var line = Assert.Single(f.Logs.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Start up failed at step {step} msg: hub exploded trace: ", line.Text);
        Assert.Null(f.App.StateMachine.CurrentState);
        Assert.Contains(nameof(InformPopupUI), f.VisibleScreens);
        Assert.DoesNotContain(nameof(LoadingUI), f.VisibleScreens);
        Assert.False(f.Runtime.QuitRequested);

        var popup = UIManagerScreens.Find<InformPopupUI>();
        f.Seconds(0.5f);
        Assert.False(f.Runtime.QuitRequested); // the message waits for the player
        f.Press.Tap(popup.OkBtn!);
        Assert.True(f.Runtime.QuitRequested);
    }

    /// <summary>Frames until the start-up has read its levels and set up the game's data, or failed at it.</summary>
    private static void UntilDataSetUp(AppFixture f, bool behindLoadingScreen)
    {
        // Two frames are enough when the levels are read in place.
        f.Frames(2);
        // Both outcomes end the wait: a failed read leaves the step at 0, so waiting for the step
        // alone would never succeed.
        if (behindLoadingScreen) f.FramesUntil(() => f.App.StartupError != null || f.App.StartupStep > 0, "the start-up's data");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // read on a worker behind the loading screen: the same message, at the same step
    public void A_broken_level_file_stops_the_start_up_with_a_message_naming_it(bool behindLoadingScreen)
    {
        var root = Directory.CreateTempSubdirectory("dromlet-levels-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "LevelDatas"));
            File.WriteAllText(Path.Combine(root, "LevelDatas", "Level_1.json"), "{ not json");
            // Declared inside the try, so the application is disposed before the finally block
            // deletes the folder it reads from.
            using var f = new AppFixture(start: false);
            f.Start();
            // The source is replaced before BeginReadingLevels, so that the worker reads the
            // broken folder too.
            f.App.LevelAssets = () => new Dromlet.Level.FolderAssetTexts(root);
            if (behindLoadingScreen) f.App.BeginReadingLevels();
            UntilDataSetUp(f, behindLoadingScreen);
            var line = Assert.Single(f.Logs.Lines, l => l.Level == LogLevel.Error).Text;
            Assert.StartsWith("Start up failed at step 0 msg: ", line);
            Assert.Contains("Level_1", line);
            Assert.Null(f.Hub);                         // the chain never began
            Assert.Contains(nameof(InformPopupUI), f.VisibleScreens);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_data_file_stops_the_start_up_with_a_message_naming_it(bool behindLoadingScreen)
    {
        using var f = new AppFixture(start: false);
        // Kept so that the finally block can put the static root back.
        var shipped = Engine.Resources.Root;
        var root = Directory.CreateTempSubdirectory("dromlet-data-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "data"));
            // This file is copied so that progress_config is the one found missing and the message
            // has to name it.
            File.Copy(Path.Combine(shipped, "data", "ad_config.json"), Path.Combine(root, "data", "ad_config.json"));
            f.Start();
            // The levels still come from the shipped folder, so reading them succeeds and the
            // failure can only come from the data.
            f.App.LevelAssets = () => new Dromlet.Level.FolderAssetTexts(shipped);
            if (behindLoadingScreen) f.App.BeginReadingLevels();
            Engine.Resources.Root = root; // no progress_config
            UntilDataSetUp(f, behindLoadingScreen);
            var line = Assert.Single(f.Logs.Lines, l => l.Level == LogLevel.Error).Text;
            Assert.StartsWith("Start up failed at step 0 msg: ", line);
            Assert.Contains("data/progress_config", line);
            Assert.Null(f.Hub);
            Assert.False(f.App.IsStartupComplete);
            Assert.Contains(nameof(InformPopupUI), f.VisibleScreens);
        }
        finally
        {
            // The root is static: left as it was, later tests would look for their data in a
            // deleted folder.
            Engine.Resources.Root = shipped;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_profile_does_not_stop_the_start_up()
    {
        using var f = new AppFixture();
        f.Seconds(2f);
        // Gives the profile some progress: the current level becomes 1, while a fresh profile
        // starts at 0, so the check below can tell a restored profile from a new one.
        G.ProfileService.OnWinLevel(0);
        // Overwrites only the newest record with text that cannot be read; Save then makes it what
        // the next run finds.
        PlayerPrefs.SetString(C.PlayerPrefKeys.ProfileData, "damaged!");
        PlayerPrefs.Save();
        f.Restart();
        f.Seconds(2f);
        Assert.True(f.App.IsStartupComplete);
        // the record saved before the damaged one gives the progress back, and the player is told
        Assert.Equal(1, G.ProfileService.CurrentLevel);
        Assert.Equal(global::Services.ProfileOrigin.Previous, G.ProfileService.Origin);
        Assert.Contains(f.Logs.Warnings, w => w.Contains("could not be read"));
        Assert.Contains(G.Notices!.Shown, n => n.StartsWith("Some saved data was damaged; your progress was restored from ", StringComparison.Ordinal));
        Assert.IsType<AppStateHome>(f.App.StateMachine.CurrentState); // the first game was already shown
    }

    [Fact]
    public void A_second_application_object_is_destroyed()
    {
        using var f = new AppFixture();
        // No frame is run afterwards: the second object has to be refused while its component is
        // being added, leaving the first as Instance.
        var second = new GameObject("another app").AddComponent<AppManager>();
        Assert.True(second.IsDestroyed);
        Assert.Same(f.App, AppManager.Instance);
        Assert.Contains(f.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("another app") && l.Text.Contains("AppManager"));
    }

    /// <summary>
    /// The ratio is height divided by width. The tall marker includes its limit, 1800 / 1000 = 1.8,
    /// and the tablet marker holds at 1.6 but no longer at 1.62.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, false)]  // 9:16, ratio 1.78
    [InlineData(1800, 1000, true, false)]   // exactly 1.8
    [InlineData(1600, 1000, false, true)]   // 1.6
    [InlineData(1620, 1000, false, false)]  // 1.62 is no tablet
    [InlineData(2340, 1080, true, false)]
    public void The_screen_shape_markers_follow_the_ratio(int height, int width, bool iPhoneX, bool iPad)
    {
        var rt = new Runtime();
        Debug.WriteToConsole = false;
        // The size is set before the component is added, because the markers are read right after
        // that without a frame. SetSize takes the width first, while the rows give the height
        // first.
        ScreenState.Of(rt).SetSize(width, height);
        var app = new GameObject("app").AddComponent<AppManager>();
        Assert.Equal((iPhoneX, iPad), (app.IsIPhoneX, app.IsIPad));
    }
}

internal static class UIManagerScreens
{
    /// <summary>
    /// Looks through the active controllers of each visible UI. Single throws when none or more
    /// than one matches, so a screen must be open, and open once, when this is called.
    /// </summary>
    public static T Find<T>() where T : Orvane.Common.UI.UIController =>
        Orvane.Common.UI.UIManager.Instance!.VisibleUIs.SelectMany(v => v.ActiveControllers).Select(c => c.Controller).OfType<T>().Single();
}
