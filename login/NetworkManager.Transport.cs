using System.Collections;
using Nestling.School;
using Nestling.Engine;
using Vexa;

public partial class NetworkManager
{
    /// <summary>Calls under way, retries included: a call counts from its first attempt until it is answered or given up.</summary>
    public static int PendingRequests { get; private set; }

    internal static WebRequest NewRequest(string url, IReadOnlyList<WebFormField> form)
    {
        var request = WebRequest.Post(url, form);
        request.Timeout = Settings.RequestTimeout;
        return request;
    }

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
        PendingRequests++;
        using var request = NewRequest(gameUrl + path, data);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success) Answered(action, request);
        else StartGameConnect(path, data, action, errorAction, 1);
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
        if (errorCount < MaxAttempts) StartGameConnect(path, data, action, errorAction, errorCount);
        else
        {
            PendingRequests = Math.Max(0, PendingRequests - 1);
            VLogger.WriteWarning("NetworkManager: \"{0}\" given up after {1} attempts ({2})", path, MaxAttempts, request.Error);
            errorAction?.Invoke(FailedStatus(request));
        }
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
