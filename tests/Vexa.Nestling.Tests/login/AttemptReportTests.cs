/*
 * Follows an attempt report from the game's NetworkManager to a server: stored for a pupil, held
 * back for a guest, thinned when it is too large, and no longer sent in a run once a server has
 * answered 404. NetworkManager and PlatformLogin keep static state, so the constructor resets the
 * run before it builds the host, and Dispose resets the login after it. The tests call
 * ReportAttempt, then Drain, and only then look at the store, the counter or the recorded paths.
 * The 404 case has its own small HTTP server, which records the requests it gets.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Nestling.Engine;
using Nestling.School;

namespace Vexa.Nestling.Tests.login;

/// <summary>The game's attempt reports, against our server and against a platform that does not know the call.</summary>
[Collection("nestling")]
public sealed class AttemptReportTests : IDisposable
{
    private readonly HeadlessHost _host;

    public AttemptReportTests()
    {
        NeStartup.ResetRunState();
        _host = new HeadlessHost(1f / 60f);
        VEngineContextUtil.Install();
    }

    public void Dispose()
    {
        _host.Dispose();
        PlatformLogin.Reset();
    }

    /// <summary>
    /// Builds a failed attempt at level 1-2 whose size the caller controls. Block i sits at (i, -i)
    /// turned by 45, and path point i at (-8.123 + 0.01i, 4.567 - 0.01i), so single entries can be
    /// told apart after a round trip.
    /// </summary>
    private static AttemptReport Report(int points = 20, int blocks = 2, string kind = "Block_Wood_Small")
        => new(1, 2, Enumerable.Range(0, blocks).Select(i => new PlacedBlock(kind, i, -i, 45)).ToList(), "Plastic", AttemptReport.Failed, "Fell",
            12.5, points / 10.0, Enumerable.Range(0, points).Select(i => new PathPoint(-8.123f + i * 0.01f, 4.567f - i * 0.01f)).ToList(), 0,
            new AttemptView(0, 0, 5.4f));

    [Fact]
    public void A_pupils_attempt_is_kept_and_a_guests_is_not_sent()
    {
        var pupil = long.Parse(PlatformLogin.SignInNewPupil(_host));
        NetworkManager.ReportAttempt(Report());
        PlatformLogin.Drain(_host);
        var kept = PlatformLogin.Shared.Store.Attempts(pupil, 1, 2, 10).Single().Report;
        Assert.Equal(("Fell", 20, 2, 45f), (kept.FailReason, kept.Path.Count, kept.Blocks.Count, kept.Blocks[1].Angle));

        var guest = long.Parse(PlatformLogin.SignIn(_host, PlatformLogin.Shared));
        // Read after the pupil's report has drained, because the counter is static and may already
        // include that one; only a change from here on would be the guest's.
        int before = NetworkManager.AttemptsSent;
        NetworkManager.ReportAttempt(Report());
        PlatformLogin.Drain(_host);
        Assert.Equal(before, NetworkManager.AttemptsSent);
        Assert.Empty(PlatformLogin.Shared.Store.Attempts(guest, 1, 2, 10));
    }

    [Fact]
    public void A_report_too_big_for_the_cap_thins_its_path_and_the_server_takes_it()
    {
        var big = Report(points: AttemptReport.MaxPathPoints, blocks: AttemptReport.MaxBlocks, kind: new string('K', 60));
        // Guards the test's own premise: if the limits changed so that this report fitted, nothing
        // would need thinning and the checks below would prove nothing.
        Assert.True(Encoding.UTF8.GetByteCount(SchoolJson.Write(big)) > AttemptReport.MaxBytes);
        var json = NetworkManager.AttemptJson(big);
        Assert.InRange(Encoding.UTF8.GetByteCount(json), 1, AttemptReport.MaxBytes);
        var thinned = SchoolJson.Read<AttemptReport>(json)!;
        // The path alone pays for the size: the blocks all stay, the path loses at least half its
        // points but keeps two or more, and its first point stays where the attempt began.
        Assert.Equal(big.Blocks.Count, thinned.Blocks.Count);
        Assert.InRange(thinned.Path.Count, 2, big.Path.Count / 2);
        Assert.Equal(big.Path[0], thinned.Path[0]);

        var pupil = long.Parse(PlatformLogin.SignInNewPupil(_host));
        NetworkManager.ReportAttempt(big);
        PlatformLogin.Drain(_host);
        // Sending must go through the same thinning as AttemptJson, so the stored path has as many
        // points as the JSON made above.
        Assert.Equal(thinned.Path.Count, PlatformLogin.Shared.Store.Attempts(pupil, 1, 2, 1).Single().Report.Path.Count);
    }

    [Fact]
    public void A_platform_that_answers_404_is_not_asked_again_in_the_run()
    {
        using var platform = new PlatformWithoutAttempts();
        NetworkManager.Configure(PlatformLogin.Settings(PlatformLogin.Shared, s => s.ServerUrl = platform.Origin));
        // Set by hand instead of signing in, since this server answers 404 to everything but
        // game/over.
        NetworkManager.userNo = "5";
        NetworkManager.uuid = "0123456789abcdef0123456789abcdef";

        NetworkManager.ReportAttempt(Report());
        PlatformLogin.Drain(_host);
        NetworkManager.ReportAttempt(Report());
        NetworkManager.QuitGame(); // the platform's own calls go on
        PlatformLogin.Drain(_host);
        // Two reports were made but one attempt request arrived; the later game/over shows that
        // the 404 silenced the reports only.
        Assert.Equal(new[] { "/api/game/attempt", "/api/game/over" }, platform.Paths.ToArray());

        // a new run asks again
        NetworkManager.Configure(PlatformLogin.Settings(PlatformLogin.Shared, s => s.ServerUrl = platform.Origin));
        NetworkManager.userNo = "5";
        NetworkManager.ReportAttempt(Report());
        PlatformLogin.Drain(_host);
        // Paths is not cleared between the runs, so 2 means one request from each.
        Assert.Equal(2, platform.Paths.Count(p => p == "/api/game/attempt"));
    }

    /// <summary>A platform's game server that knows the platform's calls only: "game/over" is answered, anything else is 404.</summary>
    private sealed class PlatformWithoutAttempts : IDisposable
    {
        private readonly HttpListener _listener = new();

        public PlatformWithoutAttempts()
        {
            // An HttpListener prefix needs a definite port, so a TcpListener on port 0 has the
            // system pick a free one and releases it before the listener starts.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Origin = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Add(Origin + "/");
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext context;
                    // Closing the listener makes the pending wait throw, and that ends the loop;
                    // the IsListening test alone would not wake it.
                    try { context = await _listener.GetContextAsync(); }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                    var path = context.Request.Url!.AbsolutePath;
                    // Noted before the answer is written, so a client that has its answer can
                    // count on the path being in the queue.
                    Paths.Enqueue(path);
                    bool known = path == "/api/game/over";
                    context.Response.StatusCode = known ? 200 : 404;
                    var body = Encoding.UTF8.GetBytes(known ? """{"code":1}""" : """{"status":404,"error":"not found"}""");
                    context.Response.ContentType = "application/json";
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
            });
        }

        public string Origin { get; }
        public ConcurrentQueue<string> Paths { get; } = new();

        public void Dispose() => _listener.Close();
    }
}
