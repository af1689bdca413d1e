using System.Globalization;
using System.Text;

namespace Engine.RaylibBackend.Hosting;

/// <summary>
/// Frame-time statistics: each frame's work up to the buffer swap (not the wait for the frame cap) and the bytes
/// the main thread allocated meanwhile. Frames of the warm-up period are not counted. Recording never allocates.
/// </summary>
public sealed class FrameStats
{
    private double[] _ms;
    private int _count;
    private long _allocated;
    private int _allocFrames;

    public FrameStats(int capacity = 60 * 60 * 40) => _ms = new double[Math.Max(16, capacity)];

    public int Count => _count;

    public void Record(double milliseconds, long allocatedBytes)
    {
        if (_count == _ms.Length) return; // past the capacity we stop recording rather than allocate
        _ms[_count++] = milliseconds;
        _allocated += Math.Max(0, allocatedBytes);
        _allocFrames++;
    }

    public FrameReport Report()
    {
        if (_count == 0) return new FrameReport(0, 0, 0, 0, 0, 0, 0, 0);
        var sorted = new double[_count];
        Array.Copy(_ms, sorted, _count);
        Array.Sort(sorted);
        double sum = 0;
        int over = 0;
        foreach (var v in sorted) { sum += v; if (v > 1000.0 / 60.0) over++; }
        return new FrameReport(_count, sum / _count, Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99),
            sorted[^1], over, _allocFrames == 0 ? 0 : (double)_allocated / _allocFrames);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

public readonly record struct FrameReport(int Frames, double MeanMs, double MedianMs, double P95Ms, double P99Ms, double WorstMs,
    int FramesOver16_7Ms, double AllocBytesPerFrame)
{
    public string ToJson()
    {
        static string F(double v) => Math.Round(v, 3).ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"frames\": ").Append(Frames).Append(",\n");
        sb.Append("  \"mean_ms\": ").Append(F(MeanMs)).Append(",\n");
        sb.Append("  \"median_ms\": ").Append(F(MedianMs)).Append(",\n");
        sb.Append("  \"p95_ms\": ").Append(F(P95Ms)).Append(",\n");
        sb.Append("  \"p99_ms\": ").Append(F(P99Ms)).Append(",\n");
        sb.Append("  \"worst_ms\": ").Append(F(WorstMs)).Append(",\n");
        sb.Append("  \"frames_over_16_7ms\": ").Append(FramesOver16_7Ms).Append(",\n");
        sb.Append("  \"alloc_bytes_per_frame\": ").Append(F(AllocBytesPerFrame)).Append('\n');
        sb.Append("}\n");
        return sb.ToString();
    }
}
