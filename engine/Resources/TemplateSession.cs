using System.Text.Json;

namespace Nestling.Engine;

/// <summary>
/// One top-level template load and every template it pulls in. Templates built here join the store's
/// cache only when the whole load succeeds, so a failed load leaves nothing half-made behind.
/// </summary>
internal sealed class TemplateSession(ResourceStore store)
{
    /// <summary>How deep templates may nest in one another (instances and template fields alike).</summary>
    public const int MaxNestingDepth = 32;

    /// <summary>How many objects one load may build, nested copies included.</summary>
    public const int MaxObjects = 20000;

    private int _objects;

    // Templates being built, by file; the root is null until the file's root object exists.
    private readonly Dictionary<string, GameObject?> _building = new();
    private readonly List<string> _chain = new();
    private readonly List<(Located At, GameObject Root)> _built = new();

    public ResourceStore Store => store;

    /// <summary>Counts objects made by the load; past the cap the load fails instead of eating the memory.</summary>
    public void CountObjects(int n, Func<string, TemplateException> fail)
    {
        _objects += n;
        if (_objects > MaxObjects) throw fail($"the template makes more than {MaxObjects} objects");
    }

    public GameObject Build(JsonDocument doc, string file, Located? at)
    {
        if (at is { } a) _building[a.FullPath] = null;
        _chain.Add(file);
        try
        {
            var builder = new TemplateBuilder(this, file, at?.FullPath);
            var root = builder.Build(doc.RootElement, Path.GetFileNameWithoutExtension(file));
            if (at is { } done) _built.Add((done, root));
            return root;
        }
        finally
        {
            _chain.RemoveAt(_chain.Count - 1);
            if (at is { } b) _building.Remove(b.FullPath);
        }
    }

    public void RootCreated(string? fullPath, GameObject root)
    {
        if (fullPath is not null) _building[fullPath] = root;
    }

    /// <summary>
    /// The template at a path, for a nested instance (which copies it, so it must be complete) or for a
    /// field (which only points at it). Null when there is no such file.
    /// </summary>
    public GameObject? Template(string path, bool forInstance, Func<string, TemplateException> fail)
    {
        if (!ResourcePath.TryNormalize(path, out var rel, out var reason)) throw fail($"invalid resource path '{path}': {reason}");
        if (store.Locate(rel, AssetKind.Template) is not { } at) return null;
        if (store.TryGetCachedTemplate(at, out var cached)) return cached;
        foreach (var (done, root) in _built)
            if (done.FullPath == at.FullPath) return root;
        if (_building.TryGetValue(at.FullPath, out var inProgress))
        {
            // A field may point at a template still being built (a bullet that fires bullets);
            // an instance would have to copy an unfinished tree, which never ends.
            if (forInstance || inProgress is null)
            {
                int from = _chain.IndexOf(at.File);
                var loop = from < 0 ? _chain : _chain.Skip(from);
                throw fail($"cycle of nested templates: {string.Join(" -> ", loop)} -> {at.File}");
            }
            return inProgress;
        }
        // A chain thousands deep would overflow the stack and end the process with nothing logged.
        if (_chain.Count >= MaxNestingDepth)
            throw fail($"templates nested more than {MaxNestingDepth} deep: {string.Join(" -> ", _chain.Take(3))} -> ... -> {_chain[^1]} -> {at.File}");
        string text;
        try { text = store.ReadText(at); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw fail($"cannot read template '{at.File}': {e.Message}"); }
        using var doc = TemplateLoader.ParseDocument(text, at.File);
        return Build(doc, at.File, at);
    }

    /// <summary>Caches what was built; returns the kept form of <paramref name="top"/>.</summary>
    public GameObject? Commit(GameObject? top)
    {
        GameObject? result = top;
        foreach (var (at, root) in _built)
        {
            var kept = store.KeepTemplate(at, root);
            if (root == top) result = kept;
        }
        _built.Clear();
        return result;
    }
}
