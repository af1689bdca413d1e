using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the backend draws in the 3D scene. An enabled renderer on an active object is listed in its
/// runtime's <see cref="RenderRegistry"/>; drawing order is sorting layer, then <see cref="sortingOrder"/>, then (for
/// transparent things) distance from the camera, farthest first.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = SortingLayers.Default;
    internal int RegistryIndex = -1;
    internal int Serial;

    public int sortingOrder { get; set; }

    /// <summary>A named sorting layer ("Default", "UI" ...); see <see cref="SortingLayers"/>.</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            sortingLayerValue = Registry.SortingLayers.ValueOf(value);
            _sortingLayerName = value;
        }
    }

    public int sortingLayerValue { get; private set; }

    /// <summary>Whether it goes into the transparent queue (sorted back to front).</summary>
    public abstract bool isTransparent { get; }

    /// <summary>Whether there is anything to draw right now (a mesh and a material, live particles ...).</summary>
    public virtual bool hasContent => true;

    /// <summary>Centre of what is drawn, in world space; the distance used for transparent sorting is measured to it.</summary>
    public virtual Vector3 worldCenter => transform.position;

    private RenderRegistry Registry => RenderRegistry.Of(gameObject.Scene.Runtime);

    protected internal override void OnEnable() => Registry.Add(this);
    protected internal override void OnDisable() => Registry.Remove(this);
}

/// <summary>Sorting layers by name; a higher value draws later (on top).</summary>
public sealed class SortingLayers
{
    public const string Default = "Default";
    public const string UI = "UI";
    private readonly Dictionary<string, int> _values = new() { ["Background"] = -100, [Default] = 0, ["Foreground"] = 100, [UI] = 200 };

    public void Define(string name, int value) => _values[name] = value;

    public int ValueOf(string name) => _values.TryGetValue(name, out var v)
        ? v
        : throw new ArgumentException($"Sorting layer '{name}' is not defined (known: {string.Join(", ", _values.Keys)}).", nameof(name));

    public IReadOnlyDictionary<string, int> All => _values;
}
