using System.Diagnostics;
using System.Globalization;

namespace Engine.RaylibBackend.Hosting;

/// <summary>How long the process has been running, counted from the operating system's start of the process, so the
/// runtime's own start-up is included. On Linux both ends are read on the clock since boot (the process's start tick
/// in /proc/self/stat, 1/100 s steps, and /proc/uptime): the wall-clock start time that
/// <see cref="Process.StartTime"/> gives there is worked out from a boot time in whole seconds and can be off by
/// up to a second.</summary>
public static class ProcessClock
{
    public static double SecondsSinceStart()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (SinceBoot(File.ReadAllText("/proc/self/stat"), File.ReadAllText("/proc/uptime")) is { } s) return s;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return FromProcessStartTime();
    }

    // Apart, so that on Linux the process library is never loaded.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static double FromProcessStartTime()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>Seconds from the process's start to now, from the texts of /proc/self/stat and /proc/uptime (the start
    /// tick is the stat's 22nd field, in 1/100 s); null when either text does not read as expected.</summary>
    public static double? SinceBoot(string stat, string uptime)
    {
        // The name (second field) is in parentheses and may hold spaces or parentheses itself: count after the last ')'.
        int close = stat.LastIndexOf(')');
        if (close < 0) return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the name come the fields from the third on, so the start tick (22nd) is the 20th of them.
        if (fields.Length < 20 || !long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out long startTicks)) return null;
        var up = uptime.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (up.Length == 0 || !double.TryParse(up[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double upSeconds)) return null;
        return upSeconds - startTicks / 100.0;
    }
}
