namespace Dromlet.Cli.Commands.Assets;

/// <summary>
/// A tiny offline synthesiser for the game's sound effects: oscillators with pitch curves, envelopes, a
/// state-variable filter for noise, and a soft room reverb. Buffers are mono floats at <see cref="Rate"/>.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;
    private readonly Random _random;

    public Synth(int seed) => _random = new Random(seed);

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * Rate)];

    /// <summary>A plucked or struck tone: partials (ratio, gain) over a pitch curve, with attack and exponential decay.</summary>
    public static void Tone(float[] buf, double start, double duration, Func<double, double> hz, double gain,
        double attack = 0.005, double decay = 0.2, (double Ratio, double Gain)[]? partials = null, bool triangle = false,
        double vibratoHz = 0, double vibratoDepth = 0)
    {
        partials ??= [(1, 1)];
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        var phase = new double[partials.Length];
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            if (s0 + i < 0) continue;
            double t = (double)i / Rate;
            double env = (t < attack ? t / attack : Math.Exp(-(t - attack) / decay));
            double release = Math.Min(1, (duration - t) / 0.01); // no click at the cut
            double f = hz(t) * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t));
            double v = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                phase[p] += 2 * Math.PI * f * partials[p].Ratio / Rate;
                double x = triangle ? Tri(phase[p]) : Math.Sin(phase[p]);
                // Higher partials fade faster, as on a real bell or marimba bar.
                v += x * partials[p].Gain * Math.Exp(-t * (partials[p].Ratio - 1) * 3);
            }
            buf[s0 + i] += (float)(v * env * release * gain);
        }
    }

    private static double Tri(double phase)
    {
        double x = phase / (2 * Math.PI);
        x -= Math.Floor(x);
        return 4 * Math.Abs(x - 0.5) - 1;
    }

    /// <summary>Filtered noise: a band around a moving centre frequency, shaped by an amplitude curve.</summary>
    public void Noise(float[] buf, double start, double duration, Func<double, double> centreHz, Func<double, double> amp,
        double q = 1.2, bool lowpass = false)
    {
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        double low = 0, band = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            // Chamberlin filter run twice per sample: stable up to well above the shaker's 7 kHz.
            double f = 2 * Math.Sin(Math.PI * Math.Clamp(centreHz(t), 20, Rate * 0.4) / (2.0 * Rate));
            double input = _random.NextDouble() * 2 - 1;
            for (int k = 0; k < 2; k++)
            {
                low += f * band;
                double high = input - low - band / q;
                band += f * high;
            }
            double v = lowpass ? low : band;
            buf[s0 + i] += (float)(v * amp(t));
        }
    }

    /// <summary>A soft room: four damped combs and two all-passes (Schroeder), mixed in at <paramref name="wet"/>.
    /// With <paramref name="wrap"/> the tail folds onto the start so a loop stays seamless.</summary>
    public static void Reverb(float[] buf, double wet = 0.18, double room = 0.72, bool wrap = false)
    {
        int[] combs = [1116, 1188, 1277, 1356];
        int[] alls = [556, 441];
        var outBuf = new float[buf.Length];
        int passes = wrap ? 2 : 1; // the second pass starts with the first pass's tail in the delay lines
        var combLines = combs.Select(c => new float[c / 2]).ToArray();
        var combPos = new int[combs.Length];
        var combLp = new float[combs.Length];
        var allLines = alls.Select(a => new float[a / 2]).ToArray();
        var allPos = new int[alls.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i] * 0.25f, sum = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var line = combLines[c];
                    float y = line[combPos[c]];
                    combLp[c] = y * 0.6f + combLp[c] * 0.4f; // damping: highs die first
                    line[combPos[c]] = x + combLp[c] * (float)room;
                    combPos[c] = (combPos[c] + 1) % line.Length;
                    sum += y;
                }
                for (int a = 0; a < alls.Length; a++)
                {
                    var line = allLines[a];
                    float y = line[allPos[a]];
                    line[allPos[a]] = sum + y * 0.5f;
                    sum = y - sum * 0.5f;
                    allPos[a] = (allPos[a] + 1) % line.Length;
                }
                if (pass == passes - 1) outBuf[i] = sum;
            }
        }
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * (1 - wet * 0.5) + outBuf[i] * wet);
    }

    /// <summary>Scales to a peak level and fades the last few milliseconds.</summary>
    public static float[] Finish(float[] buf, double peak = 0.8, bool fadeOut = true)
    {
        float max = 1e-6f;
        foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
        float k = (float)(peak / max);
        int fade = Math.Min(buf.Length, Rate / 100);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= k;
            if (fadeOut && i >= buf.Length - fade) buf[i] *= (float)(buf.Length - i) / fade;
        }
        return buf;
    }

    /// <summary>Removes trailing near-silence (after reverb) so files stay small.</summary>
    public static float[] Trim(float[] buf, float threshold = 0.0015f)
    {
        int end = buf.Length;
        while (end > Rate / 20 && Math.Abs(buf[end - 1]) < threshold) end--;
        end = Math.Min(buf.Length, end + Rate / 50);
        return buf[..end];
    }

    public static void Mix(float[] into, float[] add, double start, double gain)
    {
        int s0 = (int)(start * Rate);
        for (int i = 0; i < add.Length && s0 + i < into.Length; i++) if (s0 + i >= 0) into[s0 + i] += (float)(add[i] * gain);
    }

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
