using System.Diagnostics;

namespace Vexa.Nestling.Tests;

/// <summary>
/// Temporary folders that live as long as the test run. The test host is often ended without its exit
/// handlers running, so each folder carries its process id and a later run sweeps folders whose process is gone.
/// </summary>
internal static class RunFolders
{
    public static string Make(string prefix)
    {
        Sweep(prefix);
        var target = Path.Combine(Path.GetTempPath(), $"{prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(target);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(target);
        return target;
    }

    private static void Sweep(string prefix)
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), prefix + "*"))
        {
            var rest = Path.GetFileName(folder).Substring(prefix.Length);
            int dash = rest.IndexOf('-');
            // only folders named with a process id: one without may belong to a run that is still going
            if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), out int pid) || IsRunning(pid)) continue;
            TryDelete(folder);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
