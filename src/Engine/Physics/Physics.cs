/*
 * Keeps a flat list of one runtime's enabled colliders and answers ray casts by testing them one
 * after another. Colliders join and leave the list from their own enable and disable hooks, and
 * each carries its list index so that removal needs no search. The static ray cast calls forward
 * to the world of the current runtime, looked up anew on each call. Layer names belong to that
 * world too, so a name defined in one runtime is unknown in another, and masks built from names
 * select which colliders a cast tests.
 */
using System.Numerics;

namespace Engine;

/// <summary>The enabled colliders of one runtime.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new(128);
    /// <summary>
    /// Reused by each RaycastNonAlloc call to gather hits before sorting, so a cast needs no new
    /// list.
    /// </summary>
    private readonly List<RaycastHit> _scratch = new(16);

    private static readonly Comparison<RaycastHit> NearestFirst = (a, b) => a.distance.CompareTo(b.distance);

    public static PhysicsWorld Of(Runtime runtime) => runtime.Service(static () => new PhysicsWorld());

    public IReadOnlyList<Collider> Colliders => _colliders;

    public LayerNames Layers { get; } = new();

    internal void Add(Collider c)
    {
        // A WorldIndex of -1 means not listed. While listed, _colliders[c.WorldIndex] is c, and a
        // second Add changes nothing.
        if (c.WorldIndex >= 0) return;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        int i = c.WorldIndex;
        if (i < 0) return;
        int last = _colliders.Count - 1;
        // The last collider fills the gap, so nothing else shifts. With five listed, removing
        // index 1 moves index 4 into slot 1 and sets its WorldIndex to 1 before slot 4 is dropped.
        // List order therefore changes on removal.
        if (i != last) { _colliders[i] = _colliders[last]; _colliders[i].WorldIndex = i; }
        _colliders.RemoveAt(last);
        c.WorldIndex = -1;
    }

    public bool Raycast(Ray ray, out RaycastHit nearest, float maxDistance, int layerMask, bool hitTriggers)
    {
        nearest = default;
        bool any = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            // Passing best as the limit lets shapes reject anything farther than the nearest hit
            // so far. With hits at 6, 4 and 4, best goes to 6, then 4, and the tie keeps the
            // earlier collider. The any check admits the first hit, since the default nearest has
            // distance 0.
            if (c.Raycast(ray, out var h, best) && (!any || h.distance < nearest.distance))
            {
                nearest = h;
                best = h.distance;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Every hit, nearest first, written into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask, bool hitTriggers)
    {
        _scratch.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Accepts(c, layerMask, hitTriggers) && c.Raycast(ray, out var h, maxDistance)) _scratch.Add(h);
        }
        // Sorting comes before the cut to the array's length, so a short array still gets the
        // nearest hits. Hits at equal distance come in no fixed order, and slots past the returned
        // count keep their old contents.
        _scratch.Sort(NearestFirst);
        int n = Math.Min(results.Length, _scratch.Count);
        for (int i = 0; i < n; i++) results[i] = _scratch[i];
        return n;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, bool hitTriggers)
    {
        // A collider yields at most one hit, so this length always suffices. With no hits the
        // result is an empty array, not null.
        var buffer = new RaycastHit[Math.Max(1, _colliders.Count)];
        int n = RaycastNonAlloc(ray, buffer, maxDistance, layerMask, hitTriggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>
    /// A layer is tested as one bit: layer 5 gives 32. The default mask is ~4, so layer 2, whose
    /// bit is 4, is turned away.
    /// </summary>
    private static bool Accepts(Collider c, int mask, bool hitTriggers) =>
        (mask & (1 << c.gameObject.layer)) != 0 && (hitTriggers || !c.isTrigger);
}

/// <summary>Ray casts against the current runtime's colliders.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    /// <summary>
    /// A mask bit (4), not the layer number (2).
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerNames.IgnoreRaycast;
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    /// <summary>The nearest hit along the ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Triggers count as hits here; use the overload with hitTriggers to leave them out.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out _, maxDistance, layerMask, true);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, true);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.RaycastNonAlloc(ray, results, maxDistance, layerMask, hitTriggers);
}

/// <summary>Names of the 32 object layers (index = <see cref="GameObject.layer"/>).</summary>
public sealed class LayerNames
{
    public const int Default = 0, TransparentFX = 1, IgnoreRaycast = 2, Water = 4, UI = 5;
    /// <summary>
    /// A null slot is a layer without a name.
    /// </summary>
    private readonly string?[] _names = new string?[32];

    public LayerNames()
    {
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
    }

    public void Define(int layer, string name)
    {
        // The cast turns negative numbers into huge ones, so one comparison checks both ends of
        // the range.
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        _names[layer] = name;
    }

    /// <summary>The layer of a name, or −1.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);
    /// <summary>
    /// Unnamed and out-of-range layers both give an empty string.
    /// </summary>
    public string NameOf(int layer) => (uint)layer < 32 ? _names[layer] ?? "" : "";
}

/// <summary>Layer bit masks by layer name.</summary>
public static class LayerMask
{
    private static LayerNames Names => PhysicsWorld.Of(Runtime.Current).Layers;

    /// <summary>
    /// An unknown name gives -1. Check for it before shifting, because 1 &lt;&lt; -1 sets the bit
    /// of layer 31.
    /// </summary>
    public static int NameToLayer(string name) => Names.IndexOf(name);
    public static string LayerToName(int layer) => Names.NameOf(layer);

    /// <summary>The mask of the named layers; an unknown name is an error that names it.</summary>
    public static int GetMask(params string[] layerNames)
    {
        // "Default" and "UI" give 1 | 32 = 33. No names give 0, which matches no layer.
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = Names.IndexOf(n);
            if (i < 0) throw new ArgumentException($"Layer '{n}' is not defined.", nameof(layerNames));
            mask |= 1 << i;
        }
        return mask;
    }
}
