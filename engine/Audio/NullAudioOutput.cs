namespace Nestling.Engine;

/// <summary>No sound at all: headless runs, tests, and machines whose sound device failed.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    private static readonly object s_voice = new();

    private NullAudioOutput() { }

    public string Name => "none";
    public object CreateVoice(AudioClip clip) => s_voice;
    public void Start(object voice, float position) { }
    public void Pause(object voice) { }
    public void Resume(object voice) { }
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public void SetPitch(object voice, float pitch) { }
    public void SetPan(object voice, float pan) { }
    public void SetLoop(object voice, bool loop) { }
    // The audio system's own clock decides when a voice ends.
    public bool IsPlaying(object voice) => true;
}
