using System.Collections;
using Nestling.School;
using static Nestling.School.GameApi.Fields;
using Nestling.Engine;
using Vexa;

/// <summary>
/// The login against the school platform's game server and every call to it. All state is static,
/// one set for the app; requests run as routines on the persistent instance and every reply is handled
/// on the main thread.
/// <para>
/// Calls, all form posts under <c>serverUrl + "/api/"</c> (fields in this order):
/// <list type="bullet">
/// <item><c>AndroidLogin(isGuest)</c>: "game/login" gameNo, loginId, loginPw (typed, or the guest account of the settings).</item>
/// <item><c>Login()</c>: "game/userInfo" gameNo, uuid; completes the login (one request at a time).</item>
/// <item><c>StageClear(grade, stage, level, stars)</c>: "game/prog/save" userNo, gameNo, grade, stageNum, level, uuid, and
/// stars when given.</item>
/// <item><c>QuitGame()</c>: "game/over" userNo, gameNo, uuid; at once after login, every 60 s of game time, and at quit.</item>
/// <item><c>RequestRanking(done)</c>: "game/ranking" gameNo, uuid. The reply is
/// <c>{"code":1,"data":{"ranking":[{"rank":1,"name":"…","lastStage":2,"lastLevel":3,"clearCount":7},…],
/// "me":{…the same fields…, or null}}}</c>, the best players first (at most 20); <c>done</c> gets a
/// <see cref="NetworkRanking"/> whose <c>Available</c> is false (with a Korean <c>Message</c>) when the
/// server cannot give one.</item>
/// </list>
/// </para>
/// The password and the login key travel only in request bodies and are never written to the log.
/// </summary>
public partial class NetworkManager : SingletonDonDestoryMono<NetworkManager>
{
    /// <summary>The game's number on the platform ("gameNo").</summary>
    public const int gameId = GameApi.GameNo;

    /// <summary>Attempts of one call before it is given up: the first and 60 retries.</summary>
    public const int MaxAttempts = 61;

    public const string ShutDownMessage = "종료시간이 되어 게임이 종료됩니다.";

    public static string serverUrl = "";
    public static string gameUrl = GameApi.Prefix;
    public static string? userNo;
    /// <summary>The pupil's name from the user information ("data"."name"), when the server sends one.</summary>
    public static string? userName;
    public static string uuid = "";
    public static bool isLogin;
    public static bool isLoginning;
    public static bool isGuestLogin;
    public static DateTime shutDownStartDateTime = DateTime.MinValue;
    public static DateTime shutDownEndDateTime = DateTime.MinValue;

    public static NetworkSettings Settings { get; private set; } = new();

    // A "game/userInfo" chain is under way: a second game start waits for its reply.
    private static bool s_userInfoInFlight;
    // The one heartbeat routine.
    private static Coroutine? s_heartbeat;

    /// <summary>
    /// Takes the deployment settings and starts the login state afresh, as at the start of the app.
    /// Throws when the server origin is refused (see <see cref="NetworkSettings.CheckOrigin"/>).
    /// </summary>
    public static void Configure(NetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var origin = NetworkSettings.CheckOrigin(settings.ServerUrl, settings.AllowPlainHttp, out var error)
                     ?? throw new ArgumentException($"NetworkManager: {error}", nameof(settings));
        s_pendingSettings = null;
        Use(settings, origin);
        ResetState();
    }

    /// <summary>
    /// The settings come later, from a server still starting (the app's own, which starts while the
    /// window opens): a login asked for before <paramref name="ready"/> completes waits for it over the
    /// frames (the main thread never blocks on it) and then takes what it gives; null means no server
    /// came up, and calls fail as with none set. The login state is left as it is.
    /// </summary>
    public static void ConfigureWhenReady(Task<NetworkSettings?> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        s_pendingSettings = ready;
    }

    // Settings still to come (see ConfigureWhenReady); taken once they are there.
    private static Task<NetworkSettings?>? s_pendingSettings;

    /// <summary>
    /// While the settings are still to come: runs <paramref name="then"/> on the main thread once they
    /// are there, and says so (true). False when they are there already (or none are coming).
    /// </summary>
    private static bool WaitForSettings(Action then)
    {
        if (s_pendingSettings is not { IsCompleted: false } pending) return false;
        Instance.StartCoroutine(WhenDone(pending, then));
        return true;
    }

    private static System.Collections.IEnumerator WhenDone(Task pending, Action then)
    {
        while (!pending.IsCompleted) yield return null;
        then();
    }

    private static void Use(NetworkSettings settings, string origin)
    {
        Settings = settings;
        serverUrl = origin;
        gameUrl = serverUrl + GameApi.Prefix;
    }

    private static void TakePendingSettings()
    {
        if (s_pendingSettings is not { IsCompleted: true } ready) return;
        s_pendingSettings = null;
        if (ready.IsCompletedSuccessfully && ready.Result is { } settings)
        {
            if (NetworkSettings.CheckOrigin(settings.ServerUrl, settings.AllowPlainHttp, out var error) is { } origin)
            {
                Use(settings, origin);
                return;
            }
            VLogger.WriteError("NetworkManager: {0}", error);
        }
        // no server: calls fail as with none set
        serverUrl = "";
        gameUrl = GameApi.Prefix;
    }

    /// <summary>The login state as at the start of the app (nobody logged in, no window, nothing under way); the settings stay.</summary>
    public static void ResetState()
    {
        userNo = null;
        userName = null;
        uuid = "";
        editorUuid = editorTeacherName = "";
        isLogin = isLoginning = isGuestLogin = false;
        s_loginTry++;
        s_loginWaited = 0;
        s_loginAwaited = false;
        shutDownStartDateTime = shutDownEndDateTime = DateTime.MinValue;
        s_userInfoInFlight = false;
        s_heartbeat = null;
        PendingRequests = 0;
        s_attemptsRefused = false;
        AttemptsSent = 0;
    }

    /// <summary>The start of a run: nobody listens to the login's news yet, and the login state starts afresh.</summary>
    public static void ResetRunState()
    {
        UserInfoReceived = null;
        ResetState();
    }

    public static string GetServerURL() => serverUrl;

    /// <summary>False, with the reason logged, while no school server is set: nothing can be sent.</summary>
    private static bool HasServer(string call)
    {
        TakePendingSettings();
        if (serverUrl.Length > 0) return true;
        VLogger.WriteError("NetworkManager.{0}: no school server is set", call);
        return false;
    }

    /// <summary>
    /// Completes the login with "game/userInfo"; ignored while one is under way. Without a login key (a
    /// game that opened straight in a level, before any sign-in) the login panel comes up for it instead:
    /// the server would refuse an empty key.
    /// </summary>
    public static void Login()
    {
        if (s_userInfoInFlight) return;
        if (WaitForSettings(() =>
            {
                s_userInfoInFlight = false;
                Login();
            }))
        {
            s_userInfoInFlight = true;
            return;
        }
        if (!HasServer(nameof(Login))) return;
        if (string.IsNullOrEmpty(uuid))
        {
            if (World.Current?.FindObjectOfType<LogInPanel>(includeInactive: true) is { } panel) panel.GameObject.SetActive(true);
            else VLogger.WriteError("NetworkManager.Login: no login key and no login panel to sign in with");
            return;
        }
        s_userInfoInFlight = true;
        var self = Instance;
        self.StartCoroutine(self.GetUUID());
    }

    /// <summary>The account login: the typed id and password, or the guest account. Ignored while one is under way.</summary>
    public static void AndroidLogin(bool isGuest)
    {
        if (isLoginning) return;
        // a login pressed while the server still starts is under way (the panel rests), and is sent once it is up
        if (WaitForSettings(() =>
            {
                isLoginning = false;
                AndroidLogin(isGuest);
            }))
        {
            isLoginning = true;
            return;
        }
        if (!HasServer(nameof(AndroidLogin))) return;
        isLoginning = true;
        LastLoginWasGuest = isGuest;
        s_loginWaited = 0;
        s_loginAwaited = true;
        int attempt = ++s_loginTry;
        var self = Instance;
        self.StartCoroutine(self.AndroidResponse(isGuest, attempt));
    }

    /// <summary>Whether the last account login sent was the guest's: the panel's retry sends the same again.</summary>
    public static bool LastLoginWasGuest { get; private set; }

    // The account login whose answer counts: one the pupil was told had no answer is not waited for any more.
    private static int s_loginTry;
    // Real seconds the current account login has waited for its answer.
    private static float s_loginWaited;
    // An account login is sent and neither answered nor given up.
    private static bool s_loginAwaited;

    /// <summary>
    /// The login has waited <see cref="NetworkSettings.LoginAnswerWait"/> without an answer: the pupil is told
    /// the server cannot be reached and may try again; a late answer to this login is dropped.
    /// </summary>
    private static void StopWaitingForLogin()
    {
        s_loginTry++;
        s_loginAwaited = false;
        OnLoginUnreachable();
    }

    /// <summary>Saves a cleared level ("game/prog/save"). The game passes grade 0. Nothing is sent before the login is complete: the server would not know whose clear it is.</summary>
    public static void StageClear(int grade, int stage, int level) => StageClear(grade, stage, level, null);

    /// <summary>
    /// As <see cref="StageClear(int, int, int)"/>, with the stars earned (0 to 3) as a last field "stars", which
    /// the school's own server keeps per level; a server that knows nothing of it ignores it.
    /// </summary>
    public static void StageClear(int grade, int stage, int level, int? stars)
    {
        if (string.IsNullOrEmpty(userNo))
        {
            VLogger.WriteWarning("NetworkManager: stage {0} level {1} cleared before the login was complete; not saved", stage, level);
            return;
        }
        if (!HasServer(nameof(StageClear))) return;
        var self = Instance;
        self.StartCoroutine(self.StageClearSendToServer(grade, stage, level, stars));
    }

    /// <summary>Starts the play report heartbeat unless it runs already.</summary>
    public static void LogTime()
    {
        if (s_heartbeat is { IsDone: false }) return;
        var self = Instance;
        s_heartbeat = self.StartCoroutine(self.LogTimeCo());
    }

    /// <summary>Sends the play report ("game/over"); nothing before the login is complete.</summary>
    public static void QuitGame()
    {
        if (string.IsNullOrEmpty(userNo) || !HasServer(nameof(QuitGame))) return;
        var self = Instance;
        self.StartCoroutine(self.Quit());
    }

    private IEnumerator LogTimeCo()
    {
        while (true)
        {
            QuitGame();
            yield return new WaitForSeconds(60);
        }
    }

    private static List<WebFormField> Form(params (string Name, object? Value)[] fields)
        => fields.Select(f => new WebFormField(f.Name, f.Value switch
        {
            null => "",
            int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            var v => v.ToString() ?? "",
        })).ToList();

    private IEnumerator AndroidResponse(bool isGuest, int attempt)
    {
        var panel = World.FindObjectOfType<LogInPanel>();
        string id = isGuest ? Settings.GuestLoginId : panel?.idInput?.Text ?? "";
        string pw = isGuest ? Settings.GuestPassword : panel?.passwordInput?.Text ?? "";
        var form = Form((GameNo, gameId), (LoginId, id), (LoginPw, pw));
        yield return StartCoroutine(GameConnect(GameApi.Login, form,
            text => { if (attempt == s_loginTry) { s_loginAwaited = false; OnLoginReply(text); } },
            status => { if (attempt == s_loginTry) { s_loginAwaited = false; OnLoginGivenUp(status); } }));
    }

    private IEnumerator GetUUID()
    {
        var form = Form((GameNo, gameId), (Uuid, uuid));
        yield return StartCoroutine(GameConnect(GameApi.UserInfo, form, OnUserInfoReply, _ => s_userInfoInFlight = false));
    }

    private IEnumerator StageClearSendToServer(int grade, int stage, int level, int? stars)
    {
        // The login key goes along so that the server can tell the user number is the sender's own.
        var form = Form((UserNo, userNo), (GameNo, gameId), (Grade, grade), (StageNum, stage), (Level, level), (Uuid, uuid));
        if (stars is int n) form.Add(new WebFormField(Stars, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        yield return StartCoroutine(GameConnect(GameApi.SaveProgress, form, OnStageClearReply, null));
    }

    private IEnumerator Quit()
    {
        yield return StartCoroutine(GameConnect(GameApi.Over, QuitForm(), OnQuitReply, null));
    }

    private static List<WebFormField> QuitForm() => Form((UserNo, userNo), (GameNo, gameId), (Uuid, uuid));

    /// <summary>The last play report goes out when the app quits, with a short bounded wait for the answer.</summary>
    protected override void OnApplicationQuit()
    {
        if (string.IsNullOrEmpty(userNo) || string.IsNullOrEmpty(serverUrl)) return;
        using var request = NewRequest(gameUrl + GameApi.Over, QuitForm());
        request.SendWebRequest();
        if (!request.Wait(Settings.QuitReportWait))
            VLogger.WriteWarning("NetworkManager: the last play report got no answer within {0} s", Settings.QuitReportWait.TotalSeconds);
        else if (request.Result != WebRequestResult.Success)
            VLogger.WriteWarning("NetworkManager: the last play report failed ({0})", request.Error);
    }

    /// <summary>The shutdown check of each frame.</summary>
    protected override void Update()
    {
        if (s_loginAwaited)
        {
            s_loginWaited += Time.UnscaledDeltaTime;
            if (s_loginWaited >= Settings.LoginAnswerWait.TotalSeconds) StopWaitingForLogin();
        }
        if (!isLogin) return;
        if (IsShutDownTime(DateTime.Now))
            PopupManager.Instance.PopupOpen(false, ShutDownMessage, QuitApp, null);
    }

    private static void QuitApp() => World.Current?.RequestQuit();
}
