using System.Net;

namespace Vexa.Network;

/// <summary>
/// The framework's HTTP client for JSON web services. The engine's one connection handler serves every
/// request (<see cref="Nestling.Engine.WebRequest.SharedHandler"/>: connections renewed every two
/// minutes, so a changed address is picked up). <see cref="RequestTimeout"/> bounds the whole exchange,
/// the body included: a server that sends its headers and then stalls fails like one that never answers.
///
/// The verb operations give the response on success (2xx) and null otherwise: a failure is logged,
/// never thrown, and the response of a failed request is disposed. Every response body is read into
/// memory up to <see cref="MaxResponseBytes"/>; a longer body is a failure. The typed variants hand
/// their result back on the main thread, failures as well as successes. Log lines carry no query
/// string, form value or header: those can hold keys and passwords.
///
/// Safe to call from any thread. Cancelling through the token ends the operation with
/// <see cref="OperationCanceledException"/>; that is the caller's choice, not a failure, and is not logged.
/// </summary>
public static partial class VWebClient
{
    public const string CONTENT_TYPE = "Content_Type";

    private static long s_requestTimeoutTicks = TimeSpan.FromSeconds(100).Ticks;

    /// <summary>
    /// How long one exchange may take, from sending to the last byte of the body (100 s, the HTTP
    /// client's usual default, unless set); a longer one fails.
    /// </summary>
    public static TimeSpan RequestTimeout
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref s_requestTimeoutTicks));
        set
        {
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan) throw new ArgumentOutOfRangeException(nameof(value), value, "a time-out is positive or infinite");
            Interlocked.Exchange(ref s_requestTimeoutTicks, value.Ticks);
        }
    }

    private static long s_maxResponseBytes = 32L * 1024 * 1024;

    private static HttpMessageHandler s_handler => Nestling.Engine.WebRequest.SharedHandler;

    // each exchange brings its own deadline, which covers the body as well
    private static readonly HttpClient _http_client = new(s_handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    private static readonly object s_headerLock = new();

    // Copy-on-write: a request copies the current array; changing the headers never touches one in use.
    private static KeyValuePair<string, string[]>[] s_defaultHeaders = [new(CONTENT_TYPE, ["application/json"])];

    /// <summary>The largest response body read, in bytes (32 MiB unless set).</summary>
    public static long MaxResponseBytes
    {
        get => Interlocked.Read(ref s_maxResponseBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Interlocked.Exchange(ref s_maxResponseBytes, value);
        }
    }

    // ---- verbs ----

    public static Task<HttpResponseMessage?> PostAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => SendAsync(nameof(PostAsync), HttpMethod.Post, url, content, cancellationToken);

    public static Task<HttpResponseMessage?> GetAsync(string url, CancellationToken cancellationToken = default)
        => SendAsync(nameof(GetAsync), HttpMethod.Get, url, null, cancellationToken);

    public static Task<HttpResponseMessage?> PutAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => SendAsync(nameof(PutAsync), HttpMethod.Put, url, content, cancellationToken);

    public static Task<HttpResponseMessage?> DeleteAsync(string url, CancellationToken cancellationToken = default)
        => SendAsync(nameof(DeleteAsync), HttpMethod.Delete, url, null, cancellationToken);

    public static Task<HttpResponseMessage?> PatchAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => SendAsync(nameof(PatchAsync), HttpMethod.Patch, url, content, cancellationToken);

    private static async Task<HttpResponseMessage?> SendAsync(string operation, HttpMethod method, string url, HttpContent? content, CancellationToken cancellationToken)
    {
        HttpResponseMessage? response = null;
        var timeout = RequestTimeout;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (timeout != Timeout.InfiniteTimeSpan) deadline.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(method, url) { Content = content };
            AddDefaultHeadersTo(request);
            response = await _http_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                await response.Content.LoadIntoBufferAsync(MaxResponseBytes, deadline.Token).ConfigureAwait(false);
                return response;
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            response?.Dispose();
            throw;
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            VLogger.Write("{0}: no whole answer from {1} within {2:0.###} s", operation, RedactUrl(url), timeout.TotalSeconds);
        }
        catch (Exception e)
        {
            VLogger.Write("{0}", Describe(e, url));
        }
        response?.Dispose();
        VLogger.Write("{0} : Retry..?", operation);
        return null;
    }

    // ---- default headers ----

    /// <summary>Replaces every default header of this name with the value.</summary>
    public static void SetDefaultHeader(string name, string value) => ChangeHeaders(name, [value], replace: true);

    public static void SetDefaultHeader(string name, IEnumerable<string> values) => ChangeHeaders(name, values, replace: true);

    public static void AddDefaultHeader(string name, string value) => ChangeHeaders(name, [value], replace: false);

    public static void AddDefaultHeader(string name, IEnumerable<string> values) => ChangeHeaders(name, values, replace: false);

    /// <summary>Removes every default header of this name; the value is not looked at.</summary>
    public static void RemoveDefaultHeader(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_headerLock)
            s_defaultHeaders = s_defaultHeaders.Where(h => !SameName(h.Key, name)).ToArray();
    }

    /// <summary>The default headers every verb request carries now, in order.</summary>
    public static IReadOnlyList<KeyValuePair<string, string[]>> DefaultHeaders => Volatile.Read(ref s_defaultHeaders);

    private static void ChangeHeaders(string name, IEnumerable<string> values, bool replace)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(values);
        var list = values.ToArray();
        // The platform's rules say what a header may be; a bad name or value fails here, not at a later send.
        using (var probe = new HttpRequestMessage()) probe.Headers.Add(name, list);
        lock (s_headerLock)
        {
            var kept = replace ? s_defaultHeaders.Where(h => !SameName(h.Key, name)) : s_defaultHeaders;
            s_defaultHeaders = kept.Append(new(name, list)).ToArray();
        }
    }

    private static bool SameName(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static void AddDefaultHeadersTo(HttpRequestMessage request)
    {
        foreach (var (name, values) in Volatile.Read(ref s_defaultHeaders))
            request.Headers.TryAddWithoutValidation(name, values);
    }

    // ---- log text ----

    /// <summary>The address without what can hold a secret: no user part, no query, no fragment.</summary>
    public static string RedactUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            int cut = url.IndexOfAny(['?', '#']);
            return cut < 0 ? url : url[..cut] + "?…";
        }
        var shown = uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        return uri.Query.Length > 1 || uri.Fragment.Length > 1 ? shown + "?…" : shown;
    }

    /// <summary>The error's full text, with every form of the address swapped for its redacted form.</summary>
    internal static string Describe(Exception e, string? url)
    {
        var text = e.ToString();
        if (string.IsNullOrEmpty(url)) return text;
        var safe = RedactUrl(url);
        text = text.Replace(url, safe, StringComparison.Ordinal);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            text = text.Replace(uri.AbsoluteUri, safe, StringComparison.Ordinal);
            if (uri.Query.Length > 1) text = text.Replace(uri.Query, "?…", StringComparison.Ordinal);
            if (uri.UserInfo.Length > 0) text = text.Replace(uri.UserInfo, "…", StringComparison.Ordinal);
        }
        return text;
    }
}
