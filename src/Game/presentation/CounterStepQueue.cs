using System.Collections;
using Dromlet.Level;
using Engine;

namespace Gameplay.Logic;

/// <summary>
/// A counter label's step queue without a label to draw: the steps run one after another on the host, each
/// followed by the wait it returns and one frame more. Counts take the label's time without showing it. A
/// shown element without a label uses it, so its lock or propeller keeps its timing.
/// </summary>
public class CounterStepQueue : ICoinCounterListenerRenderer
{
    private readonly Queue<Func<float>> _actionQueue = new();
    private Routine? _actionRoutine;
    private Component? _host;
    private bool _isStopped;

    public int ShownCount { get; private set; }
    public int PendingSteps => _actionQueue.Count;

    void ICoinCounterListenerRenderer.Setup(int count, BoardItem? host) => Setup(count, host?.View as Component);

    public virtual void Setup(int count, Component? host)
    {
        UpdateCountImmediately(count);
        StartActionExecution(host);
    }

    public void StartActionExecution(Component? host)
    {
        Stop();
        _isStopped = false;
        _host = host;
        if (host is { IsDestroyed: false, gameObject: not null }) _actionRoutine = host.StartCoroutine(RunSteps(_actionQueue));
    }

    public virtual void UpdateCountImmediately(int count) => ShownCount = count;

    public void AssignFunc(Func<float> step)
    {
        if (_isStopped) return;
        // Without a host nothing waits: the step runs at once.
        if (_actionRoutine == null) step();
        else _actionQueue.Enqueue(step);
    }

    public virtual float UpdateCount(int from, int to, float countingSpeed)
    {
        ShownCount = to;
        return CountDuration(from, to, countingSpeed) + 0.5f;
    }

    /// <summary>Seconds a count from one value to another takes after its 0.5 s delay.</summary>
    public static float CountDuration(int from, int to, float countingSpeed) => Math.Abs(from - to) * 0.05f / countingSpeed;

    public virtual void ForceCompleteActionQueue()
    {
        if (_actionQueue.Count > 0)
        {
            var first = _actionQueue.Dequeue();
            first();
            _actionQueue.Clear();
        }
    }

    public void Stop()
    {
        if (_actionRoutine != null && _host is { IsDestroyed: false }) _host.StopCoroutine(_actionRoutine);
        _actionRoutine = null;
        _actionQueue.Clear();
        _isStopped = true;
    }

    /// <summary>The routine a counter's steps run on: each step in turn, then the wait it returns and one frame more;
    /// an empty queue is looked at again next frame.</summary>
    internal static IEnumerator RunSteps(Queue<Func<float>> steps)
    {
        while (true)
        {
            if (steps.Count == 0)
            {
                yield return null;
                continue;
            }
            float wait = steps.Dequeue()();
            if (wait > 0f) yield return new WaitForSeconds(wait);
            yield return null;
        }
    }
}
