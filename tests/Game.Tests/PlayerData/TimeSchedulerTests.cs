/*
 * Checks that TimeScheduler allows an action when its key has no check-in, or once the given
 * number of seconds has passed since the last one.
 */
using Data;
using Game.Tests.Support;

namespace Game.Tests.PlayerData;

public class TimeSchedulerTests : IDisposable
{
    private readonly TestStore _store = new();
    public void Dispose() => _store.Dispose();

    [Fact]
    public void An_absent_key_can_always_execute() =>
        Assert.True(TimeScheduler.CanExecute(TimeScheduler.KEY_SHOW_UPDATE_NOTICE, 365 * 86400.0));

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(3600, true)]
    [InlineData(-5, false)] // the clock went back
    public void Executes_once_the_seconds_have_passed_since_the_check_in(int later, bool expected)
    {
        var checkIn = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        // The current time is passed in, so no test has to wait. The limit is inclusive: 59
        // seconds is too early, 60 is enough.
        TimeScheduler.CheckIn("notice", checkIn);
        Assert.Equal(expected, TimeScheduler.CanExecute("notice", 60, checkIn.AddSeconds(later)));
    }
}
