using Engine;

namespace Game.Tests.Support;

/// <summary>The real disk, except that it refuses what a locked-down data folder refuses: reading (a file the game
/// may not open) and every write, with the error the platform gives.</summary>
public sealed class RefusingFileSystem(bool refuseReads, bool refuseWrites) : IFileSystem
{
    private static readonly IFileSystem Disk = DiskFileSystem.Instance;
    public int RefusedWrites { get; private set; }

    public bool FileExists(string path) => Disk.FileExists(path);
    public byte[] ReadAllBytes(string path) => refuseReads ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : Disk.ReadAllBytes(path);
    public DateTime LastWriteTimeUtc(string path) => Disk.LastWriteTimeUtc(path);
    public void CreateDirectory(string path) { if (!Directory.Exists(path)) Refuse(path); Disk.CreateDirectory(path); }
    public void WriteDurably(string path, ReadOnlySpan<byte> bytes) { Refuse(path); Disk.WriteDurably(path, bytes); }
    public void Move(string from, string to) { Refuse(to); Disk.Move(from, to); }
    public void Delete(string path) { Refuse(path); Disk.Delete(path); }
    public void SyncDirectory(string path) => Disk.SyncDirectory(path);

    private void Refuse(string path)
    {
        if (!refuseWrites) return;
        RefusedWrites++;
        throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }
}
