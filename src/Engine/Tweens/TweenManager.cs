using System.Numerics;

namespace Engine;

/// <summary>Advances the runtime's tweens once per frame, in the tweens phase (after routines, before LateUpdate).</summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _tweens = new(256);
    private int _walking; // loops over the list now running: the list is compacted only when there are none
    private long _made; // tweens handed to the manager so far: each gets its number, in order

    public FramePhase Phase => FramePhase.Tweens;

    public static TweenManager Of(Runtime runtime) => runtime.Tweens ??= runtime.System<TweenManager>();

    /// <summary>Tweens playing on their own (not inside a sequence) and not killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (IsOwn(_tweens[i])) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.Serial = _made++;
        _tweens.Add(tween);
        NoteTarget(tween);
    }

    /// <summary>
    /// A transform remembers the newest serial of a tween aimed at it (when the tween is added, or later given the
    /// transform as its target). A transform whose number is older than the oldest tween in the list has no tween
    /// of its own playing, so completing or killing by that target needs no search: most items of a board at rest.
    /// </summary>
    internal static void NoteTarget(Tween tween)
    {
        if (tween.TargetValue is Transform t && tween.Serial > t.NewestTweenSerial) t.NewestTweenSerial = tween.Serial;
    }

    /// <summary>True when no tween in the list can be aimed at <paramref name="target"/> (see <see cref="NoteTarget"/>).</summary>
    private bool CannotTarget(object target) =>
        target is Transform t && (_tweens.Count == 0 || t.NewestTweenSerial < _tweens[0].Serial);

    /// <summary>A mark for <see cref="CompleteMadeSince"/>: the tweens made from now on come after it.</summary>
    public long Mark => _made;

    /// <summary>
    /// Completes every tween playing on its own that was made at or after <paramref name="mark"/>, in the order they
    /// were made, and then those that their callbacks make, until none is left; older tweens play on untouched.
    /// Lets a run without a window finish one batch of animations at once. Returns how many were completed.
    /// </summary>
    public int CompleteMadeSince(long mark)
    {
        int n = 0;
        _walking++;
        try
        {
            // new tweens are appended, so one pass also reaches the ones the completions make; the cap stops
            // callbacks that keep making tweens of their own
            for (int i = 0; i < _tweens.Count && n < MaxCompletionsAtOnce; i++)
            {
                var t = _tweens[i];
                if (t.Serial < mark || !IsOwn(t)) continue;
                t.Complete();
                n++;
            }
        }
        finally { _walking--; }
        // the finished ones would only slow down every later search by target
        if (_walking == 0) DropFinished();
        return n;
    }

    private const int MaxCompletionsAtOnce = 100_000;

    public void Tick(Runtime runtime)
    {
        float dt = runtime.Clock.DeltaTime, udt = runtime.Clock.UnscaledDeltaTime;
        int count = _tweens.Count; // tweens made by callbacks start next frame
        _walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!IsOwn(t) || t.Paused) continue;
                try { t.Advance(t.UnscaledValue ? udt : dt); }
                catch (Exception e)
                {
                    Debug.LogError($"Exception in a tween callback (target {t.TargetValue ?? "none"}): {e}");
                    t.KillInternal(callbacks: false);
                }
            }
        }
        finally { _walking--; }
        if (_walking == 0) DropFinished();
    }

    /// <summary>Forgets the tweens that were killed, finished or adopted by a sequence (never while advancing them);
    /// the recyclable ones among them go back to their pools.</summary>
    private void DropFinished()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsOwn(t)) _tweens[w++] = t;
            else if (t.RecyclableValue && t.Parent == null) Recycle(t);
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    // --- pools of finished recyclable tweens ---

    private readonly Stack<TransformTween> _freeTransformTweens = new();
    private readonly Stack<AxisTween> _freeAxisTweens = new();
    private readonly Stack<Sequence> _freeSequences = new();
    private readonly Stack<PathTween> _freePathTweens = new();

    /// <summary>Tweens waiting in the pools to be handed out again.</summary>
    public int PooledCount => _freeTransformTweens.Count + _freeAxisTweens.Count + _freeSequences.Count + _freePathTweens.Count;

    /// <summary>Puts a finished tween (and a sequence's own tweens) back in its pool; kinds without a pool are left
    /// to the garbage collector.</summary>
    internal void Recycle(Tween tween)
    {
        switch (tween)
        {
            case Sequence s:
                s.ResetForReuse(this);
                _freeSequences.Push(s);
                break;
            case TransformTween m:
                m.ResetForReuse();
                _freeTransformTweens.Push(m);
                break;
            case AxisTween a:
                a.ResetForReuse();
                _freeAxisTweens.Push(a);
                break;
            case PathTween p:
                p.ResetForReuse();
                _freePathTweens.Push(p);
                break;
        }
    }

    internal TransformTween TransformTween(Transform t, TransformTween.Property property, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (!_freeTransformTweens.TryPop(out var tween)) return new TransformTween(t, property, end, duration, mode);
        tween.Revive();
        return tween.Reuse(t, property, end, duration, mode);
    }

    internal AxisTween AxisTween(Transform t, AxisTween.Property property, float end, float duration)
    {
        if (!_freeAxisTweens.TryPop(out var tween)) return new AxisTween(t, property, end, duration);
        tween.Revive();
        return tween.Reuse(t, property, end, duration);
    }

    internal PathTween PathTween(Transform t, ReadOnlySpan<MoveLeg> legs)
    {
        if (!_freePathTweens.TryPop(out var tween)) return new PathTween(t, legs);
        tween.Revive();
        return tween.Reuse(t, legs);
    }

    internal Sequence Sequence()
    {
        if (!_freeSequences.TryPop(out var sequence)) return new Sequence();
        sequence.Revive();
        return sequence;
    }

    /// <summary>A tween a sequence adopted right after it was made leaves the list now rather than at the next
    /// clean-up (older ones wait for that).</summary>
    internal void ForgetAdopted(Tween tween)
    {
        int last = _tweens.Count - 1;
        if (_walking == 0 && last >= 0 && ReferenceEquals(_tweens[last], tween)) _tweens.RemoveAt(last);
    }

    private static bool IsOwn(Tween t) => t.IsActive && t.Parent == null;

    public int Kill(object target, bool complete)
    {
        if (CannotTarget(target)) return 0;
        int n = 0, count = _tweens.Count;
        _walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (IsOwn(t) && t.Matches(target)) { t.Kill(complete); n++; }
            }
        }
        finally { _walking--; }
        return n;
    }

    public int Complete(object target)
    {
        if (CannotTarget(target)) return 0;
        int n = 0, count = _tweens.Count;
        _walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (IsOwn(t) && t.Matches(target)) { t.Complete(); n++; }
            }
        }
        finally { _walking--; }
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsOwn(t) && !t.Paused && !t.IsComplete && (t.Matches(target) || (t is Sequence s && s.ContainsTarget(target)))) return true;
        }
        return false;
    }

    public int CompleteAll()
    {
        int n = 0, count = _tweens.Count;
        _walking++;
        try
        {
            for (int i = 0; i < count; i++)
                if (IsOwn(_tweens[i])) { _tweens[i].Complete(); n++; }
        }
        finally { _walking--; }
        return n;
    }

    public int KillAll(bool complete)
    {
        int n = 0, count = _tweens.Count;
        _walking++;
        try
        {
            for (int i = 0; i < count; i++)
                if (IsOwn(_tweens[i])) { _tweens[i].Kill(complete); n++; }
        }
        finally { _walking--; }
        return n;
    }
}
