namespace EndToEnd;

/// <summary>A build whose fonts, pictures and sounds were cut off (an interrupted copy or update): the game checks
/// them before the native library reads them, starts with the faces, pictures and sounds it can use, and says in
/// the log which file it left out. A cut-off body face used to crash the process natively in most starts.</summary>
public sealed class DamagedAssetsTests() : ScratchFolderTests("dromlet-e2e-assets-")
{
    private static void Cut(string file, double keep)
    {
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(int)(bytes.Length * keep)]);
    }

    [SkippableFact]
    public void Cut_off_fonts_pictures_and_sounds_are_left_out_with_a_log_line_and_the_game_plays_on()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);

        var build = Path.Combine(Root, "build");
        var source = Path.GetDirectoryName(GameProcess.Executable)!;
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(build, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var assets = Path.Combine(build, "assets");
        Cut(Path.Combine(assets, "Fonts", "Inter-Regular.otf"), 0.5);   // the body face, the fallback of every face
        Cut(Path.Combine(assets, "Fonts", "Inter-SemiBold.otf"), 0.2);  // its stand-in
        Cut(Path.Combine(assets, "Fonts", "Quicksand-Bold.ttf"), 0.93);
        var sprite = Directory.GetFiles(Path.Combine(assets, "Sprites"), "*.png").Order().First();
        Cut(sprite, 0.6);
        Cut(Path.Combine(assets, "Sounds", "btn_tap.ogg"), 0.7);

        var shot = Path.Combine(Root, "damaged-assets.png");
        var run = GameProcess.RunBuild(Path.Combine(build, "Dromlet.dll"), DataDir, $"wait 3.5\nscreenshot {shot}\nquit\n");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("Inter-Regular.otf' is damaged", run.Output);
        Assert.Contains("Quicksand-Bold.ttf' is damaged", run.Output);
        Assert.Contains("drawing text in the built-in face", run.Output);
        Assert.Contains("btn_tap.ogg' is damaged", run.Output);
        Assert.True(run.State.HasValue, run.Output);
        Assert.Equal("AppStateGameplay", run.State!.Value.GetProperty("game").GetProperty("app_state").GetString());
        Assert.True(File.Exists(shot));
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "dromlet-damaged-assets.png"), overwrite: true); // to look at
    }
}
