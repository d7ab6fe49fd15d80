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

    /// <summary>
    /// The app as shipped (published for this machine, compiled ahead of time) and the bare window
    /// published the same way with the app's runtime settings; their entry assemblies, or null (said why).
    /// </summary>
    public static (string App, string Bare)? PublishWindows(string root, string bench)
    {
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string shippedDir = Path.Combine(root, "app", "bin", "Release", "shipped");
        string bareDir = Path.Combine(root, "bench", "BareWindow", "bin", "Release", "shipped");
        foreach (var (project, dir) in new[] { ("app/Nestling.App.csproj", shippedDir), ("bench/BareWindow/Nestling.BareWindow.csproj", bareDir) })
            if (Exec("dotnet", $"publish {project} -c Release -r {rid} --self-contained false -v q --nologo -o \"{dir}\"", root) != 0)
            {
                Console.Error.WriteLine($"{bench}: publishing {project} failed");
                return null;
            }
        CopyRuntimeSettings(Path.Combine(shippedDir, "Nestling.runtimeconfig.json"), Path.Combine(bareDir, "Nestling.BareWindow.runtimeconfig.json"));
        return (Path.Combine(shippedDir, "Nestling.dll"), Path.Combine(bareDir, "Nestling.BareWindow.dll"));
    }

    /// <summary>A run's user folders (log, settings, the school database) in <paramref name="data"/>, no outside server, no sound device.</summary>
    public static void Isolate(ProcessStartInfo psi, string data)
    {
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        psi.Environment.Remove("NESTLING_SERVER");
        foreach (var variable in Vexa.Nestling.NeLevelChecker.UserFolderVariables) psi.Environment[variable] = data;
    }

    /// <summary>A temporary folder for a bench's runs, removed by disposing.</summary>
    public sealed class TempFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"nestling-bench-{Guid.NewGuid():N}");
        public TempFolder() => Directory.CreateDirectory(Path);
        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"could not remove {Path}: {e.Message}");
            }
        }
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
