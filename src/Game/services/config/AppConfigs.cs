/*
 * Reads an ini-style text into a two-level table, section then key, and hands the values out as
 * text or as parsed types. The Load overloads both end in LoadText, which empties the table and
 * fills it again, so it must run before the getters can find anything. Values stay as text until a
 * getter asks for a type; a wrong number is therefore reported when it is read, not when the file
 * is loaded.
 */
using System.Globalization;
using Engine;

namespace Orvane.GameOps;

/// <summary>One raw value of the configuration file; conversions parse the text on every call.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string stringValue) => StringValue = stringValue;

    public string StringValue { get; }

    /// <summary>
    /// Case does not matter ("True" works), but "1" or "yes" throws FormatException.
    /// </summary>
    public bool BooleanValue => bool.Parse(StringValue.Trim());
    /// <summary>
    /// The invariant culture makes "1.5" mean the same on a device whose locale writes a decimal
    /// comma. Exponents are accepted, so "1e3" gives 1000; "1,5" throws.
    /// </summary>
    public double DoubleValue => double.Parse(StringValue, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);
    public long LongValue => long.Parse(StringValue, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// "12.0" throws FormatException, and 3000000000 throws OverflowException although LongValue
    /// can hold it.
    /// </summary>
    public int IntValue => int.Parse(StringValue, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => StringValue;
}

/// <summary>
/// The services' configuration file: "[Section]" headers, "key=value" lines and ';' comments.
/// A malformed line is logged with its number and leaves no sections at all, so the first read fails loudly.
/// </summary>
public sealed class AppConfigs
{
    /// <summary>
    /// Section and key names are case-sensitive: [Ads] and [ads] are different sections.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, ConfigValue>> _sections = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view of the table, so its contents change with the next load.
    /// </summary>
    public IReadOnlyCollection<string> SectionNames => _sections.Keys;

    /// <summary>
    /// Decoding keeps a leading byte order mark. Left in place, it would hide the '[' of a header
    /// on the first line, and parsing would stop with "Section not found!".
    /// </summary>
    public void Load(byte[] data) => LoadText(System.Text.Encoding.UTF8.GetString(data).TrimStart('\uFEFF'));

    public void Load(string iniFile) => Load(File.ReadAllBytes(iniFile));

    /// <summary>Parses configuration text. Repeated sections or keys throw (a broken file must not start the game).</summary>
    public void LoadText(string text)
    {
        _sections.Clear();
        // The section that key lines go into; null until the first header has been read.
        Dictionary<string, ConfigValue>? current = null;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            var line = lines[i];
            if (line.EndsWith('\r')) line = line[..^1];
            if (line.Length == 0) continue;
            // Allows indented lines, so "  ; note" still counts as a comment. Past this block the
            // line has at least one character, which the indexing below relies on.
            if (IsBlank(line[0]) || IsBlank(line[^1]))
            {
                line = line.Trim();
                if (line.Length == 0) continue;
            }
            // Only a ';' at the start makes a comment: "a=1 ; x" stores "1 ; x".
            if (line[0] == ';') continue;
            if (line[0] == '[')
            {
                // This also catches a line holding only "[", so the Substring length below cannot
                // be negative.
                if (line[^1] != ']')
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Parse configs failed at line {0}. Expect ']'!", lineNumber));
                    _sections.Clear();
                    return;
                }
                // Blanks inside the brackets belong to the name: "[ Ads ]" is found only as " Ads
                // ".
                var name = line.Substring(1, line.Length - 2);
                current = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
                if (!_sections.TryAdd(name, current))
                    throw new ArgumentException($"app_configs: section [{name}] appears twice (line {lineNumber}).");
                continue;
            }
            if (current == null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Parse configs failed at line {0}. Section not found!", lineNumber));
                // There is nothing to clear: current is null only before the first header, when
                // the table is still empty.
                return;
            }
            // The first '=' separates, so a value may contain more of them: "q=a=b" gives key "q"
            // and value "a=b".
            int eq = line.IndexOf('=');
            if (eq < 0)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Parse configs failed at line {0}. Key and value not found!", lineNumber));
                _sections.Clear();
                return;
            }
            var key = line[..eq].TrimEnd(' ', '\t');
            // "speed = 2" gives "speed" and "2". For "key=" the empty text is stored, so the key
            // counts as present and TryGetValue returns true.
            var value = eq + 1 < line.Length ? line[(eq + 1)..].TrimStart(' ', '\t') : "";
            if (!current.TryAdd(key, new ConfigValue(value)))
                throw new ArgumentException($"app_configs: key '{key}' appears twice in one section (line {lineNumber}).");
        }
    }

    private static bool IsBlank(char c) => c == ' ' || c == '\t';

    /// <summary>The raw text of a key; a missing section or key throws naming both.</summary>
    public string GetValue(string key, string section) => Get(key, section).StringValue;

    public ConfigValue Get(string key, string section)
    {
        if (!_sections.TryGetValue(section, out var keys))
            throw new KeyNotFoundException($"app_configs: section [{section}] not found (looking for '{key}').");
        if (!keys.TryGetValue(key, out var value))
            throw new KeyNotFoundException($"app_configs: key '{key}' not found in section [{section}].");
        return value;
    }

    /// <summary>The raw text of an optional key; false when the section or key is absent.</summary>
    public bool TryGetValue(string key, string section, out string value)
    {
        value = "";
        if (!_sections.TryGetValue(section, out var keys) || !keys.TryGetValue(key, out var v)) return false;
        value = v.StringValue;
        return true;
    }

    public bool GetBool(string key, string section) => Parse(key, section, v => v.BooleanValue, "true or false");
    public int GetInt(string key, string section) => Parse(key, section, v => v.IntValue, "a whole number");
    public long GetLong(string key, string section) => Parse(key, section, v => v.LongValue, "a whole number");
    public double GetDouble(string key, string section) => Parse(key, section, v => v.DoubleValue, "a number");

    /// <summary>
    /// Get stays outside the try so that a missing section or key keeps its own
    /// KeyNotFoundException. Bad text such as "abc" for GetInt becomes a FormatException naming
    /// section, key and value, with the parser's exception inside it.
    /// </summary>
    private T Parse<T>(string key, string section, Func<ConfigValue, T> convert, string expected)
    {
        var value = Get(key, section);
        try { return convert(value); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException($"app_configs: [{section}] {key} = '{value.StringValue}' is not {expected}.", e);
        }
    }
}
