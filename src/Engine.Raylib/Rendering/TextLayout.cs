namespace Engine.RaylibBackend.Rendering;

/// <summary>How wide a character is and which size it is drawn at; the layout asks, the fonts answer.</summary>
public interface IGlyphMeasure
{
    /// <summary>Advance of the character at <paramref name="index"/> of the plain text.</summary>
    float Advance(int index, char c);
    /// <summary>The size the character at <paramref name="index"/> is drawn at.</summary>
    float Size(int index);
}

/// <summary>One laid-out line: its characters [start, end) of the plain text, its width and its tallest size.</summary>
public readonly record struct TextLine(int start, int end, float width, float size);

/// <summary>
/// Breaks text into lines: at every line feed, and (when wrapping) before the word that would cross the box's
/// width; a single word wider than the box is broken between characters. Spaces where a line was broken are not
/// part of either line. Reuses its line list, so laying out every frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private TextLine[] _lines = new TextLine[8];

    public int LineCount { get; private set; }
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>Line height for a size: the faces' ascent plus descent, about 1.2 em.</summary>
    public const float LineHeightFactor = 1.2f;

    public void Layout(ReadOnlySpan<char> text, IGlyphMeasure measure, float boxWidth, bool wrap, float defaultSize)
    {
        LineCount = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = start;
            float width = 0f, size = 0f;
            int lastSpace = -1;
            float widthAtSpace = 0f, sizeAtSpace = 0f;
            bool broke = false;
            while (end < text.Length && text[end] != '\n')
            {
                float adv = measure.Advance(end, text[end]);
                if (wrap && end > start && width + adv > boxWidth && text[end] != ' ')
                {
                    if (lastSpace > start)
                    {
                        AddTrimmed(text, measure, start, lastSpace, widthAtSpace, sizeAtSpace > 0 ? sizeAtSpace : defaultSize);
                        start = SkipSpaces(text, lastSpace);
                    }
                    else
                    {
                        Add(start, end, width, size > 0 ? size : defaultSize);
                        start = end;
                    }
                    broke = true;
                    break;
                }
                if (text[end] == ' ') { lastSpace = end; widthAtSpace = width; sizeAtSpace = size; }
                width += adv;
                size = MathF.Max(size, measure.Size(end));
                end++;
            }
            if (broke) continue;
            AddTrimmed(text, measure, start, end, width, size > 0 ? size : defaultSize);
            if (end >= text.Length) break;
            start = end + 1; // past the line feed
        }
    }

    /// <summary>Total height of the lines at a line spacing.</summary>
    public float Height(float lineSpacing)
    {
        float h = 0f;
        for (int i = 0; i < LineCount; i++) h += _lines[i].size * LineHeightFactor * lineSpacing;
        return h;
    }

    private static int SkipSpaces(ReadOnlySpan<char> text, int i)
    {
        while (i < text.Length && text[i] == ' ') i++;
        return i;
    }

    /// <summary>Adds a line without the spaces at its end: they do not count for alignment.</summary>
    private void AddTrimmed(ReadOnlySpan<char> text, IGlyphMeasure measure, int start, int end, float width, float size)
    {
        while (end > start && text[end - 1] == ' ') { end--; width -= measure.Advance(end, ' '); }
        Add(start, end, width, size);
    }

    private void Add(int start, int end, float width, float size)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = new TextLine(start, end, width, size);
    }
}
