/*
 * Measures how fast the headless game controller plays complete turns. Create declares the options
 * and passes them to Run, which checks its input, times one expert-bot attempt of the level as it
 * stands, then lifts the level's goals and limits and swipes round the four directions for the
 * asked time. The local Measure does that swiping and shares its counters with Run, so it is
 * called once to warm up and, after the counters are reset, once more for the figures. Results go
 * to the given writer; refusals go to standard error with exit code 2.
 */
using System.CommandLine;
using System.Diagnostics;
using Dromlet.Level;
using Engine;
using Gameplay.Headless;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Cli.Commands;

/// <summary>`bench`: complete turns per second of the game controller, headless, on a crowded board.</summary>
public static class BenchCommand
{
    public static Command Create()
    {
        var seconds = new Option<float>("--seconds") { Description = "How long to measure.", DefaultValueFactory = _ => 3f };
        var level = new Option<int>("--level") { Description = "The level whose board and generators are used.", DefaultValueFactory = _ => 37 };
        var playback = new Option<BenchPlayback>("--playback")
        {
            Description = "How each turn's animations are handled: at-once (the board's animator and element presentation record " +
                "them and complete them in the turn's frame), frames (they play out over the frames that follow) or instant " +
                "(no presentation: the controller and plain board visuals only). Nothing is drawn in any of them.",
            DefaultValueFactory = _ => BenchPlayback.Instant,
            HelpName = "at-once|frames|instant",
            CustomParser = r => ParsePlayback(r.Tokens.Count == 0 ? "" : r.Tokens[0].Value, r),
        };
        var animated = new Option<bool>("--animated") { Description = "The same as --playback at-once: the board's animator and presentation, animations completed at once." };
        var command = new Command("bench", """
            Measures complete turns per second of the game controller, headless, on one core: every turn is a
            swipe through the input queue, collection with cascades, generation and previews, the move and loss
            checks and the animations, one engine frame each. By default the board has plain visuals and nothing
            to animate; with --animated (--playback at-once) the board's animator and element presentation record
            every turn's animations and complete them in the turn's frame. The line before the last says which. The level's goals are made unreachable and its limits removed, so attempts
            last until the board is full; then a new attempt starts.
            Also times one full attempt of the shipped level with the expert bot. Last line: turns_per_second: N
            """) { seconds, level, playback, animated };
        // --animated takes precedence over --playback: with both --animated and --playback frames,
        // the run is at-once.
        command.SetAction(result => Run(result.GetValue(level), result.GetValue(seconds), Console.Out,
            result.GetValue(animated) ? BenchPlayback.AtOnce : result.GetValue(playback)));
        return command;
    }

    /// <summary>
    /// Maps the option's text to a playback. The match is exact and case-sensitive, so "Frames" is
    /// refused.
    /// </summary>
    private static BenchPlayback ParsePlayback(string text, System.CommandLine.Parsing.ArgumentResult result)
    {
        switch (text)
        {
            case "at-once": return BenchPlayback.AtOnce;
            case "frames": return BenchPlayback.Frames;
            case "instant": return BenchPlayback.Instant;
            default:
                // The added error makes the parse fail, so the value returned after it only
                // satisfies the signature and is not measured.
                result.AddError($"--playback: \"{text}\" is not a playback; use at-once, frames or instant");
                return BenchPlayback.Instant;
        }
    }

    private static string Describe(BenchPlayback playback) => playback switch
    {
        BenchPlayback.AtOnce => "the board's animator and presentation recorded each turn's animations and completed them at once",
        BenchPlayback.Frames => "the board's animator and presentation recorded each turn's animations and played them out over the frames",
        _ => "no presentation: plain board visuals, nothing to animate",
    };

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"bench: {message}");
        return 2;
    }

    /// <summary>
    /// Suggests a usable level for the refusal message. FindIndex counts from 0 and levels from 1,
    /// so index 4 becomes "--level 5"; -1 means that no level has generators.
    /// </summary>
    private static string FirstWithGenerators(IReadOnlyList<LevelData> levels)
    {
        int i = levels.ToList().FindIndex(l => l.SingleTowerGenDatas.Count > 0);
        return i < 0 ? "none of the levels has one" : $"--level {i + 1}";
    }

    /// <summary>
    /// Returns 0 after a measurement and 2 when an argument or the level data is refused. The level
    /// number is checked against the loaded count first, because it is used below as the index
    /// levelNumber - 1.
    /// </summary>
    public static int Run(int levelNumber, float seconds, TextWriter output, BenchPlayback playback = BenchPlayback.Instant)
    {
        if (!SimCommand.TryLoadLevels(ResourceLoader.DefaultRoot, out int levelCount, out var error)) return Fail(error);
        // The shared check words its message for an option called --levels; here the option is
        // --level.
        if (!SimCommand.CheckLevelNumbers(new[] { levelNumber }, levelCount, out error)) return Fail(error.Replace("--levels", "--level"));
        if (seconds <= 0 || seconds > 3600) return Fail("--seconds must be more than 0 and at most 3600");
        var assets = new FolderAssetTexts(ResourceLoader.DefaultRoot);
        var levels = LevelLoader.GetLevelDatas(assets);
        // The bench measures turns on a board that generators keep filling; without them it would measure nothing.
        if (levels[levelNumber - 1].SingleTowerGenDatas.Count == 0)
            return Fail($"--level {levelNumber}: Level_{levelNumber}.json has no generators, so no turn would bring new coins; pick a level with generators (for example {FirstWithGenerators(levels)})");

        // one full attempt of the level as shipped
        var attemptMatch = new HeadlessMatch(levels);
        var player = new MatchPlayer(attemptMatch);
        // The first game pays for JIT compilation and first-use setup, so only the second one,
        // with seed 2, is timed.
        player.Play(levelNumber - 1, 1, new ExpertBot()); // warm-up
        var watch = Stopwatch.StartNew();
        var outcome = player.Play(levelNumber - 1, 2, new ExpertBot());
        watch.Stop();
        output.WriteLine($"one attempt of level {levelNumber} with the expert bot: {outcome.Reason} after {outcome.MovesUsed} moves in {watch.Elapsed.TotalMilliseconds:0.0} ms");

        // endless turns on the crowded board
        var endless = LevelLoader.GetLevelDatas(assets);
        var goal = endless[levelNumber - 1].LevelGoal;
        // An unreachable goal and no move or time limit leave a full board as what ends an
        // attempt. The old goals are cleared first so that the one entry left is a count of
        // int.MaxValue.
        goal.ItemCounts.Clear();
        goal.ItemCounts[ElementID.ANY_COLOR] = int.MaxValue;
        goal.Move = 0;
        goal.Time = 0;
        // Instant leaves the presentation out; the other two playbacks include it and differ only
        // in whether animations complete at once.
        var match = new HeadlessMatch(endless, withPresentation: playback != BenchPlayback.Instant, completeAtOnce: playback == BenchPlayback.AtOnce);
        var c = match.Controller;
        SwipeDirection[] cycle = { SwipeDirection.Right, SwipeDirection.Down, SwipeDirection.Left, SwipeDirection.Up };
        int turns = 0, attempts = 0, swipes = 0, seed = 1;
        long items = 0;
        // Swipes until the time is up, starting a new attempt with the next seed whenever the last
        // one has ended. The swipe count is not reset between calls, so a second call carries on
        // with the attempt and direction where the first one stopped.
        void Measure(double forSeconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < forSeconds)
            {
                // No swipe made yet means no attempt has been started, whatever state the
                // controller reports.
                if (c.State != GameState.Running || swipes == 0) { match.Start(levelNumber - 1, seed++); attempts++; }
                // The clock is read once per batch of up to 256 swipes, which keeps its cost out
                // of the figures. A swipe that is not a turn still takes time but is not counted.
                for (int i = 0; i < 256 && c.State == GameState.Running; i++)
                    if (match.Swipe(cycle[swipes++ & 3])) { turns++; items += c.Board.BoardLogic.BoardItems.Count; }
            }
        }
        // Half a second of warm-up, whose counts are thrown away.
        Measure(0.5);
        // Attempts restart at 1, not 0, because the measured part usually carries on with the
        // attempt the warm-up left running.
        turns = 0; attempts = 1; items = 0;
        // Frames and allocated bytes are running totals, so their values here are subtracted from
        // those at the end.
        long frames0 = match.Frames, allocated0 = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        Measure(seconds);
        total.Stop();
        long frames = match.Frames - frames0, allocated = GC.GetAllocatedBytesForCurrentThread() - allocated0;
        // Divides by the time really spent, since the last batch of swipes can run past the asked
        // seconds.
        double perSecond = turns / total.Elapsed.TotalSeconds;
        var size = endless[levelNumber - 1].LevelBoard.Size;
        // Math.Max(turns, 1) avoids a division by zero when no swipe became a turn.
        output.WriteLine($"{turns} turns in {attempts} attempt(s) in {total.Elapsed.TotalSeconds:0.00} s, " +
            $"on average {(double)items / Math.Max(turns, 1):0.0} items on the {size.X} × {size.Y} board after a turn, " +
            $"{(double)frames / Math.Max(turns, 1):0.00} frames and {(double)allocated / Math.Max(turns, 1) / 1024:0.0} KB allocated per turn");
        output.WriteLine($"playback: {Describe(playback)}");
        output.WriteLine($"turns_per_second: {perSecond:0}");
        return 0;
    }
}

/// <summary>What the bench does with each turn's animations.</summary>
public enum BenchPlayback { AtOnce, Frames, Instant }
