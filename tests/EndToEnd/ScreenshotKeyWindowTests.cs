namespace EndToEnd;

/// <summary>F12 gives a sign on screen: a short white flash (never in the saved picture) and a toast naming the file.</summary>
public sealed class ScreenshotKeyWindowTests() : ScratchFolderTests("dromlet-f12-")
{
    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    [SkippableFact]
    public void F12_flashes_and_toasts_but_saves_the_picture_without_the_flash()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        string before = Path.Combine(Root, "before.png"), flash = Path.Combine(Root, "flash.png"), after = Path.Combine(Root, "after.png");
        var r = GameProcess.Run(DataDir, $"wait 1\nscreenshot {before}\nkey F12\nwait 0.02\nscreenshot {flash}\nwait 0.7\nscreenshot {after}\nquit\n",
            "--screen", "Home");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var saved = Directory.GetFiles(Path.Combine(DataDir, "screenshots"), "*.png");
        Assert.Single(saved);

        // a point of plain sky
        var (x, y) = (540f, 1000f);
        var sky = Screenshot.Load(before).AtDesign(x, y);
        Assert.True(Brightness(Screenshot.Load(flash).AtDesign(x, y)) > Brightness(sky) + 150, "no flash after F12");
        Assert.True(Math.Abs(Brightness(Screenshot.Load(saved[0]).AtDesign(x, y)) - Brightness(sky)) < 30, "the flash is in the saved picture");
        Assert.True(Math.Abs(Brightness(Screenshot.Load(after).AtDesign(x, y)) - Brightness(sky)) < 30, "the flash does not go away");

        // the toast: a dark pill with light letters near the bottom, where the sky was plain
        var shown = Screenshot.Load(after);
        int dark = shown.CountInBox(120, 1690, 960, 1800, c => Brightness(c) < 120);
        int darkBefore = Screenshot.Load(before).CountInBox(120, 1690, 960, 1800, c => Brightness(c) < 120);
        Assert.True(dark > darkBefore + 2000, $"no toast: {dark} dark pixels at the bottom, {darkBefore} before F12");
        Assert.Contains("Screenshot saved", r.Output);
    }
}
