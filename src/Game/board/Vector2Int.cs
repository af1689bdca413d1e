namespace Dromlet.Miscellaneous;

/// <summary>An integer pair: a board cell (x = column from the left, y = row from the top) or a board size.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>Squared Euclidean distance; compares like the distance itself without a square root.</summary>
    public static int SqrDistance(Vector2Int a, Vector2Int b)
    {
        int dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    public static float Distance(Vector2Int a, Vector2Int b) => MathF.Sqrt(SqrDistance(a, b));

    public bool Equals(Vector2Int other) => X == other.X && Y == other.Y;
    public override int GetHashCode() => (X * 397) ^ Y;
    public override string ToString() => $"({X}, {Y})";
}
