using Engine;
using Engine.RaylibBackend.Hosting;
using Managers;
using Services;

namespace Dromlet.Desktop;

/// <summary>Wires the window to the game. Until the game's own screens exist, it shows the showcase scene.</summary>
public static class GameSetup
{
    public static void Start(DesktopHost host, Runtime runtime)
    {
        // Saves go where the window keeps its data (--data-dir), before anything opens the stored settings.
        UserData.Override(host.DataDirectory);
        if (host.Audio != null) Engine.Audio.AudioOutput.Use(host.Audio);
        var profile = StartPlayerData();
        StartServices(profile);
    }

    /// <summary>The services hub and its stand-ins (analytics files, simulated ads, remote values, game service),
    /// the review helper and the notifications. A broken "app_configs" ends the start.</summary>
    private static void StartServices(ProfileService profile)
    {
        Helpers.NativeReview.GetOrCreateIfAny();
        var platform = Orvane.GameOps.DesktopServices.CreatePlatform(UserData.Directory, () => profile.CurrentLevel);
        try
        {
            Orvane.GameOps.OrvaneApp.Create(platform);
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format("Start up failed at step {0} msg: {1} trace: {2}", 1, e.Message, e.StackTrace));
            Runtime.Current.Quit();
            return;
        }
        new GameObject("NotificationManager").AddComponent<Notification.NotificationManager>();
    }

    /// <summary>The player-data part of the start-up: data files, profile, audio and haptics.</summary>
    private static ProfileService StartPlayerData()
    {
        var data = new DataService();
        data.Init();
        var profile = new ProfileService(
            levelFileCount: () => Resources.LoadAllTexts("LevelDatas").Count,
            trackEvent: name => Debug.Log($"event: {name}"));
        profile.Init();
        Debug.Log($"Profile: level {profile.CurrentLevel}, {profile.Currency} coins, joined {profile.JoinDate:O}.");
        TapticManager.Init(profile);
        var audio = new GameObject("AudioPlayer").AddComponent<AudioPlayer>();
        audio.Init([C.AudioIds.Bounce1, C.AudioIds.Bounce2]);
        audio.PlayBackgroundMusic(C.AudioIds.Gameplay);
        return profile;
    }
}
