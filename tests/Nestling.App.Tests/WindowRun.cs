using System.Diagnostics;
using StbImageSharp;

namespace Nestling.App.Tests;

/// <summary>Runs the app in its own process (MonoGame keeps process-wide state) and reads back its screenshot.</summary>
public static class WindowRun
{
    /// <summary>Whether a window can be opened: a display of its own can be started, or DISPLAY names one.</summary>
    public static bool HasDisplay => XDisplays.Available;
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <param name="LogFiles">The log files the run left, relative to its data folder.</param>
    /// <param name="Log">The first log file's text.</param>
    public sealed record Result(int ExitCode, string Stdout, string Stderr, string[] LogFiles, string Log);

    public static Result RunApp(params string[] args) => RunApp(null, args);

    public static Result RunApp(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var app = typeof(AppMain).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // no sound device here: the null driver keeps audio start-up quiet
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) psi.Environment["ALSOFT_DRIVERS"] = "null";
        // the app writes its log under the user's data folder: a test run's app gets a folder of its own
        var data = Path.Combine(Path.GetTempPath(), $"nestling-app-data-{Guid.NewGuid():N}");
        psi.Environment["XDG_DATA_HOME"] = data;
        psi.Environment["LOCALAPPDATA"] = data;
        // and so do its settings and its built-in school server's data; no outside server is asked
        psi.Environment["NESTLING_DATA_DIR"] = data;
        psi.Environment.Remove("NESTLING_SERVER");
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        // a window run draws on a display of its own, unless the test chose one (or none)
        using var display = args.Contains("--headless") || args.Contains("--help") || environment?.ContainsKey("DISPLAY") == true || !XDisplays.Available
            ? null : XDisplays.Take();
        if (display is not null) psi.Environment["DISPLAY"] = display.Display;

        try
        {
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the app did not exit: {string.Join(' ', args)}");
            }
            var logs = Directory.Exists(data) ? Directory.GetFiles(data, "nestling-*.log", SearchOption.AllDirectories) : [];
            return new Result(p.ExitCode, stdout.Result, stderr.Result,
                logs.Select(f => Path.GetRelativePath(data, f)).ToArray(), logs.Length > 0 ? File.ReadAllText(logs[0]) : "");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Renders <paramref name="frames"/> frames in the window and decodes the screenshot.</summary>
    public static void RequireDisplay()
    {
        if (!HasDisplay) Assert.Fail(XDisplays.Missing);
    }

    public static ImageResult Screenshot(int frames, int width, int height)
        => Screenshot(frames, width, height, "--scene", AppScene.ShowcaseName);

    /// <summary>Draws <paramref name="frames"/> frames of the app started with <paramref name="args"/> and decodes the last.</summary>
    public static ImageResult Screenshot(int frames, int width, int height, params string[] args)
    {
        RequireDisplay();
        var path = Path.Combine(Path.GetTempPath(), $"nestling-shot-{Guid.NewGuid():N}.png");
        try
        {
            var r = RunApp(["--screenshot", path, "--frames", frames.ToString(), "--size", $"{width}x{height}", .. args]);
            Assert.True(r.ExitCode == 0, $"app exited {r.ExitCode}\nstdout: {r.Stdout}\nstderr: {r.Stderr}");
            using var s = File.OpenRead(path);
            return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
