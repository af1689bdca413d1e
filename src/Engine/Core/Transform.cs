using System.Numerics;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale relative to a parent, with ordered children. World values are composed
/// lazily and cached until something on the path to the root changes. Frame: x right, y up, z away.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _dirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>The newest serial of a tween aimed at this transform (kept by the tween manager).</summary>
    internal long NewestTweenSerial = -1;

    /// <summary>Bumped whenever this transform's world values may have changed.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get { if (_dirty) SyncLayout(); return _localPosition; }
        set { _localPosition = value; LocalPositionAssigned(); MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>Scale in world space, ignoring skew (exact when no ancestor mixes rotation with uneven scale).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Row-vector matrix: world = local * localToWorldMatrix.</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += delta;
        else position += TransformDirection(delta);
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>Turns forward (+z) towards the target, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var f = worldTarget - position;
        if (f.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(Vector3.Normalize(f), worldUp);
    }

    /// <summary>The rotation that maps +z to <paramref name="forward"/> and +y as close as it can to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of x, y and z (row-vector convention).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Takes <paramref name="item"/> out of <paramref name="list"/>, searching from the end: what leaves a
    /// parent again is mostly what joined it last (objects going in and out of a pool's holder).</summary>
    internal static void RemoveFrom<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
    }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept and the world values follow the new parent.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.Scene;
        if (_parent != null) RemoveFrom(_parent._children, this);
        else oldScene.RemoveRoot(gameObject);

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (newParent.gameObject.Scene != oldScene) SetSceneRecursive(newParent.gameObject.Scene);
        }
        else oldScene.AddRoot(gameObject);

        if (worldPositionStays)
        {
            var parentRot = newParent?.rotation ?? Quaternion.Identity;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            MarkDirty();
            _localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            LocalPositionAssigned();
        }
        MarkDirty();

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive && !IsDestroyed) gameObject.Scene.Runtime.Lifecycle.HierarchyActivationChanged(gameObject, nowActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        gameObject.Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return gameObject.Scene.RootIndexOf(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { gameObject.Scene.MoveRoot(gameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct or nested child by name, or by a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    internal void RemoveChildEntry(Transform child) => RemoveFrom(_children, child);
    internal void ClearParentEntry() => _parent = null;

    protected void MarkDirty()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        OnTransformChanged();
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>Called when world values may have changed (rect transforms redo their layout).</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>While the world values are stale, a transform whose local position follows a layout (a rect
    /// transform placed by its anchors) recomputes it here, before the position is read or composed.</summary>
    private protected virtual void SyncLayout() { }

    /// <summary>The local position was set from outside (or by a re-parent that keeps the world position): a layout
    /// takes it over into its own terms.</summary>
    private protected virtual void LocalPositionAssigned() { }

    /// <summary>Sets the local position from a layout, without telling anyone (the caller is mid-refresh).</summary>
    private protected void SetLayoutPosition(Vector3 p) => _localPosition = p;

    /// <summary>The stored local position, as it stands, without a layout pass.</summary>
    private protected Vector3 RawLocalPosition => _localPosition;

    /// <summary>True until the world values are recomputed after a change on the path to the root.</summary>
    private protected bool WorldDirty => _dirty;

    /// <summary>
    /// Scale, then rotation, then translation, written out: each rotation row scaled by its axis's scale and the
    /// translation as the last row, which is what multiplying the three matrices gives (every other term of those
    /// products is a zero), without the two multiplications.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    // the check inlined where the world values are read, the work out of line: most reads find them fresh
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty) Recompute();
    }

    private void Recompute()
    {
        SyncLayout();
        var local = LocalMatrix(_localScale, _localRotation, _localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }
}
