/*
 * Checks how AnalyticsManager counts sessions, matches, ads and retained days, and which agents
 * hear about each. Start plays one launch: it builds a fresh app and manager over the shared
 * store, adds one user-acquisition agent and one service agent, starts the manager and runs a
 * frame. A test then drives the app's clock and events or calls log methods, and reads the
 * manager, the recorded agents and the store. Tests that span launches call Quit between two Start
 * calls, so state passes from one to the next through the store alone, apart from the recording
 * service.
 */
using Orvane.GameOps;

namespace Game.Tests.Services;

/// <summary>An agent that writes down what reached it.</summary>
public sealed class RecordingAgent : IAnalyticsAgent
{
    /// <summary>
    /// The flag decides which kind of agent the manager takes this for, so a test can pair one of
    /// each kind and compare what reached them.
    /// </summary>
    public RecordingAgent(bool ua) => IsUAAgent = ua;
    public bool IsUAAgent { get; }
    public List<string> Events { get; } = new();
    public List<(string name, EventParameters p)> WithParameters { get; } = new();
    public List<(string, string)> Properties { get; } = new();
    public void LogSceneName(string sceneName, string sceneClass) => Events.Add("screen:" + sceneName);
    public void SetUserProperty(string name, string value) => Properties.Add((name, value));
    public void LogEvent(string eventName) => Events.Add(eventName);
    /// <summary>
    /// Recorded in both lists: Events keeps the overall order of names, WithParameters keeps the
    /// payload for tests that look at keys and values.
    /// </summary>
    public void LogEventWithParameters(string eventName, EventParameters parameters) { Events.Add(eventName); WithParameters.Add((eventName, parameters)); }
    /// <summary>
    /// Revenue calls leave no trace, so an assertion on Events can't see them.
    /// </summary>
    public void LogRevenue(string eventName, double value, string currency, string transactionId, string productId) { }
    /// <summary>
    /// The name depends on the agent kind, so a test must look for "loyal_users" on one agent and
    /// "LoyalUsers" on the other.
    /// </summary>
    public void LogLoyalUser() => Events.Add(IsUAAgent ? "loyal_users" : "LoyalUsers");
    /// <summary>
    /// The leading "~" marks entries that came through a dedicated ad method, which keeps them
    /// apart from names passed to LogEvent.
    /// </summary>
    public void LogShowBannerAd() => Events.Add("~show_banner");
    public void LogShowInterstitialAd() => Events.Add("~show_interstitial");
    public void LogBannerAdClicked(string adUnitId, string adNetwork) => Events.Add("~click_banner");
    public void LogInterstitialAdClicked(string adUnitId, string adNetwork) => Events.Add("~click_interstitial");
    public void LogCompleteRewardedAd(string adUnitId, string adNetwork) => Events.Add("~complete_rewarded");
}

public class AnalyticsManagerTests
{
    /// <summary>
    /// Ten in the morning leaves room on both sides: five hours later is still the same date, and
    /// fifteen hours later is already the next one.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so the store starts
    /// empty per test but is shared by the launches within it.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();
    private readonly RecordingAnalyticsService _service = new();

    /// <summary>One launch of the game over the same stored settings.</summary>
    private sealed record Launch(FakeAppService App, AnalyticsManager Manager, RecordingAgent Service, RecordingAgent UA);

    /// <summary>
    /// Agents are added before the manager starts, so they can receive what the launch itself
    /// sends, and one frame runs before the launch is handed back. The clock starts at the given
    /// time; calling this again with a later time is how a test lets hours or days pass between
    /// launches.
    /// </summary>
    private Launch Start(DateTime utc, int sessionTimeout = 30, FixedDeviceInfo? device = null, int interViews = 0)
    {
        // The service is marked ready from the outset, so nothing is held back waiting for it. The
        // test about that wait builds its own manager instead.
        var app = new FakeAppService(utc) { IsAnalyticsServiceReady = true };
        var m = new AnalyticsManager(sessionTimeout, app, new AnalyticsPlatform
        {
            Store = _store, SavedData = new StoreSavedData(_store), Clock = app.Clock,
            Device = device ?? new FixedDeviceInfo(), Service = _service,
        });
        var ua = new RecordingAgent(ua: true);
        var svc = new RecordingAgent(ua: false);
        m.AddAgent(ua);
        m.AddAgent(svc);
        m.Start();
        app.Frame();
        return new Launch(app, m, svc, ua);
    }

    /// <summary>Quit at the end of a launch, so the next launch measures the time away.</summary>
    private static void Quit(Launch l) => l.App.RaiseQuit();

    /// <summary>
    /// The timeout is inclusive: 29 seconds away keeps session 1, exactly 30 seconds opens session
    /// 2. The clock is jumped between pause and resume, because the time away is what gets
    /// compared.
    /// </summary>
    [Fact]
    public void A_resume_within_the_timeout_is_the_same_session_and_after_it_a_new_one()
    {
        var l = Start(T0, sessionTimeout: 30);
        Assert.Equal(1, l.Manager.SessionCount);
        l.App.RaisePause(true);
        l.App.Clock.Jump(TimeSpan.FromSeconds(29));
        l.App.RaisePause(false);
        Assert.Equal(1, l.Manager.SessionCount);
        l.App.RaisePause(true);
        l.App.Clock.Jump(TimeSpan.FromSeconds(30));
        l.App.RaisePause(false);
        Assert.Equal(2, l.Manager.SessionCount);
        Assert.Equal(2, l.Manager.SessionCountInDay);
        // The count must also be in the store, since the next launch has nothing else to continue
        // from.
        Assert.Equal(2, _store.GetInt("SESSION_COUNT"));
    }

    /// <summary>
    /// The windows are cumulative: 30 hours falls within both and sends two events, 60 hours is too
    /// late for d1 but still within d2, and 80 hours is past both. The rows fix the d1 limit
    /// between 30 and 60 hours and the d2 limit between 60 and 80.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { "open_2nd_session_d1", "open_2nd_session_d2" })]
    [InlineData(60, new[] { "open_2nd_session_d2" })]
    [InlineData(80, new string[0])]
    public void The_second_session_reports_how_soon_it_came(int hours, string[] expected)
    {
        Quit(Start(T0));
        var second = Start(T0.AddHours(hours));
        Assert.Equal(2, second.Manager.SessionCount);
        Assert.Equal(expected, second.UA.Events.Where(e => e.StartsWith("open_2nd")));
        Assert.DoesNotContain(second.Service.Events, e => e.StartsWith("open_2nd")); // user-acquisition agents only
    }

    /// <summary>
    /// Retained days are counted by calendar date, not by full 24-hour spans. One launch is
    /// followed by two on the next date, and the last of these stays open for two more days, so the
    /// count goes 0, 1, 1, 3.
    /// </summary>
    [Fact]
    public void Retention_days_are_sent_once_each_on_the_listed_days_across_launches_and_date_changes()
    {
        Quit(Start(T0));
        var day1 = Start(T0.AddDays(1).AddHours(-9)); // next UTC date, only 15 hours later
        Assert.Equal(1, day1.Manager.RetainedDays);
        Assert.Contains("retained_user_day_1", day1.UA.Events);
        Quit(day1);
        // Eleven hours after the previous launch and on the same date, so the count is still 1 and
        // the event must not be sent again.
        var again = Start(T0.AddDays(1).AddHours(2));
        Assert.DoesNotContain("retained_user_day_1", again.UA.Events);

        // The game stays open across midnight into day 3; day 2 has no event.
        again.App.Clock.Jump(TimeSpan.FromDays(2));
        // Jumping the clock is followed by the date-changed signal and a frame before anything is
        // read, as the day is now meant to advance without a new launch.
        again.App.RaiseDateChanged();
        again.App.Frame();
        Assert.Equal(3, again.Manager.RetainedDays);
        Assert.Equal(new[] { "retained_user_day_3" }, again.UA.Events.Where(e => e.StartsWith("retained")));
        Assert.DoesNotContain(again.Service.Events, e => e.StartsWith("retained"));
        Assert.Contains(("RetainedDays", "3"), again.Service.Properties);
        // The default of -1 makes a missing key fail with a value that can't be mistaken for a
        // real day count.
        Assert.Equal(3, _store.GetInt("USER_PROPERTY_RETAINEDDAYS", -1));
    }

    /// <summary>
    /// Three launches share the store: the second falls on the same date and must pick up the daily
    /// numbers, the third falls on the next date and must find them at zero while the totals go on.
    /// </summary>
    [Fact]
    public void Daily_counters_roll_over_on_a_new_local_date_and_totals_keep_counting()
    {
        var l = Start(T0);
        l.Manager.LogFinishedGameCount();
        l.Manager.LogFinishedGameCount();
        l.Manager.LogBIAdImpressionBanner("max", "null", "b", "net", 0.001f);
        l.Manager.LogBIAdImpressionRewarded("max", "reward_skip", "r", "net", 0, 0.01f);
        Assert.Equal((2, 2, 1, 1), (l.Manager.DayMatchCount, l.Manager.MatchCount, l.Manager.BannerAdNumber, l.Manager.RewardedAdNumber));
        Quit(l);

        var sameDay = Start(T0.AddHours(5));
        // Matches and ad numbers carry over unchanged, while the session count of the day rises to
        // 2 because this launch is a session of its own.
        Assert.Equal((2, 1, 1, 2), (sameDay.Manager.DayMatchCount, sameDay.Manager.BannerAdNumber, sameDay.Manager.RewardedAdNumber, sameDay.Manager.SessionCountInDay));
        Quit(sameDay);

        var nextDay = Start(T0.AddDays(1));
        // Of the two match counts only the daily one is cleared: 0 today, still 2 in total. The
        // session of the day restarts at 1, not 0, as the launch itself counts.
        Assert.Equal((0, 2, 0, 0, 1), (nextDay.Manager.DayMatchCount, nextDay.Manager.MatchCount, nextDay.Manager.BannerAdNumber,
            nextDay.Manager.RewardedAdNumber, nextDay.Manager.SessionCountInDay));
        Assert.Equal(3, nextDay.Manager.SessionCount);
        // The ad value is a running total across days: 0.001 from the banner plus 0.01 from the
        // rewarded ad, compared to five decimals because the sum is in floats.
        Assert.Equal(0.011f, nextDay.Manager.AdCumSumValueUSD, 5);
        // The stored date is day, two-digit month and year, with no leading zero on the day: 5,
        // 03, 2026. Changing this format would make dates already stored by a player compare as
        // different.
        Assert.Equal("5032026", _store.GetString("LAST_OPEN_DATE"));
    }

    /// <summary>
    /// The loop goes one past the last milestone, so a repeat after sixty would show up in the
    /// list.
    /// </summary>
    [Fact]
    public void Match_milestones_fire_at_their_counts_and_not_after_sixty()
    {
        var l = Start(T0);
        var fired = new List<(int count, string name)>();
        for (int i = 1; i <= 61; i++)
        {
            // Remembering the length before the call ties each new event to the match that caused
            // it. No frame runs in between, so milestones must be sent within the call itself.
            int before = l.UA.Events.Count;
            l.Manager.LogFinishedGameCount();
            fired.AddRange(l.UA.Events.Skip(before).Select(e => (i, e)));
        }
        Assert.Equal(new[]
        {
            (3, "finish_3rd_game"), (5, "finish_5th_games"), (10, "finish_10th_games"), (20, "finish_20th_game"),
            (30, "finish_30th_game"), (40, "finish_40th_game"), (50, "finish_50th_game"), (60, "finish_60th_game"),
        }, fired);
        // The service agent gets the same number of milestones, so unlike the retention events
        // these aren't limited to user acquisition.
        Assert.Equal(8, l.Service.Events.Count(e => e.StartsWith("finish_")));
    }

    /// <summary>
    /// Launches come one hour apart, far beyond the 30-second timeout, so launch number and session
    /// number are the same. The run crosses midnight between the 13th and 14th launch, which shows
    /// that the milestones follow the total and not the daily count.
    /// </summary>
    [Fact]
    public void The_third_session_is_a_loyal_user_and_sessions_10_15_20_are_milestones()
    {
        var milestones = new List<string>();
        var loyal = new List<int>();
        for (int s = 1; s <= 21; s++)
        {
            var l = Start(T0.AddDays(5).AddHours(s));
            // A session is listed only when both agents were told, each under its own event name.
            if (l.Service.Events.Contains("LoyalUsers") && l.UA.Events.Contains("loyal_users")) loyal.Add(s);
            milestones.AddRange(l.Service.Events.Where(e => e.StartsWith("start_")));
            Quit(l);
        }
        Assert.Equal(new[] { 3 }, loyal);
        Assert.Equal(new[] { "start_10th_session", "start_15th_session", "start_20th_session" }, milestones);
    }

    /// <summary>
    /// Sending takes an attribution result and a frame. The second identical result in the same
    /// session checks that the event isn't repeated.
    /// </summary>
    [Fact]
    public void First_open_is_sent_once_in_the_first_session_only()
    {
        var l = Start(T0);
        l.Manager.AttributionChangedDelegate(new AttributionResult("Organic", "ignored"));
        l.App.Frame();
        l.Manager.AttributionChangedDelegate(new AttributionResult("Organic", "ignored"));
        l.App.Frame();
        var first = Assert.Single(l.Service.WithParameters, e => e.name == "FirstOpen");
        Assert.Equal(new[] { "media_source", "duration" }, first.p.Select(p => p.Key));
        Assert.Equal("Organic", first.p["media_source"]);
        Assert.DoesNotContain("FirstOpen", l.UA.Events);
        Assert.Contains(("Mediasource", "Organic"), l.Service.Properties);

        // Both keys are removed so that neither the stored source nor the already-sent flag can be
        // what stops the event. The session count stays in the store and is the remaining reason
        // for silence.
        _store.DeleteKey("ADJUST_MEDIASOURCE");
        _store.DeleteKey("pf_has_log_first_open");
        Quit(l);
        var second = Start(T0.AddHours(1));
        second.Manager.AttributionChangedDelegate(new AttributionResult("tracker", "Network A"));
        second.App.Frame();
        Assert.DoesNotContain("FirstOpen", second.Service.Events); // the second session sends nothing
        // The source is still stored in a later session. Here it comes from the second argument,
        // while for "Organic" above the first argument was used and the second ignored.
        Assert.Equal("Network A", _store.GetString("ADJUST_MEDIASOURCE"));
    }

    /// <summary>
    /// Zero is a known estimate and is reported as a value; a negative one means unknown, and then
    /// both dollar keys are left out instead of being sent as -1.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.002f, true)]
    [InlineData(-1f, false)]
    public void An_impression_carries_values_only_for_a_known_estimate(float estimate, bool hasValues)
    {
        var l = Start(T0);
        l.Manager.LogBIAdImpressionInterstitial("max", "", "inter", "net", 0, estimate);
        var e = Assert.Single(l.Service.WithParameters, x => x.name == "bi_ad_impression");
        var keys = new List<string> { "ad_platform", "ad_format", "ad_platform_unit_id", "ad_source", "ad_number", "ad_placement" };
        if (hasValues) keys.AddRange(new[] { "est_value_usd", "cum_value_usd" });
        // Comparing the key sequence also fixes the order of the parameters, so inserting a key in
        // the middle breaks this test.
        Assert.Equal(keys, e.p.Select(p => p.Key));
        // The empty placement passed above is sent as the text "null".
        Assert.Equal("null", e.p["ad_placement"]);
        Assert.Equal(1, e.p["ad_number"]);
        Assert.Equal(1, l.Manager.InterstitialAdViewCount);
        Assert.Contains("~show_interstitial", l.UA.Events);
    }

    /// <summary>
    /// The fifth argument is the caller's own count. An impression with 0 moves the manager from 0
    /// to 1, and a second one still carrying 0 no longer matches and changes nothing.
    /// </summary>
    [Fact]
    public void Interstitial_counts_follow_the_hubs_copy()
    {
        var l = Start(T0);
        l.Manager.LogBIAdImpressionInterstitial("max", "p", "u", "n", 0, 0.01f);
        l.Manager.LogBIAdImpressionInterstitial("max", "p", "u", "n", 0, 0.01f); // stale copy: not counted twice
        Assert.Equal(1, l.Manager.InterstitialAdNumber);
        l.Manager.LogBIAdClickInterstitial("max", "p", "u", "n", 1); // matching copy: the click counts one up, unstored
        Assert.Equal(2, l.Manager.InterstitialAdNumber);
        Assert.Equal(1, _store.GetInt("SHOW_INTERSTITIAL_NUMBER_TODAY"));
    }

    /// <summary>
    /// The currency is compared without regard to case. For another currency the event is still
    /// sent, but without the dollar value, and the running total stays at 0.
    /// </summary>
    [Theory]
    [InlineData("USD", true)]
    [InlineData("usd", true)]
    [InlineData("EUR", false)]
    public void Value_events_add_only_dollars(string currency, bool counted)
    {
        var l = Start(T0);
        l.Manager.LogBIAdValueBanner("max", "null", "b", "n", 0.5f, currency, 2);
        var e = Assert.Single(l.Service.WithParameters, x => x.name == "bi_ad_value");
        Assert.Equal(counted, e.p.Has("est_value_usd"));
        Assert.Equal(counted ? 0.5f : 0f, l.Manager.AdCumSumValueUSD);
        // Placement is the tenth parameter in all three rows, whether or not the dollar value is
        // present.
        Assert.Equal("ad_placement", e.p[9].Key);
    }

    /// <summary>
    /// The device name is built from density-independent sizes: 1080 / 3 = 360 and 2340 / 3 = 780.
    /// It goes to the service itself and not through the agents, so the test reads _service.
    /// </summary>
    [Fact]
    public void A_phone_reports_its_device_type_once_directly_to_the_service()
    {
        var device = new FixedDeviceInfo { ScreenWidth = 1080, ScreenHeight = 2340, Density = 3, XDpi = 400, YDpi = 400, Version = "1.2.0" };
        var l = Start(T0, device: device);
        Assert.Contains(("Device", "Phone_360_780"), _service.UserProperties);
        Assert.Equal("Phone_360_780", l.Manager.PlayerInfo.Device);
        Assert.Equal("20260304", l.Manager.PlayerInfo.JoinDate);
        Assert.Contains(("JoinDate", "20260304"), l.UA.Properties);
        Assert.Contains(("Version", "1.2.0"), l.Service.Properties);
        Quit(l);
        Start(T0.AddHours(1), device: device);
        // The recording service outlives both launches, so a single entry here proves that the
        // second launch didn't report the device again.
        Assert.Single(_service.UserProperties, p => p.name == "Device");
    }

    /// <summary>
    /// Width and height are divided by density, giving 1600 / 2 = 800 and 2560 / 2 = 1280 for the
    /// tablet. By their dpi the two screens measure about 6.4 and 9.4 inches across the diagonal.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 3f, 400f, "Phone_360_780")]
    [InlineData(1600, 2560, 2f, 320f, "Tablet_800_1280")]
    [InlineData(2340, 1080, 3f, 400f, "Phone_360_780")] // landscape metrics: shorter side first
    public void Device_type_table(int w, int h, float density, float dpi, string expected) =>
        Assert.Equal(expected, AnalyticsManager.DeviceType(w, h, density, dpi, dpi));

    /// <summary>
    /// The manager is built by hand because Start marks the service ready at once. While it isn't
    /// ready, nothing may be reported or lost; the first frame after it becomes ready delivers both
    /// the property and the notification.
    /// </summary>
    [Fact]
    public void User_properties_wait_for_the_service_and_then_report_required_properties()
    {
        var app = new FakeAppService(T0);
        var m = new AnalyticsManager(30, app, new AnalyticsPlatform
        {
            Store = _store, SavedData = new StoreSavedData(_store), Clock = app.Clock, Device = new FixedDeviceInfo(), Service = _service,
        });
        int reported = 0;
        m.OnRequiredUserPropertiesReported += () => reported++;
        m.Start();
        app.Run(2);
        Assert.Equal(0, reported);
        Assert.Empty(_service.UserProperties);
        app.IsAnalyticsServiceReady = true;
        app.Frame();
        Assert.Equal(1, reported);
        Assert.Single(_service.UserProperties);
    }

    /// <summary>
    /// A source fills "from" and a sink fills "to", with the text "null" on the other side. The
    /// item name picks the currency: an empty one is reported as "coin", and "hammer" becomes
    /// "booster_hammer".
    /// </summary>
    [Fact]
    public void Resource_events_name_the_missing_side_null()
    {
        const string name = "bi_resource_event";
        var l = Start(T0);
        l.Manager.LogBIResource_Source("win_screen", 2, "", 50, "level_3");
        l.Manager.LogBIResource_Sink("revive", 1, "hammer", 1, "level_3");
        var events = l.Service.WithParameters.Where(e => e.name == name).ToList();
        Assert.Equal(("source", "win_screen", "null", 50, "coin"), ((string)events[0].p["flow_type"]!, (string)events[0].p["from"]!, (string)events[0].p["to"]!, (int)events[0].p["value"]!, (string)events[0].p["virtual_currency_name"]!));
        Assert.Equal(("sink", "null", "revive", "booster_hammer"), ((string)events[1].p["flow_type"]!, (string)events[1].p["from"]!, (string)events[1].p["to"]!, (string)events[1].p["virtual_currency_name"]!));
    }
}
