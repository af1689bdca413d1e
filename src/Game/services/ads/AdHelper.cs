namespace Orvane.GameOps;

/// <summary>Shows and hides the bottom banner through the hub's ad manager.</summary>
public static class AdHelper
{
    private static bool _bannerAdsShown;

    public static bool BannerAdsShown => _bannerAdsShown;

    public static void ShowBanner()
    {
        OrvaneApp.Instance?.AdManager?.ActiveBannerAd();
        _bannerAdsShown = true;
    }

    public static void HideBanner()
    {
        OrvaneApp.Instance?.AdManager?.DeactiveBannerAd();
        _bannerAdsShown = false;
    }
}
