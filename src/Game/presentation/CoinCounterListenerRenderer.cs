using System.Globalization;
using Dromlet.Level;
using Engine;

namespace Gameplay.Logic;

/// <summary>
/// The number on a lock or propeller. Changes are queued as steps, each returning how long to wait before the
/// next, so that several collections in one turn count down one after another.
/// </summary>
public sealed class CoinCounterListenerRenderer : ICoinCounterListenerRenderer
{
    private TextMesh? _counterText;
    private Component? _host;
    private readonly Queue<Func<float>> _actionQueue = new();
    private Routine? _actionRoutine;
    private bool _isStopped;
    private Tween _updateCountSequence = Tween.Sequence();

    public string Text => _counterText?.text ?? "";
    /// <summary>The object whose routine runs the steps (none once stopped).</summary>
    public Component? Host => _host;
    public int PendingCount => _actionQueue.Count;

    public CoinCounterListenerRenderer() { }

    public CoinCounterListenerRenderer(TextMesh text) => _counterText = text;

    public void Setup(TextMesh text, int count, Component host)
    {
        _counterText = text;
        Setup(count, host);
    }

    /// <summary>Shows <paramref name="count"/> and runs queued steps on <paramref name="host"/>; without a host
    /// every step runs at once.</summary>
    void ICoinCounterListenerRenderer.Setup(int count, BoardItem? host) => Setup(count, host?.View as Component);

    public void Setup(int count, Component? host)
    {
        UpdateCountImmediately(count);
        if (host != null) StartActionExecution(host);
        else
        {
            _actionRoutine?.Stop();
            _actionRoutine = null;
            _isStopped = false;
        }
    }

    public void UpdateCountImmediately(int count)
    {
        if (_counterText != null) _counterText.text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void StartActionExecution(Component host)
    {
        _actionRoutine?.Stop();
        _isStopped = false;
        _host = host;
        _actionRoutine = host.StartCoroutine(CounterStepQueue.RunSteps(_actionQueue));
    }

    public void AssignFunc(Func<float> action)
    {
        if (_isStopped) return;
        if (_actionRoutine == null) action();
        else _actionQueue.Enqueue(action);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> after half a second, 0.05 s a step at
    /// speed 1; returns the seconds the whole takes.</summary>
    public float UpdateCount(int from, int to, float countingSpeed)
    {
        _updateCountSequence.Complete();
        int n = Math.Abs(from - to);
        float duration = n * 0.05f / countingSpeed;
        _updateCountSequence = Tween.Value(from, to, duration, v => UpdateCountImmediately((int)MathF.Round(v))).SetDelay(0.5f);
        return duration + 0.5f;
    }

    /// <summary>Runs the first pending step only, drops the rest, and finishes the count at once.</summary>
    public void ForceCompleteActionQueue()
    {
        while (_actionQueue.Count > 0)
        {
            _actionQueue.Dequeue()();
            _actionQueue.Clear();
        }
        _updateCountSequence.Complete();
    }

    /// <summary>Stops the step routine (its owner is going away): steps queued later never run.</summary>
    public void Stop()
    {
        _isStopped = true;
        _actionRoutine?.Stop();
        _actionRoutine = null;
        _host = null;
    }
}
