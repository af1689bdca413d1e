/*
 * Holds the desktop's reminders in a list and writes the whole list to a JSON file after each
 * addition or clearing. A caller sets the channel first, because each new reminder copies the
 * channel id current at that moment. Permission runs on a separate path: a coroutine raises a
 * request, waits for an answer and stores it in the saved data. Scheduling does not consult that
 * stored answer, so NotificationManager checks it before adding reminders.
 */
using System.Globalization;
using System.Collections;
using System.Text.Json;
using Engine;
using Orvane.GameOps;

namespace Notification;

/// <summary>A request for the permission to notify; the dialog that asks the player sets its status.</summary>
public sealed class NotificationPermissionRequest
{
    public const string PENDING = "pending";
    public const string ALLOWED = "allowed";
    public const string DENIED = "denied";
    /// <summary>
    /// RequestPermission polls this value, so a listener may answer later, after its handler has
    /// returned. Any value other than PENDING ends the wait, and only ALLOWED grants the
    /// permission.
    /// </summary>
    public string Status { get; set; } = PENDING;
}

/// <summary>
/// The desktop's local notifications: scheduled reminders are kept in the schedule file "notifications.json" in the
/// user data folder (what a phone would show, and when). The permission is stored under
/// "has_android_notif_permission"; asking for it raises <see cref="OnPermissionRequested"/> for the in-game dialog,
/// and with nobody listening the desktop allows it.
/// </summary>
public sealed class DesktopLocalNotification : ILocalNotification
{
    public const string SCHEDULE_FILE = "notifications.json";
    public const string KEY_PERMISSION = "has_android_notif_permission";

    public sealed record Scheduled(string Channel, string SmallIcon, string LargeIcon, string Message, DateTime FireTime, double RepeatHours);

    /// <summary>
    /// Starts empty in each instance and is not filled from an existing file, so the first save
    /// replaces what that file held.
    /// </summary>
    private readonly List<Scheduled> _scheduled = new();
    private readonly string _path;
    private readonly ISavedData _saved;
    private readonly Func<DateTime> _localNow;
    private readonly Func<IEnumerator, object?> _startRoutine;
    public string channelId = "";
    public readonly int notificationId = 900;

    public event Action<NotificationPermissionRequest>? OnPermissionRequested;

    public DesktopLocalNotification(string folder, ISavedData saved, Func<DateTime> localNow, Func<IEnumerator, object?> startRoutine)
    {
        _path = Path.Combine(folder, SCHEDULE_FILE);
        _saved = saved;
        _localNow = localNow;
        _startRoutine = startRoutine;
    }

    public string SchedulePath => _path;
    public IReadOnlyList<Scheduled> ScheduledNotifications => _scheduled;
    public string ChannelName { get; private set; } = "";
    public string ChannelDescription { get; private set; } = "";

    public byte[]? GetDeviceToken() => null;

    public bool HaveNotificationPermission() => _saved.GetBool(KEY_PERMISSION, false);

    public void RequestNotificationPermission() => _startRoutine(RequestPermission());

    private IEnumerator RequestPermission()
    {
        var request = new NotificationPermissionRequest();
        if (OnPermissionRequested == null) request.Status = NotificationPermissionRequest.ALLOWED;
        else OnPermissionRequested(request);
        while (request.Status == NotificationPermissionRequest.PENDING) yield return null;
        // Any answer but ALLOWED is stored as false, so a denial overwrites an earlier grant.
        // While the request stays pending, the stored value is unchanged.
        _saved.SetBool(KEY_PERMISSION, request.Status == NotificationPermissionRequest.ALLOWED);
    }

    public void CancelAllNotifications() { _scheduled.Clear(); Save(); }
    public void ClearNotifications() { _scheduled.Clear(); Save(); }

    public void SetChannelConfig(string channelId, string channelName, string channelDescription)
    {
        this.channelId = channelId;
        ChannelName = channelName;
        ChannelDescription = channelDescription;
    }

    public void SetNotification(string smallIcon, string largeIcon, string message, DateTime dateTime, CalendarUnit repeatInterval)
    {
        // A time equal to now is dropped as well as a past one, and then the file is not
        // rewritten.
        if (dateTime <= _localNow()) return;
        // Weekly is 7 * 24 = 168 hours; Daily and any undefined value become 24.
        double repeat = repeatInterval switch { CalendarUnit.Hourly => 1, CalendarUnit.Weekly => 168, _ => 24 };
        _scheduled.Add(new Scheduled(channelId, smallIcon, largeIcon, message, dateTime, repeat));
        Save();
    }

    /// <summary>
    /// The hours, minutes and seconds are an offset from now, not a time of day: at 22:30, an
    /// offset of 2 hours 15 minutes fires at 00:45 the next day.
    /// </summary>
    public void SetNotification(string smallIcon, string largeIcon, string message, int hours, int minutes, int second, int badgeNumber, CalendarUnit repeatInterval) =>
        SetNotification(smallIcon, largeIcon, message, _localNow().AddHours(hours).AddMinutes(minutes).AddSeconds(second), repeatInterval);

    private void Save()
    {
        try
        {
            // Fire times are written to the second, without a zone offset. If the write fails, the
            // list in memory keeps its change, and the next successful save includes it.
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_scheduled.Select(s => new
            {
                channel = s.Channel, message = s.Message, fire_time = s.FireTime.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
                repeat_hours = s.RepeatHours, small_icon = s.SmallIcon, large_icon = s.LargeIcon,
            }), new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot write the notification schedule {_path}: {e.Message}");
        }
    }
}
