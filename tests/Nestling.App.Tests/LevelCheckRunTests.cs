using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>Every level shipped in the content passes every rule of the level checker, the way --check-levels runs it.</summary>
[Collection("level check")]
public sealed class LevelCheckRunTests
{
    [Fact]
    public void Every_shipped_level_passes_the_level_checker()
    {
        var levels = NeLevelChecker.FindLevels();
        // six stages of five levels, each there once
        Assert.Equal(Enumerable.Range(1, 6).SelectMany(s => Enumerable.Range(1, 5).Select(l => $"Level{s:00}_{l:00}")), levels.Select(l => l.Name));
        var output = new StringWriter();
        // Each worker is started as on a pupil's machine: its home is a folder the test watches, with no
        // data or settings folder named in the environment. The checker must point them elsewhere.
        var home = Path.Combine(Path.GetTempPath(), $"nestling-check-home-{Guid.NewGuid():N}");
        Directory.CreateDirectory(home);
        // the workers' temporary folders under one of this test's own, so other runs on the machine do not count
        var temps = Path.Combine(Path.GetTempPath(), $"nestling-check-temps-{Guid.NewGuid():N}");
        Directory.CreateDirectory(temps);
        int exit;
        string[] left;
        try
        {
            exit = NeLevelChecker.Run(output, name =>
            {
                var start = AppMain.LevelCheckWorker(name);
                start.Environment["HOME"] = home;
                foreach (var variable in NeLevelChecker.UserFolderVariables) start.Environment.Remove(variable);
                return start;
            }, tempRoot: temps);
            Assert.True(Directory.GetFileSystemEntries(home).Length == 0,
                "the workers wrote into their home: " + string.Join(", ", Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories)));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
            left = Directory.GetFileSystemEntries(temps);
            Directory.Delete(temps, recursive: true);
        }
        // and the temporary folders they were given are gone
        Assert.Empty(left);

        var text = output.ToString();
        // side by side, as many at once as the machine has cores
        Assert.Contains($"levels: checking {levels.Count} levels, {Math.Min(levels.Count, Environment.ProcessorCount)} at a time", text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var perLevel = lines.Where(l => l.StartsWith('[')).ToList();
        Assert.Equal(levels.Count, perLevel.Count);
        foreach (var (_, _, name) in levels)
            Assert.Single(perLevel, l => System.Text.RegularExpressions.Regex.IsMatch(l, $@"^\[\s*\d+/{levels.Count}\] {name}  pass  answer: cleared 3★ in \d+\.\d s  empty: not cleared  hint: not cleared  fair: \d+/\d+ \(\d+\.\d%\) at ±0\.\d\d u ±\d\.\d°  chance: (\d+/\d+ \(\d+\.\d%\)|exempt)  lesson: holds in \d+ plays  fps 30/60/144: cleared 3★ / cleared 3★ / cleared 3★$"));
        Assert.Contains($"levels: {levels.Count} cleared by answer of {levels.Count}; cleared with nothing placed: 0", lines);
        Assert.Contains(lines, l => l.StartsWith($"levels: {levels.Count} of {levels.Count} pass every check", StringComparison.Ordinal));
        Assert.True(exit == 0, text);
    }
}
