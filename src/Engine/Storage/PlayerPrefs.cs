namespace Engine;

/// <summary>
/// The game's stored settings, as the game code calls them: a façade over the current runtime's
/// <see cref="SettingsStore"/> (a runtime service, opened in the user data folder on first use and saved when the
/// runtime quits). Tests install their own store with <c>runtime.SetService(new SettingsStore(path))</c>.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The current runtime's store.</summary>
    public static SettingsStore Store => StoreOf(Runtime.Current);

    public static SettingsStore StoreOf(Runtime runtime)
    {
        if (runtime.TryGetService<SettingsStore>(out var store)) return store;
        store = SettingsStore.OpenDefault();
        runtime.SetService(store);
        runtime.Quitting += () => SaveQuietly(store);
        return store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the settings to disk atomically. A disk that refuses the write does not stop the game: the
    /// store logs it, keeps the settings in memory and reports it in <see cref="SettingsStore.SaveProblem"/>; the
    /// next save tries again.</summary>
    public static void Save()
    {
        try { Store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* logged and kept by the store */ }
    }

    private static void SaveQuietly(SettingsStore store)
    {
        try
        {
            store.Save();
            store.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* logged by the store */ }
    }
}
