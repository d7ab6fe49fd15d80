using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App;

/// <summary>Reads the command line, builds the app's scene and runs a host.</summary>
public static class AppMain
{
    /// <summary>Frames drawn before a screenshot when --frames is not given (the scene settles in a few).</summary>
    public const int DefaultScreenshotFrames = 10;

    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine($"nestling: {error}");
            return 2;
        }
        if (options.CheckLevels) return Vexa.Nestling.NeLevelChecker.Run(Console.Out, LevelCheckWorker);
        if (options.CheckLevel is { } one && AppOptions.TryParseLevel(one, out var stage, out var level))
            return Vexa.Nestling.NeLevelChecker.RunWorker(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level{0:00}_{1:00}", stage, level), Console.Out,
                trace: options.Trace ? Console.Error : null);
        if (options.Headless) return RunHeadless(options);
        return RunWindow(options);
    }

    /// <summary>This program again, checking one level ("Level01_02") in a process of its own.</summary>
    public static System.Diagnostics.ProcessStartInfo LevelCheckWorker(string levelName)
    {
        var start = new System.Diagnostics.ProcessStartInfo();
        var entry = typeof(AppMain).Assembly.Location;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == Path.GetFileNameWithoutExtension(entry)) start.FileName = self;
        else
        {
            // started through the shared host ("dotnet app.dll") or from another program such as a test host
            start.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            start.ArgumentList.Add(entry);
        }
        start.ArgumentList.Add("--check-level");
        start.ArgumentList.Add($"{levelName.Substring(5, 2).TrimStart('0')}-{levelName.Substring(8, 2).TrimStart('0')}");
        return start;
    }

    private static int RunHeadless(AppOptions options)
    {
        using var host = new HeadlessHost();
        if (options.Size is { } size) host.World.ScreenSize = new System.Numerics.Vector2(size.Width, size.Height);
        AppScene.Build(host.World, options);
        host.Step(options.Frames ?? 60);
        Console.WriteLine($"ran {host.FramesRun} frames");
        return 0;
    }

    private static int RunWindow(AppOptions options)
    {
        FileStream? shot = null;
        if (options.Screenshot is { } path)
        {
            try
            {
                shot = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"nestling: cannot write the screenshot '{path}': {e.Message}");
                return 1;
            }
        }

        var window = new WindowOptions
        {
            Width = options.Size?.Width ?? 1280,
            Height = options.Size?.Height ?? 720,
            Frames = options.Screenshot is not null ? options.Frames ?? DefaultScreenshotFrames : options.Frames,
            Screenshot = shot,
            // a scripted run is the same picture every time, whatever the machine's speed
            FixedFrameTime = options.Frames is not null || shot is not null ? 1f / 60f : null,
        };
        try
        {
            using var game = new NestlingGame(window, world => AppScene.Build(world, options));
            game.Run();
            if (game.ScreenshotError is { } failed)
            {
                Console.Error.WriteLine($"nestling: cannot write the screenshot '{options.Screenshot}': {failed}");
                return 1;
            }
            if (shot is not null) Console.WriteLine($"wrote {options.Screenshot} after {game.FramesRun} frames");
            return 0;
        }
        catch (Exception e) when (IsNoWindow(e))
        {
            Console.Error.WriteLine($"nestling: cannot open the window ({e.Message}); is a display available? --headless runs without one");
            return 1;
        }
        finally
        {
            shot?.Dispose();
        }
    }

    // MonoGame reports a missing display or GL driver with these.
    private static bool IsNoWindow(Exception e)
        => e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or PlatformNotSupportedException
           || e.GetType().Name.Contains("Sdl", StringComparison.OrdinalIgnoreCase)
           || e.Message.Contains("SDL", StringComparison.Ordinal);
}
