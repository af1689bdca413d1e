/*
 * Turns float samples into 16-bit mono WAV bytes and reads 16-bit WAV files back as mono floats.
 * Encode builds the whole file in memory, so Write can hand finished bytes to the atomic writer.
 * Read walks the chunks in file order, remembers what the fmt chunk says and returns at the first
 * data chunk, so fmt has to come before data for its rate and channel count to apply.
 */
namespace Dromlet.Cli.Commands.Assets;

/// <summary>16-bit mono PCM WAV reading and writing (enough for our own files and the speech synthesiser's).</summary>
public static class WaveFile
{
    /// <summary>Writes the file whole or not at all: an interrupted run leaves the previous file as it was.</summary>
    public static void Write(string path, float[] samples, int rate, Engine.IFileSystem? disk = null) =>
        Engine.AtomicFile.Write(path, Encode(samples, rate), disk);

    public static byte[] Encode(float[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            int bytes = samples.Length * 2;
            // The RIFF size leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the fmt
            // chunk and 8 for the data header make 36.
            w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(bytes);
            // Clamping keeps loud samples from wrapping round in the cast: 1.0 gives 32767, and so
            // does 1.5.
            foreach (var s in samples) w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32768, 32767));
        }
        return ms.ToArray();
    }

    public static (float[] Samples, int Rate) Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{path}: not a RIFF file.");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{path}: not a WAVE file.");
        int rate = 0, channels = 1, bits = 16;
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                r.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException($"{path}: only 16-bit PCM is read, this has {bits} bits.");
                // The speech synthesiser writes a placeholder size when it streams; read to the end then.
                long left = r.BaseStream.Length - r.BaseStream.Position;
                // Only whole frames count: 10 bytes of stereo, at 4 bytes a frame, give 2 frames.
                int frames = (int)(Math.Min(size <= 0 ? left : size, left) / (2 * channels));
                var s = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    int acc = 0;
                    for (int c = 0; c < channels; c++) acc += r.ReadInt16();
                    // Averages the channels while scaling to -1..1: stereo 16384 and 0 give 16384
                    // / 65536 = 0.25.
                    s[i] = acc / (32768f * channels);
                }
                return (s, rate);
            }
            else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException($"{path}: no data chunk.");
    }
}
