/*
 * Turns a canvas or a raw RGBA buffer into the bytes of a PNG file. Encode writes the signature,
 * then the IHDR, IDAT and IEND chunks in that order, each through WriteChunk, which adds the
 * length and checksum. The pixel rows pass through WriteFilteredRows into a zlib stream, and the
 * compressed result becomes a single IDAT chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Nestling.ContentGen.Raster;

/// <summary>
/// Writes 8-bit RGBA PNG files. Each row takes the filter with the smallest sum of absolute residuals,
/// the usual heuristic that keeps flat-shaded art small.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Canvas canvas) => Encode(canvas.ToRgba8(), canvas.Width, canvas.Height);

    /// <param name="rgba">Straight-alpha RGBA, top row first, width × height × 4 bytes.</param>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image {width}x{height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type: RGBA
        WriteChunk(png, "IHDR", ihdr);

        using (var raw = new MemoryStream())
        {
            // The zlib stream must be closed before raw is read, because closing it writes the
            // last compressed data and the checksum; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
                WriteFilteredRows(z, rgba, width, height);
            WriteChunk(png, "IDAT", raw.ToArray());
        }
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteFilteredRows(Stream z, byte[] rgba, int width, int height)
    {
        int stride = width * 4;
        // Starts as zeros, which is what PNG prescribes for the row above the first one.
        var prev = new byte[stride];
        var candidates = new byte[5][];
        for (int f = 0; f < 5; f++) candidates[f] = new byte[stride + 1];

        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            int best = 0;
            long bestScore = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                var outRow = candidates[f];
                outRow[0] = (byte)f;
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Neighbours are taken four bytes back, so each channel is predicted from the
                    // same channel of the pixel to the left; the first pixel has zeros there.
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = prev[i];
                    int c = i >= 4 ? prev[i - 4] : 0;
                    int predicted = f switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // The difference wraps modulo 256 and a decoder adds it back the same way:
                    // value 3 with prediction 250 gives -247, stored as 9.
                    byte v = (byte)(row[i] - predicted);
                    outRow[i + 1] = v;
                    // Residuals count as signed sizes, so 255 (meaning -1) costs 1 and not 255.
                    score += v < 128 ? v : 256 - v;
                }
                // The strict comparison keeps the lowest filter number on a tie, so the choice is
                // repeatable.
                if (score < bestScore) { bestScore = score; best = f; }
            }
            z.Write(candidates[best]);
            // The next row is predicted from the unfiltered bytes, as a decoder will have them.
            row.CopyTo(prev);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 10 the estimate is
        // 20, so b wins. Ties must go to a, then b, then c, or decoders would predict differently.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length. Its register starts at all
        // ones, runs on across both calls, and is inverted only at the end.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        s.Write(crcBytes);
    }

    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
