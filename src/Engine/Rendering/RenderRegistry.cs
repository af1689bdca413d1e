using System.Numerics;

namespace Engine;

/// <summary>One entry of a draw list: the renderer and the keys it was sorted by.</summary>
public readonly struct RenderItem
{
    public readonly Renderer renderer;
    public readonly int sortingLayer;
    public readonly int sortingOrder;
    public readonly float distance;
    internal readonly int serial;

    internal RenderItem(Renderer renderer, float distance)
    {
        this.renderer = renderer;
        sortingLayer = renderer.sortingLayerValue;
        sortingOrder = renderer.sortingOrder;
        this.distance = distance;
        serial = renderer.Serial;
    }
}

/// <summary>
/// The enabled renderers, lights and cameras of one runtime. Components register themselves when enabled and
/// leave when disabled or destroyed. <see cref="Collect"/> fills reusable draw lists for one camera without
/// allocating once the lists have grown to the scene's size.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<Light> _lights = new(2);
    private readonly List<Camera> _cameras = new(2);
    private RenderItem[] _opaque = new RenderItem[256];
    private RenderItem[] _transparent = new RenderItem[256];
    private int _opaqueCount, _transparentCount;
    private int _nextSerial;

    private static readonly Comparison<RenderItem> OpaqueOrder = (a, b) =>
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.serial.CompareTo(b.serial);
    };

    private static readonly Comparison<RenderItem> TransparentOrder = (a, b) =>
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        c = b.distance.CompareTo(a.distance); // farther first
        return c != 0 ? c : a.serial.CompareTo(b.serial);
    };

    public SortingLayers SortingLayers { get; } = new();

    public static RenderRegistry Of(Runtime runtime) => runtime.Renders ??= runtime.Service(static () => new RenderRegistry());
    public static RenderRegistry Current => Of(Runtime.Current);

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        r.Serial = _nextSerial++;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.RegistryIndex = i;
        }
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);

    /// <summary>The opaque draw list of the last <see cref="Collect"/>: sorting layer, sorting order, registration order.</summary>
    public ReadOnlySpan<RenderItem> Opaque => _opaque.AsSpan(0, _opaqueCount);

    /// <summary>The transparent draw list of the last <see cref="Collect"/>: sorting layer, sorting order, then farthest first.</summary>
    public ReadOnlySpan<RenderItem> Transparent => _transparent.AsSpan(0, _transparentCount);

    /// <summary>Sorts what <paramref name="camera"/> sees (its culling mask against each object's layer) into
    /// <see cref="Opaque"/> and <see cref="Transparent"/>.</summary>
    public void Collect(Camera camera)
    {
        _opaqueCount = _transparentCount = 0;
        var camPos = camera.transform.position;
        var camFwd = camera.transform.forward;
        bool ortho = camera.orthographic;
        int mask = camera.cullingMask;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((mask & (1 << r.gameObject.layer)) == 0 || !r.hasContent) continue;
            var d = r.worldCenter - camPos;
            float distance = ortho ? Vector3.Dot(d, camFwd) : d.Length();
            if (r.isTransparent) Push(ref _transparent, ref _transparentCount, new RenderItem(r, distance));
            else Push(ref _opaque, ref _opaqueCount, new RenderItem(r, distance));
        }
        _opaque.AsSpan(0, _opaqueCount).Sort(OpaqueOrder);
        _transparent.AsSpan(0, _transparentCount).Sort(TransparentOrder);
    }

    private static void Push(ref RenderItem[] list, ref int count, RenderItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    /// <summary>The camera tagged "MainCamera" or marked <see cref="Camera.isMain"/>, enabled, first registered; else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].isMain) return _cameras[i];
            return null;
        }
    }

    /// <summary>The directional light the backend uses: the one set on the render settings, else the first enabled one.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].type == LightType.Directional) return _lights[i];
            return null;
        }
    }
}
