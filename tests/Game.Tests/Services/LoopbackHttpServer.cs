using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Services;

/// <summary>A small HTTP server on 127.0.0.1 for the game-service tests.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Received(string Method, string Path, string Body, string? ContentType, string? Authorization);
    public sealed record Reply(int Status, string Body, bool Hang = false);

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Received> _received = new();
    private readonly Task _loop;
    private int _hanging;

    public LoopbackHttpServer(Func<int, Reply> reply)
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(() => Loop(reply));
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}";
    /// <summary>Requests held unanswered at this moment.</summary>
    public int Hanging => Volatile.Read(ref _hanging);
    public IReadOnlyList<Received> Requests { get { lock (_received) return _received.ToList(); } }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Loop(Func<int, Reply> reply)
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(async () =>
            {
                string body;
                using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
                int index;
                lock (_received)
                {
                    _received.Add(new Received(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, body, ctx.Request.ContentType, ctx.Request.Headers["AUTHORIZATION"]));
                    index = _received.Count;
                }
                var r = reply(index);
                if (r.Hang)
                {
                    Interlocked.Increment(ref _hanging);
                    try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch { }
                    Interlocked.Decrement(ref _hanging);
                    try { ctx.Response.Abort(); } catch { }
                    return;
                }
                var bytes = Encoding.UTF8.GetBytes(r.Body);
                ctx.Response.StatusCode = r.Status;
                ctx.Response.ContentType = "application/json";
                ctx.Response.ContentLength64 = bytes.Length;
                try { await ctx.Response.OutputStream.WriteAsync(bytes); ctx.Response.Close(); } catch { }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch { }
        try { _loop.Wait(1000); } catch { }
    }
}
