/*
 * Builds sound effects as sample buffers, one private recipe per sound, and hands them out lazily
 * as id and samples. A recipe allocates a buffer with room for its tail, adds tones and noise into
 * it, usually applies reverb, then trims and scales the result. Gains inside a recipe therefore
 * set only the balance between layers, while the peak passed to Finish sets the final level. All
 * noise comes from one seeded generator, so the noise in a sound depends on the sounds rendered
 * before it.
 */
using static Dromlet.Cli.Commands.Assets.Synth;

namespace Dromlet.Cli.Commands.Assets;

/// <summary>
/// The recipe of every sound the game plays, by audio id. Coins are small glassy chimes on a major pentatonic
/// scale, so whatever order they play in they sound in tune with each other and with the music (C major).
/// </summary>
public sealed class SoundDesigns
{
    /// <summary>
    /// Holds the random state that Noise advances; tones, reverb and finishing are static and draw
    /// nothing from it.
    /// </summary>
    private readonly Synth _s;
    /// <summary>
    /// Returns a spoken word as samples, or null for no voice. The samples must already be at Rate,
    /// because Praise mixes them without resampling.
    /// </summary>
    private readonly Func<string, float[]?> _speak;

    public SoundDesigns(int seed, Func<string, float[]?> speak)
    {
        _s = new Synth(seed);
        _speak = speak;
    }

    /// <summary>
    /// Pairs of frequency ratio and gain. Tone fades a partial faster the higher its ratio, so the
    /// upper entries colour mainly the strike and the fundamental rings on.
    /// </summary>
    private static readonly (double, double)[] Bell = [(1, 1), (2.0, 0.35), (3.01, 0.18), (4.2, 0.08)];
    private static readonly (double, double)[] Glass = [(1, 1), (2.76, 0.3), (5.4, 0.12)];

    /// <summary>
    /// Each recipe runs only when the enumeration reaches it, so whatever the speak delegate relies
    /// on must last until the end. Enumerating again on the same instance continues the random
    /// sequence and gives different noise. The caller uses the ids as file names.
    /// </summary>
    public IEnumerable<(string Id, float[] Samples)> All()
    {
        int[] stackNotes = [72, 74, 76, 79, 81]; // C5 D5 E5 G5 A5: each coin a step higher
        for (int i = 0; i < 5; i++) yield return ($"stack_{i + 1}", Stack(Note(stackNotes[i])));
        yield return ("collect_1", Collect());
        yield return ("appear", Appear());
        yield return ("btn_tap", ButtonTap());
        yield return ("swipe", Swipe());
        yield return ("bounce1", Bounce(660, 420));
        yield return ("bounce2", Bounce(560, 350));
        yield return ("lose", Lose());
        yield return ("win", Win());
        yield return ("round_complete", RoundComplete());
        yield return ("stamping", Stamping());
        yield return ("great", Praise("Great!", [76, 79, 84]));
        yield return ("fantastic", Praise("Fantastic!", [77, 81, 84]));
        yield return ("amazing", Praise("Amazing!", [79, 83, 86]));
        yield return ("unbelievable", Praise("Unbelievable!", [72, 76, 79, 84]));
        yield return ("recolor", Recolor());
        yield return ("plane_shoot", PlaneShoot());
        yield return ("lock", LockBreak());
        yield return ("block_particle", BlockParticle());
    }

    /// <summary>
    /// The tone stops at 0.402 s in a 0.45 s buffer; the rest is room for the reverb, which cannot
    /// write past the buffer's end.
    /// </summary>
    private float[] Stack(double hz)
    {
        var b = Buffer(0.45);
        _s.Noise(b, 0, 0.012, _ => 3800, t => 0.5 * (1 - t / 0.012), q: 2);           // the click of coin on coin
        Tone(b, 0.002, 0.4, _ => hz, 0.55, attack: 0.002, decay: 0.09, partials: Glass);
        Tone(b, 0.002, 0.3, _ => hz * 2, 0.12, attack: 0.002, decay: 0.05);
        Reverb(b, 0.15);
        // Trim follows Reverb so that it measures the real tail, and precedes Finish so that the
        // closing fade lands on the samples that are kept.
        return Finish(Trim(b), 0.7);
    }

    private float[] Collect()
    {
        var b = Buffer(0.9);
        int[] notes = [84, 88, 91, 96]; // C6 E6 G6 C7, a bright upward sparkle
        // The pitch lambda captures the loop variable, which works because Tone calls it only
        // before returning.
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.055, 0.6, _ => Note(notes[i]), 0.45, attack: 0.003, decay: 0.16, partials: Bell);
        _s.Noise(b, 0.0, 0.35, t => 6000 + 3000 * t, t => 0.06 * Math.Exp(-t * 8), q: 3);
        Reverb(b, 0.25);
        return Finish(Trim(b), 0.75);
    }

    private float[] Appear()
    {
        var b = Buffer(0.3);
        // The pitch climbs from 320 to 1220 Hz in 70 ms; Min then holds it there while the tone
        // dies away.
        Tone(b, 0, 0.22, t => 320 + 900 * Math.Min(1, t / 0.07), 0.6, attack: 0.004, decay: 0.05, partials: [(1, 1), (2, 0.2)]);
        _s.Noise(b, 0, 0.05, _ => 1800, t => 0.15 * (1 - t / 0.05));
        Reverb(b, 0.12);
        return Finish(Trim(b), 0.65);
    }

    private float[] ButtonTap()
    {
        var b = Buffer(0.16);
        Tone(b, 0, 0.12, t => 1150 - 350 * Math.Min(1, t / 0.03), 0.6, attack: 0.001, decay: 0.025, partials: [(1, 1), (2.3, 0.2)]);
        _s.Noise(b, 0, 0.008, _ => 4000, t => 0.35);
        return Finish(Trim(b), 0.6);
    }

    /// <summary>
    /// The 0.34 in the curves must match the noise duration. If the noise ran longer, the sine
    /// would turn negative and Math.Pow with exponent 1.6 would give NaN, which Finish would spread
    /// over the whole buffer through its peak.
    /// </summary>
    private float[] Swipe()
    {
        var b = Buffer(0.38);
        // A soft whoosh: a noise band that rises and falls with a swell of air.
        _s.Noise(b, 0, 0.34, t => 500 + 2600 * Math.Sin(Math.PI * Math.Min(1, t / 0.34)), t => Math.Pow(Math.Sin(Math.PI * t / 0.34), 1.6), q: 0.9);
        _s.Noise(b, 0, 0.34, t => 250 + 600 * t, t => 0.4 * Math.Sin(Math.PI * t / 0.34), lowpass: true);
        Reverb(b, 0.12);
        return Finish(Trim(b), 0.5);
    }

    private float[] Bounce(double from, double to)
    {
        var b = Buffer(0.25);
        // Starts at the first pitch and settles towards the second: for 660 and 420, about 432 Hz
        // after 0.1 s.
        Tone(b, 0, 0.2, t => to + (from - to) * Math.Exp(-t * 30), 0.6, attack: 0.002, decay: 0.06, partials: [(1, 1), (1.5, 0.15)]);
        _s.Noise(b, 0, 0.01, _ => 2500, _ => 0.2);
        return Finish(Trim(b), 0.55);
    }

    private float[] Lose()
    {
        var b = Buffer(1.9);
        int[] notes = [67, 65, 62, 60]; // G4 F4 D4 C4, a gentle sigh downwards
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.26 s apart and last 0.32 s, so each overlaps the next slightly; the
            // last is held.
            double len = i == notes.Length - 1 ? 1.0 : 0.32;
            Tone(b, i * 0.26, len, _ => Note(notes[i]), 0.5, attack: 0.02, decay: i == notes.Length - 1 ? 0.5 : 0.22,
                partials: [(1, 1), (2, 0.15), (3, 0.06)], triangle: true, vibratoHz: 5, vibratoDepth: 0.006);
        }
        // Enters with the last note, at 3 × 0.26 = 0.78 s, so a change to the note spacing must
        // move it too.
        Tone(b, 0.78, 1.0, _ => Note(48), 0.35, attack: 0.05, decay: 0.5); // low C underneath
        Reverb(b, 0.25);
        return Finish(Trim(b), 0.7);
    }

    private float[] Win()
    {
        var b = Buffer(2.2);
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
            Tone(b, i * 0.11, 0.5, _ => Note(run[i]), 0.45, attack: 0.004, decay: 0.18, partials: Bell);
        // The full chord enters at 0.46 s, after the last run note has started at 0.33 s, and the
        // bass and shimmer share that start.
        foreach (var n in new[] { 72, 76, 79, 84, 88 })
            Tone(b, 0.46, 1.6, _ => Note(n), 0.22, attack: 0.01, decay: 0.55, partials: Bell, vibratoHz: 5.5, vibratoDepth: 0.003);
        Tone(b, 0.46, 1.4, _ => Note(48), 0.35, attack: 0.01, decay: 0.5, triangle: true);
        _s.Noise(b, 0.46, 0.8, t => 7000, t => 0.05 * Math.Exp(-t * 5), q: 2);
        Reverb(b, 0.3);
        return Finish(Trim(b), 0.8);
    }

    private float[] RoundComplete()
    {
        var b = Buffer(1.6);
        foreach (var n in new[] { 67, 71, 74 }) Tone(b, 0, 0.45, _ => Note(n), 0.3, attack: 0.006, decay: 0.2, partials: Bell);      // G
        // The second chord enters at 0.3 s while the first still sounds until 0.45 s, which joins
        // the two.
        foreach (var n in new[] { 72, 76, 79, 84 }) Tone(b, 0.3, 1.2, _ => Note(n), 0.3, attack: 0.006, decay: 0.45, partials: Bell); // C
        Tone(b, 0.3, 1.0, _ => Note(48), 0.3, attack: 0.01, decay: 0.4, triangle: true);
        Reverb(b, 0.28);
        return Finish(Trim(b), 0.75);
    }

    private float[] Stamping()
    {
        var b = Buffer(0.45);
        // The pitch drops from 165 Hz towards 55 Hz, giving the thump its weight.
        Tone(b, 0, 0.35, t => 55 + 110 * Math.Exp(-t * 25), 0.9, attack: 0.002, decay: 0.09);
        _s.Noise(b, 0, 0.12, t => 900 - 5000 * t, t => 0.6 * Math.Exp(-t * 35), lowpass: true);
        _s.Noise(b, 0, 0.02, _ => 3000, _ => 0.25);
        Reverb(b, 0.15);
        return Finish(Trim(b), 0.8);
    }

    private float[] Praise(string word, int[] chime)
    {
        var voice = _speak(word);
        double voiceStart = 0.12;
        // Sized from the voice: 11025 samples last 0.5 s, giving 1.52 s in all. Without a voice
        // 1.02 s remain, enough for a four-note chime, which ends at 0.935 s. The cast avoids
        // integer division.
        var b = Buffer(voiceStart + (voice?.Length ?? 0) / (double)Rate + 0.9);
        for (int i = 0; i < chime.Length; i++)
            Tone(b, i * 0.045, 0.8, _ => Note(chime[i]), 0.22, attack: 0.003, decay: 0.25, partials: Bell);
        _s.Noise(b, 0, 0.5, _ => 8000, t => 0.03 * Math.Exp(-t * 6), q: 2);
        if (voice != null) Mix(b, voice, voiceStart, 0.9);
        Reverb(b, 0.2);
        return Finish(Trim(b), 0.85);
    }

    private float[] Recolor()
    {
        var b = Buffer(0.9);
        // A rising shimmer of fifths with twinkles on top: paint washing over the board.
        Tone(b, 0, 0.7, t => Note(72) * Math.Pow(2, t * 1.3), 0.3, attack: 0.08, decay: 0.35, partials: [(1, 1), (1.5, 0.5), (2, 0.3)]);
        for (int i = 0; i < 6; i++)
        {
            // Offsets in semitones above note 84; the table needs one entry for each pass of the
            // loop.
            int n = 84 + new[] { 0, 4, 7, 12, 7, 16 }[i];
            Tone(b, 0.06 + i * 0.07, 0.3, _ => Note(n), 0.12, attack: 0.002, decay: 0.07, partials: Bell);
        }
        _s.Noise(b, 0, 0.6, t => 3000 + 5000 * t, t => 0.08 * Math.Sin(Math.PI * t / 0.6), q: 2);
        Reverb(b, 0.3);
        return Finish(Trim(b), 0.7);
    }

    private float[] PlaneShoot()
    {
        var b = Buffer(0.5);
        _s.Noise(b, 0, 0.3, t => 800 + 9000 * t, t => Math.Sin(Math.PI * t / 0.3) * 0.8, q: 1.5);
        // The pitch doubles every 0.125 s, from 380 Hz to about 1800 Hz at the end.
        Tone(b, 0, 0.28, t => 380 * Math.Pow(2, t * 8), 0.35, attack: 0.005, decay: 0.1, partials: [(1, 1), (2, 0.2)]);
        Reverb(b, 0.18);
        return Finish(Trim(b), 0.6);
    }

    private float[] LockBreak()
    {
        var b = Buffer(0.7);
        _s.Noise(b, 0, 0.05, _ => 2600, t => 0.9 * Math.Exp(-t * 60), q: 1.5); // the crack
        // The top partial lies at 8.9 × 930 = 8277 Hz. Tone does not filter, so a partial above
        // half the sample rate, 11025 Hz, would fold back to a wrong pitch.
        Tone(b, 0.005, 0.6, _ => 930, 0.35, attack: 0.001, decay: 0.12, partials: [(1, 1), (2.76, 0.5), (5.4, 0.3), (8.9, 0.15)]);
        Tone(b, 0.06, 0.5, _ => 1240, 0.2, attack: 0.001, decay: 0.1, partials: [(1, 1), (2.76, 0.4)]); // a piece falling
        Reverb(b, 0.22);
        return Finish(Trim(b), 0.7);
    }

    private float[] BlockParticle()
    {
        var b = Buffer(0.4);
        // Start times of the debris bursts, unevenly spaced; the length of this array sets their
        // number.
        double[] at = [0, 0.035, 0.08, 0.12, 0.17];
        for (int i = 0; i < at.Length; i++)
        {
            // Each burst is lower and quieter than the one before: 1600 Hz at 0.7 down to 880 Hz
            // at 0.3.
            double c = 1600 - i * 180;
            _s.Noise(b, at[i], 0.05, _ => c, t => (0.7 - i * 0.1) * Math.Exp(-t * 70), q: 2.5);
        }
        Reverb(b, 0.12);
        return Finish(Trim(b), 0.55);
    }
}
