/*
 * Drives the remote-configuration manager through launches, fetches, failures and waits without
 * real time passing. The manager, the fake service and the app fake share one manual clock, so the
 * times noted by the service measure the manager's waits exactly. A test queues fetch outcomes,
 * calls Initialize or Run, steps frames, then reads the fetch times, the stored flag and the log.
 * The last class checks the dummy manager, which answers from its defaults with no service behind
 * it.
 */
using Orvane.GameOps;
using static Orvane.GameOps.RemoteConfigsManager;

namespace Game.Tests.Services;

/// <summary>A remote-configuration service whose fetch outcomes the test queues; completions are immediate.</summary>
public sealed class FakeRemoteConfigService : IRemoteConfigService
{
    /// <summary>
    /// This must be the clock that the manager runs on; with another one the gaps between fetch
    /// times would say nothing about the manager's waiting.
    /// </summary>
    private readonly ManualServiceClock _clock;
    public FakeRemoteConfigService(ManualServiceClock clock) => _clock = clock;

    public Dictionary<string, string> Active { get; } = new();
    public Dictionary<string, string> Fetched { get; } = new();
    public Dictionary<string, object>? Defaults { get; private set; }
    public int DefaultsCalls { get; private set; }
    public List<DateTime> FetchTimes { get; } = new();
    public List<TimeSpan> CacheExpirations { get; } = new();
    /// <summary>Outcomes of the next fetches; when empty a fetch succeeds.</summary>
    public Queue<(bool completed, RemoteFetchStatus status, RemoteFetchFailureReason reason)> Outcomes { get; } = new();
    public RemoteFetchInfo Info { get; private set; } = new(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, DateTime.MinValue);

    public void SetDefaultsAsync(IDictionary<string, object> defaults, Action onComplete)
    {
        DefaultsCalls++;
        // The dictionary is copied, so what GetValue falls back to is the set as it stood at this
        // call.
        Defaults = new Dictionary<string, object>(defaults);
        onComplete();
    }

    public void FetchAsync(TimeSpan cacheExpiration, Action<bool> onComplete)
    {
        FetchTimes.Add(_clock.UtcNow);
        CacheExpirations.Add(cacheExpiration);
        // Each queued outcome serves one fetch. After a single queued failure the retry therefore
        // finds the queue empty and succeeds.
        var (completed, status, reason) = Outcomes.Count > 0 ? Outcomes.Dequeue() : (true, RemoteFetchStatus.Success, RemoteFetchFailureReason.None);
        // Info is replaced before the callback runs, so a reader inside the callback sees the
        // status of this fetch and not of the one before.
        Info = new RemoteFetchInfo(status, reason, _clock.UtcNow);
        onComplete(completed);
    }

    public void ActivateAsync(Action onComplete)
    {
        // Fetched values reach GetValue through this step alone. It merges: a key missing from the
        // fetched set keeps the value it had.
        foreach (var p in Fetched) Active[p.Key] = p.Value;
        onComplete();
    }

    /// <summary>
    /// An activated value wins over a default. With "file_banner" as the default and
    /// "remote_banner" activated, the result is "remote_banner"; a key in neither place gives a
    /// value object holding null, not a null object.
    /// </summary>
    public RemoteValue GetValue(string key) =>
        Active.TryGetValue(key, out var v) ? new RemoteValue(key, v)
        : Defaults != null && Defaults.TryGetValue(key, out var d) ? new RemoteValue(key, RemoteValue.TextOf(d))
        : new RemoteValue(key, null);
}

public class RemoteConfigsManagerTests
{
    private readonly FakeAppService _app = new() { IsAnalyticsServiceReady = true };
    private readonly MemoryKeyValueStore _store = new();
    private readonly FakeRemoteConfigService _service;

    public RemoteConfigsManagerTests() => _service = new FakeRemoteConfigService(_app.Clock);

    private RemoteConfigsManager Create(int cache = 3600, int retry = 60) => new(cache, retry, _app, _service, _store, _app.Clock);

    private static Dictionary<string, object> Defaults() => new() { ["banner_ad_id"] = "file_banner", ["use_adaptive_banner"] = true, ["padding_banner_x_value"] = 0L };

    [Fact]
    public void A_fresh_install_applies_the_defaults_and_the_fetched_set_only_at_the_next_launch()
    {
        using var log = new LogCapture();
        var m = Create();
        m.Initialize(Defaults());
        // The repeated call must change nothing, which the single SetDefaultsAsync call counted
        // below confirms.
        m.Initialize(Defaults());
        Assert.False(m.IsInitialized); // continues on the main thread
        _app.Frame();
        Assert.True(m.IsInitialized);
        Assert.Equal(1, _service.DefaultsCalls);
        Assert.Equal(1, _app.ApplyFetchedConfigsCalls);
        Assert.Equal("file_banner", m.GetValue("banner_ad_id").StringValue);
        Assert.True(m.GetValue("use_adaptive_banner").BooleanValue);

        // The remote value is put in place after the defaults were applied, so this launch has
        // already read the file's banner id.
        _service.Fetched["banner_ad_id"] = "remote_banner";
        m.Run();
        // Two seconds in half-second frames makes four frames, enough for the immediate fetch and
        // its activation, and far short of the 3600 s cache wait.
        _app.Run(2, 0.5f);
        Assert.True(m.IsFirstFetchCompleted && m.IsFirstFetchSuccessful);
        Assert.Equal(RemoteConfigsStatus.FetchedSuccess, m.Status);
        Assert.Equal(1, _store.GetInt(KEY_REMOTE_CONFIGS_EXISTED));
        Assert.Equal(1, _app.ApplyFetchedConfigsCalls); // nothing applied in this run
        Assert.Equal(0, log.Count("[RemoteConfigs] Apply last fetched remote configs!"));

        // A second launch is played by a new app fake and manager over the same service and store.
        // The stored flag and the activated values carry over, while the count of applied configs
        // starts again at zero.
        var nextLaunch = new FakeAppService(_app.Clock.UtcNow) { IsAnalyticsServiceReady = true };
        var next = new RemoteConfigsManager(3600, 60, nextLaunch, _service, _store, nextLaunch.Clock);
        next.Initialize(Defaults());
        nextLaunch.Frame();
        Assert.Equal(1, nextLaunch.ApplyFetchedConfigsCalls);
        Assert.Equal(1, log.Count("[RemoteConfigs] Apply last fetched remote configs!"));
        Assert.Equal("remote_banner", next.GetValue("banner_ad_id").StringValue);
        next.CheckApplyLastFetchedConfigs();
        Assert.Equal(1, nextLaunch.ApplyFetchedConfigsCalls); // applied once per fetched set
    }

    [Fact]
    public void A_stored_set_waits_for_the_analytics_service_before_it_is_applied()
    {
        // The flag alone tells the manager that an earlier run left a fetched set behind, so no
        // fetch is needed to set up this case.
        _store.SetInt(KEY_REMOTE_CONFIGS_EXISTED, 1);
        _app.IsAnalyticsServiceReady = false;
        var m = Create();
        m.Initialize(Defaults());
        _app.Frame();
        Assert.Equal(0, _app.ApplyFetchedConfigsCalls);
        _app.IsAnalyticsServiceReady = true;
        // The check is called directly once analytics is ready; the earlier attempt was held back
        // and did not use up the stored set.
        m.CheckApplyLastFetchedConfigs();
        Assert.Equal(1, _app.ApplyFetchedConfigsCalls);
    }

    /// <summary>
    /// The columns are the failure reason, the retry setting and the expected wait, in seconds. A
    /// throttled fetch waits the same time with a retry setting of 60 or 5000, while an ordinary
    /// error follows the setting.
    /// </summary>
    public static TheoryData<RemoteFetchFailureReason, int, int> Failures => new()
    {
        { RemoteFetchFailureReason.Throttled, 60, DURATION_THROTTLED_WAIT },
        { RemoteFetchFailureReason.Throttled, 5000, DURATION_THROTTLED_WAIT },
        { RemoteFetchFailureReason.Error, 60, 60 },
        { RemoteFetchFailureReason.Error, 300, 300 },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_failed_fetch_waits_the_retry_time_or_the_throttled_wait(RemoteFetchFailureReason reason, int retry, int expectedWait)
    {
        using var log = new LogCapture();
        var m = Create(retry: retry);
        // The task itself completes here, so the failure is carried by the status and reason and
        // not by the completion flag.
        _service.Outcomes.Enqueue((true, RemoteFetchStatus.Failure, reason));
        m.Run();
        _app.RunUntil(() => _service.FetchTimes.Count == 2, expectedWait + 60, frame: 1f);
        var gap = (_service.FetchTimes[1] - _service.FetchTimes[0]).TotalSeconds;
        // The allowance covers whole-second frames: a 60 s wait may show as 60 to 63 s, but never
        // as less than the wait.
        Assert.InRange(gap, expectedWait, expectedWait + 3);
        Assert.Equal(1, log.Count($"[RemoteConfigs] FetchRemoteConfigs failed with reason: {reason}"));
        Assert.Contains(log.Texts, t => t.StartsWith("[RemoteConfigs] Waiting for next fetch time: "));
        // The run stops in the frame of the second fetch, before the manager has dealt with its
        // success, so the flag still reflects the failed one.
        Assert.Equal(0, _store.GetInt(KEY_REMOTE_CONFIGS_EXISTED));
    }

    [Fact]
    public void A_successful_fetch_is_followed_by_the_next_one_after_the_cache_expiry()
    {
        using var log = new LogCapture();
        var m = Create(cache: 3600);
        m.Run();
        _app.RunUntil(() => _service.FetchTimes.Count == 2, 4000, frame: 5f);
        var gap = (_service.FetchTimes[1] - _service.FetchTimes[0]).TotalSeconds;
        // With 5 s frames the next fetch may come up to four frames late, hence 3600 to 3620 s.
        Assert.InRange(gap, 3600, 3620);
        Assert.Equal(TimeSpan.FromSeconds(3600), _service.CacheExpirations[0]);
        Assert.True(log.Count("[RemoteConfigs] Waiting for cache expired: 3600s") >= 1);
        // Two fetches but one activation: the run ends as soon as the second fetch is made, before
        // its result is handled.
        Assert.Equal(2, log.Count("[RemoteConfigs] FetchRemotConfigsAsync"));
        Assert.Equal(1, log.Count("[RemoteConfigs] FetchRemoteConfigsComplete => Activating...!"));
    }

    [Fact]
    public void A_pending_result_leaves_the_loop_idle_for_the_rest_of_the_run()
    {
        using var log = new LogCapture();
        // Both waits are 10 s and the run lasts 120 s, so a loop that treated the pending result
        // as a success or a failure would have fetched again.
        var m = Create(cache: 10, retry: 10);
        _service.Outcomes.Enqueue((true, RemoteFetchStatus.Pending, RemoteFetchFailureReason.None));
        m.Run();
        m.Run(); // a second call starts no second loop
        _app.Run(120, 1f);
        Assert.Single(_service.FetchTimes);
        Assert.Equal(RemoteConfigsStatus.Fetching, m.Status);
        Assert.Equal(1, log.Count("[RemoteConfigs] Fetch status: Pending (None)"));
    }

    [Fact]
    public void A_fetch_task_that_did_not_complete_is_retried_after_the_retry_time()
    {
        var m = Create(retry: 30);
        // The status says success while the task did not complete, so the completion flag has to
        // decide. The 30 s gap, against a 3600 s cache time, shows that the retry wait was taken.
        _service.Outcomes.Enqueue((false, RemoteFetchStatus.Success, RemoteFetchFailureReason.None));
        m.Run();
        _app.RunUntil(() => _service.FetchTimes.Count == 2, 100, frame: 1f);
        Assert.InRange((_service.FetchTimes[1] - _service.FetchTimes[0]).TotalSeconds, 30, 33);
        Assert.False(m.IsFirstFetchCompleted);
    }
}

public class DummyRemoteConfigsManagerTests
{
    [Fact]
    public void The_defaults_are_the_values_and_every_apply_goes_through()
    {
        var app = new FakeAppService();
        var m = new DummyRemoteConfigsManager(app, app.Clock);
        m.Initialize(new Dictionary<string, object> { ["use_adaptive_banner"] = true, ["padding_banner_x_value"] = 12L, ["banner_ad_id"] = "b" });
        // No frame has been stepped, so the dummy finishes its initialisation within the call,
        // unlike the real manager.
        Assert.True(m.IsInitialized);
        // Initialize alone asks for the configs to be applied twice; Run below adds the third
        // request.
        Assert.Equal(2, app.ApplyFetchedConfigsCalls);
        Assert.True(m.GetValue("use_adaptive_banner").BooleanValue);
        Assert.Equal(12, m.GetValue("padding_banner_x_value").LongValue);
        Assert.Equal("12", m.GetValue("padding_banner_x_value").StringValue);
        Assert.Equal("b", m.GetValue("banner_ad_id").StringValue);
        // An unknown key gives a null object here, so callers must check the result before reading
        // a value from it.
        Assert.Null(m.GetValue("nothing"));
        m.Run();
        Assert.Equal(3, app.ApplyFetchedConfigsCalls);
        // The clock has not moved since the start, so the stamp can be compared for equality.
        Assert.Equal(app.Clock.UnixSeconds(), m.LastSuccessfulFetchTimeStamp);
    }
}
