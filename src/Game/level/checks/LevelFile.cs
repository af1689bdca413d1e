/*
 * Turns the text of one level into a checked level model, with the problems gathered on the way.
 * Read parses the text, finds the object layer, checks its entries one by one, lets LevelLoader
 * build the model and then checks that model as a whole. The steps append to one shared problem
 * list, and whether it holds errors under the level's own file name decides if the built level is
 * handed on. The entry checks come before the build because they spot stack counts too large to
 * build. Small helpers read ids, types and cells from loose JSON and give a fallback where a value
 * is missing.
 */
using System.Text.Json.Nodes;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

/// <summary>What a map object builds, by its type: tested in the loader's order (exact names, then "Stack_", then "E_").</summary>
public enum LevelObjectKind { Goal, Board, TowerGen, Stack, Element, Generator, Unknown }

public static class LevelObjectKinds
{
    /// <summary>
    /// The order of the tests decides: a type holding both marks, such as "Stack_E_Ring", is a
    /// Stack because "Stack_" is tested before "E_". The marks may stand anywhere in the text and
    /// are case-sensitive.
    /// </summary>
    public static LevelObjectKind Of(string type)
    {
        if (type == "Goal") return LevelObjectKind.Goal;
        if (type == "Board") return LevelObjectKind.Board;
        if (type == "TowerGen") return LevelObjectKind.TowerGen;
        if (type.Contains("Stack_", StringComparison.Ordinal)) return LevelObjectKind.Stack;
        if (type.Contains("E_", StringComparison.Ordinal)) return LevelObjectKind.Element;
        if (ALL_GENERATORS.Contains(type)) return LevelObjectKind.Generator;
        return LevelObjectKind.Unknown;
    }
}

/// <summary>What reading one level file gave: the level (null when it cannot be played) and every problem
/// found on the way, together with the file's cleaned tree for further checks.</summary>
public sealed class LevelFileResult
{
    /// <summary>
    /// Set as the last step of Read, when nothing is recorded as an error against the level's own
    /// file; errors of templates alone do not hold it back.
    /// </summary>
    public LevelData? Data { get; internal set; }
    /// <summary>The level as far as it could be built, errors or not: what the validator's further checks look at.</summary>
    public LevelData? Built { get; internal set; }
    /// <summary>
    /// Holds template problems next to those of the level, told apart by their File.
    /// </summary>
    public List<LevelProblem> Problems { get; } = new();
    /// <summary>The map's object layer (entries as written), or null when the file has none.</summary>
    public JsonArray? Objects { get; internal set; }
    /// <summary>
    /// Set before the shape of the tree is tested, so it can be a list or a plain value; null when
    /// parsing gave no tree.
    /// </summary>
    public JsonNode? Root { get; internal set; }
    /// <summary>
    /// Counts template errors too, so it can be true while Data is set; use OwnErrors to ask about
    /// the level alone.
    /// </summary>
    public bool HasErrors => Problems.Exists(p => p.Severity == ProblemSeverity.Error);
    /// <summary>Errors of the level file itself; a broken template is reported against its own file and leaves the
    /// level to load without it.</summary>
    public IEnumerable<LevelProblem> OwnErrors(string levelName) =>
        Problems.Where(p => p.Severity == ProblemSeverity.Error && p.File == levelName + ".json");
}

/// <summary>
/// Reads a level file into the level model and refuses, with a problem naming the file, the object and the key,
/// whatever would stop the game from building or playing it: a file that is not a map, objects and values of the
/// wrong kind, and anything beyond <see cref="LevelLimits"/>. Never throws.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// Ids as they stand once "E_" is taken off a type. CheckObject refuses an element type not
    /// listed here, and its message spells the known types out by hand, so a new id has to be added
    /// there as well.
    /// </summary>
    public static readonly string[] ElementIds = { E_LOCK, E_PLANE, E_RING, ADS_SLOT, INVALID };

    /// <summary>
    /// An early return leaves Data null, and Built too, while Problems, Root and Objects keep what
    /// was found up to that point.
    /// </summary>
    public static LevelFileResult Read(LevelText level, LevelTemplates templates)
    {
        var result = new LevelFileResult();
        // Must have the same form as the name OwnErrors compares with, or errors would no longer
        // keep the level from being handed on.
        var file = level.Name + ".json";
        void Error(int? id, string? type, string message, string? key = null) =>
            result.Problems.Add(new(ProblemSeverity.Error, file, id, type, message, key));

        // The parsed id is dropped; the call is made for its exception. Reading goes on after a
        // bad name so that faults in the content are reported as well.
        try { LevelData.ParseLevelId(level.Name); }
        catch (FormatException e) { Error(null, null, e.Message); }

        var parse = new List<string>();
        var root = LevelJson.Parse(level.Text, parse);
        // A parse message counts as an error even when a tree came back: the checks continue on
        // that tree, but Data stays null.
        foreach (var p in parse) Error(null, null, p);
        result.Root = root;
        if (root is null)
        {
            // With parse messages the null root is already explained; without them the text was
            // the JSON literal null.
            if (parse.Count == 0) Error(null, null, "the file holds null, not a map (a JSON object with \"layers\")");
            return result;
        }
        if (root is not JsonObject)
        {
            Error(null, null, $"the file must be a map (a JSON object with \"layers\"), not {Kind(root)}");
            return result;
        }
        // The objects are taken from index 1, so at least two layers are needed; what the first
        // one holds is not examined here.
        if (LevelJson.Member(root, "layers") is not JsonArray layers || layers.Count < 2)
        {
            Error(null, null, "missing object layer: the map needs a second layer holding the level objects", "layers");
            return result;
        }
        if (LevelJson.Member(layers[1], "objects") is not JsonArray objects)
        {
            Error(null, null, "missing object layer: the second layer has no \"objects\" (it must be an object layer)", "objects");
            return result;
        }
        // Stored before the count is tested, so a caller can still look at the objects of a level
        // refused for having too many.
        result.Objects = objects;
        if (objects.Count > LevelLimits.MAX_OBJECTS)
        {
            Error(null, null, $"{objects.Count} objects; a level has at most {LevelLimits.MAX_OBJECTS}", "objects");
            return result;
        }

        for (int i = 0; i < objects.Count; i++) CheckObject(file, i, objects[i], templates, result.Problems);
        // Covers the errors so far, including a bad name or parse messages, but not those of
        // templates.
        bool objectsSound = !result.OwnErrors(level.Name).Any();

        // The level is built even when an object is at fault, so that the checks of the whole level still report
        // what else is wrong; only a level without errors is handed on.
        if (!objectsSound && HoldsOversizedStack(objects)) return result; // building it would cost the memory it asks for
        LevelData data;
        try { data = LevelLoader.Build(level.Name, objects, templates); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or LevelFormatException)
        {
            // When errors are already recorded, a failing build most likely follows from them and
            // its message would only repeat the trouble. Otherwise this message is the sole report
            // of why there is no level, so it must be kept.
            if (objectsSound) Error(null, null, e.Message);
            return result;
        }
        result.Built = data;
        CheckLevel(file, data, objects, result.Problems);
        if (!result.OwnErrors(level.Name).Any()) result.Data = data;
        return result;
    }

    /// <summary>
    /// Looks at any property of a "Stack_" object whose text has a '*'. A count that does not parse
    /// as an int also gives true: "Red*99999999999" overflows, fails TryParse and so stops the
    /// build just like a readable count above the limit.
    /// </summary>
    private static bool HoldsOversizedStack(JsonArray objects) =>
        objects.Any(o => TypeOf(o).Contains("Stack_", StringComparison.Ordinal) && LevelProperty.ListOf(o).Any(p =>
            LevelJson.String(p.Value) is { } v && v.IndexOf('*') is var star && star >= 0 &&
            !(int.TryParse(v[(star + 1)..].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
              && n <= LevelLimits.MAX_TOWER_HEIGHT)));

    private static string Kind(JsonNode? node) => node switch
    {
        JsonArray => "a list",
        JsonObject => "an object",
        null => "null",
        _ => $"the value {LevelJson.Describe(node)}",
    };

    /// <summary>
    /// The range is tested before the cast, so an id too large for an int gives null instead of a
    /// wrong number. A fraction is cut off: 5.7 becomes 5.
    /// </summary>
    internal static int? IdOf(JsonNode? o) => LevelJson.Number(LevelJson.Member(o, "id")) is double d && d >= int.MinValue && d <= int.MaxValue ? (int)d : null;

    /// <summary>
    /// A missing type or one that is not a text gives "", so callers can search the result without
    /// a null test.
    /// </summary>
    internal static string TypeOf(JsonNode? o) => LevelJson.String(LevelJson.Member(o, "type")) ?? "";

    /// <summary>The type of an object as a problem names it; an object without an id is named by its place.</summary>
    internal static string Describe(JsonNode? o, int index) =>
        IdOf(o) is null ? $"{(TypeOf(o) is var t && t != "" ? t : "object")} (entry {index + 1} of the object layer, no id)" : TypeOf(o);

    /// <summary>
    /// Decides whose x and y are checked in CheckObject and which objects CheckLevel considers when
    /// it looks for the one on a cell; Goal, Board and TowerGen are left out.
    /// </summary>
    internal static bool ReadsCell(string type) =>
        type.Contains("Stack_", StringComparison.Ordinal) || type.Contains("E_", StringComparison.Ordinal) || ALL_GENERATORS.Contains(type);

    /// <summary>The cell of an object; only called once its x and y are known to be whole numbers.</summary>
    internal static Vector2Int CellOf(JsonNode? o) => new(Whole(LevelJson.Member(o, "x")), Whole(LevelJson.Member(o, "y")));

    /// <summary>
    /// Clamps before the cast, so 3000000000 becomes int.MaxValue; a missing or non-numeric value
    /// becomes 0.
    /// </summary>
    private static int Whole(JsonNode? n) => LevelJson.Number(n) is double d ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : 0;

    /// <summary>
    /// Records several faults of one entry where it can, and stops early where the next step would
    /// have nothing usable to read.
    /// </summary>
    private static void CheckObject(string file, int index, JsonNode? node, LevelTemplates templates, List<LevelProblem> problems)
    {
        if (node is not JsonObject o)
        {
            problems.Add(new(ProblemSeverity.Error, file, null, $"entry {index + 1} of the object layer", $"must be an object, not {Kind(node)}"));
            return;
        }
        int? id = IdOf(o);
        // For messages; the tests below use realType. Without an id the two differ: an "E_Ring" at
        // index 4 is described as "E_Ring (entry 5 of the object layer, no id)", which would match
        // no exact type name.
        string type = Describe(o, index);
        string realType = TypeOf(o);
        void Error(string message, string? key) => problems.Add(new(ProblemSeverity.Error, file, id, type, message, key));

        var typeNode = LevelJson.Member(o, "type");
        // A missing type is not reported here. A type that is not a text reads as "" in realType,
        // so the checks that depend on the type pass it by.
        if (typeNode != null && LevelJson.String(typeNode) is null) Error($"\"type\" must be a text, found {LevelJson.Describe(typeNode)}", "type");
        if (ReadsCell(realType))
            foreach (var axis in new[] { "x", "y" })
            {
                var v = LevelJson.Member(o, axis);
                // Refuses a missing value, a non-number, a fraction such as 2.5 and anything
                // beyond a million either way; 1000000 itself passes. Numbers in this range
                // convert to int exactly.
                if (LevelJson.Number(v) is not double d || d != Math.Floor(d) || Math.Abs(d) > 1_000_000)
                    Error($"{axis} must be a whole cell number, found {(v is null ? "nothing" : LevelJson.Describe(v))}", axis);
            }
        if (realType.Contains("E_", StringComparison.Ordinal) && !realType.Contains("Stack_", StringComparison.Ordinal)
            && realType is not ("Goal" or "Board" or "TowerGen"))
        {
            // Removes the mark wherever it stands: "E_Plane" gives "Plane", which is known, while
            // "My_E_Ring" gives "My_Ring" and is refused.
            var elementId = realType.Replace("E_", "");
            if (!ElementIds.Contains(elementId))
                Error($"unknown element \"{elementId}\" (known: E_Lock lock, E_Plane propeller, E_Ring star, E_AdsSlot ad slot, E_Invalid filler)", "type");
        }

        var propsNode = LevelJson.Member(o, "properties");
        // Having no properties at all is fine; a value of another kind ends the check, since the
        // steps below go through a list.
        if (propsNode != null && propsNode is not JsonArray)
        {
            Error($"\"properties\" must be a list, found {LevelJson.Describe(propsNode)}", "properties");
            return;
        }
        if (propsNode is JsonArray list)
            for (int i = 0; i < list.Count; i++)
                if (list[i] is not JsonObject entry)
                    Error($"property {i + 1} must be an object with a name and a value, found {LevelJson.Describe(list[i])}", "properties");
                else if (LevelJson.Member(entry, "name") is { } n && LevelJson.String(n) is null)
                    Error($"property {i + 1} has a name that is not a text: {LevelJson.Describe(n)}", "properties");

        // Stacks end here: their layers have rules of their own, and neither value limits nor a
        // template is consulted for them.
        if (realType.Contains("Stack_", StringComparison.Ordinal))
        {
            CheckStackLayers(LevelProperty.ListOf(o), Error);
            return;
        }
        if (ValueLimits.For(realType) is not { } limits) return;
        // Called for the problems it adds, not for the template. Get skips problems already in the
        // list, so ten objects of one type report a broken template once.
        templates.Get(realType, problems);
        foreach (var p in LevelProperty.ListOf(o)) limits.Check(p, Error);
    }

    /// <summary>
    /// Expects layers written as item, '*', count: "Red * 3" is split at the first star and trimmed
    /// to "Red" and "3". Count and item are judged separately, so one layer can give two errors.
    /// </summary>
    private static void CheckStackLayers(List<LevelProperty> props, Action<string, string?> error)
    {
        foreach (var p in props)
        {
            if (!p.Name.Contains("layer_", StringComparison.Ordinal)) continue;
            var value = LevelJson.String(p.Value);
            if (value is null) { error($"{p.Name} must be a text such as \"Red*3\", found {p.Describe()}", p.Name); continue; }
            int star = value.IndexOf('*');
            if (star < 0) continue; // the loader adds nothing for it; the validator says so
            var itemId = value[..star].Trim();
            var count = value[(star + 1)..].Trim();
            // A number too large for an int fails here as well and gets this message; "-1" parses
            // and is caught by the range test below. A count of 0 is allowed.
            if (!int.TryParse(count, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
                error($"{p.Name} = \"{value}\": count \"{count}\" is not a whole number", p.Name);
            else if (n < 0 || n > LevelLimits.MAX_TOWER_HEIGHT)
                error($"{p.Name} = \"{value}\": a stack layer holds 0 to {LevelLimits.MAX_TOWER_HEIGHT} items", p.Name);
            // Ring is the one element a layer may hold. "Plane*2" names a known element and gets
            // the advice to place an E_Plane object; a name that is neither colour nor element
            // gets the list of valid ones.
            if (!ALL_COLORS.Contains(itemId) && itemId != E_RING)
                error(ElementIds.Contains(itemId)
                    ? $"{p.Name}: \"{itemId}\" ({GameNames.OfId(itemId)}) cannot be stacked from a layer; place it as an E_{itemId} object"
                    : $"{p.Name}: unknown colour or element \"{itemId}\" (a layer stacks coins — Red, Yellow, Green, Blue, Orange, Pink, Purple — or Ring, the star)", p.Name);
        }
    }

    /// <summary>Checks of the whole level once it is built: the board, the towers placed on it and the generators.</summary>
    private static void CheckLevel(string file, LevelData data, JsonArray objects, List<LevelProblem> problems)
    {
        void Error(int? id, string? type, string message, string? key = null) => problems.Add(new(ProblemSeverity.Error, file, id, type, message, key));
        var size = data.LevelBoard.Size;
        if (size.X < LevelLimits.MIN_BOARD_SIDE || size.Y < LevelLimits.MIN_BOARD_SIDE || size.X > LevelLimits.MAX_BOARD_SIDE || size.Y > LevelLimits.MAX_BOARD_SIDE)
        {
            // A side already refused as a value needs no second message.
            if (problems.Any(p => p.File == file && p.Key is "size_width" or "size_height")) return;
            Error(IdOfType(objects, "Board"), "Board", $"board size {size.X} × {size.Y}: each side must be {LevelLimits.MIN_BOARD_SIDE} to {LevelLimits.MAX_BOARD_SIDE} cells (size_width, size_height)",
                size.X < 1 || size.X > LevelLimits.MAX_BOARD_SIDE ? "size_width" : "size_height");
            // The remaining checks measure cells against the board size, so they are not run with
            // a size out of range.
            return;
        }

        // Counts built items per cell, not per object, so two stacks that each keep the limit can
        // still break it together on one cell. Items outside the board are not counted and not
        // reported here.
        var heights = new Dictionary<Vector2Int, int>();
        foreach (var e in data.ElementDatas)
            if (ItemTemplates.IsInsideBoard(e.Coord, size)) heights[e.Coord] = heights.GetValueOrDefault(e.Coord) + 1;
        foreach (var (cell, height) in heights)
            if (height > LevelLimits.MAX_TOWER_HEIGHT)
            {
                // Names the first object found on the cell, which need not be the one that took it
                // over the limit.
                var at = objects.FirstOrDefault(o => ReadsCell(TypeOf(o)) && CellOf(o) == cell);
                Error(IdOf(at), TypeOf(at), $"cell {cell} holds {height} items; a tower placed by the file has at most {LevelLimits.MAX_TOWER_HEIGHT}");
            }

        var gens = data.SingleTowerGenDatas;
        if (gens.Count > LevelLimits.MAX_GENERATORS)
            Error(null, "Generator", $"{gens.Count} generators; a level has at most {LevelLimits.MAX_GENERATORS}");
        // Maps a cell to the id of the first generator on it, null if that object has no id.
        // Generators outside the board are not entered, so two of them on one cell are reported as
        // outside and not as a clash.
        var genCells = new Dictionary<Vector2Int, int?>();
        foreach (var g in gens)
        {
            var gid = GeneratorObjectId(objects, g);
            if (!ItemTemplates.IsInsideBoard(g.Coord, size))
                Error(gid, g.Id, $"cell {g.Coord} is outside the {size.X} × {size.Y} board", "x");
            else if (genCells.TryGetValue(g.Coord, out var other))
                Error(gid, g.Id, $"two generators on cell {g.Coord} (the other is object {other})");
            else genCells[g.Coord] = gid;

            // A negative value means not set and takes the global default, whereas 0 is kept as
            // given and then refused by the test for at least 1. Comparing after this step means
            // that a file setting just the minimum is still held against the default maximum.
            int low = g.LowestStackCount < 0 ? Global.TowerGen.LOWEST_STACK_COUNT : g.LowestStackCount;
            int high = g.HighestStackCount < 0 ? Global.TowerGen.HIGHEST_STACK_COUNT : g.HighestStackCount;
            int cHigh = g.HighestColorCount < 0 ? Global.TowerGen.HIGHEST_COLOR_COUNT : g.HighestColorCount;
            if (g.Colors.Count == 0) Error(gid, g.Id, "the generator has no colour (percent_colors_…)", "percent_colors_red");
            if (low < 1) Error(gid, g.Id, $"count_stack_min is {low}; a generated tower needs at least 1 coin", "count_stack_min");
            if (high < low) Error(gid, g.Id, $"count_stack_max {high} is below count_stack_min {low}", "count_stack_max");
            if (cHigh < 1) Error(gid, g.Id, $"count_colors_max is {cHigh}; the generator must draw from at least 1 colour", "count_colors_max");
        }
        var towerGen = data.LevelTowerGen;
        int lo = towerGen.LowestCoordCount < 0 ? Global.TowerGen.LOWEST_COORD_COUNT : towerGen.LowestCoordCount;
        int hi = towerGen.HighestCoordCount < 0 ? Global.TowerGen.HIGHEST_COORD_COUNT : towerGen.HighestCoordCount;
        // Uses the same rule for unset values; without generators the two bounds are not compared.
        if (gens.Count > 0 && hi < lo)
            Error(IdOfType(objects, "TowerGen"), "TowerGen", $"perGen_slot_max {hi} is below perGen_slot_min {lo}", "perGen_slot_max");
    }

    /// <summary>
    /// If several objects share the type, the last one is named; null when there is none or it has
    /// no id.
    /// </summary>
    private static int? IdOfType(JsonArray objects, string type) => objects.Where(o => TypeOf(o) == type).Select(IdOf).LastOrDefault();

    /// <summary>
    /// The generator data is matched by type and cell, since its Id holds the type name and not the
    /// object's number. Null when nothing matches or the match has no id.
    /// </summary>
    internal static int? GeneratorObjectId(JsonArray objects, LevelData.SingleTowerGenData g) =>
        objects.Where(o => TypeOf(o) == g.Id && CellOf(o) == g.Coord).Select(IdOf).FirstOrDefault();
}
