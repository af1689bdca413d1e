using System.Text.Json;

namespace EndToEnd;

/// <summary>The game on a data folder it may not write (a normal user's read-only folder, or one with a file in the
/// way): it starts, plays and quits, tells the player that progress cannot be saved and why, and leaves every file
/// there as it was; F12 with no place for screenshots is a notice, and the player's own pictures stay.</summary>
public sealed class ReadOnlyDataFolderTests() : ScratchFolderTests("dromlet-e2e-ro-")
{
    private static string[] Notices(JsonElement game) => game.GetProperty("notices").EnumerateArray().Select(e => e.GetString()!).ToArray();

    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    [SkippableFact]
    public void The_game_starts_on_a_read_only_data_folder_says_saving_is_off_and_changes_nothing_there()
    {
        var why = GameProcess.WhyNot ?? GameProcess.WhyNoReadOnlyFolder;
        Skip.If(why != null, why);

        // A player who has played before: the first start writes the folder, the second goes home.
        GameProcess.Run(DataDir, "wait 2.5\nquit\n").Game();
        var before = Snapshot();

        var shot = Path.Combine(Root, "read-only.png");
        var run = GameProcess.RunReadOnly(DataDir, $"wait 3.2\nscreenshot {shot}\nkey F12\nwait 3\nquit\n");
        var game = run.Game(); // used to end with an unhandled exception 0.9 s after the start
        Assert.Equal("AppStateHome", game.GetProperty("app_state").GetString());
        var notices = Notices(game);
        Assert.Contains(notices, n => n.StartsWith("Progress cannot be saved: ", StringComparison.Ordinal) && n.EndsWith("The game keeps trying.", StringComparison.Ordinal));
        Assert.Contains(notices, n => n.StartsWith("The screenshot could not be saved: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", run.Output);
        Assert.True(File.Exists(shot), run.Output);

        var after = Snapshot();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.SequenceEqual(after[file]), $"{file} changed");
    }

    [SkippableFact]
    public void A_data_dir_that_is_a_file_still_starts_the_game_and_f_12_never_touches_the_players_screenshots()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);

        File.WriteAllText(Path.Combine(Root, "not-a-folder"), "a file");
        var onFile = GameProcess.Run(Path.Combine(Root, "not-a-folder"), "wait 2.5\nquit\n").Game();
        Assert.Contains(Notices(onFile), n => n == "Progress cannot be saved: a file is in the way of the data folder. The game keeps trying.");

        // The player's own pictures in the data folder, and a file where the screenshots folder would go.
        Directory.CreateDirectory(DataDir);
        var mine = new[] { "screenshot000.png", "screenshot_holiday.png" }.Select(n => Path.Combine(DataDir, n)).ToArray();
        foreach (var f in mine) File.WriteAllText(f, "the player's own picture");
        File.WriteAllText(Path.Combine(DataDir, "screenshots"), "in the way");
        var game = GameProcess.Run(DataDir, "wait 2.5\nkey F12\nwait 1\nquit\n").Game(); // F12 used to end the game here
        Assert.Contains(Notices(game), n => n == "The screenshot could not be saved: a file is in the way of the screenshots folder");
        foreach (var f in mine) Assert.Equal("the player's own picture", File.ReadAllText(f));
    }
}
