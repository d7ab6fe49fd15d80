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
/// touch the scene. A handler that throws gets 500 "InternalServerError" and its connection is
/// closed. <see cref="Stop"/> (or disposing) stops listening and drops requests still being served.
/// </summary>
public class VWebListener : IDisposable
{
    protected HttpListener? _http_listener;
    private Task? _acceptLoop;
    private readonly object _sync = new();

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
            int chosen = port == 0 ? FreePort() : port;
            var listener = new HttpListener();
            try
            {
                listener.Prefixes.Add(string.Format(any_interface ? "http://*:{0}/" : "http://127.0.0.1:{0}/", chosen));
                listener.Start();
            }
            catch (Exception e) when (e is HttpListenerException or SocketException or InvalidOperationException)
            {
                VLogger.Write("Server Start Fail.");
                VLogger.Write("Please check administrator rights or port numbers.");
                VLogger.Write("{0}", e);
                listener.Close();
                return false;
            }
            _http_listener = listener;
            Port = chosen;
            _acceptLoop = Task.Run(() => AcceptLoop(listener));
            return true;
        }
    }

    /// <summary>Stops listening; requests still being served are dropped. Starting again afterwards is allowed.</summary>
    public void Stop()
    {
        HttpListener? listener;
        Task? loop;
        lock (_sync)
        {
            listener = _http_listener;
            loop = _acceptLoop;
            _http_listener = null;
            _acceptLoop = null;
            Port = 0;
        }
        if (listener is null) return;
        listener.Close();
        try { loop?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { } // the loop logs its own end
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
                continue;
            }
            _ = Task.Run(() => Serve(listener, ctx));
        }
    }

    private async Task Serve(HttpListener listener, HttpListenerContext ctx)
    {
        HttpStatusCode code;
        try
        {
            code = ctx.Request.HttpMethod == "POST" ? await ReadDataPost(ctx).ConfigureAwait(false) : ReadDataGet(ctx);
        }
        catch (Exception e)
        {
            // The path without its query: a query can hold a key.
            VLogger.WriteError("VWebListener: the handler of {0} {1} failed: {2}", ctx.Request.HttpMethod, ctx.Request.Url?.AbsolutePath, e);
            code = HttpStatusCode.InternalServerError;
            ctx.Response.KeepAlive = false;
        }
        try
        {
            var body = Encoding.UTF8.GetBytes(code.ToString());
            var response = ctx.Response;
            response.StatusCode = (int)code;
            response.ContentEncoding = Encoding.UTF8;
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            response.OutputStream.Close();
            response.Close();
        }
        catch (Exception e)
        {
            // The client went away, or the listener stopped while the handler ran.
            if (listener.IsListening) VLogger.Write("VWebListener: the answer to {0} {1} was not delivered: {2}", ctx.Request.HttpMethod, ctx.Request.Url?.AbsolutePath, e.Message);
            try { ctx.Response.Abort(); } catch (ObjectDisposedException) { }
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
