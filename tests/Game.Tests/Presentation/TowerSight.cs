using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;

namespace Game.Tests.Presentation;

/// <summary>
/// What the game camera makes of towers: where the top face of a tower of n coins lands on the screen, and whether
/// the top face mark of one tower is hidden behind a taller tower nearer the camera. Built from the camera the game
/// places and the coin art's own sizes (radius, thickness, the marks' outlines), not from pixel counts.
/// </summary>
internal sealed class TowerSight
{
    public Runtime Runtime { get; } = new();
    public Camera Camera { get; }
    public Vector2Int BoardSize { get; }

    public TowerSight(int screenWidth, int screenHeight, Vector2Int boardSize)
    {
        Runtime.MakeCurrent();
        ScreenState.Of(Runtime).SetSize(screenWidth, screenHeight);
        Camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        BoardCamera.Fit(Camera, screenWidth / (float)screenHeight);
        BoardSize = boardSize;
    }

    private float Scale => Global.BoardConfig.GetScale(BoardSize);

    /// <summary>World centre of the top face of a tower of <paramref name="coins"/> coins on a cell.</summary>
    public Vector3 TopFace(Vector2Int cell, int coins) =>
        BoardItem.GetPosition(cell, coins - 1, BoardSize) + new Vector3(0f, BoardMeshes.COIN_FACE * Scale, 0f);

    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Pixels the top of a tower on <paramref name="cell"/> moves when it grows from n to n + 1 coins.</summary>
    public float StepPerCoin(Vector2Int cell, int coins) => Vector2.Distance(Screen(TopFace(cell, coins + 1)), Screen(TopFace(cell, coins)));

    /// <summary>The outline of a coin's face mark on the top of a tower, in world space (every mark's points).</summary>
    public List<Vector3> MarkOutline(Vector2Int cell, int coins)
    {
        var top = TopFace(cell, coins);
        var points = new List<Vector3>();
        foreach (var mark in Enum.GetValues<CoinPalette.Mark>())
            foreach (var v in BoardMeshes.MarkOf(mark).vertices)
                points.Add(top + new Vector3(v.X, 0f, v.Z) * Scale);
        return points;
    }

    /// <summary>Whether the line of sight from the camera to <paramref name="point"/> passes through a tower of
    /// <paramref name="coins"/> coins standing on <paramref name="cell"/> (its coins taken as full cylinders).</summary>
    public bool Blocks(Vector2Int cell, int coins, Vector3 point)
    {
        float k = Scale, radius = BoardMeshes.COIN_RADIUS * k;
        var axis = BoardItem.GetPosition(cell, 0, BoardSize);
        float bottom = axis.Y - BoardMeshes.COIN_FACE * k, top = TopFace(cell, coins).Y;
        var eye = Camera.transform.position;
        var way = point - eye;
        // horizontal distance to the axis along the sight line: |o + t w|² ≤ r² for t in [t0, t1]
        var o = new Vector2(eye.X - axis.X, eye.Z - axis.Z);
        var w = new Vector2(way.X, way.Z);
        float a = Vector2.Dot(w, w), b = 2f * Vector2.Dot(o, w), c = Vector2.Dot(o, o) - radius * radius;
        float disc = b * b - 4f * a * c;
        if (a < 1e-9f || disc < 0f) return false;
        float sq = MathF.Sqrt(disc);
        float t0 = MathF.Max((-b - sq) / (2f * a), 0f), t1 = MathF.Min((-b + sq) / (2f * a), 0.9999f);
        if (t0 > t1) return false;
        float y0 = eye.Y + way.Y * t0, y1 = eye.Y + way.Y * t1;
        return MathF.Min(y0, y1) <= top && MathF.Max(y0, y1) >= bottom;
    }

    /// <summary>The cells next to <paramref name="cell"/> (sides and corners) that stand nearer the camera.</summary>
    public IEnumerable<Vector2Int> NearerNeighbours(Vector2Int cell)
    {
        float own = Camera.WorldToScreenPoint(BoardItem.GetPosition(cell, 0, BoardSize)).Z;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                var n = new Vector2Int(cell.X + dx, cell.Y + dy);
                if ((dx == 0 && dy == 0) || n.X < 0 || n.Y < 0 || n.X >= BoardSize.X || n.Y >= BoardSize.Y) continue;
                if (Camera.WorldToScreenPoint(BoardItem.GetPosition(n, 0, BoardSize)).Z < own) yield return n;
            }
    }

    public IEnumerable<Vector2Int> Cells()
    {
        for (int y = 0; y < BoardSize.Y; y++)
            for (int x = 0; x < BoardSize.X; x++) yield return new Vector2Int(x, y);
    }
}
