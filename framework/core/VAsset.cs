using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// The handle of one named asset: its source type, its resource path, and the asset once loaded.
/// Loading a scene object raises the global event "OnSceneObjectAssetLoaded" with the result.
/// </summary>
public class VAsset
{
    private readonly eAssetType _assetType;
    private readonly string _assetName;
    private object? _implAsset;

    public VAsset(eAssetType asset_type, string asset_name)
    {
        _assetType = asset_type;
        _assetName = asset_name ?? throw new ArgumentNullException(nameof(asset_name));
    }

    public string AssetName => _assetName;
    public eAssetType AssetType => _assetType;
    public bool IsLoaded => _implAsset is not null;

    /// <summary>
    /// Loads whatever the path holds and gives it as T: null when nothing is there, an
    /// <see cref="InvalidCastException"/> when it is something else. Other source types give null.
    /// </summary>
    public T? Load<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.EngineResources)
        {
            _implAsset = Resources.Load(_assetName);
            result = As<T>(_implAsset);
        }
        Announce(result);
        return result;
    }

    /// <summary>As <see cref="Load{T}"/>, with the store's asynchronous load; resumes on the caller's context.</summary>
    public async Task<T?> LoadAsync<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.EngineResources)
        {
            _implAsset = await Resources.LoadAsync(_assetName);
            result = As<T>(_implAsset);
        }
        Announce(result);
        return result;
    }

    private T? As<T>(object? asset) where T : class
    {
        if (asset is null) return null;
        if (asset is T t) return t;
        throw new InvalidCastException($"'{_assetName}' holds a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    private static void Announce<T>(T? result) where T : class
    {
        if (typeof(T).IsAssignableFrom(typeof(GameObject)))
            VEventHandler.ExecuteEvent(VEvents.OnSceneObjectAssetLoaded, result);
    }

    /// <summary>A copy of the loaded template at a world position and rotation under a parent; null without one.</summary>
    public GameObject? Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_assetType != eAssetType.EngineResources || _implAsset is not GameObject template) return null;
        return EngineObject.Instantiate(template, position, rotation, parent);
    }

    /// <summary>As <see cref="Instantiate"/>; a failing copy is logged and gives null.</summary>
    public Task<GameObject?> InstantiateAsync(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        try
        {
            return Task.FromResult(Instantiate(position, rotation, parent));
        }
        catch (Exception e)
        {
            VLogger.WriteError("[VAsset][{0}]{1}", _assetName, e.Message);
            return Task.FromResult<GameObject?>(null);
        }
    }

    // Downloadable content has no source in this build.
    public float GetLoadProgress() => 0f;
    public bool IsLoadDone() => false;
    public void Release() { }
    public static bool AddressableResourceExists(object key) => false;
    public static Task DownloadAllAssets(IList<object> keys) => Task.CompletedTask;
    public static float GetDownloadPercent() => 0f;
}
