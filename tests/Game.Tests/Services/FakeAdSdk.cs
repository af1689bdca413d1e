using Orvane.GameOps;

namespace Game.Tests.Services;

/// <summary>An ad SDK that records what it was asked and raises callbacks when the test says so.</summary>
public sealed class FakeAdSdk : IAdSdk
{
    public event Action? OnSdkInitialized;
    public event Action<string, AdInfo?>? OnBannerLoaded;
    public event Action<string, AdErrorInfo>? OnBannerLoadFailed;
    public event Action<string, AdInfo?>? OnBannerClicked;
    public event Action<string, AdInfo>? OnBannerRevenuePaid;
    public event Action<string, AdInfo?>? OnInterstitialLoaded;
    public event Action<string, AdErrorInfo>? OnInterstitialLoadFailed;
    public event Action<string, AdInfo?>? OnInterstitialDisplayed;
    public event Action<string, AdErrorInfo, AdInfo?>? OnInterstitialDisplayFailed;
    public event Action<string, AdInfo?>? OnInterstitialHidden;
    public event Action<string, AdInfo?>? OnInterstitialClicked;
    public event Action<string, AdInfo>? OnInterstitialRevenuePaid;
    public event Action<string, AdInfo?>? OnRewardedLoaded;
    public event Action<string, AdErrorInfo>? OnRewardedLoadFailed;
    public event Action<string, AdErrorInfo, AdInfo?>? OnRewardedDisplayFailed;
    public event Action<string, AdInfo?>? OnRewardedDisplayed;
    public event Action<string, AdInfo?>? OnRewardedClicked;
    public event Action<string, AdInfo?>? OnRewardedHidden;
    public event Action<string, string, int, AdInfo?>? OnRewardedReceivedReward;
    public event Action<string, AdInfo>? OnRewardedRevenuePaid;

    public List<string> Calls { get; } = new();
    public HashSet<string> ReadyUnits { get; } = new();
    public bool IsInitialized { get; private set; }
    public float AdaptiveHeightFactor { get; set; } = 0.1f;

    public void Initialize() { IsInitialized = true; OnSdkInitialized?.Invoke(); }
    public int LoadCount(string unit) => Calls.Count(c => c == "load:" + unit);

    public void SetSdkKey(string sdkKey) => Calls.Add("key:" + sdkKey);
    public void SetExtraParameter(string key, string value) => Calls.Add($"extra:{key}={value}");
    public void InitializeSdk() => Calls.Add("init");
    public void SetTestDeviceAdvertisingIdentifiers(string[] ids) => Calls.Add("test:" + string.Join(";", ids));
    public void SetMuted(bool muted) => Calls.Add("muted:" + muted);
    public void ShowMediationDebugger() => Calls.Add("debugger");
    public void LoadInterstitial(string u) => Calls.Add("load:" + u);
    public bool IsInterstitialReady(string u) => ReadyUnits.Contains(u);
    public void ShowInterstitial(string u) => Calls.Add("show:" + u);
    public void LoadRewardedAd(string u) => Calls.Add("load:" + u);
    public bool IsRewardedAdReady(string u) => ReadyUnits.Contains(u);
    public void ShowRewardedAd(string u) => Calls.Add("show:" + u);
    public void CreateBannerBottomCenter(string u) => Calls.Add("banner:bottom:" + u);
    public void CreateBanner(string u, float x, float y) => Calls.Add($"banner:at:{u}:{x}:{y}");
    public void SetBannerExtraParameter(string u, string k, string v) => Calls.Add($"banner-extra:{k}={v}");
    public void SetBannerWidth(string u, float w) => Calls.Add("banner-width:" + w);
    public void ShowBanner(string u) => Calls.Add("banner-show");
    public void HideBanner(string u) => Calls.Add("banner-hide");
    public void DestroyBanner(string u) => Calls.Add("banner-destroy");
    public float GetAdaptiveBannerHeight(float width) => MathF.Round(width * AdaptiveHeightFactor);

    public const string Network = "SimNet";
    private static AdInfo Info(string unit, string format, double revenue = 0.01) => new(unit, Network, revenue, format);

    public void Loaded(string unit, bool rewarded = false)
    {
        ReadyUnits.Add(unit);
        if (rewarded) OnRewardedLoaded?.Invoke(unit, Info(unit, "REWARDED"));
        else OnInterstitialLoaded?.Invoke(unit, Info(unit, "INTER"));
    }

    public void LoadFailed(string unit, bool rewarded = false)
    {
        if (rewarded) OnRewardedLoadFailed?.Invoke(unit, new AdErrorInfo(204, "no fill"));
        else OnInterstitialLoadFailed?.Invoke(unit, new AdErrorInfo(204, "no fill"));
    }

    public void Hidden(string unit, bool rewarded = false)
    {
        ReadyUnits.Remove(unit);
        if (rewarded) OnRewardedHidden?.Invoke(unit, Info(unit, "REWARDED"));
        else OnInterstitialHidden?.Invoke(unit, Info(unit, "INTER"));
    }

    public void DisplayFailed(string unit, bool rewarded = false)
    {
        if (rewarded) OnRewardedDisplayFailed?.Invoke(unit, new AdErrorInfo(-1, "display"), Info(unit, "REWARDED"));
        else OnInterstitialDisplayFailed?.Invoke(unit, new AdErrorInfo(-1, "display"), Info(unit, "INTER"));
    }

    public void Displayed(string unit, bool rewarded = false)
    {
        if (rewarded) OnRewardedDisplayed?.Invoke(unit, Info(unit, "REWARDED"));
        else OnInterstitialDisplayed?.Invoke(unit, Info(unit, "INTER"));
    }

    public void Reward(string unit) => OnRewardedReceivedReward?.Invoke(unit, "coin", 1, Info(unit, "REWARDED"));
    public void RevenuePaid(string unit, double revenue) => OnRewardedRevenuePaid?.Invoke(unit, Info(unit, "REWARDED", revenue));
    public void BannerLoaded(string unit) => OnBannerLoaded?.Invoke(unit, Info(unit, "BANNER"));
    public void BannerClicked(string unit) => OnBannerClicked?.Invoke(unit, Info(unit, "BANNER"));
    public void BannerFailed(string unit) => OnBannerLoadFailed?.Invoke(unit, new AdErrorInfo(204, "no fill"));
    public void RewardedClicked(string unit) => OnRewardedClicked?.Invoke(unit, Info(unit, "REWARDED"));
    public void InterstitialClicked(string unit) => OnInterstitialClicked?.Invoke(unit, Info(unit, "INTER"));
    public void InterstitialRevenuePaid(string unit, double r) => OnInterstitialRevenuePaid?.Invoke(unit, Info(unit, "INTER", r));
    public void BannerRevenuePaid(string unit, double r) => OnBannerRevenuePaid?.Invoke(unit, Info(unit, "BANNER", r));
}
