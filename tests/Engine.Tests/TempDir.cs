/*
 * Gives tests a throwaway folder and a recorder for log lines, both undone by Dispose.
 */
namespace Engine.Tests;

/// <summary>A fresh folder under the system temp folder, deleted when the test ends.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dromlet-tests-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

/// <summary>Collects log lines while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that AddSink was given.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();
    public LogCapture()
    {
        // Lines may arrive from other threads, so adding and reading share one lock, and Of
        // returns a copy.
        _sink = (l, s) => { lock (Lines) Lines.Add((l, s)); };
        Debug.WriteToConsole = false;
        Debug.AddSink(_sink);
    }
    public IEnumerable<string> Of(LogLevel level) { lock (Lines) return Lines.Where(l => l.Level == level).Select(l => l.Text).ToList(); }
    public void Dispose() { Debug.RemoveSink(_sink); Debug.WriteToConsole = true; }
}
