namespace Orvane.Common.UI;

/// <summary>A widget's click listeners, each remembered so a cached screen can drop them all when it is removed.</summary>
public sealed class ClickListeners<T>
{
    private readonly List<Action<T>> _delegates = new();
    private Action<T>? _realOnClicked;

    public bool Any => _realOnClicked != null;

    public void Add(Action<T> listener)
    {
        _delegates.Add(listener);
        _realOnClicked += listener;
    }

    public void Remove(Action<T> listener)
    {
        _delegates.Remove(listener);
        _realOnClicked -= listener;
    }

    public void Clear()
    {
        foreach (var d in _delegates) _realOnClicked -= d;
        _delegates.Clear();
    }

    public void Invoke(T sender) => _realOnClicked?.Invoke(sender);
}
