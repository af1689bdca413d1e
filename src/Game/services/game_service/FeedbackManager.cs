/*
 * Sends player feedback over HTTP without blocking the game, keeping it in the store when delivery
 * fails. PostFeedback builds the JSON and starts a routine on the application, which checks the
 * address, starts the request and looks at it once per frame. A refused address, a timeout or a
 * failed request puts the JSON under one store key, and the constructor of the next manager takes
 * it out and sends it again.
 */
using System.Globalization;
using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine;

namespace Orvane.GameOps;

/// <summary>Posts player feedback as JSON; a feedback that could not be delivered is kept and sent again by the
/// next feedback manager.</summary>
public sealed class FeedbackManager
{
    public const string KEY_PENDING_FEEDBACK = "PENDING_FEEDBACK";
    /// <summary>
    /// Counted in the clock's scaled frame time: at a time scale of 0.5 the limit is reached after
    /// about 60 real seconds.
    /// </summary>
    public const float REQUEST_TIMEOUT_SECONDS = 30f;

    private readonly string _feedbackEndPoint;
    private readonly IMainAppService _appService;
    private readonly GameServicePlatform _platform;
    private HttpClient? _http;
    /// <summary>Made on the first request: a run that never sends one loads no network stack.</summary>
    private HttpClient Http => _http ??= _platform.Http ?? ServiceHttp.CreateClient();

    public FeedbackManager(string feedbackEndPoint, IMainAppService appService, GameServicePlatform platform)
    {
        _feedbackEndPoint = feedbackEndPoint;
        _appService = appService;
        _platform = platform;

        // The fields above must be set first, because Send goes through _appService and its
        // routine reads the address and the platform.
        var pending = _platform.Store.GetString(KEY_PENDING_FEEDBACK, "");
        if (pending.Length > 0)
        {
            Debug.Log("[FeedbackManager] Sending pending feedback...");
            // Deleted before the send, not after: a send that fails writes the text back through
            // Keep, and a later delete could erase it.
            _platform.Store.DeleteKey(KEY_PENDING_FEEDBACK);
            _platform.Store.Save();
            Send(pending);
        }
    }

    /// <summary>The routine of the last send (tests wait for it).</summary>
    public Routine? LastSend { get; private set; }

    /// <summary>
    /// Returns without waiting for delivery; the result shows only in the log and in the store.
    /// </summary>
    public void PostFeedback(string email, string message, int rating, string version, string tracking)
    {
        var json = FeedbackJson(email, message, rating, version, tracking);
        if (json.Length > 0) Send(json);
    }

    public string FeedbackJson(string email, string message, int rating, string version, string tracking)
    {
        var d = _platform.Device;
        using var ms = new MemoryStream();
        // This inner using ends before the stream is read because disposing the writer flushes it;
        // otherwise the JSON could be incomplete.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("email", email ?? "");
            w.WriteString("feedback", message ?? "");
            w.WriteNumber("rating", rating);
            w.WriteString("os", "android");
            w.WriteString("device", d.DeviceModel);
            w.WriteString("osVersion", d.OperatingSystem);
            w.WriteString("packageName", d.ApplicationIdentifier);
            w.WriteString("projectName", d.ProductName);
            w.WriteString("country", NativeHelper.GetCountry());
            w.WriteString("version", version ?? "");
            w.WriteNumber("timestamp", _platform.Clock.UnixSeconds());
            w.WriteString("tracking", tracking ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Holds only the newest routine; an earlier send still under way goes on without its handle
    /// here.
    /// </summary>
    private void Send(string json) => LastSend = _appService.StartRoutine(SendRoutine(json));

    private IEnumerator SendRoutine(string json)
    {
        // Checked before a request is built, so player text does not go to a refused address.
        if (!ServiceHttp.IsAllowedAddress(_feedbackEndPoint, out var uri))
        {
            Debug.LogError("[FeedbackManager] The feedback address must be an https:// address (plain http only to this machine); the feedback is kept.");
            Keep(json);
            yield break;
        }
        var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json)) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var cts = new CancellationTokenSource();
        var send = HttpOutcomes.SendAsync(Http, request, cts.Token);
        float elapsed = 0;
        while (!send.IsCompleted)
        {
            // Gives the frame back to the game while the request runs; the time added next is that
            // of the frame in which the routine resumes.
            yield return null;
            elapsed += _platform.Clock.DeltaTime;
            // The second IsCompleted check lets an answer that arrived just as the limit was
            // reached count, instead of storing feedback already delivered.
            if (elapsed >= REQUEST_TIMEOUT_SECONDS && !send.IsCompleted)
            {
                cts.Cancel();
                Keep(json); // no answer counts as a transport error
                yield break;
            }
        }
        // Result would throw for a faulted or cancelled task, so such a task gets a substitute
        // outcome with status 0 and the branches below need no exception handling.
        var outcome = send.IsCompletedSuccessfully ? send.Result : new HttpOutcome(true, false, 0, "", "cancelled");
        if (outcome.StatusCode == 200 && !outcome.TransportError) Debug.Log("[FeedbackManager] Send feedback finished!");
        else if (outcome.TransportError || outcome.HttpError) Keep(json);
        else Debug.Log(string.Format(CultureInfo.InvariantCulture, "[FeedbackManager] Send feedback error with response code: {0}", outcome.StatusCode));
    }

    private void Keep(string json)
    {
        // There is one slot, so a feedback kept later replaces the one kept before it.
        _platform.Store.SetString(KEY_PENDING_FEEDBACK, json);
        _platform.Store.Save();
    }
}
