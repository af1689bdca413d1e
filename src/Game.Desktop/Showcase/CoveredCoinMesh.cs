using System.Numerics;
using Engine;

namespace Dromlet.Desktop.Showcase;

/// <summary>
/// A coin with another coin lying on it and one under it shows only its edge: the bevels and the rim. Leaving out
/// the two caps saves a fifth of the triangles and, above all, the pixels of a cap hidden under the next coin, which
/// software rendering would still test one by one. Same profile as <see cref="MeshFactory.Coin"/>.
/// </summary>
public static class CoveredCoinMesh
{
    public static Mesh Build(int segments, float radius, float thickness, float bevel)
    {
        float h = thickness / 2, r0 = radius - bevel;
        var b = new MeshBuilder();
        var diagUp = Vector2.Normalize(new Vector2(1, 1));
        var diagDown = Vector2.Normalize(new Vector2(1, -1));
        Band(b, segments, r0, h, diagUp, radius, h - bevel, diagUp, 1f, 0.85f);
        Band(b, segments, radius, h - bevel, new Vector2(1, 0), radius, -h + bevel, new Vector2(1, 0), 0.85f, 0.15f);
        Band(b, segments, radius, -h + bevel, diagDown, r0, -h, diagDown, 0.15f, 0f);
        return b.ToMesh("CoveredCoin");
    }

    /// <summary>A ring strip from profile point (r1, y1) with normal n1 down to (r2, y2) with normal n2, normals given
    /// as (radial, vertical); wound as the engine's own coin.</summary>
    private static void Band(MeshBuilder b, int segments, float r1, float y1, Vector2 n1, float r2, float y2, Vector2 n2, float v1, float v2)
    {
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float t = 2 * MathF.PI * i / segments;
            var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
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
