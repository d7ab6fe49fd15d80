namespace Vexa.Network;

/// <summary>
/// Calls of the framework's web service through <see cref="VWebClient"/>: a method name and its
/// arguments in, the parsed reply out, on the main thread. A verb the call does not serve gives
/// "WrongUse" and sends nothing. A failed request reaches the parser as the empty text, so the
/// plain forms fault and the typed forms give (the reason, default).
/// </summary>
public static class VWebRequest
{
    public const string WrongUse = "WrongUse";

    /// <summary>GET or DELETE of <c>MakeUrl(BaseUrl, method_name, parameters)</c>.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, IList<string> parameters)
    {
        var text = await SendText(method_type, method_name, parameters).ConfigureAwait(false);
        await VWebClient.BackToMainThread();
        return text is null ? WrongUse : VWebBase.ParseWebResponse(text);
    }

    /// <summary>POST, PUT or PATCH of <paramref name="data"/>'s JSON text to <c>MakeUrl(BaseUrl, method_name)</c>.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object? data)
    {
        var text = await SendText(method_type, method_name, data).ConfigureAwait(false);
        await VWebClient.BackToMainThread();
        return text is null ? WrongUse : VWebBase.ParseWebResponse(text);
    }

    public static async Task<(string?, T?)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, IList<string> parameters)
    {
        var text = await SendText(method_type, method_name, parameters).ConfigureAwait(false);
        await VWebClient.BackToMainThread();
        return text is null ? (WrongUse, default) : VWebBase.ParseWebResponse<T>(text);
    }

    public static async Task<(string?, T?)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object? data)
    {
        var text = await SendText(method_type, method_name, data).ConfigureAwait(false);
        await VWebClient.BackToMainThread();
        return text is null ? (WrongUse, default) : VWebBase.ParseWebResponse<T>(text);
    }

    // The reply's text, or null for a verb this form does not serve.
    private static Task<string?> SendText(eWebRequestMethod method_type, string method_name, IList<string> parameters)
    {
        if (method_type is not (eWebRequestMethod.Get or eWebRequestMethod.Delete)) return Task.FromResult<string?>(null);
        var url = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name, parameters);
        return Nullable(method_type == eWebRequestMethod.Get ? VWebClient.GetStringAsync(url) : VWebClient.DeleteStringAsync(url));
    }

    private static Task<string?> SendText(eWebRequestMethod method_type, string method_name, object? data)
    {
        var url = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name, []);
        var body = VWebClient.MakeJsonContent(data);
        switch (method_type)
        {
            case eWebRequestMethod.Post: return Nullable(VWebClient.PostStringAsync(url, body));
            case eWebRequestMethod.Put: return Nullable(VWebClient.PutStringAsync(url, body));
            case eWebRequestMethod.Patch: return Nullable(VWebClient.PatchStringAsync(url, body));
            default:
                body.Dispose();
                return Task.FromResult<string?>(null);
        }
    }

    private static async Task<string?> Nullable(Task<string> text) => await text.ConfigureAwait(false);
}
