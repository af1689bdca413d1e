using Data;
using Game.Tests.Support;
using Services;

namespace Game.Tests.Daily;

/// <summary>The daily level's coins and streak in the profile, on a clock the test moves day by day.</summary>
public class DailyWinsTests : IDisposable
{
    private readonly TestStore _store = new();
    private DateTime _now = new(2027, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    public void Dispose() => _store.Dispose();

    private ProfileService NewService()
    {
        var service = new ProfileService(() => 100, _ => { }, () => _now, "1.0.0");
        service.Init();
        return service;
    }

    // each step: days after the first, whether that day's level is won; then the coins it paid and the streak shown
    public static TheoryData<(int Day, bool Win, int Paid, int Streak)[]> Runs => new()
    {
        new[] { (0, true, DailyWins.REWARD, 1), (0, true, 0, 1), (1, true, DailyWins.REWARD, 2), (2, true, DailyWins.REWARD, 3) },
        // a missed day: the streak shows 0 from the day after it, and the next win starts again at 1
        new[] { (0, true, DailyWins.REWARD, 1), (1, true, DailyWins.REWARD, 2), (2, false, 0, 2), (3, false, 0, 0), (3, true, DailyWins.REWARD, 1) },
        new[] { (0, false, 0, 0), (5, true, DailyWins.REWARD, 1), (5, true, 0, 1), (6, false, 0, 1), (8, true, DailyWins.REWARD, 1) },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_day_pays_once_and_the_streak_counts_days_won_in_a_row((int Day, bool Win, int Paid, int Streak)[] run)
    {
        var start = _now;
        foreach (var (day, win, paid, streak) in run)
        {
            _now = start.AddDays(day).AddHours(day % 2 == 0 ? 3 : 14); // any hour of the UTC day
            var service = NewService();                                 // the game started again that day
            int before = service.Currency;
            int got = win ? service.OnWinDaily(service.Today) : 0;
            Assert.Equal(paid, got);
            Assert.Equal(before + paid, service.Currency);
            Assert.Equal(streak, service.DailyStreakShown);
            Assert.Equal(0, service.CurrentLevel);                      // the day's level is no step of the levels
            Assert.Equal(win, service.HasWonDaily(service.Today));
        }
    }

    [Theory]
    [InlineData("2027-13-01")]
    [InlineData("yesterday")]
    public void A_stored_win_date_that_is_no_day_starts_the_streak_again(string stored)
    {
        var profile = new ProfileData { DailyWonDate = stored, DailyStreak = 9, PlatformId = "editor", CurrentVersion = "" };
        Assert.True(ProfileLimits.Clamp(profile, 100));
        Assert.Equal((null, 0), (profile.DailyWonDate, profile.DailyStreak));
        Assert.Equal(DailyWins.REWARD, DailyWins.RecordWin(profile, new DateOnly(2027, 1, 1)));
        Assert.Equal(1, profile.DailyStreak);
    }
}
