namespace Engine.Tests.Storage;

/// <summary>A disk in memory that can refuse: full after a number of bytes, or failing from the n-th operation on
/// (which is also what a power loss at that moment leaves behind).</summary>
internal sealed class FailingFileSystem : IFileSystem
{
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    public readonly HashSet<string> Folders = new(StringComparer.Ordinal);
    /// <summary>Bytes the disk still takes; a write beyond them leaves a partial file and fails "disk full".</summary>
    public long FreeBytes = long.MaxValue;
    /// <summary>Operations that still succeed; then every change fails (read-only from then on).</summary>
    public int OperationsLeft = int.MaxValue;
    public int Operations { get; private set; }

    private void Change(string what)
    {
        Operations++;
        if (OperationsLeft-- <= 0) throw new IOException($"Read-only file system : '{what}'", 30);
    }

    public bool FileExists(string path) => Files.ContainsKey(path);
    public byte[] ReadAllBytes(string path) => Files.TryGetValue(path, out var b) ? b.ToArray() : throw new FileNotFoundException(path);
    public DateTime LastWriteTimeUtc(string path) => new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public void CreateDirectory(string path) { if (!Folders.Contains(path)) { Change(path); Folders.Add(path); } }

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        Change(path);
        long room = Math.Min(FreeBytes, bytes.Length);
        Files[path] = bytes[..(int)room].ToArray();
        FreeBytes -= room;
        if (room < bytes.Length) throw new IOException($"No space left on device : '{path}'", 28);
    }

    public void Move(string from, string to)
    {
        Change(to);
        if (!Files.Remove(from, out var b)) throw new FileNotFoundException(from);
        if (Files.TryGetValue(to, out var old)) FreeBytes += old.Length;
        Files[to] = b;
    }

    public void Delete(string path)
    {
        Change(path);
        if (Files.Remove(path, out var b)) FreeBytes += b.Length;
    }

    public void SyncDirectory(string path) { }
}

public class FailingDiskTests
{
    private const string Dir = "/saves";
    private static readonly string StorePath = Path.Combine(Dir, SettingsStore.DefaultFileName);

    private static SettingsStore StoreWithTwoGenerations(FailingFileSystem disk)
    {
        var store = new SettingsStore(StorePath, disk);
        store.SetInt("level", 12);
        store.Save();
        store.SetInt("level", 13);
        store.SetString("profile", new string('p', 300));
        store.Save();
        return store;
    }

    [Fact]
    public void A_full_disk_refuses_the_save_leaves_both_generations_as_they_were_and_the_next_save_writes_when_there_is_room()
    {
        var disk = new FailingFileSystem();
        var store = StoreWithTwoGenerations(disk);
        var before = disk.Files.ToDictionary(f => f.Key, f => f.Value.ToArray());

        disk.FreeBytes = 200; // less than one generation
        store.SetInt("level", 14);
        var e = Assert.Throws<IOException>(store.Save);
        Assert.Contains("No space", e.Message);
        Assert.Equal("the disk is full", store.SaveProblem!.Reason);
        Assert.True(store.HasUnsavedChanges);
        // nothing on disk changed, and no temporary file is left to fill it further
        Assert.Equal(before.Keys.Order(), disk.Files.Keys.Order());
        foreach (var (path, bytes) in before) Assert.Equal(bytes, disk.Files[path]);
        Assert.Equal(13, new SettingsStore(StorePath, disk).GetInt("level"));

        disk.FreeBytes = long.MaxValue;
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Equal(14, new SettingsStore(StorePath, disk).GetInt("level"));
        Assert.Equal(13, new SettingsStore(store.PreviousFilePath, disk).GetInt("level"));
    }

    [Fact]
    public void A_write_behind_the_disk_refuses_is_reported_once_and_counts_as_saved_only_when_it_is()
    {
        using var log = new LogCapture();
        var disk = new FailingFileSystem();
        var store = StoreWithTwoGenerations(disk);
        store.WriteBehind = true;
        disk.OperationsLeft = 0;
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("level", 20 + i);
            store.Save();
            store.Flush();
        }
        Assert.Equal("the data folder is read-only", store.SaveProblem?.Reason);
        Assert.Single(log.Of(LogLevel.Error)); // one line for the trouble, not one per save
        disk.OperationsLeft = int.MaxValue;
        store.Save(); // the retry: nothing new changed, but the last change is still unsaved
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal(24, new SettingsStore(StorePath, disk).GetInt("level"));
    }

    [Fact]
    public void A_save_stopped_after_any_of_its_steps_leaves_a_whole_generation_that_is_the_old_or_the_new_one()
    {
        // Count the steps of one save, then stop a save after each of them in turn (a crash or a power loss there).
        var probe = new FailingFileSystem();
        var s = StoreWithTwoGenerations(probe);
        int start = probe.Operations;
        s.SetInt("level", 14);
        s.Save();
        int steps = probe.Operations - start;
        Assert.True(steps >= 4, $"a save took only {steps} steps");

        for (int stopAfter = 0; stopAfter <= steps; stopAfter++)
        {
            var disk = new FailingFileSystem();
            var store = StoreWithTwoGenerations(disk);
            disk.OperationsLeft = stopAfter;
            store.SetInt("level", 14);
            try { store.Save(); } catch (IOException) { }

            disk.OperationsLeft = int.MaxValue;
            var reopened = new SettingsStore(StorePath, disk);
            int level = reopened.GetInt("level");
            Assert.True(level is 13 or 14, $"stopped after {stopAfter} steps: level {level}");
            Assert.Equal(300, reopened.GetString("profile").Length);
            Assert.Null(reopened.Recovery);
        }
    }

    [Theory]
    [InlineData(28, "No space left on device", "the disk is full")]
    [InlineData(30, "Read-only file system", "the data folder is read-only")]
    [InlineData(20, "Not a directory", "a file is in the way of the data folder")]
    [InlineData(5, "Input/output error", "Input/output error")]
    public void The_reason_given_to_the_player_names_the_trouble(int errno, string message, string reason) =>
        Assert.Equal(reason, SaveProblem.ReasonOf(new IOException(message, errno)));
}
