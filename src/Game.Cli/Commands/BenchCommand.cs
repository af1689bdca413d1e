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
        var animated = new Option<bool>("--animated") { Description = "Give the board its animator and element presentation: turns are recorded and played out over the frames (nothing is drawn)." };
        var command = new Command("bench", """
            Measures complete turns per second of the game controller, headless, on one core: every turn is a
            swipe through the input queue, collection with cascades, generation and previews, the move and loss
            checks and the (instant) animations, one engine frame each. The level's goals are made unreachable
            and its limits removed, so attempts last until the board is full; then a new attempt starts.
            Also times one full attempt of the shipped level with the greedy bot. Last line: turns_per_second: N
            """) { seconds, level, animated };
        command.SetAction(result => Run(result.GetValue(level), result.GetValue(seconds), Console.Out, result.GetValue(animated)));
        return command;
    }

    public static int Run(int levelNumber, float seconds, TextWriter output, bool animated = false)
    {
        var assets = new FolderAssetTexts(ResourceLoader.DefaultRoot);
        var levels = LevelLoader.GetLevelDatas(assets);
        if (levelNumber < 1 || levelNumber > levels.Count)
        {
            Console.Error.WriteLine($"bench: there is no level {levelNumber} (levels 1 to {levels.Count})");
            return 2;
        }

        // one full attempt of the level as shipped
        var attemptMatch = new HeadlessMatch(levels);
        var player = new MatchPlayer(attemptMatch);
        player.Play(levelNumber - 1, 1, new GreedyBot()); // warm-up
        var watch = Stopwatch.StartNew();
        var outcome = player.Play(levelNumber - 1, 2, new GreedyBot());
        watch.Stop();
        output.WriteLine($"one attempt of level {levelNumber} with the greedy bot: {outcome.Reason} after {outcome.MovesUsed} moves in {watch.Elapsed.TotalMilliseconds:0.0} ms");

        // endless turns on the crowded board
        var endless = LevelLoader.GetLevelDatas(assets);
        var goal = endless[levelNumber - 1].LevelGoal;
        goal.ItemCounts.Clear();
        goal.ItemCounts[ElementID.ANY_COLOR] = int.MaxValue;
        goal.Move = 0;
        goal.Time = 0;
        var match = new HeadlessMatch(endless, withPresentation: animated);
        var c = match.Controller;
        SwipeDirection[] cycle = { SwipeDirection.Right, SwipeDirection.Down, SwipeDirection.Left, SwipeDirection.Up };
        int turns = 0, attempts = 0, swipes = 0, seed = 1;
        long items = 0;
        void Measure(double forSeconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < forSeconds)
            {
                if (c.State != GameState.Running || swipes == 0) { match.Start(levelNumber - 1, seed++); attempts++; }
                for (int i = 0; i < 256 && c.State == GameState.Running; i++)
                    if (match.Swipe(cycle[swipes++ & 3])) { turns++; items += c.Board.BoardLogic.BoardItems.Count; }
            }
        }
        Measure(0.5);
        turns = 0; attempts = 1; items = 0;
        var total = Stopwatch.StartNew();
        Measure(seconds);
        total.Stop();
        double perSecond = turns / total.Elapsed.TotalSeconds;
        var size = endless[levelNumber - 1].LevelBoard.Size;
        output.WriteLine($"{turns} turns in {attempts} attempt(s) in {total.Elapsed.TotalSeconds:0.00} s, " +
            (animated ? "animations recorded and played out over the frames; " : "animations complete at once; ") +
            $"on average {(double)items / Math.Max(turns, 1):0.0} items on the {size.X} × {size.Y} board after a turn");
        output.WriteLine($"turns_per_second: {perSecond:0}");
        return 0;
    }
}
