using Dromlet.Level;

namespace Dromlet.Desktop.Match;

/// <summary>What reading a level file gave: the level, or the validator's report of why it cannot be played.</summary>
public sealed record LevelFileLoad(LevelData? Level, string? Problem)
{
    public bool Loaded => Level != null;
}

/// <summary>
/// One level file anywhere on disk, as a designer edits it: read and checked by the same validator as the shipped
/// levels, so a mistake shows as the validator's message naming the file and object, never as a crash. It also
/// notices when the file has been saved again.
/// </summary>
public sealed class LevelFileSource
{
    private readonly IReadOnlyDictionary<string, string> _templates;
    private (DateTime Written, long Length)? _loadedStamp;
    private (DateTime Written, long Length)? _lastSeen;

    public LevelFileSource(string path, IReadOnlyDictionary<string, string> templates)
    {
        Path = System.IO.Path.GetFullPath(path);
        _templates = templates;
    }

    public string Path { get; }

    /// <summary>The element templates shipped with the game, which every level file builds on.</summary>
    public static IReadOnlyDictionary<string, string> ShippedTemplates(string assetsRoot)
    {
        var templates = new Dictionary<string, string>();
        foreach (var t in new FolderAssetTexts(assetsRoot).LoadAll(LevelLoader.TEMPLATES_FOLDER)) templates[t.Name] = t.Text;
        return templates;
    }

    public LevelFileLoad Load()
    {
        _loadedStamp = Stamp();
        _lastSeen = _loadedStamp;
        string text;
        try { text = File.ReadAllText(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LevelFileLoad(null, $"{Path}: cannot be read: {e.Message}");
        }
        var name = System.IO.Path.GetFileNameWithoutExtension(Path);
        var validator = new LevelValidator(_templates);
        LevelData? level;
        try { level = validator.Validate(new LevelText(name, text)); }
        catch (Exception e) // the validator reports problems; anything it throws is a problem of the file all the same
        {
            return new LevelFileLoad(null, $"{Path}: {e.Message}");
        }
        var errors = validator.Problems.Where(p => p.Severity == ProblemSeverity.Error).ToList();
        if (errors.Count > 0 || level == null)
        {
            var lines = errors.Count > 0 ? errors.Select(e => e.ToString()) : ["error: the level could not be read"];
            return new LevelFileLoad(null, $"{Path}\n{string.Join("\n", lines)}");
        }
        return new LevelFileLoad(level, null);
    }

    /// <summary>True once the file has changed since it was last loaded and has stayed the same for one more look,
    /// so a file that an editor is still writing is not read half-way.</summary>
    public bool ChangedAndSettled()
    {
        var now = Stamp();
        bool settled = now != null && now == _lastSeen;
        _lastSeen = now;
        return settled && now != _loadedStamp;
    }

    private (DateTime, long)? Stamp()
    {
        try
        {
            var info = new FileInfo(Path);
            // An editor that saves by writing a new file and renaming it leaves a moment with no file at all.
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : null;
        }
        catch (IOException) { return null; }
    }
}
