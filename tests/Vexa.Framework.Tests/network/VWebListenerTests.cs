using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vexa.Network;

namespace Vexa.Tests.network;

[Collection("framework")]
public sealed class VWebListenerTests : IDisposable
{
    /// <summary>Answers GET with a chosen code, records POST bodies (201), throws on /throw, holds /wait until let go.</summary>
    private sealed class Recorder : VWebListener
    {
        /// <summary>
        /// Read on each GET that has no special path, so a test can change the answer while the
        /// listener is running.
        /// </summary>
        public HttpStatusCode GetAnswer = HttpStatusCode.NotFound;
        public readonly ConcurrentQueue<string> Posts = new();
        /// <summary>
        /// Signals that a handler is inside /wait. Asynchronous continuations keep a waiter's code
        /// from running inside TrySetResult on the handler's own thread.
        /// </summary>
        public readonly TaskCompletionSource Entered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly ManualResetEventSlim Gate = new();

        protected override HttpStatusCode ReadDataGet(HttpListenerContext ctx)
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/throw": throw new InvalidOperationException("the handler broke");
                case "/none": return HttpStatusCode.NoContent;
                case "/same": return HttpStatusCode.NotModified;
                case "/wait":
                    Entered.TrySetResult();
                    Gate.Wait(TimeSpan.FromSeconds(20));
                    return HttpStatusCode.OK;
                default: return GetAnswer;
            }
        }

        protected override async Task<HttpStatusCode> ReadDataPost(HttpListenerContext ctx)
        {
            if (ctx.Request.Url!.AbsolutePath == "/throw")
            {
                // Makes the handler return an unfinished task first, so the exception reaches the
                // listener later, through the awaited task. The GET handler covers the throw made
                // directly in the call.
                await Task.Yield();
                throw new InvalidOperationException("the handler broke");
            }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            Posts.Enqueue(await reader.ReadToEndAsync());
            return HttpStatusCode.Created;
        }
    }

    private readonly Recorder _listener = new();
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(15) };

    public void Dispose()
    {
        // The gate opens before the listener is disposed, so a handler still held in /wait can
        // finish.
        _listener.Gate.Set();
        _listener.Dispose();
    }

    /// <summary>
    /// Reads the port at the time of the call, so it must be used after a start, and an address
    /// made before a restart may carry the old port.
    /// </summary>
    private string Url(string path) => $"http://127.0.0.1:{_listener.Port}{path}";

    private sealed record Answer(int Status, string Body, bool ConnectionClosed);

    /// <summary>One request through HttpClient or through curl; status 0 when no answer came.</summary>
    private static Answer Send(string driver, string method, string url, string? body = null)
        => driver == "curl" ? Curl(method, url, body) : Task.Run(() => Http(method, url, body)).GetAwaiter().GetResult();

    /// <summary>
    /// Only a failed request becomes status 0. A timeout raises a different exception and fails the
    /// test, so a hanging listener is not taken for one that refuses.
    /// </summary>
    private static async Task<Answer> Http(string method, string url, string? body)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "text/plain");
        try
        {
            using var response = await s_http.SendAsync(request);
            return new((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.ConnectionClose == true);
        }
        catch (HttpRequestException) { return new(0, "", true); }
    }

    private static Answer Curl(string method, string url, string? body)
    {
        var start = new ProcessStartInfo("curl") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With -i the headers come before the body, and -w adds a line with the status, so the
        // output reads: headers, blank line, NotFound, then 404 on the last line. When no answer
        // came, curl prints 000, which parses to 0.
        foreach (var a in new[] { "-s", "-i", "--max-time", "15", "-X", method, "-w", "\n%{http_code}" }) start.ArgumentList.Add(a);
        if (body is not null) { start.ArgumentList.Add("--data-binary"); start.ArgumentList.Add(body); }
        start.ArgumentList.Add(url);
        using var curl = Process.Start(start)!;
        // The output is read to its end before the wait for exit, because curl would block on a
        // full pipe if nobody emptied it.
        var output = curl.StandardOutput.ReadToEnd();
        Assert.True(curl.WaitForExit(20_000), "curl ended");
        int lastLine = output.LastIndexOf('\n');
        int status = int.Parse(output[(lastLine + 1)..]);
        if (status == 0) return new(0, "", true);
        // The first blank line ends the headers; the body runs from behind its four characters up
        // to the line break that -w put before the status.
        var split = output.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var headers = output[..split];
        return new(status, output[(split + 4)..lastLine], headers.Contains("Connection: close", StringComparison.OrdinalIgnoreCase));
    }

    public static TheoryData<string> Drivers => new() { "http", "curl" };

    [Theory]
    [InlineData("GET")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("POST")]
    public void The_base_handlers_acknowledge_every_method_on_every_path(string method)
    {
        // The base class itself, without overrides: it answers 200 and OK whatever the method or
        // path.
        using var plain = new VWebListener();
        Assert.True(plain.StartHttpListener(0));
        var answer = Send("http", method, $"http://127.0.0.1:{plain.Port}/any/path?x=1", method is "POST" or "PUT" ? "data" : null);
        Assert.Equal((200, "OK"), (answer.Status, answer.Body));
    }

    [Theory]
    [MemberData(nameof(Drivers))]
    public void A_derived_listener_answers_with_its_handlers_code_and_that_codes_name(string driver)
    {
        Assert.True(_listener.StartHttpListener(0));
        // The pattern keeps the answer in g, so one request supplies both the status and the body.
        // The body is the name of the enum value, NotFound, not the usual phrase with a space.
        Assert.Equal((404, "NotFound"), (Send(driver, "GET", Url("/level")) is var g ? (g.Status, g.Body) : default));
        var post = Send(driver, "POST", Url("/save"), "둥지=1&stage=2");
        Assert.Equal((201, "Created"), (post.Status, post.Body));
        Assert.Equal(["둥지=1&stage=2"], _listener.Posts);
    }

    [Theory]
    [InlineData("http", "GET")]
    [InlineData("curl", "GET")]
    [InlineData("http", "POST")]
    [InlineData("curl", "POST")]
    public void A_handler_that_throws_gets_500_its_connection_closed_and_the_listener_serves_on(string driver, string method)
    {
        Assert.True(_listener.StartHttpListener(0));
        using var log = new LogCapture();
        var broken = Send(driver, method, Url("/throw?key=SECRET"), method == "POST" ? "body" : null);
        Assert.Equal((500, "InternalServerError", true), (broken.Status, broken.Body, broken.ConnectionClosed));
        // A different code for the next request shows that the listener went on serving and that
        // this is a fresh answer.
        _listener.GetAnswer = HttpStatusCode.Accepted;
        Assert.Equal(202, Send(driver, "GET", Url("/next")).Status);
        string line;
        // The captured lines are locked because listener threads may log while the test reads.
        // Exactly one line may mention the failure, and it names the method and path without the
        // query.
        lock (log.Lines) line = Assert.Single(log.Lines, l => l.Text.Contains("the handler broke")).Text;
        Assert.Contains(method + " /throw", line);
        Assert.DoesNotContain("SECRET", line);
    }

    [Theory]
    [MemberData(nameof(Drivers))]
    public void Stopping_while_a_request_waits_answers_it_503_refuses_new_ones_and_allows_a_new_start(string driver)
    {
        Assert.True(_listener.StartHttpListener(0));
        // Kept in a variable because it is used again after the stop, to show that the same
        // address no longer answers.
        var url = Url("/wait");
        var waiting = Task.Run(() => Send(driver, "GET", url));
        // Stop must come while the handler is running, so the test first waits for the handler's
        // own signal.
        Assert.True(LoopbackServer.Finishes(_listener.Entered.Task), "the handler runs");

        _listener.Stop();
        Assert.False(_listener.IsListening);
        // The gate is still closed here, so the 503 has to come from Stop and not from the
        // handler, which would have answered 200.
        Assert.True(LoopbackServer.Finishes(waiting), "the waiting client is let go");
        var dropped = LoopbackServer.ResultOf(waiting);
        Assert.Equal((503, "ServiceUnavailable", true), (dropped.Status, dropped.Body, dropped.ConnectionClosed));
        Assert.Equal(0, Send(driver, "GET", url).Status);

        _listener.Gate.Set(); // the handler ends after the stop: nothing is left to answer, nothing breaks
        Assert.True(_listener.StartHttpListener(0));
        _listener.GetAnswer = HttpStatusCode.OK;
        // The address is built anew, since the second start on port 0 may have picked another
        // port.
        Assert.Equal(200, Send(driver, "GET", Url("/again")).Status);
    }

    [Theory]
    [MemberData(nameof(Drivers))]
    public void A_second_listener_on_the_same_port_fails_with_the_three_lines_and_the_first_serves_on(string driver)
    {
        Assert.True(_listener.StartHttpListener(0));
        using var log = new LogCapture();
        using var second = new VWebListener();
        Assert.False(second.StartHttpListener(_listener.Port));
        Assert.False(second.IsListening);
        List<string> lines;
        lock (log.Lines) lines = log.Lines.Select(l => l.Text).ToList();
        Assert.Equal(3, lines.Count);
        // The first two lines are fixed text; the third carries the exception, so only that word
        // is checked.
        Assert.Equal(["Server Start Fail.", "Please check administrator rights or port numbers."], lines[..2]);
        Assert.Contains("Exception", lines[2]);
        Assert.Equal(404, Send(driver, "GET", Url("/still")).Status);
    }

    [Fact]
    public void A_port_another_program_holds_fails_to_start()
    {
        // Holds a port with a plain socket instead of another listener, so the conflict comes from
        // outside the HTTP classes.
        var other = new TcpListener(IPAddress.Any, 0);
        other.Start();
        try
        {
            using var log = new LogCapture();
            Assert.False(_listener.StartHttpListener(((IPEndPoint)other.LocalEndpoint).Port));
            lock (log.Lines) Assert.Equal("Server Start Fail.", log.Lines[0].Text);
        }
        finally { other.Stop(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_listens_on_loopback_unless_asked_for_every_interface(bool any_interface)
    {
        Assert.True(_listener.StartHttpListener(0, any_interface));
        // 127.0.0.2 reaches this machine but not a socket bound to 127.0.0.1 alone.
        using var probe = new TcpClient();
        bool reached;
        try
        {
            probe.Connect(IPAddress.Parse("127.0.0.2"), _listener.Port);
            reached = true;
        }
        catch (SocketException) { reached = false; }
        Assert.Equal(any_interface, reached);
        Assert.Equal(404, Send("http", "GET", Url("/here")).Status);
    }

    [Fact]
    public void Starting_twice_without_a_stop_is_refused_and_the_first_start_goes_on()
    {
        Assert.True(_listener.StartHttpListener(0));
        // The port is noted before the second start, which must return false and leave both the
        // port and the running listener as they were.
        int port = _listener.Port;
        Assert.False(_listener.StartHttpListener(0));
        Assert.Equal(port, _listener.Port);
        Assert.Equal(404, Send("http", "GET", Url("/x")).Status);
    }

    [Fact]
    public void The_web_client_and_the_listener_talk_to_each_other()
    {
        // This class has no WebTestBase, so the test makes its own app. The client hands its
        // results to the main thread, which is the test thread here, and StepUntilDone drives it
        // until each call ends.
        var app = new TestApp();
        try
        {
            Assert.True(_listener.StartHttpListener(0));
            _listener.GetAnswer = HttpStatusCode.OK;
            app.EnterMainThread();
            var post = VWebClient.PostStringAsync(Url("/save"), VWebClient.MakeJsonContent(new Dictionary<string, string> { ["stage"] = "3" }));
            app.StepUntilDone(post);
            var get = VWebClient.GetStringAsync(Url("/level"));
            app.StepUntilDone(get);
            Assert.Equal(("Created", "OK"), (LoopbackServer.ResultOf(post), LoopbackServer.ResultOf(get)));
            Assert.Equal(["{\"stage\":\"3\"}"], _listener.Posts);
        }
        finally { app.Dispose(); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    [InlineData(150)]
    [InlineData(1000)]
    public void A_status_no_answer_can_have_is_answered_500_and_logged(int status)
    {
        Assert.True(_listener.StartHttpListener(0));
        using var log = new LogCapture();
        _listener.GetAnswer = (HttpStatusCode)status;
        var answer = Send("http", "GET", Url("/odd?key=SECRET"));
        Assert.Equal((500, "InternalServerError"), (answer.Status, answer.Body));
        string line;
        lock (log.Lines) line = Assert.Single(log.Lines, l => l.Text.Contains("answered 500")).Text;
        Assert.Contains($"GET /odd gave {status}", line);
        Assert.DoesNotContain("SECRET", line);
        _listener.GetAnswer = HttpStatusCode.OK;
        Assert.Equal(200, Send("http", "GET", Url("/next")).Status);
    }

    /// <summary>Everything the listener sends for one request on a kept-alive connection, read until it goes quiet.</summary>
    private static string Exchange(NetworkStream stream, string method, string path)
    {
        stream.Write(Encoding.ASCII.GetBytes($"{method} {path} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        var got = new StringBuilder();
        var buffer = new byte[4096];
        stream.ReadTimeout = 5000;
        got.Append(Encoding.ASCII.GetString(buffer, 0, stream.Read(buffer)));
        // the rest of the answer, if any, comes right behind its first bytes
        stream.ReadTimeout = 400;
        try
        {
            int n;
            while ((n = stream.Read(buffer)) > 0) got.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        catch (IOException) { }
        return got.ToString();
    }

    [Theory]
    [InlineData("HEAD", "/x", 404)]
    [InlineData("GET", "/none", 204)]
    [InlineData("GET", "/same", 304)]
    public void Answers_without_a_body_send_none_and_the_connection_serves_on(string method, string path, int status)
    {
        Assert.True(_listener.StartHttpListener(0));
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, _listener.Port);
        using var stream = client.GetStream();
        var first = Exchange(stream, method, path);
        Assert.StartsWith($"HTTP/1.1 {status} ", first);
        int end = first.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(end > 0, first);
        Assert.Equal("", first[(end + 4)..]);     // nothing after the headers
        // the same connection: the next answer starts where it should
        var second = Exchange(stream, "GET", "/y");
        Assert.StartsWith("HTTP/1.1 404 ", second);
        Assert.EndsWith("\r\n\r\nNotFound", second);
    }
}
