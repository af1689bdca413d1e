using System.Text.Json.Nodes;

namespace Dromlet.Level;

/// <summary>
/// The per-type template files, each read once: a template that cannot be read is reported against its own
/// file ("ElementDatas/Goal.json"), never against the level that uses it, and then serves as no template.
/// </summary>
public sealed class LevelTemplates
{
    private readonly IReadOnlyDictionary<string, string> _texts;
    private readonly Dictionary<string, (JsonNode? obj, List<LevelProblem> problems)> _read = new(StringComparer.Ordinal);

    public LevelTemplates(IReadOnlyDictionary<string, string> texts) => _texts = texts;

    public static LevelTemplates From(IEnumerable<LevelText> texts)
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in texts) dict[t.Name] = t.Text;
        return new LevelTemplates(dict);
    }

    public IEnumerable<string> Names => _texts.Keys;

    public bool Has(string type) => _texts.ContainsKey(type);

    public string FileOf(string type) => $"{LevelLoader.TEMPLATES_FOLDER}/{type}.json";

    /// <summary>The template's "object" for a type, or null; its problems are added to <paramref name="problems"/>.</summary>
    public JsonNode? Get(string type, List<LevelProblem>? problems = null)
    {
        if (!_texts.TryGetValue(type, out var text)) return null;
        if (!_read.TryGetValue(type, out var read))
        {
            var found = new List<LevelProblem>();
            var parse = new List<string>();
            var root = LevelJson.Parse(text, parse);
            foreach (var p in parse) found.Add(new(ProblemSeverity.Error, FileOf(type), null, type, p + "; the template is not used"));
            var obj = LevelJson.Member(root, "object");
            if (root != null && obj is not JsonObject)
            {
                found.Add(new(ProblemSeverity.Error, FileOf(type), null, type, "a template needs an \"object\" member holding its properties", "object"));
                obj = null;
            }
            else if (LevelJson.Member(obj, "properties") is { } props and not JsonArray)
            {
                found.Add(new(ProblemSeverity.Error, FileOf(type), null, type, $"\"properties\" must be a list, found {LevelJson.Describe(props)}", "properties"));
                obj = null;
            }
            else if (obj != null && ValueLimits.For(type) is { } limits)
            {
                // A value beyond the limits makes the template unusable as a whole: the levels then go without it.
                int before = found.Count;
                foreach (var p in LevelProperty.ListOf(obj))
                    limits.Check(p, (message, key) => found.Add(new(ProblemSeverity.Error, FileOf(type), null, type, message + "; the template is not used", key)));
                if (found.Count > before) obj = null;
            }
            _read[type] = read = (obj, found);
        }
        if (problems != null)
            foreach (var p in read.problems)
                if (!problems.Contains(p)) problems.Add(p);
        return read.obj;
    }

    /// <summary>The template as text for the record parsers ("" when there is none or it cannot be read).</summary>
    public string TextOf(string type) => Get(type) is JsonObject o ? new JsonObject { ["object"] = o.DeepClone() }.ToJsonString() : "";
}
