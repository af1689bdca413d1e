/*
 * Plays recorded swipe lists through a headless match and compares the resulting text with the one
 * stored beside them. A replay file has a header with level, seed and swipes, then a marker line,
 * then the expected text. The header is parsed, Play runs the match and writes the report, and
 * each test compares that report or a part of it. The same replays also run with the presentation
 * switched on, both played out and completed at once, to show that animation does not alter the
 * rules.
 */
using System.Text;
using Dromlet.Level;
using Engine;
using Gameplay.Headless;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Match;

/// <summary>
/// Golden replays: a shipped level, a seed and a list of swipes in; the final board, the goals tally, the state
/// and the event log out. Everything random comes from the one seeded source, so a replay never changes unless
/// the rules do. Set DROMLET_UPDATE_GOLDENS=1 to rewrite the expected part after a deliberate rule change.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// Replays are read from the build output but rewritten in the source tree, so after an update
    /// the output copies hold the old text until they are copied again.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Match", "Replays");
    private static readonly string SourceFolder = Path.Combine(FindRepoRoot(), "tests", "Game.Tests", "Match", "Replays");
    private const string ExpectedMarker = "== expected";

    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        // Only file names are passed on, sorted, so test names carry no machine path and keep a
        // stable order.
        foreach (var f in Directory.GetFiles(Folder, "*.replay").OrderBy(f => f)) data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>
    /// Catches replay files that did not reach the output folder. Raise or lower the 4 with care,
    /// since it is the least number of replays the tests accept.
    /// </summary>
    [Fact]
    public void There_are_replays_to_check() => Assert.True(Replays().Count >= 4, $"no replay files in {Folder}");

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_replay_ends_exactly_as_recorded(string file)
    {
        var text = File.ReadAllText(Path.Combine(Folder, file));
        int marker = text.IndexOf(ExpectedMarker, StringComparison.Ordinal);
        // A file without the marker is all header, which lets a new replay begin as just level,
        // seed and swipes.
        var header = marker < 0 ? text : text[..marker];
        var (level, seed, swipes) = ParseHeader(file, header);
        var actual = Play(level, seed, swipes);

        if (Environment.GetEnvironmentVariable("DROMLET_UPDATE_GOLDENS") == "1")
        {
            // The header is trimmed before it is joined again, so repeated updates do not pile up
            // blank lines. In this mode the test returns without comparing anything.
            File.WriteAllText(Path.Combine(SourceFolder, file), header.TrimEnd() + "\n" + ExpectedMarker + "\n" + actual);
            return;
        }
        Assert.True(marker >= 0, $"{file} has no \"{ExpectedMarker}\" part; run once with DROMLET_UPDATE_GOLDENS=1 and check the result by hand");
        // Only the line break after the marker is dropped. The rest must match to the character,
        // including the closing line break.
        var expected = text[(marker + ExpectedMarker.Length)..].TrimStart('\n');
        if (expected != actual)
            Assert.Fail($"{file}: the replay no longer ends as recorded.\n--- expected\n{expected}\n--- actual\n{actual}");
    }

    /// <summary>With the board's animator and presentation the turns play out over many frames, but the rules
    /// end in the same place: the same board, goals and state.</summary>
    [Theory]
    [MemberData(nameof(Replays))]
    public void The_animated_board_ends_where_the_instant_one_does(string file)
    {
        var text = File.ReadAllText(Path.Combine(Folder, file));
        int marker = text.IndexOf(ExpectedMarker, StringComparison.Ordinal);
        var (level, seed, swipes) = ParseHeader(file, marker < 0 ? text : text[..marker]);
        // The first three lines of the report are the board, the goals and the state. The event
        // log is left out here, unlike in the at-once test, which compares the whole report.
        static string Outcome(string log) => string.Join("\n", log.Split('\n').Take(3));
        var instant = Outcome(Play(level, seed, swipes, out long instantFrames));
        var animated = Outcome(Play(level, seed, swipes, out long animatedFrames, withPresentation: true));
        Assert.Equal(instant, animated);
        // Equal outcomes would also appear if the presentation never ran, so the larger frame
        // count proves that animations really took time.
        Assert.True(animatedFrames > instantFrames, $"the animated run took {animatedFrames} frames, the instant one {instantFrames}: nothing was played out");
    }

    /// <summary>Completing each turn's animations at once (the simulator's and the bench's way) changes nothing in
    /// the rules and takes no frames beyond the turns' own.</summary>
    [Theory]
    [MemberData(nameof(Replays))]
    public void An_animator_completing_at_once_ends_where_the_instant_one_does(string file)
    {
        var (level, seed, swipes) = ReadHeader(file);
        var instant = Play(level, seed, swipes, out long instantFrames);
        var atOnce = Play(level, seed, swipes, out long atOnceFrames, withPresentation: true, completeAtOnce: true);
        Assert.Equal(instant, atOnce);
        // Equal frame counts show that completing at once does not wait for any animation.
        Assert.Equal(instantFrames, atOnceFrames);
    }

    /// <summary>Completed at once, every coin, preview and slot ends where playing the turns out over the frames
    /// leaves it: the same place, turn and size.</summary>
    [Theory]
    [MemberData(nameof(Replays))]
    public void Completing_at_once_leaves_the_art_where_playing_out_does(string file)
    {
        var (level, seed, swipes) = ReadHeader(file);
        // Builds a separate match for each mode from the same level, seed and swipes, so the two
        // texts can differ only through how the animations were finished.
        string Art(bool atOnce)
        {
            var levels = LevelLoader.GetLevelDatas(new FolderAssetTexts(ResourceLoader.DefaultRoot));
            var match = new HeadlessMatch(levels, withPresentation: true, completeAtOnce: atOnce);
            match.Start(level - 1, seed);
            foreach (var swipe in swipes) match.Swipe(swipe);
            for (int i = 0; i < 20; i++) match.Step(); // six seconds: whatever still plays comes to rest
            var logic = match.Controller.Board.BoardLogic;
            var sb = new StringBuilder();
            // Three decimals keep tiny floating-point differences between the two runs from
            // counting as a change.
            static string V(System.Numerics.Vector3 v) => $"({v.X:0.000} {v.Y:0.000} {v.Z:0.000})";
            // Sorting by cell and altitude makes the text independent of the order in which the
            // board lists its items.
            foreach (var item in logic.BoardItems.Where(i => i.HasVisual).OrderBy(i => i.ElementData.Coord.X)
                         .ThenBy(i => i.ElementData.Coord.Y).ThenBy(i => i.ElementData.Altitude))
                sb.AppendLine($"{item.ElementData.Id} {item.ElementData.Coord} {item.ElementData.Altitude}: " +
                    $"at {V(item.SceneView()!.transform.position)} turned {V(item.SceneView()!.transform.eulerAngles)} scaled {V(item.SceneView()!.transform.localScale)}");
            // The "is var" pattern below matches whatever the lookup gives and serves only to name
            // the slot, so it filters nothing out.
            foreach (var cell in logic.BoardSlots.Keys.OrderBy(c => c.X).ThenBy(c => c.Y))
                if (logic.BoardSlots[cell] is var slot)
                    sb.AppendLine($"slot {cell}: at {V(slot.transform.position)} scaled {V(slot.transform.localScale)}");
            return sb.ToString();
        }
        var playedOut = Art(atOnce: false);
        var atOnce = Art(atOnce: true);
        if (playedOut != atOnce) Assert.Fail($"{file}: the art differs.\n--- played out\n{playedOut}\n--- at once\n{atOnce}");
    }

    private static (int level, int seed, List<SwipeDirection> swipes) ReadHeader(string file)
    {
        var text = File.ReadAllText(Path.Combine(Folder, file));
        int marker = text.IndexOf(ExpectedMarker, StringComparison.Ordinal);
        return ParseHeader(file, marker < 0 ? text : text[..marker]);
    }

    private static (int level, int seed, List<SwipeDirection> swipes) ParseHeader(string file, string header)
    {
        // Lines starting with # are comments. The split stops at the first colon, so a value may
        // contain more of them. A line without a colon or a repeated key throws, which fails the
        // test instead of playing a wrong replay.
        var values = header.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith('#')).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim());
        // "Left, Up" becomes two swipes, and empty entries are skipped. Names must match the
        // enum's spelling and case, or parsing throws.
        var swipes = values["swipes"].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(s => Enum.Parse<SwipeDirection>(s)).ToList();
        return (int.Parse(values["level"]), int.Parse(values["seed"]), swipes);
    }

    /// <summary>Plays the swipes through the controller and writes down what happened.</summary>
    public static string Play(int levelNumber, int seed, IReadOnlyList<SwipeDirection> swipes) => Play(levelNumber, seed, swipes, out _);

    public static string Play(int levelNumber, int seed, IReadOnlyList<SwipeDirection> swipes, out long frames, bool withPresentation = false,
        bool completeAtOnce = false)
    {
        // Levels are loaded afresh for each run, so nothing a match changes in them can carry over
        // to the next.
        var levels = LevelLoader.GetLevelDatas(new FolderAssetTexts(ResourceLoader.DefaultRoot));
        var match = new HeadlessMatch(levels, withPresentation: withPresentation, completeAtOnce: completeAtOnce);
        var log = new RecordingListener();
        match.SetListener(log);
        // Level numbers in the headers count from 1, while the match takes an index from 0.
        match.Start(levelNumber - 1, seed);
        var c = match.Controller;

        var events = new StringBuilder();
        int slides = 0, jumps = 0;
        var collected = new List<string>();
        var logic = c.Board.BoardLogic;
        // The handlers are attached after Start, to the board it set up, so the counters see only
        // what happens from then on.
        logic.onItemSlide += _ => slides++;
        logic.onItemJump += (_, _) => jumps++;
        logic.onItemCollected += (item, _) => collected.Add(item.ElementData.Id);
        events.AppendLine("start: " + BoardNotation.Format(logic));
        for (int i = 0; i < swipes.Count; i++)
        {
            // Counters, collected ids and listener calls are cleared before each swipe, so each
            // entry describes that swipe alone. The first clearing also drops the calls made while
            // starting.
            slides = jumps = 0;
            collected.Clear();
            log.Calls.Clear();
            bool moved = match.Swipe(swipes[i]);
            events.Append($"{i + 1} {swipes[i]}: {(moved ? "moved" : "did not move")}");
            if (moved) events.Append($", slides {slides}, jumps {jumps}");
            // Ids are grouped in the order they were first collected: a, b, a is written as "a×2
            // b×1".
            if (collected.Count > 0)
                events.Append(", collected " + string.Join(" ", collected.GroupBy(id => id).Select(g => $"{g.Key}×{g.Count()}")));
            events.AppendLine();
            // Collect-animation calls are kept out of the report, since the collected items are
            // already counted from the board's own event.
            var calls = log.Calls.Where(l => !l.StartsWith("OnItemCollectAnimFinish", StringComparison.Ordinal)).ToList();
            if (calls.Count > 0) events.AppendLine("  " + string.Join(", ", calls));
            events.AppendLine("  " + BoardNotation.Format(logic));
        }

        // Read straight after the last swipe, with no extra steps to let animations settle, so the
        // number covers just the match so far.
        frames = match.Frames;
        var sb = new StringBuilder();
        sb.AppendLine("board: " + BoardNotation.Format(logic));
        // Surplus is capped at the goal: seven collected for a goal of five reads 5/5.
        sb.AppendLine("goals: " + string.Join(", ", c.LevelData.LevelGoal.ItemCounts.Select(kv =>
            $"{kv.Key} {Math.Min(c.CollectedItems.Count(id => id == kv.Key), kv.Value)}/{kv.Value}")));
        sb.AppendLine($"state: {c.State}, moves used {c.MatchData.MovesUsed}");
        sb.AppendLine("events:");
        sb.Append(events);
        return sb.ToString();
    }

    private static string FindRepoRoot()
    {
        // Walks up from the output folder to the first one holding the solution file. If the root
        // is passed without finding it, the output folder itself is used.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Dromlet.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? AppContext.BaseDirectory;
    }
}
