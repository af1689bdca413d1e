using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dromlet.Level;
using Engine;

namespace Gameplay.Headless;

/// <summary>
/// The days' proven levels kept in `daily/` of the user data folder, one file a day ("Daily_20270101.json"), so a
/// relaunch on the same day plays the level found before without searching again, and a replay of a day's attempt
/// finds its level. A file holds the day, the generator's version, the candidate, its rates, the map and the map's
/// content hash; one of another day or another version, a damaged one or one whose map does not match its hash is
/// not used (<see cref="Load"/> says why). The newest <see cref="Keep"/> files are kept.
/// </summary>
public sealed class DailyLevelShelf
{
    public const string FolderName = "daily";
    public const string Kind = "dromlet-daily-level";
    public const int Keep = 30;

    private readonly IReadOnlyList<LevelText> _templates;

    public string Folder { get; }

    /// <param name="templates">The element templates the kept maps are read with (those of the shipped levels).</param>
    public DailyLevelShelf(string folder, IReadOnlyList<LevelText> templates)
    {
        Folder = folder;
        _templates = templates;
    }

    public static DailyLevelShelf InUserData(IAssetTexts assets) =>
        new(Path.Combine(UserData.Directory, FolderName), assets.LoadAll(LevelLoader.TEMPLATES_FOLDER));

    public string PathOf(DateOnly day) => Path.Combine(Folder, DailyLevelGenerator.NameOf(day) + ".json");

    /// <summary>The day's kept level, or null with <paramref name="refused"/> saying why a file that is there cannot
    /// be used (null when there is no file at all).</summary>
    public DailyProof? Load(DateOnly day, out string? refused)
    {
        refused = null;
        var path = PathOf(day);
        if (!File.Exists(path)) return null;
        try { return Read(day, File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or LevelFormatException
            or IOException or UnauthorizedAccessException or KeyNotFoundException or ArgumentException)
        {
            refused = $"{path}: {e.Message}";
            return null;
        }
    }

    private DailyProof Read(DateOnly day, string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object");
        string Str(string key) => root[key]?.GetValue<string>() ?? throw new FormatException($"\"{key}\" is missing");
        int Int(string key) => root[key]?.GetValue<int>() ?? throw new FormatException($"\"{key}\" is missing");
        (int Wins, int Games) Rate(string key) => root[key] is JsonArray { Count: 2 } a
            ? (a[0]!.GetValue<int>(), a[1]!.GetValue<int>()) : throw new FormatException($"\"{key}\" must be [wins, games]");
        if (root["kind"]?.GetValue<string>() != Kind) throw new FormatException($"not a kept daily level (\"kind\" is not \"{Kind}\")");
        var date = DateOnly.ParseExact(Str("date"), "yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (date != day) throw new FormatException($"it keeps the level of {date:yyyy-MM-dd}, not of {day:yyyy-MM-dd}");
        var generator = Str("generator");
        if (generator != DailyLevelGenerator.Version)
            throw new FormatException($"it was made by daily generator {generator}, this game's is {DailyLevelGenerator.Version}");
        var map = root["map"] as JsonObject ?? throw new FormatException("\"map\" is missing");
        string json = map.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var name = DailyLevelGenerator.NameOf(day);
        var level = LevelLoader.CreateLevelDatas(new[] { new LevelText(name, json) }, _templates)[0];
        var content = Str("content");
        if (level.ContentHash != content)
            throw new FormatException($"its map does not match its content hash ({content} kept, {level.ContentHash} read)");
        var (casualWins, casualGames) = Rate("casual");
        var (expertWins, expertGames) = Rate("expert");
        int limit = Int("limit");
        var candidate = new DailyCandidate(day, Int("candidate"), limit, root["timed"]?.GetValue<bool>() ?? false, Str("donor"), json, level);
        return new DailyProof(candidate, casualGames, casualWins, expertGames, expertWins, null);
    }

    /// <summary>Keeps a proven level for its day (written to a temporary file, then moved into place) and lets the
    /// oldest days go.</summary>
    public void Save(DailyProof proof)
    {
        if (!proof.Proven) throw new ArgumentException("only a proven level is kept", nameof(proof));
        var c = proof.Candidate;
        var root = new JsonObject
        {
            ["kind"] = Kind,
            ["date"] = c.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            ["generator"] = DailyLevelGenerator.Version,
            ["candidate"] = c.Index,
            ["donor"] = c.DonorName,
            ["limit"] = c.Limit,
            ["timed"] = c.Timed,
            ["casual"] = new JsonArray(proof.CasualWins, proof.CasualGames),
            ["expert"] = new JsonArray(proof.ExpertWins, proof.ExpertGames),
            ["content"] = c.Level.ContentHash,
            ["map"] = JsonNode.Parse(c.Json),
        };
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(PathOf(c.Date), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        foreach (var old in Directory.GetFiles(Folder, DailyLevelGenerator.NamePrefix + "*.json").Order(StringComparer.Ordinal).SkipLast(Keep))
            File.Delete(old);
    }
}
