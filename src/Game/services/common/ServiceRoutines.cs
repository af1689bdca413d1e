using System.Collections;

namespace Orvane.GameOps;

/// <summary>Handle of a routine started through <see cref="IMainAppService.StartRoutine"/>.</summary>
public sealed class ServiceRoutine
{
    internal readonly Stack<IEnumerator> Frames = new();
    public bool IsDone { get; internal set; }
    internal ServiceRoutine(IEnumerator body) => Frames.Push(body);
}

/// <summary>
/// The hub's routines: iterator routines that resume once per frame. A routine yields null (next frame) or a
/// nested enumerator (run to its end first). Waits for seconds are written with <see cref="ServiceWait"/> over the
/// services' clock, so the same routine runs under the game loop and under a test's manual clock.
/// </summary>
public sealed class ServiceRoutines
{
    private readonly List<ServiceRoutine> _running = new();
    private readonly List<ServiceRoutine> _started = new();

    public int Count => _running.Count + _started.Count;

    /// <summary>Starts a routine; it runs up to its first yield at once, as engine routines do.</summary>
    public ServiceRoutine Start(IEnumerator body)
    {
        var r = new ServiceRoutine(body);
        Resume(r);
        if (!r.IsDone) _started.Add(r);
        return r;
    }

    public void Stop(ServiceRoutine? r)
    {
        if (r == null) return;
        r.IsDone = true;
        r.Frames.Clear();
    }

    public void StopAll()
    {
        foreach (var r in _running) Stop(r);
        foreach (var r in _started) Stop(r);
        _running.Clear();
        _started.Clear();
    }

    /// <summary>Resumes every routine once (called once per frame).</summary>
    public void Tick()
    {
        _running.AddRange(_started);
        _started.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone) Resume(r);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    private static void Resume(ServiceRoutine r)
    {
        while (r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
                r.Frames.Clear();
                break;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved) { r.Frames.Pop(); continue; }
            if (top.Current is IEnumerator nested) { r.Frames.Push(nested); continue; }
            return; // null or anything else: wait for the next frame
        }
        r.IsDone = true;
    }
}

/// <summary>Waits measured in seconds of the scaled game clock, frame by frame.</summary>
public static class ServiceWait
{
    public static IEnumerator Seconds(IServiceClock clock, float seconds)
    {
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += clock.DeltaTime;
        }
    }

    public static IEnumerator Until(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    public static IEnumerator While(Func<bool> condition)
    {
        while (condition()) yield return null;
    }
}
