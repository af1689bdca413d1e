using AppFlow;
using Engine;
using Managers;
using Orvane.Common.UI;
using Orvane.GameOps;
using UIControllers;
using UIControllers.Services;

namespace Dromlet.Cli.Monkey;

/// <summary>
/// The whole game without a window: the application object and its start-up, the interface and every screen, the
/// scene "gameplay" with the board's animator and presentation (nothing drawn), the real services hub over the
/// desktop stand-ins, and a manual clock. The stand-ins answer through frame timers instead of worker threads and
/// the wall clock, so one seed and one list of inputs always play the same way. Saves go to a folder of its own.
/// One game at a time per process: the game's singletons are process-wide.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>A day's generated level (one fixed day, its first candidate), made once for every run.</summary>
    private static readonly Lazy<Dromlet.Level.LevelData> MonkeyDailyLevel = new(() =>
        Dromlet.Level.DailyLevelGenerator.FromAssets(new Dromlet.Level.FolderAssetTexts(ResourceLoader.DefaultRoot)).Candidate(new DateOnly(2027, 1, 1), 0).Level);

    public const float FrameSeconds = 1f / 60f;
    public static readonly DateTime ClockStart = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly Action<LogLevel, string> _sink;
    private readonly List<string> _errors = new();

    public Runtime Runtime { get; }
    public string Folder { get; }
    public AppManager App { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingCrashReporter Crashes { get; } = new();
    public DateTime WallClockStart { get; }
    public DateTime WallClockNow => WallClockStart.AddSeconds(GameTime);

    /// <summary>Whether the game asked to quit (its quit dialog, say).</summary>
    public bool QuitRequested => Runtime.QuitRequested;

    /// <param name="folder">The saves of an earlier launch to start from (a new folder when none).</param>
    /// <param name="wallClockStart">Where the services' wall clock starts (later launches start where the last one left).</param>
    /// <param name="screen">The screen in pixels; the headless 1080 × 1920 when not given.</param>
    public HeadlessGame(int seed, string? folder = null, DateTime? wallClockStart = null, (int Width, int Height)? screen = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), $"dromlet-monkey-{Environment.ProcessId}-{seed}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Folder);
        WallClockStart = wallClockStart ?? ClockStart;
        Debug.WriteToConsole = false;
        _sink = (level, text) => { if (level == LogLevel.Error) lock (_errors) _errors.Add(text); };
        Debug.AddSink(_sink);
        UserData.Override(Folder);
        Runtime = new Runtime();
        Runtime.MakeCurrent();
        if (screen is var (width, height)) ScreenState.Of(Runtime).SetSize(width, height);
        Runtime.SetService(new SettingsStore(Path.Combine(Folder, SettingsStore.DefaultFileName)));
        Dromlet.Miscellaneous.Utils.SetSeed(seed);

        ScreenTemplates.RegisterAll(Runtime.Templates);
        UIRoot.Create();
        GameplayScene.Register(Runtime, r => Dromlet.Renderer.BoardPresentation.EnsurePools(r), (_, board) => Dromlet.Renderer.BoardPresentation.Attach(board));
        ServicesPresenter.Install();
        var scheduler = new FrameScheduler(Runtime);
        Analytics = new RecordingAnalytics(scheduler);
        App = new GameObject("AppManager").AddComponent<AppManager>();
        App.SceneTransition = new SceneCurtain(FadeTransition.Build(), App);
        // Home's daily level, ready at once: the background search's timing would make two runs of a seed differ
        App.DailyLevels = new AppFlow.Daily.FixedDailyLevels(MonkeyDailyLevel.Value);
        var clock = new FrameServiceClock(Runtime, WallClockStart);
        App.ServiceHubFactory = () => new OrvaneServiceHub(OrvaneApp.Create(new OrvanePlatform
        {
            LoadConfigText = () => Resources.LoadText(DesktopServices.CONFIG_RESOURCE),
            Device = new OnlineDevice(new DesktopDeviceInfo()),
            Clock = clock,
            Store = new PlayerPrefsStore(),
            SavedData = new SaveDataHelperSavedData(),
            Analytics = Analytics,
            CrashReporter = Crashes,
            Attribution = new ScheduledAttribution(scheduler),
            CreateAdSdk = configs => new SimulatedAdNetwork(SimulatedAdSettings.From(configs) with { Seed = seed }, scheduler: scheduler),
            CreateRemoteConfigService = _ => new SettledRemoteConfig(new FileRemoteConfigService(Folder, "", clock), scheduler),
            CurrentLevel = () => G.IsInitialized ? G.ProfileService.CurrentLevel : 0,
        }));
    }

    /// <summary>Errors logged so far (exceptions caught by the engine land here too).</summary>
    public List<string> Errors { get { lock (_errors) return _errors.ToList(); } }

    public void Step() => Runtime.Step(FrameSeconds);

    public float GameTime => Runtime.Clock.UnscaledTime;

    /// <summary>The player closes the game: it saves as it quits, and what it wrote is on disk before the next launch.</summary>
    public void Quit()
    {
        Runtime.Quit();
        Step();
        if (Runtime.TryGetService<SettingsStore>(out var store)) store.Flush();
        Shutdown(deleteFolder: false);
    }

    public void Dispose() => Shutdown(deleteFolder: true);

    private bool _shutDown;

    private void Shutdown(bool deleteFolder)
    {
        if (_shutDown) return;
        _shutDown = true;
        // the start-up must not go on to make a hub in the frame that tears the game down
        if (!App.IsDestroyed) GameObject.Destroy(App.gameObject);
        // the hub, the reminders and the review helper are one per process: leave none behind for the next game
        if (OrvaneApp.Instance is { IsDestroyed: false } hub) GameObject.Destroy(hub.gameObject);
        if (Notification.NotificationManager.Instance is { IsDestroyed: false } reminders) GameObject.Destroy(reminders.gameObject);
        if (Helpers.NativeReview.Instance is { IsDestroyed: false } review) GameObject.Destroy(review.gameObject);
        Step();
        Debug.RemoveSink(_sink);
        if (!deleteFolder) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
