using System.Globalization;

namespace Data;

/// <summary>
/// The daily level's record in the profile: the first win of a UTC day pays <see cref="REWARD"/> coins once, and the
/// days won in a row make the streak. A day without a win breaks it: the streak shown from the day after is 0, and
/// the next win starts it again at 1.
/// </summary>
public static class DailyWins
{
    public const int REWARD = 40;
    private const string DayFormat = "yyyy-MM-dd";

    public static string Format(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    public static DateOnly? Parse(string? text) => text != null &&
        DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    public static bool HasWon(ProfileData profile, DateOnly day) => profile.DailyWonDate == Format(day);

    /// <summary>The streak as it stands on <paramref name="today"/>: still alive when the last win was today or yesterday.</summary>
    public static int Shown(ProfileData profile, DateOnly today) =>
        Parse(profile.DailyWonDate) is { } last && (last == today || last == today.AddDays(-1)) ? profile.DailyStreak : 0;

    /// <summary>Records a win of <paramref name="day"/>'s level; returns the coins it pays (0 after the day's first win).</summary>
    public static int RecordWin(ProfileData profile, DateOnly day)
    {
        if (HasWon(profile, day)) return 0;
        bool continues = Parse(profile.DailyWonDate) is { } last && last == day.AddDays(-1);
        profile.DailyStreak = continues ? profile.DailyStreak + 1 : 1;
        profile.DailyWonDate = Format(day);
        profile.Currency = Math.Min(profile.Currency + REWARD, ProfileLimits.MaxCurrency);
        return REWARD;
    }
}
