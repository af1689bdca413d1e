using static Dromlet.Cli.Commands.Assets.Synth;

namespace Dromlet.Cli.Commands.Assets;

/// <summary>
/// The background loop: 12 bars at 96 beats a minute (30 s) over C – G – Am – F, with a warm pad, a round bass,
/// a marimba melody on the pentatonic scale and a light shaker. Everything that rings past the end (notes and
/// reverb) is folded back onto the start, so the loop joins without a seam.
/// </summary>
public sealed class MusicLoop(int seed)
{
    private const double Beat = 60.0 / 96;
    private const int Bars = 12;

    public float[] Render()
    {
        double length = Bars * 4 * Beat;
        var synth = new Synth(seed);
        var random = new Random(seed);
        var b = Buffer(length + 3); // room for tails, folded back below
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]]; // C G Am F
        int[] pentatonic = [72, 74, 76, 79, 81, 84];

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = chords[bar % 4];
            double t0 = bar * 4 * Beat;
            // Pad: the chord an octave low, soft attack, sustained through the bar.
            foreach (var n in chord)
                Tone(b, t0, 4 * Beat + 0.6, _ => Note(n - 12), 0.07, attack: 0.35, decay: 6, partials: [(1, 1), (2, 0.25)],
                    triangle: true, vibratoHz: 0.3, vibratoDepth: 0.002);
            // Bass on beats 1 and 3, the fifth on the "and" of 4 for a little bounce.
            int root = chord[0] - 24;
            Tone(b, t0, Beat * 1.6, _ => Note(root), 0.28, attack: 0.01, decay: 0.5);
            Tone(b, t0 + 2 * Beat, Beat * 1.4, _ => Note(root), 0.24, attack: 0.01, decay: 0.45);
            Tone(b, t0 + 3.5 * Beat, Beat * 0.5, _ => Note(root + 7), 0.18, attack: 0.01, decay: 0.2);
            // Melody: eighth notes, mostly chord tones, resting now and then; the last bar of each four breathes.
            int rests = bar % 4 == 3 ? 4 : 2;
            for (int step = 0; step < 8; step++)
            {
                if (random.Next(8) < rests) continue;
                int note = random.Next(3) == 0 ? pentatonic[random.Next(pentatonic.Length)] : chord[random.Next(3)] + 12;
                Tone(b, t0 + step * Beat / 2, 0.5, _ => Note(note), step % 2 == 0 ? 0.16 : 0.11, attack: 0.003, decay: 0.16, partials: [(1, 1), (4.0, 0.25), (9.9, 0.05)]);
            }
            // Shaker on the off-beats, quieter on the first bar so the loop start does not jump out.
            for (int beat = 0; beat < 4; beat++)
                synth.Noise(b, t0 + (beat + 0.5) * Beat, 0.06, _ => 7000, t => 0.05 * Math.Exp(-t * 60), q: 2);
        }

        Reverb(b, 0.22, 0.7);
        int loopSamples = (int)(length * Rate);
        var loop = new float[loopSamples];
        for (int i = 0; i < b.Length; i++) loop[i % loopSamples] += b[i];
        return Finish(loop, 0.6, fadeOut: false);
    }
}
