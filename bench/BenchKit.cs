using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Nestling.Bench;

/// <summary>What several benches need: medians and spreads, running a tool, the repository's root, a process's memory.</summary>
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

    /// <summary>"median (spread min–max over n)", the way the benches print a measured figure.</summary>
    public static string WithSpread(IReadOnlyCollection<double> values, string format = "F2")
    {
        if (values.Count == 0) return "none";
        var c = CultureInfo.InvariantCulture;
        return $"{Median(values).ToString(format, c)} (spread {values.Min().ToString(format, c)}–{values.Max().ToString(format, c)} over {values.Count})";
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

    /// <summary>A line of /proc/PID/status in KiB ("VmRSS", "VmHWM"); 0 once the process is gone.</summary>
    public static long StatusKb(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// Gives the bare floor the runtime settings the app runs with: the app's published runtimeconfig's
    /// settings (GC, tiering, globalisation...) copied over the bare one's, so a setting changed for the app
    /// is measured against a floor that has it too.
    /// </summary>
    public static void CopyRuntimeSettings(string fromRuntimeConfig, string toRuntimeConfig)
    {
        var from = JsonNode.Parse(File.ReadAllText(fromRuntimeConfig))!["runtimeOptions"]?["configProperties"];
        var to = JsonNode.Parse(File.ReadAllText(toRuntimeConfig))!;
        var options = to["runtimeOptions"]!.AsObject();
        options.Remove("configProperties");
        if (from is not null) options["configProperties"] = from.DeepClone();
        File.WriteAllText(toRuntimeConfig, to.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Asks a process to end (SIGTERM), then kills it if it has not after a while.</summary>
    public static void End(Process p, int waitMs = 10000)
    {
        if (p.HasExited) return;
        try { using var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {p.Id}") { UseShellExecute = false })!; kill.WaitForExit(); }
        catch (System.ComponentModel.Win32Exception) { }
        if (!p.WaitForExit(waitMs)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }
}
