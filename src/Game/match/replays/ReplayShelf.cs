using System.Collections.Concurrent;
using Engine;

namespace Gameplay.Replays;

/// <summary>
/// The folder of recorded attempts, `replays/` in the user data folder: one file per attempt, the newest
/// <see cref="Keep"/> kept. Files are written on a thread of their own, so a frame never waits for the disk; a
/// write the disk refuses is logged once as a warning and the game plays on.
/// </summary>
public sealed class ReplayShelf : IDisposable
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const int Keep = 200;

    private readonly BlockingCollection<(string name, string text)> _queue = new();
    private readonly Thread _writer;
    private bool _warned;
    private int _pending;

    public string Folder { get; }

    public ReplayShelf(string folder)
    {
        Folder = folder;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Dromlet replays" };
        _writer.Start();
    }

    public static ReplayShelf InUserData() => new(Path.Combine(UserData.Directory, FolderName));

    /// <summary>Queues <paramref name="text"/> to be written as <paramref name="name"/> (a later text of the same name
    /// replaces it). Returns at once.</summary>
    public void Put(string name, string text)
    {
        Interlocked.Increment(ref _pending);
        _queue.Add((name, text));
    }

    /// <summary>Waits until every queued file is on disk (tests, and the end of a run).</summary>
    public void Flush(TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        while (Volatile.Read(ref _pending) > 0 && DateTime.UtcNow < until) Thread.Sleep(5);
    }

    private void WriteLoop()
    {
        foreach (var (name, text) in _queue.GetConsumingEnumerable())
        {
            try
            {
                AtomicFile.WriteAllText(Path.Combine(Folder, name), text);
                Prune();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_warned) Debug.LogWarning($"Replays cannot be saved in {Folder}: {e.Message}");
                _warned = true;
            }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    /// <summary>Only the newest files stay (the names begin with their time, so the order of names is their age).</summary>
    private void Prune()
    {
        var files = Directory.GetFiles(Folder, "*" + Extension);
        if (files.Length <= Keep) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Keep; i++) File.Delete(files[i]);
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(5));
    }
}
