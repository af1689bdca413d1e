using Dromlet.Miscellaneous;

namespace Dromlet.Level;

/// <summary>Which pooled template draws an element, and whether a cell lies on a board.</summary>
public static class ItemTemplates
{
    /// <summary>The pooled template an element is drawn with: every coin colour shares "Coin"; unknown ids name their own template.</summary>
    public static string GetBoardItemTemplateId(string elementName) => elementName switch
    {
        Global.ElementID.RED or Global.ElementID.YELLOW or Global.ElementID.GREEN or Global.ElementID.BLUE
            or Global.ElementID.ORANGE or Global.ElementID.PINK or Global.ElementID.PURPLE => Global.PooledTemplateID.COIN,
        Global.ElementID.INVALID => Global.PooledTemplateID.EMPTY,
        Global.ElementID.ADS_SLOT => Global.PooledTemplateID.ADS_SLOT,
        Global.ElementID.E_LOCK => Global.PooledTemplateID.LOCK,
        Global.ElementID.E_RING => Global.PooledTemplateID.RING,
        Global.ElementID.E_PLANE => Global.PooledTemplateID.PLANE,
        _ => elementName,
    };

    public static bool IsInsideBoard(Vector2Int coord, Vector2Int boardSize) =>
        coord.X >= 0 && coord.X < boardSize.X && coord.Y >= 0 && coord.Y < boardSize.Y;
}
