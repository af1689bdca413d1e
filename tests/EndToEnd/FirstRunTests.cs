using System.Text.Json;

namespace EndToEnd;

/// <summary>The game itself (--game) with a fresh data folder: the first run goes straight into level 1, its
/// scripted swipes win it, Next starts level 2; the next start goes home, and Play continues at the level reached.</summary>
public sealed class FirstRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dromlet-first-run-").FullName;
    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static JsonElement Game(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(r.State.HasValue, $"no state dump:\n{r.Output}");
        return r.State!.Value.GetProperty("game");
    }

    private static string?[] Screens(JsonElement game) => game.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();

    [SkippableFact]
    public void TheFirstRunPlaysLevelOneWinsAndGoesOnThenTheNextStartGoesHome()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);

        var loading = Game(GameProcess.Run(DataDir, "wait 0.2\nquit\n", "--game"));
        Assert.Equal(new[] { "LoadingUI" }, Screens(loading));

        // The first level's script is Right then Up; a Left before it is ignored. After the first swipe the
        // guidance holds input back for 2 s, so an Up at once is swallowed too.
        var won = Game(GameProcess.Run(Path.Combine(_root, "won"), """
            wait 3
            key Left
            wait 0.4
            key Right
            wait 0.6
            key Up
            wait 2
            key Up
            wait 10
            quit
            """, "--game"));
        Assert.Equal("AppStateGameplay", won.GetProperty("app_state").GetString());
        Assert.Equal(new[] { "ActionPhase", "Win" }, Screens(won));
        Assert.Equal(1, won.GetProperty("level").GetInt32());

        var next = Game(GameProcess.Run(DataDir, """
            wait 3
            key Right
            wait 2.6
            key Up
            wait 12
            click 540 1740
            wait 2
            quit
            """, "--game"));
        Assert.Equal(new[] { "ActionPhase" }, Screens(next));
        Assert.Equal(1, next.GetProperty("level").GetInt32());
        Assert.Equal("Running", next.GetProperty("game_state").GetString());

        var home = Game(GameProcess.Run(DataDir, "wait 2.5\nquit\n", "--game"));
        Assert.Equal("AppStateHome", home.GetProperty("app_state").GetString());
        Assert.Equal(new[] { "Home" }, Screens(home));

        var play = Game(GameProcess.Run(DataDir, "wait 2.5\nclick 540 1500\nwait 3\nquit\n", "--game"));
        Assert.Equal("AppStateGameplay", play.GetProperty("app_state").GetString());
        Assert.Equal(1, play.GetProperty("level").GetInt32()); // level 2 for the player
        Assert.Equal(new[] { "ActionPhase" }, Screens(play));
    }
}

/// <summary>Sound, music and vibration switched in the home settings come back after a restart of the executable.</summary>
public sealed class HomeSettingsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dromlet-settings-").FullName;
    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static JsonElement Game(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(r.State.HasValue, $"no state dump:\n{r.Output}");
        return r.State!.Value.GetProperty("game");
    }

    private static (bool sound, bool music, bool vibration) Settings(JsonElement game)
    {
        var s = game.GetProperty("settings");
        return (s.GetProperty("sound").GetBoolean(), s.GetProperty("music").GetBoolean(), s.GetProperty("vibration").GetBoolean());
    }

    [SkippableFact]
    public void SettingsToggledOnHomeSurviveARestart()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);

        var first = Game(GameProcess.Run(DataDir, "wait 2.5\nquit\n", "--game")); // the first run goes into level 1
        Assert.Equal((true, false, true), Settings(first));

        // Home: the gear, then the three switches (sound off, music on, vibration off), then close.
        var toggled = Game(GameProcess.Run(DataDir, """
            wait 2.5
            click 970 120
            wait 1
            click 790 700
            wait 0.3
            click 790 860
            wait 0.3
            click 790 1020
            wait 0.3
            click 960 520
            wait 1
            quit
            """, "--game"));
        Assert.Equal("AppStateHome", toggled.GetProperty("app_state").GetString());
        Assert.Equal((false, true, false), Settings(toggled));
        Assert.DoesNotContain("SettingHome", toggled.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));

        var again = Game(GameProcess.Run(DataDir, "wait 2.5\nquit\n", "--game"));
        Assert.Equal((false, true, false), Settings(again));
    }
}
