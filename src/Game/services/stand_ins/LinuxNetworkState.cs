namespace Orvane.GameOps;

/// <summary>Whether a network is up, read from the kernel's list of interfaces (one folder each, its state in the
/// file "operstate"): some interface other than the loopback is "up". Asking the platform's network library loads
/// it and parses the routing tables, about 1 MB of memory for one yes or no.</summary>
public static class LinuxNetworkState
{
    public const string Interfaces = "/sys/class/net";
    private const string Loopback = "lo";

    /// <summary>True when an interface other than the loopback is up; null when <paramref name="root"/> cannot be read.</summary>
    public static bool? AnyInterfaceUp(string root = Interfaces)
    {
        try
        {
            if (!Directory.Exists(root)) return null;
            foreach (var dir in Directory.EnumerateFileSystemEntries(root))
            {
                if (Path.GetFileName(dir) == Loopback) continue;
                var state = Path.Combine(dir, "operstate");
                if (File.Exists(state) && File.ReadAllText(state).Trim() == "up") return true;
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
