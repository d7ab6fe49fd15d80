/*
 * Builds a whole WAV file in memory: a fixed 44-byte header, then the samples as little-endian
 * 16-bit values, with the caller left to store the returned bytes.
 */
using System.Buffers.Binary;

namespace Nestling.ContentGen.Output;

/// <summary>16-bit PCM mono WAV files.</summary>
public static class WavWriter
{
    /// <summary>
    /// Encode does not read this constant; the rate in the header is the one passed to it.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Encodes samples in [-1, 1] (clipped) as a mono 16-bit WAV file.</summary>
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void Tag(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        Tag(0, "RIFF");
        // The RIFF size leaves out the tag and the size field themselves, so it is 44 - 8 = 36
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Tag(8, "WAVE");
        Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);   // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);   // block align
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);  // bits
        Tag(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends in range: 1 gives 32767 and -1 gives -32767.
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)MathF.Round(v * 32767f));
        }
        return b;
    }
}
