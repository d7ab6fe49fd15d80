using System.Text.Json;

namespace Nestling.Engine;

/// <summary>
/// Turns template JSON into a detached object tree (format: TEMPLATES.md beside this file).
/// The resource store uses it for every ".json" template; tools and tests can call it directly.
/// </summary>
public static class TemplateLoader
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>
    /// Builds the template in <paramref name="json"/>. Other templates, sprites and sounds it names come
    /// from <paramref name="store"/> (the default store when null). The result is not cached.
    /// </summary>
    /// <param name="fileLabel">Names the file in errors; its file name is the root's name when the JSON gives none.</param>
    /// <exception cref="TemplateException">The template is malformed; nothing of it is kept.</exception>
    public static GameObject Parse(string json, string fileLabel, ResourceStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var doc = ParseDocument(json, fileLabel);
        var session = new TemplateSession(store ?? World.Require("TemplateLoader.Parse without a store").Resources);
        var root = session.Build(doc, fileLabel, null);
        session.Commit(null);
        return root;
    }

    internal static JsonDocument ParseDocument(string json, string file)
    {
        try { return JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e)
        {
            var what = e.Message;
            int cut = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) what = what[..cut];
            throw new TemplateException(file, "", null, null,
                $"bad JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {what}", e);
        }
    }
}
