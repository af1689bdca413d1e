using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>A stretch of text in one style. <see cref="color"/> null means the component's own colour;
/// <see cref="size"/> null means its font size.</summary>
public readonly record struct TextRun(int start, int length, Color? color, bool bold, bool italic, float? size);

/// <summary>
/// Text with its markup parsed: the plain text to draw and the runs that style it. Understood tags:
/// &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt; … &lt;/color&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;; they nest. A tag that is
/// not understood, or a closing tag with nothing open, stays in the text as written; an unclosed tag runs to the end.
/// </summary>
public sealed class RichText
{
    public string plainText { get; }
    public IReadOnlyList<TextRun> runs { get; }

    private RichText(string plain, List<TextRun> runs)
    {
        plainText = plain;
        this.runs = runs;
    }

    public static RichText Plain(string text) =>
        new(text, text.Length == 0 ? new List<TextRun>() : new List<TextRun> { new(0, text.Length, null, false, false, null) });

    public static RichText Parse(string text)
    {
        var parser = new Parser(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && parser.TryTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            parser.Append(text[i]);
            i++;
        }
        return parser.Finish();
    }

    private sealed class Parser(int capacity)
    {
        private readonly StringBuilder _text = new(capacity);
        private readonly List<TextRun> _runs = new();
        private readonly List<Color> _colors = new();
        private readonly List<float> _sizes = new();
        private int _bold, _italic, _runStart;

        public void Append(char c) => _text.Append(c);

        public bool TryTag(ReadOnlySpan<char> tag)
        {
            tag = tag.Trim();
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Cut(); _bold++; return true; }
            if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { Cut(); _italic++; return true; }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return Close(ref _bold);
            if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return Close(ref _italic);
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return Pop(_colors);
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return Pop(_sizes);
            if (Value(tag, "color", out var colorText))
            {
                if (!Color.TryParse(colorText.ToString(), out var c)) return false;
                Cut(); _colors.Add(c); return true;
            }
            if (Value(tag, "size", out var sizeText))
            {
                if (!float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
                Cut(); _sizes.Add(s); return true;
            }
            return false;
        }

        /// <summary>The value of "name=value" (quotes allowed); false when the tag is another one.</summary>
        private static bool Value(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
        {
            value = default;
            if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
            var rest = tag[name.Length..].TrimStart();
            if (rest.Length == 0 || rest[0] != '=') return false;
            rest = rest[1..].Trim();
            if (rest.Length >= 2 && (rest[0] == '"' || rest[0] == '\'') && rest[^1] == rest[0]) rest = rest[1..^1];
            value = rest;
            return true;
        }

        private bool Close(ref int depth)
        {
            if (depth == 0) return false;
            Cut();
            depth--;
            return true;
        }

        private bool Pop<T>(List<T> stack)
        {
            if (stack.Count == 0) return false;
            Cut();
            stack.RemoveAt(stack.Count - 1);
            return true;
        }

        /// <summary>Ends the run in the current style at the current end of the text.</summary>
        private void Cut()
        {
            int end = _text.Length;
            if (end > _runStart)
            {
                var run = new TextRun(_runStart, end - _runStart,
                    _colors.Count > 0 ? _colors[^1] : null, _bold > 0, _italic > 0, _sizes.Count > 0 ? _sizes[^1] : null);
                if (_runs.Count > 0 && SameStyle(_runs[^1], run))
                    _runs[^1] = _runs[^1] with { length = _runs[^1].length + run.length };
                else
                    _runs.Add(run);
            }
            _runStart = end;
        }

        private static bool SameStyle(TextRun a, TextRun b) =>
            a.color == b.color && a.bold == b.bold && a.italic == b.italic && a.size == b.size;

        public RichText Finish()
        {
            Cut();
            return new RichText(_text.ToString(), _runs);
        }
    }

    /// <summary>The text of one run.</summary>
    public string TextOf(TextRun run) => plainText.Substring(run.start, run.length);
}
