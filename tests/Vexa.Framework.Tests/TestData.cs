namespace Vexa.Tests;

/// <summary>Fixture files of this test project, copied beside the test assembly.</summary>
internal static class TestData
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "TestData");

    /// <summary>A private copy of a fixture folder, so a test may add files to it.</summary>
    public static string CopyToTemp(string relative)
    {
        var source = Path.Combine(Root, relative);
        var target = Path.Combine(Path.GetTempPath(), "vexa-tests-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }
}
