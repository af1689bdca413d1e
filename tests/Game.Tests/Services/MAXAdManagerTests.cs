/*
 * Drives MAXAdManager against fakes to pin its rules for loading, retrying, showing and reporting
 * ads. Create builds the manager over a fake SDK, device, app service and recorders. A test then
 * calls the manager, fires SDK callbacks such as Loaded or Hidden, and steps frames, because the
 * manager handles a callback only when a later frame runs. Results are read from the fake SDK's
 * ordered call list, the GetAdInfo records, captured log lines and RecordingAdListener, which
 * turns listener calls into strings. The fakes are instance fields and xUnit builds a new instance
 * for each test, so they carry nothing from one test to the next.
 */
using Engine;
using Orvane.GameOps;

namespace Game.Tests.Services;

public class MAXAdManagerTests
{
    /// <summary>
    /// Inter and Banner go to the manager's constructor as its configured units. Rewarded is not
    /// configured anywhere, so each rewarded call has to name it.
    /// </summary>
    private const string Inter = "inter_unit";
    private const string Rewarded = "rw_unit";
    private const string Banner = "banner_unit";

    private readonly FakeAppService _app = new();
    private readonly FakeAdSdk _sdk = new();
    private readonly RecordingAnalyticsService _analytics = new();
    private readonly RecordingAttributionSdk _attribution = new();
    /// <summary>
    /// The banner test expects 3 * 50 = 150 pixels, where 3 is the Density set here, so changing it
    /// breaks that number. The safe area spans the full 1080 by 1920 screen and so takes nothing
    /// off it.
    /// </summary>
    private readonly FixedDeviceInfo _device = new() { ScreenWidth = 1080, ScreenHeight = 1920, Density = 3, Dpi = 420, SafeArea = (0, 0, 1080, 1920) };

    /// <summary>
    /// With initialise left true, the fake reports that the SDK is ready and one frame runs so that
    /// the manager handles the report; the test then starts with HasInit true. Pass false to check
    /// what happens before that point.
    /// </summary>
    private MAXAdManager Create(bool padding = false, bool adaptive = false, bool initialise = true)
    {
        var m = new MAXAdManager("sdk-key", null, padding, adaptive, Banner, Inter, _app, false,
            new AdPlatformServices(_sdk, _device, _app.Clock, _analytics, _attribution));
        // The manager has to exist before this line, because its constructor is what starts the
        // SDK's initialisation.
        if (initialise) { _sdk.Initialize(); _app.Frame(); }
        return m;
    }

    [Fact]
    public void Construction_sets_key_and_extra_parameter_then_initialises()
    {
        var m = Create(initialise: false);
        // Comparing the whole list pins the order too: the key and the extra parameter have to
        // reach the SDK before init.
        Assert.Equal(new[] { "key:sdk-key", "extra:eifc=Zq3vKmT7xP", "init" }, _sdk.Calls);
        Assert.False(m.HasInit);
        _sdk.Initialize();
        Assert.False(m.HasInit); // the callback continues on the main thread, next frame
        _app.Frame();
        Assert.True(m.HasInit);
    }

    [Fact]
    public void A_second_request_while_loading_starts_no_load_and_a_loaded_ad_is_reused()
    {
        using var log = new LogCapture();
        var m = Create();
        m.RequestInterstitial(autoRetry: true);
        m.RequestInterstitial(autoRetry: true);
        _app.Frame();
        Assert.Equal(1, _sdk.LoadCount(Inter));
        // Two requests, one load and one line: the first request starts the load and the second
        // only logs that it is waiting.
        Assert.Equal(1, log.Count("[MAXAdManager] Waiting for last interstitial response!"));

        _sdk.Loaded(Inter);
        _app.Frame();
        Assert.True(m.IsInterstitialAdLoaded);
        // The overload without a unit and the one with a unit log slightly different wording,
        // "interstitial response" and "interstitial ad response". A count of 1 for each shows that
        // both paths found the loaded ad and left it in place.
        m.RequestInterstitial(autoRetry: true);
        m.RequestInterstitial(Inter, autoRetry: true);
        _app.Run(1);
        Assert.Equal(1, _sdk.LoadCount(Inter));
        Assert.Equal(1, log.Count("[MAXAdManager] Use last interstitial response!"));
        Assert.Equal(1, log.Count("[MAXAdManager] Use last interstitial ad response!"));
    }

    [Fact]
    public void A_rewarded_unit_is_reused_and_waited_for_under_its_own_name()
    {
        using var log = new LogCapture();
        var m = Create();
        m.RequestRewardedAd(Rewarded, autoRetry: true);
        m.RequestRewardedAd(Rewarded, autoRetry: true);
        _app.Frame();
        Assert.Equal(1, _sdk.LoadCount(Rewarded));
        Assert.Equal(1, log.Count("[MAXAdManager] Waiting for last rewarded ad response!"));
        Assert.Equal(1, log.Count("[MAXAdManager] Requesting rewarded ad..."));
        _sdk.Loaded(Rewarded);
        _app.Frame();
        Assert.True(m.IsRewardedAdLoaded(Rewarded));
        m.RequestRewardedAd(Rewarded, autoRetry: true);
        Assert.Equal(1, log.Count("[MAXAdManager] Use last rewarded ad response!"));
        // The zero count keeps the rewarded path from borrowing the interstitial's wording, which
        // differs by one word only.
        Assert.Equal(0, log.Count("[MAXAdManager] Use last interstitial ad response!"));
    }

    [Fact]
    public void A_load_waits_for_the_sdk_to_initialise()
    {
        var m = Create(initialise: false);
        m.RequestRewardedAd(Rewarded, autoRetry: false);
        _app.Run(2);
        Assert.Equal(0, _sdk.LoadCount(Rewarded));
        // The state is already Loading while the load count is 0, so it describes the accepted
        // request and not a call made to the SDK.
        Assert.Equal(FullscreenAdState.Loading, m.GetAdInfo(Rewarded)!.AdState);
        _sdk.Initialize();
        // The first frame handles the initialisation callback, and the second gives the waiting
        // load time to notice it.
        _app.Frame(); _app.Frame();
        Assert.Equal(1, _sdk.LoadCount(Rewarded));
    }

    /// <summary>
    /// Each load is failed as soon as it is seen, so the time between two loads is the retry delay.
    /// Eight loads give the seven gaps 2, 4, 8, 16, 32, 64 and 64 seconds.
    /// </summary>
    [Fact]
    public void Failed_loads_back_off_exponentially_up_to_64_seconds_and_a_success_resets_the_count()
    {
        var m = Create();
        var loadTimes = new List<double>();
        var start = _app.Clock.UtcNow;
        m.RequestInterstitial(autoRetry: true);
        int seen = 0;
        while (loadTimes.Count < 8)
        {
            // Short frames limit how late a load is noticed, which is why a gap may exceed its
            // expected value by 0.2 seconds but fall short of it by only 0.01.
            _app.Frame(0.05f);
            if (_sdk.LoadCount(Inter) > seen)
            {
                // Remembering the count makes sure that one load is failed once, however many
                // frames pass before the next.
                seen = _sdk.LoadCount(Inter);
                loadTimes.Add((_app.Clock.UtcNow - start).TotalSeconds);
                _sdk.LoadFailed(Inter);
            }
            // The expected delays add up to 190 seconds, so 400 leaves ample room and still ends
            // the loop if no further load comes.
            Assert.True((_app.Clock.UtcNow - start).TotalSeconds < 400, "retries stopped");
        }
        var gaps = loadTimes.Zip(loadTimes.Skip(1), (a, b) => b - a).ToArray();
        var expected = new[] { 2.0, 4, 8, 16, 32, 64, 64 };
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i] - 0.01, expected[i] + 0.2);
        // Eight loads have failed but the count is 7: the eighth failure was reported after the
        // last frame of the loop, so the manager has not handled it yet.
        Assert.Equal(7, m.GetAdInfo(Inter)!.RetryAttempt);

        // The pending eighth failure and this success both reach the manager in the next frame,
        // and the count still has to end at 0.
        _sdk.Loaded(Inter);
        _app.Frame();
        Assert.Equal(0, m.GetAdInfo(Inter)!.RetryAttempt);
        Assert.Equal(FullscreenAdState.Loaded, m.GetAdInfo(Inter)!.AdState);
    }

    /// <summary>
    /// The delay is 2 to the power of the attempt, capped at 64: attempt 5 gives 32, attempt 6
    /// gives 64 and attempt 7 would give 128 but stays at 64. Attempt 40 checks that a huge power
    /// still ends at the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void Retry_delay_table(int attempt, float seconds) => Assert.Equal(seconds, MAXAdManager.RetryDelaySeconds(attempt));

    [Fact]
    public void Without_auto_retry_a_failed_load_stays_failed_until_requested_again()
    {
        var m = Create();
        m.RequestInterstitial(Inter, autoRetry: false);
        _app.Frame();
        _sdk.LoadFailed(Inter);
        // 100 seconds is longer than the largest retry delay of 64, so a retry that was still
        // scheduled would have shown up as a second load.
        _app.Run(100, 0.25f);
        Assert.Equal(1, _sdk.LoadCount(Inter));
        Assert.True(m.CheckInterstitialAdFailedToLoad(Inter));
        // A failed record does not block a new request, unlike one that is loading or loaded.
        m.RequestInterstitial(Inter, autoRetry: false);
        _app.Frame();
        Assert.Equal(2, _sdk.LoadCount(Inter));
    }

    /// <summary>
    /// Covers the answers a wait can give here: NotRequested, Timeout, Success and Failed. Each
    /// callback notes its own label and time in one list, so the order and the moment of the
    /// answers can be checked.
    /// </summary>
    [Fact]
    public void Waits_answer_by_state_and_time_out()
    {
        var m = Create();
        var answers = new List<(string what, bool ok, PollFullscreenAdErrorCode code, DateTime at)>();
        m.WaitForRewardedAdLoadedAndCallback("never", (ok, c) => answers.Add(("never", ok, c, _app.Clock.UtcNow)), 3);
        // No frame has run since the call, so a unit without a record has to be answered inside
        // the call itself.
        Assert.Equal(("never", false, PollFullscreenAdErrorCode.NotRequested), (answers[0].what, answers[0].ok, answers[0].code));

        m.RequestRewardedAd(Rewarded, autoRetry: false);
        var t0 = _app.Clock.UtcNow;
        m.WaitForRewardedAdLoadedAndCallback(Rewarded, (ok, c) => answers.Add(("timeout", ok, c, _app.Clock.UtcNow)), 3);
        // A timeout of 0 means no limit. After the 5 seconds below this wait is still open, while
        // the one with 3 seconds has been answered.
        m.WaitForRewardedAdLoadedAndCallback(Rewarded, (ok, c) => answers.Add(("forever", ok, c, _app.Clock.UtcNow)), 0);
        _app.Run(5);
        var timeout = answers.Single(a => a.what == "timeout");
        Assert.Equal((false, PollFullscreenAdErrorCode.Timeout), (timeout.ok, timeout.code));
        // The window around 3 seconds leaves room for the length of a frame and for the interval
        // at which the wait looks at the state.
        Assert.InRange((timeout.at - t0).TotalSeconds, 2.9, 3.25);
        Assert.DoesNotContain(answers, a => a.what == "forever");

        _sdk.Loaded(Rewarded, rewarded: true);
        _app.Frame(); _app.Frame();
        Assert.Equal((true, PollFullscreenAdErrorCode.Success), answers.Where(a => a.what == "forever").Select(a => (a.ok, a.code)).Single());

        // This wait begins before the request, yet it does not answer NotRequested as the unknown
        // unit did above. It stays open until the load fails, and Single proves that it answers
        // just once.
        m.WaitForInterstitialAdLoadedAndCallback((ok, c) => answers.Add(("inter", ok, c, _app.Clock.UtcNow)), 10);
        m.RequestInterstitial(false);
        _app.Frame();
        _sdk.LoadFailed(Inter);
        _app.Frame(); _app.Frame();
        Assert.Equal((false, PollFullscreenAdErrorCode.Failed), answers.Where(a => a.what == "inter").Select(a => (a.ok, a.code)).Single());
    }

    /// <summary>
    /// The close callback's value says that the ad was shown and closed, not that the user earned
    /// anything: it is true here with 0 rewards. Code that grants something must rely on the reward
    /// callback.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_closed_without_a_reward_still_answers_true_and_preloads_again()
    {
        var m = Create();
        m.RequestRewardedAd(Rewarded, autoRetry: true);
        _app.Frame();
        _sdk.Loaded(Rewarded, rewarded: true);
        _app.Frame();
        bool? closed = null;
        int rewards = 0;
        m.ShowRewardedAd("reward_skip", Rewarded, (_, _) => rewards++, r => closed = r, autoPreLoad: true);
        _app.Frame();
        Assert.Contains("show:" + Rewarded, _sdk.Calls);
        Assert.True(m.IsPlayingFullscreenlAds);
        Assert.Equal(FullscreenAdState.Used, m.GetAdInfo(Rewarded)!.AdState);
        // Input is switched off while the ad plays, and it has to come back on when the ad is
        // hidden, or the game would stay deaf to touches.
        Assert.Equal(new[] { false }, _app.InputActiveCalls);

        _sdk.Hidden(Rewarded, rewarded: true);
        _app.Frame(); _app.Frame();
        Assert.True(closed);
        Assert.Equal(0, rewards);
        Assert.False(m.IsPlayingFullscreenlAds);
        Assert.Equal(new[] { false, true }, _app.InputActiveCalls);
        Assert.Equal(2, _sdk.LoadCount(Rewarded)); // a used ad is loaded anew
    }

    [Fact]
    public void The_reward_callback_runs_when_the_network_grants_it()
    {
        var m = Create();
        m.RequestRewardedAd(Rewarded, false);
        _app.Frame();
        _sdk.Loaded(Rewarded, true);
        _app.Frame();
        var earned = new List<(string, int)>();
        // The reward callback gets the label and amount that the fake grants, and a null close
        // callback is accepted.
        m.ShowRewardedAd("p", Rewarded, (l, a) => earned.Add((l, a)), null, false);
        _app.Frame();
        _sdk.Reward(Rewarded);
        _app.Frame();
        Assert.Equal(new[] { ("coin", 1) }, earned);
    }

    [Fact]
    public void Showing_an_ad_that_is_not_ready_answers_false_and_logs()
    {
        using var log = new LogCapture();
        var m = Create();
        // The answers start as null so that a callback that never runs can be told apart from one
        // that answers false.
        bool? inter = null, unknown = null, rewardUnknown = null;
        m.ShowInterstitial("", r => inter = r, true);
        m.ShowInterstitialAd("nope", "x", r => unknown = r, true);
        m.ShowRewardedAd("x", "nope", null, r => rewardUnknown = r, true);
        _app.Frame();
        Assert.False(inter);
        Assert.False(unknown);
        Assert.False(rewardUnknown);
        Assert.True(log.Has(LogLevel.Warning, "[MAXAdManager] VideoAd is not loaded yet!"));
        // Three shows are refused but input is switched off and on only once. What matters is that
        // the list ends with true, so a refused show does not leave input blocked.
        Assert.Equal(new[] { false, true }, _app.InputActiveCalls);
    }

    [Fact]
    public void A_display_failure_answers_false_and_reloads_without_delay()
    {
        var m = Create();
        m.RequestRewardedAd(Rewarded, false);
        _app.Frame();
        _sdk.Loaded(Rewarded, true);
        _app.Frame();
        bool? closed = null;
        var listener = new RecordingAdListener();
        // The listener is attached only after the load, so the events it holds come from the show.
        m.AdEventsListener = listener;
        m.ShowRewardedAd("", Rewarded, null, r => closed = r, autoPreLoad: true);
        _app.Frame();
        _sdk.DisplayFailed(Rewarded, rewarded: true);
        _app.Frame(); _app.Frame();
        Assert.False(closed);
        // The empty placement is reported as the word "null". A real null would be joined as
        // nothing and give two colons in a row.
        Assert.Contains("OnRewardedAdFailedToShow:null:rw_unit", listener.Events);
        // Only two frames have run since the failure, far less than the 2 seconds of a first
        // retry, so this load came without back-off.
        Assert.Equal(2, _sdk.LoadCount(Rewarded));
    }

    [Fact]
    public void Muted_apps_load_and_play_muted_and_reload_muted_only_when_asked_for_unmuted_ads()
    {
        using var log = new LogCapture();
        var m = Create();
        m.RequestInterstitial(false);
        _app.Frame();
        _sdk.Loaded(Inter);
        _app.Frame();
        // The ad was loaded while MuteVideoAds was unset, so its flag is false, and an ad in this
        // state is what the next call reloads.
        Assert.False(m.GetAdInfo(Inter)!.LoadedAdWithMutedSound);
        m.AskToReloadMutedInterstitialAd();
        _app.Frame();
        Assert.Equal(2, _sdk.LoadCount(Inter));
        Assert.Equal(1, log.Count("[MAXAdManager] Ask to reload muted interstitial ad: inter_unit"));

        _app.MuteVideoAds = true;
        _sdk.Loaded(Inter);
        _app.Frame();
        Assert.Equal(FullscreenAdState.Loaded, m.GetAdInfo(Inter)!.AdState);
        m.AskToReloadMutedInterstitialAd(); // loaded unmuted before: reload again, this time muted
        _app.Frame();
        // The SDK has not reported this third load as finished, so the flag is set when a load
        // starts and not when it succeeds.
        Assert.True(m.GetAdInfo(Inter)!.LoadedAdWithMutedSound);
        Assert.Equal("muted:True", _sdk.Calls.Last(c => c.StartsWith("muted:")));
    }

    [Fact]
    public void Refreshing_the_interstitial_unit_moves_its_record()
    {
        var m = Create();
        m.RequestInterstitial(false);
        _app.Frame();
        _sdk.Loaded(Inter);
        _app.Frame();
        // An empty unit is ignored and the current one stays. A new unit takes over the existing
        // record: "other" counts as loaded without any load of its own, and the old name no longer
        // does.
        m.RefreshInterstitialConfigs("");
        Assert.Equal(Inter, m.InterstitialAdId);
        m.RefreshInterstitialConfigs("other");
        Assert.Equal("other", m.InterstitialAdId);
        Assert.True(m.IsInterstitialAdLoaded);
        Assert.False(m.CheckInterstitialAdLoaded(Inter));
        Assert.True(m.CheckInterstitialAdLoaded("other"));
    }

    [Fact]
    public void Revenue_goes_to_analytics_and_attribution()
    {
        // The returned manager is not needed, because its constructor has already subscribed to
        // the SDK. Revenue is passed on even though the unit was never requested.
        Create();
        _sdk.RevenuePaid(Rewarded, 0.0125);
        _app.Frame();
        var e = Assert.Single(_analytics.Events);
        Assert.Equal("ad_impression", e.name);
        // The order of the parameters counts as well, since the checks below read the platform at
        // index 0 and the value at index 4.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, e.parameters.Select(p => p.Key));
        Assert.Equal("AppLovin", e.parameters[0].Value);
        Assert.Equal(0.0125, e.parameters[4].Value);
        var r = Assert.Single(_attribution.Revenues);
        Assert.Equal(("applovin_max_sdk", 0.0125, "USD", Rewarded), (r.Source, r.Revenue, r.Currency, r.AdUnit));
    }

    [Fact]
    public void Callbacks_from_a_worker_thread_touch_the_records_on_the_main_thread()
    {
        var m = Create();
        var listener = new RecordingAdListener();
        m.AdEventsListener = listener;
        m.RequestInterstitial(false);
        _app.Frame();
        var worker = new Thread(() => _sdk.Loaded(Inter));
        worker.Start();
        // Join makes sure the callback has been raised before the next check, so a false there
        // means it is queued for the main thread and not merely late.
        worker.Join();
        Assert.False(m.IsInterstitialAdLoaded);
        _app.Frame();
        Assert.True(m.IsInterstitialAdLoaded);
        Assert.Equal(_app.MainThreadId, listener.ThreadIds.Last());
    }

    [Fact]
    public void Clicks_report_the_shown_placement_and_a_rewarded_click_is_ignored()
    {
        var m = Create();
        var listener = new RecordingAdListener();
        m.AdEventsListener = listener;
        m.RequestInterstitial(false);
        _app.Frame();
        _sdk.Loaded(Inter);
        _app.Frame();
        m.ShowInterstitial("Inter_Win_Game", null, false);
        _app.Frame();
        // Clearing here leaves only the clicks. Three are sent and two are reported: the
        // interstitial's carries the placement given to the show call, and the banner's has the
        // word "null" in its place.
        listener.Events.Clear();
        _sdk.InterstitialClicked(Inter);
        _sdk.RewardedClicked(Rewarded);
        _sdk.BannerClicked(Banner);
        _app.Frame();
        Assert.Equal(new[] { "OnInterstitialAdClicked:Inter_Win_Game:inter_unit", "OnBannerAdClicked:null:banner_unit:" + FakeAdSdk.Network },
            listener.Events);
    }

    // ---- banner ----

    [Fact]
    public void The_banner_is_created_once_shown_and_hidden_as_asked()
    {
        var m = Create();
        // The banner is asked to hide before it exists. The wish is kept, so once created it is
        // shown and then hidden at once.
        m.DeactiveBannerAd();
        m.RequestBanner();
        m.RequestBanner();
        _app.Frame();
        Assert.Equal(1, _sdk.Calls.Count(c => c.StartsWith("banner:")));
        Assert.Equal(new[] { "banner-show", "banner-hide" }, _sdk.Calls.Where(c => c is "banner-show" or "banner-hide"));
        Assert.Equal(new System.Numerics.Vector2(0, 3 * 50), m.BannerPositionInPixels);
        _sdk.BannerLoaded(Banner);
        _app.Frame();
        // The flag is true although the last visibility call was banner-hide, so it must not be
        // read as "visible on screen".
        Assert.True(m.IsBannerAdActive);
        m.ActiveBannerAd();
        Assert.Equal("banner-show", _sdk.Calls.Last());
        m.OnAppPerfChanged(true);
        Assert.Equal("banner-hide", _sdk.Calls.Last());
        m.ActiveBannerAd();
        Assert.Equal("banner-hide", _sdk.Calls.Last()); // hidden for performance wins
        m.OnAppPerfChanged(false);
        // The banner was wanted before performance dropped, so it returns by itself once the app
        // recovers.
        Assert.Equal("banner-show", _sdk.Calls.Last());
    }

    [Fact]
    public void A_loaded_banner_is_hidden_and_shown_again_after_half_a_second()
    {
        var m = Create();
        m.RequestBanner();
        _app.Frame();
        int before = _sdk.Calls.Count;
        _sdk.BannerLoaded(Banner);
        // The two runs straddle the half second: nothing may happen by 0.3 seconds, and both calls
        // have to be there by 0.7.
        _app.Run(0.3f);
        Assert.Equal(before, _sdk.Calls.Count);
        _app.Run(0.4f);
        Assert.Equal(new[] { "banner-hide", "banner-show" }, _sdk.Calls.Skip(before));
    }

    /// <summary>
    /// Each row changes at most one input, so a failure points to the one that was misjudged. For
    /// example ("", 5, 0, false) keeps the unit and moves only the horizontal padding, which is
    /// enough for a new banner.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, false, false)]       // an empty unit counts as unchanged
    [InlineData(Banner, 0, 0, false, false)]
    [InlineData("new_banner", 0, 0, false, true)]
    [InlineData("", 5, 0, false, true)]
    [InlineData("", 0, 0, true, true)]
    public void Refreshing_banner_configs_recreates_only_on_a_change(string unit, int px, int py, bool adaptive, bool recreated)
    {
        using var log = new LogCapture();
        // Padding has to be switched on here, or the row with 5 pixels could not count as a
        // change.
        var m = Create(padding: true);
        int updates = 0;
        m.OnBannerDidUpdateConfigs += () => updates++;
        m.RequestBanner();
        _app.Frame();
        _sdk.BannerLoaded(Banner);
        _app.Frame();
        // Counted after the first creation, so the later checks measure only what the refresh
        // adds. The event, the log line and the new banner have to come together or not at all.
        int created = _sdk.Calls.Count(c => c.StartsWith("banner:"));
        m.RefreshBannerConfigs(unit, px, py, adaptive);
        _app.Frame();
        Assert.Equal(recreated ? 1 : 0, updates);
        Assert.Equal(created + (recreated ? 1 : 0), _sdk.Calls.Count(c => c.StartsWith("banner:")));
        Assert.Equal(recreated ? 1 : 0, log.Count("[MAXAdManager] Banner ad configs are updated! Let re-create banner ad!"));
        Assert.Equal(unit == "" ? Banner : unit, m.BannerAdId);
    }
}

/// <summary>Keeps the ad events the manager reports, as "Name:args".</summary>
public sealed class RecordingAdListener : IAdEventsListener
{
    public List<string> Events { get; } = new();
    public List<int> ThreadIds { get; } = new();
    /// <summary>
    /// Every call adds one entry to both lists, so the same index in Events and ThreadIds belongs
    /// to the same call. A null argument is joined as an empty string.
    /// </summary>
    private void Add(string name, params object[] args) { Events.Add(name + ":" + string.Join(":", args)); ThreadIds.Add(Environment.CurrentManagedThreadId); }
    /// <summary>
    /// Prices and error texts are dropped here and below, and some events leave out the network as
    /// well: OnInterstitialAdLoaded keeps it while OnRewardedAdLoaded does not. Expected strings in
    /// the tests must follow these exact choices.
    /// </summary>
    public void OnBannerAdRefresh(string p, string u, string n, double v) => Add(nameof(OnBannerAdRefresh), p, u, n);
    public void OnBannerAdFailedToLoad(string u, string e) => Add(nameof(OnBannerAdFailedToLoad), u);
    public void OnBannerAdClicked(string p, string u, string n) => Add(nameof(OnBannerAdClicked), p, u, n);
    public void OnBannerAdPaid(string p, string u, string n, long v, string c, int pr) => Add(nameof(OnBannerAdPaid), u);
    public void OnInterstitialAdStartLoading(string u) => Add(nameof(OnInterstitialAdStartLoading), u);
    public void OnInterstitialAdLoaded(string u, string n) => Add(nameof(OnInterstitialAdLoaded), u, n);
    public void OnInterstitialAdShow(string p, string u, string n, double v) => Add(nameof(OnInterstitialAdShow), p, u);
    public void OnInterstitialAdClosed(string p, string u) => Add(nameof(OnInterstitialAdClosed), p, u);
    public void OnInterstitialAdFailedToLoad(string u, string e) => Add(nameof(OnInterstitialAdFailedToLoad), u);
    public void OnInterstitialAdClicked(string p, string u, string n) => Add(nameof(OnInterstitialAdClicked), p, u);
    public void OnInterstitialAdPaid(string p, string u, string n, long v, string c, int pr) => Add(nameof(OnInterstitialAdPaid), u);
    public void OnRewardedAdStartLoading(string u) => Add(nameof(OnRewardedAdStartLoading), u);
    public void OnRewardedAdLoaded(string u, string n) => Add(nameof(OnRewardedAdLoaded), u);
    public void OnRewardedAdShow(string p, string u, string n) => Add(nameof(OnRewardedAdShow), p, u);
    public void OnRewardedAdClosed(string p, string u) => Add(nameof(OnRewardedAdClosed), p, u);
    public void OnRewardedAdUserEarned(string p, string u, string n, double v) => Add(nameof(OnRewardedAdUserEarned), p, u);
    public void OnRewardedAdFailedToLoad(string u, string e) => Add(nameof(OnRewardedAdFailedToLoad), u);
    public void OnRewardedAdFailedToShow(string p, string u, string n) => Add(nameof(OnRewardedAdFailedToShow), p, u);
    public void OnRewardedAdPaid(string p, string u, string n, long v, string c, int pr) => Add(nameof(OnRewardedAdPaid), u);
}
