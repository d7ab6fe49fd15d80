using Nestling.Engine;

namespace Nestling.App;

/// <summary>Reads the command line, builds the app's scene and runs a host.</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine($"nestling: {error}");
            return 2;
        }
        if (options.CheckLevels) return Vexa.Nestling.NeLevelChecker.Run(Console.Out);
        if (options.Headless) return RunHeadless(options);
        Console.Error.WriteLine("nestling: the window is not available yet; use --headless");
        return 1;
    }

    private static int RunHeadless(AppOptions options)
    {
        using var host = new HeadlessHost();
        AppScene.Build(host.World, options);
        host.Step(options.Frames ?? 60);
        Console.WriteLine($"ran {host.FramesRun} frames");
        return 0;
    }
}
