/*
 * Turns game, session and ad happenings into events for the registered agents, remembering across
 * runs what was already counted or reported. The constructor subscribes to pause, date and quit
 * notifications and loads the ad figures; agents are then added, and Start loads the first-open
 * date before logging retention and the session. Later resumes and date changes run the same steps
 * again. Counters are cached in fields and written through to the store, while stored flags and
 * last-sent values stop one-time events and unchanged user properties from being repeated. Ad
 * reports pass through one tally per format, which keeps several reports about one ad from
 * counting it twice.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Orvane.GameOps;

/// <summary>
/// The single entry point for analytics: fans events out to the agents, keeps the counters analytics needs
/// (sessions, matches, ads shown today, cumulative ad value) in the stored settings, works out retention and
/// session milestones, reports the user properties once the analytics service is ready, and turns the hub's ad
/// events into its own.
/// </summary>
public sealed class AnalyticsManager
{
    public sealed class UserInfo
    {
        public string JoinDate = "";
        public string Mediasource = "";
        public int RetainedDays;
        public string Version = "";
        public bool LimitedAdTracking;
        public string Device = "";

        /// <summary>
        /// Copies the other object's values into this one, rather than returning a new object, so
        /// references to this instance stay valid.
        /// </summary>
        public void Clone(UserInfo other)
        {
            JoinDate = other.JoinDate;
            Mediasource = other.Mediasource;
            RetainedDays = other.RetainedDays;
            Version = other.Version;
            LimitedAdTracking = other.LimitedAdTracking;
            Device = other.Device;
        }
    }

    public const string AD_PLATFORM_NONE = "none";
    public const string AD_PLATFORM_ADMOB = "admob";
    public const string AD_PLATFORM_MAX = "max";
    public const string AD_FORMAT_BANNER = "banner";
    public const string AD_FORMAT_INTERSTITIAL = "interstitial";
    public const string AD_FORMAT_REWARDED = "rewarded";
    /// <summary>
    /// The text "null", not a null reference. It is sent for an empty ad placement and for the
    /// unused side of a resource flow.
    /// </summary>
    public const string AD_PLACEMENT_NONE = "null";

    public const string USER_PROPERTY_JOIN_DATE_NAME = "JoinDate";
    public const string USER_PROPERTY_MEDIASOURCE_NAME = "Mediasource";
    public const string USER_PROPERTY_RETAINED_DAYS_NAME = "RetainedDays";
    public const string USER_PROPERTY_VERSION_NAME = "Version";
    public const string USER_PROPERTY_LIMITED_AD_TRACKING_NAME = "LimitedAdTracking";
    public const string USER_PROPERTY_DEVICE_NAME = "Device";

    // Stored keys.
    public const string SESSION_COUNT = "SESSION_COUNT";
    public const string SESSION_COUNT_DAY = "SESSION_COUNT_DAY";
    public const string MATCH_COUNT = "MATCH_COUNT";
    public const string DAY_MATCH_COUNT = "DAY_MATCH_COUNT";
    public const string VIEW_INTERSTITIAL_COUNT = "VIEW_INTERSTITIAL_COUNT";
    /// <summary>
    /// Holds a local date as text from DayMonthYear, compared only for equality. FIRST_OPEN_DATE
    /// and ENTER_BACKGROUND_START_TIME hold Unix seconds as text instead.
    /// </summary>
    public const string LAST_OPEN_DATE = "LAST_OPEN_DATE";
    public const string FIRST_OPEN_DATE = "FIRST_OPEN_DATE_APPSFLYER";
    public const string ENTER_BACKGROUND_START_TIME = "ENTER_BACKGROUND_START_TIME";
    public const string SHOW_BANNER_NUMBER_TODAY = "SHOW_BANNER_NUMBER_TODAY";
    public const string SHOW_INTERSTITIAL_NUMBER_TODAY = "SHOW_INTERSTITIAL_NUMBER_TODAY";
    public const string SHOW_REWARDED_NUMBER_TODAY = "SHOW_REWARDED_NUMBER_TODAY";
    public const string BANNER_AD_CUM_VALUE_USD = "BANNER_AD_CUM_VALUE_USD";
    public const string INTERSTITIAL_AD_CUM_VALUE_USD = "INTERSTITIAL_AD_CUM_VALUE_USD";
    public const string REWARDED_AD_CUM_VALUE_USD = "REWARDED_AD_CUM_VALUE_USD";
    public const string AD_CUM_SUM_VALUE_USD = "AD_CUM_SUM_VALUE_USD";
    public const string USER_PROPERTY_DEVICE_TYPE = "USER_PROPERTY_DEVICE_TYPE";
    public const string USER_PROPERTY_JOIN_DATE = "USER_PROPERTY_JOIN_DATE";
    public const string USER_PROPERTY_VERSION = "USER_PROPERTY_VERSION";
    /// <summary>
    /// Last retained-day number handed to ReportRetainedDays; it is separate from the per-day flags
    /// made from RETAINED_USER_DAY.
    /// </summary>
    public const string USER_PROPERTY_RETAINEDDAYS = "USER_PROPERTY_RETAINEDDAYS";
    public const string ADJUST_MEDIASOURCE = "ADJUST_MEDIASOURCE";
    /// <summary>
    /// Once filled in, this serves as both the stored flag and the event name sent to the
    /// acquisition agents, so changing it affects both.
    /// </summary>
    public const string RETAINED_USER_DAY = "retained_user_day_{0}";
    /// <summary>
    /// This flag and the next live in SavedData, not in Store like the other keys.
    /// </summary>
    public const string HAS_LOG_FIRST_OPEN = "pf_has_log_first_open";
    public const string HAS_LOG_FIRST_MAX_INIT_COMPLETE = "pf_has_log_first_max_init_complete";

    private static readonly int[] RetentionDays = { 1, 3, 7, 14, 21, 28, 30 };
    /// <summary>
    /// Names are sent exactly as spelled, including the uneven "game" and "games". The attribution
    /// agent looks tokens up by exact name, so tidying the spelling would break the match with
    /// configured names.
    /// </summary>
    private static readonly (int count, string name)[] MatchMilestones =
    {
        (3, "finish_3rd_game"), (5, "finish_5th_games"), (10, "finish_10th_games"), (20, "finish_20th_game"),
        (30, "finish_30th_game"), (40, "finish_40th_game"), (50, "finish_50th_game"), (60, "finish_60th_game"),
    };

    /// <summary>
    /// Kept in UTC. It is set by LoadFirstOpenDate, and retention, second-session timing and the
    /// join date are all derived from it.
    /// </summary>
    private DateTime _firstOpenDate;
    private int _retainedDays;
    /// <summary>
    /// In seconds, since LogSession compares it with a difference of Unix seconds.
    /// </summary>
    private readonly int _durationSessionTimeout;
    /// <summary>
    /// -1 means not yet read from the store; Read loads the value on first use. The four counters
    /// declared further down use the same mark.
    /// </summary>
    private int _interstitialAdViewCount = -1;
    private readonly AdTally _banner = new(AD_FORMAT_BANNER, SHOW_BANNER_NUMBER_TODAY, BANNER_AD_CUM_VALUE_USD);
    private readonly AdTally _interstitial = new(AD_FORMAT_INTERSTITIAL, SHOW_INTERSTITIAL_NUMBER_TODAY, INTERSTITIAL_AD_CUM_VALUE_USD);
    private readonly AdTally _rewarded = new(AD_FORMAT_REWARDED, SHOW_REWARDED_NUMBER_TODAY, REWARDED_AD_CUM_VALUE_USD);
    /// <summary>
    /// Running total over all three ad formats, sent as cum_value_usd. It is not reset on a new
    /// date.
    /// </summary>
    private float _adCumSumValueUSD;
    private readonly List<IAnalyticsAgent> _analyticsAgents = new();
    private readonly IMainAppService _appService;
    /// <summary>
    /// Set while a property report is in progress, so that a second one is not started beside it.
    /// </summary>
    private Routine? _reportUserPropertiesRoutine;
    public UserInfo PlayerInfo { get; } = new();
    /// <summary>
    /// Raised at the end of each property report, so it can fire again after later sessions, not
    /// just once per run.
    /// </summary>
    public event Action? OnRequiredUserPropertiesReported;
    private int _matchCount = -1, _sessionCount = -1, _dayMatchCount = -1, _sessionCountInDay = -1;

    private readonly AnalyticsPlatform _platform;
    private IKeyValueStore Store => _platform.Store;
    private IServiceClock Clock => _platform.Clock;

    public AnalyticsManager(int durationSessionTimeout, IMainAppService appService, AnalyticsPlatform platform)
    {
        _durationSessionTimeout = durationSessionTimeout;
        _appService = appService;
        _platform = platform;
        _appService.SubscribeAppPause(OnAppPaused);
        _appService.SubscribeAppDateChanged(OnDateChanged);
        _appService.SubscribeAppQuit(SaveBackgroundTime);
        // Must come before the ad numbers are read below: on a new date it zeroes them in the
        // store, so the fields then load as 0 rather than with yesterday's numbers.
        CheckToUpdateNewDateData();
        foreach (var tally in new[] { _banner, _interstitial, _rewarded })
            tally.CumValueUSD = Store.GetFloat(tally.ValueKey, 0);
        _adCumSumValueUSD = Store.GetFloat(AD_CUM_SUM_VALUE_USD, 0);
        foreach (var tally in new[] { _banner, _interstitial, _rewarded })
            tally.NumberToday = Store.GetInt(tally.NumberKey, 0);
    }

    /// <summary>
    /// Agents receive only what is tracked after they are added, so add them before Start, which
    /// may already send retention and session events. Adding the same agent twice delivers
    /// everything to it twice.
    /// </summary>
    public void AddAgent(IAnalyticsAgent agent) => _analyticsAgents.Add(agent);
    public IReadOnlyList<IAnalyticsAgent> Agents => _analyticsAgents;

    public void Start()
    {
        // Needed first: the retention day and the second-session timing below are both measured
        // from the date loaded here.
        LoadFirstOpenDate();
        LogUserRetained();
        LogSession();
        // Covers the case where LogSession returned early because the app was away too briefly for
        // a new session. If LogSession already started a report that is still running, this call
        // does nothing.
        StartUserPropertyRoutine();
    }

    // ---- read-only figures and stored counters -----------------------------------------------------------------

    public DateTime FirstOpenDate => _firstOpenDate;
    public int RetainedDays => _retainedDays;
    public int BannerAdNumber => _banner.NumberToday;
    public int InterstitialAdNumber => _interstitial.NumberToday;
    public int RewardedAdNumber => _rewarded.NumberToday;
    public float AdCumSumValueUSD => _adCumSumValueUSD;

    /// <summary>
    /// This and the next four properties share Read and Write, so each assignment that changes the
    /// value is saved at once. With 4 stored, += 1 loads 4, then caches and stores 5.
    /// </summary>
    public int MatchCount { get => Read(ref _matchCount, MATCH_COUNT); set => Write(ref _matchCount, MATCH_COUNT, value); }
    public int DayMatchCount { get => Read(ref _dayMatchCount, DAY_MATCH_COUNT); set => Write(ref _dayMatchCount, DAY_MATCH_COUNT, value); }
    public int SessionCount { get => Read(ref _sessionCount, SESSION_COUNT); set => Write(ref _sessionCount, SESSION_COUNT, value); }
    public int SessionCountInDay { get => Read(ref _sessionCountInDay, SESSION_COUNT_DAY); set => Write(ref _sessionCountInDay, SESSION_COUNT_DAY, value); }
    public int InterstitialAdViewCount { get => Read(ref _interstitialAdViewCount, VIEW_INTERSTITIAL_COUNT); set => Write(ref _interstitialAdViewCount, VIEW_INTERSTITIAL_COUNT, value); }

    private int Read(ref int cache, string key)
    {
        // Any negative cache counts as not loaded. A missing key gives 0, which is then cached, so
        // the store is not asked again.
        if (cache < 0) cache = Store.GetInt(key, 0);
        return cache;
    }

    private void Write(ref int cache, string key, int value)
    {
        // Compares through Read so that an unloaded cache is filled first. An unchanged value
        // costs no save, and writing 0 over a missing key stores nothing.
        if (Read(ref cache, key) == value) return;
        cache = value;
        Store.SetInt(key, value);
        Store.Save();
    }

    // ---- fan-out ---------------------------------------------------------------------------------------------------

    public void TrackEvent(string eventName, bool allAgents)
    {
        // With allAgents false the acquisition agents are skipped; with true every registered
        // agent gets the event.
        foreach (var a in _analyticsAgents) if (allAgents || !a.IsUAAgent) a.LogEvent(eventName);
    }

    public void TrackEventWithParameters(string eventName, EventParameters parameters, bool allAgents)
    {
        foreach (var a in _analyticsAgents) if (allAgents || !a.IsUAAgent) a.LogEventWithParameters(eventName, parameters);
    }

    public void TrackUAEvent(string eventName)
    {
        foreach (var a in _analyticsAgents) if (a.IsUAAgent) a.LogEvent(eventName);
    }

    public void TrackUAEventWithParameters(string eventName, EventParameters parameters)
    {
        foreach (var a in _analyticsAgents) if (a.IsUAAgent) a.LogEventWithParameters(eventName, parameters);
    }

    public void SetUserProperty(string name, string value)
    {
        foreach (var a in _analyticsAgents) a.SetUserProperty(name, value);
    }

    public void TrackSceneName(string sceneName, string sceneClass)
    {
        foreach (var a in _analyticsAgents) a.LogSceneName(sceneName, sceneClass);
    }

    private void ForAll(Action<IAnalyticsAgent> call)
    {
        foreach (var a in _analyticsAgents) call(a);
    }

    // ---- application events -----------------------------------------------------------------------------------------

    private void OnAppPaused(bool paused)
    {
        if (paused) { SaveBackgroundTime(); return; }
        // Runs before LogSession so that, when the app returns on a new date, the day's session
        // count is zeroed first and this session then counts as 1. In the other order the new
        // session would be wiped out.
        CheckToUpdateNewDateData();
        LogSession();
    }

    private void OnDateChanged()
    {
        // Refreshes _retainedDays first, because the routine started below compares and sends that
        // field.
        LogUserRetained();
        CheckToUpdateNewDateData();
        _appService.StartRoutine(ReportRetainedDays());
    }

    /// <summary>
    /// Runs on pause and on quit, so LogSession can measure the time away both after a resume and
    /// after a restart.
    /// </summary>
    private void SaveBackgroundTime()
    {
        Store.SetString(ENTER_BACKGROUND_START_TIME, Clock.UnixSeconds().ToString(CultureInfo.InvariantCulture));
        Store.Save();
    }

    /// <summary>
    /// The month is padded but the day is not: 5 March 2024 gives "5032024" and 15 March
    /// "15032024". With a two-digit month and four-digit year at the end, different dates still
    /// give different texts.
    /// </summary>
    private static string DayMonthYear(DateTime d) => string.Format(CultureInfo.InvariantCulture, "{0}{1:00}{2}", d.Day, d.Month, d.Year);

    /// <summary>Rolls today's counters over on the first check of a new local date.</summary>
    public void CheckToUpdateNewDateData()
    {
        string today = DayMonthYear(Clock.LocalNow);
        // Tests for a different date, not a later one, so setting the clock back also rolls the
        // counters over. On a first run nothing is stored and the rollover happens too.
        if (today == Store.GetString(LAST_OPEN_DATE, "")) return;
        Store.SetString(LAST_OPEN_DATE, today);
        Store.SetInt(SHOW_BANNER_NUMBER_TODAY, 0);
        Store.SetInt(SHOW_INTERSTITIAL_NUMBER_TODAY, 0);
        Store.SetInt(SHOW_REWARDED_NUMBER_TODAY, 0);
        Store.Save();
        // The tallies cache these numbers, so they must be cleared along with the store; otherwise
        // the next impression would write the old count back.
        _banner.NumberToday = _interstitial.NumberToday = _rewarded.NumberToday = 0;
        // The setters clear cache and store together, and skip the write if the value is already
        // 0.
        DayMatchCount = 0;
        SessionCountInDay = 0;
    }

    private void LoadFirstOpenDate()
    {
        // Three outcomes follow: no stored text records the current time as the first open; a
        // valid number is converted, so "1700000000" becomes 14 November 2023 UTC; any other text
        // uses the current time for this run and leaves the stored text alone. The numeric limits
        // are those FromUnixTimeSeconds accepts, as it throws outside them.
        var stored = Store.GetString(FIRST_OPEN_DATE, "");
        if (stored.Length == 0)
        {
            Store.SetString(FIRST_OPEN_DATE, Clock.UnixSeconds().ToString(CultureInfo.InvariantCulture));
            Store.Save();
            _firstOpenDate = Clock.UtcNow;
        }
        else if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s >= -62135596800L && s <= 253402300799L)
            _firstOpenDate = DateTimeOffset.FromUnixTimeSeconds(s).UtcDateTime;
        else
            _firstOpenDate = Clock.UtcNow;
    }

    public void LogUserRetained()
    {
        // Counts UTC calendar days, not 24-hour spans: a first open at 23:50 and a check at 00:10
        // the next day give 1.
        _retainedDays = (Clock.UtcNow.Date - _firstOpenDate.Date).Days;
        PlayerInfo.RetainedDays = _retainedDays;
        // Only an exact day matches. A player seen on days 2 and 4 but not on day 3 gets no day-3
        // event.
        if (Array.IndexOf(RetentionDays, _retainedDays) < 0) return;
        var key = string.Format(CultureInfo.InvariantCulture, RETAINED_USER_DAY, _retainedDays);
        // The flag limits each milestone to one event, however often the app is opened or resumed
        // that day.
        if (Store.GetInt(key, 0) != 0) return;
        Store.SetInt(key, 1);
        Store.Save();
        TrackUAEvent(key);
    }

    private void LogSession()
    {
        long now = Clock.UnixSeconds();
        // A missing or unreadable time counts as 0, which makes the time away huge and so starts a
        // new session, as on a first run.
        long last = long.TryParse(Store.GetString(ENTER_BACKGROUND_START_TIME, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;
        // With a timeout of 1800, returning after 1799 seconds continues the old session and 1800
        // starts a new one. The early return also skips the property report below.
        if (now - last < _durationSessionTimeout) return;
        // Both counts are raised before the milestones, so the checks below see the number of the
        // session now starting.
        SessionCount += 1;
        SessionCountInDay += 1;
        // Equality makes this fire as the count reaches 3, not in later sessions. Each agent uses
        // its own event name for it.
        if (SessionCount == 3) ForAll(a => a.LogLoyalUser());
        if (SessionCount <= 29)
        {
            double s = (Clock.UtcNow - _firstOpenDate).TotalSeconds;
            if (SessionCount == 2)
            {
                // A second session within 48 hours of the first open sends both the d1 and d2
                // events; from 48 up to 72 hours only d2; after that neither. At 50 hours s is
                // 180000, so only d2 is sent.
                if (s < 172800)
                {
                    TrackUAEvent(string.Format(CultureInfo.InvariantCulture, "open_2nd_session_d{0}", 1));
                    TrackUAEvent(string.Format(CultureInfo.InvariantCulture, "open_2nd_session_d{0}", 2));
                }
                else if (s < 259200) TrackUAEvent(string.Format(CultureInfo.InvariantCulture, "open_2nd_session_d{0}", 2));
            }
            // Session 10 sends "start_10th_session" to all agents; 15 and 20 work alike.
            if (SessionCount is 10 or 15 or 20)
                TrackEvent(string.Format(CultureInfo.InvariantCulture, "start_{0}th_session", SessionCount), true);
        }
        StartUserPropertyRoutine();
    }

    // ---- user properties -------------------------------------------------------------------------------------------

    private void StartUserPropertyRoutine()
    {
        // Leaves a running report alone, for instance one still waiting for the service, so its
        // properties are not sent by two routines at once.
        if (_reportUserPropertiesRoutine is { IsDone: false }) return;
        var r = _appService.StartRoutine(ReportUserProperties());
        // The routine may already be done when StartRoutine returns, so only an unfinished one is
        // kept.
        _reportUserPropertiesRoutine = r.IsDone ? null : r;
    }

    /// <summary>"Tablet" or "Phone", then the shorter and longer side in device-independent units.</summary>
    public static string DeviceType(int widthPx, int heightPx, float density, float xdpi, float ydpi)
    {
        // Pixels divided by dots per inch give inches, so this is the physical diagonal. 1080 by
        // 1920 at 400 dpi is 2.7 by 4.8 inches, about 5.5, which is below 6.5 and so a phone.
        double diagonal = Math.Sqrt(Math.Pow(widthPx / xdpi, 2) + Math.Pow(heightPx / ydpi, 2));
        // Taking the smaller side first makes the result the same in portrait and landscape. With
        // density 3 the example above gives "Phone_360_640"; the casts drop any fraction.
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", diagonal >= 6.5 ? "Tablet" : "Phone",
            (int)(Math.Min(widthPx, heightPx) / density), (int)(Math.Max(widthPx, heightPx) / density));
    }

    private IEnumerator ReportUserProperties()
    {
        while (!_appService.IsAnalyticsServiceReady) yield return null;

        // A stored device type means it was already sent, so it is worked out and reported only
        // while none is stored.
        if (Store.GetString(USER_PROPERTY_DEVICE_TYPE, "").Length == 0)
        {
            var d = _platform.Device;
            var type = DeviceType(d.ScreenWidth, d.ScreenHeight, d.Density, d.XDpi, d.YDpi);
            // Goes straight to the service, bypassing the agents and their queues, which is why
            // the readiness wait above has to come first.
            _platform.Service.SetUserProperty(USER_PROPERTY_DEVICE_NAME, type);
            Store.SetString(USER_PROPERTY_DEVICE_TYPE, type);
        }
        // Read back from the store so that PlayerInfo is filled even on runs where the property
        // was not sent again. Join date and version do the same.
        PlayerInfo.Device = Store.GetString(USER_PROPERTY_DEVICE_TYPE, "");

        if (Store.GetString(USER_PROPERTY_JOIN_DATE, "").Length == 0)
        {
            // Shifts the UTC first open into local time before taking its date. At 23:30 UTC on 5
            // March 2024 with an offset of two hours, the join date becomes "20240306".
            var local = _firstOpenDate + (Clock.LocalNow - Clock.UtcNow); // the clock's local offset
            var join = string.Format(CultureInfo.InvariantCulture, "{0}{1:00}{2:00}", local.Year, local.Month, local.Day);
            SetUserProperty(USER_PROPERTY_JOIN_DATE_NAME, join);
            Store.SetString(USER_PROPERTY_JOIN_DATE, join);
            Store.Save();
        }
        PlayerInfo.JoinDate = Store.GetString(USER_PROPERTY_JOIN_DATE, "");

        var version = _platform.Device.Version;
        // Compares with the last version sent, so an app update is reported once and an unchanged
        // version is not.
        if (Store.GetString(USER_PROPERTY_VERSION, "") != version)
        {
            SetUserProperty(USER_PROPERTY_VERSION_NAME, version);
            Store.SetString(USER_PROPERTY_VERSION, version);
            Store.Save();
        }
        PlayerInfo.Version = Store.GetString(USER_PROPERTY_VERSION, "");

        yield return ReportRetainedDays();

        // Cleared before the event is raised, since this routine is still running then and a
        // handler that asks for a new report would otherwise be turned away.
        _reportUserPropertiesRoutine = null;
        OnRequiredUserPropertiesReported?.Invoke();
        // Requested after the event is raised, so on a first report handlers cannot yet count on
        // PlayerInfo.LimitedAdTracking. The answer is not stored, so it is asked for and sent on
        // each report.
        NativeHelper.RequestIsLimitedAdTracking(limited =>
        {
            SetUserProperty(USER_PROPERTY_LIMITED_AD_TRACKING_NAME, limited ? "True" : "False");
            PlayerInfo.LimitedAdTracking = limited;
        });
    }

    private IEnumerator ReportRetainedDays()
    {
        // Both the property report and a date change come here; a day number that was already
        // handled ends the routine.
        if (Store.GetInt(USER_PROPERTY_RETAINEDDAYS, -1) == _retainedDays) yield break;
        // Stored before the wait, so a second routine started for the same day while the service
        // is not ready ends at the check above instead of sending the value twice.
        Store.SetInt(USER_PROPERTY_RETAINEDDAYS, _retainedDays);
        Store.Save();
        // A negative number arises when the clock is earlier than the first-open date. It is
        // remembered but not sent.
        if (_retainedDays < 0) yield break;
        while (!_appService.IsAnalyticsServiceReady) yield return null;
        SetUserProperty(USER_PROPERTY_RETAINED_DAYS_NAME, _retainedDays.ToString(CultureInfo.InvariantCulture));
    }

    // ---- attribution and one-time events ------------------------------------------------------------------------------

    public void AttributionChangedDelegate(AttributionResult attribution) => _appService.RunOnMainThread(() =>
    {
        // The first attribution with a tracker name and a non-empty media source wins; later ones
        // are ignored. If the network is missing, empty text is stored, so a later attribution can
        // still fill it in.
        if (Store.GetString(ADJUST_MEDIASOURCE, "").Length != 0 || string.IsNullOrEmpty(attribution.TrackerName)) return;
        // "Organic" is used as the source itself; any other tracker is represented by its network
        // name.
        var media = attribution.TrackerName == "Organic" ? attribution.TrackerName : attribution.Network ?? "";
        // The duration sent is the time since startup at which the attribution arrived.
        LogFirstOpen(media, Clock.RealtimeSinceStartup);
        Store.SetString(ADJUST_MEDIASOURCE, media);
        Store.Save();
        PlayerInfo.Mediasource = media;
        _appService.StartRoutine(ReportWhenReady(USER_PROPERTY_MEDIASOURCE_NAME, media));
    });

    /// <summary>
    /// Holds a property back until the service is ready, then gives it to all agents.
    /// </summary>
    private IEnumerator ReportWhenReady(string name, string value)
    {
        while (!_appService.IsAnalyticsServiceReady) yield return null;
        SetUserProperty(name, value);
    }

    public void LogFirstOpen(string mediaSource, float duration)
    {
        // Sent at most once per saved flag, and only while the session count is 0 or 1, so an
        // existing player without the flag does not produce a first-open event.
        // LogMaxSDKInitComplete uses the same test with its own flag.
        if (_platform.SavedData.GetBool(HAS_LOG_FIRST_OPEN) || SessionCount > 1) return;
        _platform.SavedData.SetBool(HAS_LOG_FIRST_OPEN, true);
        TrackEventWithParameters("FirstOpen", new EventParameters { { "media_source", mediaSource }, { "duration", duration } }, false);
        Store.Save();
    }

    public void LogMaxSDKInitComplete(float duration)
    {
        if (_platform.SavedData.GetBool(HAS_LOG_FIRST_MAX_INIT_COMPLETE) || SessionCount > 1) return;
        _platform.SavedData.SetBool(HAS_LOG_FIRST_MAX_INIT_COMPLETE, true);
        TrackEventWithParameters("First_Max_Complete", new EventParameters { { "duration", duration } }, false);
        Store.Save();
    }

    // ---- game events ---------------------------------------------------------------------------------------------------

    public void LogFinishedGameCount()
    {
        // Both counters are raised before the milestones are checked, so the third finished match
        // sees MatchCount 3 and sends "finish_3rd_game". The day count resets with the date; the
        // total does not.
        DayMatchCount += 1;
        MatchCount += 1;
        foreach (var (count, name) in MatchMilestones)
            if (MatchCount == count) TrackEvent(name, true);
    }

    /// <summary>
    /// Here level_id is sent as text, while the game-over event sends it as a number; the service
    /// agent keeps that difference.
    /// </summary>
    public void LogBINormalGameStart(int levelId, string matchId, bool isRetry) =>
        TrackEventWithParameters("bi_normal_game_start_detail", new EventParameters
        {
            { "level_id", levelId.ToString(CultureInfo.InvariantCulture) },
            { "game_match_id", matchId },
            { "root", isRetry ? "Retry" : "Home" },
        }, false);

    public void LogBINormalGameover(int levelId, string matchId, string context, int shootUsed, int duration, int retry) =>
        TrackEventWithParameters("bi_normal_game_over_detail", new EventParameters
        {
            { "level_id", levelId },
            { "game_match_id", matchId },
            { "context", context },
            { "move", shootUsed },
            { "time_spent", duration },
            { "retry", retry.ToString(CultureInfo.InvariantCulture) },
        }, false);

    public void LogTapButton(string buttonName, string popupName) =>
        TrackEventWithParameters("button_tap", new EventParameters { { "button_name", buttonName }, { "popup_name", popupName } }, false);

    /// <summary>The resource name of a reward: booster, coin, sticker or moves.</summary>
    public static string ConvertRwToString(int rewardType, string rewardId) => rewardType switch
    {
        1 => "booster_" + rewardId,
        2 => "coin",
        4 => string.Format(CultureInfo.InvariantCulture, "t_{0}", rewardId),
        5 => "moves",
        _ => "",
    };

    /// <summary>
    /// A source has a "from" and the text "null" as its "to"; a sink is the reverse. Reward type 1
    /// with id "7" is named "booster_7", and a type that ConvertRwToString does not list gives an
    /// empty name.
    /// </summary>
    public void LogBIResource_Source(string from, int rewardType, string rewardId, int amount, string scenarioId) =>
        LogBIResource("source", from, AD_PLACEMENT_NONE, amount, ConvertRwToString(rewardType, rewardId), scenarioId);

    public void LogBIResource_Sink(string to, int rewardType, string rewardId, int amount, string scenarioId) =>
        LogBIResource("sink", AD_PLACEMENT_NONE, to, amount, ConvertRwToString(rewardType, rewardId), scenarioId);

    /// <summary>
    /// The level is read through the CurrentLevel delegate when the event is logged, so callers do
    /// not pass it.
    /// </summary>
    public void LogBIResource(string flowType, string from, string to, int value, string currencyName, string scenarioId) =>
        TrackEventWithParameters("bi_resource_event", new EventParameters
        {
            { "flow_type", flowType },
            { "from", from },
            { "to", to },
            { "value", value },
            { "virtual_currency_name", currencyName },
            { "scenario_id", scenarioId },
            { "level_id", _platform.CurrentLevel().ToString(CultureInfo.InvariantCulture) },
        }, false);

    // ---- ad events -------------------------------------------------------------------------------------------------------

    private static string Placement(string? p) => string.IsNullOrEmpty(p) ? AD_PLACEMENT_NONE : p;

    /// <summary>
    /// Builds the fields that impressions and clicks share. It returns a new list each time, so
    /// LogImpression can append its value fields.
    /// </summary>
    private static EventParameters AdParameters(string platform, string format, string unit, string network, int number, string placement) => new()
    {
        { "ad_platform", platform },
        { "ad_format", format },
        { "ad_platform_unit_id", unit },
        { "ad_source", network },
        { "ad_number", number },
        { "ad_placement", Placement(placement) },
    };

    public void LogBIAdRequestFailed(string adPlatform, string adFormat, string adUnitId, string errorMessage) =>
        TrackEventWithParameters("bi_ad_request_failed", new EventParameters
        {
            { "ad_platform", adPlatform },
            { "ad_format", adFormat },
            { "ad_platform_unit_id", adUnitId },
            { "error_message", errorMessage },
        }, false);

    /// <summary>One ad format's number of ads today and its summed value, each kept in the store under its key.</summary>
    private sealed class AdTally(string format, string numberKey, string valueKey)
    {
        public readonly string Format = format, NumberKey = numberKey, ValueKey = valueKey;
        /// <summary>
        /// Ads counted today. It doubles as the expected previous number in CountAfter, which is
        /// how reports about one ad are recognised.
        /// </summary>
        public int NumberToday;
        public float CumValueUSD;

        /// <summary>A report about the ad after number <paramref name="prevAdNumber"/> counts a new ad; a second
        /// report about the same ad does not, nor does one without a number (about the ad already counted).</summary>
        public int CountAfter(int? prevAdNumber)
        {
            // With 4 counted, a click carrying 4 makes it 5; the impression of that same ad also
            // carries 4, no longer matches, and stays at 5. The reports may therefore arrive in
            // either order. A null number equals no count, so it changes nothing.
            if (prevAdNumber == NumberToday) NumberToday++;
            return NumberToday;
        }
    }

    /// <summary>
    /// Adds to the format's sum and to the total over all formats. It does not save, so callers
    /// must call Store.Save afterwards.
    /// </summary>
    private void AddValue(AdTally tally, float value)
    {
        tally.CumValueUSD += value;
        _adCumSumValueUSD += value;
        Store.SetFloat(tally.ValueKey, tally.CumValueUSD);
        Store.SetFloat(AD_CUM_SUM_VALUE_USD, _adCumSumValueUSD);
    }

    private void LogImpression(AdTally tally, string platform, string placement, string unit, string network, int? prevAdNumber, float est)
    {
        tally.CountAfter(prevAdNumber);
        // Written even when CountAfter changed nothing, because an earlier click or value report
        // for this ad may have raised the number in memory only.
        Store.SetInt(tally.NumberKey, tally.NumberToday);
        // A negative estimate means there is none: nothing is added and the two value fields below
        // are left out. Zero counts as an estimate.
        if (est >= 0) AddValue(tally, est);
        Store.Save();
        var p = AdParameters(platform, tally.Format, unit, network, tally.NumberToday, placement);
        if (est >= 0)
        {
            p.Add("est_value_usd", est);
            // The total over all formats, this ad included: 1.20 before and an estimate of 0.05
            // give 1.25.
            p.Add("cum_value_usd", _adCumSumValueUSD);
        }
        TrackEventWithParameters("bi_ad_impression", p, false);
    }

    /// <summary>
    /// CountAfter runs while the parameters are built, so a click that comes before its impression
    /// already carries the new ad number.
    /// </summary>
    private void LogClick(AdTally tally, string platform, string placement, string unit, string network, int? prevAdNumber) =>
        TrackEventWithParameters("bi_ad_click", AdParameters(platform, tally.Format, unit, network, tally.CountAfter(prevAdNumber), placement), false);

    private void LogValue(AdTally tally, string platform, string placement, string unit, string network, int? prevAdNumber,
        float value, string currency, int precision)
    {
        tally.CountAfter(prevAdNumber);
        // Accepts any casing of "usd". A null currency compares as not USD instead of throwing.
        bool usd = string.Equals(currency?.ToLowerInvariant(), "usd", StringComparison.Ordinal);
        // Only USD amounts enter the totals, as no conversion is done. A value of 0.5 in EUR is
        // still reported as estimated_value, but cum_value_usd stays as it was and est_value_usd
        // is absent.
        if (usd) { AddValue(tally, value); Store.Save(); }
        var p = new EventParameters
        {
            { "ad_platform", platform },
            { "ad_format", tally.Format },
            { "ad_platform_unit_id", unit },
            { "ad_source", network },
            { "ad_number", tally.NumberToday },
            { "estimated_value", value },
            { "est_value_currency", currency },
            { "precision_type", precision },
            { "cum_value_usd", _adCumSumValueUSD },
            { "ad_placement", Placement(placement) },
        };
        if (usd) p.Add("est_value_usd", value);
        TrackEventWithParameters("bi_ad_value", p, false);
    }

    // Every banner impression is a new banner view; a banner's clicks and values concern the view already counted.

    public void LogBIAdImpressionBanner(string adPlatform, string adPlacement, string adUnitId, string adNetwork, float estValueUSD)
    {
        // Passing the tally's own current number makes CountAfter match, so each call counts a new
        // banner.
        LogImpression(_banner, adPlatform, adPlacement, adUnitId, adNetwork, _banner.NumberToday, estValueUSD);
        ForAll(a => a.LogShowBannerAd());
    }

    public void LogBIAdImpressionInterstitial(string adPlatform, string adPlacement, string adUnitId, string adNetwork, int prevAdNumber, float estValueUSD)
    {
        LogImpression(_interstitial, adPlatform, adPlacement, adUnitId, adNetwork, prevAdNumber, estValueUSD);
        ForAll(a => a.LogShowInterstitialAd());
        _platform.OnInterstitialView();
        // Counts every call, even a repeated report that CountAfter ignores, and is not reset on a
        // new date, unlike the number of ads today.
        InterstitialAdViewCount += 1;
    }

    public void LogBIAdImpressionRewarded(string adPlatform, string adPlacement, string adUnitId, string adNetwork, int prevAdNumber, float estValueUSD)
    {
        LogImpression(_rewarded, adPlatform, adPlacement, adUnitId, adNetwork, prevAdNumber, estValueUSD);
        // The rewarded impression is what notifies the agents of a completed rewarded ad;
        // acquisition agents turn it into "complete_rewarded_ads".
        ForAll(a => a.LogCompleteRewardedAd(adUnitId, adNetwork));
    }

    public void LogBIAdClickBanner(string adPlatform, string adPlacement, string adUnitId, string adNetwork)
    {
        // Null means no previous number, so the click is reported under the current banner's
        // number without counting another.
        LogClick(_banner, adPlatform, adPlacement, adUnitId, adNetwork, null);
        ForAll(a => a.LogBannerAdClicked(adUnitId, adNetwork));
    }

    public void LogBIAdClickInterstitial(string adPlatform, string adPlacement, string adUnitId, string adNetwork, int prevAdNumber)
    {
        LogClick(_interstitial, adPlatform, adPlacement, adUnitId, adNetwork, prevAdNumber);
        ForAll(a => a.LogInterstitialAdClicked(adUnitId, adNetwork));
    }

    /// <summary>
    /// Also passes null, attaching the value to the banner already counted. The interstitial and
    /// rewarded versions pass the caller's number and can count the ad themselves if they arrive
    /// first.
    /// </summary>
    public void LogBIAdValueBanner(string adPlatform, string adPlacement, string adUnitId, string adNetwork, float value, string currency, int precisionType) =>
        LogValue(_banner, adPlatform, adPlacement, adUnitId, adNetwork, null, value, currency, precisionType);

    public void LogBIAdValueInterstitial(string adPlatform, string adPlacement, string adUnitId, string adNetwork, int prevAdNumber, float value, string currency, int precisionType) =>
        LogValue(_interstitial, adPlatform, adPlacement, adUnitId, adNetwork, prevAdNumber, value, currency, precisionType);

    public void LogBIAdValueRewarded(string adPlatform, string adPlacement, string adUnitId, string adNetwork, int prevAdNumber, float value, string currency, int precisionType) =>
        LogValue(_rewarded, adPlatform, adPlacement, adUnitId, adNetwork, prevAdNumber, value, currency, precisionType);
}

/// <summary>What the analytics manager reads and writes besides its agents.</summary>
public sealed class AnalyticsPlatform
{
    /// <summary>
    /// The required members must be set in the object initializer or the code does not compile. The
    /// two delegates at the end are optional: the level defaults to 0 and the interstitial callback
    /// to doing nothing.
    /// </summary>
    public required IKeyValueStore Store { get; init; }
    public required ISavedData SavedData { get; init; }
    public required IServiceClock Clock { get; init; }
    public required IDeviceInfo Device { get; init; }
    /// <summary>
    /// Used directly only for the device property; everything else reaches the service through an
    /// agent.
    /// </summary>
    public required IAnalyticsService Service { get; init; }
    /// <summary>The player's current level (for resource events).</summary>
    public Func<int> CurrentLevel { get; init; } = () => 0;
    /// <summary>The application's count of interstitial views this session (the application manager's).</summary>
    public Action OnInterstitialView { get; init; } = () => { };
}
