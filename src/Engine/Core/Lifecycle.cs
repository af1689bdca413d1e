/*
 * Drives components from registration to destruction by calling their callbacks and recording
 * progress in flags on each component. Adding a component, toggling `enabled`, switching an
 * object's active state and destroying all funnel into Activate or Deactivate, which also maintain
 * the live lists. Once per frame the runtime calls RunUpdate, which runs pending Starts first, and
 * later RunLateUpdate, which ends by purging destroyed entries. Callbacks may re-enter this class,
 * so flags are set before the callbacks they cover.
 */
namespace Engine;

/// <summary>Calls the component callbacks in their order and keeps the lists of components to update.</summary>
public sealed class Lifecycle
{
    /// <summary>
    /// Holds registered components that override Update, whether enabled or not; the frame loop
    /// walks `_liveUpdates` instead.
    /// </summary>
    private readonly List<Component> _updatables = new(256);
    private readonly List<Component> _lateUpdatables = new(64);
    /// <summary>
    /// Swapped with `_startBatch` on each pass of RunStarts, so a Start that enables other
    /// components appends here and not to the list being walked.
    /// </summary>
    private List<Component> _pendingStart = new(64);
    private List<Component> _startBatch = new(64);
    private bool _needsCompaction;
    private readonly LiveComponents _liveUpdates = new(), _liveLateUpdates = new();
    /// <summary>
    /// Next registration number. Numbers only grow, so appending order and sort order in the live
    /// lists agree.
    /// </summary>
    private long _registered;

    internal void ComponentAdded(Component c)
    {
        c.Registration = _registered++;
        c.Updates = c.WantsUpdate;
        c.LateUpdates = c.WantsLateUpdate;
        if (c.Updates) _updatables.Add(c);
        if (c.LateUpdates) _lateUpdatables.Add(c);
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    /// <summary>
    /// On an inactive object nothing happens here; Activate reads `enabled` when the object becomes
    /// active.
    /// </summary>
    internal void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) Activate(c);
        else Deactivate(c);
    }

    internal void HierarchyActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive) ActivateTree(go);
        else DeactivateTree(go, isRoot: true);
    }

    private void ActivateTree(GameObject go)
    {
        // A child switched off by itself keeps its whole branch inactive.
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) Activate(comps[i]);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].gameObject);
    }

    /// <summary>
    /// `isRoot` skips the activeSelf test because SetActive has already cleared the root's own flag
    /// by the time this runs.
    /// </summary>
    private void DeactivateTree(GameObject go, bool isRoot = false)
    {
        if (!isRoot && !go.activeSelf) return; // its subtree was already inactive
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].StopAllCoroutines(); // a deactivated object's routines end with it
            Deactivate(comps[i]);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].gameObject);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake());
            // Awake may have destroyed the component or deactivated its object, in which case
            // OnEnable must not follow.
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            if (c.Updates) _liveUpdates.Add(c);
            if (c.LateUpdates) _liveLateUpdates.Add(c);
            Guard(c, static x => x.OnEnable());
            // A component toggled off and on before its Start is queued twice; RunStarts skips the
            // second entry through `Started`.
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled || c.IsDestroyed) return;
        c.EnabledCalled = false;
        if (c.Updates) _liveUpdates.Remove(c);
        if (c.LateUpdates) _liveLateUpdates.Remove(c);
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>
    /// Marking comes first so that callbacks can already see `Destroying`, and detaching comes last
    /// so that they still find the object under its parent.
    /// </summary>
    internal void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkDestroying(go);
        // Disable the whole subtree first, then destroy it bottom up.
        if (go.activeInHierarchy) DeactivateTree(go, isRoot: true);
        DestroyTree(go);
        var t = go.transform;
        if (t.parent != null) { t.parent.RemoveChildEntry(t); t.ClearParentEntry(); }
        else go.Scene.RemoveRoot(go);
        _needsCompaction = true;
    }

    private static void MarkDestroying(GameObject go)
    {
        go.Destroying = true;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroying(children[i].gameObject);
    }

    private void DestroyTree(GameObject go)
    {
        var children = go.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        var comps = go.Components;
        // Walks backwards, so the transform, added first by the constructor, is marked last.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.StopAllCoroutines();
            if (c.Awoken) Guard(c, static x => x.OnDestroy());
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    internal void DestroyComponent(Component c)
    {
        c.Destroying = true;
        c.StopAllCoroutines();
        // Must come before `IsDestroyed` is set, since Deactivate ignores destroyed components and
        // OnDisable would be lost.
        Deactivate(c);
        if (c.Awoken) Guard(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.gameObject.RemoveComponentEntry(c);
        _needsCompaction = true;
    }

    /// <summary>Runs Start for every component that became enabled since the last call, before its first Update.</summary>
    internal void RunStarts()
    {
        // Repeats until a pass queues nothing new, so components enabled by a Start also start in
        // this call.
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // An entry disabled meanwhile is dropped; enabling it again queues it anew.
                if (c.Started || !c.isActiveAndEnabled) continue;
                c.Started = true;
                Guard(c, static x => x.Start());
            }
            _startBatch.Clear();
        }
    }

    internal void RunUpdate()
    {
        RunStarts();
        // The limit is read after the Starts: with `_registered` at 5, numbers 0 to 4 may run, and
        // a component added during this loop waits.
        _liveUpdates.Run(late: false, limit: _registered);
    }

    internal void RunLateUpdate()
    {
        _liveLateUpdates.Run(late: true, limit: _registered);
        Compact();
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _updatables.RemoveAll(static c => c.IsDestroyed);
        _lateUpdatables.RemoveAll(static c => c.IsDestroyed);
        _liveUpdates.RemoveDestroyed();
        _liveLateUpdates.RemoveDestroyed();
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        _needsCompaction = false;
    }

    /// <summary>
    /// Includes disabled components, and destroyed ones until the next Compact.
    /// </summary>
    public int UpdatableCount => _updatables.Count;

    /// <summary>
    /// Logs an exception and carries on, so one failing callback does not stop the rest; a
    /// component whose Awake threw still counts as awoken.
    /// </summary>
    private static void Guard(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Report(c, e); }
    }

    internal static void Report(Component c, Exception e) =>
        Debug.LogError($"Exception in {c.GetType().Name} on '{c.gameObject?.name}': {e}");
}
