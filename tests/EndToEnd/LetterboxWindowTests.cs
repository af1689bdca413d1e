/*
 * Runs the home screen once in a 960x600 window, then compares pixels of the saved screenshot in
 * both side bars with one just inside the view.
 */
namespace EndToEnd;

/// <summary>A window that is not 9:16 shows the game in the middle; the bars beside it continue the screen's
/// background instead of standing black.</summary>
public sealed class LetterboxWindowTests() : ScratchFolderTests("dromlet-bars-")
{
    private static int Difference((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    [SkippableFact]
    public void The_bars_beside_a_wide_window_continue_the_home_screens_sky()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var shot = Path.Combine(Root, "wide.png");
        var r = GameProcess.Run(DataDir, "wait 1\nquit\n", "--screen", "Home", "--window", "960x600", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var picture = Screenshot.Load(shot);
        Assert.Equal((960, 600), (picture.Width, picture.Height));
        // A 9:16 view 600 high is 600 * 9 / 16 = 337.5 wide, taken as 338, so it starts at x =
        // 311, ends at 649 and leaves a bar of 311 pixels on each side.
        int viewLeft = (960 - 338) / 2, viewRight = viewLeft + 338;
        foreach (int y in new[] { 20, 300, 580 })
        {
            // This pixel near the left edge is the reference for both bars, so the sky has to look
            // alike left and right at each height.
            var edge = picture.At(viewLeft + 3, y);
            foreach (int x in new[] { 5, viewLeft - 4, viewRight + 4, 954 })
            {
                var bar = picture.At(x, y);
                Assert.True(Difference(bar, edge) <= 16,
                    $"the bar at ({x}, {y}) is {Screenshot.Describe(bar)}, the sky at the view's edge {Screenshot.Describe(edge)}");
            }
        }
    }
}
