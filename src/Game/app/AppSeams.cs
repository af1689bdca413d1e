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
    /// <summary>Resources gained ("source", from where) or spent ("sink", on what): every change of the coin balance.</summary>
    void LogBIResource_Source(string from, int rewardType, string rewardId, int amount, string scenarioId);
    void LogBIResource_Sink(string to, int rewardType, string rewardId, int amount, string scenarioId);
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
    public void LogBIResource_Source(string from, int rewardType, string rewardId, int amount, string scenarioId) =>
        Debug.Log($"[Analytics] {amount} of reward type {rewardType} from {from}");
    public void LogBIResource_Sink(string to, int rewardType, string rewardId, int amount, string scenarioId) =>
        Debug.Log($"[Analytics] {amount} of reward type {rewardType} spent on {to}");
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
        public void LogBIResource_Source(string from, int rewardType, string rewardId, int amount, string scenarioId) =>
            M?.LogBIResource_Source(from, rewardType, rewardId, amount, scenarioId);
        public void LogBIResource_Sink(string to, int rewardType, string rewardId, int amount, string scenarioId) =>
            M?.LogBIResource_Sink(to, rewardType, rewardId, amount, scenarioId);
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

/// <summary>Where coins come from and go to, as the resource events name them (coins are reward type 2).</summary>
public static class CoinFlows
{
    public const int COIN = 2;
    public const string WinReward = "win_level";
    public const string DailyReward = "win_daily_level";
    public const string Revive = "revive";
    public const string SkipLevel = "skip_level";
}
