/*
 * Gives damaged or out-of-range level texts to both the validator and the loader and checks that
 * they agree on the fault. Sound is the base map: SoundWith breaks it by editing its text, and the
 * BeyondLimits rows swap or add whole objects. Two data tables drive the main theories through
 * Validate and LoadFails. The remaining tests cover a byte order mark, several bad files in one
 * folder, a broken template and the names used in messages.
 */
using System.Text.Json.Nodes;
using Dromlet.Level;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Level;

/// <summary>Hostile level files: the validator reports them without throwing, naming the file (and the object
/// and key where there is one); the loader refuses them with its own error, never another exception.</summary>
public class LevelFileFaultTests
{
    /// <summary>
    /// This and the two properties below build new nodes on each access, so every table row can put
    /// them in a map of its own; a JsonNode cannot have two parents.
    /// </summary>
    private static JsonObject Goal => Obj(1, "Goal", -3, 0, ("count_any_colors", 5), ("moves", 9));
    private static JsonObject Board5 => Obj(2, "Board", -3, 1, ("size_height", 5), ("size_width", 5));
    private static JsonObject Gen => Obj(3, "Generator_Down", 2, 0, ("percent_colors_red", 1.0));
    private static string Sound => Map(Goal, Board5, Gen);

    /// <summary>A sound map with <paramref name="replace"/> replaced by <paramref name="by"/> in its text.</summary>
    private static string SoundWith(string replace, string by)
    {
        // Without this check, a search text that no longer matches would leave the map sound and
        // the case would test nothing. The match is on the exact serialised text, including key
        // order and the lack of spaces.
        var text = Sound;
        Assert.Contains(replace, text);
        return text.Replace(replace, by);
    }

    private static List<LevelProblem> Validate(string text)
    {
        // No templates are given, so the problems found come from the level text alone.
        var validator = new LevelValidator(new Dictionary<string, string>());
        validator.Validate(new LevelText("Level_3", text));
        return validator.Problems.ToList();
    }

    /// <summary>
    /// Assert.Throws accepts this exact type only; a parser exception, or even a derived type,
    /// fails the test.
    /// </summary>
    private static LevelFormatException LoadFails(string text) =>
        Assert.Throws<LevelFormatException>(() => LevelLoader.CreateLevelDatas(new[] { new LevelText("Level_3", text) }, Array.Empty<LevelText>()));

    /// <summary>
    /// SoundWith runs while the table is built, so one stale search text breaks every row, not just
    /// its own. It also replaces every match: swapping the value 5 for 1e999 changes the goal count
    /// as well as both board sides, and the row looks for the board's error. The 300 nested lists
    /// are properly closed, so depth is their only fault.
    /// </summary>
    public static TheoryData<string, string, string> HostileFiles => new()
    {
        // (what, file text, fragment of the error)
        { "a key written twice in an object", SoundWith("\"id\":3,", "\"id\":3,\"x\":1,"), "key \"x\" appears twice" },
        { "the layers written twice", SoundWith("{\"layers\":", "{\"layers\":[],\"layers\":"), "key \"layers\" appears twice" },
        { "a root that is a list", "[" + Sound + "]", "must be a map" },
        { "a root that is a number", "5", "must be a map" },
        { "a root that is null", "null", "holds null" },
        { "coordinates given as strings", SoundWith("\"id\":3,\"type\":\"Generator_Down\",\"x\":2,\"y\":0", "\"id\":3,\"type\":\"Generator_Down\",\"x\":\"2\",\"y\":\"0\""), "x must be a whole cell number, found \"2\"" },
        { "a lone surrogate escape in a type", SoundWith("\"type\":\"Generator_Down\"", "\"type\":\"Generator_\\uD83DDown\""), "broken character escape" },
        { "a lone surrogate escape in a key", SoundWith("\"width\":1", "\"wid\\uDC00th\":1"), "broken character escape" },
        { "properties that are not a list", SoundWith("\"properties\":[{\"name\":\"percent_colors_red\",\"type\":\"float\",\"value\":1}]", "\"properties\":{}"), "\"properties\" must be a list" },
        { "a property that is not an object", SoundWith("\"properties\":[{\"name\":\"percent_colors_red\",\"type\":\"float\",\"value\":1}]", "\"properties\":[5]"), "property 1 must be an object" },
        { "a value that is a list", SoundWith("\"value\":9", "\"value\":[9]"), "is not a number" },
        { "layers that are not a list", "{\"layers\":{}}", "missing object layer" },
        { "an object that is a number", SoundWith("\"objects\":[", "\"objects\":[7,"), "must be an object, not the value 7" },
        { "nesting beyond any map", "{\"layers\":" + new string('[', 300) + new string(']', 300) + "}", "not valid JSON" },
        { "a number beyond double range", SoundWith("\"value\":5}", "\"value\":1e999}"), "a board side of 1 to 16 cells" },
        { "cut off in the middle", Sound[..(Sound.Length / 2)], "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void The_validator_reports_a_hostile_file_naming_it_and_the_loader_refuses_it(string what, string text, string fragment)
    {
        // Warnings are left out, since only errors make the loader refuse a file.
        var errors = Validate(text).Where(p => p.Severity == ProblemSeverity.Error).ToList();
        Assert.True(errors.Any(p => p.Message.Contains(fragment, StringComparison.Ordinal)), $"{what}: no error containing \"{fragment}\"; got: {string.Join(" | ", errors)}");
        // Holds for every error, not just the one searched for, so follow-on errors must name the
        // file too.
        Assert.All(errors, p => Assert.Equal("Level_3.json", p.File));
        var refused = LoadFails(text);
        Assert.Contains("Level_3.json", refused.Message);
        Assert.Contains(fragment, refused.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_no_fault()
    {
        // The mark is put into the string itself, so no file reader has the chance to strip it;
        // validator and loader must each cope with it.
        Assert.DoesNotContain(Validate("\uFEFF" + Sound), p => p.Severity == ProblemSeverity.Error);
        Assert.Single(LevelLoader.CreateLevelDatas(new[] { new LevelText("Level_3", "\uFEFF" + Sound) }, Array.Empty<LevelText>()));
    }

    // (what, the objects, object id at fault, key at fault, fragment naming the limit)
    public static TheoryData<string, JsonObject[], int?, string, string> BeyondLimits => new()
    {
        { "a 300 × 300 board", new[] { Goal, Obj(2, "Board", -3, 1, ("size_height", 300), ("size_width", 300)), Gen }, 2, "size_width", "1 to 16 cells" },
        { "a 0 × 0 board", new[] { Goal, Obj(2, "Board", -3, 1, ("size_height", 0), ("size_width", 0)), Gen }, 2, "size_width", "1 to 16 cells" },
        { "no board at all", new[] { Goal, Gen }, null, "size_width", "1 to 16 cells" },
        { "a generator making towers of 100,000 coins", new[] { Goal, Board5, Obj(3, "Generator_Down", 2, 0, ("count_stack_max", 100_000), ("percent_colors_red", 1.0)) }, 3, "count_stack_max", "1 to 10" },
        { "a stack of a million coins", new[] { Goal, Board5, Gen, Obj(4, "Stack_", 1, 1, ("layer_01", "Red*1000000")) }, 4, "layer_01", "0 to 20 items" },
        { "a tower of 21 items from two stacks", new[] { Goal, Board5, Gen, Obj(4, "Stack_", 1, 1, ("layer_01", "Red*20")), Obj(5, "Stack_", 1, 1, ("layer_01", "Blue*1")) }, 4, "", "holds 21 items; a tower placed by the file has at most 20" },
        { "a lock of a billion coins", new[] { Goal, Board5, Gen, Obj(4, "E_Lock", 1, 1, ("hp", 1e9)) }, 4, "hp", "from 0 to 999" },
        { "100,000 moves", new[] { Obj(1, "Goal", -3, 0, ("count_any_colors", 5), ("moves", 100_000)), Board5, Gen }, 1, "moves", "at most 999 moves" },
        { "a billion seconds", new[] { Obj(1, "Goal", -3, 0, ("count_any_colors", 5), ("time", 1e9)), Board5, Gen }, 1, "time", "at most 3600 seconds" },
        { "100 generators per turn", new[] { Goal, Board5, Gen, Obj(6, "TowerGen", -3, 2, ("perGen_slot_max", 100)) }, 6, "perGen_slot_max", "at most 8" },
        { "a generator off the board", new[] { Goal, Board5, Obj(3, "Generator_Down", 7, 0, ("percent_colors_red", 1.0)) }, 3, "x", "outside the 5 × 5 board" },
        { "a colour weight of 500 %", new[] { Goal, Board5, Obj(3, "Generator_Down", 2, 0, ("percent_colors_red", 5.0)) }, 3, "percent_colors_red", "at most 1" },
        { "50 colours per tower", new[] { Goal, Board5, Obj(3, "Generator_Down", 2, 0, ("count_colors_max", 50), ("percent_colors_red", 1.0)) }, 3, "count_colors_max", "1 to 7" },
    };

    /// <summary>
    /// Each row goes over one limit and names the object and key to blame; with no board at all
    /// there is no object, so the id is null. Stacks on one cell are added up: 20 Red and 1 Blue at
    /// (1, 1) are each within the limit, but the tower of 21 is not, and the error goes to the
    /// first stack, object 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(BeyondLimits))]
    public void A_level_beyond_the_limits_is_refused_at_load_time_and_the_validator_says_the_same(string what, JsonObject[] objects, int? objectId, string key, string fragment)
    {
        var text = Map(objects);
        // A level may give several errors, so this looks for the one with the right fragment and
        // key instead of taking the first.
        var refused = LoadFails(text).Problems.FirstOrDefault(p => p.Message.Contains(fragment, StringComparison.Ordinal) && (key == "" || p.Key == key));
        // Checked by hand so that a failure says which row it was and what was missing.
        Assert.True(refused != null, $"{what}: the loader gave no error containing \"{fragment}\" for the key \"{key}\"");
        Assert.Equal(("Level_3.json", objectId), (refused!.File, refused.ObjectId));
        Assert.Contains(key, refused.Text);
        // The full text must be equal, not just the fragment, so a change of wording in only one
        // of the two breaks this test.
        Assert.Contains(Validate(text), p => p.Severity == ProblemSeverity.Error && p.Text == refused.Text);
    }

    [Fact]
    public void One_hostile_file_in_a_folder_hides_no_other_files_errors()
    {
        var dir = Directory.CreateTempSubdirectory("dromlet-levels-");
        try
        {
            // The three files fail at different depths: a repeated key, a root of the wrong kind,
            // and a well-formed map with a stack at (9, 9) off the board. An exception or an early
            // stop at the first would lose the other two.
            File.WriteAllText(Path.Combine(dir.FullName, "Level_1.json"), SoundWith("\"id\":3,", "\"id\":3,\"x\":1,"));
            File.WriteAllText(Path.Combine(dir.FullName, "Level_2.json"), "[1, 2]");
            File.WriteAllText(Path.Combine(dir.FullName, "Level_3.json"), Map(Goal, Board5, Gen, Obj(4, "Stack_", 9, 9, ("layer_01", "Red*2"))));
            // Sorted because GetFiles promises no order.
            var problems = LevelSetValidator.ValidateFiles(Directory.GetFiles(dir.FullName).OrderBy(f => f));
            Assert.Contains(problems, p => p.File == "Level_1.json" && p.Message.Contains("appears twice"));
            Assert.Contains(problems, p => p.File == "Level_2.json" && p.Message.Contains("must be a map"));
            Assert.Contains(problems, p => p.File == "Level_3.json" && p.ObjectId == 4 && p.Message.Contains("outside the 5 × 5 board"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_broken_template_is_reported_against_its_own_file_not_the_level()
    {
        // The template text stops after its first key, so it cannot be parsed.
        var validator = new LevelValidator(new Dictionary<string, string> { ["Goal"] = "{ \"object\": " });
        validator.Validate(new LevelText("Level_1", Sound));
        // Exactly one error: the broken template must not set off further errors against the level
        // that uses a Goal.
        var problem = Assert.Single(validator.Problems, p => p.Severity == ProblemSeverity.Error);
        Assert.Equal("ElementDatas/Goal.json", problem.File);
        Assert.Contains("not valid JSON", problem.Message);
        // The level itself does not depend on it and loads.
        Assert.Single(LevelLoader.CreateLevelDatas(new[] { new LevelText("Level_1", Sound) }, new[] { new LevelText("Goal", "{ \"object\": ") }));
    }

    [Fact]
    public void Problems_use_the_names_the_game_shows_beside_the_files_ids()
    {
        // Adds objects to the sound map and joins its errors into one text. Ids 1 to 3 are taken,
        // so the added objects start at 4.
        string ErrorsOf(params JsonObject[] more) =>
            string.Join(Environment.NewLine, Validate(Map(new[] { Goal, Board5, Gen }.Concat(more).ToArray())).Where(p => p.Severity == ProblemSeverity.Error));
        // Messages keep the id from the file, so it can be searched for there, and put the name
        // shown in the game in brackets after it.
        Assert.Contains("error: Level_3.json: object 4 (E_Plane, propeller): \"hp\"", ErrorsOf(Obj(4, "E_Plane", 1, 1, ("hp", 5000))));
        // Here hp is within range, so the fault is the Red coin sharing cell (1, 1) with the
        // plane.
        Assert.Contains("object 4 (E_Plane, propeller): cell (1, 1) holds a Plane (propeller) and other items",
            ErrorsOf(Obj(4, "E_Plane", 1, 1, ("hp", 5)), Obj(5, "Stack_", 1, 1, ("layer_01", "Red*1"))));
        // The faulty id sits inside a layer's text, not in the object's type, and must still get
        // its shown name.
        Assert.Contains("\"Lock\" (lock) cannot be stacked", ErrorsOf(Obj(5, "Stack_", 1, 1, ("layer_01", "Lock*1"))));
        // Shown names can differ fully from the ids, so neither can be worked out from the other
        // without GameNames.
        Assert.Equal("star", GameNames.OfId("Ring"));
        Assert.Equal("filler", GameNames.OfId("Invalid"));
        Assert.Equal("ad slot", GameNames.OfId("AdsSlot"));
    }
}
