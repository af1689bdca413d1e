using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks a font, a picture or a sound before it is handed to the native library, whose decoders trust their input
/// (a truncated font can crash the process). Each check reads the file's own structure: every table, chunk or page
/// inside the file and whole, and the checksums the format carries. Answers null for a sound file, or what is wrong.
/// </summary>
public static class AssetFileCheck
{
    /// <summary>Checks by the file's extension (.ttf .otf .png .wav .ogg); other kinds are not checked.</summary>
    public static string? Problem(string path, ReadOnlySpan<byte> bytes) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ttf" or ".otf" => FontProblem(bytes),
        ".png" => PngProblem(bytes),
        ".wav" => WavProblem(bytes),
        ".ogg" => OggProblem(bytes),
        _ => null,
    };

    /// <summary>Reads and checks the file; an unreadable file is a problem too.</summary>
    public static string? Problem(string path)
    {
        try { return Problem(path, File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"it cannot be read ({e.Message})"; }
    }

    // ---- fonts: the sfnt table directory, every table inside the file with its checksum, the tables a face needs

    public static string? FontProblem(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12) return "it is too short for a font";
        uint version = U32(b, 0);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */)) return "it is not a TrueType or OpenType font";
        int tables = U16(b, 4);
        if (tables == 0 || 12 + 16L * tables > b.Length) return "its table directory is cut off";
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(b.Slice(at, 4));
            uint sum = U32(b, at + 4);
            long offset = U32(b, at + 8), length = U32(b, at + 12);
            if (offset + length > b.Length) return $"its '{tag}' table runs past the end of the file ({offset + length} of {b.Length} bytes)";
            var table = b.Slice((int)offset, (int)length);
            if (TableSum(table, tag == "head") != sum) return $"its '{tag}' table is damaged (checksum)";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.ContainsKey(need)) return $"it has no '{need}' table";
        if (!found.ContainsKey("CFF ") && !(found.ContainsKey("glyf") && found.ContainsKey("loca"))) return "it has no glyph outlines";
        if (found.TryGetValue("loca", out var loca) && found.TryGetValue("glyf", out var glyf)) return LocaProblem(b, found, loca, glyf.Length);
        return null;
    }

    /// <summary>Every glyph's place in the outline table lies inside it, in order (the native reader does not check).</summary>
    private static string? LocaProblem(ReadOnlySpan<byte> b, Dictionary<string, (int Offset, int Length)> found, (int Offset, int Length) loca, int glyfLength)
    {
        var head = found["head"];
        var maxp = found["maxp"];
        if (head.Length < 54 || maxp.Length < 6) return "its 'head' or 'maxp' table is too short";
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(b[(head.Offset + 50)..]) != 0;
        int glyphs = U16(b, maxp.Offset + 4);
        int entry = longOffsets ? 4 : 2;
        if ((long)(glyphs + 1) * entry > loca.Length) return "its 'loca' table is cut off";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long at = longOffsets ? U32(b, loca.Offset + 4 * g) : 2L * U16(b, loca.Offset + 2 * g);
            if (at < previous || at > glyfLength) return $"glyph {g} lies outside its outline table";
            previous = at;
        }
        return null;
    }

    private static uint TableSum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        for (int i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++) word = (word << 8) | (i + k < table.Length ? table[i + k] : 0u);
            if (isHead && i == 8) word = 0; // the whole-file adjustment is left out of the head table's own sum
            sum += word;
        }
        return sum;
    }

    // ---- pictures: the PNG signature, every chunk whole with its CRC, a sane header, image data and the end

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    public const int MaxPictureSide = 16384;

    public static string? PngProblem(ReadOnlySpan<byte> b)
    {
        if (b.Length < 8 || !b[..8].SequenceEqual(PngSignature)) return "it is not a PNG picture";
        int at = 8;
        bool header = false, data = false;
        while (true)
        {
            if (at + 12 > b.Length) return "it is cut off (no end chunk)";
            long length = U32(b, at);
            if (at + 12 + length > b.Length) return "it is cut off inside a chunk";
            var type = System.Text.Encoding.ASCII.GetString(b.Slice(at + 4, 4));
            var body = b.Slice(at + 8, (int)length);
            if (PngCrc(b.Slice(at + 4, 4 + (int)length)) != U32(b, at + 8 + (int)length)) return $"its '{type}' chunk is damaged (CRC)";
            if (!header)
            {
                if (type != "IHDR" || length != 13) return "it does not start with its header";
                uint w = U32(body, 0), h = U32(body, 4);
                if (w == 0 || h == 0 || w > MaxPictureSide || h > MaxPictureSide) return $"its size {w} × {h} is not one a sprite can have";
                header = true;
            }
            if (type == "IDAT") data = true;
            if (type == "IEND") return data ? null : "it has no image data";
            at += 12 + (int)length;
        }
    }

    // ---- sounds: a RIFF WAVE of plain PCM with its data inside the file; Ogg pages whole with their CRCs

    public static string? WavProblem(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return "it is not a WAVE sound";
        int at = 12;
        bool format = false;
        while (at + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b.Slice(at, 4));
            long size = U32Le(b, at + 4);
            if (id == "fmt ")
            {
                if (size < 16 || at + 8 + 16 > b.Length) return "its format chunk is cut off";
                int codec = U16Le(b, at + 8), channels = U16Le(b, at + 10), bits = U16Le(b, at + 22);
                long rate = U32Le(b, at + 12);
                if (codec is not (1 or 3) || channels is < 1 or > 2 || bits is not (8 or 16 or 24 or 32) || rate is < 8000 or > 192000)
                    return $"its format ({codec}, {channels} channels, {bits} bits, {rate} Hz) is not plain PCM a game sound has";
                format = true;
            }
            else if (id == "data")
            {
                if (!format) return "its sound data comes before its format";
                if (at + 8 + size > b.Length) return $"it is cut off ({b.Length - at - 8} of {size} bytes of sound)";
                return size == 0 ? "it holds no sound" : null;
            }
            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at - 8);
        }
        return "it has no sound data";
    }

    public static string? OggProblem(ReadOnlySpan<byte> b)
    {
        if (b.Length < 27 || !b[..4].SequenceEqual("OggS"u8)) return "it is not an Ogg sound";
        int at = 0, pages = 0;
        bool ended = false;
        while (at < b.Length)
        {
            if (ended) return "it has data after its last page";
            if (at + 27 > b.Length || !b.Slice(at, 4).SequenceEqual("OggS"u8)) return $"it is cut off or damaged at page {pages + 1}";
            int segments = b[at + 26];
            if (at + 27 + segments > b.Length) return $"it is cut off at page {pages + 1}";
            int body = 0;
            for (int i = 0; i < segments; i++) body += b[at + 27 + i];
            int length = 27 + segments + body;
            if (at + length > b.Length) return $"it is cut off at page {pages + 1}";
            if (OggCrc(b.Slice(at, length)) != U32Le(b, at + 22)) return $"its page {pages + 1} is damaged (CRC)";
            ended = (b[at + 5] & 0x04) != 0;
            at += length;
            pages++;
        }
        return ended ? null : "it is cut off (no last page)";
    }

    private static readonly uint[] PngTable = BuildPngTable();

    private static uint[] BuildPngTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>The chunk checksum of PNG: the reflected CRC-32 of the chunk's type and data.</summary>
    private static uint PngCrc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var v in bytes) c = PngTable[(c ^ v) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static readonly uint[] OggTable = BuildOggTable();

    private static uint[] BuildOggTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    /// <summary>The page checksum of Ogg: CRC-32 (polynomial 04C11DB7, not reflected) with the checksum field as zero.</summary>
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte v = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ OggTable[((crc >> 24) ^ v) & 0xFF];
        }
        return crc;
    }

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static uint U32Le(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static int U16Le(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
}
