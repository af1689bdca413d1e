using Dromlet.Miscellaneous;

namespace Dromlet.Level;

/// <summary>Turns element records into board items and places the platforms under the board.</summary>
public static partial class LevelBoardItemsGenerator
{
    public static bool IsInsideBoard(Vector2Int coord, Vector2Int boardSize) =>
        coord.x >= 0 && coord.x < boardSize.x && coord.y >= 0 && coord.y < boardSize.y;
}
