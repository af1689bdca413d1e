using Engine;

namespace Data;

/// <summary>The values a profile of this game can hold. A stored value outside them (a damaged or edited save) is
/// brought back into range when the profile is read, with a warning that names the field and both values.</summary>
public static class ProfileLimits
{
    /// <summary>Nine digits: more coins than a player can earn, and what the coin counter shows.</summary>
    public const int MaxCurrency = 999_999_999;
    public const int MaxFTUEStep = 1;
    /// <summary>A streak of daily wins longer than the game has existed is a damaged value.</summary>
    public const int MaxDailyStreak = 100_000;

    /// <param name="levelFileCount">How many level files ship; the current level is at most that (0: not known yet).</param>
    /// <returns>True when a value had to change.</returns>
    public static bool Clamp(ProfileData profile, int levelFileCount)
    {
        bool changed = false;
        int maxLevel = levelFileCount > 0 ? levelFileCount : int.MaxValue;
        profile.CurrentLevel = Checked(nameof(ProfileData.CurrentLevel), profile.CurrentLevel, 0, maxLevel, ref changed);
        profile.Currency = Checked(nameof(ProfileData.Currency), profile.Currency, 0, MaxCurrency, ref changed);
        profile.CompletedFTUEStep = Checked(nameof(ProfileData.CompletedFTUEStep), profile.CompletedFTUEStep, 0, MaxFTUEStep, ref changed);
        profile.DailyStreak = Checked(nameof(ProfileData.DailyStreak), profile.DailyStreak, 0, MaxDailyStreak, ref changed);
        if (profile.DailyWonDate is { } won && DailyWins.Parse(won) == null)
        {
            Debug.LogWarning($"[ProfileService] the stored profile's DailyWonDate \"{won}\" is not a day (yyyy-MM-dd); the daily streak starts again.");
            profile.DailyWonDate = null;
            profile.DailyStreak = 0;
            changed = true;
        }
        if (profile.PlatformId is null) { profile.PlatformId = ProfileData.CurrentPlatformId(); changed = true; }
        if (profile.CurrentVersion is null) { profile.CurrentVersion = ""; changed = true; }
        return changed;
    }

    private static int Checked(string field, int value, int min, int max, ref bool changed)
    {
        int clamped = Math.Clamp(value, min, max);
        if (clamped == value) return value;
        changed = true;
        Debug.LogWarning($"[ProfileService] the stored profile's {field} is {value}, outside {min}..{max}; set to {clamped}.");
        return clamped;
    }
}
