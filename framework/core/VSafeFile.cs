using System.Text;

namespace Vexa;

/// <summary>
/// Saves a file whole or not at all: the content goes into a temporary file in the same folder, is
/// flushed to the disk, and then replaces the file in one rename. A reader sees the old file or the new
/// one, never a mix; a reader holding the old file open does not stop the save; a save that fails part
/// way leaves the earlier file as it was.
/// </summary>
public static class VSafeFile
{
    /// <summary>Writes what <paramref name="write"/> puts into the stream as the whole file.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var temp = Begin(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            Commit(temp, path);
        }
        catch
        {
            Abandon(temp);
            throw;
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, s => s.Write(bytes, 0, bytes.Length));
    }

    /// <summary>The text in UTF-8 without a byte-order mark, as the platform's whole-file write does.</summary>
    public static void WriteAllText(string path, string? text) => WriteAllText(path, text, new UTF8Encoding(false));

    public static void WriteAllText(string path, string? text, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        Write(path, s =>
        {
            using var w = new StreamWriter(s, encoding, leaveOpen: true);
            w.Write(text);
        });
    }

    public static void WriteAllLines(string path, IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        Write(path, s =>
        {
            using var w = new StreamWriter(s, new UTF8Encoding(false), leaveOpen: true);
            foreach (var line in lines) w.WriteLine(line);
        });
    }

    /// <summary>A fresh temporary name beside <paramref name="path"/> (the same folder, so the rename stays on one disk).</summary>
    internal static string Begin(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        return Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
    }

    /// <summary>The written temporary file replaces the file.</summary>
    internal static void Commit(string temp, string path) => File.Move(temp, path, overwrite: true);

    internal static void Abandon(string temp)
    {
        try { File.Delete(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover temporary file harms nothing: the file itself is untouched
        }
    }
}
