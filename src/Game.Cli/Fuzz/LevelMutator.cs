/*
 * Turns a level's JSON text into a damaged variant that depends only on the seed and the input.
 * Each round goes through MutateTree, which edits the parsed JSON and writes it back, or hands
 * over to MutateText, which cuts and inserts characters without regard to syntax. Rounds chain, so
 * a later one may receive text that no longer parses. Every choice draws from the one Random, so
 * adding, removing or reordering a draw changes the mutants that existing seeds give, and a second
 * Mutate call on the same instance continues the sequence.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Dromlet.Cli.Fuzz;

/// <summary>
/// Makes damaged copies of a level file the way a careless editor, a broken disk or a designer's typo would:
/// bytes dropped, inserted or cut off, keys written twice, broken escapes, values of the wrong kind or far out
/// of range, objects removed, copied or retyped. The same seed gives the same mutant.
/// </summary>
public sealed class LevelMutator
{
    private static readonly string[] Types =
    {
        "Goal", "Board", "TowerGen", "Stack_", "E_Lock", "E_Plane", "E_Ring", "E_AdsSlot", "E_Invalid", "E_Rocket",
        "Generator_Up", "Generator_Down", "Generator_Left", "Generator_Right", "Spawner", "",
    };

    private static readonly string[] Names =
    {
        "size_width", "size_height", "moves", "time", "count_red", "count_any_colors", "e_count_ring", "hp",
        "perGen_slot_min", "perGen_slot_max", "count_stack_min", "count_stack_max", "count_colors_min", "count_colors_max",
        "percent_continous", "percent_neighbourMatching", "percent_colors_red", "percent_colors_blue", "percent_red", "layer_01", "layer_99",
    };

    /// <summary>
    /// Factories rather than ready nodes, because a JsonNode can have only one parent: each use
    /// needs a fresh one. A null result stands for JSON null.
    /// </summary>
    private static readonly Func<Random, JsonNode?>[] Values =
    {
        _ => 0, _ => -1, _ => 1, _ => 2, _ => 5, _ => 17, _ => 300, _ => 100_000, _ => 1_000_000, _ => int.MaxValue, _ => -1e9, _ => 1e300, _ => 0.5, _ => 1.5, _ => -0.5,
        _ => "3", _ => "abc", _ => "", _ => "Red*1000000", _ => "Red*3", _ => "Lock*2", _ => "Teal*2", _ => "Ring*40", _ => "💩", _ => "Red*-4",
        _ => null, _ => true, _ => new JsonArray(), _ => new JsonObject(), _ => new JsonArray(1, 2), r => r.Next(-3, 40),
    };

    /// <summary>
    /// One character is picked from here, so the dash is a plain minus sign and not a range.
    /// </summary>
    private const string InsertedChars = "{}[],:\"\\0-9ex";
    private readonly Random _random;

    public LevelMutator(int seed) => _random = new Random(seed);

    /// <summary>One mutant of <paramref name="text"/>: one to three mutations in a row.</summary>
    public string Mutate(string text)
    {
        int count = 1 + _random.Next(3);
        for (int i = 0; i < count; i++) text = MutateOnce(text);
        return text;
    }

    /// <summary>
    /// Falling back is sound because the tree was a parsed copy and the text is still untouched;
    /// the draws already spent are spent again on a repeat run.
    /// </summary>
    private string MutateOnce(string text)
    {
        // A tree holding a broken escape cannot be written back; such a mutant is damaged as text instead.
        try { return MutateTree(text); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return MutateText(text); }
    }

    /// <summary>
    /// Of 100 kinds, 0-24 damage the text, 25-26 wrap the document in an array, 27 replaces it with
    /// a single value, and the rest edit the tree.
    /// </summary>
    private string MutateTree(string text)
    {
        int kind = _random.Next(100);
        if (kind < 25) return MutateText(text);
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (Exception) { return MutateText(text); }
        if (root == null) return MutateText(text);
        if (kind < 27) return new JsonArray(root).ToJsonString();
        if (kind < 28) return Values[_random.Next(Values.Length)](_random)?.ToJsonString() ?? "null";
        // Map objects are looked for in the second layer only; any other shape gives null and a
        // random node is changed instead. A key doubled by an earlier round can throw
        // ArgumentException here, which MutateOnce catches.
        var objects = (root as JsonObject)?["layers"] is JsonArray { Count: > 1 } layers && layers[1] is JsonObject layer && layer["objects"] is JsonArray o ? o : null;
        if (objects == null || objects.Count == 0) return MutateAnyNode(root);
        var target = objects[_random.Next(objects.Count)] as JsonObject;
        if (target == null) return MutateAnyNode(root);
        switch (_random.Next(9))
        {
            case 0: target["type"] = Types[_random.Next(Types.Length)]; break;
            case 1: target[_random.Next(2) == 0 ? "x" : "y"] = Values[_random.Next(Values.Length)](_random); break;
            case 2: objects.Remove(target); break;
            case 3:
                // The clone is needed because adding a node that already has a parent throws. It
                // keeps the id of its source, and x and y fall in -2 to 7.
                var copy = target.DeepClone().AsObject();
                copy["x"] = _random.Next(-2, 8);
                copy["y"] = _random.Next(-2, 8);
                objects.Add(copy);
                break;
            case 4:
            case 5:
                SetProperty(target, Names[_random.Next(Names.Length)], Values[_random.Next(Values.Length)](_random));
                break;
            case 6:
                if (target["properties"] is JsonArray { Count: > 0 } props && props[_random.Next(props.Count)] is JsonObject p)
                    p["value"] = Values[_random.Next(Values.Length)](_random);
                break;
            case 7:
                // The count is drawn once, giving 1 to 299 copies stacked on the target's position
                // with ids from 1000 up.
                for (int i = 0, n = _random.Next(1, 300); i < n; i++)
                {
                    var clone = target.DeepClone().AsObject();
                    clone["id"] = 1000 + i;
                    objects.Add(clone);
                }
                break;
            default: return MutateAnyNode(root);
        }
        return root.ToJsonString();
    }

    private static void SetProperty(JsonObject target, string name, JsonNode? value)
    {
        if (target["properties"] is not JsonArray props) target["properties"] = props = new JsonArray();
        foreach (var p in props)
            if (p is JsonObject o && o["name"]?.ToString() == name) { o["value"] = value; return; }
        // The declared type stays "int" whatever the value is, so the two may disagree.
        props.Add(new JsonObject { ["name"] = name, ["type"] = "int", ["value"] = value });
    }

    /// <summary>
    /// The root has no parent, so drawing it leaves the content unchanged. Array elements are
    /// replaced, never removed.
    /// </summary>
    private string MutateAnyNode(JsonNode root)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        var node = all[_random.Next(all.Count)];
        if (node.Parent is JsonObject parent)
        {
            var key = node.GetPropertyName();
            if (_random.Next(3) == 0) parent.Remove(key);
            else parent[key] = Values[_random.Next(Values.Length)](_random);
        }
        else if (node.Parent is JsonArray array)
        {
            int i = node.GetElementIndex();
            array[i] = Values[_random.Next(Values.Length)](_random);
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// JSON null appears as a null reference with no parent to ask for, so it is skipped.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v != null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v != null) Collect(v, into); }
    }

    private string MutateText(string text)
    {
        // Cutting at position 0 leaves an empty text for the next round, which has no character to
        // index.
        if (text.Length == 0) return "{";
        int at = _random.Next(text.Length);
        switch (_random.Next(8))
        {
            // The length is clipped at the end: in 10 characters, position 9 removes one even if
            // three were drawn.
            case 0: return text.Remove(at, Math.Min(1 + _random.Next(3), text.Length - at));
            case 1: return text.Insert(at, InsertedChars[_random.Next(InsertedChars.Length)].ToString());
            case 2: return text[..at];
            case 3:
                var sb = new StringBuilder(text);
                sb[at] = "{}[]"[_random.Next(4)];
                return sb.ToString();
            case 4:
                // a key written twice
                int brace = text.IndexOf('{', at);
                // With no brace after the position, the search restarts from the beginning.
                if (brace < 0) brace = text.IndexOf('{');
                var dup = new[] { "\"x\":3,", "\"type\":\"Board\",", "\"properties\":[],", "\"layers\":[],", "\"name\":\"a\",\"name\":\"b\"," }[_random.Next(5)];
                return brace < 0 ? text : text.Insert(brace + 1, dup);
            case 5:
                // a lone surrogate escape inside a string
                int quote = text.IndexOf('"', at);
                if (quote < 0) quote = text.IndexOf('"');
                // The escape is written as literal characters, so the text can still parse and
                // fail only when the string is decoded. After a closing quote it is a syntax error
                // instead.
                return quote < 0 ? text : text.Insert(quote + 1, _random.Next(2) == 0 ? "\\uD83D" : "\\uDC00x");
            case 6: return "\uFEFF" + text;
            default:
                // deep nesting
                int depth = 50 + _random.Next(100);
                // Depth runs from 50 to 149, on both sides of JsonNode.Parse's default limit of
                // 64.
                return text.Insert(at, new string('[', depth) + new string(']', depth));
        }
    }
}
