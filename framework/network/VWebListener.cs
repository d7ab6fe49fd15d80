using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexa.Network;

/// <summary>
/// A small embedded HTTP server: every request goes to <see cref="ReadDataPost"/> (POST) or
/// <see cref="ReadDataGet"/> (any other method), and is answered with the status code the handler
/// gives and that code's name as the body ("OK", "NotFound").
///
/// It listens on the loopback interface unless asked for every interface. Requests are served
/// concurrently on worker threads, so handlers must be safe to run at the same time and must not
/// touch the scene. A handler that throws, or gives a status that no final answer can have (outside
/// 200 to 599), gets 500 "InternalServerError" and its connection is closed. Answers to HEAD and the
/// answers 204 and 304 carry no body, so a kept-alive connection stays in step. <see cref="Stop"/> (or
/// disposing) stops listening and answers requests still being served with 503.
/// </summary>
public class VWebListener : IDisposable
{
    protected HttpListener? _http_listener;
    private readonly object _sync = new();

    // Requests being served. Whoever takes a request out of here answers it: the request's own task
    // when its handler is done, or Stop for those still running.
    private readonly ConcurrentDictionary<HttpListenerContext, byte> _serving = new();

    /// <summary>The port listened on (the chosen one when started with port 0); 0 while stopped.</summary>
    public int Port { get; private set; }

    public bool IsListening
    {
        get { lock (_sync) return _http_listener?.IsListening == true; }
    }

    /// <summary>Starts listening on the loopback interface; port 0 picks a free port.</summary>
    public bool StartHttpListener(int port) => StartHttpListener(port, any_interface: false);

    /// <summary>
    /// Starts listening on <paramref name="port"/> (0: a free one), on every interface when
    /// <paramref name="any_interface"/> is true, else on loopback only. True when it listens; on failure
    /// the reason is logged, nothing is left running and the result is false.
    /// </summary>
    public bool StartHttpListener(int port, bool any_interface)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        lock (_sync)
        {
            if (_http_listener is not null)
            {
                VLogger.WriteError("VWebListener: already listening on port {0}; stop it before starting again", Port);
                return false;
            }
            // A free port is only free until someone takes it: with port 0, a few picks are tried.
            HttpListener? listener = null;
            int chosen = 0;
            for (int attempt = 0; listener is null; attempt++)
            {
                chosen = port == 0 ? FreePort() : port;
                var candidate = new HttpListener();
                try
                {
                    candidate.Prefixes.Add(string.Format(any_interface ? "http://*:{0}/" : "http://127.0.0.1:{0}/", chosen));
                    candidate.Start();
                    listener = candidate;
                }
                catch (Exception e) when (e is HttpListenerException or SocketException or InvalidOperationException)
                {
                    candidate.Close();
                    if (port == 0 && attempt < 3) continue;
                    VLogger.Write("Server Start Fail.");
                    VLogger.Write("Please check administrator rights or port numbers.");
                    VLogger.Write("{0}", e);
                    return false;
                }
            }
            _http_listener = listener;
            Port = chosen;
            _ = Task.Run(() => AcceptLoop(listener));
            return true;
        }
    }

    /// <summary>
    /// Stops listening. Requests whose handlers still run are answered 503 ServiceUnavailable at once
    /// and their connections closed; what their handlers give later is dropped. Starting again is allowed.
    /// </summary>
    public void Stop()
    {
        HttpListener? listener;
        lock (_sync)
        {
            listener = _http_listener;
            _http_listener = null;
            Port = 0;
        }
        if (listener is null) return;
        foreach (var ctx in _serving.Keys)
            if (_serving.TryRemove(ctx, out _)) Answer(ctx, HttpStatusCode.ServiceUnavailable, closeConnection: true);
        // Closing the platform's listener would answer anything still open with an empty 200: all of
        // them have been answered above.
        listener.Close();
    }

    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>Handles every request whose method is not POST. The base acknowledges with 200.</summary>
    protected virtual HttpStatusCode ReadDataGet(HttpListenerContext ctx) => HttpStatusCode.OK;

    /// <summary>Handles POST requests. The base acknowledges with 200 from a worker task.</summary>
    protected virtual Task<HttpStatusCode> ReadDataPost(HttpListenerContext ctx) => Task.Run(() => HttpStatusCode.OK);

    private async Task AcceptLoop(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                if (!listener.IsListening) return; // stopped
                VLogger.WriteError("VWebListener: accepting a request failed: {0}", e.Message);
                await Task.Delay(50).ConfigureAwait(false); // a fault that repeats must not spin
                continue;
            }
            _serving.TryAdd(ctx, 0); // before its task starts, so a Stop meanwhile answers it too
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        HttpStatusCode code;
        bool failed = false;
        try
        {
            code = ctx.Request.HttpMethod == "POST" ? await ReadDataPost(ctx).ConfigureAwait(false) : ReadDataGet(ctx);
        }
        catch (Exception e)
        {
            // The path without its query: a query can hold a key.
            VLogger.WriteError("VWebListener: the handler of {0} {1} failed: {2}", ctx.Request.HttpMethod, ctx.Request.Url?.AbsolutePath, e);
            code = HttpStatusCode.InternalServerError;
            failed = true;
        }
        if ((int)code is < 200 or > 599)
        {
            VLogger.WriteError("VWebListener: the handler of {0} {1} gave {2}, which no answer can have; answered 500",
                ctx.Request.HttpMethod, ctx.Request.Url?.AbsolutePath, (int)code);
            code = HttpStatusCode.InternalServerError;
            failed = true;
        }
        if (_serving.TryRemove(ctx, out _)) Answer(ctx, code, closeConnection: failed);
    }

    /// <summary>Status, its name as the body, done. A client that went away is not an error of the listener.</summary>
    private static void Answer(HttpListenerContext ctx, HttpStatusCode code, bool closeConnection)
    {
        try
        {
            var response = ctx.Response;
            response.StatusCode = (int)code;
            if (closeConnection) response.KeepAlive = false;
            // a body here would be read as the start of the next answer on the connection
            bool bodiless = ctx.Request.HttpMethod == "HEAD" || code is HttpStatusCode.NoContent or HttpStatusCode.NotModified;
            if (bodiless)
            {
                if (code != HttpStatusCode.NoContent) response.ContentLength64 = 0;
                response.Close();
                return;
            }
            var body = Encoding.UTF8.GetBytes(code.ToString());
            response.ContentEncoding = Encoding.UTF8;
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
            response.OutputStream.Close();
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            VLogger.Write("VWebListener: the answer to {0} {1} was not delivered: {2}", ctx.Request.HttpMethod, ctx.Request.Url?.AbsolutePath, e.Message);
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }
}
