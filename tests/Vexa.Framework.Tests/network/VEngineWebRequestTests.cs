using Nestling.Engine;
using Vexa.Network;

namespace Vexa.Tests.network;

[Collection("framework")]
public sealed class VEngineWebRequestTests : WebTestBase
{
    [Fact]
    public void Get_sends_the_parameters_in_the_url()
    {
        using var _ = ServiceAtServer();
        // The list alternates names and values, and the space must arrive escaped as %20.
        var (status, echo) = RunOnMainThread(() => VEngineWebRequest.SendWebMessage<WebReplyEcho>(eWebRequestMethod.Get, "game/userInfo", ["key", "a b"]));
        Assert.Equal(("ok", "GET", "/api/game/userInfo", "?key=a%20b"), (status, echo!.method, echo.path, echo.query));
    }

    /// <summary>
    /// In the form row, &amp; and = inside a value must become %26 and %3D, or the server would see
    /// extra fields. The second argument, when given, is the multipart boundary as bytes; with null
    /// the boundary is not known beforehand, so that row checks only the start of the content type.
    /// </summary>
    public static TheoryData<string, object?, object?, string, string> Bodies => new()
    {
        // kind, data1, data2, content type starts with, body
        { "form", new Dictionary<string, string> { ["id"] = "kim", ["pw"] = "a&b=c" }, null, "application/x-www-form-urlencoded", "id=kim&pw=a%26b%3Dc" },
        { "multipart with boundary", new List<MultipartSection> { new("id", "kim") }, "nestling-b0undary"u8.ToArray(), "multipart/form-data; boundary=\"nestling-b0undary\"", "name=id" },
        { "multipart", new List<MultipartSection> { new("id", "kim"), new("file", [1, 2], "a.bin") }, null, "multipart/form-data; boundary=", "filename=a.bin" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Post_sends_form_fields_or_multipart_sections(string kind, object? data1, object? data2, string type, string bodyHas)
    {
        using var _ = ServiceAtServer();
        var (status, echo) = RunOnMainThread(() => VEngineWebRequest.SendWebMessage<WebReplyEcho>(eWebRequestMethod.Post, "game/login", data1, data2));
        Assert.True(status == "ok", kind);
        Assert.Equal("POST", echo!.method);
        Assert.StartsWith(type, echo.type);
        Assert.Contains(bodyHas, echo.body);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("bytes")]
    public void Put_sends_a_text_or_bytes(string kind)
    {
        using var _ = ServiceAtServer();
        object data = kind == "text" ? "둥지" : "nest"u8.ToArray();
        var (status, echo) = RunOnMainThread(() => VEngineWebRequest.SendWebMessage<WebReplyEcho>(eWebRequestMethod.Put, "game/replay", data, null));
        Assert.Equal(("ok", "PUT"), (status, echo!.method));
        Assert.Equal(kind == "text" ? "둥지" : "nest", echo.body);
    }

    /// <summary>
    /// An empty list still posts, with an empty body and the form content type. In a filled list
    /// the first item becomes the body unescaped, and the same items also go into the query as an
    /// escaped name and value: "a=1&amp;b=2" and "x" give ?a%3D1%26b%3D2=x.
    /// </summary>
    [Fact]
    public void Post_without_parameters_posts_an_empty_form_and_with_one_posts_it_as_given()
    {
        using var _ = ServiceAtServer();
        var (_, empty) = RunOnMainThread(() => VEngineWebRequest.SendWebMessage<WebReplyEcho>(eWebRequestMethod.Post, "game/over", new List<string>()));
        Assert.Equal(("POST", "", "application/x-www-form-urlencoded"), (empty!.method, empty.body, empty.type));
        var (_, given) = RunOnMainThread(() => VEngineWebRequest.SendWebMessage<WebReplyEcho>(eWebRequestMethod.Post, "game/over", ["a=1&b=2", "x"]));
        Assert.Equal(("a=1&b=2", "?a%3D1%26b%3D2=x"), (given!.body, given.query));
    }

    /// <summary>
    /// Both call shapes are tried, parameter list and body data. The empty Seen queue shows that no
    /// request went out, not merely that the answer was ignored.
    /// </summary>
    [Theory]
    [InlineData(eWebRequestMethod.Delete)]
    [InlineData(eWebRequestMethod.Head)]
    [InlineData(eWebRequestMethod.Patch)]
    public void A_verb_the_call_does_not_serve_gives_the_empty_text_and_sends_nothing(eWebRequestMethod verb)
    {
        using var _ = ServiceAtServer();
        Assert.Equal("", RunOnMainThread(() => VEngineWebRequest.SendWebMessageText(verb, "game/over", new List<string>())));
        Assert.Equal("", RunOnMainThread(() => VEngineWebRequest.SendWebMessageText(verb, "game/over", "x", null)));
        Assert.Empty(Server.Seen);
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException, so the null row would fail on an
    /// ArgumentNullException. The refusal comes before sending and names the path, which tells the
    /// caller which request was wrong.
    /// </summary>
    [Theory]
    [InlineData(eWebRequestMethod.Post, 42)]
    [InlineData(eWebRequestMethod.Put, null)]
    public void A_body_of_another_kind_is_refused_clearly(eWebRequestMethod verb, object? data)
    {
        using var _ = ServiceAtServer();
        var e = Assert.Throws<ArgumentException>(() => RunOnMainThread(() => VEngineWebRequest.SendWebMessageText(verb, "game/over", data, null)));
        Assert.Equal("data1", e.ParamName);
        Assert.Contains("game/over", e.Message);
        Assert.Empty(Server.Seen);
    }

    /// <summary>
    /// The server answers 401 with ["Invalid_ID"], and the first element of that array is the
    /// result. Statuses below 500 carry the service's own verdict, so logging them would report
    /// ordinary refusals as faults.
    /// </summary>
    [Fact]
    public void A_client_error_reply_is_the_services_answer_and_is_not_logged()
    {
        using var _ = ServiceAtServer();
        using var log = new LogCapture();
        Assert.Equal("Invalid_ID", RunOnMainThread(() => VEngineWebRequest.SendWebMessage(eWebRequestMethod.Get, "status/401", new List<string>())));
        Assert.Empty(Lines(log));
    }

    [Fact]
    public void A_server_error_reply_is_a_failure_logged_with_its_status_and_no_body_text()
    {
        using var _ = ServiceAtServer();
        using var log = new LogCapture();
        Assert.Null(RunOnMainThread(() => VEngineWebRequest.SendWebRequest(WebRequest.Get(Server.Url("/api/status/500?key=SECRET")))));
        // a server that echoes the form writes no password into the log
        Assert.Null(RunOnMainThread(() => VEngineWebRequest.SendWebRequest(
            WebRequest.Post(Server.Url("/echo500"), "user=pupil&password=S3CRET-PW", "application/x-www-form-urlencoded"))));
        var (text, data) = RunOnMainThread(() => VEngineWebRequest.SendWebMessage<WebReplyEcho>(eWebRequestMethod.Get, "status/503", new List<string>()));
        Assert.Null(data);
        Assert.Contains("empty", text);
        var lines = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains("500", lines[0]);
        Assert.Contains("500", lines[1]);
        Assert.Contains("/echo500", lines[1]);
        Assert.Contains("503", lines[2]);
        Assert.DoesNotContain(lines, l => l.Contains("SECRET") || l.Contains("database is down"));
    }

    /// <summary>
    /// Sets the static BaseUrl itself, to a port nobody listens on, and restores it in finally for
    /// later tests. Assert.Single counts lines of every level, so an extra warning fails too. Case
    /// is ignored because systems word a refused connection differently.
    /// </summary>
    [Fact]
    public void No_connection_is_logged_once_as_an_error_and_gives_the_empty_text()
    {
        var before = VWebBase.BaseUrl;
        try
        {
            VWebBase.BaseUrl = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/api";
            using var log = new LogCapture();
            Assert.Equal("", RunOnMainThread(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Get, "game/rank", new List<string>())));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("refused", line.Text, StringComparison.OrdinalIgnoreCase);
        }
        finally { VWebBase.BaseUrl = before; }
    }
}
