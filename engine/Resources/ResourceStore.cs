using System.Runtime.CompilerServices;

namespace Nestling.Engine;

/// <summary>
/// Design data on disk, loaded by path without extension: templates (.json → a detached
/// <see cref="GameObject"/> tree), pictures (.png/.jpg → <see cref="Sprite"/> or <see cref="Texture2D"/>),
/// sounds (.wav → <see cref="AudioClip"/>) and text (.txt/.json/.csv/.bytes → <see cref="TextAsset"/>).
/// Files are read when first asked for, so designers can edit them without a rebuild.
///
/// Loaded assets are cached by file and kind and shared: a template is the same detached tree for every
/// caller, who instantiates it rather than changing it. <see cref="UnloadUnusedAssets"/> drops the cache
/// entries that nothing else refers to any more (it asks the garbage collector, so it is not cheap).
/// An unknown path gives null and one warning; a malformed file gives null and an error naming the file.
/// </summary>
public sealed partial class ResourceStore
{
    /// <summary>Environment variable that points at a Resources folder, overriding the search.</summary>
    public const string ContentVariable = "NESTLING_CONTENT";

    private static readonly ConditionalWeakTable<object, string> s_paths = new();

    private readonly object _lock = new();
    private readonly Dictionary<(AssetKind, string), CacheEntry> _cache = new();
    private readonly HashSet<string> _warned = new();

    public ResourceStore(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(Root)) EngineLog.Warning($"resource folder '{Root}' does not exist; nothing will load");
    }

    /// <summary>The folder that resource paths are relative to.</summary>
    public string Root { get; }

    /// <summary>A store over the content folder; with none found, one over where it should be, with an error.</summary>
    public static ResourceStore CreateDefault()
    {
        var root = FindContentRoot();
        if (root is not null) return new ResourceStore(root);
        var fallback = Path.Combine(Directory.GetCurrentDirectory(), "content", "Resources");
        EngineLog.Error($"no content/Resources folder found (set {ContentVariable}); resources will not load");
        return new ResourceStore(fallback);
    }

    /// <summary>
    /// The content's Resources folder: <see cref="ContentVariable"/> when set, else the first "content/Resources"
    /// found walking up from the program's folder, then from the current folder. Null when there is none.
    /// </summary>
    public static string? FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable(ContentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (Directory.Exists(env)) return Path.GetFullPath(env);
            EngineLog.Warning($"{ContentVariable} names '{env}', which is not a folder; searching for content/Resources");
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "content", "Resources");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>The resource path an asset was loaded from, or null for assets made in code.</summary>
    public static string? PathOf(object asset) => s_paths.TryGetValue(asset, out var p) ? p : null;

    // ---- synchronous loads ----

    /// <summary>
    /// The asset at the path as T: <see cref="GameObject"/> (a template), a component type (that component
    /// of a template's root), <see cref="Sprite"/>, <see cref="Texture2D"/>, <see cref="AudioClip"/>,
    /// <see cref="TextAsset"/>, string (a text file's text), or object (whatever the path holds).
    /// </summary>
    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>
    /// Whatever the path holds, trying template, picture (as a sprite), sound, then text. A ".json" file
    /// counts as a template here; ask for a <see cref="TextAsset"/> to read one as data.
    /// </summary>
    public object? Load(string path) => Load(path, typeof(object));

    public object? Load(string path, Type type)
    {
        if (!TryRequest(path, type, out var at)) return null;
        if (TryGetCached(at, out var hit)) return Convert(hit, type, at);
        return Convert(Complete(Read(at)), type, at);
    }

    /// <summary>True when the path holds an asset of any kind (a bad path logs an error and gives false).</summary>
    public bool Exists(string path)
    {
        if (!ResourcePath.TryNormalize(path, out var rel, out var reason)) { Reject(path, reason); return false; }
        return Locate(rel, null) is not null;
    }

    /// <summary>Every asset of type T in the folder and its subfolders, ordered by path.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        if (!ResourcePath.TryNormalize(folder, out var rel, out var reason)) { Reject(folder, reason); return []; }
        var dir = rel.Length == 0 ? Root : FindEntry(rel, directory: true);
        if (dir is null) return [];
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(SpriteSettings.SidecarSuffix, StringComparison.OrdinalIgnoreCase)) continue;
            var ext = Path.GetExtension(name).ToLowerInvariant();
            if (!KnownExtensions.Contains(ext)) continue;
            var relFile = Path.GetRelativePath(Root, file).Replace('\\', '/');
            paths.Add(relFile[..^ext.Length]);
        }
        var result = new List<T>();
        foreach (var p in paths)
        {
            if (TryKindOf(typeof(T), out var kind) && Locate(p, kind) is null) continue; // another kind of file
            if (Load(p, typeof(T)) is T t) result.Add(t);
        }
        return result.ToArray();
    }

    // ---- cache ----

    private sealed class CacheEntry(object asset)
    {
        public object? Strong = asset;
        public WeakReference? Weak;
    }

    /// <summary>Number of cached assets.</summary>
    public int CachedCount { get { lock (_lock) return _cache.Count; } }

    /// <summary>True when an asset of any kind from this path is in the cache.</summary>
    public bool IsCached(string path)
    {
        if (!ResourcePath.TryNormalize(path, out var rel, out _)) return false;
        foreach (var kind in Enum.GetValues<AssetKind>())
        {
            if (Locate(rel, kind) is not { } at) continue;
            lock (_lock)
                if (_cache.TryGetValue((kind, at.FullPath), out var e) && (e.Strong ?? e.Weak?.Target) is not null) return true;
        }
        return false;
    }

    /// <summary>
    /// Drops cached assets that nothing outside the cache refers to: templates no live field points at,
    /// sprites no renderer shows, and so on. Returns how many entries were dropped.
    /// </summary>
    public int UnloadUnusedAssets()
    {
        lock (_lock) Weaken();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int dropped = 0;
        lock (_lock)
        {
            foreach (var (key, entry) in _cache.ToArray())
            {
                if (entry.Strong is not null) continue; // taken again while collecting
                var target = entry.Weak?.Target;
                if (target is null || target is EngineObject { IsDestroyed: true }) { _cache.Remove(key); dropped++; }
                else { entry.Strong = target; entry.Weak = null; }
            }
            _warned.Clear();
        }
        return dropped;
    }

    // Kept out of line so no stack slot of the caller still holds an asset during the collection.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Weaken()
    {
        foreach (var entry in _cache.Values)
        {
            if (entry.Strong is null) continue;
            entry.Weak = new WeakReference(entry.Strong);
            entry.Strong = null;
        }
    }

    private bool TryGetCached(Located at, out object asset)
    {
        lock (_lock)
        {
            if (_cache.TryGetValue((at.Kind, at.FullPath), out var entry))
            {
                var a = entry.Strong ?? entry.Weak?.Target;
                if (a is not null && a is not EngineObject { IsDestroyed: true })
                {
                    entry.Strong = a;
                    entry.Weak = null;
                    asset = a;
                    return true;
                }
                _cache.Remove((at.Kind, at.FullPath));
            }
        }
        asset = null!;
        return false;
    }

    /// <summary>Caches the asset unless an equal load won the race; returns the one kept.</summary>
    private object AddToCache(Located at, object asset)
    {
        if (TryGetCached(at, out var existing)) return existing;
        lock (_lock) _cache[(at.Kind, at.FullPath)] = new CacheEntry(asset);
        s_paths.AddOrUpdate(asset, at.Path);
        return asset;
    }

    // ---- requests ----

    private bool TryRequest(string path, Type type, out Located at)
    {
        at = default;
        if (!TryKindOf(type, out var kind))
        {
            EngineLog.Error($"resources of type {type.Name} cannot be loaded ('{path}')");
            return false;
        }
        if (!ResourcePath.TryNormalize(path, out var rel, out var reason)) { Reject(path, reason); return false; }
        if (Locate(rel, kind) is not { } found)
        {
            WarnMissing(rel, kind);
            return false;
        }
        at = found;
        return true;
    }

    /// <summary>What kind of file a request type asks for; null kind means whatever the path holds.</summary>
    private static bool TryKindOf(Type type, out AssetKind? kind)
    {
        kind = null;
        if (type == typeof(object)) return true;
        if (type == typeof(GameObject) || type == typeof(EngineObject) || typeof(Component).IsAssignableFrom(type)) kind = AssetKind.Template;
        else if (type == typeof(Sprite)) kind = AssetKind.Sprite;
        else if (type == typeof(Texture2D)) kind = AssetKind.Texture;
        else if (type == typeof(AudioClip)) kind = AssetKind.Clip;
        else if (type == typeof(TextAsset) || type == typeof(string)) kind = AssetKind.Text;
        else return false;
        return true;
    }

    private static object? Convert(object? asset, Type type, Located at)
    {
        if (asset is null) return null;
        if (type == typeof(string)) return (asset as TextAsset)?.Text;
        if (typeof(Component).IsAssignableFrom(type) && asset is GameObject go)
        {
            var c = go.GetComponent(type);
            if (c is null) EngineLog.Warning($"template '{at.Path}' has no {type.Name} on its root");
            return c;
        }
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    private void Reject(string? path, string reason) => EngineLog.Error($"resource path '{path}' rejected: {reason}");

    private void WarnMissing(string rel, AssetKind? kind)
    {
        lock (_lock)
            if (!_warned.Add($"{kind}:{rel}")) return;
        EngineLog.Warning(kind is null ? $"no resource at '{rel}'" : $"no {KindName(kind.Value)} at '{rel}'");
    }
}
