using System.Collections;

namespace Orvane.GameOps;

/// <summary>The window through which the service managers reach the application. The hub implements it;
/// the managers depend on this interface alone.</summary>
public interface IMainAppService
{
    /// <summary>Runs the action on the main thread in a later frame; may be called from any thread.</summary>
    void RunOnMainThread(Action action);
    /// <summary>Starts a timed routine on the hub and returns its handle.</summary>
    Engine.Routine StartRoutine(IEnumerator routine);
    void StopRoutine(Engine.Routine? handle);
    bool IsAppPaused { get; }
    bool ShouldMuteVideoAd();
    bool IsAnalyticsServiceReady { get; }
    bool IsAttributionReady { get; }
    string FBAppId { get; }
    void SetAppInputActive(bool active);
    void SubscribeAppPause(Action<bool> listener);
    void UnSubscribeAppPause(Action<bool> listener);
    void SubscribeAppQuit(Action listener);
    void UnSubscribeAppQuit(Action listener);
    void SubscribeAppPerfChanged(Action<bool> listener);
    void UnSubscribeAppPerfChanged(Action<bool> listener);
    void SubscribeAppDateChanged(Action onDateChanged);
    void UnSubscribeAppDateChanged(Action onDateChanged);
    void ShouldApplyFetchedConfigs();
}

/// <summary>The full-screen ad's hooks into the application (sound and input while an ad plays).</summary>
public interface IFullscreenAdDelegate
{
    bool ShouldMuteVideoAd();
    void FullscreenAdSetAppInputActive(bool active);
}
