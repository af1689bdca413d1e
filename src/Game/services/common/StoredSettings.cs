/*
 * Adapters that let the services reach two static stores through the interfaces they depend on.
 * PlayerPrefsStore forwards to the engine's settings and SaveDataHelperSavedData to the game's
 * saved data. Neither holds state of its own, so separate instances of one adapter see the same
 * values.
 */
namespace Orvane.GameOps;

/// <summary>The services' counters in the engine's stored settings.</summary>
public sealed class PlayerPrefsStore : IKeyValueStore
{
    public int GetInt(string key, int defaultValue = 0) => Engine.PlayerPrefs.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Engine.PlayerPrefs.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Engine.PlayerPrefs.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Engine.PlayerPrefs.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => Engine.PlayerPrefs.GetString(key, defaultValue);
    public void SetString(string key, string value) => Engine.PlayerPrefs.SetString(key, value);
    public bool HasKey(string key) => Engine.PlayerPrefs.HasKey(key);
    public void DeleteKey(string key) => Engine.PlayerPrefs.DeleteKey(key);
    /// <summary>
    /// The setters above do not call this; a caller that wants its writes saved at a definite
    /// moment calls it after the last one.
    /// </summary>
    public void Save() => Engine.PlayerPrefs.Save();
}

/// <summary>The game's saved data (encrypted strings, write-through) as the services use it.</summary>
public sealed class SaveDataHelperSavedData : ISavedData
{
    /// <summary>
    /// The type of defaultValue decides which form of Get is called, here and in the getters below,
    /// so changing a parameter's type changes how the value is read.
    /// </summary>
    public bool GetBool(string key, bool defaultValue = false) => Data.SaveDataHelper.Get(key, defaultValue);
    /// <summary>
    /// No save follows, unlike in StoreSavedData: persistence is left to SaveDataHelper.Set.
    /// </summary>
    public void SetBool(string key, bool value) => Data.SaveDataHelper.Set(key, value);
    public int GetInt(string key, int defaultValue = 0) => Data.SaveDataHelper.Get(key, defaultValue);
    public void SetInt(string key, int value) => Data.SaveDataHelper.Set(key, value);
    public string GetString(string key, string defaultValue = "") => Data.SaveDataHelper.Get(key, defaultValue);
    public void SetString(string key, string value) => Data.SaveDataHelper.Set(key, value);
    public DateTime GetDateTime(string key, DateTime defaultValue) => Data.SaveDataHelper.Get(key, defaultValue);
    public void SetDateTime(string key, DateTime value) => Data.SaveDataHelper.Set(key, value);
}
