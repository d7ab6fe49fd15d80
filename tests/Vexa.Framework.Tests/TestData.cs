namespace Vexa.Tests;

/// <summary>Fixture files of this test project, found from the build output.</summary>
internal static class TestData
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", "Vexa.Framework.Tests", "TestData");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/Vexa.Framework.Tests/TestData not found above " + AppContext.BaseDirectory);
    }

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
