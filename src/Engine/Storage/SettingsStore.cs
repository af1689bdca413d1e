using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The stored key/value settings: string keys with int, float or string values, kept in memory and written to
/// one JSON file by <see cref="Save"/>. The write is atomic (temporary file, flushed to disk, renamed over the old
/// one), so a crash mid-write leaves the previous settings intact. A file that cannot be read is moved aside
/// with a warning and the store starts empty. With <see cref="WriteBehind"/> the file is written on a thread of its
/// own, so that a frame that saves does not wait for the disk.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";
    private const int FormatVersion = 1;

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;
        public Entry(int v) { Kind = Kind.Int; Int = v; Float = 0; String = null; }
        public Entry(float v) { Kind = Kind.Float; Int = 0; Float = v; String = null; }
        public Entry(string v) { Kind = Kind.String; Int = 0; Float = 0; String = v; }
    }

    // Ad and analytics callbacks may touch settings from their own threads before they are posted back.
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;
    // The writer thread's queue holds one picture of the settings: the latest one saved is the one that counts.
    private readonly object _writeGate = new();
    private byte[]? _pending;
    private Thread? _writer;

    /// <summary>The settings file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved when the store was opened, or null.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>When set, <see cref="Save"/> takes the settings as they are at once and a writer thread puts them on
    /// disk (one write at a time, in order; a write the disk refused is reported in the log and the next save tries
    /// again). The writer is not a background thread: the process ends only once the last save is on disk.</summary>
    public bool WriteBehind { get; set; }

    /// <summary>Opens the store of <paramref name="filePath"/>, reading it if it exists.</summary>
    public SettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store in the user data folder.</summary>
    public static SettingsStore OpenDefault() => new(Path.Combine(UserData.Directory, DefaultFileName));

    public int Count { get { lock (_gate) return _entries.Count; } }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public bool HasKey(string key) { CheckKey(key); lock (_gate) return _entries.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate) if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count > 0) _dirty = true;
            _entries.Clear();
        }
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>; an int stored there reads as a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var e) ? e.Kind switch { Kind.Float => e.Float, Kind.Int => e.Int, _ => defaultValue } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(value));
    public void SetFloat(string key, float value) => Set(key, new Entry(value));
    public void SetString(string key, string value) =>
        Set(key, new Entry(value ?? throw new ArgumentNullException(nameof(value), $"Setting '{key}' cannot be set to null.")));

    /// <summary>The keys in no particular order (for tools and debugging).</summary>
    public IReadOnlyList<string> Keys { get { lock (_gate) return _entries.Keys.ToArray(); } }

    /// <summary>Writes the settings to <see cref="FilePath"/> atomically. Does nothing when nothing changed.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            if (!_dirty && File.Exists(FilePath)) return;
            bytes = Serialize();
            _dirty = false;
        }
        if (WriteBehind)
        {
            Queue(bytes);
            return;
        }
        try
        {
            WriteAtomically(FilePath, bytes);
        }
        catch
        {
            lock (_gate) _dirty = true;
            throw;
        }
    }

    /// <summary>Waits until the saves handed to the writer thread are on disk (or were refused).</summary>
    public void Flush()
    {
        lock (_writeGate)
            while (_writer != null) Monitor.Wait(_writeGate);
    }

    private void Queue(byte[] bytes)
    {
        lock (_writeGate)
        {
            _pending = bytes;
            if (_writer != null) return;
            _writer = new Thread(WriteQueued) { IsBackground = false, Name = "Settings writer" };
            _writer.Start();
        }
    }

    private void WriteQueued()
    {
        while (true)
        {
            byte[] bytes;
            lock (_writeGate)
            {
                if (_pending == null)
                {
                    _writer = null;
                    Monitor.PulseAll(_writeGate);
                    return;
                }
                bytes = _pending;
                _pending = null;
            }
            try { WriteAtomically(FilePath, bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) _dirty = true;
                Debug.LogError($"Could not save settings to '{FilePath}': {e.Message}");
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, forces it to disk,
    /// then renames it over <paramref name="path"/>: readers see the old file or the new one, never half of one.</summary>
    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        System.IO.Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private bool TryGet(string key, out Entry entry)
    {
        CheckKey(key);
        lock (_gate) return _entries.TryGetValue(key, out entry);
    }

    private void Set(string key, Entry entry)
    {
        CheckKey(key);
        lock (_gate)
        {
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private static void CheckKey(string key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key), "A setting key cannot be null.");
    }

    // File format: {"version":1,"values":{"key":{"int":3},"other":{"float":0.5},"name":{"string":"x"}}}
    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, e) in _entries.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.String: w.WriteString("string", e.String); break;
                    case Kind.Float:
                        // JSON has no NaN or infinities: keep those as their invariant text.
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes, _entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException
                                      or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _entries.Clear();
            QuarantinedFile = MoveAside(FilePath);
            Debug.LogWarning($"Settings file '{FilePath}' could not be read ({e.Message}); " +
                             (QuarantinedFile != null ? $"moved it to '{QuarantinedFile}' and " : "") +
                             "starting with empty settings.");
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != FormatVersion)
            throw new InvalidDataException($"missing or unknown \"version\" (expected {FormatVersion})");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("missing \"values\" object");
        foreach (var p in values.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"value of key '{p.Name}' is not an object");
            if (v.TryGetProperty("int", out var i)) into[p.Name] = new Entry(i.GetInt32());
            else if (v.TryGetProperty("string", out var s)) into[p.Name] = new Entry(s.GetString() ?? throw new InvalidDataException($"key '{p.Name}' has a null string"));
            else if (v.TryGetProperty("float", out var f))
                into[p.Name] = new Entry(f.ValueKind == JsonValueKind.String
                    ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : f.GetSingle());
            else throw new InvalidDataException($"key '{p.Name}' has no int, float or string value");
        }
    }

    private static string? MoveAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.damaged-{stamp}";
            for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not move the damaged settings file '{path}' aside: {e.Message}");
            return null;
        }
    }
}
