using System.Diagnostics;
using Nestling.Engine;
using Vexa;
using Vexa.Nestling;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// The game headless, as the level checker runs it: each level opened, left alone in editing for a while
/// (idle frames), then played through its answer until the result, the egg's loss or the time limit. Every
/// frame also collects the picture (world and canvases) the way the window does before drawing. Reports the
/// frame times, the bytes the main thread allocates per frame, the layout passes per frame, and the longest
/// frame while a level, a window and the lobby load. Optional argument: how many levels (default all);
/// the shipped build is measured unless <c>--plain</c> asks for the plain one.
/// </summary>
public static class PlayBench
{
    private const float FrameTime = 1f / 60f;
    private const int IdleFrames = 120;
    // generous: load frames run back to back while workers decode, and a busy machine makes them many
    private const int LoadFrameBudget = 200_000;

    private sealed class Stats
    {
        public readonly List<double> FrameMs = new();
        public long Bytes, Frames, Passes, AllocatingFrames, CollectTicks;

        public void Add(double ms, long bytes, long passes)
        {
            FrameMs.Add(ms);
            if (bytes > 0) AllocatingFrames++;
            Bytes += bytes;
            Passes += passes;
            Frames++;
        }

        public double Median => FrameMs.Count == 0 ? 0 : FrameMs.Order().ElementAt(FrameMs.Count / 2);
        public double Longest => FrameMs.Count == 0 ? 0 : FrameMs.Max();
        public double BytesPerFrame => Frames == 0 ? 0 : (double)Bytes / Frames;
        public double PassesPerFrame => Frames == 0 ? 0 : (double)Passes / Frames;
    }

    // The child run's flag: measure in this process, the build it was started from.
    private const string HereFlag = "--here";
    private const string PlainFlag = "--plain";

    /// <summary>
    /// A player runs the shipped build (published, compiled ahead of time), so by default the bench is
    /// published the same way and run from there; <c>--plain</c> measures the plain build in this process
    /// (its first frames pay for the JIT).
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Contains(HereFlag)) return Measure(args.Where(a => a != HereFlag).ToArray(), "shipped (published for this machine, compiled ahead of time)");
        if (args.Contains(PlainFlag)) return Measure(args.Where(a => a != PlainFlag).ToArray(), "plain Release build (compiled at run time)");
        var root = FindRepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("play bench: cannot find Nestling.sln above the working folder");
            return 1;
        }
        string shippedDir = Path.Combine(root, "bench", "bin", "Release", "shipped");
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        if (Exec("dotnet", $"publish bench/Nestling.Bench.csproj -c Release -r {rid} --self-contained false -p:PublishReadyToRun=true -v q --nologo -o \"{shippedDir}\"", root) != 0)
        {
            Console.Error.WriteLine("play bench: publishing the bench failed");
            return 1;
        }
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = Directory.GetCurrentDirectory(), UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(shippedDir, "Nestling.Bench.dll"));
        psi.ArgumentList.Add("play");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(HereFlag);
        using var child = Process.Start(psi)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    private static int Measure(string[] args, string build)
    {
        var levels = NeLevelChecker.FindLevels();
        if (args.Length > 0 && int.TryParse(args[0], out int n)) levels = levels.Take(n).ToList();
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("play bench: no level templates");
            return 1;
        }

        NeStartup.ResetRunState();
        using var host = new HeadlessHost(FrameTime) { ExpectComponentErrors = true };
        var queue = new RenderQueue();
        var render = RenderSystem.Of(host.World);
        var ui = host.World.GetSystem<UiSystem>();
        var physics = host.World.GetSystem<PhysicsWorld2D>();
        long libraryPlayBytes = 0;
        var start = new Stats();
        var load = new Stats();
        var idle = new Stats();
        var paused = new Stats();
        var stepRatios = new List<double>();
        long playTicks = 0, stepTicks = 0;
        var play = new Stats();
        var window = new Stats();
        var lobby = new Stats();

        bool Frame(Stats into)
        {
            long passes = ui.LayoutPasses;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bool go = host.Step();
            long tc = Stopwatch.GetTimestamp();
            render.Collect(queue);
            long t1 = Stopwatch.GetTimestamp();
            into.CollectTicks += t1 - tc;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            into.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency, a1 - a0, ui.LayoutPasses - passes);
            return go;
        }

        // Frames until a condition holds, back to back as the window runs them: work on other threads
        // (templates, pictures) is waited for by frames, every one of them counted and timed.
        bool Until(Func<bool> condition, Stats into)
        {
            for (int i = 0; i < LoadFrameBudget; i++)
            {
                if (condition()) return true;
                if (!Frame(into)) return condition();
            }
            return condition();
        }

        NeNetDataCenter.Stage = levels[0].Stage;
        NeNetDataCenter.GameLevel = levels[0].Level;
        long buildStart = Stopwatch.GetTimestamp();
        if (NeStartup.Build(host.World, "GameScene") is null)
        {
            Console.Error.WriteLine("play bench: the game could not be started");
            return 1;
        }
        double buildMs = (Stopwatch.GetTimestamp() - buildStart) * 1000.0 / Stopwatch.Frequency;
        Until(() => NeStageGameLevel.Instance is { IsStarted: true }, start);

        int cleared = 0;
        foreach (var (stage, level, name) in levels)
        {
            var scene = NeScene_MainGame.Instance!;
            NeStageGameLevel.UserPutObjDatas.Clear();
            var previous = NeStageGameLevel.Instance;
            var opening = scene.OpenLevel(stage, level, retry: false);
            Until(() => opening.IsCompleted && NeStageGameLevel.Instance is { IsStarted: true } l && l != previous, load);
            Frame(load); // the old level goes at the end of this frame
            var gameLevel = NeStageGameLevel.Instance;
            if (gameLevel is null || gameLevel == previous)
            {
                Console.Error.WriteLine($"play bench: {name} did not open");
                continue;
            }
            // settle: the first frames after opening still finish tweens and fades
            for (int i = 0; i < 60; i++) Frame(load);
            // idle: editing with nothing touched, what a pupil's screen does while they think (only the
            // countdown label moves, once a second)
            for (int i = 0; i < IdleFrames; i++) Frame(idle);
            // paused (as the settings and help popups pause): nothing at all changes
            NeRoot.PauseGame();
            for (int i = 0; i < IdleFrames; i++) Frame(paused);
            NeRoot.ContinueGame();

            if (gameLevel.AnswerRoot is not null)
            {
                gameLevel.ShowAnswer();
                if (gameLevel.AnswerEggMaterial is var m && m != ePhysicsMaterialType.None)
                {
                    NeStageGameLevel.UserBallMaterialType = m;
                    gameLevel.ChangeEggType(m);
                }
                Frame(load);
            }
            gameLevel.PlayLevel();
            var clock = host.World.Clock;
            double t0 = clock.GameTime;
            long library0 = physics.LibraryAllocatedBytes;
            long steps0 = physics.LibraryStepTicks;
            double frames0 = play.FrameMs.Sum();
            while (NeNetDataCenter.GameState == eGameState.Playing && clock.GameTime - t0 < gameLevel.Setting.MaxPlayTime + 3)
                Frame(play);
            libraryPlayBytes += physics.LibraryAllocatedBytes - library0;
            // the level's play frames against the physics library's steps inside them, side by side
            long levelSteps = physics.LibraryStepTicks - steps0;
            double levelFrameMs = play.FrameMs.Sum() - frames0;
            if (levelSteps > 0)
            {
                double ratio = levelFrameMs / (levelSteps * 1000.0 / Stopwatch.Frequency);
                stepRatios.Add(ratio);
                Console.WriteLine($"level {name}: play frame/physics step {ratio:F2}");
                playTicks += (long)(levelFrameMs * Stopwatch.Frequency / 1000.0);
                stepTicks += levelSteps;
            }
            if (NeNetDataCenter.GameState == eGameState.Result) cleared++;
            // the result popup opens 0.75 s later: the frames it takes to come up are a window loading
            for (int i = 0; i < 90; i++) Frame(window);
        }

        // the lobby: changing scene shows its window and list for the first time
        var change = VSceneManager.Instance?.ChangeScene("LobbyScene");
        if (change is not null)
        {
            Until(() => change.IsCompleted, lobby);
            for (int i = 0; i < 60; i++) Frame(lobby);
        }

        Console.WriteLine($"play bench: {levels.Count} levels headless at {1 / FrameTime:0} frames a second, each opened, left {IdleFrames} frames in editing with nothing touched (idle) and {IdleFrames} paused, played through its answer; {cleared} reached a result; frames run back to back, load frames too");
        Console.WriteLine($"measured build: {build}");
        Console.WriteLine($"start: building the scene {buildMs:F1} ms, then {start.Frames} frames until the first level stood, longest {start.Longest:F1} ms");
        Report("level load", load);
        Report("idle (editing, nothing touched)", idle);
        Report("paused", paused);
        Report("play", play);
        Report("result window", window);
        Report("lobby", lobby);
        double libraryPerFrame = play.Frames == 0 ? 0 : (double)libraryPlayBytes / play.Frames;
        Console.WriteLine($"play frames' allocations inside the physics library's steps: {libraryPerFrame:0} bytes per frame; the game's and the engine's own: {play.BytesPerFrame - libraryPerFrame:0}");
        Console.WriteLine($"allocated bytes per play frame: {play.BytesPerFrame:0}");
        // the first level opens in the first frames after start: the first run of most of the game's code
        Console.WriteLine($"longest load frame after the first level stood: {new[] { load.Longest, window.Longest, lobby.Longest }.Max():F1} ms");
        Console.WriteLine($"longest load frame ms: {new[] { start.Longest, load.Longest, window.Longest, lobby.Longest }.Max():F1}");
        Console.WriteLine($"layout passes per idle frame: {idle.PassesPerFrame:0.###}");
        Console.WriteLine($"idle frame ms: {idle.Median:F3}");
        Console.WriteLine($"play frames against the physics library's steps in them, all levels: {(stepTicks > 0 ? (double)playTicks / stepTicks : 0):F2}");
        double playMs = play.FrameMs.Sum();
        if (playMs > 0)
            Console.WriteLine($"play frames' time collecting the picture: {play.CollectTicks * 1000.0 / Stopwatch.Frequency / playMs:P0}, in the physics library's steps: {stepTicks * 1000.0 / Stopwatch.Frequency / playMs:P0}");
        Console.WriteLine($"play frame/physics step ratio: {WithSpread(stepRatios)} (per level)");
        return 0;
    }

    private static void Report(string what, Stats s)
        => Console.WriteLine($"{what}: {s.Frames} frames, median {s.Median:F2} ms, longest {s.Longest:F2} ms, " +
                             $"{s.BytesPerFrame:0} bytes ({s.AllocatingFrames} frames allocate) and {s.PassesPerFrame:0.###} layout passes per frame");
}
