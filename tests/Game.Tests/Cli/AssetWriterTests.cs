/*
 * Writes a sound into a fresh temporary folder, writes it again through a file system that stores
 * half of the bytes and then throws, and checks that the first sound is still there byte for byte.
 * The torn disk goes to WaveFile.Write as its last argument, while the first write leaves that
 * argument out. Dispose removes the folder afterwards and lets an IOException from the removal
 * pass.
 */
using Dromlet.Cli.Commands.Assets;
using Engine;

namespace Game.Tests.Cli;

/// <summary>An asset writer stopped halfway (killed, or the disk gave out) leaves the asset that was there whole.</summary>
public sealed class AssetWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dromlet-assets-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>The real disk, except that a write stops after half of its bytes, as a process killed there does.</summary>
    private sealed class TornWrites : IFileSystem
    {
        private static readonly IFileSystem Disk = DiskFileSystem.Instance;
        public bool FileExists(string p) => Disk.FileExists(p);
        public byte[] ReadAllBytes(string p) => Disk.ReadAllBytes(p);
        public DateTime LastWriteTimeUtc(string p) => Disk.LastWriteTimeUtc(p);
        public void CreateDirectory(string p) => Disk.CreateDirectory(p);
        public void WriteDurably(string p, ReadOnlySpan<byte> b)
        {
            // The half is rounded down, so 5 bytes leave 2 on the disk. The throw comes only after
            // they are stored, so the writer meets the failure with partial data really in place.
            Disk.WriteDurably(p, b[..(b.Length / 2)]);
            throw new IOException("the write was cut off");
        }
        public void Move(string a, string b) => Disk.Move(a, b);
        public void Delete(string p) => Disk.Delete(p);
        public void SyncDirectory(string p) { }
    }

    [Fact]
    public void A_sound_write_cut_off_leaves_the_old_sound_whole_and_no_partial_file()
    {
        var path = Path.Combine(_dir, "pop.wav");
        var good = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray();
        WaveFile.Write(path, good, 22050);
        var before = File.ReadAllBytes(path);

        Assert.Throws<IOException>(() => WaveFile.Write(path, new float[50_000], 22050, new TornWrites()));

        Assert.Equal(before, File.ReadAllBytes(path));
        // A leftover partial file would show up here as a second entry whatever its name, so the
        // check does not depend on how the writer names it.
        Assert.Equal(new[] { "pop.wav" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        var (samples, rate) = WaveFile.Read(path);
        Assert.Equal((good.Length, 22050), (samples.Length, rate));
    }
}
