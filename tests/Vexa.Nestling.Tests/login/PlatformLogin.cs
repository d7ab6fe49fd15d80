using System.Diagnostics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.login;

/// <summary>The real login (NetworkManager against the stand-in server on loopback), driven from a headless frame loop.</summary>
public static class PlatformLogin
{
    private static readonly Lazy<SchoolServerRun> s_shared = new(() =>
    {
        var run = new SchoolServerRun();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => run.Dispose();
        WarmUp(run);
        return run;
    });

    /// <summary>
    /// One login answered before any test's: the first call starts the server's whole stack in this test
    /// process, which on a busy machine outlasts the game's own wait for an answer (each test's login is
    /// then a pupil's login to a running server, whichever test comes first).
    /// </summary>
    private static void WarmUp(SchoolServerRun run)
    {
        using var http = new HttpClient { BaseAddress = new Uri(run.Origin + global::Nestling.School.GameApi.Prefix), Timeout = TimeSpan.FromMinutes(2) };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            [global::Nestling.School.GameApi.Fields.GameNo] = global::Nestling.School.GameApi.GameNo.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [global::Nestling.School.GameApi.Fields.LoginId] = SchoolServerRun.GuestId,
            [global::Nestling.School.GameApi.Fields.LoginPw] = SchoolServerRun.GuestPassword,
        });
        using var answer = http.PostAsync(global::Nestling.School.GameApi.Login, form).GetAwaiter().GetResult();
        Assert.True(answer.IsSuccessStatusCode, $"the shared school server's first login: {(int)answer.StatusCode}");
    }

    /// <summary>One server for the game tests that only need somewhere to report to; each test signs in with an account of its own.</summary>
    public static SchoolServerRun Shared => s_shared.Value;

    public static NetworkSettings Settings(SchoolServerRun server, Action<NetworkSettings>? tweak = null)
    {
        var s = new NetworkSettings
        {
            ServerUrl = server.Origin,
            GuestLoginId = SchoolServerRun.GuestId,
            GuestPassword = SchoolServerRun.GuestPassword,
            // bounds only a reply that is slow to come (a busy machine); a stopped server refuses at once
            RequestTimeout = TimeSpan.FromSeconds(30),
            RetryFirstPause = TimeSpan.FromSeconds(0.1),
            RetryMaxPause = TimeSpan.FromSeconds(0.5),
        };
        tweak?.Invoke(s);
        return s;
    }

    /// <summary>Steps frames, pausing a moment each (the transfers take real time), until the condition holds.</summary>
    // The bound only stops a test that hangs: a busy machine's first call also starts the server's stack
    // in this process, which can take longer than the answer ever should.
    public static bool Frames(HeadlessHost host, Func<bool> condition, double wallSeconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs frames until no call to the server is under way.</summary>
    public static void Drain(HeadlessHost host)
        => Assert.True(Frames(host, () => NetworkManager.PendingRequests == 0), $"{NetworkManager.PendingRequests} calls to the server still under way");

    /// <summary>A login panel with its two fields, as the login sends them.</summary>
    public static LogInPanel Panel(string id = "", string password = "")
    {
        var go = new GameObject("LogInPanel");
        var panel = go.AddComponent<LogInPanel>();
        panel.idInput = new GameObject("Id").AddComponent<InputField>();
        panel.passwordInput = new GameObject("Password").AddComponent<InputField>();
        panel.errorObject = new GameObject("Error");
        panel.errorObject.SetActive(false);
        panel.errorText = panel.errorObject.AddComponent<Label>();
        panel.retryButton = new GameObject("Retry").AddComponent<Button>();
        panel.retryButton.GameObject.SetActive(false);
        panel.loginButton = new GameObject("Login").AddComponent<Button>();
        panel.guestButton = new GameObject("Guest").AddComponent<Button>();
        panel.idInput.Text = id;
        panel.passwordInput.Text = password;
        return panel;
    }

    /// <summary>
    /// Signs in through the login as the game does: the account login (a pupil's typed id and password, or
    /// the guest button), then the user information. Returns the user number.
    /// </summary>
    public static string SignIn(HeadlessHost host, SchoolServerRun server, string? loginId = null, string? password = null)
    {
        NetworkManager.Configure(Settings(server));
        bool guest = loginId is null;
        LogInPanel? panel = guest ? null : Panel(loginId!, password!);
        NetworkManager.AndroidLogin(guest);
        Assert.True(Frames(host, () => NetworkManager.uuid.Length > 0), "the account login got no key");
        if (panel is not null) EngineObject.Destroy(panel.GameObject);
        NetworkManager.Login();
        Assert.True(Frames(host, () => NetworkManager.isLogin), "the user information did not complete the login");
        Drain(host);
        return NetworkManager.userNo!;
    }

    /// <summary>A new pupil on the shared server, signed in.</summary>
    public static string SignInNewPupil(HeadlessHost host)
    {
        var id = "pupil-" + Guid.NewGuid().ToString("N")[..10];
        Shared.AddPupil(id, "secret-" + id);
        return SignIn(host, Shared, id, "secret-" + id);
    }

    /// <summary>Whatever the last test left: the login starts afresh, pointed at the shared server.</summary>
    public static void Reset() => NetworkManager.Configure(Settings(Shared));
}
