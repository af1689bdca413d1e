using System.Collections;
using System.Globalization;
using AppFlow;
using Dromlet.Level;
using Engine;
using Orvane.Common;
using Orvane.Common.UI;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace Managers;

/// <summary>
/// The application object: exists once for the whole run, performs the start-up behind the loading screen, then drives
/// the application states (initial → home, or straight into the first level on the very first run → gameplay).
/// The advertisement operations live in the other part of this class.
/// </summary>
public sealed partial class AppManager : SingletonComponent<AppManager>, IStateTransitions
{
    public const string StartupFailedFormat = "Start up failed at step {0} msg: {1} trace: {2}";
    public const float LoadingCompleteTimeout = 1f;

    public bool IsIPhoneX { get; private set; }
    public bool IsIPad { get; private set; }
    private ISceneTransition? _sceneTransition;
    private AppStateMachine _stateMachine = null!;
    private LoadingUI? _loadingUI;
    private WaitingUI? _waitingUI;
    private IAppServiceHub? _serviceHub;
    private List<LevelData> _levelDatas = new();
    private Dictionary<int, List<SwipeDirection>> _ftueActions = new();
    private int _startupStep;

    /// <summary>The service hub created by the start-up (null before it, or when a stand-in hub was wired).</summary>
    public Orvane.GameOps.OrvaneApp? OrvaneApp => (_serviceHub as OrvaneServiceHub)?.App;
    /// <summary>What the start-up and the states see of the hub (null before the start-up creates it).</summary>
    public IAppServiceHub? ServiceHub => _serviceHub;
    public IGameAnalytics Analytics => _serviceHub?.Analytics ?? _fallbackAnalytics;
    private readonly IGameAnalytics _fallbackAnalytics = new LoggedAnalytics();

    public List<LevelData> LevelDatas { get => _levelDatas; set => _levelDatas = value; }
    public IReadOnlyDictionary<int, List<SwipeDirection>> FTUEActions => _ftueActions;
    public AppStateMachine StateMachine => _stateMachine;

    // ---- what the host wires before the first frame ----------------------------------------------------------

    /// <summary>Creates the service hub; by default the real one, on an object named "OrvaneApp" kept across scenes.</summary>
    public Func<IAppServiceHub> ServiceHubFactory { get; set; } = () => new OrvaneServiceHub(Orvane.GameOps.OrvaneApp.Create());
    /// <summary>Where level files and scripted swipes are read from.</summary>
    public Func<IAssetTexts> LevelAssets { get; set; } = () => new FolderAssetTexts(Resources.Root);
    /// <summary>The level files being read on a worker (<see cref="ReadLevels"/>), or null. With it the first frame
    /// shows the loading screen alone, and the game's data and profile are set up once the levels are read (a window's
    /// first frame comes sooner); without it all of that happens before the first frame.</summary>
    public Task<(LevelSet, Dictionary<int, List<SwipeDirection>>)>? LevelsReading { get; set; }

    /// <summary>Starts reading the level files of <paramref name="assets"/> on a worker.</summary>
    public static Task<(LevelSet, Dictionary<int, List<SwipeDirection>>)> ReadLevels(IAssetTexts assets) =>
        Task.Run(() => LevelLoader.LoadForGame(assets));

    /// <summary>Starts reading the level files of <see cref="LevelAssets"/> on a worker now, unless already begun.</summary>
    public void BeginReadingLevels()
    {
        var assets = LevelAssets();
        LevelsReading ??= ReadLevels(assets);
    }
    /// <summary>The advertisement operations the states use (this object's own, unless replaced).</summary>
    public IAppAdvertising Advertising { get => _advertising ??= new AppAdvertising(this); set => _advertising = value; }
    private IAppAdvertising? _advertising;
    public ISceneTransition? SceneTransition { get => _sceneTransition; set => _sceneTransition = value; }
    /// <summary>Makes the gameplay state for a level id (the state's own seams are filled here).</summary>
    public Func<int, IState> GameplayStateFactory { get; set; } = levelId => new AppStateGameplay { LevelId = levelId };
    /// <summary>The gameplay state for a day's level; the player's current level id comes along unchanged.</summary>
    public Func<int, AppFlow.Daily.DailyAttempt, IState> DailyStateFactory { get; set; } =
        (levelId, daily) => new AppStateGameplay { LevelId = levelId, Daily = daily };
    /// <summary>Where Home gets the day's level; none (no daily level offered) unless the game sets one.</summary>
    public AppFlow.Daily.IDailyLevels? DailyLevels { get; set; }

    /// <summary>The step the start-up has reached (0 until the service hub exists).</summary>
    public int StartupStep => _startupStep;
    public bool IsStartupComplete { get; private set; }
    /// <summary>The error that stopped the start-up, or null.</summary>
    public Exception? StartupError { get; private set; }

    protected override void OnAwake()
    {
        var screen = ScreenState.Of(gameObject.Scene.Runtime);
        float ratio = screen.Height / (float)screen.Width;
        IsIPad = ratio < 1.62f;
        IsIPhoneX = ratio >= 1.8f;
        _stateMachine = new AppStateMachine(this);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        KeepInterfaceAcrossScenes();
        var reading = LevelsReading;
        try
        {
            if (reading == null) LoadLevels(LevelLoader.LoadForGame(LevelAssets()));
            ShowLoadingUI();
            setLoadingBar(0);
            if (reading == null) setMainGameLogic();
        }
        catch (Exception e)
        {
            // Levels, data files and the profile come before the guarded chain; a fault there must not pass silently.
            Fail(e);
            return;
        }
        StartCoroutine(Guarded(StartupChain(reading)));
    }

    /// <summary>
    /// Every level that can be played. A broken level, template or scripted-swipe file is left out with a warning
    /// naming the file, the object and the key; only a game without a single playable level cannot start.
    /// </summary>
    private void LoadLevels((LevelSet, Dictionary<int, List<SwipeDirection>>) read)
    {
        var (set, ftue) = read;
        foreach (var problem in set.Problems) Debug.LogWarning($"[Levels] {problem.Text}");
        foreach (var skipped in set.Skipped) Debug.LogWarning($"[Levels] {skipped}.json is left out: the game plays the other levels");
        if (set.Levels.Count == 0)
        {
            var reasons = set.Problems.Take(3).Select(p => p.Text);
            throw new LevelFormatException($"No level could be loaded from {LevelLoader.LEVELS_FOLDER}/." +
                (set.Problems.Count > 0 ? " " + string.Join(" ", reasons) : ""));
        }
        _levelDatas = set.Levels;
        _ftueActions = ftue;
    }

    /// <summary>The screens live for the whole run: the gameplay scene replaces the scene the interface was built in.</summary>
    private static void KeepInterfaceAcrossScenes()
    {
        if (UIManager.Instance is not { IsDestroyed: false } ui) return;
        if (ui.MainCanvas != null) GameObject.DontDestroyOnLoad(ui.MainCanvas.gameObject);
        if (ui.EventSystem != null) GameObject.DontDestroyOnLoad(ui.EventSystem);
    }

    private void setMainGameLogic() =>
        G.Init(() => _levelDatas.Count, name => Analytics.TrackEvent(name, true));

    private IEnumerator StartupChain(Task<(LevelSet, Dictionary<int, List<SwipeDirection>>)>? reading)
    {
        if (reading != null)
        {
            // Levels, data files and the profile, once the worker has read the levels and the first frame has shown the
            // loading screen alone: a fault there ends the start-up at step 0 as it does before the first frame.
            do yield return null; while (!reading.IsCompleted);
            LoadLevels(reading.GetAwaiter().GetResult());
            setMainGameLogic();
        }
        setupOrvaneApp();
        _startupStep++;
        setLoadingBar(_startupStep);
        // No time limit: the loading screen stays until both services answer.
        while (!(_serviceHub!.IsAnalyticsServiceReady && _serviceHub.IsAdManagerInitialized)) yield return null;
        for (int i = 0; i < 4; i++)
        {
            _startupStep++;
            setLoadingBar(_startupStep);
        }
        _loadingUI?.ForceComplete();
        for (float waited = 0f; _loadingUI != null && _loadingUI.IsLoading() && waited < LoadingCompleteTimeout; waited += Time.deltaTime)
            yield return null;

        Analytics.TrackSceneName("loading_screen", "loading_screen");
        IsStartupComplete = true;
        Switch(new AppStateInitial(), false);
        var loading = _loadingUI;
        if (loading != null) loading.FadeOut(0.5f, 0.5f, HideLoadingUI);
    }

    private void setupOrvaneApp()
    {
        _serviceHub = ServiceHubFactory();
        if (OrvaneApp == null) return;
        ConfigureAdRules(G.DataService.AdConfig, () => G.ProfileService.CurrentLevel);
        CreateNotifications();
    }

    /// <summary>The reminders follow the hub's pause and resume (pending ones are cleared when the player comes
    /// back), so the manager comes right after the hub; it keeps itself across scene loads.</summary>
    private static void CreateNotifications()
    {
        if (CurrentRuntime.Ours(Notification.NotificationManager.Instance) != null) return;
        new GameObject("NotificationManager").AddComponent<Notification.NotificationManager>();
    }

    /// <summary>Runs the chain step by step; an error in any step ends it through <see cref="Fail"/>.</summary>
    private IEnumerator Guarded(IEnumerator chain)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!chain.MoveNext()) yield break;
                current = chain.Current;
            }
            catch (Exception e)
            {
                Fail(e);
                yield break;
            }
            yield return current;
        }
    }

    /// <summary>Logs the failure with its step and shows it to the player; closing the message quits the game.</summary>
    private void Fail(Exception e)
    {
        StartupError = e;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, StartupFailedFormat, _startupStep, e.Message, e.StackTrace));
        var ui = UIManager.Instance;
        if (ui == null)
        {
            gameObject.Scene.Runtime.Quit();
            return;
        }
        try
        {
            HideLoadingUI();
            var popup = ui.ShowUIOnTop<InformPopupUI>(C.Layer.InformPopup, C.CanvasLayer.Top);
            popup.Setup("Could not start", e.Message, false);
            popup.OnPopupClose += _ => gameObject.Scene.Runtime.Quit();
        }
        catch (Exception shown)
        {
            Debug.LogError($"The start-up failure could not be shown ({shown.Message}); the game quits.");
            gameObject.Scene.Runtime.Quit();
        }
    }

    /// <summary>The loading bar may reach 1 − 1/2^step: 0, 1/2, 3/4, 7/8, 15/16, 31/32.</summary>
    public static float LoadingBarMax(int step) => 1f - 1f / (1 << step);

    private void setLoadingBar(int step) => _loadingUI?.SetMaxValue(LoadingBarMax(step));

    // ---- states --------------------------------------------------------------------------------------------

    public void Switch(IState newState, bool showTransition) => StartCoroutine(_stateMachine.SwitchProcess(newState, showTransition));

    public float SceneTransitonOut()
    {
        _sceneTransition?.TranslateOut(0.5f);
        return 0.5f;
    }

    public float SceneTransitonIn()
    {
        _sceneTransition?.TranslateIn(0.5f);
        return 0.5f;
    }

    public float ShowTransitionEnterGame()
    {
        _sceneTransition?.TranslateIn(1f);
        return 1f;
    }

    // ---- screens of the application object ----------------------------------------------------------------

    private static UIManager UI => UIManager.Instance ?? throw new InvalidOperationException("The interface manager does not exist: create it (UIRoot.Create) before the application object starts.");

    public LoadingUI? LoadingScreen => _loadingUI;

    public void ShowLoadingUI()
    {
        _loadingUI = UI.ShowUIOnTop<LoadingUI>(C.Layer.Loading, C.CanvasLayer.Top);
        _loadingUI.Setup();
    }

    public void HideLoadingUI()
    {
        if (_loadingUI == null || _loadingUI.IsDestroyed) { _loadingUI = null; return; }
        _loadingUI.SetProgress(1f);
        UI.ReleaseUI(_loadingUI, true);
        _loadingUI = null;
    }

    public void ShowWaitingUI()
    {
        _waitingUI = UI.ShowUIOnTop<WaitingUI>(C.Layer.Waiting, C.CanvasLayer.Top);
        UI.SetUIInteractable(false);
    }

    public void HideWaitingUI()
    {
        UI.SetUIInteractable(true);
        if (_waitingUI != null) UI.ReleaseUI(_waitingUI, true);
        _waitingUI = null;
    }

    public InformPopupUI ShowWoodenTitleInformPopup(string title, string content, bool isHideCloseButton) =>
        showInformPopup(title, content, C.Layer.InformPopup, isHideCloseButton);

    public InformPopupUI ShowRedRibbonTitleInformPopup(string title, string content, bool isHideCloseButton) =>
        showInformPopup(title, content, C.Layer.InformPopup, isHideCloseButton);

    private InformPopupUI showInformPopup(string title, string content, string popupName, bool isHideCloseButton)
    {
        var popup = UI.ShowUIOnTop<InformPopupUI>(popupName, C.CanvasLayer.Mid);
        popup.Setup(title, content, isHideCloseButton);
        popup.OnPopupClose += _ => UI.ReleaseUIWithAnimation(popup, true);
        return popup;
    }

    public static string myEscapeURL(string url) => Uri.EscapeDataString(url).Replace("+", "%20");

    public void SendEmail() { }
}
