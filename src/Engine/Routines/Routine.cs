using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: an iterator resumed by the engine once per frame, or when what it yielded is over.
/// Owned by a component (stopped when that is destroyed or its object deactivated) or by the task runner.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind : byte { NextFrame, ScaledSeconds, RealSeconds, EndOfFrame, Custom, Routine }

    // The innermost iterator is last: a yielded IEnumerator runs nested inside the one that yielded it.
    internal readonly List<IEnumerator> Stack = new(2);
    internal readonly RoutineScheduler? Scheduler;
    internal WaitKind Wait;
    internal long NotBeforeFrame;
    internal float SecondsLeft;
    internal CustomYieldInstruction? Custom;
    internal Routine? Awaited;
    internal bool Stepping;
    internal bool StopRequested;

    /// <summary>The component that owns the routine, or null for the application-wide task runner.</summary>
    public Component? Owner { get; }

    /// <summary>True until the routine ran to its end, failed or was stopped.</summary>
    public bool IsRunning { get; private set; }
    public bool IsDone => !IsRunning;

    internal Routine(RoutineScheduler? scheduler, Component? owner, IEnumerator body)
    {
        Scheduler = scheduler;
        Owner = owner;
        if (body != null) Stack.Add(body);
        IsRunning = scheduler != null;
    }

    /// <summary>A routine that never ran (started on an inactive object).</summary>
    internal static Routine NotStarted(Component owner) => new(null, owner, null!);

    /// <summary>Stops the routine; its iterators are disposed, so their finally blocks run.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        if (Stepping) { StopRequested = true; return; }
        Finish();
    }

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Custom = null;
        Awaited = null;
        for (int i = Stack.Count - 1; i >= 0; i--)
        {
            try { (Stack[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { Debug.LogError($"Exception while stopping a routine: {e}"); }
        }
        Stack.Clear();
        Owner?.ForgetRoutine(this);
    }
}
