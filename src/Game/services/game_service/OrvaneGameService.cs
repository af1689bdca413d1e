/*
 * Registers this device with the game service and keeps the returned user id in the key-value
 * store. RegisterUser checks the cache interval, the address and the network, then starts
 * RegisterRoutine, which collects the advertising id, posts the JSON body and waits for the answer
 * frame by frame. HandleAnswer takes the 2xx answers, has QGSAnswer.Parse read them, and stores
 * and announces the result; HandleFailure takes the other outcomes and either schedules another
 * RegisterUser or raises the failure event. The retry counter, the running routine and the stored
 * success time link one call to the next.
 */
using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine;

namespace Orvane.GameOps;

/// <summary>
/// Registers the device with the game service over HTTP and obtains a service user id. Registration runs at most
/// once per configured interval and is retried a few times on network trouble. Every answer is untrusted input:
/// a malformed one is a logged parse failure.
/// </summary>
public sealed class OrvaneGameService
{
    /// <summary>
    /// MissingSomeFields is raised for an answer whose "success" is false; the service's own
    /// numeric code then travels in the message text, not in this enum.
    /// </summary>
    public enum ErrorCode
    {
        BodyEmpty = 1, PlatformNotSupport = 2, iOSMissingIDFAorIDFV = 3, AndroidMissingAID = 4, EmailInvalid = 5,
        MissingServiceId = 6, MissingSomeFields = 9999, ParseJsonException = 50, NoInternet = 51, RequestTimeOut = 52,
        NetworkError = 53, HttpError = 54, UnknownError = 99,
    }

    /// <summary>
    /// The two store keys are written together on success: the time decides whether a later call is
    /// skipped, and the id is what a skipped call hands out.
    /// </summary>
    public const string kQGSLastSuccessTime = "QGSLastSuccessTime";
    public const string kQGSUserId = "QGSUserId";
    public const float REQUEST_TIMEOUT_SECONDS = 30f;
    public const float RETRY_DELAY_SECONDS = 3f;
    /// <summary>The platform's advertising-id answer is awaited this long at most, then registration goes on without it.</summary>
    public const float ADVERTISING_ID_WAIT_SECONDS = 10f;

    public readonly string ProjectId, QGSRootAPI, QGSUsersAPI;
    private readonly string QGSUsername, QGSPassword; // credentials: settings only, never logged
    /// <summary>
    /// MaxRetryCount counts repeats after the first request, so 3 allows four requests in a row.
    /// TimeToNextRegister is in seconds.
    /// </summary>
    public readonly int MaxRetryCount, TimeToNextRegister;

    /// <summary>
    /// Carries the id fresh from the service; OnRegisterIgnoreByCache carries the one read back
    /// from the store.
    /// </summary>
    public event Action<string>? OnRegisterSuccessEvent;
    public event Action<string>? OnRegisterIgnoreByCache;
    public event Action<ErrorCode, string>? OnRegisterFailedEvent;

    /// <summary>
    /// Grows with each scheduled retry and returns to 0 on a successful answer, not when a new
    /// registration starts.
    /// </summary>
    private int currentRetryCount;
    private Routine? _registerRoutine;
    private readonly IMainAppService _appService;
    private readonly GameServicePlatform _platform;
    private HttpClient? _http;
    /// <summary>Made on the first request: a run that never sends one loads no network stack.</summary>
    private HttpClient Http => _http ??= _platform.Http ?? ServiceHttp.CreateClient();
    /// <summary>
    /// Limits the "registration is off" message to one log entry per instance, however often
    /// RegisterUser is called.
    /// </summary>
    private bool _loggedOff;

    /// <summary>
    /// Keeps the settings without checking them; the address is validated in RegisterUser, and
    /// nothing is sent before that call.
    /// </summary>
    public OrvaneGameService(string projectId, string rootApi, string usersApi, string userName, string password,
        int maxRetryCount, int timeToNextRegister, IMainAppService appService, GameServicePlatform platform)
    {
        ProjectId = projectId;
        QGSRootAPI = rootApi;
        QGSUsersAPI = usersApi;
        QGSUsername = userName;
        QGSPassword = password;
        MaxRetryCount = maxRetryCount;
        TimeToNextRegister = timeToNextRegister;
        _appService = appService;
        _platform = platform;
    }

    public int CurrentRetryCount => currentRetryCount;
    /// <summary>
    /// False during the pause before a retry, because the failed routine has ended and the delay
    /// runs in a routine of its own.
    /// </summary>
    public bool IsRegistering => _registerRoutine is { IsDone: false };

    /// <summary>
    /// The cached, offline and similar early outcomes are raised before this method returns, so
    /// listeners must be attached before the call.
    /// </summary>
    public void RegisterUser()
    {
        if (IsRegistering) return;
        var store = _platform.Store;
        // Without a stored time the default 0 makes the difference the whole Unix time, so a first
        // run goes on to register. With an interval of 86400 and a success 3600 seconds ago, 3600
        // < 86400 holds and the stored id is reported instead.
        if (_platform.Clock.UnixSeconds() - store.GetFloat(kQGSLastSuccessTime, 0) < TimeToNextRegister)
        {
            OnRegisterIgnoreByCache?.Invoke(store.GetString(kQGSUserId, ""));
            return;
        }
        if (QGSRootAPI.Trim().Length == 0)
        {
            if (!_loggedOff) Debug.Log("[QGS] No game-service address configured: registration is off.");
            _loggedOff = true;
            return;
        }
        var url = ServiceHttp.Combine(QGSRootAPI, QGSUsersAPI);
        // The request carries credentials, so the joined address is checked rather than the root
        // alone. Once this passes, uri is not null.
        if (!ServiceHttp.IsAllowedAddress(url, out var uri))
        {
            if (!_loggedOff) Debug.LogError("[QGS] The game-service address must be an https:// address (plain http only to this machine): registration is off.");
            _loggedOff = true;
            return;
        }
        if (!_platform.Device.IsNetworkReachable)
        {
            Debug.Log("[QGS] No internet!");
            ReportFailure(ErrorCode.NoInternet, "NoInternet");
            return;
        }
        Debug.Log("[QGS] Registering user ...");
        // A routine that ran to its end inside StartRoutine has already cleared the field, so its
        // finished handle is not stored again.
        var r = _appService.StartRoutine(RegisterRoutine(uri!));
        _registerRoutine = r.IsDone ? null : r;
    }

    private IEnumerator RegisterRoutine(Uri uri)
    {
        // The advertising id comes from the platform asynchronously.
        var idTask = Task.Run(() => _platform.Device.AdvertisingId ?? "");
        // The query runs on a pool thread and is polled once per frame; a blocking wait here would
        // freeze the game.
        float waited = 0;
        while (!idTask.IsCompleted && waited < ADVERTISING_ID_WAIT_SECONDS)
        {
            yield return null;
            waited += _platform.Clock.DeltaTime;
        }
        // A query that failed or is still running gives an empty id, and registration continues
        // with it.
        string advertisingId = idTask.IsCompletedSuccessfully ? idTask.Result : "";

        var request = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new ByteArrayContent(RequestBody(advertisingId)),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation("AUTHORIZATION", "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(QGSUsername + ":" + QGSPassword)));

        using var cts = new CancellationTokenSource();
        // SendAsync turns the usual transport exceptions into an outcome, so a task without a
        // result is the exception and is handled below as a null outcome.
        var send = HttpOutcomes.SendAsync(Http, request, cts.Token);
        float elapsed = 0;
        while (!send.IsCompleted)
        {
            yield return null;
            elapsed += _platform.Clock.DeltaTime;
            // Completion is tested again because the answer may have arrived in the very frame in
            // which the time ran out; it is then used.
            if (elapsed >= REQUEST_TIMEOUT_SECONDS && !send.IsCompleted)
            {
                cts.Cancel(); // a late answer to this request is ignored
                Debug.LogWarning("[QGS] Register user has been timeout!");
                _registerRoutine = null;
                HandleFailure(null);
                yield break;
            }
        }
        // Cleared before the handlers run, here and in the timeout branch, so a listener that
        // calls RegisterUser from an event is not turned away as already registering.
        _registerRoutine = null;
        if (!send.IsCompletedSuccessfully) { HandleFailure(null); yield break; }
        var outcome = send.Result;
        // Statuses from 400 up arrive marked as HttpError. Others outside 200 to 299, such as 302,
        // get their error text here because SendAsync leaves it empty below 400.
        if (outcome.TransportError || outcome.HttpError) HandleFailure(outcome);
        else if (outcome.StatusCode is >= 200 and < 300) HandleAnswer(outcome.Text);
        else HandleFailure(outcome with { Error = "HTTP/1.1 " + outcome.StatusCode });
    }

    /// <summary>The registration body, members in the service's order.</summary>
    public byte[] RequestBody(string advertisingId)
    {
        using var ms = new MemoryStream();
        // The writer has its own scope because disposing it flushes the JSON into the stream;
        // ToArray before that could return an incomplete body.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("m_platform", 2);
            w.WriteString("email", "");
            w.WriteString("fb_id", "");
            w.WriteString("phone_number", "");
            w.WriteString("project_id", ProjectId);
            w.WriteString("ios_idfa", "");
            w.WriteString("ios_idfv", "");
            w.WriteString("android_advertising_id", advertisingId);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void HandleAnswer(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        QGSAnswer answer;
        // Broken JSON gives JsonException and a wrong shape gives FormatException. Either way the
        // failure is reported at once and not retried.
        try { answer = QGSAnswer.Parse(text); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[QGS] JSON exception: {0}", LogText.Untrusted(e.Message)));
            Debug.LogError("[QGS] QGS Parse Json Error: " + LogText.Untrusted(text, 500));
            ReportFailure(ErrorCode.ParseJsonException, "ParseJsonException");
            return;
        }
        if (answer.Success)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[QGS] Success with orvane id: {0}", LogText.Untrusted(answer.OrvaneId)));
            currentRetryCount = 0;
            // Time and id are saved before the event is raised, so a listener already finds both
            // in the store.
            _platform.Store.SetFloat(kQGSLastSuccessTime, _platform.Clock.UnixSeconds());
            _platform.Store.SetString(kQGSUserId, answer.OrvaneId);
            _platform.Store.Save();
            OnRegisterSuccessEvent?.Invoke(answer.OrvaneId);
        }
        else
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[QGS] Failed with error: {0}({1})!", LogText.Untrusted(answer.Message), answer.ErrCode));
            // A refusal by the service is not retried. The message joins code and text: code 7
            // with "unknown project" becomes "7_unknown project".
            ReportFailure(ErrorCode.MissingSomeFields, answer.ErrCode.ToString(CultureInfo.InvariantCulture) + "_" + answer.Message);
        }
    }

    /// <summary>
    /// Null stands for a timeout or a task that ended without a result; otherwise the outcome says
    /// what went wrong.
    /// </summary>
    private void HandleFailure(HttpOutcome? outcome)
    {
        // While the network is reachable the request is repeated whatever the outcome was; the
        // reason is reported as an event when the network is gone.
        if (_platform.Device.IsNetworkReachable)
        {
            // With MaxRetryCount 2, the first and second failures schedule retries and the third
            // stops here with a log entry and no failure event.
            if (currentRetryCount >= MaxRetryCount)
            {
                Debug.LogWarning("[QGS] No more chances to retry!");
                return;
            }
            currentRetryCount++;
            _appService.StartRoutine(RetryAfterDelay());
            return;
        }
        if (outcome == null) ReportFailure(ErrorCode.RequestTimeOut, "RequestTimeOut");
        else if (outcome.TransportError) ReportFailure(ErrorCode.NetworkError, "NetworkError_" + outcome.Error);
        else if (outcome.HttpError) ReportFailure(ErrorCode.HttpError, "HttpError_" + outcome.Error);
        else ReportFailure(ErrorCode.UnknownError, outcome.StatusCode.ToString(CultureInfo.InvariantCulture) + "_" + outcome.Error);
    }

    private IEnumerator RetryAfterDelay()
    {
        // RegisterUser repeats its checks after the delay, so a connection lost in the meantime
        // ends as NoInternet.
        yield return ServiceWait.Seconds(_platform.Clock, RETRY_DELAY_SECONDS);
        RegisterUser();
    }

    private void ReportFailure(ErrorCode code, string message) => OnRegisterFailedEvent?.Invoke(code, message);
}

/// <summary>The service's registration answer, read strictly: wrong member types are parse failures.</summary>
internal readonly record struct QGSAnswer(bool Success, string OrvaneId, int ErrCode, string Message)
{
    /// <summary>
    /// Copies the values out before the document is disposed, so the returned record stays valid.
    /// If a member appears twice, the last one counts.
    /// </summary>
    public static QGSAnswer Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the answer is not a JSON object");
        if (!root.TryGetProperty("success", out var s) || s.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new FormatException("\"success\" is missing or not true/false");
        // A success without a usable id is treated as a parse failure, which keeps a blank id out
        // of the store.
        if (s.GetBoolean())
        {
            if (!root.TryGetProperty("result", out var result) || result.ValueKind != JsonValueKind.Object ||
                !result.TryGetProperty("orvane_id", out var id) || id.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(id.GetString()))
                throw new FormatException("\"result.orvane_id\" is missing or not a text");
            return new QGSAnswer(true, id.GetString()!, 0, "");
        }
        // "err" and its members are optional: a refusal without them gives code 0 and an empty
        // message.
        int code = 0;
        string message = "";
        if (root.TryGetProperty("err", out var err) && err.ValueKind == JsonValueKind.Object)
        {
            if (err.TryGetProperty("err_code", out var c))
            {
                // A fraction such as 3.5 and a number beyond the int range such as 3000000000 both
                // fail TryGetInt32 and are rejected.
                if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out code)) throw new FormatException("\"err.err_code\" is not a whole number");
            }
            if (err.TryGetProperty("message", out var m))
            {
                if (m.ValueKind != JsonValueKind.String) throw new FormatException("\"err.message\" is not a text");
                message = m.GetString()!;
            }
        }
        return new QGSAnswer(false, "", code, message);
    }
}

/// <summary>What the game-service client and the feedback manager use besides the hub.</summary>
public sealed class GameServicePlatform
{
    public required IKeyValueStore Store { get; init; }
    public required IServiceClock Clock { get; init; }
    /// <summary>
    /// Registration reads AdvertisingId on a pool thread, so an implementation must allow that.
    /// </summary>
    public required IDeviceInfo Device { get; init; }
    /// <summary>A shared client (tests may give their own); null creates one with the transport rules.</summary>
    public HttpClient? Http { get; init; }
}
