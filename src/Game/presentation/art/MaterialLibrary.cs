using Engine;

namespace Dromlet.Renderer;

/// <summary>
/// The board's materials by resource path ("Materials/Coin_Red"). Made in code once per runtime and shared, so
/// every coin of a colour draws in one batch; a renderer that needs a private variant clones it.
/// </summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public static MaterialLibrary Of(Runtime runtime) => runtime.Service(() => BoardMaterials.Create(new MaterialLibrary()));
    public static MaterialLibrary Current => Of(Runtime.Current);

    public IEnumerable<string> Paths => _materials.Keys;

    public void Add(string path, Material material) => _materials[path] = material;

    public bool Has(string path) => _materials.ContainsKey(path);

    /// <summary>The material at <paramref name="path"/>; an unknown path names itself and the known folder.</summary>
    public Material Load(string path) =>
        _materials.TryGetValue(path, out var m)
            ? m
            : throw new ResourceNotFoundException(path, $"Material '{path}' does not exist (known: {string.Join(", ", _materials.Keys.Order(StringComparer.Ordinal))}).");
}
