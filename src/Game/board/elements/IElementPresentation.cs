using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Logic;

/// <summary>
/// The counter label of a lock or propeller: shows a number and runs queued steps one after another, each step
/// returning the seconds to wait before the next.
/// </summary>
public interface ICoinCounterListenerRenderer
{
    /// <summary>Shows <paramref name="count"/> and starts running queued steps on <paramref name="host"/>'s picture.</summary>
    void Setup(int count, BoardItem? host);
    void UpdateCountImmediately(int count);
    /// <summary>Queues a step; it runs after the steps before it, and its result is the wait that follows it.</summary>
    void AssignFunc(Func<float> step);
    /// <summary>Counts the label from one value to another after 0.5 s; returns the whole length in seconds.</summary>
    float UpdateCount(int from, int to, float countingSpeed);
    /// <summary>Runs the first pending step, drops the other queued steps and completes the count at once.</summary>
    void ForceCompleteActionQueue();
    /// <summary>The element is released: queued steps never run.</summary>
    void Stop();
}

/// <summary>
/// What the special elements look like besides their rules: counter labels, where a lock stands and which touches
/// it holds, the propeller's shot and its own animations, the ring's marker. The rules never wait for these beyond
/// the callbacks they hand over; an absent presentation shows nothing and lets everything happen at once.
/// </summary>
public interface IElementPresentation
{
    /// <summary>The label under a lock or propeller; null for a plain step queue without a label.</summary>
    ICoinCounterListenerRenderer? CreateCounterRenderer(BoardItem item);
    /// <summary>0 stops an element's own animation where it is, 1 plays it on.</summary>
    void SetElementAnimationSpeed(BoardItem item, float speed);
    /// <summary>A lock has been set on its tower: it is shown there and takes the tower's touches.</summary>
    void ShowLock(BoardItem lockItem, BoardLogic board, Vector2Int boardSize);
    /// <summary>A lock has opened: the items of its tower take their touches again.</summary>
    void ShowLockOpened(BoardItem lockItem, BoardLogic board);
    /// <summary>The propeller shoots at <paramref name="target"/>; <paramref name="landed"/> runs when the repaint
    /// may show there (at once when nothing is shown).</summary>
    void ShowShot(BoardItem plane, BoardItem target, Vector2Int boardSize, Action landed);
    /// <summary>A repaint the propeller shot has shown: the propeller comes back into view.</summary>
    void ShowShotLanded(BoardItem plane);
    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> on the element's own clock and returns
    /// what cancels it; an element nothing shows runs it at once and gets null.</summary>
    Action? After(BoardItem host, float seconds, Action action);
    /// <summary>The marker over a ring's tower and its touch target over the whole tower, at its highest altitude.</summary>
    IRingMarker CreateRingMarker(BoardItem ring, BoardLogic board, Vector2Int boardSize, int highestAltitude);
}

/// <summary>What shows a ring's place while it waits to surface.</summary>
public interface IRingMarker
{
    /// <summary>At a turn's end: the ring's tower now reaches <paramref name="highestAltitude"/>.</summary>
    void Follow(int highestAltitude);
    /// <summary>The level's opening: the marker appears after <paramref name="delay"/> seconds.</summary>
    void AppearAfter(float delay);
    void Pause(bool isPaused);
    /// <summary>The ring is collected or released: the marker goes back.</summary>
    void Release();
}
