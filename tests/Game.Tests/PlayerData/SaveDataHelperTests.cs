/*
 * Checks how SaveDataHelper turns strings, bools, ints, dates and JSON data into stored text and
 * back. Tests write through its setters, or put raw text in with PlayerPrefs, then read through
 * the typed getters or look at the text on disk. Strings and JSON are encrypted, while dates are
 * plain Unix seconds. An absent key gives the caller's default, and each setter saves at once,
 * without a separate call.
 */
using Data;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.PlayerData;

public class SaveDataHelperTests : IDisposable
{
    /// <summary>
    /// Backs the static PlayerPrefs and SaveDataHelper calls for one test. xUnit makes a new class
    /// instance per test case, so keys such as "k" do not carry over.
    /// </summary>
    private readonly TestStore _store = new();
    public void Dispose() => _store.Dispose();

    [Theory]
    [InlineData("plain")]
    [InlineData("20122026")]
    [InlineData("ünïcödé ✓")]
    public void Strings_round_trip_and_are_stored_encrypted(string text)
    {
        SaveDataHelper.Set("k", text);
        Assert.Equal(text, SaveDataHelper.Get("k", "default"));
        var raw = _store.ReadFromDisk().GetString("k");
        Assert.NotEqual(text, raw);
        Assert.Equal(text, EncryptionUtil.Decrypt(raw));
    }

    [Fact]
    public void An_empty_string_is_stored_empty_and_reads_as_absent()
    {
        SaveDataHelper.Set("k", "");
        Assert.True(PlayerPrefs.HasKey("k"));
        Assert.Equal("", PlayerPrefs.GetString("k", "x"));
        // The key exists, yet the getter gives the default: empty text counts as no value, so
        // callers cannot tell a saved empty string from an absent one.
        Assert.Equal("fallback", SaveDataHelper.Get("k", "fallback"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_round_trip(int value)
    {
        SaveDataHelper.Set("k", value);
        Assert.Equal(value, SaveDataHelper.Get("k", 12345));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Bools_round_trip_and_read_as_one_or_zero_through_the_int_getter(bool value, int asInt)
    {
        SaveDataHelper.Set("k", value);
        // The default is the opposite of the stored value, so a getter that failed to find the key
        // could not pass.
        Assert.Equal(value, SaveDataHelper.Get("k", !value));
        // Bools share the int form, 1 or 0, so changing how one is stored also affects readers of
        // the other.
        Assert.Equal(asInt, SaveDataHelper.Get("k", 99));
    }

    [Fact]
    public void Any_non_zero_int_reads_as_true()
    {
        SaveDataHelper.Set("k", 7);
        Assert.True(SaveDataHelper.Get("k", false));
    }

    /// <summary>
    /// Pairs of value written and value expected back. The 1969 row lies before the Unix epoch and
    /// so needs negative seconds, -14182940; the first and last years test the ends of the DateTime
    /// range.
    /// </summary>
    public static TheoryData<DateTime, DateTime> Dates => new()
    {
        { new DateTime(2026, 12, 23, 16, 8, 7, DateTimeKind.Utc), new DateTime(2026, 12, 23, 16, 8, 7, DateTimeKind.Utc) },
        // sub-second parts are truncated
        { new DateTime(2026, 12, 23, 16, 8, 7, 999, DateTimeKind.Utc), new DateTime(2026, 12, 23, 16, 8, 7, DateTimeKind.Utc) },
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { new DateTime(1969, 7, 20, 20, 17, 40, DateTimeKind.Utc), new DateTime(1969, 7, 20, 20, 17, 40, DateTimeKind.Utc) },
        { DateTime.MinValue, DateTime.MinValue },
        { new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Utc), new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Utc) },
    };

    [Theory, MemberData(nameof(Dates))]
    public void Date_times_round_trip_as_whole_utc_seconds(DateTime value, DateTime expected)
    {
        SaveDataHelper.Set("k", value);
        var read = SaveDataHelper.Get("k", new DateTime(2000, 1, 1));
        Assert.Equal(expected, read);
        // Needs its own check because DateTime equality compares ticks and ignores Kind.
        Assert.Equal(DateTimeKind.Utc, read.Kind);
    }

    [Fact]
    public void A_date_time_is_stored_as_decimal_unix_seconds()
    {
        SaveDataHelper.Set("k", new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc));
        // This instant is exactly 1,000,000,000 seconds after the epoch. The text on disk is
        // readable, unlike a string value.
        Assert.Equal("1000000000", _store.ReadFromDisk().GetString("k"));
    }

    [Fact]
    public void A_local_date_time_is_converted_to_utc_first()
    {
        var local = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        SaveDataHelper.Set("k", local);
        // Local noon at UTC+2, for example, must come back as 10:00 UTC.
        Assert.Equal(local.ToUniversalTime(), SaveDataHelper.Get("k", DateTime.MinValue));
    }

    [Fact]
    public void A_stored_date_that_is_not_a_number_throws_naming_the_key()
    {
        PlayerPrefs.SetString("when", "yesterday");
        // Damaged text is reported rather than replaced by the default, and the key in the message
        // tells which entry is bad.
        var e = Assert.Throws<FormatException>(() => SaveDataHelper.Get("when", DateTime.MinValue));
        Assert.Contains("when", e.Message);
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        Assert.Equal("d", SaveDataHelper.Get("none", "d"));
        Assert.True(SaveDataHelper.Get("none", true));
        Assert.False(SaveDataHelper.Get("none", false));
        Assert.Equal(-5, SaveDataHelper.Get("none", -5));
        Assert.Equal(new DateTime(2020, 2, 2), SaveDataHelper.Get("none", new DateTime(2020, 2, 2)));
        var fallback = new ProfileData { Currency = 3 };
        // The caller gets its own fallback instance back, not a copy, so changing the result
        // changes the fallback too.
        Assert.Same(fallback, SaveDataHelper.GetJSONData("none", fallback));
        // An empty date counts as absent and gives the default, whereas other text that is not a
        // number throws.
        PlayerPrefs.SetString("emptydate", "");
        Assert.Equal(new DateTime(2020, 2, 2), SaveDataHelper.Get("emptydate", new DateTime(2020, 2, 2)));
    }

    [Fact]
    public void Json_data_round_trips_encrypted()
    {
        var data = new Dictionary<string, int[]> { ["a"] = [1, 2], ["b"] = [] };
        SaveDataHelper.SetJSONData("json", data);
        Assert.Equal(data, SaveDataHelper.GetJSONData("json", new Dictionary<string, int[]>()));
        Assert.DoesNotContain("\"a\"", _store.ReadFromDisk().GetString("json"));
    }

    /// <summary>
    /// Holds actions rather than results, so each write happens inside the test, once its store is
    /// in place.
    /// </summary>
    public static TheoryData<string, Action> Setters => new()
    {
        { "string", () => SaveDataHelper.Set("w", "text") },
        { "bool", () => SaveDataHelper.Set("w", true) },
        { "int", () => SaveDataHelper.Set("w", 3) },
        { "date", () => SaveDataHelper.Set("w", DateTime.UtcNow) },
        { "json", () => SaveDataHelper.SetJSONData("w", new[] { 1 }) },
    };

    [Theory, MemberData(nameof(Setters))]
    public void Every_setter_writes_through_to_disk(string kind, Action set)
    {
        set();
        // No Save call comes between the setter and this check, so the setter itself must have
        // flushed the store.
        Assert.False(_store.Store.HasUnsavedChanges, kind);
        Assert.True(_store.ReadFromDisk().HasKey("w"), kind);
    }
}
