namespace Nestling.Backend;

/// <summary>
/// Where the bundled content lives: "content/" beside the program (copied there by the build), or, when
/// run from a source tree, the nearest "content/" above it.
/// </summary>
public static class ContentPaths
{
    public static string? FontsFolder() => Find(Path.Combine("content", "Fonts"), FontTextMeasurer.RegularFileName);

    /// <summary>The first folder named <paramref name="relative"/> holding <paramref name="marker"/>, from the program's folder upwards.</summary>
    public static string? Find(string relative, string marker)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(Path.Combine(candidate, marker))) return candidate;
        }
        return null;
    }
}
