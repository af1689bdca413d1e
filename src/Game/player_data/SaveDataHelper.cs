using System.Globalization;
using System.Text.Json;
using Engine;

namespace Data;

/// <summary>
/// Typed access to the stored settings. Strings are stored encrypted; every setter flushes the store at once,
/// so a crash never loses a write.
/// </summary>
public static class SaveDataHelper
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void Set(string key, string data)
    {
        PlayerPrefs.SetString(key, EncryptionUtil.Encrypt(data));
        PlayerPrefs.Save();
    }

    /// <summary>Absent or empty → <paramref name="defaultValue"/>; else the decrypted text (a damaged one throws).</summary>
    public static string Get(string key, string defaultValue)
    {
        if (!PlayerPrefs.HasKey(key)) return defaultValue;
        var stored = PlayerPrefs.GetString(key, "");
        return string.IsNullOrEmpty(stored) ? defaultValue : EncryptionUtil.Decrypt(stored);
    }

    public static void Set(string key, bool value)
    {
        PlayerPrefs.SetInt(key, value ? 1 : 0);
        PlayerPrefs.Save();
    }

    public static bool Get(string key, bool defaultValue) =>
        PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, 0) != 0 : defaultValue;

    public static void Set(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    public static int Get(string key, int defaultValue) =>
        PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, defaultValue) : defaultValue;

    /// <summary>Stored as the decimal Unix time in whole seconds (UTC), not encrypted.</summary>
    public static void Set(string key, DateTime value)
    {
        long seconds = (value.ToUniversalTime() - UnixEpoch).Ticks / TimeSpan.TicksPerSecond;
        PlayerPrefs.SetString(key, seconds.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>Absent or empty → <paramref name="defaultValue"/>; a stored text that is not a number throws.</summary>
    public static DateTime Get(string key, DateTime defaultValue)
    {
        if (!PlayerPrefs.HasKey(key)) return defaultValue;
        var stored = PlayerPrefs.GetString(key, "");
        if (string.IsNullOrEmpty(stored)) return defaultValue;
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seconds))
            throw new FormatException($"Stored setting '{key}' should be a Unix time in seconds, found \"{stored}\".");
        return UnixEpoch.AddSeconds(seconds);
    }

    public static void SetJSONData<T>(string key, T data) => Set(key, JsonSerializer.Serialize(data));

    /// <summary>Empty → <paramref name="defaultData"/>; else the stored JSON as T (damaged text or JSON throws).</summary>
    public static T GetJSONData<T>(string key, T defaultData)
    {
        var json = Get(key, "");
        if (json.Length == 0) return defaultData;
        return JsonSerializer.Deserialize<T>(json) ?? defaultData;
    }
}
