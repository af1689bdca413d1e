/*
 * Starts the app on a temporary copy of the shipped level, template and scripted-swipe files after
 * spoiling one of them. Each test copies the assets, damages the copy, points LevelAssets at it
 * before stepping any frame, and deletes the folder in a finally block. The checks then read the
 * fixture's log and the loaded LevelDatas and FTUEActions, to see that a bad file costs only
 * itself and that swipes stay with their level when positions shift.
 */
using Engine;
using Managers;

namespace Game.Tests.App;

/// <summary>Broken level files at start-up: the game starts with the others, and each message names the file, the
/// object and the key at fault.</summary>
public class StartupLevelFilesTests
{
    /// <summary>
    /// Copies the files directly inside the three folders, without subfolders, so that the damage
    /// never touches the assets other tests read. The caller owns the returned folder and must
    /// delete it.
    /// </summary>
    private static string CopyOfShippedAssets()
    {
        var shipped = Resources.Root;
        var root = Directory.CreateTempSubdirectory("dromlet-levels-").FullName;
        foreach (var folder in new[] { "LevelDatas", "ElementDatas", "FTUEActions" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, folder)))
                File.Copy(f, Path.Combine(root, folder, Path.GetFileName(f)));
        }
        return root;
    }

    /// <summary>
    /// Rewrites a file in place from its old text, so the number of files in the folder stays the
    /// same.
    /// </summary>
    private static void Damage(string root, string file, Func<string, string> change)
    {
        var path = Path.Combine(root, file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    /// <summary>
    /// Adds a size_width property to the one object of type Board in the second layer. Single
    /// throws if there is no such object or more than one, so a changed file layout fails here and
    /// not in a later assertion.
    /// </summary>
    private static string WithBoardWidth(string text, int width)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        var board = root["layers"]![1]!["objects"]!.AsArray().Single(o => (string?)o!["type"] == "Board")!.AsObject();
        // A board without a property list gets a new one, attached to the board and held in props
        // by the same assignment.
        if (board["properties"] is not System.Text.Json.Nodes.JsonArray props) board["properties"] = props = new System.Text.Json.Nodes.JsonArray();
        props.Add(new System.Text.Json.Nodes.JsonObject { ["name"] = "size_width", ["type"] = "int", ["value"] = width });
        return root.ToJsonString();
    }

    // (what is damaged, file, how, fragments every warning about it must hold)
    public static TheoryData<string, string, Func<string, string>, string[]> Damages => new()
    {
        { "a root that is a list", "LevelDatas/Level_2.json", t => "[" + t + "]", new[] { "Level_2.json", "must be a map" } },
        { "a board far beyond the limits", "LevelDatas/Level_2.json", t => WithBoardWidth(t, 300), new[] { "Level_2.json", "object", "\"size_width\"", "1 to 16" } },
        { "a key written twice", "LevelDatas/Level_2.json", t => "{\"layers\": [], " + t.TrimStart()[1..], new[] { "Level_2.json", "\"layers\" appears twice" } },
        { "a broken template", "ElementDatas/Goal.json", t => t[..(t.Length / 2)], new[] { "ElementDatas/Goal.json", "not valid JSON" } },
        { "a broken scripted-swipe table", "FTUEActions/ftue_actions.json", _ => "{\"0\": [\"Sideways\"]}", new[] { "ftue_actions", "\"0\"", "Sideways" } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void One_broken_file_never_stops_the_game_from_starting_and_its_warning_names_it(string what, string file, Func<string, string> change, string[] fragments)
    {
        var root = CopyOfShippedAssets();
        try
        {
            // Counted on the copy, as the base for the check that exactly one level is missing at
            // the end.
            int shipped = Directory.GetFiles(Path.Combine(root, "LevelDatas")).Length;
            Damage(root, file, change);
            using var f = new AppFixture(start: false);
            f.Start();
            // Replaces the asset source after Start but before the first step, because the levels
            // are loaded while the frames run.
            f.App.LevelAssets = () => new Dromlet.Level.FolderAssetTexts(root);
            f.Seconds(2f);
            Assert.True(f.App.IsStartupComplete, $"{what}: the start-up did not complete");
            Assert.DoesNotContain(f.Logs.Lines, l => l.Level == LogLevel.Error);
            var warnings = f.Logs.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("[Levels]")).Select(l => l.Text).ToList();
            // One single warning must hold all the fragments; pieces spread over several warnings
            // do not count.
            Assert.True(warnings.Any(w => fragments.All(w.Contains)), $"{what}: no warning holding {string.Join(", ", fragments)}; got {string.Join(" | ", warnings)}");
            // Only a damaged level file removes a level; a broken template or swipe table must
            // still be warned about, but the level count is not checked for it.
            if (file.StartsWith("LevelDatas/"))
                Assert.Equal(shipped - 1, f.App.LevelDatas.Count);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Scripted_swipes_follow_their_level_when_an_earlier_level_is_left_out()
    {
        var root = CopyOfShippedAssets();
        try
        {
            // The keys are level positions counted from zero in the full set: 0 is Level_1 and 2
            // is Level_3. The codes 3 and 4 come out as Up and Down below.
            File.WriteAllText(Path.Combine(root, "FTUEActions", "ftue_actions.json"), "{\"0\": [1], \"2\": [3, 4]}");
            // A lone brace is not valid JSON, so Level_2 is dropped and Level_3 moves from
            // position 2 to 1.
            Damage(root, "LevelDatas/Level_2.json", _ => "{");
            using var f = new AppFixture(start: false);
            f.Start();
            f.App.LevelAssets = () => new Dromlet.Level.FolderAssetTexts(root);
            f.Frames(1);
            // Level_3 now stands at position 1 and keeps its own swipes; Level_2's are gone with it.
            Assert.Equal(3, f.App.LevelDatas[1].LevelId);
            // Key 2 has become 1 along with its level; keys left as written would give 0 and 2,
            // and Level_3 would lose its swipes.
            Assert.Equal(new[] { 0, 1 }, f.App.FTUEActions.Keys.OrderBy(k => k));
            Assert.Equal(new[] { Dromlet.Miscellaneous.Global.SwipeDirection.Up, Dromlet.Miscellaneous.Global.SwipeDirection.Down }, f.App.FTUEActions[1]);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
