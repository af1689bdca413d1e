namespace Engine;

/// <summary>
/// The folder where the game keeps what it writes for the player: settings, logs, service files.
/// The executables call <see cref="Override"/> for <c>--data-dir</c>; otherwise it follows the XDG rule.
/// </summary>
public static class UserData
{
    // Process-wide on purpose: the command line decides it once, before any runtime exists.
    private static string? _override;

    public const string FolderName = "dromlet";

    /// <summary>The user data folder (created on first use by whoever writes into it).</summary>
    public static string Directory => _override ?? DefaultDirectory(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Points the user data folder somewhere else (<c>--data-dir</c>); null goes back to the default.</summary>
    public static void Override(string? directory) =>
        _override = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);

    /// <summary>$XDG_DATA_HOME/dromlet when that is an absolute path, else ~/.local/share/dromlet.</summary>
    public static string DefaultDirectory(string? xdgDataHome, string home)
    {
        // The XDG rules say a relative value must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, FolderName);
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
