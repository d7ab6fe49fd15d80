using System.Text;
using System.Text.Json;

namespace Vexa.Network;

/// <summary>
/// The framework's web service: its address, its request URLs and its reply format, a JSON array
/// whose first element is a text (a status or a message) and whose second, when there, is the payload.
/// (Connections are renewed by the HTTP handlers themselves, so a changed address is picked up
/// without any process-wide name cache setting.)
/// </summary>
public static class VWebBase
{
    /// <summary>The parsed reply: the text and the payload.</summary>
    public sealed class WebJsonResponse<T>
    {
        public string? Result { get; set; }
        public T? Data { get; set; }
    }

    private static volatile string s_baseUrl = "http://localhost/api";

    /// <summary>Prefix of every request URL, without a trailing slash. A program using the service sets it.</summary>
    public static string BaseUrl
    {
        get => s_baseUrl;
        set => s_baseUrl = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// base_url + "/" + method_name, then, when there are segments (names and values in turn),
    /// "?" and the pairs "name=value" joined by ",". Every inserted name, value and path piece of the
    /// method name is percent-encoded, so nothing a caller passes can change the URL's structure.
    /// </summary>
    public static string MakeUrl(string base_url, string method_name, IList<string> segments)
    {
        ArgumentNullException.ThrowIfNull(base_url);
        ArgumentNullException.ThrowIfNull(method_name);
        ArgumentNullException.ThrowIfNull(segments);
        if (segments.Count % 2 != 0)
            throw new ArgumentException(
                $"MakeUrl: the segments of \"{method_name}\" come in name and value pairs, but there are {segments.Count}: \"{segments[^1]}\" has no value",
                nameof(segments));

        var url = new StringBuilder(base_url).Append('/');
        var pieces = method_name.Split('/');
        for (int i = 0; i < pieces.Length; i++)
        {
            if (i > 0) url.Append('/');
            url.Append(Uri.EscapeDataString(pieces[i]));
        }
        for (int i = 0; i < segments.Count; i += 2)
        {
            url.Append(i == 0 ? '?' : ',');
            url.Append(Uri.EscapeDataString(segments[i] ?? "")).Append('=').Append(Uri.EscapeDataString(segments[i + 1] ?? ""));
        }
        return url.ToString();
    }

    /// <summary>The reply's first element when it is a text, else null. A reply that is no JSON array, or an empty one, raises.</summary>
    public static string? ParseWebResponse(string response)
    {
        using var doc = ParseReply(response);
        var first = doc.RootElement[0];
        return first.ValueKind == JsonValueKind.String ? first.GetString() : null;
    }

    /// <summary>
    /// The reply's first element (a text, else null) and its second read as a <typeparamref name="T"/>
    /// from its JSON text (an object's or array's JSON, a text's own characters, a number's digits);
    /// the default when there is no second element. Never raises: a failure gives (its message, default).
    /// </summary>
    public static (string?, T?) ParseWebResponse<T>(string response)
    {
        try
        {
            using var doc = ParseReply(response);
            var root = doc.RootElement;
            var first = root[0];
            string? text = first.ValueKind == JsonValueKind.String ? first.GetString() : null;
            if (root.GetArrayLength() < 2) return (text, default);
            var second = root[1];
            var json = second.ValueKind == JsonValueKind.String ? second.GetString()! : second.GetRawText();
            return (text, VUtil.FromJson<T>(json));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return (e.Message, default);
        }
    }

    private static JsonDocument ParseReply(string response)
    {
        if (string.IsNullOrWhiteSpace(response))
            throw new InvalidDataException("the web service's reply is empty (the request failed, or the service answered nothing)");
        var doc = JsonDocument.Parse(response);
        if (doc.RootElement.ValueKind != JsonValueKind.Array || doc.RootElement.GetArrayLength() == 0)
        {
            var kind = doc.RootElement.ValueKind;
            doc.Dispose();
            throw new InvalidDataException(kind == JsonValueKind.Array
                ? "the web service's reply is an empty array; it needs at least a status text"
                : $"the web service's reply is a JSON {kind.ToString().ToLowerInvariant()}, not an array");
        }
        return doc;
    }
}
