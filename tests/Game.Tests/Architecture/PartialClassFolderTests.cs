/*
 * Reads the C# text under src/Game and groups partial declarations by namespace and type name,
 * failing when one name occurs under two top-level folders. FindRepoRoot gives the place to start,
 * the two regular expressions pick names out of each file, and two dictionaries keep the folders
 * and the paths for the failure message. It works on text and not on compiled types, so the source
 * tree must be present when the test runs.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Architecture;

/// <summary>A partial type keeps all its files in one folder of src/Game, so that a folder holds whole types and a
/// type cannot reach across the layers by being declared in two of them.</summary>
public partial class PartialClassFolderTests
{
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\bpartial\s+(?:class|struct|record|interface)\s+(\w+)")]
    private static partial Regex PartialType();

    [Fact]
    public void Every_partial_type_lives_in_one_folder()
    {
        string root = Path.Combine(FindRepoRoot(), "src", "Game");
        var folders = new Dictionary<string, SortedSet<string>>();
        var files = new Dictionary<string, List<string>>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Just the first path segment counts: Board/Views/A.cs and Board/B.cs both give Board,
            // so subfolders of one folder may share a type.
            string folder = relative.Split('/')[0];
            if (folder is "bin" or "obj") continue;
            string text = File.ReadAllText(file);
            string ns = NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value : "";
            foreach (System.Text.RegularExpressions.Match type in PartialType().Matches(text))
            {
                string name = ns + "." + type.Groups[1].Value;
                // Both dictionaries gain a name in the same step, so the later lookups in files
                // cannot miss a key.
                if (!folders.TryGetValue(name, out var set)) { folders[name] = set = new(); files[name] = new(); }
                set.Add(folder);
                files[name].Add(relative);
            }
        }
        var split = folders.Where(kv => kv.Value.Count > 1)
            .Select(kv => $"{kv.Key} is declared in {string.Join(" and ", kv.Value)}: {string.Join(", ", files[kv.Key].Distinct())}").ToList();
        Assert.True(split.Count == 0, string.Join("\n", split));
    }

    private static string FindRepoRoot()
    {
        // Climbs from the test binaries towards the drive root, whose Parent is null; that ends
        // the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Dromlet.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Dromlet.slnx not found above " + AppContext.BaseDirectory);
    }
}
