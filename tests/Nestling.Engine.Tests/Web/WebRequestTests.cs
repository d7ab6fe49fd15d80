/*
 * Exercises WebRequest end to end: a LoopbackHttp server answers the requests, and a HeadlessHost
 * steps engine frames on the test's own thread. The transfer runs on a worker, but its outcome
 * becomes visible only when a frame, or Wait, publishes it. Many tests therefore go through Done,
 * which sends the request and then calls Frames until IsDone holds. Tests about timing, aborting
 * or callbacks send the request themselves, so they can act before it is published. xUnit builds a
 * new instance for each test case, so server and host are not shared between cases.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;

namespace Nestling.Engine.Tests.Web;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in "engine" steps
/// its frames while these tests run.
/// </summary>
[Collection("engine")]
public sealed class WebRequestTests : IAsyncLifetime
{
    private readonly LoopbackHttp _server = new();
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Nothing to await: the field initialisers have already made the server and the host.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _host.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>Runs frames (with short real pauses, since the transfer runs on a worker) until the condition holds.</summary>
    private bool Frames(Func<bool> condition, double wallSeconds = 15)
    {
        // The limit is real time, not frames, because the worker's progress does not depend on how
        // many frames have run.
        var clock = Stopwatch.StartNew();
        // The condition is tested before the clock and before any step. One that already holds
        // returns true without running a frame, and false means the time ran out.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) return false;
            _host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// Sends the request and steps frames until it is published, so callers can read Result and
    /// DownloadHandler straight away. The request must not have been sent before, since a second
    /// send throws. One that never finishes fails here, with its method and URL in the message.
    /// </summary>
    private WebRequest Done(WebRequest request)
    {
        request.SendWebRequest();
        Assert.True(Frames(() => request.IsDone), $"{request.Method} {request.Url} did not finish");
        return request;
    }

    /// <summary>
    /// Each array is a flat run of name, value, name, value, so its length must be even.
    /// </summary>
    public static TheoryData<string[]> Forms => new()
    {
        new[] { "gameNo", "15", "loginId", "pupil01", "loginPw", "pw" },
        new[] { "z", "last", "a", "first" },
        new[] { "name", "김하늘", "note", "a b&c=d+e%f" },
        new[] { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Form_post_sends_fields_in_order_url_encoded_as_utf8(string[] pairs)
    {
        // Field i takes items 2i and 2i+1: "z", "last", "a", "first" becomes z=last, then a=first.
        // These names are not in alphabetical order, so a sender that sorted its fields would
        // fail.
        var fields = Enumerable.Range(0, pairs.Length / 2).Select(i => new WebFormField(pairs[2 * i], pairs[2 * i + 1])).ToList();

        var raw = Done(WebRequest.Post(_server.Url("/echo"), fields));
        Assert.Equal(WebRequestResult.Success, raw.Result);
        Assert.Equal("application/x-www-form-urlencoded", raw.GetResponseHeader("X-Content-Type"));
        string body = Encoding.ASCII.GetString(raw.DownloadHandler!.Data);
        // Splitting the raw body finds separators that were left unescaped. If the value "a
        // b&c=d+e%f" went out as it stands, its & would add a third name, c, after name and note.
        Assert.Equal(fields.Select(f => f.Name), body.Split('&').Select(p => Uri.UnescapeDataString(p.Split('=')[0])));

        // The echo above checks only names and order. Here the server decodes the form and lists
        // each field as name=value, which checks the values as well, including UTF-8 text.
        var parsed = Done(WebRequest.Post(_server.Url("/form"), fields));
        Assert.Equal(string.Concat(fields.Select(f => $"{f.Name}={f.Value}\n")), parsed.DownloadHandler!.Text);
    }

    [Fact]
    public void Form_post_of_no_fields_sends_an_empty_form_body()
    {
        // An empty list still makes a POST, with a body of zero bytes.
        var r = Done(WebRequest.Post(_server.Url("/echo"), Array.Empty<WebFormField>()));
        Assert.Equal("POST", r.GetResponseHeader("X-Method"));
        Assert.Empty(r.DownloadHandler!.Data);
    }

    [Fact]
    public void Multipart_and_put_bodies_arrive_as_sent()
    {
        // One text section and one file section; the expected answer below shows that the name,
        // file name and contents all reach the server.
        var sections = new List<MultipartSection> { new("title", "둥지"), new("file", Encoding.UTF8.GetBytes("contents"), "a.txt") };
        var multi = Done(WebRequest.Post(_server.Url("/form"), sections));
        Assert.Equal("title=둥지\nfile:file:a.txt:contents\n", multi.DownloadHandler!.Text);

        // A boundary given by the caller must appear both in the content type and, after two
        // dashes, in the body. If the two differed, the receiver could not split the sections.
        var given = Done(WebRequest.Post(_server.Url("/echo"), sections, Encoding.ASCII.GetBytes("BOUNDARY42")));
        Assert.Contains("boundary=\"BOUNDARY42\"", given.GetResponseHeader("X-Content-Type"));
        Assert.Contains("--BOUNDARY42", Encoding.UTF8.GetString(given.DownloadHandler!.Data));

        var text = Done(WebRequest.Put(_server.Url("/echo"), "put 텍스트"));
        Assert.Equal(("PUT", "put 텍스트"), (text.GetResponseHeader("X-Method"), Encoding.UTF8.GetString(text.DownloadHandler!.Data)));
        // The byte 255 never occurs in valid UTF-8, so a body that passed through a text
        // conversion would come back changed.
        byte[] bytes = [0, 1, 2, 255];
        var bin = Done(WebRequest.Put(_server.Url("/echo"), bytes));
        Assert.Equal(bytes, bin.DownloadHandler!.Data);
    }

    /// <summary>
    /// A 302 is reported as a success with its own code. For /cut the status 200 has already
    /// arrived when the body fails, so the code stays 200 while the result is an error.
    /// </summary>
    [Theory]
    [InlineData("/status/200", WebRequestResult.Success, 200)]
    [InlineData("/status/302", WebRequestResult.Success, 302)]
    [InlineData("/status/400", WebRequestResult.ProtocolError, 400)]
    [InlineData("/status/404", WebRequestResult.ProtocolError, 404)]
    [InlineData("/status/500", WebRequestResult.ProtocolError, 500)]
    [InlineData("/cut", WebRequestResult.DataProcessingError, 200)]
    public void Result_kind_and_status_follow_the_answer(string path, WebRequestResult kind, int code)
    {
        var r = Done(WebRequest.Get(_server.Url(path)));
        Assert.Equal((kind, code), (r.Result, r.ResponseCode));
        // Error is null exactly when the request succeeded.
        Assert.Equal(kind == WebRequestResult.Success, r.Error is null);
        // A protocol error still delivers the server's body, so callers can read the error page.
        if (kind == WebRequestResult.ProtocolError) Assert.Equal($"status {code}", r.DownloadHandler!.Text);
    }

    [Fact]
    public void No_listener_is_a_connection_error_without_status_or_body()
    {
        // With no answer at all the code is 0 and DownloadHandler is null, unlike a 404, which has
        // both a code and a body.
        var r = Done(WebRequest.Get(LoopbackHttp.ClosedOrigin() + "/x"));
        Assert.Equal((WebRequestResult.ConnectionError, 0), (r.Result, r.ResponseCode));
        Assert.Null(r.DownloadHandler);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void Time_out_and_abort_end_a_slow_request_as_connection_errors()
    {
        var timed = WebRequest.Get(_server.Url("/slow"));
        // 200 ms is far below the 15 seconds Frames allows, so it must be the request's own
        // timeout that ends it.
        timed.Timeout = TimeSpan.FromMilliseconds(200);
        Done(timed);
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (timed.Result, timed.Error));

        var aborted = WebRequest.Get(_server.Url("/slow"));
        aborted.SendWebRequest();
        // Abort comes before any frame has run, and the outcome is still awaited through Frames.
        // Timeout and abort share one result kind, so only the Error text tells them apart.
        aborted.Abort();
        Assert.True(Frames(() => aborted.IsDone));
        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (aborted.Result, aborted.Error));
    }

    [Fact]
    public void Body_larger_than_allowed_is_a_data_processing_error()
    {
        // The limit is inclusive: with 4096 allowed, a body of 5000 bytes fails and one of exactly
        // 4096 arrives whole.
        var r = WebRequest.Get(_server.Url("/big/5000"));
        r.MaxDownloadBytes = 4096;
        Done(r);
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);

        var fits = WebRequest.Get(_server.Url("/big/4096"));
        fits.MaxDownloadBytes = 4096;
        Assert.Equal(4096, Done(fits).DownloadHandler!.Data.Length);
    }

    [Fact]
    public void Text_is_decoded_by_charset()
        => Assert.Equal("안녕하세요", Done(WebRequest.Get(_server.Url("/korean"))).DownloadHandler!.Text);

    [Fact]
    public void Outcome_is_published_on_the_main_thread_in_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var r = WebRequest.Get(_server.Url("/status/200"));
        int? calledOn = null;
        // Records the thread that runs the callback. The value stays null until then, which lets
        // the test prove that nothing ran early.
        r.Completed += _ => calledOn = Environment.CurrentManagedThreadId;
        r.SendWebRequest();
        // However long the worker takes, nothing shows until a frame publishes it.
        Thread.Sleep(300);
        Assert.False(r.IsDone);
        Assert.Null(calledOn);
        Assert.True(Frames(() => r.IsDone));
        // The handler must run on the thread that steps the frames, not on the transfer's worker.
        Assert.Equal(mainThread, calledOn);
        Assert.True(r.Task.IsCompleted);
    }

    /// <summary>
    /// Waits for a request in both supported ways, as a coroutine and as an async method, and notes
    /// in Seen what each finds on resuming.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<string> Seen = new();
        public string Url = "";

        public IEnumerator Routine()
        {
            var op = WebRequest.Get(Url).SendWebRequest();
            yield return op;
            Seen.Add($"routine {op.Request.ResponseCode} {op.Request.IsDone}");
        }

        public async Task AwaitIt(int mainThread)
        {
            // Awaiting the operation yields the request itself. The note records whether the code
            // after the await is back on the main thread.
            var r = await WebRequest.Get(Url).SendWebRequest();
            Seen.Add($"await {r.ResponseCode} {Environment.CurrentManagedThreadId == mainThread}");
        }
    }

    [Fact]
    public void Routines_yield_and_async_methods_await_a_request()
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        // With a 404 both waiters must resume normally: a protocol error is read from the request,
        // not thrown.
        waiter.Url = _server.Url("/status/404");
        waiter.StartCoroutine(waiter.Routine());
        var awaited = waiter.AwaitIt(Environment.CurrentManagedThreadId);
        // If AwaitIt threw, Seen would stop at one entry and this would fail when the time runs
        // out.
        Assert.True(Frames(() => waiter.Seen.Count == 2 && awaited.IsCompleted));
        // Which of the two resumes first is not part of the contract, so the notes are sorted
        // before comparing.
        Assert.Equal(new[] { "await 404 True", "routine 404 True" }, waiter.Seen.Order());
    }

    [Fact]
    public void Wait_publishes_without_frames_for_the_last_request_at_quit()
    {
        var r = WebRequest.Post(_server.Url("/echo"), [new WebFormField("a", "1")]);
        bool completed = false;
        r.Completed += _ => completed = true;
        r.SendWebRequest();
        // No frame is stepped here: Wait blocks, publishes the outcome and runs the Completed
        // handlers itself.
        Assert.True(r.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(r.IsDone && completed);
        Assert.Equal("a=1", Encoding.ASCII.GetString(r.DownloadHandler!.Data));

        var slow = WebRequest.Get(_server.Url("/slow"));
        slow.SendWebRequest();
        // A Wait that runs out of time returns false and leaves the request unfinished rather than
        // failing it.
        Assert.False(slow.Wait(TimeSpan.FromMilliseconds(100)));
        Assert.False(slow.IsDone);
        slow.Dispose();
    }

    /// <summary>
    /// The URL is checked in Get, before anything is sent, and the message quotes the refused text.
    /// The ftp address is absolute, so the scheme must be checked too.
    /// </summary>
    [Theory]
    [InlineData("ftp://host/x")]
    [InlineData("/relative")]
    [InlineData("not a url")]
    public void Only_absolute_http_urls_are_accepted(string url)
        => Assert.Contains(url, Assert.Throws<ArgumentException>(() => WebRequest.Get(url)).Message);

    [Fact]
    public void A_request_is_sent_once()
    {
        // Being finished does not make a request reusable; another send throws at once.
        var r = Done(WebRequest.Get(_server.Url("/status/200")));
        Assert.Throws<InvalidOperationException>(() => r.SendWebRequest());
    }
}
