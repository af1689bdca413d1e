/*
 * Turns the command line into one running window. Main takes out the developer options, parses the
 * rest, and answers bad input or a help request with an exit code before a window exists. A replay
 * is likewise loaded and checked up front, while for a normal game the level files start reading
 * early and are handed to the start-up callback. Inside host.Run one of three starts is chosen
 * (replay, game, or the board and screen setup), and the optional extras are attached after it.
 */
using Engine;
using Engine.RaylibBackend.Hosting;

namespace Dromlet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Comes before the parser because it receives args by reference: CommandLine.Parse sees
        // whatever it leaves there.
        bool dev = DevOptions.Take(ref args);
        CommandLine.Parsed parsed;
        try { parsed = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Dromlet: {e.Message}");
            return 2;
        }
        if (parsed.ShowHelp)
        {
            Console.WriteLine(CommandLine.Help);
            Console.WriteLine(DevOptions.Help);
            return 0;
        }

        (Gameplay.Replays.ReplayFile, IReadOnlyList<Dromlet.Level.LevelData>, int)? replay = null;
        if (parsed.Replay != null)
        {
            try { replay = Replay.ReplayScene.Load(parsed.Replay); }
            catch (Exception e) when (e is Gameplay.Replays.ReplayFormatException or Gameplay.Replays.ReplayMismatchException)
            {
                Console.Error.WriteLine($"Dromlet: {e.Message}");
                return 2;
            }
        }

        // The game's level files are read on a worker while the window opens; the loading screen waits for them.
        var levelsReading = parsed.Game && replay == null
            ? Managers.AppManager.ReadLevels(new Dromlet.Level.FolderAssetTexts(Resources.Root))
            : null;
        var runtime = new Runtime();
        var host = new DesktopHost(parsed.Options);
        return host.Run(runtime, h =>
        {
            AppFlow.Bot.WindowBot? bot = null;
            // The pattern matches only a loaded replay, so a replay wins even when parsed.Game is
            // set. The bot stays null outside the game branch, and a memory report then writes
            // zero wins and losses.
            if (replay is var (file, levels, index)) ReplayStart(h, runtime, parsed, file, levels, index);
            else if (parsed.Game) bot = GameBoot.Start(h, runtime, parsed.Bot != null, levelsReading);
            else GameSetup.Start(h, runtime, parsed.PlayLevel, parsed.Level, parsed.Crowd, parsed.Screen, parsed.LevelFile, parsed.Watch, parsed.Ladder);
            // The saves of a frame go to disk on a thread of their own: a frame never waits for the disk.
            PlayerPrefs.Store.WriteBehind = true;
            if (parsed.Game && dev) DevCheatKey.Install();
            if (parsed.MemReport != null) GameBoot.AddMemoryReport(parsed.MemReport, bot);
            SlowFrameNotes.Install(h, runtime);
            h.ScreenshotSaved = file => Orvane.Common.UI.Toast.Show("Screenshot saved: screenshots/" + Path.GetFileName(file));
        });
    }

    private static void ReplayStart(DesktopHost host, Runtime runtime, CommandLine.Parsed parsed, Gameplay.Replays.ReplayFile replay,
        IReadOnlyList<Dromlet.Level.LevelData> levels, int index)
    {
        GameSetup.StartWindow(host, runtime);
        Replay.ReplayScene.Start(host, runtime, parsed.Replay!, replay, levels, index, parsed.Speed);
        GameSetup.StartPlayerData();
    }
}
