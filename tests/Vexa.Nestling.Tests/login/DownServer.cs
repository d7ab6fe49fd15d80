using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Vexa.Nestling.Tests.login;

/// <summary>
/// A school server that is down: it takes each connection and drops it at once (or, as a black hole,
/// never answers), noting when each attempt came in.
/// </summary>
public sealed class DownServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _held = new();

    public DownServer(Func<int> now, bool blackHole = false)
    {
        _listener.Start();
        Origin = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                Attempts.Enqueue(now());
                if (blackHole) _held.Add(client);
                else client.Dispose();
            }
        });
    }

    public string Origin { get; }

    /// <summary>The frame number at which each connection arrived.</summary>
    public ConcurrentQueue<int> Attempts { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _held) c.Dispose();
    }
}
