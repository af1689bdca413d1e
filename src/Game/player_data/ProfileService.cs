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

    /// <summary>Where the loaded profile came from: the stored record, the previous saved generation (the record
    /// was damaged), or a new one (none was stored, or no copy could be read).</summary>
    public ProfileOrigin Origin { get; private set; } = ProfileOrigin.New;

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

    /// <summary>Today in UTC: the day whose daily level is offered.</summary>
    public DateOnly Today => DateOnly.FromDateTime(_utcNow().ToUniversalTime());
    public int DailyStreakShown => DailyWins.Shown(_profile, Today);
    public bool HasWonDaily(DateOnly day) => DailyWins.HasWon(_profile, day);

    /// <summary>A won daily level of <paramref name="day"/>: the day's first win pays its coins and grows the streak;
    /// saved at once. Returns the coins paid. The current level is not touched.</summary>
    public int OnWinDaily(DateOnly day)
    {
        int coins = DailyWins.RecordWin(_profile, day);
        if (coins > 0) save();
        return coins;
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
        Origin = ProfileOrigin.New;
        const string key = C.PlayerPrefKeys.ProfileData;
        var store = PlayerPrefs.Store;
        if (!SaveDataHelper.HasKey(key))
        {
            // The store already filled in what the previous generation held: a record missing now is gone.
            Origin = store.Recovery != null ? ProfileOrigin.Lost : ProfileOrigin.New;
            save();
            return;
        }
        try
        {
            _profile = Decode(PlayerPrefs.GetString(key, "")) ?? throw new JsonException("the record is empty or null");
            Origin = store.Recovery?.WasRestored(key) == true ? ProfileOrigin.Previous : ProfileOrigin.Stored;
        }
        catch (Exception e) when (e is DecryptionException or JsonException or NotSupportedException)
        {
            // The generation before this one still holds the record as it was one save earlier.
            var older = store.TryGetPreviousString(key, out var previousText) ? TryDecode(previousText) : null;
            _profile = older ?? NewDefaultProfile();
            Origin = older != null ? ProfileOrigin.Previous : ProfileOrigin.Lost;
            store.ReportDamagedValue(key, Origin == ProfileOrigin.Previous);
            SetAsideUnreadable(key, e, older != null
                ? $"restored the profile saved before it ({store.PreviousSavedAt:u})"
                : "started with a new profile (no earlier copy could be read)");
        }
        // Values no level of this game can have are brought back into range where they are read.
        if (ProfileLimits.Clamp(_profile, _levelFileCount())) save();
        else if (Origin != ProfileOrigin.Stored) save();
    }

    private static ProfileData? Decode(string stored) =>
        stored.Length == 0 ? null : JsonSerializer.Deserialize<ProfileData>(EncryptionUtil.Decrypt(stored));

    private static ProfileData? TryDecode(string stored)
    {
        try { return Decode(stored); }
        catch (Exception e) when (e is DecryptionException or JsonException or NotSupportedException) { return null; }
    }

    /// <summary>A damaged record must not stop the game: keep its stored text under another key.</summary>
    private void SetAsideUnreadable(string key, Exception reason, string outcome)
    {
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string asideKey = key + UnreadableSuffix + stamp;
        for (int n = 2; PlayerPrefs.HasKey(asideKey); n++) asideKey = $"{key}{UnreadableSuffix}{stamp}_{n}";
        PlayerPrefs.SetString(asideKey, PlayerPrefs.GetString(key, ""));
        PlayerPrefs.Save();
        Debug.LogWarning($"[ProfileService] the stored profile '{key}' could not be read ({reason.Message}); kept it as '{asideKey}' and {outcome}.");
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

/// <summary>Where a loaded profile came from.</summary>
public enum ProfileOrigin
{
    /// <summary>No profile was stored: a new player.</summary>
    New,
    /// <summary>The stored record, read as it was.</summary>
    Stored,
    /// <summary>The record was damaged; the previous saved generation gave it back.</summary>
    Previous,
    /// <summary>The record was damaged and no copy could be read: a new profile.</summary>
    Lost,
}
