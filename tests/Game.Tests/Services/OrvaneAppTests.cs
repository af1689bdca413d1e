/*
 * Tests OrvaneApp, the hub that joins ads, analytics, attribution, remote configuration and app
 * state, over fakes supplied by HubFixture. A test may first change the configuration text, then
 * calls Start, fires service callbacks such as AnalyticsReady and steps frames until the hub has
 * handled them. Work from other threads reaches the hub's state only in a later frame, so the
 * tests step frames and sleep briefly rather than wait on a thread alone. The fixture's wall clock
 * and runtime advance together, and its Dispose removes any hub left behind, because the current
 * one is reachable through the static OrvaneApp.Instance.
 */
using System.Text.RegularExpressions;
using Engine;
using Orvane.GameOps;

namespace Game.Tests.Services;

/// <summary>The game's wall clock for the hub under test: frame times from the runtime, dates set by the test.</summary>
public sealed class RuntimeWallClock : IServiceClock
{
    private readonly Runtime _runtime;
    public RuntimeWallClock(Runtime runtime, DateTime local) { _runtime = runtime; LocalNow = local; }
    public float DeltaTime => _runtime.Clock.DeltaTime;
    public float TimeScale => _runtime.Clock.TimeScale;
    public float RealtimeSinceStartup => _runtime.Clock.UnscaledTime;
    /// <summary>
    /// The date does not follow the runtime by itself: it moves when the fixture's Frame adds to it
    /// or a test sets it.
    /// </summary>
    public DateTime LocalNow { get; set; }
    /// <summary>
    /// The local time is only relabelled as UTC and not converted, so results do not depend on the
    /// time zone of the machine.
    /// </summary>
    public DateTime UtcNow => DateTime.SpecifyKind(LocalNow, DateTimeKind.Utc);
}

public sealed class RecordingCrashReporter : ICrashReporter
{
    public string? UserId { get; private set; }
    public void SetUserId(string userId) => UserId = userId;
    public void RecordException(Exception exception, bool fatal) { }
}

/// <summary>A hub over fakes: the shipped configuration (with changes), a fake ad SDK and remote service.</summary>
public sealed class HubFixture : IDisposable
{
    public readonly Runtime Runtime = new();
    public readonly RuntimeWallClock Clock;
    public readonly MemoryKeyValueStore Store = new();
    public readonly RecordingAnalyticsService Analytics = new();
    public readonly RecordingAttributionSdk Attribution = new();
    public readonly RecordingCrashReporter Crash = new();
    public readonly FakeAdSdk AdSdk = new();
    public readonly FixedDeviceInfo Device = new();
    /// <summary>
    /// Null until the hub asks for the service during its start, so read it only after Start.
    /// </summary>
    public FakeRemoteConfigService Remote = null!;
    public string ConfigText;
    public OrvaneApp? App;

    public HubFixture()
    {
        Debug.WriteToConsole = false;
        Clock = new RuntimeWallClock(Runtime, new DateTime(2026, 3, 4, 23, 0, 0));
        // Loaded once per fixture. Changes through With have to be made before Start, since the
        // hub reads this text when it is created.
        ConfigText = Resources.LoadText(DesktopServices.CONFIG_RESOURCE);
    }

    /// <summary>The configuration with one key's value replaced.</summary>
    public HubFixture With(string key, string value)
    {
        // Anchored to the start and end of a line, so a key that merely ends with the same name is
        // left alone.
        var pattern = new Regex("^" + Regex.Escape(key) + "=.*$", RegexOptions.Multiline);
        // Fails when the key is not in the file, so a renamed key cannot leave a test silently
        // running on the shipped value.
        Assert.Matches(pattern, ConfigText);
        ConfigText = pattern.Replace(ConfigText, key + "=" + value, 1);
        return this;
    }

    /// <summary>
    /// Builds a new platform over the same fakes on each call, which lets a second hub share the
    /// store and SDK with the first. The lambdas run when the hub calls them, so they see
    /// ConfigText as it is by then.
    /// </summary>
    public OrvanePlatform Platform() => new()
    {
        LoadConfigText = () => ConfigText,
        Device = Device,
        Clock = Clock,
        Store = Store,
        SavedData = new StoreSavedData(Store),
        Analytics = Analytics,
        CrashReporter = Crash,
        Attribution = Attribution,
        CreateAdSdk = _ => AdSdk,
        CreateRemoteConfigService = _ => Remote = new FakeRemoteConfigService(new ManualServiceClock(Clock.UtcNow)),
    };

    /// <summary>
    /// App is set only when Create returns. If it throws, App stays null and the hub, if any, has
    /// to be found through OrvaneApp.Instance.
    /// </summary>
    public OrvaneApp Start() => App = OrvaneApp.Create(Platform());

    public void Frame(float seconds = 1f / 60f)
    {
        // The wall clock moves first, so code that runs in this step already sees the new time and
        // date.
        Clock.LocalNow = Clock.LocalNow.AddSeconds(seconds);
        Runtime.Step(seconds);
    }

    public void Frames(int n, float seconds = 1f / 60f) { for (int i = 0; i < n; i++) Frame(seconds); }

    /// <summary>Frames until the condition holds, letting worker threads finish between frames.</summary>
    public void FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        // The sleep gives worker threads real time to finish. The frame limit bounds the game time
        // too: 600 frames of 1/60 second are 10 seconds.
        for (int i = 0; i < maxFrames && !condition(); i++) { Thread.Sleep(1); Frame(); }
        Assert.True(condition(), "condition not met in time");
    }

    /// <summary>Frames with short sleeps, so that work handed to worker threads has come back.</summary>
    public void Settle(int frames = 25) { for (int i = 0; i < frames; i++) { Thread.Sleep(2); Frame(); } }

    /// <summary>The analytics service confirms its dependencies, from a worker thread.</summary>
    public void AnalyticsReady(bool available = true)
    {
        // The hub has to have asked for the check, so Start must come first.
        var check = Analytics.PendingDependencyCheck ?? throw new InvalidOperationException("no dependency check asked");
        var t = new Thread(() => check(available));
        t.Start();
        // After Join the answer has been given, but the hub acts on it only in a later frame.
        // Callers therefore go on with Frames or FramesUntil.
        t.Join();
    }

    public void Dispose()
    {
        if (App != null && !App.IsDestroyed) GameObject.Destroy(App.gameObject);
        // Catches a hub that App does not hold, such as one whose start threw an exception. The
        // step after it lets the destruction take effect.
        if (OrvaneApp.Instance is { IsDestroyed: false } left) GameObject.Destroy(left.gameObject);
        Runtime.Step(0.01f);
    }
}

public class OrvaneAppTests : IDisposable
{
    private readonly HubFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Creation_starts_the_services_in_order_and_the_remote_defaults_follow_the_analytics_service()
    {
        using var log = new LogCapture();
        var app = _f.Start();
        Assert.Same(app, OrvaneApp.Instance);
        Assert.Equal("OrvaneApp", app.gameObject.name);
        Assert.True(app.IsAttributionReady);
        Assert.True(_f.Attribution.IsStarted);
        Assert.Collection(app.AnalyticsManager.Agents, a => Assert.IsType<AttributionAnalyticsAgent>(a), a => Assert.IsType<ServiceAnalyticsAgent>(a));
        Assert.IsType<MAXAdManager>(app.AdManager);
        Assert.Equal("max", app.AdPlatform);
        Assert.Equal("null", app.AdManager.BannerPlacementId);
        Assert.Same(app, app.AdManager.AdEventsListener);
        Assert.Equal("dromlet-desktop", app.FBAppId);
        Assert.False(app.IsAnalyticsServiceReady);
        Assert.False(app.RemoteConfigsManager.IsInitialized);
        // Only the first three calls are compared, since the hub may go on to use the SDK for
        // banners or loads.
        Assert.Equal(new[] { "key:dromlet-simulated-network", "extra:eifc=Zq3vKmT7xP", "init" }, _f.AdSdk.Calls.Take(3));

        _f.AnalyticsReady();
        Assert.False(app.IsAnalyticsServiceReady); // continued on the main thread, in a later frame
        _f.FramesUntil(() => app.RemoteConfigsManager.IsInitialized);
        Assert.True(app.IsAnalyticsServiceReady);
        Assert.Equal(1, log.Count("[OrvaneApp] Firebase is ready!"));
        var defaults = _f.Remote.Defaults!;
        // The zeros are written as 0L because the values are compared as boxed objects, where an
        // int 0 does not equal a long 0.
        Assert.Equal(new Dictionary<string, object>
        {
            ["MAX_show_mediation_debugger"] = false, ["banner_ad_id"] = "dromlet_banner_bottom",
            ["interstitial_ad_id"] = "dromlet_interstitial_main", ["padding_banner_x_value"] = 0L,
            ["padding_banner_y_value"] = 0L, ["use_adaptive_banner"] = false, ["test_devices"] = "",
        }, defaults);
        // Defaults can be added only until remote configuration is initialised; after that the
        // call throws instead of being ignored.
        Assert.Throws<InvalidOperationException>(() => app.AddDefaultRemoteConfig("late", 1));
    }

    [Fact]
    public void An_unavailable_analytics_service_leaves_the_hub_waiting()
    {
        var app = _f.Start();
        _f.AnalyticsReady(available: false);
        // Ten frames give a wrongly posted continuation time to run, so the two checks below are
        // not true merely because nothing was handled yet.
        _f.Frames(10);
        Assert.False(app.IsAnalyticsServiceReady);
        Assert.False(app.RemoteConfigsManager.IsInitialized);
    }

    [Fact]
    public void The_hub_is_ready_when_analytics_and_the_ad_sdk_are()
    {
        var app = _f.Start();
        // The ad SDK finishes first on purpose, so its completion event is raised while analytics
        // cannot take it yet.
        _f.AdSdk.Initialize();
        _f.AnalyticsReady();
        _f.FramesUntil(() => app.IsAnalyticsServiceReady && app.AdManager.HasInit);
        _f.Frames(2); // events kept while analytics was not ready go out on the next frame
        Assert.Contains("First_Max_Complete", _f.Analytics.Names);
    }

    /// <summary>
    /// The first hub keeps the static instance. The second one ignores a pause, and destroying it
    /// must not clear the reference to the first.
    /// </summary>
    [Fact]
    public void A_second_hub_logs_and_stays_inert()
    {
        using var log = new LogCapture();
        var first = _f.Start();
        var second = OrvaneApp.Create(_f.Platform());
        Assert.Same(first, OrvaneApp.Instance);
        Assert.True(log.Has(LogLevel.Error, "[OrvaneApp] Orvane instance is already created!"));
        int pauses = 0;
        second.OnAppPaused += _ => pauses++;
        second.OnApplicationPause(true);
        Assert.Equal(0, pauses);
        GameObject.Destroy(second.gameObject);
        _f.Frame();
        Assert.Same(first, OrvaneApp.Instance);
    }

    [Fact]
    public void A_broken_configuration_fails_the_start_with_the_missing_key()
    {
        _f.ConfigText = "[General]\nenable_fps_counter=false\n[Analytics\nfb_app_id=x";
        using var log = new LogCapture();
        var e = Assert.Throws<KeyNotFoundException>(() => _f.Start());
        // App is null here because Start threw, so the check uses the error recorded on the hub
        // instance if there is one, and otherwise the caught exception.
        Assert.IsType<KeyNotFoundException>(_f.App?.StartupError ?? OrvaneApp.Instance?.StartupError ?? e);
        Assert.True(log.Has(LogLevel.Error, "Parse configs failed at line 3. Expect ']'!"));
        Assert.Contains("fb_app_id", e.Message);
    }

    /// <summary>
    /// Pause and focus loss count as one state: the first of them raises true and the second adds
    /// nothing. A resume or focus without an earlier pause raises nothing, and a new loss after a
    /// return raises true again.
    /// </summary>
    public static TheoryData<string[], bool[]> PauseSequences => new()
    {
        { new[] { "pause", "unfocus" }, new[] { true } },
        { new[] { "unfocus", "pause" }, new[] { true } },
        { new[] { "pause", "unfocus", "focus", "resume" }, new[] { true, false } },
        { new[] { "resume", "focus" }, new bool[0] },
        { new[] { "unfocus", "focus", "unfocus" }, new[] { true, false, true } },
    };

    public static TheoryData<string[], bool[], bool> PauseSequencesBothWays()
    {
        // Runs each sequence twice, once by direct calls and once through the runtime, so five
        // rows become ten cases.
        var data = new TheoryData<string[], bool[], bool>();
        foreach (var row in PauseSequences)
            foreach (bool throughRuntime in new[] { false, true })
                data.Add((string[])row[0], (bool[])row[1], throughRuntime);
        return data;
    }

    /// <summary>Called on the hub, or reported by the window through the runtime, the same transitions raise the same events.</summary>
    [Theory, MemberData(nameof(PauseSequencesBothWays))]
    public void Pausing_and_losing_focus_together_raise_one_event(string[] calls, bool[] expected, bool throughRuntime)
    {
        var app = _f.Start();
        var seen = new List<bool>();
        app.SubscribeAppPause(seen.Add);
        // Both routes are held as delegates of the same shape, so the loop below does not need to
        // know which one it drives.
        Action<bool> pause = throughRuntime ? _f.Runtime.SetApplicationPaused : app.OnApplicationPause;
        Action<bool> focus = throughRuntime ? _f.Runtime.SetApplicationFocus : app.OnApplicationFocus;
        foreach (var c in calls)
        {
            switch (c)
            {
                case "pause": pause(true); break;
                case "resume": pause(false); break;
                case "focus": focus(true); break;
                default: focus(false); break;
            }
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Resuming_after_midnight_raises_the_date_change_before_the_resume()
    {
        var app = _f.Start();
        var order = new List<string>();
        app.SubscribeAppDateChanged(() => order.Add("date"));
        app.SubscribeAppPause(p => order.Add(p ? "paused" : "resumed"));
        app.OnApplicationPause(true);
        _f.Clock.LocalNow = _f.Clock.LocalNow.AddHours(2); // 23:00 → 01:00 next day, while in the background
        app.OnApplicationPause(false);
        // The date change is also looked for while frames run, so these frames would reveal a
        // second "date" for the same midnight.
        _f.Frames(3);
        Assert.Equal(new[] { "paused", "date", "resumed" }, order);
    }

    [Fact]
    public void Listeners_run_in_subscription_order_and_a_method_group_unsubscribes()
    {
        var app = _f.Start();
        var order = new List<string>();
        var listener = new PauseListener(order);
        app.SubscribeAppPause(p => order.Add("first"));
        app.SubscribeAppPause(listener.OnPause);
        app.SubscribeAppPause(p => order.Add("third"));
        app.OnApplicationPause(true);
        // This creates a new delegate, yet it removes the earlier one, because delegates are equal
        // when their target and method are the same. A lambda written out again would not match.
        app.UnSubscribeAppPause(listener.OnPause);
        app.OnApplicationPause(false);
        // Three entries come from the pause and two from the resume: the removed listener is gone
        // and the order of the others is unchanged.
        Assert.Equal(new[] { "first", "listener", "third", "first", "third" }, order);
    }

    private sealed class PauseListener
    {
        private readonly List<string> _order;
        public PauseListener(List<string> order) => _order = order;
        public void OnPause(bool paused) => _order.Add("listener");
    }

    /// <summary>
    /// 48 and 47 pin the border: exactly 48 is still normal and anything below it is low.
    /// </summary>
    public static TheoryData<float, bool> FrameRates => new()
    {
        { 48f, false },
        { 60f, false },
        { 47f, true },
        { 20f, true },
    };

    [Theory, MemberData(nameof(FrameRates))]
    public void The_frame_rate_monitor_flags_low_performance_below_48(float fps, bool low)
    {
        using var log = new LogCapture();
        var app = _f.With("fps_update_interval", "1.0").Start();
        var changes = new List<bool>();
        app.SubscribeAppPerfChanged(changes.Add);
        // This is 1.5 seconds at any rate, for example 72 frames at 48 or 30 frames at 20, so one
        // sample of 1 second is completed.
        _f.Frames((int)(fps * 1.5f), 1f / fps);
        Assert.InRange(app.AverageFPS, (int)fps - 1, (int)fps);
        Assert.Equal(low ? new[] { true } : new bool[0], changes);
        Assert.Equal(low ? 1 : 0, log.Count("[OrvaneApp] App is running in low performance!"));

        // Two seconds at 60 complete the half-filled sample and one more full one, enough for the
        // average to rise above the limit again.
        _f.Frames(120, 1f / 60f);
        Assert.Equal(low ? new[] { true, false } : new bool[0], changes);
        Assert.Equal(low ? 1 : 0, log.Count("[OrvaneApp] App back to normal performance!"));
    }

    [Fact]
    public void Frames_with_time_standing_still_add_nothing_to_the_frame_rate_sum()
    {
        var app = _f.With("fps_update_interval", "1.0").Start();
        var changes = new List<bool>();
        app.SubscribeAppPerfChanged(changes.Add);
        _f.Frames(30, 1f / 60f); // half a sample
        _f.Runtime.Clock.TimeScale = 0;
        _f.Frames(30, 1f / 60f); // no scaled time passes: the sample does not end and nothing is divided by zero
        Assert.Equal(0, app.AverageFPS);
        Assert.Empty(changes);
        _f.Runtime.Clock.TimeScale = 1;
        // 30 frames ran before the stop, and about 30 more are needed to fill the second. The
        // extra five absorb rounding.
        _f.Frames(35, 1f / 60f);
        // About 90 frames in the sample, 60 of them with time running: 60 × 60 / 90 = 40.
        Assert.InRange(app.AverageFPS, 39, 41);
        // An average near 40 is below the limit of 48, so the time spent standing still is enough
        // to raise the low-performance event once.
        Assert.Equal(new[] { true }, changes);
    }

    [Fact]
    public void Posted_actions_run_on_the_main_thread_in_a_later_frame()
    {
        var app = _f.Start();
        int mainThread = Environment.CurrentManagedThreadId;
        long postedAt = _f.Runtime.Clock.FrameCount;
        // -1 marks "has not run yet", both here and for fromWorker, and the wait below relies on
        // it.
        long ranAt = -1;
        int ranOn = -1;
        app.RunOnMainThread(() => { ranAt = _f.Runtime.Clock.FrameCount; ranOn = Environment.CurrentManagedThreadId; });
        int fromWorker = -1;
        var t = new Thread(() => app.RunOnMainThread(() => fromWorker = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        _f.FramesUntil(() => ranAt >= 0 && fromWorker >= 0);
        // Strictly greater: even an action posted from the main thread must wait for a later frame
        // and may not run inside the call.
        Assert.True(ranAt > postedAt);
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(mainThread, fromWorker);
    }

    [Theory]
    [InlineData("", "dromlet_banner_bottom")]
    [InlineData("remote_banner", "remote_banner")]
    public void Applied_remote_values_fall_back_to_the_file_for_empty_units(string remoteBanner, string expectedBanner)
    {
        var app = _f.Start();
        // Unit ids are read under names that begin with MAX_android_, while the padding and
        // adaptive values have no prefix.
        _f.Remote.Active["MAX_android_banner_ad_id"] = remoteBanner;
        _f.Remote.Active["MAX_android_interstitial_ad_id"] = "";
        _f.Remote.Active["padding_banner_x_value"] = "12";
        int updates = 0;
        app.OnRemoteConfigsUpdated += () => updates++;
        // Applies whatever is in Active straight away, so the test needs neither a fetch nor a
        // ready analytics service.
        app.ShouldApplyFetchedConfigs();
        Assert.Equal(expectedBanner, app.AdManager.BannerAdId);
        Assert.Equal("dromlet_interstitial_main", app.AdManager.InterstitialAdId);
        Assert.Equal(0, app.AdManager.PaddingBannerX); // padding is off in the file
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Remote_padding_and_test_devices_apply_when_the_file_allows_padding()
    {
        // The counterpart of the case above: with the file's switch on, the same padding values
        // reach the ad manager. The remote values are texts, so "12" has to arrive as a number and
        // "true" as a bool.
        var app = _f.With("enable_padding_banner", "true").Start();
        _f.Remote.Active["padding_banner_x_value"] = "12";
        _f.Remote.Active["padding_banner_y_value"] = "8";
        _f.Remote.Active["use_adaptive_banner"] = "true";
        _f.Remote.Active["MAX_android_interstitial_ad_id"] = "remote_inter";
        app.ShouldApplyFetchedConfigs();
        Assert.Equal((12, 8, true), (app.AdManager.PaddingBannerX, app.AdManager.PaddingBannerY, app.AdManager.IsUsingAdaptiveBanner));
        Assert.Equal("remote_inter", app.AdManager.InterstitialAdId);
    }

    [Fact]
    public void Ad_request_failures_are_reported_only_with_network_reachability()
    {
        var app = _f.Start();
        _f.AnalyticsReady();
        _f.FramesUntil(() => app.IsAnalyticsServiceReady);
        var failed = new List<string>();
        app.evtRewardedAdFailedToLoad += failed.Add;
        _f.Device.IsNetworkReachable = false;
        app.OnRewardedAdFailedToLoad("rw", "no fill");
        // The check that follows is for something that must not happen, so a posted event first
        // gets enough frames to appear.
        _f.Settle();
        Assert.Empty(failed);
        int before = _f.Analytics.Events.Count;
        _f.Device.IsNetworkReachable = true;
        app.OnRewardedAdFailedToLoad("rw", "no fill");
        _f.FramesUntil(() => failed.Count == 1);
        Assert.Equal(new[] { "rw" }, failed);
        // Only growth is checked, because the hub may send other events during the same frames.
        Assert.True(_f.Analytics.Events.Count > before);
    }

    [Fact]
    public void An_earned_reward_is_reported_and_raised_on_the_main_thread()
    {
        var app = _f.Start();
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string, int)>();
        // The listeners get the placement, the unit and the network; the value 0.02 is not part of
        // this event.
        app.evtRewardedAdUserEarned += (p, u, n) => seen.Add((p + "/" + u + "/" + n, Environment.CurrentManagedThreadId));
        var t = new Thread(() => app.OnRewardedAdUserEarned("reward_skip", "rw", "SimNet", 0.02));
        t.Start();
        t.Join();
        // The worker has finished, so an empty list means the event is queued and was not raised
        // on that thread.
        Assert.Empty(seen);
        _f.FramesUntil(() => seen.Count == 1);
        Assert.Equal(("reward_skip/rw/SimNet", mainThread), seen[0]);
    }

    [Fact]
    public void A_registration_sets_the_user_id_once_analytics_is_ready()
    {
        // The local server gives the same reply to every request, so it does not matter which
        // address the hub calls first.
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, """{"success":true,"result":{"orvane_id":"user-42"}}"""));
        var app = _f.With("qgs_root_api", server.Root).Start();
        // Waits for the request itself before going on. The frames and the sleep after it give the
        // reply time to come back, so the null check is not passed simply by being early.
        for (int i = 0; i < 400 && server.Requests.Count == 0; i++) { Thread.Sleep(2); _f.Frame(); }
        _f.Frames(30);
        Thread.Sleep(50);
        _f.Frames(30);
        Assert.Null(_f.Analytics.UserId); // waits for the analytics service
        _f.AnalyticsReady();
        _f.FramesUntil(() => _f.Analytics.UserId != null);
        Assert.Equal("user-42", _f.Analytics.UserId);
        // The crash reporter gets the same id as analytics, so that reports from both can be
        // matched to one user.
        Assert.Equal("user-42", _f.Crash.UserId);
        Assert.Contains("QGS_RegisterUserSuccess", _f.Analytics.Names);
    }

    [Fact]
    public void A_failed_registration_is_tracked_with_its_message()
    {
        // Has to be set before Start, because registration begins with the start and fails there
        // for lack of a network.
        _f.Device.IsNetworkReachable = false;
        var app = _f.With("qgs_root_api", "http://127.0.0.1:9").Start();
        Assert.DoesNotContain("QGS_RegisterUserFailed", _f.Analytics.Names); // kept until analytics is ready
        _f.AnalyticsReady();
        _f.FramesUntil(() => app.IsAnalyticsServiceReady);
        _f.Frames(2);
        // Single with a filter: other events may be sent as well, but the failure is tracked just
        // once and with its message alone.
        var e = Assert.Single(_f.Analytics.Events, x => x.name == "QGS_RegisterUserFailed");
        Assert.Equal(new[] { new KeyValuePair<string, object>("error_message", "NoInternet") }, e.parameters);
    }

    public static TheoryData<string, bool> AdEvents => new()
    {
        // event, whether it is posted to the main thread before it is raised
        { "BannerAdRefresh", true }, { "BannerAdClicked", false }, { "InterstitialAdStartLoading", false },
        { "InterstitialAdLoaded", false }, { "InterstitialAdShow", true }, { "InterstitialAdClicked", true },
        { "RewardedAdStartLoading", false }, { "RewardedAdLoaded", false }, { "RewardedAdShow", false },
        { "RewardedAdFailedToShow", false }, { "RewardedAdUserEarned", true }, { "InterstitialAdFailedToLoad", true },
    };

    [Theory, MemberData(nameof(AdEvents))]
    public void Ad_events_that_touch_game_state_are_raised_in_a_later_frame(string name, bool posted)
    {
        var app = _f.Start();
        int raised = 0;
        switch (name)
        {
            case "BannerAdRefresh": app.evtBannerAdRefresh += (_, _) => raised++; app.OnBannerAdRefresh("null", "b", "n", 0.001); break;
            case "BannerAdClicked": app.evtBannerAdClicked += (_, _) => raised++; app.OnBannerAdClicked("null", "b", "n"); break;
            case "InterstitialAdStartLoading": app.evtInterstitialAdStartLoading += _ => raised++; app.OnInterstitialAdStartLoading("i"); break;
            case "InterstitialAdLoaded": app.evtInterstitialAdLoaded += (_, _) => raised++; app.OnInterstitialAdLoaded("i", "n"); break;
            case "InterstitialAdShow": app.evtInterstitialAdShow += (_, _, _) => raised++; app.OnInterstitialAdShow("p", "i", "n", 0.01); break;
            case "InterstitialAdClicked": app.evtInterstitialAdClicked += (_, _, _) => raised++; app.OnInterstitialAdClicked("p", "i", "n"); break;
            case "InterstitialAdFailedToLoad": app.evtInterstitialAdFailedToLoad += _ => raised++; app.OnInterstitialAdFailedToLoad("i", "e"); break;
            case "RewardedAdStartLoading": app.evtRewardedAdStartLoading += _ => raised++; app.OnRewardedAdStartLoading("r"); break;
            case "RewardedAdLoaded": app.evtRewardedAdLoaded += (_, _) => raised++; app.OnRewardedAdLoaded("r", "n"); break;
            case "RewardedAdShow": app.evtRewardedAdShow += (_, _, _) => raised++; app.OnRewardedAdShow("p", "r", "n"); break;
            case "RewardedAdFailedToShow": app.evtRewardedAdFailedToShow += (_, _, _) => raised++; app.OnRewardedAdFailedToShow("p", "r", "n"); break;
            case "RewardedAdUserEarned": app.evtRewardedAdUserEarned += (_, _, _) => raised++; app.OnRewardedAdUserEarned("p", "r", "n", 0.01); break;
            // Stops a name that is in the table but has no case here from passing as an event that
            // was never raised.
            default: throw new ArgumentException(name);
        }
        // No frame has run yet: a direct event has already been raised once, and a posted one not
        // at all.
        Assert.Equal(posted ? 0 : 1, raised);
        // For direct events this holds at once. For posted ones it steps frames until the event
        // arrives.
        _f.FramesUntil(() => raised == 1);
    }

    [Fact]
    public void The_hubs_count_of_shown_interstitials_follows_closes_and_the_date_change()
    {
        var app = _f.Start();
        // Showing the ad raises the analytics manager's count in a later frame, and the hub copies
        // that number on close. The order show, wait, close therefore matters: closing earlier
        // would copy 0.
        app.OnInterstitialAdShow("p", "i", "n", 0.01);
        _f.FramesUntil(() => app.AnalyticsManager.InterstitialAdNumber == 1);
        Assert.Equal(0, app.InterstitialAdNumber); // copied when the ad closes
        app.OnInterstitialAdClosed("p", "i");
        Assert.Equal(1, app.InterstitialAdNumber);
        int dateChanges = 0;
        app.SubscribeAppDateChanged(() => dateChanges++);
        // From 23:00 this leads to 01:00 of the next day. The date change is then raised once over
        // two frames and sets both counts back to 0.
        _f.Clock.LocalNow = _f.Clock.LocalNow.AddHours(2); // past midnight
        _f.Frame();
        _f.Frame();
        Assert.Equal(1, dateChanges);
        Assert.Equal(0, app.AnalyticsManager.InterstitialAdNumber);
        Assert.Equal(0, app.InterstitialAdNumber);
    }

    /// <summary>
    /// Exactly one of the two happens: with "true" the hub fetches by itself, and with "false" it
    /// raises an event instead, so that a subscriber can start the fetch.
    /// </summary>
    [Theory]
    [InlineData("true", 1, 0)]
    [InlineData("false", 0, 1)]
    public void The_first_fetch_runs_by_itself_only_when_the_file_says_so(string auto, int fetches, int asked)
    {
        using var log = new LogCapture();
        var app = _f.With("auto_run_first_fetch", auto).Start();
        int raised = 0;
        app.ShouldRunFirstFetchRemoteConfigs += () => raised++;
        _f.AnalyticsReady();
        _f.FramesUntil(() => app.RemoteConfigsManager.IsInitialized);
        // what is expected has come back from the worker threads however busy the machine; then nothing more comes
        _f.FramesUntil(() => _f.Remote.FetchTimes.Count >= fetches && raised >= asked);
        _f.Settle(60);
        // Equality after settling also rules out a second fetch or event that would arrive late.
        Assert.Equal(fetches, _f.Remote.FetchTimes.Count);
        Assert.Equal(asked, raised);
        Assert.Equal(fetches, log.Count("[OrvaneApp] Start fetching Remote Configs!"));
    }
}
