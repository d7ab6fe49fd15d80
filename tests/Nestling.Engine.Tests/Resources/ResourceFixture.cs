/*
 * Gives resource tests a disposable folder, a store reading from it and a record of what the
 * engine logged. ResourceFixture copies the test data, adds one icon, opens the store and then
 * listens to the log; a test writes further files through it before loading them. Png and Wav
 * assemble the file bytes in memory, so a test can predict each pixel or damage a chosen part.
 * Disposing stops the listening and deletes the folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Nestling.Engine.Tests.Store;

/// <summary>
/// A private copy of TestData/Resources in a temporary folder, a store over it, and the log lines
/// written meanwhile. Pictures and sounds are written by the tests, so their bytes are in plain sight.
/// </summary>
public sealed class ResourceFixture : IDisposable
{
    /// <summary>
    /// The parent of Root, with a fresh GUID in its name. Files a test puts beside the root
    /// therefore still land in a folder that belongs to this fixture and goes with it.
    /// </summary>
    private readonly string _dir;

    public ResourceFixture()
    {
        ComponentRegistry.RegisterAssembly(typeof(ResourceFixture).Assembly);
        _dir = Path.Combine(Path.GetTempPath(), "nestling-res-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_dir, "Resources");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "TestData", "Resources"), Root);
        WritePng("01. Gui/Icons/Block_Wood_Long", 4, 2);
        Store = new ResourceStore(Root);
        // The event is static, so a living fixture hears messages from the whole engine, not just
        // from its own store. Test classes that use it share the "engine" collection, which keeps
        // them from running in parallel and mixing their lines.
        EngineLog.MessageLogged += OnLog;
    }

    public string Root { get; }
    public ResourceStore Store { get; }
    public List<(LogLevel Level, string Message)> Log { get; } = new();
    /// <summary>
    /// Filters the log anew at each enumeration, so a later read includes lines added since.
    /// </summary>
    public IEnumerable<string> Errors => Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>A folder beside the root: what a path that escapes the root would reach.</summary>
    public string Outside => _dir;

    private void OnLog(LogLevel level, string message)
    {
        // Messages can arrive from a loading worker as well as the test thread, and List.Add does
        // not tolerate concurrent calls.
        lock (Log) Log.Add((level, message));
    }

    public void Dispose()
    {
        // A static event keeps its subscribers alive; without this step the fixture would go on
        // collecting the lines of later tests.
        EngineLog.MessageLogged -= OnLog;
        // A file still held open must not fail a test that has passed; the folder is then left in
        // the temporary directory.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public string FullPath(string relative) => Path.Combine(Root, relative);

    public void WriteText(string relative, string text)
    {
        var path = FullPath(relative);
        // WriteAllText does not create missing folders. It does replace an existing file, which
        // tests use to spoil a picture they have just written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteBytes(string relative, byte[] bytes)
    {
        var path = FullPath(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Writes "path.png": pixel (x, y) is (x*40, y*80, 200, 255 - x) with y = 0 the top row.</summary>
    public void WritePng(string path, int width, int height) => WriteBytes(path + ".png", Png.Encode(width, height, PixelAt));

    /// <summary>
    /// The casts keep only the low eight bits: x = 7 gives 280, stored as 24. Expected values
    /// should come from this method rather than from the plain products.
    /// </summary>
    public static (byte R, byte G, byte B, byte A) PixelAt(int x, int y) => ((byte)(x * 40), (byte)(y * 80), 200, (byte)(255 - x));

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }
}

/// <summary>A minimal PNG encoder: 8-bit RGBA, no filtering.</summary>
public static class Png
{
    /// <summary>
    /// Each row is one filter byte plus four bytes per pixel, so a 4x2 picture has 2 * (1 + 16) =
    /// 34 raw bytes before compression.
    /// </summary>
    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // filter: none
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must close before
        // the compressed bytes are taken.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // One buffer serves the length and then the checksum. The length counts the data alone,
        // while the checksum covers the type and the data.
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typeAndData));
        s.Write(len);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, computed bit by bit: it starts from all ones, uses the
    /// reflected polynomial and inverts the result.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

/// <summary>Builds WAV files chunk by chunk, so tests can also build broken ones.</summary>
public static class Wav
{
    public static byte[] Fmt(int channels, int bits, int rate, ushort tag = 1, bool extensible = false, int? blockAlign = null)
    {
        // One frame's size in bytes: mono 16-bit gives 2, and at 8000 Hz a byte rate of 16000. An
        // explicit blockAlign changes both fields, which allows inconsistent headers.
        int align = blockAlign ?? channels * bits / 8;
        var c = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(c, extensible ? (ushort)0xFFFE : tag);
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            // The extension's length: the 22 bytes from offset 18 to the end of the 40.
            BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(24), tag); // sub-format GUID starts with the format tag
        }
        return c;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }

    /// <summary>A RIFF/WAVE file of the given chunks; a declared size overrides the real one (to fake truncation).</summary>
    public static byte[] File(params (string Id, byte[] Data, int? DeclaredSize)[] chunks)
    {
        var body = new MemoryStream();
        body.Write("WAVE"u8);
        Span<byte> size = stackalloc byte[4];
        foreach (var (id, data, declared) in chunks)
        {
            body.Write(Encoding.ASCII.GetBytes(id));
            // A declared size changes only this number; the data is still written in full, so a
            // larger figure promises bytes that never come.
            BinaryPrimitives.WriteInt32LittleEndian(size, declared ?? data.Length);
            body.Write(size);
            body.Write(data);
            // RIFF chunks start on even offsets. The padding byte is not counted in the chunk's
            // size.
            if (data.Length % 2 == 1) body.WriteByte(0);
        }
        var file = new MemoryStream();
        file.Write("RIFF"u8);
        Span<byte> riff = stackalloc byte[4];
        // Counts what follows this field, "WAVE" included: a 16-byte format and 4 bytes of samples
        // give 4 + 24 + 12 = 40.
        BinaryPrimitives.WriteInt32LittleEndian(riff, (int)body.Length);
        file.Write(riff);
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>
    /// Lets callers leave out the declared size, which a bare tuple would force them to spell out.
    /// </summary>
    public static (string, byte[], int?) C(string id, byte[] data, int? declared = null) => (id, data, declared);
}
