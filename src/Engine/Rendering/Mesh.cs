using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle mesh data for the backend: positions, normals, texture coordinates and indices, built once and never
/// changed. Triangles are clockwise seen from outside (the left-handed frame's front face). Texture v grows upwards.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uv;
    private readonly int[] _indices;
    private ushort[]? _indices16;

    public string name { get; }
    public ReadOnlySpan<Vector3> vertices => _vertices;
    public ReadOnlySpan<Vector3> normals => _normals;
    public ReadOnlySpan<Vector2> uv => _uv;
    public ReadOnlySpan<int> indices => _indices;
    public int vertexCount => _vertices.Length;
    public int triangleCount => _indices.Length / 3;

    /// <summary>Axis-aligned bounds of the vertices in the mesh's own frame.</summary>
    public Bounds bounds { get; }

    public const int MaxVertices = ushort.MaxValue + 1;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] indices)
    {
        this.name = name;
        if (vertices.Length == 0) throw new ArgumentException($"Mesh '{name}' has no vertices.");
        if (vertices.Length > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} are allowed.");
        if (normals.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}' has {normals.Length} normals for {vertices.Length} vertices.");
        if (uv.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}' has {uv.Length} texture coordinates for {vertices.Length} vertices.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a multiple of 3.");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}' index {i} is {indices[i]}, outside 0..{vertices.Length - 1}.");
        _vertices = vertices;
        _normals = normals;
        _uv = uv;
        _indices = indices;
        bounds = Bounds.Of(vertices);
    }

    /// <summary>Indices as 16-bit values (what the desktop backend uploads), computed once.</summary>
    public ReadOnlySpan<ushort> GetIndices16()
    {
        if (_indices16 == null)
        {
            var a = new ushort[_indices.Length];
            for (int i = 0; i < a.Length; i++) a[i] = (ushort)_indices[i];
            _indices16 = a;
        }
        return _indices16;
    }

    private static readonly Lazy<Mesh> _coin = new(() => MeshFactory.Coin(32, 0.5f, 0.14f, 0.025f));
    private static readonly Lazy<Mesh> _cylinder = new(() => MeshFactory.Cylinder(24, 0.5f, 1f));
    private static readonly Lazy<Mesh> _box = new(() => MeshFactory.Box(Vector3.One));
    private static readonly Lazy<Mesh> _quad = new(() => MeshFactory.Quad(Vector2.One));
    private static readonly Lazy<Mesh> _sphere = new(() => MeshFactory.Sphere(24, 16, 0.5f));

    /// <summary>Coin: radius 0.5, thickness 0.14, axis along y, centred, with a bevelled rim; 32 sides.</summary>
    public static Mesh Coin => _coin.Value;
    /// <summary>Cylinder: radius 0.5, height 1, axis along y, centred; 24 sides.</summary>
    public static Mesh Cylinder => _cylinder.Value;
    /// <summary>Cube of side 1, centred.</summary>
    public static Mesh Box => _box.Value;
    /// <summary>1 × 1 square in the xy plane, facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad => _quad.Value;
    /// <summary>Sphere of radius 0.5.</summary>
    public static Mesh Sphere => _sphere.Value;

    public override string ToString() => $"Mesh({name}, {vertexCount} vertices, {triangleCount} triangles)";
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    public Vector3 extents => (max - min) * 0.5f;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var p in points) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        return new Bounds(lo, hi);
    }
}
