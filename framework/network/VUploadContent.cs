/*
 * Sends an in-memory request body in pieces of at most the chunk size and calls the optional
 * progress callback after each one with the running count and the total.
 */
using System.Net;

namespace Vexa.Network;

/// <summary>A request body written from memory in pieces, reporting the bytes sent after each piece.</summary>
internal sealed class VUploadContent : HttpContent
{
    private readonly byte[] _data;
    private readonly int _chunk;
    private readonly Action<long, long>? _progress;

    public VUploadContent(byte[] data, int chunk, Action<long, long>? progress)
    {
        // With a chunk of zero the write loop would never advance.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunk);
        _data = data;
        _chunk = chunk;
        _progress = progress;
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        => SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // Ten bytes with a chunk of 4 go out as 4, 4 and 2, reporting 4, 8 and 10 of 10; an empty
        // body writes and reports nothing.
        for (int sent = 0; sent < _data.Length;)
        {
            int n = Math.Min(_chunk, _data.Length - sent);
            await stream.WriteAsync(_data.AsMemory(sent, n), cancellationToken).ConfigureAwait(false);
            sent += n;
            // Runs inline between writes, so a slow callback delays the upload and one that throws
            // fails it.
            _progress?.Invoke(sent, _data.Length);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        // A known length lets the client send a Content-Length header.
        length = _data.Length;
        return true;
    }
}
