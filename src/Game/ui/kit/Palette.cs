/*
 * Holds the shared colours that UiKit and the screens draw with, so changing a value here
 * recolours whatever reads it. The fields are parsed once, when the class is first initialised,
 * and an exception from any one of them would make the whole class unusable.
 */
using Engine;

namespace UIControllers;

/// <summary>The game's colours: a violet night sky, warm cream panels, candy buttons.</summary>
public static class Palette
{
    /// <summary>
    /// UiKit.Backdrop falls back to this colour when its caller passes none.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#140A2ECC");
    public static readonly Color Sky = Color.FromHex("#5B3FD0");
    public static readonly Color SkyDeep = Color.FromHex("#3A2390");
    public static readonly Color Panel = Color.FromHex("#FFF7EC");
    public static readonly Color PanelEdge = Color.FromHex("#E9D8C4");
    public static readonly Color PanelInset = Color.FromHex("#F3E6D6");
    public static readonly Color Ink = Color.FromHex("#3A2A6A");
    public static readonly Color InkSoft = Color.FromHex("#7A6A9A");
    public static readonly Color White = Color.FromHex("#FFFFFF");
    /// <summary>
    /// A colour and its Dark partner fit the face and edge arguments of UiKit.Button, where the
    /// edge colours both the base and the label's outline.
    /// </summary>
    public static readonly Color Green = Color.FromHex("#4CC76A");
    public static readonly Color GreenDark = Color.FromHex("#2E9A4A");
    public static readonly Color Orange = Color.FromHex("#FF9A2E");
    public static readonly Color OrangeDark = Color.FromHex("#D0700E");
    public static readonly Color Red = Color.FromHex("#F0454B");
    public static readonly Color RedDark = Color.FromHex("#B8283A");
    public static readonly Color Blue = Color.FromHex("#3C8CF0");
    public static readonly Color BlueDark = Color.FromHex("#1F5FB8");
    public static readonly Color Violet = Color.FromHex("#7A4FD8");
    public static readonly Color VioletDark = Color.FromHex("#5532A8");
    public static readonly Color Gold = Color.FromHex("#FFCC33");
    public static readonly Color HudBar = Color.FromHex("#2A1A5ACC");
    public static readonly Color Shadow = Color.FromHex("#1A0A3A55");
    /// <summary>The moves counter's normal colour (the warning turns it red).</summary>
    public static readonly Color MovesText = new(0.45f, 0.23f, 0.82f, 1f);
}
