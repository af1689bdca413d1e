namespace Engine;

/// <summary>Resumes a routine after <see cref="Seconds"/> of scaled game time (never while the time scale is 0).
/// Immutable, so one instance can be cached and yielded again.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Resumes a routine after <see cref="Seconds"/> of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resumes a routine in the end-of-frame phase, after everything was drawn.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>A wait that is polled once per frame, from the next frame on, until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resumes a routine in the first frame (from the next one on) in which the condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public override bool keepWaiting => !_condition();
}

/// <summary>Resumes a routine in the first frame (from the next one on) in which the condition no longer holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public override bool keepWaiting => _condition();
}
