using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Audio;

/// <summary>Wave shapes of the oscillators.</summary>
public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// Small building blocks for sounds: oscillators with a pitch curve, envelopes, filtered noise, one-pole
/// filters and mixing helpers, all on float buffers at <see cref="Rate"/>. Writes may wrap around the
/// end of the buffer, which is how loops are made seamless: a tail that runs past the end continues at
/// the start.
/// </summary>
public static class Synth
{
    public const int Rate = WavWriter.SampleRate;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    public static float Osc(Wave w, float phase, float duty = 0.5f)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => p < 0.5f ? 4 * p - 1 : 3 - 4 * p,
            Wave.Square => p < duty ? 0.8f : -0.8f,
            _ => 2 * p - 1,
        };
    }

    /// <summary>Attack, decay to a sustain level, hold until <paramref name="hold"/>, then release; time in seconds.</summary>
    public static Func<float, float> Adsr(float attack, float decay, float sustain, float release, float hold) => t =>
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        if (t < attack + decay) return 1 - (1 - sustain) * (t - attack) / decay;
        if (t < hold) return sustain;
        float r = t - MathF.Max(hold, attack + decay);
        return r < release ? sustain * (1 - r / release) : 0;
    };

    /// <summary>A quick rise then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static Func<float, float> Perc(float attack, float tau) => t =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Adds a tone starting at <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public static void Tone(float[] buf, float start, float length, Func<float, float> freq, Wave wave, Func<float, float> env,
        float gain, float duty = 0.5f, bool wrap = false, float vibratoDepth = 0, float vibratoRate = 5.5f)
    {
        int i0 = Samples(start), n = Samples(length);
        // the phase is kept in [0, 1) in double precision: a float summed over seconds drifts by whole
        // cycles, and loops built from exact cycle counts would no longer meet at their seam
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            double f = freq(t);
            if (vibratoDepth > 0) f *= 1 + vibratoDepth * Math.Sin(Math.Tau * vibratoRate * t) * Math.Min(1, t / 0.2);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            Add(buf, i0 + k, Osc(wave, (float)phase, duty) * env(t) * gain, wrap);
        }
    }

    public static void Tone(float[] buf, float start, float length, float freq, Wave wave, Func<float, float> env, float gain,
        float duty = 0.5f, bool wrap = false, float vibratoDepth = 0, float vibratoRate = 5.5f) =>
        Tone(buf, start, length, _ => freq, wave, env, gain, duty, wrap, vibratoDepth, vibratoRate);

    /// <summary>Adds noise shaped by an envelope and a band of one-pole filters (0 = no filter).</summary>
    public static void Noise(float[] buf, float start, float length, Func<float, float> env, float gain, Rng rng,
        float lowpass = 0, float highpass = 0, bool wrap = false)
    {
        int i0 = Samples(start), n = Samples(length);
        float lp = 0, hpIn = 0, hpOut = 0;
        float aL = lowpass > 0 ? Coef(lowpass) : 1;
        float aH = highpass > 0 ? Coef(highpass) : 0;
        for (int k = 0; k < n; k++)
        {
            float x = rng.Signed();
            lp += aL * (x - lp);
            float y = lp;
            if (highpass > 0)
            {
                hpOut = (1 - aH) * (hpOut + y - hpIn);
                hpIn = y;
                y = hpOut;
            }
            Add(buf, i0 + k, y * env(k / (float)Rate) * gain, wrap);
        }
    }

    private static float Coef(float cutoff) => 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);

    private static void Add(float[] buf, int i, float v, bool wrap)
    {
        if (wrap) buf[((i % buf.Length) + buf.Length) % buf.Length] += v;
        else if (i >= 0 && i < buf.Length) buf[i] += v;
    }

    /// <summary>One-pole low-pass in place; with <paramref name="loop"/> the filter runs round twice so the seam matches.</summary>
    public static void LowPass(float[] buf, float cutoff, bool loop = false)
    {
        float a = Coef(cutoff), y = 0;
        int passes = loop ? 2 : 1;
        var src = loop ? (float[])buf.Clone() : buf;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < buf.Length; i++)
            {
                y += a * (src[i] - y);
                if (p == passes - 1) buf[i] = y;
            }
    }

    public static void HighPass(float[] buf, float cutoff, bool loop = false)
    {
        var low = (float[])buf.Clone();
        LowPass(low, cutoff, loop);
        for (int i = 0; i < buf.Length; i++) buf[i] -= low[i];
    }

    /// <summary>A feedback echo; with <paramref name="loop"/> the echoes of the end reach round to the start.</summary>
    public static void Echo(float[] buf, float delay, float feedback, float mix, bool loop = false)
    {
        int d = Samples(delay);
        var wet = new float[buf.Length];
        int passes = loop ? 3 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < buf.Length; i++)
            {
                int j = i - d;
                float prev = j >= 0 ? wet[j] : loop ? wet[j + buf.Length] : 0;
                wet[i] = buf[i] + prev * feedback;
            }
        for (int i = 0; i < buf.Length; i++) buf[i] += (wet[i] - buf[i]) * mix;
    }

    public static void Mix(float[] into, float[] src, float gain)
    {
        for (int i = 0; i < into.Length && i < src.Length; i++) into[i] += src[i] * gain;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>, after a gentle soft clip.</summary>
    public static float[] Master(float[] buf, float peak = 0.85f)
    {
        float max = 0;
        foreach (float v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return buf;
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] / max * 1.2f);
        max = 0;
        foreach (float v in buf) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        return buf;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] Edges(float[] buf, float fadeIn = 0.002f, float fadeOut = 0.02f)
    {
        int a = Math.Min(buf.Length, Samples(fadeIn)), b = Math.Min(buf.Length, Samples(fadeOut));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
        return buf;
    }

    /// <summary>Frequency of a note name such as "C5", "F#4" or "Bb3".</summary>
    public static float Note(string name)
    {
        int[] semis = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') throw new FormatException($"note '{name}': no such letter");
        int semi = semis[letter - 'A'];
        int i = 1;
        if (i < name.Length && name[i] == '#') { semi++; i++; }
        else if (i < name.Length && name[i] == 'b') { semi--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"note '{name}': no octave");
        int midi = (octave + 1) * 12 + semi;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }
}
