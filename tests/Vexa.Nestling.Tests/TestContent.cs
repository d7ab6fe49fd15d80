using Nestling.Engine;

namespace Vexa.Nestling.Tests;

/// <summary>
/// The game's content with the test levels of TestData in place of the game's levels, in a folder of
/// its own made once per run. Level templates are the one kind of design data that tests bring: levels are written by
/// hand for the game and change with it, the fixtures here stay put.
/// </summary>
internal static class TestContent
{
    private static readonly Lazy<string> s_root = new(Build);
    private static readonly Lazy<ResourceStore> s_store = new(() => new ResourceStore(Root));

    private static readonly Lazy<ResourceStore> s_game = new(() => new ResourceStore(
        ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("no content/Resources folder found")));

    public static string Root => s_root.Value;

    /// <summary>
    /// One store over the game's own content for the run's worlds, so each test's world does not decode
    /// the same pictures again (the store holds content only, nothing of a world).
    /// </summary>
    public static ResourceStore GameStore => s_game.Value;

    /// <summary>One store over <see cref="Root"/> for the run, so that pictures are decoded once.</summary>
    public static ResourceStore Store => s_store.Value;

    private static string Build()
    {
        var content = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("no content/Resources folder found");
        var target = RunFolders.Make("nestling-tests-");
        CopyTree(content, target);
        // only the fixtures' levels: the game's own come and go as they are worked on, and a test of a
        // level that does not exist needs one that surely does not
        var levels = Path.Combine(target, "02. Level");
        if (Directory.Exists(levels)) Directory.Delete(levels, recursive: true);
        CopyTree(Path.Combine(AppContext.BaseDirectory, "TestData", "Resources"), target);
        return target;
    }

    private static readonly Dictionary<string, ResourceStore> s_withLevels = new();

    /// <summary>
    /// The game's content with only the levels of TestData/{folder} in "02. Level/", in a folder of its own
    /// made once per run: tests whose cases were written against a set of levels keep that set.
    /// </summary>
    public static ResourceStore WithLevels(string folder)
    {
        lock (s_withLevels)
        {
            if (s_withLevels.TryGetValue(folder, out var store)) return store;
            var content = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("no content/Resources folder found");
            var target = RunFolders.Make("nestling-tests-");
            CopyTree(content, target);
            var levels = Path.Combine(target, "02. Level");
            if (Directory.Exists(levels)) Directory.Delete(levels, recursive: true);
            CopyTree(Path.Combine(AppContext.BaseDirectory, "TestData", folder), levels);
            return s_withLevels[folder] = new ResourceStore(target);
        }
    }

    private static void CopyTree(string source, string target)
    {
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }
}
