using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>One stored value: an int, a float or a string.</summary>
internal readonly struct StoredValue
{
    public enum Type : byte { Int, Float, String }
    public readonly Type Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;
    public StoredValue(int v) { Kind = Type.Int; Int = v; Float = 0; String = null; }
    public StoredValue(float v) { Kind = Type.Float; Int = 0; Float = v; String = null; }
    public StoredValue(string v) { Kind = Type.String; Int = 0; Float = 0; String = v; }
}

/// <summary>What one settings file held: every value that could be read, the keys whose values were damaged, and
/// what was wrong with the file (null when it was read cleanly).</summary>
internal sealed class SettingsFileContent
{
    public readonly Dictionary<string, StoredValue> Values = new(StringComparer.Ordinal);
    public readonly List<string> DamagedKeys = new();
    /// <summary>The first thing found wrong, or null for a clean file.</summary>
    public string? Problem;
    /// <summary>When the file's generation was written, as the file says.</summary>
    public DateTime? SavedAt;
    /// <summary>False when the file's contents were unreadable as a whole (its version is unknown).</summary>
    public bool Readable = true;
    /// <summary>True when entries may be missing without their keys being known (the JSON itself was broken).</summary>
    public bool Partial;

    public bool IsClean => Problem == null;

    public static SettingsFileContent Unreadable(string problem) => new() { Problem = problem, Readable = false, Partial = true };
}

/// <summary>
/// The settings file's format, {"version":1,"saved_at":"…","values":{"key":{"int":3},"k2":{"float":0.5},"k3":{"string":"x"}}},
/// and its reading, which keeps whatever a damaged file still holds: a byte-order mark is skipped, a value of the
/// wrong shape loses only its own key, and a file that is no longer valid JSON gives up every entry that is still whole.
/// </summary>
internal static class SettingsFile
{
    public const int FormatVersion = 1;

    // One entry as the writer lays it out (an editor may re-space it): "key": {"int"|"float"|"string": value}.
    // Strings never span lines (the writer escapes control characters), so a broken string spoils only its entry.
    private static readonly Regex Entry = new(
        """ "(?:[^"\\\x00-\x1f]|\\.)*"\s*:\s*\{\s*"(?:int|float|string)"\s*:\s*(?:-?[0-9][0-9.eE+\-]*|"(?:[^"\\\x00-\x1f]|\\.)*")\s*\} """.Trim(),
        RegexOptions.CultureInvariant);
    private static readonly Regex SavedAtField = new(""" "saved_at"\s*:\s*"([^"\\\x00-\x1f]*)" """.Trim(), RegexOptions.CultureInvariant);

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, StoredValue>> entries, DateTime savedAt)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteString("saved_at", savedAt.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("values");
            foreach (var (key, e) in entries.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case StoredValue.Type.Int: w.WriteNumber("int", e.Int); break;
                    case StoredValue.Type.String: w.WriteString("string", e.String); break;
                    case StoredValue.Type.Float:
                        // JSON has no NaN or infinities: keep those as their invariant text.
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static SettingsFileContent Read(ReadOnlySpan<byte> bytes)
    {
        // An editor may put a byte-order mark in front: that is not damage.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.IsEmpty) return new SettingsFileContent { Problem = "the file is empty", Partial = true };
        var content = new SettingsFileContent();
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            content.Problem = "it holds bytes that are not UTF-8 text";
            content.Partial = true;
            Salvage(bytes, content);
            return content;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.ToArray()); }
        catch (JsonException e)
        {
            content.Problem = $"it is not valid JSON ({e.Message})";
            content.Partial = true;
            Salvage(bytes, content);
            return content;
        }
        using (doc) ReadDocument(bytes, doc.RootElement, content);
        return content;
    }

    private static void ReadDocument(ReadOnlySpan<byte> bytes, JsonElement root, SettingsFileContent content)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            content.Problem = "the file is not a JSON object";
            content.Partial = true;
            Salvage(bytes, content);
            return;
        }
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            content.Problem = "its \"version\" is missing";
        else if (!version.TryGetInt32(out int v) || v != FormatVersion)
        {
            // A format we do not know: none of its values can be trusted.
            content.Problem = $"its \"version\" is {version.GetRawText()} (this game reads {FormatVersion})";
            content.Readable = false;
            content.Partial = true;
            return;
        }
        if (root.TryGetProperty("saved_at", out var saved) && saved.ValueKind == JsonValueKind.String)
            content.SavedAt = ParseTime(saved.GetString());
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            content.Problem ??= "its \"values\" object is missing";
            content.Partial = true;
            Salvage(bytes, content);
            return;
        }
        foreach (var p in values.EnumerateObject())
        {
            if (TryReadValue(p.Value, out var value, out var why)) content.Values[p.Name] = value;
            else
            {
                content.Values.Remove(p.Name);
                content.DamagedKeys.Add(p.Name);
                content.Problem ??= $"the value of '{p.Name}' {why}";
            }
        }
    }

    private static bool TryReadValue(JsonElement v, out StoredValue value, out string why)
    {
        value = default;
        why = "";
        if (v.ValueKind != JsonValueKind.Object) { why = $"is {v.ValueKind.ToString().ToLowerInvariant()}, not an {{\"int\"|\"float\"|\"string\": …}} object"; return false; }
        if (v.TryGetProperty("int", out var i))
        {
            if (i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n)) { value = new StoredValue(n); return true; }
            why = $"is not a 32-bit integer ({i.GetRawText()})";
            return false;
        }
        if (v.TryGetProperty("string", out var s))
        {
            if (s.ValueKind == JsonValueKind.String) { value = new StoredValue(s.GetString()!); return true; }
            why = $"is not a string ({s.GetRawText()})";
            return false;
        }
        if (v.TryGetProperty("float", out var f))
        {
            if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float x) && float.IsFinite(x)) { value = new StoredValue(x); return true; }
            if (f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out x))
            { value = new StoredValue(x); return true; }
            why = $"is not a number ({f.GetRawText()})";
            return false;
        }
        why = "has no \"int\", \"float\" or \"string\"";
        return false;
    }

    /// <summary>Reads every whole entry out of text that is no longer JSON as a whole.</summary>
    private static void Salvage(ReadOnlySpan<byte> bytes, SettingsFileContent content)
    {
        var text = Encoding.UTF8.GetString(bytes); // bad bytes become U+FFFD, which the writer never leaves raw
        if (SavedAtField.Match(text) is { Success: true } saved) content.SavedAt = ParseTime(saved.Groups[1].Value);
        int start = text.IndexOf("\"values\"", StringComparison.Ordinal);
        for (var m = Entry.Match(text, Math.Max(0, start)); m.Success; m = m.NextMatch())
        {
            if (m.Value.Contains('\uFFFD')) continue;
            try
            {
                using var doc = JsonDocument.Parse("{" + m.Value + "}");
                var p = doc.RootElement.EnumerateObject().First();
                if (TryReadValue(p.Value, out var value, out _)) content.Values[p.Name] = value;
                else content.DamagedKeys.Add(p.Name);
            }
            catch (JsonException) { /* not whole after all: the entry is lost */ }
        }
    }

    private static DateTime? ParseTime(string? text) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : null;
}
