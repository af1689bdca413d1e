using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dromlet.Level;

/// <summary>
/// Reads the JSON of a level, template or scripted-swipe file without traps: a key written twice, a lone
/// surrogate escape or a member of the wrong kind becomes a problem with its place in the file, and what is
/// handed on is a plain tree whose members can be read without exceptions (the first of two equal keys is
/// kept, a broken string becomes U+FFFD).
/// </summary>
public static class LevelJson
{
    /// <summary>The largest file the loader reads; a level of the largest board fits many times over.</summary>
    public const int MAX_FILE_CHARS = 1 << 20;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>The tree of <paramref name="text"/>, or null when it is not JSON at all (the reason is in
    /// <paramref name="problems"/>). Problems inside a readable file are added and the tree is still returned.</summary>
    public static JsonNode? Parse(string text, List<string> problems)
    {
        if (text.Length > MAX_FILE_CHARS)
        {
            problems.Add($"the file has {text.Length:N0} characters; a level file has at most {MAX_FILE_CHARS:N0}");
            return null;
        }
        // An editor may save with a byte order mark; it is no part of the JSON.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            return Copy(doc.RootElement, "", problems);
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON: {Clean(e.Message)}");
            return null;
        }
        catch (ArgumentException e)
        {
            problems.Add($"not valid JSON: {Clean(e.Message)}");
            return null;
        }
    }

    private static JsonNode? Copy(JsonElement e, string path, List<string> problems)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var member in e.EnumerateObject())
                {
                    var name = StringOf(member, path, problems);
                    var at = path == "" ? name : $"{path}.{name}";
                    if (obj.ContainsKey(name))
                    {
                        problems.Add($"key \"{name}\" appears twice{Where(path)}; the first is read");
                        continue;
                    }
                    obj[name] = Copy(member.Value, at, problems);
                }
                return obj;
            case JsonValueKind.Array:
                var arr = new JsonArray();
                int i = 0;
                foreach (var item in e.EnumerateArray()) arr.Add(Copy(item, $"{path}[{i++}]", problems));
                return arr;
            case JsonValueKind.String:
                return JsonValue.Create(StringOf(e, path, problems));
            case JsonValueKind.Number:
                // A number beyond double range reads as the largest double, which every limit then refuses.
                if (e.TryGetDouble(out var d) && double.IsFinite(d)) return JsonValue.Create(e.Clone());
                return JsonValue.Create(e.GetRawText().StartsWith('-') ? -double.MaxValue : double.MaxValue);
            case JsonValueKind.True: return JsonValue.Create(true);
            case JsonValueKind.False: return JsonValue.Create(false);
            default: return null;
        }
    }

    private static string Where(string path) => path == "" ? "" : $" in {path}";

    private static string StringOf(JsonProperty member, string path, List<string> problems)
    {
        try { return member.Name; }
        catch (InvalidOperationException)
        {
            var raw = member.ToString();
            problems.Add($"a key{Where(path)} holds a broken character escape (a lone surrogate such as \\uD83D)");
            return Repair(raw.Length > 0 ? raw[..Math.Min(raw.Length, 40)] : "?");
        }
    }

    private static string StringOf(JsonElement e, string path, List<string> problems)
    {
        try { return e.GetString() ?? ""; }
        catch (InvalidOperationException)
        {
            problems.Add($"the text {e.GetRawText()}{Where(path)} holds a broken character escape (a lone surrogate such as \\uD83D)");
            return Repair(e.GetRawText().Trim('"'));
        }
    }

    /// <summary>The text with every lone surrogate replaced by U+FFFD, so that it can be printed and written.</summary>
    public static string Repair(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair)
            {
                sb?.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                sb ??= new StringBuilder(text, 0, i, text.Length);
                sb.Append('\uFFFD');
            }
            else sb?.Append(c);
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>A parser's message, without the .NET type names it sometimes carries.</summary>
    private static string Clean(string message) => Repair(message.Replace("'System.", "'").Trim());

    /// <summary>The member <paramref name="name"/> of an object; null for anything that is not an object.</summary>
    public static JsonNode? Member(JsonNode? node, string name) =>
        node is JsonObject o && o.TryGetPropertyValue(name, out var value) ? value : null;

    /// <summary>The text of a string value; null for anything else.</summary>
    public static string? String(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>The number of a number value; null for anything else (a number in a string included).</summary>
    public static double? Number(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) ? d : null;

    /// <summary>How a value is written, for messages: at most 40 characters.</summary>
    public static string Describe(JsonNode? node)
    {
        var text = node?.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) ?? "null";
        return text.Length <= 40 ? text : text[..37] + "…";
    }
}
