namespace Engine;

/// <summary>Advances the runtime's tweens once per frame, in the tweens phase (after routines, before LateUpdate).</summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _tweens = new(256);

    public FramePhase Phase => FramePhase.Tweens;

    public static TweenManager Of(Runtime runtime) => runtime.System<TweenManager>();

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

    internal void Add(Tween tween) => _tweens.Add(tween);

    public void Tick(Runtime runtime)
    {
        float dt = runtime.Clock.DeltaTime, udt = runtime.Clock.UnscaledDeltaTime;
        int count = _tweens.Count; // tweens made by callbacks start next frame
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
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (IsOwn(_tweens[i])) _tweens[w++] = _tweens[i];
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private static bool IsOwn(Tween t) => t.IsActive && t.Parent == null;

    public int Kill(object target, bool complete)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (IsOwn(t) && t.Matches(target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public int Complete(object target)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (IsOwn(t) && t.Matches(target)) { t.Complete(); n++; }
        }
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
        for (int i = 0; i < count; i++)
            if (IsOwn(_tweens[i])) { _tweens[i].Complete(); n++; }
        return n;
    }

    public int KillAll(bool complete)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
            if (IsOwn(_tweens[i])) { _tweens[i].Kill(complete); n++; }
        return n;
    }
}
