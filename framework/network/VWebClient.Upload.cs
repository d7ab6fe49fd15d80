using System.Net.Http.Headers;
using System.Runtime.ExceptionServices;

namespace Vexa.Network;

public static partial class VWebClient
{
    /// <summary>Uploads are written in pieces of this many bytes, each awaited before the next.</summary>
    public const int UploadChunkBytes = 1048576;

    /// <summary>An upload that has not finished after this long fails.</summary>
    public static readonly TimeSpan UploadTimeout = TimeSpan.FromMinutes(10);

    private static readonly object s_uploaderLock = new();
    private static HttpClient? _web_client;

    /// <summary>The shared uploader, made once on first use.</summary>
    private static HttpClient Uploader
    {
        get
        {
            lock (s_uploaderLock)
                return _web_client ??= new HttpClient(s_handler, disposeHandler: false) { Timeout = UploadTimeout };
        }
    }

    /// <summary>
    /// POSTs <paramref name="data"/> in pieces of <see cref="UploadChunkBytes"/>. <paramref name="fun_progress"/>
    /// (bytes sent so far, bytes in all) hears of this upload only, on the main thread, after each piece.
    /// True when the server took it (2xx); a transport failure, a time-out or another status is logged
    /// and gives false. The result comes back on the main thread.
    /// </summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, Action<long, long>? fun_progress,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        var uploader = Uploader;
        VLogger.Write("BinaryUpload Try");
        bool done = false;
        ExceptionDispatchInfo? error = null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            request.Headers.TryAddWithoutValidation(CONTENT_TYPE, content_type);
            var content = new VUploadContent(data, UploadChunkBytes, fun_progress is null ? null : ProgressOnMainThread(fun_progress));
            if (MediaTypeHeaderValue.TryParse(content_type, out var type)) content.Headers.ContentType = type;
            request.Content = content;
            using var response = await uploader.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            VLogger.Write("BinaryUpload Complate");
            done = true;
        }
        catch (Exception e) when (IsWebError(e, cancellationToken))
        {
            VLogger.Write("BinaryUpload Fail : {0}", Describe(e, url));
        }
        catch (Exception e)
        {
            error = ExceptionDispatchInfo.Capture(e);
        }
        await BackToMainThread();
        error?.Throw();
        return done;
    }

    /// <summary>The same, tried up to <paramref name="retry_count"/> more times while it fails.</summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, int retry_count, Action<long, long>? fun_progress,
        CancellationToken cancellationToken = default)
    {
        bool done = false;
        for (int attempt = 0; !done && attempt <= retry_count; attempt++)
            done = await BinaryUpload(url, content_type, data, fun_progress, cancellationToken).ConfigureAwait(false);
        // Each attempt ends on the main thread, but a continuation after it may be moved off it.
        await BackToMainThread();
        return done;
    }

    private static Action<long, long> ProgressOnMainThread(Action<long, long> progress)
    {
        _ = BackToMainThread(); // fails now, before anything is sent, when there is no main thread to report to
        return (sent, total) => VScheduler.RunOnEngineScheduler(() => progress(sent, total));
    }

    // What the network or the server did, as opposed to a fault of the caller or of this code.
    private static bool IsWebError(Exception e, CancellationToken cancellationToken)
        => e is HttpRequestException or IOException or System.Net.Sockets.SocketException
           || (e is OperationCanceledException && !cancellationToken.IsCancellationRequested);
}
