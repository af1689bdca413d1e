using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Data;
using Engine;

namespace Services;

/// <summary>
/// Keeps the player profile: loads it once at start-up and saves the whole encrypted record after every change
/// made through its operations (the <see cref="Currency"/> setter alone does not save).
/// </summary>
public sealed class ProfileService
{
    public const string UnreadableSuffix = "_unreadable_";

    private readonly Func<int> _levelFileCount;
    private readonly Action<string> _trackEvent;
    private readonly Func<DateTime> _utcNow;
    private readonly string _appVersion;
    private ProfileData _profile;

    /// <param name="levelFileCount">How many level files ship: the stored current level never passes it.</param>
    /// <param name="trackEvent">Sends an analytics event to every agent ("finish_tutorial").</param>
    public ProfileService(Func<int> levelFileCount, Action<string> trackEvent, Func<DateTime>? utcNow = null, string? appVersion = null)
    {
        _levelFileCount = levelFileCount;
        _trackEvent = trackEvent;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _appVersion = appVersion ?? ApplicationVersion();
        _profile = NewDefaultProfile();
    }

    public DateTime JoinDate => _profile.CreateTime;
    public string CurrentVersion => _profile.CurrentVersion;
    public bool EnableVibration => _profile.EnableVibration;
    public int CurrentLevel => _profile.CurrentLevel;
    public bool HasCompleteFTUE => _profile.HasCompleteFTUE;
    public int CompletedFTUEStep => _profile.CompletedFTUEStep;

    /// <summary>The coin balance; writing it does not save (a win adds its reward before <see cref="OnWinLevel"/> saves).</summary>
    public int Currency
    {
        get => _profile.Currency;
        set => _profile.Currency = value;
    }

    public void Init() => loadProfile();

    public void SetCurrentVersion(string version) { _profile.CurrentVersion = version; save(); }
    public void SetEnableVibration(bool isEnable) { _profile.EnableVibration = isEnable; save(); }
    public void SetHasCompleteFTUE() { _profile.HasCompleteFTUE = true; save(); }

    /// <summary>Advances the profile past a won level; a replayed (lower) level changes nothing.</summary>
    public void OnWinLevel(int level)
    {
        if (level < _profile.CurrentLevel) return;
        if (level == 0)
        {
            _trackEvent("finish_tutorial");
            _profile.HasCompleteFTUE = true;
            _profile.CompletedFTUEStep = 1;
        }
        // Clamp into [current, level files]; the upper bound wins when the two cross.
        int next = Math.Max(level + 1, _profile.CurrentLevel);
        _profile.CurrentLevel = Math.Min(next, _levelFileCount());
        save();
    }

    public void OnSwitchLevel(int level)
    {
        _profile.CurrentLevel = Math.Max(level, 0);
        save();
    }

    public bool TrySpendCurrency(int number)
    {
        if (_profile.Currency < number) return false;
        _profile.Currency -= number;
        save();
        return true;
    }

    public void delaySave() => save();

    private void loadProfile()
    {
        _profile = NewDefaultProfile();
        const string key = C.PlayerPrefKeys.ProfileData;
        if (!SaveDataHelper.HasKey(key))
        {
            save();
            return;
        }
        try
        {
            _profile = SaveDataHelper.GetJSONData<ProfileData?>(key, null) ?? throw new JsonException("the record is empty or null");
        }
        catch (Exception e) when (e is DecryptionException or JsonException or NotSupportedException)
        {
            SetAsideUnreadable(key, e);
            _profile = NewDefaultProfile();
            save();
        }
    }

    /// <summary>A damaged record must not stop the game: keep its stored text under another key and start afresh.</summary>
    private void SetAsideUnreadable(string key, Exception reason)
    {
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string asideKey = key + UnreadableSuffix + stamp;
        for (int n = 2; PlayerPrefs.HasKey(asideKey); n++) asideKey = $"{key}{UnreadableSuffix}{stamp}_{n}";
        PlayerPrefs.SetString(asideKey, PlayerPrefs.GetString(key, ""));
        PlayerPrefs.Save();
        Debug.LogWarning($"[ProfileService] the stored profile '{key}' could not be read ({reason.Message}); " +
                         $"kept it as '{asideKey}' and started with a new profile.");
    }

    private void save() => SaveDataHelper.SetJSONData(C.PlayerPrefKeys.ProfileData, _profile);

    private ProfileData NewDefaultProfile() =>
        ProfileData.initDefaultProfile(_utcNow(), ProfileData.CurrentPlatformId(), _appVersion);

    private static string ApplicationVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(ProfileService).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0]; // drop the source revision suffix
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
