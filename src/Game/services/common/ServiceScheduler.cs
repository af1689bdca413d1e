using Engine;

namespace Orvane.GameOps;

/// <summary>Where a stand-in service runs its callbacks: at once or after a delay. A phone's SDK answers on its own
/// threads; a headless run of the game asks for frame-driven answers so that the same input plays the same way.</summary>
public interface IServiceScheduler
{
    void Run(Action action);
    void After(float seconds, Action action);
}

/// <summary>Callbacks on worker threads after wall-clock delays, as a device's SDK delivers them.</summary>
public sealed class WorkerThreadScheduler : IServiceScheduler
{
    public static readonly WorkerThreadScheduler Instance = new();

    public void Run(Action action) => Task.Run(action);

    public void After(float seconds, Action action) =>
        Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => action(), TaskScheduler.Default);
}

/// <summary>Callbacks on the main thread in the frames of one runtime, delays on its unscaled clock, in the order
/// they were asked for: a run driven by a manual clock answers the same way every time.</summary>
public sealed class FrameScheduler(Runtime runtime) : IServiceScheduler
{
    public void Run(Action action) => After(0f, action);

    public void After(float seconds, Action action)
    {
        var queue = runtime.MainThreadQueue;
        if (Environment.CurrentManagedThreadId == queue.MainThreadId) runtime.System<FrameTimers>().After(runtime, seconds, action, unscaled: true);
        else queue.Post(() => After(seconds, action)); // the timers belong to the main thread
    }
}
