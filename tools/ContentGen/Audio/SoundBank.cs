/*
 * Synthesizes the sounds and registers them in a ContentSet under their resource paths. Generate
 * calls one builder per tune or ambience, then runs the makers listed in Effects. A tune builder
 * renders its parts with one Music instance, filters or echoes them in place, mixes them into a
 * fresh buffer and ends with Synth.Master. The ambiences start from seeded noise instead, which is
 * filtered and then given a slow swell. Looped material needs loop or wrap set at each stage that
 * has memory or a tail, or the seam becomes audible.
 */
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Audio;

/// <summary>
/// Every sound of the game: two looping tunes, two ambient loops and the effects. The game plays music
/// from "Sound/BGM/", ambience from "Sound/Env/" and effects from "Sound/Etc/" by name.
/// </summary>
public static class SoundBank
{
    public const string Bgm = "Sound/BGM/";
    public const string Env = "Sound/Env/";
    public const string Etc = "Sound/Etc/";

    public static void Generate(ContentSet set)
    {
        set.AddSound(Bgm + "LobbyBGM", LobbyTune(), "lobby music: gentle bell melody over soft chords", loop: true);
        set.AddSound(Bgm + "MainGameBGM", GameTune(), "level music: bouncy, light chiptune", loop: true);
        // the sound manager loads these two at start as its default music
        set.AddSound(Bgm + "MainBGM", MainTune(), "main theme: calm pad and bell over a walking bass", loop: true);
        set.AddSound(Bgm + "BattleBGM", BattleTune(), "quick theme: driving arpeggio and drums in a minor key", loop: true);

        set.AddSound(Env + "Env_Garden", Garden(), "ambience: soft breeze with birds chirping now and then", loop: true);
        set.AddSound(Env + "Env_Breeze", Breeze(), "ambience: quiet wind", loop: true);

        // Each table row carries a function, so an effect is synthesized only here, as it is
        // added; a name used twice makes AddSound throw.
        foreach (var (name, make, what, loop) in Effects.All)
            set.AddSound(Etc + name, make(), what, loop);
    }

    private static float[] LobbyTune()
    {
        var m = new Music(96, 16);
        string melody = """
            E5 - - G5 E5 - D5 C5 | E5 - - - C5 - A4 - | F5 - E5 F5 A5 - G5 F5 | E5 - D5 - - - . .
            E5 - - G5 E5 - D5 C5 | A5 - G5 - E5 - C5 - | D5 - E5 F5 E5 - D5 - | G4 - B4 - D5 - . .
            A4 - C5 - F5 - E5 D5 | D5 - - B4 G4 - . . | G5 - E5 - B4 - E5 G5 | A5 - - - E5 - C5 -
            F5 - A5 - G5 F5 E5 D5 | D5 - E5 - F5 - G5 - | E5 - C5 - G4 - C5 E5 | C5 - - - - - . .
            """;
        string chords = "C4 E4 G4 | A3 C4 E4 | F3 A3 C4 | G3 B3 D4 | C4 E4 G4 | A3 C4 E4 | F3 A3 C4 | G3 B3 D4 | "
                      + "F3 A3 C4 | G3 B3 D4 | E3 G3 B3 | A3 C4 E4 | F3 A3 C4 | G3 B3 D4 | C4 E4 G4 | C4 E4 G4";
        // One root per bar, in the same order as the chords. "A2" expands to "A2 - - . E3 - . .",
        // eight tokens; the fifth of A lands in octave 3 because octave numbers rise at C.
        string bass = Bars(["C3", "A2", "F2", "G2", "C3", "A2", "F2", "G2", "F2", "G2", "E2", "A2", "F2", "G2", "C3", "C3"],
            root => $"{root} - - . {Fifth(root)} - . .");
        // The trailing space matters: without it the last "." of one bar and the "K" of the next
        // would fuse into one token and the step count would fail.
        string drums = string.Concat(Enumerable.Repeat("K . H . S . H . ", 16));

        var lead = m.Part(Music.Voice.Bell, melody);
        // Echo works in place, before mixing, so only the melody repeats. Three steps are 0.9375 s
        // at this tempo, which keeps the echoes on the eighth-note grid.
        Synth.Echo(lead, m.StepSeconds * 3, 0.3f, 0.35f, loop: true);
        var mix = Synth.Buffer(m.Seconds);
        Synth.Mix(mix, lead, 1f);
        Synth.Mix(mix, m.Chords(chords), 0.8f);
        Synth.Mix(mix, m.Part(Music.Voice.Bass, bass), 0.55f);
        var d = m.Drums(drums, 1);
        Synth.LowPass(d, 6000, loop: true);
        Synth.Mix(mix, d, 0.35f);
        Synth.LowPass(mix, 7000, loop: true);
        // Master divides by the loudest sample before its soft clip, so the gains above set only
        // the balance between parts; the final peak is 0.8 whatever their sum.
        return Synth.Master(mix, 0.8f);
    }

    private static float[] GameTune()
    {
        var m = new Music(116, 16);
        string melody = """
            B4 . D5 . G5 - F#5 G5 | E5 - . B4 E5 - G5 - | E5 . C5 . E5 - D5 C5 | D5 - - - A4 - . .
            B4 . D5 . G5 - A5 B5 | G5 - E5 - B4 - E5 - | C5 - E5 - G5 - E5 C5 | D5 - - - - - . .
            E5 - G5 - C6 - B5 A5 | F#5 - A5 - D5 - E5 F#5 | D5 - B4 - F#5 - D5 - | E5 - G5 - B5 - G5 -
            C6 - B5 A5 G5 - E5 - | F#5 - G5 - A5 - F#5 - | G5 - D5 - B4 - D5 - | G5 - - - . . . .
            """;
        // One row per bar, matching the order of the bass roots below. The arpeggio reads indexes
        // 0 to 2, so a row needs at least three notes.
        string[][] chordTones =
        [
            ["G4", "B4", "D5"], ["E4", "G4", "B4"], ["C4", "E4", "G4"], ["D4", "F#4", "A4"],
            ["G4", "B4", "D5"], ["E4", "G4", "B4"], ["C4", "E4", "G4"], ["D4", "F#4", "A4"],
            ["C4", "E4", "G4"], ["D4", "F#4", "A4"], ["B3", "D4", "F#4"], ["E4", "G4", "B4"],
            ["C4", "E4", "G4"], ["D4", "F#4", "A4"], ["G4", "B4", "D5"], ["G4", "B4", "D5"],
        ];
        // Runs up and down each chord on all eight steps: G4, B4, D5 become "G4 B4 D5 B4 G4 B4 D5
        // B4".
        string arp = string.Join(" | ", chordTones.Select(c => $"{c[0]} {c[1]} {c[2]} {c[1]} {c[0]} {c[1]} {c[2]} {c[1]}"));
        string bass = Bars(["G2", "E2", "C3", "D3", "G2", "E2", "C3", "D3", "C3", "D3", "B2", "E2", "C3", "D3", "G2", "G2"],
            root => $"{root} . {root} . {Fifth(root)} . {root} .");
        // Fifteen regular bars and one snare fill make the 16 bars that Drums demands; changing
        // the bar count means changing the repeat count too.
        string drums = string.Concat(Enumerable.Repeat("K H S H K K S H ", 15)) + "K H S H S S S S ";

        var lead = m.Part(Music.Voice.Lead, melody);
        // Filtering comes before the echo, so the repeats are built from the softened lead.
        Synth.LowPass(lead, 3800, loop: true);
        Synth.Echo(lead, m.StepSeconds * 3, 0.25f, 0.25f, loop: true);
        var mix = Synth.Buffer(m.Seconds);
        Synth.Mix(mix, lead, 0.85f);
        var a = m.Part(Music.Voice.Arp, arp);
        Synth.LowPass(a, 2500, loop: true);
        Synth.Mix(mix, a, 0.6f);
        Synth.Mix(mix, m.Part(Music.Voice.Bass, bass), 0.6f);
        Synth.Mix(mix, m.Drums(drums, 2), 0.45f);
        return Synth.Master(mix, 0.8f);
    }

    private static float[] MainTune()
    {
        var m = new Music(88, 8);
        string melody = """
            F5 - - A5 G5 - F5 - | E5 - C5 - - - . . | D5 - F5 - A5 - G5 F5 | G5 - - - - - . .
            F5 - - A5 C6 - A5 - | G5 - E5 - C5 - E5 - | F5 - E5 - D5 - E5 - | F5 - - - - - . .
            """;
        string chords = "F3 A3 C4 | C3 E3 G3 | D3 F3 A3 | C3 E3 G3 | F3 A3 C4 | C3 E3 G3 | A#2 D3 F3 | F3 A3 C4";
        // A#1 matches none of the natural notes in Fifth and comes back unchanged, so its bar
        // stays on the root: "A#1 - . A#1 A#1 - . .".
        string bass = Bars(["F2", "C2", "D2", "C2", "F2", "C2", "A#1", "F2"], root => $"{root} - . {root} {Fifth(root)} - . .");
        var mix = Synth.Buffer(m.Seconds);
        var lead = m.Part(Music.Voice.Bell, melody);
        Synth.Echo(lead, m.StepSeconds * 3, 0.3f, 0.3f, loop: true);
        Synth.Mix(mix, lead, 0.9f);
        Synth.Mix(mix, m.Chords(chords), 0.75f);
        Synth.Mix(mix, m.Part(Music.Voice.Bass, bass), 0.5f);
        Synth.LowPass(mix, 6500, loop: true);
        return Synth.Master(mix, 0.75f);
    }

    private static float[] BattleTune()
    {
        var m = new Music(140, 8);
        string melody = """
            A4 - C5 - E5 - D5 C5 | B4 - - - G4 - B4 - | C5 - E5 - A5 - G5 E5 | F5 - - - E5 - . .
            A4 - C5 - E5 - A5 G5 | F5 - E5 - D5 - C5 - | B4 - D5 - G#5 - E5 - | A5 - - - . . . .
            """;
        string[][] tones =
        [
            ["A3", "C4", "E4"], ["G3", "B3", "D4"], ["F3", "A3", "C4"], ["E3", "G#3", "B3"],
            ["A3", "C4", "E4"], ["D3", "F3", "A3"], ["E3", "G#3", "B3"], ["A3", "C4", "E4"],
        ];
        string arp = string.Join(" | ", tones.Select(c => $"{c[0]} {c[1]} {c[2]} {c[1]} {c[0]} {c[1]} {c[2]} {c[1]}"));
        string bass = Bars(["A2", "G2", "F2", "E2", "A2", "D2", "E2", "A2"], root => $"{root} {root} . {root} {root} . {root} .");
        // Seven regular bars plus a closing fill give the 64 steps of eight bars.
        string drums = string.Concat(Enumerable.Repeat("K H S H K H S S ", 7)) + "K S K S S S S S ";
        var mix = Synth.Buffer(m.Seconds);
        var lead = m.Part(Music.Voice.Lead, melody);
        Synth.LowPass(lead, 3500, loop: true);
        Synth.Mix(mix, lead, 0.8f);
        var a = m.Part(Music.Voice.Arp, arp);
        Synth.LowPass(a, 2800, loop: true);
        Synth.Mix(mix, a, 0.55f);
        Synth.Mix(mix, m.Part(Music.Voice.Bass, bass), 0.6f);
        Synth.Mix(mix, m.Drums(drums, 3), 0.45f);
        return Synth.Master(mix, 0.8f);
    }

    /// <summary>
    /// The separator also splits tokens, so the last token of a bar cannot run into the first of
    /// the next.
    /// </summary>
    private static string Bars(string[] roots, Func<string, string> bar) => string.Join(" | ", roots.Select(bar));

    /// <summary>The note a fifth above a root (for bass lines).</summary>
    private static string Fifth(string root) => root[..^1] switch
    {
        "C" => "G" + root[^1],
        "D" => "A" + root[^1],
        "E" => "B" + root[^1],
        "F" => "C" + (char)(root[^1] + 1),
        "G" => "D" + (char)(root[^1] + 1),
        "A" => "E" + (char)(root[^1] + 1),
        "B" => "F#" + (char)(root[^1] + 1),
        _ => root,
    };

    private static float[] WhiteNoise(float seconds, ulong seed)
    {
        var rng = new Rng(seed);
        var b = Synth.Buffer(seconds);
        for (int i = 0; i < b.Length; i++) b[i] = rng.Signed();
        return b;
    }

    /// <summary>A slow swell made of whole cycles over the loop, so it joins at the seam.</summary>
    private static void Swell(float[] b, float seconds, params (int Cycles, float Depth)[] parts)
    {
        for (int i = 0; i < b.Length; i++)
        {
            // The gain starts from 1 and each part adds a sine. A whole cycle count brings the
            // sine back to its starting value at the loop's end; the same number, added as a phase
            // in radians, keeps the parts from starting in step.
            float t = i / (float)Synth.Rate, g = 1;
            foreach (var (cycles, depth) in parts) g += depth * MathF.Sin(MathF.Tau * cycles * t / seconds + cycles);
            // The floor keeps deep swells from silencing the noise or flipping its sign.
            b[i] *= MathF.Max(0.1f, g);
        }
    }

    private static float[] Breeze()
    {
        const float len = 10;
        var b = WhiteNoise(len, 31);
        // Two one-pole low-passes in a row cut the highs more steeply than one, and the high-pass
        // then removes the rumble below about 90 Hz.
        Synth.LowPass(b, 420, loop: true);
        Synth.LowPass(b, 700, loop: true);
        Synth.HighPass(b, 90, loop: true);
        Swell(b, len, (2, 0.35f), (5, 0.2f), (9, 0.1f));
        return Synth.Master(b, 0.45f);
    }

    private static float[] Garden()
    {
        const float len = 12;
        var b = WhiteNoise(len, 41);
        Synth.LowPass(b, 380, loop: true);
        Synth.LowPass(b, 600, loop: true);
        Synth.HighPass(b, 100, loop: true);
        Swell(b, len, (3, 0.3f), (7, 0.15f));
        // Brings the wind to a known peak of 0.35 before the chirps are added, so their gain of
        // 0.22 keeps a fixed relation to it.
        float peak = b.Max(MathF.Abs);
        for (int i = 0; i < b.Length; i++) b[i] *= 0.35f / peak;
        // The chirps draw from this generator in sequence, so adding or moving a draw changes the
        // ones after it.
        var rng = new Rng(42);
        foreach (float at in new[] { 0.8f, 2.6f, 4.1f, 6.9f, 8.4f, 10.7f })
        {
            int notes = 2 + rng.Int(3);
            float f0 = rng.Range(2300, 3300);
            for (int k = 0; k < notes; k++)
            {
                float s = at + k * rng.Range(0.09f, 0.14f);
                float up = rng.Range(1.15f, 1.4f);
                // The pitch glides from f0 to f0 * up over 0.07 s, then stays: with f0 = 2500 and
                // up = 1.2 it passes 2750 Hz at 0.035 s and reaches 3000 Hz. The envelope is
                // silent by 0.08 s, before the tone ends at 0.09 s.
                Synth.Tone(b, s, 0.09f, t => f0 * (1 + (up - 1) * MathF.Min(1, t / 0.07f)), Wave.Sine, Synth.Adsr(0.01f, 0.03f, 0.6f, 0.03f, 0.05f), 0.22f, wrap: true);
            }
        }
        return Synth.Master(b, 0.5f);
    }
}
