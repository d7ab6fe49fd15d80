using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Nestling.Server;

namespace Vexa.Nestling.Tests.login;

/// <summary>
/// The stand-in school server on 127.0.0.1 (a free port), its SQLite file in a temporary folder, its
/// log lines kept for the test to read. Restart keeps the file, as a classroom server restarted would.
/// </summary>
public sealed class SchoolServerRun : IDisposable
{
    public const string GuestId = "guest-test";
    public const string GuestPassword = "guest-pass";
    private readonly Action<SchoolServerOptions>? _configure;

    public SchoolServerRun(Action<SchoolServerOptions>? configure = null, string? folder = null)
    {
        _configure = configure;
        Folder = folder ?? Directory.CreateTempSubdirectory("nestling-school-").FullName;
        Server = Start();
    }

    public string Folder { get; }
    public SchoolServer Server { get; private set; }
    public string Origin => Server.Origin;
    public ISchoolStore Store => Server.Store;
    public ConcurrentQueue<string> Log { get; } = new();

    private SchoolServer Start()
    {
        var server = SchoolServer.Create([], o =>
        {
            o.Urls = "http://127.0.0.1:0";
            o.DataFile = Path.Combine(Folder, "school.db");
            o.GuestLoginId = GuestId;
            o.GuestPassword = GuestPassword;
            o.HashIterations = 1000;
            o.LoginAttemptsPerMinute = 1000;
            _configure?.Invoke(o);
        }, logging: l => l.AddProvider(new Capture(Log)).SetMinimumLevel(LogLevel.Trace).AddFilter<Capture>(null, LogLevel.Trace));
        server.StartAsync().GetAwaiter().GetResult();
        return server;
    }

    /// <summary>Stops the server and starts a new one on the same file (on a new port).</summary>
    public void Restart()
    {
        Stop();
        Server = Start();
    }

    /// <summary>The server goes away; its port answers no more.</summary>
    public void Stop() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    public long AddPupil(string loginId, string password, string? name = null)
    {
        AccountImport.Add(Store, loginId, password, name ?? loginId, 1000);
        return Store.FindAccount(loginId)!.UserNo;
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Keeps every line, whatever the server's settings file filters out.</summary>
    public sealed class Capture(ConcurrentQueue<string> log) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            => log.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
        public void Dispose() { }
    }
}
