namespace Orvane.GameOps;

/// <summary>How the simulated ad network behaves; read from the "SimulatedAds" section of "app_configs".</summary>
public sealed record SimulatedAdSettings(float LoadDelaySeconds, double LoadFailureRate, float AdDurationSeconds, int Seed)
{
    /// <summary>Seconds a loaded banner stays before the next one is loaded ("banner_refresh_seconds", optional).</summary>
    public float BannerRefreshSeconds { get; init; } = SimulatedAdNetwork.BANNER_REFRESH_SECONDS;

    public static SimulatedAdSettings From(AppConfigs configs)
    {
        var s = new SimulatedAdSettings(
            (float)configs.GetDouble("load_delay_seconds", "SimulatedAds"),
            configs.GetDouble("load_failure_rate", "SimulatedAds"),
            (float)configs.GetDouble("ad_duration_seconds", "SimulatedAds"),
            configs.GetInt("seed", "SimulatedAds"));
        if (configs.TryGetValue("banner_refresh_seconds", "SimulatedAds", out _))
            s = s with { BannerRefreshSeconds = (float)configs.GetDouble("banner_refresh_seconds", "SimulatedAds") };
        if (s.LoadDelaySeconds < 0) throw new FormatException($"app_configs: [SimulatedAds] load_delay_seconds = {s.LoadDelaySeconds} must not be negative.");
        if (s.LoadFailureRate is < 0 or > 1) throw new FormatException($"app_configs: [SimulatedAds] load_failure_rate = {s.LoadFailureRate} must be between 0 and 1.");
        if (s.AdDurationSeconds <= 0) throw new FormatException($"app_configs: [SimulatedAds] ad_duration_seconds = {s.AdDurationSeconds} must be above 0.");
        if (s.BannerRefreshSeconds <= 0) throw new FormatException($"app_configs: [SimulatedAds] banner_refresh_seconds = {s.BannerRefreshSeconds} must be above 0.");
        return s;
    }
}

/// <summary>One full-screen ad on screen. The card that shows it counts down, and calls <see cref="MarkWatched"/>
/// when the countdown ends and <see cref="Close"/> when the player closes it.</summary>
public sealed class SimulatedAdSession
{
    private readonly SimulatedAdNetwork _network;
    private int _closed;
    // One ad's callbacks leave on worker threads but in the order they happened: a reward earned at the end of the
    // ad always reaches the game before the close that follows it.
    private readonly object _order = new();
    private Task _lastEvent = Task.CompletedTask;
    internal SimulatedAdSession(SimulatedAdNetwork network, string adUnitId, bool rewarded, float duration)
    {
        _network = network;
        AdUnitId = adUnitId;
        IsRewarded = rewarded;
        DurationSeconds = duration;
    }

    public string AdUnitId { get; }
    public bool IsRewarded { get; }
    public float DurationSeconds { get; }
    public bool IsWatched { get; private set; }
    public bool IsClosed => _closed != 0;

    /// <summary>The ad played to its end: a rewarded ad grants its reward now.</summary>
    public void MarkWatched()
    {
        if (IsWatched || IsClosed) return;
        IsWatched = true;
        if (IsRewarded) RaiseInOrder(() => _network.RaiseReward(AdUnitId));
    }

    public void Click() { if (!IsClosed) RaiseInOrder(() => _network.RaiseClicked(this)); }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        RaiseInOrder(() => _network.RaiseHidden(this));
    }

    private void RaiseInOrder(Action raise)
    {
        if (_network.Scheduler is not WorkerThreadScheduler) { _network.Scheduler.Run(raise); return; } // one queue keeps the order
        lock (_order) _lastEvent = _lastEvent.ContinueWith(_ => raise(), TaskScheduler.Default);
    }
}

/// <summary>
/// The desktop's ad-mediation SDK. Loads take the configured time and fail at the configured rate; callbacks arrive
/// on worker threads as a phone SDK's do. A shown full-screen ad is handed to <see cref="AdPresented"/> (the in-game
/// card); with nobody listening it plays to its end on its own. The banner is a strip whose visibility
/// <see cref="BannerVisibilityChanged"/> reports: it is on screen only while shown and loaded. As a phone SDK does,
/// the network loads the next banner every refresh interval while it is shown, and retries a failed load with the
/// ad manager's back-off (2, 4, 8 … 64 s); a failed refresh keeps the banner already on screen. Revenue values are
/// simulated.
/// </summary>
public sealed class SimulatedAdNetwork : IAdSdk
{
    public const string NETWORK = "SimNetwork";
    public const float BANNER_REFRESH_SECONDS = 30f;
    private readonly SimulatedAdSettings _settings;
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly HashSet<string> _readyInterstitials = new(StringComparer.Ordinal);
    private readonly HashSet<string> _readyRewarded = new(StringComparer.Ordinal);
    private volatile bool _initialized;
    private readonly Func<int, float> _bannerRetryDelay;
    private string? _bannerUnit;
    private bool _bannerShown, _bannerLoaded, _bannerOnScreen;
    private int _bannerGeneration, _bannerFailures;
    private double _loadFailureRate;

    /// <param name="bannerRetryDelay">Seconds before the next banner load after the n-th failure in a row; the ad
    /// manager's back-off by default.</param>
    /// <param name="scheduler">Where callbacks run; worker threads after wall-clock delays unless given.</param>
    public SimulatedAdNetwork(SimulatedAdSettings settings, Func<int, float>? bannerRetryDelay = null, IServiceScheduler? scheduler = null)
    {
        _settings = settings;
        _random = new Random(settings.Seed);
        _loadFailureRate = settings.LoadFailureRate;
        _bannerRetryDelay = bannerRetryDelay ?? MAXAdManager.RetryDelaySeconds;
        Scheduler = scheduler ?? WorkerThreadScheduler.Instance;
    }

    public SimulatedAdSettings Settings => _settings;
    public IServiceScheduler Scheduler { get; }

    /// <summary>The share of loads that fail from now on (the configured rate to begin with).</summary>
    public double LoadFailureRate
    {
        get { lock (_gate) return _loadFailureRate; }
        set { lock (_gate) _loadFailureRate = Math.Clamp(value, 0, 1); }
    }

    /// <summary>A full-screen ad must be put on screen (raised on the thread that asked to show it).</summary>
    public event Action<SimulatedAdSession>? AdPresented;
    /// <summary>The banner strip appeared (true) or went away; raised on the thread that changed it.</summary>
    public event Action<bool>? BannerVisibilityChanged;
    public bool IsBannerVisible { get { lock (_gate) return _bannerOnScreen; } }
    /// <summary>The created banner has an ad (it shows as soon as it is asked to).</summary>
    public bool IsBannerLoaded { get { lock (_gate) return _bannerLoaded && _bannerUnit != null; } }
    /// <summary>Banner loads that failed in a row (0 once one loads).</summary>
    public int BannerFailuresInARow { get { lock (_gate) return _bannerFailures; } }

    public event Action? OnSdkInitialized;
    public event Action<string, AdInfo?>? OnBannerLoaded;
    public event Action<string, AdErrorInfo>? OnBannerLoadFailed;
    public event Action<string, AdInfo?>? OnBannerClicked;
    public event Action<string, AdInfo>? OnBannerRevenuePaid;
    public event Action<string, AdInfo?>? OnInterstitialLoaded;
    public event Action<string, AdErrorInfo>? OnInterstitialLoadFailed;
    public event Action<string, AdInfo?>? OnInterstitialDisplayed;
    public event Action<string, AdErrorInfo, AdInfo?>? OnInterstitialDisplayFailed;
    public event Action<string, AdInfo?>? OnInterstitialHidden;
    public event Action<string, AdInfo?>? OnInterstitialClicked;
    public event Action<string, AdInfo>? OnInterstitialRevenuePaid;
    public event Action<string, AdInfo?>? OnRewardedLoaded;
    public event Action<string, AdErrorInfo>? OnRewardedLoadFailed;
    public event Action<string, AdErrorInfo, AdInfo?>? OnRewardedDisplayFailed;
    public event Action<string, AdInfo?>? OnRewardedDisplayed;
    public event Action<string, AdInfo?>? OnRewardedClicked;
    public event Action<string, AdInfo?>? OnRewardedHidden;
    public event Action<string, string, int, AdInfo?>? OnRewardedReceivedReward;
    public event Action<string, AdInfo>? OnRewardedRevenuePaid;

    public void SetSdkKey(string sdkKey) { }
    public void SetExtraParameter(string key, string value) { }
    public bool IsInitialized => _initialized;
    public void SetTestDeviceAdvertisingIdentifiers(string[] ids) { }
    public void SetMuted(bool muted) { }
    public void ShowMediationDebugger() => Engine.Debug.Log("[SimulatedAds] The simulated network has no debugging screen.");

    public void InitializeSdk() => After(0.2f, () => { _initialized = true; OnSdkInitialized?.Invoke(); });

    internal void Raise(Action a) => Scheduler.Run(a);

    private void After(float seconds, Action a) => Scheduler.After(seconds, a);

    private bool Fails() { lock (_gate) return _random.NextDouble() < _loadFailureRate; }
    private double Revenue(double low, double high) { lock (_gate) return low + _random.NextDouble() * (high - low); }
    private static AdInfo Info(string unit, string format, double revenue = 0) => new(unit, NETWORK, revenue, format);

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, _readyInterstitials,
        () => OnInterstitialLoaded?.Invoke(adUnitId, Info(adUnitId, "INTER")),
        e => OnInterstitialLoadFailed?.Invoke(adUnitId, e));

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, _readyRewarded,
        () => OnRewardedLoaded?.Invoke(adUnitId, Info(adUnitId, "REWARDED")),
        e => OnRewardedLoadFailed?.Invoke(adUnitId, e));

    private void Load(string unit, HashSet<string> ready, Action loaded, Action<AdErrorInfo> failed) => After(_settings.LoadDelaySeconds, () =>
    {
        if (Fails()) { failed(new AdErrorInfo(204, "No fill")); return; }
        lock (_gate) ready.Add(unit);
        loaded();
    });

    public bool IsInterstitialReady(string adUnitId) { lock (_gate) return _readyInterstitials.Contains(adUnitId); }
    public bool IsRewardedAdReady(string adUnitId) { lock (_gate) return _readyRewarded.Contains(adUnitId); }

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, rewarded: false);
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, rewarded: true);

    private void Show(string unit, bool rewarded)
    {
        bool had;
        lock (_gate) had = (rewarded ? _readyRewarded : _readyInterstitials).Remove(unit);
        if (!had)
        {
            var error = new AdErrorInfo(-23, "Ad not ready");
            Raise(() =>
            {
                if (rewarded) OnRewardedDisplayFailed?.Invoke(unit, error, Info(unit, "REWARDED"));
                else OnInterstitialDisplayFailed?.Invoke(unit, error, Info(unit, "INTER"));
            });
            return;
        }
        var session = new SimulatedAdSession(this, unit, rewarded, _settings.AdDurationSeconds);
        double revenue = rewarded ? Revenue(0.005, 0.03) : Revenue(0.002, 0.015);
        Raise(() =>
        {
            var info = Info(unit, rewarded ? "REWARDED" : "INTER", revenue);
            if (rewarded) { OnRewardedDisplayed?.Invoke(unit, info); OnRewardedRevenuePaid?.Invoke(unit, info); }
            else { OnInterstitialDisplayed?.Invoke(unit, info); OnInterstitialRevenuePaid?.Invoke(unit, info); }
        });
        var presented = AdPresented;
        if (presented != null) presented(session);
        else After(session.DurationSeconds, () => { session.MarkWatched(); session.Close(); });
    }

    internal void RaiseReward(string unit) => OnRewardedReceivedReward?.Invoke(unit, "coin", 1, Info(unit, "REWARDED"));

    internal void RaiseClicked(SimulatedAdSession s)
    {
        if (s.IsRewarded) OnRewardedClicked?.Invoke(s.AdUnitId, Info(s.AdUnitId, "REWARDED"));
        else OnInterstitialClicked?.Invoke(s.AdUnitId, Info(s.AdUnitId, "INTER"));
    }

    internal void RaiseHidden(SimulatedAdSession s)
    {
        if (s.IsRewarded) OnRewardedHidden?.Invoke(s.AdUnitId, Info(s.AdUnitId, "REWARDED"));
        else OnInterstitialHidden?.Invoke(s.AdUnitId, Info(s.AdUnitId, "INTER"));
    }

    // ---- banner ----

    public void CreateBannerBottomCenter(string adUnitId) => CreateBanner(adUnitId, 0, 0);

    public void CreateBanner(string adUnitId, float x, float y)
    {
        int generation;
        lock (_gate)
        {
            _bannerUnit = adUnitId;
            generation = ++_bannerGeneration;
            _bannerLoaded = false;
            _bannerFailures = 0;
        }
        UpdateBannerOnScreen();
        LoadBanner(adUnitId, generation, 0f);
    }

    /// <summary>One banner load after <paramref name="wait"/> seconds; a success schedules the refresh, a failure
    /// the retry. A destroyed or re-created banner's loads end.</summary>
    private void LoadBanner(string unit, int generation, float wait) => After(wait + _settings.LoadDelaySeconds, () =>
    {
        lock (_gate) if (generation != _bannerGeneration) return;
        if (Fails())
        {
            int failures;
            lock (_gate) failures = ++_bannerFailures;
            OnBannerLoadFailed?.Invoke(unit, new AdErrorInfo(204, "No fill"));
            LoadBanner(unit, generation, _bannerRetryDelay(failures));
            return;
        }
        lock (_gate)
        {
            if (generation != _bannerGeneration) return;
            _bannerLoaded = true;
            _bannerFailures = 0;
        }
        var info = Info(unit, "BANNER", Revenue(0.0002, 0.002));
        OnBannerLoaded?.Invoke(unit, info);
        OnBannerRevenuePaid?.Invoke(unit, info);
        UpdateBannerOnScreen();
        RefreshBannerLater(unit, generation);
    });

    // A hidden banner is not refreshed: nobody would see the new one. The next interval looks again.
    private void RefreshBannerLater(string unit, int generation) => After(_settings.BannerRefreshSeconds, () =>
    {
        bool shown;
        lock (_gate)
        {
            if (generation != _bannerGeneration) return;
            shown = _bannerShown;
        }
        if (shown) LoadBanner(unit, generation, 0f);
        else RefreshBannerLater(unit, generation);
    });

    public void SetBannerExtraParameter(string adUnitId, string key, string value) { }
    public void SetBannerWidth(string adUnitId, float width) { }

    public void ShowBanner(string adUnitId) => SetBannerShown(true);
    public void HideBanner(string adUnitId) => SetBannerShown(false);

    public void DestroyBanner(string adUnitId)
    {
        lock (_gate)
        {
            _bannerUnit = null;
            _bannerGeneration++;
            _bannerLoaded = false;
            _bannerShown = false;
        }
        UpdateBannerOnScreen();
    }

    /// <summary>The player clicked the banner strip.</summary>
    public void ClickBanner()
    {
        string? unit;
        lock (_gate) unit = _bannerUnit;
        if (unit != null) Raise(() => OnBannerClicked?.Invoke(unit, Info(unit, "BANNER")));
    }

    private void SetBannerShown(bool shown)
    {
        lock (_gate) _bannerShown = shown;
        UpdateBannerOnScreen();
    }

    /// <summary>The strip is on screen while a created banner is shown and has an ad loaded; changes are reported.</summary>
    private void UpdateBannerOnScreen()
    {
        bool changed, onScreen;
        lock (_gate)
        {
            onScreen = _bannerShown && _bannerUnit != null && _bannerLoaded;
            changed = onScreen != _bannerOnScreen;
            _bannerOnScreen = onScreen;
        }
        if (changed) BannerVisibilityChanged?.Invoke(onScreen);
    }

    public float GetAdaptiveBannerHeight(float width) => width >= 728 ? 90 : width >= 468 ? 60 : 50;
}
