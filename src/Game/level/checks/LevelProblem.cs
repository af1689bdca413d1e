namespace Dromlet.Level;

public enum ProblemSeverity { Warning, Error }

/// <summary>
/// One thing wrong with a level, template or scripted-swipe file, named by file, object (its id and type) and
/// the key at fault where there is one.
/// </summary>
public sealed record LevelProblem(ProblemSeverity Severity, string File, int? ObjectId, string? ObjectType, string Message, string? Key = null)
{
    /// <summary>Where the problem lies: "Level_3.json: object 5 (E_Plane, propeller)".</summary>
    public string Where
    {
        get
        {
            var type = ObjectType is null ? null : GameNames.TypeWithName(ObjectType);
            var where = ObjectId is int id ? $"{File}: object {id} ({type})" : type != null ? $"{File}: {type}" : File;
            // The key is named unless the message already names it.
            if (Key != null && !Message.Contains($"\"{Key}\"", StringComparison.Ordinal) && !Message.StartsWith(Key, StringComparison.Ordinal))
                where += $": \"{Key}\"";
            return where;
        }
    }

    /// <summary>The line without its severity, as the loader and the start-up report it.</summary>
    public string Text => $"{Where}: {Message}";

    public override string ToString() => $"{(Severity == ProblemSeverity.Error ? "error" : "warning")}: {Text}";
}
