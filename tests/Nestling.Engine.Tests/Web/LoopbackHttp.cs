/*
 * Serves real HTTP on loopback for web request tests, with one route per situation: echo, form,
 * status, text, size, delay and a broken transfer. The constructor maps the routes, starts the
 * server and only then reads the address, so an instance is ready for requests once constructed.
 * Tests build addresses with Url and dispose the instance to stop the server.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Nestling.Engine.Tests.Web;

/// <summary>A small HTTP server on 127.0.0.1 (a free port) that answers what the web request tests ask of it.</summary>
public sealed class LoopbackHttp : IAsyncDisposable
{
    private readonly WebApplication _app;

    public LoopbackHttp()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run at once; the real
        // number is read back after the start.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();

        // Echoes the method, content type and raw body.
        _app.Map("/echo", async (HttpContext c) =>
        {
            // The body is read whole before anything is written, and the headers are set before
            // the first write, after which they could no longer change.
            using var ms = new MemoryStream();
            await c.Request.Body.CopyToAsync(ms);
            c.Response.Headers["X-Method"] = c.Request.Method;
            c.Response.Headers["X-Content-Type"] = c.Request.ContentType ?? "";
            c.Response.ContentType = "application/octet-stream";
            await c.Response.Body.WriteAsync(ms.ToArray());
        });
        // The form as the server reads it: name=value lines in order.
        _app.MapPost("/form", async (HttpContext c) =>
        {
            var form = await c.Request.ReadFormAsync();
            var sb = new StringBuilder();
            // A name sent more than once gives a single line with its values joined by commas.
            foreach (var (k, v) in form) sb.Append(k).Append('=').Append(v.ToString()).Append('\n');
            foreach (var f in form.Files)
            {
                using var r = new StreamReader(f.OpenReadStream());
                // Files follow the fields, each as file:name:filename:content, for example
                // "file:doc:a.txt:hello".
                sb.Append("file:").Append(f.Name).Append(':').Append(f.FileName).Append(':').Append(await r.ReadToEndAsync()).Append('\n');
            }
            return Results.Text(sb.ToString(), "text/plain; charset=utf-8");
        });
        // The code is both status and body: /status/404 answers 404 with "status 404". A code that
        // is not an integer does not match the route.
        _app.MapGet("/status/{code:int}", (int code) => Results.Text($"status {code}", "text/plain", Encoding.UTF8, code));
        _app.MapGet("/korean", () => Results.Text("안녕하세요", "text/plain; charset=utf-8"));
        _app.MapGet("/big/{n:int}", (int n) => Results.Bytes(new byte[n], "application/octet-stream"));
        _app.MapGet("/slow", async (HttpContext c) =>
        {
            // Long enough for a client to time out or cancel first; the token then ends the wait
            // as soon as the client disconnects.
            await Task.Delay(TimeSpan.FromSeconds(20), c.RequestAborted);
            return Results.Text("late");
        });
        // Promises more than it sends, then drops the connection.
        _app.MapGet("/cut", async (HttpContext c) =>
        {
            // Announces 10,000 bytes but sends 100. The flush pushes out the headers and that
            // first part, so the client sees a response that breaks off midway and not a failed
            // connection.
            c.Response.ContentLength = 10_000;
            await c.Response.Body.WriteAsync(new byte[100]);
            await c.Response.Body.FlushAsync();
            // Let the client take the head before the connection drops.
            await Task.Delay(300);
            c.Abort();
        });
        // A constructor cannot await, so it blocks until the server listens. The bound address
        // with its real port is known only after this.
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Origin = address.TrimEnd('/');
    }

    /// <summary>
    /// Has no trailing slash, so the path given to Url must begin with one, as in "/echo".
    /// </summary>
    public string Origin { get; }

    public string Url(string path) => Origin + path;

    /// <summary>An origin on loopback where nothing listens.</summary>
    public static string ClosedOrigin()
    {
        // Briefly opens a listener to learn a port number that is free. The port has to be read
        // before Stop, while the socket is still bound.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
