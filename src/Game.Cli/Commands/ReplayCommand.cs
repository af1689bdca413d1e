/*
 * Replays one recorded attempt and turns the comparison into text and an exit code. Create builds
 * the command and hands the path and the console writers to Run, which does all the work. Run
 * first reads the file, loads the levels and plays the attempt, and only then prints, so a failure
 * there leaves the output writer untouched and puts its message on the error writer.
 */
using System.CommandLine;
using Dromlet.Level;
using Engine;
using Gameplay.Headless;
using Gameplay.Replays;

namespace Dromlet.Cli.Commands;

/// <summary>`replay FILE`: plays a recorded attempt headless and says whether it ends where the attempt ended.</summary>
public static class ReplayCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A replay (the game's data folder keeps the last 200 in replays/)." };
        var command = new Command("replay", """
            Plays a recorded attempt headless through the real game controller (the same level, seed and inputs,
            each at its turn) and prints the final board and outcome. Exit code 0 when the replay ends where the
            attempt ended, 1 when it ends elsewhere, 2 when the file cannot be read or its level is missing or has
            changed since it was recorded. An attempt at a day's level plays the level kept for that day in the data
            folder's daily/, or finds the day's level again (the same search as the game's, without its time limit).
            """) { file };
        command.SetAction(result => Run(result.GetValue(file)!, Console.Out, Console.Error));
        return command;
    }

    /// <param name="dailyFolder">Where the days' levels are kept (by default daily/ in the user data folder): an
    /// attempt at a day's level plays the level kept there, or the day's search again.</param>
    public static int Run(string path, TextWriter output, TextWriter error, string? assetsRoot = null, string? dailyFolder = null)
    {
        ReplayFile replay;
        List<LevelData> levels;
        ReplayResult result;
        // Only the two replay exceptions become exit code 2; any other exception leaves Run and
        // reaches the caller.
        try
        {
            replay = ReplayFile.Read(path);
            var assets = new FolderAssetTexts(assetsRoot ?? ResourceLoader.DefaultRoot);
            levels = LevelLoader.LoadForGame(assets).levels.Levels;
            // Without a folder the shelf comes from the user data; with one, it is built over that
            // folder and the level templates, so a caller can keep a run away from the user's own
            // files.
            var shelf = dailyFolder == null ? DailyLevelShelf.InUserData(assets) : new DailyLevelShelf(dailyFolder, assets.LoadAll(LevelLoader.TEMPLATES_FOLDER));
            result = ReplayRun.Play(path, replay, levels, DailyLevelSource.ForReplays(assets, shelf));
        }
        catch (Exception e) when (e is ReplayFormatException or ReplayMismatchException)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        output.WriteLine($"replay: {path}");
        output.WriteLine($"level: {replay.LevelFile}, seed {replay.Seed}, {replay.SwipeCount} turns, recorded by Dromlet {replay.GameVersion}");
        // The version note is information only: it does not affect the exit code.
        if (ReplayRun.VersionNote(replay) is { } note) output.WriteLine($"note: {note}");
        var end = result.Ending;
        output.WriteLine($"outcome: {end.Outcome}");
        output.WriteLine($"moves used: {end.MovesUsed}");
        output.WriteLine($"time: {end.Time:0.0} s");
        output.WriteLine($"goals left: {(end.Goals.Length == 0 ? "none" : end.Goals)}");
        output.WriteLine($"board: {end.Board}");
        // With no recorded ending there is nothing to compare, so the exit code rests on
        // Divergence alone: null gives 0, anything else 1. This branch must come before
        // EndsAsRecorded, which would otherwise decide without an ending.
        if (result.Recorded == null)
        {
            output.WriteLine("the file does not say how the attempt ended, so the end cannot be compared");
            return result.Divergence == null ? 0 : 1;
        }
        if (result.EndsAsRecorded)
        {
            output.WriteLine("ends as recorded");
            return 0;
        }
        output.WriteLine("DOES NOT end as recorded:");
        foreach (var d in result.Differences) output.WriteLine("  " + d);
        return 1;
    }
}
