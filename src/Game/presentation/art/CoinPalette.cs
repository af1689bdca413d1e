using Dromlet.Miscellaneous;
using Engine;

namespace Dromlet.Renderer;

/// <summary>The seven coin colours, far apart in hue and lightness, each with its own face mark so that a player
/// who cannot tell two colours apart can still tell the coins apart.</summary>
public static class CoinPalette
{
    public enum Mark { Heart, Star, Clover, Drop, Triangle, Flower, Diamond }

    public readonly record struct Entry(string Id, Color Body, Color MarkColor, Mark Mark);

    public static readonly Entry[] All =
    {
        new(Global.ElementID.RED, Color.FromHex("#E5333D"), Color.FromHex("#FFD9D6"), Mark.Heart),
        new(Global.ElementID.YELLOW, Color.FromHex("#FFC61A"), Color.FromHex("#FFF7CF"), Mark.Star),
        new(Global.ElementID.GREEN, Color.FromHex("#22B556"), Color.FromHex("#D5F7DD"), Mark.Clover),
        new(Global.ElementID.BLUE, Color.FromHex("#2A6FF0"), Color.FromHex("#D8E6FF"), Mark.Drop),
        new(Global.ElementID.ORANGE, Color.FromHex("#FF7A12"), Color.FromHex("#FFE3C7"), Mark.Triangle),
        new(Global.ElementID.PINK, Color.FromHex("#FF5CB3"), Color.FromHex("#FFE0F1"), Mark.Flower),
        new(Global.ElementID.PURPLE, Color.FromHex("#8646EE"), Color.FromHex("#E7DAFF"), Mark.Diamond),
    };

    /// <summary>The palette entry of a colour id; null for ids that are not coin colours.</summary>
    public static Entry? Of(string id)
    {
        foreach (var e in All) if (e.Id == id) return e;
        return null;
    }
}
