namespace Nestling.Engine;

// Templates that live outside the content folder (a level a teacher made, opened from a file or held by
// the editor) are given a resource path of their own, so that everything that loads by path (nested
// instances, asynchronous loads, the game's own level opening) finds them as it finds shipped ones.
public sealed partial class ResourceStore
{
    private const string MountPrefix = "<mounted>/";

    private readonly Dictionary<string, (string Text, string Label, int Version)> _mounted = new(StringComparer.OrdinalIgnoreCase);
    private int _mountVersion;

    /// <summary>
    /// Makes <paramref name="json"/> the template at <paramref name="path"/>, ahead of any file there;
    /// <paramref name="label"/> names it in errors (the file it came from). Mounting again replaces it:
    /// the next load reads the new text, never a copy cached from the old one.
    /// </summary>
    public void MountTemplate(string path, string json, string label)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!ResourcePath.TryNormalize(path, out var rel, out var reason)) throw new ArgumentException($"invalid resource path '{path}': {reason}", nameof(path));
        lock (_lock) _mounted[rel] = (json, string.IsNullOrWhiteSpace(label) ? rel : label, ++_mountVersion);
    }

    /// <summary>Takes a mounted template away again; the path then finds what the content folder holds, if anything.</summary>
    public bool Unmount(string path)
    {
        if (!ResourcePath.TryNormalize(path, out var rel, out _)) return false;
        lock (_lock) return _mounted.Remove(rel);
    }

    private Located? LocateMounted(string rel, AssetKind? kind)
    {
        if (kind is not (null or AssetKind.Template)) return null;
        lock (_lock)
        {
            if (!_mounted.TryGetValue(rel, out var m)) return null;
            // the version is part of the cache key: a template mounted again is a new asset
            return new Located(AssetKind.Template, rel, $"{MountPrefix}{m.Version}/{rel}", m.Label);
        }
    }

    private static bool IsMounted(Located at) => at.FullPath.StartsWith(MountPrefix, StringComparison.Ordinal);

    private string MountedText(Located at)
    {
        lock (_lock)
        {
            foreach (var m in _mounted.Values)
                if (at.FullPath == $"{MountPrefix}{m.Version}/{at.Path}") return m.Text;
        }
        throw new IOException("the template was unmounted while it was read");
    }
}
