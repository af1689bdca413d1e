using System.Globalization;

namespace Engine;

/// <summary>
/// The stored key/value settings: string keys with int, float or string values, kept in memory and written to
/// one JSON file by <see cref="Save"/>. Each save keeps the generation before it beside the file
/// (<see cref="PreviousFilePath"/>), and both are written atomically (temporary file, forced to disk, renamed, the
/// folder synced), so a crash or a power loss leaves at least one whole generation. A damaged file gives up what it
/// still holds key by key, the previous generation fills in what it lost, and only the rest starts from defaults;
/// the damaged file is moved aside and <see cref="Recovery"/> says what happened. A save the disk refuses leaves the
/// files as they were and is reported in <see cref="SaveProblem"/> until a save succeeds again. With
/// <see cref="WriteBehind"/> the files are written on a thread of their own, so that a frame that saves does not wait
/// for the disk.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";
    public const string PreviousSuffix = ".previous";

    private readonly IFileSystem _fs;
    private readonly Func<DateTime> _utcNow;
    // Ad and analytics callbacks may touch settings from their own threads before they are posted back.
    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _entries = new(StringComparer.Ordinal);
    private Dictionary<string, StoredValue> _previous = new(StringComparer.Ordinal);
    private bool _dirty;
    // One write to the files at a time (the writer thread and a save on the calling thread).
    private readonly object _diskGate = new();
    // The bytes of the last whole generation: the next save writes them as the previous generation.
    private byte[]? _lastGood;
    private byte[]? _previousBytes;
    private DateTime? _savedAt, _previousSavedAt;
    private volatile SaveProblem? _saveProblem;
    // The writer thread's queue holds one picture of the settings: the latest one saved is the one that counts.
    private readonly object _writeGate = new();
    private byte[]? _pending;
    private Thread? _writer;

    /// <summary>The settings file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>The previous generation, kept beside <see cref="FilePath"/>.</summary>
    public string PreviousFilePath => FilePath + PreviousSuffix;

    /// <summary>Where a damaged file was moved when the store was opened, or null.</summary>
    public string? QuarantinedFile => Recovery?.DamagedFile;

    /// <summary>What was damaged when the store opened and what came back, or null when nothing was.</summary>
    public SettingsRecovery? Recovery { get; private set; }

    /// <summary>Why the last save could not be written, or null when it was (or nothing was saved yet).</summary>
    public SaveProblem? SaveProblem => _saveProblem;

    /// <summary>When set, <see cref="Save"/> takes the settings as they are at once and a writer thread puts them on
    /// disk (one write at a time, in order; a write the disk refused is reported in the log and in
    /// <see cref="SaveProblem"/>, and the next save tries again). The writer is not a background thread: the process
    /// ends only once the last save is on disk.</summary>
    public bool WriteBehind { get; set; }

    /// <summary>Opens the store of <paramref name="filePath"/>, reading it if it exists.</summary>
    public SettingsStore(string filePath) : this(filePath, DiskFileSystem.Instance) { }

    public SettingsStore(string filePath, IFileSystem fileSystem, Func<DateTime>? utcNow = null)
    {
        _fs = fileSystem;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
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
        TryGet(key, out var e) && e.Kind == StoredValue.Type.Int ? e.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>; an int stored there reads as a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var e) ? e.Kind switch { StoredValue.Type.Float => e.Float, StoredValue.Type.Int => e.Int, _ => defaultValue } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var e) && e.Kind == StoredValue.Type.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new StoredValue(value));
    public void SetFloat(string key, float value) => Set(key, new StoredValue(value));
    public void SetString(string key, string value) =>
        Set(key, new StoredValue(value ?? throw new ArgumentNullException(nameof(value), $"Setting '{key}' cannot be set to null.")));

    /// <summary>The keys in no particular order (for tools and debugging).</summary>
    public IReadOnlyList<string> Keys { get { lock (_gate) return _entries.Keys.ToArray(); } }

    /// <summary>The string the previous generation held under <paramref name="key"/>: what a reader falls back to
    /// when the current value turns out to be damaged (a stored text that no longer decrypts).</summary>
    public bool TryGetPreviousString(string key, out string value)
    {
        CheckKey(key);
        lock (_gate)
        {
            if (_previous.TryGetValue(key, out var e) && e.Kind == StoredValue.Type.String) { value = e.String!; return true; }
        }
        value = "";
        return false;
    }

    /// <summary>When the previous generation was written, or null when there is none.</summary>
    public DateTime? PreviousSavedAt { get { lock (_gate) return _previousSavedAt; } }

    /// <summary>A reader found the value of <paramref name="key"/> damaged (the file itself was whole): it goes into
    /// <see cref="Recovery"/>, and the generation that holds it does not become the previous one.</summary>
    public void ReportDamagedValue(string key, bool restoredFromPrevious)
    {
        CheckKey(key);
        lock (_gate)
        {
            Recovery ??= new SettingsRecovery($"the value of '{key}' is damaged", _savedAt, _previousSavedAt);
            if (restoredFromPrevious) Recovery.Restored(key);
            else Recovery.Lost(key);
        }
        lock (_diskGate) if (_previousBytes != null) _lastGood = _previousBytes;
    }

    /// <summary>Writes the settings atomically, keeping the generation before them. Does nothing when nothing
    /// changed. A write the disk refuses throws (without <see cref="WriteBehind"/>) and leaves the files as they were.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            if (!_dirty && _fs.FileExists(FilePath)) return;
            bytes = SettingsFile.Serialize(_entries, _utcNow());
            _dirty = false;
        }
        if (WriteBehind)
        {
            Queue(bytes);
            return;
        }
        Write(bytes);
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
            try { Write(bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* reported by Write */ }
        }
    }

    private void Write(byte[] bytes)
    {
        lock (_diskGate)
        {
            try
            {
                var dir = Path.GetDirectoryName(FilePath)!;
                _fs.CreateDirectory(dir);
                if (_lastGood != null) AtomicFile.Replace(_fs, PreviousFilePath, _lastGood);
                AtomicFile.Replace(_fs, FilePath, bytes);
                _fs.SyncDirectory(dir);
                _lastGood = bytes;
                if (_saveProblem != null) Debug.Log($"Settings are saved to '{FilePath}' again.");
                _saveProblem = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) _dirty = true;
                var problem = new SaveProblem(FilePath, e);
                // One line per change of trouble, not one per refused save.
                if (_saveProblem?.Reason != problem.Reason) Debug.LogError(problem.ToString());
                _saveProblem = problem;
                throw;
            }
        }
    }

    private bool TryGet(string key, out StoredValue entry)
    {
        CheckKey(key);
        lock (_gate) return _entries.TryGetValue(key, out entry);
    }

    private void Set(string key, StoredValue entry)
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

    private void Load()
    {
        var current = ReadGeneration(FilePath, out var currentBytes);
        var previous = ReadGeneration(PreviousFilePath, out _previousBytes);
        if (previous != null)
        {
            _previous = previous.Values;
            _previousSavedAt = previous.SavedAt ?? ModifiedAt(PreviousFilePath);
            if (!previous.IsClean) _previousBytes = null;
        }
        if (current == null && previous == null) return;
        _savedAt = current?.SavedAt ?? (current != null ? ModifiedAt(FilePath) : null);
        if (current is { IsClean: true })
        {
            foreach (var (k, v) in current.Values) _entries[k] = v;
            _lastGood = currentBytes;
            return;
        }
        RecoverFrom(current, previous);
    }

    /// <summary>Keeps what the damaged file still holds, fills in from the previous generation, moves the file aside.</summary>
    private void RecoverFrom(SettingsFileContent? current, SettingsFileContent? previous)
    {
        var recovery = new SettingsRecovery(current?.Problem ?? "the file is missing", _savedAt, previous != null ? _previousSavedAt : null)
        {
            MayHaveLostUnnamedKeys = current?.Partial ?? true,
        };
        if (current != null)
        {
            foreach (var (k, v) in current.Values) _entries[k] = v;
            foreach (var k in current.DamagedKeys) if (!_entries.ContainsKey(k)) recovery.Lost(k);
        }
        if (previous != null)
            foreach (var (k, v) in previous.Values)
                if (_entries.TryAdd(k, v)) recovery.Restored(k);
        // The damaged generation never becomes the previous one; the next save writes the recovered settings.
        _lastGood = _previousBytes;
        _dirty = true;
        if (current != null) recovery.DamagedFile = MoveAside(FilePath);
        Recovery = recovery;
        Debug.LogWarning($"Settings file '{FilePath}' is damaged ({recovery.Problem}); " +
                         (recovery.DamagedFile != null ? $"moved it to '{recovery.DamagedFile}'; " : "") +
                         $"kept {current?.Values.Count ?? 0} values from it, " +
                         (previous != null ? $"restored {recovery.RestoredKeys.Count} from '{PreviousFilePath}'" : "found no previous generation") +
                         (recovery.LostKeys.Count > 0 ? $", lost {string.Join(", ", recovery.LostKeys.Select(k => $"'{k}'"))}." : "."));
    }

    /// <summary>The generation in <paramref name="path"/>, null when there is no such file; a file that cannot be
    /// read at all is a damaged generation that holds nothing.</summary>
    private SettingsFileContent? ReadGeneration(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (!_fs.FileExists(path)) return null;
            bytes = _fs.ReadAllBytes(path);
            return SettingsFile.Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SettingsFileContent.Unreadable($"it cannot be read ({e.Message})");
        }
    }

    private DateTime? ModifiedAt(string path)
    {
        try { return _fs.LastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private string? MoveAside(string path)
    {
        try
        {
            var stamp = _utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.damaged-{stamp}";
            for (int n = 1; _fs.FileExists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
            _fs.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not move the damaged settings file '{path}' aside: {e.Message}");
            return null;
        }
    }
}
