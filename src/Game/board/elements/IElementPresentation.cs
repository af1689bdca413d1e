using System.Numerics;
using Dromlet.Level;
using Engine;

namespace Gameplay.Logic;

/// <summary>
/// The counter label of a lock or propeller: shows a number and runs queued steps one after another, each step
/// returning the seconds to wait before the next.
/// </summary>
public interface ICoinCounterListenerRenderer
{
    /// <summary>Shows <paramref name="count"/> and starts running queued steps on <paramref name="host"/>.</summary>
    void Setup(int count, Component? host);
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
/// What the special elements show besides their rules: counter labels, the propeller's own animations, its
/// flight and the recolour effect. The rules never wait for these; an absent presentation shows nothing.
/// </summary>
public interface IElementPresentation
{
    /// <summary>The label under a lock or propeller; null for a plain step queue without a label.</summary>
    ICoinCounterListenerRenderer? CreateCounterRenderer(BoardItem item);
    /// <summary>Plays one of an element's own animations ("PlaneShoot", "PlaneAppear").</summary>
    void PlayElementAnimation(BoardItem item, string animationName);
    /// <summary>0 stops an element's own animation where it is, 1 plays it on.</summary>
    void SetElementAnimationSpeed(BoardItem item, float speed);
    /// <summary>A "PlaneFly" effect flies from <paramref name="startPos"/> onto <paramref name="target"/> in
    /// <paramref name="duration"/> seconds, scaled by <paramref name="scale"/>, hosted by <paramref name="host"/>.</summary>
    void PlayStarFlyAnim(Vector3 startPos, Transform target, float duration, float scale, Component host);
    /// <summary>A pooled one-shot effect at a world position, scaled by <paramref name="scale"/>.</summary>
    void AnimateOneShot_PooledVFX(string vfxName, Vector3 worldPos, float scale);
}
