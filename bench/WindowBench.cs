using System.Diagnostics;
using System.Globalization;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// A level's answer played in the real window against a bare window drawing the same fill. The app (as
/// shipped) opens the level, plays its answer through and prints the time of every play frame and the
/// area it drew per frame in window areas; the bare window (published the same way, the app's runtime
/// settings) then draws textured quads covering that area, for as many frames. Both run pinned to one
/// core (taskset), frames back to back (no waiting for the screen's refresh), in pairs whose order
/// alternates; the ratio is taken within each pair. Needs a display (DISPLAY) and taskset.
/// Arguments: [pairs (5)] [--level S-L (1-1)] [--core N (the last)].
/// </summary>
public static class WindowBench
{
    private const string Size = "1280x720";
    private const double FrameBudgetMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        int pairs = 5;
        string level = "1-1";
        int core = Environment.ProcessorCount - 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length) level = args[++i];
            else if (args[i] == "--core" && i + 1 < args.Length && int.TryParse(args[++i], out var c)) core = c;
            else if (int.TryParse(args[i], out var n)) pairs = Math.Max(1, n);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window bench: needs a display (DISPLAY is not set)");
            return 1;
        }
        var root = FindRepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("window bench: cannot find Nestling.sln above the working folder");
            return 1;
        }
        if (PublishWindows(root, "window bench") is not var (app, bare)) return 1;
        using var data = new TempFolder();

        var appRuns = new List<List<double>>();
        var bareRuns = new List<List<double>>();
        var areas = new List<double>();
        try
        {
            for (int i = 0; i < pairs; i++)
            {
                // the bare window fills what the app's last run drew (the first pair after a run of the app first)
                if (i % 2 == 1 && areas.Count > 0) bareRuns.Add(RunBare(bare, core, areas[^1], appRuns[^1].Count, root, data.Path));
                var (frames, area) = RunApp(app, core, level, root, data.Path);
                appRuns.Add(frames);
                areas.Add(area);
                if (i % 2 == 0) bareRuns.Add(RunBare(bare, core, area, frames.Count, root, data.Path));
            }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"window bench: {e.Message}");
            return 1;
        }
        var ratios = appRuns.Zip(bareRuns, (a, b) => Median(a) / Median(b)).ToList();
        Console.WriteLine($"window bench: level {level}'s answer played in the window at {Size}, {pairs} pairs with a bare window filling the same area, both as shipped, pinned to core {core}, frames back to back");
        Console.WriteLine($"area drawn per frame in window areas: {WithSpread(areas)}");
        Console.WriteLine($"window play frame ms (median of each run): {WithSpread(appRuns.Select(r => Median(r)).ToList())}");
        Console.WriteLine($"bare fill frame ms (median of each run): {WithSpread(bareRuns.Select(r => Median(r)).ToList())}");
        Console.WriteLine($"window frame/bare fill ratio: {WithSpread(ratios)}");
        Console.WriteLine($"frames over 16.7 ms: {WithSpread(appRuns.Select(r => (double)r.Count(ms => ms > FrameBudgetMs)).ToList(), "F0")} of {WithSpread(appRuns.Select(r => (double)r.Count).ToList(), "F0")} (bare: {WithSpread(bareRuns.Select(r => (double)r.Count(ms => ms > FrameBudgetMs)).ToList(), "F0")})");
        Console.WriteLine($"longest window play frame ms: {WithSpread(appRuns.Select(r => r.Max()).ToList(), "F1")}");
        return 0;
    }

    private static (List<double> Frames, double Area) RunApp(string dll, int core, string level, string root, string data)
    {
        var lines = RunPinned(dll, core, ["--level", level, "--size", Size, "--frames", "1000000"], root, data,
            psi => psi.Environment["NESTLING_WINDOW_BENCH"] = "play");
        var frames = FrameTimes(lines, "app");
        var areaLine = lines.FirstOrDefault(l => l.StartsWith("area-per-frame ", StringComparison.Ordinal))
                       ?? throw new InvalidOperationException("the app printed no area drawn");
        return (frames, double.Parse(areaLine["area-per-frame ".Length..], CultureInfo.InvariantCulture));
    }

    private static List<double> RunBare(string dll, int core, double area, int frames, string root, string data)
        => FrameTimes(RunPinned(dll, core, [Size, "--fill", area.ToString("F3", CultureInfo.InvariantCulture), "--frames", (frames + 1).ToString(CultureInfo.InvariantCulture)], root, data, _ => { }), "bare window");

    private static List<double> FrameTimes(List<string> lines, string who)
    {
        var line = lines.FirstOrDefault(l => l.StartsWith("frame-ms ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"the {who} printed no frame times");
        var frames = line["frame-ms ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToList();
        if (frames.Count == 0) throw new InvalidOperationException($"the {who} timed no frames");
        return frames;
    }

    private static List<string> RunPinned(string dll, int core, string[] args, string root, string data, Action<ProcessStartInfo> more)
    {
        var psi = new ProcessStartInfo("taskset") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-c", core.ToString(CultureInfo.InvariantCulture), "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        Isolate(psi, data);
        more(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } l) lines.Add(l);
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited {p.ExitCode}: {err.Result}");
        return lines;
    }
}
