namespace EndToEnd;

/// <summary>Each library a process loads costs it memory (its code mapped, its methods compiled): the game in play
/// loads none of the large ones it has no need of there.</summary>
public sealed class LoadedLibrariesTests() : ScratchFolderTests("dromlet-libs-")
{
    /// <summary>Libraries the game got along without in play, and what had pulled each in.</summary>
    private static readonly string[] NotInPlay =
    [
        "System.Security.Cryptography", // the level hash of every replay and the cipher of the saved profile
        "System.Text.RegularExpressions", // the natural order of the level files, at every start
        "System.Collections.Immutable", // frozen dictionaries of a dozen coin colours
        "System.Diagnostics.Process", // the start-up clock and the capture folder's look for other games running
        "System.Net.NetworkInformation", // whether a network is up, asked by the ad stand-in
    ];

    [SkippableFact]
    public void A_level_won_saved_and_the_profile_read_again_load_no_library_the_game_does_without()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        // The first run wins a level (the profile is encrypted and saved, the attempt's replay hashed and written);
        // the second reads the profile back.
        foreach (var run in new[] { "first", "second" })
        {
            var r = GameProcess.Run(DataDir, "wait 12\nquit\n", "--bot", "expert", "--seed", "3");
            var game = r.Game();
            if (run == "first") Assert.True(r.Output.Contains(" won ("), $"no level won in 12 s:\n{r.Output}");
            Assert.True(game.GetProperty("current_level").GetInt32() >= 1, $"{run} run: the profile is not past the first level");
            var loaded = r.State!.Value.GetProperty("assemblies").EnumerateArray().Select(e => e.GetString()!).ToArray();
            Assert.Contains("Game", loaded);
            Assert.Contains("System.Text.Json", loaded);
            Assert.Empty(NotInPlay.Intersect(loaded));
        }
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(DataDir, "replays"), "*", SearchOption.TopDirectoryOnly));
    }
}
