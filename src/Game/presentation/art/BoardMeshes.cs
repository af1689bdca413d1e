using System.Numerics;
using Engine;

namespace Dromlet.Renderer;

/// <summary>The board's meshes, built in code once and shared: the coin and its face marks, platforms, and the
/// special elements. Sizes are in cells (a cell is 1 × 1; one tower level is 0.15 high).</summary>
public static class BoardMeshes
{
    public const float COIN_RADIUS = 0.42f;
    public const float COIN_HEIGHT = 0.135f;
    /// <summary>Height of a coin's upper face over its centre, where its mark lies.</summary>
    public const float COIN_FACE = COIN_HEIGHT / 2f;

    private static readonly Lazy<Mesh> _coin = new(() => BandedCoin(24, COIN_RADIUS, COIN_HEIGHT, 0.028f));
    private static readonly Dictionary<CoinPalette.Mark, Mesh> _marks = new();
    private static readonly object Gate = new();

    public static Mesh Coin => _coin.Value;

    /// <summary>The same coin without its faces, for a coin with another lying on it: only its rim and bevel can be
    /// seen, and the hidden top face's pixels would still be tested one by one by a software rasteriser.</summary>
    public static Mesh CoveredCoin => _coveredCoin.Value;
    private static readonly Lazy<Mesh> _coveredCoin = new(() => BandedCoin(24, COIN_RADIUS, COIN_HEIGHT, 0.028f, faces: false));

    /// <summary>A flat face mark lying in the xz plane facing up, about 0.4 across.</summary>
    public static Mesh MarkOf(CoinPalette.Mark mark)
    {
        lock (Gate)
        {
            if (_marks.TryGetValue(mark, out var m)) return m;
            m = BuildMark(mark);
            _marks[mark] = m;
            return m;
        }
    }

    private static Mesh BuildMark(CoinPalette.Mark mark)
    {
        var b = new MeshBuilder();
        const float s = 0.2f;
        switch (mark)
        {
            case CoinPalette.Mark.Heart:
                Fan(b, Polar(48, t =>
                {
                    // The classic heart curve, centred, point towards the viewer (−z).
                    float x = -16 * MathF.Pow(MathF.Sin(t), 3);
                    float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                    return new Vector2(x, y + 2f) * (s / 16f);
                }), Vector2.Zero);
                break;
            case CoinPalette.Mark.Star:
                Fan(b, StarOutline(5, s * 1.05f, s * 0.45f, 90f), Vector2.Zero);
                break;
            case CoinPalette.Mark.Clover:
                for (int i = 0; i < 3; i++)
                {
                    float a = MathF.PI / 2 + i * 2 * MathF.PI / 3;
                    var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.5f;
                    Fan(b, Circle(20, s * 0.48f, c), c);
                }
                break;
            case CoinPalette.Mark.Drop:
                Fan(b, Polar(40, t =>
                {
                    // A teardrop: round below, pointed above.
                    float x = MathF.Sin(t) * MathF.Pow(MathF.Sin(t / 2), 1.2f);
                    float y = -MathF.Cos(t);
                    return new Vector2(x * 0.85f, y) * s;
                }), new Vector2(0, -s * 0.3f));
                break;
            case CoinPalette.Mark.Triangle:
                Fan(b, RoundedPolygon(3, s * 1.05f, 90f, 0.25f), Vector2.Zero);
                break;
            case CoinPalette.Mark.Flower:
                Fan(b, Polar(60, t => new Vector2(MathF.Cos(t), MathF.Sin(t)) * s * (0.72f + 0.3f * MathF.Cos(5 * t + MathF.PI / 2))), Vector2.Zero);
                break;
            case CoinPalette.Mark.Diamond:
                Fan(b, new List<Vector2> { new(0, s * 1.1f), new(-s * 0.72f, 0), new(0, -s * 1.1f), new(s * 0.72f, 0) }, Vector2.Zero);
                break;
        }
        return b.ToMesh("Mark_" + mark);
    }

    /// <summary>
    /// A coin whose rim tells it from the coins above and below: a bright bevel round the top face catches the
    /// light, the side turns darker towards the bottom edge (its normals bend downwards, away from the sun and the
    /// sky), so each coin in a stack ends in a dark band under the next one's bright edge, and the side of a tower
    /// reads as a surface apart from its top. Lit per vertex, so the shading lives in the normals.
    /// </summary>
    private static Mesh BandedCoin(int segments, float radius, float thickness, float bevel, bool faces = true)
    {
        float h = thickness / 2f, inner = radius - bevel;
        var b = new MeshBuilder();
        if (faces)
        {
            MeshFactory.Cap(b, segments, inner, h, up: true);
            // the underside is only seen when a coin flips over in a jump: a plain disc, no bevel of its own
            MeshFactory.Cap(b, segments, radius, -h, up: false);
        }
        var bevelUp = Vector2.Normalize(new Vector2(1f, 1.2f));
        var sideTop = Vector2.Normalize(new Vector2(1f, -0.1f));
        var sideMid = Vector2.Normalize(new Vector2(1f, -0.35f));
        var sideBottom = Vector2.Normalize(new Vector2(0.45f, -1f));
        float mid = -h + (thickness - bevel) * 0.5f;
        MeshFactory.Band(b, segments, inner, h, bevelUp, radius, h - bevel, bevelUp, 1f, 0.85f);
        MeshFactory.Band(b, segments, radius, h - bevel, sideTop, radius, mid, sideMid, 0.85f, 0.5f);
        MeshFactory.Band(b, segments, radius, mid, sideMid, radius, -h, sideBottom, 0.5f, 0f);
        return b.ToMesh(faces ? "Coin" : "CoveredCoin");
    }

    // --- platforms and elements ---

    private static readonly Lazy<Mesh> _slot = new(() => Slab(RoundedRect(0.92f, 0.92f * 1.07f, 0.16f, 5), 0.16f, "Slot"));
    private static readonly Lazy<Mesh> _slotRim = new(() => Slab(RoundedRect(1.0f, 1.0f * 1.07f, 0.19f, 5), 0.06f, "SlotRim"));
    private static readonly Lazy<Mesh> _holder = new(() => Slab(Circle(28, 0.47f, Vector2.Zero), 0.08f, "Holder"));
    private static readonly Lazy<Mesh> _arrow = new(() => Slab(ArrowOutline(), 0.012f, "Arrow"));
    private static readonly Lazy<Mesh> _roundedBox = new(() => Slab(RoundedRect(1f, 1f, 0.12f, 4), 1f, "RoundedBox"));
    private static readonly Lazy<Mesh> _star = new(() => Slab(StarOutline(5, 0.42f, 0.2f, 90f), 0.12f, "Star"));
    private static readonly Lazy<Mesh> _shackle = new(() => Arch(0.2f, 0.055f, 20, 8, "Shackle"));
    private static readonly Lazy<Mesh> _blade = new(() => Slab(BladeOutline(), 0.025f, "Blade"));
    private static readonly Lazy<Mesh> _play = new(() => Slab(RoundedPolygon(3, 0.16f, 0f, 0.2f), 0.02f, "Play"));
    private static readonly Lazy<Mesh> _cross = new(() => Slab(CrossOutline(0.62f, 0.13f), 0.02f, "Cross"));
    private static readonly Lazy<Mesh> _disc = new(() => Slab(Circle(24, 0.5f, Vector2.Zero), 1f, "Disc"));
    private static readonly Lazy<Mesh> _dome = new(() => MeshFactory.Sphere(20, 10, 0.5f));

    /// <summary>Slot platform: a rounded tile, 0.16 high, its top at local y 0.08.</summary>
    public static Mesh Slot => _slot.Value;
    /// <summary>The darker, slightly larger tile under every slot that frames it.</summary>
    public static Mesh SlotRim => _slotRim.Value;
    /// <summary>A holder: a round dish, 0.08 high.</summary>
    public static Mesh Holder => _holder.Value;
    /// <summary>A flat arrow pointing to +z.</summary>
    public static Mesh Arrow => _arrow.Value;
    /// <summary>A unit box with rounded vertical edges.</summary>
    public static Mesh RoundedBox => _roundedBox.Value;
    /// <summary>A thick five-pointed star lying flat.</summary>
    public static Mesh Star => _star.Value;
    /// <summary>A lock's shackle: a half ring standing in the xy plane.</summary>
    public static Mesh Shackle => _shackle.Value;
    /// <summary>One rotor blade along +x from the hub.</summary>
    public static Mesh Blade => _blade.Value;
    /// <summary>A "play" triangle pointing to +x.</summary>
    public static Mesh Play => _play.Value;
    /// <summary>An X lying flat.</summary>
    public static Mesh Cross => _cross.Value;
    /// <summary>A disc of radius 0.5 and height 1 (scale it).</summary>
    public static Mesh Disc => _disc.Value;
    /// <summary>A ball of radius 0.5 (scale it flat for a dome; its lower half sinks into what it stands on).</summary>
    public static Mesh Dome => _dome.Value;

    // --- outlines (anticlockwise seen from above, in x and z) ---

    private static List<Vector2> Polar(int n, Func<float, Vector2> f)
    {
        var list = new List<Vector2>(n);
        for (int i = 0; i < n; i++) list.Add(f(2 * MathF.PI * i / n));
        return list;
    }

    private static List<Vector2> Circle(int n, float r, Vector2 c) => Polar(n, t => c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r);

    private static List<Vector2> StarOutline(int points, float outer, float inner, float startDeg)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (startDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return list;
    }

    private static List<Vector2> RoundedPolygon(int sides, float r, float startDeg, float round)
    {
        var corners = new List<Vector2>();
        for (int i = 0; i < sides; i++)
        {
            float a = (startDeg + i * 360f / sides) * MathF.PI / 180f;
            corners.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        var list = new List<Vector2>();
        for (int i = 0; i < sides; i++)
        {
            var p = corners[i];
            var prev = corners[(i + sides - 1) % sides];
            var next = corners[(i + 1) % sides];
            var a = Vector2.Lerp(p, prev, round * 0.5f);
            var c = Vector2.Lerp(p, next, round * 0.5f);
            for (int k = 0; k <= 4; k++)
            {
                float t = k / 4f;
                list.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * p + t * t * c);
            }
        }
        return list;
    }

    private static List<Vector2> RoundedRect(float w, float d, float r, int seg)
    {
        var list = new List<Vector2>();
        float hx = w / 2 - r, hz = d / 2 - r;
        var centres = new[] { new Vector2(hx, hz), new Vector2(-hx, hz), new Vector2(-hx, -hz), new Vector2(hx, -hz) };
        for (int c = 0; c < 4; c++)
            for (int k = 0; k <= seg; k++)
            {
                float a = (c * 90f + k * 90f / seg) * MathF.PI / 180f;
                list.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        return list;
    }

    private static List<Vector2> ArrowOutline() => new()
    {
        new(0, 0.2f), new(-0.17f, 0.02f), new(-0.07f, 0.02f), new(-0.07f, -0.18f),
        new(0.07f, -0.18f), new(0.07f, 0.02f), new(0.17f, 0.02f),
    };

    private static List<Vector2> BladeOutline()
    {
        var list = new List<Vector2>();
        // A paddle: narrow at the hub, round at the tip.
        list.Add(new(0.02f, -0.03f));
        for (int k = 0; k <= 8; k++)
        {
            float a = -MathF.PI / 2 + k * MathF.PI / 8;
            list.Add(new Vector2(0.3f + MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f));
        }
        list.Add(new(0.02f, 0.03f));
        return list;
    }

    private static List<Vector2> CrossOutline(float size, float width)
    {
        float h = size / 2, w = width / 2;
        // A plus rotated by 45° (an X).
        var plus = new List<Vector2>
        {
            new(w, w), new(w, h), new(-w, h), new(-w, w), new(-h, w), new(-h, -w),
            new(-w, -w), new(-w, -h), new(w, -h), new(w, -w), new(h, -w), new(h, w),
        };
        float c = MathF.Cos(MathF.PI / 4), s = MathF.Sin(MathF.PI / 4);
        return plus.Select(p => new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c)).ToList();
    }

    // --- builders ---

    /// <summary>A flat cap at y 0 facing up over an outline that is star-shaped around <paramref name="centre"/>.</summary>
    private static void Fan(MeshBuilder b, List<Vector2> outline, Vector2 centre) => Cap(b, outline, centre, 0f, up: true);

    private static void Cap(MeshBuilder b, List<Vector2> outline, Vector2 centre, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.AddVertex(new Vector3(centre.X, y, centre.Y), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        foreach (var p in outline) b.AddVertex(new Vector3(p.X, y, p.Y), n, new Vector2(0.5f + p.X, 0.5f + p.Y));
        int count = outline.Count;
        for (int i = 0; i < count; i++)
        {
            int a = first + i, d = first + (i + 1) % count;
            // Anticlockwise outline seen from above: an upward face takes its triangles backwards.
            if (up) b.AddTriangle(c, d, a);
            else b.AddTriangle(c, a, d);
        }
    }

    /// <summary>An outline extruded from y −height/2 to +height/2, with a top, a bottom and flat sides.</summary>
    private static Mesh Slab(List<Vector2> outline, float height, string name)
    {
        var b = new MeshBuilder();
        float h = height / 2;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        Cap(b, outline, centre, h, up: true);
        Cap(b, outline, centre, -h, up: false);
        int count = outline.Count;
        for (int i = 0; i < count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % count];
            var e = q - p;
            var n = Vector3.Normalize(new Vector3(e.Y, 0, -e.X));
            int v0 = b.AddVertex(new Vector3(p.X, h, p.Y), n, new Vector2(0, 1));
            int v1 = b.AddVertex(new Vector3(q.X, h, q.Y), n, new Vector2(1, 1));
            int v2 = b.AddVertex(new Vector3(q.X, -h, q.Y), n, new Vector2(1, 0));
            int v3 = b.AddVertex(new Vector3(p.X, -h, p.Y), n, new Vector2(0, 0));
            b.AddQuad(v3, v0, v1, v2);
        }
        return b.ToMesh(name);
    }

    /// <summary>Half a torus standing in the xy plane above y 0: radius <paramref name="r"/>, tube <paramref name="tube"/>.</summary>
    private static Mesh Arch(float r, float tube, int seg, int sides, string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= seg; i++)
        {
            float a = MathF.PI * i / seg;
            var centre = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= sides; j++)
            {
                float t = 2 * MathF.PI * j / sides;
                var n = outward * MathF.Cos(t) + Vector3.UnitZ * MathF.Sin(t);
                b.AddVertex(centre + n * tube, n, new Vector2(i / (float)seg, j / (float)sides));
            }
        }
        int stride = sides + 1;
        for (int i = 0; i < seg; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * stride + j, c = a + stride;
                b.AddQuad(a, a + 1, c + 1, c);
            }
        return b.ToMesh(name);
    }
}
