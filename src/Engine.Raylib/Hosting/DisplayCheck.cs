namespace Engine.RaylibBackend.Hosting;

/// <summary>
/// Opening a window without a reachable X display crashes the native library outright, so the host asks first
/// and fails with a message a person can act on.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool> socketExists)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "no graphical display: the DISPLAY environment variable is not set. Run Dromlet on a desktop session, or under a virtual X server (xvfb-run -a dotnet run --project src/Game.Desktop).";
        // Local displays (":1", "unix:1", ":1.0") have a socket we can look for; remote ones we leave to X.
        var d = display.Trim();
        if (d.StartsWith("unix:", StringComparison.Ordinal)) d = d[4..];
        if (d.StartsWith(':'))
        {
            var number = d[1..];
            int dot = number.IndexOf('.');
            if (dot >= 0) number = number[..dot];
            if (!int.TryParse(number, out _))
                return $"the DISPLAY value '{display}' is not a display name (expected something like ':0').";
            if (!socketExists($"/tmp/.X11-unix/X{number}"))
                return $"the X display '{display}' is not running (no socket /tmp/.X11-unix/X{number}).";
        }
        return null;
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, p => File.Exists(p) || Directory.Exists(p) || IsSocket(p));

    private static bool IsSocket(string path)
    {
        try { return (File.GetAttributes(path) & FileAttributes.Device) != 0 || new FileInfo(path).Exists; }
        catch { return false; }
    }
}
