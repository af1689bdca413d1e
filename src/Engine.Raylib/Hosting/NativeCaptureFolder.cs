namespace Engine.RaylibBackend.Hosting;

/// <summary>
/// The native library answers F12 with a capture of its own ("screenshot000.png", "screenshot001.png" …) in the
/// working directory the window was opened in. That directory is a private temporary folder, so the native capture
/// never lands among the player's files, and only the file the native library just wrote is ever deleted.
/// </summary>
internal sealed class NativeCaptureFolder : IDisposable
{
    private int _captures;

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"dromlet-native-captures-{Environment.ProcessId}");

    /// <summary>Makes the folder the working directory; call before the window opens.</summary>
    public bool Enter()
    {
        RemoveLeftovers();
        try
        {
            Directory.CreateDirectory(Path);
            Directory.SetCurrentDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"No private folder for the native F12 capture ({e.Message}).");
            return false;
        }
    }

    /// <summary>Removes the capture the native library made for this F12 press (ours is the one kept).</summary>
    public void ForgetLatest()
    {
        var file = System.IO.Path.Combine(Path, $"screenshot{_captures++:000}.png");
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Screenshot: {e.Message}"); }
    }

    /// <summary>A game that was killed leaves its folder behind: remove those of processes that no longer run.</summary>
    private void RemoveLeftovers()
    {
        const string prefix = "dromlet-native-captures-";
        try
        {
            foreach (var dir in Directory.GetDirectories(System.IO.Path.GetTempPath(), prefix + "*"))
            {
                if (!int.TryParse(System.IO.Path.GetFileName(dir)[prefix.Length..], out int pid) || pid == Environment.ProcessId) continue;
                if (IsRunning(pid)) continue;
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another user's, or in use */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the temporary folder cannot be listed */ }
    }

    // On Linux the process table is a folder: asking it there keeps the process library (a few hundred KB) unloaded.
    private static bool IsRunning(int pid) =>
        OperatingSystem.IsLinux() ? Directory.Exists("/proc/" + pid) : ProcessIsRunning(pid);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool ProcessIsRunning(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    public void Dispose()
    {
        try { if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder: the system cleans it */ }
    }
}
