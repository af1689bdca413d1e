/*
 * Checks the hosting helpers that work on plain values, without opening a window: view fitting and
 * point mapping, frame statistics, and the display check. Expected figures are worked out by hand
 * from small inputs. The display check gets its environment lookup and socket test as delegates,
 * so the machine's real display has no influence.
 */
using System.Numerics;
using Engine.RaylibBackend.Hosting;

namespace Engine.RaylibBackend.Tests;

public class HostMathTests
{
    /// <summary>
    /// For 1080 x 960 the height limits the view: 960 * 9 / 16 = 540 wide, leaving (1080 - 540) / 2
    /// = 270 on each side. At 1 x 1 the exact width would be 0.56, so it is held at one pixel.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the design shape: no bars
    [InlineData(1080, 960, 270, 0, 540, 960)]  // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall window: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]             // never an empty view
    public void Letterbox_keeps_nine_by_sixteen_centred(int ww, int wh, int x, int y, int w, int h)
    {
        var v = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (v.X, v.Y, v.Width, v.Height));
    }

    [Fact]
    public void Window_and_design_points_map_to_the_same_screen_pixels()
    {
        var v = Letterbox.Fit(1080, 960); // view 540 x 960 at x = 270
        // The window's top-left of the view is the screen's top-left: (0, height) with y up.
        Assert.Equal(new Vector2(0, 960), v.WindowToScreen(new Vector2(270, 0)));
        Assert.Equal(new Vector2(270, 480), v.WindowToScreen(new Vector2(540, 480)));
        // Design points live on a 1080 x 1920 canvas with y down: at this view's scale of 0.5,
        // (540, 960) becomes (270, 480), and the bottom right corner lands at y = 0.
        Assert.Equal(new Vector2(270, 480), v.DesignToScreen(new Vector2(540, 960)));
        Assert.Equal(new Vector2(540, 0), v.DesignToScreen(new Vector2(1080, 1920)));
        // x = 100 lies in the left bar, which ends at 270.
        Assert.False(v.Contains(new Vector2(100, 100)));
        Assert.True(v.Contains(new Vector2(300, 100)));
    }

    [Fact]
    public void Frame_report_uses_nearest_rank_percentiles_and_counts_slow_frames()
    {
        var s = new FrameStats(200);
        // Only the first frame allocates, 100 bytes, so the mean over 100 frames is 1 byte.
        for (int i = 1; i <= 100; i++) s.Record(i * 0.2, i == 1 ? 100 : 0); // 0.2 .. 20 ms
        var r = s.Report();
        Assert.Equal(100, r.Frames);
        Assert.Equal(10.1, r.MeanMs, 3);
        // Nearest rank picks a recorded sample: rank 50 is 50 * 0.2 = 10.0, where averaging the
        // two middle samples would give 10.1.
        Assert.Equal(10.0, r.MedianMs, 3);
        Assert.Equal(19.0, r.P95Ms, 3);
        Assert.Equal(19.8, r.P99Ms, 3);
        Assert.Equal(20.0, r.WorstMs, 3);
        Assert.Equal(17, r.FramesOver16_7Ms); // 16.8 .. 20.0 in steps of 0.2
        Assert.Equal(1.0, r.AllocBytesPerFrame, 3);
        var json = System.Text.Json.JsonDocument.Parse(r.ToJson()).RootElement;
        Assert.Equal(new[] { "frames", "mean_ms", "median_ms", "p95_ms", "p99_ms", "worst_ms", "frames_over_16_7ms", "alloc_bytes_per_frame" },
            json.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Frame_stats_stop_at_capacity_instead_of_growing()
    {
        var s = new FrameStats(16);
        for (int i = 0; i < 40; i++) s.Record(1, 0);
        Assert.Equal(16, s.Count);
        // A report without samples must still come back, with zero frames, rather than throw.
        Assert.Equal(0, new FrameStats(16).Report().Frames);
    }

    /// <summary>
    /// The bool is the answer to whether the socket exists. ":x" is rejected even with true, and
    /// "remotehost:0" passes even with false.
    /// </summary>
    [Theory]
    [InlineData(null, false, "DISPLAY environment variable is not set")]
    [InlineData(":5", false, "is not running")]
    [InlineData(":5", true, null)]
    [InlineData("unix:5.0", true, null)]
    [InlineData(":x", true, "is not a display name")]
    [InlineData("remotehost:0", false, null)] // remote displays are left to the window system
    public void Display_check_explains_what_is_missing(string? display, bool socket, string? expected)
    {
        var problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : null, _ => socket);
        if (expected == null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }
}
