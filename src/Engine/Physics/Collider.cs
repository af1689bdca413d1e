using System.Numerics;

namespace Engine;

/// <summary>The nearest point where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public Vector3 point { get; init; }
    public Vector3 normal { get; init; }
    /// <summary>Distance from the ray's origin, in world units.</summary>
    public float distance { get; init; }
    public Collider collider { get; init; }
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;

    public override string ToString() => $"RaycastHit({collider?.gameObject.name}, {distance:0.###})";
}

/// <summary>A shape that ray casts can hit (touches on board items, for example). Enabled colliders on active objects
/// are listed in their runtime's <see cref="PhysicsWorld"/>.</summary>
public abstract class Collider : Component
{
    internal int WorldIndex = -1;

    /// <summary>Hit by ray casts only where the caller asks for triggers too (see <see cref="Physics.Raycast(Ray, out RaycastHit, float, int, bool)"/>).</summary>
    public bool isTrigger { get; set; }

    /// <summary>The box around the collider in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Where the ray enters the shape within <paramref name="maxDistance"/>. A ray that starts inside does not hit it.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    protected internal override void OnEnable() => PhysicsWorld.Of(gameObject.Scene.Runtime).Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Of(gameObject.Scene.Runtime).Remove(this);
}

/// <summary>A box given in the object's own frame (centre and size), so it turns and scales with the transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[8];
            var h = size * 0.5f;
            for (int i = 0; i < 8; i++)
                corners[i] = transform.TransformPoint(center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
            return Bounds.Of(corners);
        }
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toLocal = transform.worldToLocalMatrix;
        if (!IsFinite(toLocal)) return false; // a zero scale flattens the box away
        // The map is affine, so a point at world distance t along the ray is at parameter t along the local ray too.
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), lo = Get(min, axis), hi = Get(max, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            float sign = -1f; // entering through the low face
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = axis; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;

        var localNormal = enterAxis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * enterSign;
        var worldNormal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit
        {
            point = ray.GetPoint(tEnter),
            normal = worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : localNormal,
            distance = tEnter,
            collider = this,
        };
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static bool IsFinite(Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M33) && float.IsFinite(m.M41) && float.IsFinite(m.M12) && float.IsFinite(m.M21);
}
