namespace Engine;

/// <summary>
/// The components of one frame loop (Update or LateUpdate) that are enabled on an active object, kept in the order
/// they were registered, so a frame walks only those instead of every pooled object waiting in its pool. A
/// frame visits them exactly as a walk over all registered ones that skips the others would: in registration order,
/// each judged when its turn comes, none registered after the walk began.
/// </summary>
internal sealed class LiveComponents
{
    private readonly List<Component> _items = new(256);
    private int _changes;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        int i = FirstFrom(c.Registration);
        if (i < _items.Count && ReferenceEquals(_items[i], c)) return;
        _items.Insert(i, c);
        _changes++;
    }

    public void Remove(Component c)
    {
        int i = FirstFrom(c.Registration);
        if (i >= _items.Count || !ReferenceEquals(_items[i], c)) return;
        _items.RemoveAt(i);
        _changes++;
    }

    /// <summary>Calls Update (or LateUpdate) on every started live component registered before <paramref name="limit"/>.</summary>
    public void Run(bool late, long limit)
    {
        long last = -1;
        int i = 0, seen = _changes;
        while (true)
        {
            // a callback that switched components on or off moved the others: find the place again
            if (seen != _changes)
            {
                i = FirstFrom(last + 1);
                seen = _changes;
            }
            if (i >= _items.Count) return;
            var c = _items[i++];
            if (c.Registration >= limit) return;
            last = c.Registration;
            if (!c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e) { Lifecycle.Report(c, e); }
        }
    }

    public void RemoveDestroyed()
    {
        if (_items.RemoveAll(static c => c.IsDestroyed) > 0) _changes++;
    }

    /// <summary>Index of the first component registered at or after <paramref name="registration"/>.</summary>
    private int FirstFrom(long registration)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid].Registration < registration) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
