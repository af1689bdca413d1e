/*
 * Turns short asset names into file contents: text, raw bytes, images or sounds. A load by kind
 * goes through Find, which tries that kind's extensions in order and then falls back to a search
 * ignoring case; LoadBytes goes through FindAny, which takes any extension. Both pass the path
 * through Normalize first, so a malformed path throws before the disk is touched. The only state
 * is the root folder; nothing is cached, so each call sees the disk and the root as they are then.
 */
using System.Text;

namespace Engine;

/// <summary>
/// Finds files of the assets folder by resource path: a path relative to the folder, with '/' separators and
/// usually without extension ("LevelDatas/Level_1", "data/ad_config", "Sprites/Coin_Red").
/// </summary>
public sealed class ResourceLoader
{
    /// <summary>
    /// Order is priority: "Level_1" finds Level_1.json before Level_1.txt. The empty entry comes
    /// last and matches the path exactly as given, so "notes.csv" also loads as text.
    /// </summary>
    private static readonly string[] TextExtensions = [".json", ".txt", ""];
    private static readonly string[] ImageExtensions = [".png"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];

    /// <summary>
    /// Absolute, since the constructor and the setter both use GetFullPath; a later change of
    /// working directory does not move it.
    /// </summary>
    private string _root;

    /// <summary>The assets folder next to the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public ResourceLoader(string? root = null) => _root = Path.GetFullPath(root ?? DefaultRoot);

    public string Root
    {
        get => _root;
        set => _root = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// True for a file of any kind, so it does not promise that LoadText will succeed. An empty or
    /// escaping path throws instead of giving false.
    /// </summary>
    public bool Exists(string path) => (Find(path, TextExtensions) ?? Find(path, ImageExtensions) ?? Find(path, SoundExtensions) ?? FindAny(path)) is not null;

    /// <summary>
    /// Null means only that no file was found; bad paths and read errors still throw.
    /// </summary>
    public string? TryLoadText(string path) => Find(path, TextExtensions) is { } file ? ReadText(file) : null;

    public string LoadText(string path) =>
        ReadText(Find(path, TextExtensions) ?? throw NotFound(path, "text", TextExtensions));

    public byte[] LoadBytes(string path) =>
        File.ReadAllBytes(FindAny(path) ?? throw NotFound(path, "file", null));

    public ImageAsset LoadImage(string path) =>
        new(Normalize(path), File.ReadAllBytes(Find(path, ImageExtensions) ?? throw NotFound(path, "image", ImageExtensions)));

    public SoundAsset LoadSound(string path)
    {
        // The format comes from the file found, because the path usually has no extension:
        // "Sounds/Hit" resolved to Hit.OGG gives "ogg".
        var file = Find(path, SoundExtensions) ?? throw NotFound(path, "sound", SoundExtensions);
        return new SoundAsset(Normalize(path), Path.GetExtension(file).TrimStart('.').ToLowerInvariant(), File.ReadAllBytes(file));
    }

    /// <summary>Every text file (.json, .txt or no extension) directly inside <paramref name="folder"/>, in the natural
    /// order of their names ("Level_2" before "Level_10"). A missing folder is an error; an empty one gives none.</summary>
    public IReadOnlyList<TextAsset> LoadAllTexts(string folder)
    {
        // An empty folder name is allowed here and means the root itself.
        var rel = Normalize(folder, allowEmpty: true);
        var dir = Path.Combine(_root, rel);
        if (!System.IO.Directory.Exists(dir))
            throw new ResourceNotFoundException(folder, $"Resource folder '{folder}' not found (looked for '{dir}').");
        var files = new List<(string Name, string File)>();
        foreach (var file in System.IO.Directory.EnumerateFiles(dir))
        {
            var fileName = Path.GetFileName(file);
            // Without this, a file named just ".json" would be listed with an empty name.
            if (fileName.StartsWith('.')) continue; // .gitkeep and editor leftovers
            var ext = Path.GetExtension(fileName);
            bool isText = ext.Length == 0 || ext.Equals(".json", StringComparison.OrdinalIgnoreCase) || ext.Equals(".txt", StringComparison.OrdinalIgnoreCase);
            if (isText) files.Add((Path.GetFileNameWithoutExtension(fileName), file));
        }
        files.Sort((a, b) =>
        {
            int c = NaturalOrder.Instance.Compare(a.Name, b.Name);
            // Level_1.json and Level_1.txt share the name "Level_1"; List.Sort is not stable, so
            // the full path settles their order.
            return c != 0 ? c : string.CompareOrdinal(a.File, b.File);
        });
        var result = new List<TextAsset>(files.Count);
        foreach (var (name, file) in files)
            result.Add(new TextAsset(name, rel.Length == 0 ? name : rel + "/" + name, ReadText(file)));
        return result;
    }

    /// <summary>The file for <paramref name="path"/>: the path as given if it names a file with one of the extensions,
    /// else the path with each extension in turn; exact case first, then ignoring case.</summary>
    private string? Find(string path, string[] extensions)
    {
        var rel = Normalize(path);
        var full = Path.Combine(_root, rel);
        var givenExt = Path.GetExtension(rel);
        if (givenExt.Length > 0 && Array.Exists(extensions, e => e.Length > 0 && e.Equals(givenExt, StringComparison.OrdinalIgnoreCase)) && File.Exists(full))
            return full;
        foreach (var ext in extensions)
            if (File.Exists(full + ext)) return full + ext;
        return FindIgnoringCase(rel, extensions);
    }

    /// <summary>
    /// Matches the stem in exact case. Enumeration order is not guaranteed, so the ordinally
    /// smallest path wins: "Coin" picks Coin.ogg over Coin.png.
    /// </summary>
    private string? FindAny(string path)
    {
        var rel = Normalize(path);
        var full = Path.Combine(_root, rel);
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full)!;
        if (!System.IO.Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(full);
        string? best = null;
        foreach (var f in System.IO.Directory.EnumerateFiles(dir))
            if (Path.GetFileNameWithoutExtension(f) == stem && (best == null || string.CompareOrdinal(f, best) < 0)) best = f;
        return best;
    }

    /// <summary>
    /// Walks down from the root one folder at a time, taking the first match at each level without
    /// backtracking. In the last folder, extension order decides before file order.
    /// </summary>
    private string? FindIgnoringCase(string rel, string[] extensions)
    {
        // Level designers on case-insensitive systems write "leveldatas/level_1"; find it here too.
        string dir = _root;
        var parts = rel.Split('/');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (!System.IO.Directory.Exists(dir)) return null;
            var match = System.IO.Directory.EnumerateDirectories(dir)
                .FirstOrDefault(d => string.Equals(Path.GetFileName(d), parts[i], StringComparison.OrdinalIgnoreCase));
            if (match == null) return null;
            dir = match;
        }
        if (!System.IO.Directory.Exists(dir)) return null;
        var name = parts[^1];
        foreach (var ext in extensions)
        {
            var want = name + ext;
            var hit = System.IO.Directory.EnumerateFiles(dir).FirstOrDefault(f => string.Equals(Path.GetFileName(f), want, StringComparison.OrdinalIgnoreCase));
            if (hit != null) return hit;
        }
        return null;
    }

    private static string Normalize(string path, bool allowEmpty = false)
    {
        ArgumentNullException.ThrowIfNull(path, nameof(path));
        var rel = path.Replace('\\', '/').Trim('/');
        if (rel.Length == 0 && !allowEmpty) throw new ArgumentException("A resource path cannot be empty.", nameof(path));
        // Rootedness is tested on the original path, because Trim has already removed a leading
        // slash from rel. Only whole ".." segments are refused; "a..b" passes.
        if (Path.IsPathRooted(path) || rel.Split('/').Any(p => p == ".."))
            throw new ArgumentException($"Resource path '{path}' must stay inside the assets folder.", nameof(path));
        return rel;
    }

    private ResourceNotFoundException NotFound(string path, string kind, string[]? extensions)
    {
        var looked = extensions == null ? "any extension"
            : string.Join(", ", extensions.Select(e => e.Length == 0 ? "no extension" : e));
        return new ResourceNotFoundException(path, $"Resource '{path}' ({kind}) not found under '{_root}' (tried {looked}).");
    }

    /// <summary>
    /// Invalid bytes become replacement characters instead of throwing.
    /// </summary>
    private static string ReadText(string file)
    {
        // UTF-8, with or without a byte order mark.
        return File.ReadAllText(file, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false));
    }
}
