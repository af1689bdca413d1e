using Engine;
using Managers;
using Services;

/// <summary>The game's service locator: the data service and the profile service, created once at start-up.</summary>
public static class G
{
    private static DataService? _dataService;
    private static ProfileService? _profileService;

    public static DataService DataService => _dataService ?? throw new InvalidOperationException("G.Init has not run: the data service does not exist yet.");
    public static ProfileService ProfileService => _profileService ?? throw new InvalidOperationException("G.Init has not run: the profile service does not exist yet.");
    public static bool IsInitialized => _profileService != null;
    /// <summary>What the player is told about their saved data (damage found at start, saves refused).</summary>
    public static SavedDataNotices? Notices { get; private set; }

    /// <summary>Creates and loads the data service, then the profile service, then the haptics and the review helper.</summary>
    /// <param name="levelFileCount">How many level files ship (the stored current level never passes it).</param>
    /// <param name="trackEvent">Sends an analytics event to every agent.</param>
    public static void Init(Func<int> levelFileCount, Action<string> trackEvent)
    {
        var data = new DataService();
        data.Init();
        _dataService = data;
        var profile = new ProfileService(levelFileCount, trackEvent);
        profile.Init();
        _profileService = profile;
        Runtime.Current.SetService(data);
        Runtime.Current.SetService(profile); // the screens read the profile through the runtime
        Notices = SavedDataNotices.Install(profile);
        TapticManager.Init(() => profile.EnableVibration);
        Helpers.NativeReview.GetOrCreateIfAny();
    }
}
