using Engine;
using Managers;
using Orvane.Common;

namespace AppFlow;

/// <summary>The state in which the player plays level after level; it is never left once entered.</summary>
public sealed partial class AppStateGameplay : IState
{
    public const string SceneName = "gameplay";

    private bool _isInitialized;
    /// <summary>Id of the level being played (0 for the first); the player sees LevelId + 1.</summary>
    public int LevelId;

    public bool IsInitialized => _isInitialized;

    public void Initialize()
    {
        var scenes = Runtime.Current.Scenes;
        scenes.SceneLoaded += onSceneLoaded;
        AppManager.Instance?.Advertising.RequestRewardedAds();
        scenes.LoadScene(SceneName);
    }

    private void onSceneLoaded(Scene scene)
    {
        Runtime.Current.Scenes.SceneLoaded -= onSceneLoaded;
        _isInitialized = true;
    }

    public void Resume() { }
    public void Exit() => AppManager.Instance?.Advertising.HideBanner();
    public void Clear() { }
}
