using System.Numerics;
using Nestling.Engine;
using Nestling.Server;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// The game started headless as the app starts it, in the lobby (or in a chosen level), against the stand-in school server
/// running on loopback on a free port with its database in a temporary folder. Nothing of the user's
/// folders is touched.
/// </summary>
internal sealed class LobbyRun : IDisposable
{
    public const string PupilId = "pupil1";
    public const string PupilPassword = "egg-and-nest-7";
    public const string PupilName = "김하늘";
    private readonly bool _ownsServer;

    private readonly List<string> _log = new();
    private readonly string _folder;

    /// <param name="level">A level the game opens in, as the app's --level opens it (the game scene first).</param>
    /// <param name="school">A server that outlives this run (a second run of the game against the same school); the caller disposes it.</param>
    public LobbyRun(bool developer = false, Action<SchoolServerOptions>? server = null, (int Stage, int Level)? level = null, SchoolServer? school = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "nestling-lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _ownsServer = school is null;
        Server = school ?? StartServer(_folder, server);
        if (Server.Store.FindAccount(PupilId) is null) AccountImport.Add(Server.Store, PupilId, PupilPassword, PupilName, 1000);

        EngineLog.MessageLogged += OnLog;
        // a fresh process's run-wide state, as the app sets it up
        NeStartup.ResetRunState();
        Host = new HeadlessHost(1f / 60f);
        VEngineContextUtil.Install();
        NetworkManager.Configure(new NetworkSettings
        {
            ServerUrl = Server.Origin,
            GuestLoginId = "guest",
            GuestPassword = "guest",
            RetryFirstPause = TimeSpan.FromMilliseconds(20),
            RetryMaxPause = TimeSpan.FromMilliseconds(100),
            // a stopped server refuses at once; this only bounds a reply that is slow to come, as on a busy machine
            RequestTimeout = TimeSpan.FromSeconds(30),
        });
        if (level is { } chosen) (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel) = chosen;
        Assert.NotNull(NeStartup.Build(Host.World, level is null ? null : "GameScene", developer ? true : null));
    }

    public HeadlessHost Host { get; }
    public SchoolServer Server { get; }

    public NeWindow_Lobby Lobby => NeWindow_Lobby.Instance ?? throw new InvalidOperationException("no lobby window");
    public LogInPanel Panel => Host.World.FindObjectOfType<LogInPanel>(includeInactive: true) ?? throw new InvalidOperationException("no login panel");
    public FadeInOutManager Splash => Host.World.FindObjectOfType<FadeInOutManager>(includeInactive: true) ?? throw new InvalidOperationException("no splash");

    /// <summary>Warnings and errors written while the run lived.</summary>
    public IReadOnlyList<string> Problems
    {
        get { lock (_log) return _log.ToArray(); }
    }

    public static SchoolServer StartServer(string folder, Action<SchoolServerOptions>? configure = null)
    {
        var server = SchoolServer.Create(configure: o =>
        {
            o.DataFile = Path.Combine(folder, "school.db");
            o.Urls = "http://127.0.0.1:0";
            o.HashIterations = 1000;
            configure?.Invoke(o);
        }, logging: _ => { });
        Bounded(Task.Run(() => server.StartAsync()), "starting the school server");
        return server;
    }

    /// <summary>Disposes a server off the game's thread: its own awaits must not wait for frames that no longer come.</summary>
    public static void StopAndDispose(SchoolServer server) => Bounded(Task.Run(async () => await server.DisposeAsync()), "disposing the school server");

    /// <summary>Waits for a server's start or stop, failing with what hung rather than holding the whole test run.</summary>
    static void Bounded(Task task, string what)
    {
        if (!task.Wait(TimeSpan.FromSeconds(90))) throw new TimeoutException($"{what} did not finish within 90 s");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Stops the school server, as a network that goes away.</summary>
    public void StopServer() => Bounded(Task.Run(() => Server.StopAsync()), "stopping the school server");

    public void EnterMainThread() => SynchronizationContext.SetSynchronizationContext(Host.World.MainThreadContext);

    /// <summary>
    /// Steps frames until the condition holds. Replies and templates arrive from worker threads, which
    /// take real time while headless frames take next to none, so each frame also waits a moment.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        EnterMainThread();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until what is awaited has happened: at least <paramref name="maxFrames"/> frames, and on
    /// for up to a minute of real time, since the server's replies take real time that a busy machine stretches.
    /// </summary>
    public void WaitFor(Func<bool> condition, string what, int maxFrames = 3000)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        bool done = StepUntil(condition, maxFrames);
        while (!done && DateTime.UtcNow < until) done = StepUntil(condition, 100);
        Assert.True(done, $"{what} did not happen within {maxFrames} frames and a minute; log:\n{string.Join("\n", Problems.TakeLast(15))}");
    }

    /// <summary>Lets the splash run out.</summary>
    public void PassSplash() => WaitFor(() => !Splash.GameObject.ActiveSelf, "the splash ending");

    /// <summary>The login panel's guest button, pressed, and the reply awaited.</summary>
    public void GuestLogin()
    {
        Click(Panel.guestButton!.GameObject);
        WaitFor(() => !Panel.GameObject.ActiveSelf, "the guest login");
    }

    /// <summary>Erases what the fields hold, types the id and password and presses the login button.</summary>
    public void AccountLogin(string id, string password)
    {
        Panel.idInput!.Text = "";
        Panel.passwordInput!.Text = "";
        Click(Panel.idInput.GameObject);
        Host.TypeText(id);
        Click(Panel.passwordInput!.GameObject);
        Host.TypeText(password);
        Click(Panel.loginButton!.GameObject);
    }

    /// <summary>The start button pressed, and the sign-in it starts awaited.</summary>
    public void PressStartAndSignIn()
    {
        Click(Lobby.BaseSetting.StartButton!);
        WaitFor(() => NetworkManager.isLogin && Lobby.OpenedPopup is not null, "the sign-in after the start button");
    }

    /// <summary>A press and release on the middle of an interface object, as a pupil's tap.</summary>
    public void Click(GameObject ui)
    {
        EnterMainThread();
        Assert.True(ui.ActiveInHierarchy, $"'{ui.Name}' is not on screen");
        Host.Click(ScreenCentre(ui));
    }

    public static Vector2 ScreenCentre(GameObject ui) => RectTransform.Of(ui).GetScreenRect().Center;

    /// <summary>The object at a path under the lobby window's object.</summary>
    public GameObject Find(string path)
        => Lobby.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no '{path}' in the lobby window");

    private void OnLog(LogLevel level, string text)
    {
        if (level != LogLevel.Info) lock (_log) _log.Add($"[{level}] {text}");
    }

    public void Dispose()
    {
        EnterMainThread();
        Host.Dispose();
        EngineLog.MessageLogged -= OnLog;
        // off the game's thread: the server's own awaits must not wait for frames that no longer come
        if (_ownsServer) Bounded(Task.Run(async () => await Server.DisposeAsync()), "disposing the school server");
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
