/*
 * Turns the JSON text of a level's map objects into goal, board, generator and element records.
 * Most Parse methods create a fresh record and pass it the properties from TemplateThenOwn one by
 * one; the matching Read method picks a field by property name and ignores names it does not know.
 * Colour properties go through ColorOf and then into a dictionary helper. ParseStackData differs:
 * it takes no template and returns several elements. No call leaves state behind for another, and
 * text that is not JSON throws to the caller.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

// Reading the records of a level from its map objects. Each parse takes the object's JSON text and the JSON text
// of the template file for its type (or ""); the template's properties are applied first, so the object
// overrides them — except counts and percents of 0 or less, which never clear what the template set.
public sealed partial class LevelData
{
    private static readonly (string suffix, string id)[] ColorNames =
    {
        ("red", RED), ("yellow", YELLOW), ("green", GREEN), ("blue", BLUE),
        ("orange", ORANGE), ("pink", PINK), ("purple", PURPLE),
    };

    /// <summary>The colour id named by the end of a property name ("count_red" with prefix "count_" → "Red").</summary>
    internal static string? ColorOf(string propName, string prefix)
    {
        if (!propName.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = propName.Substring(prefix.Length);
        // The whole remainder must match, case included: with prefix "percent_",
        // "percent_colors_red" leaves "colors_red" and gives null, so a generator's colour share
        // is not taken for a board's.
        foreach (var (suffix, id) in ColorNames) if (rest == suffix) return id;
        return null;
    }

    /// <summary>The level number of an asset name: "Level_12" → 12.</summary>
    public static int ParseLevelId(string text)
    {
        // Only the second part counts, so "Level_12_b" also gives 12, while "Level_" has an empty
        // second part and throws.
        var parts = text.Split('_');
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            throw new FormatException($"level asset name \"{text}\" must look like Level_<number>");
        return id;
    }

    /// <summary>
    /// Runs lazily, so a parse error surfaces in the caller's loop, and one in the object's own
    /// text only after the template's properties have been applied. A property present in both is
    /// yielded twice, and the later assignment wins.
    /// </summary>
    private static IEnumerable<LevelProperty> TemplateThenOwn(string jsonText, string jsonTemplateText)
    {
        if (!string.IsNullOrWhiteSpace(jsonTemplateText))
        {
            var template = JsonNode.Parse(jsonTemplateText);
            // A template keeps its properties under an "object" member; a map object holds them at
            // its root.
            foreach (var p in LevelProperty.ListOf(LevelJson.Member(template, "object"))) yield return p;
        }
        foreach (var p in LevelProperty.ListOf(JsonNode.Parse(jsonText))) yield return p;
    }

    private static Vector2Int CellOf(JsonNode? mapObject) =>
        new(NumberOf(mapObject, "x"), NumberOf(mapObject, "y"));

    /// <summary>
    /// A missing or non-numeric member gives 0. Clamping first keeps the cast within int range, and
    /// the cast drops fractions: 2.9 becomes 2.
    /// </summary>
    private static int NumberOf(JsonNode? mapObject, string member)
    {
        return LevelJson.Number(LevelJson.Member(mapObject, member)) is double d ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : 0;
    }

    public static LevelGoalData ParseLevelGoalData(string jsonText, string jsonTemplateText)
    {
        var goal = new LevelGoalData();
        foreach (var p in TemplateThenOwn(jsonText, jsonTemplateText)) ReadLevelGoalProperty(goal, p);
        return goal;
    }

    public static LevelBoardData ParseLevelBoardData(string jsonText, string jsonTemplateText)
    {
        var board = new LevelBoardData();
        foreach (var p in TemplateThenOwn(jsonText, jsonTemplateText)) ReadLevelBoardProperty(board, p);
        return board;
    }

    public static LevelTowerGenData ParseLevelTowerGenData(string jsonText, string jsonTemplateText)
    {
        var gen = new LevelTowerGenData();
        foreach (var p in TemplateThenOwn(jsonText, jsonTemplateText)) ReadLevelTowerGenProperty(gen, p);
        return gen;
    }

    public static SingleTowerGenData ParseSingleTowerGenData(string jsonText, string jsonTemplateText)
    {
        var node = JsonNode.Parse(jsonText);
        // Type and cell come from the object's own text only; a template can supply nothing but
        // properties. The type is kept whole here, whereas ParseElementData strips "E_" from it.
        var gen = new SingleTowerGenData { Id = LevelJson.String(LevelJson.Member(node, "type")) ?? "", Coord = CellOf(node) };
        foreach (var p in TemplateThenOwn(jsonText, jsonTemplateText)) ReadSingleTowerGenProperty(gen, p);
        return gen;
    }

    public static ElementData ParseElementData(string jsonText, string jsonTemplateText)
    {
        var node = JsonNode.Parse(jsonText);
        var type = LevelJson.String(LevelJson.Member(node, "type")) ?? "";
        // "E_Ring" becomes the id "Ring".
        var element = new ElementData(type.Replace("E_", ""), CellOf(node));
        foreach (var p in TemplateThenOwn(jsonText, jsonTemplateText)) ReadElementProperty(element, p);
        return element;
    }

    /// <summary>A pre-built tower: every "layer_" property adds that many items, bottom first, in file order.</summary>
    public static List<ElementData> ParseStackData(string jsonText)
    {
        var node = JsonNode.Parse(jsonText);
        var cell = CellOf(node);
        var items = new List<ElementData>();
        foreach (var p in LevelProperty.ListOf(node))
        {
            // File order decides height, not the number in the name: a "layer_2" written before
            // "layer_1" lies beneath it.
            if (!p.Name.Contains("layer_", StringComparison.Ordinal)) continue;
            var (id, count) = ParseColorWithCount(p.AsString());
            if (id == null) continue;
            // items.Count is the height index and runs on across layers: "Red*3" then "Blue*2"
            // gives reds 0 to 2 and blues 3 and 4. A count of 0 or less adds nothing.
            for (int i = 0; i < count; i++) items.Add(new ElementData(id, cell, items.Count));
        }
        return items;
    }

    public static void ReadLevelGoalProperty(LevelGoalData goal, LevelProperty p)
    {
        switch (p.Name)
        {
            // Moves and time are assigned whatever their value, so an object's 0 replaces a
            // template's 20, unlike the counts below.
            case "moves": goal.Move = p.AsInt(); return;
            case "time": goal.Time = p.AsInt(); return;
            case "count_any_colors": ParseColorCountDictionary(goal.ItemCounts, ANY_COLOR, p); return;
            case "e_count_ring": ParseColorCountDictionary(goal.ItemCounts, E_RING, p); return;
        }
        var color = ColorOf(p.Name, "count_");
        if (color != null) ParseColorCountDictionary(goal.ItemCounts, color, p);
    }

    public static void ReadLevelBoardProperty(LevelBoardData board, LevelProperty p)
    {
        switch (p.Name)
        {
            // Each property replaces one axis and keeps the other, so width and height may come in
            // either order, or one from the template and one from the object.
            case "size_width": board.Size = board.Size with { X = p.AsInt() }; return;
            case "size_height": board.Size = board.Size with { Y = p.AsInt() }; return;
        }
        var color = ColorOf(p.Name, "percent_");
        if (color != null) ParseColorPercentDictionary(board.Colors, color, p);
    }

    public static void ReadLevelTowerGenProperty(LevelTowerGenData gen, LevelProperty p)
    {
        switch (p.Name)
        {
            // A limit that neither text mentions keeps its initial −1, meaning not set.
            case "perGen_slot_min": gen.LowestCoordCount = p.AsInt(); return;
            case "perGen_slot_max": gen.HighestCoordCount = p.AsInt(); return;
        }
    }

    public static void ReadSingleTowerGenProperty(SingleTowerGenData gen, LevelProperty p)
    {
        switch (p.Name)
        {
            // These two stay fractions as read, while colour shares become whole percents: 0.5 is
            // stored as 0.5 here but as 50 in Colors.
            case "percent_continous": gen.Continous = p.AsFloat(); return;
            case "percent_neighbourMatching": gen.NeighbourMatching = p.AsFloat(); return;
            case "count_stack_min": gen.LowestStackCount = p.AsInt(); return;
            case "count_stack_max": gen.HighestStackCount = p.AsInt(); return;
            case "count_colors_min": gen.LowestColorCount = p.AsInt(); return;
            case "count_colors_max": gen.HighestColorCount = p.AsInt(); return;
        }
        var color = ColorOf(p.Name, "percent_colors_");
        if (color != null) ParseColorPercentDictionary(gen.Colors, color, p);
    }

    public static void ReadElementProperty(ElementData element, LevelProperty p)
    {
        if (p.Name == "hp") element.Hp = p.AsInt();
    }

    /// <summary>"Red*3" → ("Red", 3); a value without an asterisk → (null, 0).</summary>
    public static (string? id, int count) ParseColorWithCount(string propValue)
    {
        // The first asterisk splits the value, so "Red*2*3" leaves "2*3" as the count and throws.
        int star = propValue.IndexOf('*');
        if (star < 0) return (null, 0);
        var id = propValue.Substring(0, star).Trim();
        var countText = propValue.Substring(star + 1).Trim();
        if (!int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            throw new FormatException($"stack layer \"{propValue}\" has a count \"{countText}\" that is not a whole number");
        return (id, count);
    }

    /// <summary>A count above 0 sets the entry; 0 or less leaves it as it was.</summary>
    public static void ParseColorCountDictionary(OrderedDictionary<string, int> colorDict, string id, LevelProperty propValue)
    {
        int count = propValue.AsInt();
        // With 10 from the template, an object's 0 leaves 10 and its 5 gives 5. Overwriting keeps
        // the entry's place in the order.
        if (count > 0) colorDict[id] = count;
    }

    /// <summary>A fraction becomes a whole percent; above 0 it sets the entry, 0 or less leaves it as it was.</summary>
    public static void ParseColorPercentDictionary(OrderedDictionary<string, int> colorDict, string id, LevelProperty propValue)
    {
        int percent = ParsePercentage(propValue);
        // The test follows truncation, so a share under one percent, such as 0.005, sets nothing.
        if (percent > 0) colorDict[id] = percent;
    }

    /// <summary>The fraction times 100 in single precision, truncated toward zero (0.333 → 33).</summary>
    public static int ParsePercentage(LevelProperty propValue) => ParsePercentage(propValue.AsFloat());

    public static int ParsePercentage(float fraction)
    {
        // Single precision affects the result: 0.29 times 100 rounds to 29 here, but in double it
        // falls just below 29 and would truncate to 28.
        float percent = fraction * 100f;
        return (int)percent;
    }
}
