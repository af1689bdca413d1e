using Data;
using Engine;
using Game.Tests.UI;
using Orvane.Common.UI;
using Orvane.GameOps;
using UIControllers;
using UIControllers.Services;

namespace Game.Tests.Services;

/// <summary>A rewarded placement as the game asks for it (revive, skip, the advertisement slot): the game's ad rules
/// over the real ad manager and the simulated network, the ad on its card, closed by a player's tap.</summary>
public sealed class RewardedPlacementTests
{
    private const string Unit = "rw_unit";
    private readonly FakeAppService _app = new();
    private readonly ServicesPresenter _presenter;
    private readonly MAXAdManager _ads;
    private readonly GameAdRules _rules;
    private readonly PlayerPress _press;

    public RewardedPlacementTests()
    {
        Debug.WriteToConsole = false;
        _app.Runtime.SetService<IUIFeedback>(new RecordingFeedback());
        ScreenTemplates.RegisterAll(_app.Runtime.Templates);
        UIRoot.Create();
        _presenter = ServicesPresenter.Install();
        var network = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 5f, 3));
        _presenter.Attach(network);
        var device = new FixedDeviceInfo { ScreenWidth = 1080, ScreenHeight = 1920, Density = 3, Dpi = 420, SafeArea = (0, 0, 1080, 1920) };
        _ads = new MAXAdManager("sdk-key", null, false, false, "banner_unit", "inter_unit", _app, false,
            new AdPlatformServices(network, device, _app.Clock, new RecordingAnalyticsService(), new RecordingAttributionSdk()));
        var configs = new AppConfigs();
        configs.LoadText("[MAX]\nMAX_ios_rewarded_ad_id=ios_unit\nMAX_android_rewarded_ad_id=" + Unit);
        var adConfig = new AdConfig("""{"banner_level_start":3,"inter_daily_match_start":3,"inter_after_level":5,"inter_pacing":90,"inter_capping":12,"play_on_cap_per_day":0}""", "");
        _rules = new GameAdRules(() => _ads, configs, adConfig, new StoreSavedData(new MemoryKeyValueStore()), _app.Clock, () => 4, () => true);
        _press = new PlayerPress(_app.Runtime, frame: s => _app.Frame(s));
        _app.RunRealUntil(() => _ads.HasInit, frame: 0.001f);
        _rules.RequestRewardedAds();
        _app.RunRealUntil(() => _ads.IsRewardedAdLoaded(Unit), frame: 0.001f);
    }

    public static TheoryData<float, string, RewardedAdResult> Endings => new()
    {
        { 2.5f, "CloseBtn", RewardedAdResult.ClosedEarly },  // given up as soon as the close button shows: "the reward is lost"
        { 4.8f, "CloseBtn", RewardedAdResult.ClosedEarly },  // a moment before the end
        { 5.2f, "ContinueBtn", RewardedAdResult.Earned },    // watched to the end, then collected
        { 7f, "CloseBtn", RewardedAdResult.Earned },         // watched to the end, closed later
    };

    [Theory, MemberData(nameof(Endings))]
    public void A_rewarded_placement_pays_once_and_only_when_the_ad_was_watched_to_its_end(float watched, string button, RewardedAdResult expected)
    {
        var answers = new List<RewardedAdResult>();
        _rules.ShowRewardedAdsWithResult(C.RewardedAdsPlacement.ContinueMoves, answers.Add);
        _app.RunRealUntil(() => _presenter.Card != null, frame: 0.001f);
        var card = _presenter.Card!;
        for (float t = 0; t < watched - 1e-4f; t += 0.1f) _app.Frame(MathF.Min(0.1f, watched - t));
        _press.Tap(button == "CloseBtn" ? card.CloseBtn! : card.ContinueBtn!);
        _app.RunRealUntil(() => answers.Count > 0, frame: 0.0001f);
        Thread.Sleep(50); // a second answer, were one coming, has had time to arrive
        _app.RunRealUntil(() => true, frame: 0.0001f);
        _app.Frame(0.0001f);

        Assert.True(card.IsDestroyed, "the tap closed the card");
        Assert.Equal(new[] { expected }, answers);
        Assert.Equal(1, _rules.RwShowCount); // shown: counted against the daily cap either way
    }
}
