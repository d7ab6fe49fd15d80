using System.Collections;
using Nestling.Engine;
using Vexa;

public partial class NetworkManager
{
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
        using var request = NewRequest(gameUrl + path, data);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success) action(request.DownloadHandler?.Text ?? "");
        else StartGameConnect(path, data, action, errorAction, 1);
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
            action(request.DownloadHandler?.Text ?? "");
            yield break;
        }
        errorCount++;
        if (errorCount < MaxAttempts) StartGameConnect(path, data, action, errorAction, errorCount);
        else
        {
            VLogger.WriteWarning("NetworkManager: \"{0}\" given up after {1} attempts ({2})", path, MaxAttempts, request.Error);
            errorAction?.Invoke(FailedStatus(request));
        }
    }

    private static string FailedStatus(WebRequest request)
    {
        try
        {
            if (request.DownloadHandler is { } body && body.Data.Length > 0)
            {
                using var doc = System.Text.Json.JsonDocument.Parse(body.Data);
                if (ReadText(doc.RootElement, "status") is { } status) return status;
            }
        }
        catch (System.Text.Json.JsonException) { }
        return request.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The first attempt sent to the separate test endpoint (port 8051); its retries go to <see cref="gameUrl"/>.</summary>
    public static IEnumerator TempGameConnect(string path, IReadOnlyList<WebFormField>? data, Action<string> action, Action<string>? errorAction)
    {
        data ??= [];
        var scheme = Uri.TryCreate(serverUrl, UriKind.Absolute, out var origin) ? origin.Scheme : Uri.UriSchemeHttps;
        var testUrl = $"{scheme}://{Settings.TestEndpointHost}:8051/api/";
        using var request = NewRequest(testUrl + path, data);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success) action(request.DownloadHandler?.Text ?? "");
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
