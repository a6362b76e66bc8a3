namespace AssetGenerator.Audio;

/// <summary>Sound synthesis building blocks: oscillators, envelopes, filters, mixing and levels.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate)];

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Frequency of a MIDI note number (69 is A4 at 440 Hz).</summary>
    public static double Note(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Env(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at a sample offset, scaled.</summary>
    public static void Mix(float[] target, float[] source, int offset, float gain = 1f)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (j >= 0 && j < target.Length)
            {
                target[j] += source[i] * gain;
            }
        }
    }

    /// <summary>Adds into a looping buffer: whatever runs past the end continues from the start, so loops join seamlessly.</summary>
    public static void MixWrapped(float[] target, float[] source, int offset, float gain = 1f)
    {
        var n = target.Length;
        for (var i = 0; i < source.Length; i++)
        {
            var j = ((offset + i) % n + n) % n;
            target[j] += source[i] * gain;
        }
    }

    /// <summary>A struck FM tone (bell, electric piano, mallet): the modulation fades faster than the tone.</summary>
    public static float[] FmTone(double freq, double seconds, double ratio, double index, double attack, double decay, double indexDecay)
    {
        var buffer = Buffer(seconds);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            var mod = index * Math.Exp(-t / indexDecay) * Math.Sin(2 * Math.PI * freq * ratio * t);
            buffer[i] = (float)(Env(t, attack, decay) * Math.Sin(2 * Math.PI * freq * t + mod));
        }

        return buffer;
    }

    /// <summary>A sum of sine partials (relative frequency, amplitude, decay) under one attack.</summary>
    public static float[] Partials(double freq, double seconds, double attack, params (double Ratio, double Amp, double Decay)[] partials)
    {
        var buffer = Buffer(seconds);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            var a = t < attack ? t / attack : 1;
            double sum = 0;
            foreach (var (ratio, amp, decay) in partials)
            {
                sum += amp * Math.Exp(-Math.Max(0, t - attack) / decay) * Math.Sin(2 * Math.PI * freq * ratio * t);
            }

            buffer[i] = (float)(a * sum);
        }

        return buffer;
    }

    /// <summary>A brassy tone: a sawtooth through a filter that opens with the note, as for fanfare stabs.</summary>
    public static float[] Brass(double freq, double seconds, double attack, double release)
    {
        var buffer = Buffer(seconds + release);
        var phase = 0.0;
        var low = 0.0;
        var low2 = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            var amp = t < attack ? t / attack : t < seconds ? 1 - 0.25 * (t - attack) / Math.Max(0.001, seconds - attack) : 0.75 * Math.Exp(-(t - seconds) / (release / 4));
            var vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.3);
            phase += freq * vibrato / SampleRate;
            phase -= Math.Floor(phase);
            var saw = 2 * phase - 1;
            var cutoff = Math.Min(9000, freq * (2 + 6 * Math.Min(1, t / attack) * amp));
            var k = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
            low += k * (saw - low);
            low2 += k * (low - low2);
            buffer[i] = (float)(amp * low2);
        }

        return buffer;
    }

    /// <summary>Deterministic white noise in −1..1.</summary>
    public static float[] WhiteNoise(double seconds, int seed)
    {
        var rng = new Random(seed);
        var buffer = Buffer(seconds);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (float)(rng.NextDouble() * 2 - 1);
        }

        return buffer;
    }

    /// <summary>Applies an amplitude curve of time in seconds.</summary>
    public static float[] Shape(float[] buffer, Func<double, double> amplitude)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= (float)amplitude(i / (double)SampleRate);
        }

        return buffer;
    }

    /// <summary>A resonant band-pass (RBJ biquad) whose centre may move with time.</summary>
    public static float[] BandPass(float[] input, Func<double, double> centre, double q)
    {
        var output = new float[input.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var f = Math.Clamp(centre(i / (double)SampleRate), 20, SampleRate * 0.45);
            var w = 2 * Math.PI * f / SampleRate;
            var alpha = Math.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            var b0 = alpha / a0;
            var b2 = -alpha / a0;
            var a1 = -2 * Math.Cos(w) / a0;
            var a2 = (1 - alpha) / a0;
            var x = input[i];
            var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            output[i] = (float)y;
        }

        return output;
    }

    public static float[] LowPass(float[] input, double cutoff)
    {
        var output = new float[input.Length];
        var k = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        double y = 0;
        for (var i = 0; i < input.Length; i++)
        {
            y += k * (input[i] - y);
            output[i] = (float)y;
        }

        return output;
    }

    public static float[] HighPass(float[] input, double cutoff)
    {
        var low = LowPass(input, cutoff);
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = input[i] - low[i];
        }

        return output;
    }

    /// <summary>
    /// A small Schroeder room (four combs into two all-passes); returns only the wet signal,
    /// <paramref name="tail"/> seconds longer than the input.
    /// </summary>
    public static float[] Reverb(float[] input, double tail, double feedback = 0.78, double damping = 0.3)
    {
        var length = input.Length + Samples(tail);
        var wet = new float[length];
        int[] combDelays = [1557, 1617, 1491, 1422];
        foreach (var delay in combDelays)
        {
            var line = new float[delay];
            var index = 0;
            double filtered = 0;
            for (var i = 0; i < length; i++)
            {
                var x = i < input.Length ? input[i] : 0f;
                var y = line[index];
                filtered = y * (1 - damping) + filtered * damping;
                line[index] = (float)(x + filtered * feedback);
                index = (index + 1) % delay;
                wet[i] += y * 0.25f;
            }
        }

        foreach (var delay in new[] { 225, 556 })
        {
            var line = new float[delay];
            var index = 0;
            for (var i = 0; i < length; i++)
            {
                var buffered = line[index];
                var x = wet[i];
                line[index] = (float)(x + buffered * 0.5);
                wet[i] = (float)(buffered - x * 0.5);
                index = (index + 1) % delay;
            }
        }

        return wet;
    }

    /// <summary>Input plus a share of its reverb, the tail included.</summary>
    public static float[] WithRoom(float[] input, double amount, double tail = 1.2, double feedback = 0.78)
    {
        var wet = Reverb(input, tail, feedback);
        for (var i = 0; i < input.Length; i++)
        {
            wet[i] = input[i] + wet[i] * (float)amount;
        }

        for (var i = input.Length; i < wet.Length; i++)
        {
            wet[i] *= (float)amount;
        }

        return wet;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (below 1, so nothing clips).</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0)
        {
            return buffer;
        }

        var gain = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }

        return buffer;
    }

    /// <summary>Short fades at both ends so no clip starts or stops with a click; trims trailing near-silence.</summary>
    public static float[] Finish(float[] buffer, float peak, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        var end = buffer.Length;
        var threshold = 0.0005f * buffer.Max(Math.Abs);
        while (end > 1 && Math.Abs(buffer[end - 1]) < threshold)
        {
            end--;
        }

        var trimmed = buffer[..end];
        var inSamples = Math.Min(trimmed.Length, Samples(fadeIn));
        for (var i = 0; i < inSamples; i++)
        {
            trimmed[i] *= i / (float)inSamples;
        }

        var outSamples = Math.Min(trimmed.Length, Samples(fadeOut));
        for (var i = 0; i < outSamples; i++)
        {
            trimmed[trimmed.Length - 1 - i] *= i / (float)outSamples;
        }

        return Normalize(trimmed, peak);
    }
}
