using Nestling.Engine;

namespace Vexa;

/// <summary>
/// A file opened for text or binary reading or writing (at most one of the four), with whole-file and
/// line operations. The asynchronous forms do the file work on a worker thread and, unless told
/// otherwise, resume on the main thread.
/// </summary>
public class VFile : IDisposable
{
    private readonly string _fullname;
    private StreamWriter? _text_writer;
    private StreamReader? _text_reader;
    private BinaryWriter? _binary_writer;
    private BinaryReader? _binary_reader;
    private bool disposedValue;
    // a file opened for writing is written beside itself and replaces the file when closed
    private string? _pending;

    private VFile(string fullname) => _fullname = fullname;

    public string FullName => _fullname;

    public virtual StreamWriter? StreamWriter => _text_writer;
    public virtual StreamReader? StreamReader => _text_reader;
    public virtual BinaryWriter? BinaryWriter => _binary_writer;
    public virtual BinaryReader? BinaryReader => _binary_reader;

    public virtual Stream? Stream
        => _binary_writer?.BaseStream ?? _binary_reader?.BaseStream ?? _text_writer?.BaseStream ?? _text_reader?.BaseStream;

    public static bool Exists(string filename) => File.Exists(filename);

    /// <summary>
    /// For reading: null when the file is not there, else the file with a binary reader. For writing:
    /// a binary writer whose bytes become the whole file when it is closed (until then readers see the
    /// earlier file, and a reader holding it open does not stop the save). The name is used as given.
    /// </summary>
    public static VFile? OpenBinary(string filename, bool read)
    {
        if (read)
        {
            if (!File.Exists(filename)) return null;
            return new VFile(filename) { _binary_reader = new BinaryReader(File.OpenRead(filename)) };
        }
        var temp = VSafeFile.Begin(filename);
        return new VFile(filename) { _pending = temp, _binary_writer = new BinaryWriter(new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) };
    }

    /// <summary>
    /// A text file under the persistent data folder, opened with a text reader (null when it is not
    /// there) or, for writing, with a text writer whose text becomes the whole file when it is closed.
    /// The name may not leave the folder.
    /// </summary>
    public static VFile? OpenText(string filename, bool read)
    {
        var full = InsideFolder(AppFolders.PersistentDataPath, filename);
        if (read)
        {
            if (!File.Exists(full)) return null;
            return new VFile(full) { _text_reader = new StreamReader(full) };
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = VSafeFile.Begin(full);
        return new VFile(full) { _pending = temp, _text_writer = new StreamWriter(new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) };
    }

    /// <summary>The path of a relative name inside the folder; a rooted name or one with ".." that leaves it is refused.</summary>
    internal static string InsideFolder(string folder, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        var prefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(name) || !full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"the file name '{name}' leaves the folder '{root}'", nameof(name));
        return full;
    }

    /// <summary>Closes the file; one written to replaces the file on disk now.</summary>
    public void Close()
    {
        try
        {
            if (_pending is not null)
            {
                var stream = (FileStream?)(_binary_writer?.BaseStream ?? _text_writer?.BaseStream);
                _binary_writer?.Flush();
                _text_writer?.Flush();
                stream?.Flush(flushToDisk: true);
            }
        }
        catch
        {
            CloseStreams();
            VSafeFile.Abandon(_pending!);
            _pending = null;
            throw;
        }
        CloseStreams();
        if (_pending is { } temp)
        {
            _pending = null;
            try { VSafeFile.Commit(temp, _fullname); }
            catch
            {
                VSafeFile.Abandon(temp);
                throw;
            }
        }
    }

    private void CloseStreams()
    {
        _text_writer?.Dispose();
        _text_reader?.Dispose();
        _binary_writer?.Dispose();
        _binary_reader?.Dispose();
        _text_writer = null;
        _text_reader = null;
        _binary_writer = null;
        _binary_reader = null;
    }

    public void WriteLine(string text) => _text_writer?.WriteLine(text);

    public string? ReadLine() => _text_reader?.ReadLine();

    public async Task WriteLineAsync(string text, bool main_thread = true)
    {
        if (_text_writer is null) return;
        await _text_writer.WriteLineAsync(text).ConfigureAwait(false);
        await _text_writer.FlushAsync().ConfigureAwait(false);
        if (main_thread) await BackOnMainThread();
    }

    public async Task<string?> ReadLineAsync(bool main_thread = true)
    {
        if (_text_reader is null) return null;
        var line = await _text_reader.ReadLineAsync().ConfigureAwait(false);
        if (main_thread) await BackOnMainThread();
        return line;
    }

    // ---- whole files ----

    // Whole-file writes replace the file in one step: a reader sees the old file or the new one.
    public static void WriteAllText(string filepath, string text) => VSafeFile.WriteAllText(filepath, text);

    public static string ReadAllText(string filepath) => File.ReadAllText(filepath);

    public static void WriteAllBytes(string filepath, byte[] bytes) => VSafeFile.WriteAllBytes(filepath, bytes);

    public static byte[] ReadAllBytes(string filepath) => File.ReadAllBytes(filepath);

    public static async Task WriteAllTextAsync(string filepath, string text, bool main_thread = true)
    {
        await Task.Run(() => VSafeFile.WriteAllText(filepath, text)).ConfigureAwait(false);
        if (main_thread) await BackOnMainThread();
    }

    public static async Task<string> ReadAllTextAsync(string filepath, bool main_thread = true)
    {
        var text = await Task.Run(() => File.ReadAllTextAsync(filepath)).ConfigureAwait(false);
        if (main_thread) await BackOnMainThread();
        return text;
    }

    public static async Task WriteAllBytesAsync(string filepath, byte[] bytes, bool main_thread = true)
    {
        await Task.Run(() => VSafeFile.WriteAllBytes(filepath, bytes)).ConfigureAwait(false);
        if (main_thread) await BackOnMainThread();
    }

    public static async Task<byte[]> ReadAllBytesAsync(string filepath, bool main_thread = true)
    {
        var bytes = await Task.Run(() => File.ReadAllBytesAsync(filepath)).ConfigureAwait(false);
        if (main_thread) await BackOnMainThread();
        return bytes;
    }

    // A program without a recorded main thread (a console tool) simply goes on where it is.
    private static async Task BackOnMainThread()
    {
        if (VEngineContextUtil.EngineSynchronizationContext is not null) await VScheduler.WaitMainThread();
    }

    /// <summary>A fresh formatter and an empty memory stream for the writer; the stream's bytes become the whole file.</summary>
    public static void WriteAllBinaryDatas(string filename, Action<VBinaryFormatter, Stream> fun_writer)
    {
        ArgumentNullException.ThrowIfNull(fun_writer);
        var formatter = VSerialization.MakeBinaryFormatter();
        using var stream = new MemoryStream();
        fun_writer(formatter, stream);
        VSafeFile.WriteAllBytes(filename, stream.ToArray());
    }

    /// <summary>False when the file is missing or empty; otherwise the reader gets a fresh formatter and the file's bytes.</summary>
    public static bool ReadAllBinaryDatas(string filename, Action<VBinaryFormatter, Stream> fun_reader)
    {
        ArgumentNullException.ThrowIfNull(fun_reader);
        if (!File.Exists(filename)) return false;
        var bytes = File.ReadAllBytes(filename);
        if (bytes.Length == 0) return false;
        using var stream = new MemoryStream(bytes, writable: false);
        fun_reader(VSerialization.MakeBinaryFormatter(), stream);
        return true;
    }

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposedValue) return;
        if (disposing) Close();
        disposedValue = true;
    }
}
