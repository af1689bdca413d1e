using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Actions posted from any thread, run on the main thread in the end-of-frame phase. An action posted while the
/// queue is being drained runs in the next frame, so a callback that posts itself again cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>The thread that created the runtime.</summary>
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public FramePhase Phase => FramePhase.EndOfFrame;

    public int Pending => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public void Tick(Runtime runtime) => Drain();

    /// <summary>Runs what was queued when the call began; failures are logged and the rest still run.</summary>
    public void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Debug.LogError($"Exception in an action posted to the main thread: {e}"); }
        }
    }
}

/// <summary>The game's way back to the main thread from ad, analytics and network callbacks.</summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> on the main thread in a later frame. Safe from any thread.</summary>
    public static void Post(Action action) => Runtime.Current.MainThreadQueue.Post(action);

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Runtime.Current.MainThreadQueue.MainThreadId;
}
