using System.Collections;

namespace Engine;

public abstract partial class Component
{
    private List<Routine>? _routines;

    /// <summary>Starts a routine owned by this component: it runs at once up to its first yield, and stops when
    /// this component is destroyed or its object deactivated. On an inactive object, or one being destroyed
    /// (from its OnDisable or OnDestroy), nothing runs.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || Destroying || gameObject is null || gameObject.Destroying || !gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Routine of {GetType().Name} not started: '{gameObject?.name}' is inactive or being destroyed.");
            return Routine.NotStarted(this);
        }
        return RoutineScheduler.Of(gameObject.Scene.Runtime).Start(routine, this);
    }

    /// <summary>Stops one of this component's routines (others' routines are left alone).</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine != null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (_routines == null) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (i < _routines.Count) _routines[i].Stop();
    }

    internal void RememberRoutine(Routine r) => (_routines ??= new List<Routine>(2)).Add(r);
    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);
}
