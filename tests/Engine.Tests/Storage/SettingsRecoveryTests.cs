using System.Text;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// A damaged settings file keeps what it still holds. The oracle for every case: an entry whose text is still
/// whole in the damaged file comes back with its value; any other key comes back from the previous generation when
/// there is one, and is missing otherwise.
/// </summary>
public class SettingsRecoveryTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File(SettingsStore.DefaultFileName);

    // The newer generation; the previous one holds the same keys with older values.
    private static readonly (string Key, object Now, object Before)[] Values =
    [
        ("pf__pin_profile_data_v1", "q2VjcmV0IHByb2ZpbGUgbGV2ZWwgMTMgNTAwIGNvaW5z+/A=", "b2xkZXIgcHJvZmlsZSBsZXZlbCAxMiA0ODAgY29pbnM="),
        ("pf_is_enable_music", 1, 0),
        ("SESSION_COUNT", 5, 4),
        ("AD_CUM_SUM_VALUE_USD", 0.75f, 0.5f),
        ("QGSUserId", "user-7f3a", "user-0c1e"),
        ("level_12_retry_count", 3, 2),
    ];

    private static void Put(SettingsStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    private static object? Read(SettingsStore store, string key, object like) =>
        !store.HasKey(key) ? null : like switch
        {
            int => store.HasKey(key) ? store.GetInt(key, int.MinValue) : null,
            float => store.GetFloat(key, float.NaN),
            _ => store.GetString(key, "<none>"),
        };

    /// <summary>Writes the two generations and returns the newer file's bytes.</summary>
    private byte[] WriteGenerations(bool withPrevious)
    {
        var store = new SettingsStore(StorePath);
        if (withPrevious)
        {
            foreach (var (k, _, before) in Values) Put(store, k, before);
            store.Save();
        }
        foreach (var (k, now, _) in Values) Put(store, k, now);
        store.Save();
        Assert.Equal(withPrevious, File.Exists(store.PreviousFilePath));
        return File.ReadAllBytes(StorePath);
    }

    /// <summary>The entry of <paramref name="key"/> as the writer lays it out in <paramref name="good"/>.</summary>
    private static string EntryText(string good, string key)
    {
        int at = good.IndexOf($"\"{key}\"", StringComparison.Ordinal);
        int end = good.IndexOf('}', at);
        return good[at..(end + 1)];
    }

    public static TheoryData<string> Damages => new(DamageCases.Keys);

    private static readonly Dictionary<string, Func<byte[], byte[]>> DamageCases = new()
    {
        ["byte-order mark added"] = b => [0xEF, 0xBB, 0xBF, .. b],
        ["one byte missing (in the profile)"] = b => Without(b, IndexOf(b, "q2VjcmV0") + 4),
        ["one byte missing (a brace)"] = b => Without(b, IndexOf(b, "\"SESSION_COUNT\"") - 1 + Encoding.UTF8.GetByteCount("\"SESSION_COUNT\": ") + 1),
        ["one brace flipped"] = b => Replace(b, IndexOf(b, "\"values\": {") + 10, (byte)'}'),
        ["wrongly typed counter"] = b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b)
            .Replace(EntryText(Encoding.UTF8.GetString(b), "SESSION_COUNT"), "\"SESSION_COUNT\": 5")),
        ["truncated in the middle"] = b => b[..(b.Length / 2)],
        ["truncated at one byte"] = b => b[..1],
        ["tail zero-filled"] = b => [.. b[..(b.Length * 2 / 3)], .. new byte[b.Length - b.Length * 2 / 3]],
        ["a stray byte in a key"] = b => Replace(b, IndexOf(b, "QGSUserId") + 3, 0xFF),
        ["empty"] = _ => [],
        ["binary garbage"] = b => b.Select((x, i) => (byte)(x ^ (0x5A + i))).ToArray(),
        ["unknown version"] = b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace("\"version\": 1", "\"version\": 7")),
        ["root is an array"] = b => Encoding.UTF8.GetBytes("[" + Encoding.UTF8.GetString(b) + "]"),
    };

    private static int IndexOf(byte[] b, string text) => Encoding.UTF8.GetString(b).IndexOf(text, StringComparison.Ordinal) is var i and >= 0
        ? Encoding.UTF8.GetByteCount(Encoding.UTF8.GetString(b)[..i]) : throw new InvalidOperationException($"'{text}' not in the file");
    private static byte[] Without(byte[] b, int at) => [.. b[..at], .. b[(at + 1)..]];
    private static byte[] Replace(byte[] b, int at, byte with) { var c = (byte[])b.Clone(); c[at] = with; return c; }

    /// <summary>Opens the damaged file and checks every key against the oracle; returns what each key came back as.</summary>
    private (SettingsStore Store, Dictionary<string, string> Outcome) OpenAndCheck(byte[] good, byte[] damaged, bool withPrevious, string what)
    {
        File.WriteAllBytes(StorePath, damaged);
        using var log = new LogCapture();
        var store = new SettingsStore(StorePath);
        var goodText = Encoding.UTF8.GetString(good);
        var damagedText = Encoding.UTF8.GetString(damaged);
        bool formatKnown = !damagedText.Contains("\"version\": 7");
        var outcome = new Dictionary<string, string>();
        foreach (var (key, now, before) in Values)
        {
            bool intact = formatKnown && damagedText.Contains(EntryText(goodText, key), StringComparison.Ordinal);
            var actual = Read(store, key, now);
            if (!intact && store.Recovery == null)
            {
                // Still a whole file, with one value changed into another valid one: only its reader can tell
                // (the profile record does, by its encryption).
                outcome[key] = "changed, left to its reader";
                continue;
            }
            // An entry that lost only its closing brace may still be closed by the brace after it: whole, so kept.
            var entry = EntryText(goodText, key);
            if (!intact && formatKnown && Equals(actual, now) && damagedText.Contains(entry[..^1].TrimEnd(), StringComparison.Ordinal)) intact = true;
            object? expected = intact ? now : withPrevious ? before : null;
            Assert.True(Equals(expected, actual), $"{what}: '{key}' came back as {actual ?? "nothing"}, expected {expected ?? "nothing"}");
            outcome[key] = intact ? "kept" : withPrevious ? "previous" : "lost";
        }
        Assert.Empty(log.Of(LogLevel.Error));
        return (store, outcome);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Each_damaged_file_keeps_what_it_still_holds_and_takes_the_rest_from_the_previous_generation(string damage)
    {
        var rows = new List<string>();
        foreach (bool withPrevious in new[] { true, false })
        {
            var good = WriteGenerations(withPrevious);
            var damaged = DamageCases[damage](good);
            var (store, outcome) = OpenAndCheck(good, damaged, withPrevious, damage);

            if (store.Recovery == null)
            {
                Assert.True(damage is "byte-order mark added" or "one byte missing (in the profile)", $"{damage}: no recovery");
                // an editor's mark is not damage: no notice, the file stays
                Assert.True(File.Exists(StorePath));
            }
            else
            {
                var recovery = Assert.IsType<SettingsRecovery>(store.Recovery);
                Assert.Equal(damaged, File.ReadAllBytes(recovery.DamagedFile!)); // kept aside as it was
                Assert.Equal(withPrevious, recovery.PreviousSavedAt.HasValue);
                foreach (var (key, how) in outcome)
                    Assert.Equal(how == "previous", recovery.WasRestored(key));
                // The next save is whole again, and the damaged generation does not become the previous one.
                store.Save();
                var reopened = new SettingsStore(StorePath);
                Assert.Null(reopened.Recovery);
                foreach (var (key, now, _) in Values) Assert.Equal(Read(store, key, now), Read(reopened, key, now));
                if (withPrevious) Assert.Equal(4, new SettingsStore(store.PreviousFilePath).GetInt("SESSION_COUNT"));
            }
            rows.Add($"| {damage} | {(withPrevious ? "yes" : "no")} | " +
                     string.Join(" | ", Values.Select(v => outcome[v.Key])) + " |");
            foreach (var f in Directory.GetFiles(_dir.Path)) File.Delete(f);
        }
        output.WriteLine($"| damage | previous generation | {string.Join(" | ", Values.Select(v => v.Key))} |");
        foreach (var row in rows) output.WriteLine(row);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Any_one_byte_missing_or_changed_anywhere_loses_at_most_the_entry_it_touched(bool withPrevious)
    {
        var good = WriteGenerations(withPrevious);
        var previous = withPrevious ? File.ReadAllBytes(StorePath + SettingsStore.PreviousSuffix) : null;
        for (int at = 0; at < good.Length; at++)
        {
            foreach (var (how, damaged) in new[] { ("missing", Without(good, at)), ("flipped", Replace(good, at, (byte)(good[at] ^ 0x24))) })
            {
                OpenAndCheck(good, damaged, withPrevious, $"byte {at} {how}");
                // put the previous generation back as it was: opening never touches it, saving is not done here
                if (previous != null) Assert.Equal(previous, File.ReadAllBytes(StorePath + SettingsStore.PreviousSuffix));
                foreach (var f in Directory.GetFiles(_dir.Path, "*.damaged-*")) File.Delete(f);
            }
        }
    }

    [Fact]
    public void A_missing_file_beside_a_previous_generation_is_restored_from_it()
    {
        WriteGenerations(withPrevious: true);
        File.Delete(StorePath);
        var store = new SettingsStore(StorePath);
        Assert.Equal(4, store.GetInt("SESSION_COUNT"));
        Assert.NotNull(store.Recovery);
        Assert.Null(store.Recovery!.DamagedFile);
        Assert.True(store.Recovery.WasRestored("pf__pin_profile_data_v1"));
    }

    [Fact]
    public void The_recovery_names_when_each_generation_was_saved_and_what_was_lost()
    {
        var t1 = new DateTime(2026, 5, 1, 9, 30, 0, DateTimeKind.Utc);
        var t2 = t1.AddHours(3);
        var clock = t1;
        var store = new SettingsStore(StorePath, DiskFileSystem.Instance, () => clock);
        store.SetInt("a", 1);
        store.Save();
        clock = t2;
        store.SetInt("b", 2);
        store.Save();
        File.WriteAllText(StorePath, File.ReadAllText(StorePath).Replace("\"b\": {\n      \"int\": 2\n    }", "\"b\": true"));

        var reopened = new SettingsStore(StorePath);
        var r = reopened.Recovery!;
        Assert.Equal(t2, r.SavedAt);
        Assert.Equal(t1, r.PreviousSavedAt);
        Assert.Equal(new[] { "b" }, r.LostKeys); // the previous generation never had it
        Assert.Contains("'b'", r.Problem);
        Assert.False(r.MayHaveLostUnnamedKeys);
        Assert.Equal(1, reopened.GetInt("a"));
    }

    [Fact]
    public void A_value_a_reader_finds_damaged_is_reported_and_its_generation_does_not_become_the_previous_one()
    {
        WriteGenerations(withPrevious: true);
        var store = new SettingsStore(StorePath);
        Assert.Null(store.Recovery);
        Assert.True(store.TryGetPreviousString("pf__pin_profile_data_v1", out var before));
        Assert.Equal("b2xkZXIgcHJvZmlsZSBsZXZlbCAxMiA0ODAgY29pbnM=", before);
        Assert.False(store.TryGetPreviousString("SESSION_COUNT", out _)); // an int, not a string

        store.ReportDamagedValue("pf__pin_profile_data_v1", restoredFromPrevious: true);
        Assert.True(store.Recovery!.WasRestored("pf__pin_profile_data_v1"));
        store.SetString("pf__pin_profile_data_v1", before);
        store.Save();
        // the previous generation is still the one with the good record
        Assert.Equal(4, new SettingsStore(store.PreviousFilePath).GetInt("SESSION_COUNT"));
    }
}
