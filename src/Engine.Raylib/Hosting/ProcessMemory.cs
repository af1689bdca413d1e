using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Hosting;

/// <summary>Where the process's resident memory lies, from /proc/self/smaps (Linux): the C heap's main break area,
/// other anonymous mappings (the collector's regions, other malloc arenas, the GL driver's buffers), and file-backed
/// pages (code and mapped files); plus what the C allocator says it holds in use and free. Zeros elsewhere.</summary>
public readonly record struct MemorySplit(double HeapMb, double AnonMb, double FileMb, double MallocUsedMb, double MallocFreeMb);

public static partial class ProcessMemory
{
    private const string SmapsFile = "/proc/self/smaps";

    /// <summary>The split now; every figure in MB.</summary>
    public static MemorySplit Read()
    {
        var (heap, anon, file) = File.Exists(SmapsFile) ? ParseSmaps(File.ReadLines(SmapsFile)) : (0, 0, 0);
        var (used, free) = Malloc();
        return new MemorySplit(heap / 1024.0, anon / 1024.0, file / 1024.0, used / 1048576.0, free / 1048576.0);
    }

    /// <summary>Resident kB of the [heap] area, of other anonymous mappings and of file-backed mappings.</summary>
    public static (long Heap, long Anon, long File) ParseSmaps(IEnumerable<string> lines)
    {
        long heap = 0, anon = 0, file = 0;
        int kind = 0; // 0 heap, 1 anonymous, 2 file
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            if (IsMappingHeader(line))
            {
                var name = MappingName(line);
                kind = name == "[heap]" ? 0 : name.StartsWith('/') ? 2 : 1;
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb)) continue;
            if (kind == 0) heap += kb; else if (kind == 1) anon += kb; else file += kb;
        }
        return (heap, anon, file);
    }

    // A mapping's header starts with its address range "start-end" in hex; field lines start with "Name:".
    private static bool IsMappingHeader(string line)
    {
        int space = line.IndexOf(' ');
        if (space <= 0) return false;
        var range = line.AsSpan(0, space);
        int dash = range.IndexOf('-');
        return dash > 0 && range[..dash].IndexOfAnyExcept("0123456789abcdef") < 0
            && range[(dash + 1)..].IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    private static string MappingName(string line)
    {
        // start-end perms offset dev inode [name]
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 6 ? parts[5].Trim() : "";
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo2Native();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrimNative(nuint pad);

    /// <summary>Bytes the C allocator has handed out (small blocks and its own large mappings) and holds free.</summary>
    private static (double Used, double Free) Malloc()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0);
        try
        {
            var m = MallInfo2Native();
            return ((double)m.Uordblks + m.Hblkhd, m.Fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (0, 0); }
    }

    /// <summary>Hands the C allocator's free pages back to the system (glibc); false where there is no such call.</summary>
    public static bool TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallocTrimNative(0) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
