using System.Diagnostics;
using System.Globalization;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// The window played level after level (each level's answer, the result popup looked at, the next level)
/// for a number of minutes, the app as shipped. After each attempt the app collects its garbage fully and
/// prints its live heap and resident set; the bench fits a line through them after the first round of
/// every level (which loads what later rounds share: templates, pictures, sounds) and prints the growth
/// per attempt. Needs a display (DISPLAY).
/// Arguments: --minutes N (5).
/// </summary>
public static class SoakBench
{

    public static int Run(string[] args)
    {
        double minutes = 5;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("soak bench: needs a display (DISPLAY is not set)");
            return 1;
        }
        var root = FindRepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("soak bench: cannot find Nestling.sln above the working folder");
            return 1;
        }
        if (PublishWindows(root, "soak bench") is not var (app, _)) return 1;
        using var data = new TempFolder();
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { app, "--level", "1-1", "--size", "1280x720", "--frames", "100000000" }) psi.ArgumentList.Add(a);
        Isolate(psi, data.Path);
        psi.Environment["NESTLING_WINDOW_BENCH"] = "soak:" + minutes.ToString(CultureInfo.InvariantCulture);
        var attempts = new List<(int N, string Result, long Live, long Rss)>();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            // attempt N result R live-bytes X rss-bytes Y
            var t = line.Split(' ');
            if (t is ["attempt", var n, "result", var r, "live-bytes", var live, "rss-bytes", var rss])
                attempts.Add((int.Parse(n, CultureInfo.InvariantCulture), r, long.Parse(live, CultureInfo.InvariantCulture), long.Parse(rss, CultureInfo.InvariantCulture)));
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"soak bench: the app exited {p.ExitCode}: {err.Result}");
            return 1;
        }
        int warm = Vexa.Nestling.NeLevelChecker.FindLevels().Count;
        var measured = attempts.Skip(warm).ToList();
        if (measured.Count < 3)
        {
            Console.Error.WriteLine($"soak bench: {attempts.Count} attempts in {minutes} minutes, too few past the first round of {warm} levels to measure (more minutes: an attempt takes some 6 s)");
            return 1;
        }
        double liveSlope = Slope(measured.Select(a => ((double)a.N, (double)a.Live)).ToList());
        double rssSlope = Slope(measured.Select(a => ((double)a.N, (double)a.Rss)).ToList());
        Console.WriteLine($"soak bench: {attempts.Count} attempts in {minutes} minutes in the window, level after level; {attempts.Count(a => a.Result == "Result")} reached a result; the first round ({warm} attempts, every level once) left out of the fit");
        Console.WriteLine($"live heap MiB after attempt {measured[0].N}: {measured[0].Live / 1048576.0:F1}, after attempt {measured[^1].N}: {measured[^1].Live / 1048576.0:F1}");
        Console.WriteLine($"rss MiB after attempt {measured[0].N}: {measured[0].Rss / 1048576.0:F1}, after attempt {measured[^1].N}: {measured[^1].Rss / 1048576.0:F1}");
        Console.WriteLine($"rss growth per attempt KB: {rssSlope / 1024:F1}");
        // the same level a round apart, both past the first round: what one more round of every level left
        // behind, per attempt (needs more than two rounds)
        var roundApart = measured.Zip(measured.Skip(warm), (a, b) => (b.Live - a.Live) / (double)warm / 1024).ToList();
        Console.WriteLine("live heap MiB after each attempt: " + string.Join(' ', attempts.Select(a => (a.Live / 1048576.0).ToString("F1", CultureInfo.InvariantCulture))));
        Console.WriteLine($"live heap growth per attempt KB: {liveSlope / 1024:F1} (fit past the first round; the same level a round apart past the first round: {(roundApart.Count > 0 ? WithSpread(roundApart, "F1") : "needs more than two rounds")})");
        return 0;
    }

    /// <summary>The least-squares slope of y over x.</summary>
    private static double Slope(List<(double X, double Y)> points)
    {
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double sxy = points.Sum(p => (p.X - mx) * (p.Y - my)), sxx = points.Sum(p => (p.X - mx) * (p.X - mx));
        return sxx == 0 ? 0 : sxy / sxx;
    }
}
