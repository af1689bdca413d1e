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

    /// <summary>One level per text, in the order given; the first file that cannot be played stops loading with
    /// an error naming it (the game itself uses <see cref="LoadLevelSet"/>, which skips such files).</summary>
    public static List<LevelData> CreateLevelDatas(IEnumerable<LevelText> levelTexts, IEnumerable<LevelText> elementTexts)
    {
        var templates = LevelTemplates.From(elementTexts);
        var result = new List<LevelData>();
        foreach (var level in levelTexts) result.Add(CreateLevelData(level, templates));
        return result;
    }

    /// <summary>What the game starts with: every level that can be played and the scripted swipes re-keyed to
    /// them; a level, template or scripted-swipe file that cannot be read is left out with a problem naming it.</summary>
    public static (LevelSet levels, Dictionary<int, List<Global.SwipeDirection>> ftue) LoadForGame(IAssetTexts assets)
    {
        var set = LoadLevelSet(assets.LoadAll(LEVELS_FOLDER), assets.LoadAll(TEMPLATES_FOLDER));
        if (assets is FolderAssetTexts folder) set.Problems.InsertRange(0, folder.ReadProblems);
        Dictionary<int, List<Global.SwipeDirection>> ftue;
        try { ftue = set.Rekey(GetFTUEActions(assets)); }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            var message = e.Message.StartsWith(FTUE_ACTIONS, StringComparison.Ordinal) ? e.Message : $"{FTUE_ACTIONS}.json: {e.Message}";
            set.Problems.Add(new(ProblemSeverity.Error, FTUE_ACTIONS + ".json", null, null, message + " (played without scripted swipes)"));
            ftue = new Dictionary<int, List<Global.SwipeDirection>>();
        }
        return (set, ftue);
    }

    /// <summary>Every level that can be played, with a problem for each file that cannot (which is left out).</summary>
    public static LevelSet LoadLevelSet(IEnumerable<LevelText> levelTexts, IEnumerable<LevelText> elementTexts)
    {
        var templates = LevelTemplates.From(elementTexts);
        var set = new LevelSet();
        int position = 0;
        foreach (var level in levelTexts)
        {
            var read = LevelFile.Read(level, templates);
            foreach (var p in read.Problems.Where(p => p.Severity == ProblemSeverity.Error))
                if (!set.Problems.Contains(p)) set.Problems.Add(p);
            if (read.Data != null)
            {
                set.Levels.Add(read.Data);
                set.FilePositions.Add(position);
            }
            else set.Skipped.Add(level.Name);
            position++;
        }
        return set;
    }

    public static LevelData CreateLevelData(LevelText level, IReadOnlyDictionary<string, string> templates) =>
        CreateLevelData(level, new LevelTemplates(templates));

    /// <summary>One level from its text; a file that cannot be played stops with an error naming the file, the
    /// object and the key at fault.</summary>
    public static LevelData CreateLevelData(LevelText level, LevelTemplates templates)
    {
        var read = LevelFile.Read(level, templates);
        if (read.Data != null) return read.Data;
        throw new LevelFormatException(read.OwnErrors(level.Name).ToList());
    }

    /// <summary>The level model from the objects of a map already read and checked by <see cref="LevelFile"/>:
    /// each object goes, with its type's template, to the parser of its type.</summary>
    internal static LevelData Build(string name, JsonArray objects, LevelTemplates templates)
    {
        var data = new LevelData { LevelId = LevelData.ParseLevelId(name), FileName = name + ".json" };
        var used = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var obj in objects)
        {
            if (obj is not JsonObject o) continue;
            var type = LevelJson.String(LevelJson.Member(o, "type")) ?? "";
            var template = templates.TextOf(type);
            used[type] = template;
            Dispatch(data, type, o.ToJsonString(), template);
        }
        data.ContentHash = LevelContentHash.Of(objects.ToJsonString(), used);
        return data;
    }

    /// <summary>The map objects of the level's object layer (the second layer).</summary>
    public static JsonArray ObjectsOf(LevelText level)
    {
        var problems = new List<string>();
        var root = LevelJson.Parse(level.Text, problems);
        if (problems.Count > 0) throw new LevelFormatException($"{level.Name}.json: {problems[0]}");
        if (LevelJson.Member(root, "layers") is not JsonArray layers || layers.Count < 2)
            throw new LevelFormatException($"{level.Name}.json: the map needs a second layer holding the level objects");
        if (LevelJson.Member(layers[1], "objects") is not JsonArray objects)
            throw new LevelFormatException($"{level.Name}.json: the second layer has no \"objects\" (it must be an object layer)");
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
        const string file = FTUE_ACTIONS + ".json";
        var problems = new List<string>();
        var node = LevelJson.Parse(text, problems);
        if (problems.Count > 0) throw new LevelFormatException($"{file}: {problems[0]}");
        if (node is not JsonObject root)
            throw new LevelFormatException($"{file}: must be a JSON object of level position → list of swipes");
        foreach (var (key, value) in root)
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index))
                throw new LevelFormatException($"{file}: key \"{key}\" is not a level position");
            if (value is not JsonArray swipes)
                throw new LevelFormatException($"{file}: \"{key}\" must be a list of swipes");
            var list = new List<Global.SwipeDirection>();
            foreach (var s in swipes) list.Add(ParseSwipe(key, s));
            result[index] = list;
        }
        return result;
    }

    private static Global.SwipeDirection ParseSwipe(string key, JsonNode? s)
    {
        if (LevelJson.Number(s) is double n && n == Math.Floor(n) && n >= 0 && n <= 4)
            return (Global.SwipeDirection)(int)n;
        if (LevelJson.String(s) is { } name && Enum.TryParse<Global.SwipeDirection>(name, false, out var d)
            && Enum.IsDefined(d) && !int.TryParse(name, out _))
            return d;
        throw new LevelFormatException($"{FTUE_ACTIONS}.json: \"{key}\" holds {LevelJson.Describe(s)}, which is not a swipe (Right, Left, Up, Down or 1–4)");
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

/// <summary>A level, template or scripted-swipe file that cannot be read; the message names the file, the object
/// and the key.</summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>Every problem that stopped the file (one, when the message was given directly).</summary>
    public IReadOnlyList<LevelProblem> Problems { get; }

    public LevelFormatException(string message, Exception? inner = null) : base(message, inner) => Problems = Array.Empty<LevelProblem>();

    public LevelFormatException(IReadOnlyList<LevelProblem> problems)
        : base(problems.Count == 0 ? "the level cannot be read" : string.Join(Environment.NewLine, problems.Select(p => p.Text))) => Problems = problems;
}

/// <summary>The levels that can be played, in file order, and what was wrong with those left out.</summary>
public sealed class LevelSet
{
    public List<LevelData> Levels { get; } = new();
    /// <summary>For each level of <see cref="Levels"/>, its position among all the level files.</summary>
    public List<int> FilePositions { get; } = new();
    public List<LevelProblem> Problems { get; } = new();
    /// <summary>The asset names of the files left out.</summary>
    public List<string> Skipped { get; } = new();

    /// <summary>Scripted swipes keyed by file position, re-keyed to the positions of the levels kept.</summary>
    public Dictionary<int, List<Global.SwipeDirection>> Rekey(IReadOnlyDictionary<int, List<Global.SwipeDirection>> byFilePosition)
    {
        var result = new Dictionary<int, List<Global.SwipeDirection>>();
        for (int i = 0; i < FilePositions.Count; i++)
            if (byFilePosition.TryGetValue(FilePositions[i], out var swipes)) result[i] = swipes;
        return result;
    }
}

/// <summary>Where the loader gets its texts (the game's resources, or a folder for the tools).</summary>
public interface IAssetTexts
{
    /// <summary>The texts of a folder, in natural order of their names (Level_2 before Level_10).</summary>
    IReadOnlyList<LevelText> LoadAll(string folder);
    string LoadText(string path);
}
