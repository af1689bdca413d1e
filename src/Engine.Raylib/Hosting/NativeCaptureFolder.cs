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

    public void Dispose()
    {
        try { if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder: the system cleans it */ }
    }
}
