/*
 * Runs the whole app over the desktop services and follows one rewarded ad from request to the
 * files it is logged in. The test reads the shipped configuration, swaps in a faster ad network,
 * creates the app, and then steps frames until each stage is reached. Results are read back from
 * the analytics and attribution files in the test store's folder, which is removed from use
 * through Dispose at the end.
 */
using System.Text.Json;
using Engine;
using Game.Tests.Support;
using Orvane.GameOps;

namespace Game.Tests.Services;

/// <summary>The hub over the desktop stand-ins with the shipped configuration: the services' events reach the files.</summary>
public sealed class DesktopServicesTests : IDisposable
{
    private readonly TestStore _store = new();
    private OrvaneApp? _app;

    /// <summary>
    /// The order matters: the app object is destroyed and one frame is stepped while the runtime
    /// still exists, and only then is the store that owns the runtime disposed. The check also
    /// covers a test that failed before the app was created.
    /// </summary>
    public void Dispose()
    {
        if (_app is { IsDestroyed: false }) GameObject.Destroy(_app.gameObject);
        _store.Runtime.Step(0.01f);
        _store.Dispose();
    }

    /// <summary>
    /// Sleeps in real time and also steps the runtime, because the condition may depend on
    /// background delays as well as on frames.
    /// </summary>
    private void FramesUntil(Func<bool> condition, int maxMs = 15000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(maxMs);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "condition not met in time");
            Thread.Sleep(5);
            _store.Runtime.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Each line of the file is a JSON document of its own. A missing file gives an empty list, so
    /// callers can poll before the first write. Clone detaches the element from the document it was
    /// parsed from.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : new();

    [Fact]
    public void A_watched_rewarded_ad_reaches_the_analytics_and_attribution_files()
    {
        var platform = DesktopServices.CreatePlatform(_store.Folder);
        var configs = new AppConfigs();
        configs.LoadText(platform.LoadConfigText());
        // Only the delays and the failure rate are overridden, so the ad loads reliably and
        // quickly; the other settings stay as configured.
        var fast = new SimulatedAdNetwork(SimulatedAdSettings.From(configs) with { LoadDelaySeconds = 0.02f, LoadFailureRate = 0, AdDurationSeconds = 0.05f });
        // Everything is passed on from the desktop platform except the device, which is fixed, and
        // the ad SDK, which is the fast network.
        var p = new OrvanePlatform
        {
            LoadConfigText = platform.LoadConfigText, Device = new FixedDeviceInfo(), Clock = platform.Clock, Store = platform.Store,
            SavedData = platform.SavedData, Analytics = platform.Analytics, CrashReporter = platform.CrashReporter,
            Attribution = platform.Attribution, CreateAdSdk = _ => fast, CreateRemoteConfigService = platform.CreateRemoteConfigService,
        };
        _app = OrvaneApp.Create(p);
        // Both must hold before ads are requested: analytics ready to record, and the ad manager
        // initialised.
        FramesUntil(() => _app.IsAnalyticsServiceReady && _app.AdManager.HasInit);

        var rules = new GameAdRules(() => _app.AdManager, _app.AppConfigs,
            new Data.AdConfig(Resources.LoadText(C.ResourcePaths.AdConfig), ""), new StoreSavedData(p.Store), p.Clock, () => 0, () => true);
        rules.RequestRewardedAds();
        FramesUntil(() => rules.canShowRewardedAdsWithPlacement(C.RewardedAdsPlacement.Skip));
        // Null means the callback hasn't run yet, which keeps waiting apart from an ad that closed
        // with false.
        bool? closed = null;
        rules.ShowRewardedAds(C.RewardedAdsPlacement.Skip, r => closed = r);
        FramesUntil(() => closed != null);
        Assert.True(closed);
        // The ad closing doesn't guarantee that its impression is already on disk, so the file is
        // polled as well. GetProperty throws when a property is absent, so lines reached here need
        // a "name".
        FramesUntil(() => Lines(Path.Combine(_store.Folder, DesktopAnalyticsService.FILE)).Any(l => l.GetProperty("name").GetString() == "ad_impression"));

        var analytics = Lines(Path.Combine(_store.Folder, DesktopAnalyticsService.FILE));
        var names = analytics.Where(l => l.GetProperty("kind").GetString() == "event").Select(l => l.GetProperty("name").GetString()).ToList();
        Assert.Contains("First_Max_Complete", names);
        var impression = analytics.First(l => l.GetProperty("kind").GetString() == "event" && l.GetProperty("name").GetString() == "ad_impression");
        Assert.Equal("AppLovin", impression.GetProperty("parameters").GetProperty("ad_platform").GetString());
        Assert.Equal("dromlet_rewarded_main", impression.GetProperty("parameters").GetProperty("ad_unit_name").GetString());
        // The same ad must also reach attribution as revenue, which is written to a separate file.
        Assert.Contains(Lines(Path.Combine(_store.Folder, DesktopAttributionSdk.FILE)), l => l.GetProperty("kind").GetString() == "ad_revenue");
        Assert.Equal(1, rules.RwShowCount);
    }
}
