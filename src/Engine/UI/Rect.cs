using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: (x, y) is the minimum corner (bottom-left in screen and canvas space).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public static Rect zero => default;

    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public static Rect FromMinMax(Vector2 min, Vector2 max) => MinMaxRect(min.X, min.Y, max.X, max.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones, so neighbouring rects never both contain a point.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The common part of two rects (zero-sized when they do not overlap).</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>A point from normalised coordinates: (0, 0) is the minimum corner, (1, 1) the maximum.</summary>
    public Vector2 NormalizedToPoint(Vector2 n) => new(x + width * n.X, y + height * n.Y);

    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}
