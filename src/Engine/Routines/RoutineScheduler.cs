using System.Collections;

namespace Engine;

/// <summary>
/// Resumes the runtime's routines: in the routines phase (after Update) for frame, seconds, condition and routine
/// waits, and in the end-of-frame phase for <see cref="WaitForEndOfFrame"/>. A routine resumes at the earliest in
/// the frame after the one it yielded in (end-of-frame waits: the end of the frame it yielded in).
/// </summary>
public sealed class RoutineScheduler : IFrameSystem
{
    // Float sums of many frame steps drift by a few ulps: a wait this close to done counts as done.
    private const float SecondsTolerance = 1e-5f;

    private readonly List<Routine> _routines = new(64);
    private readonly List<Routine> _endOfFrame = new(16);
    private Runtime? _runtime;
    private bool _inEndOfFrame;

    public FramePhase Phase => FramePhase.Routines;

    /// <summary>Routines that are still running (tests and the benchmark read it).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++) if (_routines[i].IsRunning) n++;
            return n;
        }
    }

    /// <summary>The scheduler of <paramref name="runtime"/>, with its end-of-frame companion.</summary>
    public static RoutineScheduler Of(Runtime runtime)
    {
        var s = runtime.System<RoutineScheduler>();
        if (s._runtime == null)
        {
            s._runtime = runtime;
            runtime.System<EndOfFrameRoutines>();
        }
        return s;
    }

    /// <summary>Starts <paramref name="body"/> at once: it runs up to its first yield before this returns.</summary>
    internal Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(this, owner, body);
        owner?.RememberRoutine(r);
        _routines.Add(r);
        Step(r);
        return r;
    }

    public void Tick(Runtime runtime)
    {
        var clock = runtime.Clock;
        long frame = clock.FrameCount;
        float dt = clock.DeltaTime, udt = clock.UnscaledDeltaTime;
        int count = _routines.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || frame < r.NotBeforeFrame) continue;
            if (r.Owner != null && !OwnerAlive(r.Owner)) { r.Finish(); continue; }
            switch (r.Wait)
            {
                case Routine.WaitKind.NextFrame:
                    Step(r);
                    break;
                case Routine.WaitKind.ScaledSeconds:
                    r.SecondsLeft -= dt;
                    if (r.SecondsLeft <= SecondsTolerance) Step(r);
                    break;
                case Routine.WaitKind.RealSeconds:
                    r.SecondsLeft -= udt;
                    if (r.SecondsLeft <= SecondsTolerance) Step(r);
                    break;
                case Routine.WaitKind.Custom:
                    bool wait;
                    try { wait = r.Custom!.keepWaiting; }
                    catch (Exception e) { Fail(r, e); break; }
                    if (!wait) Step(r);
                    break;
                case Routine.WaitKind.Routine:
                    if (r.Awaited!.IsDone) Step(r);
                    break;
                case Routine.WaitKind.EndOfFrame:
                    break; // resumed by the end-of-frame pass
            }
        }
        Compact(_routines);
    }

    internal void TickEndOfFrame(Runtime runtime)
    {
        long frame = runtime.Clock.FrameCount;
        _inEndOfFrame = true;
        try
        {
            int count = _endOfFrame.Count, w = 0;
            for (int i = 0; i < count; i++)
            {
                var r = _endOfFrame[i];
                if (!r.IsRunning || r.Wait != Routine.WaitKind.EndOfFrame) continue;
                if (frame < r.NotBeforeFrame) { _endOfFrame[w++] = r; continue; }
                if (r.Owner != null && !OwnerAlive(r.Owner)) { r.Finish(); continue; }
                Step(r); // a new end-of-frame wait is appended past `count`, for the next frame
            }
            for (int i = count; i < _endOfFrame.Count; i++)
                if (_endOfFrame[i].IsRunning) _endOfFrame[w++] = _endOfFrame[i];
            _endOfFrame.RemoveRange(w, _endOfFrame.Count - w);
        }
        finally { _inEndOfFrame = false; }
    }

    private static bool OwnerAlive(Component owner) => !owner.IsDestroyed && owner.gameObject.activeInHierarchy;

    private static void Compact(List<Routine> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsRunning) list[w++] = r;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Runs the routine's innermost iterator up to its next yield and records what it waits for.</summary>
    private void Step(Routine r)
    {
        r.Stepping = true;
        try
        {
            while (true)
            {
                var top = r.Stack[^1];
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e) { Fail(r, e); return; }
                if (r.StopRequested || !r.IsRunning) { r.Stepping = false; r.Finish(); return; }
                if (!moved)
                {
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    try { (top as IDisposable)?.Dispose(); } catch (Exception e) { Fail(r, e); return; }
                    if (r.Stack.Count == 0) { r.Stepping = false; r.Finish(); return; }
                    continue; // the enclosing iterator carries on in the same frame
                }
                if (Record(r, top.Current)) return;
            }
        }
        finally { r.Stepping = false; }
    }

    /// <summary>Records the wait for <paramref name="yielded"/>; false when the routine should carry on at once.</summary>
    private bool Record(Routine r, object? yielded)
    {
        long frame = (_runtime ?? Runtime.Current).Clock.FrameCount;
        r.Custom = null;
        r.Awaited = null;
        r.NotBeforeFrame = frame + 1;
        switch (yielded)
        {
            case null:
                r.Wait = Routine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.Wait = Routine.WaitKind.ScaledSeconds;
                r.SecondsLeft = w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.Wait = Routine.WaitKind.RealSeconds;
                r.SecondsLeft = w.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                // The end of this frame, unless the routine yields it from the end-of-frame pass itself.
                r.NotBeforeFrame = _inEndOfFrame ? frame + 1 : frame;
                _endOfFrame.Add(r);
                return true;
            case CustomYieldInstruction c:
                r.Wait = Routine.WaitKind.Custom;
                r.Custom = c;
                return true;
            case Routine other:
                if (other.IsDone) return false;
                if (ReferenceEquals(other, r)) throw new InvalidOperationException("A routine cannot wait for itself.");
                r.Wait = Routine.WaitKind.Routine;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Stack.Add(nested);
                return false;
            default:
                r.Wait = Routine.WaitKind.NextFrame; // anything else waits one frame
                return true;
        }
    }

    private static void Fail(Routine r, Exception e)
    {
        var owner = r.Owner is { } o ? $"{o.GetType().Name} on '{o.gameObject?.name}'" : "the task runner";
        Debug.LogError($"Exception in a routine of {owner}: {e}");
        r.Stepping = false;
        r.Finish();
    }
}

/// <summary>Resumes the routines that yielded <see cref="WaitForEndOfFrame"/>.</summary>
public sealed class EndOfFrameRoutines : IFrameSystem
{
    public FramePhase Phase => FramePhase.EndOfFrame;
    public void Tick(Runtime runtime) => RoutineScheduler.Of(runtime).TickEndOfFrame(runtime);
}
