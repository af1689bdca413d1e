using System.Net;

namespace Orvane.GameOps;

/// <summary>The game service's transport rules: HTTPS except to a loopback address, no redirects, small answers.</summary>
public static class ServiceHttp
{
    public const int MAX_ANSWER_BYTES = 64 * 1024;

    /// <summary>True when the address may carry credentials and player data: HTTPS, or plain HTTP to this machine.</summary>
    public static bool IsAllowedAddress(string url, out Uri? uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));
    }

    public static HttpClient CreateClient() => new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        MaxResponseContentBufferSize = MAX_ANSWER_BYTES,
        Timeout = Timeout.InfiniteTimeSpan, // the callers time out on the game clock
    };

    /// <summary>Root address and path joined with one '/'.</summary>
    public static string Combine(string root, string path)
    {
        if (root.Length == 0) return path;
        if (path.Length == 0) return root;
        bool a = root.EndsWith('/'), b = path.StartsWith('/');
        if (a && b) return root + path[1..];
        return a || b ? root + path : root + "/" + path;
    }
}

/// <summary>How a request ended, as the routines see it.</summary>
public sealed record HttpOutcome(bool TransportError, bool HttpError, int StatusCode, string Text, string Error);

internal static class HttpOutcomes
{
    public static async Task<HttpOutcome> SendAsync(HttpClient client, HttpRequestMessage request, CancellationToken ct)
    {
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            string text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            bool httpError = code >= 400;
            return new HttpOutcome(false, httpError, code, text, httpError ? "HTTP/1.1 " + code + " " + LogText.Untrusted(response.ReasonPhrase) : "");
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return new HttpOutcome(true, false, 0, "", LogText.Untrusted(e.Message));
        }
    }
}
