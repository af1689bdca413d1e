/*
 * Two storage contracts and an implementation of each for use over a plain key/value store.
 * IKeyValueStore separates writing from saving, so its callers decide when to call Save.
 * ISavedData has no Save; StoreSavedData supplies it by writing to the IKeyValueStore it was given
 * and saving after each write. MemoryKeyValueStore can serve as that underlying store and keeps
 * its values only as long as the object lives.
 */
namespace Orvane.GameOps;

/// <summary>The stored key/value settings as the services use them (the engine's stored settings on the device).</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void Save();
}

/// <summary>Typed write-through access for the one-time markers and counters the game keeps in its saved data.</summary>
public interface ISavedData
{
    bool GetBool(string key, bool defaultValue = false);
    void SetBool(string key, bool value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    DateTime GetDateTime(string key, DateTime defaultValue);
    void SetDateTime(string key, DateTime value);
}

/// <summary>A store in memory (tests, and the game until the stored settings are wired in).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// Keys compare ordinally, so "Coins" and "coins" are two entries. Values are boxed with the
    /// type they were set with.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public int SaveCount { get; private set; }

    /// <summary>
    /// The type must match what was stored: after SetFloat("a", 2f), GetInt("a", 7) returns 7 even
    /// though HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    /// <summary>
    /// Writes nothing; the count shows how many times a save was asked for.
    /// </summary>
    public void Save() => SaveCount++;
}

/// <summary>Saved data over a key/value store: bools as 0/1 ints, dates as round-trip text; every write saves.</summary>
public sealed class StoreSavedData : ISavedData
{
    private readonly IKeyValueStore _store;
    public StoreSavedData(IKeyValueStore store) => _store = store;

    /// <summary>
    /// HasKey comes first so that a stored 0 reads as false instead of falling back to a
    /// defaultValue of true. A nonzero int reads as true.
    /// </summary>
    public bool GetBool(string key, bool defaultValue = false) => _store.HasKey(key) ? _store.GetInt(key) != 0 : defaultValue;
    public void SetBool(string key, bool value) { _store.SetInt(key, value ? 1 : 0); _store.Save(); }
    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { _store.SetInt(key, value); _store.Save(); }
    public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public void SetString(string key, string value) { _store.SetString(key, value); _store.Save(); }

    /// <summary>
    /// Text that does not parse as a date gives defaultValue rather than an exception.
    /// RoundtripKind keeps the kind that "O" wrote: a UTC time ends in Z and comes back as UTC, not
    /// shifted to local time.
    /// </summary>
    public DateTime GetDateTime(string key, DateTime defaultValue) =>
        DateTime.TryParse(_store.GetString(key), System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.RoundtripKind, out var d) ? d : defaultValue;

    /// <summary>
    /// Saving happens inside SetString, so no second Save is needed here.
    /// </summary>
    public void SetDateTime(string key, DateTime value) =>
        SetString(key, value.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
}
