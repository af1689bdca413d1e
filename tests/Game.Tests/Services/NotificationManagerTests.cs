/*
 * Checks when and with what text NotificationManager schedules reminders: pausing the app
 * schedules them and resuming clears them. The manager works on a DesktopLocalNotification that
 * keeps its schedule in a temporary folder and its permission in an in-memory store. The current
 * time and the random start index are fields that the manager reads through lambdas, so every
 * expected date and message can be worked out by hand. Allow and Setup must both come before the
 * pause for anything to be scheduled.
 */
using Data;
using Engine;
using Notification;
using Orvane.GameOps;

namespace Game.Tests.Services;

public sealed class NotificationManagerTests : IDisposable
{
    private readonly Runtime _runtime = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dromlet-notif-" + Guid.NewGuid().ToString("N"));
    private readonly StoreSavedData _saved = new(new MemoryKeyValueStore());
    private DateTime _now = new(2026, 3, 4, 10, 0, 0); // a Wednesday
    private readonly DesktopLocalNotification _local;
    private readonly NotificationManager _manager;
    private int _randomStart;

    private const string Config = """
    {
      "week_days_notifications": {
        "days": [ { "day_of_week": 3, "times": ["20:00", "21:30"] }, { "day_of_week": 4, "times": ["09:15"] } ],
        "notifications": ["w0", "w1", "w2"]
      },
      "weekend_days_notifications": {
        "days": [ { "day_of_week": 6, "times": ["10:00", "18:45"] } ],
        "notifications": ["e0", "e1"]
      }
    }
    """;

    public NotificationManagerTests()
    {
        Debug.WriteToConsole = false;
        // The last argument starts routines; this one ignores the routine it is given. The
        // permission test builds its own object to step a routine by hand.
        _local = new DesktopLocalNotification(_folder, _saved, () => _now, r => _runtime.Scenes.ActiveScene);
        // The random pick is replaced by _randomStart, limited to n - 1 so that it stays a valid
        // index for a shorter message list.
        _manager = new GameObject("Notifications").AddComponent(new NotificationManager(() => _local, n => Math.Min(_randomStart, n - 1), () => _now));
    }

    public void Dispose()
    {
        GameObject.Destroy(_manager.gameObject);
        _runtime.Step(0.01f);
        // A test that never wrote a schedule has no folder to delete. DirectoryNotFoundException
        // is an IOException, so that case passes here.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void Allow() => _saved.SetBool(DesktopLocalNotification.KEY_PERMISSION, true);

    /// <summary>
    /// Weekdays count from 0 for Sunday. The distance is the target minus today, plus 7 when that
    /// is zero or less: from Wednesday (3), weekday 2 gives -1 + 7 = 6 days and weekday 3 gives 7.
    /// </summary>
    [Theory]
    [InlineData(3, 20, 0, "2026-03-11 20:00")] // Wednesday 10:00 → next Wednesday, never today
    [InlineData(3, 9, 0, "2026-03-11 09:00")]
    [InlineData(4, 9, 15, "2026-03-05 09:15")] // tomorrow
    [InlineData(0, 7, 0, "2026-03-08 07:00")]  // Sunday
    [InlineData(2, 23, 59, "2026-03-10 23:59")] // yesterday's weekday: six days ahead
    public void A_reminder_fires_one_to_seven_days_ahead(int weekDay, int h, int m, string expected) =>
        Assert.Equal(expected, NotificationManager.FireTime(_now, weekDay, h, m).ToString("yyyy-MM-dd HH:mm"));

    [Fact]
    public void The_channel_is_configured_on_creation()
    {
        Assert.Same(_manager, NotificationManager.Instance);
        Assert.Equal(("default_channel", "Vexlo", "Remind Notification"), (_local.channelId, _local.ChannelName, _local.ChannelDescription));
    }

    [Fact]
    public void Pausing_schedules_weekdays_with_their_first_time_and_weekend_days_with_every_time()
    {
        Allow();
        // Both lists start at index 1 and move on by one for each reminder. Weekdays give w1 and
        // w2, and the weekend gives e1 and then wraps to e0. The weekday time 21:30 does not
        // appear, since only a day's first time is used there.
        _randomStart = 1;
        _manager.Setup(NotificationConfig.FromJson(Config));
        _manager.OnApplicationPause(true);
        Assert.Equal(new[]
        {
            ("w1", "2026-03-11 20:00"), ("w2", "2026-03-05 09:15"),
            ("e1", "2026-03-07 10:00"), ("e0", "2026-03-07 18:45"),
        }, _local.ScheduledNotifications.Select(s => (s.Message, s.FireTime.ToString("yyyy-MM-dd HH:mm"))));
        Assert.All(_local.ScheduledNotifications, s => Assert.Equal(24, s.RepeatHours));
        Assert.All(_local.ScheduledNotifications, s => Assert.Equal(("small_noti_icon", "large_noti_icon"), (s.SmallIcon, s.LargeIcon)));
        Assert.Contains("\"w1\"", File.ReadAllText(_local.SchedulePath));

        _manager.OnApplicationPause(false);
        Assert.Empty(_local.ScheduledNotifications);
    }

    [Fact]
    public void Without_the_permission_nothing_is_scheduled_and_resuming_still_clears()
    {
        _manager.Setup(NotificationConfig.FromJson(Config));
        _local.SetNotification("s", "l", "left over", _now.AddDays(1), CalendarUnit.Daily);
        _manager.OnApplicationPause(true);
        // Without the permission a pause neither adds nor removes anything, so the entry made by
        // hand is still there until the app resumes.
        Assert.Equal(new[] { "left over" }, _local.ScheduledNotifications.Select(s => s.Message));
        _manager.OnApplicationPause(false);
        Assert.Empty(_local.ScheduledNotifications);
    }

    [Fact]
    public void Nothing_is_scheduled_before_setup()
    {
        // The permission is given, so the missing Setup is the only reason for the empty schedule.
        Allow();
        _manager.OnApplicationPause(true);
        Assert.Empty(_local.ScheduledNotifications);
    }

    /// <summary>
    /// Weekdays are handled before the weekend, so w0 and w1 are already in place when the first
    /// weekend entry fails. The valid time 18:45 after it is not reached, and no exception leaves
    /// the pause call.
    /// </summary>
    [Theory]
    [InlineData("20:00", "x")]      // empty weekend message list
    [InlineData("8pm", "e0")]       // malformed time
    [InlineData("25:00", "e0")]     // no such hour
    public void A_broken_schedule_fails_quietly_and_keeps_what_was_scheduled_before(string weekendTime, string weekendMessages)
    {
        Allow();
        var config = NotificationConfig.FromJson(Config);
        config.WeekendDayNotifications.Days[0].Times[0] = weekendTime;
        if (weekendMessages == "x") config.WeekendDayNotifications.Notifications.Clear();
        _manager.Setup(config);
        _manager.OnApplicationPause(true);
        Assert.Equal(new[] { "w0", "w1" }, _local.ScheduledNotifications.Select(s => s.Message));
    }

    [Fact]
    public void A_fire_time_in_the_past_is_not_scheduled()
    {
        _local.SetNotification("s", "l", "late", _now.AddMinutes(-1), CalendarUnit.Weekly);
        // The numbers are a delay of 1 hour and 30 minutes, hence 90 minutes from now. Weekly
        // repeats after 7 * 24 = 168 hours.
        _local.SetNotification("s", "l", "soon", 1, 30, 0, 0, CalendarUnit.Weekly);
        var s = Assert.Single(_local.ScheduledNotifications);
        Assert.Equal(("soon", 168.0, _now.AddMinutes(90)), (s.Message, s.RepeatHours, s.FireTime));
    }

    /// <summary>
    /// Each row breaks one member and the error has to name that one. In the last row "days" is
    /// present but is an object and not a list, which is reported in the same way.
    /// </summary>
    [Theory]
    [InlineData("{}", "week_days_notifications")]
    [InlineData("""{"week_days_notifications":{"days":[],"notifications":[]}}""", "weekend_days_notifications")]
    [InlineData("""{"week_days_notifications":{"days":[{"times":["1:00"]}],"notifications":[]},"weekend_days_notifications":{"days":[],"notifications":[]}}""", "day_of_week")]
    [InlineData("""{"week_days_notifications":{"days":{},"notifications":[]},"weekend_days_notifications":{"days":[],"notifications":[]}}""", "days")]
    public void A_configuration_missing_a_member_names_it(string json, string member)
    {
        var e = Assert.Throws<FormatException>(() => NotificationConfig.FromJson(json));
        Assert.Contains("\"" + member + "\"", e.Message);
    }

    [Fact]
    public void The_permission_follows_the_dialogs_answer()
    {
        NotificationPermissionRequest? asked = null;
        var routines = new List<System.Collections.IEnumerator>();
        // The routine is collected and not run, so the test decides when each step happens.
        var local = new DesktopLocalNotification(_folder, _saved, () => _now, r => { routines.Add(r); return null; });
        local.OnPermissionRequested += r => asked = r;
        local.RequestNotificationPermission();
        var routine = Assert.Single(routines);
        Assert.True(routine.MoveNext()); // waits while the request is pending
        Assert.NotNull(asked);
        Assert.False(local.HaveNotificationPermission());
        asked!.Status = NotificationPermissionRequest.DENIED;
        Assert.False(routine.MoveNext());
        Assert.False(local.HaveNotificationPermission());

        routines.Clear();
        // A denial is not final: asking again starts a new routine, and an allowed answer then
        // turns the permission on.
        local.RequestNotificationPermission();
        routines[0].MoveNext();
        asked.Status = NotificationPermissionRequest.ALLOWED;
        routines[0].MoveNext();
        Assert.True(local.HaveNotificationPermission());
    }
}
