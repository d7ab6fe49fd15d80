using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Nestling.Engine;

/// <summary>
/// One HTTP request of the engine: build it (<see cref="Get"/>, <see cref="Post(string, IEnumerable{WebFormField})"/>,
/// multipart <see cref="Post(string, IReadOnlyList{MultipartSection}, byte[])"/>, <see cref="Put(string, string)"/>...),
/// send it once with <see cref="SendWebRequest"/>, then read <see cref="Result"/>, <see cref="ResponseCode"/>,
/// <see cref="Error"/> and <see cref="DownloadHandler"/> once <see cref="IsDone"/> is true.
/// <para>
/// The transfer runs on a worker; the outcome is published on the main thread: through the current
/// world's main-thread context at the send, else the one the host recorded (<see cref="MainThread"/>),
/// else the sender's synchronisation context. Before
/// that moment <see cref="IsDone"/> stays false and nothing of the reply is visible, so a routine or an
/// awaiting method on the main thread never sees a half-finished request. With no context at all (a
/// console tool) the outcome is published on the worker.
/// </para>
/// <para>
/// Wait on it from a routine with <c>yield return request.SendWebRequest();</c>, or with
/// <c>await request.SendWebRequest();</c>. Every request has a time-out (<see cref="DefaultTimeout"/>
/// unless set); an expired time-out or <see cref="Abort"/> ends it as a <see cref="WebRequestResult.ConnectionError"/>.
/// All requests share one connection handler, which keeps the platform's normal certificate validation.
/// </para>
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly SocketsHttpHandler s_handler = new()
    {
        // Connections are recycled so that a changed address of the host is picked up.
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
        // no request's cookies reach another's
        UseCookies = false,
    };

    /// <summary>
    /// The program's one HTTP connection handler: the engine's requests and every other HTTP client of
    /// the program (the framework's web client) share its connections and its certificate checks.
    /// Clients made on it must not dispose it.
    /// </summary>
    public static HttpMessageHandler SharedHandler => s_handler;

    private static readonly HttpClient s_client = new(s_handler, disposeHandler: false)
    {
        // Each request brings its own time-out.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // For requests that choose which redirects to follow: the handler follows none by itself.
    private static readonly HttpClient s_manualRedirects = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = false,
    }, disposeHandler: false)
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Redirects followed at most, one after another.</summary>
    public const int MaxRedirects = 10;

    /// <summary>The time-out of a request that sets none.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly TaskCompletionSource<WebRequest> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationTokenSource? _cancel;
    private Task? _transfer;
    private SynchronizationContext? _context;
    private int _published;
    private volatile bool _aborted;
    private WebRequestOperation? _operation;

    // Written by the worker, made visible by Publish.
    private WebRequestResult _wResult;
    private int _wCode;
    private string? _wError;
    private DownloadHandler? _wBody;
    private Dictionary<string, string>? _wHeaders;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!System.Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != System.Uri.UriSchemeHttp && uri.Scheme != System.Uri.UriSchemeHttps))
            throw new ArgumentException($"A web request needs an absolute http or https URL, not \"{url}\".", nameof(url));
        if (string.IsNullOrWhiteSpace(method)) throw new ArgumentException("A web request needs a method.", nameof(method));
        Uri = uri;
        Method = method.ToUpperInvariant();
    }

    public Uri Uri { get; }
    public string Url => Uri.AbsoluteUri;
    public string Method { get; }

    /// <summary>The body sent with the request, or null.</summary>
    public byte[]? UploadData { get; set; }

    /// <summary>The content type of <see cref="UploadData"/>.</summary>
    public string? ContentType { get; set; }

    /// <summary>How long the whole transfer may take; <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Which redirects the request follows; one it does not follow ends it as a <see cref="WebRequestResult.ProtocolError"/> with the redirect's status.</summary>
    public WebRedirects Redirects { get; set; } = WebRedirects.Follow;

    /// <summary>The largest body that is read; a larger one ends as <see cref="WebRequestResult.DataProcessingError"/>.</summary>
    public long MaxDownloadBytes { get; set; } = 64L * 1024 * 1024;

    public bool IsSent => _transfer is not null;
    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body received (also for an error status); null when none came.</summary>
    public DownloadHandler? DownloadHandler { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Raised once on the main thread when the outcome is published.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Completes on the main thread with this request once its outcome is published.</summary>
    public Task<WebRequest> Task => _completion.Task;

    public string? GetResponseHeader(string name)
        => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    public void SetRequestHeader(string name, string value)
    {
        if (IsSent) throw new InvalidOperationException("The request has been sent; its headers can no longer change.");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _headers.Add(new(name, value ?? ""));
    }

    /// <summary>Starts the transfer. A request is sent once.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (_transfer is not null) throw new InvalidOperationException($"The request to {Uri.GetLeftPart(UriPartial.Path)} has already been sent.");
        _context = World.Current?.MainThreadContext ?? MainThread.Context ?? SynchronizationContext.Current;
        _cancel = new CancellationTokenSource();
        if (Timeout != System.Threading.Timeout.InfiniteTimeSpan) _cancel.CancelAfter(Timeout);
        var message = BuildMessage(Uri, Method, withBody: true);
        _operation = new WebRequestOperation(this);
        _transfer = System.Threading.Tasks.Task.Run(() => TransferAsync(message, _cancel.Token));
        _transfer.ContinueWith(_ => OnTransferEnded(), TaskScheduler.Default);
        return _operation;
    }

    /// <summary>Ends a request under way as a connection error ("Request aborted").</summary>
    public void Abort()
    {
        if (_transfer is null || IsDone) return;
        _aborted = true;
        try { _cancel?.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Blocks the calling thread until the transfer has ended or the time has passed, without waiting for
    /// the main thread: for the last request of a program that is closing. When the transfer ended, the
    /// outcome is published on the calling thread at once. True when the request is done.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        if (_transfer is null) throw new InvalidOperationException("The request has not been sent.");
        if (IsDone) return true;
        bool ended;
        try { ended = _transfer.Wait(timeout); }
        catch (AggregateException) { ended = true; }
        if (!ended) return false;
        Publish();
        return true;
    }

    public void Dispose()
    {
        Abort();
        Completed = null;
    }

    private HttpRequestMessage BuildMessage(Uri uri, string method, bool withBody)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (withBody && UploadData is not null)
        {
            var content = new ByteArrayContent(UploadData);
            if (ContentType is not null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
            message.Content = content;
        }
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private static bool IsRedirect(HttpStatusCode code) => (int)code is 301 or 302 or 303 or 307 or 308;

    private static bool SameOrigin(Uri a, Uri b)
        => string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
           && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>Sends, following only the redirects <see cref="Redirects"/> allows; the last answer, or the redirect refused.</summary>
    private async Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, CancellationToken token)
    {
        if (Redirects == WebRedirects.Follow)
            return await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var current = message;
        for (int hop = 0; ; hop++)
        {
            var response = await s_manualRedirects.SendAsync(current, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return response;
            var target = location.IsAbsoluteUri ? location : new Uri(current.RequestUri!, location);
            if (Redirects == WebRedirects.None || hop >= MaxRedirects || !SameOrigin(Uri, target)) return response;
            // 307 and 308 repeat the request as it was; the others turn a post into a plain GET
            bool keep = (int)response.StatusCode is 307 or 308 || current.Method == HttpMethod.Get || current.Method == HttpMethod.Head;
            var next = BuildMessage(target, keep ? current.Method.Method : "GET", withBody: keep);
            response.Dispose();
            if (!ReferenceEquals(current, message)) current.Dispose();
            current = next;
        }
    }

    private async Task TransferAsync(HttpRequestMessage message, CancellationToken token)
    {
        using var _ = message;
        HttpResponseMessage response;
        try
        {
            response = await SendAsync(message, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            EndWithoutAnswer(_aborted ? "Request aborted" : "Request timeout");
            return;
        }
        catch (HttpRequestException e)
        {
            EndWithoutAnswer(e.InnerException?.Message is { Length: > 0 } inner ? $"Cannot connect to destination host: {inner}" : $"Cannot connect to destination host: {e.Message}");
            return;
        }

        using (response)
        {
            _wCode = (int)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            _wHeaders = headers;
            try
            {
                var body = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
                _wBody = new DownloadHandler(body, response.Content.Headers.ContentType?.CharSet);
            }
            catch (OperationCanceledException)
            {
                EndWithoutAnswer(_aborted ? "Request aborted" : "Request timeout");
                return;
            }
            catch (Exception e) when (e is IOException or HttpRequestException or InvalidDataException)
            {
                _wResult = WebRequestResult.DataProcessingError;
                _wError = $"The reply's body could not be read: {e.Message}";
                return;
            }
            if (IsRedirect(response.StatusCode) && Redirects != WebRedirects.Follow)
            {
                _wResult = WebRequestResult.ProtocolError;
                _wError = $"HTTP/{response.Version} {_wCode}: the redirect to {response.Headers.Location?.ToString() ?? "nowhere"} is not followed";
            }
            else if (_wCode >= 400)
            {
                _wResult = WebRequestResult.ProtocolError;
                _wError = $"HTTP/{response.Version} {_wCode} {response.ReasonPhrase}".TrimEnd();
            }
            else _wResult = WebRequestResult.Success;
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > MaxDownloadBytes)
            throw new InvalidDataException($"the body of {declared} bytes is larger than the {MaxDownloadBytes} allowed");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxDownloadBytes)
                throw new InvalidDataException($"the body is larger than the {MaxDownloadBytes} bytes allowed");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private void EndWithoutAnswer(string error)
    {
        _wResult = WebRequestResult.ConnectionError;
        _wError = error;
        _wCode = 0;
        _wBody = null;
        _wHeaders = null;
    }

    private void OnTransferEnded()
    {
        var context = _context;
        if (context is null) Publish();
        else context.Post(static s => ((WebRequest)s!).Publish(), this);
    }

    private void Publish()
    {
        if (Interlocked.Exchange(ref _published, 1) != 0) return;
        if (_transfer is { IsFaulted: true } faulted)
        {
            EndWithoutAnswer($"The request failed: {faulted.Exception?.GetBaseException().Message}");
        }
        Result = _wResult;
        ResponseCode = _wCode;
        Error = _wError;
        DownloadHandler = _wBody;
        if (_wHeaders is not null) ResponseHeaders = _wHeaders;
        IsDone = true;
        _cancel?.Dispose();
        var completed = Completed;
        Completed = null;
        try { completed?.Invoke(this); }
        finally { _completion.TrySetResult(this); }
    }

    // ---- building requests ----

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST of a URL-encoded form (UTF-8), the fields in the order given.</summary>
    public static WebRequest Post(string url, IEnumerable<WebFormField> form)
    {
        var request = new WebRequest(url, "POST")
        {
            UploadData = Encoding.ASCII.GetBytes(EncodeForm(form)),
            ContentType = "application/x-www-form-urlencoded",
        };
        return request;
    }

    /// <summary>A POST of a URL-encoded form, the fields in the dictionary's order.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form)
        => Post(url, form.Select(p => new WebFormField(p.Key, p.Value)));

    /// <summary>A POST of a body as it stands, with its content type.</summary>
    public static WebRequest Post(string url, string body, string contentType)
        => new(url, "POST") { UploadData = Encoding.UTF8.GetBytes(body), ContentType = contentType };

    /// <summary>A POST of multipart form data; the boundary is generated unless given (ASCII bytes).</summary>
    public static WebRequest Post(string url, IReadOnlyList<MultipartSection> sections, byte[]? boundary = null)
    {
        string b = boundary is { Length: > 0 } ? Encoding.ASCII.GetString(boundary) : "----nestling" + Guid.NewGuid().ToString("N");
        return new WebRequest(url, "POST")
        {
            UploadData = EncodeMultipart(sections, b),
            ContentType = $"multipart/form-data; boundary=\"{b}\"",
        };
    }

    public static WebRequest Put(string url, string body)
        => new(url, "PUT") { UploadData = Encoding.UTF8.GetBytes(body), ContentType = "text/plain; charset=utf-8" };

    public static WebRequest Put(string url, byte[] body)
        => new(url, "PUT") { UploadData = body, ContentType = "application/octet-stream" };

    /// <summary>The URL-encoded form text: UTF-8 percent escapes, a blank as "+", fields joined by "&amp;".</summary>
    public static string EncodeForm(IEnumerable<WebFormField> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var sb = new StringBuilder();
        foreach (var (name, value) in form)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Escape(name)).Append('=').Append(Escape(value));
        }
        return sb.ToString();

        static string Escape(string? s) => System.Uri.EscapeDataString(s ?? "").Replace("%20", "+");
    }

    private static byte[] EncodeMultipart(IReadOnlyList<MultipartSection> sections, string boundary)
    {
        ArgumentNullException.ThrowIfNull(sections);
        using var content = new MultipartFormDataContent(boundary);
        foreach (var s in sections)
        {
            var part = new ByteArrayContent(s.Data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(s.ContentType);
            if (s.FileName is null) content.Add(part, s.Name);
            else content.Add(part, s.Name, s.FileName);
        }
        using var buffer = new MemoryStream();
        content.CopyTo(buffer, null, CancellationToken.None);
        return buffer.ToArray();
    }
}
