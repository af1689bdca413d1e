/*
 * Drives the ad, banner, review and notification screens from a name looked up in one table. Each
 * entry starts a simulated service, attaches it to the presenter, and only then makes the request
 * that should bring something up. The ad entries share two helpers: one creates and attaches a
 * network, the other loads an ad, waits for it and shows it.
 */
using Engine;
using Helpers;
using Notification;
using Orvane.Common.UI;
using Orvane.GameOps;
using UIControllers;
using UIControllers.Services;

namespace Dromlet.Desktop;

/// <summary>
/// `--screen` entries for the services' screens. Each runs the real chain: a simulated network (or review client,
/// or notification stand-in) of its own asks, and the presenter puts the card or popup on screen.
/// </summary>
public static class ServiceScreenPreview
{
    /// <summary>
    /// Keys are the screen names. Entries take the UI manager, but only the banner entry uses it,
    /// to put a Home screen up before the strip.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<UIManager>> Screens = new Dictionary<string, Action<UIManager>>
    {
        ["AdCard"] = _ => ShowAd(rewarded: true, product: 0),
        ["AdCard2"] = _ => ShowAd(rewarded: true, product: 1),
        ["AdCard3"] = _ => ShowAd(rewarded: true, product: 2),
        ["AdCardInterstitial"] = _ => ShowAd(rewarded: false, product: 1),
        ["AdBanner"] = m =>
        {
            m.ShowUIOnTop<Home>(C.Layer.Home, C.CanvasLayer.Mid).Setup(6);
            var network = Network();
            network.CreateBannerBottomCenter("preview_banner");
            network.ShowBanner("preview_banner");
        },
        ["Review"] = _ =>
        {
            var client = new DesktopReviewClient();
            // Attach comes before the launch, so the presenter already knows the client when the
            // flow begins.
            ServicesPresenter.Install().Attach(client);
            client.LaunchReviewFlow(new ReviewInfo(), error => Debug.Log($"[Review] flow ended '{error}'"));
        },
        ["NotificationPermission"] = _ =>
        {
            var presenter = ServicesPresenter.Install();
            var local = new DesktopLocalNotification(UserData.Directory, new SaveDataHelperSavedData(), () => DateTime.Now,
                r => presenter.StartCoroutine((System.Collections.IEnumerator)r));
            presenter.Attach(local);
            local.RequestNotificationPermission();
        },
    };

    private static SimulatedAdNetwork Network()
    {
        var network = new SimulatedAdNetwork(new SimulatedAdSettings(0f, 0, 5f, 7));
        ServicesPresenter.Install().Attach(network);
        return network;
    }

    private static void ShowAd(bool rewarded, int product)
    {
        var network = Network();
        // Set before the ad is shown; product 0, 1 or 2 separates the three rewarded entries.
        ServicesPresenter.Install().AdsShown = product;
        const string unit = "preview_unit";
        if (rewarded) network.LoadRewardedAd(unit); else network.LoadInterstitial(unit);
        // Polls every 5 ms and blocks the calling thread, for two seconds at the longest. After a
        // timeout the show call below still runs, ready or not.
        var until = DateTime.UtcNow.AddSeconds(2);
        while (!(rewarded ? network.IsRewardedAdReady(unit) : network.IsInterstitialReady(unit)) && DateTime.UtcNow < until) Thread.Sleep(5);
        if (rewarded) network.ShowRewardedAd(unit); else network.ShowInterstitial(unit);
    }
}
