/*
 * Measures time, tail latency and allocation of web requests for pairs of implementations. Run
 * starts the servers, warms up each request path, and has SideBySide alternate the two sides of a
 * pair and join their rounds. Measure does the counting for all of them; OnMainThread and
 * OnWorkers differ only in the thread that starts the request loops and in how they wait. A wrong
 * reply throws inside a loop and ends the run through the awaited tasks, after which the servers
 * are shut down.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nestling.Engine;
using Vexa;
using Vexa.Network;

namespace Nestling.Bench;

/// <summary>
/// The framework's web library against the bare platform, side by side on loopback:
/// 1. <see cref="VWebClient.GetStringAsync"/> against a bare <see cref="HttpClient"/>, both started on the
///    main thread of a headless host whose frames run flat out (so both come back through the frames'
///    context), against one Kestrel endpoint answering a short JSON reply; then the verb operation
///    <see cref="VWebClient.GetAsync"/> (no hand-over of its own) against the bare client once more;
/// 2. <see cref="VWebListener"/> against a minimal Kestrel endpoint giving the same reply ("OK"),
///    both driven by a bare <see cref="HttpClient"/> from worker threads.
/// Prints requests per second, the 99th percentile latency and the bytes allocated per request
/// (the whole process: the in-process server's share is the same on both sides).
/// Arguments: [requests per side (20000)] [requests in flight (8)].
/// </summary>
public static class WebBench
{
    /// <summary>
    /// Kept to ASCII, so that its length in characters is also its length in bytes, which
    /// StartKestrel announces as the content length.
    /// </summary>
    private const string Reply = "[\"ok\",{\"stage\":3,\"level\":2}]";

    public static int Run(string[] args)
    {
        int requests = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20000;
        int inFlight = args.Length > 1 && int.TryParse(args[1], out var c) && c > 0 ? c : 8;
        // A tenth of the requests but never under 200: 20000 gives 2000, 1000 gives 200.
        int warmUp = Math.Max(200, requests / 10);

        var kestrel = StartKestrel(Reply);
        var listener = new VWebListener();
        // Port 0 leaves the choice to the system; the port in use is read back below when the
        // address is built.
        if (!listener.StartHttpListener(0)) return 1;
        var listenerKestrel = StartKestrel("OK");
        try
        {
            using var host = new HeadlessHost();
            VEngineContextUtil.Install();
            var url = kestrel.Url + "/api/reply";
            // One client serves every bare request and also drives both acknowledging servers, so
            // its connections are pooled across rounds instead of being opened for each request.
            using var bare = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) });

            // The length check proves that the whole body was read, at next to no cost, so it
            // hardly weighs on the figures.
            Func<Task> viaClient = async () =>
            {
                if ((await VWebClient.GetStringAsync(url)).Length != Reply.Length) throw new InvalidOperationException("the client read a wrong reply");
            };
            Func<Task> viaBare = async () =>
            {
                if ((await bare.GetStringAsync(url)).Length != Reply.Length) throw new InvalidOperationException("the bare client read a wrong reply");
            };
            // The warm-up figures are thrown away. Each path runs once before it is measured, so
            // first-call compilation and connection set-up stay out of the comparison.
            OnMainThread(host, viaBare, warmUp, inFlight);
            OnMainThread(host, viaClient, warmUp, inFlight);
            Func<Task> viaVerb = async () =>
            {
                // The body is read as well, so the verb does the same work as the bare
                // GetStringAsync; the response is disposed once the check is through.
                using var r = await VWebClient.GetAsync(url);
                if ((await r!.Content.ReadAsStringAsync()).Length != Reply.Length) throw new InvalidOperationException("the verb read a wrong reply");
            };
            OnMainThread(host, viaVerb, warmUp, inFlight);
            var (bareRun, clientRun) = SideBySide(() => OnMainThread(host, viaBare, requests / Rounds, inFlight),
                () => OnMainThread(host, viaClient, requests / Rounds, inFlight));
            // The bare side is measured afresh, so the verb is set against rounds interleaved with
            // its own and not against earlier ones.
            var (bareAgain, verbRun) = SideBySide(() => OnMainThread(host, viaBare, requests / Rounds, inFlight),
                () => OnMainThread(host, viaVerb, requests / Rounds, inFlight));

            var listenerUrl = $"http://127.0.0.1:{listener.Port}/ack";
            var kestrelUrl = listenerKestrel.Url + "/ack";
            Func<string, Func<Task>> ack = u => async () =>
            {
                using var response = await bare.GetAsync(u).ConfigureAwait(false);
                if (response.StatusCode != HttpStatusCode.OK || await response.Content.ReadAsStringAsync().ConfigureAwait(false) != "OK")
                    throw new InvalidOperationException($"{u} did not acknowledge");
            };
            OnWorkers(ack(kestrelUrl), warmUp, inFlight);
            OnWorkers(ack(listenerUrl), warmUp, inFlight);
            var (kestrelRun, listenerRun) = SideBySide(() => OnWorkers(ack(kestrelUrl), requests / Rounds, inFlight),
                () => OnWorkers(ack(listenerUrl), requests / Rounds, inFlight));

            // Prints the number really run: the division by Rounds drops a remainder, so 20001 is
            // reported as 20000.
            Console.WriteLine($"web: {requests / Rounds * Rounds} requests per side in {Rounds} alternating rounds, {inFlight} in flight, loopback");
            Print("bare HttpClient      ", bareRun);
            Print("VWebClient           ", clientRun);
            Print("bare HttpClient again", bareAgain);
            Print("VWebClient.GetAsync  ", verbRun);
            Print("minimal Kestrel      ", kestrelRun);
            Print("VWebListener         ", listenerRun);
            // Above 1 the framework takes longer per request than the bare side; 1.100 means ten
            // percent more time.
            Console.WriteLine($"client/bare ratio: {clientRun.MsPerRequest / bareRun.MsPerRequest:0.000}");
            Console.WriteLine($"listener/kestrel ratio: {listenerRun.MsPerRequest / kestrelRun.MsPerRequest:0.000}");
            return 0;
        }
        finally
        {
            listener.Dispose();
            kestrel.Dispose();
            listenerKestrel.Dispose();
        }
    }

    // The machine's other load comes and goes: the two sides take turns so that both meet it alike.
    private const int Rounds = 4;

    /// <summary>
    /// Runs a, b, a, b and so on, each call a full measured round, then joins each side's rounds
    /// into one result.
    /// </summary>
    private static (Figures, Figures) SideBySide(Func<Figures> a, Func<Figures> b)
    {
        var first = new List<Figures>();
        var second = new List<Figures>();
        for (int i = 0; i < Rounds; i++)
        {
            first.Add(a());
            second.Add(b());
        }
        return (Figures.Join(first), Figures.Join(second));
    }

    /// <summary>
    /// Latencies are Stopwatch ticks, while Elapsed is a TimeSpan. Measure leaves the latencies in
    /// request order; only Join sorts them, and P99Ms relies on that order, so read it from joined
    /// figures.
    /// </summary>
    private sealed record Figures(int Requests, TimeSpan Elapsed, long[] Latencies, long AllocatedBytes)
    {
        public static Figures Join(List<Figures> rounds)
        {
            var all = rounds.SelectMany(r => r.Latencies).ToArray();
            Array.Sort(all);
            // Times and counts are added up and not averaged, so the rates below weigh each round
            // by its length.
            return new Figures(rounds.Sum(r => r.Requests), TimeSpan.FromTicks(rounds.Sum(r => r.Elapsed.Ticks)), all, rounds.Sum(r => r.AllocatedBytes));
        }

        /// <summary>
        /// Nearest rank: of 20000 sorted values, ceil(19800) - 1 picks index 19799. The Min keeps
        /// the index inside the array.
        /// </summary>
        public double P99Ms => Latencies[Math.Min(Latencies.Length - 1, (int)Math.Ceiling(Latencies.Length * 0.99) - 1)] * 1000.0 / Stopwatch.Frequency;
        /// <summary>
        /// Wall time divided by the count, not latency: with 8 in flight a request can take about
        /// eight times as long as this.
        /// </summary>
        public double MsPerRequest => Elapsed.TotalMilliseconds / Requests;
        public double PerSecond => Requests / Elapsed.TotalSeconds;
    }

    private static void Print(string name, Figures f)
        => Console.WriteLine($"{name} requests/s: {f.PerSecond,9:0}  p99 ms: {f.P99Ms,7:0.000}  allocated bytes/request: {f.AllocatedBytes / f.Requests}");

    /// <summary>Starts <paramref name="inFlight"/> request loops on the main thread and runs frames until all are done.</summary>
    private static Figures OnMainThread(HeadlessHost host, Func<Task> request, int requests, int inFlight)
        => Measure(request, requests, inFlight, loops =>
        {
            // The loops start on this thread, so their continuations come back through the context
            // that the frames serve. Blocking here would stop those frames and the requests with
            // them; hence the stepping. GetResult afterwards rethrows a failed request.
            var all = Task.WhenAll(loops());
            while (!all.IsCompleted) host.Step();
            all.GetAwaiter().GetResult();
        });

    /// <summary>
    /// Task.Run starts the loops on a pool thread, away from the main thread's context, so the
    /// calling thread can block without holding up any continuation.
    /// </summary>
    private static Figures OnWorkers(Func<Task> request, int requests, int inFlight)
        => Measure(request, requests, inFlight, loops => Task.Run(() => Task.WhenAll(loops())).GetAwaiter().GetResult());

    /// <summary>
    /// Hands run a function that starts the loops instead of tasks already running, so that the
    /// caller decides on which thread they begin.
    /// </summary>
    private static Figures Measure(Func<Task> request, int requests, int inFlight, Action<Func<Task[]>> run)
    {
        var latencies = new long[requests];
        // Increment returns the new value, so the first index is 0. Each index is handed out once,
        // so no two loops write the same latency slot; every loop stops at its first index past
        // the end.
        int next = -1;
        async Task Loop()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                long start = Stopwatch.GetTimestamp();
                // The context is kept on purpose of the main-thread runs: there the latency
                // includes the wait for the frame that resumes the loop.
                await request();
                latencies[i] = Stopwatch.GetTimestamp() - start;
            }
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Both precise counts are taken outside the clock, so their own cost does not enter the
        // elapsed time.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        // ToArray starts all the loops at once; each then takes the next request as soon as its
        // last one is done.
        run(() => Enumerable.Range(0, inFlight).Select(_ => Loop()).ToArray());
        clock.Stop();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        return new Figures(requests, clock.Elapsed, latencies, allocated);
    }

    private sealed class Server(WebApplication app, string url) : IDisposable
    {
        public string Url { get; } = url;
        /// <summary>
        /// Shutting down inside Task.Run keeps the awaits off the caller's context, which could not
        /// resume them while this thread blocks.
        /// </summary>
        public void Dispose() => Task.Run(async () => { await app.StopAsync(); await app.DisposeAsync(); }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Answers every path with the same reply. The content length counts characters, so reply has
    /// to be ASCII.
    /// </summary>
    private static Server StartKestrel(string reply)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Run(ctx =>
        {
            ctx.Response.ContentLength = reply.Length;
            return ctx.Response.WriteAsync(reply);
        });
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        // The real port is known only after the start. There is one Listen call, hence one
        // address; the slash is trimmed because callers append a path that begins with one.
        return new Server(app, app.Urls.Single().TrimEnd('/'));
    }
}
