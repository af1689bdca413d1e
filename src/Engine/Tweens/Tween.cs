namespace Engine;

/// <summary>
/// Something that changes over time once per frame: a property tween (<see cref="Tweener"/>) or a
/// <see cref="Sequence"/> of them. A tween plays as soon as it is made; its start values are read when its delay
/// is over. Settings are chained (<c>SetEase</c>, <c>SetDelay</c>, <c>SetLoops</c>, <c>OnComplete</c> ...).
/// A finished tween is killed (unless it is inside a sequence, which owns it); a tween whose target object was
/// destroyed stops quietly, with no callbacks.
/// </summary>
public abstract partial class Tween
{
    // Sums of frame steps drift by a few ulps: this close to the end counts as the end.
    internal const float TimeTolerance = 1e-5f;
    // Catching up on more loop ends than this in one frame skips their step callbacks.
    private const int MaxLoopsPerStep = 1000;

    internal float DurationValue;
    internal float DelayValue;
    internal int LoopsValue = 1;
    internal LoopType LoopTypeValue;
    internal Ease EaseValue;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? CustomEase;
    internal bool UnscaledValue;
    internal bool RelativeValue;
    internal object? TargetValue;
    internal Action? OnCompleteAction, OnUpdateAction, OnKillAction, OnStartAction, OnStepCompleteAction;

    internal Sequence? Parent;
    internal long Serial; // order of making, given by the manager
    internal bool Paused;

    private float _time;      // time since the tween began, delay included
    private int _loop;        // the loop being played
    private bool _started;    // start values were read
    private bool _atStart;    // rendered at its start values since the last rewind
    private bool _completed;
    private bool _killed;

    protected Tween(float duration, Ease defaultEase) => Begin(duration, defaultEase);

    /// <summary>The duration and ease a new tween starts with (also when a recycled one is handed out again).</summary>
    private protected void Begin(float duration, Ease defaultEase)
    {
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A tween duration cannot be NaN.");
        DurationValue = MathF.Max(0f, duration);
        EaseValue = defaultEase;
    }

    // --- reuse ---

    /// <summary>Set by <c>SetRecyclable</c>: nothing keeps the tween once it has finished, so the manager may hand
    /// the object out again (with the tweens of a sequence).</summary>
    internal bool RecyclableValue;

    /// <summary>Back to the settings of a new tween, still killed: a pooled tween is never found or played.</summary>
    internal virtual void ResetForReuse()
    {
        DelayValue = 0f;
        LoopsValue = 1;
        LoopTypeValue = LoopType.Restart;
        Overshoot = Easing.DefaultOvershoot;
        CustomEase = null;
        UnscaledValue = false;
        RelativeValue = false;
        TargetValue = null;
        OnCompleteAction = OnUpdateAction = OnKillAction = OnStartAction = OnStepCompleteAction = null;
        Parent = null;
        Paused = false;
        RecyclableValue = false;
        _time = 0f;
        _loop = 0;
        _started = false;
        _atStart = false;
        _completed = false;
        _killed = true;
    }

    /// <summary>A pooled tween handed out again: alive, at its start.</summary>
    internal void Revive() => _killed = false;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => DurationValue;
    public float Delay => DelayValue;
    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops => LoopsValue;
    public LoopType LoopType => LoopTypeValue;
    public Ease Ease => EaseValue;
    public bool IsUnscaled => UnscaledValue;
    public object? Target => TargetValue;

    /// <summary>False once the tween was killed, completed (outside a sequence) or lost its target.</summary>
    public bool IsActive => !_killed;
    public bool IsComplete => _completed;
    public bool IsPlaying => !_killed && !_completed && !Paused;
    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => _time;
    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _completed ? (LoopsValue < 0 ? _loop + 1 : LoopsValue) : _loop;

    /// <summary>Delay plus all loops; endless tweens count one loop (that is how long they last inside a sequence).</summary>
    public float TotalDuration => DelayValue + DurationValue * (LoopsValue < 0 ? 1 : LoopsValue);

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end values first).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (Parent != null)
        {
            Debug.LogWarning("A tween inside a sequence cannot be killed on its own; kill the sequence.");
            return;
        }
        if (complete)
        {
            Complete();
            if (_killed) return;
        }
        KillInternal(callbacks: true);
    }

    /// <summary>Jumps to the end values (of the current loop, for endless tweens), calls OnComplete and kills the tween.</summary>
    public void Complete()
    {
        if (_killed || Parent != null) return;
        if (LoopsValue >= 0)
        {
            Goto(TotalDuration, forceEnd: true);
            return;
        }
        Goto(MathF.Max(_time, DelayValue));
        if (_killed) return;
        RenderLeg(_loop, DurationValue);
        if (_killed) return;
        if (Called(OnUpdateAction)) return;
        Finish();
    }

    public void Pause() => Paused = true;
    public void Play() => Paused = false;

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once it completed or was killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitWhile(() => !_killed && !_completed);

    /// <summary>Reads the start values; false when the target is gone (the tween was killed quietly).</summary>
    protected abstract bool Startup();

    /// <summary>Shows the tween at <paramref name="position"/> seconds into one forward play of a loop.</summary>
    protected abstract void Render(float position);

    /// <summary>Back to the start values without side effects (a restarting loop, a sequence playing back).</summary>
    protected virtual void RewindToStart() => Render(0f);

    /// <summary>True when an object the tween writes to was destroyed.</summary>
    protected virtual bool SubjectGone() => false;

    internal bool Matches(object target) =>
        ReferenceEquals(TargetValue, target) || (target is GameObject go && ReferenceEquals(TargetValue, go.transform));

    internal void Advance(float seconds) => Goto(_time + seconds);

    /// <summary>Plays to <paramref name="time"/> (delay included); time may go back when a sequence plays backwards.</summary>
    internal void Goto(float time, bool forceEnd = false)
    {
        if (_killed) return;
        if ((TargetValue is EngineObject { IsDestroyed: true }) || SubjectGone()) { KillInternal(callbacks: false); return; }
        if (_completed && !forceEnd && LoopsValue >= 0 && time >= TotalDuration - TimeTolerance)
        {
            // Still past the end (a sequence moving elsewhere on its timeline): leave the end values alone so the
            // tweens that are playing now decide the shared properties.
            _time = time;
            return;
        }
        _time = time;
        if (time < DelayValue && !forceEnd)
        {
            if (_started && !_atStart)
            {
                _loop = 0;
                _completed = false;
                _atStart = true;
                RewindToStart();
            }
            return;
        }
        if (!_started)
        {
            _started = true;
            if (!Startup()) { KillInternal(callbacks: false); return; }
            if (Called(OnStartAction)) return;
        }

        float local = time - DelayValue;
        bool endless = LoopsValue < 0;
        int loops = endless ? int.MaxValue : LoopsValue;
        int loop;
        float pos;
        bool atEnd;
        if (forceEnd && !endless) { loop = loops - 1; pos = DurationValue; atEnd = true; }
        else if (DurationValue <= 0f) { loop = endless ? 0 : loops - 1; pos = 0f; atEnd = !endless; }
        else if (!endless && local >= DurationValue * loops - TimeTolerance) { loop = loops - 1; pos = DurationValue; atEnd = true; }
        else
        {
            float f = MathF.Floor(local / DurationValue);
            loop = f <= 0f ? 0 : f >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)f;
            pos = Math.Clamp(local - loop * DurationValue, 0f, DurationValue);
            atEnd = false;
        }

        if (loop > _loop)
        {
            if (loop - _loop > MaxLoopsPerStep) _loop = loop - MaxLoopsPerStep;
            while (_loop < loop)
            {
                RenderLeg(_loop, DurationValue); // the loop that was playing reaches its end
                if (_killed) return;
                if (Called(OnStepCompleteAction)) return;
                _loop++;
                if (LoopTypeValue == LoopType.Restart) RewindToStart();
            }
        }
        else if (loop < _loop)
        {
            _loop = loop; // played back by a sequence
        }

        RenderLeg(loop, pos);
        _atStart = false;
        if (_killed) return;
        if (Called(OnUpdateAction)) return;
        if (atEnd)
        {
            if (!_completed)
            {
                if (Called(OnStepCompleteAction)) return;
                Finish();
            }
        }
        else _completed = false;
    }

    /// <summary>Runs a callback; true when the tween must stop here because the callback killed it or destroyed
    /// its target (then it stops quietly, with no further writes or callbacks).</summary>
    private bool Called(Action? callback)
    {
        if (callback == null) return _killed;
        callback();
        if (_killed) return true;
        if (TargetValue is EngineObject { IsDestroyed: true } || SubjectGone()) { KillInternal(callbacks: false); return true; }
        return false;
    }

    private void Finish()
    {
        _completed = true;
        OnCompleteAction?.Invoke();
        if (Parent == null && !_killed) KillInternal(callbacks: true);
    }

    private void RenderLeg(int loop, float pos)
    {
        bool backwards = LoopTypeValue == LoopType.Yoyo && (loop & 1) == 1;
        Render(backwards ? DurationValue - pos : pos);
    }

    /// <summary>Eased progress in [0, 1] (back and elastic leave it) for <paramref name="position"/> seconds into a loop.</summary>
    protected float EasedProgress(float position)
    {
        float t = DurationValue <= 0f ? 1f : Math.Clamp(position / DurationValue, 0f, 1f);
        return CustomEase != null ? CustomEase(t) : Easing.Evaluate(EaseValue, t, Overshoot);
    }

    internal virtual void KillInternal(bool callbacks)
    {
        if (_killed) return;
        _killed = true;
        if (callbacks) OnKillAction?.Invoke();
    }

}
