using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Nestling.Engine;

namespace Nestling.App;

/// <summary>
/// What a run that stops on an error leaves for whoever looks after the machine: a report beside the log
/// (the build, the error and its stack, the run's last log lines), named on the console, and mentioned
/// once by the next start. Log lines already keep the login key out; the report scrubs keys and
/// passwords from the error's text as well, since an exception may quote a link or a request.
/// </summary>
public sealed partial class CrashReport : IDisposable
{
    public const int KeptLines = 200;
    /// <summary>Names the report that the next start has not mentioned yet.</summary>
    public const string PendingName = "crash-pending";
    public const int KeepReports = 5;

    private readonly object _lock = new();
    private readonly Queue<string> _lines = new(KeptLines);

    /// <summary>Keeps the last <see cref="KeptLines"/> lines logged from now on.</summary>
    public CrashReport() => EngineLog.MessageLogged += Keep;

    public void Dispose() => EngineLog.MessageLogged -= Keep;

    private void Keep(LogLevel level, string message)
    {
        var line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";
        lock (_lock)
        {
            if (_lines.Count == KeptLines) _lines.Dequeue();
            _lines.Enqueue(line);
        }
    }

    public IReadOnlyList<string> RecentLines()
    {
        lock (_lock) return _lines.ToArray();
    }

    /// <summary>The report's text, scrubbed.</summary>
    public static string Text(AppVersion version, Exception error, IReadOnlyList<string> lines, DateTime when)
    {
        var sb = new StringBuilder();
        sb.Append("Nestling stopped on an error\n");
        sb.Append("version: ").Append(version.Version).Append('\n');
        sb.Append("commit: ").Append(version.Commit).Append('\n');
        sb.Append("built: ").Append(version.BuildDate).Append('\n');
        sb.Append("when: ").Append(when.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("system: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
          .Append(" (").Append(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier).Append(")\n");
        sb.Append("\nerror:\n").Append(error).Append('\n');
        sb.Append("\nthe last ").Append(lines.Count).Append(" log lines:\n");
        foreach (var l in lines) sb.Append(l).Append('\n');
        return Scrub(sb.ToString());
    }

    /// <summary>
    /// Writes the report into <paramref name="folder"/> and marks it for the next start; the report's path.
    /// Only the newest <see cref="KeepReports"/> reports stay.
    /// </summary>
    public string Write(string folder, AppVersion version, Exception error)
    {
        Directory.CreateDirectory(folder);
        var now = DateTime.Now;
        var path = Path.Combine(folder, $"crash-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{Environment.ProcessId}.txt");
        File.WriteAllText(path, Text(version, error, RecentLines(), now), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(folder, PendingName), path, new UTF8Encoding(false));
        var old = Directory.GetFiles(folder, "crash-*.txt");
        Array.Sort(old, StringComparer.Ordinal);
        foreach (var f in old.Take(Math.Max(0, old.Length - KeepReports)))
        {
            try { File.Delete(f); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return path;
    }

    /// <summary>The report a former run left and no start has mentioned yet, once: the mark goes with the asking.</summary>
    public static string? TakePending(string folder)
    {
        var mark = Path.Combine(folder, PendingName);
        try
        {
            if (!File.Exists(mark)) return null;
            var path = File.ReadAllText(mark).Trim();
            File.Delete(mark);
            return File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs the frame loop; an error escaping it becomes a report in <paramref name="folder"/>, named on
    /// <paramref name="console"/>, and exit code 70. Without a folder (no log could be written) the console
    /// gets the error itself.
    /// </summary>
    public int Guard(Func<int> run, string? folder, AppVersion version, TextWriter console)
    {
        try
        {
            return run();
        }
        catch (Exception e)
        {
            Report(e, folder, version, console);
            return 70;
        }
    }

    /// <summary>Writes the report for <paramref name="error"/> and says on the console where it is.</summary>
    public void Report(Exception error, string? folder, AppVersion version, TextWriter console)
    {
        EngineLog.Error($"the game stopped on an error: {error.GetType().Name}: {Scrub(error.Message)}");
        if (folder is not null)
        {
            try
            {
                var path = Write(folder, version, error);
                console.WriteLine($"nestling: the game stopped on an error; the report is in {path}");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.WriteLine($"nestling: cannot write the error report in '{folder}': {e.Message}");
            }
        }
        console.WriteLine($"nestling: the game stopped on an error:\n{Scrub(error.ToString())}");
    }

    /// <summary>Hides login keys, passwords and tokens in <paramref name="text"/>.</summary>
    public static string Scrub(string text)
    {
        text = KeyInLink().Replace(text, "$1(hidden)");
        text = NamedSecret().Replace(text, "$1$2(hidden)");
        return Bearer().Replace(text, "$1(hidden)");
    }

    [GeneratedRegex(@"([?&]uuid=)[^&\s""'<>]+", RegexOptions.IgnoreCase)]
    private static partial Regex KeyInLink();

    [GeneratedRegex(@"\b(password|passwd|pwd|secret|token|apikey|api_key)(""?\s*[:=]\s*""?)[^\s""'&,;}]+", RegexOptions.IgnoreCase)]
    private static partial Regex NamedSecret();

    [GeneratedRegex(@"(Bearer\s+)[A-Za-z0-9._~+/=-]+", RegexOptions.IgnoreCase)]
    private static partial Regex Bearer();
}
