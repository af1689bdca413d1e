/*
 * Checks the banner arithmetic: default height, size in density-independent units, and placement
 * above the safe area. Each test describes a screen with FixedDeviceInfo and compares the whole
 * result, with Adaptive taking the place of the ad SDK's height lookup. Sizes are in units, while
 * PositionInPixels and the safe area are in pixels, so the expected values multiply or divide by
 * the density.
 */
using System.Numerics;
using Orvane.GameOps;

namespace Game.Tests.Services;

public class BannerGeometryTests
{
    /// <summary>
    /// A tenth of the width keeps the expected numbers easy to follow: 360 gives 36, 340 gives 34
    /// and 300 gives 30.
    /// </summary>
    private static float Adaptive(float width) => MathF.Round(width * 0.1f);

    /// <summary>
    /// Height in units is pixels divided by density, so 1184 / 3 is about 395 and counts as small.
    /// The last row has more units than the third but a shorter diagonal, so both must be large
    /// enough for 90.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 3f, 420f, 50)] // 640 units high: medium
    [InlineData(720, 1184, 3f, 320f, 32)]  // under 400 units: small
    [InlineData(1440, 2560, 2f, 400f, 90)] // 1280 units, 7.3 inch diagonal: large
    [InlineData(1080, 2340, 1.5f, 480f, 50)] // 1560 units but a 5.4 inch diagonal
    public void Default_height_follows_units_and_diagonal(int w, int h, float density, float dpi, int expected)
    {
        var d = new FixedDeviceInfo { ScreenWidth = w, ScreenHeight = h, Density = density, Dpi = dpi };
        Assert.Equal(expected, BannerGeometry.DefaultBannerHeight(d));
    }

    public static TheoryData<bool, int, int, bool, float, float> Sizes => new()
    {
        { false, 10, 5, false, 360, 50 }, // padding switch off: the paddings are ignored
        { true, 0, 0, true, 360, 36 },    // both paddings 0 count as no padding
        { true, 10, 5, false, 340, 50 },
        { true, 10, 5, true, 340, 34 },
    };

    /// <summary>
    /// Horizontal padding is taken off both sides, 360 - 2 * 10 = 340, and the adaptive height is
    /// then looked up for the reduced width. Vertical padding doesn't change the size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Size_in_units(bool padding, int px, int py, bool adaptive, float width, float height)
    {
        var d = new FixedDeviceInfo { ScreenWidth = 1080, ScreenHeight = 1920, Density = 3 };
        var s = BannerGeometry.CalculateBannerSize(d, new BannerSettings(padding, px, py, adaptive, 0), Adaptive);
        Assert.Equal(new BannerSize(width, height), s);
    }

    [Fact]
    public void Views_place_the_banner_above_the_safe_bottom()
    {
        var d = new FixedDeviceInfo { ScreenWidth = 1080, ScreenHeight = 1920, Density = 3, SafeArea = (0, 60, 1080, 1800) };
        // The safe area ends 60 pixels above the bottom, at 1860 / 3 = 620 units from the top. In
        // pixels from the bottom that is 3 * (50 + 5) + 60 = 225.
        var padded = BannerGeometry.CreateBannerView(d, new(true, 10, 5, false, 0), new BannerSize(340, 50), Adaptive);
        Assert.Equal(new BannerView(false, 10, 620 - 50 - 5, false, 340, new Vector2(30, 3 * 55 + 60)), padded);

        var adaptive = BannerGeometry.CreateBannerView(d, new(false, 0, 0, true, 0), new BannerSize(360, 36), Adaptive);
        Assert.Equal(new BannerView(true, 0, 0, true, null, new Vector2(0, 36 * 3 + 60)), adaptive);

        var plain = BannerGeometry.CreateBannerView(d, new(false, 0, 0, false, 0), new BannerSize(360, 50), Adaptive);
        Assert.Equal(new Vector2(0, 3 * 50 + 60), plain.PositionInPixels);
    }

    /// <summary>
    /// The limit of 90 pixels is 30 units, less than the 36 wanted, so the width drops to 300,
    /// where the adaptive height is 30. The left edge of 30 centres it: (360 - 300) / 2. With a
    /// limit of 200 the 108 pixels fit and nothing shrinks.
    /// </summary>
    [Fact]
    public void An_adaptive_banner_above_the_allowed_top_shrinks_into_it()
    {
        var d = new FixedDeviceInfo { ScreenWidth = 1080, ScreenHeight = 1920, Density = 3, SafeArea = (0, 0, 1080, 1920) };
        var v = BannerGeometry.CreateBannerView(d, new(false, 0, 0, true, 90), new BannerSize(360, 36), Adaptive);
        Assert.Equal(new BannerView(false, 30, 640 - 30, true, 300, new Vector2(0, 90)), v);
        var allowed = BannerGeometry.CreateBannerView(d, new(false, 0, 0, true, 200), new BannerSize(360, 36), Adaptive);
        Assert.True(allowed.BottomCenter);
    }
}
