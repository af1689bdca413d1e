/*
 * Collects design problems in level files and templates, on top of what LevelFile.Read reports.
 * Validate first takes over the read's problems, then CheckDesign looks at each object by itself
 * and, if a model was built, at the level as a whole: cells, generators and goal.
 * ValidateTemplates applies the same property checks to template files and can run before or
 * after. All findings go through Add into one list that grows over the validator's life, so one
 * instance serves a batch of files sharing templates.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

/// <summary>
/// Checks level files the way a designer needs: first everything the loader refuses (<see cref="LevelFile"/>:
/// a file that is not a map, values of the wrong kind, anything beyond <see cref="LevelLimits"/>), then every
/// mistake the loader would silently ignore or that makes a level unwinnable. Each problem names the file, the
/// object and the key; every problem of every file is reported, and nothing a file holds makes it throw.
/// </summary>
public sealed class LevelValidator
{
    public const int MAX_GENERATORS = LevelLimits.MAX_GENERATORS;
    /// <summary>
    /// Ids that must stand alone on their cell and also stop a generator's towers from landing
    /// there. ADS_SLOT shares only the first rule and E_LOCK only the second, so CheckLevel tests
    /// those two separately.
    /// </summary>
    private static readonly string[] PermanentIds = { INVALID, E_PLANE };

    /// <summary>
    /// Keys are matched by exact, case-sensitive text. The colour part is the lower-cased id, so an
    /// id Red gives count_red; a colour added to ALL_COLORS is accepted here without further
    /// change.
    /// </summary>
    private static readonly HashSet<string> GoalProps = new(new[] { "moves", "time", "count_any_colors", "e_count_ring" }
        .Concat(ALL_COLORS.Select(c => "count_" + c.ToLowerInvariant())));
    private static readonly HashSet<string> BoardProps = new(new[] { "size_width", "size_height" }
        .Concat(ALL_COLORS.Select(c => "percent_" + c.ToLowerInvariant())));
    private static readonly HashSet<string> TowerGenProps = new() { "perGen_slot_min", "perGen_slot_max" };
    /// <summary>
    /// The spelling percent_continous is the key itself and is repeated in CheckProperties;
    /// changing it in one place would report files that use it or send it through the whole-percent
    /// check.
    /// </summary>
    private static readonly HashSet<string> GeneratorProps = new(new[] { "percent_continous", "percent_neighbourMatching",
        "count_stack_min", "count_stack_max", "count_colors_min", "count_colors_max" }
        .Concat(ALL_COLORS.Select(c => "percent_colors_" + c.ToLowerInvariant())));
    private static readonly HashSet<string> ElementProps = new() { "hp" };

    private readonly LevelTemplates _templates;
    private readonly List<LevelProblem> _problems = new();

    public LevelValidator(IReadOnlyDictionary<string, string> templates) : this(new LevelTemplates(templates)) { }

    public LevelValidator(LevelTemplates templates) => _templates = templates;

    public IReadOnlyList<LevelProblem> Problems => _problems;

    private void Error(string file, int? id, string? type, string msg, string? key = null) => Add(new(ProblemSeverity.Error, file, id, type, msg, key));
    private void Warn(string file, int? id, string? type, string msg, string? key = null) => Add(new(ProblemSeverity.Warning, file, id, type, msg, key));

    /// <summary>
    /// Keeps the first of equal problems, so that a finding met again, in a later file or by a
    /// later check, is listed once. The list stays in the order of discovery.
    /// </summary>
    private void Add(LevelProblem problem)
    {
        if (!_problems.Contains(problem)) _problems.Add(problem);
    }

    /// <summary>Checks the template files themselves: readable, and only properties their type knows, in range.</summary>
    public void ValidateTemplates(IEnumerable<LevelText> templates)
    {
        foreach (var t in templates)
        {
            var file = _templates.FileOf(t.Name);
            var found = new List<LevelProblem>();
            // Get puts what it finds wrong in the list and may return no object; those problems
            // are passed on before the template is skipped.
            var obj = _templates.Get(t.Name, found);
            foreach (var p in found) Add(p);
            if (obj is not JsonObject o) continue;
            var known = KnownProps(t.Name);
            // A warning only, since such a template goes unread; in CheckObject the same null
            // result is an error, because there an object of the level is lost.
            if (known == null) { Warn(file, null, t.Name, "no object type of that name reads a template (Stack_ objects never do)"); continue; }
            CheckProperties(file, null, t.Name, o, known);
            // Range checks belong here because CheckProperties looks only at names, order and
            // percent rounding.
            if (ValueLimits.For(t.Name) is { } limits)
                foreach (var p in LevelProperty.ListOf(o)) limits.Check(p, (message, key) => Error(file, null, t.Name, message, key));
        }
    }

    /// <summary>
    /// Gives the property names a type's parser reads, or null when the type has no such table.
    /// Callers must treat null as its own case: it does not mean an empty set, which would report
    /// each property as unknown.
    /// </summary>
    private static HashSet<string>? KnownProps(string type) => LevelObjectKinds.Of(type) switch
    {
        LevelObjectKind.Goal => GoalProps,
        LevelObjectKind.Board => BoardProps,
        LevelObjectKind.TowerGen => TowerGenProps,
        LevelObjectKind.Element => ElementProps,
        LevelObjectKind.Generator => GeneratorProps,
        _ => null,
    };

    /// <summary>Checks one level file; returns the loaded level when it has no error.</summary>
    public LevelData? Validate(LevelText level)
    {
        var file = level.Name + ".json";
        // The list also holds errors from earlier files, so the count before this file is kept and
        // compared at the end.
        int before = _problems.Count(p => p.Severity == ProblemSeverity.Error);
        LevelFileResult read;
        try { read = LevelFile.Read(level, _templates); }
        catch (Exception e)
        {
            // A fault of the checks themselves still names the file and leaves the other files' report whole.
            Error(file, null, null, $"the file could not be checked ({e.GetType().Name}: {e.Message})");
            return null;
        }
        foreach (var p in read.Problems) Add(p);
        // Without an object list and a root there is nothing to design-check; the problems of the
        // read already tell why.
        if (read.Objects is { } objects && read.Root is { } root)
        {
            // What CheckDesign added before an exception stays in the list, and the added error
            // makes clear that the report on this file is incomplete.
            try { CheckDesign(file, read, objects, root); }
            catch (Exception e)
            {
                Error(file, null, null, $"the file could not be checked to the end ({e.GetType().Name}: {e.Message})");
            }
        }
        int after = _problems.Count(p => p.Severity == ProblemSeverity.Error);
        // Warnings do not hold the level back. Design errors do, even where the read itself
        // produced a playable level.
        return after == before ? read.Data : null;
    }

    private void CheckDesign(string file, LevelFileResult read, JsonArray objects, JsonNode root)
    {
        // The level objects live in the second layer, so the first is expected to hold tiles. A
        // layer type that does not read as a string raises nothing here.
        if (LevelJson.Member(root, "layers") is JsonArray layers && LevelJson.String(LevelJson.Member(layers[0], "type")) is string t0 && t0 != "tilelayer")
            Warn(file, null, null, $"layer 0 should be the tile layer of the board, not a {t0}", "layers");
        // A missing tilewidth or tileheight passes. One that is present but not a number warns,
        // because a null Number differs from 1.
        if (LevelJson.Member(root, "tilewidth") is { } tw && LevelJson.Number(tw) != 1 || LevelJson.Member(root, "tileheight") is { } th && LevelJson.Number(th) != 1)
            Warn(file, null, null, "the map grid should be 1 × 1 pixels so that an object's x and y are its cell", "tilewidth");
        for (int i = 0; i < objects.Count; i++) CheckObject(file, i, objects[i]);
        // Object checks above need only the JSON, so they run even when no model could be built.
        // Built may belong to a file with errors, which is why CheckLevel guards against a board
        // beyond the limits.
        if (read.Built is { } data) CheckLevel(file, data, objects, root);
    }

    private static int? IdOf(JsonNode? o) => LevelFile.IdOf(o);
    private static string TypeOf(JsonNode? o) => LevelFile.TypeOf(o);

    private void CheckObject(string file, int index, JsonNode? node)
    {
        if (node is not JsonObject o) return; // the loader's checks said so
        int? id = IdOf(o);
        var type = TypeOf(o);
        var named = LevelFile.Describe(o, index);
        if (type == "") { Error(file, id, named, "the object has no type", "type"); return; }

        // Tested before the other kinds, as LevelLoader.Dispatch does, so a type holding both
        // Stack_ and E_ counts as a stack. Stacks have free layer names and therefore their own
        // check instead of a table.
        if (type.Contains("Stack_", StringComparison.Ordinal)) { CheckStack(file, id, named, o); return; }
        var known = KnownProps(type);
        if (known == null)
        {
            Error(file, id, named, "unknown object type: the loader ignores it (known: Goal, Board, TowerGen, Stack_…, E_…, " +
                string.Join(", ", ALL_GENERATORS) + ")", "type");
            return;
        }
        CheckProperties(file, id, named, o, known);
    }

    /// <summary>
    /// Shared by templates and level objects; a template has no id and passes null. Order is only a
    /// warning here, because these properties are looked up by name, unlike the layers of a stack.
    /// </summary>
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
                Error(file, id, type, $"unknown property \"{p.Name}\"{hint}: the loader ignores it", p.Name);
                continue;
            }
            double value;
            try { value = p.AsDouble(); }
            catch (FormatException) { continue; } // the loader's checks said so
            // Only the colour percents, including percent_colors_ keys, go through the
            // whole-percent check; the two generator chances are left out.
            if (p.Name.StartsWith("percent_", StringComparison.Ordinal) && p.Name is not ("percent_continous" or "percent_neighbourMatching"))
                CheckPercent(file, id, type, p, value);
        }
    }

    /// <summary>
    /// Warns where a fraction loses something on its way to a whole percent. 0.005 becomes 0 and is
    /// ignored. 0.126 becomes 12 while rounding gives 13, so it warns; 0.124 gives 12 both ways and
    /// passes in silence. Zero and negative values mean none or the default, so they raise nothing.
    /// </summary>
    private void CheckPercent(string file, int? id, string type, LevelProperty p, double value)
    {
        if (value > 1 || !double.IsFinite(value)) return; // refused by the loader
        int pct = LevelData.ParsePercentage((float)value);
        if (value > 0 && pct <= 0)
            Warn(file, id, type, $"\"{p.Name}\" = {p.Describe()} is below 1 % and is ignored", p.Name);
        else if (value > 0 && pct != (int)Math.Round(value * 100))
            Warn(file, id, type, $"\"{p.Name}\" = {p.Describe()} becomes {pct} % (percents are truncated)", p.Name);
    }

    /// <summary>
    /// Compares neighbours by character code and reports only the first pair out of order. layer_2
    /// followed by layer_10 is out of order, since '2' sorts after '1'; layer_02 followed by
    /// layer_10 is fine. Equal names pass.
    /// </summary>
    private void CheckSorted(string file, int? id, string type, List<LevelProperty> props, ProblemSeverity severity)
    {
        for (int i = 1; i < props.Count; i++)
            if (string.CompareOrdinal(props[i - 1].Name, props[i].Name) > 0)
            {
                var msg = $"properties are not sorted by name (\"{props[i - 1].Name}\" before \"{props[i].Name}\"): the editor sorts them on save";
                if (severity == ProblemSeverity.Error) Error(file, id, type, msg + ", which would change this stack", props[i].Name);
                else Warn(file, id, type, msg, props[i].Name);
                return;
            }
    }

    private void CheckStack(string file, int? id, string type, JsonObject o)
    {
        var props = LevelProperty.ListOf(o);
        var layers = props.Where(p => p.Name.Contains("layer_", StringComparison.Ordinal)).ToList();
        if (layers.Count == 0) Error(file, id, type, "a stack needs layer properties (layer_01 = \"Red*3\" …)", "properties");
        // Only layers are compared, so an unknown property between them does not count against
        // their order. It is an error here because layer order is the order of the coins, and a
        // save in the editor would rearrange them.
        CheckSorted(file, id, type, layers, ProblemSeverity.Error);
        foreach (var p in props.Except(layers))
            Error(file, id, type, $"unknown property \"{p.Name}\": a stack reads only layer_ properties", p.Name);
        foreach (var p in layers)
        {
            if (LevelJson.String(p.Value) is not { } value) continue; // the loader's checks said so
            // Splits at the first asterisk: "Red*3" has it at index 3, leaving the count "3".
            int star = value.IndexOf('*');
            if (star < 0) { Error(file, id, type, $"{p.Name} = \"{value}\" has no asterisk (write Id*count, e.g. Red*3)", p.Name); continue; }
            var count = value[(star + 1)..].Trim();
            // Only a count of zero is reported here. The text was trimmed, so "Red* 0" is caught
            // too; a count that is no integer passes this test without a message.
            if (int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n == 0)
                Warn(file, id, type, $"{p.Name} = \"{value}\" adds nothing", p.Name);
        }
    }

    private void CheckLevel(string file, LevelData data, JsonArray objects, JsonNode root)
    {
        var size = data.LevelBoard.Size;
        // A board beyond the limits is reported by the loader's checks; its cells say nothing more.
        if (size.X < LevelLimits.MIN_BOARD_SIDE || size.Y < LevelLimits.MIN_BOARD_SIDE || size.X > LevelLimits.MAX_BOARD_SIDE || size.Y > LevelLimits.MAX_BOARD_SIDE)
            return;
        // Compared only when both map sides are numbers; a map without them gets no warning.
        if (LevelJson.Number(LevelJson.Member(root, "width")) is double mw && LevelJson.Number(LevelJson.Member(root, "height")) is double mh &&
            (mw != size.X || mh != size.Y))
            Warn(file, null, "Board", $"the map is {mw} × {mh} but the board is {size.X} × {size.Y}", "size_width");

        // objects on cells
        var cellItems = new Dictionary<Vector2Int, List<(int? id, string type, string itemId)>>();
        var genCells = new Dictionary<Vector2Int, (int? id, string type)>();
        foreach (var node in objects)
        {
            var type = TypeOf(node);
            int? id = IdOf(node);
            // The three tests follow the order of LevelLoader.Dispatch and must stay in step with
            // it, or an object would be checked as something other than what it is loaded as.
            bool isStack = type.Contains("Stack_", StringComparison.Ordinal);
            bool isElement = !isStack && type.Contains("E_", StringComparison.Ordinal);
            bool isGen = !isStack && !isElement && ALL_GENERATORS.Contains(type);
            if (!isStack && !isElement && !isGen) continue;
            var cell = LevelFile.CellOf(node);
            if (!ItemTemplates.IsInsideBoard(cell, size))
            {
                // generators outside are refused by the loader; other objects it skips
                if (!isGen) Error(file, id, type, $"cell {cell} is outside the {size.X} × {size.Y} board: the loader skips it", "x");
                continue;
            }
            // The first generator on a cell is kept, and it is the one named if the cell turns out
            // to be blocked.
            if (isGen) { genCells.TryAdd(cell, (id, type)); continue; }
            if (!cellItems.TryGetValue(cell, out var list)) cellItems[cell] = list = new();
            // Stripping E_ leaves the text that is compared with id constants such as E_LOCK.
            // Stacks share the marker "coins", which must differ from those ids; here it matters
            // only that something lies on the cell.
            list.Add((id, type, isElement ? type.Replace("E_", "") : "coins"));
        }

        foreach (var (cell, items) in cellItems)
        {
            // Two fillers on one cell also break the rule, since items.Count is then 2. The
            // message names the first filler only, giving one error per cell.
            var fillers = items.Where(i => PermanentIds.Contains(i.itemId) || i.itemId == ADS_SLOT).ToList();
            if (fillers.Count > 0 && items.Count > 1)
                Error(file, fillers[0].id, fillers[0].type, $"cell {cell} holds a {GameNames.IdWithName(fillers[0].itemId)} and other items; it must stand alone");
            // Names the second lock and points to the first; further locks on the cell add no
            // message.
            var locks = items.Where(i => i.itemId == E_LOCK).ToList();
            if (locks.Count > 1) Error(file, locks[1].id, locks[1].type, $"cell {cell} already has a lock (object {locks[0].id})");
        }
        // Coins or an ad slot under a generator raise nothing here; only permanent items and locks
        // count as blockers.
        foreach (var (cell, gen) in genCells)
            if (cellItems.TryGetValue(cell, out var items) && items.Any(i => PermanentIds.Contains(i.itemId) || i.itemId == E_LOCK))
            {
                var blocker = items.First(i => PermanentIds.Contains(i.itemId) || i.itemId == E_LOCK);
                Error(file, gen.id, gen.type, $"its cell {cell} is taken by {GameNames.IdWithName(blocker.itemId)} (object {blocker.id}); nothing could ever drop there");
            }

        var gens = data.SingleTowerGenDatas;
        foreach (var g in gens)
        {
            // A negative count means not set, so the default is used, as for a generated tower. A
            // minimum of 4 with 3 colours warns; a generator without colours is passed over.
            int cLow = g.LowestColorCount < 0 ? Global.TowerGen.LOWEST_COLOR_COUNT : g.LowestColorCount;
            if (cLow > g.Colors.Count && g.Colors.Count > 0)
                Warn(file, LevelFile.GeneratorObjectId(objects, g), g.Id, $"count_colors_min {cLow} is more than its {g.Colors.Count} colours", "count_colors_min");
        }
        if (gens.Count > 0)
        {
            var towerGen = data.LevelTowerGen;
            // Negative again stands for the default, whereas an explicit 0 stays 0 and leads to
            // the error below.
            int hi = towerGen.HighestCoordCount < 0 ? Global.TowerGen.HIGHEST_COORD_COUNT : towerGen.HighestCoordCount;
            // Dispatch overwrites LevelTowerGen with each TowerGen object, so the last one holds
            // the values in force and its id is reported; with no such object the id is null.
            if (hi <= 0) Error(file, objects.Where(o => TypeOf(o) == "TowerGen").Select(IdOf).LastOrDefault(), "TowerGen",
                "perGen_slot_max is 0: no generator ever prepares a tower", "perGen_slot_max");
        }

        // Reached only when the board is within limits, because the goal check counts supplies by
        // cells inside it.
        CheckGoal(file, data, objects);
    }

    private void CheckGoal(string file, LevelData data, JsonArray objects)
    {
        var goal = data.LevelGoal;
        // The last Goal object wins in Dispatch, so its id goes with the messages; null when there
        // is none.
        var goalId = objects.Where(o => TypeOf(o) == "Goal").Select(IdOf).LastOrDefault();
        // A Goal template without a Goal object is enough to avoid this error.
        if (!objects.Any(o => TypeOf(o) == "Goal") && !_templates.Has("Goal"))
            Error(file, null, "Goal", "the level has no Goal object");
        if (goal.ItemCounts.Count == 0) Error(file, goalId, "Goal", "the goal asks for nothing to collect");
        if (goal.Move <= 0 && goal.Time <= 0) Warn(file, goalId, "Goal", "neither moves nor time are limited", "moves");
        if (goal.Move > 0 && goal.Time > 0) Warn(file, goalId, "Goal", "both moves and time are limited", "time");

        var size = data.LevelBoard.Size;
        // Items outside the board are skipped by the loader, so they must not count as supply.
        var onBoard = data.ElementDatas.Where(e => ItemTemplates.IsInsideBoard(e.Coord, size)).ToList();
        var generated = data.SingleTowerGenDatas.SelectMany(g => g.Colors.Keys).ToHashSet();
        // With a plane on the board the colours of the coins are not taken as fixed, so the
        // per-colour shortage check below is dropped.
        bool recolours = onBoard.Any(e => e.Id == E_PLANE);
        foreach (var (id, count) in goal.ItemCounts)
        {
            if (id == E_RING)
            {
                // Only rings on the board count as supply; generators are not considered. A goal
                // of 3 with 2 on the board is an error.
                int rings = onBoard.Count(e => e.Id == E_RING);
                if (rings < count) Error(file, goalId, "Goal", $"the goal asks for {count} rings (stars) but the board holds {rings}; a goal that can never be met", "e_count_ring");
                continue;
            }
            if (id == ANY_COLOR)
            {
                // One generator with at least one colour counts as an endless supply of coins, so
                // the count is compared only when there is none.
                if (generated.Count > 0) continue;
                int coins = onBoard.Count(e => ALL_COLORS.Contains(e.Id));
                if (coins < count) Error(file, goalId, "Goal", $"the goal asks for {count} coins but there are only {coins} and no generator; a goal that can never be met", "count_any_colors");
                continue;
            }
            if (generated.Contains(id) || recolours) continue;
            int supply = onBoard.Count(e => e.Id == id);
            // Two conditions must hold: enough coins for the count, and enough to form one
            // collectable stack. A goal of 1 is therefore still an error when the board's coins of
            // that colour number fewer than COLLECTABLE_STACK.
            if (supply < count || supply < Global.Gameplay.COLLECTABLE_STACK)
                Error(file, goalId, "Goal", $"the goal asks for {count} {id} but no generator makes {id} and the board holds {supply}; a goal that can never be met",
                    "count_" + id.ToLowerInvariant());
        }
    }
}
