using System.Diagnostics;
using System.Globalization;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// The app against a bare MonoGame window (bench/BareWindow) of the same size: each is started, draws one
/// frame and exits, alternately, several times; the times are from start to exit, the memory is the
/// process's peak resident set. The app is run as shipped (published for this machine, compiled ahead of
/// time), the bare window from its Release build; both are made first, so neither pays for a build. The
/// app's plain Release build (compiled at run time) is measured beside them, to show what the shipped
/// build's compilation saves. Every run's user folders (log, settings, the school database) point at one
/// temporary folder, removed afterwards. Needs a display (DISPLAY); arguments: runs (default 7).
/// </summary>
public static class StartupBench
{
    private const string Size = "1280x720";

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 7;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup bench: needs a display (DISPLAY is not set)");
            return 1;
        }
        var root = FindRepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("startup bench: cannot find Nestling.sln above the working folder");
            return 1;
        }
        string shippedDir = Path.Combine(root, "app", "bin", "Release", "shipped");
        string app = Path.Combine(shippedDir, "Nestling.dll");
        string plain = Path.Combine(root, "app", "bin", "Release", "net10.0", "Nestling.dll");
        string bare = Path.Combine(root, "bench", "BareWindow", "bin", "Release", "net10.0", "Nestling.BareWindow.dll");
        foreach (var project in new[] { "app/Nestling.App.csproj", "bench/BareWindow/Nestling.BareWindow.csproj" })
            if (Exec("dotnet", $"build -c Release -v q --nologo {project}", root) != 0)
            {
                Console.Error.WriteLine($"startup bench: building {project} failed");
                return 1;
            }
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        if (Exec("dotnet", $"publish app/Nestling.App.csproj -c Release -r {rid} --self-contained false -v q --nologo -o \"{shippedDir}\"", root) != 0)
        {
            Console.Error.WriteLine("startup bench: publishing the app failed");
            return 1;
        }

        // The runs keep their log, settings and school database in a folder of their own, not the user's;
        // one folder for all the runs, so that each after the first starts as a returning player's does.
        string data = Path.Combine(Path.GetTempPath(), $"nestling-startup-bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        try { return RunAll(runs, app, plain, bare, root, data); }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"startup bench: could not remove {data}: {e.Message}");
            }
        }
    }

    private static int RunAll(int runs, string app, string plain, string bare, string root, string data)
    {
        var appRuns = new List<(double Ms, long Kb)>();
        var plainRuns = new List<(double Ms, long Kb)>();
        var bareRuns = new List<(double Ms, long Kb)>();
        string appArgs = $"--frames 1 --size {Size}";
        // one of each first: disk caches and the shared runtime warm for all alike
        Measure(bare, Size, root, data);
        Measure(app, appArgs, root, data);
        Measure(plain, appArgs, root, data);
        for (int i = 0; i < runs; i++)
        {
            // rotate which goes first, so a busy moment on the machine falls on each alike
            var order = new (List<(double, long)> Into, string Dll, string Args)[] { (bareRuns, bare, Size), (appRuns, app, appArgs), (plainRuns, plain, appArgs) };
            for (int k = 0; k < order.Length; k++)
            {
                var (into, dll, a) = order[(i + k) % order.Length];
                into.Add(Measure(dll, a, root, data));
            }
        }
        if (appRuns.Concat(bareRuns).Concat(plainRuns).Any(r => r.Ms < 0))
        {
            Console.Error.WriteLine("startup bench: a run failed");
            return 1;
        }
        double appMs = Median(appRuns.Select(r => r.Ms)), bareMs = Median(bareRuns.Select(r => r.Ms));
        double appKb = Median(appRuns.Select(r => (double)r.Kb)), bareKb = Median(bareRuns.Select(r => (double)r.Kb));
        Console.WriteLine($"startup bench: {runs} alternated runs of each at {Size}, start to exit after one drawn frame, medians");
        Console.WriteLine($"app as shipped: {appMs:F0} ms, peak RSS {appKb / 1024:F0} MiB (runs: {Runs(appRuns)})");
        Console.WriteLine($"app, plain build (compiled at run time): {Median(plainRuns.Select(r => r.Ms)):F0} ms, peak RSS {Median(plainRuns.Select(r => (double)r.Kb)) / 1024:F0} MiB (runs: {Runs(plainRuns)})");
        Console.WriteLine($"bare window: {bareMs:F0} ms, peak RSS {bareKb / 1024:F0} MiB (runs: {Runs(bareRuns)})");
        Console.WriteLine($"start/bare ratio: {appMs / bareMs:F2}");
        Console.WriteLine($"rss/bare ratio: {appKb / bareKb:F2}");
        return 0;
    }

    private static string Runs(List<(double Ms, long Kb)> runs)
        => string.Join(", ", runs.Select(r => r.Ms.ToString("F0", CultureInfo.InvariantCulture)));

    private static (double Ms, long Kb) Measure(string dll, string args, string root, string data)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        foreach (var variable in Vexa.Nestling.NeLevelChecker.UserFolderVariables) psi.Environment[variable] = data;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        // the peak resident set so far (VmHWM), read until the process is gone
        while (!p.WaitForExit(2))
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        p.WaitForExit();
        sw.Stop();
        return p.ExitCode == 0 ? (sw.Elapsed.TotalMilliseconds, peak) : (-1, peak);
    }
}
