using Data;
using Engine;
using Dromlet.Miscellaneous;
using Orvane.GameOps;

namespace Notification;

/// <summary>
/// Schedules reminders for the days of the week while the application is in the background and removes them when
/// it comes back. Nothing is scheduled until a configuration is set up and the permission is granted.
/// </summary>
public sealed class NotificationManager : Component
{
    public static NotificationManager? Instance { get; private set; }

    public string SmallNotiIcon = "small_noti_icon";
    public string LargeNotiIcon = "large_noti_icon";
    private NotificationConfig? _data;
    private ILocalNotification _localNotification = null!;
    private bool _haveNotificationPermission;
    private bool _hasInit;
    private readonly Func<ILocalNotification>? _create;
    private readonly Func<int, int> _random;
    private static int SharedRandomBelow(int n) => Utils.OffBoardRandom.RandomInt(0, n);
    private Func<DateTime> _localNow = () => DateTime.Now;
    private IMainAppService? _subscribedTo;

    public NotificationManager() : this(null) { }

    /// <param name="create">Builds the platform's notifications (default: the desktop's schedule file).</param>
    /// <param name="randomBelow">A uniform integer in [0, n); default: the game's shared random source.</param>
    public NotificationManager(Func<ILocalNotification>? create, Func<int, int>? randomBelow = null, Func<DateTime>? localNow = null)
    {
        _create = create;
        _random = randomBelow ?? SharedRandomBelow;
        if (localNow != null) _localNow = localNow;
    }

    public ILocalNotification LocalNotification => _localNotification;
    public bool HasInit => _hasInit;

    protected override void Awake()
    {
        // One per run; one left behind by an earlier runtime (tests start many) does not count.
        if (Instance is { IsDestroyed: false } other && other.gameObject.Scene.Runtime == gameObject.Scene.Runtime)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        _localNotification = _create?.Invoke() ?? new DesktopLocalNotification(UserData.Directory, new SaveDataHelperSavedData(), _localNow, r => StartCoroutine((System.Collections.IEnumerator)r));
        _localNotification.SetChannelConfig("default_channel", "Vexlo", "Remind Notification");
        _haveNotificationPermission = _localNotification.HaveNotificationPermission();
        if (OrvaneApp.Instance is { } hub)
        {
            hub.SubscribeAppPause(OnApplicationPause);
            _subscribedTo = hub;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        _subscribedTo?.UnSubscribeAppPause(OnApplicationPause);
        Instance = null;
    }

    public void Setup(NotificationConfig data)
    {
        _data = data;
        _hasInit = true;
    }

    public void RequestRealNotificationPermission() => _localNotification.RequestNotificationPermission();

    /// <summary>Schedules when the application goes to the background, clears when it comes back; errors are ignored.</summary>
    public void OnApplicationPause(bool paused)
    {
        try
        {
            if (paused) ScheduleNotification();
            else _localNotification.ClearNotifications();
        }
        catch (Exception) { /* a broken schedule leaves what was scheduled before it */ }
    }

    public void ScheduleNotification()
    {
        _haveNotificationPermission = _localNotification.HaveNotificationPermission();
        if (!_hasInit || !_haveNotificationPermission || _data == null) return;
        _localNotification.ClearNotifications();

        var weekdays = _data.WeekdaysNotifications;
        int index = _random(weekdays.Notifications.Count);
        foreach (var day in weekdays.Days)
        {
            var (h, m) = ParseTime(day.Times[0]);
            setNotification(day.DayOfWeek, weekdays.Notifications[index], h, m);
            index = (index + 1) % weekdays.Notifications.Count;
        }

        var weekend = _data.WeekendDayNotifications;
        index = _random(weekend.Notifications.Count);
        foreach (var day in weekend.Days)
        {
            foreach (var time in day.Times)
            {
                var (h, m) = ParseTime(time);
                setNotification(day.DayOfWeek, weekend.Notifications[index], h, m);
                index = (index + 1) % weekend.Notifications.Count;
            }
        }
    }

    private static (int hours, int minutes) ParseTime(string time)
    {
        var parts = time.Split(':');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The next such weekday at that time, 1 to 7 days ahead (never today), repeating daily.</summary>
    public static DateTime FireTime(DateTime now, int weekDay, int hours, int minutes)
    {
        var baseTime = new DateTime(now.Year, now.Month, now.Day, hours, minutes, 0, now.Kind);
        int d = weekDay - (int)now.DayOfWeek;
        return baseTime.AddDays(d > 0 ? d : d + 7);
    }

    private void setNotification(int weekDay, string content, int hours, int minutes) =>
        _localNotification.SetNotification(SmallNotiIcon, LargeNotiIcon, content, FireTime(_localNow(), weekDay, hours, minutes), CalendarUnit.Daily);
}
