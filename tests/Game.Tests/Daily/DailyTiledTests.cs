/*
 * Writes two generated daily maps into a temporary folder, has the Tiled editor export each to a
 * second JSON file, and loads that file with the game's own loader. The level from the editor's
 * file must then match the generated one in its description. The folder is deleted at the end even
 * when an assert fails.
 */
using System.Diagnostics;
using Dromlet.Level;
using Engine;
using Game.Tests.Level;

namespace Game.Tests.Daily;

public class DailyTiledTests
{
    [TiledFact]
    public void A_days_map_opens_in_the_editor_and_loads_the_same_after_it_saves_it()
    {
        var assets = new FolderAssetTexts(ResourceLoader.DefaultRoot);
        var templates = assets.LoadAll(LevelLoader.TEMPLATES_FOLDER).ToDictionary(t => t.Name, t => t.Text);
        var generator = DailyLevelGenerator.FromAssets(assets);
        var dir = Directory.CreateTempSubdirectory("dromlet-daily-tiled-");
        try
        {
            foreach (var (day, index) in new[] { (new DateOnly(2027, 1, 1), 0), (new DateOnly(2027, 3, 14), 2) })
            {
                var candidate = generator.Candidate(day, index);
                var source = Path.Combine(dir.FullName, candidate.Name + ".json");
                var saved = Path.Combine(dir.FullName, candidate.Name + ".saved.json");
                File.WriteAllText(source, candidate.Json);
                var start = new ProcessStartInfo(TiledRoundTripTests.FindTiled()!, new[] { "--export-map", "json", source, saved })
                {
                    RedirectStandardError = true, RedirectStandardOutput = true,
                };
                // Qt's offscreen platform needs no display, so the editor also runs on a machine
                // without a screen.
                start.Environment["QT_QPA_PLATFORM"] = "offscreen";
                using var tiled = Process.Start(start)!;
                // Standard error is read in the background while standard output is drained.
                // Reading one to its end before the other could leave the editor blocked on a full
                // pipe and this test waiting for it.
                var errors = tiled.StandardError.ReadToEndAsync();
                tiled.StandardOutput.ReadToEnd();
                Assert.True(tiled.WaitForExit(30_000), $"{candidate.Name}: the editor did not finish");
                Assert.True(tiled.ExitCode == 0 && File.Exists(saved), $"{candidate.Name}: the editor could not open and save it: {errors.Result}");
                var after = LevelLoader.CreateLevelData(new LevelText(candidate.Name, File.ReadAllText(saved)), templates);
                // Descriptions are compared and not the JSON, since the editor may write the same
                // map in a different form.
                Assert.Equal(TiledRoundTripTests.Describe(candidate.Level), TiledRoundTripTests.Describe(after));
            }
        }
        finally { dir.Delete(true); }
    }
}
