/*
 * Drives ads through an event-based SDK, with state split between one record per full-screen unit
 * and a set of banner flags. A full-screen request goes through StartLoad and LoadRoutine, which
 * leaves the record in Loading until an SDK event marks it Loaded or LoadFailed. A show call runs
 * an optional sound check, then Play marks the record Used, and Closed finishes the cycle by
 * answering the caller and perhaps loading again. Requests may be made before the SDK has started,
 * because the load and banner routines wait for the initialised flag. The banner has its own
 * creation routine and is visible only while neither hide flag is set.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Engine;

namespace Orvane.GameOps;

/// <summary>
/// The ad manager over the ad-mediation SDK: one bottom banner, interstitial and rewarded units. Each full-screen
/// unit keeps a small load state machine; a loaded ad is reused until shown, failed loads retry with exponential
/// back-off, and callers may wait for a load with a time-out. SDK callbacks are moved to the main thread before
/// they touch the records, so routines and the game's callbacks always run there.
/// </summary>
public sealed class MAXAdManager : IAdManager
{
    /// <summary>One full-screen ad unit and its load state.</summary>
    public abstract class VideoAdInfo
    {
        protected readonly IAdSdk Sdk;
        protected VideoAdInfo(IAdSdk sdk, string adUnitId) { Sdk = sdk; AdUnitId = adUnitId; }

        /// <summary>
        /// Also the record's key in _allVideoAds, so changing it means moving the dictionary entry
        /// too, as RefreshInterstitialConfigs does.
        /// </summary>
        public string AdUnitId;
        /// <summary>
        /// Moves from Null to Loading, then to Loaded or LoadFailed, and to Used once Play hands
        /// the ad to the SDK. Loading also covers the wait for SDK start and the back-off delay,
        /// not just the network request.
        /// </summary>
        public FullscreenAdState AdState = FullscreenAdState.Null;
        /// <summary>
        /// Set only while LoadRoutine is unfinished. The routine clears it right after asking the
        /// SDK to load, so it can be null while AdState is still Loading.
        /// </summary>
        public Routine? RequestAdRoutine;
        /// <summary>
        /// The mute setting in force when the last load was requested.
        /// AskToReloadMutedInterstitialAd uses it to decide whether a loaded ad has to be replaced.
        /// </summary>
        public bool LoadedAdWithMutedSound;
        /// <summary>
        /// One-shot callback for the ad now on screen: Play sets it, Closed clears it and then
        /// calls it with true after a hide event or false after a failed display.
        /// </summary>
        public Action<bool>? OnAdClosed;
        /// <summary>
        /// Failures in a row since the last successful load. It grows only while AutoRetry is on,
        /// and Loaded puts it back to 0.
        /// </summary>
        public int RetryAttempt;
        public bool AutoRetry;
        /// <summary>
        /// Taken from the most recent show call for this unit. Closed reads it to decide whether to
        /// load a replacement.
        /// </summary>
        public bool AutoPreload;

        public bool IsRequesting => RequestAdRoutine is { IsDone: false };
        public abstract bool IsReady();
        /// <summary>
        /// Both implementations pass only the unit id to the SDK. The placement is kept by the
        /// manager, which adds it to the listener reports.
        /// </summary>
        public abstract void Show(string placementId);
        /// <summary>"interstitial" or "rewarded", as the log says it.</summary>
        public abstract string Kind { get; }
        public abstract void Load();
    }

    public sealed class InterstitialAdInfo : VideoAdInfo
    {
        public InterstitialAdInfo(IAdSdk sdk, string adUnitId) : base(sdk, adUnitId) { }
        /// <summary>
        /// Needs both the manager's own state and the SDK's answer, so an ad that the SDK no longer
        /// reports as ready is refused even though the record still says Loaded.
        /// </summary>
        public override bool IsReady() => AdState == FullscreenAdState.Loaded && Sdk.IsInterstitialReady(AdUnitId);
        public override void Show(string placementId) => Sdk.ShowInterstitial(AdUnitId);
        public override string Kind => "interstitial";
        public override void Load() => Sdk.LoadInterstitial(AdUnitId);
    }

    public sealed class RewardedAdInfo : VideoAdInfo
    {
        public RewardedAdInfo(IAdSdk sdk, string adUnitId) : base(sdk, adUnitId) { }
        /// <summary>
        /// Replaced on each ShowRewardedAd call for a known rewarded unit, including with null. It
        /// is separate from OnAdClosed: earning the reward and closing the ad arrive as two
        /// different SDK events.
        /// </summary>
        public Action<string, int>? OnRewardedEarned;
        public override bool IsReady() => AdState == FullscreenAdState.Loaded && Sdk.IsRewardedAdReady(AdUnitId);
        public override void Show(string placementId) => Sdk.ShowRewardedAd(AdUnitId);
        public override string Kind => "rewarded";
        public override void Load() => Sdk.LoadRewardedAd(AdUnitId);
    }

    /// <summary>Extra parameter the SDK expects at start; its meaning is the SDK's.</summary>
    private const string EIFC_VALUE = "Zq3vKmT7xP";
    private const string NULL_PLACEMENT = "null";

    public IAdEventsListener? AdEventsListener { get; set; }
    public string BannerAdId { get; private set; }
    public bool IsBannerAdCreated { get; private set; }
    public Vector2 BannerPositionInPixels { get; private set; }
    public bool IsPlayingFullscreenlAds { get; private set; }

    public event Action? OnBannerDidUpdateConfigs;

    /// <summary>
    /// Gate for the load and banner routines, which poll it each time they resume. It is set once
    /// and never cleared.
    /// </summary>
    private bool _isInitialized;
    private readonly IMainAppService _appService;
    private readonly IAdSdk _sdk;
    /// <summary>The ad-mediation SDK this manager drives (on the desktop, the simulated network).</summary>
    public IAdSdk Sdk => _sdk;
    private readonly IAnalyticsService? _analytics;
    private readonly IAttributionSdk? _attribution;
    private readonly IDeviceInfo _device;
    private readonly IServiceClock _clock;
    private readonly Action? _onSdkInitialized;
    private readonly bool _showMediationDebugger;
    /// <summary>
    /// Null until SetTestDevices is called. The list is passed to the SDK just before each
    /// full-screen load and each banner creation, not at the moment it is set.
    /// </summary>
    private string[]? _testDevices;
    private Routine? _requestBannerRoutine;
    /// <summary>
    /// Follows the latest banner load event, whereas IsBannerAdCreated says that a view exists.
    /// IsBannerAdActive needs both.
    /// </summary>
    private bool _bannerAdLoaded;
    private string _bannerAdPlacement;
    /// <summary>
    /// This flag and _bannerIsHiddenByAppPerf are independent reasons to hide. For example, if the
    /// game hides the banner during low performance, recovery alone does not show it;
    /// ActiveBannerAd must be called as well.
    /// </summary>
    private bool _bannerIsAskedToBeHidden;
    private bool _bannerIsHiddenByAppPerf;
    private bool _isUsingAdaptiveBanner;
    private bool _isPaddingBannerAd;
    private int _bannerPaddingX;
    private int _bannerPaddingY;
    private int _safeBannerTopY;
    /// <summary>
    /// Non-null while a show call is waiting for the sound switch. ShowVideo turns down any further
    /// show during that time.
    /// </summary>
    private Routine? _checkingSoundSwitch;
    private string _videoAdPlacementId;
    private string _interstitialPlacementId;
    private readonly InterstitialAdInfo _interstitialAdInfo;
    /// <summary>
    /// Keyed by exact, case-sensitive unit id and shared by interstitial and rewarded units. The
    /// default interstitial is present from construction; the others are added by their first
    /// request.
    /// </summary>
    private readonly Dictionary<string, VideoAdInfo> _allVideoAds = new(StringComparer.Ordinal);
    private float _bannerWidth;

    public MAXAdManager(string sdkKey, Action? onSdkInitialized, bool enablePaddingBanner, bool useAdaptiveBanner,
        string bannerAdId, string interstitialAdId, IMainAppService appService, bool showMediationDebugger,
        AdPlatformServices platform)
    {
        _bannerAdPlacement = NULL_PLACEMENT;
        _videoAdPlacementId = NULL_PLACEMENT;
        _interstitialPlacementId = NULL_PLACEMENT;
        _sdk = platform.Sdk;
        _analytics = platform.Analytics;
        _attribution = platform.Attribution;
        _device = platform.Device;
        _clock = platform.Clock;
        _interstitialAdInfo = new InterstitialAdInfo(_sdk, interstitialAdId);
        // Registering the default unit here means that waiting for it or showing it by id finds a
        // record even before any request.
        _allVideoAds[interstitialAdId] = _interstitialAdInfo;

        _isPaddingBannerAd = enablePaddingBanner;
        _isUsingAdaptiveBanner = useAdaptiveBanner;
        _appService = appService;
        BannerAdId = bannerAdId;
        _onSdkInitialized = onSdkInitialized;
        _showMediationDebugger = showMediationDebugger;

        // Handlers are attached before InitializeSdk so that the initialised event cannot be
        // missed, and only after the fields they use have been filled. The key and the extra
        // parameter must also reach the SDK before it starts.
        Subscribe(true);
        _sdk.SetSdkKey(sdkKey);
        _sdk.SetExtraParameter("eifc", EIFC_VALUE);
        _sdk.InitializeSdk();
    }

    // ---- simple properties -------------------------------------------------------------------------------------

    public bool HasInit => _isInitialized;
    public bool IsBannerAdActive => IsBannerAdCreated && _bannerAdLoaded;
    public bool IsPaddingBannerSupported => true;
    public bool IsUsingAdaptiveBanner => _isUsingAdaptiveBanner;
    public int PaddingBannerX => _bannerPaddingX;
    public int PaddingBannerY => _bannerPaddingY;
    public string InterstitialAdId => _interstitialAdInfo.AdUnitId;
    /// <summary>
    /// Reads the recorded state alone. Play applies the stricter IsReady, which also asks the SDK,
    /// so true here does not guarantee that a show will succeed.
    /// </summary>
    public bool IsInterstitialAdLoaded => _interstitialAdInfo.AdState == FullscreenAdState.Loaded;
    public bool IsInterstitialAdFailedToLoad => _interstitialAdInfo.AdState == FullscreenAdState.LoadFailed;
    public string BannerPlacementId { get => _bannerAdPlacement; set => _bannerAdPlacement = value; }
    public float BannerWidth => _bannerWidth;

    /// <summary>The record of a unit, or null when it was never requested (tests and diagnostics).</summary>
    public VideoAdInfo? GetAdInfo(string adUnitId) => _allVideoAds.GetValueOrDefault(adUnitId);

    public bool CheckInterstitialAdLoaded(string adUnitId) => IsInState(adUnitId, FullscreenAdState.Loaded);
    public bool IsRewardedAdLoaded(string adUnitId) => IsInState(adUnitId, FullscreenAdState.Loaded);
    public bool CheckInterstitialAdFailedToLoad(string adUnitId) => IsInState(adUnitId, FullscreenAdState.LoadFailed);
    /// <summary>
    /// An unknown unit gives false for every state. The kind of the record is not checked, so the
    /// interstitial and rewarded queries are the same lookup.
    /// </summary>
    private bool IsInState(string unit, FullscreenAdState state) => _allVideoAds.TryGetValue(unit, out var i) && i.AdState == state;

    /// <summary>
    /// Copies the array, so later changes made by the caller have no effect on what the SDK
    /// receives.
    /// </summary>
    public void SetTestDevices(string[] testDevices) => _testDevices = testDevices.ToArray();

    public void ShowMediationDebugger()
    {
        if (_isInitialized) _sdk.ShowMediationDebugger();
    }

    /// <summary>
    /// Detaches the SDK handlers and nothing more: routines already started, and actions already
    /// queued for the main thread, still run.
    /// </summary>
    public void CleanUp() => Subscribe(false);

    // ---- SDK callbacks ---------------------------------------------------------------------------------------------

    private void Subscribe(bool on)
    {
        // The two branches must mirror each other. A handler added in one but not removed in the
        // other would go on being called after CleanUp and keep this manager referenced by the
        // SDK. The one revenue handler is attached to three events, so it is also removed three
        // times.
        if (on)
        {
            _sdk.OnSdkInitialized += OnSdkInitializedEvent;
            _sdk.OnBannerLoaded += OnBannerLoadedEvent;
            _sdk.OnBannerLoadFailed += OnBannerLoadFailedEvent;
            _sdk.OnBannerClicked += OnBannerClickedEvent;
            _sdk.OnBannerRevenuePaid += OnRevenuePaidEvent;
            _sdk.OnInterstitialLoaded += OnInterstitialLoadedEvent;
            _sdk.OnInterstitialLoadFailed += OnInterstitialLoadFailedEvent;
            _sdk.OnInterstitialDisplayed += OnInterstitialDisplayedEvent;
            _sdk.OnInterstitialDisplayFailed += OnInterstitialDisplayFailedEvent;
            _sdk.OnInterstitialHidden += OnInterstitialHiddenEvent;
            _sdk.OnInterstitialClicked += OnInterstitialClickedEvent;
            _sdk.OnInterstitialRevenuePaid += OnRevenuePaidEvent;
            _sdk.OnRewardedLoaded += OnRewardedLoadedEvent;
            _sdk.OnRewardedLoadFailed += OnRewardedLoadFailedEvent;
            _sdk.OnRewardedDisplayFailed += OnRewardedDisplayFailedEvent;
            _sdk.OnRewardedDisplayed += OnRewardedDisplayedEvent;
            _sdk.OnRewardedClicked += OnRewardedClickedEvent;
            _sdk.OnRewardedHidden += OnRewardedHiddenEvent;
            _sdk.OnRewardedReceivedReward += OnRewardedReceivedRewardEvent;
            _sdk.OnRewardedRevenuePaid += OnRevenuePaidEvent;
        }
        else
        {
            _sdk.OnSdkInitialized -= OnSdkInitializedEvent;
            _sdk.OnBannerLoaded -= OnBannerLoadedEvent;
            _sdk.OnBannerLoadFailed -= OnBannerLoadFailedEvent;
            _sdk.OnBannerClicked -= OnBannerClickedEvent;
            _sdk.OnBannerRevenuePaid -= OnRevenuePaidEvent;
            _sdk.OnInterstitialLoaded -= OnInterstitialLoadedEvent;
            _sdk.OnInterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
            _sdk.OnInterstitialDisplayed -= OnInterstitialDisplayedEvent;
            _sdk.OnInterstitialDisplayFailed -= OnInterstitialDisplayFailedEvent;
            _sdk.OnInterstitialHidden -= OnInterstitialHiddenEvent;
            _sdk.OnInterstitialClicked -= OnInterstitialClickedEvent;
            _sdk.OnInterstitialRevenuePaid -= OnRevenuePaidEvent;
            _sdk.OnRewardedLoaded -= OnRewardedLoadedEvent;
            _sdk.OnRewardedLoadFailed -= OnRewardedLoadFailedEvent;
            _sdk.OnRewardedDisplayFailed -= OnRewardedDisplayFailedEvent;
            _sdk.OnRewardedDisplayed -= OnRewardedDisplayedEvent;
            _sdk.OnRewardedClicked -= OnRewardedClickedEvent;
            _sdk.OnRewardedHidden -= OnRewardedHiddenEvent;
            _sdk.OnRewardedReceivedReward -= OnRewardedReceivedRewardEvent;
            _sdk.OnRewardedRevenuePaid -= OnRevenuePaidEvent;
        }
    }

    // Every SDK callback may come from an SDK thread: continue on the main thread.
    private void Main(Action a) => _appService.RunOnMainThread(a);

    private void OnSdkInitializedEvent() => Main(() =>
    {
        // A repeated event is ignored, so the game's callback runs at most once. The flag is set
        // before that callback, so ads requested inside it do not wait for initialisation.
        if (_isInitialized) return;
        _isInitialized = true;
        _onSdkInitialized?.Invoke();
        if (_showMediationDebugger) _sdk.ShowMediationDebugger();
    });

    private void OnInterstitialLoadedEvent(string unit, AdInfo? info) => Main(() =>
    {
        AdEventsListener?.OnInterstitialAdLoaded(unit, info?.NetworkName ?? "");
        Loaded(unit);
    });

    private void OnRewardedLoadedEvent(string unit, AdInfo? info) => Main(() =>
    {
        AdEventsListener?.OnRewardedAdLoaded(unit, info?.NetworkName ?? "");
        Loaded(unit);
    });

    private void Loaded(string unit)
    {
        // Events for a unit without a record are dropped here, after the listener has already been
        // told. Resetting RetryAttempt makes the next run of failures start again from the
        // shortest delay.
        if (_allVideoAds.TryGetValue(unit, out var ad)) { ad.RetryAttempt = 0; ad.AdState = FullscreenAdState.Loaded; }
    }

    private void OnInterstitialLoadFailedEvent(string unit, AdErrorInfo error) => Main(() =>
    {
        AdEventsListener?.OnInterstitialAdFailedToLoad(unit, error.Message);
        LoadFailed(unit);
    });

    private void OnRewardedLoadFailedEvent(string unit, AdErrorInfo error) => Main(() =>
    {
        AdEventsListener?.OnRewardedAdFailedToLoad(unit, error.Message);
        LoadFailed(unit);
    });

    /// <summary>Retry delay after the n-th failure in a row: 2, 4, 8, 16, 32, then 64 seconds.</summary>
    public static float RetryDelaySeconds(int retryAttempt) => MathF.Pow(2, Math.Min(6, retryAttempt));

    private void LoadFailed(string unit)
    {
        if (!_allVideoAds.TryGetValue(unit, out var ad)) return;
        ad.AdState = FullscreenAdState.LoadFailed;
        if (!ad.AutoRetry) return;
        // Counted before the delay is computed, so the first failure gives 2^1 = 2 seconds and the
        // sixth 2^6 = 64. A seventh still waits 64, because the exponent is capped at 6.
        ad.RetryAttempt++;
        StartLoad(ad, RetryDelaySeconds(ad.RetryAttempt));
    }

    /// <summary>
    /// A missing AdInfo is reported as an empty network name and a revenue of -1, which keeps
    /// "unknown" distinct from a real revenue of 0.
    /// </summary>
    private void OnInterstitialDisplayedEvent(string unit, AdInfo? info) => Main(() =>
        AdEventsListener?.OnInterstitialAdShow(_interstitialPlacementId, unit, info?.NetworkName ?? "", info?.Revenue ?? -1));

    private void OnRewardedDisplayedEvent(string unit, AdInfo? info) => Main(() =>
        AdEventsListener?.OnRewardedAdShow(_videoAdPlacementId, unit, info?.NetworkName ?? ""));

    private void OnInterstitialClickedEvent(string unit, AdInfo? info) => Main(() =>
        AdEventsListener?.OnInterstitialAdClicked(_interstitialPlacementId, unit, info?.NetworkName ?? ""));

    private void OnRewardedClickedEvent(string unit, AdInfo? info) { } // a rewarded click is not reported

    private void OnInterstitialHiddenEvent(string unit, AdInfo? info) => Main(() =>
        Closed(unit, shown: true, ad => AdEventsListener?.OnInterstitialAdClosed(_interstitialPlacementId, ad.AdUnitId)));

    private void OnRewardedHiddenEvent(string unit, AdInfo? info) => Main(() =>
        Closed(unit, shown: true, ad => AdEventsListener?.OnRewardedAdClosed(_videoAdPlacementId, ad.AdUnitId)));

    private void OnInterstitialDisplayFailedEvent(string unit, AdErrorInfo error, AdInfo? info) => Main(() =>
        Closed(unit, shown: false, null));

    private void OnRewardedDisplayFailedEvent(string unit, AdErrorInfo error, AdInfo? info) => Main(() =>
    {
        AdEventsListener?.OnRewardedAdFailedToShow(_videoAdPlacementId, unit, info?.NetworkName ?? "");
        Closed(unit, shown: false, null);
    });

    /// <summary>A full-screen ad left the screen, watched or not: the caller hears how it went, and a unit set to
    /// preload asks for the next one (again after a shown ad, at once after a failed show).</summary>
    private void Closed(string unit, bool shown, Action<VideoAdInfo>? report)
    {
        // Cleared before the lookup, so the playing flag does not stay set when the unit's record
        // has gone, for example after its id was changed during the show.
        IsPlayingFullscreenlAds = false;
        if (!_allVideoAds.TryGetValue(unit, out var ad)) return;
        report?.Invoke(ad);
        var cb = ad.OnAdClosed;
        // Cleared before the call so that a repeated close event finds nothing to invoke, and so
        // that a callback which starts another show does not have its newly stored callback wiped
        // afterwards.
        ad.OnAdClosed = null;
        cb?.Invoke(shown);
        if (!ad.AutoPreload) return;
        // Play left the state at Used, so Request normally starts a load straight away. If the
        // callback above has already requested this unit, Request sees Loading and does not start
        // a second one. After a failed show, StartLoad is called without those checks.
        if (shown) Request(ad, ad.AutoRetry, " ad");
        else StartLoad(ad, 0);
    }

    private void OnRewardedReceivedRewardEvent(string unit, string label, int amount, AdInfo? info) => Main(() =>
    {
        AdEventsListener?.OnRewardedAdUserEarned(_videoAdPlacementId, unit, info?.NetworkName ?? "", info?.Revenue ?? -1);
        // Only the reward callback runs here. The ad's state and the close callback are left to
        // the later hidden or display-failed event.
        if (_allVideoAds.TryGetValue(unit, out var ad) && ad is RewardedAdInfo r) r.OnRewardedEarned?.Invoke(label, amount);
    });

    /// <summary>
    /// Shared by banner, interstitial and rewarded revenue events. Analytics and attribution are
    /// optional, and each is skipped on its own when absent.
    /// </summary>
    private void OnRevenuePaidEvent(string unit, AdInfo info) => Main(() =>
    {
        _analytics?.LogEvent("ad_impression", new List<KeyValuePair<string, object>>
        {
            new("ad_platform", "AppLovin"),
            new("ad_source", info.NetworkName),
            new("ad_unit_name", info.AdUnitIdentifier),
            new("ad_format", info.AdFormat),
            new("value", info.Revenue),
            new("currency", "USD"),
        });
        _attribution?.TrackAdRevenue(new AdRevenue("applovin_max_sdk", info.Revenue, "USD", info.NetworkName, info.AdUnitIdentifier, info.Placement));
    });

    // ---- requesting full-screen ads --------------------------------------------------------------------------------

    public void RequestInterstitial(bool autoRetry) =>
        Request(_interstitialAdInfo, autoRetry, "", alreadyRequested: "[MAXAdManager] Interstitial is already requested!");

    public void RequestInterstitial(string adUnitId, bool autoRetry) =>
        Request(Record(adUnitId, () => new InterstitialAdInfo(_sdk, adUnitId)), autoRetry, " ad");

    public void RequestRewardedAd(string adUnitId, bool autoRetry) =>
        Request(Record(adUnitId, () => new RewardedAdInfo(_sdk, adUnitId)), autoRetry, " ad");

    private VideoAdInfo Record(string unit, Func<VideoAdInfo> create)
    {
        // The factory runs only for an unknown unit. An existing record is returned as it is, so
        // its state, retry count and callbacks survive repeated requests.
        if (!_allVideoAds.TryGetValue(unit, out var ad)) _allVideoAds[unit] = ad = create();
        return ad;
    }

    /// <summary>A loaded or loading unit is reused; otherwise a load starts now. <paramref name="noun"/> ends the
    /// kind in the log ("interstitial ad"); the default unit says when a load routine is already running.</summary>
    private void Request(VideoAdInfo ad, bool autoRetry, string noun, string? alreadyRequested = null)
    {
        // Stored before the early returns, so a request that only reuses a loaded or loading ad
        // still changes whether later failures are retried.
        ad.AutoRetry = autoRetry;
        if (ad.AdState == FullscreenAdState.Loaded) { Debug.Log($"[MAXAdManager] Use last {ad.Kind}{noun} response!"); return; }
        if (ad.AdState == FullscreenAdState.Loading) { Debug.Log($"[MAXAdManager] Waiting for last {ad.Kind}{noun} response!"); return; }
        if (ad.IsRequesting)
        {
            if (alreadyRequested != null) Debug.Log(alreadyRequested);
            return;
        }
        StartLoad(ad, 0);
    }

    private void StartLoad(VideoAdInfo ad, float delay)
    {
        // Starts a load whatever the current state; callers that want to reuse an ad must go
        // through Request. A delay of 0 skips the wait.
        var handle = _appService.StartRoutine(LoadRoutine(ad, delay));
        // The routine may already have finished when StartRoutine returns, having cleared
        // RequestAdRoutine itself. Storing that finished handle would undo the clearing, so null
        // is kept instead.
        ad.RequestAdRoutine = handle.IsDone ? null : handle;
    }

    private IEnumerator LoadRoutine(VideoAdInfo ad, float delay)
    {
        // Set before the waits so that a Request made during SDK start or back-off sees Loading
        // and does not start a parallel load.
        ad.AdState = FullscreenAdState.Loading;
        while (!_isInitialized) yield return null;
        if (delay > 0) yield return ServiceWait.Seconds(_clock, delay);

        // Read after the waits, so a unit id changed during them is the one that is reported and
        // loaded.
        string unit = ad.AdUnitId;
        Debug.Log($"[MAXAdManager] Requesting {ad.Kind} ad...");
        if (ad is InterstitialAdInfo) AdEventsListener?.OnInterstitialAdStartLoading(unit);
        else AdEventsListener?.OnRewardedAdStartLoading(unit);

        bool muted;
        // When the app demands mute, the device's sound switch is not consulted. Otherwise the
        // check is asynchronous and is polled until it ends.
        if (_appService.ShouldMuteVideoAd()) muted = true;
        else
        {
            NativeHelper.CheckSoundSwitchStatus();
            while (NativeHelper.IsCheckingSoundSwitch()) yield return null;
            muted = NativeHelper.IsMuted();
        }

        if (_testDevices != null) _sdk.SetTestDeviceAdvertisingIdentifiers(_testDevices);
        // Mute must be set before Load for the request to be made with it. The same value is then
        // recorded in LoadedAdWithMutedSound.
        _sdk.SetMuted(muted);
        ad.Load();
        ad.LoadedAdWithMutedSound = muted;
        // Only the routine is over here. AdState stays Loading until the SDK's loaded or failed
        // event arrives.
        ad.RequestAdRoutine = null;
    }

    // ---- showing ------------------------------------------------------------------------------------------------

    private static string PlacementOrNull(string? placement) => string.IsNullOrEmpty(placement) ? NULL_PLACEMENT : placement;

    public void ShowInterstitial(string placemendId, Action<bool>? cb, bool autoPreLoad)
    {
        _interstitialPlacementId = PlacementOrNull(placemendId);
        _interstitialAdInfo.AutoPreload = autoPreLoad;
        ShowVideo(_interstitialAdInfo, _interstitialPlacementId, cb);
    }

    public void ShowInterstitialAd(string adUnitId, string placemendId, Action<bool>? cb, bool autoPreload)
    {
        // An id that was never requested is answered with false at once, before any input or
        // placement state is touched.
        if (!_allVideoAds.TryGetValue(adUnitId, out var ad)) { cb?.Invoke(false); return; }
        ad.AutoPreload = autoPreload;
        _interstitialPlacementId = PlacementOrNull(placemendId);
        ShowVideo(ad, _interstitialPlacementId, cb);
    }

    public void ShowRewardedAd(string placemendId, string adUnitId, Action<string, int>? cbRewardEarned, Action<bool>? cbClosed, bool autoPreLoad)
    {
        if (!_allVideoAds.TryGetValue(adUnitId, out var ad)) { cbClosed?.Invoke(false); return; }
        ad.AutoPreload = autoPreLoad;
        if (ad is RewardedAdInfo r) r.OnRewardedEarned = cbRewardEarned;
        _videoAdPlacementId = PlacementOrNull(placemendId);
        ShowVideo(ad, _videoAdPlacementId, cbClosed);
    }

    /// <summary>
    /// Blocks app input and guarantees its return by wrapping the callback. Every outcome then goes
    /// through the wrapper: false from Play if the ad is not ready, or the result from Closed once
    /// the SDK reports the end.
    /// </summary>
    private void ShowVideo(VideoAdInfo ad, string placement, Action<bool>? cb)
    {
        // This refusal comes before input is switched off and uses the caller's plain callback, so
        // it cannot re-enable input while the earlier show is still pending.
        if (_checkingSoundSwitch is { IsDone: false }) { cb?.Invoke(false); return; }
        _appService.SetAppInputActive(false);
        Action<bool> handed = result =>
        {
            _appService.SetAppInputActive(true);
            cb?.Invoke(result);
        };
        // Forced mute needs no switch check, so the ad is played, or refused, within this call.
        if (_appService.ShouldMuteVideoAd()) { Play(ad, placement, true, handed); return; }
        var handle = _appService.StartRoutine(SoundCheckThenPlay(ad, placement, handed));
        _checkingSoundSwitch = handle.IsDone ? null : handle;
    }

    private IEnumerator SoundCheckThenPlay(VideoAdInfo ad, string placement, Action<bool> cb)
    {
        NativeHelper.CheckSoundSwitchStatus();
        while (NativeHelper.IsCheckingSoundSwitch()) yield return null;
        // Cleared before Play, since Play may call back at once with false and a new show started
        // from that callback would otherwise be turned down as still checking.
        _checkingSoundSwitch = null;
        Play(ad, placement, NativeHelper.IsMuted(), cb);
    }

    private void Play(VideoAdInfo ad, string placement, bool muted, Action<bool> cb)
    {
        // Checked after the sound check rather than in the show call, because readiness can change
        // while the routine waits.
        if (!ad.IsReady())
        {
            Debug.LogWarning("[MAXAdManager] VideoAd is not loaded yet!");
            cb(false);
            return;
        }
        // All record state is written before Show, so an SDK event raised during that call already
        // finds the callback and the Used state in place.
        IsPlayingFullscreenlAds = true;
        ad.OnAdClosed = cb;
        ad.AdState = FullscreenAdState.Used;
        // Runs for interstitials too, so this field is not limited to rewarded placements.
        // Rewarded reports read it, while interstitial reports use _interstitialPlacementId.
        _videoAdPlacementId = placement;
        _sdk.SetMuted(muted);
        ad.Show(placement);
    }

    // ---- waiting for a load -------------------------------------------------------------------------------------

    public void WaitForInterstitialAdLoadedAndCallback(Action<bool, PollFullscreenAdErrorCode> cb, float timeout) =>
        Wait(_interstitialAdInfo.AdUnitId, cb, timeout);

    public void WaitForInterstitialAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout) =>
        Wait(adUnitId, cb, timeout);

    public void WaitForRewardedAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout) =>
        Wait(adUnitId, cb, timeout);

    private void Wait(string unit, Action<bool, PollFullscreenAdErrorCode> cb, float timeout)
    {
        // Waiting does not start a load. A unit with no record is answered immediately with
        // NotRequested, which cannot happen for the default interstitial.
        if (!_allVideoAds.TryGetValue(unit, out var ad)) { cb(false, PollFullscreenAdErrorCode.NotRequested); return; }
        _appService.StartRoutine(WaitRoutine(ad, cb, timeout));
    }

    private IEnumerator WaitRoutine(VideoAdInfo ad, Action<bool, PollFullscreenAdErrorCode> cb, float timeout)
    {
        float waited = 0f;
        while (true)
        {
            // State is examined before time is counted, so an ad that becomes ready by the pass on
            // which the limit is reached still counts as a success.
            if (ad.AdState == FullscreenAdState.Loaded) { cb(true, PollFullscreenAdErrorCode.Success); yield break; }
            if (ad.AdState == FullscreenAdState.LoadFailed) { cb(false, PollFullscreenAdErrorCode.Failed); yield break; }
            // A timeout of 0 or less means no limit: the routine polls until the unit is Loaded or
            // LoadFailed.
            if (timeout > 0)
            {
                // The first pass counts as well. With a timeout of 1 and a DeltaTime of 0.25, the
                // sum reaches 1 on the fourth pass and Timeout is reported then.
                waited += _clock.DeltaTime;
                if (waited >= timeout)
                {
                    if (ad.AdState == FullscreenAdState.Loaded) cb(true, PollFullscreenAdErrorCode.Success);
                    else if (ad.AdState == FullscreenAdState.LoadFailed) cb(false, PollFullscreenAdErrorCode.Failed);
                    else cb(false, PollFullscreenAdErrorCode.Timeout);
                    yield break;
                }
            }
            yield return null;
        }
    }

    public void AskToReloadMutedInterstitialAd() => AskToReloadMutedInterstitialAd(_interstitialAdInfo.AdUnitId);

    public void AskToReloadMutedInterstitialAd(string adUnitId)
    {
        if (!_allVideoAds.TryGetValue(adUnitId, out var ad)) return;
        // Acts only on a loaded ad that was requested with sound on. StartLoad is used directly
        // because Request would keep the loaded ad, and the unit then counts as Loading until the
        // new answer comes.
        if (ad.AdState != FullscreenAdState.Loaded || ad.LoadedAdWithMutedSound) return;
        Debug.Log("[MAXAdManager] Ask to reload muted interstitial ad: " + adUnitId);
        StartLoad(ad, 0);
    }

    public void RefreshInterstitialConfigs(string interstitialAdId)
    {
        if (string.IsNullOrEmpty(interstitialAdId) || interstitialAdId == _interstitialAdInfo.AdUnitId) return;
        // The entry must be removed while AdUnitId still holds the old key. Afterwards the same
        // record is found under the new id, and SDK events for the old id no longer match it.
        _allVideoAds.Remove(_interstitialAdInfo.AdUnitId);
        _interstitialAdInfo.AdUnitId = interstitialAdId;
        _allVideoAds[interstitialAdId] = _interstitialAdInfo;
    }

    // ---- banner ---------------------------------------------------------------------------------------------------

    private BannerSettings Settings => new(_isPaddingBannerAd, _bannerPaddingX, _bannerPaddingY, _isUsingAdaptiveBanner, _safeBannerTopY);

    public void RequestBanner()
    {
        // Does nothing while a creation is running or once a view exists or has loaded.
        // RecreateBanner therefore has to clear both flags before calling this.
        if (_requestBannerRoutine is { IsDone: false } || IsBannerAdCreated || _bannerAdLoaded) return;
        var handle = _appService.StartRoutine(CreateBannerRoutine());
        _requestBannerRoutine = handle.IsDone ? null : handle;
    }

    private IEnumerator CreateBannerRoutine()
    {
        while (!_isInitialized) yield return null;
        if (IsBannerAdCreated) _sdk.DestroyBanner(BannerAdId);
        if (_testDevices != null) _sdk.SetTestDeviceAdvertisingIdentifiers(_testDevices);
        // Taken after the wait for the SDK, so padding, adaptive mode and safe top changed in the
        // meantime are included. Size and view are then computed from this same snapshot.
        var settings = Settings;
        var size = BannerGeometry.CalculateBannerSize(_device, settings, _sdk.GetAdaptiveBannerHeight);
        var view = BannerGeometry.CreateBannerView(_device, settings, size, _sdk.GetAdaptiveBannerHeight);
        if (view.BottomCenter) _sdk.CreateBannerBottomCenter(BannerAdId);
        else _sdk.CreateBanner(BannerAdId, view.X, view.Y);
        if (view.Adaptive) _sdk.SetBannerExtraParameter(BannerAdId, "adaptive_banner", "true");
        // Without a width from the geometry, neither the SDK nor _bannerWidth is updated, so
        // BannerWidth keeps its previous value.
        if (view.Width is float w) SetBannerWidth(w);
        BannerPositionInPixels = view.PositionInPixels;
        IsBannerAdCreated = true;
        _sdk.ShowBanner(BannerAdId);
        // A hide requested before the view existed could only be recorded in a flag, so it is
        // applied here, after the initial ShowBanner.
        if (_bannerIsAskedToBeHidden || _bannerIsHiddenByAppPerf) _sdk.HideBanner(BannerAdId);
    }

    private void SetBannerWidth(float width)
    {
        _bannerWidth = width;
        _sdk.SetBannerWidth(BannerAdId, width);
    }

    private void OnBannerLoadedEvent(string unit, AdInfo? info) => Main(() =>
    {
        _requestBannerRoutine = null;
        _bannerAdLoaded = true;
        AdEventsListener?.OnBannerAdRefresh(_bannerAdPlacement, unit, info?.NetworkName ?? "", info?.Revenue ?? -1);
        // Runs on each banner load event, so a banner that should be hidden is hidden again after
        // every load.
        if (_bannerIsAskedToBeHidden || _bannerIsHiddenByAppPerf) _sdk.HideBanner(unit);
        else _appService.StartRoutine(ReshowBanner(unit));
    });

    // Hiding and showing again after a refresh keeps the banner from staying hidden.
    private IEnumerator ReshowBanner(string unit)
    {
        yield return ServiceWait.Seconds(_clock, 0.5f);
        // The hide flags are read again because either may have been set during the half-second
        // wait. Without this check the banner would reappear against that request.
        if (_bannerIsAskedToBeHidden || _bannerIsHiddenByAppPerf) yield break;
        _sdk.HideBanner(unit);
        _sdk.ShowBanner(unit);
    }

    private void OnBannerLoadFailedEvent(string unit, AdErrorInfo error) => Main(() =>
    {
        _requestBannerRoutine = null;
        // IsBannerAdCreated is left alone: the view still exists, so RequestBanner stays a no-op,
        // and a later load event makes the banner active again.
        _bannerAdLoaded = false;
        AdEventsListener?.OnBannerAdFailedToLoad(unit, error.Message);
    });

    private void OnBannerClickedEvent(string unit, AdInfo? info) => Main(() =>
        AdEventsListener?.OnBannerAdClicked(_bannerAdPlacement, unit, info?.NetworkName ?? ""));

    public void DeactiveBannerAd()
    {
        // Remembered even when no banner exists yet, so that the creation routine can honour it.
        _bannerIsAskedToBeHidden = true;
        if (IsBannerAdCreated) _sdk.HideBanner(BannerAdId);
    }

    public void ActiveBannerAd()
    {
        _bannerIsAskedToBeHidden = false;
        if (IsBannerAdCreated && !_bannerIsHiddenByAppPerf) _sdk.ShowBanner(BannerAdId);
    }

    public void RefreshBannerConfigs(string bannerAdId, int paddingX, int paddingY, bool useAdaptiveBanner)
    {
        // An empty id means "keep the current unit" and does not count as a change.
        bool unitChanged = !string.IsNullOrEmpty(bannerAdId) && bannerAdId != BannerAdId;
        if (!unitChanged && paddingX == _bannerPaddingX && paddingY == _bannerPaddingY && useAdaptiveBanner == _isUsingAdaptiveBanner) return;
        // Stored whether or not a banner exists. Without one, the values simply wait for the next
        // CreateBannerRoutine.
        _bannerPaddingX = paddingX;
        _bannerPaddingY = paddingY;
        _isUsingAdaptiveBanner = useAdaptiveBanner;
        if (!string.IsNullOrEmpty(bannerAdId)) BannerAdId = bannerAdId;
        if (IsBannerAdCreated)
        {
            Debug.Log("[MAXAdManager] Banner ad configs are updated! Let re-create banner ad!");
            RecreateBanner();
        }
    }

    public void SetSafeTopAdaptiveBanner(float screenPosY)
    {
        // The cast drops the fraction, so a move from 120.2 to 120.9 stays at 120 and does not
        // rebuild the banner.
        int y = (int)screenPosY;
        if (y == _safeBannerTopY) return;
        _safeBannerTopY = y;
        if (IsBannerAdCreated) RecreateBanner();
    }

    private void RecreateBanner()
    {
        _bannerAdLoaded = false;
        // The creation routine destroys the old view first, so keep the flag until it has run.
        bool wasCreated = IsBannerAdCreated;
        IsBannerAdCreated = false;
        RequestBannerAfterReset(wasCreated);
        // Raised after the new request has been started, which does not mean that the new view has
        // been created or loaded by then.
        OnBannerDidUpdateConfigs?.Invoke();
    }

    private void RequestBannerAfterReset(bool destroyOld)
    {
        // The call is made here because RecreateBanner has already cleared IsBannerAdCreated,
        // which makes the creation routine skip its own DestroyBanner.
        if (destroyOld) _sdk.DestroyBanner(BannerAdId);
        RequestBanner();
    }

    public void OnAppPerfChanged(bool lowPerf)
    {
        if (lowPerf)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[MAXAdManager] OnAppPerfChanged({0}) - Hide banner ad!", lowPerf));
            _bannerIsHiddenByAppPerf = true;
            if (IsBannerAdCreated) _sdk.HideBanner(BannerAdId);
        }
        else if (_bannerIsHiddenByAppPerf)
        {
            // Reached only when low performance had hidden the banner, so repeated "performance is
            // fine" calls do nothing. The banner is shown again only if the game has not asked for
            // it to be hidden.
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[MAXAdManager] OnAppPerfChanged({0}) - Show banner ad!", lowPerf));
            _bannerIsHiddenByAppPerf = false;
            if (IsBannerAdCreated && !_bannerIsAskedToBeHidden) _sdk.ShowBanner(BannerAdId);
        }
    }
}

/// <summary>The platform pieces the ad manager reports to and draws on.</summary>
public sealed record AdPlatformServices(IAdSdk Sdk, IDeviceInfo Device, IServiceClock Clock,
    IAnalyticsService? Analytics = null, IAttributionSdk? Attribution = null);
