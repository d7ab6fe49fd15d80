using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App;

/// <summary>Reads the command line, builds the app's scene and runs a host.</summary>
public static class AppMain
{
    /// <summary>Frames drawn before a screenshot when --frames is not given (the scene settles in a few).</summary>
    public const int DefaultScreenshotFrames = 10;

    /// <summary>
    /// What a run does, in the order asked: the first step whose condition holds runs, by name in the log.
    /// Steps that need neither a world nor a server come first.
    /// </summary>
    private static readonly (string Name, Func<AppOptions, bool> When, Func<AppOptions, int> Run)[] Steps =
    [
        ("link handler", o => o.InstallLinkHandler || o.RemoveLinkHandler, o => LinkHandler.Run(o.InstallLinkHandler, Console.Out, Console.Error)),
        ("check levels", o => o.CheckLevels, _ => Vexa.Nestling.NeLevelChecker.Run(Console.Out, LevelCheckWorker)),
        ("check level", o => o.CheckLevel is { } one && AppOptions.TryParseLevel(one, out _, out _), CheckOneLevel),
        ("check level file", o => o.CheckLevelFile is not null, CheckLevelFile),
        ("refused level file", o => RefusedLevelFile(o) is not null, o => Fail("--level-file: " + RefusedLevelFile(o), 2)),
        ("missing level", o => MissingLevel(o) is not null, o => Fail(MissingLevel(o)!, 2)),
        ("scene without a server", o => o.Scene == AppScene.ShowcaseName || Vexa.DragDrop.DDSamples.IsSample(o.Scene), o => InWorld(o, signals => o.Headless ? RunHeadless(o, signals) : RunWindow(o, signals))),
        ("game", _ => true, o => InWorld(o, signals => RunGame(o, signals))),
    ];

    public static int Run(string[] args)
    {
        // the component types every template names are looked up by reflection over the game's assemblies:
        // on a worker, while the options, the log and the settings are read (registering again is harmless)
        _ = Task.Run(Vexa.Nestling.NeStartup.RegisterComponents);
        var options = AppOptions.Parse(args, out var error);
        if (error is not null) return Fail(error, 2);
        if (options.Help)
        {
            Console.Out.Write(AppHelp.Text());
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine(AppVersion.Current.Line);
            return 0;
        }
        // the program's log: the console (warnings and errors, everything with --verbose) and this run's
        // file, which starts with what build wrote it
        var log = Vexa.VLogOutput.Start(options.Verbose, AppVersion.Current.Line);
        EngineLog.Info($"started with '{string.Join(' ', LoggableArgs(args))}'; log file {log.FilePath ?? "none"}");
        // an error that escapes the frame loop leaves a report beside the log; the next start says so once
        var reports = log.FilePath is { } file ? Path.GetDirectoryName(file) : null;
        if (reports is not null && CrashReport.TakePending(reports) is { } last)
            EngineLog.Warning($"the last run stopped on an error; its report is {last}");
        using var crash = new CrashReport();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) crash.Report(error, reports, AppVersion.Current, Console.Error);
        };
        Vexa.Nestling.NeWindow_MainGame.NPopup_Setting.BuildText = $"버전 {AppVersion.Current.Version} ({AppVersion.Current.ShortCommit})";
        var step = Steps.First(s => s.When(options));
        EngineLog.Info($"step: {step.Name}");
        (s_crash, s_reports) = (crash, reports);
        return step.Run(options);
    }

    // the run's crash report and its folder, for the frame loops
    private static CrashReport? s_crash;
    private static string? s_reports;

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine($"nestling: {message}");
        return code;
    }

    private static int CheckOneLevel(AppOptions options)
    {
        AppOptions.TryParseLevel(options.CheckLevel!, out var stage, out var level);
        Vexa.Nestling.NeLevelChecker.EndWithParentWhenAsked();
        Vexa.Nestling.NeLevelChecker.ExtraLoadFrames = options.LoadFrames;
        return Vexa.Nestling.NeLevelChecker.RunWorker(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level{0:00}_{1:00}", stage, level), Console.Out,
            trace: options.Trace ? Console.Error : null, lessonSeed: options.LessonSeed,
            lessonBudget: options.LessonBudget ?? Vexa.Nestling.NeLevelChecker.LessonBudget);
    }

    private static int CheckLevelFile(AppOptions options)
    {
        Vexa.Nestling.NeLevelChecker.EndWithParentWhenAsked();
        return Vexa.Nestling.NeLevelChecker.RunFileWorker(options.CheckLevelFile!, Console.Out, trace: options.Trace ? Console.Error : null);
    }

    // A level file to play that would not load is said before any window opens (the editor says it itself).
    private static string? RefusedLevelFile(AppOptions options)
        => options.LevelFile is { } file && options.Scene != Vexa.Nestling.NeScene_LevelEditor.SceneName
            ? Vexa.Nestling.NeCustomLevel.ReadFile(file, ResourceStore.CreateDefault(), out _)
            : null;

    /// <summary>A run with a world: the run-wide state starts afresh and the quit signals are watched.</summary>
    private static int InWorld(AppOptions options, Func<QuitSignals, int> run)
    {
        Vexa.Nestling.NeStartup.ResetRunState();
        using var signals = new QuitSignals();
        // an error escaping the frame loop becomes a report beside the log
        return s_crash is { } crash ? crash.Guard(() => run(signals), s_reports, AppVersion.Current, Console.Error) : run(signals);
    }

    /// <summary>The game: the player's preferences, the settings, a school server, then the host.</summary>
    private static int RunGame(AppOptions options, QuitSignals signals)
    {
        LoadPreferences();
        var settings = AppSettings.Load(out var settingsError);
        if (settingsError is not null) return Fail(settingsError, 2);
        // The server is connected to on a worker. One named by an origin is only checked, at once. The
        // app's own starts once the window's first frame is on the screen: its start (the web host, the
        // database and the code they compile) would otherwise compete with the window and the splash for
        // the pupil's first picture, and the splash leaves it seconds before the login panel shows. The
        // login's first call waits for it if need be, and one that cannot start ends the run.
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var connecting = go.Task.ContinueWith(t =>
        {
            if (t.IsCanceled) return (Server: (AppServer?)null, Error: (string?)null); // the run ended before it was wanted
            var s = AppServer.Connect(options, settings, out var e);
            return (Server: s, Error: e);
        }, TaskScheduler.Default);
        if (options.Headless || !AppServer.StartsOwn(options, settings)) go.TrySetResult();
        bool Connected(World world)
        {
            if (connecting.IsCompleted)
            {
                if (connecting.Result.Server is { } ready)
                {
                    NetworkManager.Configure(ready.Network);
                    return true;
                }
                world.RequestQuit();
                return false;
            }
            // the first login waits for the server over the frames; the main thread never blocks on it
            NetworkManager.ConfigureWhenReady(connecting.ContinueWith(t => t.Result.Server?.Network, TaskScheduler.Default));
            // a quit may be asked from any thread; the host sees it at its next frame
            connecting.ContinueWith(t => { if (t.Result.Error is not null) world.RequestQuit(); }, TaskScheduler.Default);
            return true;
        }
        try
        {
            // The host ends the world (and with it the last play report) before the server stops.
            int code = options.Headless ? RunHeadless(options, signals, Connected) : RunWindow(options, signals, Connected, () => go.TrySetResult());
            // a window closed before its first frame never wanted the server
            go.TrySetCanceled();
            if (connecting.GetAwaiter().GetResult().Error is { } serverError) return Fail(serverError, 2);
            EngineLog.Info($"the game ended (exit code {code})");
            return code;
        }
        finally
        {
            go.TrySetCanceled();
            connecting.GetAwaiter().GetResult().Server?.Dispose();
        }
    }

    /// <summary>
    /// The player's preferences from the settings folder; a file that cannot be read is reported once and
    /// the game goes on with the defaults (the broken file is kept beside).
    /// </summary>
    private static void LoadPreferences()
    {
        var path = Vexa.VPreferences.PathIn(AppSettings.SettingsFolder());
        Vexa.VPreferences.Current = Vexa.VPreferences.Load(path, out var error);
        Vexa.VPreferences.FilePath = path;
        if (error is not null) EngineLog.Warning(error);
    }

    /// <summary>This program again, checking a level file in a process of its own (the editor's proof).</summary>
    public static System.Diagnostics.ProcessStartInfo LevelFileCheckWorker(string file)
    {
        var start = SelfStart();
        start.ArgumentList.Add("--check-level-file");
        start.ArgumentList.Add(file);
        return start;
    }

    /// <summary>This program again, checking one level ("Level01_02") in a process of its own.</summary>
    public static System.Diagnostics.ProcessStartInfo LevelCheckWorker(string levelName)
    {
        var start = SelfStart();
        start.ArgumentList.Add("--check-level");
        start.ArgumentList.Add($"{levelName.Substring(5, 2).TrimStart('0')}-{levelName.Substring(8, 2).TrimStart('0')}");
        return start;
    }

    private static System.Diagnostics.ProcessStartInfo SelfStart()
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
        return start;
    }

    /// <summary>The app's own links among what reached the window as dropped; how many were taken.</summary>
    public static int TakeDroppedLinks(IEnumerable<string> dropped)
    {
        int taken = 0;
        foreach (var item in dropped)
            if (item.StartsWith(DeepLinkManager.LinkScheme + ":", StringComparison.OrdinalIgnoreCase) && DeepLinkManager.HandleLink(item)) taken++;
        return taken;
    }

    /// <summary>The command line as the log may show it: the link's login key stays out.</summary>
    public static IEnumerable<string> LoggableArgs(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            yield return args[i];
            if (args[i] == "--link" && i + 1 < args.Count)
            {
                i++;
                yield return "(link not shown)";
            }
        }
    }

    // A level asked for that was never made would open as an empty board: say so before starting.
    private static string? MissingLevel(AppOptions options)
    {
        if (options.Level is not { } text || !AppOptions.TryParseLevel(text, out int stage, out int level)) return null;
        var path = Vexa.Nestling.NeScene_MainGame.LevelPath(stage, level);
        // no world runs yet: ask the content folder the game will read
        var store = ResourceStore.CreateDefault();
        return store.Exists(path) ? null : $"--level {text}: there is no level {stage}-{level} (no template \"{path}\" in {store.Root})";
    }

    private static int RunHeadless(AppOptions options, QuitSignals signals, Func<World, bool>? beforeBuild = null)
    {
        // the shipped game only logs a failing component, with or without a window
        using var host = new HeadlessHost { ExpectComponentErrors = true };
        signals.Watch(host.World);
        if (options.Size is { } size) host.World.ScreenSize = new System.Numerics.Vector2(size.Width, size.Height);
        if (beforeBuild?.Invoke(host.World) == false) return 2;
        AppScene.Build(host.World, options);
        host.Step(options.Frames ?? 60);
        Console.WriteLine($"ran {host.FramesRun} frames");
        return 0;
    }

    private static int RunWindow(AppOptions options, QuitSignals signals, Func<World, bool>? beforeBuild = null, Action? firstFrameShown = null)
    {
        if (DisplayCheck.MissingReason() is { } noDisplay)
        {
            Console.Error.WriteLine($"nestling: cannot open the window ({noDisplay}); --headless runs without one");
            return 1;
        }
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

        // the player's window as the settings keep it, unless the command line sets one or the run is scripted
        var prefs = Vexa.VPreferences.Current;
        bool ownWindow = options.Size is null && !options.Fullscreen && options.Screenshot is null && options.Frames is null
                         && Vexa.VPreferences.FilePath is not null;
        var window = new WindowOptions
        {
            Width = options.Size?.Width ?? (ownWindow ? prefs.WindowWidth : 1280),
            Height = options.Size?.Height ?? (ownWindow ? prefs.WindowHeight : 720),
            Fullscreen = options.Fullscreen || (ownWindow && prefs.Fullscreen),
            Frames = options.Screenshot is not null ? options.Frames ?? DefaultScreenshotFrames : options.Frames,
            Screenshot = shot,
            // a scripted run is the same picture every time, whatever the machine's speed
            FixedFrameTime = options.Frames is not null || shot is not null ? 1f / 60f : null,
        };
        // the scene's template loads on a worker from the first: opening the window takes as long again
        var resources = ResourceStore.CreateDefault();
        AppScene.Prefetch(resources, options);
        try
        {
            using var game = new NestlingGame(window, world =>
            {
                if (beforeBuild?.Invoke(world) == false) return;
                AppScene.Build(world, options);
            });
            game.World.Resources = resources;
            signals.Watch(game.World);
            // macOS hands a nestling: link to the running app as an event, which the window passes on as a drop
            game.Window.FileDrop += (_, e) => TakeDroppedLinks(e.Files);
            // F11 and Alt+Enter change the window outside the settings popup: keep that too
            ((IWindowControl)game).Changed += () =>
            {
                Vexa.VPreferences.Current.TakeFrom(game);
                Vexa.VPreferences.SaveCurrent();
            };
            if (firstFrameShown is not null)
            {
                void Once()
                {
                    game.Presented -= Once;
                    firstFrameShown();
                }
                game.Presented += Once;
            }
            StartupStamps.AttachIfAsked(game);
            WindowBenchDriver.AttachIfAsked(game);
            game.Run();
            if (game.ScreenshotError is { } failed)
            {
                Console.Error.WriteLine($"nestling: cannot write the screenshot '{options.Screenshot}': {failed}");
                return 1;
            }
            if (shot is not null)
            {
                var (w, h) = game.WindowSize;
                Console.WriteLine($"wrote {options.Screenshot} after {game.FramesRun} frames (window {w}x{h})");
            }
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
