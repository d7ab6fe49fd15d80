namespace Nestling.Engine;

/// <summary>
/// The program's resource store. Made on first use from <see cref="ResourceStore.FindContentRoot"/>;
/// a host or tool may set another before loading anything.
/// </summary>
public static class Resources
{
    private static ResourceStore? s_store;

    public static ResourceStore Store
    {
        get => LazyInitializer.EnsureInitialized(ref s_store, CreateDefault);
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static ResourceStore CreateDefault()
    {
        var root = ResourceStore.FindContentRoot();
        if (root is not null) return new ResourceStore(root);
        var fallback = Path.Combine(Directory.GetCurrentDirectory(), "content", "Resources");
        EngineLog.Error($"no content/Resources folder found (set {ResourceStore.ContentVariable}); resources will not load");
        return new ResourceStore(fallback);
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
