using System.Diagnostics;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// The same placement plays the same way in every process, however long its loads took: the level
/// checker's answer of 4-4 (a knife-edge belt-and-fan level) traced by processes whose every opening of
/// the level takes a different number of frames.
/// </summary>
public sealed class SamePlayTests
{
    private static string AnswerTrace(int loadFrames)
    {
        var start = AppMain.LevelCheckWorker("Level04_04");
        start.ArgumentList.Add("--trace");
        start.ArgumentList.Add("--load-frames");
        start.ArgumentList.Add(loadFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var temp = Path.Combine(Path.GetTempPath(), $"nestling-same-play-{Guid.NewGuid():N}");
        Directory.CreateDirectory(temp);
        try
        {
            foreach (var variable in NeLevelChecker.UserFolderVariables) start.Environment[variable] = temp;
            start.RedirectStandardError = true;
            start.RedirectStandardOutput = true;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            // the first attempt is the answer's: "answer: 0.25, egg at (x, y) ... -> cleared", a line once it
            // has ended; the rest of the check is not what this compares, so the worker is ended there
            var read = Task.Run(() =>
            {
                var seen = new System.Text.StringBuilder();
                while (process.StandardError.ReadLine() is { } l)
                {
                    if (l.StartsWith("answer: ", StringComparison.Ordinal)) return (Line: l, Seen: seen.ToString());
                    seen.AppendLine(l);
                }
                return (Line: (string?)null, Seen: seen.ToString());
            });
            Assert.True(read.Wait(120_000), "the answer's attempt did not finish");
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            Assert.True(process.WaitForExit(30_000), "the worker did not end");
            var (line, errors) = read.Result;
            Assert.False(line is null, "no answer trace in the worker's output:\n" + errors + output.Result);
            return line!.Split("[", 2)[0].Trim(); // up to any log line that followed on it
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void The_answer_plays_the_same_egg_path_in_processes_whose_loads_take_different_times()
    {
        var traces = new[] { 0, 1, 2 }.AsParallel().Select(n => (n, AnswerTrace(n))).OrderBy(t => t.n).Select(t => t.Item2).ToList();
        Assert.Contains("egg at", traces[0]);
        Assert.All(traces, t => Assert.Equal(traces[0], t));
    }
}
