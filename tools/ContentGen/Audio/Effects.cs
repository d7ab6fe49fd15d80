/*
 * Builds the game's short sounds as sample arrays, from recipes listed in one table with their
 * name, description and loop flag. A one-shot recipe makes a buffer, adds layers of Tone and
 * Noise, sets the level with Master and finishes with Edges. The looping ones leave Edges out,
 * because a fade at the ends would be heard at each repeat, and keep the seam smooth with whole
 * cycles, looped filters and wrapped noise. Random values come from generators seeded by name
 * through R, and filters and echoes run before Master so that it sees the finished mix.
 */
using Nestling.ContentGen.Raster;
using static Nestling.ContentGen.Audio.Synth;

namespace Nestling.ContentGen.Audio;

/// <summary>The short sound effects, each a recipe of tones and noise.</summary>
public static class Effects
{
    /// <summary>
    /// The table holds the methods themselves, so no sound is computed until Make is called. Loop
    /// has to agree with how the recipe is built: entries marked true are made to join end to end,
    /// the rest are faded by Edges.
    /// </summary>
    public static readonly (string Name, Func<float[]> Make, string What, bool Loop)[] All =
    [
        ("ButtonClick", Click, "button press: soft pop", false),
        ("Sfx_Button_Touch", Touch, "message box button touch: light tick", false),
        ("CollisionGem", Gem, "the egg takes a gem: sparkling rising chime", false),
        ("EggCrack", EggCrack, "the egg breaks: crackle and a small squish", false),
        ("EggBounce", EggBounce, "the egg bumps into something: soft boing", false),
        ("EggChange", EggChange, "the egg changes its material: quick pop swap", false),
        ("GlassBreak", GlassBreak, "a glass block shatters", false),
        ("StoneBreak", StoneBreak, "a stone block crumbles", false),
        ("Burn", Burn, "something catches fire: whoosh with crackles", false),
        ("FireLoop", FireLoop, "steady crackling fire", true),
        ("NestClear", Fanfare, "the egg reaches the nest: happy fanfare", false),
        ("Fail", Fail, "the level is lost: gentle falling tune", false),
        ("PitFall", PitFall, "the egg falls into a pit: sliding whistle down", false),
        ("CannonShot", CannonShot, "a cannon fires: thump and puff", false),
        ("BulletHit", BulletHit, "a bullet strikes: small knock", false),
        ("SwitchClick", SwitchClick, "a switch flips: two-part click", false),
        ("FanLoop", FanLoop, "a running fan: airy whoosh", true),
        ("MagnetHum", MagnetHum, "a magnet's low hum", true),
        ("LaserBuzz", LaserBuzz, "a laser beam's buzz", true),
        ("LaserOn", LaserOn, "a laser switches on: rising zap", false),
        ("GateOpen", GateOpen, "a gate slides open: rumble and a ding", false),
        ("BeltLoop", BeltLoop, "a running conveyor belt: soft rattle", true),
        ("CrystalOn", CrystalOn, "a crystal ball lights up: magic shimmer", false),
        ("GeneratorOn", GeneratorOn, "a generator powers up: rising whir", false),
        ("CoilZap", CoilZap, "a coil switches on: electric zap", false),
        ("BlockPick", BlockPick, "a block is taken from the bag: pluck up", false),
        ("BlockPlace", BlockPlace, "a block is put down: wooden knock", false),
        ("BlockRotate", BlockRotate, "a block turns: small tick", false),
        ("BlockReturn", BlockReturn, "a block goes back into the bag: swoop down", false),
        ("ClearBoard", ClearBoard, "the board is cleared: whoosh", false),
        ("Hint", Hint, "the hint shows: twinkle", false),
        ("StarPop", StarPop, "a result star appears: pop and sparkle", false),
        ("TypingBlip", TypingBlip, "one letter of the guide's speech", false),
        ("PopupOpen", PopupOpen, "a popup opens: soft swish up", false),
        ("PopupClose", PopupClose, "a popup closes: soft swish down", false),
        ("TimerTick", TimerTick, "last seconds of the clock: tick", false),
        ("Unlock", Unlock, "a new level opens: bright two-note chime", false),
    ];

    /// <summary>
    /// The seed comes from the text, so a recipe gets the same noise on each run, and changing the
    /// text changes the sound. Within a recipe the draws follow one another, so their order matters
    /// as well.
    /// </summary>
    private static Rng R(string name) => new(Rng.SeedOf(name));

    public static float[] Click()
    {
        var b = Buffer(0.09f);
        // The pitch drops from 900 Hz to 900 - 3000 * 0.09 = 630 Hz over the sound, which gives
        // the pop.
        Tone(b, 0, 0.09f, t => 900 - 3000 * t, Wave.Sine, Perc(0.002f, 0.022f), 0.9f);
        Noise(b, 0, 0.02f, Perc(0.001f, 0.004f), 0.25f, R("click"), lowpass: 6000);
        return Edges(Master(b, 0.7f));
    }

    public static float[] Touch()
    {
        var b = Buffer(0.06f);
        Tone(b, 0, 0.06f, 1500, Wave.Sine, Perc(0.001f, 0.012f), 0.8f);
        // The octave above dies away twice as fast as the main tone, so it colours only the start
        // of the tick.
        Tone(b, 0, 0.06f, 3000, Wave.Sine, Perc(0.001f, 0.006f), 0.2f);
        return Edges(Master(b, 0.6f));
    }

    public static float[] Gem()
    {
        var b = Buffer(0.7f);
        string[] notes = ["E6", "G#6", "B6", "E7"];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note(notes[i]);
            Tone(b, i * 0.055f, 0.5f, f, Wave.Sine, Perc(0.002f, 0.14f), 0.5f);
            // The factor 2.01 sets the overtone slightly sharp of a true octave, for a glassier
            // ring. The last note starts at 0.165 s and lasts 0.5 s, so it ends within the 0.7 s
            // buffer.
            Tone(b, i * 0.055f, 0.3f, f * 2.01f, Wave.Sine, Perc(0.001f, 0.05f), 0.15f);
        }
        return Edges(Master(b, 0.75f));
    }

    public static float[] EggCrack()
    {
        var b = Buffer(0.45f);
        var rng = R("crack");
        // Seven snaps lie 22 ms apart, each delayed by up to 10 ms. The delay is shorter than the
        // step, so they sound uneven but keep their order while the gain falls from 0.8 to 0.32.
        for (int i = 0; i < 7; i++)
            Noise(b, i * 0.022f + rng.Range(0, 0.01f), 0.03f, Perc(0.0005f, 0.006f), 0.8f - i * 0.08f, rng, lowpass: 7000, highpass: 1500);
        Tone(b, 0.1f, 0.3f, t => 300 - 500 * t, Wave.Sine, Perc(0.01f, 0.08f), 0.35f);
        Noise(b, 0.1f, 0.3f, Perc(0.01f, 0.07f), 0.25f, rng, lowpass: 900);
        return Edges(Master(b, 0.8f));
    }

    public static float[] EggBounce()
    {
        var b = Buffer(0.3f);
        // The pitch starts at 180 + 220 = 400 Hz and falls quickly towards 180; after 0.05 s the
        // second term has shrunk to about 81. The sine adds a wobble of 25 Hz either way, about
        // 9.5 times a second.
        Tone(b, 0, 0.3f, t => 180 + 220 * MathF.Exp(-t / 0.05f) + 25 * MathF.Sin(t * 60), Wave.Sine, Perc(0.003f, 0.08f), 0.9f);
        return Edges(Master(b, 0.6f));
    }

    public static float[] EggChange()
    {
        var b = Buffer(0.25f);
        Tone(b, 0, 0.12f, t => 500 + 4000 * t, Wave.Sine, Perc(0.002f, 0.04f), 0.7f);
        Tone(b, 0.08f, 0.16f, t => 900 + 3000 * t, Wave.Triangle, Perc(0.002f, 0.05f), 0.5f);
        return Edges(Master(b, 0.65f));
    }

    public static float[] GlassBreak()
    {
        var b = Buffer(0.9f);
        var rng = R("glass");
        Noise(b, 0, 0.5f, Perc(0.001f, 0.09f), 0.6f, rng, highpass: 3000);
        for (int i = 0; i < 14; i++)
        {
            // A ping starts at 0.35 s at the latest and lasts 0.5 s, so it fits in the 0.9 s
            // buffer. Start, pitch, decay and gain are drawn in that order from the generator that
            // also made the noise above.
            float at = rng.Range(0, 0.35f);
            Tone(b, at, 0.5f, rng.Range(2500, 6500), Wave.Sine, Perc(0.001f, rng.Range(0.05f, 0.18f)), rng.Range(0.15f, 0.35f));
        }
        return Edges(Master(b, 0.8f));
    }

    public static float[] StoneBreak()
    {
        var b = Buffer(0.7f);
        var rng = R("stone");
        Noise(b, 0, 0.6f, Perc(0.002f, 0.12f), 0.9f, rng, lowpass: 1200, highpass: 80);
        // Eight short knocks at random times lie over the long low rumble and suggest separate
        // pieces falling.
        for (int i = 0; i < 8; i++)
            Noise(b, rng.Range(0.02f, 0.4f), 0.05f, Perc(0.001f, 0.012f), 0.45f, rng, lowpass: 2500, highpass: 400);
        Tone(b, 0, 0.3f, t => 90 - 60 * t, Wave.Sine, Perc(0.002f, 0.08f), 0.6f);
        return Edges(Master(b, 0.8f));
    }

    public static float[] Burn()
    {
        var b = Buffer(1.1f);
        var rng = R("burn");
        // The envelope climbs for 0.12 s and then decays. At 1.1 s it is still about 0.11, so the
        // sound would stop abruptly without the longer fade-out below.
        Noise(b, 0, 1.1f, t => MathF.Min(1, t / 0.12f) * MathF.Exp(-t / 0.5f), 0.8f, rng, lowpass: 1500, highpass: 150);
        for (int i = 0; i < 18; i++)
            Noise(b, rng.Range(0.05f, 1f), 0.02f, Perc(0.0005f, 0.004f), rng.Range(0.2f, 0.5f), rng, highpass: 2500);
        return Edges(Master(b, 0.75f), fadeOut: 0.1f);
    }

    public static float[] FireLoop()
    {
        const float len = 3f;
        var b = Buffer(len);
        var rng = R("fireloop");
        // The bed is raw noise over the whole buffer, without an envelope, so its level is as
        // steady at the seam as elsewhere.
        for (int i = 0; i < b.Length; i++) b[i] = rng.Signed();
        // The filters are told that the buffer loops, since one starting from rest would treat the
        // first samples differently from the last and mark the seam.
        LowPass(b, 700, loop: true);
        HighPass(b, 120, loop: true);
        // The bed is halved before the crackles are added, so that they stand out from it.
        for (int i = 0; i < b.Length; i++) b[i] *= 0.5f;
        // A crackle may start at almost 3 s and run past the end, so wrap is on to carry its tail
        // round to the beginning.
        for (int i = 0; i < 40; i++)
            Noise(b, rng.Range(0, len), 0.02f, Perc(0.0005f, 0.004f), rng.Range(0.3f, 0.8f), rng, highpass: 2000, wrap: true);
        return Master(b, 0.5f);
    }

    public static float[] Fanfare()
    {
        var b = Buffer(1.9f);
        string[] run = ["C5", "E5", "G5", "C6"];
        // The four notes start at 0, 0.11, 0.22 and 0.33 s and lead into the chord at 0.48 s. Each
        // is a thin square wave doubled by a triangle, which gives it body.
        for (int i = 0; i < run.Length; i++)
        {
            float f = Note(run[i]);
            Tone(b, i * 0.11f, 0.25f, f, Wave.Square, Adsr(0.005f, 0.05f, 0.6f, 0.08f, 0.12f), 0.3f, duty: 0.25f);
            Tone(b, i * 0.11f, 0.25f, f, Wave.Triangle, Adsr(0.005f, 0.05f, 0.6f, 0.08f, 0.12f), 0.3f);
        }
        foreach (var n in new[] { "C5", "E5", "G5", "C6" })
        {
            float f = Note(n);
            // The chord runs from 0.48 to 1.88 s, just inside the 1.9 s buffer. Its four notes
            // sound together, so each has a lower gain than a note of the run.
            Tone(b, 0.48f, 1.4f, f, Wave.Square, Adsr(0.01f, 0.2f, 0.55f, 0.5f, 0.9f), 0.14f, duty: 0.25f);
            Tone(b, 0.48f, 1.4f, f, Wave.Triangle, Adsr(0.01f, 0.2f, 0.6f, 0.5f, 0.9f), 0.2f);
        }
        Tone(b, 0.48f, 0.8f, Note("C3"), Wave.Triangle, Perc(0.005f, 0.35f), 0.5f);
        var rng = R("fanfare");
        for (int i = 0; i < 10; i++)
            Tone(b, 0.5f + i * 0.08f, 0.2f, rng.Range(3000, 6000), Wave.Sine, Perc(0.001f, 0.05f), 0.12f);
        // The filter runs over the whole mix, so it softens the harmonics of the square waves and
        // the sparkles alike.
        LowPass(b, 6000);
        return Edges(Master(b, 0.8f), fadeOut: 0.2f);
    }

    public static float[] Fail()
    {
        var b = Buffer(1.4f);
        string[] notes = ["G4", "F#4", "F4", "E4"];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note(notes[i]);
            // The first three notes last 0.38 s but follow each other every 0.25 s, so they
            // overlap. The fourth is held longer and is the only one with vibrato.
            float len = i == 3 ? 0.7f : 0.28f;
            Tone(b, i * 0.25f, len + 0.1f, f, Wave.Triangle, Adsr(0.01f, 0.05f, 0.7f, 0.1f, len), 0.55f, vibratoDepth: i == 3 ? 0.02f : 0);
            // Half the frequency is an octave lower; it adds weight quietly under the melody.
            Tone(b, i * 0.25f, len + 0.1f, f / 2, Wave.Square, Adsr(0.01f, 0.05f, 0.5f, 0.1f, len), 0.12f, duty: 0.5f);
        }
        LowPass(b, 2500);
        return Edges(Master(b, 0.7f), fadeOut: 0.15f);
    }

    public static float[] PitFall()
    {
        var b = Buffer(1f);
        // Each second multiplies the pitch by 0.18, from 1400 Hz to about 594 at half time and 252
        // at the end. A power falls by equal musical steps, where a straight line would seem to
        // speed up. The last two Adsr arguments add up to the tone's length, so change them
        // together.
        Tone(b, 0, 1f, t => 1400 * MathF.Pow(0.18f, t), Wave.Sine, Adsr(0.02f, 0.1f, 0.8f, 0.25f, 0.75f), 0.7f, vibratoDepth: 0.01f);
        return Edges(Master(b, 0.65f), fadeOut: 0.1f);
    }

    public static float[] CannonShot()
    {
        var b = Buffer(0.6f);
        // The thump drops from 200 Hz towards 40 and has already reached about 99 Hz after 0.04 s.
        Tone(b, 0, 0.4f, t => 40 + 160 * MathF.Exp(-t / 0.04f), Wave.Sine, Perc(0.002f, 0.12f), 1f);
        Noise(b, 0, 0.5f, Perc(0.002f, 0.1f), 0.6f, R("cannon"), lowpass: 1800);
        // The bright crack at the front has its own seed, so it doesn't repeat the samples of the
        // puff above.
        Noise(b, 0, 0.05f, Perc(0.001f, 0.01f), 0.4f, R("cannon2"), highpass: 3000);
        return Edges(Master(b, 0.85f));
    }

    public static float[] BulletHit()
    {
        var b = Buffer(0.18f);
        // Over 0.18 s the pitch falls from 600 to 330 Hz. A longer sound with the same slope would
        // reach zero at 0.4 s.
        Tone(b, 0, 0.18f, t => 600 - 1500 * t, Wave.Triangle, Perc(0.001f, 0.03f), 0.7f);
        Noise(b, 0, 0.05f, Perc(0.001f, 0.012f), 0.4f, R("hit"), lowpass: 4000);
        return Edges(Master(b, 0.65f));
    }

    public static float[] SwitchClick()
    {
        var b = Buffer(0.16f);
        var rng = R("switch");
        Noise(b, 0, 0.02f, Perc(0.0005f, 0.004f), 0.8f, rng, highpass: 1500);
        Tone(b, 0, 0.05f, 2200, Wave.Square, Perc(0.0005f, 0.006f), 0.3f);
        // The second half of the click comes 70 ms later, with a lower tone and weaker noise. It
        // goes on with the same generator, so its noise isn't a copy of the first.
        Noise(b, 0.07f, 0.02f, Perc(0.0005f, 0.004f), 0.6f, rng, highpass: 1200);
        Tone(b, 0.07f, 0.05f, 1600, Wave.Square, Perc(0.0005f, 0.008f), 0.3f);
        return Edges(Master(b, 0.6f));
    }

    /// <summary>Filtered noise with a swell of whole cycles, for seamless machine loops.</summary>
    private static float[] NoiseLoop(float len, string seed, float lowpass, float highpass, int cycles, float depth)
    {
        // The result is returned before Master, so a caller can still add layers, as BeltLoop does
        // with its clicks.
        var b = Buffer(len);
        var rng = R(seed);
        for (int i = 0; i < b.Length; i++) b[i] = rng.Signed();
        LowPass(b, lowpass, loop: true);
        // A highpass of zero or less means no high-pass filter.
        if (highpass > 0) HighPass(b, highpass, loop: true);
        // The gain swings between 1 - depth and 1 + depth. Because cycles is an integer, the sine
        // ends the buffer where it began and the swell has no jump at the seam.
        for (int i = 0; i < b.Length; i++)
            b[i] *= 1 + depth * MathF.Sin(MathF.Tau * cycles * i / b.Length);
        return b;
    }

    /// <summary>
    /// Eight swells in 2 s make four a second, with the gain moving between 0.65 and 1.35.
    /// </summary>
    public static float[] FanLoop() => Master(NoiseLoop(2f, "fan", 900, 150, 8, 0.35f), 0.45f);

    public static float[] MagnetHum()
    {
        // The length is tied to the frequencies below: each times 2 s must be a whole number. Even
        // 502 Hz, which lies beside the fifth partial and beats against the rest, makes 1004
        // cycles.
        const float len = 2f;
        var b = Buffer(len);
        // 100 Hz and its partials: whole cycles in 2 s, so the loop joins exactly
        foreach (var (f, g) in new[] { (100f, 0.6f), (200f, 0.25f), (300f, 0.12f), (502f, 0.05f) })
            Tone(b, 0, len, f, Wave.Sine, _ => 1, g);
        // Three whole swells fit the buffer, so the slow pulse also meets itself at the seam.
        for (int i = 0; i < b.Length; i++) b[i] *= 1 + 0.2f * MathF.Sin(MathF.Tau * 3 * i / b.Length);
        return Master(b, 0.45f);
    }

    public static float[] LaserBuzz()
    {
        const float len = 1f;
        var b = Buffer(len);
        // The pitch wavers by 8 Hz around 220, six times in the one second. Whole wavers average
        // out, leaving 220 full cycles, so the wave can join its own start. Changing the length or
        // the rate to a fraction would break this.
        Tone(b, 0, len, t => 220 + 8 * MathF.Sin(MathF.Tau * 6 * t), Wave.Saw, _ => 1, 0.4f);
        Tone(b, 0, len, 440, Wave.Square, _ => 1, 0.1f);
        LowPass(b, 2200, loop: true);
        return Master(b, 0.35f);
    }

    public static float[] LaserOn()
    {
        var b = Buffer(0.4f);
        // The pitch rises from 300 Hz to 300 + 2200 * 0.4 = 1180 Hz.
        Tone(b, 0, 0.4f, t => 300 + 2200 * t, Wave.Saw, Adsr(0.005f, 0.05f, 0.6f, 0.1f, 0.28f), 0.5f);
        LowPass(b, 3500);
        return Edges(Master(b, 0.6f));
    }

    public static float[] GateOpen()
    {
        var b = Buffer(1.2f);
        Noise(b, 0, 0.9f, Adsr(0.05f, 0.2f, 0.7f, 0.2f, 0.7f), 0.6f, R("gate"), lowpass: 400, highpass: 40);
        Tone(b, 0, 0.9f, t => 70 + 10 * MathF.Sin(t * 40), Wave.Saw, Adsr(0.05f, 0.2f, 0.6f, 0.2f, 0.7f), 0.25f);
        // The ding starts 0.05 s before the rumble ends, so no silence falls between them, and it
        // reaches exactly to the end of the buffer at 1.2 s.
        Tone(b, 0.85f, 0.35f, Note("A5"), Wave.Sine, Perc(0.002f, 0.12f), 0.4f);
        Tone(b, 0.85f, 0.35f, Note("A6"), Wave.Sine, Perc(0.002f, 0.06f), 0.12f);
        LowPass(b, 4000);
        return Edges(Master(b, 0.7f), fadeOut: 0.1f);
    }

    public static float[] BeltLoop()
    {
        const float len = 1.2f;
        var b = NoiseLoop(len, "belt", 600, 120, 4, 0.1f);
        // The noise bed is turned down before the clicks are added; Master afterwards scales both
        // together and keeps their balance.
        for (int i = 0; i < b.Length; i++) b[i] *= 0.4f;
        var rng = R("beltclicks");
        for (int k = 0; k < 12; k++)
            Noise(b, k * len / 12, 0.015f, Perc(0.0005f, 0.004f), 0.5f, rng, lowpass: 3000, highpass: 500, wrap: true);
        return Master(b, 0.4f);
    }

    public static float[] CrystalOn()
    {
        var b = Buffer(1.4f);
        string[] notes = ["C6", "E6", "G6", "B6", "D7"];
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.07f, 1f, Note(notes[i]), Wave.Sine, Perc(0.005f, 0.35f), 0.35f, vibratoDepth: 0.01f, vibratoRate: 7);
        // A soft low C swells in under the chime and ties the separate notes together.
        Tone(b, 0, 1.2f, Note("C5"), Wave.Triangle, Adsr(0.2f, 0.3f, 0.5f, 0.5f, 0.6f), 0.25f);
        // The echo works on the finished mix, so it repeats the chime and the low note alike. It
        // comes before Master, which then sets the level with the echo included.
        Echo(b, 0.11f, 0.35f, 0.4f);
        return Edges(Master(b, 0.7f), fadeOut: 0.2f);
    }

    public static float[] GeneratorOn()
    {
        var b = Buffer(1.1f);
        // The pitch climbs from 80 to 500 Hz in 0.9 s, and Min holds it there for the rest. The
        // sine below keeps to exactly twice this value, 160 to 1000 Hz, so both must change
        // together to stay an octave apart.
        Tone(b, 0, 1.1f, t => 80 + 420 * MathF.Min(1, t / 0.9f), Wave.Saw, Adsr(0.05f, 0.2f, 0.7f, 0.15f, 0.95f), 0.45f);
        Tone(b, 0, 1.1f, t => 160 + 840 * MathF.Min(1, t / 0.9f), Wave.Sine, Adsr(0.05f, 0.2f, 0.7f, 0.15f, 0.95f), 0.25f);
        LowPass(b, 2500);
        return Edges(Master(b, 0.65f), fadeOut: 0.12f);
    }

    public static float[] CoilZap()
    {
        var b = Buffer(0.4f);
        var rng = R("zap");
        Noise(b, 0, 0.35f, Perc(0.001f, 0.08f), 0.6f, rng, highpass: 1500);
        // The pitch swings between 400 and 2000 Hz about 35 times a second, too fast to follow as
        // a melody, so it is heard as a rough buzz.
        Tone(b, 0, 0.35f, t => 1200 + 800 * MathF.Sin(t * 220), Wave.Square, Perc(0.001f, 0.07f), 0.25f, duty: 0.3f);
        return Edges(Master(b, 0.65f));
    }

    public static float[] BlockPick()
    {
        var b = Buffer(0.14f);
        // The pitch goes up from 400 to 750 Hz as a block is taken; BlockReturn answers with a
        // falling one.
        Tone(b, 0, 0.14f, t => 400 + 2500 * t, Wave.Triangle, Perc(0.002f, 0.04f), 0.8f);
        return Edges(Master(b, 0.55f));
    }

    public static float[] BlockPlace()
    {
        var b = Buffer(0.2f);
        // A falling low tone from 220 to 160 Hz gives the body of the knock, and the brief noise
        // gives the contact.
        Tone(b, 0, 0.2f, t => 220 - 300 * t, Wave.Sine, Perc(0.001f, 0.04f), 0.9f);
        Noise(b, 0, 0.06f, Perc(0.001f, 0.012f), 0.5f, R("place"), lowpass: 2500, highpass: 200);
        return Edges(Master(b, 0.6f));
    }

    public static float[] BlockRotate()
    {
        var b = Buffer(0.05f);
        Tone(b, 0, 0.05f, 2600, Wave.Triangle, Perc(0.0005f, 0.006f), 0.6f);
        return Edges(Master(b, 0.4f));
    }

    public static float[] BlockReturn()
    {
        var b = Buffer(0.28f);
        // Dividing t by the length makes the exponent run from 0 to 1, so the pitch goes from 1200
        // Hz to 0.3 of that, 360 Hz. The 0.28 must match the length of the tone.
        Tone(b, 0, 0.28f, t => 1200 * MathF.Pow(0.3f, t / 0.28f), Wave.Sine, Adsr(0.005f, 0.05f, 0.7f, 0.08f, 0.2f), 0.7f);
        return Edges(Master(b, 0.55f));
    }

    public static float[] ClearBoard()
    {
        var b = Buffer(0.6f);
        // Half a sine wave lifts the noise from silence to its peak at 0.3 s and back. Min keeps
        // the angle from passing pi, where the gain would turn negative.
        Noise(b, 0, 0.6f, t => MathF.Sin(MathF.PI * MathF.Min(1, t / 0.6f)), 0.7f, R("clear"), lowpass: 2500, highpass: 400);
        Tone(b, 0, 0.5f, t => 900 * MathF.Pow(0.35f, t / 0.5f), Wave.Sine, Adsr(0.01f, 0.1f, 0.6f, 0.1f, 0.4f), 0.3f);
        return Edges(Master(b, 0.6f));
    }

    public static float[] Hint()
    {
        var b = Buffer(0.8f);
        string[] notes = ["G6", "D7", "B6", "G7"];
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.09f, 0.4f, Note(notes[i]), Wave.Sine, Perc(0.002f, 0.1f), 0.35f);
        // The last note ends at 0.67 s, which leaves a little of the 0.8 s buffer for the echo to
        // trail off.
        Echo(b, 0.12f, 0.3f, 0.35f);
        return Edges(Master(b, 0.6f), fadeOut: 0.1f);
    }

    public static float[] StarPop()
    {
        var b = Buffer(0.4f);
        Tone(b, 0, 0.1f, t => 300 + 2500 * t, Wave.Sine, Perc(0.001f, 0.03f), 0.7f);
        // The star's two notes begin while the pop is still sounding and end with the buffer at
        // 0.4 s. The upper one has the shorter decay, so the ring grows darker.
        Tone(b, 0.05f, 0.35f, Note("E6"), Wave.Sine, Perc(0.002f, 0.1f), 0.4f);
        Tone(b, 0.05f, 0.35f, Note("B6"), Wave.Sine, Perc(0.002f, 0.07f), 0.2f);
        return Edges(Master(b, 0.7f));
    }

    public static float[] TypingBlip()
    {
        var b = Buffer(0.045f);
        Tone(b, 0, 0.045f, 880, Wave.Square, Perc(0.001f, 0.012f), 0.5f, duty: 0.5f);
        LowPass(b, 3000);
        // The fade-out is set to 5 ms because the whole blip lasts only 45 ms.
        return Edges(Master(b, 0.35f), fadeOut: 0.005f);
    }

    public static float[] PopupOpen()
    {
        var b = Buffer(0.25f);
        // The noise swells and dies as half a sine wave; the divisor 0.25 is the length of the
        // sound and must follow it. PopupClose does the same with 0.22.
        Noise(b, 0, 0.25f, t => MathF.Sin(MathF.PI * t / 0.25f), 0.5f, R("popup"), lowpass: 3000, highpass: 600);
        Tone(b, 0, 0.2f, t => 400 + 1800 * t, Wave.Sine, Perc(0.01f, 0.06f), 0.35f);
        return Edges(Master(b, 0.5f));
    }

    public static float[] PopupClose()
    {
        var b = Buffer(0.22f);
        Noise(b, 0, 0.22f, t => MathF.Sin(MathF.PI * t / 0.22f), 0.5f, R("popdown"), lowpass: 2500, highpass: 500);
        // The tone falls from 800 to 480 Hz, where the one in PopupOpen rises from 400 to 760, so
        // the two are heard as a pair.
        Tone(b, 0, 0.2f, t => 800 - 1600 * t, Wave.Sine, Perc(0.01f, 0.06f), 0.35f);
        return Edges(Master(b, 0.5f));
    }

    public static float[] TimerTick()
    {
        var b = Buffer(0.08f);
        Tone(b, 0, 0.08f, 1800, Wave.Sine, Perc(0.0005f, 0.015f), 0.7f);
        // A 10 ms burst of high noise sharpens the start of the tick.
        Noise(b, 0, 0.01f, Perc(0.0005f, 0.002f), 0.3f, R("tick"), highpass: 3000);
        return Edges(Master(b, 0.5f));
    }

    public static float[] Unlock()
    {
        var b = Buffer(0.7f);
        Tone(b, 0, 0.5f, Note("G5"), Wave.Sine, Perc(0.002f, 0.15f), 0.5f);
        // The second note enters at 0.12 s while the first still rings, a fourth higher, and ends
        // at 0.67 s, inside the buffer. Its octave below fades sooner and only brightens the
        // attack.
        Tone(b, 0.12f, 0.55f, Note("C6"), Wave.Sine, Perc(0.002f, 0.2f), 0.5f);
        Tone(b, 0.12f, 0.4f, Note("C7"), Wave.Sine, Perc(0.002f, 0.08f), 0.15f);
        return Edges(Master(b, 0.65f), fadeOut: 0.1f);
    }
}
