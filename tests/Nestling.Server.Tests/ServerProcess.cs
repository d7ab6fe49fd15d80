/*
 * Runs the built server as a child process, so that tests can reach it over HTTP and also kill it
 * outright. StartAsync launches it, watches both output streams for the line that tells its
 * address, and only then builds the object whose Http client Post uses. KillAsync ends the process
 * and waits until it is gone; DisposeAsync closes the client and then goes through KillAsync,
 * which also copes with a process that has already exited.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Nestling.Server.Tests;

/// <summary>The school server as a process of its own (the build beside the tests), on a free loopback port.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private ServerProcess(Process process, string origin)
    {
        _process = process;
        Origin = origin;
        // The trailing slash matters: with it, the relative path "login" resolves to
        // /api/game/login, and without it "game" would be replaced.
        Http = new HttpClient { BaseAddress = new Uri(origin + "/api/game/") };
    }

    public string Origin { get; }
    public HttpClient Http { get; }
    public int Pid => _process.Id;

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    /// <summary>Starts the server with these settings (command-line switches) and environment; returns once it listens.</summary>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> switches, IReadOnlyDictionary<string, string>? environment = null)
    {
        // the dotnet that runs this process, where the test host names it
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Nestling.Server.dll"));
        // Port 0 lets the system pick a free port, so the real number is known only from the
        // server's output.
        foreach (var s in new[] { "--urls", "http://127.0.0.1:0" }.Concat(switches)) start.ArgumentList.Add(s);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        var process = Process.Start(start)!;
        var output = new StringBuilder();
        // Without this option the awaiting code could run inside the output callback that sets the
        // result.
        var origin = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Called for both streams, possibly at the same time, hence the lock. A null line marks
        // the end of a stream.
        void Line(string? line)
        {
            if (line is null) return;
            lock (output) output.AppendLine(line);
            if (Listening().Match(line) is { Success: true } m) origin.TrySetResult(m.Groups[1].Value);
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(origin.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        // The server exited or a minute passed first. One that still runs is killed, so that a
        // failed start leaves no process behind.
        if (first != origin.Task)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            lock (output) throw new InvalidOperationException($"the server process did not start listening:\n{output}");
        }
        return new ServerProcess(process, await origin.Task);
    }

    public async Task<(int Status, JsonElement Body)> Post(string path, params (string, string)[] form)
    {
        using var response = await Http.PostAsync(path, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        var text = await response.Content.ReadAsStringAsync();
        // Clone gives an element that does not depend on the parsed document's lifetime.
        return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>Ends the process at once, as a crash or SIGKILL would.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        // Kill does not wait for the end, so callers can count on the process being gone only
        // after this.
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await KillAsync();
        _process.Dispose();
    }
}
