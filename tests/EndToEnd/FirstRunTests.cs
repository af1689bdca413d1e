using System.Text.Json;

namespace EndToEnd;

/// <summary>The game itself (--game) with a fresh data folder: the first run goes straight into level 1, its
/// scripted swipes win it, Next starts level 2; the next start goes home, and Play continues at the level reached.</summary>
public sealed class FirstRunTests() : ScratchFolderTests("dromlet-first-run-")
{
    private static JsonElement Game(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(r.State.HasValue, $"no state dump:\n{r.Output}");
        return r.State!.Value.GetProperty("game");
    }

    private static string?[] Screens(JsonElement game) => game.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();

    [SkippableFact]
    public void The_first_run_plays_level_one_wins_and_goes_on_then_the_next_start_goes_home()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);

        var loadingShot = Path.Combine(Root, "loading.png");
        var loading = Game(GameProcess.Run(DataDir, "wait 0.2\nquit\n", "--screenshot", loadingShot));
        Assert.Equal(new[] { "LoadingUI" }, Screens(loading));
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("app_state").ValueKind); // the start-up runs before any state
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("level").ValueKind);
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("board").ValueKind);
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("game_state").ValueKind);
        Assert.True(Screenshot.Load(loadingShot).DistinctColours() > 50, "the loading screen looks blank");

        // The first level's script is Right then Up; a Left before it is ignored. After the first swipe the
        // guidance holds input back for 2 s, so an Up at once is swallowed too.
        var guidedShot = Path.Combine(Root, "guided.png");
        var winShot = Path.Combine(Root, "win.png");
        var won = Game(GameProcess.Run(Path.Combine(Root, "won"), $"""
            wait 3
            screenshot {guidedShot}
            key Left
            wait 0.4
            key Right
            wait 0.6
            key Up
            wait 2
            key Up
            wait 10
            screenshot {winShot}
            quit
            """, "--seed", "3"));
        Assert.Equal("AppStateGameplay", won.GetProperty("app_state").GetString());
        Assert.Equal(new[] { "ActionPhase", "Win" }, Screens(won));
        Assert.Equal(1, won.GetProperty("level").GetInt32());
        Assert.Equal(1, won.GetProperty("current_level").GetInt32());
        // The win screen carries the sticker gallery: its picture arrows beside the Next button.
        var controls = won.GetProperty("controls");
        foreach (var name in new[] { "Win/NextBtn", "Win/LeftBtn", "Win/RightBtn" })
            Assert.True(controls.TryGetProperty(name, out _), $"no {name} on the win screen");
        Assert.True(Screenshot.Load(guidedShot).DistinctColours() > 300, "level 1 looks blank");
        Assert.True(Screenshot.Load(winShot).DistinctColours() > 300, "the win screen looks blank");

        var next = Game(GameProcess.Run(DataDir, $"""
            wait 3
            key Right
            wait 2.6
            key Up
            click Win/NextBtn
            wait 2
            quit
            """));
        Assert.Equal(new[] { "ActionPhase" }, Screens(next));
        Assert.Equal(1, next.GetProperty("level").GetInt32());
        Assert.Equal("Running", next.GetProperty("game_state").GetString());
        Assert.False(string.IsNullOrEmpty(next.GetProperty("board").GetString()), "level 2 has no board in the dump");

        var home = Game(GameProcess.Run(DataDir, "wait 2.5\nquit\n"));
        Assert.Equal("AppStateHome", home.GetProperty("app_state").GetString());
        Assert.Equal(new[] { "Home" }, Screens(home));

        var play = Game(GameProcess.Run(DataDir, $"wait 2.5\nclick {Controls.At(home, "Home/PlayBtn")}\nwait 3\nquit\n"));
        Assert.Equal("AppStateGameplay", play.GetProperty("app_state").GetString());
        Assert.Equal(1, play.GetProperty("level").GetInt32()); // level 2 for the player
        Assert.Equal(new[] { "ActionPhase" }, Screens(play));
    }
}

internal static class Controls
{
    /// <summary>"x y" of a control the state dump lists, in design coordinates.</summary>
    public static string At(JsonElement game, string control)
    {
        Assert.True(game.GetProperty("controls").TryGetProperty(control, out var p), $"no control {control} on screen");
        return $"{p[0].GetDouble():0} {p[1].GetDouble():0}";
    }
}

/// <summary>Sound, music and vibration switched in the home settings come back after a restart of the executable.</summary>
public sealed class HomeSettingsTests() : ScratchFolderTests("dromlet-settings-")
{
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
    public void Settings_toggled_on_home_survive_a_restart()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);

        var first = Game(GameProcess.Run(DataDir, "wait 2.5\nquit\n")); // the first run goes into level 1
        Assert.Equal((true, false, true), Settings(first));

        // Home: a first look finds where the gear is drawn, a second where the switches are.
        var home = Game(GameProcess.Run(DataDir, "wait 2.5\nquit\n"));
        var look = Game(GameProcess.Run(DataDir, "wait 2.5\nclick " + Controls.At(home, "Home/SettingBtn") + "\nwait 1\nquit\n"));
        Assert.Contains("SettingHome", look.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal((true, false, true), Settings(look));  // opening them changes nothing

        // Then the three switches (sound off, music on, vibration off) and close.
        var toggled = Game(GameProcess.Run(DataDir, $"""
            wait 2.5
            click {Controls.At(look, "Home/SettingBtn")}
            wait 1
            click {Controls.At(look, "SettingHome/SoundToggle")}
            wait 0.3
            click {Controls.At(look, "SettingHome/MusicToggle")}
            wait 0.3
            click {Controls.At(look, "SettingHome/VibrationToggle")}
            wait 0.3
            click {Controls.At(look, "SettingHome/CloseBtn")}
            wait 1
            quit
            """));
        Assert.Equal("AppStateHome", toggled.GetProperty("app_state").GetString());
        Assert.Equal((false, true, false), Settings(toggled));
        Assert.DoesNotContain("SettingHome", toggled.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));

        var again = Game(GameProcess.Run(DataDir, "wait 2.5\nquit\n"));
        Assert.Equal((false, true, false), Settings(again));
    }
}

/// <summary>Level 2 played badly: out of moves, a revive paid with coins, out of moves again, the lose screen, Retry.</summary>
public sealed class LoseAndReviveTests() : ScratchFolderTests("dromlet-lose-")
{
    private static string UpAndDown(int pairs) => string.Concat(Enumerable.Repeat("key Up\nwait 0.45\nkey Down\nwait 0.45\n", pairs));

    [SkippableFact]
    public void A_loss_by_moves_a_revive_paid_with_coins_a_second_loss_and_retry()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        string dir = Path.Combine(Root, "data");
        // Level 1 by its script (the guidance holds input back for 2 s after the first swipe), Next; level 2's
        // guidance: a tap past the holders' box, one swipe, a tap past the marked tile's box; then swiped up and down
        // until the moves run out. The buttons are clicked by name once the game shows them: the revive card's coin
        // button, then after the second loss its close, then the lose card's Retry.
        var script = "wait 3\nkey Right\nwait 2.6\nkey Up\nclick Win/NextBtn\nwait 3.5\n"
            + "click 540 1700\nwait 0.6\nkey Up\nwait 2.5\nclick 540 1700\nwait 1.2\n"
            + UpAndDown(16) + "click Revive/PlayOnWithDiamondBtn\nwait 0.5\nscreenshot " + Path.Combine(Root, "revive-paid.png") + "\nwait 1.5\n"
            + UpAndDown(16) + "click Revive/CloseBtn\nwait 2\nscreenshot " + Path.Combine(Root, "lose.png") + "\nclick Lose/RestartBtn\nwait 2.5\nquit\n";
        var r = GameProcess.Run(dir, script, "--seed", "3");
        // Exit code 0: every named click found its button, so the revive card came twice and the lose card once.
        Assert.True(r.ExitCode == 0 && r.State.HasValue, r.Output);
        var game = r.State!.Value.GetProperty("game");
        Assert.Equal(1, game.GetProperty("level").GetInt32());
        Assert.Equal(0, game.GetProperty("coins").GetInt32());          // the revive cost the 50 coins
        Assert.Equal(new[] { "ActionPhase" }, game.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Running", game.GetProperty("game_state").GetString()); // Retry restarted level 2
        Assert.True(File.Exists(Path.Combine(Root, "revive-paid.png")) && File.Exists(Path.Combine(Root, "lose.png")));
        var settings = File.ReadAllText(Path.Combine(dir, "settings.json"));
        Assert.Contains("level_1_retry_count", settings);
    }
}
