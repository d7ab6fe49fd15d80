/*
 * Turns the verb methods' response tasks into text, a read-only stream or bytes. Each public
 * method starts its request and hands the task, a matching reader and a fallback value to
 * ReadOnMainThread. That helper awaits the response, reads and disposes it, then moves to the main
 * thread before it returns the result or rethrows the failure. A null response gives the fallback,
 * and the caller's token covers the request but not the body read or the move to the main thread.
 */
using System.Runtime.ExceptionServices;

namespace Vexa.Network;

// The typed variants: the body as text, as a stream or as bytes, always handed over on the main
// thread, so a caller may touch the scene right after the await whatever the outcome.
public static partial class VWebClient
{
    /// <summary>
    /// An empty text comes back both for a null response and for an empty body, so callers can't
    /// tell the two apart by the result.
    /// </summary>
    public static Task<string> PostStringAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PostAsync(url, content, cancellationToken), ReadText, "");

    /// <summary>
    /// Null means there was no response; an empty body gives a stream of length zero. The returned
    /// stream belongs to the caller.
    /// </summary>
    public static Task<Stream?> PostStreamAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PostAsync(url, content, cancellationToken), ReadStream, null);

    public static Task<byte[]?> PostBinaryAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PostAsync(url, content, cancellationToken), ReadBytes, null);

    public static Task<string> GetStringAsync(string url, CancellationToken cancellationToken = default)
        => ReadOnMainThread(GetAsync(url, cancellationToken), ReadText, "");

    public static Task<Stream?> GetStreamAsync(string url, CancellationToken cancellationToken = default)
        => ReadOnMainThread(GetAsync(url, cancellationToken), ReadStream, null);

    public static Task<byte[]?> GetByteArrayAsync(string url, CancellationToken cancellationToken = default)
        => ReadOnMainThread(GetAsync(url, cancellationToken), ReadBytes, null);

    public static Task<string> PutStringAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PutAsync(url, content, cancellationToken), ReadText, "");

    public static Task<Stream?> PutStreamAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PutAsync(url, content, cancellationToken), ReadStream, null);

    public static Task<byte[]?> PutByteArrayAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PutAsync(url, content, cancellationToken), ReadBytes, null);

    public static Task<string> DeleteStringAsync(string url, CancellationToken cancellationToken = default)
        => ReadOnMainThread(DeleteAsync(url, cancellationToken), ReadText, "");

    public static Task<Stream?> DeleteStreamAsync(string url, CancellationToken cancellationToken = default)
        => ReadOnMainThread(DeleteAsync(url, cancellationToken), ReadStream, null);

    public static Task<byte[]?> DeleteByteArrayAsync(string url, CancellationToken cancellationToken = default)
        => ReadOnMainThread(DeleteAsync(url, cancellationToken), ReadBytes, null);

    public static Task<string> PatchStringAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PatchAsync(url, content, cancellationToken), ReadText, "");

    public static Task<Stream?> PatchStreamAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PatchAsync(url, content, cancellationToken), ReadStream, null);

    public static Task<byte[]?> PatchByteArrayAsync(string url, HttpContent? content, CancellationToken cancellationToken = default)
        => ReadOnMainThread(PatchAsync(url, content, cancellationToken), ReadBytes, null);

    private static Task<string> ReadText(HttpContent c) => c.ReadAsStringAsync();

    // The body is already in memory (bounded); the stream is a copy that outlives the response.
    private static async Task<Stream?> ReadStream(HttpContent c) => new MemoryStream(await c.ReadAsByteArrayAsync().ConfigureAwait(false), writable: false);

    private static async Task<byte[]?> ReadBytes(HttpContent c) => await c.ReadAsByteArrayAsync().ConfigureAwait(false);

    /// <summary>
    /// The request is already running when its task arrives here. The reader is called only for a
    /// non-null response, and its result must not depend on that response staying open.
    /// </summary>
    private static async Task<T> ReadOnMainThread<T>(Task<HttpResponseMessage?> send, Func<HttpContent, Task<T>> read, T none)
    {
        T result = none;
        ExceptionDispatchInfo? error = null;
        try
        {
            // The response is disposed at the end of the try block, before the move to the main
            // thread. Up to that point the code may run on a pool thread, so nothing here may
            // touch the scene.
            using var response = await send.ConfigureAwait(false);
            if (response is not null) result = await read(response.Content).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Failures, cancellation included, are held until the thread change; letting them
            // escape here would complete the task off the main thread.
            error = ExceptionDispatchInfo.Capture(e);
        }
        await BackToMainThread();
        // Rethrows with the original stack trace kept; when nothing was caught, the result is
        // returned instead.
        error?.Throw();
        return result;
    }

    /// <summary>Continues on the main thread; fails clearly (rather than never) when no main thread was recorded.</summary>
    internal static WaitForMainThread BackToMainThread()
    {
        // Checked only once the request has finished, so this error does not mean that nothing was
        // sent.
        if (VEngineContextUtil.EngineSynchronizationContext is null)
            throw new InvalidOperationException(
                "VWebClient: the main thread's context was never recorded (the host installs it at start-up), so the result cannot be handed over");
        // The move happens when the caller awaits this value: the GetAwaiter extension wraps it in
        // a VMainThreadAwaiter, which resumes the code on the main thread.
        return VScheduler.WaitMainThread();
    }
}
