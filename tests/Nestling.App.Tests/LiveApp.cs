using System.Diagnostics;
using System.Numerics;
using System.Text;
using StbImageSharp;

namespace Nestling.App.Tests;

/// <summary>
/// The app running in a window in its own process, driven from outside as a pupil would (the X server's
/// pointer and keys, signals), with its log, settings and built-in school server's data in a temporary
/// folder of its own. Disposing ends the process if it still runs and deletes the folder.
/// </summary>
public sealed class LiveApp : IDisposable
{
    private readonly StringBuilder _stderr = new();
    private string? _window;

    private readonly XDisplays.Lease _display;

    private LiveApp(Process process, string data, XDisplays.Lease display)
    {
        Process = process;
        DataFolder = data;
        _display = display;
    }

    /// <summary>The display the app draws on; the X tools of the test that started it talk to it.</summary>
    public string Display => _display.Display;

    public Process Process { get; }
    public string DataFolder { get; }

    public string Stderr
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    public static LiveApp Start(params string[] args)
    {
        WindowRun.RequireDisplay();
        var display = XDisplays.Take();
        var data = Path.Combine(Path.GetTempPath(), $"nestling-app-data-{Guid.NewGuid():N}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(AppMain).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) psi.Environment["ALSOFT_DRIVERS"] = "null";
        // the log, the settings and the built-in server's database stay out of the user's folders
        foreach (var variable in Vexa.Nestling.NeLevelChecker.UserFolderVariables) psi.Environment[variable] = data;
        psi.Environment.Remove("NESTLING_SERVER");
        psi.Environment["DISPLAY"] = display.Display;
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app"); }
        catch
        {
            display.Dispose();
            throw;
        }
        var app = new LiveApp(p, data, display);
        // called from the test's own flow, so its xdotool, xwininfo and import calls go to this display
        XDisplays.Bind(display.Display);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (app._stderr) app._stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return app;
    }

    /// <summary>The app's window, once it is mapped and shown (the game loop runs by then).</summary>
    public string Window
    {
        get
        {
            if (_window is not null) return _window;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (DateTime.UtcNow < until && !Process.HasExited)
            {
                var found = XTools.Run("xdotool", ["search", "--pid", Process.Id.ToString()], allowFailure: true)
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (found.Length > 0 && XTools.Run("xwininfo", ["-id", found.Last().Trim()], allowFailure: true).Contains("IsViewable", StringComparison.Ordinal))
                    return _window = found.Last().Trim();
                Thread.Sleep(250);
            }
            throw new InvalidOperationException($"the app opened no window: {Stderr}");
        }
    }

    /// <summary>The window's content as the X server shows it.</summary>
    public Picture CaptureWindow() => XTools.Capture("-window", Window);

    /// <summary>
    /// A press and release of the left button at a point of the window given in the engine's screen
    /// pixels (bottom-left origin), held long enough for the game to see it.
    /// </summary>
    public void Click(Vector2 screen, int windowHeight)
    {
        int x = (int)MathF.Round(screen.X), y = windowHeight - 1 - (int)MathF.Round(screen.Y);
        XTools.Run("xdotool", "mousemove", "--window", Window, x.ToString(), y.ToString());
        XTools.Run("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        XTools.Run("xdotool", "mouseup", "1");
    }

    /// <summary>A press at one point, a move in steps the game sees one by one, and a release at the other (engine screen pixels).</summary>
    public void Drag(Vector2 from, Vector2 to, int windowHeight, int steps = 12, bool release = true)
    {
        Move(from, windowHeight);
        XTools.Run("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps), windowHeight);
            Thread.Sleep(30);
        }
        Thread.Sleep(150);
        if (release) XTools.Run("xdotool", "mouseup", "1");
    }

    /// <summary>Moves the pointer to a point of the window (engine screen pixels).</summary>
    public void Move(Vector2 screen, int windowHeight)
    {
        int x = (int)MathF.Round(screen.X), y = windowHeight - 1 - (int)MathF.Round(screen.Y);
        XTools.Run("xdotool", "mousemove", "--window", Window, x.ToString(), y.ToString());
    }

    /// <summary>Turns the wheel by notches over a point: down (toward the pupil) when positive.</summary>
    public void Wheel(Vector2 screen, int windowHeight, int notches)
    {
        Move(screen, windowHeight);
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            XTools.Run("xdotool", "click", notches > 0 ? "5" : "4");
            Thread.Sleep(40);
        }
    }

    /// <summary>Holds a key for a while, as a pupil holding it down.</summary>
    public void HoldKey(string key, int milliseconds)
    {
        XTools.Run("xdotool", "keydown", "--window", Window, key);
        Thread.Sleep(milliseconds);
        XTools.Run("xdotool", "keyup", "--window", Window, key);
    }

    /// <summary>The lines of the run's log file.</summary>
    public string[] LogLines()
    {
        var folder = Path.Combine(DataFolder, "Nestling", "logs");
        var log = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.log").SingleOrDefault() : null;
        return log is null ? [] : File.ReadAllLines(log);
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit(10000);
        }
        finally
        {
            Process.Dispose();
            if (XDisplays.Current == Display) XDisplays.Bind(null);
            _display.Dispose();
            if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
        }
    }
}

/// <summary>The X tools the window tests drive and read the screen with.</summary>
public static class XTools
{
    public static string Run(string tool, params string[] args) => Run(tool, args, allowFailure: false);

    /// <summary>Whether the tool ran and succeeded, its output unread by the caller.</summary>
    public static bool TryRun(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (XDisplays.Current is { } display) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {tool}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(TimeSpan.FromSeconds(30));
        if (!done) p.Kill();
        return done && p.ExitCode == 0;
    }

    public static string Run(string tool, string[] args, bool allowFailure)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (XDisplays.Current is { } display) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {tool}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        if (!allowFailure) Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} exited {p.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>What ImageMagick's import reads back from the X server ("-window", "root" or a window id).</summary>
    public static Picture Capture(string option, string target)
    {
        var path = Path.Combine(Path.GetTempPath(), $"nestling-screen-{Guid.NewGuid():N}.png");
        try
        {
            Run("import", option, target, path);
            using var s = File.OpenRead(path);
            return new Picture(ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha));
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The window and the X server take their time, more so on a busy machine: look again for a while.
    public static bool Poll(Func<bool> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (true)
        {
            if (condition()) return true;
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(250);
        }
    }
}
