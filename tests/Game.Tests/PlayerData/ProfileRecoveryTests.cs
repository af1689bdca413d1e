/*
 * Damages a saved game in many ways and checks what the next start makes of it. The save file is
 * JSON with values by key, and the profile is one encrypted string among them, so damage can hit
 * the record itself or the JSON around it. A test saves through the profile service, changes the
 * stored data, restarts the store and creates a new service, in that order, because the new
 * service must load the damaged state. It then compares level, coins, the origin the service
 * reports and the notice for the player.
 */
using System.Text;
using System.Text.Json.Nodes;
using Data;
using Engine;
using Game.Tests.Support;
using Services;
using Xunit.Abstractions;

namespace Game.Tests.PlayerData;

/// <summary>A player at level 13 with 500 coins (one save earlier: level 12, 480 coins) whose saves get damaged:
/// the profile comes back from what the file still holds or from the previous generation, never from scratch, and
/// the start notice says which.</summary>
public class ProfileRecoveryTests(ITestOutputHelper output) : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc);
    private const string Key = C.PlayerPrefKeys.ProfileData;
    /// <summary>
    /// xUnit creates the class for each test and disposes it afterwards, so each test works on its
    /// own store.
    /// </summary>
    private readonly TestStore _store = new();

    public void Dispose() => _store.Dispose();

    private ProfileService NewService()
    {
        // Stands for one start of the game, with a fixed clock. The 42 acts as the highest level
        // the profile accepts: the range test below stores int.MaxValue and reads 42 back.
        var service = new ProfileService(() => 42, _ => { }, () => Now, "1.2.3");
        service.Init();
        return service;
    }

    /// <summary>Plays to level 12 with 480 coins, saves, then to level 13 with 500 coins, and quits.</summary>
    private void PlayToLevel13()
    {
        var service = NewService();
        // Puts an ordinary counter next to the profile; the "counter" damage below looks for
        // exactly this entry with the value 4.
        PlayerPrefs.SetInt("SESSION_COUNT", 4);
        // The coins are set before the level switch because the switch is what saves, so both
        // values land in the same generation.
        service.Currency = 480;
        service.OnSwitchLevel(12); // saves
        service.Currency = 500;
        service.OnSwitchLevel(13); // saves: the generation before this one is level 12 with 480 coins
    }

    private void EditFile(Func<string, string> edit) =>
        File.WriteAllText(_store.FilePath, edit(File.ReadAllText(_store.FilePath)));

    /// <summary>
    /// Replaces only the profile's string and writes the JSON back whole, so the file still parses
    /// and any trouble must come from the record.
    /// </summary>
    private void DamageRecord(Func<string, string> damage) => EditFile(text =>
    {
        var root = JsonNode.Parse(text)!;
        var record = root["values"]![Key]!["string"]!;
        root["values"]![Key]!["string"] = damage(record.GetValue<string>());
        return root.ToJsonString();
    });

    /// <summary>
    /// Exchanges the characters at and after the index: Swap("ABCD", 1) gives "ACBD". The index may
    /// be at most length minus 2. The caller looks for two unequal neighbours, since swapping equal
    /// ones would damage nothing.
    /// </summary>
    private static string Swap(string s, int at) => s[..at] + s[at + 1] + s[at] + s[(at + 2)..];
    /// <summary>
    /// Writes 'A', or 'B' where an 'A' already stands, so the text really changes and the new
    /// character is still a Base64 one.
    /// </summary>
    private static string Flip(string s, int at) => s[..at] + (s[at] == 'A' ? 'B' : 'A') + s[(at + 1)..];

    // Damage inside the encrypted record: the file itself stays whole JSON.
    private static readonly Dictionary<string, Func<string, string>> RecordDamages = new()
    {
        ["first character changed (the IV)"] = r => Flip(r, 0),
        ["a character in the middle changed"] = r => Flip(r, r.Length / 2),
        ["the last block changed (padding)"] = r => Flip(r, r.Length - 6),
        ["one character missing"] = r => r.Remove(r.Length / 3, 1),
        ["one character added"] = r => r.Insert(r.Length / 3, "Q"),
        ["truncated to half"] = r => r[..(r.Length / 2)],
        ["truncated by one block"] = r => r[..(r.Length - 24)] + r[^2..],
        ["two characters swapped"] = r => Swap(r, Enumerable.Range(r.Length / 2, r.Length / 2).First(i => r[i] != r[i + 1])),
        ["not Base64"] = r => "%%" + r[2..],
        ["emptied"] = _ => "",
        ["another build's password"] = _ => EncryptionUtil.Encrypt("{\"CurrentLevel\":13}", EncryptionUtil.KeyBytesOf("an_older_build_had_this_password")),
        ["decrypts to JSON null"] = _ => EncryptionUtil.Encrypt("null"),
        ["decrypts to a wrong shape"] = _ => EncryptionUtil.Encrypt("{\"Currency\":\"lots\"}"),
    };

    /// <summary>
    /// Test cases carry only the names; the test looks up the damage function by name, which keeps
    /// the case readable in the results.
    /// </summary>
    public static TheoryData<string> RecordDamageNames => new(RecordDamages.Keys);

    [Theory, MemberData(nameof(RecordDamageNames))]
    public void A_damaged_record_comes_back_from_the_previous_generation_with_the_notice(string damage)
    {
        PlayToLevel13();
        DamageRecord(RecordDamages[damage]);
        _store.Restart();

        var service = NewService();

        // Some changes still decrypt to the whole record (a changed IV alters only the first characters): kept.
        var got = (service.CurrentLevel, service.Currency);
        // Level and coins must come from the same generation: a mix such as level 13 with 480
        // coins fails.
        Assert.True(got is (13, 500) or (12, 480), $"{damage}: came back as level {got.CurrentLevel} with {got.Currency} coins");
        // The origin has to agree with the values: level 12 must be reported as Previous, and an
        // intact level 13 as Stored.
        Assert.Equal(got == (12, 480) ? ProfileOrigin.Previous : ProfileOrigin.Stored, service.Origin);
        var notice = SavedDataNotice.AtStart(PlayerPrefs.Store.Recovery, service.Origin, t => t);
        if (service.Origin == ProfileOrigin.Previous)
            Assert.Equal(string.Format(SavedDataNotice.Restored, SavedDataNotice.When(PlayerPrefs.Store.PreviousSavedAt!.Value)), notice);
        output.WriteLine($"| {damage} | {service.Origin} | level {service.CurrentLevel}, {service.Currency} coins | {notice ?? "(no notice)"} |");

        // The restored record is what the next start reads, without a notice.
        _store.Restart();
        var again = NewService();
        Assert.Equal(got, (again.CurrentLevel, again.Currency));
        Assert.Null(SavedDataNotice.AtStart(PlayerPrefs.Store.Recovery, again.Origin));
    }

    [Fact]
    public void A_damaged_record_with_no_earlier_copy_starts_a_new_profile_and_says_so()
    {
        // This one start already saves a profile, but nothing was saved before it. With its record
        // cut in half there is no generation to fall back on, hence the origin Lost.
        NewService(); // one generation only
        DamageRecord(r => r[..(r.Length / 2)]);
        _store.Restart();
        var service = NewService();
        Assert.Equal(ProfileOrigin.Lost, service.Origin);
        Assert.Equal(SavedDataNotice.NotRestored, SavedDataNotice.AtStart(PlayerPrefs.Store.Recovery, service.Origin));
    }

    // Damage to the file around the record: each of these used to reset the whole profile to level 0 and 50 coins.
    public static TheoryData<string, string, bool> FileDamages => new()
    {
        // name, damage, whether the player is told
        { "byte-order mark", "bom", false },
        { "wrongly typed analytics counter", "counter", true },
        { "one brace flipped", "brace", true },
        { "one byte missing after the record", "byte", true },
        { "truncated before the record", "truncate", true },
    };

    [Theory, MemberData(nameof(FileDamages))]
    public void Damage_around_the_record_keeps_the_profile(string name, string damage, bool told)
    {
        PlayToLevel13();
        var bytes = File.ReadAllBytes(_store.FilePath);
        var text = Encoding.UTF8.GetString(bytes);
        // Position of the profile's key in the file. The "byte" case removes the first closing
        // brace after it, and "truncate" cuts just before the key's opening quote, so the whole
        // record is gone.
        int record = text.IndexOf(Key, StringComparison.Ordinal);
        // In the "brace" case, +10 lands on the brace itself: eight characters for the quoted
        // name, then a colon and a blank. The "counter" pattern must match the store's indentation
        // exactly, or Replace changes nothing and the expected notice fails to appear.
        File.WriteAllBytes(_store.FilePath, damage switch
        {
            "bom" => [0xEF, 0xBB, 0xBF, .. bytes],
            "counter" => Encoding.UTF8.GetBytes(text.Replace("\"SESSION_COUNT\": {\n      \"int\": 4\n    }", "\"SESSION_COUNT\": 5")),
            "brace" => Encoding.UTF8.GetBytes(text.Remove(text.IndexOf("\"values\": {", StringComparison.Ordinal) + 10, 1).Insert(text.IndexOf("\"values\": {", StringComparison.Ordinal) + 10, "}")),
            "byte" => Encoding.UTF8.GetBytes(text.Remove(text.IndexOf('}', record), 1)),
            _ => Encoding.UTF8.GetBytes(text[..(record - 2)]),
        });
        _store.Restart();

        var service = NewService();
        var expected = damage == "truncate" ? (12, 480) : (13, 500); // a lost record comes from the previous generation
        Assert.Equal(expected, (service.CurrentLevel, service.Currency));
        var notice = SavedDataNotice.AtStart(PlayerPrefs.Store.Recovery, service.Origin, t => t);
        // Only the byte-order mark passes without a word. The other cases tell the player, even
        // where level 13 and its 500 coins survive.
        Assert.Equal(told, notice != null);
        if (told) Assert.StartsWith("Some saved data was damaged; your progress was restored from ", notice);
        output.WriteLine($"| {name} | level {service.CurrentLevel}, {service.Currency} coins | {notice ?? "(no notice)"} |");
    }

    [Theory]
    // field, stored value, value read
    [InlineData("CurrentLevel", int.MaxValue, 42)]
    [InlineData("CurrentLevel", -5, 0)]
    [InlineData("Currency", -300, 0)]
    [InlineData("Currency", int.MaxValue, ProfileLimits.MaxCurrency)]
    [InlineData("CompletedFTUEStep", 9, 1)]
    public void A_value_outside_what_the_game_can_hold_is_brought_into_range_with_a_warning(string field, int stored, int read)
    {
        // The first start writes a valid profile. One field is then changed and the record
        // encrypted again with the normal key, so it decrypts cleanly and only the range check can
        // react.
        NewService();
        var json = JsonNode.Parse(EncryptionUtil.Decrypt(PlayerPrefs.GetString(Key)))!;
        json[field] = stored;
        PlayerPrefs.SetString(Key, EncryptionUtil.Encrypt(json.ToJsonString()));
        PlayerPrefs.Save();
        _store.Restart();
        // Recording begins after the restart and before the new service, so just the warnings of
        // this start are counted.
        using var log = new LogRecorder();

        var service = NewService();

        int value = field switch { "CurrentLevel" => service.CurrentLevel, "Currency" => service.Currency, _ => service.CompletedFTUEStep };
        // A value goes to the nearer end of its range: -5 and -300 become 0, step 9 becomes 1.
        Assert.Equal(read, value);
        // One bad field gives exactly one warning, which must name the field and the stored value,
        // so the log shows what was replaced.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(field, warning);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);
        // stored back in range
        var back = JsonNode.Parse(EncryptionUtil.Decrypt(_store.ReadFromDisk().GetString(Key)))!;
        // Reads the file and not the running service, which proves that the start itself saved the
        // corrected value.
        Assert.Equal(read, back[field]!.GetValue<int>());
    }
}
