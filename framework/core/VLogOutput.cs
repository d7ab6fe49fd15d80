using System.Diagnostics;
using System.Globalization;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Copies the lines of the engine's log to a console (coloured by level, or by the line's colour tag)
/// and to a log file of this run. Only the program starts it (<see cref="Start"/>): tests and tools
/// that merely log write no file into the user's folder.
///
/// The console shows warnings and errors unless told to show everything (--verbose); the file keeps
/// every line, those logged before the output started included, up to a size cap. Each run starts a
/// new file; only the newest few are kept, and a file that another running process still writes is
/// never deleted.
/// </summary>
public sealed class VLogOutput : IDisposable
{
    public const int DefaultKeepFiles = 5;
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private static readonly object s_startLock = new();
    private static VLogOutput? s_default;

    private readonly object _lock = new();
    private readonly TextWriter _console;
    private readonly bool _useConsoleColours;
    private readonly LogLevel _consoleLevel;
    private readonly long _maxFileBytes;
    private StreamWriter? _file;
    private bool _disposed;

    /// <param name="folder">Folder of the log files; null writes no file.</param>
    /// <param name="keepFiles">How many files, this run's included, stay in the folder.</param>
    /// <param name="console">Where console lines go; null means the process's error stream, in colour.</param>
    /// <param name="consoleLevel">The least level the console shows (the file keeps everything).</param>
    /// <param name="maxFileBytes">Once the file is this long it takes no more lines (the console goes on).</param>
    /// <param name="firstLine">The file's first line, before anything logged (what program wrote it, say).</param>
    public VLogOutput(string? folder, int keepFiles = DefaultKeepFiles, TextWriter? console = null,
        LogLevel consoleLevel = LogLevel.Warning, long maxFileBytes = DefaultMaxFileBytes, string? firstLine = null)
    {
        _console = console ?? Console.Error;
        _useConsoleColours = console is null && !Console.IsErrorRedirected;
        _consoleLevel = consoleLevel;
        _maxFileBytes = Math.Max(1024, maxFileBytes);
        if (folder is not null) OpenFile(folder, Math.Max(1, keepFiles));
        lock (_lock)
        {
            if (firstLine is not null) WriteFile(LogLevel.Info, firstLine);
            // What was logged before anyone listened reached the console then; the file gets it now.
            foreach (var (level, text) in EngineLog.TakeBacklog()) WriteFile(level, text);
            EngineLog.MessageLogged += Write;
        }
    }

    /// <summary>The file this run writes, or null when none could be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The output the program started, if any.</summary>
    public static VLogOutput? Default => s_default;

    /// <summary>The standard folder: logs/ under the app's folder in the user's local data (made when missing).</summary>
    public static string? DefaultFolder()
    {
        // DoNotVerify: a missing ~/.local/share is made with the folder instead of meaning "no log".
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(data) ? null : Path.Combine(data, "Nestling", "logs");
    }

    /// <summary>Starts the program's output once per process; later calls return the same one.</summary>
    public static VLogOutput Start(bool verbose = false, string? firstLine = null)
    {
        lock (s_startLock)
            return s_default ??= new VLogOutput(DefaultFolder(), consoleLevel: verbose ? LogLevel.Info : LogLevel.Warning, firstLine: firstLine);
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (level >= _consoleLevel) WriteConsole(level, message);
            WriteFile(level, message);
        }
    }

    private void WriteFile(LogLevel level, string message)
    {
        if (_file is null) return;
        try
        {
            if (_file.BaseStream.Length >= _maxFileBytes)
            {
                _file.WriteLine($"{Stamp()} [Warning] the log file reached its size cap of {_maxFileBytes} bytes; later lines go to the console only");
                CloseFile();
                return;
            }
            _file.Write(Stamp());
            _file.Write(" [");
            _file.Write(level.ToString());
            _file.Write("] ");
            _file.WriteLine(message);
        }
        catch (IOException e)
        {
            // A full disk must not take the game down; the console keeps the lines.
            CloseFile();
            _console.WriteLine($"[Warning] log file closed: {e.Message}");
        }
    }

    private static string Stamp() => DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);

    private void WriteConsole(LogLevel level, string message)
    {
        var (text, tagColour) = SplitColourTag(message);
        ConsoleColor? colour = level switch
        {
            LogLevel.Error => ConsoleColor.Red,
            LogLevel.Warning => ConsoleColor.Yellow,
            _ => tagColour,
        };
        if (_useConsoleColours && colour is { } c)
        {
            var before = Console.ForegroundColor;
            Console.ForegroundColor = c;
            _console.WriteLine($"[{level}] {text}");
            Console.ForegroundColor = before;
        }
        else _console.WriteLine($"[{level}] {text}");
    }

    /// <summary>A line wholly wrapped in "&lt;color=name&gt;...&lt;/color&gt;" loses the tags and gives the colour.</summary>
    internal static (string text, ConsoleColor? colour) SplitColourTag(string message)
    {
        const string open = "<color=", close = "</color>";
        if (!message.StartsWith(open, StringComparison.Ordinal) || !message.EndsWith(close, StringComparison.Ordinal))
            return (message, null);
        int end = message.IndexOf('>', open.Length);
        if (end < 0 || end + 1 > message.Length - close.Length) return (message, null);
        var name = message[open.Length..end];
        var text = message[(end + 1)..^close.Length];
        ConsoleColor? colour = name switch
        {
            "black" => ConsoleColor.DarkGray,
            "red" => ConsoleColor.Red,
            "yellow" => ConsoleColor.Yellow,
            "blue" => ConsoleColor.Blue,
            "gray" => ConsoleColor.Gray,
            "green" => ConsoleColor.Green,
            "cyan" => ConsoleColor.Cyan,
            "white" => ConsoleColor.White,
            _ => null,
        };
        return (text, colour);
    }

    private void OpenFile(string folder, int keepFiles)
    {
        try
        {
            Directory.CreateDirectory(folder);
            PruneOldFiles(folder, keepFiles - 1);
            var now = DateTime.Now;
            var name = $"nestling-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{Environment.ProcessId}.log";
            FilePath = Path.Combine(folder, name);
            var stream = new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                       or System.Security.SecurityException)
        {
            // Without a file the console still has every line; the program goes on.
            FilePath = null;
            _file = null;
            _console.WriteLine($"[Warning] no log file in '{folder}': {e.Message}");
        }
    }

    /// <summary>
    /// Deletes the oldest run files so that at most <paramref name="keep"/> remain. A file that some
    /// running process still has open (its run's output holds a shared lock on it) is never deleted.
    /// </summary>
    internal static void PruneOldFiles(string folder, int keep)
    {
        var files = Directory.GetFiles(folder, "nestling-*.log");
        Array.Sort(files, StringComparer.Ordinal);
        var closed = files.Where(f => !IsHeldOpen(f)).ToList();
        int excess = files.Length - keep;
        for (int i = 0; i < closed.Count && excess > 0; i++)
        {
            try
            {
                File.Delete(closed[i]);
                excess--;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.WriteLine($"old log file kept: {closed[i]}: {e.Message}");
            }
        }
    }

    // A writer opens its file sharing it (a shared lock); asking for it unshared fails while that lasts.
    private static bool IsHeldOpen(string file)
    {
        try
        {
            using var probe = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (FileNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Write;
        lock (_lock)
        {
            _disposed = true;
            CloseFile();
        }
        lock (s_startLock)
            if (s_default == this) s_default = null;
    }
}
