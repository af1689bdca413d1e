using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.RaylibBackend.Hosting;

/// <summary>
/// A diagnostic of long frames: for every frame whose work takes longer than <see cref="ThresholdMs"/>, one
/// tab-separated line with the frame's number, its time split by section (input and script, each phase of the
/// engine's step, the end of the view, the screenshot, the buffer swap), the collections of each generation and the
/// collector's pause time during it, the bytes allocated, the machine's load, and the notes taken during the frame
/// (scene loads, templates instantiated with their time, log lines). Frames under the threshold cost only the
/// marks: nothing is allocated for them.
/// </summary>
public sealed class SlowFrameLog : IFramePhaseProbe, IDisposable
{
    public const double DefaultThresholdMs = 1000.0 / 60.0;

    /// <summary>Sections of a frame, in the order they run.</summary>
    public enum Section
    {
        Input, Begin, Events, Update, Routines, Tweens, LateUpdate, Render3D, RenderUI, EndOfFrame, EndView, Screenshot, Swap,
    }

    private static readonly string[] SectionNames =
        ["input", "begin", "events", "update", "routines", "tweens", "late", "draw3d", "drawui", "endframe", "endview", "shot", "swap"];

    private readonly TextWriter _out;
    private readonly long[] _marks = new long[SectionNames.Length + 1];
    private readonly List<string> _notes = new();
    private readonly object _gate = new();
    private readonly int[] _gcAtStart = new int[3];
    private TimeSpan _pauseAtStart;
    private long _allocAtStart;
    private bool _inFrame;
    private int _slow, _frames;

    public double ThresholdMs { get; }

    /// <summary>
    /// When set, called at the end of the background, 3D, interface and view sections: it waits until the
    /// rasteriser has drawn what was issued, so each section's time holds its own drawing and "swap" only the
    /// presentation. It slows every frame; for finding which part of the picture costs the time.
    /// </summary>
    public Action? FinishDrawing { get; set; }

    public int SlowFrames => _slow;
    public int Frames => _frames;

    public SlowFrameLog(TextWriter output, double thresholdMs = DefaultThresholdMs)
    {
        _out = output;
        ThresholdMs = thresholdMs;
        var header = new StringBuilder("frame\tms");
        foreach (var n in SectionNames) header.Append('\t').Append(n);
        header.Append("\tgc0\tgc1\tgc2\tgc_pause_ms\talloc_kb\tload1\tnotes");
        _out.WriteLine(header.ToString());
    }

    public static SlowFrameLog Open(string file, double thresholdMs = DefaultThresholdMs)
    {
        var path = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new SlowFrameLog(new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true }, thresholdMs);
    }

    public void BeginFrame(long startTicks)
    {
        _marks[0] = startTicks;
        for (int i = 1; i < _marks.Length; i++) _marks[i] = 0;
        for (int g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
        _pauseAtStart = GC.GetTotalPauseDuration();
        _allocAtStart = GC.GetAllocatedBytesForCurrentThread();
        lock (_gate) { _notes.Clear(); _inFrame = true; }
    }

    /// <summary>The end of a section: the time since the previous mark is the section's.</summary>
    public void Mark(Section section)
    {
        if (FinishDrawing != null && section is Section.Begin or Section.Render3D or Section.RenderUI or Section.EndView)
            FinishDrawing();
        _marks[(int)section + 1] = Stopwatch.GetTimestamp();
    }

    void IFramePhaseProbe.PhaseEnded(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Events: Mark(Section.Events); break;
            case FramePhase.Update: Mark(Section.Update); break;
            case FramePhase.Routines: Mark(Section.Routines); break;
            case FramePhase.Tweens: Mark(Section.Tweens); break;
            case FramePhase.LateUpdate: Mark(Section.LateUpdate); break;
            case FramePhase.Render3D: Mark(Section.Render3D); break;
            case FramePhase.RenderUI: Mark(Section.RenderUI); break;
            case FramePhase.EndOfFrame: Mark(Section.EndOfFrame); break;
        }
    }

    /// <summary>Something that happened during the frame (kept only if the frame turns out long).</summary>
    public void Note(string text)
    {
        lock (_gate) { if (_inFrame && _notes.Count < 64) _notes.Add(text); }
    }

    /// <summary>Ends the frame at <paramref name="endTicks"/>; a long frame is written out.</summary>
    public void EndFrame(long endTicks, long frameIndex)
    {
        lock (_gate) _inFrame = false;
        _frames++;
        double total = Ms(endTicks - _marks[0]);
        if (total <= ThresholdMs) return;
        _slow++;
        var line = new StringBuilder();
        line.Append(frameIndex).Append('\t').Append(F(total));
        long previous = _marks[0];
        for (int i = 1; i < _marks.Length; i++)
        {
            // a section that did not run this frame (no screenshot) takes no time
            long at = _marks[i] == 0 ? previous : _marks[i];
            if (i == _marks.Length - 1) at = endTicks;
            line.Append('\t').Append(F(Ms(at - previous)));
            previous = at;
        }
        for (int g = 0; g < 3; g++) line.Append('\t').Append(GC.CollectionCount(g) - _gcAtStart[g]);
        line.Append('\t').Append(F((GC.GetTotalPauseDuration() - _pauseAtStart).TotalMilliseconds));
        line.Append('\t').Append(F((GC.GetAllocatedBytesForCurrentThread() - _allocAtStart) / 1024.0));
        line.Append('\t').Append(LoadAverage());
        line.Append('\t');
        lock (_gate) line.Append(string.Join(" | ", _notes));
        _out.WriteLine(line.ToString());
    }

    public void Dispose()
    {
        _out.WriteLine($"# {_slow} of {_frames} frames over {F(ThresholdMs)} ms");
        _out.Dispose();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            int space = text.IndexOf(' ');
            return space > 0 ? text[..space] : text.Trim();
        }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
