/*
 * One real attempt is played through the app fixture, written to text and shared by the tests,
 * which parse that text and hand it to ReplayRun.Play or to the command line. RecordAnAttempt
 * drives start-up, Home and the daily button, with an AttemptRecorder attached when the gameplay
 * scene is built. The tests then vary where the day's level comes from: made again from the date,
 * kept on a shelf on disk, different, or not available. Play must either end as recorded or throw
 * a ReplayMismatchException that says why.
 */
using AppFlow;
using AppFlow.Daily;
using Dromlet.Level;
using Engine;
using Game.Tests.App;
using Gameplay;
using Gameplay.Headless;
using Gameplay.Replays;

namespace Game.Tests.Replays;

/// <summary>An attempt at a day's level, played in the whole game, is recorded with its day, its generator and its
/// content, and plays back on that day's level (kept or found again), refusing any other.</summary>
public sealed class DailyReplayTests : IDisposable
{
    private static readonly FolderAssetTexts Assets = new(ResourceLoader.DefaultRoot);
    private static readonly DailyLevelGenerator Generator = DailyLevelGenerator.FromAssets(Assets);
    private static readonly DateOnly Day = new(2027, 1, 9);
    /// <summary>
    /// The same three arguments must be used wherever a test wants this level again; changing 30 to
    /// 31 is how the refusal test gets a level with other content.
    /// </summary>
    private static readonly DailyCandidate Played = Generator.Candidate(Day, 0, 30);
    /// <summary>
    /// Lazy runs the slow whole-game recording once, on the first use of Value, and every test here
    /// reads the same text, so none depends on which runs first.
    /// </summary>
    private static readonly Lazy<string> Recorded = new(RecordAnAttempt);
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder name; the folder
    /// itself exists only if the test creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"dromlet-daily-replay-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The day's level started from Home as a player does, a few swipes, and the attempt's replay.</summary>
    private static string RecordAnAttempt()
    {
        AttemptRecorder? recorder = null;
        // The fixture is created unstarted so that the gameplay factory and the fixed daily level
        // are in place before Start runs the app.
        using var f = new AppFixture(start: false)
        {
            Gameplay = level => new AppStateGameplay { LevelId = level },
            ConfigureApp = app => app.DailyLevels = new FixedDailyLevels(Played.Level),
        };
        // Registers on the runtime f holds at the time of the call, which is why it is called
        // after Start and again after Restart. The last callback to run sets recorder, so the
        // snapshot comes from the latest gameplay scene.
        void Register() => GameplayScene.Register(f.Runtime, r => Dromlet.Renderer.BoardPresentation.EnsurePools(r), (root, board) =>
        {
            Dromlet.Renderer.BoardPresentation.Attach(board);
            recorder = AttemptRecorder.Attach(root.GetComponent<GameController>()!, shelf: null);
        });
        f.Start();
        Register();
        f.Seconds(2f);
        // The win goes into the profile before the restart, and the next start must then stand on
        // Home, where the daily button is.
        G.ProfileService.OnWinLevel(0);
        f.Restart();
        Register();
        f.Seconds(2f);
        var home = Assert.IsType<AppStateHome>(f.App.StateMachine.CurrentState).HomeUI!;
        f.Press.Tap(home.DailyBtn!);
        // Waits frame by frame until gameplay is initialized, giving up after 900 frames so that a
        // stuck start ends in a failed assert instead of a hang.
        for (int i = 0; i < 900 && f.App.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true }; i++) f.Frames(1);
        f.Seconds(3f);
        Assert.NotNull(Assert.IsType<AppStateGameplay>(f.App.StateMachine.CurrentState).Daily);
        ReplayInTheGameTests.Swipes(f, 8);
        var replay = recorder!.Snapshot()!;
        // Eight keys are pressed but at least four recorded swipes are enough; the replay text is
        // the failure message.
        Assert.True(replay.SwipeCount >= 4, replay.Write());
        return replay.Write();
    }

    [Fact]
    public void A_daily_attempt_names_its_day_generator_and_content_and_replays_to_where_it_ended()
    {
        var replay = ReplayFile.Parse("daily.replay", Recorded.Value);
        Assert.Equal("daily 2027-01-09", replay.LevelFile);
        Assert.Equal(DailyLevelGenerator.Version, replay.Generator);
        Assert.Equal(Played.Level.ContentHash, replay.LevelHash);
        var levels = LevelLoader.GetLevelDatas(Assets);
        // the day's level as it is made again from the day (another object than the one played)
        var result = ReplayRun.Play("daily.replay", replay, levels, day => Generator.Candidate(day, 0, 30).Level);
        Assert.True(result.EndsAsRecorded, string.Join("\n", result.Differences) + "\n" + Recorded.Value);
    }

    /// <summary>
    /// Each message is a fragment of the exception text, and the fixture name selects both the edit
    /// to the replay and the level source.
    /// </summary>
    [Theory]
    [InlineData("another level that day", "the daily level of 2027-01-09 here is not the one this attempt was played on (content sha256:")]
    [InlineData("another generator and no level", "the daily level of 2027-01-09 cannot be found again")]
    [InlineData("no way to make a day's level", "which cannot be made here")]
    public void A_daily_replay_on_a_level_that_is_not_its_own_is_refused_saying_why(string fixture, string message)
    {
        var text = Recorded.Value;
        if (fixture == "another generator and no level") text = text.Replace("generator " + DailyLevelGenerator.Version, "generator 1.deadbeef");
        var replay = ReplayFile.Parse("daily.replay", text);
        // A source that returns null for the day and having no source at all are different cases
        // with different messages: "cannot be found again" against "cannot be made here".
        Func<DateOnly, LevelData?>? daily = fixture switch
        {
            "another level that day" => day => Generator.Candidate(day, 0, 31).Level,
            "another generator and no level" => _ => null,
            _ => null,
        };
        var e = Assert.Throws<ReplayMismatchException>(() => ReplayRun.Play("daily.replay", replay, LevelLoader.GetLevelDatas(Assets), daily));
        Assert.StartsWith("daily.replay: ", e.Message);
        Assert.Contains(message, e.Message);
        if (fixture == "another generator and no level") Assert.Contains("made by daily generator 1.deadbeef", e.Message);
    }

    [Fact]
    public void The_cli_replays_a_daily_attempt_on_the_level_kept_for_its_day()
    {
        var shelf = new DailyLevelShelf(_folder, Assets.LoadAll(LevelLoader.TEMPLATES_FOLDER));
        // Saving comes before the replay file is written because File.WriteAllText does not create
        // a missing folder, and nothing else in this test creates it.
        shelf.Save(new DailyProof(Played, 200, 110, 200, 196, null));
        var file = Path.Combine(_folder, "daily.replay");
        File.WriteAllText(file, Recorded.Value);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Dromlet.Cli.Commands.ReplayCommand.Run(file, output, error, dailyFolder: _folder);
        Assert.True(code == 0, output + "\n" + error);
        Assert.Contains("level: daily 2027-01-09", output.ToString());
        Assert.Contains("ends as recorded", output.ToString());
    }
}
