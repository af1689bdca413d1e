namespace Orvane.GameOps;

/// <summary>Shows and hides the bottom banner through the hub's ad manager.</summary>
public static class AdHelper
{
    private static bool _bannerAdsShown;

    public static bool BannerAdsShown => _bannerAdsShown;

    public static void ShowBanner()
    {
        OrvaneApp.Instance?.AdManager?.ActiveBannerAd();
        UIControllers.Services.BannerBorder.Instance?.Hide();
        _bannerAdsShown = true;
    }

    public static void HideBanner()
    {
        OrvaneApp.Instance?.AdManager?.DeactiveBannerAd();
        UIControllers.Services.BannerBorder.Instance?.Hide();
        _bannerAdsShown = false;
    }
}
