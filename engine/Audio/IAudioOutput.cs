namespace Nestling.Engine;

/// <summary>
/// A sound device as the <see cref="AudioSystem"/> drives it. A voice is one playing copy of a clip; its
/// handle is whatever the output makes of it. All calls come from the main thread. Any call may throw
/// when there is no working device: the system then warns once and goes on silently without this output.
/// </summary>
public interface IAudioOutput
{
    /// <summary>For log lines.</summary>
    string Name { get; }

    /// <summary>A new, stopped voice for the clip: volume 1, pitch 1, pan 0, not looping.</summary>
    object CreateVoice(AudioClip clip);

    /// <summary>Starts the voice at <paramref name="position"/> seconds into its clip; on a started voice, plays from there again.</summary>
    void Start(object voice, float position);

    void Pause(object voice);
    void Resume(object voice);

    /// <summary>Stops the voice and frees it; the handle is not used again.</summary>
    void Stop(object voice);

    /// <summary>0..1, everything applied (source, one-shot scale, master volume, distance).</summary>
    void SetVolume(object voice, float volume);

    /// <summary>Playback speed: 1 is normal, 2 an octave up and twice as fast.</summary>
    void SetPitch(object voice, float pitch);

    /// <summary>-1 left .. 0 centre .. 1 right.</summary>
    void SetPan(object voice, float pan);

    void SetLoop(object voice, bool loop);

    /// <summary>False once the device has finished or dropped a started voice; an output that cannot tell says true.</summary>
    bool IsPlaying(object voice);
}
