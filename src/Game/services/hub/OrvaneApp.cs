/*
 * Builds the application services in a fixed order and then passes events between them and the
 * game. Create adds the hub to an object; Awake picks the platform, hooks the runtime's events and
 * calls Initialize, which reads the configuration and constructs the services. Work that needs the
 * analytics service waits for the dependency check that Awake starts last. From then on Update
 * drives the frame-rate and date checks, and RunOnMainThread carries callbacks into a later frame.
 * A second hub, or one whose start-up failed, is inert and ignores frames and runtime events.
 */
using System.Collections;
using Engine;

namespace Orvane.GameOps;

/// <summary>
/// The hub of the application services. When created it reads "app_configs", starts analytics with its agents, the
/// attribution SDK, the ad manager, the remote-configuration manager and the game-service client, and asks the
/// analytics service to check its dependencies. It then serves the application as a locator and event source: pause,
/// quit, date-change and low-performance events, a frame-rate monitor, and a public event for every ad event after
/// the event has been reported to analytics.
/// </summary>
public sealed partial class OrvaneApp : Component, IMainAppService, IAdEventsListener
{
    public delegate void AppPaused(bool pauseStatus);
    public delegate void AppPerfChanged(bool lowPerformance);

    /// <summary>
    /// Raised on changes between paused and running, not for each runtime notification; true means
    /// paused.
    /// </summary>
    public event AppPaused? OnAppPaused;
    public event Action? OnAppQuit;
    public event AppPerfChanged? OnAppPerfChanged;

    /// <summary>
    /// Set in Awake, and null again after a failed start or once the active hub is destroyed. An
    /// inert second hub does not replace it.
    /// </summary>
    public static OrvaneApp? Instance { get; private set; }

    /// <summary>
    /// Compared with the whole-number average: 48 counts as normal, while 47.9 is cut to 47 and
    /// counts as low.
    /// </summary>
    public const float LOW_PERFORMANCE_FPS = 48f;

    /// <summary>
    /// Filled by the application through AddDefaultRemoteConfig and by SetupDefaultConfigs, then
    /// handed to the remote-configuration manager. Keys are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, object> _defaultRemoteConfigs = new(StringComparer.Ordinal);
    /// <summary>
    /// Set once the hub's own defaults are in; from then on AddDefaultRemoteConfig throws.
    /// </summary>
    private bool _defaultsHandedOver;

    private bool _enableFPSCounter;
    private float _FPSUpdateInterval;
    /// <summary>
    /// Sum of the per-frame rates in the current interval; divided by _totalFrames it gives the
    /// average, and both restart at 0 together.
    /// </summary>
    private float _FPSAccumulate;
    private int _totalFrames;
    private float _refreshFPSTimeleft;
    /// <summary>
    /// Remembers the last reported state, so the event is raised on a change and not after each
    /// interval.
    /// </summary>
    private bool _appInLowPerformance;

    /// <summary>
    /// Day of the month last seen by CheckDateChanged.
    /// </summary>
    private int _currentDay;
    /// <summary>
    /// Copies of the analytics manager's counters, refreshed at start-up, on a date change and when
    /// an ad of the kind closes. The ad reports use these copies.
    /// </summary>
    private int _interstitialAdNumber;
    private int _rewardedAdNumber;

    public AppConfigs AppConfigs { get; } = new();
    public int AverageFPS { get; private set; }
    public AnalyticsManager AnalyticsManager { get; private set; } = null!;
    public IAdManager AdManager { get; private set; } = null!;
    public string AdPlatform { get; private set; } = "";
    public IRemoteConfigsManager RemoteConfigsManager { get; private set; } = null!;

    /// <summary>
    /// Raised in place of the automatic first fetch when "auto_run_first_fetch" is off; the fetch
    /// then waits for someone to call RemoteConfigsManager.Run.
    /// </summary>
    public event Action? ShouldRunFirstFetchRemoteConfigs;

    /// <summary>Never created by this program; stays null.</summary>
    public FeedbackManager? FeedbackManager { get; private set; }
    public OrvaneGameService OrvaneGameService { get; private set; } = null!;

    public bool IsAppPaused { get; private set; }
    /// <summary>
    /// Becomes true after the dependency check succeeds; the user id from registration is held back
    /// until then.
    /// </summary>
    public bool IsAnalyticsServiceReady { get; private set; }
    public bool IsAttributionReady { get; private set; }
    public string FBAppId { get; private set; } = "";

    public IFullscreenAdDelegate? FullscreenAdDelegate { get; set; }
    public static bool MAX_enable => true;

    public event Action? OnRemoteConfigsUpdated;
    public event Action? OnDateChanged;
    public event Action? OnAdSDKInitialized;

    private readonly OrvanePlatform? _givenPlatform;
    private OrvanePlatform _platform = null!;
    private Runtime _runtime = null!;
    /// <summary>
    /// True for a second hub and after a failed start. Such a hub may lack a platform or services,
    /// so each runtime entry point tests this first.
    /// </summary>
    private bool _isInert;
    /// <summary>
    /// Kept so that OnDestroy can remove it; it survives scene loads and would otherwise outlive
    /// the hub.
    /// </summary>
    private GameObject? _attributionObject;

    /// <summary>The hub over the platform registered with the runtime (<see cref="Runtime.SetService{T}"/>), else the desktop stand-ins.</summary>
    public OrvaneApp() { }

    /// <summary>
    /// Stores the platform without using it; Awake gives it priority over a registered one.
    /// </summary>
    public OrvaneApp(OrvanePlatform platform) => _givenPlatform = platform;

    /// <summary>
    /// Null until Awake has chosen a platform, and it stays null in an inert second hub.
    /// </summary>
    public OrvanePlatform Platform => _platform;
    /// <summary>Why the hub could not start (a missing or malformed configuration value), or null.</summary>
    public Exception? StartupError { get; private set; }
    public bool IsAppInLowPerformance => _appInLowPerformance;
    public int InterstitialAdNumber => _interstitialAdNumber;
    public int RewardedAdNumber => _rewardedAdNumber;

    /// <summary>Creates the object "OrvaneApp" with the hub, kept across scene loads.</summary>
    public static OrvaneApp Create(OrvanePlatform? platform = null)
    {
        var go = new GameObject("OrvaneApp");
        var app = platform != null ? go.AddComponent(new OrvaneApp(platform)) : go.AddComponent<OrvaneApp>();
        GameObject.DontDestroyOnLoad(go);
        // StartupError is read right after the component was added, so this relies on Awake having
        // run by then. ExceptionDispatchInfo keeps the stack trace of the place where the
        // configuration failed.
        if (app.StartupError != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(app.StartupError);
        return app;
    }

    protected override void Awake()
    {
        _runtime = gameObject.Scene.Runtime;
        // A destroyed hub does not block a new one; a live one does, and the newcomer leaves the
        // existing services untouched.
        if (Instance != null && !Instance.IsDestroyed)
        {
            Debug.LogError("[OrvaneApp] Orvane instance is already created!");
            _isInert = true;
            return;
        }
        Instance = this;
        // The platform given to the constructor wins, then one registered with the runtime, then
        // the desktop one.
        _platform = _givenPlatform
            ?? (_runtime.TryGetService<OrvanePlatform>(out var registered) ? registered : DesktopServices.CreatePlatform());
        // Set before Initialize so that the static queries answer from the same device as the
        // services being built.
        NativeHelper.Device = _platform.Device;
        _runtime.Quitting += OnApplicationQuit;
        _runtime.ApplicationPaused += OnApplicationPause;
        _runtime.ApplicationFocusChanged += OnApplicationFocus;
        try { Initialize(); }
        catch (Exception e)
        {
            // A broken configuration ends the start-up: the start-up chain reads the error and quits.
            StartupError = e;
            // The runtime handlers are already attached at this point; the flag makes them return
            // without touching half-built services.
            _isInert = true;
            Instance = null;
            return;
        }
        // Started after Initialize because the callback needs RemoteConfigsManager. The callback
        // runs in a later frame, which leaves the application time to add its own defaults after
        // Create.
        InitAnalyticsService(() =>
        {
            IsAnalyticsServiceReady = true;
            // The defaults must be complete before the manager receives them in the next step.
            SetupDefaultConfigs();
            RemoteConfigsManager.Initialize(_defaultRemoteConfigs);
        });
    }

    /// <summary>
    /// The order matters: configuration first, since the later steps read it, then analytics, which
    /// attribution, ads and registration report to. An exception from any step ends up in
    /// StartupError through Awake.
    /// </summary>
    private void Initialize()
    {
        var clock = _platform.Clock;
        _currentDay = clock.LocalNow.Day;
        AppConfigs.LoadText(_platform.LoadConfigText());
        FBAppId = AppConfigs.GetValue("fb_app_id", "Analytics");
        _enableFPSCounter = AppConfigs.GetBool("enable_fps_counter", "General");
        // The interval is read when the counter is on, so a configuration with the counter off
        // does not need that value.
        if (_enableFPSCounter)
        {
            _FPSUpdateInterval = (float)AppConfigs.GetDouble("fps_update_interval", "General");
            _refreshFPSTimeleft = _FPSUpdateInterval;
        }

        AnalyticsManager = new AnalyticsManager(AppConfigs.GetInt("duration_session_timeout", "Analytics"), this, new AnalyticsPlatform
        {
            Store = _platform.Store,
            SavedData = _platform.SavedData,
            Clock = clock,
            Device = _platform.Device,
            Service = _platform.Analytics,
            CurrentLevel = _platform.CurrentLevel,
            OnInterstitialView = _platform.OnInterstitialView,
        });
        // Attached before AnalyticsManager.Start, so a report made during the start is not missed.
        AnalyticsManager.OnRequiredUserPropertiesReported += () => StartRoutine(FirstFetchRemoteConfigs());

        var eventNames = Split(AppConfigs.GetValue("event_names", "Adjust"));
        var appToken = AppConfigs.GetValue("android_app_token", "Adjust");
        var eventTokens = Split(AppConfigs.GetValue("android_event_tokens", "Adjust"));
        // Both agents are added before Start, so they are in place when the manager begins its
        // work.
        AnalyticsManager.AddAgent(new AttributionAnalyticsAgent(appToken, eventNames, eventTokens, this, _platform.Attribution));
        AnalyticsManager.AddAgent(new ServiceAnalyticsAgent(this, _platform.Analytics));

        AnalyticsManager.Start();
        // Read after Start, so the copies begin with the values the started manager holds.
        _interstitialAdNumber = AnalyticsManager.InterstitialAdNumber;
        _rewardedAdNumber = AnalyticsManager.RewardedAdNumber;

        var bannerAdId = AppConfigs.GetValue("MAX_android_banner_ad_id", "MAX");
        var interstitialAdId = AppConfigs.GetValue("MAX_android_interstitial_ad_id", "MAX");
        AppConfigs.GetValue("MAX_android_rewarded_ad_id", "MAX");
        var enablePaddingBanner = AppConfigs.GetBool("enable_padding_banner", "Ad");
        var useAdaptiveBanner = AppConfigs.GetBool("use_adaptive_banner", "Ad");
        var testDevices = AppConfigs.GetValue("test_devices", "Ad");
        var sdkKey = AppConfigs.GetValue("MAX_SDK_key", "MAX");
        var showMediationDebugger = AppConfigs.GetBool("MAX_show_mediation_debugger", "MAX");

        // Attribution runs before the ad manager is built with the same attribution service. The
        // flag keeps OnMaxSdkInitialized from starting it a second time.
        if (!IsAttributionReady) StartAttribution();

        var adManager = new MAXAdManager(sdkKey, OnMaxSdkInitialized, enablePaddingBanner, useAdaptiveBanner, bannerAdId,
            interstitialAdId, this, showMediationDebugger,
            new AdPlatformServices(_platform.CreateAdSdk(AppConfigs), _platform.Device, clock, _platform.Analytics, _platform.Attribution));
        AdManager = adManager;
        AdPlatform = AnalyticsManager.AD_PLATFORM_MAX;
        AdManager.BannerPlacementId = "null";
        // From here the ad callbacks arrive in this class's On... methods, which use
        // AnalyticsManager and AdPlatform; both are set by now.
        AdManager.AdEventsListener = this;
        // The test comes before splitting because Split on an empty text gives one empty entry,
        // which would be passed on as a device.
        if (testDevices.Length > 0)
        {
            var list = testDevices.Split(';');
            if (list.Length > 0) AdManager.SetTestDevices(list);
        }

        RemoteConfigsManager = new RemoteConfigsManager(AppConfigs.GetInt("duration_cache_expired", "RemoteConfigs"),
            AppConfigs.GetInt("duration_retry_next_fetch", "RemoteConfigs"), this,
            _platform.CreateRemoteConfigService(AppConfigs), _platform.Store, clock);

        OrvaneGameService = new OrvaneGameService(
            AppConfigs.GetValue("firebase_project_id", "QGS"),
            AppConfigs.GetValue("qgs_root_api", "QGS"),
            AppConfigs.GetValue("qgs_api_users", "QGS"),
            AppConfigs.GetValue("qgs_user_name", "QGS"),
            AppConfigs.GetValue("qgs_password", "QGS"),
            AppConfigs.GetInt("max_retry_count", "QGS"),
            AppConfigs.GetInt("time_to_next_register", "QGS"),
            this,
            new GameServicePlatform { Store = _platform.Store, Clock = clock, Device = _platform.Device, Http = _platform.Http });
        // The listeners are attached before RegisterUser because an offline start raises its
        // failure inside that call. The failure handler needs AnalyticsManager, which exists by
        // now.
        OrvaneGameService.OnRegisterSuccessEvent += OnRegisterUserSuccess;
        OrvaneGameService.OnRegisterFailedEvent += OnRegisterUserFailed;
        OrvaneGameService.OnRegisterIgnoreByCache += _ => { };
        OrvaneGameService.RegisterUser();
    }

    /// <summary>
    /// Empty entries are kept, so "a;;b" gives three items and positions in the list do not shift.
    /// </summary>
    private static string[] Split(string list) => list.Split(';');

    // ---- analytics service, attribution, ad SDK ---------------------------------------------------------------------

    /// <summary>Asks the analytics service to check its dependencies; continues on the main thread only when they are available.</summary>
    public void InitAnalyticsService(Action callback)
    {
        // When the dependencies are not available the callback never runs: IsAnalyticsServiceReady
        // stays false, and what waits for it goes on waiting.
        _platform.Analytics.CheckAndFixDependenciesAsync(available => RunOnMainThread(() =>
        {
            if (!available) return;
            _platform.Analytics.SetAnalyticsCollectionEnabled(true);
            _platform.Analytics.SetLogLevelWarning();
            Debug.Log("[OrvaneApp] Firebase is ready!");
            callback();
        }));
    }

    /// <summary>
    /// Gives analytics and crash reports the same user id, so both can be matched to one
    /// registration.
    /// </summary>
    public void SetServiceUserId(string userId)
    {
        _platform.Analytics.SetUserId(userId);
        _platform.CrashReporter.SetUserId(userId);
    }

    /// <summary>
    /// Needs AnalyticsManager for the callback it hands over. IsAttributionReady is set last, so an
    /// exception on the way leaves it false.
    /// </summary>
    private void StartAttribution()
    {
        var config = new AttributionConfig(
            AppConfigs.GetValue("android_app_token", "Adjust"),
            AppConfigs.GetBool("sandbox", "Adjust"),
            AppConfigs.GetInt("log_level", "Adjust"),
            AllowSuppressLogLevel: true,
            SendInBackground: true);
        _attributionObject = new GameObject("AttributionSdk");
        GameObject.DontDestroyOnLoad(_attributionObject);
        _platform.Attribution.Start(config, AnalyticsManager.AttributionChangedDelegate);
        IsAttributionReady = true;
    }

    /// <summary>
    /// Called back by the ad manager when its SDK is ready; the start-up time is reported before
    /// listeners hear of it.
    /// </summary>
    private void OnMaxSdkInitialized()
    {
        AnalyticsManager.LogMaxSDKInitComplete(_platform.Clock.RealtimeSinceStartup);
        OnAdSDKInitialized?.Invoke();
        if (!IsAttributionReady) StartAttribution();
    }

    // ---- remote configuration ---------------------------------------------------------------------------------------

    private void SetupDefaultConfigs()
    {
        AddDefault("MAX_show_mediation_debugger", AppConfigs.GetBool("MAX_show_mediation_debugger", "MAX"));
        AddDefault("banner_ad_id", AppConfigs.GetValue("MAX_android_banner_ad_id", "MAX"));
        AddDefault("interstitial_ad_id", AppConfigs.GetValue("MAX_android_interstitial_ad_id", "MAX"));
        // The padding defaults are long because ShouldApplyFetchedConfigs reads them through
        // LongValue.
        AddDefault("padding_banner_x_value", 0L);
        AddDefault("padding_banner_y_value", 0L);
        AddDefault("use_adaptive_banner", AppConfigs.GetBool("use_adaptive_banner", "Ad"));
        AddDefault("test_devices", "");
        _defaultsHandedOver = true;
    }

    /// <summary>
    /// Assigning by key replaces an earlier entry, so for these keys the hub's value wins over one
    /// the application added before.
    /// </summary>
    private void AddDefault(string key, object value) => _defaultRemoteConfigs[key] = value;

    /// <summary>Adds a further in-app default for the remote configuration; a repeated key is an error.</summary>
    public void AddDefaultRemoteConfig(string key, object value)
    {
        // By now the manager may already have received the dictionary, so a late default is
        // refused loudly instead of being added without notice.
        if (_defaultsHandedOver)
            throw new InvalidOperationException($"[OrvaneApp] Remote config default '{key}' added after the defaults were handed over.");
        if (!_defaultRemoteConfigs.TryAdd(key, value))
            throw new ArgumentException($"[OrvaneApp] Remote config default '{key}' is already registered.", nameof(key));
    }

    public IReadOnlyDictionary<string, object> DefaultRemoteConfigs => _defaultRemoteConfigs;

    /// <summary>
    /// Started when the required user properties have been reported, which can come before the
    /// dependency check is done; it waits frame by frame until the manager has its defaults.
    /// </summary>
    private IEnumerator FirstFetchRemoteConfigs()
    {
        while (!RemoteConfigsManager.IsInitialized) yield return null;
        if (AppConfigs.GetBool("auto_run_first_fetch", "RemoteConfigs"))
        {
            Debug.Log("[OrvaneApp] Start fetching Remote Configs!");
            RemoteConfigsManager.Run();
        }
        else ShouldRunFirstFetchRemoteConfigs?.Invoke();
    }

    /// <summary>
    /// Pushes the remote values into the ad manager, falling back to the configuration for empty ad
    /// ids. It needs both managers from Initialize.
    /// </summary>
    public void ShouldApplyFetchedConfigs()
    {
        var remoteTestDevices = RemoteConfigsManager.GetValue("test_devices").StringValue;
        if (remoteTestDevices.Length > 0)
        {
            var list = remoteTestDevices.Split(';');
            if (list.Length > 0) AdManager.SetTestDevices(list);
        }
        var bannerAdId = NonEmptyOr(RemoteConfigsManager.GetValue("MAX_android_banner_ad_id").StringValue, AppConfigs.GetValue("MAX_android_banner_ad_id", "MAX"));
        int paddingX = 0, paddingY = 0;
        // With padding off in the configuration both values stay 0, whatever the remote side says.
        if (AppConfigs.GetBool("enable_padding_banner", "Ad"))
        {
            // The unchecked cast keeps the low 32 bits instead of throwing: 4294967297 becomes 1.
            paddingX = unchecked((int)RemoteConfigsManager.GetValue("padding_banner_x_value").LongValue);
            paddingY = unchecked((int)RemoteConfigsManager.GetValue("padding_banner_y_value").LongValue);
        }
        var adaptive = RemoteConfigsManager.GetValue("use_adaptive_banner").BooleanValue;
        AdManager.RefreshBannerConfigs(bannerAdId, paddingX, paddingY, adaptive);
        var interstitialAdId = NonEmptyOr(RemoteConfigsManager.GetValue("MAX_android_interstitial_ad_id").StringValue, AppConfigs.GetValue("MAX_android_interstitial_ad_id", "MAX"));
        AdManager.RefreshInterstitialConfigs(interstitialAdId);
        // The debugger is a method of MAXAdManager, so another ad manager skips this step.
        if (RemoteConfigsManager.GetValue("MAX_show_mediation_debugger").BooleanValue && AdManager is MAXAdManager max)
            max.ShowMediationDebugger();
        // Raised last, so listeners find the ad manager already refreshed.
        OnRemoteConfigsUpdated?.Invoke();
    }

    private static string NonEmptyOr(string value, string fallback) => value.Length > 0 ? value : fallback;

    // ---- game service -------------------------------------------------------------------------------------------------

    private void OnRegisterUserSuccess(string userId) => StartRoutine(SetUserIdWhenReady(userId));

    /// <summary>
    /// Registration and the dependency check finish in either order; waiting here keeps the id from
    /// reaching analytics before collection is enabled.
    /// </summary>
    private IEnumerator SetUserIdWhenReady(string userId)
    {
        while (!IsAnalyticsServiceReady) yield return null;
        SetServiceUserId(userId);
        AnalyticsManager.TrackEvent("QGS_RegisterUserSuccess", false);
    }

    private void OnRegisterUserFailed(OrvaneGameService.ErrorCode code, string message) =>
        AnalyticsManager.TrackEventWithParameters("QGS_RegisterUserFailed", new EventParameters { { "error_message", message } }, false);

    // ---- frames, pause, focus, quit -----------------------------------------------------------------------------------

    protected override void Update()
    {
        // An inert second hub has no platform, so the checks below would fail on a null reference.
        if (_isInert) return;
        if (_enableFPSCounter) UpdateFPS();
        CheckDateChanged();
    }

    private void UpdateFPS()
    {
        float dt = _platform.Clock.DeltaTime;
        float scale = _platform.Clock.TimeScale;
        _refreshFPSTimeleft -= dt;
        // Each frame adds scale / dt: 1 / 0.02 gives 50, and at half speed 0.5 / 0.01 gives 50
        // again, so slow motion does not distort the rate. A frame with dt 0 adds nothing but is
        // still counted.
        _FPSAccumulate += dt > 0 ? scale / dt : 0f;
        _totalFrames += 1;
        if (_refreshFPSTimeleft > 0) return;
        // The mean of the frame rates, cut to a whole number. Two frames of 50 and 40 give 90 / 2
        // = 45, which is below the limit and switches to low performance.
        AverageFPS = (int)(_FPSAccumulate / _totalFrames);
        if (AverageFPS >= LOW_PERFORMANCE_FPS && _appInLowPerformance)
        {
            Debug.LogWarning("[OrvaneApp] App back to normal performance!");
            _appInLowPerformance = false;
            OnAppPerfChanged?.Invoke(false);
        }
        else if (AverageFPS < LOW_PERFORMANCE_FPS && !_appInLowPerformance)
        {
            Debug.LogWarning("[OrvaneApp] App is running in low performance!");
            _appInLowPerformance = true;
            OnAppPerfChanged?.Invoke(true);
        }
        _FPSAccumulate = 0;
        _totalFrames = 0;
        // Starts a full new interval; time by which the last one overran is not carried over.
        _refreshFPSTimeleft = _FPSUpdateInterval;
    }

    private void CheckDateChanged()
    {
        int today = _platform.Clock.LocalNow.Day;
        if (today == _currentDay) return;
        // Updated before the event, so a listener that leads back into this method does not raise
        // it again.
        _currentDay = today;
        OnDateChanged?.Invoke();
        // Read after the listeners have run, so counters that a listener resets for the new day
        // are picked up with their new values.
        _interstitialAdNumber = AnalyticsManager.InterstitialAdNumber;
        _rewardedAdNumber = AnalyticsManager.RewardedAdNumber;
    }

    /// <summary>The host tells the hub that the application went to the background (true) or came back.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (_isInert) return;
        // The event is raised before IsAppPaused changes, so listeners must use the argument; the
        // property still holds the previous state.
        if (pauseStatus != IsAppPaused) ProcessPause(pauseStatus);
        IsAppPaused = pauseStatus;
    }

    /// <summary>Losing focus counts as pausing; losing focus and pausing together raise one event.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (_isInert) return;
        // Both notifications share IsAppPaused. Focus lost raises the pause event and sets it to
        // true; a pause that follows finds it true and raises nothing. On return, the first of the
        // two raises the resume event.
        if (!hasFocus != IsAppPaused) ProcessPause(!hasFocus);
        IsAppPaused = !hasFocus;
    }

    private void ProcessPause(bool pauseStatus)
    {
        // The date may have changed in the background, so on resume the date event comes before
        // the resume event.
        if (!pauseStatus) CheckDateChanged();
        OnAppPaused?.Invoke(pauseStatus);
    }

    public void OnApplicationQuit()
    {
        if (_isInert) return;
        OnAppQuit?.Invoke();
    }

    protected override void OnDestroy()
    {
        // Without this test, destroying an inert second hub would clear the Instance of the
        // working one.
        if (_isInert || Instance != this) return;
        // The runtime can outlive this object; its events would otherwise keep calling a destroyed
        // hub.
        _runtime.Quitting -= OnApplicationQuit;
        _runtime.ApplicationPaused -= OnApplicationPause;
        _runtime.ApplicationFocusChanged -= OnApplicationFocus;
        AdManager?.CleanUp();
        if (_attributionObject is { IsDestroyed: false }) GameObject.Destroy(_attributionObject);
        Instance = null;
    }

    // ---- IMainAppService ---------------------------------------------------------------------------------------------

    /// <summary>Runs the action on the main thread in a later frame, from any thread (even the main thread itself).
    /// Actions posted one after the other run in that order: an ad's reward reaches the game before its close.</summary>
    public void RunOnMainThread(Action action)
    {
        // Thrown to the caller at once; a null found when the queue runs would no longer show who
        // posted it.
        ArgumentNullException.ThrowIfNull(action);
        PostAfter(_runtime.Clock.FrameCount, action);
    }

    private void PostAfter(long frame, Action action) =>
        _runtime.MainThreadQueue.Post(() =>
        {
            // An action posted in frame 10 and reached in frame 10 is posted again, and runs when
            // the count is 11 or more. Actions of the same frame are posted again in turn, which
            // keeps their order.
            if (_runtime.Clock.FrameCount <= frame) PostAfter(frame, action);
            else action();
        });

    public Routine StartRoutine(IEnumerator routine) => StartCoroutine(routine);
    public void StopRoutine(Routine? handle) => StopCoroutine(handle);
    /// <summary>
    /// Without a delegate video ads are not muted, and SetAppInputActive does nothing.
    /// </summary>
    public bool ShouldMuteVideoAd() => FullscreenAdDelegate?.ShouldMuteVideoAd() ?? false;
    public void SetAppInputActive(bool active) => FullscreenAdDelegate?.FullscreenAdSetAppInputActive(active);

    // Listeners run in the order they subscribed. A method group converted again later still unsubscribes.
    public void SubscribeAppPause(Action<bool> listener) => OnAppPaused += As<AppPaused>(listener);
    public void UnSubscribeAppPause(Action<bool> listener) => OnAppPaused -= As<AppPaused>(listener);
    public void SubscribeAppQuit(Action listener) => OnAppQuit += listener;
    public void UnSubscribeAppQuit(Action listener) => OnAppQuit -= listener;
    public void SubscribeAppPerfChanged(Action<bool> listener) => OnAppPerfChanged += As<AppPerfChanged>(listener);
    public void UnSubscribeAppPerfChanged(Action<bool> listener) => OnAppPerfChanged -= As<AppPerfChanged>(listener);
    public void SubscribeAppDateChanged(Action onDateChanged) => OnDateChanged += onDateChanged;
    public void UnSubscribeAppDateChanged(Action onDateChanged) => OnDateChanged -= onDateChanged;

    /// <summary>
    /// Builds a delegate of the event's type bound to the listener's own target and method.
    /// Delegates compare by those two, so the one made for -= equals the one made for +=; wrapping
    /// the listener in a new lambda would break unsubscribing.
    /// </summary>
    private static T As<T>(Action<bool> listener) where T : Delegate =>
        (T)Delegate.CreateDelegate(typeof(T), listener.Target, listener.Method);
}
