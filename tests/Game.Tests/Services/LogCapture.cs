using Engine;

namespace Game.Tests.Services;

/// <summary>Collects log lines while a test runs.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel level, string text)> _lines = new();
    private readonly bool _console;

    public LogCapture()
    {
        _console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.AddSink(OnLine);
    }

    private void OnLine(LogLevel level, string text) { lock (_gate) _lines.Add((level, text)); }

    public IReadOnlyList<(LogLevel level, string text)> Lines { get { lock (_gate) return _lines.ToList(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.text);
    public int Count(string text) => Lines.Count(l => l.text == text);
    public bool Has(LogLevel level, string text) => Lines.Any(l => l.level == level && l.text == text);

    public void Dispose()
    {
        Debug.RemoveSink(OnLine);
        Debug.WriteToConsole = _console;
    }
}
