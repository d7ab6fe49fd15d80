/*
 * Checks how .wav bytes become an AudioClip. Both theories write bytes built in memory under a
 * resource path, then load them through the fixture's store by the same path without its
 * extension. Rows of Valid must give the exact format, name and samples with an empty error list,
 * while rows of Broken must give null and one error.
 */
using static Nestling.Engine.Tests.Store.Wav;

namespace Nestling.Engine.Tests.Store;

[Collection("engine")]
public sealed class WavReaderTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// Eight-bit samples are unsigned around 128 and widen as (b - 128) * 256, so 0 gives -32768
    /// and 255 gives 32512, not 32767. In the last row a stereo 16-bit frame takes 4 bytes, so the
    /// final 2 of the 6 data bytes are half a frame and are dropped without an error.
    /// </summary>
    public static TheoryData<string, byte[], int, int, short[]> Valid => new()
    {
        { "8-bit mono", File(C("fmt ", Fmt(1, 8, 8000)), C("data", [0, 128, 255])), 1, 8000, [-32768, 0, 32512] },
        { "16-bit stereo", File(C("fmt ", Fmt(2, 16, 44100)), C("data", Pcm16(1000, -1000, 32767, -32768))), 2, 44100, [1000, -1000, 32767, -32768] },
        { "extensible header", File(C("fmt ", Fmt(2, 16, 22050, extensible: true)), C("data", Pcm16(5, -5))), 2, 22050, [5, -5] },
        // an odd-sized chunk is padded; the reader must skip the pad to find what follows
        { "chunks to skip", File(C("LIST", [1, 2, 3]), C("fmt ", Fmt(1, 16, 16000)), C("junk", [9]), C("data", Pcm16(7, 8, 9))), 1, 16000, [7, 8, 9] },
        { "partial last frame dropped", File(C("fmt ", Fmt(2, 16, 8000)), C("data", [.. Pcm16(1, 2), 3, 4])), 2, 8000, [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Reads_pcm(string _, byte[] wav, int channels, int rate, short[] samples)
    {
        _res.WriteBytes("Sound/Etc/Clip.wav", wav);
        var clip = _res.Store.Load<AudioClip>("Sound/Etc/Clip");
        Assert.NotNull(clip);
        Assert.Equal((channels, rate, "Clip"), (clip.Channels, clip.SampleRate, clip.Name));
        Assert.Equal(samples, clip.Samples);
        Assert.Empty(_res.Errors);
    }

    /// <summary>
    /// The block align row states 2 where two 16-bit channels need 2 * 2 = 4. The row with 400
    /// declares that size for a chunk holding only 4 bytes.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { "RIFX...."u8.ToArray(), "not a RIFF file" },
        { [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8], "not WAVE" },
        { File(C("data", Pcm16(1))), "no 'fmt ' chunk" },
        { File(C("fmt ", Fmt(1, 16, 8000))), "no 'data' chunk" },
        { File(C("fmt ", Fmt(1, 32, 8000, tag: 3)), C("data", new byte[8])), "format tag 3" },
        { File(C("fmt ", Fmt(1, 24, 8000)), C("data", new byte[6])), "24 bits" },
        { File(C("fmt ", Fmt(3, 16, 8000)), C("data", new byte[6])), "channel count 3" },
        { File(C("fmt ", Fmt(2, 16, 8000, blockAlign: 2)), C("data", new byte[8])), "block align 2" },
        { File(C("fmt ", Fmt(1, 16, 8000)), C("data", Pcm16(1, 2), declared: 400)), "'data' runs past the end" },
        { File(C("fmt ", new byte[10])), "too short" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_wav_gives_null_and_an_error_naming_the_file(byte[] wav, string fragment)
    {
        _res.WriteBytes("Sound/Etc/Bad.wav", wav);
        Assert.Null(_res.Store.Load<AudioClip>("Sound/Etc/Bad"));
        // Single also fails on a second message, so one bad file must be reported once.
        var error = Assert.Single(_res.Errors);
        Assert.StartsWith("Sound/Etc/Bad.wav: ", error);
        Assert.Contains(fragment, error);
    }
}
