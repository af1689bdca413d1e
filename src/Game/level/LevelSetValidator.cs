/*
 * Runs the level checks over files on disk and gathers every finding into one list of problems.
 * ValidateAssets takes a whole assets root and adds checks that need all levels together:
 * numbering and the scripted-swipe table. ValidateFiles takes loose files and judges each on its
 * own. Both hand the texts to a LevelValidator, which collects problems across calls.
 */
namespace Dromlet.Level;

/// <summary>Checks a whole assets folder: templates, every level, the numbering of the levels and the
/// scripted-swipe table.</summary>
public static class LevelSetValidator
{
    public static IReadOnlyList<LevelProblem> ValidateAssets(string assetsRoot)
    {
        var assets = new FolderAssetTexts(assetsRoot);
        var templates = assets.LoadAll(LevelLoader.TEMPLATES_FOLDER);
        var levels = assets.LoadAll(LevelLoader.LEVELS_FOLDER);
        // ToDictionary throws on a repeated key, so template names must be unique within the
        // folder.
        var validator = new LevelValidator(templates.ToDictionary(t => t.Name, t => t.Text));
        validator.ValidateTemplates(templates);
        // The returned level is not needed; what counts is the problems the validator keeps.
        foreach (var level in levels) validator.Validate(level);
        // Read after both LoadAll calls, and copied by ToList so that the additions below leave
        // the validator's own list alone.
        var problems = assets.ReadProblems.Concat(validator.Problems).ToList();
        if (levels.Count == 0)
            problems.Add(new(ProblemSeverity.Error, Path.Combine(assetsRoot, LevelLoader.LEVELS_FOLDER), null, null, "no level files"));
        problems.AddRange(CheckNumbering(levels));
        problems.AddRange(CheckFtue(assets, levels.Count));
        return problems;
    }

    /// <summary>Checks level files on their own, with the templates found next to them (../ElementDatas).</summary>
    public static IReadOnlyList<LevelProblem> ValidateFiles(IEnumerable<string> files)
    {
        var problems = new List<LevelProblem>();
        // Grouping by full directory lets relative and absolute spellings of one folder share a
        // validator and its templates.
        foreach (var group in files.GroupBy(f => Path.GetDirectoryName(Path.GetFullPath(f))!))
        {
            var templateDir = Path.Combine(group.Key, "..", LevelLoader.TEMPLATES_FOLDER);
            var templates = Directory.Exists(templateDir)
                ? new FolderAssetTexts(Path.Combine(group.Key, "..")).LoadAll(LevelLoader.TEMPLATES_FOLDER)
                : Array.Empty<LevelText>();
            var validator = new LevelValidator(templates.ToDictionary(t => t.Name, t => t.Text));
            foreach (var f in group)
            {
                // File.Exists is also false for a folder, hence the second test that picks the
                // message.
                if (!File.Exists(f)) { problems.Add(new(ProblemSeverity.Error, f, null, null, Directory.Exists(f) ? "is a folder, not a level file" : "no such file")); continue; }
                string text;
                try { text = File.ReadAllText(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problems.Add(new(ProblemSeverity.Error, f, null, null, $"cannot be read: {e.Message}"));
                    continue;
                }
                validator.Validate(new LevelText(Path.GetFileNameWithoutExtension(f), text));
            }
            problems.AddRange(validator.Problems);
        }
        return problems;
    }

    private static IEnumerable<LevelProblem> CheckNumbering(IReadOnlyList<LevelText> levels)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            int id;
            // A name without a readable number still takes up its position, so the next file is
            // compared with i + 1 as usual.
            try { id = LevelData.ParseLevelId(levels[i].Name); }
            catch (FormatException) { continue; } // reported with the file
            // Relies on the natural order of LoadAll. Ids 1, 2, 4 fail at i = 2, where 3 is
            // expected; checking ends there because one gap shifts all that follows.
            if (id != i + 1)
            {
                yield return new(ProblemSeverity.Error, levels[i].Name + ".json", null, null,
                    $"is listed at position {i + 1}; levels must be numbered 1, 2, 3 … without gaps or repeats");
                yield break;
            }
        }
    }

    private static IEnumerable<LevelProblem> CheckFtue(FolderAssetTexts assets, int levelCount)
    {
        // Must equal FTUE_ACTIONS plus ".json", or the prefix test below no longer matches the
        // parser's messages.
        const string file = "FTUEActions/ftue_actions.json";
        string text;
        try { text = assets.LoadText(LevelLoader.FTUE_ACTIONS); }
        catch (FileNotFoundException) { return new[] { new LevelProblem(ProblemSeverity.Error, file, null, null, "missing") }; }
        try
        {
            var actions = LevelLoader.ParseFTUEActions(text);
            // Keys are zero-based positions: with 5 levels, 0 to 4 pass and 5 is reported.
            return actions.Keys.Where(k => k < 0 || k >= levelCount).Select(k =>
                new LevelProblem(ProblemSeverity.Error, file, null, null, $"level position {k} does not exist ({levelCount} levels)")).ToList();
        }
        catch (LevelFormatException e)
        {
            // The problem already carries the file name, so the parser's "file: " prefix is cut;
            // the 2 covers the colon and the space.
            var message = e.Message.StartsWith(file + ": ", StringComparison.Ordinal) ? e.Message[(file.Length + 2)..] : e.Message;
            return new[] { new LevelProblem(ProblemSeverity.Error, file, null, null, message) };
        }
    }
}
