namespace Nestling.Engine;

/// <summary>
/// The current world's resource store (<see cref="World.Resources"/>), for code that has no world at
/// hand. Made on first use from <see cref="ResourceStore.FindContentRoot"/>; a host, tool or test may
/// set another for its world before loading anything.
/// </summary>
public static class Resources
{
    public static ResourceStore Store
    {
        get => World.Require("Resources.Store").Resources;
        set => World.Require("Resources.Store").Resources = value;
    }

    /// <inheritdoc cref="ResourceStore.Load{T}(string)"/>
    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);

    public static object? Load(string path) => Store.Load(path);

    /// <inheritdoc cref="ResourceStore.LoadAsync{T}(string)"/>
    public static Task<T?> LoadAsync<T>(string path) where T : class => Store.LoadAsync<T>(path);

    public static Task<object?> LoadAsync(string path) => Store.LoadAsync(path);

    public static T[] LoadAll<T>(string folder) where T : class => Store.LoadAll<T>(folder);

    public static bool Exists(string path) => Store.Exists(path);

    /// <inheritdoc cref="ResourceStore.UnloadUnusedAssets"/>
    public static int UnloadUnusedAssets() => Store.UnloadUnusedAssets();
}
