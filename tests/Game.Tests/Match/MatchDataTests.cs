/*
 * Checks the bookkeeping around a match: the identifier built from a device id, a stored attempt
 * count and a z-base-32 suffix, the reading of move and time limits, and the camera's fit to the
 * screen. The identifier tests share state through PlayerPrefs, so the order in which MatchData
 * objects are created within a test matters.
 */
using Dromlet.Level;
using Engine;
using Gameplay.Controllers;

namespace Game.Tests.Match;

public class MatchDataTests
{
    private readonly Runtime _rt = new();

    /// <summary>
    /// Each test gets a settings file with a fresh name, so the attempt count starts at 1 and no
    /// device id is left from another test.
    /// </summary>
    public MatchDataTests() =>
        _rt.SetService(new SettingsStore(Path.Combine(Path.GetTempPath(), $"dromlet-test-{Guid.NewGuid():N}.json")));

    /// <summary>
    /// Zero still needs one digit, "y". 1024 is 32 × 32, hence a "b" and two zeros, and
    /// int.MaxValue has 31 bits: one leading bit, "b", then six full groups of five, each "9".
    /// </summary>
    [Theory]
    [InlineData(0, "y")]
    [InlineData(1, "b")]
    [InlineData(31, "9")]
    [InlineData(32, "by")]
    [InlineData(33, "bb")]
    [InlineData(1024, "byy")]
    [InlineData(int.MaxValue, "b999999")]
    public void Z_base_32_writes_most_significant_digit_first(int value, string text) => Assert.Equal(text, ZBase32Encoder.Encode(value));

    [Fact]
    public void Attempts_in_a_row_get_consecutive_match_counts()
    {
        var first = new MatchData("device-7");
        var second = new MatchData("device-7");
        Assert.Matches("^device-7_1[ybndrfg8ejkmcpqxot1uwisza345h769]+$", first.Id);
        Assert.Matches("^device-7_2[ybndrfg8ejkmcpqxot1uwisza345h769]+$", second.Id);
        Assert.Equal(2, PlayerPrefs.GetInt(MatchData.MATCH_COUNT_KEY));
    }

    [Fact]
    public void Without_a_platform_id_the_device_gets_a_generated_one_once()
    {
        var first = new MatchData("");
        var stored = PlayerPrefs.GetString(MatchData.DEVICE_ID_KEY);
        Assert.StartsWith("no_idfv_", stored);
        // The stored id wins over a platform id that turns up later, so a device keeps its
        // identity and its count goes on to 2.
        var second = new MatchData("later-platform-id");
        Assert.StartsWith(stored + "_2", second.Id);
    }

    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(-1, 30, true, false)]
    [InlineData(20, 0, false, true)]
    public void Zero_or_less_is_unlimited(int moves, int time, bool movesUnlimited, bool timeUnlimited)
    {
        // The two limits are judged independently, and a negative number counts the same as zero.
        var m = new MatchData("d") { TotalMoves = moves, TotalTime = time };
        Assert.Equal((movesUnlimited, timeUnlimited), (m.IsMovesUnlimited, m.IsTimeUnlimited));
    }

    // (screen width, height, game camera half-height, game width, game height, addition height)
    [Theory]
    [InlineData(1080, 2400, 6.375f, 28.125f, 50f, 5f)]     // taller than 16:9: more room above and below
    [InlineData(1200, 1600, 5.67f, 33f, 44f, 0f)]         // squarer: a fixed size
    [InlineData(1080, 1920, 5.2f, 22.5f, 40f, 0f)]        // exactly 16:9
    public void The_camera_fit_follows_the_screen_shape(int width, int height, float ortho, float gameWidth, float gameHeight, float addition)
    {
        // The size has to be set before Init, which fits the camera to it. In the tall case the
        // addition of 5 is half of the 10 units by which its height of 50 exceeds the 40 of 16:9.
        ScreenState.Of(_rt).SetSize(width, height);
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        var fit = go.AddComponent<AutoAdjustCamera>();
        fit.MainCamera = camera;
        // The instance is already reachable once the component is added, before Init has run.
        Assert.Same(fit, AutoAdjustCamera.Instance);
        Assert.False(fit.HasInit);
        fit.Init();
        Assert.True(fit.HasInit);
        Assert.Equal(ortho, camera.orthographicSize, 3);
        Assert.Equal(gameWidth, fit.gameWidth, 3);
        Assert.Equal(gameHeight, fit.gameHeight, 3);
        Assert.Equal(addition, fit.additionHeight, 3);
    }
}
