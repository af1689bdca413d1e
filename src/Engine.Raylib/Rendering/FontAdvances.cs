using System.Buffers.Binary;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// The horizontal advances of a TrueType or OpenType face read from its own tables (cmap, hhea, hmtx), so text is laid
/// out the same whatever size its glyph atlas is rasterised at: the atlas of a small view is small, its layout is not.
/// An advance is given in whole pixels of a face <c>pixelHeight</c> high, cut off as the native font reader does.
/// </summary>
public static class FontAdvances
{
    /// <summary>Each code point's advance at <paramref name="pixelHeight"/>, or null when the file's tables cannot be
    /// read (the caller then keeps the advances of its raster).</summary>
    public static int[]? Read(ReadOnlySpan<byte> font, IReadOnlyList<int> codepoints, int pixelHeight)
    {
        try
        {
            if (!Table(font, "hhea", out var hhea) || !Table(font, "hmtx", out var hmtx) || !Table(font, "cmap", out var cmap)) return null;
            int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
            if (ascent - descent <= 0 || metrics == 0) return null;
            float scale = pixelHeight / (float)(ascent - descent);
            var glyphOf = GlyphMap(cmap);
            if (glyphOf == null) return null;
            var result = new int[codepoints.Count];
            for (int i = 0; i < result.Length; i++)
            {
                int glyph = glyphOf(codepoints[i]);
                // glyphs past the last full metric share its advance
                int at = Math.Min(glyph, metrics - 1) * 4;
                int advance = BinaryPrimitives.ReadUInt16BigEndian(hmtx[at..]);
                result[i] = (int)(advance * scale);
            }
            return result;
        }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    private static bool Table(ReadOnlySpan<byte> font, string tag, out ReadOnlySpan<byte> table)
    {
        table = default;
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < count; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            if (record[0] != tag[0] || record[1] != tag[1] || record[2] != tag[2] || record[3] != tag[3]) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            table = font.Slice(offset, length);
            return true;
        }
        return false;
    }

    private delegate int GlyphLookup(int codepoint);

    /// <summary>The code point → glyph lookup of the Unicode subtable the native reader takes (the last Windows
    /// Unicode full or BMP, or Unicode-platform, table listed), in format 4 or 12; null for anything else.</summary>
    private static GlyphLookup? GlyphMap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
        }
        if (chosen < 0) return null;
        var sub = cmap[chosen..].ToArray();
        return BinaryPrimitives.ReadUInt16BigEndian(sub) switch
        {
            4 => cp => Format4(sub, cp),
            12 => cp => Format12(sub, cp),
            _ => null,
        };
    }

    private static int Format4(byte[] sub, int cp)
    {
        if (cp > 0xFFFF) return 0;
        var s = sub.AsSpan();
        int segments = BinaryPrimitives.ReadUInt16BigEndian(s[6..]) / 2;
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int k = 0; k < segments; k++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * k)..]);
            if (cp > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * k)..]);
            if (cp < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * k)..]);
            int rangeAt = ranges + 2 * k;
            int range = BinaryPrimitives.ReadUInt16BigEndian(s[rangeAt..]);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(s[(rangeAt + range + 2 * (cp - start))..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int Format12(byte[] sub, int cp)
    {
        var s = sub.AsSpan();
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(s[12..]);
        for (int k = 0; k < groups; k++)
        {
            var g = s.Slice(16 + 12 * k, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(g), end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            if (cp < start) return 0;
            if (cp <= end) return (int)(BinaryPrimitives.ReadUInt32BigEndian(g[8..]) + (cp - start));
        }
        return 0;
    }
}
