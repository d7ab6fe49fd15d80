using System.Diagnostics;

namespace Nestling.App.Tests;

/// <summary>
/// A --check-levels run that is stopped takes its worker processes with it: a SIGTERM ends them at once,
/// and a run that is killed outright leaves none behind either (they used to go on for minutes).
/// </summary>
[Collection("level check")]
public sealed class LevelCheckStopTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public void Stopping_the_run_ends_its_workers(string signal)
    {
        var data = Path.Combine(Path.GetTempPath(), $"nestling-check-stop-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(AppMain).Assembly.Location);
        psi.ArgumentList.Add("--check-levels");
        foreach (var variable in Vexa.Nestling.NeLevelChecker.UserFolderVariables) psi.Environment[variable] = data;
        psi.Environment["TMPDIR"] = data;
        using var run = Process.Start(psi)!;
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        run.OutputDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        run.ErrorDataReceived += (_, _) => { };
        run.BeginOutputReadLine();
        run.BeginErrorReadLine();
        var workers = new List<int>();
        try
        {
            // wait until the workers run (each a child of the run, checking one level)
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (DateTime.UtcNow < until && workers.Count < 2 && !run.HasExited)
            {
                Thread.Sleep(200);
                workers = ChildrenOf(run.Id).Where(p => CommandLine(p).Contains("--check-level\0", StringComparison.Ordinal)).ToList();
            }
            Assert.True(workers.Count >= 2, $"the run started no workers (exited: {run.HasExited})");
            Thread.Sleep(500);

            XTools.Run("kill", $"-{signal}", run.Id.ToString());
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), $"SIG{signal} did not end the run");
            if (signal == "TERM")
            {
                // it says why it ended, and ends as a stopped program does
                run.WaitForExit();
                Assert.Equal(143, run.ExitCode);
                Assert.Contains(said, l => l.StartsWith("levels: stopped by SIGTERM after ", StringComparison.Ordinal));
            }
            // a second is what they are given; a loaded machine (a test run beside other runs) gets ample
            // slack: what this guards against is workers going on for minutes
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (DateTime.UtcNow < deadline && workers.Any(IsRunning)) Thread.Sleep(50);
            var left = workers.Where(IsRunning).ToList();
            Assert.True(left.Count == 0, $"after SIG{signal} to the run, {left.Count} of {workers.Count} workers still run");
        }
        finally
        {
            foreach (var pid in workers.Where(IsRunning))
                try { Process.GetProcessById(pid).Kill(); } catch (ArgumentException) { }
            if (!run.HasExited) run.Kill(entireProcessTree: true);
            run.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static IEnumerable<int> ChildrenOf(int parent)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            var stat = Stat(pid);
            if (stat is not null && stat.Value.Parent == parent) yield return pid;
        }
    }

    private static string CommandLine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>Alive and not a zombie waiting for a parent that is gone.</summary>
    private static bool IsRunning(int pid) => Stat(pid) is { State: not 'Z' and not 'X' };

    private static (char State, int Parent)? Stat(int pid)
    {
        string text;
        try { text = File.ReadAllText($"/proc/{pid}/stat"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // pid (name) state ppid ...; the name may hold spaces and brackets
        var rest = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (rest[0][0], int.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
