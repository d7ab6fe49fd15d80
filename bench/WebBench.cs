using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nestling.Engine;
using Vexa;
using Vexa.Network;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// The framework's web library against the bare platform, side by side on loopback:
/// 1. <see cref="VWebClient.GetStringAsync"/> against a bare <see cref="HttpClient"/>, both started on the
///    main thread of a headless host whose frames run flat out (so both come back through the frames'
///    context), against one Kestrel endpoint answering a short JSON reply; then the verb operation
///    <see cref="VWebClient.GetAsync"/> (no hand-over of its own) against the bare client once more;
/// 2. <see cref="VWebListener"/> against a minimal Kestrel endpoint giving the same reply ("OK"),
///    both driven by a bare <see cref="HttpClient"/> from worker threads.
/// The sides run in alternating rounds (bare, measured, bare again, the order turning); the bench prints
/// each ratio as the median of the rounds' ratios with their spread, beside the bare side against itself
/// in the same rounds (the noise floor). The bare client has the web client's handler settings.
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
        int warmUp = Math.Max(200, requests / 10);

        var kestrel = StartKestrel(Reply);
        var listener = new VWebListener();
        if (!listener.StartHttpListener(0)) return 1;
        var listenerKestrel = StartKestrel("OK");
        try
        {
            using var host = new HeadlessHost();
            VEngineContextUtil.Install();
            var url = kestrel.Url + "/api/reply";
            // the web client's own handler settings, so the difference is the library's, not the settings'
            using var bare = new HttpClient(new SocketsHttpHandler
            {
                PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                AutomaticDecompression = DecompressionMethods.None,
                UseCookies = false,
            }) { Timeout = VWebClient.RequestTimeout };

            Func<Task> viaClient = async () =>
            {
                if ((await VWebClient.GetStringAsync(url)).Length != Reply.Length) throw new InvalidOperationException("the client read a wrong reply");
            };
            Func<Task> viaBare = async () =>
            {
                if ((await bare.GetStringAsync(url)).Length != Reply.Length) throw new InvalidOperationException("the bare client read a wrong reply");
            };
            OnMainThread(host, viaBare, warmUp, inFlight);
            OnMainThread(host, viaClient, warmUp, inFlight);
            Func<Task> viaVerb = async () =>
            {
                using var r = await VWebClient.GetAsync(url);
                if ((await r!.Content.ReadAsStringAsync()).Length != Reply.Length) throw new InvalidOperationException("the verb read a wrong reply");
            };
            OnMainThread(host, viaVerb, warmUp, inFlight);
            int perRound = Math.Max(1, requests / Rounds);
            var client = InTurns(() => OnMainThread(host, viaBare, perRound, inFlight), () => OnMainThread(host, viaClient, perRound, inFlight));
            var verb = InTurns(() => OnMainThread(host, viaBare, perRound, inFlight), () => OnMainThread(host, viaVerb, perRound, inFlight));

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
            var served = InTurns(() => OnWorkers(ack(kestrelUrl), perRound, inFlight), () => OnWorkers(ack(listenerUrl), perRound, inFlight));

            Console.WriteLine($"web: {perRound * Rounds} requests per side in {Rounds} rounds, {inFlight} in flight, loopback; each round runs the bare side, the measured side and the bare side again, in an order that turns from round to round");
            Console.WriteLine("the bare client has the web client's handler settings (pooled for 2 min, no decompression, no cookies, 100 s timeout)");
            Print("bare HttpClient      ", client.Bare);
            Print("VWebClient           ", client.Measured);
            Print("bare HttpClient      ", verb.Bare);
            Print("VWebClient.GetAsync  ", verb.Measured);
            Print("minimal Kestrel      ", served.Bare);
            Print("VWebListener         ", served.Measured);
            Console.WriteLine($"client/bare ratio: {WithSpread(client.Ratios, "F3")}");
            Console.WriteLine($"client bare/bare noise floor: {WithSpread(client.Floor, "F3")}");
            Console.WriteLine($"GetAsync/bare ratio: {WithSpread(verb.Ratios, "F3")}");
            Console.WriteLine($"GetAsync bare/bare noise floor: {WithSpread(verb.Floor, "F3")}");
            Console.WriteLine($"listener/kestrel ratio: {WithSpread(served.Ratios, "F3")}");
            Console.WriteLine($"listener kestrel/kestrel noise floor: {WithSpread(served.Floor, "F3")}");
            return 0;
        }
        finally
        {
            listener.Dispose();
            kestrel.Dispose();
            listenerKestrel.Dispose();
        }
    }

    // The machine's other load comes and goes: the sides take turns within each round, and each round's
    // ratio is taken within it; the bare side runs twice a round, and the one against the other is the
    // noise floor a ratio must stand out of.
    private const int Rounds = 9;

    private sealed record Turns(Figures Bare, Figures Measured, List<double> Ratios, List<double> Floor);

    private static Turns InTurns(Func<Figures> bare, Func<Figures> measured)
    {
        var bares = new List<Figures>();
        var measureds = new List<Figures>();
        var ratios = new List<double>();
        var floor = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            Figures b1, b2, m;
            switch (i % 3)
            {
                case 0: b1 = bare(); m = measured(); b2 = bare(); break;
                case 1: m = measured(); b1 = bare(); b2 = bare(); break;
                default: b1 = bare(); b2 = bare(); m = measured(); break;
            }
            bares.Add(b1);
            measureds.Add(m);
            ratios.Add(m.MsPerRequest / b1.MsPerRequest);
            floor.Add(b2.MsPerRequest / b1.MsPerRequest);
        }
        return new Turns(Figures.Join(bares), Figures.Join(measureds), ratios, floor);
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
