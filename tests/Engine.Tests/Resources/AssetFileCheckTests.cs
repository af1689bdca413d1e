/*
 * Runs AssetFileCheck.Problem over real asset files and over a small wave file built in memory. A
 * null result means the bytes are accepted, and any text describes what is wrong. The asset files
 * are found by walking up from the test output to the solution file, and each one becomes its own
 * test case, which damages copies in memory and leaves the file on disk alone.
 */
namespace Engine.Tests.Resources;

/// <summary>The shipped fonts, pictures and sounds pass; the same files cut off or with a changed byte are caught
/// before the native library sees them.</summary>
public class AssetFileCheckTests
{
    private static string Assets
    {
        get
        {
            // The depth of the output directory depends on the build settings, so the solution
            // file serves as the landmark. Reaching the root without it throws.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Dromlet.slnx"))) return Path.Combine(d.FullName, "assets");
            throw new InvalidOperationException("no Dromlet.slnx above the tests");
        }
    }

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "Fonts")).Where(f => f.EndsWith(".ttf") || f.EndsWith(".otf"))) data.Add(Path.GetRelativePath(Assets, f));
        // Sorting before Take keeps the choice of four the same from run to run, as the file
        // system promises no order.
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "Sounds"), "*.ogg").Order().Take(4)) data.Add(Path.GetRelativePath(Assets, f));
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "Sprites"), "*.png").Order().Take(4)) data.Add(Path.GetRelativePath(Assets, f));
        return data;
    }

    [Theory, MemberData(nameof(ShippedFiles))]
    public void A_shipped_file_passes_and_every_cut_or_changed_copy_of_it_is_caught(string relative)
    {
        var path = Path.Combine(Assets, relative);
        var good = File.ReadAllBytes(path);
        Assert.Null(AssetFileCheck.Problem(path, good));

        // cut at 40 places from the first byte to four bytes short (a font's last table may be followed by up
        // to three bytes of padding, which it can lose whole)
        for (int k = 0; k <= 40; k++)
        {
            // k = 0 gives an empty span and k = 40 drops just four bytes. The product is taken as
            // long because length times 39 overflows an int for files above about 55 MB.
            var cut = good.AsSpan(0, k == 40 ? good.Length - 4 : (int)((long)good.Length * k / 40));
            Assert.True(AssetFileCheck.Problem(path, cut) != null, $"{relative} cut to {cut.Length} of {good.Length} bytes passed");
        }
        // one byte changed at 40 places
        var rng = new Random(relative.Length);
        // The generator is seeded from the path length, so a failing position comes up again on
        // the next run.
        for (int k = 0; k < 40; k++)
        {
            var changed = (byte[])good.Clone();
            int at = rng.Next(good.Length);
            // XOR with a single set bit is sure to alter the byte, which writing a random value
            // would not be.
            changed[at] ^= (byte)(1 << rng.Next(8));
            Assert.True(AssetFileCheck.Problem(path, changed) != null, $"{relative} with byte {at} changed passed");
        }
    }

    [Fact]
    public void A_written_wave_sound_passes_and_its_cut_copy_does_not()
    {
        var wav = new List<byte>();
        // The RIFF size counts what follows it: 4 for WAVE, 24 for the fmt chunk, 8 for the data
        // header and 200 of samples, so 236.
        wav.AddRange("RIFF"u8.ToArray()); wav.AddRange(BitConverter.GetBytes(36 + 200)); wav.AddRange("WAVE"u8.ToArray());
        // A 16-byte format chunk: PCM, one channel.
        wav.AddRange("fmt "u8.ToArray()); wav.AddRange(BitConverter.GetBytes(16)); wav.AddRange(BitConverter.GetBytes((short)1)); wav.AddRange(BitConverter.GetBytes((short)1));
        // 22050 samples per second at 2 bytes each make 44100 bytes per second, with 2 bytes per
        // frame and 16 bits per sample.
        wav.AddRange(BitConverter.GetBytes(22050)); wav.AddRange(BitConverter.GetBytes(44100)); wav.AddRange(BitConverter.GetBytes((short)2)); wav.AddRange(BitConverter.GetBytes((short)16));
        wav.AddRange("data"u8.ToArray()); wav.AddRange(BitConverter.GetBytes(200)); wav.AddRange(new byte[200]);
        var bytes = wav.ToArray();
        Assert.Null(AssetFileCheck.Problem("pop.wav", bytes));
        Assert.Contains("cut off", AssetFileCheck.Problem("pop.wav", bytes.AsSpan(0, bytes.Length - 10)));
        // The fmt chunk ends at byte 36, so 30 bytes stop inside it, before any data chunk.
        Assert.NotNull(AssetFileCheck.Problem("pop.wav", bytes.AsSpan(0, 30)));
    }
}
