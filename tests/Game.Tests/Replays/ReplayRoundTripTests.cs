/*
 * Record plays a level headless with a scripted swipe cycle and returns both the replay text and
 * the ending the recorder saw. The tests parse that text, run it through ReplayRun.Play or the
 * command line, and compare the new ending with the recorded one. Other tests change the level,
 * its file text or the replay to check that a mismatch is reported. The Levels list is shared by
 * the tests, so its entries must not be edited in place.
 */
using System.Numerics;
using Dromlet.Level;
using Engine;
using Gameplay;
using Gameplay.Headless;
using Gameplay.Replays;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Replays;

/// <summary>Attempts played headless with the recorder beside the controller, then replayed from their files.</summary>
public class ReplayRoundTripTests
{
    private static readonly List<LevelData> Levels =
        LevelLoader.LoadForGame(new FolderAssetTexts(ResourceLoader.DefaultRoot)).levels.Levels;

    /// <summary>Plays the way a player's session does: stops at a win or a loss, revives once from a loss when
    /// asked, and opens a touched paid slot at once (its advertisement watched to the end).</summary>
    private sealed class PlayingListener(GameController controller) : IGameStateListener
    {
        /// <summary>
        /// Keeps the latest loss and is not cleared by a revive, so Record needs its own revived
        /// flag to stop at the next end. It stays null when the attempt is won without a loss.
        /// </summary>
        public LoseReason? Lost;
        public void OnGameComplete() => controller.Pause();
        public void OnLose(LoseReason loseReason) { Lost = loseReason; controller.Pause(); }
        public void OnAdsSlotTouched(Action onSuccess, Action? onFail) => onSuccess();
    }

    /// <summary>An attempt at the level: a swipe cycle (with a pause of <paramref name="think"/> seconds before each),
    /// a touch on every paid slot first, one revive from the first loss when <paramref name="revive"/>.</summary>
    private static (string text, ReplayEnding end) Record(string levelFile, int seed, float think, bool revive, int maxSwipes = 160)
    {
        // Init takes a position in the list, so the file name is turned into an index first; the
        // assert names the level if it is not there.
        int index = Levels.FindIndex(l => l.FileName == levelFile);
        Assert.True(index >= 0, levelFile);
        var match = new HeadlessMatch(Levels, frameSeconds: 0.3f, withPresentation: true);
        match.Runtime.MakeCurrent();
        var controller = match.Controller;
        var camera = ReplayRun.AddCamera(controller);
        var listener = new PlayingListener(controller);
        controller.SetGameStateListener(listener);
        // Listener and recorder are attached before Init so that both are in place when the
        // attempt begins.
        var recorder = AttemptRecorder.Attach(controller, shelf: null);
        controller.Init(index, seed);
        // Steps whole frames of 1/30 second and rounds up: 1/15 gives two steps, 1/30 gives one
        // and zero gives none.
        void Frames(float seconds) { for (float t = 0; t < seconds; t += 1f / 30f) match.Runtime.Step(1f / 30f); }
        Frames(0.2f);
        var logic = controller.Board.BoardLogic;
        // The keys are copied first because the touches and frames inside the loop may change
        // Towers while it is being walked.
        foreach (var cell in logic.Towers.Keys.ToList())
            if (logic.GetTopItem(cell)?.ElementData.Id == ElementID.ADS_SLOT && ReplayRun.CellScreenPoint(controller, camera, cell) is { } p)
            {
                controller.OnTouch(p);
                Frames(0.5f);
            }
        var cycle = new[] { SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Right, SwipeDirection.Down, SwipeDirection.Up };
        bool revived = false;
        for (int i = 0; i < maxSwipes; i++)
        {
            if (controller.IsEnded)
            {
                // Ends the attempt unless this is a first loss with revive asked for. A win leaves
                // Lost null, and any end after the revive stops on the revived flag.
                if (!revive || revived || listener.Lost is not { } reason) break;
                revived = true;
                Frames(1f);
                controller.Revive(reason);
            }
            // The pause runs the level's clock, so a timed level can be lost here; the check at
            // the top of the next pass picks that up.
            Frames(think);
            while (controller.Board.IsAnimExecuting) Frames(1f / 30f);
            // The cycle follows i and not the accepted swipes, so a revive does not restart it:
            // pass 7 uses 7 % 5 = 2, Right.
            controller.OnSwipe(cycle[i % cycle.Length]);
            Frames(1f / 15f);
        }
        // Gives the last move a second to settle before the snapshot takes the final board.
        Frames(1f);
        var replay = recorder.Snapshot()!;
        return (replay.Write(), replay.Ending!);
    }

    /// <summary>
    /// Columns are the level file, the seed, the pause before each swipe in seconds, and whether to
    /// revive once.
    /// </summary>
    public static TheoryData<string, int, float, bool> Attempts => new()
    {
        { "Level_3.json", 7, 0.4f, false },     // moves: played to its end
        { "Level_9.json", 11, 0.2f, true },     // lost for moves or space, revived, played on
        { "Level_12.json", 5, 1.5f, true },     // a time limit: the clock decides the loss, and the revive's minute
        { "Level_13.json", 3, 0.3f, false },    // a paid slot opened by a touch, then swipes
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void An_attempt_replayed_from_its_file_ends_on_the_same_board_goals_and_outcome(string level, int seed, float think, bool revive)
    {
        var (text, recorded) = Record(level, seed, think, revive);
        var replay = ReplayFile.Parse("attempt.replay", text);
        Assert.NotEmpty(replay.Events);
        var result = ReplayRun.Play("attempt.replay", replay, Levels);
        Assert.True(result.EndsAsRecorded, string.Join("\n", result.Differences) + "\n" + text);
        Assert.Equal(recorded.Board, result.Ending.Board);
        Assert.Equal(recorded.Outcome, result.Ending.Outcome);
        // These two checks prove that the case really went through a revive or a paid slot;
        // without them it could pass as a plain run of swipes.
        if (revive) Assert.True(replay.Events.Any(e => e.Kind == ReplayEventKind.Revive), "no revive in:\n" + text);
        if (level == "Level_13.json") Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.AdsSlot);
    }

    [Fact]
    public void A_replay_whose_level_changed_or_is_missing_says_so_instead_of_playing()
    {
        var (text, _) = Record("Level_3.json", 1, 0.3f, false, maxSwipes: 3);
        var replay = ReplayFile.Parse("bug.replay", text);
        // Copies the list but not the levels in it, so replacing an entry leaves the shared Levels
        // list alone.
        var changed = Levels.Select(l => l).ToList();
        int i = changed.FindIndex(l => l.FileName == "Level_3.json");
        // Loaded afresh because setting ContentHash on the shared object would break the other
        // tests. The index holds for both lists, as they are loaded the same way.
        var edited = LevelLoader.LoadForGame(new FolderAssetTexts(ResourceLoader.DefaultRoot)).levels.Levels[i];
        edited.ContentHash = "sha256:0000";
        changed[i] = edited;
        var e = Assert.Throws<ReplayMismatchException>(() => ReplayRun.Play("bug.replay", replay, changed));
        Assert.Contains("bug.replay", e.Message);
        Assert.Contains("Level_3.json has changed since this attempt was recorded", e.Message);

        var missing = Levels.Where(l => l.FileName != "Level_3.json").ToList();
        e = Assert.Throws<ReplayMismatchException>(() => ReplayRun.Play("bug.replay", replay, missing));
        Assert.Contains("bug.replay: the attempt was played on Level_3.json, which this game does not have", e.Message);
    }

    [Fact]
    public void A_level_keeps_its_fingerprint_when_saved_with_other_spacing_and_loses_it_when_an_object_changes()
    {
        var text = File.ReadAllText(Path.Combine(ResourceLoader.DefaultRoot, "LevelDatas", "Level_3.json"));
        var templates = new FolderAssetTexts(ResourceLoader.DefaultRoot).LoadAll(LevelLoader.TEMPLATES_FOLDER).ToList();
        // Builds one level from the given text with the same templates each time, so a difference
        // in hash can only come from the text.
        string Hash(string t) => LevelLoader.CreateLevelDatas([new LevelText("Level_3", t)], templates)[0].ContentHash;
        var respaced = System.Text.Json.Nodes.JsonNode.Parse(text)!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        Assert.Equal(Hash(text), Hash(respaced));
        // Ties the local helper to the real load: both routes must give the same fingerprint for
        // the untouched file.
        Assert.Equal(Levels.Single(l => l.FileName == "Level_3.json").ContentHash, Hash(text));
        var moved = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        // Changes one number, the "moves" property of the first Goal object in the second layer,
        // to show that a single value is enough to alter the hash.
        var goal = moved["layers"]![1]!["objects"]!.AsArray().First(o => (string?)o!["type"] == "Goal")!;
        goal["properties"]!.AsArray().First(p => (string?)p!["name"] == "moves")!["value"] = 99;
        Assert.NotEqual(Hash(text), Hash(moved.ToJsonString()));
    }

    [Fact]
    public void The_cli_checks_a_replay_headless_and_says_where_it_ended()
    {
        var (text, recorded) = Record("Level_3.json", 2, 0.3f, false, maxSwipes: 6);
        var dir = Directory.CreateTempSubdirectory("dromlet-replay-cli-").FullName;
        try
        {
            var file = Path.Combine(dir, "a.replay");
            File.WriteAllText(file, text);
            var (code, output, error) = Cli(file);
            // Three exit codes are checked in turn on the same path: 0 when the end matches, 1
            // when the replay runs but ends elsewhere, and 2 when the file is not a replay.
            Assert.True(code == 0, output + error);
            Assert.Contains($"board: {recorded.Board}", output);
            Assert.Contains($"outcome: {recorded.Outcome}", output);
            Assert.EndsWith("ends as recorded", output.TrimEnd());

            // an end that the inputs do not lead to: exit 1 with the difference
            File.WriteAllText(file, text.Replace($"board {recorded.Board}", "board . . . / . . ."));
            (code, output, _) = Cli(file);
            Assert.Equal(1, code);
            Assert.Contains("DOES NOT end as recorded", output);
            Assert.Contains("board: recorded . . . / . . ., replayed", output);

            File.WriteAllText(file, "<html>not a replay</html>");
            (code, _, error) = Cli(file);
            Assert.Equal(2, code);
            Assert.Equal($"{file}, line 1: this is not a Dromlet replay (a replay starts with \"dromlet-replay 1\")", error.Trim());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Runs the command in this process with string writers, so the exit code and both outputs can
    /// be checked without starting a program.
    /// </summary>
    private static (int code, string output, string error) Cli(string file)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Dromlet.Cli.Commands.ReplayCommand.Run(file, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
