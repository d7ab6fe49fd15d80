using System.Collections;
using Nestling.School;
using Nestling.Engine;
using Vexa;

public partial class NetworkManager
{
    /// <summary>Calls under way, retries included: a call counts from its first attempt until it is answered or given up.</summary>
    public static int PendingRequests { get; private set; }

    /// <summary>The largest form sent: the school server takes at most 64 KiB, and a larger one is kept back here.</summary>
    public const int MaxFormBytes = 60 * 1024;

    private static bool TooLarge(string path, IReadOnlyList<WebFormField> data)
    {
        int bytes = WebRequest.EncodeForm(data).Length;
        if (bytes <= MaxFormBytes) return false;
        VLogger.WriteError("NetworkManager: \"{0}\" not sent: its form of {1} bytes is larger than the {2} the server takes", path, bytes, MaxFormBytes);
        return true;
    }

    /// <summary>The largest reply read from the school server; a larger one is refused while it arrives.</summary>
    public const long MaxReplyBytes = 256 * 1024;

    /// <summary>The "error" text of the error body of the call given up last (null without one), read by its error action.</summary>
    internal static string? LastFailureText { get; private set; }

    /// <summary>The "Retry-After" seconds of the call given up last, or 0.</summary>
    internal static int LastFailureRetryAfter { get; private set; }

    internal static WebRequest NewRequest(string url, IReadOnlyList<WebFormField> form)
    {
        var request = WebRequest.Post(url, form);
        request.Timeout = Settings.RequestTimeout;
        request.MaxDownloadBytes = MaxReplyBytes;
        // a redirect elsewhere would carry the password to another host
        request.Redirects = WebRedirects.SameOrigin;
        return request;
    }

    /// <summary>
    /// A refusal of the request itself (400 to 499: a bad form, too large, too many tries) or a redirect not
    /// followed comes again the same however often it is sent; only no answer, a server fault or an
    /// unreadable body is tried again.
    /// </summary>
    internal static bool IsWorthRetrying(WebRequest request)
        => !(request.Result == WebRequestResult.ProtocolError && request.ResponseCode is > 0 and < 500);

    /// <summary>The pause before retry number <paramref name="errorCount"/> (1 to 60): doubling from the first pause, bounded.</summary>
    public static TimeSpan RetryPause(int errorCount)
    {
        double first = Settings.RetryFirstPause.TotalSeconds, max = Settings.RetryMaxPause.TotalSeconds;
        double pause = first * Math.Pow(2, Math.Clamp(errorCount - 1, 0, 30));
        return TimeSpan.FromSeconds(Math.Min(pause, max));
    }

    /// <summary>The first attempt of a call: on failure the retry chain takes over.</summary>
    public static IEnumerator GameConnect(string path, IReadOnlyList<WebFormField>? data, Action<string> action, Action<string>? errorAction)
    {
        data ??= [];
        if (TooLarge(path, data))
        {
            errorAction?.Invoke("413");
            yield break;
        }
        PendingRequests++;
        using var request = NewRequest(gameUrl + path, data);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success) Answered(action, request);
        else if (!IsWorthRetrying(request)) GiveUp(path, request, errorAction, 1);
        else StartGameConnect(path, data, action, errorAction, 1);
    }

    private static void GiveUp(string path, WebRequest request, Action<string>? errorAction, int attempts)
    {
        PendingRequests = Math.Max(0, PendingRequests - 1);
        VLogger.WriteWarning("NetworkManager: \"{0}\" given up after {1} attempts ({2})", path, attempts, request.Error);
        LastFailureText = FailedText(request);
        LastFailureRetryAfter = int.TryParse(request.GetResponseHeader("Retry-After"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var wait) ? wait : 0;
        try { errorAction?.Invoke(FailedStatus(request)); }
        finally { LastFailureText = null; LastFailureRetryAfter = 0; }
    }

    private static void Answered(Action<string> action, WebRequest request)
    {
        PendingRequests = Math.Max(0, PendingRequests - 1);
        action(request.DownloadHandler?.Text ?? "");
    }

    /// <summary>Starts retry number <paramref name="errorCount"/> as a routine of its own.</summary>
    public static void StartGameConnect(string path, IReadOnlyList<WebFormField>? data, Action<string> action, Action<string>? errorAction, int errorCount)
    {
        var self = Instance;
        self.StartCoroutine(GameConnect(path, data, action, errorAction, errorCount));
    }

    /// <summary>
    /// One retry: after a pause that grows with the count (in real time, so the frame goes on), the same
    /// post again. After the last attempt the chain gives up and hands <paramref name="errorAction"/> the
    /// "status" of the failed reply's error body, or the HTTP status (0 without an answer).
    /// </summary>
    public static IEnumerator GameConnect(string path, IReadOnlyList<WebFormField>? data, Action<string> action, Action<string>? errorAction, int errorCount)
    {
        data ??= [];
        yield return new WaitForSecondsRealtime((float)RetryPause(errorCount).TotalSeconds);
        using var request = NewRequest(gameUrl + path, data);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success)
        {
            Answered(action, request);
            yield break;
        }
        errorCount++;
        if (errorCount < MaxAttempts && IsWorthRetrying(request)) StartGameConnect(path, data, action, errorAction, errorCount);
        else GiveUp(path, request, errorAction, errorCount);
    }

    /// <summary>The "error" of a failed reply's <see cref="ErrorJson"/> body, or null.</summary>
    private static string? FailedText(WebRequest request)
    {
        try
        {
            if (request.DownloadHandler is { Data.Length: > 0 } body
                && System.Text.Json.JsonSerializer.Deserialize<ErrorJson>(body.Data, SchoolJson.Options) is { Error: { Length: > 0 } text })
                return text;
        }
        catch (System.Text.Json.JsonException) { }
        return null;
    }

    /// <summary>The "status" of a failed reply's <see cref="ErrorJson"/> body as text, or the HTTP status when the body is none.</summary>
    private static string FailedStatus(WebRequest request)
    {
        try
        {
            if (request.DownloadHandler is { Data.Length: > 0 } body
                && System.Text.Json.JsonSerializer.Deserialize<ErrorJson>(body.Data, SchoolJson.Options) is { Status: > 0 } error)
                return error.Status.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (System.Text.Json.JsonException) { }
        return request.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The first attempt sent to the separate test endpoint (port 8051); its retries go to <see cref="gameUrl"/>.</summary>
    public static IEnumerator TempGameConnect(string path, IReadOnlyList<WebFormField>? data, Action<string> action, Action<string>? errorAction)
    {
        data ??= [];
        var scheme = Uri.TryCreate(serverUrl, UriKind.Absolute, out var origin) ? origin.Scheme : Uri.UriSchemeHttps;
        var testOrigin = NetworkSettings.CheckOrigin($"{scheme}://{Settings.TestEndpointHost}:8051", Settings.AllowPlainHttp, out var refused);
        if (testOrigin is null)
        {
            VLogger.WriteError("NetworkManager: the test endpoint is refused: {0}", refused);
            yield break;
        }
        var testUrl = testOrigin + "/api/";
        PendingRequests++;
        using var request = NewRequest(testUrl + path, data);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success) Answered(action, request);
        else if (!IsWorthRetrying(request)) GiveUp(path, request, errorAction, 1);
        else StartGameConnect(path, data, action, errorAction, 1);
    }

    /// <summary>One attempt; on success the finished request (status, headers, body) goes to <paramref name="action"/>, on failure nothing happens.</summary>
    public static IEnumerator DownLoadConnect(string path, IReadOnlyList<WebFormField> data, Action<WebRequest> action, Action<string>? errorAction)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var request = NewRequest(gameUrl + path, data);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success) action(request);
    }
}
