using Engine.RaylibBackend.Hosting;

namespace Engine.RaylibBackend.Tests;

public class ProcessClockTests
{
    // A /proc/self/stat line: pid, (name), state, then numbers; the 22nd field is the start tick (here 12345, 123.45 s
    // after boot). The names test a name with spaces and parentheses of its own.
    private static string Stat(string name, string startTick = "12345") =>
        $"4242 ({name}) S 1 4242 4242 0 -1 4194560 1000 0 0 0 50 10 0 0 20 0 12 0 {startTick} 3000000000 60000 18446744073709551615";

    public static TheoryData<string, string, string, double?> Cases => new()
    {
        { Stat("dotnet"), "130.95 800.00\n", "plain name", 7.5 },
        { Stat("Dromlet (main) x"), "123.95 800.00\n", "name with spaces and parentheses", 0.5 },
        { Stat("dotnet", "abc"), "130.95 800.00\n", "start tick not a number", null },
        { "4242 (dotnet) S 1 2 3", "130.95 800.00\n", "stat cut short", null },
        { "no parentheses at all", "130.95 800.00\n", "no name", null },
        { Stat("dotnet"), "", "empty uptime", null },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_seconds_since_start_come_from_the_start_tick_and_the_uptime(string stat, string uptime, string what, double? expected)
    {
        var got = ProcessClock.SinceBoot(stat, uptime);
        if (expected is null) Assert.True(got is null, what);
        else Assert.Equal(expected.Value, got!.Value, 6);
    }

    /// <summary>The test host started with this run: a misread field gives a negative time or the machine's uptime.</summary>
    [Fact]
    public void This_process_has_been_running_for_less_than_the_test_run()
    {
        double s = ProcessClock.SecondsSinceStart();
        Assert.InRange(s, 0.0, TimeSpan.FromMinutes(30).TotalSeconds);
    }
}
