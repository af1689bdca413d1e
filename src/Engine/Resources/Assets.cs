namespace Engine;

/// <summary>A text file of the assets folder.</summary>
public sealed record TextAsset(string Name, string Path, string Text);

/// <summary>An image file (PNG) for the backend to decode, with its size read from the header.</summary>
public sealed class ImageAsset
{
    public string Path { get; }
    public byte[] Bytes { get; }
    public int Width { get; }
    public int Height { get; }

    public ImageAsset(string path, byte[] bytes)
    {
        Path = path;
        Bytes = bytes;
        (Width, Height) = PngSize(path, bytes);
    }

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static (int, int) PngSize(string path, byte[] b)
    {
        // Signature, then the IHDR chunk: length, "IHDR", width, height (big-endian).
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(Signature) || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R')
            throw new InvalidDataException($"Image resource '{path}' is not a PNG file.");
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)),
                System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }
}

/// <summary>A sound file for the backend to decode; <see cref="Format"/> is its extension without the dot ("wav", "ogg").</summary>
public sealed record SoundAsset(string Path, string Format, byte[] Bytes);
