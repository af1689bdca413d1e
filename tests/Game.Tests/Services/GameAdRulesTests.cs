using Data;
using Orvane.GameOps;
using Keys = C.PlayerPrefKeys.RewardedAdsCapping;

namespace Game.Tests.Services;

public class GameAdRulesTests
{
    private const string Rewarded = "rw_unit";
    private readonly FakeAppService _app = new(new DateTime(2026, 3, 4, 22, 0, 0, DateTimeKind.Utc));
    private readonly FakeAdSdk _sdk = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly StoreSavedData _saved;
    private readonly MAXAdManager _ads;
    private readonly AppConfigs _configs = new();
    private bool _reachable = true;
    private int _level;

    public GameAdRulesTests()
    {
        _saved = new StoreSavedData(_store);
        _configs.LoadText("[MAX]\nMAX_ios_rewarded_ad_id=ios_unit\nMAX_android_rewarded_ad_id=" + Rewarded);
        _ads = new MAXAdManager("k", null, false, false, "banner", "inter", _app, false,
            new AdPlatformServices(_sdk, new FixedDeviceInfo(), _app.Clock));
        _sdk.Initialize();
        _app.Frame();
    }

    private GameAdRules Rules(int cap, int bannerStart = 3) =>
        new(() => _ads, _configs, AdConfigWith(cap, bannerStart), _saved, _app.Clock, () => _level, () => _reachable);

    private static AdConfig AdConfigWith(int cap, int bannerStart) => new(
        $$"""{"banner_level_start":{{bannerStart}},"inter_daily_match_start":3,"inter_after_level":5,"inter_pacing":90,"inter_capping":12,"play_on_cap_per_day":{{cap}}}""", "");

    /// <summary>Loads a rewarded ad, shows it through the rules, watches it to its end (the reward) and closes it;
    /// returns the answer.</summary>
    private bool? WatchOne(GameAdRules rules, string placement = C.RewardedAdsPlacement.Skip)
    {
        rules.RequestRewardedAds();
        _app.Frame();
        if (!_ads.IsRewardedAdLoaded(Rewarded)) { _sdk.Loaded(Rewarded, rewarded: true); _app.Frame(); }
        bool? answer = null;
        rules.ShowRewardedAds(placement, r => answer = r);
        _app.Frame();
        if (answer == null) { _sdk.Reward(Rewarded); _sdk.Hidden(Rewarded, rewarded: true); _app.Frame(); _app.Frame(); }
        return answer;
    }

    [Fact]
    public void A_damaged_capping_day_or_count_starts_the_day_again_instead_of_failing_every_check()
    {
        // The stored day is an encrypted text: damaged, it used to throw on every loss and break the revive offer.
        using var store = new Support.TestStore();
        var saved = new SaveDataHelperSavedData();
        Engine.PlayerPrefs.SetString(Keys.RwShowInToday, "damaged*text");
        Engine.PlayerPrefs.SetInt(Keys.RwShowCount, 2);
        var rules = new GameAdRules(() => _ads, _configs, AdConfigWith(3, 3), saved, _app.Clock, () => _level, () => _reachable);
        using var log = new Support.LogRecorder();

        Assert.True(WatchOne(rules));
        Assert.Equal(1, rules.RwShowCount); // a new day: the counters started again, then this ad
        Assert.Equal("4032026", saved.GetString(Keys.RwShowInToday));
        Assert.Contains(log.Warnings, w => w.Contains(Keys.RwShowInToday));

        Engine.PlayerPrefs.SetInt(Keys.RwShowCount, -40);
        Assert.Equal(0, rules.RwShowCount);
        Assert.Contains(log.Warnings, w => w.Contains("-40"));
    }

    [Fact]
    public void The_fourth_rewarded_ad_of_a_day_is_refused_and_the_next_utc_day_allows_it_again()
    {
        using var log = new LogCapture();
        var rules = Rules(cap: 3);
        for (int i = 0; i < 3; i++) Assert.True(WatchOne(rules));
        Assert.Equal(3, rules.RwShowCount);
        Assert.Equal(3, log.Count("Show rewarded ads with placement id: reward_skip"));

        Assert.Equal(false, WatchOne(rules));
        Assert.False(rules.canShowRewardedAdsWithPlacement(C.RewardedAdsPlacement.ContinueMoves));
        Assert.Equal(3, rules.RwShowCount); // a refused request is not counted

        _app.Clock.Jump(TimeSpan.FromHours(1.5)); // 23:30 UTC: still the same day
        Assert.False(rules.canShowRewardedAdsWithPlacement("any"));
        _app.Clock.Jump(TimeSpan.FromHours(1)); // 00:30 UTC the next day
        Assert.True(rules.canShowRewardedAdsWithPlacement("any"));
        Assert.Equal(0, rules.RwShowCount);
        Assert.Equal("5032026", _saved.GetString(Keys.RwShowInToday));
        Assert.True(WatchOne(rules));
    }

    [Fact]
    public void A_cap_of_zero_means_no_cap()
    {
        var rules = Rules(cap: 0);
        for (int i = 0; i < 12; i++) Assert.True(WatchOne(rules));
        Assert.Equal(12, rules.RwShowCount);
    }

    [Theory]
    [InlineData(false)]  // the ad could not be shown
    [InlineData(true)]   // closed by the player with no reward event before: given up early
    public void A_rewarded_ad_that_could_not_be_shown_or_was_closed_without_its_reward_answers_false_and_still_counts(bool shown)
    {
        var rules = Rules(cap: 5);
        rules.RequestRewardedAds();
        _app.Frame();
        _sdk.Loaded(Rewarded, rewarded: true);
        _app.Frame();
        bool? answer = null;
        rules.ShowRewardedAds(C.RewardedAdsPlacement.ExtraSpace, r => answer = r);
        _app.Frame();
        if (shown) _sdk.Hidden(Rewarded, rewarded: true);
        else _sdk.DisplayFailed(Rewarded, rewarded: true);
        _app.Frame(); _app.Frame();
        Assert.False(answer);
        Assert.Equal(1, rules.RwShowCount);
    }

    [Theory]
    [InlineData(false, true)]  // no network reachability
    [InlineData(true, false)]  // nothing loaded
    public void Without_network_or_a_loaded_ad_the_answer_is_false_at_once_and_nothing_counts(bool reachable, bool loaded)
    {
        var rules = Rules(cap: 5);
        _reachable = reachable;
        rules.RequestRewardedAds();
        _app.Frame();
        if (loaded) { _sdk.Loaded(Rewarded, rewarded: true); _app.Frame(); }
        bool? answer = null;
        rules.ShowRewardedAds(C.RewardedAdsPlacement.ContinueTime, r => answer = r);
        Assert.False(answer);
        Assert.Equal(0, rules.RwShowCount);
        Assert.DoesNotContain("show:" + Rewarded, _sdk.Calls);
    }

    [Fact]
    public void The_daily_reset_clears_the_counted_and_the_side_counters_but_not_the_streak()
    {
        _saved.SetString(Keys.RwShowInToday, "3032026");
        foreach (var k in new[] { Keys.RwShowCount, Keys.RwLoseCount, Keys.RwFreeCoinCount, Keys.RwDoubleChestCount, Keys.RwRandomBeginBoosterCount, Keys.RwDailyGiftStreakCount })
            _saved.SetInt(k, 4);
        Rules(cap: 3).checkResetRwCappingIfAny();
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 4 },
            new[] { Keys.RwShowCount, Keys.RwLoseCount, Keys.RwFreeCoinCount, Keys.RwDoubleChestCount, Keys.RwRandomBeginBoosterCount, Keys.RwDailyGiftStreakCount }
                .Select(k => _saved.GetInt(k)));
    }

    [Theory]
    [InlineData(2026, 3, 4, "4032026")]
    [InlineData(2026, 12, 25, "25122026")]
    [InlineData(2027, 1, 1, "1012027")]
    public void The_day_key_is_day_two_digit_month_and_year(int y, int m, int d, string expected) =>
        Assert.Equal(expected, GameAdRules.DayKey(new DateTime(y, m, d, 23, 59, 0, DateTimeKind.Utc)));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void With_banner_level_start_3_the_banner_shows_in_play_from_level_index_2(int levelIndex, bool shown) =>
        Assert.Equal(shown, Rules(cap: 3, bannerStart: 3).ShouldShowBannerInPlay(levelIndex));

    [Fact]
    public void Interstitial_requests_are_answered_at_once_and_show_nothing()
    {
        var rules = Rules(cap: 3);
        rules.RequestInterstitial();
        _app.Frame();
        _sdk.Loaded("inter");
        _app.Frame();
        int called = 0;
        rules.ShowInterstitial(C.InterAdsPlacement.Inter_Win_Game, 4, () => called++);
        rules.ShowInterstitial(C.InterAdsPlacement.Inter_Lose_Game, 4, null);
        _app.Frame();
        Assert.Equal(1, called);
        Assert.False(rules.canShowInterstitial());
        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("show:"));
        Assert.Equal(1, _sdk.LoadCount("inter"));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    public void The_banner_is_requested_for_a_level_of_zero_or_more(int level, int created)
    {
        _level = level;
        Rules(cap: 3).RequestBanner();
        _app.Frame();
        Assert.Equal(created, _sdk.Calls.Count(c => c.StartsWith("banner:")));
    }

    [Fact]
    public void The_rewarded_unit_needs_both_platform_keys()
    {
        var broken = new AppConfigs();
        broken.LoadText("[MAX]\nMAX_android_rewarded_ad_id=" + Rewarded);
        var rules = new GameAdRules(() => _ads, broken, AdConfigWith(3, 3), _saved, _app.Clock, () => 0, () => true);
        var e = Assert.Throws<KeyNotFoundException>(() => rules.RequestRewardedAds());
        Assert.Contains("MAX_ios_rewarded_ad_id", e.Message);
    }

    [Theory]
    [InlineData("Free_Coins_Open_Icon", true)]
    [InlineData("Free_Coins_Close_Shop", true)]
    [InlineData("free_coins_open_icon", false)]
    [InlineData("reward_skip", false)]
    public void Free_coin_placements_are_named_by_their_prefix(string placement, bool freeCoin) =>
        Assert.Equal(freeCoin, C.RewardedAdsPlacement.isPlacementFreeCoin(placement));
}
