using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Nestling.Engine;

namespace Vexa.Nestling;

// The run over every level. The game keeps its state in statics for the whole process, so levels are
// checked side by side in processes of their own, never in threads of one.
public sealed partial class NeLevelChecker
{
    /// <summary>What a worker prints before its verdict, so that its log lines can be told apart.</summary>
    public const string VerdictPrefix = "level-verdict: ";

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>
    /// Checks one level in this process and prints its verdict as one JSON line (for the run over all
    /// levels) after its summary line. Returns 0 when the level passes every rule. <paramref name="lessonSeed"/>
    /// and <paramref name="lessonBudget"/> let a designer run the lesson search wider than the course's fixed one.
    /// </summary>
    public static int RunWorker(string name, TextWriter output, int chanceTrials = ChanceTrials, TextWriter? trace = null,
        int? lessonSeed = null, int lessonBudget = LessonBudget)
    {
        var found = FindLevels().FirstOrDefault(l => l.Name == name);
        if (found.Name is null)
        {
            output.WriteLine($"levels: no level template \"02. Level/{name}\"");
            return 2;
        }
        var verdict = CheckInFreshGame(found.Stage, found.Level, found.Name,
            new CheckOptions { ChanceTrials = chanceTrials, LessonSeed = lessonSeed, LessonBudget = lessonBudget }, trace);
        if (verdict is null)
        {
            output.WriteLine("levels: the game could not be started");
            return 2;
        }
        output.WriteLine(Describe(verdict));
        output.WriteLine(VerdictPrefix + JsonSerializer.Serialize(verdict, s_json));
        return verdict.Passed ? 0 : 1;
    }

    /// <summary>
    /// Starts the game headless the way the app does and checks one level in it; <paramref name="store"/>
    /// is the content its world reads (null: the game's own).
    /// </summary>
    public static Verdict? CheckInFreshGame(int stage, int level, string name, int chanceTrials = ChanceTrials, TextWriter? trace = null,
        ResourceStore? store = null, string? customLevel = null, Action<string, double>? progress = null)
        => CheckInFreshGame(stage, level, name, new CheckOptions { ChanceTrials = chanceTrials }, trace, store, customLevel, progress);

    /// <summary>
    /// As above, checked as <paramref name="options"/> say: a level editor hands in the level (its JSON as
    /// <paramref name="customLevel"/>, or a store holding "02. Level/{name}") and the lesson to hold it to,
    /// and reads the verdict's faults and <see cref="Verdict.Lesson"/> (the placement that broke the
    /// lesson, if any).
    /// </summary>
    public static Verdict? CheckInFreshGame(int stage, int level, string name, CheckOptions options, TextWriter? trace = null,
        ResourceStore? store = null, string? customLevel = null, Action<string, double>? progress = null)
    {
        NeStartup.ResetRunState();
        // a shipped command: a failing component is logged, as in the window, and the check goes on
        using var host = new HeadlessHost(1f / 60f) { ExpectComponentErrors = true };
        if (store is not null) host.World.Resources = store;
        if (customLevel is not null && NeCustomLevel.Use(customLevel, new NeCustomLevel.Info(name, name, "LobbyScene"), host.World.Resources) is { } problem)
        {
            VLogger.WriteError("[NeLevelChecker] {0}", problem);
            return null;
        }
        NeStageGameLevel.UserPutObjDatas.Clear();
        NeStageGameLevel.UserBallMaterialType = ePhysicsMaterialType.None;
        NeNetDataCenter.Stage = stage;
        NeNetDataCenter.GameLevel = level;
        if (NeStartup.Build(host.World, "GameScene") is null) return null;
        var checker = new NeLevelChecker(host);
        // the game scene opens the selected level as it starts: let that finish before opening others
        checker.WaitUntil(() => NeStageGameLevel.Instance is { IsStarted: true });
        checker.Trace = trace;
        checker.Progress = progress;
        return checker.CheckAll(stage, level, name, options);
    }

    /// <summary>The stage and level number a teacher's level is checked as (no level of the course, never exempt).</summary>
    public const int CustomStage = 1, CustomLevel = 0;

    /// <summary>What a file worker prints as it goes: "level-progress: 0.42 chance".</summary>
    public const string ProgressPrefix = "level-progress: ";

    /// <summary>
    /// Checks a level file (a teacher's) in this process as <see cref="RunWorker"/> checks a shipped level,
    /// printing its progress lines, its summary and its verdict. A file that would not open is refused with
    /// the reason (exit code 2).
    /// </summary>
    public static int RunFileWorker(string file, TextWriter output, int chanceTrials = ChanceTrials, TextWriter? trace = null, ResourceStore? store = null)
    {
        NeStartup.RegisterComponents();
        var read = store ?? ResourceStore.CreateDefault();
        if (NeCustomLevel.ReadFile(file, read, out var json) is { } problem)
        {
            output.WriteLine($"levels: {problem}");
            return 2;
        }
        var name = Path.GetFileNameWithoutExtension(file);
        var verdict = CheckInFreshGame(CustomStage, CustomLevel, name, chanceTrials, trace, read, json, (what, done) =>
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}{1:0.00} {2}", ProgressPrefix, done, what));
            output.Flush();
        });
        if (verdict is null)
        {
            output.WriteLine("levels: the game could not be started");
            return 2;
        }
        output.WriteLine(Describe(verdict));
        output.WriteLine(VerdictPrefix + JsonSerializer.Serialize(verdict, s_json));
        return verdict.Passed ? 0 : 1;
    }

    /// <summary>Reads a verdict line a worker printed (after <see cref="VerdictPrefix"/>); null when it is none.</summary>
    public static Verdict? ReadVerdict(string json)
    {
        try { return JsonSerializer.Deserialize<Verdict>(json, s_json); }
        catch (JsonException) { return null; }
    }

    /// <summary>A verdict as one JSON line, as a worker prints it.</summary>
    public static string WriteVerdict(Verdict verdict) => JsonSerializer.Serialize(verdict, s_json);

    /// <summary>
    /// Checks every level under "02. Level/", each in a worker process made by <paramref name="worker"/>
    /// (given the level's name; it must run <see cref="RunWorker"/>), up to <paramref name="parallel"/> at
    /// once. Prints a line per level as it finishes, with the count done, then the totals. Returns 0 when
    /// every level passes. Each worker's data and settings go into a folder of its own under
    /// <paramref name="tempRoot"/> (the system's temporary folder unless given), removed when it ends.
    /// </summary>
    public static int Run(TextWriter output, Func<string, ProcessStartInfo> worker, int parallel = 0, string? tempRoot = null)
    {
        var levels = FindLevels();
        if (levels.Count == 0)
        {
            output.WriteLine("levels: no level templates under \"02. Level/\"");
            return 1;
        }
        if (parallel <= 0) parallel = Math.Max(1, Environment.ProcessorCount);
        parallel = Math.Min(parallel, levels.Count);
        output.WriteLine($"levels: checking {levels.Count} levels, {parallel} at a time");
        var clock = Stopwatch.StartNew();
        var verdicts = new Verdict?[levels.Count];
        var gate = new object();
        int done = 0;
        using var signals = WatchStopSignals();
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var name = levels[i].Name;
            var (verdict, problem) = RunWorkerProcess(worker(name), tempRoot ?? Path.GetTempPath());
            verdicts[i] = verdict;
            if (StoppedBy is not null) return;
            lock (gate)
            {
                done++;
                var line = verdict is not null ? Describe(verdict) : $"{name}  FAIL  the check did not finish: {problem}";
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "[{0,2}/{1}] {2}", done, levels.Count, line));
                output.Flush();
            }
        });
        if (StoppedBy is { } signal)
        {
            output.WriteLine($"levels: stopped by {signal} after {done} of {levels.Count} levels");
            return ExitCodeOf(signal);
        }
        int cleared = verdicts.Count(v => v is { Answer.Cleared: true });
        int emptyCleared = verdicts.Count(v => v is { Empty.Cleared: true });
        int passed = verdicts.Count(v => v is { Passed: true });
        output.WriteLine($"levels: {cleared} cleared by answer of {levels.Count}; cleared with nothing placed: {emptyCleared}");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "levels: {0} of {1} pass every check ({2:0.0} s)", passed, levels.Count, clock.Elapsed.TotalSeconds));
        return passed == levels.Count ? 0 : 1;
    }

    /// <summary>
    /// The environment variables that name the user's data and settings folders. A worker gets them all
    /// pointed at a temporary folder of its own: a check must not leave logs, settings or a database in the
    /// user's folders, nor let thirty runs push the user's own logs out of the kept few.
    /// </summary>
    public static readonly string[] UserFolderVariables =
        ["XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME", "LOCALAPPDATA", "APPDATA", "NESTLING_DATA_DIR"];

    private static (Verdict? Verdict, string Problem) RunWorkerProcess(ProcessStartInfo start, string tempRoot)
    {
        var data = Path.Combine(tempRoot, $"nestling-level-check-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(data);
            foreach (var variable in UserFolderVariables) start.Environment[variable] = data;
            return RunWorkerProcessIn(start);
        }
        finally
        {
            try
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a leftover temporary folder is no reason to fail the check
            }
        }
    }

    private static (Verdict? Verdict, string Problem) RunWorkerProcessIn(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        PrepareWorker(start);
        using var process = new Process { StartInfo = start };
        try
        {
            if (!StartWorker(process)) return (null, "the run was stopped");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return (null, $"the worker '{start.FileName}' did not start: {e.Message}");
        }
        try
        {
            return ReadWorker(process);
        }
        finally
        {
            WorkerEnded(process);
        }
    }

    private static (Verdict? Verdict, string Problem) ReadWorker(Process process)
    {
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors)
            {
                errors.Add(e.Data);
                if (errors.Count > 20) errors.RemoveAt(0);
            }
        };
        process.BeginErrorReadLine();
        Verdict? verdict = null;
        string? last = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(VerdictPrefix, StringComparison.Ordinal))
            {
                try
                {
                    verdict = JsonSerializer.Deserialize<Verdict>(line[VerdictPrefix.Length..], s_json);
                }
                catch (JsonException e)
                {
                    last = $"unreadable verdict: {e.Message}";
                }
            }
            else if (line.Length > 0) last = line;
        }
        process.WaitForExit();
        if (verdict is not null) return (verdict, "");
        string tail;
        lock (errors) tail = string.Join(" | ", errors.TakeLast(3));
        return (null, $"exit code {process.ExitCode}; {last ?? "no output"}{(tail.Length > 0 ? "; " + tail : "")}");
    }
}
