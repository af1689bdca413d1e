/*
 * Checks that a level file keeps its meaning when the Tiled editor opens and saves it. TiledFact
 * decides whether the test runs by asking FindTiled for the program; the test then exports each
 * shipped level to a temporary folder, loads both versions with the same templates and compares
 * them as the text Describe makes. The saved version must also pass the level validator without
 * problems.
 */
using System.Diagnostics;
using Dromlet.Level;
using Engine;

namespace Game.Tests.Level;

/// <summary>Runs only where the level editor is installed; elsewhere it is skipped with a message.</summary>
public sealed class TiledFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xUnit report the test as skipped, with this text as
    /// the reason, instead of failing it.
    /// </summary>
    public TiledFactAttribute()
    {
        if (TiledRoundTripTests.FindTiled() == null)
            Skip = "Tiled is not installed (apt-get install tiled): the editor round trip of the level files is not checked";
    }
}

public class TiledRoundTripTests
{
    /// <summary>
    /// Takes the first folder on PATH that holds a file named "tiled"; null means there is none.
    /// </summary>
    internal static string? FindTiled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "tiled")).FirstOrDefault(File.Exists);

    /// <summary>Everything the game reads from a level, as text.</summary>
    internal static string Describe(LevelData level) => string.Join(Environment.NewLine, new[]
        {
            $"size {level.LevelBoard.Size}", level.LevelBoard.ToString(), level.LevelGoal.ToString(), level.LevelTowerGen.ToString(),
        }
        .Concat(level.SingleTowerGenDatas.Select(g => g.ToString()))
        .Concat(level.ElementDatas.Select(e => e.ToString())));

    [TiledFact]
    public void Every_shipped_level_loads_the_same_after_the_editor_saves_it()
    {
        var root = ResourceLoader.DefaultRoot;
        var assets = new FolderAssetTexts(root);
        // Both loads share these templates, so a difference can only come from the level file
        // itself.
        var templates = assets.LoadAll(LevelLoader.TEMPLATES_FOLDER).ToDictionary(t => t.Name, t => t.Text);
        var outDir = Directory.CreateTempSubdirectory("dromlet-tiled-");
        try
        {
            foreach (var level in assets.LoadAll(LevelLoader.LEVELS_FOLDER))
            {
                var source = Path.Combine(root, LevelLoader.LEVELS_FOLDER, level.Name + ".json");
                var saved = Path.Combine(outDir.FullName, level.Name + ".json");
                var start = new ProcessStartInfo(FindTiled()!, new[] { "--export-map", "json", source, saved })
                {
                    RedirectStandardError = true, RedirectStandardOutput = true,
                };
                // Lets the Qt program run on a machine without a display.
                start.Environment["QT_QPA_PLATFORM"] = "offscreen";
                using var tiled = Process.Start(start)!;
                // Standard error is read in the background while standard output is drained below.
                // Reading them one after the other could hang: the editor would block on a full
                // pipe that nobody reads.
                var errors = tiled.StandardError.ReadToEndAsync();
                tiled.StandardOutput.ReadToEnd();
                Assert.True(tiled.WaitForExit(30_000), $"{level.Name}: the editor did not finish");
                Assert.True(tiled.ExitCode == 0 && File.Exists(saved), $"{level.Name}: the editor could not open and save it: {errors.Result}");

                var before = LevelLoader.CreateLevelData(level, templates);
                var after = LevelLoader.CreateLevelData(new LevelText(level.Name, File.ReadAllText(saved)), templates);
                // Order counts here: generators or elements that come back in another sequence
                // make the texts differ.
                Assert.Equal(Describe(before), Describe(after));
                var validator = new LevelValidator(templates);
                validator.Validate(new LevelText(level.Name, File.ReadAllText(saved)));
                Assert.Empty(validator.Problems);
            }
        }
        finally { outDir.Delete(true); }
    }
}
