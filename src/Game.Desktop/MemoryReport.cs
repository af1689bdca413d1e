using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibBackend.Hosting;
using Engine.RaylibBackend.Rendering;

namespace Dromlet.Desktop;

/// <summary>Appends one line of memory figures to a file every <see cref="Every"/> seconds of wall-clock time:
/// seconds since start, managed heap (MB, after no forced collection), memory the collector has committed (MB),
/// resident set (MB), collections of generation 2, the bot's won and lost levels when a bot plays; then where the
/// resident set lies (the C heap's break area, other anonymous mappings, file-backed pages), what the C allocator
/// holds in use and free (MB), and the counts of what the backend holds natively.</summary>
public sealed class MemoryReport : Component
{
    public const double Every = 30;
    public const string Header = "seconds\tgc_heap_mb\tgc_committed_mb\trss_mb\tgen2\twins\tlosses"
        + "\theap_mb\tanon_mb\tfile_mb\tmalloc_used_mb\tmalloc_free_mb\t" + BackendResources.Header;
    public string File = "";
    public AppFlow.Bot.WindowBot? Bot;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;

    protected override void Start()
    {
        System.IO.File.WriteAllText(File, Header + "\n");
        Sample();
        _next = Every;
    }

    protected override void Update()
    {
        if (_clock.Elapsed.TotalSeconds < _next) return;
        _next += Every;
        Sample();
    }

    private void Sample()
    {
        using var self = Process.GetCurrentProcess();
        var split = ProcessMemory.Read();
        var counts = Runtime.Current.TryGetService<BackendResources>(out var r) ? r.Columns() : "\t\t\t\t\t\t";
        var line = string.Format(CultureInfo.InvariantCulture,
            "{0:0}\t{1:0.00}\t{2:0.00}\t{3:0.00}\t{4}\t{5}\t{6}\t{7:0.00}\t{8:0.00}\t{9:0.00}\t{10:0.00}\t{11:0.00}\t{12}\n",
            _clock.Elapsed.TotalSeconds, GC.GetTotalMemory(false) / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,
            self.WorkingSet64 / 1048576.0,
            GC.CollectionCount(2), Bot?.Wins ?? 0, Bot?.Losses ?? 0,
            split.HeapMb, split.AnonMb, split.FileMb, split.MallocUsedMb, split.MallocFreeMb, counts);
        System.IO.File.AppendAllText(File, line);
    }
}
