namespace EndToEnd;

/// <summary>The bot option plays the game itself through its screens; the option refuses what it cannot do.</summary>
public sealed class BotWindowTests() : ScratchFolderTests("dromlet-bot-")
{
    [SkippableFact]
    public void The_bot_wins_levels_through_the_win_screen_and_the_profile_keeps_up()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, "wait 45\nquit\n", "--bot", "expert", "--seed", "3", "--mem-report", Path.Combine(Root, "mem.tsv"));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var game = r.State!.Value.GetProperty("game");
        Assert.Contains("bot: level 1 won", r.Output);
        Assert.Contains("bot: presses Win/NextBtn", r.Output);
        // Each win moved the profile on: the level reached is past every level the bot reported won.
        int won = r.Output.Split('\n').Count(l => l.Contains("bot: level") && l.Contains(" won ("));
        Assert.True(won >= 2, $"only {won} levels won in 45 s:\n{r.Output}");
        Assert.True(game.GetProperty("current_level").GetInt32() >= won, $"current level {game.GetProperty("current_level")} after {won} wins");
        Assert.Equal("AppStateGameplay", game.GetProperty("app_state").GetString());
        // Every interface picture was loaded ahead of its first use; of the gallery only the page shown is loaded.
        var textures = r.State!.Value.GetProperty("backend").GetProperty("texture_paths").EnumerateArray().Select(e => e.GetString()!).ToArray();
        var sprites = Directory.GetFiles(Path.Combine(GameProcess.RepoRoot, "assets", "Sprites"), "*.png")
            .Select(f => "Sprites/" + Path.GetFileNameWithoutExtension(f)).ToArray();
        Assert.Empty(sprites.Where(s => !s.StartsWith("Sprites/milestone_", StringComparison.Ordinal)).Except(textures));
        var gallery = textures.Where(t => t.StartsWith("Sprites/milestone_", StringComparison.Ordinal)).ToArray();
        Assert.True(gallery.Length is > 0 and <= 3, $"gallery pictures loaded: {string.Join(", ", gallery)}");
        // The memory report has its header and a line at the start and every 30 s.
        var lines = File.ReadAllLines(Path.Combine(Root, "mem.tsv"));
        Assert.StartsWith("seconds\tgc_heap_mb\tgc_committed_mb\trss_mb", lines[0]);
        Assert.True(lines.Length >= 3, $"expected samples at 0 s and 30 s, found:\n{string.Join("\n", lines)}");
        // Every line has a value under each heading; by 30 s the backend holds the level's textures and fonts.
        var header = lines[0].Split('\t');
        var at30 = lines[2].Split('\t');
        Assert.All(lines.Skip(1), l => Assert.Equal(header.Length, l.Split('\t').Length));
        int Column(string name) => int.Parse(at30[Array.IndexOf(header, name)]);
        Assert.True(Column("textures") > 0 && Column("fonts") > 0 && Column("meshes") > 0, $"backend counts at 30 s:\n{lines[0]}\n{lines[2]}");
    }

    [SkippableTheory]
    [InlineData("--bot random", "knows only 'expert'")]
    [InlineData("--bot greedy --showcase", "plays the game itself")]
    [InlineData("--bot greedy --level 2", "plays the game itself")]
    [InlineData("--bot", "needs a value")]
    public void Refuses_a_bot_it_does_not_have_or_a_scene_without_the_game(string options, string message)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, "quit\n", options.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Output);
    }
}
