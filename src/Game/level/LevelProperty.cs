using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dromlet.Level;

/// <summary>One map-object property as the level editor writes it: a name and a number or string value.</summary>
public readonly record struct LevelProperty(string Name, JsonNode? Value)
{
    /// <summary>The properties of a map object (or template object) in file order; entries without a name are
    /// skipped.</summary>
    public static List<LevelProperty> ListOf(JsonNode? mapObject)
    {
        var list = new List<LevelProperty>();
        if (LevelJson.Member(mapObject, "properties") is not JsonArray props) return list;
        foreach (var p in props)
        {
            if (p is not JsonObject o) continue;
            if (LevelJson.Member(o, "name") is not JsonValue nv || nv.GetValueKind() != JsonValueKind.String) continue;
            var name = nv.GetValue<string>();
            if (string.IsNullOrEmpty(name)) continue;
            list.Add(new LevelProperty(name, LevelJson.Member(o, "value")));
        }
        return list;
    }

    public bool IsNumber => Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    /// <summary>The value as a number: a JSON number, or a string holding one.</summary>
    public double AsDouble()
    {
        if (Value is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.Number:
                    if (v.TryGetValue<double>(out var n)) return n;
                    break;
                case JsonValueKind.String:
                    if (double.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
                    break;
                case JsonValueKind.True: return 1;
                case JsonValueKind.False: return 0;
            }
        }
        throw new FormatException($"property \"{Name}\" has the value {Describe()}, which is not a number");
    }

    /// <summary>The value as an integer (a fractional number is truncated toward zero).</summary>
    public int AsInt() => (int)AsDouble();

    public float AsFloat() => (float)AsDouble();

    public string AsString() => Value is JsonValue v && v.GetValueKind() == JsonValueKind.String
        ? v.GetValue<string>()
        : Value?.ToJsonString() ?? "";

    public string Describe() => Value?.ToJsonString() ?? "null";
}
