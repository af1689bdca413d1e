namespace Orvane.GameOps;

/// <summary>Shows and hides the bottom banner through the hub's ad manager.</summary>
public static class AdHelper
{
    private static bool _bannerAdsShown;

    public static bool BannerAdsShown => _bannerAdsShown;

    /// <summary>The banner was just asked to show (true) or hide (false); the strip behind it listens.</summary>
    public static event Action<bool>? BannerToggled;

    public static void ShowBanner()
    {
        OrvaneApp.Instance?.AdManager?.ActiveBannerAd();
        _bannerAdsShown = true;
        BannerToggled?.Invoke(true);
    }

    public static void HideBanner()
    {
        OrvaneApp.Instance?.AdManager?.DeactiveBannerAd();
        _bannerAdsShown = false;
        BannerToggled?.Invoke(false);
    }
}
