/*
 * Speaks just enough HTTP over raw TCP for a test to decide the bytes a client gets back. The
 * constructor binds the listener and starts a background accept loop; an accepted connection gets
 * a task of its own, which reads one request, queues it in Requests, lets the script write its
 * answer through a counting wrapper, and queues the count in Written. Both queues are filled from
 * worker tasks, so overlapping connections may appear in a different order in each, and a Written
 * entry comes later than the request it belongs to. Dispose ends the accepting.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexa.Nestling.Tests.login;

/// <summary>
/// A server on 127.0.0.1 that answers every request as the test scripts it, one connection per request:
/// whatever a real platform, a broken proxy or a hostile host might send. It notes each request's path
/// and body, and how many bytes of each answer it got out before the client went away.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    /// <summary>Writes the answer to a request (path, body) on the stream.</summary>
    public delegate Task Answer(string path, string body, Stream stream);

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public ScriptedServer(Answer answer)
    {
        // Start must come before the endpoint is read: until the listener is bound, its port still
        // reads 0.
        _listener.Start();
        Origin = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling or stopping the listener makes the pending accept throw, which is how
                // this loop normally ends.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Not awaited, so a script that stalls holds up its own connection and not the
                // next accept.
                _ = Task.Run(() => Serve(client, answer));
            }
        });
    }

    public string Origin { get; }
    public ConcurrentQueue<(string Path, string Body)> Requests { get; } = new();

    /// <summary>Bytes of the answer written, per request, once its connection has ended.</summary>
    public ConcurrentQueue<long> Written { get; } = new();

    /// <summary>A whole answer with a status, extra header lines and a body.</summary>
    public static Answer Reply(int status, string body, params string[] headers) => async (_, _, stream) =>
    {
        // Content-Length counts UTF-8 bytes, not characters: "é" is one character but two bytes,
        // and a length of 1 would cut it in half.
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder($"HTTP/1.1 {status} X\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n");
        // Extra headers are added after the built-in ones and do not replace them; passing another
        // Content-Length sends two.
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(bytes);
    };

    /// <summary>
    /// A client that leaves early is an expected outcome, so socket and stream errors are swallowed
    /// and the count is queued regardless. A connection that breaks before its request is complete
    /// therefore adds a 0 to Written and nothing to Requests.
    /// </summary>
    private async Task Serve(TcpClient client, Answer answer)
    {
        // Disposal closes the connection when the method returns, which also marks the end of an
        // answer that states no length.
        using var _ = client;
        var counting = new CountingStream(client.GetStream());
        try
        {
            var (path, body) = await ReadRequest(client.GetStream());
            Requests.Enqueue((path, body));
            await answer(path, body, counting);
            await counting.FlushAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        finally { Written.Enqueue(counting.Count); }
    }

    /// <summary>
    /// Reads the head one byte at a time so that it stops exactly at the blank line and leaves the
    /// body's first bytes in the stream.
    /// </summary>
    private static async Task<(string, string)> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the client went away");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        string path = lines[0].Split(' ')[1];
        int length = lines.Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            // A client that closes early leaves a shorter body, decoded from the bytes that did
            // arrive.
            if (n == 0) break;
            read += n;
        }
        return (path, Encoding.UTF8.GetString(body, 0, read));
    }

    /// <summary>
    /// Connections already being served are not waited for; they run to their own end.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>
    /// Write-only wrapper that adds to Count after the inner write returns, so a write that throws
    /// adds nothing.
    /// </summary>
    private sealed class CountingStream(Stream inner) : Stream
    {
        public long Count;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Count; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count);
            Count += count;
        }
        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await inner.WriteAsync(buffer, cancellationToken);
            Count += buffer.Length;
        }
    }
}
