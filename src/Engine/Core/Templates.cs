namespace Engine;

/// <summary>Named object templates, built in code or from data, instantiated by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<Transform?, GameObject>> _builders = new();

    /// <summary>Registers a builder that creates the object (under the given parent, which may be null).</summary>
    public void Register(string name, Func<Transform?, GameObject> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Told each instantiation while set: the template's name and the stopwatch ticks its builder took.</summary>
    public Action<string, long>? Instantiated { get; set; }

    public GameObject Instantiate(string name, Transform? parent = null)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new KeyNotFoundException($"Template '{name}' is not registered (known: {string.Join(", ", _builders.Keys.Order(StringComparer.Ordinal))}).");
        long start = Instantiated != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        var go = builder(parent);
        if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
        Instantiated?.Invoke(name, start == 0 ? 0 : System.Diagnostics.Stopwatch.GetTimestamp() - start);
        return go;
    }
}
