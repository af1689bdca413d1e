/*
 * Turns JSON text into checked values, raising DataFileException on the first mismatch. Callers
 * parse the text, confirm an element with Object, then read its members with Int or String, which
 * both go through Member. Nothing is kept between calls, so the file name and the path travel
 * along as arguments, only to word the errors.
 */
using System.Text.Json;

namespace Data;

/// <summary>Strict reading of the members of a shipped JSON file, with errors that name the file and the member.</summary>
internal static class JsonMembers
{
    /// <summary>
    /// The caller must dispose the result, and elements taken from it can't be read after that.
    /// </summary>
    public static JsonDocument Parse(string file, string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new DataFileException(file, "the file is empty.");
        // LineNumber counts from zero, hence the + 1.
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new DataFileException(file, $"malformed JSON at line {e.LineNumber + 1}: {e.Message}", e); }
    }

    public static JsonElement Object(string file, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new DataFileException(file, $"{Describe(path)} must be a JSON object, found {element.ValueKind}.");
        return element;
    }

    /// <summary>
    /// Needs an object, since TryGetProperty throws InvalidOperationException on other kinds. A
    /// member holding null counts as present; Int and String then reject it by kind.
    /// </summary>
    public static JsonElement Member(string file, JsonElement obj, string name, string path)
    {
        if (!obj.TryGetProperty(name, out var value))
            throw new DataFileException(file, $"member \"{Join(path, name)}\" is missing.");
        return value;
    }

    public static int Int(string file, JsonElement obj, string name, string path = "")
    {
        var value = Member(file, obj, name, path);
        // The kind goes first because TryGetInt32 throws on a non-number; it returns false for 2.5
        // or 3000000000.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
            throw new DataFileException(file, $"member \"{Join(path, name)}\" must be an integer, found {value.GetRawText()}.");
        return result;
    }

    public static string String(string file, JsonElement obj, string name, string path = "")
    {
        var value = Member(file, obj, name, path);
        if (value.ValueKind != JsonValueKind.String)
            throw new DataFileException(file, $"member \"{Join(path, name)}\" must be a string, found {value.GetRawText()}.");
        // Escapes are decoded only here, so a broken one passes Parse and surfaces now.
        try { return value.GetString()!; }
        catch (InvalidOperationException)
        {
            throw new DataFileException(file, $"member \"{Join(path, name)}\" holds a broken character escape (a lone surrogate such as \\uD83D): {value.GetRawText()}.");
        }
    }

    /// <summary>
    /// "progress[2]" and "count" give "progress[2].count"; an empty path means the top level.
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";
    private static string Describe(string path) => path.Length == 0 ? "the top level" : $"member \"{path}\"";
}
