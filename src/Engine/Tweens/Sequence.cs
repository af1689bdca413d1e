namespace Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the previously added tween, <see cref="Insert"/> at a given time. The sequence
/// owns its tweens (they no longer play on their own) and can itself loop, be delayed, eased and nested.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        // a callback with an argument: the delegate, the argument and what calls the one with the other
        public Delegate? StateCallback;
        public object? State;
        public Action<Delegate, object?>? Invoke;

        public readonly void Call()
        {
            if (Callback != null) Callback();
            else Invoke!(StateCallback!, State);
        }
    }

    // Calls a callback of one argument type without a closure: one shared instance per argument type.
    private static class Invoker<T>
    {
        public static readonly Action<Delegate, object?> Call = static (d, s) => ((Action<T>)d)((T)s!);
    }

    // Kept sorted by start time; entries that start together keep the order they were added in.
    private readonly List<Entry> _entries = new(8);
    private float _lastTweenStart;
    private float _lastPosition = BeforeStart;
    private const float BeforeStart = -1f;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Empty again for reuse; hands its own tweens back to <paramref name="pools"/> (they belong to it).</summary>
    internal void ResetForReuse(TweenManager pools)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { } t)
            {
                t.Parent = null;
                pools.Recycle(t);
            }
        _entries.Clear();
        _lastTweenStart = 0f;
        _lastPosition = BeforeStart;
        ResetForReuse();
        Begin(0f, Ease.Linear);
    }

    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="tween"/> after the end of everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(DurationValue, tween);

    /// <summary>Adds <paramref name="tween"/> at the start of the previously added tween.</summary>
    public Sequence Join(Tween tween) => Insert(_lastTweenStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Adopt(tween);
        time = MathF.Max(0f, time);
        Add(new Entry { Start = time, Tween = tween });
        _lastTweenStart = time;
        DurationValue = MathF.Max(DurationValue, time + tween.TotalDuration);
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        DurationValue += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Delays everything added so far by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += seconds;
            _entries[i] = e;
        }
        _lastTweenStart += seconds;
        DurationValue += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(DurationValue, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = MathF.Max(0f, time);
        Add(new Entry { Start = time, Callback = callback });
        DurationValue = MathF.Max(DurationValue, time);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> with <paramref name="state"/> when the sequence reaches its current
    /// end: no closure is made, so a fire-and-forget sequence can report its subject without allocating.</summary>
    public Sequence AppendCallback<T>(Action<T> callback, T state) => InsertCallback(DurationValue, callback, state);

    public Sequence InsertCallback<T>(float time, Action<T> callback, T state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = MathF.Max(0f, time);
        Add(new Entry { Start = time, StateCallback = callback, State = state, Invoke = Invoker<T>.Call });
        DurationValue = MathF.Max(DurationValue, time);
        return this;
    }

    private void Add(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Parent != null) throw new InvalidOperationException("That tween is already in a sequence.");
        if (!tween.IsActive) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        for (var p = Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("A sequence cannot contain one of its own parents.");
        if (tween.LoopsValue < 0)
        {
            Debug.LogWarning("An endless tween inside a sequence plays one loop.");
            tween.LoopsValue = 1;
        }
        tween.Parent = this;
        // just made for this sequence, as usual: out of the manager's list at once, so that searches by target
        // while a batch of sequences is being built do not walk over all their tweens
        TweenManager.Of(Runtime.Current).ForgetAdopted(tween);
    }

    protected override bool Startup() => true;

    protected override void Render(float position)
    {
        if (CustomEase != null || EaseValue != Ease.Linear) position = EasedProgress(position) * DurationValue;
        Play(position, fireCallbacks: true);
    }

    protected override void RewindToStart()
    {
        if (_lastPosition != BeforeStart) Play(0f, fireCallbacks: false);
        _lastPosition = BeforeStart;
    }

    /// <summary>Moves the timeline to <paramref name="position"/>: forwards in start order, backwards in reverse, so
    /// that tweens on the same property leave the value of the latest one that is playing. A callback fires when
    /// the timeline crosses its time.</summary>
    private void Play(float position, bool fireCallbacks)
    {
        float last = _lastPosition;
        _lastPosition = position;
        if (position >= last)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Tween != null) e.Tween.Goto(position - e.Start);
                else if (fireCallbacks && e.Start > last && e.Start <= position) e.Call();
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween != null) e.Tween.Goto(position - e.Start);
                else if (fireCallbacks && e.Start >= position && e.Start < last) e.Call();
                if (!IsActive) return;
            }
        }
    }

    internal override void KillInternal(bool callbacks)
    {
        if (!IsActive) return;
        base.KillInternal(callbacks);
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.KillInternal(callbacks: false);
    }

    internal bool ContainsTarget(object target)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || !t.IsActive) continue;
            if (t.Matches(target) || (t is Sequence s && s.ContainsTarget(target))) return true;
        }
        return false;
    }
}
