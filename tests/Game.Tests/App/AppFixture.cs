using AppFlow;
using Engine;
using Game.Tests.Support;
using Managers;
using Orvane.Common;
using Orvane.Common.UI;
using UIControllers;

namespace Game.Tests.App;

/// <summary>A service hub whose readiness the test decides.</summary>
public sealed class FakeServiceHub : Component, IAppServiceHub
{
    public bool AnalyticsReady = true, AdsReady = true;
    public Func<bool>? ReadyProbe;
    public bool IsAnalyticsServiceReady => ReadyProbe?.Invoke() ?? AnalyticsReady;
    public bool IsAdManagerInitialized => AdsReady;
    public RecordingAnalytics Recorder = new();
    public IGameAnalytics Analytics => Recorder;
}

public sealed class RecordingAnalytics : IGameAnalytics
{
    public readonly List<string> Events = new();
    public void TrackEvent(string eventName, bool allAgents) => Events.Add(eventName);
    public void TrackSceneName(string sceneName, string sceneClass) => Events.Add($"screen:{sceneName}/{sceneClass}");
    public void LogFinishedGameCount() => Events.Add("finished_game_count");
    public void LogBINormalGameStart(int levelId, string matchId, bool isRetry) => Events.Add($"start:{levelId}:{(isRetry ? "retry" : "new")}");
    public void LogBINormalGameover(int levelId, string matchId, string context, int shootUsed, int duration, int retry) =>
        Events.Add($"over:{levelId}:{context}:{shootUsed}:{duration}:{retry}");
    public void LogBIResource_Source(string from, int rewardType, string rewardId, int amount, string scenarioId) => Events.Add($"source:{from}:{amount}");
    public void LogBIResource_Sink(string to, int rewardType, string rewardId, int amount, string scenarioId) => Events.Add($"sink:{to}:{amount}");
}

/// <summary>Records every advertisement call; rewarded ads succeed when <see cref="RewardedAvailable"/>.</summary>
public sealed class RecordingAdvertising : IAppAdvertising
{
    public readonly List<string> Calls = new();
    public bool RewardedAvailable;
    public bool RewardedSucceeds = true;
    /// <summary>When set, interstitial completions wait here until the test runs them.</summary>
    public List<Action>? HeldInterstitials;
    public void RequestBanner() => Calls.Add("request_banner");
    public void RequestInterstitial() => Calls.Add("request_inter");
    public void ShowInterstitial(string placement, int levelId, Action onFinish)
    {
        Calls.Add("inter:" + placement);
        if (HeldInterstitials != null) HeldInterstitials.Add(onFinish); else onFinish();
    }
    public void RequestRewardedAds() => Calls.Add("request_rewarded");
    /// <summary>When set, how every rewarded ad ends; otherwise earned when available and succeeding, else not shown.</summary>
    public Orvane.GameOps.RewardedAdResult? RewardedResult;
    public void ShowRewardedAds(string placement, Action<bool> onFinish) =>
        ShowRewardedAdsWithResult(placement, r => onFinish(r == Orvane.GameOps.RewardedAdResult.Earned));
    public void ShowRewardedAdsWithResult(string placement, Action<Orvane.GameOps.RewardedAdResult> onFinish)
    {
        Calls.Add("rewarded:" + placement);
        onFinish(RewardedResult ?? (RewardedAvailable && RewardedSucceeds ? Orvane.GameOps.RewardedAdResult.Earned : Orvane.GameOps.RewardedAdResult.NotShown));
    }
    public bool CanShowRewardedAdsWithPlacement(string placement) => RewardedAvailable;
    public void ShowBanner() => Calls.Add("show_banner");
    public void HideBanner() => Calls.Add("hide_banner");
}

/// <summary>A state that writes its calls into a log and reports initialised when the test says so.</summary>
public sealed class RecordingState(string name, List<string> log) : IState
{
    public bool Ready = true;
    private bool _initialized;
    public Action? OnInitialize;
    public bool IsInitialized => _initialized && Ready;
    public void Exit() => log.Add(name + ".exit");
    public void Initialize() { log.Add(name + ".init"); _initialized = true; OnInitialize?.Invoke(); }
    public void Resume() => log.Add(name + ".resume");
    public void Clear() => log.Add(name + ".clear");
}

public sealed class RecordingCurtain(List<string> log) : ISceneTransition
{
    public void TranslateOut(float duration) => log.Add($"curtain.out {duration}");
    public void TranslateIn(float duration) => log.Add($"curtain.in {duration}");
}

/// <summary>The application object in a fresh runtime with its stored settings on disk, the interface and the screens,
/// a fake service hub and recorded advertisements. <see cref="Restart"/> plays a restart of the game.</summary>
public sealed class AppFixture : IDisposable
{
    public readonly TestStore Store = new();
    public Runtime Runtime => Store.Runtime;
    public AppManager App = null!;
    public FakeServiceHub? Hub;
    public readonly RecordingAdvertising Ads = new();
    public readonly List<string> Log = new();
    public readonly List<int> GameplayStarts = new();
    public Action<FakeServiceHub>? ConfigureHub;
    public Func<int, IState>? Gameplay;
    /// <summary>Runs on every new application object before its first frame (a relaunch makes a new one).</summary>
    public Action<AppManager>? ConfigureApp;
    public readonly LogRecorder Logs = new();

    public AppFixture(bool start = true)
    {
        if (start) Start();
    }

    public void Start()
    {
        Debug.WriteToConsole = false;
        Runtime.MakeCurrent();
        ScreenTemplates.RegisterAll(Runtime.Templates);
        UIRoot.Create();
        var go = new GameObject("AppManager");
        App = go.AddComponent<AppManager>();
        App.Advertising = Ads;
        App.SceneTransition = new RecordingCurtain(Log);
        App.ServiceHubFactory = () =>
        {
            var host = new GameObject("OrvaneApp");
            GameObject.DontDestroyOnLoad(host);
            Hub = host.AddComponent<FakeServiceHub>();
            ConfigureHub?.Invoke(Hub);
            return Hub;
        };
        App.GameplayStateFactory = Gameplay ?? (level =>
        {
            GameplayStarts.Add(level);
            return new RecordingState("gameplay", Log);
        });
        ConfigureApp?.Invoke(App);
    }

    public void Restart()
    {
        Store.Restart();
        Start();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Runtime.Step(1f / 60f); }

    /// <summary>Frames until <paramref name="done"/> (work on a worker, such as the level files read behind the loading
    /// screen, takes real time); fails after a few seconds of it.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"still waiting for {what} after {clock.Elapsed.TotalSeconds:0} s");
            Frames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>Presses controls as a player does, through the event system of the current runtime.</summary>
    public PlayerPress Press => new(Runtime);
    public void Seconds(float s) => Runtime.Advance(s);

    public IEnumerable<string> VisibleScreens =>
        UIManager.Instance!.VisibleUIs.SelectMany(v => v.ActiveControllers).Select(c => c.Controller.GetType().Name);

    public void Dispose()
    {
        // one review helper per process: leave none behind for the next test
        if (Helpers.NativeReview.Instance is { } review) GameObject.Destroy(review.gameObject);
        Logs.Dispose();
        Store.Dispose();
    }
}
