using Dromlet.Level;

namespace Gameplay.Logic;

/// <summary>
/// A counter that nothing shows: every step runs as soon as it is queued, so a board without a presentation sees
/// its locks open and its propellers repaint at once.
/// </summary>
public sealed class ImmediateCounterSteps : ICoinCounterListenerRenderer
{
    private bool _isStopped;

    public int ShownCount { get; private set; }

    public void Setup(int count, BoardItem? host)
    {
        ShownCount = count;
        _isStopped = false;
    }

    public void UpdateCountImmediately(int count) => ShownCount = count;

    public void AssignFunc(Func<float> step)
    {
        if (!_isStopped) step();
    }

    public float UpdateCount(int from, int to, float countingSpeed)
    {
        ShownCount = to;
        return Math.Abs(from - to) * 0.05f / countingSpeed + 0.5f;
    }

    /// <summary>Nothing is ever pending.</summary>
    public void ForceCompleteActionQueue() { }

    public void Stop() => _isStopped = true;
}
