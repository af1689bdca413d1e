namespace Dromlet.Miscellaneous;

/// <summary>A board cell or a board size: x is the column (or width), y the row from the top (or height).</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static readonly Vector2Int zero = new(0, 0);
    public override string ToString() => $"({x}, {y})";
}
