using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Level;

/// <summary>One candidate for a day's level: its Tiled map and the level the game reads from it.</summary>
/// <param name="Limit">Its move limit, or its time limit in seconds on a timed level.</param>
public sealed record DailyCandidate(DateOnly Date, int Index, int Limit, bool Timed, string DonorName, string Json, LevelData Level)
{
    /// <summary>The number of the shipped level the board comes from.</summary>
    public int DonorLevel => LevelData.ParseLevelId(DonorName);

    /// <summary>The asset name of the map ("Daily_20270101"); its number is the date.</summary>
    public string Name => DailyLevelGenerator.NameOf(Date);
}

/// <summary>
/// Makes the candidates of a day's level from the shipped maps: a candidate takes the board shape, the elements,
/// the towers and the generator cells of one shipped level (its donor), relabels the coin colours, may mirror the
/// board, and sets its own move limit and goal counts. Everything is drawn from a source seeded by the date and the
/// candidate's index, so every player's game makes the same candidates in the same order.
/// </summary>
public sealed class DailyLevelGenerator
{
    /// <summary>The first levels teach the game; their boards are too plain for a day's challenge.</summary>
    public const int FirstDonorLevel = 11;
    public const string NamePrefix = "Daily_";
    /// <summary>Raised by hand when the way candidates are made changes in a way the build id would not show.</summary>
    public const int Revision = 2;

    /// <summary>The generator's version: its revision and this build of the game's code (the bots and the rules that
    /// prove a candidate are part of it), so a level kept or recorded by another build is known as such.</summary>
    public static string Version { get; } = $"{Revision}.{typeof(DailyLevelGenerator).Module.ModuleVersionId.ToString("N")[..8]}";
    private const string GoalType = "Goal";

    private readonly IReadOnlyList<LevelText> _donors;
    private readonly IReadOnlyList<LevelText> _templates;

    /// <param name="shippedLevels">The shipped level maps, in level order.</param>
    /// <param name="templates">The per-type template files the maps use.</param>
    public DailyLevelGenerator(IReadOnlyList<LevelText> shippedLevels, IReadOnlyList<LevelText> templates)
    {
        _donors = shippedLevels.Skip(FirstDonorLevel - 1).ToList();
        if (_donors.Count == 0)
            throw new ArgumentException($"a day's level needs shipped levels from level {FirstDonorLevel} on to borrow boards from; there are {shippedLevels.Count}", nameof(shippedLevels));
        _templates = templates;
    }

    public static DailyLevelGenerator FromAssets(IAssetTexts assets) =>
        new(assets.LoadAll(LevelLoader.LEVELS_FOLDER), assets.LoadAll(LevelLoader.TEMPLATES_FOLDER));

    public static string NameOf(DateOnly date) => NamePrefix + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The day of a day's level, from its level's file name ("Daily_20270101.json").</summary>
    public static bool TryDayOf(LevelData level, out DateOnly day)
    {
        day = default;
        var name = Path.GetFileNameWithoutExtension(level.FileName);
        return name.StartsWith(NamePrefix, StringComparison.Ordinal) &&
            DateOnly.TryParseExact(name[NamePrefix.Length..], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>How a replay names the level of a day: "daily 2027-01-01".</summary>
    public static string ReplayName(DateOnly day) => "daily " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseReplayName(string name, out DateOnly day)
    {
        day = default;
        return name.StartsWith("daily ", StringComparison.Ordinal) &&
            DateOnly.TryParseExact(name["daily ".Length..], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>The seed of a day's draws: its date as the number yyyymmdd.</summary>
    public static int DaySeed(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>Candidate <paramref name="index"/> (0 first) of the day. <paramref name="limit"/> replaces the move
    /// limit (or the time limit in seconds) it would draw; the rest of the candidate stays the same.</summary>
    public DailyCandidate Candidate(DateOnly date, int index, int? limit = null)
    {
        if (limit is <= 0) throw new ArgumentOutOfRangeException(nameof(limit), $"a limit of {limit} leaves no move to play");
        var random = new RandomSource(unchecked(DaySeed(date) * 7919 + index * 104729));
        var donor = _donors[random.RandomInt(0, _donors.Count)];
        var map = JsonNode.Parse(donor.Text)!.AsObject();
        var colours = Relabelling(random);
        bool mirror = random.RandomUnit() < 0.5f;
        float moveScale = 0.85f + 0.25f * random.RandomUnit();
        float goalScale = 1.0f + 0.25f * random.RandomUnit();
        int width = BoardWidth(map);
        (int Value, bool Timed) drawn = (0, false);
        foreach (var obj in Objects(map))
        {
            Relabel(obj, colours);
            if (mirror) Mirror(obj, width);
            if (obj["type"]?.GetValue<string>() == GoalType) drawn = Rescale(obj, moveScale, limit, goalScale);
        }
        if (mirror) MirrorTiles(map);
        string json = map.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var name = NameOf(date);
        var level = LevelLoader.CreateLevelDatas(new[] { new LevelText(name, json) }, _templates)[0];
        return new DailyCandidate(date, index, drawn.Value, drawn.Timed, donor.Name, json, level);
    }

    /// <summary>A random one-to-one relabelling of the seven coin colours.</summary>
    private static Dictionary<string, string> Relabelling(RandomSource random)
    {
        var to = ElementID.ALL_COLORS.ToList();
        for (int k = to.Count; k > 1; k--)
        {
            int j = random.RandomInt(0, k);
            (to[j], to[k - 1]) = (to[k - 1], to[j]);
        }
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < to.Count; i++) map[ElementID.ALL_COLORS[i]] = to[i];
        return map;
    }

    private static IEnumerable<JsonObject> Objects(JsonObject map) =>
        map["layers"]![1]!["objects"]!.AsArray().OfType<JsonObject>();

    private static int BoardWidth(JsonObject map) => map["width"]?.GetValue<int>() ?? 5;

    /// <summary>Colour names stand in property names ("count_red", "percent_colors_red") and in tower layers ("Red*3").</summary>
    private static void Relabel(JsonObject obj, Dictionary<string, string> colours)
    {
        if (obj["properties"] is not JsonArray props) return;
        foreach (var prop in props.OfType<JsonObject>())
        {
            var name = prop["name"]?.GetValue<string>() ?? "";
            foreach (var (from, to) in colours)
            {
                var suffix = "_" + from.ToLowerInvariant();
                if (name.EndsWith(suffix, StringComparison.Ordinal)) { prop["name"] = name[..^suffix.Length] + "_" + to.ToLowerInvariant(); break; }
            }
            if (name.Contains("layer_", StringComparison.Ordinal) && prop["value"] is JsonValue v && v.TryGetValue<string>(out var layer))
            {
                int star = layer.IndexOf('*');
                if (star > 0 && colours.TryGetValue(layer[..star], out var to)) prop["value"] = to + layer[star..];
            }
        }
        // Tiled keeps properties sorted by name; a map in that order is the map Tiled saves again
        var sorted = props.OfType<JsonObject>().OrderBy(p => p["name"]?.GetValue<string>() ?? "", StringComparer.Ordinal).ToList();
        props.Clear();
        foreach (var p in sorted) props.Add(p);
    }

    /// <summary>Left becomes right; the goal, board and generator settings left of the board stay where they are.</summary>
    private static void Mirror(JsonObject obj, int width)
    {
        int x = obj["x"]!.GetValue<int>();
        if (x >= 0 && x < width) obj["x"] = width - 1 - x;
        var type = obj["type"]?.GetValue<string>() ?? "";
        if (type == ElementID.GENERATOR_LEFT) obj["type"] = ElementID.GENERATOR_RIGHT;
        else if (type == ElementID.GENERATOR_RIGHT) obj["type"] = ElementID.GENERATOR_LEFT;
    }

    private static void MirrorTiles(JsonObject map)
    {
        if (map["layers"]![0] is not JsonObject tiles || tiles["data"] is not JsonArray data) return;
        int w = tiles["width"]?.GetValue<int>() ?? 0;
        if (w <= 0 || data.Count % w != 0) return;
        var cells = data.Select(n => n?.DeepClone()).ToList();
        for (int i = 0; i < cells.Count; i++) data[i] = cells[i / w * w + (w - 1 - i % w)];
    }

    /// <summary>Its own limit and goal counts: the donor's, scaled, or the limit it is given. Returns the limit.</summary>
    private static (int Value, bool Timed) Rescale(JsonObject goal, float moveScale, int? limit, float goalScale)
    {
        (int, bool) set = (0, false);
        if (goal["properties"] is not JsonArray props) return set;
        foreach (var prop in props.OfType<JsonObject>())
        {
            var name = prop["name"]?.GetValue<string>() ?? "";
            if (prop["value"] is not JsonValue v || !v.TryGetValue<int>(out int value) || value <= 0) continue;
            if (name is "moves" or "time")
            {
                int to = limit ?? Math.Max(5, (int)MathF.Round(value * moveScale));
                prop["value"] = to;
                set = (to, name == "time");
            }
            else if (name.StartsWith("count_", StringComparison.Ordinal)) prop["value"] = Math.Max(1, (int)MathF.Round(value * goalScale));
        }
        return set;
    }
}
