/*
 * Turns text patterns into sample buffers, one per part, for a tune of fixed tempo and length.
 * Part, Chords and Drums each allocate a buffer covering the whole loop, turn token positions into
 * start times and add Synth tones or noise there; pitched notes go through Play, which layers
 * oscillators per voice. The parts of one instance have equal length, because all derive it from
 * bpm and bars, so a caller can mix them sample by sample.
 */
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Audio;

/// <summary>
/// A tiny step sequencer for looping tunes. Patterns are written one token per eighth note: a note name
/// ("C5", "F#4") starts a note, "-" holds the previous one, "." is a rest; drum patterns use K (kick),
/// S (snare), H (hat) and combinations such as "KH". Every note tail and echo that runs past the end of
/// the loop continues at its start, so the loop joins without a seam.
/// </summary>
public sealed class Music(float bpm, int bars)
{
    private const int StepsPerBar = 8;

    /// <summary>
    /// A beat holds two steps, hence the halving: 96 bpm gives 60 / 96 / 2 = 0.3125 s, and 16 bars
    /// of 8 steps then last 40 s.
    /// </summary>
    public float StepSeconds => 60f / bpm / 2;
    public float Seconds => StepSeconds * StepsPerBar * bars;

    public enum Voice { Lead, Bell, Bass, Arp, Pad }

    /// <summary>Renders a melodic part.</summary>
    public float[] Part(Voice voice, string pattern)
    {
        var buf = Synth.Buffer(Seconds);
        var steps = Tokens(pattern);
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] is "-" or ".") continue;
            // Counts the holds that follow, so "E5 - - G5" gives E5 three steps. The scan stops at
            // the end of the pattern, so a "-" at the very start does not lengthen the last note.
            int len = 1;
            while (i + len < steps.Length && steps[i + len] == "-") len++;
            float start = i * StepSeconds, hold = len * StepSeconds;
            Play(buf, voice, start, hold, Synth.Note(steps[i]));
        }
        return buf;
    }

    /// <summary>A chord per bar, spelled like "C4 E4 G4 | A3 C4 E4 | ...", held as a soft pad.</summary>
    public float[] Chords(string chords, Voice voice = Voice.Pad)
    {
        var buf = Synth.Buffer(Seconds);
        var barChords = chords.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (barChords.Length != bars) throw new FormatException($"{barChords.Length} chords for {bars} bars");
        float barSec = StepSeconds * StepsPerBar;
        // The notes of a chord start together and hold for 96% of the bar; their release then
        // overlaps the next chord.
        for (int b = 0; b < bars; b++)
            foreach (var note in barChords[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                Play(buf, voice, b * barSec, barSec * 0.96f, Synth.Note(note));
        return buf;
    }

    public float[] Drums(string pattern, ulong seed)
    {
        var buf = Synth.Buffer(Seconds);
        var rng = new Rng(seed);
        var steps = Tokens(pattern);
        for (int i = 0; i < steps.Length; i++)
        {
            float t = i * StepSeconds;
            // Letters in one token sound at the same moment. Other characters match no case and
            // add nothing, so both "." and "-" are silent here.
            foreach (char ch in steps[i])
            {
                switch (ch)
                {
                    case 'K':
                        Synth.Tone(buf, t, 0.25f, x => 48 + 110 * MathF.Exp(-x / 0.03f), Wave.Sine, Synth.Perc(0.002f, 0.09f), 0.9f, wrap: true);
                        break;
                    case 'S':
                        Synth.Noise(buf, t, 0.22f, Synth.Perc(0.001f, 0.06f), 0.45f, rng, lowpass: 5000, highpass: 700, wrap: true);
                        Synth.Tone(buf, t, 0.12f, 210, Wave.Triangle, Synth.Perc(0.001f, 0.04f), 0.25f, wrap: true);
                        break;
                    case 'H':
                        Synth.Noise(buf, t, 0.06f, Synth.Perc(0.001f, 0.018f), 0.22f, rng, highpass: 6000, wrap: true);
                        break;
                }
            }
        }
        return buf;
    }

    /// <summary>
    /// The Adsr voices run longer than hold so that the release can finish before the tone is cut:
    /// Lead releases over 0.12 s within an extra 0.15 s. Bell and Arp use Perc, which decays right
    /// after its attack, so hold only moves their cut-off.
    /// </summary>
    private static void Play(float[] buf, Voice voice, float start, float hold, float f)
    {
        switch (voice)
        {
            case Voice.Lead:
                Synth.Tone(buf, start, hold + 0.15f, _ => f, Wave.Square, Synth.Adsr(0.01f, 0.08f, 0.65f, 0.12f, hold), 0.32f, duty: 0.25f, wrap: true, vibratoDepth: 0.004f);
                Synth.Tone(buf, start, hold + 0.15f, f, Wave.Triangle, Synth.Adsr(0.01f, 0.08f, 0.7f, 0.12f, hold), 0.3f, wrap: true);
                break;
            case Voice.Bell:
                Synth.Tone(buf, start, hold + 0.8f, f, Wave.Sine, Synth.Perc(0.004f, 0.42f), 0.45f, wrap: true);
                Synth.Tone(buf, start, hold + 0.4f, f * 2, Wave.Sine, Synth.Perc(0.002f, 0.16f), 0.16f, wrap: true);
                Synth.Tone(buf, start, 0.3f, f * 3.01f, Wave.Sine, Synth.Perc(0.001f, 0.05f), 0.06f, wrap: true);
                break;
            case Voice.Bass:
                Synth.Tone(buf, start, hold + 0.06f, f, Wave.Triangle, Synth.Adsr(0.005f, 0.1f, 0.8f, 0.06f, hold * 0.9f), 0.7f, wrap: true);
                break;
            case Voice.Arp:
                Synth.Tone(buf, start, hold + 0.2f, f, Wave.Square, Synth.Perc(0.003f, 0.09f), 0.16f, duty: 0.5f, wrap: true);
                break;
            case Voice.Pad:
                Synth.Tone(buf, start, hold + 0.3f, f, Wave.Triangle, Synth.Adsr(0.18f, 0.3f, 0.75f, 0.3f, hold), 0.16f, wrap: true, vibratoDepth: 0.003f, vibratoRate: 4f);
                Synth.Tone(buf, start, hold + 0.3f, f * 1.003f, Wave.Sine, Synth.Adsr(0.18f, 0.3f, 0.75f, 0.3f, hold), 0.12f, wrap: true);
                break;
        }
    }

    private string[] Tokens(string pattern)
    {
        var t = pattern.Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries);
        // Bar lines split tokens just as spaces do, so the check covers the total alone: 16 bars
        // need 128 tokens.
        if (t.Length != bars * StepsPerBar)
            throw new FormatException($"pattern has {t.Length} steps, the tune has {bars * StepsPerBar}");
        return t;
    }
}
