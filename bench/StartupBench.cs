using System.Diagnostics;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// What a pupil waits for at the start, against a bare window built the same way. The app is run as
/// shipped (published for this machine, compiled ahead of time); the bare window (bench/BareWindow) is
/// published the same way and given the app's runtime settings. Each run prints a line as a moment is on
/// the screen (read after the frame was handed to the screen) and the bench times the lines from the
/// process's start: for the app the first frame showing the splash's picture, the frame showing it at full
/// alpha, and the login panel usable (the splash gone, its button answering); for the bare window its
/// first frame. The memory is the resident set at the login panel, and the bare window's at the moment it
/// would have been, its first frame plus the splash's designed length. Bare and app run in pairs, in
/// turns (which goes first alternates), and every ratio is taken within its pair: the bench prints the
/// median of the pairs' ratios and their spread. Every run's user folders point at one temporary folder,
/// removed afterwards (so each run after the first starts as a returning player's does). Needs a display
/// (DISPLAY); argument: pairs (default 7).
/// </summary>
public static class StartupBench
{
    private const string Size = "1280x720";

    /// <summary>The splash's designed length: fade-in, hold, fade-out (its template's values).</summary>
    public const double SplashMs = 800 + 1200 + 800;

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    public static int Run(string[] args)
    {
        int pairs = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 7;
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
        if (PublishWindows(root, "startup bench") is not var (app, bare)) return 1;

        string data = Path.Combine(Path.GetTempPath(), $"nestling-startup-bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        try { return RunPairs(pairs, app, bare, root, data); }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"startup bench: could not remove {data}: {e.Message}");
            }
        }
    }

    private sealed record AppRun(double PictureMs, double FullMs, double LoginMs, long RssKb, int PictureFrame);
    private sealed record BareRun(double FrameMs, long RssKb);

    private static int RunPairs(int pairs, string app, string bare, string root, string data)
    {
        var apps = new List<AppRun>();
        var bares = new List<BareRun>();
        try
        {
            // one of each first: disk caches and the shared runtime warm for both alike
            MeasureBare(bare, root, data);
            MeasureApp(app, root, data);
            for (int i = 0; i < pairs; i++)
            {
                // which goes first alternates, so a busy moment on the machine falls on each alike
                if (i % 2 == 0)
                {
                    bares.Add(MeasureBare(bare, root, data));
                    apps.Add(MeasureApp(app, root, data));
                }
                else
                {
                    apps.Add(MeasureApp(app, root, data));
                    bares.Add(MeasureBare(bare, root, data));
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            Console.Error.WriteLine($"startup bench: {e.Message}");
            return 1;
        }
        var pictureRatios = apps.Zip(bares, (a, b) => a.PictureMs / b.FrameMs).ToList();
        var loginRatios = apps.Zip(bares, (a, b) => a.LoginMs / (b.FrameMs + SplashMs)).ToList();
        var rssRatios = apps.Zip(bares, (a, b) => (double)a.RssKb / b.RssKb).ToList();
        Console.WriteLine($"startup bench: {pairs} pairs at {Size}, bare window and app in turns, both published for this machine (compiled ahead of time), the same runtime settings; times from the process's start to the frame on screen");
        Console.WriteLine($"bare window, first frame ms: {WithSpread(bares.Select(b => b.FrameMs).ToList(), "F0")}");
        Console.WriteLine($"app, first frame with the splash picture ms: {WithSpread(apps.Select(a => a.PictureMs).ToList(), "F0")}");
        Console.WriteLine($"app, frame in which the splash picture first shows: {WithSpread(apps.Select(a => (double)a.PictureFrame).ToList(), "F0")}");
        Console.WriteLine($"app, splash picture at full alpha ms: {WithSpread(apps.Select(a => a.FullMs).ToList(), "F0")}");
        Console.WriteLine($"app, login panel usable ms: {WithSpread(apps.Select(a => a.LoginMs).ToList(), "F0")} (the splash is designed to take {SplashMs:F0})");
        Console.WriteLine($"bare window rss MiB (first frame + {SplashMs:F0} ms): {WithSpread(bares.Select(b => b.RssKb / 1024.0).ToList(), "F0")}");
        Console.WriteLine($"app rss at login MiB: {WithSpread(apps.Select(a => a.RssKb / 1024.0).ToList(), "F0")}");
        Console.WriteLine($"first picture/bare ratio: {WithSpread(pictureRatios)}");
        Console.WriteLine($"login usable/bare+splash ratio: {WithSpread(loginRatios)}");
        Console.WriteLine($"rss at login/bare ratio: {WithSpread(rssRatios)}");
        return 0;
    }

    private static AppRun MeasureApp(string dll, string root, string data)
    {
        var stamps = Start(dll, ["--size", Size], root, data, out var p);
        using (p)
        {
            try
            {
                double picture = stamps.Wait("first-picture"), full = stamps.Wait("picture-full"), login = stamps.Wait("login-usable");
                long rss = StatusKb(p.Id, "VmRSS");
                return new AppRun(picture, full, login, rss, stamps.Frames.GetValueOrDefault("first-picture"));
            }
            finally { End(p); }
        }
    }

    private static BareRun MeasureBare(string dll, string root, string data)
    {
        var stamps = Start(dll, [Size], root, data, out var p);
        using (p)
        {
            try
            {
                double frame = stamps.Wait("first-frame");
                // the bare window goes on drawing for as long as the splash would show
                var at = TimeSpan.FromMilliseconds(frame + SplashMs);
                while (stamps.Clock.Elapsed < at && !p.HasExited) Thread.Sleep(5);
                return new BareRun(frame, StatusKb(p.Id, "VmRSS"));
            }
            finally { End(p, 2000); }
        }
    }

    /// <summary>The stamps of one run as they arrive, timed from the process's start.</summary>
    private sealed class Stamps
    {
        private readonly Dictionary<string, double> _seen = new();
        public readonly Dictionary<string, int> Frames = new();
        private readonly Process _process;
        public readonly Stopwatch Clock = new();

        public Stamps(Process process) => _process = process;

        public void Seen(string? line)
        {
            if (line is null || !line.StartsWith("stamp ", StringComparison.Ordinal)) return;
            double ms = Clock.Elapsed.TotalMilliseconds;
            // stamp WHAT [frame N]
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            lock (_seen)
            {
                if (words.Length >= 4 && int.TryParse(words[3], out var frame)) Frames.TryAdd(words[1], frame);
                _seen.TryAdd(words[1], ms);
                Monitor.PulseAll(_seen);
            }
        }

        public double Wait(string what)
        {
            var until = Clock.Elapsed + RunLimit;
            lock (_seen)
            {
                while (!_seen.ContainsKey(what))
                {
                    if (_process.HasExited) throw new InvalidOperationException($"{Path.GetFileName(_process.StartInfo.ArgumentList[0])} ended (exit code {_process.ExitCode}) before '{what}'");
                    if (Clock.Elapsed > until) throw new TimeoutException($"no '{what}' after {RunLimit.TotalSeconds:F0} s");
                    Monitor.Wait(_seen, 100);
                }
                return _seen[what];
            }
        }
    }

    private static Stamps Start(string dll, string[] args, string root, string data, out Process process)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        psi.Environment["NESTLING_STARTUP_STAMPS"] = "1";
        psi.Environment.Remove("NESTLING_SERVER");
        foreach (var variable in Vexa.Nestling.NeLevelChecker.UserFolderVariables) psi.Environment[variable] = data;
        process = new Process { StartInfo = psi };
        var stamps = new Stamps(process);
        process.OutputDataReceived += (_, e) => stamps.Seen(e.Data);
        process.ErrorDataReceived += (_, _) => { };
        stamps.Clock.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return stamps;
    }
}
