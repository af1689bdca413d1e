namespace Gameplay.Logic;

/// <summary>Counts the items collected on the board, turn by turn, for every lock and propeller listening.</summary>
public sealed class CoinCounter
{
    private readonly List<CoinCounterListener> _listeners = new();

    public IReadOnlyList<CoinCounterListener> Listeners => _listeners;

    /// <summary>Forgets every listener.</summary>
    public void Init() => _listeners.Clear();

    /// <summary>False when the listener is registered already.</summary>
    public bool TryAddListener(CoinCounterListener listener)
    {
        if (_listeners.Contains(listener)) return false;
        _listeners.Add(listener);
        return true;
    }

    /// <summary>Whether the listener was registered.</summary>
    public bool TryRemoveListender(CoinCounterListener listener) => _listeners.Remove(listener);

    /// <summary>Tells every listener, in registration order, how many items one collection took.</summary>
    public void OnCoinCollect(int count)
    {
        // A listener may leave during the report (a lock that opens); the others are still told. A board with
        // one listener or none, the common case, reports without copying the list.
        if (_listeners.Count == 0) return;
        if (_listeners.Count == 1) { _listeners[0].OnCoinCollect(count); return; }
        foreach (var listener in _listeners.ToArray()) listener.OnCoinCollect(count);
    }
}

/// <summary>
/// One lock's or propeller's count toward its target. Reaching the target raises <see cref="onCollectEnough"/>
/// and starts the count again from 0 (an excess is lost); short of it, <see cref="onCollectButNotEnough"/>.
/// </summary>
public sealed class CoinCounterListener
{
    public event Action? onCollectButNotEnough;
    public event Action? onCollectEnough;
    private int _count;
    private int _target;

    public int Count => _count;
    public int Target => _target;
    public int Remaining => Math.Max(_target - _count, 0);

    public void Setup(CoinCounter coinCounter, int target)
    {
        _target = target;
        coinCounter.TryAddListener(this);
    }

    public void OnCoinCollect(int number)
    {
        _count += number;
        if (_count < _target)
        {
            onCollectButNotEnough?.Invoke();
            return;
        }
        // Remaining reads 0 while the listeners react; the count starts again afterwards.
        onCollectEnough?.Invoke();
        _count = 0;
    }
}
