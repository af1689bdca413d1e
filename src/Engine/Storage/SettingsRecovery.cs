namespace Engine;

/// <summary>What the store found damaged when it opened, and how much of it came back: kept from the damaged file,
/// restored from the previous generation, or lost.</summary>
public sealed class SettingsRecovery
{
    private readonly HashSet<string> _restored = new(StringComparer.Ordinal);
    private readonly HashSet<string> _lost = new(StringComparer.Ordinal);

    internal SettingsRecovery(string problem, DateTime? savedAt, DateTime? previousSavedAt)
    {
        Problem = problem;
        SavedAt = savedAt;
        PreviousSavedAt = previousSavedAt;
    }

    /// <summary>What was wrong, for the log.</summary>
    public string Problem { get; }
    /// <summary>Where the damaged file was moved, or null (kept in place, or only a value was damaged).</summary>
    public string? DamagedFile { get; internal set; }
    /// <summary>When the damaged generation was written, when that is known.</summary>
    public DateTime? SavedAt { get; }
    /// <summary>When the previous generation was written, or null when there was none to fall back to.</summary>
    public DateTime? PreviousSavedAt { get; }
    /// <summary>Keys the damaged file lost and the previous generation gave back.</summary>
    public IReadOnlyCollection<string> RestoredKeys => _restored;
    /// <summary>Keys named in the damaged file whose values nothing could give back.</summary>
    public IReadOnlyCollection<string> LostKeys => _lost;
    /// <summary>The damaged file's JSON was broken, so keys it held may be lost without their names being known.</summary>
    public bool MayHaveLostUnnamedKeys { get; internal set; }

    public bool WasRestored(string key) => _restored.Contains(key);
    public bool WasLost(string key) => _lost.Contains(key);

    internal void Restored(string key) { _restored.Add(key); _lost.Remove(key); }
    internal void Lost(string key) { if (!_restored.Contains(key)) _lost.Add(key); }
}

/// <summary>Why the settings could not be written, in words for the player, with the error for the log.</summary>
public sealed class SaveProblem
{
    // errno values of Linux (and the BSDs for the first four), which .NET puts in IOException.HResult.
    private const int EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, EROFS = 30, EDQUOT = 122;

    public SaveProblem(string path, Exception error)
    {
        Path = path;
        Error = error;
        Reason = ReasonOf(error);
    }

    public string Path { get; }
    public Exception Error { get; }
    /// <summary>A short reason a player understands ("the disk is full").</summary>
    public string Reason { get; }

    public static string ReasonOf(Exception e) => e switch
    {
        UnauthorizedAccessException => "the game may not write to its data folder",
        IOException io when io.HResult == ENOSPC || io.HResult == EDQUOT || io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when io.HResult == EROFS || io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "the data folder is read-only",
        IOException io when io.HResult == EACCES => "the game may not write to its data folder",
        IOException io when io.HResult is ENOTDIR or EEXIST or EISDIR || io.Message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase)
            => "a file is in the way of the data folder",
        DirectoryNotFoundException => "the data folder cannot be made",
        _ => e.Message,
    };

    public override string ToString() => $"Could not save settings to '{Path}': {Error.Message}";
}
