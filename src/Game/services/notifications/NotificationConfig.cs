/*
 * Turns the reminder schedule's JSON into plain objects and declares the interface through which
 * reminders reach a platform. FromJson reads the weekday and weekend sections with the same
 * helper, and the lookups below it throw when a member is absent or is not the expected array. Day
 * numbers and time texts are not checked for range or format here; NotificationManager interprets
 * them when it schedules.
 */
using System.Text.Json;

namespace Data
{
    /// <summary>One day of the week (0 = Sunday … 6 = Saturday) and its times, "HH:mm" in local time.</summary>
    public sealed class DayNotificationTimes
    {
        public int DayOfWeek;
        /// <summary>
        /// NotificationManager reads only the first entry for a weekday, so that list must not be
        /// empty, but it schedules every entry for a weekend day.
        /// </summary>
        public List<string> Times = new();
    }

    public sealed class DaysNotification
    {
        public List<DayNotificationTimes> Days = new();
        /// <summary>
        /// Messages are used in rotation from a random start: with three messages and start 2, the
        /// order is 2, 0, 1.
        /// </summary>
        public List<string> Notifications = new();
    }

    /// <summary>The reminder schedule: separate day lists and messages for weekdays and weekend days.</summary>
    public sealed class NotificationConfig
    {
        public DaysNotification WeekdaysNotifications = new();
        public DaysNotification WeekendDayNotifications = new();

        /// <summary>Reads the JSON object; a missing member or a wrong type throws naming it.</summary>
        public static NotificationConfig FromJson(string json)
        {
            // The document is disposed on return, so the result holds only copied strings and
            // integers, no JSON elements.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("notification config: expected a JSON object.");
            return new NotificationConfig
            {
                WeekdaysNotifications = Days(Member(root, "week_days_notifications", "")),
                WeekendDayNotifications = Days(Member(root, "weekend_days_notifications", "")),
            };
        }

        private static DaysNotification Days(JsonElement e)
        {
            var d = new DaysNotification();
            foreach (var day in Array(e, "days"))
            {
                var times = new DayNotificationTimes { DayOfWeek = Member(day, "day_of_week", "days").GetInt32() };
                // GetString returns null only for a JSON null, which the throw here catches; a
                // number or an object makes GetString itself throw.
                foreach (var t in Array(day, "times")) times.Times.Add(t.GetString() ?? throw new FormatException("notification config: \"times\" holds a non-text entry."));
                d.Days.Add(times);
            }
            foreach (var n in Array(e, "notifications")) d.Notifications.Add(n.GetString() ?? throw new FormatException("notification config: \"notifications\" holds a non-text entry."));
            return d;
        }

        /// <summary>
        /// The enumerator reads from the open document, so it must be consumed before FromJson
        /// returns. An empty array is accepted and gives an empty list.
        /// </summary>
        private static JsonElement.ArrayEnumerator Array(JsonElement parent, string name)
        {
            var a = Member(parent, name, "");
            if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"notification config: \"{name}\" must be an array.");
            return a.EnumerateArray();
        }

        /// <summary>
        /// The kind is tested first because TryGetProperty throws on anything but an object; a
        /// parent of another kind is therefore reported as a missing member. A member whose value
        /// is null counts as present.
        /// </summary>
        private static JsonElement Member(JsonElement parent, string name, string within) =>
            parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out var v) ? v
            : throw new FormatException($"notification config: member \"{name}\" is missing{(within.Length > 0 ? " in \"" + within + "\"" : "")}.");
    }
}

namespace Notification
{
    public enum CalendarUnit { Hourly = 0, Daily = 1, Weekly = 2 }

    /// <summary>The platform's local notifications.</summary>
    public interface ILocalNotification
    {
        byte[]? GetDeviceToken();
        bool HaveNotificationPermission();
        void RequestNotificationPermission();
        void CancelAllNotifications();
        void ClearNotifications();
        void SetChannelConfig(string channelId, string channelName, string channelDescription);
        /// <summary>
        /// Takes an absolute local time, while the overload below takes an offset from now.
        /// </summary>
        void SetNotification(string smallIcon, string largeIcon, string message, DateTime dateTime, CalendarUnit repeatInterval);
        void SetNotification(string smallIcon, string largeIcon, string message, int hours, int minutes, int second, int badgeNumber, CalendarUnit repeatInterval);
    }
}
