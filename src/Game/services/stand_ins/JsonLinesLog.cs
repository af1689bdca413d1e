using System.Text.Json;

namespace Orvane.GameOps;

/// <summary>
/// Appends one JSON object per line to a file in the user data folder, from any thread. When the file passes the
/// size limit it is renamed to "name.1.jsonl" (replacing the previous one) and a new file is started.
/// </summary>
public sealed class JsonLinesLog
{
    public const long DEFAULT_MAX_BYTES = 1024 * 1024;
    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly Func<DateTime> _utcNow;

    public JsonLinesLog(string path, long maxBytes = DEFAULT_MAX_BYTES, Func<DateTime>? utcNow = null)
    {
        Path = path;
        _maxBytes = maxBytes;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }
    public string RotatedPath => System.IO.Path.ChangeExtension(Path, null) + ".1" + System.IO.Path.GetExtension(Path);

    /// <summary>Writes {"time": ..., "kind": kind, ...fields}. I/O trouble is reported once to the log and dropped.</summary>
    public void Append(string kind, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        var line = new Dictionary<string, object?> { ["time"] = _utcNow().ToString("O"), ["kind"] = kind };
        foreach (var f in fields) line[f.Key] = f.Value;
        string text;
        try { text = JsonSerializer.Serialize(line); }
        catch (NotSupportedException) { text = JsonSerializer.Serialize(line.ToDictionary(p => p.Key, p => (object?)Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))); }
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                var info = new FileInfo(Path);
                if (info.Exists && info.Length + text.Length + 1 > _maxBytes) File.Move(Path, RotatedPath, overwrite: true);
                File.AppendAllText(Path, text + "\n");
            }
            catch (IOException e) { ReportOnce(e); }
            catch (UnauthorizedAccessException e) { ReportOnce(e); }
        }
    }

    /// <summary>Pairs as one JSON object; a repeated key keeps its last value.</summary>
    public static Dictionary<string, object?> Object(IEnumerable<KeyValuePair<string, object?>> pairs)
    {
        var o = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in pairs) o[p.Key] = p.Value;
        return o;
    }

    private bool _reported;
    private void ReportOnce(Exception e)
    {
        if (_reported) return;
        _reported = true;
        Engine.Debug.LogWarning($"[OrvaneApp] Cannot write {Path}: {e.Message}");
    }
}
