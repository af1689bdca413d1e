using System.Text;
using Dromlet.Ciphers;

namespace Dromlet.Level;

/// <summary>The fingerprint of a level's content: its objects (as read, so a file saved again with other spacing
/// keeps its fingerprint) and the element templates they draw their defaults from.</summary>
public static class LevelContentHash
{
    public const string Prefix = "sha256:";

    public static string Of(string objectsJson, IEnumerable<KeyValuePair<string, string>> templatesByType)
    {
        var sb = new StringBuilder(objectsJson);
        foreach (var (type, text) in templatesByType) sb.Append('\n').Append(type).Append('\0').Append(text);
        var hash = Sha256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        return Prefix + Convert.ToHexStringLower(hash)[..32];
    }
}
