namespace Vexa.Network;

public static partial class VWebClient
{
    /// <summary>How long a long poll waits for its whole reply unless told otherwise.</summary>
    public static readonly TimeSpan LongPollTimeout = TimeSpan.FromMinutes(2);

    // No default headers and no client time-out of its own: each poll carries its own deadline.
    private static readonly HttpClient s_longPollClient = new(s_handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    public static Task<string> LongPollingAsync(string url, CancellationToken cancellationToken = default)
        => LongPollingAsync(url, LongPollTimeout, cancellationToken);

    /// <summary>
    /// A GET that may wait long for its reply, then the body as text. Every failure faults the task:
    /// a status other than 2xx, a body over <see cref="MaxResponseBytes"/>, and no whole reply within
    /// <paramref name="timeout"/> (a <see cref="TimeoutException"/>).
    /// </summary>
    public static async Task<string> LongPollingAsync(string url, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await s_longPollClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            await response.Content.LoadIntoBufferAsync(MaxResponseBytes, deadline.Token).ConfigureAwait(false);
            return await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested && deadline.IsCancellationRequested)
        {
            throw new TimeoutException($"LongPollingAsync: no whole reply within {timeout.TotalSeconds:0.###} s from {RedactUrl(url)}", e);
        }
    }
}
