using System.Text.Json;

namespace Nestling.Engine;

internal enum AssetKind { Template, Sprite, Texture, Clip, Text }

/// <summary>A file found for a request: its kind, the resource path asked for, the file and its label relative to the root.</summary>
internal readonly record struct Located(AssetKind Kind, string Path, string FullPath, string File);

public sealed partial class ResourceStore
{
    private static readonly string[] s_templateExt = [".json"];
    private static readonly string[] s_imageExt = [".png", ".jpg", ".jpeg"];
    private static readonly string[] s_clipExt = [".wav"];
    private static readonly string[] s_textExt = [".txt", ".json", ".csv", ".bytes"];

    // What a path holds when the caller does not say: a template first, then a picture, a sound, a text.
    private static readonly (AssetKind Kind, string[] Ext)[] s_untyped =
    [
        (AssetKind.Template, s_templateExt), (AssetKind.Sprite, s_imageExt),
        (AssetKind.Clip, s_clipExt), (AssetKind.Text, [".txt", ".csv", ".bytes"]),
    ];

    private static readonly HashSet<string> KnownExtensions = [.. s_templateExt, .. s_imageExt, .. s_clipExt, .. s_textExt];

    private static string[] ExtensionsOf(AssetKind kind) => kind switch
    {
        AssetKind.Template => s_templateExt,
        AssetKind.Sprite or AssetKind.Texture => s_imageExt,
        AssetKind.Clip => s_clipExt,
        _ => s_textExt,
    };

    private static string KindName(AssetKind kind) => kind switch
    {
        AssetKind.Template => "template",
        AssetKind.Sprite => "sprite",
        AssetKind.Texture => "texture",
        AssetKind.Clip => "sound",
        _ => "text",
    };

    internal Located? Locate(string rel, AssetKind? kind)
    {
        if (rel.Length == 0) return null;
        if (LocateMounted(rel, kind) is { } mounted) return mounted;
        var order = kind is { } k ? new[] { (k, ExtensionsOf(k)) } : s_untyped;
        foreach (var (kk, exts) in order)
            foreach (var ext in exts)
                if (FindEntry(rel + ext, directory: false) is { } full)
                    return new Located(kk, rel, full, System.IO.Path.GetRelativePath(Root, full).Replace('\\', '/'));
        return null;
    }

    private bool IsInsideRoot(string full)
    {
        var prefix = System.IO.Path.EndsInDirectorySeparator(Root) ? Root : Root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>
    /// The path with every symbolic link along it followed (the platform's real path), so a link
    /// inside the content folder that points outside it is seen for what it is.
    /// </summary>
    internal static string RealPath(string full, int depth = 0)
    {
        if (depth > 40) throw new IOException($"too many levels of symbolic links at '{full}'");
        var root = System.IO.Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var part in full[root.Length..].Split(System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar))
        {
            if (part.Length == 0) continue;
            var next = System.IO.Path.Combine(current, part);
            FileSystemInfo entry = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (entry.Exists && entry.LinkTarget is not null)
            {
                var target = entry.ResolveLinkTarget(returnFinalTarget: true);
                if (target is not null) next = RealPath(System.IO.Path.GetFullPath(target.FullName), depth + 1);
            }
            current = next;
        }
        return current;
    }

    private string RealRoot => _realRoot ??= RealPath(Root);
    private string? _realRoot;

    private bool IsReallyInsideRoot(string full)
    {
        string real;
        try { real = RealPath(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var prefix = System.IO.Path.EndsInDirectorySeparator(RealRoot) ? RealRoot : RealRoot + System.IO.Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>
    /// The file or folder at a normalized relative path; letter case may differ from the path's. Only
    /// what really lies inside the content folder counts: links are followed before the check.
    /// </summary>
    private string? FindEntry(string rel, bool directory)
    {
        var found = FindEntryByName(rel, directory);
        return found is not null && IsReallyInsideRoot(found) ? found : null;
    }

    private string? FindEntryByName(string rel, bool directory)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, rel));
        if (!IsInsideRoot(full)) return null;
        if (directory ? Directory.Exists(full) : File.Exists(full)) return full;
        // Designers' file names may differ in case from the paths in code; on a case-sensitive disk, match anyway.
        var dir = Root;
        var parts = rel.Split('/');
        try
        {
            for (int i = 0; i < parts.Length; i++)
            {
                bool file = i == parts.Length - 1 && !directory;
                if (!Directory.Exists(dir)) return null;
                string? match = null;
                foreach (var e in file ? Directory.EnumerateFiles(dir) : Directory.EnumerateDirectories(dir))
                    if (string.Equals(System.IO.Path.GetFileName(e), parts[i], StringComparison.OrdinalIgnoreCase)) { match = e; break; }
                if (match is null) return null;
                dir = match;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return dir;
    }

    // ---- reading (any thread) and completing (the caller's thread) ----

    /// <summary>What reading a file produced: the asset, the parsed template document, or the error to report.</summary>
    private sealed class Pending(Located at)
    {
        public readonly Located At = at;
        public object? Asset;
        public JsonDocument? Document;
        public Texture2D? Texture;
        public SpriteSettings? Settings;
        public string? Error;
    }

    private Pending Read(Located at)
    {
        var p = new Pending(at);
        var name = ResourcePath.NameOf(at.Path);
        try
        {
            switch (at.Kind)
            {
                case AssetKind.Template:
                    p.Document = TemplateLoader.ParseDocument(IsMounted(at) ? MountedText(at) : File.ReadAllText(at.FullPath), at.File);
                    break;
                case AssetKind.Texture:
                    p.Asset = SpriteSettings.ReadTexture(File.ReadAllBytes(at.FullPath), name, at.File);
                    break;
                case AssetKind.Sprite:
                    p.Texture = TryGetCached(at with { Kind = AssetKind.Texture }, out var tex)
                        ? (Texture2D)tex
                        : SpriteSettings.ReadTexture(File.ReadAllBytes(at.FullPath), name, at.File);
                    p.Settings = ReadSpriteSettings(at, ref p.Error);
                    break;
                case AssetKind.Clip:
                    p.Asset = WavReader.Read(File.ReadAllBytes(at.FullPath), name);
                    break;
                default:
                    p.Asset = new TextAsset(name, File.ReadAllBytes(at.FullPath));
                    break;
            }
        }
        catch (TemplateException e) { p.Error = e.Message; }
        catch (InvalidDataException e) { p.Error = $"{at.File}: {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { p.Error = $"{at.File}: cannot read the file: {e.Message}"; }
        return p;
    }

    private SpriteSettings? ReadSpriteSettings(Located at, ref string? error)
    {
        var sidecar = FindEntry(at.Path + SpriteSettings.SidecarSuffix, directory: false);
        if (sidecar is null) return SpriteSettings.Default;
        try { return SpriteSettings.Parse(File.ReadAllText(sidecar)); }
        catch (InvalidDataException e)
        {
            error = $"{System.IO.Path.GetRelativePath(Root, sidecar).Replace('\\', '/')}: {e.Message}";
            return null;
        }
    }

    private object? Complete(Pending p)
    {
        if (p.Error is not null)
        {
            p.Document?.Dispose();
            if (!t_buildingAhead) EngineLog.Error(p.Error);
            return null;
        }
        var at = p.At;
        switch (at.Kind)
        {
            case AssetKind.Template:
                using (p.Document) return BuildTemplate(at, p.Document!);
            case AssetKind.Sprite:
                var texture = (Texture2D)AddToCache(at with { Kind = AssetKind.Texture }, p.Texture!);
                return AddToCache(at, p.Settings!.CreateSprite(texture, ResourcePath.NameOf(at.Path)));
            default:
                return AddToCache(at, p.Asset!);
        }
    }

    private GameObject? BuildTemplate(Located at, JsonDocument doc)
    {
        if (TryGetCached(at, out var raced)) return (GameObject)raced;
        var session = new TemplateSession(this);
        try
        {
            var root = session.Build(doc, at.File, at);
            return session.Commit(root);
        }
        catch (TemplateException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"{at.File}: template could not be built");
            return null;
        }
    }

    // ---- used while building templates ----

    internal bool TryGetCachedTemplate(Located at, out GameObject root)
    {
        var hit = TryGetCached(at, out var asset);
        root = hit ? (GameObject)asset : null!;
        return hit;
    }

    internal GameObject KeepTemplate(Located at, GameObject root) => (GameObject)AddToCache(at, root);

    internal string ReadText(Located at) => IsMounted(at) ? MountedText(at) : File.ReadAllText(at.FullPath);

    /// <summary>A sprite, texture, sound or text that a template field names; null with the reason when there is none.</summary>
    internal object? LoadReferenced(string path, Type type, out string reason)
    {
        reason = "";
        if (!ResourcePath.TryNormalize(path, out var rel, out var why)) { reason = $"invalid resource path '{path}': {why}"; return null; }
        TryKindOf(type, out var kind);
        if (Locate(rel, kind) is not { } at) { reason = $"missing {KindName(kind!.Value)} '{rel}'"; return null; }
        if (TryGetCached(at, out var hit)) return hit;
        var asset = Complete(Read(at));
        if (asset is null) reason = $"{KindName(kind!.Value)} '{rel}' could not be loaded (see the error above)";
        return asset;
    }

    // ---- asynchronous loads ----

    /// <summary>
    /// Loads without blocking the frame: the file is read and decoded on a worker (for a template, with
    /// the pictures and sounds it names), and the result (for templates, the object tree) is finished
    /// on the calling thread's synchronization context,
    /// so awaiting it on the main thread resumes on the main thread. Cached assets complete at once.
    /// </summary>
    public async Task<T?> LoadAsync<T>(string path) where T : class => (T?)await LoadAsync(path, typeof(T));

    public Task<object?> LoadAsync(string path) => LoadAsync(path, typeof(object));

    public Task<object?> LoadAsync(string path, Type type)
    {
        if (!TryRequest(path, type, out var at)) return Task.FromResult<object?>(null);
        if (TryGetCached(at, out var hit)) return Task.FromResult(Convert(hit, type, at));
        return ReadThenComplete(at, type);
    }

    private async Task<object?> ReadThenComplete(Located at, Type type)
    {
        // Always finished through the caller's context, even when a busy machine lets the worker end
        // before this await: the tree is then built by a frame, never inside the call that asked for it.
        var pending = await Task.Run(() =>
        {
            var read = Read(at);
            if (read.Document is { } doc) PrefetchReferenced(doc.RootElement);
            return read;
        }).ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.ForceYielding);
        return Convert(Complete(pending), type, at);
    }
}
