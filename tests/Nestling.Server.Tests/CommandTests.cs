/*
 * Tests the server's command line and its console log. `CommandTests` calls `Program.Main` in this
 * process with the console redirected, then opens the same data file to see what a command did.
 * The password prompt is tested on its own with typed answers from a queue. `ServeLogTests` starts
 * the server as a separate process, sends a login that must fail and reads the log from its
 * output. Console streams are process-wide, so `Dispose` has to restore them.
 */
using System.Text;

namespace Nestling.Server.Tests;

/// <summary>The server's commands as a school's IT person runs them, on a data file in a temporary folder.</summary>
[Collection("console")]
public sealed class CommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-commands-").FullName;
    private readonly TextReader _in = Console.In;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this is still the real output when
    /// `SetOut` replaces it.
    /// </summary>
    private readonly TextWriter _out = Console.Out;
    private readonly StringWriter _printed = new();

    private string Db => Path.Combine(_folder, "school.db");

    public CommandTests() => Console.SetOut(_printed);

    public void Dispose()
    {
        Console.SetIn(_in);
        Console.SetOut(_out);
        // Releases the database files held by pooled connections, so that the folder can be
        // deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the command its own input, empty when null, and adds the data file option so that it
    /// works on the temporary database.
    /// </summary>
    private async Task<int> Run(string? input, params string[] args)
    {
        Console.SetIn(new StringReader(input ?? ""));
        return await Program.Main([.. args, "--School:DataFile", Db]);
    }

    /// <summary>
    /// Each pair sits on both sides of a limit: 7 and 8 characters for a teacher, 5 and 6 for a
    /// pupil.
    /// </summary>
    [Theory]
    [InlineData("add-teacher", "1234567", 1, false)]   // a teacher's password needs 8
    [InlineData("add-teacher", "12345678", 0, true)]
    [InlineData("add-user", "12345", 1, false)]        // a pupil's needs 6 by default
    [InlineData("add-user", "123456", 0, true)]
    public async Task Passwords_shorter_than_the_role_allows_are_refused(string command, string password, int code, bool added)
    {
        Assert.Equal(code, await Run(password + "\n", command, "kim", "김선생"));
        var account = new SqliteSchoolStore(Db).FindAccount("kim");
        Assert.Equal(added, account is not null);
        if (added) Assert.Equal(command == "add-teacher", account!.IsTeacher);
    }

    [Fact]
    public async Task Reset_list_remove_and_backup_do_what_they_say()
    {
        Assert.Equal(0, await Run("old-password\n", "add-teacher", "t1", "선생님"));
        Assert.Equal(0, await Run("pupil-pw\n", "add-user", "p1", "학생"));
        // Stays open while the commands run, so the checks below also show that it sees what they
        // write to the file.
        var store = new SqliteSchoolStore(Db);
        long p1 = store.FindAccount("p1")!.UserNo;
        // A key good for another hour, so that its refusal after the reset can only come from the
        // reset.
        store.SaveKey("digest", p1, DateTimeOffset.UtcNow.AddHours(1), DateTimeOffset.UtcNow);

        Assert.Equal(0, await Run("new-password\n", "reset-password", "p1"));
        Assert.True(PasswordHasher.Verify("new-password", store.FindAccount("p1")!.PasswordHash));
        Assert.Null(store.UseKey("digest", DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddHours(2)));
        Assert.Equal(1, await Run("short\n", "reset-password", "t1")); // 8 for a teacher
        Assert.Equal(1, await Run("whatever-pw\n", "reset-password", "nobody"));

        // Drops what the earlier commands printed, leaving the list alone to be checked.
        _printed.GetStringBuilder().Clear();
        Assert.Equal(0, await Run(null, "list-users"));
        var lines = _printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("\tt1\t선생님\tteacher\t-\tactive"));
        Assert.Contains(lines, l => l.Contains("\tp1\t학생\tpupil\t-\tactive"));
        Assert.DoesNotContain("pbkdf2", _printed.ToString());

        var copy = Path.Combine(_folder, "backup.db");
        Assert.Equal(0, await Run(null, "backup", copy));
        Assert.Equal(1, await Run(null, "backup", copy)); // never over an existing file
        Assert.NotNull(new SqliteSchoolStore(copy).FindAccount("t1"));
        // Unix file modes cannot be read on Windows. Elsewhere the database and its copy must be
        // open to their owner alone.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Db));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));
        }

        Assert.Equal(0, await Run(null, "remove-user", "p1"));
        Assert.Null(store.FindAccount("p1"));
        // A second removal finds no account and must report failure.
        Assert.Equal(1, await Run(null, "remove-user", "p1"));
    }

    [Fact]
    public void At_a_terminal_the_password_is_asked_twice_and_two_that_differ_change_nothing()
    {
        var prompt = new StringWriter();
        // Two answers for each of the two calls. Asking more or fewer times in the first would
        // shift the answers of the second.
        var typed = new Queue<string?>(["secret-1", "secret-1", "secret-1", "secret-2"]);
        // The plain reader throws to prove that it is not used at a terminal, where it would show
        // the password. The hidden one, `typed.Dequeue`, must be read instead.
        Assert.Equal("secret-1", PasswordPrompt.Read("kim", true, () => throw new InvalidOperationException("echoed"), typed.Dequeue, prompt, out var none));
        Assert.Null(none);
        Assert.Null(PasswordPrompt.Read("kim", true, () => null, typed.Dequeue, prompt, out var fault));
        Assert.Equal(PasswordPrompt.Mismatch, fault);
        // The prompt text must not repeat what was typed.
        Assert.DoesNotContain("secret", prompt.ToString());
        Assert.Contains("the same again", prompt.ToString());
    }
}

/// <summary>The server as a school runs it: its own process, its console log.</summary>
public sealed class ServeLogTests
{
    [Fact]
    public async Task Every_line_of_a_request_has_the_time_and_the_client_and_failed_logins_are_there()
    {
        var folder = Directory.CreateTempSubdirectory("nestling-serve-").FullName;
        // Port 0 lets the system pick a free port. The listener is stopped again so that the
        // server can bind that number.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // Prefers the `dotnet` host named by the environment, if that file exists, and otherwise
        // relies on the search path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--urls", $"http://127.0.0.1:{port}", "--School:DataFile", Path.Combine(folder, "school.db"), "--School:HashIterations", "1000" })
            psi.ArgumentList.Add(a);
        // The output handlers run on other threads while the test reads, so the collection must
        // stand concurrent use.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var server = System.Diagnostics.Process.Start(psi)!;
        // Null data marks the end of the stream and is not a line.
        server.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        // Both streams are drained from the start, since a full pipe would block the server.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/api/game/") };
            HttpResponseMessage? answer = null;
            // The server needs time to start listening. A refused connection is tried again after
            // 100 ms, up to 100 times, and the first answer ends the loop.
            for (int i = 0; i < 100 && answer is null; i++)
            {
                try { answer = await http.PostAsync("login", new FormUrlEncodedContent([new("gameNo", "15"), new("loginId", "nobody"), new("loginPw", "secret-typed")])); }
                catch (HttpRequestException) { await Task.Delay(100); }
            }
            Assert.NotNull(answer);
            // The log line may arrive after the HTTP answer, so it gets up to five seconds.
            for (int i = 0; i < 50 && !lines.Any(l => l.Contains("refused login")); i++) await Task.Delay(100);
            // Exactly one is expected: attempts made before the server listened never reached it.
            var refused = lines.Single(l => l.Contains("refused login"));
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d ", refused);
            Assert.Contains("client 127.0.0.1", refused);
            Assert.DoesNotContain(lines, l => l.Contains("secret-typed"));
        }
        finally
        {
            // The process must be gone before its folder is deleted, as it holds the database. In
            // `finally`, so that a failed assert leaves no server running.
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
