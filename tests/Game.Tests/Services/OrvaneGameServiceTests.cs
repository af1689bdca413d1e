/*
 * Checks user registration against the game service and the sending of player feedback, using real
 * HTTP to a loopback server while game time is faked. A test builds a client or manager, triggers
 * it, drives the fake app until an outcome, log line or finished send appears, and then inspects
 * the server's requests, the log and the store. The key-value store outlives the individual
 * clients in a test, so building a second client or manager on it stands for the next launch. Time
 * moves only as a test directs, so waiting on the network has to be kept apart from waiting on
 * timers.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Orvane.GameOps;

namespace Game.Tests.Services;

public class OrvaneGameServiceTests : IDisposable
{
    private readonly FakeAppService _app = new();
    private readonly MemoryKeyValueStore _store = new();
    /// <summary>
    /// Reachability starts as true and is switched off by some tests, even in the middle of a
    /// request, because it decides whether a failure is retried or reported.
    /// </summary>
    private readonly FixedDeviceInfo _device = new() { AdvertisingId = "ad-id-1", IsNetworkReachable = true };
    private readonly LogCapture _log = new();
    /// <summary>
    /// Events in the order they fired, flattened to text such as "failed:51:NoInternet", so one
    /// comparison checks kind, code, message and count together.
    /// </summary>
    private readonly List<string> _outcomes = new();
    private LoopbackHttpServer? _server;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs after each one
    /// and no state carries over. The server is null in tests that don't need one.
    /// </summary>
    public void Dispose() { _server?.Dispose(); _log.Dispose(); }

    /// <summary>
    /// Clients built in one test share the store, clock and device. The default interval of 86400
    /// seconds is 24 hours, and retries counts the attempts after the first. The password contains
    /// a colon on purpose: in basic auth only the first colon separates user from password.
    /// </summary>
    private OrvaneGameService Client(string root, int retries = 2, int interval = 86400, string users = "api/users")
    {
        var c = new OrvaneGameService("proj-7", root, users, "svc-user", "s3cret:pw", retries, interval, _app,
            new GameServicePlatform { Store = _store, Clock = _app.Clock, Device = _device });
        c.OnRegisterSuccessEvent += id => _outcomes.Add("success:" + id);
        c.OnRegisterIgnoreByCache += id => _outcomes.Add("cached:" + id);
        c.OnRegisterFailedEvent += (code, msg) => _outcomes.Add($"failed:{(int)code}:{msg}");
        return c;
    }

    /// <summary>
    /// Keeps the server in the field so that Dispose stops it. Call it once per test, since a
    /// second call would replace the reference and leave the first server running.
    /// </summary>
    private LoopbackHttpServer Serve(Func<int, LoopbackHttpServer.Reply> reply) => _server = new LoopbackHttpServer(reply);

    [Fact]
    public void A_successful_registration_posts_the_body_with_basic_auth_and_stores_the_id()
    {
        var server = Serve(_ => new(200, """{"success":true,"result":{"orvane_id":"U-42"}}"""));
        // The root ends in a slash here and the users path has none; the path asserted below shows
        // they are joined with a single slash.
        var c = Client(server.Root + "/");
        c.RegisterUser();
        _app.HoldClockUntil(() => _outcomes.Count > 0);
        Assert.Equal(new[] { "success:U-42" }, _outcomes);

        var req = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/users", "application/json"), (req.Method, req.Path, req.ContentType));
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes("svc-user:s3cret:pw")), req.Authorization);
        using var body = JsonDocument.Parse(req.Body);
        // Compares sequences, so the order of the JSON properties is checked as well as their
        // names.
        Assert.Equal(new[] { "m_platform", "email", "fb_id", "phone_number", "project_id", "ios_idfa", "ios_idfv", "android_advertising_id" },
            body.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2, body.RootElement.GetProperty("m_platform").GetInt32());
        Assert.Equal("proj-7", body.RootElement.GetProperty("project_id").GetString());
        Assert.Equal("ad-id-1", body.RootElement.GetProperty("android_advertising_id").GetString());

        Assert.Equal("U-42", _store.GetString(OrvaneGameService.kQGSUserId));
        Assert.Contains("[QGS] Registering user ...", _log.Texts);
        Assert.Contains("[QGS] Success with orvane id: U-42", _log.Texts);
        Assert.DoesNotContain(_log.Texts, t => t.Contains("s3cret") || t.Contains("svc-user"));
    }

    [Fact]
    public void Within_the_interval_a_second_launch_is_answered_from_the_cache_and_sends_nothing()
    {
        var server = Serve(_ => new(200, """{"success":true,"result":{"orvane_id":"U-1"}}"""));
        Client(server.Root).RegisterUser();
        _app.HoldClockUntil(() => _outcomes.Count > 0);
        // 23 hours is still inside the 24-hour interval. The later jump of 2 hours brings the
        // total to 25, which is past it.
        _app.Clock.Jump(TimeSpan.FromHours(23));
        Client(server.Root).RegisterUser();
        // Nothing runs the app between the second call and this check, so the cached answer has to
        // be raised inside RegisterUser itself.
        Assert.Equal(new[] { "success:U-1", "cached:U-1" }, _outcomes);
        Assert.Single(server.Requests);

        _app.Clock.Jump(TimeSpan.FromHours(2)); // the interval has passed: register again
        Client(server.Root).RegisterUser();
        _app.HoldClockUntil(() => _outcomes.Count > 2);
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void A_refusal_by_the_service_reports_its_code_and_message()
    {
        var server = Serve(_ => new(200, """{"success":false,"err":{"err_code":4,"message":"x"}}"""));
        Client(server.Root).RegisterUser();
        _app.HoldClockUntil(() => _outcomes.Count > 0);
        // The service's own code does not become the event code: err_code 4 and message "x" are
        // joined as "4_x" and reported under the general code 9999.
        Assert.Equal(new[] { "failed:9999:4_x" }, _outcomes);
        Assert.Contains("[QGS] Failed with error: x(4)!", _log.Texts);
    }

    /// <summary>
    /// The first and last cases are broken JSON. The others parse but have the wrong shape: a
    /// string for a boolean, no result, a numeric id, a string error code, and an array at the
    /// root. Both kinds must end in the same failure.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"success":"yes"}""")]
    [InlineData("""{"success":true}""")]
    [InlineData("""{"success":true,"result":{"orvane_id":17}}""")]
    [InlineData("""{"success":false,"err":{"err_code":"4","message":"x"}}""")]
    [InlineData("[true]")]
    [InlineData("""{"success":tru""")]
    public void A_malformed_answer_is_a_logged_parse_failure(string answer)
    {
        var server = Serve(_ => new(200, answer));
        var c = Client(server.Root);
        c.RegisterUser();
        _app.HoldClockUntil(() => _outcomes.Count > 0);
        Assert.Equal(new[] { "failed:50:ParseJsonException" }, _outcomes);
        Assert.Contains(_log.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith("[QGS] JSON exception: "));
        Assert.True(_log.Has(LogLevel.Error, "[QGS] QGS Parse Json Error: " + answer));
        Assert.False(_store.HasKey(OrvaneGameService.kQGSUserId));
        Assert.False(c.IsRegistering);
    }

    [Fact]
    public void An_empty_answer_is_ignored()
    {
        var server = Serve(_ => new(200, ""));
        var c = Client(server.Root);
        c.RegisterUser();
        // An empty answer raises no event, so the end of the request is the only thing to wait
        // for.
        _app.HoldClockUntil(() => !c.IsRegistering);
        // Five seconds is longer than the three-second retry delay, so a retry would show up as a
        // second request.
        _app.Run(5);
        Assert.Empty(_outcomes);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void With_network_an_http_error_is_retried_three_seconds_apart_until_the_retries_are_used()
    {
        var times = new List<DateTime>();
        // The reply callback can run on a server thread, hence the lock around the list.
        var server = Serve(_ => { lock (times) times.Add(_app.Clock.UtcNow); return new(500, "{}"); });
        var c = Client(server.Root, retries: 2);
        c.RegisterUser();
        // The clock stands still while a request travels, so the gaps are the game's retry delay alone (to a frame).
        _app.RunRealUntil(() => _log.Texts.Contains("[QGS] No more chances to retry!"), waitingOnNetwork: () => c.IsRegistering, frame: 0.1f);
        Assert.Equal(3, server.Requests.Count);
        // Runs well past another retry delay to show that no fourth request follows the first
        // attempt and its two retries.
        _app.Run(10);
        Assert.Equal(3, server.Requests.Count);
        Assert.Equal(3, times.Count);
        // Pairs each time with the next, giving two gaps for three requests. A retry can start up
        // to one 0.1-second frame late, so 3.0 to 3.1 is accepted, with a millisecond either way
        // for rounding.
        Assert.All(times.Zip(times.Skip(1), (a, b) => (b - a).TotalSeconds), gap => Assert.InRange(gap, 3.0 - 1e-3, 3.1 + 1e-3));
        Assert.Empty(_outcomes); // retried failures are not reported while the device has network
    }

    [Fact]
    public void A_request_that_times_out_is_retried_and_its_late_answer_ignored()
    {
        // The index counts from 1, so only the first request hangs. The "late-ok" id belongs to
        // the answer to the second request.
        var server = Serve(i => i == 1 ? new(200, "", Hang: true) : new(200, """{"success":true,"result":{"orvane_id":"late-ok"}}"""));
        var c = Client(server.Root, retries: 1);
        c.RegisterUser();
        // The clock stands still until the first request hangs at the server; from then on only game time counts.
        _app.HoldClockUntil(() => server.Hanging == 1);
        // Together with the next run of at most one second, this places the time-out between 29.5
        // and 30.5 game seconds. Frames of 0.25 are exact in binary, so the sum does not drift.
        _app.Run(29.5f, 0.25f);
        Assert.DoesNotContain(_log.Texts, t => t == "[QGS] Register user has been timeout!");
        _app.RunUntil(() => _log.Texts.Contains("[QGS] Register user has been timeout!"), maxSeconds: 1, frame: 0.25f);
        Assert.False(c.IsRegistering);
        _app.RunRealUntil(() => _outcomes.Count > 0, waitingOnNetwork: () => c.IsRegistering, maxGameSeconds: 10);
        Assert.Equal(1, _log.Count("[QGS] Register user has been timeout!"));
        Assert.Equal(new[] { "success:late-ok" }, _outcomes);
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(0, c.CurrentRetryCount); // a success resets the retries
    }

    [Fact]
    public void The_server_unreachable_while_the_device_has_network_tries_three_times_in_all()
    {
        int port = LoopbackHttpServer.FreePort(); // nothing listens there
        var c = Client($"http://127.0.0.1:{port}", retries: 2);
        c.RegisterUser();
        _app.RunRealUntil(() => _log.Texts.Contains("[QGS] No more chances to retry!"), waitingOnNetwork: () => c.IsRegistering, frame: 0.1f);
        // The counter stays at its limit once the retries are used up; only a success sets it back
        // to zero. With no server to count requests, the log lines show the three attempts.
        Assert.Equal(2, c.CurrentRetryCount);
        Assert.Equal(3, _log.Count("[QGS] Registering user ..."));
    }

    /// <summary>
    /// Kind of failure and the start of the expected outcome. Only the start is compared, because
    /// text such as the socket error after "NetworkError_" differs between systems.
    /// </summary>
    public static TheoryData<string, string> OfflineFailures => new()
    {
        { "500", "failed:54:HttpError_HTTP/1.1 500 Internal Server Error" },
        { "hang", "failed:52:RequestTimeOut" },
        { "refused", "failed:53:NetworkError_" },
        { "302", "failed:99:302_HTTP/1.1 302" },
    };

    [Theory]
    [MemberData(nameof(OfflineFailures))]
    public void Losing_the_network_during_a_request_reports_the_failure_instead_of_retrying(string kind, string expected)
    {
        string root;
        if (kind == "refused") { root = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}"; }
        else
        {
            var server = Serve(_ =>
            {
                // The network drops once the request has reached the server. Dropping it earlier
                // would end in the immediate NoInternet failure, code 51, instead.
                _device.IsNetworkReachable = false;
                return kind switch { "hang" => new(200, "", Hang: true), "302" => new(302, ""), _ => new(500, "") };
            });
            root = server.Root;
        }
        var c = Client(root);
        c.RegisterUser();
        // No server callback runs for a refused connection, so the network is dropped here, after
        // RegisterUser has made its own check and before the app runs on to handle the result.
        if (kind == "refused") _device.IsNetworkReachable = false;
        // a request that hangs at the server needs game time to reach its time-out; any other waits on the network alone
        _app.RunRealUntil(() => _outcomes.Count > 0, waitingOnNetwork: () => c.IsRegistering && _server is not { Hanging: > 0 }, maxGameSeconds: 40);
        Assert.Single(_outcomes);
        Assert.StartsWith(expected, _outcomes[0]);
    }

    [Fact]
    public void Without_network_registration_fails_at_once()
    {
        _device.IsNetworkReachable = false;
        Client("https://qgs.invalid").RegisterUser();
        // Checked without running the app: the failure is raised during the call. The .invalid
        // domain is reserved and does not resolve.
        Assert.Equal(new[] { "failed:51:NoInternet" }, _outcomes);
        Assert.Contains("[QGS] No internet!", _log.Texts);
    }

    /// <summary>
    /// The ftp case points at this machine and is still refused, so being local excuses only plain
    /// http.
    /// </summary>
    [Theory]
    [InlineData("", "[QGS] No game-service address configured: registration is off.")]
    [InlineData("http://example.com", "[QGS] The game-service address must be an https:// address (plain http only to this machine): registration is off.")]
    [InlineData("ftp://127.0.0.1", "[QGS] The game-service address must be an https:// address (plain http only to this machine): registration is off.")]
    public void Without_an_allowed_address_registration_is_off_and_says_so_once(string root, string message)
    {
        var c = Client(root);
        c.RegisterUser();
        // The second call shows that the message is not repeated. Being switched off is not
        // reported as a failure event either.
        c.RegisterUser();
        Assert.Equal(1, _log.Count(message));
        Assert.False(c.IsRegistering);
        Assert.Empty(_outcomes);
    }

    [Theory]
    [InlineData("https://a.example/", "/users", "https://a.example/users")]
    [InlineData("https://a.example", "users", "https://a.example/users")]
    [InlineData("https://a.example/", "users", "https://a.example/users")]
    [InlineData("https://a.example", "/users", "https://a.example/users")]
    public void Root_and_path_join_with_one_slash(string root, string path, string url) => Assert.Equal(url, ServiceHttp.Combine(root, path));

    [Theory]
    [InlineData("https://qgs.example/api", true)]
    [InlineData("http://127.0.0.1:8080/api", true)]
    [InlineData("http://localhost:8080/api", true)]
    [InlineData("http://[::1]:8080/api", true)]
    [InlineData("http://10.0.0.2/api", false)]
    [InlineData("http://qgs.example/api", false)]
    [InlineData("not a url", false)]
    public void Only_https_or_loopback_addresses_are_allowed(string url, bool allowed) => Assert.Equal(allowed, ServiceHttp.IsAllowedAddress(url, out _));
}

public class FeedbackManagerTests : IDisposable
{
    private readonly FakeAppService _app = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// A list, because one test has a failing and a working server open together.
    /// </summary>
    private readonly List<LoopbackHttpServer> _servers = new();

    public void Dispose() { foreach (var s in _servers) s.Dispose(); _log.Dispose(); }

    /// <summary>
    /// Takes the full endpoint address, unlike the game service, which joins a root and a path.
    /// Managers share the store, which is how unsent feedback passes from one to the next.
    /// </summary>
    private FeedbackManager Manager(string endpoint) => new(endpoint, _app,
        new GameServicePlatform { Store = _store, Clock = _app.Clock, Device = new FixedDeviceInfo { DeviceModel = "desk", ProductName = "Dromlet" } });

    private LoopbackHttpServer Serve(int status)
    {
        var s = new LoopbackHttpServer(_ => new(status, ""));
        _servers.Add(s);
        return s;
    }

    [Fact]
    public void Feedback_that_fails_is_kept_and_sent_by_the_next_manager()
    {
        var failing = Serve(503);
        var first = Manager(failing.Root + "/feedback");
        first.PostFeedback("a@b.c", "too hard", 4, "1.0.0", "lvl 12");
        _app.HoldClockUntil(() => first.LastSend!.IsDone);
        // The stored text is the whole request body. It is compared with what the second manager
        // posts, so the resend must not rebuild it, for example with a new timestamp.
        var kept = _store.GetString(FeedbackManager.KEY_PENDING_FEEDBACK);
        using (var doc = JsonDocument.Parse(kept))
        {
            Assert.Equal(new[] { "email", "feedback", "rating", "os", "device", "osVersion", "packageName", "projectName", "country", "version", "timestamp", "tracking" },
                doc.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal("too hard", doc.RootElement.GetProperty("feedback").GetString());
            Assert.Equal("United States", doc.RootElement.GetProperty("country").GetString());
        }

        var working = Serve(200);
        // Constructing the manager is enough to start the resend; PostFeedback is not called on
        // it.
        var second = Manager(working.Root + "/feedback");
        Assert.Contains("[FeedbackManager] Sending pending feedback...", _log.Texts);
        // The key is already gone while the resend is still under way. The same check after the
        // send shows that success does not put it back.
        Assert.False(_store.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK));
        _app.HoldClockUntil(() => second.LastSend!.IsDone);
        Assert.Equal(kept, Assert.Single(working.Requests).Body);
        Assert.Contains("[FeedbackManager] Send feedback finished!", _log.Texts);
        Assert.False(_store.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK));
    }

    [Fact]
    public void An_unreachable_endpoint_keeps_the_feedback()
    {
        var m = Manager($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/feedback");
        m.PostFeedback("", "hi", 5, "1", "");
        _app.HoldClockUntil(() => m.LastSend!.IsDone);
        // With no HTTP status at all, the feedback is kept just as it is after a 503.
        Assert.Contains("\"feedback\":\"hi\"", _store.GetString(FeedbackManager.KEY_PENDING_FEEDBACK));
    }

    [Fact]
    public void Another_success_code_is_logged_and_not_kept()
    {
        // 204 is a success status but not 200, so it is logged as an error, yet the feedback is
        // not stored for another try.
        var s = Serve(204);
        var m = Manager(s.Root);
        m.PostFeedback("", "hi", 5, "1", "");
        _app.HoldClockUntil(() => m.LastSend!.IsDone);
        Assert.Contains("[FeedbackManager] Send feedback error with response code: 204", _log.Texts);
        Assert.False(_store.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK));
    }
}
