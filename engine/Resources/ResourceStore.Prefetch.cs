using System.Text.Json;

namespace Nestling.Engine;

public sealed partial class ResourceStore
{
    /// <summary>How deep a prefetch follows nested templates for the pictures and sounds they name.</summary>
    private const int PrefetchDepth = 8;

    /// <summary>
    /// On the worker that read a template for an asynchronous load: the pictures and sounds it and the
    /// templates nested in it name are read, decoded and cached there, and the nested templates built,
    /// so building the tree on the caller's thread finds them ready instead of making them inside a
    /// frame. Only what loads cleanly is kept; anything that fails is left for the build, which reports
    /// it as it always does.
    /// </summary>
    private void PrefetchReferenced(JsonElement root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try { Walk(root, 0); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or TemplateException)
        {
            // a shortcut only: the build reads whatever is still missing and reports what is wrong
        }

        void Walk(JsonElement el, int depth)
        {
            switch (el.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in el.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.String && p.NameEquals("instance")) Nested(p.Value.GetString()!, depth);
                        else Walk(p.Value, depth);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in el.EnumerateArray()) Walk(item, depth);
                    break;
                case JsonValueKind.String:
                    // resource paths name a folder; labels and names seldom hold a slash
                    var s = el.GetString()!;
                    if (s.Contains('/') && s.Length < 260 && seen.Add(s)) Asset(s);
                    break;
            }
        }

        void Nested(string path, int depth)
        {
            if (depth >= PrefetchDepth || !seen.Add(path) || !ResourcePath.TryNormalize(path, out var rel, out _)) return;
            if (Locate(rel, AssetKind.Template) is not { } at) return;
            if (TryGetCached(at, out _))
                return; // built before, pictures and all
            using var doc = TemplateLoader.ParseDocument(ReadText(at), at.File);
            Walk(doc.RootElement, depth + 1);
            BuildQuietly(at, doc);
        }

        void Asset(string path)
        {
            if (!ResourcePath.TryNormalize(path, out var rel, out _)) return;
            // a picture is fetched as a sprite, which caches its texture as well
            foreach (var kind in s_prefetchKinds)
            {
                if (Locate(rel, kind) is not { } at) continue;
                if (TryGetCached(at, out _)) return;
                var pending = Read(at);
                if (pending.Error is null) Complete(pending);
                return;
            }
        }
    }

    private static readonly AssetKind[] s_prefetchKinds = [AssetKind.Sprite, AssetKind.Clip];

    /// <summary>
    /// A nested template built and cached on the worker: the tree built on the caller's thread copies
    /// it instead of building it. One that fails is left alone for that build, which reports it once.
    /// </summary>
    private void BuildQuietly(Located at, JsonDocument doc)
    {
        if (TryGetCached(at, out _)) return;
        var session = new TemplateSession(this);
        t_buildingAhead = true;
        try
        {
            var kept = session.Commit(session.Build(doc, at.File, at));
            // One copy thrown away: the first copy of a kind of object pays for looking its fields up,
            // and the level's copy on the caller's thread should not be that first one.
            if (kept is not null) ObjectCopier.CopyDetached(kept);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the build on the caller's thread meets the same fault and says what it is
        }
        finally { t_buildingAhead = false; }
    }

    // Set on a worker building ahead: a picture or sound that fails is not reported there (nor kept),
    // so the build that reports it does so once.
    [ThreadStatic] private static bool t_buildingAhead;
}
