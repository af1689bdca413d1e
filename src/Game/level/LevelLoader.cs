using System.Text.Json;
using System.Text.Json.Nodes;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

/// <summary>Reads the shipped levels, their per-type templates and the scripted-swipe table, and maps a level
/// number to the level to play.</summary>
public static class LevelLoader
{
    public const string LEVELS_FOLDER = "LevelDatas";
    public const string TEMPLATES_FOLDER = "ElementDatas";
    public const string FTUE_ACTIONS = "FTUEActions/ftue_actions";

    /// <summary>Every level of the game, position N holding level N + 1.</summary>
    public static List<LevelData> GetLevelDatas(IAssetTexts assets) =>
        CreateLevelDatas(assets.LoadAll(LEVELS_FOLDER), assets.LoadAll(TEMPLATES_FOLDER));

    public static List<LevelData> CreateLevelDatas(IEnumerable<LevelText> levelTexts, IEnumerable<LevelText> elementTexts)
    {
        var templates = new Dictionary<string, string>();
        foreach (var t in elementTexts) templates[t.Name] = t.Text;
        var result = new List<LevelData>();
        foreach (var level in levelTexts) result.Add(CreateLevelData(level, templates));
        return result;
    }

    /// <summary>One level from its text; a malformed file stops with an error naming the asset and the object.</summary>
    public static LevelData CreateLevelData(LevelText level, IReadOnlyDictionary<string, string> templates)
    {
        var objects = ObjectsOf(level);
        var data = new LevelData { LevelId = LevelData.ParseLevelId(level.Name) };
        foreach (var obj in objects)
        {
            if (obj is not JsonObject o) continue;
            var type = o["type"] is JsonValue tv && tv.GetValueKind() == JsonValueKind.String ? tv.GetValue<string>() : "";
            var templateText = templates.GetValueOrDefault(type, "");
            var objectText = o.ToJsonString();
            try
            {
                Dispatch(data, type, objectText, templateText);
            }
            catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
            {
                throw new LevelFormatException($"{level.Name}: object {o["id"]?.ToJsonString() ?? "?"} ({type}): {e.Message}", e);
            }
        }
        return data;
    }

    /// <summary>The map objects of the level's object layer (the second layer).</summary>
    public static JsonArray ObjectsOf(LevelText level)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(level.Text); }
        catch (JsonException e) { throw new LevelFormatException($"{level.Name}: not valid JSON: {e.Message}", e); }
        if (root?["layers"] is not JsonArray layers || layers.Count < 2)
            throw new LevelFormatException($"{level.Name}: the map needs a second layer holding the level objects");
        if (layers[1]?["objects"] is not JsonArray objects)
            throw new LevelFormatException($"{level.Name}: the second layer has no \"objects\" (it must be an object layer)");
        return objects;
    }

    private static void Dispatch(LevelData data, string type, string objectText, string templateText)
    {
        if (type == "Goal") data.LevelGoal = LevelData.ParseLevelGoalData(objectText, templateText);
        else if (type == "Board") data.LevelBoard = LevelData.ParseLevelBoardData(objectText, templateText);
        else if (type == "TowerGen") data.LevelTowerGen = LevelData.ParseLevelTowerGenData(objectText, templateText);
        else if (type.Contains("Stack_", StringComparison.Ordinal)) data.ElementDatas.AddRange(LevelData.ParseStackData(objectText));
        else if (type.Contains("E_", StringComparison.Ordinal)) data.ElementDatas.Add(LevelData.ParseElementData(objectText, templateText));
        else if (ALL_GENERATORS.Contains(type)) data.SingleTowerGenDatas.Add(LevelData.ParseSingleTowerGenData(objectText, templateText));
    }

    /// <summary>The scripted swipes: level position → swipes forced on the player in that level.</summary>
    public static Dictionary<int, List<Global.SwipeDirection>> GetFTUEActions(IAssetTexts assets) =>
        ParseFTUEActions(assets.LoadText(FTUE_ACTIONS));

    public static Dictionary<int, List<Global.SwipeDirection>> ParseFTUEActions(string text)
    {
        var result = new Dictionary<int, List<Global.SwipeDirection>>();
        if (JsonNode.Parse(text) is not JsonObject root)
            throw new LevelFormatException($"{FTUE_ACTIONS}: must be a JSON object of level position → list of swipes");
        foreach (var (key, value) in root)
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index))
                throw new LevelFormatException($"{FTUE_ACTIONS}: key \"{key}\" is not a level position");
            if (value is not JsonArray swipes)
                throw new LevelFormatException($"{FTUE_ACTIONS}: \"{key}\" must be a list of swipes");
            var list = new List<Global.SwipeDirection>();
            foreach (var s in swipes) list.Add(ParseSwipe(key, s));
            result[index] = list;
        }
        return result;
    }

    private static Global.SwipeDirection ParseSwipe(string key, JsonNode? s)
    {
        if (s is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n) && Enum.IsDefined((Global.SwipeDirection)n))
                return (Global.SwipeDirection)n;
            if (v.GetValueKind() == JsonValueKind.String && Enum.TryParse<Global.SwipeDirection>(v.GetValue<string>(), false, out var d)
                && Enum.IsDefined(d) && !int.TryParse(v.GetValue<string>(), out _))
                return d;
        }
        throw new LevelFormatException($"{FTUE_ACTIONS}: \"{key}\" holds {s?.ToJsonString() ?? "null"}, which is not a swipe (Right, Left, Up, Down or 1–4)");
    }

    public static int GetNextLevelId(int levelId) => levelId + 1;

    /// <summary>The list position to play for a level number. Past the last level every cycle replays all levels
    /// once, in an order fixed by the cycle number (a shuffle seeded with the cycle number cubed).</summary>
    public static int GetLevelIndex(int levelId, int levelDatasCount)
    {
        if (levelId < levelDatasCount) return levelId >= 0 ? levelId : 0;
        int cycle = levelId / levelDatasCount;
        int seed = unchecked(cycle * cycle * cycle);
        var order = Enumerable.Range(0, levelDatasCount).ToList();
        Utils.Shuffle(order, seed);
        return order[levelId % levelDatasCount];
    }
}

/// <summary>A level, template or scripted-swipe file that cannot be read; the message names the file and object.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Where the loader gets its texts (the game's resources, or a folder for the tools).</summary>
public interface IAssetTexts
{
    /// <summary>The texts of a folder, in natural order of their names (Level_2 before Level_10).</summary>
    IReadOnlyList<LevelText> LoadAll(string folder);
    string LoadText(string path);
}
