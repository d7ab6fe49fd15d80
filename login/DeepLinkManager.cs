using Nestling.Engine;

/// <summary>
/// The link that opens the app ("nestling://login?uuid=…", handed over as <c>--link URL</c>): its login
/// key goes to the login manager, and the login completes with the lobby's next game start.
/// </summary>
[TemplateComponent]
public class DeepLinkManager : BaseBehaviour
{
    /// <summary>The scheme the app is registered for.</summary>
    public const string LinkScheme = "nestling";

    /// <summary>The query key that carries the login key.</summary>
    public const string UuidKey = "uuid";

    public const string ParseErrorText = "URL 파싱 중 오류 발생: ";

    /// <summary>The longest login key taken (the school server's are 32 characters).</summary>
    public const int MaxKeyLength = 256;

    /// <summary>The longest link taken: the key and a little room around it.</summary>
    public const int MaxLinkLength = 2048;

    /// <summary>The value under <paramref name="key"/> in the URL's query, decoded; null when absent or unreadable.</summary>
    public static string? GetQueryParameter(string? url, string key)
    {
        try
        {
            var uri = new Uri(url ?? throw new ArgumentNullException(nameof(url)), UriKind.Absolute);
            // on Unix a path such as "/a?b" reads as a file URI; it is no link
            if (uri.IsFile && !url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
                throw new UriFormatException("the text is a path, not an absolute URL");
            var query = uri.Query;
            if (query.StartsWith('?')) query = query[1..];
            foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=');
                var name = Decode(eq < 0 ? pair : pair[..eq]);
                if (name == key) return Decode(eq < 0 ? "" : pair[(eq + 1)..]);
            }
            return null;
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            // the message names the fault, never the link, which may carry a login key
            Vexa.VLogger.WriteError(ParseErrorText + e.Message);
            return null;
        }
    }

    /// <summary>Takes a login key that reached the app from outside; null is ignored, an empty key is taken.</summary>
    public static void DeepLinkHandle(string? uuid)
    {
        if (uuid is null) return;
        NetworkManager.uuid = uuid;
    }

    /// <summary>
    /// Takes the link the app was opened with: only a link of the app's own scheme counts. With a key in it
    /// the login panel has nothing left to do and goes away. False when the link carried no key.
    /// </summary>
    public static bool HandleLink(string? url)
    {
        if (url is { Length: > MaxLinkLength })
        {
            Vexa.VLogger.WriteError("[DeepLinkManager] the link is {0} characters long, more than the {1} a login link can be; it is ignored", url.Length, MaxLinkLength);
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !string.Equals(uri.Scheme, LinkScheme, StringComparison.OrdinalIgnoreCase))
        {
            Vexa.VLogger.WriteError("[DeepLinkManager] the link is not a {0}: link; it is ignored", LinkScheme);
            return false;
        }
        var uuid = GetQueryParameter(url, UuidKey);
        if (string.IsNullOrEmpty(uuid))
        {
            Vexa.VLogger.WriteWarning("[DeepLinkManager] the link carries no login key");
            return false;
        }
        if (uuid.Length > MaxKeyLength)
        {
            Vexa.VLogger.WriteError("[DeepLinkManager] the link's login key is {0} characters long, more than a key can be; it is ignored", uuid.Length);
            return false;
        }
        DeepLinkHandle(uuid);
        if (World.Current?.FindObjectOfType<LogInPanel>(includeInactive: true) is { } panel) panel.GameObject.SetActive(false);
        return true;
    }

    private static string Decode(string part) => Uri.UnescapeDataString(part.Replace('+', ' '));
}
