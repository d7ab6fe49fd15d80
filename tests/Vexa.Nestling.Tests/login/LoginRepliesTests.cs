/*
 * Runs logins through NetworkManager against loopback servers that answer badly, refuse, redirect,
 * send far too much or do not answer, and checks the panel text, the popup, the log and the number
 * of requests that arrived. The constructor builds the frame loop and the popup objects; a typical
 * test then starts a server through Keep, points NetworkManager at it with Use, fills a panel,
 * calls AndroidLogin and steps frames until a condition holds. NetworkManager is static, so
 * Dispose resets what a test leaves behind, and the shared xunit collection stops these tests
 * running in parallel with others in it.
 */
using System.Text;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.login;

/// <summary>
/// What the login panel tells a pupil whatever comes back: odd replies, refusals, no server, a refused
/// request, a huge reply, redirects. Real HTTP on loopback, a headless frame loop.
/// </summary>
[Collection("nestling")]
public sealed class LoginRepliesTests : IDisposable
{
    /// <summary>
    /// Guarded by locking the list itself in both OnLog and Logged, because messages can be raised
    /// while a test reads.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly HeadlessHost _host;
    private readonly PopupManager _popup;
    private readonly Label _popupMessage;
    private readonly List<IDisposable> _servers = new();

    public LoginRepliesTests()
    {
        NeStartup.ResetRunState();
        _host = new HeadlessHost(1f / 60f);
        // The event is static, so Dispose has to unsubscribe, or later tests' messages would still
        // reach this instance. Subscribing before Install also catches what the set-up logs.
        EngineLog.MessageLogged += OnLog;
        VEngineContextUtil.Install();
        var popupRoot = new GameObject("PopupManager");
        _popup = popupRoot.AddComponent<PopupManager>();
        _popup.popupBox = new GameObject("Box");
        _popup.popupBox.Transform.SetParent(popupRoot.Transform);
        // The box starts closed, so finding it active later means that something opened the popup.
        _popup.popupBox.SetActive(false);
        _popupMessage = new GameObject("Message").AddComponent<Label>();
        _popup.message = _popupMessage;
        _popup.cancelButton = new GameObject("Cancel");
    }

    public void Dispose()
    {
        // The host goes first, while the log handler and the servers are still there for anything
        // it does as it ends.
        _host.Dispose();
        EngineLog.MessageLogged -= OnLog;
        foreach (var s in _servers) s.Dispose();
        PlatformLogin.Reset();
    }

    private void OnLog(LogLevel level, string text)
    {
        // The level prefix matters: Logged recognises errors by the leading "[Error]".
        lock (_log) _log.Add($"[{level}] {text}");
    }

    /// <summary>
    /// Hands the server to Dispose for closing and returns the same object, so it can wrap the
    /// constructor call.
    /// </summary>
    private T Keep<T>(T server) where T : IDisposable
    {
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// Pauses of 0.05 s rising to at most 0.1 s are 3 to 6 frames at 60 per second, so retries come
    /// quickly enough for a test to see them.
    /// </summary>
    private static void Use(string origin, Action<NetworkSettings>? tweak = null)
    {
        var s = new NetworkSettings { ServerUrl = origin, RetryFirstPause = TimeSpan.FromSeconds(0.05), RetryMaxPause = TimeSpan.FromSeconds(0.1) };
        tweak?.Invoke(s);
        NetworkManager.Configure(s);
    }

    /// <summary>
    /// Gives false when the condition does not come true in time, so wrap the call in an assertion;
    /// a bare call would hide the failure.
    /// </summary>
    private bool Frames(Func<bool> condition, double wallSeconds = 20) => PlatformLogin.Frames(_host, condition, wallSeconds);

    private bool Logged(string text)
    {
        lock (_log) return _log.Any(l => l.StartsWith("[Error]") && l.Contains(text));
    }

    /// <summary>
    /// A code of 1 is not enough: with empty data there is no key, so the reply counts as
    /// unreadable, just like the unknown code 7. An error made only of spaces is treated as no
    /// reason given.
    /// </summary>
    public static TheoryData<string, string, bool> Replies => new()
    {
        // reply body, what the pupil is shown, whether it is the quitting popup rather than the panel
        { "<html>502 Bad Gateway</html>", NetworkManager.UnreadableReplyMessage, false },
        { "", NetworkManager.UnreadableReplyMessage, false },
        { "{}", NetworkManager.UnreadableReplyMessage, false },
        { "[1,2]", NetworkManager.UnreadableReplyMessage, false },
        { """{"code":1,"data":{}}""", NetworkManager.UnreadableReplyMessage, false },
        { """{"code":7}""", NetworkManager.UnreadableReplyMessage, false },
        { """{"code":-1}""", NetworkManager.RefusedWithoutReasonMessage, false },
        { """{"code":-1,"error":"  "}""", NetworkManager.RefusedWithoutReasonMessage, false },
        { """{"code":-1,"error":"비밀번호가 틀렸어요"}""", "비밀번호가 틀렸어요", false },
        { """{"code":-2}""", NetworkManager.BarredWithoutReasonMessage, true },
    };

    /// <summary>
    /// The flag chooses the branch: code -2 is checked on the popup and ends there, while the other
    /// replies must free the panel, show the line and let a second login reach the server.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void Every_reply_to_a_login_leaves_the_pupil_a_line_to_read_and_a_panel_to_use(string body, string shown, bool popup)
    {
        var server = Keep(new ScriptedServer(ScriptedServer.Reply(200, body)));
        Use(server.Origin);
        var panel = PlatformLogin.Panel("pupil", "pw");
        NetworkManager.AndroidLogin(false);

        if (popup)
        {
            Assert.True(Frames(() => _popup.popupBox!.ActiveSelf), "no popup");
            Assert.Equal(shown, _popupMessage.Text);
            return;
        }
        Assert.True(Frames(() => !NetworkManager.isLoginning), "the panel stayed busy");
        Assert.True(panel.errorObject!.ActiveSelf);
        Assert.Equal(shown, panel.errorText!.Text);
        // An HTTP 200 with a bad body is a final answer: it must not be retried as a failed
        // connection would be.
        Assert.Single(server.Requests);
        if (shown == NetworkManager.UnreadableReplyMessage) Assert.True(Logged("the login reply could not be read"), "the reason is not in the log");
        // the panel takes the next try
        NetworkManager.AndroidLogin(false);
        Assert.True(Frames(() => server.Requests.Count == 2));
    }

    [Theory]
    [InlineData(false)] // every connection refused at once
    [InlineData(true)]  // connections taken and never answered
    public void With_the_server_down_the_panel_says_so_within_10_seconds_and_its_retry_gets_in_once_the_server_is_back(bool blackHole)
    {
        // The server is given the frame counter, so that it can note its attempts in frames rather
        // than in clock time.
        using var down = new DownServer(() => _host.FramesRun, blackHole);
        // the game's own pacing and time-out
        NetworkManager.Configure(new NetworkSettings { ServerUrl = down.Origin });
        var panel = PlatformLogin.Panel(LobbyRunIds.Id, LobbyRunIds.Password);
        NetworkManager.AndroidLogin(false);
        int start = _host.FramesRun;

        Assert.True(Frames(() => !NetworkManager.isLoginning, 30), "the pupil was left waiting");
        // The promise is measured in game time: 10 * 60 frames of 1/60 s are 10 seconds. The 30
        // passed to Frames above only limits how long the test itself may wait.
        Assert.True(_host.FramesRun - start <= 10 * 60, $"told after {(_host.FramesRun - start) / 60.0:0.0} s");
        Assert.Equal(NetworkManager.LoginUnreachableMessage, panel.errorText!.Text);
        Assert.True(panel.retryButton!.GameObject.ActiveSelf, "no retry offered");
        // One more frame runs before the buttons are read, whereas the text and the retry button
        // are checked without it.
        _host.Step();
        Assert.True(panel.loginButton!.Interactable && panel.guestButton!.Interactable);

        // the server comes back (at another address here); the retry sends the same login again
        var school = Keep(new SchoolServerRun());
        // The account carries the id and password typed before the failure, so the retry gets in
        // only if it sends those again.
        school.AddPupil(LobbyRunIds.Id, LobbyRunIds.Password);
        NetworkManager.Configure(PlatformLogin.Settings(school));
        panel.Retry();
        // No frame has run since Retry, so the button must be hidden within that call.
        Assert.False(panel.retryButton.GameObject.ActiveSelf);
        Assert.True(Frames(() => NetworkManager.uuid.Length > 0), "the retry did not log in");
        Assert.False(panel.GameObject.ActiveSelf);
    }

    private static class LobbyRunIds
    {
        public const string Id = "retry-pupil";
        public const string Password = "retry-pw-1";
    }

    /// <summary>
    /// The shown reason depends on what came back: the error field of a JSON body (413), the
    /// seconds of Retry-After (429: 42 gives "42초"), or else the bare status (400 with foreign
    /// text, 404 with nothing).
    /// </summary>
    [Theory]
    [InlineData(413, """{"timestamp":"t","status":413,"error":"too large","path":"/api/game/login"}""", "", "too large")]
    [InlineData(400, "no body of ours", "", "(HTTP 400)")]
    [InlineData(429, "", "Retry-After: 42", "42초")]
    [InlineData(404, "", "", "(HTTP 404)")]
    public void A_request_the_server_refuses_is_sent_once_and_the_pupil_reads_why(int status, string body, string header, string shownPart)
    {
        // An empty header cell means no extra header, so the overload without one is used instead
        // of passing an empty header line.
        var server = Keep(new ScriptedServer(header.Length > 0 ? ScriptedServer.Reply(status, body, header) : ScriptedServer.Reply(status, body)));
        Use(server.Origin);
        var panel = PlatformLogin.Panel("pupil", "pw");
        NetworkManager.AndroidLogin(false);

        Assert.True(Frames(() => !NetworkManager.isLoginning));
        // Thirty frames are half a second, well past the longest pause of 0.1 s, so a wrongly
        // scheduled retry would have arrived before the count is checked.
        _host.Step(30);
        Assert.Single(server.Requests);
        Assert.Contains(shownPart, panel.errorText!.Text);
        Assert.Equal(0, NetworkManager.PendingRequests);
    }

    /// <summary>
    /// The counterpart of the refusals above: a 503 may pass, so at least two retries must follow
    /// the first request.
    /// </summary>
    [Fact]
    public void A_server_fault_is_tried_again()
    {
        var server = Keep(new ScriptedServer(ScriptedServer.Reply(503, "")));
        Use(server.Origin);
        PlatformLogin.Panel("pupil", "pw");
        NetworkManager.AndroidLogin(false);
        Assert.True(Frames(() => server.Requests.Count >= 3));
    }

    [Fact]
    public void A_reply_of_50_MB_is_refused_by_the_size_cap_before_it_is_read_whole()
    {
        const long huge = 50L * 1024 * 1024;
        // The reply has no Content-Length and ends when the connection closes, so the client
        // cannot refuse it from the headers and has to count while reading.
        var server = Keep(new ScriptedServer(async (_, _, stream) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"));
            var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
            for (long sent = 0; sent < huge; sent += chunk.Length) await stream.WriteAsync(chunk);
        }));
        Use(server.Origin);
        string? given = null, answered = null;
        // Passing MaxAttempts - 1 makes this the last attempt, so the failure goes straight to the
        // error action instead of starting another download.
        NetworkManager.StartGameConnect("game/login", [new("gameNo", "15")], t => answered = t, s => given = s, NetworkManager.MaxAttempts - 1);

        Assert.True(Frames(() => given is not null || answered is not null));
        Assert.Null(answered);
        Assert.True(Frames(() => server.Written.Count == 1));
        // Bytes written can exceed bytes read, since socket buffers take some in, hence the loose
        // bound of a quarter: 12.5 of 50 MB.
        Assert.True(server.Written.Single() < huge / 4, $"{server.Written.Single()} bytes went out before the reply was refused");
    }

    [Fact]
    public void A_form_over_the_servers_cap_is_not_sent()
    {
        // The server would answer with success, so the "413" below can only come from the client's
        // own check of the form size.
        var server = Keep(new ScriptedServer(ScriptedServer.Reply(200, """{"code":1}""")));
        Use(server.Origin);
        string? given = null;
        var routine = NetworkManager.GameConnect("game/prog/save", [new("gameNo", "15"), new("note", new string('x', 100_000))], _ => { }, s => given = s);
        NetworkManager.Instance.StartCoroutine(routine);
        _host.Step(5);
        Assert.Equal("413", given);
        Assert.Empty(server.Requests);
        Assert.True(Logged("larger than"));
    }

    /// <summary>
    /// Three statuses point to another origin and must not be followed; the last row stays on the
    /// same origin and must be.
    /// </summary>
    [Theory]
    [InlineData(307, false)]
    [InlineData(308, false)]
    [InlineData(302, false)]
    [InlineData(307, true)]
    public void A_login_follows_a_redirect_only_to_its_own_origin(int status, bool sameOrigin)
    {
        var elsewhere = Keep(new ScriptedServer(ScriptedServer.Reply(200, """{"code":1,"data":{"uuid":"stolen"}}""")));
        // Declared before it is assigned because the handler reads home.Origin; the handler runs
        // only on a request, by which time the assignment is done.
        ScriptedServer? home = null;
        home = Keep(new ScriptedServer(async (path, body, stream) =>
        {
            // The moved address gives a key only if the body still holds the password field, so
            // the same-origin case also proves that the form was sent again in full.
            if (path == "/api/game/login")
            {
                var target = sameOrigin ? home!.Origin + "/api/game/login-moved" : elsewhere.Origin + "/api/game/login";
                await ScriptedServer.Reply(status, "", $"Location: {target}")(path, body, stream);
            }
            else await ScriptedServer.Reply(200, body.Contains("loginPw=pw") ? """{"code":1,"data":{"uuid":"moved-key"}}""" : """{"code":-1}""")(path, body, stream);
        }));
        Use(home.Origin);
        var panel = PlatformLogin.Panel("pupil", "pw");
        NetworkManager.AndroidLogin(false);

        if (sameOrigin)
        {
            Assert.True(Frames(() => NetworkManager.uuid.Length > 0));
            Assert.Equal("moved-key", NetworkManager.uuid);
            return;
        }
        Assert.True(Frames(() => !NetworkManager.isLoginning));
        _host.Step(30);
        // The other server would have handed out a key, so both its empty request list and the
        // empty uuid below show that the form never went there.
        Assert.Empty(elsewhere.Requests);
        Assert.Single(home.Requests);
        Assert.Equal("", NetworkManager.uuid);
        Assert.Contains($"(HTTP {status})", panel.errorText!.Text);
    }

    /// <summary>
    /// Tries a huge key, then the shortest one over the limit, MaxKeyLength + 1, and finally one of
    /// 32 characters that must be taken. HandleLink acts within the call, so no frames are stepped.
    /// </summary>
    [Fact]
    public void A_link_key_longer_than_a_key_can_be_is_refused_at_once()
    {
        NetworkManager.uuid = "";
        Assert.False(DeepLinkManager.HandleLink("nestling://login?uuid=" + new string('a', 100_000)));
        Assert.False(DeepLinkManager.HandleLink("nestling://login?uuid=" + new string('a', DeepLinkManager.MaxKeyLength + 1)));
        Assert.Equal("", NetworkManager.uuid);
        Assert.True(DeepLinkManager.HandleLink("nestling://login?uuid=" + new string('a', 32)));
        Assert.Equal(32, NetworkManager.uuid.Length);
    }
}
