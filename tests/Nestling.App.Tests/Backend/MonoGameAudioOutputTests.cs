using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App.Tests.Backend;

public sealed class MonoGameAudioOutputTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    [InlineData(3f, 1f)]      // beyond an octave up plays at the top
    [InlineData(0f, -1f)]     // a stopped speed plays as slow as the device goes
    [InlineData(float.NaN, -1f)]
    public void Speed_becomes_octaves(float speed, float octaves) => Assert.Equal(octaves, MonoGameAudioOutput.PitchToOctaves(speed), 4);

    private static readonly AudioClip Stereo = new("s", [0, 100, 1, 101, 2, 102, 3, 103, 4, 104], sampleRate: 10, channels: 2);

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 2)]     // 2.5 frames in: the frame that is playing
    [InlineData(0.4f, 4)]
    [InlineData(0.5f, 0)]      // at or past the end: from the start
    [InlineData(-1f, 0)]
    public void Position_to_frame(float seconds, int frame) => Assert.Equal(frame, MonoGameAudioOutput.FrameAt(Stereo, seconds));

    [Theory]
    [InlineData(2, false, new short[] { 2, 102, 3, 103, 4, 104 })]
    // looping from frame 2 plays the rest, then the beginning: one pass of the clip from there
    [InlineData(2, true, new short[] { 2, 102, 3, 103, 4, 104, 0, 100, 1, 101 })]
    public void Tail_keeps_channels_together(int frame, bool loop, short[] expected)
        => Assert.Equal(expected, MonoGameAudioOutput.TailSamples(Stereo, frame, loop));
}
