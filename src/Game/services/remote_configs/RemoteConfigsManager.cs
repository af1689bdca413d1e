/*
 * Runs a fetch loop as a routine, with a status field passing control between the loop and the
 * service's callbacks. Run starts the loop, which sets Fetching and calls Fetch; the completion
 * reaches OnFetched through RunOnMainThread. OnFetched either schedules a retry or activates the
 * values and sets FetchedSuccess, after which the loop waits out the cache duration. Activation
 * raises a flag but does not signal the app service: that happens when
 * CheckApplyLastFetchedConfigs is next called and its conditions hold. The fields have no lock, so
 * callbacks must keep going through RunOnMainThread before touching them.
 */
using System.Globalization;
using System.Collections;
using Engine;

namespace Orvane.GameOps;

/// <summary>
/// Drives the remote-configuration service: registers the in-app defaults, fetches and activates remote values in an
/// endless timed loop with a cache expiry and retry delays, remembers across launches whether a remote set was ever
/// fetched, and tells the hub when the active values should be applied.
/// </summary>
public sealed class RemoteConfigsManager : IRemoteConfigsManager
{
    /// <summary>
    /// Seconds to wait after a throttled failure, used in place of the configured retry delay.
    /// </summary>
    public const int DURATION_THROTTLED_WAIT = 1800;
    public const string KEY_REMOTE_CONFIGS_EXISTED = "REMOTE_CONFIGS_EXISTED";

    public enum RemoteConfigsStatus { ShouldFetch = 0, Fetching = 1, FetchedSuccess = 2 }

    /// <summary>A remote value answered with the service's own conversions.</summary>
    public readonly struct ConfigValueWrapper : IConfigValue
    {
        private readonly RemoteValue _value;
        public ConfigValueWrapper(RemoteValue value) => _value = value;
        public bool BooleanValue => _value.BooleanValue;
        public double DoubleValue => _value.DoubleValue;
        public long LongValue => _value.LongValue;
        public string StringValue => _value.StringValue;
    }

    private readonly int _durationCacheExpired;
    private readonly int _durationRetryNextFetch;
    private bool _isRemoteConfigsExisted;
    private RemoteConfigsStatus _remoteConfigsStatus = RemoteConfigsStatus.ShouldFetch;
    /// <summary>
    /// Unix time in seconds before which the loop starts no fetch; the initial 0 lies in the past,
    /// so the first fetch is not delayed.
    /// </summary>
    private long _shouldWaitForNextFetchTime;
    /// <summary>
    /// True while an activated set has not yet been announced to the app service.
    /// </summary>
    private bool _shouldApplyFetchedResult;
    private bool _isFirstFetchCompleted;
    private bool _isFirstFetchSuccessful;
    /// <summary>
    /// Covers the time between requesting the defaults and their callback, when IsInitialized is
    /// still false and a second Initialize would register them again.
    /// </summary>
    private bool _defaultsRequested;
    private Routine? _loop;

    public bool IsInitialized { get; private set; }
    public long LastSuccessfulFetchTimeStamp { get; private set; }
    public long LastFetchTimeStamp { get; private set; }
    private readonly IMainAppService _appService;
    private readonly IRemoteConfigService _service;
    private readonly IKeyValueStore _store;
    private readonly IServiceClock _clock;

    public RemoteConfigsManager(int durationCacheExpired, int durationRetryNextFetch, IMainAppService appService,
        IRemoteConfigService service, IKeyValueStore store, IServiceClock clock)
    {
        _durationCacheExpired = durationCacheExpired;
        _durationRetryNextFetch = durationRetryNextFetch;
        _appService = appService;
        _service = service;
        _store = store;
        _clock = clock;
        _isRemoteConfigsExisted = _store.GetInt(KEY_REMOTE_CONFIGS_EXISTED, 0) > 0;
    }

    public bool IsFirstFetchCompleted => _isFirstFetchCompleted;
    public bool IsFirstFetchSuccessful => _isFirstFetchSuccessful;
    public RemoteConfigsStatus Status => _remoteConfigsStatus;
    public bool IsRemoteConfigsExisted => _isRemoteConfigsExisted;

    private void SetRemoteConfigsExisted(bool existed)
    {
        // Later successful fetches pass true again; returning here spares a store write for each.
        if (_isRemoteConfigsExisted == existed) return;
        _isRemoteConfigsExisted = existed;
        _store.SetInt(KEY_REMOTE_CONFIGS_EXISTED, existed ? 1 : 0);
        _store.Save();
    }

    public void Initialize(IDictionary<string, object> defaultConfigs)
    {
        if (IsInitialized || _defaultsRequested) return;
        _defaultsRequested = true;
        // The service may complete on a worker thread, hence the hop. IsInitialized turns true
        // only once the defaults are registered.
        _service.SetDefaultsAsync(defaultConfigs, () => _appService.RunOnMainThread(() =>
        {
            IsInitialized = true;
            // With no remote set from an earlier launch, the defaults are announced at once,
            // without waiting for analytics. Otherwise the announcement takes the conditional path
            // below.
            if (!_isRemoteConfigsExisted)
            {
                _appService.ShouldApplyFetchedConfigs();
            }
            else
            {
                _shouldApplyFetchedResult = true;
                CheckApplyLastFetchedConfigs();
            }
        }));
    }

    public void CheckApplyLastFetchedConfigs()
    {
        // A call that stops here leaves the flag raised, so nothing is lost: if analytics is not
        // ready during Initialize, a later call made once it is ready still applies the set.
        if (!_isRemoteConfigsExisted || !_appService.IsAnalyticsServiceReady || !_shouldApplyFetchedResult) return;
        Debug.Log("[RemoteConfigs] Apply last fetched remote configs!");
        _appService.ShouldApplyFetchedConfigs();
        // Lowered after the signal, so an exception thrown by the signal leaves the set pending.
        _shouldApplyFetchedResult = false;
    }

    public void Run()
    {
        if (_loop is { IsDone: false }) return; // one loop per run
        _loop = _appService.StartRoutine(FetchLoop());
    }

    public IConfigValue GetValue(string key) => new ConfigValueWrapper(_service.GetValue(key));

    private IEnumerator FetchLoop()
    {
        while (true)
        {
            switch (_remoteConfigsStatus)
            {
                case RemoteConfigsStatus.FetchedSuccess:
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RemoteConfigs] Waiting for cache expired: {0}s", _durationCacheExpired));
                    // The wait starts after activation, while FileRemoteConfigService dates its
                    // cache from the start of the fetch, so by the next request that cache has
                    // outlived the same duration.
                    yield return ServiceWait.Seconds(_clock, _durationCacheExpired);
                    _remoteConfigsStatus = RemoteConfigsStatus.ShouldFetch;
                    yield return null;
                    break;
                case RemoteConfigsStatus.Fetching:
                    // Hands control back on each pass until a callback changes the status; without
                    // this yield the loop would spin and never return to its caller.
                    yield return null;
                    break;
                default:
                    // With a next fetch time of 1060 and a clock at 1000, w is 60; zero or less
                    // means fetch now.
                    long w = _shouldWaitForNextFetchTime - _clock.UnixSeconds();
                    if (w > 0)
                    {
                        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RemoteConfigs] Waiting for next fetch time: {0}s", w));
                        yield return ServiceWait.Seconds(_clock, w);
                    }
                    // Set before the call, so that a status written by the completion cannot be
                    // overwritten here.
                    _remoteConfigsStatus = RemoteConfigsStatus.Fetching;
                    Fetch();
                    yield return null;
                    break;
            }
        }
    }

    private void Fetch()
    {
        Debug.Log("[RemoteConfigs] FetchRemotConfigsAsync");
        // Stamped when the attempt starts, so failed attempts count too;
        // LastSuccessfulFetchTimeStamp moves only after activation.
        LastFetchTimeStamp = _clock.UnixSeconds();
        _service.FetchAsync(TimeSpan.FromSeconds(_durationCacheExpired), completed => _appService.RunOnMainThread(() => OnFetched(completed)));
    }

    private void OnFetched(bool completed)
    {
        // False means the fetch task itself broke off, so Info may still describe an earlier fetch
        // and is not consulted. An ordinary read failure arrives as true, with Failure in Info.
        if (!completed)
        {
            _remoteConfigsStatus = RemoteConfigsStatus.ShouldFetch;
            _shouldWaitForNextFetchTime = _clock.UnixSeconds() + _durationRetryNextFetch;
            return;
        }
        var info = _service.Info;
        switch (info.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                Debug.Log("[RemoteConfigs] FetchRemoteConfigsComplete => Activating...!");
                // The status stays Fetching until activation finishes, which keeps the loop from
                // starting another fetch in between.
                _service.ActivateAsync(() => _appService.RunOnMainThread(() =>
                {
                    var fetchTime = _service.Info.FetchTime;
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RemoteConfigs] Remote data is loaded and ready (last fetch time {0}).", fetchTime));
                    SetRemoteConfigsExisted(true);
                    LastSuccessfulFetchTimeStamp = _clock.UnixSeconds();
                    _isFirstFetchCompleted = true;
                    _isFirstFetchSuccessful = true;
                    _remoteConfigsStatus = RemoteConfigsStatus.FetchedSuccess;
                    _shouldApplyFetchedResult = true;
                }));
                break;
            case RemoteFetchStatus.Failure:
                _remoteConfigsStatus = RemoteConfigsStatus.ShouldFetch;
                // At clock 1000 a throttled failure allows the next fetch at 2800; another failure
                // with a retry delay of 60 allows it at 1060.
                _shouldWaitForNextFetchTime = _clock.UnixSeconds() +
                    (info.LastFetchFailureReason == RemoteFetchFailureReason.Throttled ? DURATION_THROTTLED_WAIT : _durationRetryNextFetch);
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RemoteConfigs] FetchRemoteConfigs failed with reason: {0}", info.LastFetchFailureReason));
                break;
            default:
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RemoteConfigs] Fetch status: {0} ({1})", info.LastFetchStatus, info.LastFetchFailureReason));
                break;
        }
    }
}
