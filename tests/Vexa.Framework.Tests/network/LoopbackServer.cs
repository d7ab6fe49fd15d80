using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Vexa.Tests.network;

/// <summary>One request as the server saw it.</summary>
public sealed record SeenRequest(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// A Kestrel server on 127.0.0.1 and a port of its own, for the client to talk to:
/// /echo answers "METHOD body"; /status/N answers N with the body "failed N"; /big/N answers N bytes;
/// /slow waits until the client goes away; /api/status/N answers N with the service's error reply;
/// /api/... answers the service's reply ["ok", {method, path, query, type, body}]; everything else answers 200 "ok".
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication _app;

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    /// <summary>Set when a /slow request is seen to be abandoned by its client.</summary>
    public TaskCompletionSource SlowAborted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TaskCompletionSource SlowStarted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private LoopbackServer(WebApplication app) => _app = app;

    public string Url(string path) => BaseUrl + path;

    public string BaseUrl { get; private set; } = "";

    /// <summary>Starts the server; awaits inside never come back through a main-thread context, which only frames pump.</summary>
    public static LoopbackServer Start() => Task.Run(StartAsync).GetAwaiter().GetResult();

    private static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o =>
        {
            o.Listen(IPAddress.Loopback, 0);
            o.Limits.MaxRequestBodySize = 64 * 1024 * 1024;
        });
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.Run(server.Handle);
        await app.StartAsync().ConfigureAwait(false);
        server.BaseUrl = app.Urls.Single().TrimEnd('/');
        return server;
    }

    private async Task Handle(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "/";
        if (path == "/slow")
        {
            SlowStarted.TrySetResult();
            try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
            catch (OperationCanceledException) { SlowAborted.TrySetResult(); }
            return;
        }
        using var body = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(body);
        var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        Seen.Enqueue(new SeenRequest(ctx.Request.Method, path + ctx.Request.QueryString, headers, body.ToArray()));

        if (path.StartsWith("/api/status/"))
        {
            // The service's error reply: a JSON array whose first element says what went wrong.
            ctx.Response.StatusCode = int.Parse(path["/api/status/".Length..]);
            await ctx.Response.WriteAsync(ctx.Response.StatusCode >= 500 ? "[\"Error\",\"database is down\"]" : "[\"Invalid_ID\"]");
        }
        else if (path.StartsWith("/api/"))
        {
            // The service's reply: ["ok", what the request was].
            var echo = new Dictionary<string, string>
            {
                ["method"] = ctx.Request.Method,
                ["path"] = path,
                ["query"] = ctx.Request.QueryString.Value ?? "",
                ["type"] = ctx.Request.ContentType ?? "",
                ["body"] = Encoding.UTF8.GetString(body.ToArray()),
            };
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync("[\"ok\"," + System.Text.Json.JsonSerializer.Serialize(echo) + "]");
        }
        else if (path == "/connection")
        {
            await ctx.Response.WriteAsync(ctx.Connection.Id);
        }
        else if (path == "/echo500")
        {
            // a broken server that echoes what it was sent
            ctx.Response.StatusCode = 500;
            await ctx.Response.Body.WriteAsync(body.ToArray());
        }
        else if (path == "/echo")
        {
            await ctx.Response.WriteAsync(ctx.Request.Method + " " + Encoding.UTF8.GetString(body.ToArray()));
        }
        else if (path.StartsWith("/status/"))
        {
            ctx.Response.StatusCode = int.Parse(path["/status/".Length..]);
            await ctx.Response.WriteAsync("failed " + ctx.Response.StatusCode);
        }
        else if (path.StartsWith("/big/"))
        {
            var n = int.Parse(path["/big/".Length..]);
            await ctx.Response.Body.WriteAsync(Enumerable.Range(0, n).Select(i => (byte)('a' + i % 26)).ToArray());
        }
        else await ctx.Response.WriteAsync("ok");
    }

    /// <summary>The last request the server saw.</summary>
    public SeenRequest Last => Seen.Last();

    public void Dispose() => Task.Run(async () =>
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }).GetAwaiter().GetResult();

    /// <summary>Whether the task ends within ten seconds (for things that happen on other threads).</summary>
    public static bool Finishes(Task task) => task.Wait(TimeSpan.FromSeconds(10));

    /// <summary>The result of a task that has finished.</summary>
    public static T ResultOf<T>(Task<T> task) => task.IsCompleted ? task.GetAwaiter().GetResult() : throw new InvalidOperationException("the task has not finished");

    /// <summary>A loopback port on which nothing listens (free a moment ago).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
