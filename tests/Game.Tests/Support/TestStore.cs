using Engine;

namespace Game.Tests.Support;

/// <summary>A fresh runtime with its stored settings in a temporary file; <see cref="Restart"/> plays a game restart.</summary>
public sealed class TestStore : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "dromlet-tests-" + Guid.NewGuid().ToString("N"));
    public string FilePath => Path.Combine(Folder, SettingsStore.DefaultFileName);
    public Runtime Runtime { get; private set; }
    public SettingsStore Store { get; private set; }

    public TestStore()
    {
        Directory.CreateDirectory(Folder);
        Debug.WriteToConsole = false;
        (Runtime, Store) = Open();
    }

    /// <summary>A new runtime reading the same file from disk, as after quitting and starting the game again.</summary>
    public void Restart() => (Runtime, Store) = Open();

    /// <summary>What a fresh reader of the file sees now (checks that writes reached the disk).</summary>
    public SettingsStore ReadFromDisk() => new(FilePath);

    private (Runtime, SettingsStore) Open()
    {
        var rt = new Runtime();
        var store = new SettingsStore(FilePath);
        rt.SetService(store);
        return (rt, store);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly Action<LogLevel, string> _sink;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public LogRecorder()
    {
        _sink = (level, text) => { lock (Lines) Lines.Add((level, text)); };
        Debug.AddSink(_sink);
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public void Dispose() => Debug.RemoveSink(_sink);
}
