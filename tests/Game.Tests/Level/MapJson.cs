/*
 * Builds the JSON texts that the level tests feed to loader and validator. Tests make objects with
 * Obj, wrap them with Map into a level text, and write template texts with Template; both property
 * lists come from Props, so an object and its template are written alike.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.Level;

/// <summary>Builds level-editor map texts for tests: layer 0 a tile layer, layer 1 the object layer.</summary>
internal static class MapJson
{
    /// <summary>A map object; properties are (name, value) pairs written as the editor writes them.</summary>
    public static JsonObject Obj(int id, string type, int x, int y, params (string name, object value)[] props)
    {
        var o = new JsonObject { ["id"] = id, ["type"] = type, ["x"] = x, ["y"] = y, ["width"] = 1, ["height"] = 1 };
        // Given no properties, the object has no properties key at all rather than an empty array.
        if (props.Length > 0) o["properties"] = Props(props);
        return o;
    }

    public static JsonArray Props(params (string name, object value)[] props)
    {
        var arr = new JsonArray();
        foreach (var (name, value) in props)
        {
            // The type name follows the C# type of the value: 20 gives int, while 1.0 and 1f both
            // give float. A value of another type throws.
            var (kind, node) = value switch
            {
                int i => ("int", (JsonNode)JsonValue.Create(i)),
                float f => ("float", JsonValue.Create(f)),
                double d => ("float", JsonValue.Create(d)),
                string s => ("string", JsonValue.Create(s)),
                _ => throw new ArgumentException(value.ToString()),
            };
            arr.Add(new JsonObject { ["name"] = name, ["type"] = kind, ["value"] = node });
        }
        return arr;
    }

    public static string Map(params JsonObject[] objects)
    {
        var objs = new JsonArray();
        // Adding sets the node's parent, so an object can go into one map only; build a new one
        // for the next.
        foreach (var o in objects) objs.Add(o);
        var root = new JsonObject
        {
            ["layers"] = new JsonArray
            {
                new JsonObject { ["type"] = "tilelayer", ["name"] = "board", ["data"] = new JsonArray() },
                new JsonObject { ["type"] = "objectgroup", ["name"] = "objects", ["objects"] = objs },
            },
        };
        return root.ToJsonString();
    }

    /// <summary>A template file serving one object type.</summary>
    public static string Template(params (string name, object value)[] props) =>
        new JsonObject { ["object"] = new JsonObject { ["properties"] = Props(props) } }.ToJsonString();
}
