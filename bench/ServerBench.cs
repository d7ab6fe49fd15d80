/*
 * Measures the school server over real HTTP on loopback and prints the figures to the console. Run
 * starts one server for the sign-in and save timings, disposes it, repeats the saves on a second
 * server with a relaxed store, then times a class list import and the app's frames. Accounts have
 * to be added before SignIn can use them, and its uuid and user number are what the saves send.
 * The databases share one temporary folder, deleted at the end. A failed request or a short import
 * throws and ends the bench, so no figure is printed for it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Nestling.Engine;
using Nestling.Server;
using Vexa;

namespace Nestling.Bench;

/// <summary>
/// The stand-in school server on loopback (its database in a temporary folder): the login and user
/// information round trip one after another; "game/prog/save" from 50 clients at once (requests per
/// second, median and 99th percentile latency); and the app's frame time while the server is down and
/// the login keeps retrying, against the same frames with no request under way.
/// </summary>
public static class ServerBench
{
    private const int RoundTrips = 300;
    /// <summary>
    /// Sets the number of accounts added, of parallel save loops and of connections allowed, so
    /// each loop has an account and a connection of its own.
    /// </summary>
    private const int Clients = 50;
    private static readonly TimeSpan SaveRun = TimeSpan.FromSeconds(5);
    private const int Frames = 1200;

    public static int Run(string[] args)
    {
        // Hands the whole run over before a folder or server exists, so none of the measurements
        // below happen with this option.
        if (args.Contains("--store")) return DistrictBench.Run(args);
        var folder = Directory.CreateTempSubdirectory("nestling-bench-").FullName;
        try
        {
            var server = SchoolServer.Create([], o =>
            {
                // Port 0 lets the system pick a free port, so the address is only known once the
                // server has started; the clients take it from Origin after StartAsync.
                o.Urls = "http://127.0.0.1:0";
                o.DataFile = Path.Combine(folder, "school.db");
                o.LoginAttemptsPerMinute = 1_000_000; // the bench is one client that logs in many times
            }, logging: l => l.ClearProviders());
            server.StartAsync().GetAwaiter().GetResult();
            try
            {
                // The id and password patterns must match those SignIn builds: account 7 is
                // "bench07" with "bench-pw-07".
                for (int i = 0; i < Clients; i++) AccountImport.Add(server.Store, $"bench{i:00}", $"bench-pw-{i:00}", $"학생{i:00}", server.Options.HashIterations);
                RoundTrip(server.Origin).GetAwaiter().GetResult();
                Saves(server.Origin, "synchronous=FULL, every acknowledged save on the disk").GetAwaiter().GetResult();
            }
            finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
            // the same saves with the last commits at risk on power loss, to show what the durability costs
            var relaxed = SchoolServer.Create([], o =>
            {
                o.Urls = "http://127.0.0.1:0";
                o.LoginAttemptsPerMinute = 1_000_000;
            }, logging: l => l.ClearProviders(), store: new SqliteSchoolStore(Path.Combine(folder, "relaxed.db"), fullSync: false));
            relaxed.StartAsync().GetAwaiter().GetResult();
            try
            {
                // This store is a new file, so the accounts have to be added again before Saves
                // can sign in.
                for (int i = 0; i < Clients; i++) AccountImport.Add(relaxed.Store, $"bench{i:00}", $"bench-pw-{i:00}", $"학생{i:00}", relaxed.Options.HashIterations);
                Saves(relaxed.Origin, "synchronous=NORMAL, for comparison").GetAwaiter().GetResult();
            }
            finally { relaxed.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
            Import(folder);
            FrameTimeWhileDown();
            return 0;
        }
        finally
        {
            // Pooled SQLite connections can keep the database files open after the servers are
            // disposed, which on some systems blocks the delete that follows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // An IOException here leaves the folder behind but does not replace the bench's result
            // or an exception already on its way out.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static FormUrlEncodedContent Form(params (string, string)[] f) => new(f.Select(x => new KeyValuePair<string, string>(x.Item1, x.Item2)));

    private static async Task<string> Post(HttpClient http, string path, params (string, string)[] form)
    {
        using var r = await http.PostAsync(path, Form(form));
        // An error status throws instead of being timed, so a quickly refused request cannot pass
        // for a fast one.
        r.EnsureSuccessStatusCode();
        return await r.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Two requests in order: the login's uuid is the key that userInfo needs, and userInfo gives
    /// the user number. A reply without these properties throws.
    /// </summary>
    private static async Task<(string Key, string UserNo)> SignIn(HttpClient http, int i)
    {
        using var login = JsonDocument.Parse(await Post(http, "login", ("gameNo", "15"), ("loginId", $"bench{i:00}"), ("loginPw", $"bench-pw-{i:00}")));
        var key = login.RootElement.GetProperty("data").GetProperty("uuid").GetString()!;
        using var info = JsonDocument.Parse(await Post(http, "userInfo", ("gameNo", "15"), ("uuid", key)));
        return (key, info.RootElement.GetProperty("data").GetProperty("userNo").GetString()!);
    }

    private static async Task RoundTrip(string origin)
    {
        // The trailing slash matters: "login" resolves to /api/game/login, whereas without it the
        // last segment would be replaced, giving /api/login.
        using var http = new HttpClient { BaseAddress = new Uri(origin + "/api/game/") };
        for (int i = 0; i < 20; i++) await SignIn(http, 0); // warm up
        var times = new List<double>();
        for (int i = 0; i < RoundTrips; i++)
        {
            var t = Stopwatch.StartNew();
            await SignIn(http, i % Clients);
            times.Add(t.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"server bench: login + userInfo round trip, {RoundTrips} in a row on loopback (password hash of {PasswordHasher.DefaultIterations} rounds included)");
        Console.WriteLine($"  median {Percentile(times, 50):F2} ms, p99 {Percentile(times, 99):F2} ms");
    }

    /// <summary>10,000 lines of a class list into a fresh file, with the server's own password hashing.</summary>
    private static void Import(string folder)
    {
        const int Lines = 10_000;
        var store = new SqliteSchoolStore(Path.Combine(folder, "import.db"));
        var csv = "아이디,비밀번호,이름\n" + string.Join("\n", Enumerable.Range(0, Lines).Select(i => $"pupil{i:00000},pw-{i:00000}x,학생{i}"));
        var clock = Stopwatch.StartNew();
        var outcome = AccountImport.ImportCsv(store, System.Text.Encoding.UTF8.GetBytes(csv), PasswordHasher.DefaultIterations);
        double seconds = clock.Elapsed.TotalSeconds;
        // The ids are all distinct, so every line should be added; a smaller count would make the
        // time per line meaningless. The first three faults go into the message.
        if (outcome.Added != Lines) throw new InvalidOperationException($"the import added {outcome.Added} of {Lines}: {string.Join("; ", outcome.Faults.Take(3))}");
        Console.WriteLine($"server bench: import of {Lines} accounts ({PasswordHasher.DefaultIterations} hash rounds each, {Environment.ProcessorCount} cores)");
        Console.WriteLine($"  import of {Lines} accounts s: {seconds:F1} ({seconds * 1000 / Lines:F2} ms a line)");
    }

    private static async Task Saves(string origin, string what)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri(origin + "/api/game/") };
        var users = new List<(string Key, string UserNo)>();
        // Signing in happens before the clock starts, which keeps the password hashing out of the
        // save figures.
        for (int i = 0; i < Clients; i++) users.Add(await SignIn(http, i));

        var latencies = new List<double>[Clients];
        var until = DateTime.UtcNow + SaveRun;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async c =>
        {
            // Each client fills only its own list in its own slot, so no lock is needed; the lists
            // are merged after WhenAll, when no client is writing any more.
            var mine = latencies[c] = new List<double>();
            var (key, no) = users[c];
            int n = 0;
            while (DateTime.UtcNow < until)
            {
                var t = Stopwatch.StartNew();
                // Stage runs through 1 to 6 and level through 1 to 5, so a pair repeats after 30
                // saves: n = 7 sends stage 2, level 3.
                await Post(http, "prog/save", ("userNo", no), ("gameNo", "15"), ("grade", "0"), ("stageNum", (1 + n % 6).ToString()), ("level", (1 + n % 5).ToString()), ("uuid", key));
                mine.Add(t.Elapsed.TotalMilliseconds);
                n++;
            }
        }));
        // The deadline is checked only between requests, so the last ones finish after it;
        // dividing by the measured time rather than SaveRun accounts for them.
        double seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToList();
        Console.WriteLine($"server bench: game/prog/save from {Clients} concurrent clients for {SaveRun.TotalSeconds:F0} s (SQLite, write-ahead log, {what})");
        Console.WriteLine($"  {all.Count / seconds:F0} requests/s, median {Percentile(all, 50):F2} ms, p99 {Percentile(all, 99):F2} ms");
    }

    /// <summary>Frames of the app's headless host while the login retries against a server that drops every connection, and while nothing is sent.</summary>
    private static void FrameTimeWhileDown()
    {
        // Runs first, before the other measurement configures NetworkManager and starts a login.
        var quiet = MeasureFrames(null);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int attempts = 0;
        var stop = new CancellationTokenSource();
        var accepting = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Leaving the using closes the connection as soon as it is accepted, so the login
                // gets no reply. Cancelling or stopping the listener makes the accept throw, which
                // ends the loop.
                try { using var c = await listener.AcceptTcpClientAsync(stop.Token); Interlocked.Increment(ref attempts); }
                catch (Exception) { return; }
            }
        });
        var down = MeasureFrames($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
        stop.Cancel();
        listener.Stop();
        accepting.Wait(TimeSpan.FromSeconds(2));
        Console.WriteLine($"server bench: app frame time over {Frames} headless frames, the login retrying against a server that drops every connection vs no request");
        // The wait above gives up after two seconds, so the loop may in principle still be
        // running; hence the volatile read of the counter it increments from another thread.
        Console.WriteLine($"  down:  median {down.Median:F3} ms, p99 {down.P99:F3} ms, max {down.Max:F3} ms; {Volatile.Read(ref attempts)} attempts reached the server");
        Console.WriteLine($"  quiet: median {quiet.Median:F3} ms, p99 {quiet.P99:F3} ms, max {quiet.Max:F3} ms");
    }

    /// <summary>
    /// A null origin starts no login; otherwise the login is started once, before the first frame,
    /// and goes on in the background of all the timed ones.
    /// </summary>
    private static (double Median, double P99, double Max) MeasureFrames(string? origin)
    {
        using var host = new HeadlessHost(1f / 60f);
        VEngineContextUtil.Install();
        if (origin is not null)
        {
            // With the first and the longest pause both at 50 ms, attempts stay frequent enough
            // for many to fall within a run of a second or more.
            NetworkManager.Configure(new NetworkSettings
            {
                ServerUrl = origin,
                RetryFirstPause = TimeSpan.FromSeconds(0.05),
                RetryMaxPause = TimeSpan.FromSeconds(0.05),
            });
            NetworkManager.AndroidLogin(true);
        }
        var times = new List<double>(Frames);
        for (int i = 0; i < Frames; i++)
        {
            var t = Stopwatch.StartNew();
            host.Step();
            times.Add(t.Elapsed.TotalMilliseconds);
            // Headless frames take next to no time; a short real pause lets the transfers run as in the window.
            Thread.Sleep(1);
        }
        return (Percentile(times, 50), Percentile(times, 99), times.Max());
    }

    /// <summary>
    /// Nearest rank, without interpolation: for five values p50 gives ceiling(2.5) - 1 = 2, the
    /// third smallest, and p99 gives ceiling(4.95) - 1 = 4, the largest. The clamp turns the -1 of
    /// p = 0 into the smallest value; an empty list throws, so callers need at least one time.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        int i = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
