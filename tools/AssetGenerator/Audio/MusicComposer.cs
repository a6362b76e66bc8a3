/*
 * Renders the background music into one float buffer exactly one loop long. Compose walks the
 * chord table bar by bar while Comp, Bass and Drums add their notes to the shared buffer, then
 * adds the Vibes melody, the reverb and the final level. Positions are counted in beats and turned
 * into sample offsets by At, and the parts add through Synth.MixWrapped, so a tail running past
 * the end lands at the start. The buffer must stay one full period long, because the wrapping and
 * the reverb step both rely on its length. Noise seeds come from the beat number, which makes the
 * result repeatable.
 */
namespace AssetGenerator.Audio;

/// <summary>
/// The background music: a quiet twelve-bar lounge loop (electric piano, upright-style bass, vibes, brushes)
/// whose every note tail and echo wraps around, so the file loops without a seam.
/// </summary>
internal static class MusicComposer
{
    public const double Tempo = 100;
    /// <summary>
    /// Must equal the number of rows in Progression: a larger value reads past the table, and a
    /// smaller one drops chords and wraps late melody notes onto the opening.
    /// </summary>
    public const int Bars = 12;
    public const double Beat = 60.0 / Tempo;
    /// <summary>
    /// Where an off-beat eighth falls within its beat: 0.62 × 0.6 s = 0.372 s, instead of 0.3 s
    /// when played straight.
    /// </summary>
    public const double Swing = 0.62;

    /// <summary>
    /// Root and Voicing are MIDI notes for the bass and the piano; Third is counted in semitones
    /// above Root, 4 for major and 3 for minor.
    /// </summary>
    private sealed record Chord(int Root, int Third, int[] Voicing);

    private static readonly Chord Cmaj7 = new(36, 4, [59, 64, 67, 71]);
    private static readonly Chord Am7 = new(45, 3, [57, 60, 64, 67]);
    private static readonly Chord Dm7 = new(38, 3, [57, 60, 62, 65]);
    private static readonly Chord G7 = new(43, 4, [59, 62, 65, 67]);
    private static readonly Chord Em7 = new(40, 3, [59, 62, 64, 67]);
    private static readonly Chord A7 = new(45, 4, [57, 61, 64, 67]);
    private static readonly Chord Fmaj7 = new(41, 4, [57, 60, 64, 65]);
    private static readonly Chord Fm6 = new(41, 3, [56, 60, 62, 65]);

    /// <summary>Each bar holds one chord, or two for two beats each.</summary>
    private static readonly Chord[][] Progression =
    [
        [Cmaj7], [Am7], [Dm7], [G7],
        [Em7], [A7], [Dm7], [G7],
        [Fmaj7], [Fm6], [Em7, A7], [Dm7, G7],
    ];

    /// <summary>The vibes melody: bar, beat within the bar, MIDI note, length in beats.</summary>
    private static readonly (int Bar, double Beat, int Note, double Length)[] Melody =
    [
        (0, 0, 76, 1.5), (0, 1.5, 79, 0.5), (0, 2, 83, 2),
        (1, 0.5, 81, 1), (1, 1.5, 79, 0.5), (1, 2, 76, 2),
        (2, 0, 77, 1), (2, 1, 76, 0.5), (2, 1.5, 74, 0.5), (2, 2, 72, 2),
        (3, 0.5, 71, 1), (3, 1.5, 74, 1), (3, 2.5, 77, 1.5),
        (4, 0, 79, 1.5), (4, 1.5, 76, 0.5), (4, 2, 74, 2),
        (5, 0.5, 73, 1), (5, 1.5, 76, 1), (5, 2.5, 79, 1.5),
        (6, 0, 77, 2), (6, 2, 81, 2),
        (7, 0, 79, 1), (7, 1, 77, 1), (7, 2, 74, 2),
        (8, 0, 76, 1.5), (8, 1.5, 77, 0.5), (8, 2, 81, 2),
        (9, 0, 80, 1.5), (9, 1.5, 77, 0.5), (9, 2, 74, 2),
        (10, 0, 79, 1), (10, 1, 76, 1), (10, 2, 73, 1), (10, 3, 76, 1),
        (11, 0, 77, 1.5), (11, 1.5, 74, 0.5), (11, 2, 71, 1), (11, 3, 74, 1),
    ];

    /// <summary>
    /// 12 bars × 4 beats × 0.6 s = 28.8 s, or 1,270,080 samples at 44,100 Hz.
    /// </summary>
    public static double LoopSeconds => Bars * 4 * Beat;

    public static float[] Compose()
    {
        var loop = new float[Synth.Samples(LoopSeconds)];
        for (var bar = 0; bar < Bars; bar++)
        {
            var chords = Progression[bar];
            // The modulo lets the last bar look ahead to the first chord instead of past the
            // table.
            var next = Progression[(bar + 1) % Bars][0];
            for (var half = 0; half < chords.Length; half++)
            {
                var chord = chords[half];
                // Integer division gives 4 beats for one chord and 2 for a pair. Comp and Bass
                // only have patterns for these two cases.
                var beats = 4 / chords.Length;
                var start = bar * 4 + half * beats;
                Comp(loop, chord, start, beats);
                var following = half + 1 < chords.Length ? chords[half + 1] : next;
                Bass(loop, chord, following, start, beats);
            }

            Drums(loop, bar);
        }

        foreach (var (bar, beat, note, length) in Melody)
        {
            Vibes(loop, At(bar * 4 + beat), note, length * Beat);
        }

        // Reverb over two copies; the second copy has the first one's echoes, exactly as when looping.
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        // A zero tail keeps the result as long as the doubled input, so the second half can be
        // read back sample for sample.
        var wet = Synth.Reverb(twice, 0, 0.8, 0.35);
        for (var i = 0; i < loop.Length; i++)
        {
            loop[i] += 0.28f * wet[loop.Length + i];
        }

        // Levelling comes last because both the added reverb and the filter change the peak.
        return Synth.Normalize(Synth.LowPass(loop, 9000), 0.5f);
    }

    /// <summary>Time of a beat position, with the off-beat eighths swung late.</summary>
    private static int At(double beat)
    {
        var whole = Math.Floor(beat);
        var fraction = beat - whole;
        // Only an exact half beat is swung, with a tolerance for rounding. At(5.5) becomes 5.62
        // beats, 3.372 s, sample 148,705.
        if (Math.Abs(fraction - 0.5) < 1e-6)
        {
            fraction = Swing;
        }

        return Synth.Samples((whole + fraction) * Beat);
    }

    /// <summary>Electric piano: a held chord on the one and a short push on the and-of-two.</summary>
    private static void Comp(float[] loop, Chord chord, int beat, int beats)
    {
        // Each hit is an offset in beats, a length in beats and a velocity. The half-beat offsets
        // get their swing from At.
        var hits = beats == 4 ? new[] { (0.0, 1.5, 1.0f), (1.5, 1.0, 0.7f), (3.5, 0.5, 0.45f) } : [(0.0, 1.2, 1.0f), (1.5, 0.5, 0.6f)];
        foreach (var (offset, length, velocity) in hits)
        {
            for (var i = 0; i < chord.Voicing.Length; i++)
            {
                var tone = ElectricPiano(Synth.Note(chord.Voicing[i]), length * Beat);
                // Each higher voice starts 40 samples (about 0.9 ms) after the one below, a slight
                // roll across the chord.
                Synth.MixWrapped(loop, tone, At(beat + offset) + i * 40, 0.09f * velocity);
            }
        }
    }

    private static float[] ElectricPiano(double freq, double hold)
    {
        var tone = Synth.FmTone(freq, hold + 0.8, 1, 1.4, 0.004, 0.9, 0.25);
        var tine = Synth.FmTone(freq * 4, 0.3, 1, 0.4, 0.001, 0.05, 0.05);
        Synth.Mix(tone, tine, 0, 0.12f);
        // The buffer runs 0.8 s past the hold, long enough for this release to fall to about 0.5 %
        // before the samples end.
        return Synth.Shape(tone, t => t < hold ? 1 : Math.Exp(-(t - hold) / 0.15));
    }

    /// <summary>A walking line: root, third, fifth, then a half step into the next chord.</summary>
    private static void Bass(float[] loop, Chord chord, Chord next, int beat, int beats)
    {
        // Dm7 going to G7 gives 38, 41, 45, then 43 - 1 = 42. A two-beat chord plays only root and
        // fifth, so next has no effect there.
        var line = beats == 4
            ? new[] { chord.Root, chord.Root + chord.Third, chord.Root + 7, next.Root - 1 }
            : [chord.Root, chord.Root + 7];
        for (var i = 0; i < line.Length; i++)
        {
            var freq = Synth.Note(line[i]);
            var note = Synth.Partials(freq, Beat * 1.2, 0.008, (1, 1, 0.5), (2, 0.35, 0.25), (3, 0.12, 0.12));
            Synth.Shape(note, t => t < Beat * 0.9 ? 1 : Math.Exp(-(t - Beat * 0.9) / 0.05));
            Synth.MixWrapped(loop, note, At(beat + i), 0.34f);
        }
    }

    /// <summary>Brushes: soft kick on one and three, a swish on two and four, swung ride taps.</summary>
    private static void Drums(float[] loop, int bar)
    {
        for (var beat = 0; beat < 4; beat++)
        {
            var at = bar * 4 + beat;
            if (beat % 2 == 0)
            {
                var kick = Synth.Buffer(0.25);
                var phase = 0.0;
                for (var i = 0; i < kick.Length; i++)
                {
                    var t = i / (double)Synth.SampleRate;
                    // Phase is summed in cycles because the pitch drops from 85 Hz towards 45 Hz;
                    // multiplying the changing frequency by t would bend the sweep.
                    phase += (45 + 40 * Math.Exp(-t / 0.03)) / Synth.SampleRate;
                    kick[i] = (float)(Math.Sin(2 * Math.PI * phase) * Synth.Env(t, 0.002, 0.09));
                }

                Synth.MixWrapped(loop, kick, At(at), 0.32f);
            }
            else
            {
                var brush = Synth.BandPass(Synth.WhiteNoise(0.3, 900 + at), _ => 2500, 0.7);
                Synth.Shape(brush, t => Synth.Env(t, 0.015, 0.07));
                Synth.MixWrapped(loop, brush, At(at), 0.05f);
            }

            foreach (var eighth in new[] { 0.0, 0.5 })
            {
                // Seeds run from 1200 to 1295, one per tap and apart from the brush seeds, so no
                // two hits share the same noise.
                var ride = Synth.HighPass(Synth.WhiteNoise(0.12, 1200 + at * 2 + (int)(eighth * 2)), 7000);
                Synth.Shape(ride, t => Synth.Env(t, 0.001, eighth == 0 ? 0.05 : 0.03));
                Synth.MixWrapped(loop, ride, At(at + eighth), eighth == 0 ? 0.05f : 0.035f);
            }
        }
    }

    /// <summary>Vibraphone: a soft mallet tone with the slow tremolo of the instrument's fans.</summary>
    private static void Vibes(float[] loop, int offset, int midi, double length)
    {
        // Unlike the other parts, offset arrives here already in samples, and length in seconds.
        var freq = Synth.Note(midi);
        var tone = Synth.Partials(freq, length + 1.2, 0.003, (1, 1, 0.9), (4, 0.18, 0.12), (10, 0.05, 0.03));
        // The tremolo swings the gain between 1 and 0.75 at 4.5 Hz; the second factor releases the
        // note once its length is over.
        Synth.Shape(tone, t => (1 - 0.25 * (1 - Math.Cos(2 * Math.PI * 4.5 * t)) / 2) * (t < length ? 1 : Math.Exp(-(t - length) / 0.35)));
        Synth.MixWrapped(loop, tone, offset, 0.2f);
    }
}
