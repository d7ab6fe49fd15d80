namespace Nestling.Engine;

/// <summary>
/// A sound device that plays nothing and keeps a record of what it was asked to play: every voice with
/// its clip, the frame it started in, its last volume, whether it loops and whether it was stopped. A
/// headless run installs it (<c>world.Audio.Device = new RecordingAudioOutput(world)</c>) to hear what the
/// program plays, and when.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly World? _world;
    private readonly List<Voice> _voices = new();

    /// <param name="world">Its clock stamps each voice with its start frame; without one the frame is -1.</param>
    public RecordingAudioOutput(World? world = null) => _world = world;

    /// <summary>One voice the device was asked for.</summary>
    public sealed class Voice
    {
        internal Voice(string clip, int frame) { Clip = clip; Frame = frame; }
        public string Clip { get; }
        /// <summary>Frame in which the voice was created.</summary>
        public int Frame { get; }
        public bool Started { get; internal set; }
        public bool Stopped { get; internal set; }
        public bool Paused { get; internal set; }
        public bool Loop { get; internal set; }
        public float Volume { get; internal set; } = 1f;
        /// <summary>Started and neither stopped nor paused now.</summary>
        public bool Sounding => Started && !Stopped && !Paused;
    }

    public string Name => "recording";

    /// <summary>Every voice so far, oldest first.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Clip names of the voices started so far, oldest first.</summary>
    public IEnumerable<string> Played => _voices.Where(v => v.Started).Select(v => v.Clip);

    /// <summary>How many voices of this clip were started.</summary>
    public int Count(string clip) => _voices.Count(v => v.Started && v.Clip == clip);

    /// <summary>How many voices of this clip sound now.</summary>
    public int Sounding(string clip) => _voices.Count(v => v.Sounding && v.Clip == clip);

    /// <summary>Forgets what was recorded, so a test can listen to one step alone.</summary>
    public void Clear() => _voices.Clear();

    public object CreateVoice(AudioClip clip)
    {
        var v = new Voice(clip.Name, _world?.Clock.FrameCount ?? -1);
        _voices.Add(v);
        return v;
    }

    public void Start(object voice, float position) => ((Voice)voice).Started = true;
    public void Pause(object voice) => ((Voice)voice).Paused = true;
    public void Resume(object voice) => ((Voice)voice).Paused = false;
    public void Stop(object voice) => ((Voice)voice).Stopped = true;
    public void SetVolume(object voice, float volume) => ((Voice)voice).Volume = volume;
    public void SetPitch(object voice, float pitch) { }
    public void SetPan(object voice, float pan) { }
    public void SetLoop(object voice, bool loop) => ((Voice)voice).Loop = loop;
    public bool IsPlaying(object voice) => !((Voice)voice).Stopped;
}
