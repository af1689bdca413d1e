using System.Collections;
using System.Collections.Concurrent;
using Engine;
using Orvane.GameOps;

namespace Game.Tests.Services;

/// <summary>A stand-in for the services hub: routines on a manual clock, a main-thread queue drained per frame.</summary>
public sealed class FakeAppService : IMainAppService
{
    private readonly ConcurrentQueue<Action> _posted = new();
    public readonly Runtime Runtime = new();
    public readonly ManualServiceClock Clock;
    private readonly RoutineHost _host;
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    private sealed class RoutineHost : Component { }

    public FakeAppService(DateTime? utcStart = null)
    {
        Clock = new ManualServiceClock(utcStart ?? new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc));
        _host = new GameObject("FakeHub").AddComponent<RoutineHost>();
    }

    /// <summary>One frame (at most 1/3 s): the clock moves, posted actions run, then routines resume.</summary>
    public void Frame(float seconds = 1f / 60f)
    {
        Clock.Frame(seconds);
        while (_posted.TryDequeue(out var a)) a();
        Runtime.Step(seconds);
    }

    public void Run(float seconds, float frame = 0.1f)
    {
        int n = (int)Math.Ceiling(seconds / frame - 1e-6);
        for (int i = 0; i < n; i++) Frame(frame);
    }

    public void RunUntil(Func<bool> condition, float maxSeconds, float frame = 0.1f)
    {
        float t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) throw new TimeoutException($"condition not met within {maxSeconds}s");
            Frame(frame);
            t += frame;
        }
    }

    public void RunOnMainThread(Action action) => _posted.Enqueue(action);
    public Routine StartRoutine(IEnumerator routine) => _host.StartCoroutine(routine);
    public void StopRoutine(Routine? handle) => _host.StopCoroutine(handle);
    public bool IsAppPaused { get; set; }
    public bool MuteVideoAds { get; set; }
    public bool ShouldMuteVideoAd() => MuteVideoAds;
    public bool IsAnalyticsServiceReady { get; set; }
    public bool IsAttributionReady { get; set; }
    public string FBAppId { get; set; } = "";
    public List<bool> InputActiveCalls { get; } = new();
    public void SetAppInputActive(bool active) => InputActiveCalls.Add(active);

    public event Action<bool>? Paused;
    public event Action? Quit;
    public event Action<bool>? PerfChanged; // the fake never changes performance; subscribers are only kept
    public void RaisePerfChanged(bool low) => PerfChanged?.Invoke(low);
    public event Action? DateChanged;
    public void SubscribeAppPause(Action<bool> l) => Paused += l;
    public void UnSubscribeAppPause(Action<bool> l) => Paused -= l;
    public void SubscribeAppQuit(Action l) => Quit += l;
    public void UnSubscribeAppQuit(Action l) => Quit -= l;
    public void SubscribeAppPerfChanged(Action<bool> l) => PerfChanged += l;
    public void UnSubscribeAppPerfChanged(Action<bool> l) => PerfChanged -= l;
    public void SubscribeAppDateChanged(Action l) => DateChanged += l;
    public void UnSubscribeAppDateChanged(Action l) => DateChanged -= l;
    public void RaisePause(bool p) => Paused?.Invoke(p);
    public void RaiseQuit() => Quit?.Invoke();
    public void RaiseDateChanged() => DateChanged?.Invoke();
    public int ApplyFetchedConfigsCalls { get; private set; }
    public void ShouldApplyFetchedConfigs() => ApplyFetchedConfigsCalls++;
}

public static class FakeAppServiceRealTime
{
    /// <summary>
    /// Runs frames of zero game seconds, letting real time pass between them, until the condition holds: a network
    /// step completes while the game clock stands still, so no time-out or delay of the game can run ahead of it
    /// however slow the machine is.
    /// </summary>
    public static void HoldClockUntil(this FakeAppService app, Func<bool> condition, int maxRealSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxRealSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"condition not met within {maxRealSeconds}s of real time (game clock held)");
            Thread.Sleep(1);
            app.Frame(0f);
        }
    }

    /// <summary>
    /// Runs until the condition holds. While <paramref name="waitingOnNetwork"/> is true the game clock is held and
    /// real time passes; otherwise the game clock moves by <paramref name="frame"/> per frame, with no real waiting.
    /// </summary>
    public static void RunRealUntil(this FakeAppService app, Func<bool> condition, Func<bool> waitingOnNetwork, float maxGameSeconds = 60,
        float frame = 0.1f, int maxRealSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxRealSeconds);
        float t = 0;
        while (!condition())
        {
            if (t > maxGameSeconds || DateTime.UtcNow > deadline) throw new TimeoutException($"condition not met ({t}s of game time)");
            if (waitingOnNetwork())
            {
                Thread.Sleep(1);
                app.Frame(0f);
                continue;
            }
            app.Frame(frame);
            t += frame;
        }
    }

    /// <summary>Runs frames, letting real time pass between them, until the condition holds (real network I/O).</summary>
    public static void RunRealUntil(this FakeAppService app, Func<bool> condition, float maxGameSeconds = 120, float frame = 0.25f, int realMsPerFrame = 2)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        float t = 0;
        while (!condition())
        {
            if (t > maxGameSeconds || DateTime.UtcNow > deadline) throw new TimeoutException($"condition not met ({t}s of game time)");
            Thread.Sleep(realMsPerFrame);
            app.Frame(frame);
            t += frame;
        }
    }
}
