using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Nestling.School;
using Nestling.Server.Teacher;

namespace Nestling.Server;

/// <summary>
/// The stand-in of the school platform's game server: builds and starts it, standalone (from the
/// command line) or inside another program (the game, on loopback, on a free port).
/// </summary>
public sealed class SchoolServer : IAsyncDisposable
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    private readonly WebApplication _app;

    private SchoolServer(WebApplication app, ISchoolStore store, SchoolServerOptions options)
    {
        _app = app;
        Store = store;
        Options = options;
    }

    public ISchoolStore Store { get; }
    public SchoolServerOptions Options { get; }

    /// <summary>The first address listened on, as an origin (no trailing slash), once started.</summary>
    public string Origin { get; private set; } = "";

    public IReadOnlyList<string> Addresses { get; private set; } = [];

    /// <summary>
    /// Builds a server. <paramref name="args"/> and the configuration files feed the host (--urls) and the
    /// "School" section; <paramref name="configure"/>, when given, has the last word on the settings.
    /// <paramref name="store"/> replaces the SQLite file (a shared database for a whole school).
    /// A server inside another program leaves SIGTERM and Ctrl+C to that program
    /// (<paramref name="stopOnSignals"/> false): it stops when it is disposed, after its host is done with it.
    /// </summary>
    public static SchoolServer Create(string[]? args = null, Action<SchoolServerOptions>? configure = null,
        Action<ILoggingBuilder>? logging = null, ISchoolStore? store = null, TimeProvider? clock = null,
        bool stopOnSignals = true)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args ?? [], ContentRootPath = AppContext.BaseDirectory });
        if (!stopOnSignals) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        var options = new SchoolServerOptions();
        builder.Configuration.GetSection("School").Bind(options);
        configure?.Invoke(options);
        if (options.Validate() is { } fault) throw new ArgumentException($"school server settings: {fault}");

        if (logging is not null)
        {
            builder.Logging.ClearProviders();
            logging(builder.Logging);
        }
        else
        {
            // one line each, with the time and (inside a request) the client's address
            builder.Logging.ClearProviders();
            builder.Logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.IncludeScopes = true;
                o.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            });
        }
        var urls = !string.IsNullOrWhiteSpace(options.Urls) ? options.Urls : builder.Configuration["urls"] is { Length: > 0 } u ? u : DefaultUrls;
        builder.WebHost.UseUrls(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // https from the "Kestrel" settings (a certificate file and its password; see the README)
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        bool ownsStore = store is null;
        store ??= SchoolStores.Open(options);
        string? setAside = ownsStore ? (store as SqliteSchoolStore)?.SetAsideAs : null;
        store.EnsureGuest(options.GuestLoginId, options.GuestName, PasswordHasher.Hash(options.GuestPassword, options.HashIterations));
        clock ??= TimeProvider.System;
        var sessions = new TeacherSessions(store, clock);
        builder.Services.AddTeacherAuth(store, sessions, options, clock);

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Nestling.Server");
        if (setAside is not null)
            logger.LogWarning("the school database '{File}' was damaged: it is kept as '{Kept}' and a new one was made", options.ResolvedDataFile, setAside);
        var throttle = new LoginThrottle(store, options.LoginFailuresPerAccount, options.LoginAttemptsPerMinute, TimeSpan.FromSeconds(options.LoginWindowSeconds), clock);
        var api = new SchoolApi(store, options, logger, clock, throttle);

        if (options.TrustedProxyList() is { Count: > 0 } proxies) app.UseForwardedHeaders(ForwardedFrom(proxies));
        app.Use(async (context, next) => await Guard(context, next, options, logger));
        app.Use(TeacherHeaders);
        app.UseAuthentication();
        app.UseAuthorization();
        var game = app.MapGroup(GameApi.Prefix.TrimEnd('/'));
        game.MapPost(GameApi.Login, api.Login);
        game.MapPost(GameApi.UserInfo, api.UserInfo);
        game.MapPost(GameApi.SaveProgress, api.SaveProgress);
        game.MapPost(GameApi.Over, api.Over);
        game.MapPost(GameApi.Ranking, api.Ranking);
        game.MapPost(GameApi.Attempt, api.Attempt);
        // a store that keeps class levels gets their calls; one that does not answers 404 to them
        if (store is IClassLevelStore classLevels)
        {
            var shared = new ClassLevelServerApi(store, classLevels, options, logger, clock, throttle);
            game.MapPost(ClassLevelApi.EditorLogin, shared.EditorLogin);
            game.MapPost(ClassLevelApi.EditorClasses, shared.EditorClasses);
            game.MapPost(ClassLevelApi.Publish, shared.Publish);
            game.MapPost(ClassLevelApi.List, shared.List);
            game.MapPost(ClassLevelApi.Get, shared.Get);
            game.MapPost(ClassLevelApi.Result, shared.Result);
            game.MapPost(ClassLevelApi.Standings, shared.Standings);
        }
        new TeacherPages(store, options, logger, throttle, sessions).Map(app);
        app.MapFallback(context => WriteError(context, StatusCodes.Status404NotFound, "no such call"));
        return new SchoolServer(app, store, options) { _ownsStore = ownsStore };
    }

    /// <summary>The client's address and scheme as the listed proxies say; what anyone else says is ignored.</summary>
    private static ForwardedHeadersOptions ForwardedFrom(IReadOnlyList<System.Net.IPNetwork> proxies)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var p in proxies) forwarded.KnownIPNetworks.Add(p);
        return forwarded;
    }

    /// <summary>The teacher's pages are never framed, cached, sniffed or given a script.</summary>
    private static Task TeacherHeaders(HttpContext context, RequestDelegate next)
    {
        if (context.Request.Path.StartsWithSegments("/teacher"))
        {
            var h = context.Response.Headers;
            h.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            h.XContentTypeOptions = "nosniff";
            h.XFrameOptions = "DENY";
            h["Referrer-Policy"] = "no-referrer";
            if (!context.Request.Path.StartsWithSegments("/teacher/style.css") && !context.Request.Path.Value!.EndsWith("/picture", StringComparison.Ordinal))
                h.CacheControl = "no-store";
        }
        return next(context);
    }

    /// <summary>Bodies over the cap are refused before they are read; faults become an <see cref="ErrorJson"/> body.</summary>
    private static async Task Guard(HttpContext context, RequestDelegate next, SchoolServerOptions options, ILogger logger)
    {
        using var _ = logger.BeginScope("client {Client}", context.Connection.RemoteIpAddress?.ToString() ?? "unknown");
        if (context.Request.ContentLength is long length && length > options.MaxBodyBytes)
        {
            await WriteError(context, StatusCodes.Status413PayloadTooLarge, $"the request body is larger than {options.MaxBodyBytes} bytes");
            return;
        }
        try
        {
            await next(context);
        }
        catch (FormFault e)
        {
            await WriteError(context, StatusCodes.Status400BadRequest, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            await WriteError(context, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? $"the request body is larger than {options.MaxBodyBytes} bytes" : "the request could not be read");
        }
        catch (InvalidDataException)
        {
            await WriteError(context, StatusCodes.Status400BadRequest, "the form could not be read");
        }
        catch (IOException) when (context.Request.HasFormContentType && !context.RequestAborted.IsCancellationRequested)
        {
            // a multipart body cut short or without its closing boundary: the sender's fault, not ours
            await WriteError(context, StatusCodes.Status400BadRequest, "the form could not be read");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e)
        {
            logger.LogError("{Path}: {Kind}: {Message}", context.Request.Path, e.GetType().Name, e.Message);
            await WriteError(context, StatusCodes.Status500InternalServerError, "the server failed; try again");
        }
    }

    internal static Task WriteError(HttpContext context, int status, string error, int? retryAfterSeconds = null)
    {
        if (context.Response.HasStarted) return Task.CompletedTask;
        context.Response.Clear();
        context.Response.StatusCode = status;
        if (retryAfterSeconds is int wait) context.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
        return context.Response.WriteAsJsonAsync(new ErrorJson(DateTimeOffset.Now.ToString("o", CultureInfo.InvariantCulture), status, error, context.Request.Path));
    }

    private bool _started;

    public async Task StartAsync(CancellationToken token = default)
    {
        if (_started) return;
        _started = true;
        await _app.StartAsync(token);
        Addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        Origin = Addresses.FirstOrDefault()?.TrimEnd('/') ?? "";
        // An address Kestrel reports for a wildcard host is not one to connect to.
        Origin = Origin.Replace("://[::]", "://127.0.0.1", StringComparison.Ordinal).Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal);
    }

    /// <summary>Starts and serves until the process is asked to stop (Ctrl+C).</summary>
    public async Task RunAsync(CancellationToken token = default)
    {
        await StartAsync(token);
        await _app.WaitForShutdownAsync(token);
    }

    public async Task StopAsync() => await _app.StopAsync();

    /// <summary>A host lifetime that watches no signals: the program around the server decides when it ends.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private bool _ownsStore;

    public async ValueTask DisposeAsync()
    {
        await _app.DisposeAsync();
        if (_ownsStore && Store is IDisposable owned) owned.Dispose();
    }

    /// <summary>True when every address is on this machine only.</summary>
    public static bool IsLoopbackOnly(IEnumerable<string> urls)
        => urls.All(u => Uri.TryCreate(u.Replace("://+", "://any", StringComparison.Ordinal).Replace("://*", "://any", StringComparison.Ordinal), UriKind.Absolute, out var uri)
                         && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))));
}
