using Engine;

namespace UIControllers.Services;

/// <summary>The templates of what a player sees of the platform's services, and the layers they are shown on.</summary>
public static class ServiceScreens
{
    public const string AdCard = "AdCard";
    public const string ReviewPopup = "ReviewPopup";
    public const string NotificationPopup = "NotificationPopup";

    /// <summary>A full-screen ad covers everything, like the platform's own view does.</summary>
    public const int AdCardLayer = C.CanvasLayer.Overlay;
    public const int PopupLayer = C.CanvasLayer.Top;

    public static readonly IReadOnlyDictionary<string, Func<Transform?, GameObject>> Builders = new Dictionary<string, Func<Transform?, GameObject>>
    {
        [AdCard] = AdCardUI.Build,
        [ReviewPopup] = ReviewPopupUI.Build,
        [NotificationPopup] = NotificationPermissionUI.Build,
    };
}
