namespace Engine;

/// <summary>A pending call of <see cref="FrameTimer"/>; cancel it to drop the call.</summary>
public sealed class TimerHandle
{
    internal readonly Action Action;
    internal readonly bool Unscaled;
    internal float SecondsLeft;
    internal long NotBeforeFrame;

    internal TimerHandle(Action action, float seconds, bool unscaled, long notBeforeFrame)
    {
        Action = action;
        SecondsLeft = seconds;
        Unscaled = unscaled;
        NotBeforeFrame = notBeforeFrame;
        IsPending = true;
    }

    public bool IsPending { get; internal set; }

    public void Cancel() => IsPending = false;
}

/// <summary>
/// Calls actions after a number of seconds of game time (scaled unless asked otherwise), checked once per frame
/// after the components' Update. Like a routine's wait, a timer fires at the earliest in the next frame.
/// </summary>
public sealed class FrameTimers : IFrameSystem
{
    private const float SecondsTolerance = 1e-5f;
    private readonly List<TimerHandle> _timers = new(16);

    public FramePhase Phase => FramePhase.Update;

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var t in _timers) if (t.IsPending) n++;
            return n;
        }
    }

    public TimerHandle After(Runtime runtime, float seconds, Action action, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = new TimerHandle(action, seconds, unscaled, runtime.Clock.FrameCount + 1);
        _timers.Add(t);
        return t;
    }

    public void Tick(Runtime runtime)
    {
        var clock = runtime.Clock;
        int count = _timers.Count; // timers added by a callback start counting next frame
        for (int i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (!t.IsPending || clock.FrameCount < t.NotBeforeFrame) continue;
            t.SecondsLeft -= t.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
            if (t.SecondsLeft > SecondsTolerance) continue;
            t.IsPending = false;
            try { t.Action(); }
            catch (Exception e) { Debug.LogError($"Exception in a timer callback: {e}"); }
        }
        int w = 0;
        for (int i = 0; i < _timers.Count; i++)
            if (_timers[i].IsPending) _timers[w++] = _timers[i];
        _timers.RemoveRange(w, _timers.Count - w);
    }
}

/// <summary>The game's frame-driven timer.</summary>
public static class FrameTimer
{
    /// <summary>Calls <paramref name="action"/> on the main thread once <paramref name="seconds"/> have passed.</summary>
    public static TimerHandle After(float seconds, Action action, bool unscaled = false)
    {
        var rt = Runtime.Current;
        return rt.System<FrameTimers>().After(rt, seconds, action, unscaled);
    }

    /// <summary>A promise that resolves once <paramref name="seconds"/> have passed.</summary>
    public static Promise Wait(float seconds, bool unscaled = false)
    {
        var p = new Promise();
        After(seconds, p.Resolve, unscaled);
        return p;
    }
}
