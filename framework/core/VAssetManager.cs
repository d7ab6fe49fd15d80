using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Loads assets and copies templates by resource path ("01. Gui/BallIndicator"), at once or awaitably.
/// Handles asked for with caching are kept by name and load once. Forms without a source type use
/// <see cref="DefaultAssetType"/>, which the game sets to <see cref="eAssetType.EngineResources"/> at start.
/// Main thread only.
/// </summary>
public static class VAssetManager
{
    private static readonly Dictionary<string, VAsset> _cachingAssets = new();

    public static eAssetType DefaultAssetType { get; set; } = eAssetType.AddressableAsset;

    // ---- handles ----

    /// <summary>The cached handle of the name (whatever its source type) when caching, else a new handle.</summary>
    public static VAsset GetAsset(eAssetType asset_type, string assetName, bool caching = false)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (caching && _cachingAssets.TryGetValue(assetName, out var cached)) return cached;
        var asset = new VAsset(asset_type, assetName);
        if (caching) _cachingAssets[assetName] = asset;
        return asset;
    }

    public static VAsset GetAsset(string assetName, bool caching = false) => GetAsset(DefaultAssetType, assetName, caching);

    // ---- loads ----

    public static T? Load<T>(eAssetType asset_type, string assetName, bool caching = false) where T : class
        => GetAsset(asset_type, assetName, caching).Load<T>();

    public static T? Load<T>(string assetName, bool caching = false) where T : class
        => Load<T>(DefaultAssetType, assetName, caching);

    public static Task<T?> LoadAsync<T>(eAssetType asset_type, string assetName, bool caching = false) where T : class
        => GetAsset(asset_type, assetName, caching).LoadAsync<T>();

    public static Task<T?> LoadAsync<T>(string assetName, bool caching = false) where T : class
        => LoadAsync<T>(DefaultAssetType, assetName, caching);

    // ---- copies ----

    /// <summary>A copy of the template; null for an empty name or a path with no template.</summary>
    public static GameObject? Instantiate(eAssetType asset_type, string assetName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        var asset = GetAsset(asset_type, assetName, false);
        if (!asset.IsLoaded) asset.Load<GameObject>();
        return asset.Instantiate(position, rotation, parent);
    }

    public static T? Instantiate<T>(eAssetType asset_type, string assetName, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
        => Pick<T>(Instantiate(asset_type, assetName, position, rotation, parent));

    public static T? Instantiate<T>(eAssetType asset_type, string assetName) where T : class
        => Instantiate<T>(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null);

    public static T? Instantiate<T>(string assetName, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
        => Instantiate<T>(DefaultAssetType, assetName, position, rotation, parent);

    public static T? Instantiate<T>(string assetName) where T : class
        => Instantiate<T>(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>A copy of the template, loading it first when its handle has nothing; null for an empty name.</summary>
    public static async Task<GameObject?> InstantiateAsync(eAssetType asset_type, string assetName, Vector3 position, Quaternion rotation,
        Transform? parent = null, bool caching = false)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        var asset = GetAsset(asset_type, assetName, caching);
        if (!asset.IsLoaded) await asset.LoadAsync<GameObject>();
        return await asset.InstantiateAsync(position, rotation, parent);
    }

    public static Task<GameObject?> InstantiateAsync(eAssetType asset_type, string assetName)
        => InstantiateAsync(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static Task<GameObject?> InstantiateAsync(string assetName, Vector3 position, Quaternion rotation,
        Transform? parent = null, bool caching = false)
        => InstantiateAsync(DefaultAssetType, assetName, position, rotation, parent, caching);

    public static Task<GameObject?> InstantiateAsync(string assetName)
        => InstantiateAsync(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    /// <summary>The copy itself for T = scene object, else the T on the copy's root; a copy without one stays in the scene.</summary>
    public static async Task<T?> InstantiateAsync<T>(eAssetType asset_type, string assetName, Vector3 position, Quaternion rotation,
        Transform? parent = null, bool caching = false) where T : class
        => Pick<T>(await InstantiateAsync(asset_type, assetName, position, rotation, parent, caching));

    public static Task<T?> InstantiateAsync<T>(eAssetType asset_type, string assetName) where T : class
        => InstantiateAsync<T>(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static Task<T?> InstantiateAsync<T>(string assetName, Vector3 position, Quaternion rotation,
        Transform? parent = null, bool caching = false) where T : class
        => InstantiateAsync<T>(DefaultAssetType, assetName, position, rotation, parent, caching);

    public static Task<T?> InstantiateAsync<T>(string assetName) where T : class
        => InstantiateAsync<T>(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    private static T? Pick<T>(GameObject? copy) where T : class
    {
        if (copy is null) return null;
        if (copy is T itself) return itself;
        return copy.GetComponent<T>();
    }

    // ---- releasing and downloads ----

    /// <summary>No cached handles and the default source, as a new run starts.</summary>
    internal static void ResetRunState()
    {
        _cachingAssets.Clear();
        DefaultAssetType = eAssetType.AddressableAsset;
    }

    /// <summary>Forgets every cached handle, then lets the store drop what nothing uses any more.</summary>
    public static void ReleaseCachingAssets()
    {
        _cachingAssets.Clear();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Forgets the cached handle of one name; the next cached request loads again.</summary>
    public static void ReleaseAsset(string assetName)
    {
        if (assetName is not null) _cachingAssets.Remove(assetName);
    }

    public static Task DownloadAllAssets(IList<object>? downloadAssetKeys)
        => downloadAssetKeys is null ? Task.CompletedTask : VAsset.DownloadAllAssets(downloadAssetKeys);

    public static float GetDownloadPercent() => 0f;
}
