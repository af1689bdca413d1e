/*
 * Checks the parsing of the ad and progress configs, and that the shipped data suits the game. The
 * first tests build AdConfig and ProgressConfig from JSON text and expect a DataFileException
 * naming the file and the member at fault. The later ones run DataService.Init over the shipped
 * files or over a temporary folder. One test also walks the shipped levels, adding up their
 * stickers to see when each milestone is reached.
 */
using Data;
using Services;

namespace Game.Tests.PlayerData;

public class StaticDataTests
{
    /// <summary>
    /// The six values all differ, so two members read into each other's property would show. Being
    /// a constant, the text can also be used in InlineData.
    /// </summary>
    private const string FullAdConfig =
        "{\"banner_level_start\":3,\"inter_daily_match_start\":4,\"inter_after_level\":5,\"inter_pacing\":60,\"inter_capping\":7,\"play_on_cap_per_day\":8}";

    [Fact]
    public void Ad_config_reads_every_member_and_ignores_extra_ones()
    {
        // The text has a single closing brace, so the replacement puts the extra members just
        // before the end of the object.
        var json = FullAdConfig.Replace("}", ",\"new_member\":\"anything\",\"nested\":{\"x\":1}}");
        var config = new AdConfig(json, "");
        Assert.Equal((3, 4, 5, 60, 7, 8),
            (config.BannerStartLevel, config.InterDailyMatchStart, config.InterAfterLevel, config.InterSpacing, config.InterCapping, config.RwCappingPlayOn));
    }

    [Theory]
    [InlineData("banner_level_start")]
    [InlineData("inter_daily_match_start")]
    [InlineData("inter_after_level")]
    [InlineData("inter_pacing")]
    [InlineData("inter_capping")]
    [InlineData("play_on_cap_per_day")]
    public void A_missing_ad_member_is_named_with_the_file(string member)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(FullAdConfig);
        // Rebuilds the object without the tested member, leaving the other five valid, so only
        // that absence can cause the error.
        var rest = doc.RootElement.EnumerateObject().Where(p => p.Name != member).Select(p => $"\"{p.Name}\":{p.Value}");
        var e = Assert.Throws<DataFileException>(() => new AdConfig("{" + string.Join(",", rest) + "}", ""));
        Assert.Equal("data/ad_config", e.File);
        Assert.Contains($"\"{member}\" is missing", e.Message);
    }

    public static TheoryData<string, string, string> MalformedFiles => new()
    {
        // file, text, what the message must name
        { "ad", "{\"banner_level_start\":", "malformed JSON" },
        { "ad", "", "empty" },
        { "ad", "[1,2]", "JSON object" },
        { "ad", FullAdConfig.Replace("\"inter_capping\":7", "\"inter_capping\":\"7\""), "\"inter_capping\" must be an integer" },
        { "ad", FullAdConfig.Replace("\"inter_capping\":7", "\"inter_capping\":7.5"), "\"inter_capping\" must be an integer" },
        { "progress", "{}", "\"progress\" is missing" },
        { "progress", "{\"progress\":{}}", "\"progress\" must be an array" },
        { "progress", "{\"progress\":[{\"count\":5,\"reward\":1,\"spriteId\":\"a\"},{\"count\":9,\"spriteId\":\"b\"}]}", "\"progress[1].reward\" is missing" },
        { "progress", "{\"progress\":[{\"count\":5,\"reward\":1}]}", "\"progress[0].spriteId\" is missing" },
        { "progress", "{\"progress\":[{\"count\":5,\"reward\":1,\"spriteId\":7}]}", "\"progress[0].spriteId\" must be a string" },
        { "progress", "{\"progress\":[7]}", "\"progress[0]\" must be a JSON object" },
        { "progress", "{\"progress\":[{\"count\":5,\"reward\":1,\"spriteId\":\"a\\uD800\"}]}", "\"progress[0].spriteId\" holds a broken character escape" },
        { "progress", "{\"progress\":[{\"count\":5,\"reward\":1,\"spriteId\":\"a\"},{\"count\":5,\"reward\":1,\"spriteId\":\"b\"}]}", "\"progress[1].count\" is 5; counts must increase" },
    };

    [Theory, MemberData(nameof(MalformedFiles))]
    public void A_malformed_file_names_the_file_and_the_member(string which, string json, string expected)
    {
        Action build = which == "ad" ? () => new AdConfig(json, "") : () => new ProgressConfig(json, "");
        var e = Assert.Throws<DataFileException>(build);
        // The message starts with the file's resource path, without its extension, so a log line
        // alone shows which file to correct.
        Assert.StartsWith(which == "ad" ? "data/ad_config: " : "data/progress_config: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Three_milestones_come_out_in_file_order()
    {
        // The "note" and "version" members are unknown to the parser and must be ignored, as in
        // the ad config.
        var config = new ProgressConfig(
            "{\"progress\":[{\"count\":3,\"reward\":10,\"spriteId\":\"milestone_1\"},{\"count\":8,\"reward\":20,\"spriteId\":\"milestone_2\",\"note\":\"x\"}," +
            "{\"count\":20,\"reward\":40,\"spriteId\":\"milestone_3\"}],\"version\":2}", "");
        Assert.Equal(new[] { (3, 10, "milestone_1"), (8, 20, "milestone_2"), (20, 40, "milestone_3") },
            config.Progress.Select(p => (p.Count, p.Reward, p.SpriteId)));
    }

    [Fact]
    public void The_shipped_files_load_through_the_data_service()
    {
        new Engine.Runtime();
        var service = new DataService();
        service.Init();

        var milestones = service.ProgressConfig.Progress;
        Assert.Equal(new[] { "milestone_1", "milestone_2", "milestone_3", "milestone_4", "milestone_5" }, milestones.Select(m => m.SpriteId));
        Assert.All(milestones, m => Assert.True(m.Reward > 0));
        // Each milestone asks for at least as many new stickers as the one before, and pays at least as much.
        var spans = milestones.Select((m, i) => m.Count - (i == 0 ? 0 : milestones[i - 1].Count)).ToList();
        // Comparing a list with its sorted copy checks that it never decreases. Counts of 3, 8 and
        // 20 give spans of 3, 5 and 12 and pass; equal spans pass too.
        Assert.Equal(spans.Order(), spans);
        Assert.Equal(milestones.Select(m => m.Reward).Order(), milestones.Select(m => m.Reward));
        Assert.True(service.AdConfig.BannerStartLevel >= 1);
        Assert.True(service.AdConfig.RwCappingPlayOn > 0);
    }

    /// <summary>The gallery must fill while the shipped levels last: every milestone is reached by their stickers,
    /// the first one early, and no stretch of levels goes long without a gift.</summary>
    [Fact]
    public void Every_shipped_milestone_is_reached_within_the_shipped_levels_at_a_steady_pace()
    {
        new Engine.Runtime();
        var service = new DataService();
        service.Init();
        var levels = Dromlet.Level.LevelLoader.GetLevelDatas(new Dromlet.Level.FolderAssetTexts(Engine.Resources.Root));
        // Guards the walk below: with too few levels loaded, the later checks would blame the
        // milestones for a wrong asset folder.
        Assert.True(levels.Count >= 40, $"only {levels.Count} level files were found under {Engine.Resources.Root}");

        var reachedAt = new List<int>(); // the 1-based level that reaches each milestone
        int stickers = 0, next = 0;
        var milestones = service.ProgressConfig.Progress;
        for (int level = 0; level < levels.Count && next < milestones.Count; level++)
        {
            // A level with no "Ring" goal adds 0.
            stickers += levels[level].LevelGoal.ItemCounts.GetValueOrDefault("Ring");
            // A loop rather than a single test, because one level may pass several counts: going
            // from 2 stickers to 9 would pass both 3 and 8 and record that level twice.
            while (next < milestones.Count && stickers >= milestones[next].Count) { reachedAt.Add(level + 1); next++; }
        }
        // The message is built even when the check passes. By then reachedAt.Count equals
        // milestones.Count, one past the last index, so Math.Min keeps the lookup in range.
        Assert.True(reachedAt.Count == milestones.Count,
            $"the shipped levels hold {stickers} stickers; milestone {reachedAt.Count + 1} needs {milestones[Math.Min(reachedAt.Count, milestones.Count - 1)].Count}");
        Assert.True(reachedAt[0] <= 10, $"the first gift comes only at level {reachedAt[0]}");
        // Pairs each level with the next one: gifts at levels 4, 9 and 15 give gaps of 5 and 6.
        var gaps = reachedAt.Zip(reachedAt.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.All(g => g >= 3 && g <= 12), $"levels between gifts: {string.Join(", ", gaps)}");
        Assert.Equal(reachedAt.Count, reachedAt.Distinct().Count()); // never two gifts from one level
    }

    /// <summary>
    /// A null means that the file is not written at all. Each row has one faulty file, so the name
    /// expected in the error is unambiguous.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"progress\":[]}", "data/ad_config", "missing")]
    [InlineData(FullAdConfig, null, "data/progress_config", "missing")]
    [InlineData(FullAdConfig, "{\"progress\":[{\"count\":3}]}", "data/progress_config", "\"progress[0].reward\" is missing")]
    public void A_missing_or_malformed_shipped_file_is_named(string? adConfig, string? progressConfig, string file, string problem)
    {
        new Engine.Runtime();
        var root = Directory.CreateTempSubdirectory("dromlet-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "data"));
            if (adConfig != null) File.WriteAllText(Path.Combine(root, "data", "ad_config.json"), adConfig);
            if (progressConfig != null) File.WriteAllText(Path.Combine(root, "data", "progress_config.json"), progressConfig);
            // Points resource loading at the temporary folder; this must come before Init, which
            // reads the files.
            Engine.Resources.Root = root;
            // The service is constructed before Assert.Throws runs, so the exception has to come
            // from Init.
            var e = Assert.Throws<DataFileException>(new DataService().Init);
            Assert.Equal(file, e.File);
            Assert.Contains(problem, e.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
