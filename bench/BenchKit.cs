using System.Diagnostics;

namespace Nestling.Bench;

/// <summary>What several benches need: medians, running a tool, the repository's root.</summary>
internal static class BenchKit
{
    /// <summary>The middle value (the upper one of an even count).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    public static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Runs a tool in a folder and waits for it; its output goes to the console.</summary>
    public static int Exec(string file, string args, string dir)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { WorkingDirectory = dir, UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>The folder holding Nestling.sln, from the working folder up.</summary>
    public static string? FindRepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nestling.sln"))) return d.FullName;
        return null;
    }
}
