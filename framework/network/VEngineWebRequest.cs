using Nestling.Engine;

namespace Vexa.Network;

/// <summary>
/// Calls of the framework's web service through the engine's web request facility. Start them on the
/// main thread: the engine publishes each outcome there. A reply with a status below 500 is the
/// service's answer (a 4xx carries the service's error reply); no connection, a reply of 500 or
/// above and an unreadable body are failures: logged, and given as none, so the parsed forms see the
/// empty text. A failure's log line names the address without its query and gives no body text: a
/// server may echo the form it was sent, password and all.
/// </summary>
public static class VEngineWebRequest
{
    /// <summary>Sends a prepared request and waits for it; its body, or none when it failed.</summary>
    public static async Task<DownloadHandler?> SendWebRequest(WebRequest req)
    {
        ArgumentNullException.ThrowIfNull(req);
        await req.SendWebRequest();
        switch (req.Result)
        {
            case WebRequestResult.ConnectionError:
            case WebRequestResult.DataProcessingError:
                VLogger.WriteError("{0}", req.Error);
                return null;
            case WebRequestResult.ProtocolError when req.ResponseCode >= 500:
                VLogger.WriteError("{0} from {1} {2} (a body of {3} bytes, not shown)", req.Error, req.Method, VWebClient.RedactUrl(req.Url),
                    req.DownloadHandler?.Data.Length ?? 0);
                return null;
            default:
                return req.DownloadHandler;
        }
    }

    /// <summary>
    /// Get: GET of <c>MakeUrl(BaseUrl, method_name, parameters)</c>. Post: POST to that URL with the first
    /// parameter (the empty text when there is none) as the form body, as given. Other verbs: the empty
    /// text, nothing sent.
    /// </summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, IList<string> parameters)
    {
        if (method_type is not (eWebRequestMethod.Get or eWebRequestMethod.Post)) return "";
        var url = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name, parameters);
        using var req = method_type == eWebRequestMethod.Get
            ? WebRequest.Get(url)
            : WebRequest.Post(url, parameters.Count > 0 ? parameters[0] ?? "" : "", "application/x-www-form-urlencoded");
        return (await SendWebRequest(req))?.Text ?? "";
    }

    /// <summary>
    /// To <c>MakeUrl(BaseUrl, method_name)</c>. Get: GET. Post: form fields (a text-to-text dictionary), or
    /// multipart sections (a list of <see cref="MultipartSection"/>, with <paramref name="data2"/> as the
    /// boundary's bytes when given). Put: a text or bytes as the body. Other verbs: the empty text,
    /// nothing sent. A body of another kind is refused with an argument error.
    /// </summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, object? data1, object? data2)
    {
        var url = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name, []);
        WebRequest req;
        switch (method_type)
        {
            case eWebRequestMethod.Get:
                req = WebRequest.Get(url);
                break;
            case eWebRequestMethod.Post:
                req = data1 switch
                {
                    IEnumerable<KeyValuePair<string, string>> form => WebRequest.Post(url, form),
                    IReadOnlyList<MultipartSection> sections when data2 is byte[] boundary => WebRequest.Post(url, sections, boundary),
                    IReadOnlyList<MultipartSection> sections => WebRequest.Post(url, sections),
                    _ => throw new ArgumentException(
                        $"SendWebMessageText: a POST to \"{method_name}\" takes form fields (a text dictionary) or multipart sections, not {KindOf(data1)}", nameof(data1)),
                };
                break;
            case eWebRequestMethod.Put:
                req = data1 switch
                {
                    string text => WebRequest.Put(url, text),
                    byte[] bytes => WebRequest.Put(url, bytes),
                    _ => throw new ArgumentException(
                        $"SendWebMessageText: a PUT to \"{method_name}\" takes a text or bytes, not {KindOf(data1)}", nameof(data1)),
                };
                break;
            default:
                return "";
        }
        using (req)
            return (await SendWebRequest(req))?.Text ?? "";
    }

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, IList<string> parameters)
        => VWebBase.ParseWebResponse(await SendWebMessageText(method_type, method_name, parameters));

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object? data1, object? data2)
        => VWebBase.ParseWebResponse(await SendWebMessageText(method_type, method_name, data1, data2));

    public static async Task<(string?, T?)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, IList<string> parameters)
        => VWebBase.ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, parameters));

    public static async Task<(string?, T?)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object? data1, object? data2)
        => VWebBase.ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, data1, data2));

    private static string KindOf(object? data) => data is null ? "nothing" : data.GetType().Name;
}
