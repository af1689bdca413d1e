using System.Text.Json.Serialization;
namespace Data;

/// <summary>The player profile: a plain record stored as encrypted JSON under one key.</summary>
public sealed class ProfileData
{
    public const int StartingCurrency = 50;

    // Declaration order is the stored JSON order.
    public DateTime CreateTime { get; set; }
    public string PlatformId { get; set; } = "";
    public string CurrentVersion { get; set; } = "";
    public bool EnableVibration { get; set; } = true;
    public int CurrentLevel { get; set; }
    public bool HasCompleteFTUE { get; set; }
    public int CompletedFTUEStep { get; set; }
    public int Currency { get; set; }
    // The daily level's record; a profile that never won one stores the eight fields above and nothing more.
    /// <summary>The last UTC day ("yyyy-MM-dd") whose daily level the player won; null before the first.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DailyWonDate { get; set; }
    /// <summary>Days in a row, up to <see cref="DailyWonDate"/>, whose daily level the player won.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int DailyStreak { get; set; }

    /// <summary>A new player's profile: level 0, 50 coins, vibration on.</summary>
    public static ProfileData initDefaultProfile(DateTime utcNow, string platformId, string appVersion) => new()
    {
        EnableVibration = true,
        HasCompleteFTUE = false,
        CurrentLevel = 0,
        CompletedFTUEStep = 0,
        CreateTime = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc),
        PlatformId = platformId,
        CurrentVersion = appVersion,
        Currency = StartingCurrency,
    };

    /// <summary>"ios" on iPhone builds, "android" on Android, "editor" everywhere else (the desktop).</summary>
    public static string CurrentPlatformId() =>
        OperatingSystem.IsIOS() ? "ios" : OperatingSystem.IsAndroid() ? "android" : "editor";
}
