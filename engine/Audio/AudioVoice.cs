namespace Nestling.Engine;

/// <summary>
/// One playing copy of a clip: a source's main clip or one of its one-shots. Nothing outside the audio
/// system keeps a one-shot's voice, so one that ended is used again for the next one-shot (see <see cref="Reuse"/>).
/// </summary>
internal sealed class AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
{
    public enum DeviceState : byte { NotStarted, Playing, Paused }

    public AudioSource Source { get; private set; } = source;
    public AudioClip Clip { get; private set; } = clip;
    public bool OneShot { get; private set; } = oneShot;
    public float VolumeScale { get; private set; } = volumeScale;
    /// <summary>Play position in seconds, advanced by the system.</summary>
    public double Time;
    /// <summary>Frame in which it started: that frame's time is not counted as played.</summary>
    public int StartFrame;
    public bool Ended;

    // what the output was told last, so only changes are sent
    public IAudioOutput? Output;
    public object? Handle;
    public DeviceState State;
    public bool Restart;
    public float SentVolume = float.NaN, SentPitch = float.NaN, SentPan = float.NaN;
    public bool? SentLoop;

    public bool Loop => !OneShot && Source.Loop;

    /// <summary>A voice that ended, made a new one-shot.</summary>
    public void Reuse(AudioSource source, AudioClip clip, float volumeScale)
    {
        Source = source;
        Clip = clip;
        OneShot = true;
        VolumeScale = volumeScale;
        Time = 0;
        StartFrame = 0;
        Ended = false;
        Restart = false;
        ForgetDevice();
    }

    /// <summary>Lets go of the source and clip while the voice waits to be used again.</summary>
    public void Forget()
    {
        Source = null!;
        Clip = null!;
    }

    public void ForgetDevice()
    {
        Output = null;
        Handle = null;
        State = DeviceState.NotStarted;
        SentVolume = SentPitch = SentPan = float.NaN;
        SentLoop = null;
    }
}
