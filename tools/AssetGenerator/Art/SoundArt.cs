/*
 * Synthesises the game's sound effects as float sample arrays and saves each as a WAV through the
 * sink. Write calls one method per sound; most build short layers, mix them into a buffer at
 * chosen start times, and pass the result to Synth.Finish with that sound's own level. Bell,
 * CoinPing, Arpeggio, Fanfare and Sparkle are building blocks that the win sounds combine, the
 * last three adding straight into the caller's buffer. Times are in seconds until Synth.Samples
 * turns them into sample positions. Noise and random timing use fixed seeds.
 */
using AssetGenerator.Audio;

namespace AssetGenerator.Art;

/// <summary>The game's sound effects, synthesised; levels are set per sound so soft sounds stay soft.</summary>
internal static class SoundArt
{
    /// <summary>Bet steps: one click per wager, rising a semitone each, enough for the largest table wager.</summary>
    public const int BetSteps = 25;

    public static void Write(AssetSink sink)
    {
        sink.SaveWav("Audio/CardFlip.wav", CardFlip());
        sink.SaveWav("Audio/CardDeal.wav", CardDeal());
        // Counts from 1 because the number becomes part of the file name and BetStep expects its
        // first step to be 1.
        for (var i = 1; i <= BetSteps; i++)
        {
            sink.SaveWav($"Audio/Bet{i}.wav", BetStep(i));
        }

        sink.SaveWav("Audio/BetDown.wav", BetDown());
        for (var i = 1; i <= 5; i++)
        {
            sink.SaveWav($"Audio/Highlight{i}.wav", Highlight(i));
        }

        sink.SaveWav("Audio/WinSmall.wav", WinSmall());
        sink.SaveWav("Audio/WinMedium.wav", WinMedium());
        sink.SaveWav("Audio/WinBig.wav", WinBig());
        sink.SaveWav("Audio/WinJackpot.wav", WinJackpot());
        sink.SaveWav("Audio/CoinTick.wav", Synth.Finish(CoinPing(2800, 0.06), 0.5f));
        sink.SaveWav("Audio/CoinLoop.wav", CoinLoop());
        sink.SaveWav("Audio/Lose.wav", Lose());
        sink.SaveWav("Audio/Click.wav", Click());
        sink.SaveWav("Audio/PopupOpen.wav", Whoosh(rising: true));
        sink.SaveWav("Audio/PopupClose.wav", Whoosh(rising: false));
        sink.SaveWav("Audio/Music.wav", MusicComposer.Compose());
    }

    /// <summary>A soft paper flick: a short band of noise with a little body underneath.</summary>
    private static float[] CardFlip()
    {
        var noise = Synth.WhiteNoise(0.09, 101);
        // The band's centre falls from 2600 to about 1790 over the 0.09 seconds, which gives the
        // flick its downward snap.
        var snap = Synth.BandPass(noise, t => 2600 - t * 9000, 1.4);
        // Shape works on the array in place, so the return value can be ignored here.
        Synth.Shape(snap, t => Synth.Env(t, 0.002, 0.014));
        var body = Synth.Shape(Synth.Partials(210, 0.09, 0.001, (1, 1, 0.02)), t => 1);
        var mix = new float[snap.Length];
        Synth.Mix(mix, snap, 0);
        Synth.Mix(mix, body, 0, 0.25f);
        return Synth.Finish(Synth.LowPass(mix, 7000), 0.5f);
    }

    /// <summary>A card sliding across felt: a swish that brightens, ending in a light tap.</summary>
    private static float[] CardDeal()
    {
        var noise = Synth.WhiteNoise(0.2, 202);
        var swish = Synth.BandPass(noise, t => 1200 + t * 20000, 0.9);
        // Half a sine wave swells and dies within 0.15 seconds. After that the second factor is 0,
        // which silences the remaining 0.05 seconds of noise.
        Synth.Shape(swish, t => Math.Sin(Math.PI * Math.Min(1, t / 0.15)) * (t < 0.15 ? 1 : 0));
        var tapNoise = Synth.BandPass(Synth.WhiteNoise(0.05, 203), _ => 3200, 2);
        Synth.Shape(tapNoise, t => Synth.Env(t, 0.001, 0.008));
        var mix = new float[Synth.Samples(0.22)];
        Synth.Mix(mix, swish, 0, 0.7f);
        // The tap begins at 0.14, just before the swish ends at 0.15, so the two join without a
        // gap.
        Synth.Mix(mix, tapNoise, Synth.Samples(0.14));
        return Synth.Finish(mix, 0.55f);
    }

    /// <summary>A chip click with a bright mallet note; step <paramref name="step"/> is that many semitones above G4.</summary>
    private static float[] BetStep(int step)
    {
        // Step 1 adds nothing and plays note 67 itself; step 25 plays note 91, two octaves higher.
        var freq = Synth.Note(67 + step - 1);
        var tone = Synth.FmTone(freq, 0.3, 2, 1.6, 0.002, 0.09, 0.03);
        // The seed changes with the step, so each click has its own grain of noise.
        var click = Synth.BandPass(Synth.WhiteNoise(0.02, 300 + step), _ => 4200, 2.5);
        Synth.Shape(click, t => Synth.Env(t, 0.0005, 0.004));
        var mix = new float[tone.Length];
        Synth.Mix(mix, tone, 0, 0.8f);
        Synth.Mix(mix, click, 0, 0.5f);
        return Synth.Finish(Synth.WithRoom(mix, 0.12, 0.3), 0.6f);
    }

    /// <summary>
    /// Two notes a fourth apart, 72 then 67, fall where the bet steps rise. The second starts 0.07
    /// seconds in, while the first still sounds.
    /// </summary>
    private static float[] BetDown()
    {
        var mix = new float[Synth.Samples(0.35)];
        Synth.Mix(mix, Synth.FmTone(Synth.Note(72), 0.2, 2, 1.2, 0.002, 0.06, 0.03), 0, 0.7f);
        Synth.Mix(mix, Synth.FmTone(Synth.Note(67), 0.25, 2, 1.2, 0.002, 0.08, 0.03), Synth.Samples(0.07), 0.7f);
        return Synth.Finish(Synth.WithRoom(mix, 0.12, 0.3), 0.55f);
    }

    /// <summary>A bell ding per highlighted column, climbing the C major arpeggio.</summary>
    private static float[] Highlight(int column)
    {
        // One note per column, so column must be 1 to 5; anything else throws on the lookup below.
        int[] notes = [84, 88, 91, 96, 100];
        var bell = Bell(Synth.Note(notes[column - 1]), 0.9, 0.28);
        return Synth.Finish(Synth.WithRoom(bell, 0.2, 0.6), 0.6f);
    }

    /// <summary>A struck bell: inharmonic partials that die away at different rates.</summary>
    private static float[] Bell(double freq, double seconds, double decay)
    {
        // Higher partials are both quieter and shorter. With a decay of 0.28 the fundamental keeps
        // 0.28 while the highest gets 0.042, so the strike starts bright and mellows as it rings.
        return Synth.Partials(freq, seconds, 0.002, (1, 1, decay), (2.01, 0.45, decay * 0.6), (2.76, 0.25, decay * 0.45), (5.4, 0.12, decay * 0.25), (8.93, 0.05, decay * 0.15));
    }

    private static float[] CoinPing(double freq, double decay)
    {
        // The length follows the decay at six times its value, so a decay of 0.06 gives 0.36
        // seconds.
        return Synth.Partials(freq, decay * 6, 0.0008, (1, 1, decay), (1.51, 0.5, decay * 0.8), (2.7, 0.3, decay * 0.5), (4.2, 0.15, decay * 0.3));
    }

    /// <summary>An arpeggio of bells with a light pad under it.</summary>
    private static float[] Arpeggio(int[] notes, double step, double ring, float[] mix, double start, float gain)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            // Each bell is given three times its ring as length, so at these short steps the notes
            // overlap into a chord.
            Synth.Mix(mix, Bell(Synth.Note(notes[i]), ring * 3, ring), Synth.Samples(start + i * step), gain);
        }

        // This is the array that was passed in, already changed, so callers may ignore the result.
        return mix;
    }

    private static float[] WinSmall()
    {
        var mix = new float[Synth.Samples(1.3)];
        Arpeggio([72, 76, 79, 84], 0.08, 0.25, mix, 0, 0.5f);
        // A held top note enters at 0.32, one step after the last bell at 0.24, and its 0.9
        // seconds end inside the 1.3 second buffer.
        Synth.Mix(mix, Synth.FmTone(Synth.Note(84), 0.9, 1, 0.8, 0.005, 0.35, 0.2), Synth.Samples(0.32), 0.35f);
        return Synth.Finish(Synth.WithRoom(mix, 0.25, 0.8), 0.8f);
    }

    private static float[] WinMedium()
    {
        var mix = new float[Synth.Samples(2.2)];
        Arpeggio([72, 76, 79, 84, 88, 91, 96], 0.07, 0.3, mix, 0, 0.45f);
        // The chord enters at 0.5, just after the last arpeggio bell at 0.42, so the run seems to
        // land on it.
        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            Synth.Mix(mix, Synth.FmTone(Synth.Note(n), 1.6, 1, 1.0, 0.01, 0.5, 0.3), Synth.Samples(0.5), 0.18f);
        }

        Sparkle(mix, 0.5, 1.2, 12, 7);
        return Synth.Finish(Synth.WithRoom(mix, 0.3, 1.0), 0.85f);
    }

    /// <summary>A three-stab brass fanfare resolving onto a held chord, with bells and sparkle above.</summary>
    private static float[] WinBig()
    {
        var mix = new float[Synth.Samples(3.4)];
        Fanfare(mix, 0, [60, 64, 67], [62, 65, 69], [64, 67, 72, 76]);
        Arpeggio([84, 88, 91, 96, 100], 0.06, 0.35, mix, 0.9, 0.3f);
        Sparkle(mix, 0.9, 2.2, 24, 11);
        return Synth.Finish(Synth.WithRoom(mix, 0.3, 1.4), 0.89f);
    }

    private static float[] WinJackpot()
    {
        var mix = new float[Synth.Samples(5.2)];
        Fanfare(mix, 0, [60, 64, 67], [62, 65, 69], [64, 67, 71]);
        // Starts at 1.0 while the first fanfare's long chord, which runs from 0.36 to 1.46, is
        // still sounding, so the two phrases overlap. The bells, coins and sparkle wait until 1.9,
        // when the final chord is established.
        Fanfare(mix, 1.0, [65, 69, 72], [67, 71, 74], [72, 76, 79, 84]);
        Arpeggio([72, 76, 79, 84, 88, 91, 96, 100, 103, 108], 0.05, 0.35, mix, 1.9, 0.28f);
        var rng = new Random(77);
        for (var i = 0; i < 40; i++)
        {
            var start = 1.9 + rng.NextDouble() * 2.4;
            // Coins start between 1.9 and 4.3 and last 0.3 seconds, so the latest ends by 4.6,
            // within the 5.2 second buffer.
            Synth.Mix(mix, CoinPing(2400 + rng.NextDouble() * 1800, 0.05), Synth.Samples(start), 0.12f);
        }

        Sparkle(mix, 1.9, 3.0, 30, 23);
        return Synth.Finish(Synth.WithRoom(mix, 0.32, 1.6), 0.89f);
    }

    /// <summary>Ta-ta-taaa: two short chords and a long one.</summary>
    private static void Fanfare(float[] mix, double start, int[] first, int[] second, int[] last)
    {
        // Each entry holds a chord, its start and its length. The short chords last 0.16 but start
        // 0.18 apart, which leaves a small gap that separates the stabs.
        var stabs = new[] { (first, 0.0, 0.16), (second, 0.18, 0.16), (last, 0.36, 1.1) };
        foreach (var (chord, at, length) in stabs)
        {
            foreach (var note in chord)
            {
                Synth.Mix(mix, Synth.Brass(Synth.Note(note), length, 0.025, 0.25), Synth.Samples(start + at), 0.16f);
                // Doubles each note an octave lower at half the gain, for weight under the chord.
                Synth.Mix(mix, Synth.Brass(Synth.Note(note - 12), length, 0.03, 0.25), Synth.Samples(start + at), 0.08f);
            }
        }
    }

    /// <summary>Random high glints, like light catching coins.</summary>
    private static void Sparkle(float[] mix, double start, double length, int count, int seed)
    {
        // A fixed seed repeats the same pattern on each run. The draws are taken in order, so
        // adding or removing one inside the loop changes all the glints after it.
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var at = start + rng.NextDouble() * length;
            // Next(0, 5) yields 0 to 4, so the base note is 96, 98, 100, 102 or 104, and half the
            // time it moves up an octave, to 116 at most.
            var note = 96 + rng.Next(0, 5) * 2 + (rng.Next(2) == 0 ? 0 : 12);
            Synth.Mix(mix, Synth.FmTone(Synth.Note(note), 0.4, 3.5, 1.2, 0.001, 0.08, 0.03), Synth.Samples(at), 0.07f);
        }
    }

    /// <summary>A second of counting ticks that loops without a seam: tails past the end wrap to the start.</summary>
    private static float[] CoinLoop()
    {
        // The buffer is exactly one second long, and that length is the loop point.
        var loop = new float[Synth.SampleRate];
        const int ticks = 16;
        var rng = new Random(61);
        for (var i = 0; i < ticks; i++)
        {
            var ping = CoinPing(2600 + rng.NextDouble() * 500, 0.035);
            // Multiplying before dividing keeps rounding from building up across ticks. A ping
            // lasts 0.21 seconds against a spacing of 0.0625, so the last ones run past the end
            // and must wrap round.
            Synth.MixWrapped(loop, ping, i * loop.Length / ticks, 0.5f);
        }

        // Only the level is adjusted here, because a fade at either end would be heard as a dip
        // each time the loop repeats.
        return Synth.Normalize(loop, 0.45f);
    }

    /// <summary>A gentle falling pair of soft tones: no reproach, just "try again".</summary>
    private static float[] Lose()
    {
        var mix = new float[Synth.Samples(1.3)];
        Synth.Mix(mix, Synth.FmTone(Synth.Note(64), 0.7, 1, 0.5, 0.02, 0.25, 0.2), 0, 0.5f);
        Synth.Mix(mix, Synth.FmTone(Synth.Note(60), 1.0, 1, 0.5, 0.02, 0.4, 0.3), Synth.Samples(0.22), 0.5f);
        // The low-pass comes after the room effect, so the echoes are softened along with the
        // tones.
        return Synth.Finish(Synth.LowPass(Synth.WithRoom(mix, 0.25, 0.8), 2500), 0.45f);
    }

    private static float[] Click()
    {
        var tick = Synth.Partials(1900, 0.03, 0.0005, (1, 1, 0.006), (2.3, 0.4, 0.004));
        var noise = Synth.BandPass(Synth.WhiteNoise(0.02, 404), _ => 5000, 1.5);
        Synth.Shape(noise, t => Synth.Env(t, 0.0003, 0.002));
        var mix = new float[tick.Length];
        Synth.Mix(mix, tick, 0);
        Synth.Mix(mix, noise, 0, 0.6f);
        // Gives the last two arguments explicitly, where the other sounds take the defaults; this
        // one is only 0.03 seconds long.
        return Synth.Finish(mix, 0.45f, 0.0005, 0.005);
    }

    /// <summary>Air moving past: band-passed noise sweeping up (opening) or down (closing).</summary>
    private static float[] Whoosh(bool rising)
    {
        const double length = 0.42;
        var noise = Synth.WhiteNoise(length, rising ? 505 : 506);
        // The exponent moves the band by equal musical intervals in equal times: rising goes from
        // 350 to 3500 and passes about 1107 halfway, and falling runs the same path backwards.
        var band = Synth.BandPass(noise, t => rising ? 350 * Math.Pow(10, t / length) : 3500 * Math.Pow(10, -t / length), 1.1);
        // The squared sine is 0 at both ends and peaks at 0.21 seconds, so the air swells and
        // fades without a click.
        Synth.Shape(band, t => Math.Pow(Math.Sin(Math.PI * t / length), 2));
        var mix = new float[Synth.Samples(length + 0.3)];
        Synth.Mix(mix, band, 0);
        if (rising)
        {
            // Only opening gets this faint bell, which enters at 0.26, after the peak of the
            // sweep.
            Synth.Mix(mix, Bell(Synth.Note(91), 0.5, 0.15), Synth.Samples(0.26), 0.06f);
        }

        return Synth.Finish(Synth.WithRoom(mix, 0.15, 0.3), 0.5f);
    }
}
