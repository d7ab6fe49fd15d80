namespace Nestling.Engine;

/// <summary>One playing copy of a clip: a source's main clip or one of its one-shots.</summary>
internal sealed class AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
{
    public enum DeviceState : byte { NotStarted, Playing, Paused }

    public readonly AudioSource Source = source;
    public readonly AudioClip Clip = clip;
    public readonly bool OneShot = oneShot;
    public readonly float VolumeScale = volumeScale;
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

    public void ForgetDevice()
    {
        Output = null;
        Handle = null;
        State = DeviceState.NotStarted;
        SentVolume = SentPitch = SentPan = float.NaN;
        SentLoop = null;
    }
}
