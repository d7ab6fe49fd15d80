/*
 * Decodes WAV bytes held in memory into an AudioClip of 16-bit samples. Read checks the file
 * header, walks the chunks while remembering the format and the sample bytes, and converts only
 * after the walk, so the two chunks may come in either order. ReadFormat rejects what the
 * conversion cannot handle, and the arithmetic in Read relies on those checks. No state is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace Nestling.Engine;

/// <summary>
/// Reads RIFF/WAVE sound files: PCM, 8 or 16 bits, mono or stereo, also in the extensible header form.
/// Chunks other than "fmt " and "data" are skipped.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <exception cref="InvalidDataException">The bytes are not a WAV file this reader supports; the message says why.</exception>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        // The header takes 12 bytes: "RIFF", a size, "WAVE". The size in bytes 4 to 7 is not read;
        // chunk bounds are checked against the real data length.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("not a RIFF file");
        if (!data.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("RIFF file is not WAVE audio");

        Format? fmt = null;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        int pos = 12;
        // A chunk header needs 8 bytes, so a shorter tail ends the walk without an error.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            // Held as a long so that adding an unsigned 32-bit size to the position cannot
            // overflow before the bounds check; after it, the casts to int lose nothing.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (body + size > data.Length)
                throw new InvalidDataException($"chunk '{ChunkName(id)}' runs past the end of the file");
            var chunk = data.Slice(body, (int)size);
            // If a chunk kind is repeated, the last one wins.
            if (id.SequenceEqual("fmt "u8)) fmt = ReadFormat(chunk);
            else if (id.SequenceEqual("data"u8)) { samples = chunk; haveData = true; }
            // A 5-byte chunk whose body starts at 20 puts the next header at 26. A missing pad
            // byte at the end of the file only ends the loop.
            pos = body + (int)size + (int)(size & 1); // chunks are padded to an even length
        }

        if (fmt is not { } f) throw new InvalidDataException("no 'fmt ' chunk");
        if (!haveData) throw new InvalidDataException("no 'data' chunk");

        int bytesPerSample = f.Bits / 8;
        // ReadFormat guarantees a block align of at least 1. For 16-bit stereo it is 4, so 10
        // bytes give 2 frames and 4 samples.
        int frames = samples.Length / f.BlockAlign; // a trailing partial frame is dropped
        var pcm = new short[frames * f.Channels];
        if (f.Bits == 8)
        {
            // 8-bit samples are unsigned with silence at 128: 0 becomes -32768, 128 becomes 0 and
            // 255 becomes 32512.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)((samples[i] - 128) << 8);
        }
        else
        {
            for (int i = 0; i < pcm.Length; i++)
                pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * bytesPerSample, 2));
        }
        return new AudioClip(name, pcm, f.SampleRate, f.Channels);
    }

    /// <summary>
    /// BlockAlign is the size in bytes of one frame, a sample for each channel.
    /// </summary>
    private readonly record struct Format(int Channels, int SampleRate, int Bits, int BlockAlign);

    private static Format ReadFormat(ReadOnlySpan<byte> c)
    {
        if (c.Length < 16) throw new InvalidDataException("'fmt ' chunk is too short");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(c);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(c[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(c[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(c[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(c[14..]);
        if (tag == FormatExtensible)
        {
            // the real format sits in the first two bytes of the sub-format GUID
            if (c.Length < 26) throw new InvalidDataException("extensible 'fmt ' chunk is too short");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(c[24..]);
        }
        // Tested after the extensible tag is replaced, so an extensible header passes only if its
        // inner format is PCM.
        if (tag != FormatPcm) throw new InvalidDataException($"unsupported encoding (format tag {tag}); only PCM is read");
        if (bits is not (8 or 16)) throw new InvalidDataException($"unsupported sample size {bits} bits; 8 or 16 are read");
        if (channels is not (1 or 2)) throw new InvalidDataException($"unsupported channel count {channels}; mono or stereo are read");
        // The upper limit keeps the cast to int below exact.
        if (rate == 0 || rate > int.MaxValue) throw new InvalidDataException($"bad sample rate {rate}");
        if (blockAlign != channels * bits / 8)
            throw new InvalidDataException($"block align {blockAlign} does not match {channels} channel(s) of {bits} bits");
        return new Format(channels, (int)rate, bits, blockAlign);
    }

    /// <summary>
    /// Bytes outside printable ASCII show as '?', which keeps control characters from a damaged
    /// file out of the error message.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> s = stackalloc char[4];
        for (int i = 0; i < 4; i++) s[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(s);
    }
}
