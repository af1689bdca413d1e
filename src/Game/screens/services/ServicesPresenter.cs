using System.Collections;
using Engine;
using Helpers;
using Notification;
using Orvane.Common.UI;
using Orvane.GameOps;

namespace UIControllers.Services;

/// <summary>
/// Puts the desktop stand-ins of the platform's services on screen: the simulated network's full-screen ads as
/// <see cref="AdCardUI"/> and its banner as <see cref="BannerStripUI"/> (with the <see cref="BannerBorder"/> behind
/// it), the review flow as <see cref="ReviewPopupUI"/> and the notification permission as
/// <see cref="NotificationPermissionUI"/>. It finds the stand-ins as the services start and subscribes to each once.
/// The stand-ins may call from any thread; everything shown happens on the main thread.
/// </summary>
public sealed class ServicesPresenter : Component
{
    private readonly Queue<SimulatedAdSession> _waitingAds = new();
    private MainThreadQueue _mainThread = null!;
    private readonly List<(SimulatedAdNetwork Network, Action<bool> OnBanner)> _networks = new();
    private SimulatedAdNetwork? _bannerNetwork;
    private DesktopReviewClient? _reviewClient;
    private DesktopLocalNotification? _notifications;
    private OrvaneApp? _hub;
    private AdCardUI? _card;
    private BannerStripUI? _banner;
    private BannerBorder? _border;
    private bool _bannerWanted;
    private int _adsShown;

    private static ServicesPresenter? _instance;
    /// <summary>The presenter of the running game (not one left over from an earlier runtime).</summary>
    public static ServicesPresenter? Instance => Managers.CurrentRuntime.Ours(_instance);

    /// <summary>The networks whose ads this presenter shows (the hub's, and any a preview adds).</summary>
    public IEnumerable<SimulatedAdNetwork> Networks => _networks.Select(n => n.Network);
    public AdCardUI? Card => _card is { IsDestroyed: false } ? _card : null;
    public BannerStripUI? Banner => _banner;
    public BannerBorder? Border => _border;
    /// <summary>Ads put on cards so far; the next card advertises product number <see cref="AdsShown"/> of the catalogue.</summary>
    public int AdsShown { get => _adsShown; set => _adsShown = value; }
    public int AdsWaiting => _waitingAds.Count;

    /// <summary>Creates the presenter (kept across scene loads) once.</summary>
    public static ServicesPresenter Install()
    {
        if (Instance is { } existing) return existing;
        var go = new GameObject("ServicesPresenter");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<ServicesPresenter>();
    }

    protected override void Awake()
    {
        _instance = this;
        _mainThread = gameObject.Scene.Runtime.MainThreadQueue;
    }

    protected override void OnDestroy()
    {
        foreach (var (network, onBanner) in _networks) { network.AdPresented -= OnAdPresented; network.BannerVisibilityChanged -= onBanner; }
        _networks.Clear();
        if (_reviewClient != null) _reviewClient.OnReviewDialogRequested -= OnReviewRequested;
        if (_notifications != null) _notifications.OnPermissionRequested -= OnPermissionRequested;
        if (_hub != null && _border != null) _hub.evtBannerAdRefresh -= _border.OnBannerLoaded;
        if (_instance == this) _instance = null;
    }

    // The services start at different moments (the hub behind the loading screen, notifications with the home
    // screen), so each frame looks for the ones not met yet.
    protected override void Update()
    {
        if (Managers.CurrentRuntime.Ours(OrvaneApp.Instance) is { } hub && hub != _hub && hub.AdManager is MAXAdManager { Sdk: SimulatedAdNetwork network })
        {
            Attach(network);
            Attach(hub);
        }
        if (Managers.CurrentRuntime.Ours(NativeReview.Instance)?.Client is DesktopReviewClient review) Attach(review);
        if (Managers.CurrentRuntime.Ours(NotificationManager.Instance) is { LocalNotification: DesktopLocalNotification local }) Attach(local);
        if (_banner == null) EnsureBanner();
    }

    public void Attach(SimulatedAdNetwork network)
    {
        if (_networks.Any(n => n.Network == network)) return;
        Action<bool> onBanner = visible => OnBannerVisibilityChanged(network, visible);
        _networks.Add((network, onBanner));
        network.AdPresented += OnAdPresented;
        network.BannerVisibilityChanged += onBanner;
        if (network.IsBannerVisible) onBanner(true);
    }

    /// <summary>The border follows the hub's banner loads.</summary>
    public void Attach(OrvaneApp hub)
    {
        if (_hub == hub) return;
        if (_hub != null && _border != null) _hub.evtBannerAdRefresh -= _border.OnBannerLoaded;
        _hub = hub;
        if (_border != null) hub.evtBannerAdRefresh += _border.OnBannerLoaded;
        else EnsureBanner();
    }

    public void Attach(DesktopReviewClient client)
    {
        if (_reviewClient == client) return;
        if (_reviewClient != null) _reviewClient.OnReviewDialogRequested -= OnReviewRequested;
        _reviewClient = client;
        client.OnReviewDialogRequested += OnReviewRequested;
    }

    public void Attach(DesktopLocalNotification notifications)
    {
        if (_notifications == notifications) return;
        if (_notifications != null) _notifications.OnPermissionRequested -= OnPermissionRequested;
        _notifications = notifications;
        notifications.OnPermissionRequested += OnPermissionRequested;
    }

    private void OnMain(Action action)
    {
        if (Environment.CurrentManagedThreadId == _mainThread.MainThreadId) action();
        else _mainThread.Post(action);
    }

    private static UIManager? Ui => Managers.CurrentRuntime.Ours(UIManager.Instance);

    // ---- full-screen ads ----

    private void OnAdPresented(SimulatedAdSession session) => OnMain(() =>
    {
        if (IsDestroyed) return;
        if (Card != null) { _waitingAds.Enqueue(session); return; }
        ShowCard(session);
    });

    private void ShowCard(SimulatedAdSession session)
    {
        var ui = Ui;
        if (ui == null)
        {
            // Nowhere to draw: the ad plays to its end unseen, as it would with nobody presenting it.
            Debug.LogWarning("[SimulatedAds] No interface to show the ad card on; the ad plays to its end unseen.");
            StartCoroutine(PlayUnseen(session));
            return;
        }
        var card = ui.ShowUIOnTop<AdCardUI>(ServiceScreens.AdCard, ServiceScreens.AdCardLayer);
        card.Present(session, AdProducts.Pick(_adsShown++));
        card.OnClosed += watched => CardClosed(card, watched);
        _card = card;
    }

    private static IEnumerator PlayUnseen(SimulatedAdSession session)
    {
        yield return new WaitForSecondsRealtime(session.DurationSeconds);
        session.MarkWatched();
        session.Close();
    }

    private void CardClosed(AdCardUI card, bool watched)
    {
        Debug.Log(watched ? "[SimulatedAds] The ad was watched to its end." : "[SimulatedAds] The ad was closed before its end.");
        if (_card == card) _card = null;
        Ui?.ReleaseUI(card, true);
        if (_waitingAds.Count > 0) ShowCard(_waitingAds.Dequeue());
    }

    // ---- banner ----

    private void OnBannerVisibilityChanged(SimulatedAdNetwork network, bool visible) => OnMain(() =>
    {
        if (IsDestroyed) return;
        if (visible) _bannerNetwork = network;
        else if (_bannerNetwork != network) return; // another network's banner is the one on screen
        _bannerWanted = visible;
        Debug.Log(visible ? "[SimulatedAds] The banner strip is shown." : "[SimulatedAds] The banner strip is hidden.");
        EnsureBanner();
        _banner?.SetVisible(visible);
    });

    private void EnsureBanner()
    {
        if (_banner is { IsDestroyed: false } || Ui is not { } ui || ui.UILayers.Count <= ServiceScreens.AdCardLayer) return;
        var overlay = ui.UILayers[ServiceScreens.AdCardLayer];
        _border = BannerBorder.Instance ?? BannerBorder.Build(overlay);
        _banner = BannerStripUI.Build(overlay);
        _banner.Configure(() => _hub?.AdManager ?? OrvaneApp.Instance?.AdManager, () => _bannerNetwork?.ClickBanner());
        ui.BottomBanner = _banner.Strip; // screens keep their bottom controls above it while it shows
        if (_hub != null) _hub.evtBannerAdRefresh += _border.OnBannerLoaded;
        _banner.SetVisible(_bannerWanted);
    }

    // ---- review and notifications ----

    private void OnReviewRequested(ReviewDialogRequest request) => OnMain(() =>
    {
        if (Ui is not { } ui || IsDestroyed) { request.Finish(); return; }
        var popup = ui.ShowUIOnTop<ReviewPopupUI>(ServiceScreens.ReviewPopup, ServiceScreens.PopupLayer);
        popup.Setup();
        popup.OnFinished += stars =>
        {
            Debug.Log(stars > 0 ? $"[Review] The player rated {stars} of {ReviewPopupUI.MAX_STARS} stars." : "[Review] The player left the review for later.");
            ui.ReleaseUI(popup, true);
            request.Finish();
        };
    });

    private void OnPermissionRequested(NotificationPermissionRequest request) => OnMain(() =>
    {
        if (Ui is not { } ui || IsDestroyed) { request.Status = NotificationPermissionRequest.ALLOWED; return; }
        var popup = ui.ShowUIOnTop<NotificationPermissionUI>(ServiceScreens.NotificationPopup, ServiceScreens.PopupLayer);
        popup.Setup();
        popup.OnAnswered += allowed =>
        {
            ui.ReleaseUI(popup, true);
            request.Status = allowed ? NotificationPermissionRequest.ALLOWED : NotificationPermissionRequest.DENIED;
        };
    });
}
