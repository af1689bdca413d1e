using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Orvane.GameOps;

/// <summary>
/// What the services may write to the log about the outside world: addresses without their credentials, and text
/// a server sent with every control character, escape sequence and broken character written out as an escape, so
/// that a hostile answer can neither forge log lines nor drive the terminal that shows them.
/// </summary>
public static class LogText
{
    public const string Hidden = "***";
    public const int MaxUntrusted = 300;

    // Query parameters that carry secrets by their name.
    private static readonly Regex SecretParameter = new(
        @"(?<=[?&;])(?<name>[^=&;#]*(?:token|key|secret|pass|pwd|auth|sig|session|credential|code)[^=&;#]*)=(?<value>[^&;#]*)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex UserInfo = new(@"(?<=//)[^/?#@]*@", RegexOptions.CultureInvariant);

    /// <summary>The address with any user name and password, and the values of secret-looking query parameters,
    /// replaced by "***"; the rest escaped as untrusted text.</summary>
    public static string Address(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var text = UserInfo.Replace(url, Hidden + "@");
        text = SecretParameter.Replace(text, m => m.Groups["name"].Value + "=" + Hidden);
        return Untrusted(text, 2 * MaxUntrusted);
    }

    public static string Address(Uri uri) => Address(uri.OriginalString);

    /// <summary>Text from outside, safe for one log line: controls, escapes, lone surrogates and other invisible
    /// characters as \uXXXX (\n, \r and \t as themselves escaped), at most <paramref name="max"/> characters.</summary>
    public static string Untrusted(string? text, int max = MaxUntrusted)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        for (int i = 0; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (char.IsSurrogate(c) || char.IsControl(c) || Invisible(c))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (sb.Length >= max && text.Length > max) sb.Append('…');
        return sb.ToString();
    }

    // Formatting characters that reorder or hide what a reader sees (bidirectional overrides, zero-width marks).
    private static bool Invisible(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
