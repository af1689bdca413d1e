using System.Numerics;

namespace Engine;

/// <summary>Collects vertices and triangles for a custom mesh.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle; give it clockwise as seen from the side it faces.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d, clockwise as seen from the side it faces.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Replaces every normal by the area-weighted average of the faces that use its vertex.</summary>
    public void RecalculateNormals()
    {
        var acc = new Vector3[_positions.Count];
        for (int i = 0; i < _indices.Count; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            acc[a] += n; acc[b] += n; acc[c] += n;
        }
        for (int i = 0; i < acc.Length; i++)
            _normals[i] = acc[i].LengthSquared() > 0f ? Vector3.Normalize(acc[i]) : Vector3.UnitY;
    }

    public Mesh ToMesh(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uv.ToArray(), _indices.ToArray());
}

/// <summary>Builds the primitive meshes; sizes and detail are parameters so the art can ask for variants.</summary>
public static class MeshFactory
{
    public static Mesh Quad(Vector2 size)
    {
        var b = new MeshBuilder();
        float hx = size.X / 2, hy = size.Y / 2;
        var n = -Vector3.UnitZ;
        int v0 = b.AddVertex(new(-hx, -hy, 0), n, new(0, 0));
        int v1 = b.AddVertex(new(-hx, hy, 0), n, new(0, 1));
        int v2 = b.AddVertex(new(hx, hy, 0), n, new(1, 1));
        int v3 = b.AddVertex(new(hx, -hy, 0), n, new(1, 0));
        b.AddQuad(v0, v1, v2, v3);
        return b.ToMesh("Quad");
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        // Each face: its normal and two in-plane axes u (right) and v (up) as seen from outside.
        AddFace(b, h, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        AddFace(b, h, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        AddFace(b, h, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddFace(b, h, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        AddFace(b, h, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddFace(b, h, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return b.ToMesh("Box");

        static void AddFace(MeshBuilder b, Vector3 h, Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h; var du = u * h; var dv = v * h;
            int v0 = b.AddVertex(c - du - dv, n, new(0, 0));
            int v1 = b.AddVertex(c - du + dv, n, new(0, 1));
            int v2 = b.AddVertex(c + du + dv, n, new(1, 1));
            int v3 = b.AddVertex(c + du - dv, n, new(1, 0));
            b.AddQuad(v0, v1, v2, v3);
        }
    }

    public static Mesh Cylinder(int segments, float radius, float height)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A cylinder needs at least 3 sides.");
        float h = height / 2;
        var b = new MeshBuilder();
        Cap(b, segments, radius, h, up: true);
        Cap(b, segments, radius, -h, up: false);
        Band(b, segments, radius, h, new Vector2(1, 0), radius, -h, new Vector2(1, 0), 1f, 0f);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A coin: flat caps of radius − bevel, a 45° bevel ring above and below, and a straight rim.
    /// Hard edges between the parts so the rim catches the light.</summary>
    public static Mesh Coin(int segments, float radius, float thickness, float bevel)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A coin needs at least 3 sides.");
        if (bevel < 0 || bevel * 2 >= thickness || bevel >= radius)
            throw new ArgumentOutOfRangeException(nameof(bevel), bevel, "The bevel must be at least 0 and smaller than half the thickness and the radius.");
        float h = thickness / 2, r0 = radius - bevel;
        var b = new MeshBuilder();
        Cap(b, segments, r0, h, up: true);
        Cap(b, segments, r0, -h, up: false);
        var diagUp = Vector2.Normalize(new Vector2(1, 1));
        var diagDown = Vector2.Normalize(new Vector2(1, -1));
        if (bevel > 0) Band(b, segments, r0, h, diagUp, radius, h - bevel, diagUp, 1f, 0.85f);
        Band(b, segments, radius, h - bevel, new Vector2(1, 0), radius, -h + bevel, new Vector2(1, 0), 0.85f, 0.15f);
        if (bevel > 0) Band(b, segments, radius, -h + bevel, diagDown, r0, -h, diagDown, 0.15f, 0f);
        return b.ToMesh("Coin");
    }

    public static Mesh Sphere(int longitude, int latitude, float radius)
    {
        if (longitude < 3 || latitude < 2) throw new ArgumentOutOfRangeException(nameof(longitude), "A sphere needs at least 3 × 2 segments.");
        var b = new MeshBuilder();
        for (int j = 0; j <= latitude; j++)
        {
            float v = j / (float)latitude;
            float phi = MathF.PI * v; // 0 at the bottom pole
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int i = 0; i <= longitude; i++)
            {
                float u = i / (float)longitude;
                float theta = 2 * MathF.PI * u;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        int stride = longitude + 1;
        for (int j = 0; j < latitude; j++)
            for (int i = 0; i < longitude; i++)
            {
                int a = j * stride + i, c = a + stride;
                if (j > 0) b.AddTriangle(a, c, a + 1);
                if (j < latitude - 1) b.AddTriangle(a + 1, c, c + 1);
            }
        return b.ToMesh("Sphere");
    }

    private static Vector3 Dir(int i, int segments)
    {
        float t = 2 * MathF.PI * i / segments;
        return new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
    }

    /// <summary>A disc at height y facing up or down.</summary>
    public static void Cap(MeshBuilder b, int segments, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            var d = Dir(i, segments);
            b.AddVertex(d * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            // The angle grows from +x towards +z, which seen from above is anticlockwise: the top cap walks backwards.
            if (up) b.AddTriangle(center, first + i + 1, first + i);
            else b.AddTriangle(center, first + i, first + i + 1);
        }
    }

    /// <summary>A ring strip from profile point (r1, y1) with normal n1 down to (r2, y2) with normal n2
    /// (normals as (radial, vertical)); v runs from v1 to v2.</summary>
    public static void Band(MeshBuilder b, int segments, float r1, float y1, Vector2 n1, float r2, float y2, Vector2 n2, float v1, float v2)
    {
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            var d = Dir(i, segments);
            float u = i / (float)segments;
            b.AddVertex(d * r1 + new Vector3(0, y1, 0), Vector3.Normalize(d * n1.X + new Vector3(0, n1.Y, 0)), new Vector2(u, v1));
            b.AddVertex(d * r2 + new Vector3(0, y2, 0), Vector3.Normalize(d * n2.X + new Vector3(0, n2.Y, 0)), new Vector2(u, v2));
        }
        for (int i = 0; i < segments; i++)
        {
            int top = first + 2 * i, bottom = top + 1, nextTop = top + 2, nextBottom = top + 3;
            b.AddQuad(bottom, top, nextTop, nextBottom);
        }
    }
}
