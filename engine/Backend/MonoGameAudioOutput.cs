using Microsoft.Xna.Framework.Audio;
using Nestling.Engine;

namespace Nestling.Backend;

/// <summary>
/// Voices on the framework's sound effects. Each clip becomes one <see cref="SoundEffect"/> (kept on the
/// clip); each voice is an instance of it. A voice started part-way into its clip plays a copy of the
/// rest, or, when it loops, of the clip turned round at that point, so the loop still runs through the
/// whole clip.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly List<AudioClip> _clips = new();

    private MonoGameAudioOutput() { }

    public string Name => "OpenAL";

    /// <summary>
    /// The output, or null with the reason when the machine has no working sound device (the framework
    /// throws on its first use of the device, so that is done here, once).
    /// </summary>
    public static MonoGameAudioOutput? TryCreate(out string? failure)
    {
        failure = null;
        try
        {
            SoundEffect.Initialize();
            return new MonoGameAudioOutput();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var inner = e is TypeInitializationException { InnerException: { } ie } ? ie : e;
            failure = $"{inner.GetType().Name}: {inner.Message}";
            return null;
        }
    }

    public object CreateVoice(AudioClip clip)
    {
        var effect = EffectOf(clip);
        return new Voice(clip, effect, effect.CreateInstance());
    }

    public void Start(object voice, float position)
    {
        var v = (Voice)voice;
        v.Instance.Stop();
        int frame = FrameAt(v.Clip, position);
        if (frame != 0 || v.PlaysPart || v.Instance.IsDisposed) v.Replace(frame == 0 ? null : Partial(v.Clip, frame, v.Loop));
        v.Instance.IsLooped = v.Loop;
        v.Dropped = false;
        try { v.Instance.Play(); }
        catch (InstancePlayLimitException)
        {
            // too many sounds at once: this one is dropped, the rest play on
            v.Dropped = true;
        }
    }

    public void Pause(object voice)
    {
        var v = (Voice)voice;
        if (v.Instance.State == SoundState.Playing) v.Instance.Pause();
    }

    public void Resume(object voice)
    {
        var v = (Voice)voice;
        if (v.Instance.State == SoundState.Paused) v.Instance.Resume();
    }

    public void Stop(object voice) => ((Voice)voice).Dispose();

    public void SetVolume(object voice, float volume) => ((Voice)voice).Instance.Volume = Math.Clamp(volume, 0f, 1f);

    public void SetPitch(object voice, float pitch) => ((Voice)voice).Instance.Pitch = PitchToOctaves(pitch);

    public void SetPan(object voice, float pan) => ((Voice)voice).Instance.Pan = Math.Clamp(pan, -1f, 1f);

    public void SetLoop(object voice, bool loop)
    {
        var v = (Voice)voice;
        v.Loop = loop;
        // the instance cannot change this while it plays; the next start takes it
        if (v.Instance.State == SoundState.Stopped) v.Instance.IsLooped = loop;
    }

    public bool IsPlaying(object voice)
    {
        var v = (Voice)voice;
        return !v.Dropped && !v.Instance.IsDisposed && v.Instance.State != SoundState.Stopped;
    }

    /// <summary>
    /// The engine's pitch is a playback speed; the framework's is in octaves from -1 to 1. Speeds outside
    /// half to double play at the nearest end.
    /// </summary>
    public static float PitchToOctaves(float speed) => speed > 0 && float.IsFinite(speed) ? Math.Clamp(MathF.Log2(speed), -1f, 1f) : -1f;

    // ---- clips ----

    private SoundEffect EffectOf(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect { IsDisposed: false } e) return e;
        var effect = new SoundEffect(Bytes(clip.Samples, 0, clip.Samples.Length), clip.SampleRate, Channels(clip)) { Name = clip.Name };
        clip.BackendHandle = effect;
        _clips.Add(clip);
        return effect;
    }

    /// <summary>Frees the device's copies of the clips; clips played later are copied again.</summary>
    public void Dispose()
    {
        foreach (var clip in _clips)
        {
            if (clip.BackendHandle is SoundEffect e) e.Dispose();
            clip.BackendHandle = null;
        }
        _clips.Clear();
    }

    private static AudioChannels Channels(AudioClip clip) => clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;

    /// <summary>The sample frame (one sample per channel) at <paramref name="seconds"/>; 0 past the end.</summary>
    public static int FrameAt(AudioClip clip, float seconds)
    {
        int frames = clip.Samples.Length / clip.Channels;
        if (!(seconds > 0)) return 0;
        int f = (int)(seconds * clip.SampleRate);
        return f >= frames ? 0 : f;
    }

    /// <summary>
    /// The clip from <paramref name="frame"/> on, as interleaved samples; looping, the part before it follows,
    /// so one pass of the result is one pass of the clip from that point.
    /// </summary>
    public static short[] TailSamples(AudioClip clip, int frame, bool loop)
    {
        int start = frame * clip.Channels;
        var src = clip.Samples;
        var result = new short[loop ? src.Length : src.Length - start];
        src.AsSpan(start).CopyTo(result);
        if (loop) src.AsSpan(0, start).CopyTo(result.AsSpan(src.Length - start));
        return result;
    }

    private static SoundEffect Partial(AudioClip clip, int frame, bool loop)
    {
        var samples = TailSamples(clip, frame, loop);
        return new SoundEffect(Bytes(samples, 0, samples.Length), clip.SampleRate, Channels(clip));
    }

    private static byte[] Bytes(short[] samples, int offset, int count)
    {
        var bytes = new byte[count * 2];
        for (int i = 0; i < count; i++)
        {
            short s = samples[offset + i];
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    private sealed class Voice(AudioClip clip, SoundEffect effect, SoundEffectInstance instance) : IDisposable
    {
        public readonly AudioClip Clip = clip;
        private SoundEffect? _owned;
        public SoundEffectInstance Instance = instance;
        public bool Loop;
        public bool PlaysPart => _owned is not null;
        public bool Dropped;

        /// <summary>Plays <paramref name="partial"/> (owned by the voice) from now on, or the whole clip when null.</summary>
        public void Replace(SoundEffect? partial)
        {
            float volume = Instance.Volume, pitch = Instance.Pitch, pan = Instance.Pan;
            Instance.Dispose();
            _owned?.Dispose();
            _owned = partial;
            Instance = (partial ?? effect).CreateInstance();
            Instance.Volume = volume;
            Instance.Pitch = pitch;
            Instance.Pan = pan;
        }

        public void Dispose()
        {
            Instance.Dispose();
            _owned?.Dispose();
            _owned = null;
        }
    }
}
