using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vexa.Network;

namespace Vexa.Tests.network;

[Collection("framework")]
public sealed class VWebClientTests : WebTestBase
{
    public static TheoryData<string> Verbs => new() { "GET", "POST", "PUT", "DELETE", "PATCH" };

    [Theory]
    [MemberData(nameof(Verbs))]
    public void Each_verb_sends_its_method_and_body_with_the_json_type_header_and_hands_the_reply_over_on_the_main_thread(string verb)
    {
        var url = Server.Url("/echo?page=2");
        // A local function, so the content is built only when the chosen verb's lambda runs; GET
        // and DELETE never make one.
        HttpContent Body() => VWebClient.MakeJsonContent(new Dictionary<string, string> { ["verb"] = verb });
        // The last arm takes PATCH, the one verb left over, so a verb added to Verbs without its
        // own arm would be sent as PATCH and fail the comparison.
        Func<Task<string>> call = verb switch
        {
            "GET" => () => VWebClient.GetStringAsync(url),
            "POST" => () => VWebClient.PostStringAsync(url, Body()),
            "PUT" => () => VWebClient.PutStringAsync(url, Body()),
            "DELETE" => () => VWebClient.DeleteStringAsync(url),
            _ => () => VWebClient.PatchStringAsync(url, Body()),
        };
        var (reply, onMain) = Run(call);

        bool hasBody = verb is "POST" or "PUT" or "PATCH";
        // The echo reply is the method, a space and the body, so a verb without a body gives its
        // name and a trailing space, as in "GET ".
        var expectedBody = hasBody ? $"{{\"verb\":\"{verb}\"}}" : "";
        Assert.Equal($"{verb} {expectedBody}", reply);
        Assert.True(onMain);
        var seen = Server.Last;
        Assert.Equal((verb, "/echo?page=2"), (seen.Method, seen.PathAndQuery));
        // CONTENT_TYPE names a default header that is separate from the standard Content-Type. It
        // goes out even with GET and DELETE, while Content-Type comes from the content and carries
        // the charset.
        Assert.Equal("application/json", seen.Header(VWebClient.CONTENT_TYPE));
        if (hasBody) Assert.Equal("application/json; charset=utf-8", seen.Header("Content-Type"));
    }

    public sealed class Score
    {
        public int Stage;
        public string? Name;
        /// <summary>
        /// A property among fields: the json-record case sets it to 9 and expects it to be missing
        /// from the sent text, which shows that fields are written and properties are not.
        /// </summary>
        public int Ignored { get; set; }
    }

    public static TheoryData<string> BodyKinds => new() { "json-dictionary", "json-record", "multipart", "stream", "bytes" };

    [Theory]
    [MemberData(nameof(BodyKinds))]
    public void Each_body_kind_arrives_as_made(string kind)
    {
        // Holds a zero byte and bytes that are not valid UTF-8, so a detour through text on the
        // way would change the body and fail the comparison.
        byte[] raw = [0, 1, 2, 250, 255];
        HttpContent content = kind switch
        {
            "json-dictionary" => VWebClient.MakeJsonContent(new Dictionary<string, string> { ["id"] = "kim", ["level"] = "3" }),
            "json-record" => VWebClient.MakeJsonContent(new Score { Stage = 4, Name = "둥지", Ignored = 9 }),
            "multipart" => VWebClient.MakeMultiformContent([Named(new StringContent("first"), "a"), Named(new ByteArrayContent(raw), "b")]),
            "stream" => VWebClient.MakeStreamContent(new MemoryStream(raw)),
            _ => VWebClient.MakeByteArrayContent(raw),
        };
        var (reply, _) = Run(() => VWebClient.PostBinaryAsync(Server.Url("/upload"), content));
        Assert.Equal("ok"u8.ToArray(), reply);

        var seen = Server.Last;
        switch (kind)
        {
            case "json-dictionary":
                Assert.Equal("{\"id\":\"kim\",\"level\":\"3\"}", seen.Text);
                break;
            case "json-record":
                Assert.Equal("{\"Stage\":4,\"Name\":\"둥지\"}", seen.Text);
                break;
            case "multipart":
                // The header also carries the generated boundary, so it is parsed and just the
                // media type compared.
                var type = MediaTypeHeaderValue.Parse(seen.Header("Content-Type")!);
                Assert.Equal("multipart/form-data", type.MediaType);
                // Latin1 maps each byte to one character, so the binary part survives the decoding
                // and can be searched for as text.
                var text = Encoding.Latin1.GetString(seen.Body);
                int a = text.IndexOf("name=a", StringComparison.Ordinal), b = text.IndexOf("name=b", StringComparison.Ordinal);
                Assert.True(a >= 0 && b > a, "both parts, in order");
                // The text is cut where the second name starts: "first" must lie before that point
                // and the raw bytes after it, which ties each content to its own name.
                Assert.Contains("first", text[a..b]);
                Assert.Contains(Encoding.Latin1.GetString(raw), text[b..]);
                break;
            default:
                Assert.Equal("application/octet-stream", seen.Header("Content-Type"));
                Assert.Equal(raw, seen.Body);
                break;
        }
    }

    /// <summary>
    /// Gives a part its form name through the Content-Disposition header and returns the same
    /// instance, so it can be used inline in the list of parts.
    /// </summary>
    private static HttpContent Named(HttpContent c, string name)
    {
        c.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = name };
        return c;
    }

    [Fact]
    public void Text_stream_and_bytes_variants_read_the_same_body()
    {
        var url = Server.Url("/big/3000");
        var (text, _) = Run(() => VWebClient.GetStringAsync(url));
        var (bytes, _) = Run(() => VWebClient.GetByteArrayAsync(url));
        var (stream, onMain) = Run(() => VWebClient.GetStreamAsync(url));
        using var copy = new MemoryStream();
        // The stream is read only after Run has returned, so it must still be open and readable
        // once the request call is over.
        stream!.CopyTo(copy);
        Assert.Equal(3000, text.Length);
        Assert.Equal(Encoding.ASCII.GetBytes(text), bytes);
        Assert.Equal(bytes, copy.ToArray());
        Assert.True(onMain);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void A_failure_status_gives_the_empty_text_with_one_retry_line_on_the_main_thread(int status)
    {
        using var log = new LogCapture();
        var (reply, onMain) = Run(() => VWebClient.GetStringAsync(Server.Url($"/status/{status}")));
        Assert.Equal("", reply);
        Assert.True(onMain);
        // The log name is that of the shared GetAsync step, not of the GetStringAsync called. An
        // error status logs this line alone, whereas a refused connection logs the error first.
        Assert.Equal(["GetAsync : Retry..?"], Lines(log));
    }

    [Fact]
    public void Failed_stream_and_bytes_variants_give_null()
    {
        var (stream, onMain) = Run(() => VWebClient.DeleteStreamAsync(Server.Url("/status/404")));
        // PUT is sent here with null content, so a missing body has to be accepted as well.
        var (bytes, _) = Run(() => VWebClient.PutByteArrayAsync(Server.Url("/status/409"), null));
        Assert.Null(stream);
        Assert.Null(bytes);
        Assert.True(onMain);
    }

    /// <summary>
    /// The marker SECRET sits in both the query and the posted body, so the single check at the end
    /// covers a leak of either into the log.
    /// </summary>
    [Fact]
    public void A_refused_connection_gives_none_after_the_error_and_the_retry_line_and_logs_no_query()
    {
        using var log = new LogCapture();
        var url = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/api/game/login?key=SECRET-KEY";
        var (response, _) = Run(() => VWebClient.PostAsync(url, VWebClient.MakeJsonContent(new Dictionary<string, string> { ["pw"] = "SECRET-PW" })));
        Assert.Null(response);
        var lines = Lines(log);
        Assert.Equal(2, lines.Count);
        Assert.Contains("refused", lines[0], StringComparison.OrdinalIgnoreCase);
        Assert.Equal("PostAsync : Retry..?", lines[1]);
        Assert.DoesNotContain(lines, l => l.Contains("SECRET"));
    }

    [Fact]
    public void A_body_over_the_cap_is_a_failure_and_one_under_it_is_read()
    {
        // The cap is static, so the old value is kept here and restored in the finally block even
        // when an assertion fails.
        var before = VWebClient.MaxResponseBytes;
        try
        {
            VWebClient.MaxResponseBytes = 1000;
            using var log = new LogCapture();
            // The cap is inclusive: with 1000 set, a body of 1001 bytes gives the empty text and
            // one of exactly 1000 is read whole.
            var (over, _) = Run(() => VWebClient.GetStringAsync(Server.Url("/big/1001")));
            var (under, _) = Run(() => VWebClient.GetStringAsync(Server.Url("/big/1000")));
            Assert.Equal("", over);
            Assert.Equal(1000, under.Length);
            var lines = Lines(log);
            // Both lines belong to the first request, the error naming the cap and then the retry
            // line; the second request logs nothing.
            Assert.Equal(2, lines.Count);
            Assert.Contains("1000", lines[0]);
            Assert.Equal("GetAsync : Retry..?", lines[1]);
        }
        finally { VWebClient.MaxResponseBytes = before; }
    }

    [Fact]
    public void A_long_poll_reads_the_reply_and_times_out_when_none_comes()
    {
        var (reply, _) = Run(() => VWebClient.LongPollingAsync(Server.Url("/echo"), TimeSpan.FromSeconds(10)));
        Assert.Equal("GET ", reply);
        Assert.Null(Server.Last.Header(VWebClient.CONTENT_TYPE)); // the default headers are not the poll's

        // The server holds /slow, so the 300 ms limit ends the call. The message must not repeat
        // the query, hence the marker in the address.
        var e = Assert.Throws<TimeoutException>(() => Run(() => VWebClient.LongPollingAsync(Server.Url("/slow?key=SECRET"), TimeSpan.FromMilliseconds(300))));
        Assert.DoesNotContain("SECRET", e.Message);
        // The wait on the server's side proves that the timeout really ended the request, rather
        // than just letting the caller go while the connection stayed open.
        Assert.True(LoopbackServer.Finishes(Server.SlowAborted.Task), "the server saw the poll end");
    }

    /// <summary>
    /// Unlike GetStringAsync, which turns a failure into the empty text, a long poll raises
    /// HttpRequestException, both for status 500 and for a body of 2000 bytes over a cap of 1000.
    /// </summary>
    [Theory]
    [InlineData("/status/500")]
    [InlineData("/big/2000")]
    public void A_long_poll_that_fails_faults(string path)
    {
        var before = VWebClient.MaxResponseBytes;
        try
        {
            VWebClient.MaxResponseBytes = 1000;
            Assert.Throws<HttpRequestException>(() => Run(() => VWebClient.LongPollingAsync(Server.Url(path), TimeSpan.FromSeconds(10))));
        }
        finally { VWebClient.MaxResponseBytes = before; }
    }

    [Fact]
    public void Cancelling_ends_the_request_without_a_failure_line()
    {
        using var log = new LogCapture();
        using var cancel = new CancellationTokenSource();
        // Run is not used because the cancel has to fall between start and end. The test thread is
        // made the main thread, the call starts on a pool thread, and StepUntilDone then drives
        // the main thread until the task ends.
        App.EnterMainThread();
        var task = Task.Run(() => VWebClient.GetStringAsync(Server.Url("/slow"), cancel.Token));
        // Waits until the server has the request, so the cancel hits one that is under way and not
        // one still to be sent.
        Assert.True(LoopbackServer.Finishes(Server.SlowStarted.Task));
        cancel.Cancel();
        App.StepUntilDone(task);
        Assert.True(task.IsCanceled);
        Assert.True(LoopbackServer.Finishes(Server.SlowAborted.Task), "the server saw the request go");
        Assert.DoesNotContain(Lines(log), l => l.Contains("Retry"));
    }

    [Fact]
    public void A_cancelled_upload_ends_cancelled_without_a_failure_line_and_sends_nothing()
    {
        using var log = new LogCapture();
        using var cancel = new CancellationTokenSource();
        // The token is cancelled before the call starts. The Try line is still logged, but no Fail
        // line follows and no request reaches the server.
        cancel.Cancel();
        App.EnterMainThread();
        var task = Task.Run(() => VWebClient.BinaryUpload(Server.Url("/upload"), "application/octet-stream", new byte[3_000_000], null, cancel.Token));
        App.StepUntilDone(task);
        Assert.True(task.IsCanceled);
        Assert.Equal(["BinaryUpload Try"], Lines(log));
        Assert.Empty(Server.Seen);
    }

    [Fact]
    public void Without_a_recorded_main_thread_a_typed_variant_fails_clearly_instead_of_never_returning()
    {
        // Results are handed over through this static context. With null there is nowhere to post
        // them, so the call must fail with InvalidOperationException; the old context is restored
        // for the tests that follow.
        var context = VEngineContextUtil.EngineSynchronizationContext;
        try
        {
            VEngineContextUtil.EngineSynchronizationContext = null;
            var task = Task.Run(() => VWebClient.GetStringAsync(Server.Url("/echo")));
            // The continuation completes whether the call succeeded or faulted, so the wait checks
            // only that it ended. The fault itself is read on the next line, where the task has it
            // wrapped in an AggregateException.
            Assert.True(LoopbackServer.Finishes(task.ContinueWith(_ => { }, TaskScheduler.Default)), "the call ended");
            var e = Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
            Assert.Contains("main thread", e.Message);
        }
        finally { VEngineContextUtil.EngineSynchronizationContext = context; }
    }

    /// <summary>
    /// Pieces are 1,048,576 bytes and the handler gets the running sum: two full pieces reach
    /// 2,097,152, and the remaining 402,848 bytes bring the third report to 2,500,000.
    /// </summary>
    [Fact]
    public void An_upload_of_2500000_bytes_goes_in_three_pieces_reported_on_the_main_thread_to_its_own_handler_only()
    {
        using var log = new LogCapture();
        var data = RandomNumberGenerator.GetBytes(2_500_000);
        var first = new List<(long Sent, long Total, bool OnMain)>();
        var second = new List<long>();
        App.EnterMainThread();
        // Taken on the test thread right after it became the main thread, so the handler can
        // compare the thread it runs on with this one.
        int main = Environment.CurrentManagedThreadId;

        var (ok, onMain) = Run(() => VWebClient.BinaryUpload(Server.Url("/upload"), "application/x-replay", data,
            (sent, total) => first.Add((sent, total, Environment.CurrentManagedThreadId == main))));
        Assert.True(ok);
        Assert.True(onMain);
        Assert.Equal([1_048_576L, 2_097_152L, 2_500_000L], first.Select(p => p.Sent));
        Assert.All(first, p => Assert.Equal(2_500_000L, p.Total));
        Assert.All(first, p => Assert.True(p.OnMain));
        var seen = Server.Last;
        Assert.Equal(SHA256.HashData(data), SHA256.HashData(seen.Body));
        Assert.Equal("application/x-replay", seen.Header(VWebClient.CONTENT_TYPE));
        Assert.Equal("application/x-replay", seen.Header("Content-Type"));
        // Compared letter for letter, so the spelling here and in the client's log call must
        // change together.
        Assert.Equal(["BinaryUpload Try", "BinaryUpload Complate"], Lines(log));

        // A later upload reports to its own handler; the first one hears nothing more.
        var (ok2, _) = Run(() => VWebClient.BinaryUpload(Server.Url("/upload"), "application/x-replay", data[..10], (sent, _) => second.Add(sent)));
        // Ten bytes fit in one piece, so there is one report, and the first handler's list stays
        // at its three entries.
        Assert.True(ok2);
        Assert.Equal([10L], second);
        Assert.Equal(3, first.Count);
    }

    /// <summary>
    /// With no bytes there is no piece to report, so the handler is never called, yet the request
    /// is still sent and counts as a success.
    /// </summary>
    [Fact]
    public void An_empty_upload_writes_nothing_and_succeeds()
    {
        var progress = new List<long>();
        var (ok, _) = Run(() => VWebClient.BinaryUpload(Server.Url("/upload"), "application/octet-stream", [], (sent, _) => progress.Add(sent)));
        Assert.True(ok);
        Assert.Empty(progress);
        Assert.Empty(Server.Last.Body);
    }

    [Fact]
    public void An_upload_to_an_unreachable_server_is_tried_retry_count_plus_one_times()
    {
        using var log = new LogCapture();
        var url = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/upload?token=SECRET";
        // The argument 2 is the number of retries after the first try, so 1 + 2 = 3 Try lines,
        // each with its own Fail line.
        var (ok, onMain) = Run(() => VWebClient.BinaryUpload(url, "application/octet-stream", new byte[100], 2, null));
        Assert.False(ok);
        Assert.True(onMain);
        var lines = Lines(log);
        Assert.Equal(3, lines.Count(l => l == "BinaryUpload Try"));
        Assert.Equal(3, lines.Count(l => l.StartsWith("BinaryUpload Fail : ", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("SECRET"));
    }

    /// <summary>
    /// A status such as 413 is an answer, not a connection error, but it too must give false and
    /// show up in the Fail line.
    /// </summary>
    [Fact]
    public void An_upload_the_server_refuses_with_a_status_is_a_failure()
    {
        using var log = new LogCapture();
        var (ok, _) = Run(() => VWebClient.BinaryUpload(Server.Url("/status/413"), "application/octet-stream", new byte[100], null));
        Assert.False(ok);
        Assert.Contains(Lines(log), l => l.StartsWith("BinaryUpload Fail : ", StringComparison.Ordinal) && l.Contains("413"));
    }

    [Fact]
    public void Default_headers_are_set_added_and_removed_for_every_later_request()
    {
        try
        {
            VWebClient.SetDefaultHeader("X-Class", "3-1"); // a name without a default header: simply added
            VWebClient.AddDefaultHeader("X-Class", "3-2");
            // A list of values under one name reaches the server joined as "ko, en", the same form
            // that Set followed by Add gives for X-Class.
            VWebClient.SetDefaultHeader("X-Lang", ["ko", "en"]);
            Run(() => VWebClient.GetStringAsync(Server.Url("/echo")));
            var first = Server.Last;
            Assert.Equal("3-1, 3-2", first.Header("X-Class"));
            Assert.Equal("ko, en", first.Header("X-Lang"));
            Assert.Equal("application/json", first.Header(VWebClient.CONTENT_TYPE));

            // Set replaces all values under the name, so both 3-1 and 3-2 are gone afterwards.
            VWebClient.SetDefaultHeader("X-Class", "4-1");
            // The value passed does not have to match: the header goes although it held
            // application/json.
            VWebClient.RemoveDefaultHeader(VWebClient.CONTENT_TYPE, "ignored");
            Run(() => VWebClient.GetStringAsync(Server.Url("/echo")));
            var second = Server.Last;
            Assert.Equal("4-1", second.Header("X-Class"));
            Assert.Null(second.Header(VWebClient.CONTENT_TYPE));
        }
        finally
        {
            // The default headers are static, so the added ones are removed and the JSON type is
            // put back for the tests that follow.
            VWebClient.RemoveDefaultHeader("X-Class", null);
            VWebClient.RemoveDefaultHeader("X-Lang", null);
            VWebClient.SetDefaultHeader(VWebClient.CONTENT_TYPE, "application/json");
        }
    }

    [Theory]
    [InlineData("bad name", "v")]
    [InlineData("X-Ok", "line\nbreak")]
    public void A_malformed_default_header_is_refused_at_once_and_changes_nothing(string name, string value)
    {
        // A copy of the headers taken beforehand, so a change made before the exception would show
        // in the comparison.
        var before = VWebClient.DefaultHeaders.ToList();
        Assert.ThrowsAny<FormatException>(() => VWebClient.SetDefaultHeader(name, value));
        Assert.Equal(before, VWebClient.DefaultHeaders);
    }

    [Fact]
    public void The_reply_of_a_json_service_reads_back_into_a_record()
    {
        var (reply, _) = Run(() => VWebClient.PostStringAsync(Server.Url("/upload"), VWebClient.MakeJsonContent(new Score { Stage = 6 })));
        Assert.Equal("ok", reply);
        var sent = VUtil.FromJson<Score>(Server.Last.Text)!;
        Assert.Equal(6, sent.Stage);
        // The reply is the bare word ok without quotes, which is not JSON, so reading it as a
        // record raises.
        Assert.Throws<JsonException>(() => VUtil.FromJson<Score>(reply));
    }

    [Fact]
    public void A_body_that_stalls_fails_at_the_request_time_out()
    {
        // headers that promise 1000 bytes, ten of them, then silence with the connection held open
        var stall = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        stall.Start();
        var release = new TaskCompletionSource();
        var serve = Task.Run(async () =>
        {
            using var client = await stall.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var seen = new StringBuilder();
            var buffer = new byte[1024];
            while (!seen.ToString().Contains("\r\n\r\n")) seen.Append(Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer)));
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 1000\r\n\r\n0123456789"));
            await release.Task;
        });
        var before = VWebClient.RequestTimeout;
        VWebClient.RequestTimeout = TimeSpan.FromSeconds(1);
        try
        {
            using var log = new LogCapture();
            var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)stall.LocalEndpoint).Port}/stall?key=SECRET";
            var (text, onMain) = Run(() => VWebClient.GetStringAsync(url));
            Assert.Equal("", text);
            Assert.True(onMain);
            var lines = Lines(log);
            Assert.Contains(lines, l => l.Contains("no whole answer") && l.Contains("/stall"));
            Assert.Equal("GetAsync : Retry..?", lines[^1]);
            Assert.DoesNotContain(lines, l => l.Contains("SECRET"));
        }
        finally
        {
            VWebClient.RequestTimeout = before;
            release.SetResult();
            stall.Stop();
        }
    }

    [Fact]
    public void The_engines_requests_and_the_web_client_share_their_connections()
    {
        // one handler: the connection the engine's request leaves idle is the one the web client takes
        var first = RunOnMainThread(async () =>
        {
            using var request = Nestling.Engine.WebRequest.Get(Server.Url("/connection"));
            await request.SendWebRequest();
            return request.DownloadHandler!.Text;
        });
        var (second, _) = Run(() => VWebClient.GetStringAsync(Server.Url("/connection")));
        Assert.False(string.IsNullOrEmpty(first));
        Assert.Equal(first, second);
    }
}
