using Microsoft.Extensions.Logging;
using Nestling.Server;

namespace Nestling.App;

/// <summary>
/// Connects the login to a school server: the origin from --server, else $NESTLING_SERVER, else the
/// settings file; with none, a server of its own in this process on 127.0.0.1 on a free port, its data
/// in the user's data folder. Disposing stops that server. <see cref="Network"/> is what the login is
/// configured with, on the main thread (connecting may run on a worker).
/// </summary>
public sealed class AppServer : IDisposable
{
    private readonly SchoolServer? _embedded;

    private AppServer(string origin, NetworkSettings network, SchoolServer? embedded)
    {
        Origin = origin;
        Network = network;
        _embedded = embedded;
    }

    public string Origin { get; }
    public NetworkSettings Network { get; }
    public bool IsEmbedded => _embedded is not null;

    /// <summary>The origin set by the command line, the environment or the settings; null when none is (the app runs its own).</summary>
    private static string? SetOrigin(AppOptions options, AppSettings settings)
    {
        string? origin = options.Server;
        if (string.IsNullOrWhiteSpace(origin)) origin = Environment.GetEnvironmentVariable(AppSettings.ServerVariable);
        if (string.IsNullOrWhiteSpace(origin)) origin = settings.ServerUrl;
        return string.IsNullOrWhiteSpace(origin) ? null : origin;
    }

    /// <summary>True when no origin is set, so that <see cref="Connect"/> starts a server in this process.</summary>
    public static bool StartsOwn(AppOptions options, AppSettings settings) => SetOrigin(options, settings) is null;

    /// <summary>Null with <paramref name="error"/> set when the origin is refused or the server cannot start.</summary>
    public static AppServer? Connect(AppOptions options, AppSettings settings, out string? error)
    {
        error = null;
        string? origin = SetOrigin(options, settings);

        SchoolServer? embedded = null;
        if (string.IsNullOrWhiteSpace(origin))
        {
            try
            {
                embedded = SchoolServer.Create([], o =>
                {
                    o.Urls = "http://127.0.0.1:0";
                    o.DataFile = Path.Combine(AppSettings.DataFolder(), "school.db");
                    o.SetAsideBrokenDataFile = options.SetAsideBrokenDb;
                    o.GuestLoginId = settings.GuestLoginId;
                    o.GuestPassword = settings.GuestPassword;
                    o.ShutDownStart = settings.ShutDownStart;
                    o.ShutDownEnd = settings.ShutDownEnd;
                }, logging: l => l.AddProvider(new EngineLogLogger()).AddFilter<EngineLogLogger>(null, LogLevel.Warning), stopOnSignals: false);
                embedded.StartAsync().GetAwaiter().GetResult();
                origin = embedded.Origin;
                Nestling.Engine.EngineLog.Info($"the built-in school server listens on {origin}; the teacher's page is {origin}/teacher");
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
            {
                error = $"the built-in school server cannot start: {e.Message}";
                embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                return null;
            }
        }

        var network = new NetworkSettings
        {
            ServerUrl = origin,
            AllowPlainHttp = settings.AllowPlainHttp,
            GuestLoginId = settings.GuestLoginId,
            GuestPassword = settings.GuestPassword,
        };
        if (NetworkSettings.CheckOrigin(origin, settings.AllowPlainHttp, out var refused) is not { } checkedOrigin)
        {
            error = refused;
            embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return null;
        }
        return new AppServer(checkedOrigin, network, embedded);
    }

    public void Dispose() => _embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
