namespace Dromlet.Level;

/// <summary>Texts read straight from an assets folder on disk (the tools and tests), in natural name order.</summary>
public sealed class FolderAssetTexts : IAssetTexts
{
    private static readonly string[] Extensions = { ".json", ".txt", "" };
    public string Root { get; }

    public FolderAssetTexts(string root) => Root = root;

    /// <summary>Files that could not be read (left out of <see cref="LoadAll"/>), each named with the reason.</summary>
    public List<LevelProblem> ReadProblems { get; } = new();

    public IReadOnlyList<LevelText> LoadAll(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<LevelText>();
        var texts = new List<LevelText>();
        foreach (var f in Directory.GetFiles(dir).Where(f => Path.GetExtension(f) is ".json" or ".txt"))
        {
            try { texts.Add(new LevelText(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReadProblems.Add(new(ProblemSeverity.Error, $"{folder}/{Path.GetFileName(f)}", null, null, $"cannot be read: {e.Message}"));
            }
        }
        return texts.OrderBy(t => t.Name, NaturalNameComparer.Instance).ToList();
    }

    public string LoadText(string path)
    {
        foreach (var ext in Extensions)
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException($"no text asset \"{path}\" under {Root}");
    }
}

/// <summary>Orders names with their numbers compared as numbers: Level_2 before Level_10. A name is read as runs of
/// digits and runs of other characters, compared run by run (scanned by hand: a regular expression here would load
/// and compile the expression engine at every start for one sort).</summary>
public sealed class NaturalNameComparer : IComparer<string>
{
    public static readonly NaturalNameComparer Instance = new();

    public int Compare(string? a, string? b)
    {
        if (a == null || b == null) return string.CompareOrdinal(a, b);
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            var x = NextRun(a, ref i);
            var y = NextRun(b, ref j);
            int c = char.IsDigit(x[0]) && char.IsDigit(y[0])
                ? CompareNumbers(x, y)
                : x.SequenceCompareTo(y);
            if (c != 0) return Math.Sign(c);
        }
        // The name with runs left over has more of them and comes after.
        return (i < a.Length).CompareTo(j < b.Length);
    }

    private static ReadOnlySpan<char> NextRun(string s, ref int at)
    {
        int start = at;
        bool digits = char.IsDigit(s[at]);
        while (at < s.Length && char.IsDigit(s[at]) == digits) at++;
        return s.AsSpan(start, at - start);
    }

    private static int CompareNumbers(ReadOnlySpan<char> x, ReadOnlySpan<char> y)
    {
        x = x.TrimStart('0'); y = y.TrimStart('0');
        return x.Length != y.Length ? x.Length.CompareTo(y.Length) : x.SequenceCompareTo(y);
    }
}
