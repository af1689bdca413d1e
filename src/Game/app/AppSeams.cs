using Engine;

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
    void ShowInterstitial(string placement, Action onFinish);
    void RequestRewardedAds();
    void ShowRewardedAds(string placement, Action<bool> onFinish);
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

/// <summary>A service hub that is ready at once, for runs without the real hub.</summary>
public sealed class ReadyServiceHub : Component, IAppServiceHub
{
    public bool IsAnalyticsServiceReady => true;
    public bool IsAdManagerInitialized => true;
    public IGameAnalytics Analytics { get; } = new LoggedAnalytics();
}

/// <summary>No advertisements: interstitials finish at once and no rewarded ad is ever available.</summary>
public sealed class NoAdvertising : IAppAdvertising
{
    public void RequestBanner() { }
    public void RequestInterstitial() { }
    public void ShowInterstitial(string placement, Action onFinish) => onFinish();
    public void RequestRewardedAds() { }
    public void ShowRewardedAds(string placement, Action<bool> onFinish) => onFinish(false);
    public bool CanShowRewardedAdsWithPlacement(string placement) => false;
    public void ShowBanner() { }
    public void HideBanner() { }
}
