using Data;
using Engine;
using Keys = C.PlayerPrefKeys.RewardedAdsCapping;

namespace Orvane.GameOps;

/// <summary>How a rewarded ad ended: none could be shown, the player closed it before its end (no reward), or the
/// player watched it to its end (grant the reward).</summary>
public enum RewardedAdResult { NotShown, ClosedEarly, Earned }

/// <summary>
/// The game's own advertising rules: when the banner is requested, how interstitial requests are answered (at once,
/// showing nothing), and when a rewarded ad may be shown, with a daily cap whose counters roll over at the first
/// check or count of a new UTC day.
/// </summary>
public sealed class GameAdRules
{
    private readonly Func<IAdManager?> _adManager;
    private readonly AppConfigs _configs;
    private readonly AdConfig _adConfig;
    private readonly ISavedData _saved;
    private readonly IServiceClock _clock;
    private readonly Func<int> _currentLevel;
    private readonly Func<bool> _isReachable;

    public GameAdRules(Func<IAdManager?> adManager, AppConfigs configs, AdConfig adConfig, ISavedData saved,
        IServiceClock clock, Func<int> currentLevel, Func<bool> isReachable)
    {
        _adManager = adManager;
        _configs = configs;
        _adConfig = adConfig;
        _saved = saved;
        _clock = clock;
        _currentLevel = currentLevel;
        _isReachable = isReachable;
    }

    public AdConfig AdConfig => _adConfig;
    private IAdManager? Ads => _adManager();

    // ---- banner ----

    public void RequestBanner()
    {
        if (_currentLevel() >= 0) Ads?.RequestBanner();
    }

    /// <summary>During play the banner shows from the configured level number on (level index + 1).</summary>
    public bool ShouldShowBannerInPlay(int currentLevel) => ShouldShowBannerInPlay(_adConfig, currentLevel);

    /// <summary>The same rule for a caller that holds only the advertising file (the gameplay state).</summary>
    public static bool ShouldShowBannerInPlay(AdConfig adConfig, int currentLevel) => currentLevel + 1 >= adConfig.BannerStartLevel;

    // ---- interstitials: loaded, never shown ----

    public void RequestInterstitial() => Ads?.RequestInterstitial(true);

    public void ShowInterstitial(string placementId, int levelId, Action? cb) => cb?.Invoke();

    public bool canShowInterstitial() => false;

    // ---- rewarded ----

    /// <summary>The rewarded unit. The other platform's key is read too: it must exist in the file.</summary>
    public string getRewardedAdsId()
    {
        _configs.GetValue("MAX_ios_rewarded_ad_id", "MAX");
        return _configs.GetValue("MAX_android_rewarded_ad_id", "MAX");
    }

    public void RequestRewardedAds() => Ads?.RequestRewardedAd(getRewardedAdsId(), true);

    /// <summary>"{day}{month:00}{year}" of a UTC date: 4 March 2026 is "4032026".</summary>
    public static string DayKey(DateTime utc) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1:00}{2}", utc.Day, utc.Month, utc.Year);

    public void checkResetRwCappingIfAny()
    {
        var today = DayKey(_clock.UtcNow);
        if (StoredDay() == today) return;
        _saved.SetString(Keys.RwShowInToday, today);
        _saved.SetInt(Keys.RwShowCount, 0);
        _saved.SetInt(Keys.RwDoubleChestCount, 0);
        _saved.SetInt(Keys.RwFreeCoinCount, 0);
        _saved.SetInt(Keys.RwRandomBeginBoosterCount, 0);
        _saved.SetInt(Keys.RwLoseCount, 0);
    }

    public int RwShowCount => StoredCount(Keys.RwShowCount);

    public void addRwShowCount()
    {
        checkResetRwCappingIfAny();
        _saved.SetInt(Keys.RwShowCount, StoredCount(Keys.RwShowCount) + 1);
    }

    /// <summary>The day the counters belong to; a damaged stored day starts a new one (the counters reset) rather than
    /// failing every check.</summary>
    private string StoredDay()
    {
        try { return _saved.GetString(Keys.RwShowInToday, ""); }
        catch (DecryptionException e)
        {
            Debug.LogWarning($"[GameAdRules] the stored capping day '{Keys.RwShowInToday}' is damaged ({e.Message}); the daily counters start again.");
            return "";
        }
    }

    /// <summary>A stored count; one below zero (damaged) reads as zero and is stored so.</summary>
    private int StoredCount(string key)
    {
        int count = _saved.GetInt(key, 0);
        if (count >= 0) return count;
        Debug.LogWarning($"[GameAdRules] the stored count '{key}' is {count}; reset to 0.");
        _saved.SetInt(key, 0);
        return 0;
    }

    /// <summary>Under today's cap (0 or less: none) and a rewarded ad loaded. The placement does not matter.</summary>
    public bool canShowRewardedAdsWithPlacement(string placementId)
    {
        checkResetRwCappingIfAny();
        int count = StoredCount(Keys.RwShowCount);
        int cap = _adConfig.RwCappingPlayOn;
        if (cap > 0 && count >= cap) return false;
        return Ads?.IsRewardedAdLoaded(getRewardedAdsId()) ?? false;
    }

    /// <summary>Shows a rewarded ad; <paramref name="cb"/> gets true when the player earned the reward before closing
    /// the ad (grant it), false when the ad was closed early or none could be shown.</summary>
    public void ShowRewardedAds(string placementId, Action<bool>? cb) =>
        ShowRewardedAdsWithResult(placementId, r => cb?.Invoke(r == RewardedAdResult.Earned));

    /// <summary>Shows a rewarded ad and tells how it ended. The ad manager's own answer is only whether the player
    /// closed the ad, which says nothing about the reward: the reward event before the close does. Every attempt that
    /// reached the ad manager counts against the cap.</summary>
    public void ShowRewardedAdsWithResult(string placementId, Action<RewardedAdResult>? cb)
    {
        var ads = Ads;
        var unit = getRewardedAdsId();
        if (ads != null && _isReachable() && ads.IsRewardedAdLoaded(unit) && canShowRewardedAdsWithPlacement(placementId))
        {
            bool earned = false;
            ads.ShowRewardedAd(placementId, unit, (_, _) => earned = true, closed =>
            {
                Debug.Log("Show rewarded ads with placement id: " + placementId);
                addRwShowCount();
                cb?.Invoke(!closed ? RewardedAdResult.NotShown : earned ? RewardedAdResult.Earned : RewardedAdResult.ClosedEarly);
            }, true);
            return;
        }
        cb?.Invoke(RewardedAdResult.NotShown);
    }
}
