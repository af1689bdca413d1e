using System.Text.Json;
using System.Text.Json.Nodes;

namespace EndToEnd;

/// <summary>The real executable with one data folder over several starts: the profile and the settings come back,
/// mouse and keyboard swipes arrive, and a damaged profile record is kept aside and restored from the save before it without stopping the game.</summary>
public sealed class PlayerDataRestartTests() : ScratchFolderTests("dromlet-e2e-")
{
    private string SettingsFile => Path.Combine(DataDir, "settings.json");

    private static JsonElement Game(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(r.State.HasValue, $"no state dump:\n{r.Output}");
        return r.State!.Value.GetProperty("game");
    }

    private JsonObject ReadSettings() => JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject();

    [SkippableFact]
    public void Profile_and_settings_survive_restarts_and_a_damaged_profile_is_kept_aside()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);

        // First start: a new profile; two mouse drags (one too slow), two keys and a click.
        var first = Game(GameProcess.Run(DataDir, """
            wait 0.3
            drag 300 1000 800 1000 0.15
            wait 0.2
            drag 300 1000 800 1000 0.8
            wait 0.2
            key W
            wait 0.1
            key Left
            wait 0.1
            click 540 960
            wait 0.3
            quit
            """, "--showcase"));
        Assert.Equal(new[] { "Right", "Up", "Left", "touch" }, first.GetProperty("swipes").EnumerateArray().Select(e => e.GetString()));
        var profile = first.GetProperty("profile");
        Assert.Equal(0, profile.GetProperty("current_level").GetInt32());
        Assert.Equal(50, profile.GetProperty("currency").GetInt32());
        Assert.True(profile.GetProperty("vibration").GetBoolean());
        Assert.True(first.GetProperty("settings").GetProperty("sound").GetBoolean());
        Assert.False(first.GetProperty("settings").GetProperty("music").GetBoolean());
        var joined = profile.GetProperty("join_date").GetString();

        // The stored file holds the profile encrypted, never as readable JSON.
        var settings = ReadSettings();
        var record = settings["values"]!["pf__pin_profile_data_v1"]!["string"]!.GetValue<string>();
        Assert.DoesNotContain("Currency", record);

        // Music switched on in the stored settings: the second start reads it, and the same profile comes back.
        settings["values"]!["pf_is_enable_music"] = new JsonObject { ["int"] = 1 };
        File.WriteAllText(SettingsFile, settings.ToJsonString());
        var second = Game(GameProcess.Run(DataDir, "wait 0.2\nquit\n", "--showcase"));
        Assert.Equal(joined, second.GetProperty("profile").GetProperty("join_date").GetString());
        Assert.True(second.GetProperty("settings").GetProperty("music").GetBoolean());
        Assert.True(second.GetProperty("settings").GetProperty("sound").GetBoolean());

        // A damaged record: the game still starts, with the profile of the generation saved before, and the
        // damaged text is kept under another key.
        settings = ReadSettings();
        settings["values"]!["pf__pin_profile_data_v1"] = new JsonObject { ["string"] = "not*a*record" };
        File.WriteAllText(SettingsFile, settings.ToJsonString());
        var run = GameProcess.Run(DataDir, "wait 0.2\nquit\n", "--showcase");
        var third = Game(run);
        Assert.Contains("could not be read", run.Output);
        Assert.Contains("restored the profile saved before it", run.Output);
        Assert.Equal(50, third.GetProperty("profile").GetProperty("currency").GetInt32());
        Assert.Equal(joined, third.GetProperty("profile").GetProperty("join_date").GetString());
        Assert.True(third.GetProperty("settings").GetProperty("music").GetBoolean()); // the other settings stay
        var aside = ReadSettings()["values"]!.AsObject()
            .Where(kv => kv.Key.StartsWith("pf__pin_profile_data_v1_unreadable_", StringComparison.Ordinal)).ToList();
        Assert.Single(aside);
        Assert.Equal("not*a*record", aside[0].Value!["string"]!.GetValue<string>());
    }
}
