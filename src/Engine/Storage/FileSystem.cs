using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The few file operations the stores need, so that a test can put a failing disk under them.</summary>
public interface IFileSystem
{
    bool FileExists(string path);
    byte[] ReadAllBytes(string path);
    DateTime LastWriteTimeUtc(string path);
    void CreateDirectory(string path);
    /// <summary>Creates or truncates the file, writes the bytes and forces them to the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);
    /// <summary>Renames, replacing a file already at <paramref name="to"/>.</summary>
    void Move(string from, string to);
    void Delete(string path);
    /// <summary>Forces the folder's entries (a rename just made in it) to the disk.</summary>
    void SyncDirectory(string path);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();
    private DiskFileSystem() { }

    public bool FileExists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public DateTime LastWriteTimeUtc(string path) => File.GetLastWriteTimeUtc(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Delete(string path) => File.Delete(path);

    public void SyncDirectory(string path)
    {
        // Without this a power loss right after the rename may bring back the old entry, or neither.
        if (_noSync || (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = open(path, 0 /* O_RDONLY */);
            if (fd < 0) return; // a folder we cannot open is still written; only the extra guarantee is lost
            try { fsync(fd); }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noSync = true; // a C library we cannot call: the files are still written, without this guarantee
            Debug.LogWarning($"Folders cannot be synced to disk on this system ({e.Message}).");
        }
    }

    private volatile bool _noSync;

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}

/// <summary>Replaces a file so that readers (and a power loss) see the old bytes or the new ones, never half of
/// them: a temporary file beside it, forced to the disk, renamed over it, the folder synced.</summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> bytes, IFileSystem? fileSystem = null)
    {
        var fs = fileSystem ?? DiskFileSystem.Instance;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        fs.CreateDirectory(dir);
        Replace(fs, path, bytes);
        fs.SyncDirectory(dir);
    }

    public static void WriteAllText(string path, string text, IFileSystem? fileSystem = null) =>
        Write(path, System.Text.Encoding.UTF8.GetBytes(text), fileSystem);

    /// <summary>The temporary write and the rename, without the folder sync (for callers that replace several
    /// files in one folder and sync it once). A failed write removes its temporary file.</summary>
    internal static void Replace(IFileSystem fs, string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            fs.WriteDurably(temp, bytes);
            fs.Move(temp, path);
        }
        catch
        {
            try { if (fs.FileExists(temp)) fs.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the write's own error is the one to report */ }
            throw;
        }
    }
}
