/*
 * Runs the desktop versions of the analytics, crash, attribution and ad services against real
 * files and real delays, without mocks. Tests that touch the disk hand the service a private
 * temporary folder and then read back the JSON lines it wrote. Several results arrive through
 * callbacks on other threads, so tests subscribe first, store what arrives in captured locals, and
 * poll with WaitFor before asserting. Ad tests build a SimulatedAdNetwork from explicit delay,
 * failure rate, duration and seed, which keeps them quick and repeatable.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Orvane.GameOps;

namespace Game.Tests.Services;

public sealed class StandInTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives each case
    /// its own folder and parallel runs cannot meet in one file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dromlet-standins-" + Guid.NewGuid().ToString("N"));
    public StandInTests() { Directory.CreateDirectory(_folder); Engine.Debug.WriteToConsole = false; }
    /// <summary>
    /// A missing folder or a file still held open raises an IOException, which is swallowed so that
    /// cleanup does not decide a test's outcome.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_folder, true); } catch (IOException) { } }

    /// <summary>
    /// Polls on the test's own thread. The condition is checked before the deadline, so one that
    /// already holds returns at once, and one that never holds fails the test after ms milliseconds
    /// instead of hanging it.
    /// </summary>
    private static void WaitFor(Func<bool> condition, int ms = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "condition not met in time");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Json_lines_rotate_at_the_size_limit_and_every_line_parses()
    {
        // Twenty records holding just kind, name and n take about 700 bytes, so a 400-byte limit
        // forces at least one rotation.
        var log = new JsonLinesLog(Path.Combine(_folder, "a.jsonl"), maxBytes: 400);
        for (int i = 0; i < 20; i++) log.Append("event", new KeyValuePair<string, object?>[] { new("name", "e" + i), new("n", i) });
        Assert.True(File.Exists(log.RotatedPath));
        Assert.True(new FileInfo(log.Path).Length <= 400);
        // The rotated file holds the older lines and must come first; only then is the last
        // element the newest record, e19.
        var lines = File.ReadAllLines(log.RotatedPath).Concat(File.ReadAllLines(log.Path)).ToList();
        foreach (var l in lines) Assert.Equal("event", JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString());
        Assert.Equal("e19", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Lines_from_many_threads_are_never_torn()
    {
        var log = new JsonLinesLog(Path.Combine(_folder, "b.jsonl"));
        // Text lengths run from 0 to 199, so interleaved writes would break the JSON or the line
        // count. The default size limit must hold all 200 records, since only the live file is
        // read.
        Parallel.For(0, 200, i => log.Append("event", new KeyValuePair<string, object?>[] { new("i", i), new("text", new string('x', i)) }));
        var lines = File.ReadAllLines(log.Path);
        Assert.Equal(200, lines.Length);
        // Threads finish in any order, so the indices are sorted first; equality with 0 to 199
        // then shows that each was written exactly once.
        Assert.Equal(Enumerable.Range(0, 200), lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("i").GetInt32()).OrderBy(i => i));
    }

    [Fact]
    public void The_analytics_service_writes_only_once_collection_is_enabled()
    {
        var s = new DesktopAnalyticsService(_folder, dependencyDelayMs: 10);
        bool? available = null;
        int thread = -1;
        s.CheckAndFixDependenciesAsync(a => { available = a; thread = Environment.CurrentManagedThreadId; });
        // Logged before collection is enabled. The Assert.Single on the file further down is what
        // proves that this event left no line.
        s.LogEvent("dropped");
        WaitFor(() => available != null);
        Assert.True(available);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        s.SetAnalyticsCollectionEnabled(true);
        // The key is repeated on purpose: reading the parameter back must give the later value, 4,
        // and not 3.
        s.LogEvent("level_start", new List<KeyValuePair<string, object>> { new("level", 3L), new("level", 4L) });
        var line = Assert.Single(File.ReadAllLines(s.Path));
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal("level_start", root.GetProperty("name").GetString());
        Assert.Equal(4, root.GetProperty("parameters").GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_crash_report_names_the_exception_and_the_user()
    {
        var c = new DesktopCrashReporter(_folder);
        c.SetUserId("u-1");
        // Thrown and caught, not merely constructed, so the reporter receives an exception that
        // carries a stack trace.
        try { throw new InvalidOperationException("board broke"); }
        catch (Exception e) { c.RecordException(e, fatal: true); }
        var root = JsonDocument.Parse(File.ReadAllLines(c.Path).Single()).RootElement;
        Assert.Equal(("u-1", "System.InvalidOperationException", "board broke", true),
            (root.GetProperty("user_id").GetString(), root.GetProperty("type").GetString(), root.GetProperty("message").GetString(), root.GetProperty("fatal").GetBoolean()));
    }

    [Fact]
    public void The_attribution_sdk_reports_an_organic_install_and_keeps_the_app_token_out_of_its_file()
    {
        var a = new DesktopAttributionSdk(_folder, attributionDelayMs: 10);
        AttributionResult? result = null;
        a.Start(new AttributionConfig("secret-token", true, 3, true, true), r => result = r);
        WaitFor(() => result != null);
        Assert.Equal("Organic", result!.TrackerName);
        // ReadAllText throws if the file is absent, so this also requires that the SDK wrote one
        // by the time it reported its result.
        Assert.DoesNotContain("secret-token", File.ReadAllText(a.Path));
    }

    /// <summary>
    /// Each row pairs a replacement settings line with the key the error must name: below range,
    /// above 1, zero, and not a number.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { "load_delay_seconds=-1", "load_delay_seconds" },
        { "load_failure_rate=1.5", "load_failure_rate" },
        { "ad_duration_seconds=0", "ad_duration_seconds" },
        { "load_failure_rate=often", "load_failure_rate" },
    };

    [Theory, MemberData(nameof(BadSettings))]
    public void Bad_simulated_ad_settings_name_the_key(string line, string key)
    {
        var text = "[SimulatedAds]\nload_delay_seconds=1\nload_failure_rate=0.1\nad_duration_seconds=5\nseed=1\n";
        // Swaps one line of an otherwise valid text, so only that key can cause the error. For
        // "load_failure_rate=1.5" the key before "=" selects the line "load_failure_rate=0.1";
        // Multiline makes ^ and $ match at each line.
        text = System.Text.RegularExpressions.Regex.Replace(text, "^" + line.Split('=')[0] + "=.*$", line, System.Text.RegularExpressions.RegexOptions.Multiline);
        var c = new AppConfigs();
        c.LoadText(text);
        var e = Assert.Throws<FormatException>(() => SimulatedAdSettings.From(c));
        Assert.Contains(key, e.Message);
    }

    /// <summary>
    /// Rates 0 and 1 leave nothing to chance, so exact counts can be expected: none or all of the
    /// 20 loads fail.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 20)]
    public void Loads_fail_at_the_configured_rate(double rate, int expectedFailures)
    {
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, rate, 1f, 7));
        int loaded = 0, failed = 0;
        net.OnInterstitialLoaded += (_, _) => Interlocked.Increment(ref loaded);
        net.OnInterstitialLoadFailed += (_, _) => Interlocked.Increment(ref failed);
        // Each load uses its own unit id, so readiness can be counted per unit afterwards and
        // compared with the events.
        for (int i = 0; i < 20; i++) net.LoadInterstitial("u" + i);
        WaitFor(() => loaded + failed == 20);
        Assert.Equal(expectedFailures, failed);
        Assert.Equal(20 - expectedFailures, Enumerable.Range(0, 20).Count(i => net.IsInterstitialReady("u" + i)));
    }

    [Fact]
    public void Roughly_the_configured_share_of_loads_fails()
    {
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0f, 0.25, 1f, 99));
        int failed = 0, done = 0;
        // Handlers run in subscription order, so failed is raised before done. Once done reaches
        // 400, failed is therefore complete; swapping the two lines would let the assertion read
        // it too early.
        net.OnRewardedLoadFailed += (_, _) => Interlocked.Increment(ref failed);
        net.OnRewardedLoadFailed += (_, _) => Interlocked.Increment(ref done);
        net.OnRewardedLoaded += (_, _) => Interlocked.Increment(ref done);
        for (int i = 0; i < 400; i++) net.LoadRewardedAd("u");
        WaitFor(() => done == 400);
        // The expected count is 400 * 0.25 = 100 with a standard deviation near 8.7, so the band
        // of 40 either side is more than four deviations wide.
        Assert.InRange(failed, 60, 140);
    }

    [Fact]
    public void A_rewarded_ad_grants_the_reward_only_when_watched_to_the_end()
    {
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 5f, 1));
        var events = new ConcurrentQueue<string>();
        var threads = new ConcurrentBag<int>();
        SimulatedAdSession? session = null;
        // Subscribing makes the test the presenter that ends the ad by hand. The session must be
        // handed over inside ShowRewardedAd, because it is asserted right after that call without
        // waiting.
        net.AdPresented += s => session = s;
        net.OnRewardedLoaded += (u, _) => { events.Enqueue("loaded"); threads.Add(Environment.CurrentManagedThreadId); };
        net.OnRewardedDisplayed += (u, _) => events.Enqueue("displayed");
        net.OnRewardedRevenuePaid += (u, i) => events.Enqueue(i.Revenue > 0 ? "revenue" : "no revenue");
        net.OnRewardedReceivedReward += (u, label, amount, _) => events.Enqueue("reward");
        net.OnRewardedHidden += (u, _) => events.Enqueue("hidden");

        net.LoadRewardedAd("rw");
        WaitFor(() => net.IsRewardedAdReady("rw"));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        net.ShowRewardedAd("rw");
        Assert.NotNull(session);
        Assert.False(net.IsRewardedAdReady("rw")); // an ad is shown once
        session!.Close(); // closed before the end
        // Order decides the outcome: watching counts only before Close, so this late call must not
        // earn the reward.
        session.MarkWatched();
        WaitFor(() => events.Contains("hidden"));
        // An event that should not come cannot be waited for, so a stray reward gets 30 ms to turn
        // up.
        Thread.Sleep(30);
        Assert.DoesNotContain("reward", events);

        net.LoadRewardedAd("rw");
        WaitFor(() => net.IsRewardedAdReady("rw"));
        net.ShowRewardedAd("rw");
        session!.MarkWatched();
        session.Close();
        // The first showing already queued one "hidden", so the second is recognised by a count of
        // two.
        WaitFor(() => events.Count(e => e == "hidden") == 2 && events.Contains("reward"));
        Assert.Contains("revenue", events);
    }

    [Fact]
    public void Showing_an_ad_that_is_not_ready_fails_the_display()
    {
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 1f, 1));
        string? failed = null;
        net.OnInterstitialDisplayFailed += (u, e, _) => failed = u + ":" + e.Code;
        // No load came before this, so the failure must arrive through the event, carrying the
        // unit id and code -23, and not as an exception.
        net.ShowInterstitial("nothing");
        WaitFor(() => failed != null);
        Assert.Equal("nothing:-23", failed);
    }

    [Fact]
    public void With_nobody_presenting_a_full_screen_ad_plays_to_its_end_on_its_own()
    {
        // There is no AdPresented subscriber here, so nothing calls MarkWatched or Close; the
        // 0.05-second duration lets the ad end well within the wait.
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 0.05f, 1));
        bool rewarded = false, hidden = false;
        net.OnRewardedReceivedReward += (_, _, _, _) => rewarded = true;
        net.OnRewardedHidden += (_, _) => hidden = true;
        net.LoadRewardedAd("rw");
        WaitFor(() => net.IsRewardedAdReady("rw"));
        net.ShowRewardedAd("rw");
        WaitFor(() => rewarded && hidden);
    }

    [Fact]
    public void The_banner_strip_shows_once_its_ad_loaded_follows_show_and_hide_and_a_re_created_banner_loads_once()
    {
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.05f, 0, 1f, 1));
        var visible = new ConcurrentQueue<bool>();
        int loads = 0;
        net.BannerVisibilityChanged += visible.Enqueue;
        net.OnBannerLoaded += (_, _) => Interlocked.Increment(ref loads);
        net.CreateBannerBottomCenter("b");
        net.CreateBannerBottomCenter("b"); // the first load is superseded
        net.ShowBanner("b");
        net.ShowBanner("b");
        // Relies on the 50 ms load delay still running, so the calls above must stay quick.
        Assert.False(net.IsBannerVisible);  // asked to show, but no ad yet
        WaitFor(() => net.IsBannerVisible);
        net.HideBanner("b");
        WaitFor(() => loads >= 1);
        // Twice the load delay, so a load from the first CreateBanner call would have been counted
        // by now.
        Thread.Sleep(100);
        Assert.Equal(1, loads);
        // Only changes are reported: two ShowBanner calls give a single true, and HideBanner gives
        // the false.
        Assert.Equal(new[] { true, false }, visible);
        net.DestroyBanner("b");
        Assert.False(net.IsBannerVisible);
    }
}
