using System.Net;
using System.Text.RegularExpressions;

namespace Nestling.Server.Tests.Teacher;

/// <summary>A browser's part as plain HTTP: its own cookies, redirects not followed, the form token taken from each page.</summary>
public sealed partial class TeacherClient : IDisposable
{
    public TeacherClient(ServerRun run)
    {
        Cookies = new CookieContainer();
        Http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = new Uri(run.Server.Origin) };
    }

    public CookieContainer Cookies { get; }
    public HttpClient Http { get; }

    /// <summary>The form token of the last page read.</summary>
    public string Token { get; private set; } = "";

    [GeneratedRegex("name=\"__af\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    public async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> Get(string path)
    {
        var response = await Http.GetAsync(path);
        var body = await response.Content.ReadAsStringAsync();
        if (TokenField().Match(body) is { Success: true } m) Token = WebUtility.HtmlDecode(m.Groups[1].Value);
        return (response.StatusCode, body, response);
    }

    /// <summary>Posts the fields with the last token (unless <paramref name="withToken"/> is false).</summary>
    public async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> Post(string path, bool withToken = true, params (string, string)[] fields)
    {
        var all = fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList();
        if (withToken) all.Add(new("__af", Token));
        var response = await Http.PostAsync(path, new FormUrlEncodedContent(all));
        var body = await response.Content.ReadAsStringAsync();
        if (TokenField().Match(body) is { Success: true } m) Token = WebUtility.HtmlDecode(m.Groups[1].Value);
        return (response.StatusCode, body, response);
    }

    public async Task<(HttpStatusCode Status, string Body)> Upload(string path, byte[] file, string fileName = "class.csv")
    {
        using var content = new MultipartFormDataContent { { new StringContent(Token), "__af" }, { new ByteArrayContent(file), "file", fileName } };
        var response = await Http.PostAsync(path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Signs in through the page as a teacher does; true when the page let her in.</summary>
    public async Task<bool> SignIn(string loginId, string password)
    {
        await Get("/teacher/login");
        var (status, _, response) = await Post("/teacher/login", true, ("loginId", loginId), ("password", password));
        return status == HttpStatusCode.Redirect && response.Headers.Location?.OriginalString == "/teacher";
    }

    public void Dispose() => Http.Dispose();
}
