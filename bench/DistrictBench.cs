/*
 * Measures how fast, and how surely, school servers store progress while one of them dies under
 * load. Run calls Measure for PostgreSQL when asked and then for SQLite, prints both and turns
 * lost saves into the exit code. Measure adds the pupils through a store of its own, starts the
 * BenchServer processes, lets RunPupils drive them over HTTP, and reads the same database
 * afterwards to compare it with what was acknowledged. The accounts must exist and the servers
 * must listen before the first login. Per-pupil arrays share one index throughout, that of the
 * pupil's id.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Nestling.Server;
using Npgsql;

namespace Nestling.Bench;

/// <summary>
/// A district's load: simulated pupils log in and then save progress as fast as they are answered,
/// spread over several server processes on one PostgreSQL database the way a load balancer spreads
/// them (a request that finds its instance gone is sent to the next). Halfway, one instance is killed
/// with SIGKILL and started again on its port. At the end every pupil's saves acknowledged with
/// "code 1" are looked for in the database. The same load on one SQLite instance (killed the same
/// way) runs beside it, for the ratio.
/// <code>bench server --store postgres [--instances 2] [--pupils 200] [--seconds 30]</code>
/// The database: NESTLING_DB when set (a database is made in it and dropped after), else a
/// throwaway cluster from .ci/postgres-start.
/// </summary>
public static class DistrictBench
{
    /// <summary>
    /// Lost counts acknowledged saves missing from the database; Failed counts tries, so one save
    /// may add several to it. P99 is in milliseconds and NaN when no save was acknowledged.
    /// </summary>
    private sealed record Figures(string Label, int Instances, double SavesPerSecond, double P99, long Acknowledged, long Lost, long Failed);

    /// <summary>
    /// Returns 0 when nothing acknowledged was lost, 1 when something was and 2 for arguments out
    /// of range; a number that does not parse throws instead.
    /// </summary>
    public static int Run(string[] args)
    {
        string store = Option(args, "--store") ?? "postgres";
        int instances = int.Parse(Option(args, "--instances") ?? "2", CultureInfo.InvariantCulture);
        int pupils = int.Parse(Option(args, "--pupils") ?? "200", CultureInfo.InvariantCulture);
        var length = TimeSpan.FromSeconds(double.Parse(Option(args, "--seconds") ?? "30", CultureInfo.InvariantCulture));
        if (store is not ("postgres" or "sqlite") || instances < 1 || pupils < 1)
        {
            Console.Error.WriteLine("usage: bench server --store postgres|sqlite [--instances N] [--pupils N] [--seconds S]");
            return 2;
        }
        if (store == "sqlite" && instances > 1) Console.Error.WriteLine("district bench: SQLite is one instance per file; running one");

        Console.WriteLine($"district bench: {pupils} pupils saving for {length.TotalSeconds:F0} s; at half time one instance is killed with SIGKILL and started again");
        var results = new List<Figures>();
        if (store == "postgres")
        {
            // Disposed at the end of this block, so the PostgreSQL database is dropped before the
            // SQLite run starts and the two do not compete for the machine.
            using var db = PostgresForBench.Open();
            // Each instance gets the same connection string and key secret, because a pupil's
            // requests rotate over the instances and a uuid handed out by one is shown to the
            // others.
            results.Add(Measure("postgres", instances, pupils, length, new Dictionary<string, string> { ["NESTLING_DB"] = db.ConnectionString, ["NESTLING_KEY_SECRET"] = "the key ring secret of the bench" },
                ["--School:Store", "postgres"], () => new PostgresSchoolStore(db.ConnectionString)));
        }
        // The SQLite run happens for either store: as the yardstick after PostgreSQL, or alone.
        var folder = Directory.CreateTempSubdirectory("nestling-district-").FullName;
        try
        {
            var file = Path.Combine(folder, "school.db");
            results.Add(Measure("sqlite", 1, pupils, length, new Dictionary<string, string>(),
                ["--School:Store", "sqlite", "--School:DataFile", file], () => new SqliteSchoolStore(file)));
        }
        finally
        {
            // Pooled connections keep the database file open after their owners are disposed,
            // which can stop the folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        foreach (var f in results)
        {
            Console.WriteLine($"{f.Label}, {f.Instances} instance{(f.Instances == 1 ? "" : "s")}:");
            Console.WriteLine($"  saves per second: {f.SavesPerSecond:F0}");
            Console.WriteLine($"  p99 ms: {f.P99:F1}");
            Console.WriteLine($"  lost acknowledged saves: {f.Lost}");
            Console.WriteLine($"  ({f.Acknowledged} acknowledged; {f.Failed} tries found their instance down and went to the next)");
        }
        // Two results mean PostgreSQL ran, and it was added first, so index 0 is PostgreSQL and
        // index 1 SQLite.
        if (results.Count == 2)
        {
            var (pg, lite) = (results[0], results[1]);
            // Both ratios have SQLite below the line: 3000 saves against 1500 prints x2.00, and a
            // p99 ratio above 1 means PostgreSQL answered more slowly.
            Console.WriteLine($"postgres ({pg.Instances} instances) / sqlite (1 instance): saves per second x{pg.SavesPerSecond / lite.SavesPerSecond:F2}, p99 x{pg.P99 / lite.P99:F2}");
            Console.WriteLine($"  one instance on postgres: {pg.SavesPerSecond / pg.Instances:F0} saves per second");
        }
        return results.Any(r => r.Lost > 0) ? 1 : 0;
    }

    /// <summary>
    /// Gives the word after the first occurrence of the name, or null when the name is absent or
    /// comes last, so the caller's default applies.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Runs the load once against a fresh set of servers. The store opened here is this process's
    /// own view of the database the servers write to; it seeds the accounts and later checks the
    /// saves without going through a server.
    /// </summary>
    private static Figures Measure(string label, int count, int pupils, TimeSpan length, Dictionary<string, string> environment,
        string[] storeSwitches, Func<ISchoolStore> openStore)
    {
        var ids = Enumerable.Range(0, pupils).Select(i => $"pupil{i:000}").ToArray();
        var store = openStore();
        try
        {
            foreach (var id in ids) AccountImport.Add(store, id, "pw-" + id, id, 1000);

            string[] switches = [.. storeSwitches,
                "--School:LoginAttemptsPerMinute", "1000000", // every pupil comes from this machine's address
                // a line per save would measure the console; a district logs to its own collector
                "--Logging:LogLevel:Default", "Warning", "--Logging:LogLevel:Nestling.Server", "Warning"];
            // The array fixes the set: a lazy sequence would build new servers each time it was
            // walked, and those started would not be those killed and disposed.
            var servers = Enumerable.Range(0, count).Select(_ => new BenchServer(FreePort(), switches, environment)).ToArray();
            try
            {
                // Waits until all instances listen; if one fails to start this throws, and the
                // finally block still ends the others.
                Task.WaitAll(servers.Select(s => s.StartAsync()));
                var run = RunPupils(servers, ids, length).GetAwaiter().GetResult();
                long lost = 0;
                for (int i = 0; i < ids.Length; i++)
                {
                    // A pupil with no progress row counts as zero stored, so all his acknowledged
                    // saves are lost.
                    long stored = store.GetProgress(run.UserNos[i])?.ClearCount ?? 0;
                    // More may be stored than acknowledged, when a save was written but its answer
                    // died with the instance and the save was sent again. So 120 acknowledged with
                    // 121 stored loses 0, and with 118 stored loses 2.
                    lost += Math.Max(0, run.Acknowledged[i] - stored);
                }
                var latencies = run.Latencies.SelectMany(l => l).Order().ToArray();
                // Nearest rank on the sorted times: of 1000 values it takes index 989, the 990th
                // smallest. The clamp keeps the index inside the array.
                double p99 = latencies.Length == 0 ? double.NaN : latencies[Math.Clamp((int)Math.Ceiling(0.99 * latencies.Length) - 1, 0, latencies.Length - 1)];
                return new Figures(label, count, run.Acknowledged.Sum() / run.Seconds, p99, run.Acknowledged.Sum(), lost, run.Failed);
            }
            finally
            {
                foreach (var s in servers) s.Dispose();
            }
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    private sealed record PupilRun(long[] UserNos, long[] Acknowledged, List<double>[] Latencies, long Failed, double Seconds);

    /// <summary>
    /// Logs all pupils in first, then lets each save in a loop of its own until the time is up,
    /// with the kill and restart running beside them. Each pupil has one request under way at a
    /// time, and writes only to his own index, so the arrays need no lock.
    /// </summary>
    private static async Task<PupilRun> RunPupils(BenchServer[] servers, string[] ids, TimeSpan length)
    {
        // One connection for each pupil is enough, since none sends a second request before the
        // first is answered.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = ids.Length, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        // Shared by all pupils' tasks, which may run on several threads, hence the interlocked
        // changes.
        long next = 0, failed = 0;
        // As a load balancer does: each request to the next instance in turn; one that finds its instance down is sent on.
        async Task<JsonElement> Send(string path, params (string, string)[] form)
        {
            for (int attempt = 0; ; attempt++)
            {
                // The increment returns the new value, so two instances are tried in the order 1,
                // 0, 1, 0; a retry takes the next number too and so moves on.
                var server = servers[(int)(Interlocked.Increment(ref next) % servers.Length)];
                try
                {
                    using var content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
                    using var r = await http.PostAsync($"{server.Origin}/api/game/{path}", content);
                    // Turned into the exception a refused connection gives, so that both are
                    // retried by the same catch.
                    if (r.StatusCode is HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable) throw new HttpRequestException("instance unavailable");
                    using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
                    // The document is disposed on return, and an element not cloned would be
                    // unusable after that.
                    return doc.RootElement.Clone();
                }
                catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException && attempt < 200)
                {
                    // The limit holds for all three exception types: attempts 0 to 199 are retried
                    // and the failure of attempt 200 reaches the caller. The pauses add up to 4 s,
                    // which a lone instance has for its restart.
                    Interlocked.Increment(ref failed);
                    await Task.Delay(20);
                }
            }
        }

        var userNos = new long[ids.Length];
        var keys = new string[ids.Length];
        await Task.WhenAll(ids.Select(async (id, i) =>
        {
            var login = await Send("login", ("gameNo", "15"), ("loginId", id), ("loginPw", "pw-" + id));
            keys[i] = login.GetProperty("data").GetProperty("uuid").GetString()!;
            var info = await Send("userInfo", ("gameNo", "15"), ("uuid", keys[i]));
            userNos[i] = long.Parse(info.GetProperty("data").GetProperty("userNo").GetString()!, CultureInfo.InvariantCulture);
        }));
        // Drops the tries counted during login, so the figure covers the saving alone; no request
        // is running here.
        failed = 0;

        var acknowledged = new long[ids.Length];
        var latencies = ids.Select(_ => new List<double>(4096)).ToArray();
        var clock = Stopwatch.StartNew();
        var until = clock.Elapsed + length;
        var killer = Task.Run(async () =>
        {
            // With the default 30 s the kill comes at 15 s. Instance 0 always exists, and it comes
            // back at the same address.
            await Task.Delay(length / 2);
            servers[0].Kill();
            await servers[0].StartAsync();
        });
        await Task.WhenAll(ids.Select(async (_, i) =>
        {
            string no = userNos[i].ToString(CultureInfo.InvariantCulture);
            // The deadline is checked only before a save, so one already begun is finished and
            // counted.
            for (int n = 0; clock.Elapsed < until; n++)
            {
                // Taken before Send, so the latency includes failed tries and their pauses, as a
                // pupil would feel them.
                var t = Stopwatch.GetTimestamp();
                // Stages run 1 to 6 and levels 1 to 5 side by side; n = 0 gives 1 and 1, n = 6
                // gives 1 and 2, and the 30 pairs start over at n = 30.
                var reply = await Send("prog/save", ("userNo", no), ("gameNo", "15"), ("grade", "0"),
                    ("stageNum", (1 + n % 6).ToString(CultureInfo.InvariantCulture)), ("level", (1 + n % 5).ToString(CultureInfo.InvariantCulture)), ("uuid", keys[i]));
                // A reply with any other code, or none, is neither counted nor timed, and the
                // pupil goes on to the next save.
                if (reply.TryGetProperty("code", out var code) && code.GetInt32() == 1)
                {
                    acknowledged[i]++;
                    latencies[i].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
            }
        }));
        // Read after the last save but before waiting for the killer, so the rate is divided by
        // the time really spent saving and not by a slow restart.
        double seconds = clock.Elapsed.TotalSeconds;
        // Brings up a failed restart as an exception, and makes sure no start is under way when
        // Measure disposes the servers.
        await killer;
        return new PupilRun(userNos, acknowledged, latencies, Interlocked.Read(ref failed), seconds);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port; the listener has to stop before the server can
    /// bind it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>One server process on a fixed loopback port, which it keeps when started again.</summary>
    private sealed class BenchServer(int port, string[] switches, Dictionary<string, string> environment) : IDisposable
    {
        /// <summary>
        /// The latest process started; a restart replaces it.
        /// </summary>
        private Process? _process;

        public string Origin { get; } = $"http://127.0.0.1:{port}";

        /// <summary>
        /// Completes once the server has printed that it listens; throws with the server's
        /// collected output if it exits first or says nothing of it for 60 s.
        /// </summary>
        public async Task StartAsync()
        {
            // the dotnet that runs this process, where the test host names it
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Nestling.Server.dll"));
            foreach (var s in new[] { "--urls", Origin }.Concat(switches)) start.ArgumentList.Add(s);
            foreach (var (k, v) in environment) start.Environment[k] = v;
            var process = Process.Start(start)!;
            // Asynchronous continuations keep the code that awaits the start off the thread that
            // delivers the server's output.
            var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Both output handlers may append at the same time, so each use takes the lock.
            var said = new System.Text.StringBuilder();
            process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream.
                if (e.Data is null) return;
                // The Try form lets the message appear more than once without throwing.
                if (e.Data.Contains("listening on", StringComparison.Ordinal)) listening.TrySetResult();
                else lock (said) said.AppendLine(e.Data);
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (said) said.AppendLine(e.Data); };
            // Both pipes are drained for the whole run; a full one would block the server in the
            // middle of the load.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Stored before the wait, so that Kill can reach a process that never came to listen.
            _process = process;
            if (await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
            {
                Kill();
                lock (said) throw new InvalidOperationException($"a server instance did not start on {Origin}:\n{said}");
            }
        }

        /// <summary>SIGKILL: no shutdown, no flush.</summary>
        public void Kill()
        {
            // Does nothing before the first start or after the process has ended, so Dispose may
            // follow an earlier kill.
            if (_process is { HasExited: false } p)
            {
                p.Kill(entireProcessTree: true);
                // The process must be gone before StartAsync can bind the same port again.
                p.WaitForExit();
            }
        }

        public void Dispose()
        {
            Kill();
            _process?.Dispose();
        }
    }

    /// <summary>A database of its own for the bench: in the server NESTLING_DB names, or in a throwaway cluster.</summary>
    private sealed class PostgresForBench : IDisposable
    {
        private readonly string _admin;
        private readonly string _database;
        private readonly string? _clusterDir;

        /// <summary>
        /// Creates the database at once, so an instance of this class stands for one that exists.
        /// </summary>
        private PostgresForBench(string admin, string? clusterDir)
        {
            _admin = admin;
            _clusterDir = clusterDir;
            // Lower-case hex digits and underscores need no quoting, which lets the name go
            // straight into the SQL text.
            _database = "nestling_bench_" + Guid.NewGuid().ToString("N")[..12];
            // PostgreSQL accepts an encoding other than the template's only when copying
            // template0.
            Execute($"CREATE DATABASE {_database} ENCODING 'UTF8' TEMPLATE template0");
            ConnectionString = new NpgsqlConnectionStringBuilder(admin) { Database = _database }.ConnectionString;
        }

        public string ConnectionString { get; }

        /// <summary>
        /// Takes the given server when there is one and passes no cluster folder, which tells
        /// Dispose to leave that server running.
        /// </summary>
        public static PostgresForBench Open()
        {
            if (Environment.GetEnvironmentVariable("NESTLING_DB") is { Length: > 0 } given) return new PostgresForBench(SchoolStores.ToNpgsql(given), null);
            var root = BenchKit.FindRepoRoot() ?? throw new InvalidOperationException("district bench: set NESTLING_DB, or run from the repository so that .ci/postgres-start is found");
            var start = new ProcessStartInfo("bash") { WorkingDirectory = root, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-c");
            // Sourced, so that the variables the script sets are still there for the two echoes;
            // its own output goes to standard error, leaving standard output to those two lines.
            start.ArgumentList.Add("source .ci/postgres-start >&2 && echo \"$NESTLING_TEST_POSTGRES\" && echo \"$NESTLING_TEST_POSTGRES_DIR\"");
            using var p = Process.Start(start)!;
            // Read to the end before waiting, since a script blocked on a full pipe would never
            // exit.
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            p.WaitForExit();
            if (p.ExitCode != 0 || lines.Length < 2) throw new InvalidOperationException("district bench: no PostgreSQL: set NESTLING_DB or install postgresql");
            return new PostgresForBench(lines[0], lines[1]);
        }

        /// <summary>
        /// Connects with the admin string and not the bench database's, because PostgreSQL cannot
        /// drop the database a session is connected to.
        /// </summary>
        private void Execute(string sql)
        {
            using var c = new NpgsqlConnection(_admin);
            c.Open();
            using var cmd = new NpgsqlCommand(sql, c);
            cmd.ExecuteNonQuery();
        }

        public void Dispose()
        {
            // Closes this process's idle connections first; FORCE then ends sessions still open,
            // which would otherwise make the drop fail.
            NpgsqlConnection.ClearAllPools();
            try { Execute($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)"); }
            catch (NpgsqlException e) { Console.Error.WriteLine($"district bench: could not drop {_database}: {e.Message}"); }
            // Comes after the drop, which needs the cluster running; a drop that fails with a
            // database error is only reported, so the cluster is stopped all the same.
            if (_clusterDir is not null)
            {
                var stop = new ProcessStartInfo("bash") { UseShellExecute = false, WorkingDirectory = BenchKit.FindRepoRoot()! };
                stop.ArgumentList.Add(".ci/postgres-stop");
                stop.Environment["NESTLING_TEST_POSTGRES_DIR"] = _clusterDir;
                using var p = Process.Start(stop)!;
                p.WaitForExit();
            }
        }
    }
}
