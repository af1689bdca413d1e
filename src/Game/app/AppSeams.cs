using Engine;
using Orvane.GameOps;

namespace Managers;

/// <summary>What the start-up needs to know of the service hub: when analytics and the ad manager are ready.</summary>
public interface IAppServiceHub
{
    bool IsAnalyticsServiceReady { get; }
    bool IsAdManagerInitialized { get; }
    IGameAnalytics Analytics { get; }
}

/// <summary>The analytics calls of the application states.</summary>
public interface IGameAnalytics
{
    void TrackEvent(string eventName, bool allAgents);
    void TrackSceneName(string sceneName, string sceneClass);
    void LogFinishedGameCount();
    void LogBINormalGameStart(int levelId, string matchId, bool isRetry);
    void LogBINormalGameover(int levelId, string matchId, string context, int shootUsed, int duration, int retry);
}

/// <summary>The advertisement operations the states call on the application object; their rules live with the ads.</summary>
public interface IAppAdvertising
{
    void RequestBanner();
    void RequestInterstitial();
    /// <summary>Shows an interstitial when the rules allow one; <paramref name="onFinish"/> runs in every case.</summary>
    void ShowInterstitial(string placement, int levelId, Action onFinish);
    void RequestRewardedAds();
    void ShowRewardedAds(string placement, Action<bool> onFinish);
    /// <summary>The same ad, telling how it ended (an ad closed before its end pays nothing and is no failure).</summary>
    void ShowRewardedAdsWithResult(string placement, Action<RewardedAdResult> onFinish) =>
        ShowRewardedAds(placement, ok => onFinish(ok ? RewardedAdResult.Earned : RewardedAdResult.NotShown));
    bool CanShowRewardedAdsWithPlacement(string placement);
    void ShowBanner();
    void HideBanner();
}

/// <summary>The curtain of state changes.</summary>
public interface ISceneTransition
{
    void TranslateOut(float duration);
    void TranslateIn(float duration);
}

/// <summary>Analytics that only write the event names to the log (until the service hub's analytics take over).</summary>
public sealed class LoggedAnalytics : IGameAnalytics
{
    public void TrackEvent(string eventName, bool allAgents) => Debug.Log($"[Analytics] {eventName}");
    public void TrackSceneName(string sceneName, string sceneClass) => Debug.Log($"[Analytics] screen {sceneName} ({sceneClass})");
    public void LogFinishedGameCount() { }
    public void LogBINormalGameStart(int levelId, string matchId, bool isRetry) =>
        Debug.Log($"[Analytics] game start level {levelId} match {matchId} retry {isRetry}");
    public void LogBINormalGameover(int levelId, string matchId, string context, int shootUsed, int duration, int retry) =>
        Debug.Log($"[Analytics] game over level {levelId} match {matchId} {context} moves {shootUsed} {duration}s retry {retry}");
}

/// <summary>No advertisements: interstitials finish at once and no rewarded ad is ever available.</summary>
public sealed class NoAdvertising : IAppAdvertising
{
    public void RequestBanner() { }
    public void RequestInterstitial() { }
    public void ShowInterstitial(string placement, int levelId, Action onFinish) => onFinish();
    public void RequestRewardedAds() { }
    public void ShowRewardedAds(string placement, Action<bool> onFinish) => onFinish(false);
    public bool CanShowRewardedAdsWithPlacement(string placement) => false;
    public void ShowBanner() { }
    public void HideBanner() { }
}

/// <summary>The real service hub as the start-up sees it.</summary>
public sealed class OrvaneServiceHub(OrvaneApp app) : IAppServiceHub
{
    private readonly IGameAnalytics _analytics = new HubAnalytics(app);
    public OrvaneApp App => app;
    public bool IsAnalyticsServiceReady => app.IsAnalyticsServiceReady;
    public bool IsAdManagerInitialized => app.AdManager?.HasInit ?? false;
    public IGameAnalytics Analytics => _analytics;

    private sealed class HubAnalytics(OrvaneApp app) : IGameAnalytics
    {
        private AnalyticsManager? M => app.IsDestroyed ? null : app.AnalyticsManager;
        public void TrackEvent(string eventName, bool allAgents) => M?.TrackEvent(eventName, allAgents);
        public void TrackSceneName(string sceneName, string sceneClass) => M?.TrackSceneName(sceneName, sceneClass);
        public void LogFinishedGameCount() => M?.LogFinishedGameCount();
        public void LogBINormalGameStart(int levelId, string matchId, bool isRetry) => M?.LogBINormalGameStart(levelId, matchId, isRetry);
        public void LogBINormalGameover(int levelId, string matchId, string context, int shootUsed, int duration, int retry) =>
            M?.LogBINormalGameover(levelId, matchId, context, shootUsed, duration, retry);
    }
}

/// <summary>The application object's advertisement operations and the banner helper, for the states.</summary>
public sealed class AppAdvertising(AppManager app) : IAppAdvertising
{
    public void RequestBanner() => app.RequestBanner();
    public void RequestInterstitial() => app.RequestInterstitial();
    public void ShowInterstitial(string placement, int levelId, Action onFinish) => app.ShowInterstitial(placement, levelId, onFinish);
    public void RequestRewardedAds() => app.RequestRewardedAds();
    public void ShowRewardedAds(string placement, Action<bool> onFinish) => app.ShowRewardedAds(placement, onFinish);
    public void ShowRewardedAdsWithResult(string placement, Action<RewardedAdResult> onFinish) => app.ShowRewardedAdsWithResult(placement, onFinish);
    public bool CanShowRewardedAdsWithPlacement(string placement) => app.CanShowRewardedAdsWithPlacement(placement);
    public void ShowBanner() => AdHelper.ShowBanner();
    public void HideBanner() => AdHelper.HideBanner();
}

/// <summary>A scene curtain of the interface, played as routines on the application object (the curtain's own object
/// is switched off between plays).</summary>
public sealed class SceneCurtain(Orvane.Common.UI.SceneTransition transition, Component host) : ISceneTransition
{
    public void TranslateOut(float duration) => host.StartCoroutine(transition.TranslateOut(duration));
    public void TranslateIn(float duration) => host.StartCoroutine(transition.TranslateIn(duration));
}
