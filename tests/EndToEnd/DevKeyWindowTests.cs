namespace EndToEnd;

/// <summary>The developer key: only a --dev run opens the developer screen, whose typed level and Win round reach the game.</summary>
public sealed class DevKeyWindowTests() : ScratchFolderTests("dromlet-dev-")
{
    // The first run starts level 1 by itself; F9 then the digits 1 2 and Enter, or a click on Win round.
    private const string TypeTwelve = "wait 6\nkey F9\nwait 0.4\nkey 1\nwait 0.2\nkey 2\nwait 0.2\nkey Enter\nwait 2\nquit\n";
    private const string WinRound = "wait 6\nkey F9\nwait 0.6\nclick 540 1400\nwait 7\nquit\n";
    // the scripted first swipe of level 1, then the developer screen's "Save this attempt as a replay"
    private const string SaveReplay = "wait 6\nkey Right\nwait 1.5\nkey F9\nwait 0.6\nclick 540 1580\nwait 1\nscreenshot {0}\nquit\n";

    [SkippableTheory]
    [InlineData(true, 11)]    // level 12 on screen is id 11
    [InlineData(false, 0)]    // without --dev the keys do nothing: still the first level
    public void F9_and_a_typed_number_switch_level_only_in_a_dev_run(bool dev, int levelId)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, TypeTwelve, dev ? ["--dev"] : []);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var game = r.State!.Value.GetProperty("game");
        Assert.Equal("AppStateGameplay", game.GetProperty("app_state").GetString());
        Assert.Equal(levelId, game.GetProperty("level").GetInt32());
    }

    [SkippableFact]
    public void Win_round_on_the_developer_screen_brings_the_win_screen()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, WinRound, "--dev");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var screens = r.State!.Value.GetProperty("game").GetProperty("screens").EnumerateArray().Select(s => s.GetString()).ToList();
        Assert.Contains("Win", screens);
    }

    [SkippableFact]
    public void The_developer_screen_saves_the_attempt_as_a_replay_for_a_bug_report()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var shot = Path.Combine(Root, "saved.png");
        var r = GameProcess.Run(DataDir, string.Format(SaveReplay, shot), "--dev");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "replays", "saved"), "bug-*.replay"));
        var text = File.ReadAllText(saved);
        Assert.Contains("level Level_1.json", text);
        Assert.Contains("swipe 1 ", text);
        Assert.Contains(" Right", text);
        Assert.True(File.Exists(shot));
    }
}
