/*
 * Hosts the server inside the test process, so that a test can reach its Store and move its clock
 * as well as post forms to it. StartAsync makes a fresh folder, configures and starts the server,
 * and then wraps it with a client for its Origin. AddPupil writes straight to the Store, and
 * LoginKey logs in over HTTP as such an account. DisposeAsync lets go of everything that uses the
 * folder before deleting it.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Nestling.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class TestClock : TimeProvider
{
    /// <summary>
    /// Time stands still until a test sets this, so an expiry is reached by assignment and not by
    /// waiting.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2026, 3, 10, 9, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The server on 127.0.0.1 (a free port) with its file in a temporary folder, and a client for its form posts.</summary>
public sealed class ServerRun : IAsyncDisposable
{
    public const string GuestId = "guest";
    public const string GuestPassword = "guest-pw";

    private ServerRun(string folder, SchoolServer server, TestClock clock)
    {
        Folder = folder;
        Server = server;
        Clock = clock;
        Http = new HttpClient { BaseAddress = new Uri(server.Origin + "/api/game/") };
    }

    public string Folder { get; }
    public SchoolServer Server { get; }
    public TestClock Clock { get; }
    public HttpClient Http { get; }
    public ISchoolStore Store => Server.Store;
    public string DataFile => Path.Combine(Folder, "school.db");

    public static async Task<ServerRun> StartAsync(Action<SchoolServerOptions>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("nestling-server-").FullName;
        var clock = new TestClock();
        var server = SchoolServer.Create([], o =>
        {
            o.Urls = "http://127.0.0.1:0";
            o.DataFile = Path.Combine(folder, "school.db");
            o.GuestLoginId = GuestId;
            o.GuestPassword = GuestPassword;
            o.HashIterations = 1000;
            o.LoginAttemptsPerMinute = 1000;
            // Runs last, so a test's own settings win over the ones above.
            configure?.Invoke(o);
        }, logging: l => l.ClearProviders(), clock: clock);
        await server.StartAsync();
        return new ServerRun(folder, server, clock);
    }

    public long AddPupil(string id, string password, string? name = null)
    {
        // set up as the store holds it: the page's and the commands' password minimum is not under test here
        AccountImport.Add(Store, id, password, name ?? id, 1000, minPassword: 1);
        return Store.FindAccount(id)!.UserNo;
    }

    public async Task<(int Status, JsonElement Body)> Post(string path, params (string, string)[] form)
    {
        using var response = await Http.PostAsync(path, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>
    /// Checks both the HTTP status and the code inside the body, so a refused login fails here and
    /// not later in the calling test.
    /// </summary>
    public async Task<string> LoginKey(string id, string password)
    {
        var (status, body) = await Post("login", ("gameNo", "15"), ("loginId", id), ("loginPw", password));
        Assert.Equal(200, status);
        Assert.Equal(1, body.GetProperty("code").GetInt32());
        return body.GetProperty("data").GetProperty("uuid").GetString()!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        // Pooled connections can keep school.db open after the server is gone, and on Windows an
        // open file cannot be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
