/*
 * Checks that the level validator finds the designer mistakes listed in Faults, stays silent on a
 * sound level and accepts the shipped set. Single maps go through Check, which returns the
 * problems of a fresh validator; whole asset folders go through LevelSetValidator, which also
 * looks across files at numbering and scripted swipes. The small builders at the top supply the
 * parts from which the fault rows are put together.
 */
using System.Text.Json.Nodes;
using Dromlet.Level;
using Engine;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Level;

public class LevelValidatorTests
{
    /// <summary>
    /// Goal and board sit in column -3, off the playing cells; the validator raises no complaint
    /// about that, as the sound level shows.
    /// </summary>
    private static JsonObject Goal(params (string, object)[] props) => Obj(1, "Goal", -3, 0, props);
    /// <summary>
    /// Built anew on each access, because a JSON node can have only one parent and could not be
    /// added to a second map.
    /// </summary>
    private static JsonObject Board5 => Obj(2, "Board", -3, 1, ("size_height", 5), ("size_width", 5));
    /// <summary>
    /// Produces only red, enough to supply a goal for any colours but not one for blue.
    /// </summary>
    private static JsonObject Gen(int id, int x, int y = 0, string type = "Generator_Down") =>
        Obj(id, type, x, y, ("percent_colors_red", 1.0));
    private static JsonObject Stack(int id, int x, int y, params string[] layers) =>
        Obj(id, "Stack_", x, y, layers.Select((l, i) => ($"layer_{i + 1:00}", (object)l)).ToArray());

    /// <summary>
    /// Uses a new validator each time, so problems cannot carry over between maps. No templates are
    /// supplied, so values come only from the map, and problems of all severities are returned.
    /// </summary>
    private static List<LevelProblem> Check(string text, string name = "Level_3")
    {
        var validator = new LevelValidator(new Dictionary<string, string>());
        validator.Validate(new LevelText(name, text));
        return validator.Problems.ToList();
    }

    /// <summary>
    /// The usual base asks for 5 coins of any colour on a 5 × 5 board, whose cells run from 0 to 4,
    /// so x = 5 and y = -1 are outside. The id is that of the object to blame, such as the second
    /// of two generators on a cell; null means the fault belongs to the whole file. The goal rows
    /// set demand against supply: 3 rings with 1 placed, 10 blue with 4 placed and only red
    /// generated, 10 coins with 5 placed and no generator.
    /// </summary>
    public static TheoryData<string, string, int?, string> Faults => new()
    {
        // (what is wrong, map text, object id at fault, fragment of the message)
        { "unparsable JSON", "{ \"layers\": [", null, "not valid JSON" },
        { "one layer only", new JsonObject { ["layers"] = new JsonArray { new JsonObject { ["type"] = "tilelayer" } } }.ToJsonString(), null, "missing object layer" },
        { "unknown colour in a stack", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0), Stack(4, 1, 1, "Teal*2")), 4, "unknown colour or element \"Teal\"" },
        { "unknown colour in a goal", Map(Goal(("count_teal", 5), ("moves", 9)), Board5, Gen(3, 0)), 1, "unknown colour?" },
        { "unknown element", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0), Obj(5, "E_Rocket", 2, 2)), 5, "unknown element \"Rocket\"" },
        { "object right of the board", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0), Stack(6, 5, 2, "Red*1")), 6, "outside the 5 × 5 board" },
        { "object above the board", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0), Obj(7, "E_Lock", 1, -1)), 7, "outside" },
        { "two generators on one cell", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 2), Gen(8, 2, 0, "Generator_Up")), 8, "two generators on cell (2, 0)" },
        { "stack value without an asterisk", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0), Stack(9, 1, 1, "Red3")), 9, "has no asterisk" },
        { "stack count not a number", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0), Stack(9, 1, 1, "Red*x")), 9, "is not a whole number" },
        { "lock stacked from a layer", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0), Stack(9, 1, 1, "Lock*1")), 9, "place it as an E_Lock object" },
        { "stack layers out of order", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0),
            Obj(9, "Stack_", 1, 1, ("layer_02", "Red*1"), ("layer_01", "Blue*1"))), 9, "which would change this stack" },
        { "more rings asked than placed", Map(Goal(("e_count_ring", 3), ("moves", 9)), Board5, Stack(4, 1, 1, "Ring*1", "Red*2")), 1, "can never be met" },
        { "colour no generator makes", Map(Goal(("count_blue", 10), ("moves", 9)), Board5, Gen(3, 0), Stack(4, 1, 1, "Blue*4")), 1, "no generator makes Blue" },
        { "coins without a generator", Map(Goal(("count_any_colors", 10), ("moves", 9)), Board5, Stack(4, 1, 1, "Red*5")), 1, "only 5 and no generator" },
        { "goal asking for nothing", Map(Goal(("moves", 9)), Board5, Gen(3, 0)), 1, "asks for nothing" },
        { "generator under a filler", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 2), Obj(4, "E_Invalid", 2, 0)), 3, "nothing could ever drop there" },
        { "generator without colours", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Obj(3, "Generator_Down", 0, 0, ("count_stack_min", 2))), 3, "has no colour" },
        { "stack range upside down", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5,
            Obj(3, "Generator_Down", 0, 0, ("count_stack_max", 2), ("count_stack_min", 4), ("percent_colors_red", 1.0))), 3, "below count_stack_min" },
        { "chance above one", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5,
            Obj(3, "Generator_Down", 0, 0, ("percent_colors_red", 1.0), ("percent_continous", 40))), 3, "a chance from 0 to 1" },
        { "unknown object type", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0), Obj(11, "Spawner", 1, 1)), 11, "unknown object type" },
        { "half a cell", Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0),
            new JsonObject { ["id"] = 12, ["type"] = "E_Lock", ["x"] = 1.5, ["y"] = 2 }), 12, "x must be a whole cell number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_designer_mistake_is_an_error_naming_file_object_and_type(string what, string map, int? objectId, string fragment)
    {
        // One mistake may raise several errors, so a row passes if one of them holds the fragment;
        // problems of other severities do not count.
        var errors = Check(map).Where(p => p.Severity == ProblemSeverity.Error).ToList();
        var match = errors.FirstOrDefault(p => p.Message.Contains(fragment, StringComparison.Ordinal));
        Assert.True(match != null, $"{what}: no error containing \"{fragment}\"; got: {string.Join(" | ", errors)}");
        Assert.Equal("Level_3.json", match!.File);
        Assert.Equal(objectId, match.ObjectId);
        if (objectId != null) Assert.Contains($"object {objectId} (", match.ToString());
    }

    [Fact]
    public void More_than_eight_generators_is_an_error()
    {
        string MapWith(int generators)
        {
            // The board is 9 wide so that nine generators, at x = 0 to 8, each get a cell inside
            // it and their number is the mistake under test.
            var objects = new List<JsonObject> { Goal(("count_any_colors", 5), ("moves", 9)), Obj(2, "Board", -3, 1, ("size_height", 5), ("size_width", 9)) };
            for (int x = 0; x < generators; x++) objects.Add(Gen(10 + x, x));
            return Map(objects.ToArray());
        }
        var errors = Check(MapWith(9)).Where(p => p.Severity == ProblemSeverity.Error).ToList();
        Assert.Contains(errors, p => p.Message.Contains("9 generators; a level has at most 8"));
        Assert.DoesNotContain(Check(MapWith(8)), p => p.Message.Contains("generators; a level has at most"));
    }

    [Fact]
    public void A_sound_level_has_no_problem()
    {
        // The one ring asked for is placed, and the 10 coins exceed the 5 on the board but a
        // generator supplies more. A lock and a stack share cell (4, 4), which is allowed.
        var map = Map(Goal(("count_any_colors", 10), ("e_count_ring", 1), ("moves", 20)), Board5, Gen(3, 2),
            Stack(4, 1, 3, "Ring*1", "Red*2"), Obj(5, "E_Lock", 4, 4, ("hp", 10)), Stack(6, 4, 4, "Blue*3"));
        Assert.Empty(Check(map));
    }

    [Fact]
    public void Levels_out_of_sequence_are_reported()
    {
        var dir = Directory.CreateTempSubdirectory("dromlet-levels-");
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(dir.FullName, "LevelDatas"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "FTUEActions"));
            // Scripts a swipe for position 5 although the folder will hold two levels.
            File.WriteAllText(Path.Combine(dir.FullName, "FTUEActions", "ftue_actions.json"), "{ \"5\": [1] }");
            var map = Map(Goal(("count_any_colors", 5), ("moves", 9)), Board5, Gen(3, 0));
            File.WriteAllText(Path.Combine(levels.FullName, "Level_1.json"), map);
            // With Level_2 left out, Level_3 comes second in the list, so its number and position
            // disagree.
            File.WriteAllText(Path.Combine(levels.FullName, "Level_3.json"), map);
            var problems = LevelSetValidator.ValidateAssets(dir.FullName);
            Assert.Contains(problems, p => p.File == "Level_3.json" && p.Message.Contains("listed at position 2"));
            Assert.Contains(problems, p => p.File.Contains("ftue_actions") && p.Message.Contains("level position 5 does not exist"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Every_shipped_level_validates()
    {
        var problems = LevelSetValidator.ValidateAssets(ResourceLoader.DefaultRoot);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        // Keeps the test from passing on a folder with few level files or none.
        Assert.True(Directory.GetFiles(Path.Combine(ResourceLoader.DefaultRoot, "LevelDatas"), "Level_*.json").Length >= 40);
    }
}
