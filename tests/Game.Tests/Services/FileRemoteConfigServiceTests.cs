using Orvane.GameOps;

namespace Game.Tests.Services;

public sealed class FileRemoteConfigServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dromlet-remote-" + Guid.NewGuid().ToString("N"));
    private readonly ManualServiceClock _clock = new(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc));

    public FileRemoteConfigServiceTests() => Directory.CreateDirectory(_folder);
    public void Dispose() { try { Directory.Delete(_folder, true); } catch (IOException) { } }

    private static T Await<T>(Action<Action<T>> start)
    {
        var done = new TaskCompletionSource<T>();
        start(v => done.TrySetResult(v));
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(10)), "the service never completed");
        return done.Task.Result;
    }

    private static void Await(Action<Action> start) => Await<bool>(cb => start(() => cb(true)));

    private RemoteFetchInfo Fetch(FileRemoteConfigService s, int cacheSeconds = 3600)
    {
        Assert.True(Await<bool>(cb => s.FetchAsync(TimeSpan.FromSeconds(cacheSeconds), cb)));
        return s.Info;
    }

    public static TheoryData<string, bool> Answers => new()
    {
        { """{"banner_ad_id":"b","use_adaptive_banner":true,"padding_banner_x_value":12}""", true },
        { "{}", true },
        { "[1,2]", false },
        { """{"banner_ad_id":{"nested":1}}""", false },
        { """{"test_devices":null}""", false },
        { "{\"banner_ad_id\":", false },
        { "not json", false },
    };

    [Theory, MemberData(nameof(Answers))]
    public void Only_an_object_of_plain_values_is_accepted(string json, bool accepted)
    {
        var (values, error) = FileRemoteConfigService.Parse(json, "remote_configs.json");
        Assert.Equal(accepted, values != null);
        if (!accepted) Assert.StartsWith("remote_configs.json: ", error);
    }

    [Fact]
    public void Fetched_values_are_active_only_after_activation_and_survive_a_restart()
    {
        var s = new FileRemoteConfigService(_folder, "", _clock);
        Await(cb => s.SetDefaultsAsync(new Dictionary<string, object> { ["banner_ad_id"] = "file", ["padding_banner_x_value"] = 0L, ["use_adaptive_banner"] = false }, cb));
        File.WriteAllText(Path.Combine(_folder, FileRemoteConfigService.VALUES_FILE), """{"banner_ad_id":"remote","padding_banner_x_value":"7","use_adaptive_banner":"TRUE"}""");
        Assert.Equal(RemoteFetchStatus.Success, Fetch(s).LastFetchStatus);
        Assert.Equal("file", s.GetValue("banner_ad_id").StringValue);
        Await(cb => s.ActivateAsync(cb));
        Assert.Equal("remote", s.GetValue("banner_ad_id").StringValue);
        Assert.Equal(7, s.GetValue("padding_banner_x_value").LongValue);
        Assert.True(s.GetValue("use_adaptive_banner").BooleanValue);

        var restarted = new FileRemoteConfigService(_folder, "", _clock);
        Assert.Equal("remote", restarted.GetValue("banner_ad_id").StringValue);
        var unknown = restarted.GetValue("nothing");
        Assert.Equal(("", false, 0L, 0.0), (unknown.StringValue, unknown.BooleanValue, unknown.LongValue, unknown.DoubleValue));
    }

    [Fact]
    public void A_fetch_within_the_cache_expiry_does_not_read_again()
    {
        var path = Path.Combine(_folder, FileRemoteConfigService.VALUES_FILE);
        File.WriteAllText(path, """{"k":"one"}""");
        var s = new FileRemoteConfigService(_folder, "", _clock);
        Fetch(s, 600);
        File.WriteAllText(path, """{"k":"two"}""");
        _clock.Jump(TimeSpan.FromSeconds(599));
        Fetch(s, 600);
        Await(cb => s.ActivateAsync(cb));
        Assert.Equal("one", s.GetValue("k").StringValue);
        _clock.Jump(TimeSpan.FromSeconds(1));
        Fetch(s, 600);
        Await(cb => s.ActivateAsync(cb));
        Assert.Equal("two", s.GetValue("k").StringValue);
    }

    [Fact]
    public void A_malformed_file_is_a_logged_failure_that_keeps_the_active_values()
    {
        using var log = new LogCapture();
        var path = Path.Combine(_folder, FileRemoteConfigService.VALUES_FILE);
        File.WriteAllText(path, """{"k":"good"}""");
        var s = new FileRemoteConfigService(_folder, "", _clock);
        Fetch(s, 0);
        Await(cb => s.ActivateAsync(cb));
        File.WriteAllText(path, "{broken");
        _clock.Jump(TimeSpan.FromSeconds(5));
        var info = Fetch(s, 0);
        Assert.Equal((RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error), (info.LastFetchStatus, info.LastFetchFailureReason));
        Assert.Equal("good", s.GetValue("k").StringValue);
        Assert.Contains(log.Lines, l => l.level == Engine.LogLevel.Error && l.text.StartsWith("[RemoteConfigs] ") && l.text.Contains(FileRemoteConfigService.VALUES_FILE));
    }

    [Fact]
    public void A_value_that_does_not_convert_reads_as_the_empty_value_and_is_logged()
    {
        using var log = new LogCapture();
        var v = new RemoteValue("padding_banner_y_value", "twelve");
        Assert.Equal(0, v.LongValue);
        Assert.False(v.BooleanValue);
        Assert.Equal(2, log.Lines.Count(l => l.level == Engine.LogLevel.Error && l.text.Contains("'padding_banner_y_value' = 'twelve'")));
    }

    [Fact]
    public void Values_come_from_a_loopback_address_and_an_http_error_is_a_failure()
    {
        int calls = 0;
        using var server = new LoopbackHttpServer(_ => ++calls == 1
            ? new LoopbackHttpServer.Reply(200, """{"banner_ad_id":"from_http"}""")
            : new LoopbackHttpServer.Reply(503, "busy"));
        using var log = new LogCapture();
        var s = new FileRemoteConfigService(_folder, server.Root + "/configs", _clock);
        Assert.Equal(RemoteFetchStatus.Success, Fetch(s, 0).LastFetchStatus);
        Await(cb => s.ActivateAsync(cb));
        Assert.Equal("from_http", s.GetValue("banner_ad_id").StringValue);
        _clock.Jump(TimeSpan.FromSeconds(1));
        Assert.Equal(RemoteFetchStatus.Failure, Fetch(s, 0).LastFetchStatus);
        Assert.Equal("/configs", server.Requests[0].Path);
        Assert.Equal("GET", server.Requests[0].Method);
    }

    [Theory]
    [InlineData(503, "busy")]
    [InlineData(200, "\u001b[2J\u001b[31mFAKE\n[error] [RemoteConfigs] forged line\r\u0000\u202e")]
    [InlineData(200, "{\"\u001b]0;owned\u0007\":{\"x\":1}}")]
    public void A_failed_fetch_logs_the_address_without_its_credentials_and_the_answer_escaped(int status, string body)
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(status, body));
        using var log = new LogCapture();
        var url = $"http://player:hunter2@127.0.0.1:{server.Port}/configs?api_key=K3Y&token=T0K&lang=en";
        var s = new FileRemoteConfigService(_folder, url, _clock);
        Assert.Equal(RemoteFetchStatus.Failure, Fetch(s, 0).LastFetchStatus);
        var line = Assert.Single(log.Texts, t => t.Contains("[RemoteConfigs]"));
        foreach (var secret in new[] { "player", "hunter2", "K3Y", "T0K" }) Assert.DoesNotContain(secret, line);
        Assert.Contains($"http://***@127.0.0.1:{server.Port}/configs?api_key=***&token=***&lang=en", line);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.DoesNotContain('\u202e', line);
    }

    [Theory]
    [InlineData("http://example.com/configs")]
    [InlineData("ftp://127.0.0.1/configs")]
    public void A_plain_http_address_off_this_machine_is_refused(string url)
    {
        using var log = new LogCapture();
        var s = new FileRemoteConfigService(_folder, url, _clock);
        Assert.Equal(RemoteFetchStatus.Failure, Fetch(s, 0).LastFetchStatus);
        Assert.Contains(log.Texts, t => t.Contains("must be HTTPS"));
    }
}

public sealed class RemoteConfigCacheRefusedTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dromlet-remote-" + Guid.NewGuid().ToString("N"));
    private readonly ManualServiceClock _clock = new(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc));

    public RemoteConfigCacheRefusedTests() => Directory.CreateDirectory(_folder);
    public void Dispose() { try { Directory.Delete(_folder, true); } catch (IOException) { } }

    [Fact]
    public async Task A_cache_that_cannot_be_read_is_a_miss_and_one_that_cannot_be_written_only_costs_the_cache()
    {
        File.WriteAllText(Path.Combine(_folder, FileRemoteConfigService.ACTIVE_FILE), """{"banner_ad_id":"cached"}""");
        File.WriteAllText(Path.Combine(_folder, FileRemoteConfigService.VALUES_FILE), """{"banner_ad_id":"remote"}""");
        using var log = new Support.LogRecorder();
        var disk = new Support.RefusingFileSystem(refuseReads: true, refuseWrites: true);

        var s = new FileRemoteConfigService(_folder, "", _clock, fileSystem: disk); // used to throw: "Could not start"
        Assert.Equal("", s.GetValue("banner_ad_id").StringValue);
        Assert.Contains(log.Warnings, w => w.Contains(FileRemoteConfigService.ACTIVE_FILE) && w.Contains("starting from the defaults"));

        var fetched = new TaskCompletionSource<bool>();
        s.FetchAsync(TimeSpan.FromHours(1), ok => fetched.SetResult(ok));
        Assert.True(await fetched.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        var activated = new TaskCompletionSource();
        s.ActivateAsync(activated.SetResult); // writing the cache on a worker thread used to end the process
        await activated.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("remote", s.GetValue("banner_ad_id").StringValue);
        Assert.True(disk.RefusedWrites > 0);
        Assert.Contains(log.Warnings, w => w.Contains("cannot keep the cache"));
    }
}
