/*
 * Checks SettingsStore and PlayerPrefs through real files. Many tests change one store, save it
 * and build a second store on the same path, so what they read has come from disk and not from
 * memory. Others put damaged, leftover or blocking files in place first and check what opening and
 * saving make of them. Setters change memory only until Save, and with WriteBehind on, Flush must
 * follow Save before the file is inspected. The PlayerPrefs tests need a Runtime first, and those
 * that redirect the user data folder must reset it afterwards.
 */
namespace Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File(SettingsStore.DefaultFileName);

    [Fact]
    public void Values_of_every_type_survive_save_and_reopen()
    {
        var store = new SettingsStore(StorePath);
        store.SetInt("pf_coins", -42);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("volume", 0.1f);
        // JSON has no number literal for NaN or infinity, so these two come back only if the store
        // writes them in another form.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("pf__pin_profile_data_v1", "{\"quoted\":\"ünïcødé\"}\n");
        store.SetString("empty", "");
        store.Save();

        var reopened = new SettingsStore(StorePath);
        Assert.Equal(-42, reopened.GetInt("pf_coins"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("{\"quoted\":\"ünïcødé\"}\n", reopened.GetString("pf__pin_profile_data_v1"));
        Assert.True(reopened.HasKey("empty"));
        // The fallback differs from the stored value, so an empty string treated as missing would
        // show up here.
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.Equal(7, reopened.Count);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Reading_a_key_as_the_wrong_type_gives_the_default(string storedAs)
    {
        var store = new SettingsStore(StorePath);
        switch (storedAs)
        {
            case "int": store.SetInt("k", 3); break;
            case "float": store.SetFloat("k", 2.5f); break;
            default: store.SetString("k", "3"); break;
        }
        // Reading does not round or parse: a stored 2.5 and a stored "3" both give the default -1.
        Assert.Equal(storedAs == "int" ? 3 : -1, store.GetInt("k", -1));
        // The one conversion allowed is from int to float: a stored int 3 reads as 3f, while the
        // string "3" still gives -1.
        Assert.Equal(storedAs switch { "int" => 3f, "float" => 2.5f, _ => -1f }, store.GetFloat("k", -1f));
        Assert.Equal(storedAs == "string" ? "3" : "d", store.GetString("k", "d"));
    }

    [Fact]
    public void Setting_a_key_again_replaces_its_type()
    {
        var store = new SettingsStore(StorePath);
        store.SetString("k", "text");
        store.SetInt("k", 9);
        Assert.Equal(9, store.GetInt("k"));
        // A key holds one value of one type, so setting the int must drop the string instead of
        // keeping both side by side.
        Assert.Equal("none", store.GetString("k", "none"));
    }

    [Fact]
    public void Missing_keys_give_defaults()
    {
        var store = new SettingsStore(StorePath);
        Assert.False(store.HasKey("nope"));
        Assert.Equal(7, store.GetInt("nope", 7));
        Assert.Equal(1.5f, store.GetFloat("nope", 1.5f));
        Assert.Equal("x", store.GetString("nope", "x"));
        Assert.Equal("", store.GetString("nope"));
    }

    [Fact]
    public void Delete_key_and_delete_all_are_saved_too()
    {
        var store = new SettingsStore(StorePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();
        store.DeleteKey("a");
        // Deleting a key that was never set must be harmless and must not disturb the others.
        store.DeleteKey("never-there");
        store.Save();
        var reopened = new SettingsStore(StorePath);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));

        reopened.DeleteAll();
        Assert.Equal(0, reopened.Count);
        reopened.Save();
        // The previous generation still holds b and c at this point. An emptied store must open as
        // empty and not be refilled from it.
        Assert.Equal(0, new SettingsStore(StorePath).Count);
    }

    [Fact]
    public void Changes_are_not_on_disk_until_save()
    {
        var store = new SettingsStore(StorePath);
        store.SetInt("a", 1);
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(StorePath));
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        store.SetInt("a", 2);
        // A second store sees only the file, which still holds 1, while the 2 lives in the first
        // store's memory.
        Assert.Equal(1, new SettingsStore(StorePath).GetInt("a"));
    }

    [Fact]
    public void Save_replaces_the_file_and_leaves_no_temporary_file()
    {
        var store = new SettingsStore(StorePath);
        // The long value goes first so that the short one has to replace a much bigger file.
        // Writing over it in place without cutting it would leave old text behind the new end.
        store.SetString("s", new string('x', 10_000));
        store.Save();
        store.SetString("s", "short");
        store.Save();
        // the file and the generation before it, no temporary file
        Assert.Equal(new[] { SettingsStore.DefaultFileName, SettingsStore.DefaultFileName + SettingsStore.PreviousSuffix },
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("short", new SettingsStore(StorePath).GetString("s"));
        // The second save turned the first file into the previous generation, which can itself be
        // opened as a store and still has all 10,000 characters.
        Assert.Equal(10_000, new SettingsStore(store.PreviousFilePath).GetString("s").Length);
    }

    [Fact]
    public void Written_behind_the_last_of_many_saves_is_what_the_file_holds()
    {
        var store = new SettingsStore(StorePath) { WriteBehind = true };
        // One generation on disk first: the writer may fold all 200 saves into a single write, and the previous
        // generation only exists once a write has replaced an earlier file.
        store.SetInt("count", 0);
        store.Save();
        // Waits until this generation is on disk, so the loop's saves replace an existing file.
        store.Flush();
        for (int i = 1; i <= 200; i++)
        {
            // Both keys change together before each save, so the final file must pair count 200
            // with a text of 200 * 50 = 10,000 characters. A mix of two saves would fail one of
            // the checks below.
            store.SetInt("count", i);
            store.SetString("text", new string('x', i * 50));
            store.Save();
        }
        store.Flush();
        var reopened = new SettingsStore(StorePath);
        Assert.Equal(200, reopened.GetInt("count"));
        Assert.Equal(200 * 50, reopened.GetString("text").Length);
        Assert.False(store.HasUnsavedChanges);
        // the file, and the generation before it unless the writer took all the saves as one; no temporary file
        Assert.Equal(new[] { SettingsStore.DefaultFileName },
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Where(f => !f!.EndsWith(SettingsStore.PreviousSuffix, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_write_behind_the_disk_refuses_is_logged_with_the_file_and_the_next_save_tries_again()
    {
        using var log = new LogCapture();
        // the settings' folder is taken by a file: the write cannot create it
        var blocker = _dir.File("taken");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, SettingsStore.DefaultFileName);
        var store = new SettingsStore(path) { WriteBehind = true };
        store.SetInt("k", 5);
        store.Save();
        store.Flush();
        // Save and Flush return normally although the write failed. The failure shows only in the
        // log, with the path, and in the flag checked next.
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains(path));
        // The failed write must leave the store marked as changed, because nothing sets the value
        // again before the second save.
        Assert.True(store.HasUnsavedChanges);

        File.Delete(blocker);
        // With the blocking file gone, this save has to create the folder and write the 5 still
        // held in memory.
        store.Save();
        store.Flush();
        Assert.Equal(5, new SettingsStore(path).GetInt("k"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Player_prefs_written_behind_are_on_disk_when_the_runtime_quits()
    {
        // Makes PlayerPrefs open its store in the test's folder, at the same path as StorePath.
        // The override outlives the test's objects, so the finally block clears it even when an
        // assertion fails.
        UserData.Override(_dir.Path);
        try
        {
            var rt = new Runtime();
            PlayerPrefs.Store.WriteBehind = true;
            PlayerPrefs.SetInt("k", 12);
            PlayerPrefs.Save();
            // Set after the last Save, so 13 reaches the disk only if Quit saves again and waits
            // for the write. With 12 in the file, Quit would have missed the later change.
            PlayerPrefs.SetInt("k", 13);
            rt.Quit();
            Assert.Equal(13, new SettingsStore(StorePath).GetInt("k"));
        }
        finally { UserData.Override(null); }
    }

    [Fact]
    public void Save_creates_the_data_folder()
    {
        // Neither "a" nor "a/b" exists yet, so saving has to create more than one level.
        var nested = Path.Combine(_dir.Path, "a", "b", "settings.json");
        var store = new SettingsStore(nested);
        store.SetInt("k", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(nested).GetInt("k"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_does_not_replace_the_settings()
    {
        // A crash between writing the temporary file and renaming it leaves both files behind.
        var store = new SettingsStore(StorePath);
        store.SetInt("k", 1);
        store.Save();
        // The leftover is cut off in the middle of a newer value, 2. Opening must ignore it and
        // read 1 from the real file.
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"values\":{\"k\":{\"int\":2");
        Assert.Equal(1, new SettingsStore(StorePath).GetInt("k"));

        // The next save meets the leftover under its own temporary name. It must get past it and
        // leave no such file behind.
        store.SetInt("k", 3);
        store.Save();
        Assert.Equal(3, new SettingsStore(StorePath).GetInt("k"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// Each case is a label and the file's content. Some are not JSON; others parse but break a
    /// format rule, such as an unknown version, 1e40 for an int or "lots" for a float. None holds a
    /// readable entry, so a count of 0 is right for all of them.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated", "{\"version\":1,\"values\":{\"k\":{\"int\":" },
        { "not json", "this is not json" },
        { "empty", "" },
        { "array", "[1,2,3]" },
        { "no version", "{\"values\":{}}" },
        { "future version", "{\"version\":99,\"values\":{}}" },
        { "value of no type", "{\"version\":1,\"values\":{\"k\":{\"bool\":true}}}" },
        { "int out of range", "{\"version\":1,\"values\":{\"k\":{\"int\":1e40}}}" },
        { "bad float text", "{\"version\":1,\"values\":{\"k\":{\"float\":\"lots\"}}}" },
        { "binary", "\u0000\u0001\u00ff\u00fe" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string what, string content)
    {
        File.WriteAllText(StorePath, content);
        using var log = new LogCapture();

        var store = new SettingsStore(StorePath);

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(StorePath), what);
        Assert.NotNull(store.QuarantinedFile);
        // The damaged content must survive unchanged in the moved file, so that it can still be
        // examined or recovered by hand.
        Assert.Equal(content, File.ReadAllText(store.QuarantinedFile!));
        // Single demands exactly one warning per opening, and it must name the settings path.
        // Damage that the store copes with is not logged as an error.
        var warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains(StorePath, warning);
        Assert.Empty(log.Of(LogLevel.Error));

        // The game carries on and its next save is readable again.
        store.SetInt("k", 5);
        store.Save();
        Assert.Equal(5, new SettingsStore(StorePath).GetInt("k"));
    }

    [Fact]
    public void Two_damaged_files_in_a_row_keep_both_copies()
    {
        File.WriteAllText(StorePath, "bad one");
        var first = new SettingsStore(StorePath).QuarantinedFile;
        File.WriteAllText(StorePath, "bad two");
        using var log = new LogCapture();
        // Both files are set aside within moments of each other, so the name must differ even
        // then, or the second copy would replace the first.
        var second = new SettingsStore(StorePath).QuarantinedFile;
        Assert.NotEqual(first, second);
        Assert.Equal("bad one", File.ReadAllText(first!));
        Assert.Equal("bad two", File.ReadAllText(second!));
    }

    [Fact]
    public void Null_keys_and_values_are_rejected_with_their_name()
    {
        var store = new SettingsStore(StorePath);
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        var e = Assert.Throws<ArgumentNullException>(() => store.SetString("pf_name", null!));
        // The message names the key, which tells the caller which of many settings was given a
        // null value.
        Assert.Contains("pf_name", e.Message);
    }

    [Fact]
    public void Player_prefs_uses_the_runtimes_store()
    {
        var rt = new Runtime();
        var store = new SettingsStore(StorePath);
        // Registered before the first PlayerPrefs call, so the calls below land in this store and
        // can be checked on it directly.
        rt.SetService(store);
        PlayerPrefs.SetInt("SESSION_COUNT", 4);
        PlayerPrefs.SetFloat("f", 0.25f);
        PlayerPrefs.SetString("s", "v");
        Assert.Equal(4, store.GetInt("SESSION_COUNT"));
        Assert.True(PlayerPrefs.HasKey("s"));
        PlayerPrefs.Save();
        PlayerPrefs.DeleteKey("s");
        Assert.False(PlayerPrefs.HasKey("s"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("f"));
        PlayerPrefs.DeleteAll();
        Assert.Equal(0, PlayerPrefs.GetInt("SESSION_COUNT"));
        // Both deletions came after Save and were not saved themselves, so the file still has "v".
        Assert.Equal("v", new SettingsStore(StorePath).GetString("s"));
    }

    [Fact]
    public void Player_prefs_opens_the_user_data_folder_and_saves_on_quit()
    {
        UserData.Override(_dir.Path);
        try
        {
            var rt = new Runtime();
            PlayerPrefs.SetInt("k", 11);
            Assert.Equal(Path.Combine(_dir.Path, SettingsStore.DefaultFileName), PlayerPrefs.Store.FilePath);
            // Nothing here calls PlayerPrefs.Save, so the value is on disk only if Quit saves it.
            rt.Quit();
            Assert.Equal(11, new SettingsStore(StorePath).GetInt("k"));
        }
        finally { UserData.Override(null); }
    }
}
