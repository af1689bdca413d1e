using System.Diagnostics;
using Engine;

namespace Dromlet.Cli.Monkey;

/// <summary>What one monkey session did and what it broke.</summary>
public sealed record MonkeyResult(int Seed, IReadOnlyList<MonkeyEvent> Events, IReadOnlyList<InvariantBreak> Breaks,
    float GameSeconds, long Frames, int LevelsWon, int HighestLevel, int Launches, TimeSpan RealTime)
{
    public bool Passed => Breaks.Count == 0;
    public (int Width, int Height)? Screen { get; init; }

    /// <summary>The session as a file that replays it: the seed, then the events up to the first break.</summary>
    public string ReplayText()
    {
        int upTo = Breaks.Count > 0 ? Breaks.Min(b => b.EventIndex) + 1 : Events.Count;
        var lines = new List<string> { $"seed {Seed}" };
        if (Screen is var (w, h)) lines.Add($"screen {w}x{h}");
        foreach (var b in Breaks) lines.Add($"# broke {b}");
        lines.AddRange(Events.Take(upTo).Select(e => e.ToString()));
        return string.Join('\n', lines) + "\n";
    }
}

/// <summary>
/// One whole session of the headless game from start-up, driven by a seeded monkey (or by a list of events to
/// replay), with the invariants checked after every event. The session stops at the first broken invariant.
/// </summary>
public static class MonkeySession
{

    /// <param name="trace">Gets a line per event: the time, the event and the screens after it.</param>
    /// <param name="screen">The screen in pixels (the headless 1080 × 1920 when not given).</param>
    public static MonkeyResult Run(int seed, int events, TextWriter? trace = null, (int Width, int Height)? screen = null) =>
        Play(seed, events, null, trace, screen);

    public static MonkeyResult Replay(int seed, IReadOnlyList<MonkeyEvent> events, TextWriter? trace = null, (int Width, int Height)? screen = null) =>
        Play(seed, events.Count, events, trace, screen);

    /// <summary>Reads a replay file: "seed N" first, "screen WxH" when it was not the default, then one event a line.</summary>
    public static (int seed, List<MonkeyEvent> events) ReadReplay(string text, string file = "replay") =>
        ReadReplay(text, out _, file);

    public static (int seed, List<MonkeyEvent> events) ReadReplay(string text, out (int Width, int Height)? screen, string file = "replay")
    {
        int? seed = null;
        screen = null;
        var events = new List<MonkeyEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.StartsWith("seed ", StringComparison.Ordinal))
            {
                if (!int.TryParse(line[5..].Trim(), out int s)) throw new FormatException($"{file}: line {i + 1}: '{line}' needs a whole number");
                seed = s;
                continue;
            }
            if (line.StartsWith("screen ", StringComparison.Ordinal))
            {
                screen = ParseScreen(line[7..].Trim()) ?? throw new FormatException($"{file}: line {i + 1}: '{line}' needs WIDTHxHEIGHT in pixels");
                continue;
            }
            try { if (MonkeyEvent.Parse(line, i + 1) is { } e) events.Add(e); }
            catch (FormatException ex) { throw new FormatException($"{file}: {ex.Message}"); }
        }
        return (seed ?? throw new FormatException($"{file}: the first line must be 'seed N'"), events);
    }

    /// <summary>"WIDTHxHEIGHT" as a screen of at least 90 × 160 pixels, or null.</summary>
    public static (int Width, int Height)? ParseScreen(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 90 && h >= 160 ? (w, h) : null;
    }

    private static MonkeyResult Play(int seed, int count, IReadOnlyList<MonkeyEvent>? script, TextWriter? trace, (int Width, int Height)? screen)
    {
        var watch = Stopwatch.StartNew();
        var game = new HeadlessGame(seed, screen: screen);
        int index = 0, launches = 1;
        SessionInvariants? invariants = null;
        PlayerPress Driver(HeadlessGame g) => new(g.Runtime, HeadlessGame.FrameSeconds, _ =>
        {
            g.Step();
            invariants?.OnFrame(index);
        }) { HoldFrames = 3 };
        var press = Driver(game);
        invariants = new SessionInvariants(game, press);
        var hands = new MonkeyHands(new Random(seed), press);
        var done = new List<MonkeyEvent>(count);
        int highest = 0, won = 0;
        long frames = 0;
        void Relaunch()
        {
            won += LevelsWon(game);
            frames += game.Runtime.Clock.FrameCount;
            var folder = game.Folder;
            var wallClock = game.WallClockNow;
            game.Quit();
            game = new HeadlessGame(seed + launches++ * 100_003, folder, wallClock, screen);
            press = Driver(game);
            hands.Press = press;
            invariants.Relaunched(game, press);
        }
        try
        {
            press.Step(1);
            for (index = 0; index < count && invariants.Breaks.Count == 0; index++)
            {
                var e = script != null ? script[index] : hands.Next(game.App);
                done.Add(e);
                try
                {
                    if (e.Kind == MonkeyEventKind.Relaunch) Relaunch();
                    else e.Apply(press);
                }
                catch (Exception ex) { invariants.Breaks.Add(new InvariantBreak(SessionInvariants.NoErrors, index, invariants.Now, $"the event threw: {ex.GetType().Name}: {ex.Message}")); }
                invariants.AfterEvent(index);
                if (game.QuitRequested && invariants.Breaks.Count == 0) Relaunch(); // the player said yes to quitting: they start it again
                if (G.IsInitialized) highest = Math.Max(highest, G.ProfileService.CurrentLevel);
                trace?.WriteLine($"{index,5} {invariants.Now,8:0.00}  {e,-40} | {game.App.StateMachine.CurrentState?.GetType().Name} {(G.IsInitialized ? G.ProfileService.Currency : 0)} coins {invariants.PlayLine()} | {SessionInvariants.ScreenList()}");
            }
            won += LevelsWon(game);
            frames += game.Runtime.Clock.FrameCount;
            return new MonkeyResult(seed, done, invariants.Breaks.ToList(), invariants.Now, frames, won, highest + 1, launches, watch.Elapsed) { Screen = screen };
        }
        finally { game.Dispose(); }
    }

    private static int LevelsWon(HeadlessGame game) =>
        game.Analytics.Since(0).Count(e => e.Name == "bi_normal_game_over_detail" && e.Text("context") == "win_level");
}
