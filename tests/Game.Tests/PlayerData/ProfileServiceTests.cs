/*
 * Checks how ProfileService creates, changes, saves and recovers the player's profile on a test
 * store. NewService builds a service over a fixed clock, an adjustable level-file count and an
 * event list, then runs Init, which loads the stored record or makes a default one. A test then
 * calls the service and compares its properties with the record on disk, which StoredProfile
 * decrypts and parses. Calling NewService again plays another start of the game on the same saved
 * data.
 */
using System.Text.Json;
using Data;
using Engine;
using Game.Tests.Support;
using Services;

namespace Game.Tests.PlayerData;

public class ProfileServiceTests : IDisposable
{
    /// <summary>
    /// Being fixed, this instant can be compared exactly as the join date, in the stored JSON and
    /// in the key of a record kept aside.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc);
    private readonly TestStore _store = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// The service gets a lambda over this field, not a copy, so a test can change the count and
    /// the service sees it at its next call.
    /// </summary>
    private int _levelFiles = 100;

    public void Dispose() => _store.Dispose();

    private ProfileService NewService()
    {
        var service = new ProfileService(() => _levelFiles, _events.Add, () => Now, "1.2.3");
        service.Init();
        return service;
    }

    /// <summary>
    /// Decrypts and parses without going through the service, so a test sees what was really
    /// written rather than what the service holds in memory.
    /// </summary>
    private static ProfileData StoredProfile(SettingsStore store) =>
        JsonSerializer.Deserialize<ProfileData>(EncryptionUtil.Decrypt(store.GetString(C.PlayerPrefKeys.ProfileData)))!;

    [Fact]
    public void A_fresh_store_gets_the_default_profile_stored_at_once()
    {
        var service = NewService();
        Assert.Equal((50, 0, true, false, 0), (service.Currency, service.CurrentLevel, service.EnableVibration, service.HasCompleteFTUE, service.CompletedFTUEStep));
        Assert.Equal(Now, service.JoinDate);
        Assert.Equal("1.2.3", service.CurrentVersion);

        // Nothing but Init has run, so finding the record on disk shows that Init itself saves the
        // new profile.
        var stored = StoredProfile(_store.ReadFromDisk());
        Assert.Equal((50, 0, true, "editor", Now), (stored.Currency, stored.CurrentLevel, stored.EnableVibration, stored.PlatformId, stored.CreateTime));
    }

    [Fact]
    public void The_stored_form_is_the_eight_fields_in_order_with_a_utc_time()
    {
        NewService();
        var json = EncryptionUtil.Decrypt(_store.Store.GetString(C.PlayerPrefKeys.ProfileData));
        // Comparing the whole string makes a renamed, added or reordered property fail. The
        // trailing Z appears because the serialized time has Kind Utc.
        Assert.Equal(
            "{\"CreateTime\":\"2026-12-23T16:00:00Z\",\"PlatformId\":\"editor\",\"CurrentVersion\":\"1.2.3\",\"EnableVibration\":true," +
            "\"CurrentLevel\":0,\"HasCompleteFTUE\":false,\"CompletedFTUEStep\":0,\"Currency\":50}", json);
    }

    [Fact]
    public void The_profile_survives_a_restart()
    {
        var service = NewService();
        service.OnWinLevel(0);
        service.OnWinLevel(1);
        Assert.True(service.TrySpendCurrency(20));
        service.SetEnableVibration(false);
        service.SetCurrentVersion("2.0.0");

        _store.Restart();
        var again = NewService();
        // Two wins from level 0 give level 2, the purchase leaves 50 - 20 = 30 coins, and the win
        // of level 0 set the tutorial flag and step 1.
        Assert.Equal((2, 30, false, true, 1, "2.0.0"), (again.CurrentLevel, again.Currency, again.EnableVibration, again.HasCompleteFTUE, again.CompletedFTUEStep, again.CurrentVersion));
        Assert.Equal(Now, again.JoinDate);
    }

    [Theory]
    // current level, level won, level files → stored current level
    [InlineData(0, 0, 100, 1)]
    [InlineData(5, 5, 100, 6)]
    [InlineData(5, 9, 100, 10)]       // winning ahead (a skip) jumps there
    [InlineData(5, 3, 100, 5)]        // a replayed level changes nothing
    [InlineData(99, 99, 100, 100)]
    [InlineData(99, 150, 100, 100)]   // never beyond the number of level files
    [InlineData(120, 130, 100, 100)]  // bounds cross: the upper one wins
    public void Winning_advances_the_current_level_within_the_level_files(int current, int won, int files, int expected)
    {
        _levelFiles = files;
        var service = NewService();
        service.OnSwitchLevel(current);
        // The target is the level after the one won, kept between the current level and the file
        // count: winning 9 at level 5 gives 10, winning 3 gives 4 and so stays at 5, and winning
        // 150 is cut to 100.
        service.OnWinLevel(won);
        Assert.Equal(expected, service.CurrentLevel);
        Assert.Equal(expected, StoredProfile(_store.ReadFromDisk()).CurrentLevel);
    }

    [Fact]
    public void Winning_the_first_level_finishes_the_tutorial_once()
    {
        var service = NewService();
        service.OnWinLevel(0);
        Assert.True(service.HasCompleteFTUE);
        Assert.Equal(1, service.CompletedFTUEStep);
        service.OnWinLevel(0); // now below the current level: nothing
        Assert.Equal(new[] { "finish_tutorial" }, _events);
        Assert.Equal(1, service.CurrentLevel);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(17, 17)]
    public void Switching_level_stores_at_least_zero(int level, int expected)
    {
        var service = NewService();
        service.OnSwitchLevel(level);
        Assert.Equal(expected, StoredProfile(_store.ReadFromDisk()).CurrentLevel);
    }

    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(50, 51, false, 50)]
    [InlineData(50, 0, true, 50)]
    public void Spending_needs_enough_coins(int balance, int price, bool spent, int after)
    {
        var service = NewService();
        // Sets the balance directly, replacing the default 50, so each row starts from its own
        // amount. A price equal to the balance is affordable, and a price of 0 succeeds without
        // changing it.
        service.Currency = balance;
        Assert.Equal(spent, service.TrySpendCurrency(price));
        Assert.Equal(after, service.Currency);
    }

    [Fact]
    public void The_currency_setter_does_not_save_but_the_next_save_does()
    {
        var service = NewService();
        service.Currency = 500;
        // The disk still holds the 50 saved by Init, while the 500 lives only in memory.
        Assert.Equal(50, StoredProfile(_store.ReadFromDisk()).Currency);
        // The disk is read straight afterwards, so the save must be complete when this call
        // returns.
        service.delaySave();
        Assert.Equal(500, StoredProfile(_store.ReadFromDisk()).Currency);
    }

    /// <summary>
    /// Each record breaks at a different stage of reading: decoding, decrypting, parsing or mapping
    /// to the profile. The label only serves the failure message.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "not Base64", "%%% definitely not a record %%%" },
        { "wrong password", EncryptionUtil.Encrypt("{\"Currency\":900}", EncryptionUtil.KeyBytesOf("an_older_build_had_this_password")) },
        { "not JSON", EncryptionUtil.Encrypt("Currency=900") },
        { "JSON null", EncryptionUtil.Encrypt("null") },
        { "wrong JSON shape", EncryptionUtil.Encrypt("{\"Currency\":\"lots\"}") },
        { "torn", EncryptionUtil.Encrypt("{\"Currency\":900,\"CurrentLevel\":12}")[..30] },
    };

    [Theory, MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_kept_aside_and_the_game_starts_with_a_new_profile(string damage, string record)
    {
        // Written raw, without encryption, and before NewService, because Init is what meets the
        // damaged record.
        PlayerPrefs.SetString(C.PlayerPrefKeys.ProfileData, record);
        PlayerPrefs.Save();
        // Must exist before the service starts, since the warning is logged during Init.
        using var log = new LogRecorder();

        var service = NewService();

        Assert.Equal((50, 0), (service.Currency, service.CurrentLevel));
        var disk = _store.ReadFromDisk();
        // The time part is the fixed clock's 16:00:00 UTC on 23 December 2026 in compact form.
        string asideKey = C.PlayerPrefKeys.ProfileData + ProfileService.UnreadableSuffix + "20261223T160000Z";
        Assert.True(disk.HasKey(asideKey), $"{damage}: the record was not kept aside");
        Assert.Equal(record, disk.GetString(asideKey));
        Assert.Equal(50, StoredProfile(disk).Currency);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(asideKey, warning);
        Assert.Contains("could not be read", warning);
    }

    [Fact]
    public void A_second_damaged_record_in_the_same_second_does_not_overwrite_the_first()
    {
        PlayerPrefs.SetString(C.PlayerPrefKeys.ProfileData, "first damage");
        NewService();
        // The clock has not moved, so this record would get the same time-stamped key as the
        // first; the service has to find another key to keep both.
        PlayerPrefs.SetString(C.PlayerPrefKeys.ProfileData, "second damage");
        NewService();
        var aside = _store.Store.Keys.Where(k => k.Contains(ProfileService.UnreadableSuffix)).Select(k => _store.Store.GetString(k));
        // Sorted because the order of the store's keys is not part of the rule.
        Assert.Equal(new[] { "first damage", "second damage" }, aside.Order());
    }
}
