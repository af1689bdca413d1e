using System.Diagnostics;

namespace Dromlet.Cli.Commands.Assets;

/// <summary>
/// `dromlet-cli assets sounds [--out DIR] [--seed N] [--wav]`: synthesises every sound effect and the music loop
/// into assets/Sounds. Praise words are spoken by espeak-ng when it is installed (else only their chime is made).
/// Files are 22050 Hz mono; OGG (through sox) unless --wav is given or sox is missing.
/// </summary>
public static class SoundsCommand
{
    public static int Run(string[] args)
    {
        string outDir = Path.Combine(FindRepoRoot() ?? Directory.GetCurrentDirectory(), "assets", "Sounds");
        int seed = 7;
        bool wav = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = Path.GetFullPath(args[++i]); break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out seed): i++; break;
                case "--wav": wav = true; break;
                default:
                    Console.Error.WriteLine($"assets sounds: unknown or incomplete option '{args[i]}' (options: --out DIR, --seed N, --wav).");
                    return 2;
            }
        }
        Directory.CreateDirectory(outDir);
        bool ogg = !wav && Has("sox");
        if (!wav && !ogg) Console.Error.WriteLine("assets sounds: sox not found, writing WAV files.");
        bool speech = Has("espeak-ng");
        if (!speech) Console.Error.WriteLine("assets sounds: espeak-ng not found, praise sounds get only their chime.");

        var tmp = Directory.CreateTempSubdirectory("dromlet-sounds");
        try
        {
            var designs = new SoundDesigns(seed, word => speech ? Speak(word, tmp.FullName) : null);
            long total = 0;
            foreach (var (id, samples) in designs.All().Append(("bgm", new MusicLoop(seed).Render())))
            {
                total += Save(outDir, tmp.FullName, id, samples, ogg);
            }
            Console.WriteLine($"assets sounds: wrote {Directory.GetFiles(outDir).Length} files, {total / 1024} KiB, to {outDir}");
            return 0;
        }
        finally { tmp.Delete(true); }
    }

    /// <summary>Writes one sound beside the others. The new file is made under a temporary name in the same folder and
    /// renamed over the old one, so an interrupted run never leaves a truncated sound where a good one was; a file of
    /// the other format is removed only once the new one is in place.</summary>
    private static long Save(string outDir, string tmp, string id, float[] samples, bool ogg)
    {
        var wavPath = Path.Combine(ogg ? tmp : outDir, id + ".wav");
        WaveFile.Write(wavPath, samples, Synth.Rate);
        var final = wavPath;
        if (ogg)
        {
            final = Path.Combine(outDir, id + ".ogg");
            var partial = final + Engine.AtomicFile.TempSuffix;
            try
            {
                RunTool("sox", $"\"{wavPath}\" -t ogg -C 3 \"{partial}\"");
                File.Move(partial, final, overwrite: true);
            }
            finally { if (File.Exists(partial)) File.Delete(partial); }
        }
        foreach (var other in Directory.GetFiles(outDir, id + ".*"))
            if (other != final && Path.GetFileNameWithoutExtension(other) == id) File.Delete(other);
        long size = new FileInfo(final).Length;
        Console.WriteLine($"  {id,-15} {samples.Length / (double)Synth.Rate,5:0.00} s  {size / 1024.0,6:0.0} KiB");
        return size;
    }

    /// <summary>A bright, friendly read of a praise word, resampled to our rate if needed.</summary>
    private static float[]? Speak(string word, string tmp)
    {
        var file = Path.Combine(tmp, "speech.wav");
        RunTool("espeak-ng", $"-v en-us+f3 -s 150 -p 65 -a 180 -w \"{file}\" \"{word}\"");
        var (s, rate) = WaveFile.Read(file);
        if (rate == Synth.Rate) return s;
        var r = new float[(int)((long)s.Length * Synth.Rate / rate)];
        for (int i = 0; i < r.Length; i++)
        {
            double x = (double)i * rate / Synth.Rate;
            int a = (int)x;
            double f = x - a;
            r[i] = (float)(s[Math.Min(a, s.Length - 1)] * (1 - f) + s[Math.Min(a + 1, s.Length - 1)] * f);
        }
        return r;
    }

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static void RunTool(string tool, string arguments)
    {
        var p = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {arguments} failed ({p.ExitCode}): {err}");
    }

    private static string? FindRepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Dromlet.slnx"))) return d.FullName;
        return null;
    }
}
