/*
 * Feeds small map texts to the level loader and checks the records that come out: goal, board,
 * generators and stacked elements. Tests of whole levels go through Load, which adds a board where
 * needed; the others call a parser directly. A recurring rule is how an object's own properties
 * combine with the template for its type: colour counts and colour percents replace it only when
 * positive, plain values whenever present.
 */
using Dromlet.Level;
using Dromlet.Miscellaneous;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Level;

public class LevelLoaderTests
{
    /// <summary>
    /// Runs one map through the loader as Level_7, the name the error tests look for. Single also
    /// fails the test unless exactly one level comes back.
    /// </summary>
    private static LevelData Load(string map, params (string type, string text)[] templates) =>
        LevelLoader.CreateLevelDatas(new[] { new LevelText("Level_7", WithBoard(map)) },
            templates.Select(t => new LevelText(t.type, t.text))).Single();

    /// <summary>The loader refuses a level without a board; these tests are about other objects, so a 5 × 5 board
    /// is added when the map has none.</summary>
    private static string WithBoard(string map)
    {
        System.Text.Json.Nodes.JsonNode root;
        // Text that cannot be parsed is handed on unchanged, so the loader meets it and raises its
        // own error.
        try { root = System.Text.Json.Nodes.JsonNode.Parse(map)!; }
        catch (System.Text.Json.JsonException) { return map; }
        // Without a second layer holding an objects array there is nowhere to put a board; the map
        // then goes back as it was, which the malformed file test depends on.
        var objects = root["layers"] is System.Text.Json.Nodes.JsonArray { Count: > 1 } layers ? layers[1]?["objects"] as System.Text.Json.Nodes.JsonArray : null;
        if (objects == null || objects.Any(o => (string?)o?["type"] == "Board")) return map;
        objects.Add(Obj(99, "Board", -3, 1, ("size_height", 5), ("size_width", 5)));
        return root.ToJsonString();
    }

    // (template value or null, object value, expected entry or null when absent)
    [Theory]
    [InlineData(null, 0, null)]
    [InlineData(null, -3, null)]
    [InlineData(null, 12, 12)]
    [InlineData(5, 12, 12)]
    [InlineData(5, 0, 5)]
    [InlineData(5, -1, 5)]
    public void Goal_counts_ignore_zero_and_below_and_override_the_template(int? template, int own, int? expected)
    {
        var templates = template is int t ? new[] { ("Goal", Template(("count_red", t))) } : Array.Empty<(string, string)>();
        var level = Load(Map(Obj(1, "Goal", 0, 0, ("count_red", own))), templates);
        // A missing key is read as null, so the rows tell an absent goal from one of zero: own 0
        // without a template leaves no Red entry, while own 0 over 5 leaves 5.
        Assert.Equal(expected, level.LevelGoal.ItemCounts.TryGetValue("Red", out var v) ? v : null);
    }

    [Fact]
    public void Goal_keys_for_any_colour_and_rings()
    {
        var level = Load(Map(Obj(1, "Goal", 0, 0, ("count_any_colors", 30), ("e_count_ring", 3), ("count_purple", 4),
            ("moves", 20), ("time", 90))));
        // Keys keep the order of the properties in the map. Moves and time go to fields of their
        // own and do not show up here.
        Assert.Equal(new[] { "AnyColors", "Ring", "Purple" }, level.LevelGoal.ItemCounts.Keys);
        Assert.Equal(new[] { 30, 3, 4 }, level.LevelGoal.ItemCounts.Values);
        Assert.Equal((20, 90), (level.LevelGoal.Move, level.LevelGoal.Time));
    }

    [Fact]
    public void Plain_values_are_always_set_even_to_zero()
    {
        var level = Load(Map(Obj(1, "Goal", 0, 0, ("moves", 0))), ("Goal", Template(("moves", 30), ("time", 60))));
        // The written 0 beats the template's 30, unlike a colour count; time is absent from the
        // object, so 60 remains.
        Assert.Equal(0, level.LevelGoal.Move);
        Assert.Equal(60, level.LevelGoal.Time);
        // A generated tower of no coins is beyond what the loader accepts; the record's reader still takes the value.
        var gen = LevelData.ParseSingleTowerGenData(Obj(2, "Generator_Up", 1, 0, ("count_stack_max", 0)).ToJsonString(), Template(("count_stack_max", 3)));
        Assert.Equal(0, gen.HighestStackCount);
    }

    /// <summary>
    /// The fraction is cut, not rounded: 0.999 gives 99 and 0.009 gives 0. Negative input is
    /// neither clamped nor refused, so -0.5 gives -50.
    /// </summary>
    [Theory]
    [InlineData(0.25, 25)]
    [InlineData(0.333, 33)]
    [InlineData(0.07, 7)]
    [InlineData(0.5, 50)]
    [InlineData(1.0, 100)]
    [InlineData(0.999, 99)]
    [InlineData(0.009, 0)]
    [InlineData(-0.5, -50)]
    public void Percent_is_the_fraction_times_hundred_truncated(double fraction, int percent) =>
        Assert.Equal(percent, LevelData.ParsePercentage((float)fraction));

    [Theory]
    [InlineData(0.5, 0.0, 50)]
    [InlineData(0.5, -0.2, 50)]
    [InlineData(0.5, 0.004, 50)] // truncates to 0: ignored like a zero
    [InlineData(0.5, 0.3, 30)]
    public void Generator_percents_override_the_template_only_when_positive(double template, double own, int expected)
    {
        var level = Load(Map(Obj(1, "Generator_Up", 2, 0, ("percent_colors_red", own))),
            ("Generator_Up", Template(("percent_colors_red", template))));
        Assert.Equal(expected, level.SingleTowerGenDatas[0].Colors["Red"]);
    }

    [Fact]
    public void Colour_order_is_the_order_first_set_template_first()
    {
        var level = Load(Map(Obj(1, "Generator_Left", 0, 0, ("percent_colors_blue", 0.3), ("percent_colors_red", 0.2))),
            ("Generator_Left", Template(("percent_colors_red", 0.5), ("percent_colors_green", 0.1))));
        var gen = level.SingleTowerGenDatas[0];
        // The template puts in Red and Green first. The object's 0.2 changes Red to 20 without
        // moving it, and Blue, which only the object sets, goes last.
        Assert.Equal(new[] { "Red", "Green", "Blue" }, gen.Colors.Keys);
        Assert.Equal(new[] { 20, 10, 30 }, gen.Colors.Values);
    }

    [Fact]
    public void Generator_reads_every_value_and_keeps_unset_ones_unset()
    {
        var level = Load(Map(Obj(3, "Generator_Down", 4, 2, ("count_colors_max", 3), ("count_colors_min", 2),
            ("count_stack_max", 5), ("percent_colors_red", 1.0), ("percent_continous", 0.75), ("percent_neighbourMatching", 0.25))));
        var gen = level.SingleTowerGenDatas.Single();
        Assert.Equal(("Generator_Down", new Vector2Int(4, 2)), (gen.Id, gen.Coord));
        Assert.Equal((0.75f, 0.25f), (gen.Continous, gen.NeighbourMatching));
        // No count_stack_min is written and there is no template, so the lowest stack count stays
        // at -1, which stands for unset.
        Assert.Equal((-1, 5, 2, 3), (gen.LowestStackCount, gen.HighestStackCount, gen.LowestColorCount, gen.HighestColorCount));
    }

    [Fact]
    public void Board_and_tower_gen_records()
    {
        var level = Load(Map(Obj(1, "Board", 0, 0, ("percent_red", 0.6), ("size_height", 6), ("size_width", 4)),
            Obj(2, "TowerGen", 0, 0, ("perGen_slot_max", 3))));
        // Size is width then height, the reverse of the order in which the properties are written
        // here.
        Assert.Equal(new Vector2Int(4, 6), level.LevelBoard.Size);
        Assert.Equal(60, level.LevelBoard.Colors["Red"]);
        Assert.Equal((-1, 3), (level.LevelTowerGen.LowestCoordCount, level.LevelTowerGen.HighestCoordCount));
    }

    [Fact]
    public void Stack_layers_stack_bottom_first_in_file_order()
    {
        var level = Load(Map(Obj(4, "Stack_Coins", 1, 3, ("layer_01", "Blue*2"), ("note", "x"), ("layer_02", "Red*3"))));
        // Each layer is unrolled into single elements: Blue*2 takes altitudes 0 and 1, Red*3 takes
        // 2 to 4. The note property in between is skipped and uses up no altitude.
        Assert.Equal(new[] { "Blue", "Blue", "Red", "Red", "Red" }, level.ElementDatas.Select(e => e.Id));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, level.ElementDatas.Select(e => e.Altitude));
        Assert.All(level.ElementDatas, e => Assert.Equal(new Vector2Int(1, 3), e.Coord));
    }

    /// <summary>
    /// A value without an asterisk yields nothing and raises no error here, whereas a count that is
    /// not a number throws in the next test. Spaces around name and count are trimmed.
    /// </summary>
    [Theory]
    [InlineData("Red3", 0)]
    [InlineData("Red*0", 0)]
    [InlineData("Ring*1", 1)]
    [InlineData(" Green * 4 ", 4)]
    public void Stack_layer_values(string value, int items)
    {
        var level = Load(Map(Obj(1, "Stack_", 0, 0, ("layer_01", value))));
        Assert.Equal(items, level.ElementDatas.Count);
    }

    [Fact]
    public void Stack_count_that_is_not_a_number_names_file_and_object()
    {
        var e = Assert.Throws<LevelFormatException>(() => Load(Map(Obj(9, "Stack_", 0, 0, ("layer_01", "Red*x")))));
        Assert.Contains("Level_7", e.Message);
        Assert.Contains("object 9", e.Message);
        Assert.Contains("Stack_", e.Message);
    }

    [Fact]
    public void Element_objects()
    {
        var level = Load(Map(Obj(1, "E_Ring", 2, 3), Obj(2, "E_Lock", 0, 1, ("hp", 4)), Obj(3, "E_Invalid", 4, 4)),
            ("E_Lock", Template(("hp", 10))));
        var e = level.ElementDatas;
        // The id is the type without its E_ prefix. The ring has neither property nor template, so
        // its hp is 0; the lock's own 4 beats the template's 10.
        Assert.Equal(("Ring", new Vector2Int(2, 3), 0, 0), (e[0].Id, e[0].Coord, e[0].Altitude, e[0].Hp));
        Assert.Equal(("Lock", 4), (e[1].Id, e[1].Hp));
        Assert.Equal("Invalid", e[2].Id);
    }

    [Fact]
    public void Template_alone_gives_values_to_objects_without_properties()
    {
        // Obj leaves out the properties array when given none, so the template has to apply to an
        // object without one.
        var level = Load(Map(Obj(1, "E_Plane", 2, 2)), ("E_Plane", Template(("hp", 8))));
        Assert.Equal(8, level.ElementDatas[0].Hp);
    }

    [Fact]
    public void Unknown_types_nameless_properties_and_other_layers_are_ignored()
    {
        var obj = Obj(1, "Goal", 0, 0, ("moves", 5));
        ((System.Text.Json.Nodes.JsonArray)obj["properties"]!).Add(new System.Text.Json.Nodes.JsonObject { ["value"] = 99 });
        // The goal now also carries a property with a value and no name. The Decoration's
        // count_red would show up in the goal counts if unknown types were read as goals.
        var level = Load(Map(obj, Obj(2, "Decoration", 1, 1, ("count_red", 3))));
        Assert.Equal(5, level.LevelGoal.Move);
        Assert.Empty(level.LevelGoal.ItemCounts);
        Assert.Empty(level.ElementDatas);
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{\"layers\":[{}]}", "second layer")]
    [InlineData("{\"layers\":[{},{\"data\":[]}]}", "no \"objects\"")]
    public void Malformed_files_stop_with_the_file_named(string text, string fragment)
    {
        var e = Assert.Throws<LevelFormatException>(() => Load(text));
        Assert.Contains("Level_7", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Theory]
    [InlineData("Level_12", 12)]
    [InlineData("Level_1", 1)]
    [InlineData("Level_007", 7)]
    public void Level_id_comes_from_the_asset_name(string name, int id) => Assert.Equal(id, LevelData.ParseLevelId(name));

    [Theory]
    [InlineData("Level")]
    [InlineData("Level_x")]
    [InlineData("Level_1.5")]
    public void Level_id_that_is_not_a_number_is_an_error(string name) =>
        Assert.Throws<FormatException>(() => LevelData.ParseLevelId(name));

    [Fact]
    public void Scripted_swipes_accept_numbers_and_names()
    {
        var map = LevelLoader.ParseFTUEActions("{\"0\": [1, \"Up\", 4], \"3\": []}");
        // Numbers are enum values, 1 for Right and 4 for Down, and may be mixed with names in one
        // list. An empty list still gets its entry, as key 3 shows.
        Assert.Equal(new[] { Global.SwipeDirection.Right, Global.SwipeDirection.Up, Global.SwipeDirection.Down }, map[0]);
        Assert.Empty(map[3]);
    }

    [Theory]
    [InlineData("{\"0\": [7]}")]
    [InlineData("{\"0\": [\"Sideways\"]}")]
    [InlineData("{\"first\": [1]}")]
    [InlineData("{\"0\": 1}")]
    public void Bad_scripted_swipes_are_errors(string text) =>
        Assert.Throws<LevelFormatException>(() => LevelLoader.ParseFTUEActions(text));
}
