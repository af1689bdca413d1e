using System.Text.Json;
using Engine;

namespace Orvane.GameOps;

/// <summary>
/// The desktop's remote-configuration service: remote values are a JSON object of keys and plain values read from a
/// file in the user data folder, or from an HTTP address when one is configured (HTTPS, or HTTP to this machine).
/// A fetch younger than the cache expiry is answered from the cache; the activated set is kept in a second file so
/// that the next launch starts from it, as a phone's service does. Completions arrive on a worker thread.
/// Remote answers are untrusted: anything but an object of plain values is a logged parse failure.
/// </summary>
public sealed class FileRemoteConfigService : IRemoteConfigService
{
    public const string VALUES_FILE = "remote_configs.json";
    public const string ACTIVE_FILE = "remote_configs_active.json";
    public const int MAX_ANSWER_BYTES = 64 * 1024;
    public const int REQUEST_TIMEOUT_SECONDS = 15;

    private readonly object _gate = new();
    private readonly string _valuesPath;
    private readonly string _activePath;
    private readonly string _url;
    private readonly IServiceClock _clock;
    private readonly IFileSystem _fs;
    private readonly HttpClient? _http;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active;
    private Dictionary<string, string>? _fetched;
    private DateTime _fetchedAt;
    private RemoteFetchInfo _info = new(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, DateTime.MinValue);

    public FileRemoteConfigService(string folder, string url, IServiceClock clock, HttpClient? http = null, IFileSystem? fileSystem = null)
    {
        _fs = fileSystem ?? DiskFileSystem.Instance;
        _valuesPath = Path.Combine(folder, VALUES_FILE);
        _activePath = Path.Combine(folder, ACTIVE_FILE);
        _url = url.Trim();
        _clock = clock;
        _http = _url.Length > 0 ? http ?? ServiceHttp.CreateClient() : null;
        _active = ReadActive();
    }

    public string ValuesPath => _valuesPath;

    public RemoteFetchInfo Info { get { lock (_gate) return _info; } }

    public void SetDefaultsAsync(IDictionary<string, object> defaults, Action onComplete)
    {
        var copy = defaults.ToDictionary(p => p.Key, p => RemoteValue.TextOf(p.Value), StringComparer.Ordinal);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            lock (_gate) _defaults = copy;
            onComplete();
        });
    }

    public void FetchAsync(TimeSpan cacheExpiration, Action<bool> onComplete)
    {
        var now = _clock.UtcNow;
        Task.Run(async () =>
        {
            lock (_gate)
            {
                if (_fetched != null && now - _fetchedAt < cacheExpiration)
                {
                    _info = new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, _fetchedAt);
                    return true;
                }
            }
            var (values, error) = _url.Length > 0 ? await ReadUrlAsync().ConfigureAwait(false) : ReadFile();
            lock (_gate)
            {
                if (values != null)
                {
                    _fetched = values;
                    _fetchedAt = now;
                    _info = new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, now);
                }
                else
                {
                    Debug.LogError("[RemoteConfigs] " + error);
                    _info = new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, _info.FetchTime);
                }
            }
            return true;
        }).ContinueWith(t => onComplete(t.IsCompletedSuccessfully), TaskScheduler.Default);
    }

    public void ActivateAsync(Action onComplete)
    {
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Dictionary<string, string>? toSave = null;
            lock (_gate)
            {
                if (_fetched != null) { _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal); toSave = _active; }
            }
            if (toSave != null) SaveActive(toSave);
            onComplete();
        });
    }

    public RemoteValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return new RemoteValue(key, v);
            if (_defaults.TryGetValue(key, out var d)) return new RemoteValue(key, d);
        }
        return new RemoteValue(key, null);
    }

    private (Dictionary<string, string>?, string) ReadFile()
    {
        if (!File.Exists(_valuesPath)) return (new Dictionary<string, string>(StringComparer.Ordinal), ""); // nothing set remotely
        try
        {
            var info = new FileInfo(_valuesPath);
            if (info.Length > MAX_ANSWER_BYTES) return (null, $"{_valuesPath}: larger than {MAX_ANSWER_BYTES} bytes.");
            return Parse(File.ReadAllText(_valuesPath), _valuesPath);
        }
        catch (IOException e) { return (null, $"{_valuesPath}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { return (null, $"{_valuesPath}: {e.Message}"); }
    }

    private async Task<(Dictionary<string, string>?, string)> ReadUrlAsync()
    {
        if (!ServiceHttp.IsAllowedAddress(_url, out var uri) || uri == null)
            return (null, "remote configuration address must be HTTPS (or HTTP to this machine): " + LogText.Address(_url));
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(REQUEST_TIMEOUT_SECONDS));
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        // The address may hold a user name, a password or a token: the log sees it without them.
        var address = LogText.Address(uri);
        HttpOutcome outcome;
        try { outcome = await HttpOutcomes.SendAsync(_http!, request, cts.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return (null, $"{address}: no answer within {REQUEST_TIMEOUT_SECONDS} s."); }
        if (outcome.TransportError) return (null, $"{address}: {outcome.Error}");
        if (outcome.HttpError) return (null, $"{address}: {outcome.Error}");
        return Parse(outcome.Text, address);
    }

    /// <summary>A JSON object whose members are strings, numbers or booleans; anything else is refused whole.</summary>
    public static (Dictionary<string, string>?, string) Parse(string text, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, $"{source}: expected a JSON object of remote values.");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    default: return (null, $"{source}: remote value '{LogText.Untrusted(p.Name)}' must be a string, number or true/false.");
                }
            }
            return (values, "");
        }
        catch (JsonException e) { return (null, $"{source}: malformed JSON ({LogText.Untrusted(e.Message)})"); }
    }

    /// <summary>The set activated in an earlier launch. The file is only a cache: one that cannot be read is a miss.</summary>
    private Dictionary<string, string> ReadActive()
    {
        try
        {
            if (!_fs.FileExists(_activePath)) return new Dictionary<string, string>(StringComparer.Ordinal);
            var bytes = _fs.ReadAllBytes(_activePath);
            if (bytes.Length > MAX_ANSWER_BYTES) Debug.LogWarning($"[RemoteConfigs] {_activePath}: larger than {MAX_ANSWER_BYTES} bytes; starting from the defaults.");
            else
            {
                var (values, error) = Parse(System.Text.Encoding.UTF8.GetString(bytes), _activePath);
                if (values != null) return values;
                Debug.LogWarning($"[RemoteConfigs] {error}; starting from the defaults.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[RemoteConfigs] cannot read the cache {_activePath} ({e.Message}); starting from the defaults.");
        }
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>Keeps the activated set for the next launch; a disk that refuses only costs the cache.</summary>
    private void SaveActive(Dictionary<string, string> values)
    {
        try { AtomicFile.WriteAllText(_activePath, JsonSerializer.Serialize(values), _fs); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[RemoteConfigs] cannot keep the cache {_activePath}: {e.Message}");
        }
    }
}
