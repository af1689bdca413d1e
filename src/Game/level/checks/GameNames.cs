using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

/// <summary>The names the game shows a player for the ids and object types of the level files.</summary>
public static class GameNames
{
    /// <summary>"Plane" → "propeller", "Red" → "red coin"; an id the game does not know keeps its own name.</summary>
    public static string OfId(string id) => id switch
    {
        E_PLANE => "propeller",
        E_RING => "star",
        INVALID => "filler",
        ADS_SLOT => "ad slot",
        E_LOCK => "lock",
        ANY_COLOR => "coins of any colour",
        _ when ALL_COLORS.Contains(id) => id.ToLowerInvariant() + " coin",
        _ => id,
    };

    /// <summary>"E_Plane" → "propeller", "Generator_Up" → "generator", "Stack_" → "stack"; null for a type without one.</summary>
    public static string? OfType(string type)
    {
        if (type is "Goal" or "Board" or "TowerGen") return null;
        if (type.Contains("Stack_", StringComparison.Ordinal)) return "stack";
        if (type.Contains("E_", StringComparison.Ordinal))
        {
            var id = type.Replace("E_", "");
            var name = OfId(id);
            return name == id ? null : name;
        }
        if (ALL_GENERATORS.Contains(type)) return "generator";
        return null;
    }

    /// <summary>"E_Plane" → "E_Plane, propeller": the file's type beside the game's name.</summary>
    public static string TypeWithName(string type) => OfType(type) is { } name ? $"{type}, {name}" : type;

    /// <summary>"Plane" → "Plane (propeller)".</summary>
    public static string IdWithName(string id) => OfId(id) is var name && name != id ? $"{id} ({name})" : id;
}
