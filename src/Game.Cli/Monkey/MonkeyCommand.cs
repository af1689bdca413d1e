/*
 * Puts seeded random play sessions on the command line and turns their outcome into text and an
 * exit code. Create wires the options to an action that goes either to Replay, for one recorded
 * file, or to Run, for a range of consecutive seeds. Both leave the playing to MonkeySession and
 * read only the MonkeyResult it returns. The exit code is 0 when no invariant broke, 1 when one
 * did, and 2 when the arguments or the replay file can't be used.
 */
using System.CommandLine;
using System.Diagnostics;

namespace Dromlet.Cli.Monkey;

/// <summary>`monkey`: whole headless sessions driven by seeded random input, checked against the session invariants.</summary>
public static class MonkeyCommand
{
    public static Command Create()
    {
        var seeds = new Option<int>("--seeds") { Description = "How many sessions (one seed each).", DefaultValueFactory = _ => 20 };
        var events = new Option<int>("--events") { Description = "Events per session.", DefaultValueFactory = _ => 2000 };
        var first = new Option<int>("--first-seed") { Description = "The seed of the first session; the others follow it.", DefaultValueFactory = _ => 1 };
        var outDir = new Option<string?>("--out") { Description = "Folder for the replay file of every failing seed (seed-N.monkey)." };
        var replay = new Option<string?>("--replay") { Description = "Replay a file written for a failing seed instead of running seeds." };
        var quiet = new Option<bool>("--quiet") { Description = "One line per failing seed and the summary; no event lists." };
        var screen = new Option<string?>("--screen") { Description = "The screen in pixels, WIDTHxHEIGHT (default 1080x1920, the design size)." };
        var trace = new Option<bool>("--trace") { Description = "A line per event: game time, the event, the state, the coins and the screens after it." };
        var command = new Command("monkey", """
            Plays whole sessions of the game headless, from start-up on, with the real screens, services stand-ins
            and manual clock: seeded random taps on the controls on screen and on random points, double taps (in one
            frame, 50 ms and 200 ms apart), taps during fades, swipes (mostly an expert's), arrow keys, Escape, and
            now and then closing the game and starting it again on the same saves.
            After every event it checks that coins change only by allowed rewards and spends with their resource
            events, that each screen is up at most once, that the HUD shows the controller's level, that a level's
            moves and time grow only by a revive, that nothing logs an error, and that something always takes input.
            A failing seed prints its events up to the break (and writes them to --out), which --replay plays again.
            Exit code 0 when every session kept every invariant, 1 otherwise.
            """) { seeds, events, first, outDir, replay, quiet, trace, screen };
        command.SetAction(r =>
        {
            (int, int)? size = null;
            // Parsed inside the condition so that a missing option and a bad one stay apart:
            // without --screen, size stays null and the session uses its default, while "1080" or
            // "80x160" parses to null and ends here.
            if (r.GetValue(screen) is { } text && (size = MonkeySession.ParseScreen(text)) == null)
            {
                Console.Error.WriteLine($"monkey: --screen needs WIDTHxHEIGHT of at least 90x160, got '{text}'");
                return 2;
            }
            // A replay takes its seed, events and screen from the file, so of the other options
            // only --trace is handed on.
            return r.GetValue(replay) is { } file
                ? Replay(file, Console.Out, r.GetValue(trace))
                : Run(r.GetValue(first), r.GetValue(seeds), r.GetValue(events), r.GetValue(outDir), r.GetValue(quiet), Console.Out, r.GetValue(trace), size);
        });
        return command;
    }

    public static int Run(int firstSeed, int seeds, int events, string? outDir, bool quiet, TextWriter output, bool trace = false, (int Width, int Height)? screen = null)
    {
        // Without this check --seeds 0 would play nothing and still return 0, as if every
        // invariant had held.
        if (seeds < 1 || events < 1)
        {
            Console.Error.WriteLine("monkey: --seeds and --events must be at least 1");
            return 2;
        }
        var watch = Stopwatch.StartNew();
        var failed = new List<MonkeyResult>();
        long totalEvents = 0, frames = 0, launches = 0;
        double gameSeconds = 0;
        int won = 0, highest = 0;
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            // A session ends at its first broken invariant, so the totals below add up the events
            // really played, not the number asked for.
            var result = MonkeySession.Run(seed, events, trace ? output : null, screen);
            totalEvents += result.Events.Count;
            frames += result.Frames;
            gameSeconds += result.GameSeconds;
            won += result.LevelsWon;
            highest = Math.Max(highest, result.HighestLevel);
            launches += result.Launches;
            // Written for passing seeds too, whatever quiet says. Breaks[0] exists whenever Passed
            // is false, since Passed means an empty list.
            output.WriteLine($"seed {seed}: {(result.Passed ? "ok" : "BROKE " + result.Breaks[0])} - {result.Events.Count} events, "
                + $"{result.GameSeconds:0} s of play, {result.LevelsWon} levels won, reached level {result.HighestLevel}, {result.Launches} launches, {result.RealTime.TotalSeconds:0.0} s");
            if (result.Passed) continue;
            failed.Add(result);
            if (outDir != null)
            {
                // Does nothing when the folder is already there, so it can run for each failing
                // seed.
                Directory.CreateDirectory(outDir);
                var path = Path.Combine(outDir, $"seed-{seed}.monkey");
                // The text stops at the event that broke the rule and carries the seed and any
                // non-default screen, so the file replays without further options. An earlier file
                // for the same seed is overwritten.
                File.WriteAllText(path, result.ReplayText());
                output.WriteLine($"  replay: dotnet run --project src/Game.Cli -- monkey --replay {path}");
            }
            if (!quiet) output.Write(result.ReplayText());
        }
        output.WriteLine();
        output.WriteLine($"seeds: {seeds} (from {firstSeed}){(screen is var (sw, sh) ? $" on {sw}x{sh}" : "")}, events: {totalEvents}, frames: {frames}, game time: {gameSeconds / 3600:0.0} h, "
            + $"launches: {launches}, levels won: {won}, highest level reached: {highest}, real time: {watch.Elapsed.TotalSeconds:0} s");
        // Groups by first break only, so a seed that broke several invariants counts once and the
        // group counts add up to failed.Count. At most ten seeds are listed per group: twelve
        // failures show "12" but ten seeds.
        var byKind = failed.GroupBy(f => f.Breaks[0].Invariant).Select(g => $"{g.Key} {g.Count()} (seeds {string.Join(", ", g.Select(f => f.Seed).Take(10))})");
        output.WriteLine(failed.Count == 0 ? "invariant breaks: none" : $"invariant breaks: {failed.Count} seeds - {string.Join("; ", byKind)}");
        return failed.Count == 0 ? 0 : 1;
    }

    public static int Replay(string file, TextWriter output, bool trace = false)
    {
        (int seed, List<MonkeyEvent> events) replay;
        (int Width, int Height)? screen;
        // A missing file arrives as an IOException and a malformed line as a FormatException; both
        // end with code 2, keeping 1 for a real break.
        try { replay = MonkeySession.ReadReplay(File.ReadAllText(file), out screen, file); }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Console.Error.WriteLine("monkey: " + e.Message);
            return 2;
        }
        // The seed still matters here although the events are scripted, because it also seeds the
        // game itself and each relaunch.
        var result = MonkeySession.Replay(replay.seed, replay.events, trace ? output : null, screen);
        output.WriteLine(result.Passed
            ? $"replayed {result.Events.Count} events of seed {replay.seed}: every invariant held"
            : $"replayed seed {replay.seed}: BROKE {result.Breaks[0]}");
        return result.Passed ? 0 : 1;
    }
}
