/// <summary>
/// The login's deployment settings: where the school server is, the guest account, and how patiently
/// requests are made. The app fills them from its command line, environment and settings file.
/// </summary>
public sealed class NetworkSettings
{
    /// <summary>The server's origin (scheme, host, port), no trailing slash.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>Plain HTTP to a host other than this machine is refused unless this is set.</summary>
    public bool AllowPlainHttp { get; set; }

    public string GuestLoginId { get; set; } = "";
    public string GuestPassword { get; set; } = "";

    /// <summary>Host of the separate test endpoint (port 8051).</summary>
    public string TestEndpointHost { get; set; } = "127.0.0.1";

    /// <summary>How long one request may take.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The pause before the first retry; each later pause doubles, up to <see cref="RetryMaxPause"/>.</summary>
    public TimeSpan RetryFirstPause { get; set; } = TimeSpan.FromSeconds(0.5);

    public TimeSpan RetryMaxPause { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long an account login waits for its answer before the pupil is told the server cannot be reached.</summary>
    public TimeSpan LoginAnswerWait { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>How long quitting waits for the last play report.</summary>
    public TimeSpan QuitReportWait { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Checks an origin: an absolute http or https URL without path, query or user information; plain
    /// http only to this machine unless <paramref name="allowPlainHttp"/>. Returns the origin without a
    /// trailing slash, or null with the reason.
    /// </summary>
    public static string? CheckOrigin(string? origin, bool allowPlainHttp, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(origin)) { error = "the server origin is empty"; return null; }
        string text = origin.Trim().TrimEnd('/');
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        { error = $"the server origin '{text}' is not an http or https URL"; return null; }
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        { error = $"the server origin '{text}' must be scheme, host and port only"; return null; }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback && !allowPlainHttp)
        { error = $"plain http to '{uri.Host}' would send passwords unprotected; use https, or allow plain http in the settings"; return null; }
        return uri.GetLeftPart(UriPartial.Authority);
    }
}
