namespace Data;

/// <summary>"Has enough time passed since X?" over date-times kept in the stored settings.</summary>
public static class TimeScheduler
{
    public const string KEY_SHOW_UPDATE_NOTICE = C.PlayerPrefKeys.TimeSchedulerShowUpdateNotice;

    /// <summary>Stores the current UTC time under <paramref name="key"/>.</summary>
    public static void CheckIn(string key) => CheckIn(key, DateTime.UtcNow);

    public static void CheckIn(string key, DateTime utcNow) => SaveDataHelper.Set(key, utcNow);

    /// <summary>True when at least <paramref name="seconds"/> have passed since the stored time (an absent key: always).</summary>
    public static bool CanExecute(string key, double seconds) => CanExecute(key, seconds, DateTime.UtcNow);

    public static bool CanExecute(string key, double seconds, DateTime utcNow)
    {
        var last = SaveDataHelper.Get(key, DateTime.MinValue);
        return (utcNow - last).TotalSeconds >= seconds;
    }
}
