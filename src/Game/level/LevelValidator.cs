using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

public enum ProblemSeverity { Warning, Error }

/// <summary>One thing wrong with a level file, named by file, object id and object type.</summary>
public sealed record LevelProblem(ProblemSeverity Severity, string File, int? ObjectId, string? ObjectType, string Message)
{
    public override string ToString()
    {
        var where = ObjectId is int id ? $"{File}: object {id} ({ObjectType})" :
            ObjectType != null ? $"{File}: {ObjectType}" : File;
        return $"{(Severity == ProblemSeverity.Error ? "error" : "warning")}: {where}: {Message}";
    }
}

/// <summary>Checks level files the way a designer needs: every mistake the loader would silently ignore or that
/// makes a level unplayable is reported, each with the file and the object at fault.</summary>
public sealed class LevelValidator
{
    public const int MAX_GENERATORS = 8;
    private static readonly string[] ElementIds = { E_LOCK, E_PLANE, E_RING, ADS_SLOT, INVALID };
    private static readonly string[] PermanentIds = { INVALID, E_PLANE };

    private static readonly HashSet<string> GoalProps = new(new[] { "moves", "time", "count_any_colors", "e_count_ring" }
        .Concat(ALL_COLORS.Select(c => "count_" + c.ToLowerInvariant())));
    private static readonly HashSet<string> BoardProps = new(new[] { "size_width", "size_height" }
        .Concat(ALL_COLORS.Select(c => "percent_" + c.ToLowerInvariant())));
    private static readonly HashSet<string> TowerGenProps = new() { "perGen_slot_min", "perGen_slot_max" };
    private static readonly HashSet<string> GeneratorProps = new(new[] { "percent_continous", "percent_neighbourMatching",
        "count_stack_min", "count_stack_max", "count_colors_min", "count_colors_max" }
        .Concat(ALL_COLORS.Select(c => "percent_colors_" + c.ToLowerInvariant())));
    private static readonly HashSet<string> ElementProps = new() { "hp" };
    private static readonly HashSet<string> StringProps = new();

    private readonly IReadOnlyDictionary<string, string> _templates;
    private readonly List<LevelProblem> _problems = new();

    public LevelValidator(IReadOnlyDictionary<string, string> templates) => _templates = templates;

    public IReadOnlyList<LevelProblem> Problems => _problems;

    private void Error(string file, int? id, string? type, string msg) => _problems.Add(new(ProblemSeverity.Error, file, id, type, msg));
    private void Warn(string file, int? id, string? type, string msg) => _problems.Add(new(ProblemSeverity.Warning, file, id, type, msg));

    /// <summary>Checks the template files themselves: readable, and only properties their type knows.</summary>
    public void ValidateTemplates(IEnumerable<LevelText> templates)
    {
        foreach (var t in templates)
        {
            var file = t.Name + ".json";
            JsonNode? root;
            try { root = JsonNode.Parse(t.Text); }
            catch (JsonException e) { Error(file, null, null, $"not valid JSON: {e.Message}"); continue; }
            if (root?["object"] is not JsonObject obj) { Error(file, null, null, "a template needs an \"object\" member"); continue; }
            var known = KnownProps(t.Name);
            if (known == null) { Warn(file, null, t.Name, "no object type of that name reads a template (Stack_ objects never do)"); continue; }
            CheckProperties(file, null, t.Name, obj, known);
        }
    }

    private static HashSet<string>? KnownProps(string type)
    {
        if (type == "Goal") return GoalProps;
        if (type == "Board") return BoardProps;
        if (type == "TowerGen") return TowerGenProps;
        if (type.Contains("Stack_", StringComparison.Ordinal)) return null;
        if (type.Contains("E_", StringComparison.Ordinal)) return ElementProps;
        if (ALL_GENERATORS.Contains(type)) return GeneratorProps;
        return null;
    }

    /// <summary>Checks one level file; returns the loaded level when it could be read at all.</summary>
    public LevelData? Validate(LevelText level)
    {
        var file = level.Name + ".json";
        int before = _problems.Count(p => p.Severity == ProblemSeverity.Error);
        JsonNode? root;
        try { root = JsonNode.Parse(level.Text); }
        catch (JsonException e) { Error(file, null, null, $"not valid JSON: {e.Message}"); return null; }
        try { LevelData.ParseLevelId(level.Name); }
        catch (FormatException e) { Error(file, null, null, e.Message); }
        if (root?["layers"] is not JsonArray layers || layers.Count < 2)
        {
            Error(file, null, null, "missing object layer: the map needs a second layer holding the level objects");
            return null;
        }
        if (layers[0]?["type"]?.ToString() is string t0 && t0 != "tilelayer")
            Warn(file, null, null, $"layer 0 should be the tile layer of the board, not a {t0}");
        if (layers[1]?["objects"] is not JsonArray objects)
        {
            Error(file, null, null, "missing object layer: the second layer has no \"objects\" (it must be an object layer)");
            return null;
        }
        if (root["tilewidth"]?.ToString() is string tw && tw != "1" || root["tileheight"]?.ToString() is string th && th != "1")
            Warn(file, null, null, "the map grid should be 1 × 1 pixels so that an object's x and y are its cell");

        foreach (var node in objects) CheckObject(file, node);

        LevelData data;
        try { data = LevelLoader.CreateLevelData(level, _templates); }
        catch (Exception e) when (e is LevelFormatException or FormatException)
        {
            Error(file, null, null, e.Message);
            return null;
        }
        CheckLevel(file, data, objects, root);
        int after = _problems.Count(p => p.Severity == ProblemSeverity.Error);
        return after == before ? data : null;
    }

    private static int? IdOf(JsonNode? o) => o?["id"] is JsonValue v && v.TryGetValue<double>(out var d) ? (int)d : null;
    private static string TypeOf(JsonNode? o) =>
        o?["type"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

    private void CheckObject(string file, JsonNode? node)
    {
        if (node is not JsonObject o) { Error(file, null, null, "an entry of the object layer is not an object"); return; }
        int? id = IdOf(o);
        var type = TypeOf(o);
        if (type == "") { Error(file, id, "no type", "the object has no type"); return; }
        foreach (var axis in new[] { "x", "y" })
            if (o[axis] is not JsonValue v || !v.TryGetValue<double>(out var d) || d != Math.Floor(d))
                Error(file, id, type, $"{axis} must be a whole cell number, found {o[axis]?.ToJsonString() ?? "nothing"}");

        if (type.Contains("Stack_", StringComparison.Ordinal)) { CheckStack(file, id, type, o); return; }
        if (type.Contains("E_", StringComparison.Ordinal) && type != "Goal")
        {
            var elementId = type.Replace("E_", "");
            if (!ElementIds.Contains(elementId))
                Error(file, id, type, $"unknown element \"{elementId}\" (known: E_Lock, E_Plane, E_Ring, E_AdsSlot, E_Invalid)");
        }
        var known = KnownProps(type);
        if (known == null)
        {
            Error(file, id, type, "unknown object type: the loader ignores it (known: Goal, Board, TowerGen, Stack_…, E_…, " +
                string.Join(", ", ALL_GENERATORS) + ")");
            return;
        }
        CheckProperties(file, id, type, o, known);
    }

    private void CheckProperties(string file, int? id, string type, JsonObject o, HashSet<string> known)
    {
        var props = LevelProperty.ListOf(o);
        CheckSorted(file, id, type, props, ProblemSeverity.Warning);
        foreach (var p in props)
        {
            if (!known.Contains(p.Name))
            {
                var hint = p.Name.StartsWith("count_", StringComparison.Ordinal) || p.Name.StartsWith("percent_", StringComparison.Ordinal)
                    ? " (unknown colour?)" : "";
                Error(file, id, type, $"unknown property \"{p.Name}\"{hint}: the loader ignores it");
                continue;
            }
            double value;
            try { value = p.AsDouble(); }
            catch (FormatException e) { Error(file, id, type, e.Message); continue; }
            if (p.Name.StartsWith("percent_", StringComparison.Ordinal)) CheckPercent(file, id, type, p, value);
        }
    }

    private void CheckPercent(string file, int? id, string type, LevelProperty p, double value)
    {
        bool chance = p.Name is "percent_continous" or "percent_neighbourMatching";
        if (chance)
        {
            if (value < 0 || value > 1) Error(file, id, type, $"\"{p.Name}\" is a chance from 0 to 1, found {p.Describe()}");
            return;
        }
        if (value > 1) Error(file, id, type, $"\"{p.Name}\" is a fraction (0.25 for 25 %), found {p.Describe()}");
        int pct = LevelData.ParsePercentage((float)value);
        if (value > 0 && pct <= 0)
            Warn(file, id, type, $"\"{p.Name}\" = {p.Describe()} is below 1 % and is ignored");
        else if (value > 0 && pct != (int)Math.Round(value * 100))
            Warn(file, id, type, $"\"{p.Name}\" = {p.Describe()} becomes {pct} % (percents are truncated)");
    }

    private void CheckSorted(string file, int? id, string type, List<LevelProperty> props, ProblemSeverity severity)
    {
        for (int i = 1; i < props.Count; i++)
            if (string.CompareOrdinal(props[i - 1].Name, props[i].Name) > 0)
            {
                var msg = $"properties are not sorted by name (\"{props[i - 1].Name}\" before \"{props[i].Name}\"): the editor sorts them on save";
                if (severity == ProblemSeverity.Error) Error(file, id, type, msg + ", which would change this stack");
                else Warn(file, id, type, msg);
                return;
            }
    }

    private void CheckStack(string file, int? id, string type, JsonObject o)
    {
        var props = LevelProperty.ListOf(o);
        var layers = props.Where(p => p.Name.Contains("layer_", StringComparison.Ordinal)).ToList();
        if (layers.Count == 0) Error(file, id, type, "a stack needs layer properties (layer_01 = \"Red*3\" …)");
        CheckSorted(file, id, type, layers, ProblemSeverity.Error);
        foreach (var p in props.Except(layers))
            Error(file, id, type, $"unknown property \"{p.Name}\": a stack reads only layer_ properties");
        foreach (var p in layers)
        {
            var value = p.AsString();
            int star = value.IndexOf('*');
            if (star < 0) { Error(file, id, type, $"{p.Name} = \"{value}\" has no asterisk (write Id*count, e.g. Red*3)"); continue; }
            var itemId = value.Substring(0, star).Trim();
            var count = value.Substring(star + 1).Trim();
            if (!int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                Error(file, id, type, $"{p.Name} = \"{value}\": count \"{count}\" is not a whole number");
            else if (n <= 0)
                Warn(file, id, type, $"{p.Name} = \"{value}\" adds nothing");
            if (!ALL_COLORS.Contains(itemId) && itemId != E_RING)
                Error(file, id, type, ElementIds.Contains(itemId)
                    ? $"{p.Name}: \"{itemId}\" cannot be stacked from a layer; place it as an E_{itemId} object"
                    : $"{p.Name}: unknown colour or element \"{itemId}\"");
        }
    }

    private void CheckLevel(string file, LevelData data, JsonArray objects, JsonNode root)
    {
        var size = data.LevelBoard.Size;
        if (size.X <= 0 || size.Y <= 0) { Error(file, null, "Board", $"board size {size.X} × {size.Y} has no cells"); return; }
        if (root["width"]?.ToString() is string mw && root["height"]?.ToString() is string mh &&
            (mw != size.X.ToString(CultureInfo.InvariantCulture) || mh != size.Y.ToString(CultureInfo.InvariantCulture)))
            Warn(file, null, "Board", $"the map is {mw} × {mh} but the board is {size.X} × {size.Y}");

        // objects on cells
        var cellItems = new Dictionary<Vector2Int, List<(int? id, string type, string itemId)>>();
        var genCells = new Dictionary<Vector2Int, int?>();
        int generators = 0;
        foreach (var node in objects)
        {
            var type = TypeOf(node);
            int? id = IdOf(node);
            bool isStack = type.Contains("Stack_", StringComparison.Ordinal);
            bool isElement = !isStack && type.Contains("E_", StringComparison.Ordinal);
            bool isGen = !isStack && !isElement && ALL_GENERATORS.Contains(type);
            if (!isStack && !isElement && !isGen) continue;
            var cell = new Vector2Int((int)(node?["x"]?.GetValue<double>() ?? 0), (int)(node?["y"]?.GetValue<double>() ?? 0));
            if (!LevelBoardItemsGenerator.IsInsideBoard(cell, size))
            {
                Error(file, id, type, $"cell {cell} is outside the {size.X} × {size.Y} board");
                continue;
            }
            if (isGen)
            {
                generators++;
                if (genCells.TryGetValue(cell, out var other))
                    Error(file, id, type, $"two generators on cell {cell} (the other is object {other})");
                else genCells[cell] = id;
                continue;
            }
            if (!cellItems.TryGetValue(cell, out var list)) cellItems[cell] = list = new();
            list.Add((id, type, isElement ? type.Replace("E_", "") : "coins"));
        }
        if (generators > MAX_GENERATORS)
            Error(file, null, "Generator", $"{generators} generators; a level has at most {MAX_GENERATORS}");

        foreach (var (cell, items) in cellItems)
        {
            var fillers = items.Where(i => PermanentIds.Contains(i.itemId) || i.itemId == ADS_SLOT).ToList();
            if (fillers.Count > 0 && items.Count > 1)
                Error(file, fillers[0].id, fillers[0].type, $"cell {cell} holds a {fillers[0].itemId} and other items; it must stand alone");
            var locks = items.Where(i => i.itemId == E_LOCK).ToList();
            if (locks.Count > 1) Error(file, locks[1].id, locks[1].type, $"cell {cell} already has a lock (object {locks[0].id})");
        }
        foreach (var (cell, gid) in genCells)
            if (cellItems.TryGetValue(cell, out var items) && items.Any(i => PermanentIds.Contains(i.itemId) || i.itemId == E_LOCK))
            {
                var blocker = items.First(i => PermanentIds.Contains(i.itemId) || i.itemId == E_LOCK);
                var generatorType = TypeOf(objects.First(o => IdOf(o) == gid));
                Error(file, gid, generatorType, $"its cell {cell} is taken by {blocker.itemId} (object {blocker.id}); nothing could ever drop there");
            }

        // generators
        var towerGen = data.LevelTowerGen;
        var gens = data.SingleTowerGenDatas;
        for (int i = 0; i < gens.Count; i++)
        {
            var g = gens[i];
            var gid = GeneratorObjectId(objects, g);
            int low = g.LowestStackCount < 0 ? Global.TowerGen.LOWEST_STACK_COUNT : g.LowestStackCount;
            int high = g.HighestStackCount < 0 ? Global.TowerGen.HIGHEST_STACK_COUNT : g.HighestStackCount;
            int cLow = g.LowestColorCount < 0 ? Global.TowerGen.LOWEST_COLOR_COUNT : g.LowestColorCount;
            int cHigh = g.HighestColorCount < 0 ? Global.TowerGen.HIGHEST_COLOR_COUNT : g.HighestColorCount;
            if (g.Colors.Count == 0) Error(file, gid, g.Id, "the generator has no colour (percent_colors_…)");
            if (low < 1) Error(file, gid, g.Id, $"count_stack_min is {low}; a generated tower needs at least 1 coin");
            if (high < low) Error(file, gid, g.Id, $"count_stack_max {high} is below count_stack_min {low}");
            if (cHigh < 1) Error(file, gid, g.Id, $"count_colors_max is {cHigh}; the generator must draw from at least 1 colour");
            if (cLow > g.Colors.Count && g.Colors.Count > 0)
                Warn(file, gid, g.Id, $"count_colors_min {cLow} is more than its {g.Colors.Count} colours");
        }
        if (gens.Count > 0)
        {
            int lo = towerGen.LowestCoordCount < 0 ? Global.TowerGen.LOWEST_COORD_COUNT : towerGen.LowestCoordCount;
            int hi = towerGen.HighestCoordCount < 0 ? Global.TowerGen.HIGHEST_COORD_COUNT : towerGen.HighestCoordCount;
            if (hi < lo) Error(file, null, "TowerGen", $"perGen_slot_max {hi} is below perGen_slot_min {lo}");
            if (hi <= 0) Error(file, null, "TowerGen", "perGen_slot_max is 0: no generator ever prepares a tower");
        }

        CheckGoal(file, data, objects);
    }

    private static int? GeneratorObjectId(JsonArray objects, LevelData.SingleTowerGenData g) =>
        objects.Where(o => TypeOf(o) == g.Id && (int)(o?["x"]?.GetValue<double>() ?? -1) == g.Coord.X &&
                           (int)(o?["y"]?.GetValue<double>() ?? -1) == g.Coord.Y).Select(IdOf).FirstOrDefault();

    private void CheckGoal(string file, LevelData data, JsonArray objects)
    {
        var goal = data.LevelGoal;
        var goalId = objects.Where(o => TypeOf(o) == "Goal").Select(IdOf).LastOrDefault();
        if (!objects.Any(o => TypeOf(o) == "Goal") && !_templates.ContainsKey("Goal"))
            Error(file, null, "Goal", "the level has no Goal object");
        if (goal.ItemCounts.Count == 0) Error(file, goalId, "Goal", "the goal asks for nothing to collect");
        if (goal.Move <= 0 && goal.Time <= 0) Warn(file, goalId, "Goal", "neither moves nor time are limited");
        if (goal.Move > 0 && goal.Time > 0) Warn(file, goalId, "Goal", "both moves and time are limited");

        var size = data.LevelBoard.Size;
        var onBoard = data.ElementDatas.Where(e => LevelBoardItemsGenerator.IsInsideBoard(e.Coord, size)).ToList();
        var generated = data.SingleTowerGenDatas.SelectMany(g => g.Colors.Keys).ToHashSet();
        bool recolours = onBoard.Any(e => e.Id == E_PLANE);
        foreach (var (id, count) in goal.ItemCounts)
        {
            if (id == E_RING)
            {
                int rings = onBoard.Count(e => e.Id == E_RING);
                if (rings < count) Error(file, goalId, "Goal", $"the goal asks for {count} rings but the board holds {rings}; a goal that can never be met");
                continue;
            }
            if (id == ANY_COLOR)
            {
                if (generated.Count > 0) continue;
                int coins = onBoard.Count(e => ALL_COLORS.Contains(e.Id));
                if (coins < count) Error(file, goalId, "Goal", $"the goal asks for {count} coins but there are only {coins} and no generator; a goal that can never be met");
                continue;
            }
            if (generated.Contains(id) || recolours) continue;
            int supply = onBoard.Count(e => e.Id == id);
            if (supply < count || supply < Global.Gameplay.COLLECTABLE_STACK)
                Error(file, goalId, "Goal", $"the goal asks for {count} {id} but no generator makes {id} and the board holds {supply}; a goal that can never be met");
        }
    }
}
