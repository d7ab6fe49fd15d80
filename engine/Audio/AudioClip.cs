/*
 * Holds decoded sound in memory with the rate and channel count needed to play it, and checks both
 * on creation.
 */
namespace Nestling.Engine;

/// <summary>Decoded sound: 16-bit PCM samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; set; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// In seconds: 88200 samples in stereo at 44100 give 1. The constructor's checks keep the
    /// divisor from being zero.
    /// </summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>The backend's playable form of the clip.</summary>
    public object? BackendHandle { get; set; }
}
