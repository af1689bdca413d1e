using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Who allocates: reads a trace of the collector's allocation ticks (one event per about 100 KB allocated, naming
// the type of the object that crossed the mark, with its stack) and prints the sampled bytes of the busiest thread
// by type and by the innermost frames of the game and engine that made them.
//   ~/.dotnet/tools/dotnet-trace collect --providers Microsoft-Windows-DotNETRuntime:0x1:5 -o run.nettrace -- dotnet Dromlet.dll ...
//   dotnet run -c Release --project bench/AllocProbe -- run.nettrace [--skip seconds] [--frames N] [--top N]
if (args.Length < 1) { Console.Error.WriteLine("usage: AllocProbe trace.nettrace [--skip seconds] [--frames N] [--top N]"); return 2; }
double skip = 0; int depth = 3, top = 40;
for (int i = 1; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--skip": skip = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--frames": depth = int.Parse(args[i + 1]); break;
        case "--top": top = int.Parse(args[i + 1]); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

string etlx = TraceLog.CreateFromEventPipeDataFile(args[0]);
using var log = new TraceLog(etlx);
var byThread = new Dictionary<int, long>();
var samples = new List<(int Thread, string Type, string Where, long Bytes)>();
double first = double.MaxValue, last = 0;
foreach (var ev in log.Events)
{
    if (ev is not GCAllocationTickTraceData tick || ev.TimeStampRelativeMSec < skip * 1000) continue;
    first = Math.Min(first, ev.TimeStampRelativeMSec);
    last = Math.Max(last, ev.TimeStampRelativeMSec);
    long bytes = tick.AllocationAmount64 != 0 ? tick.AllocationAmount64 : tick.AllocationAmount;
    byThread[ev.ThreadID] = byThread.GetValueOrDefault(ev.ThreadID) + bytes;
    samples.Add((ev.ThreadID, tick.TypeName ?? "?", Where(ev.CallStack(), depth), bytes));
}
if (samples.Count == 0) { Console.WriteLine("no allocation ticks"); return 1; }
int main = byThread.MaxBy(kv => kv.Value).Key;
var mine = samples.Where(s => s.Thread == main).ToList();
long total = mine.Sum(s => s.Bytes);
double seconds = Math.Max(1e-3, (last - first) / 1000);
Console.WriteLine($"thread {main}: {total / 1048576.0:0.0} MB sampled in {seconds:0.0} s ({total / seconds / 1024:0.0} KB/s, {mine.Count} ticks); other threads {(byThread.Values.Sum() - total) / 1048576.0:0.0} MB");
Console.WriteLine("by type:");
foreach (var g in mine.GroupBy(s => s.Type).OrderByDescending(g => g.Sum(s => s.Bytes)).Take(top))
    Console.WriteLine($"  {g.Sum(s => s.Bytes) * 100.0 / total,5:0.0} %  {g.Key}");
Console.WriteLine("by place (innermost frames of ours, outermost last) and type:");
foreach (var g in mine.GroupBy(s => s.Where).OrderByDescending(g => g.Sum(s => s.Bytes)).Take(top))
{
    Console.WriteLine($"  {g.Sum(s => s.Bytes) * 100.0 / total,5:0.0} %  {g.Key}");
    foreach (var t in g.GroupBy(s => s.Type).OrderByDescending(t => t.Sum(s => s.Bytes)).Take(4))
        Console.WriteLine($"           {t.Sum(s => s.Bytes) * 100.0 / total,5:0.0} %  {t.Key}");
}
return 0;

// The innermost frames outside the runtime's own libraries: where our code asked for the memory.
static string Where(TraceCallStack? stack, int depth)
{
    var frames = new List<string>();
    for (var s = stack; s != null && frames.Count < depth; s = s.Caller)
    {
        var method = s.CodeAddress.FullMethodName;
        var module = s.CodeAddress.ModuleName ?? "";
        if (string.IsNullOrEmpty(method)) continue;
        if (module.StartsWith("System.") || module is "System" or "mscorlib" or "netstandard" or "coreclr" or "libcoreclr") continue;
        frames.Add(method.Length > 110 ? method[..110] : method);
    }
    return frames.Count == 0 ? "(runtime)" : string.Join("  <  ", frames);
}
