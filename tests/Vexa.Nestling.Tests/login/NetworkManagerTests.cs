/*
 * Tests NetworkManager end to end: getting a key, completing the login, restoring and saving
 * progress, the heartbeat, the shutdown window, retries and the ranking. The constructor builds
 * the frame loop, stage table, lobby and popup; Server() then starts a school server and
 * configures NetworkManager with it. A login has two steps: AndroidLogin trades the panel's name
 * and password for uuid, and Login uses uuid to fetch the user information that sets isLogin.
 * Results are read on both sides, from the game's static state and from the server's log and
 * store. That static state is shared, so Dispose resets it and the collection keeps these tests
 * from overlapping.
 */
using Nestling.Engine;
using Nestling.Server;

namespace Vexa.Nestling.Tests.login;

/// <summary>The login manager against the real stand-in school server on loopback, in a headless frame loop.</summary>
[Collection("nestling")]
public sealed class NetworkManagerTests : IDisposable
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Stays null in tests that need no school server. Set by Server(), or directly where
    /// NetworkManager must not be configured yet.
    /// </summary>
    private SchoolServerRun? _server;
    private readonly HeadlessHost _host;
    private readonly NeWindow_Lobby _lobby;
    private readonly PopupManager _popup;
    private readonly Label _popupMessage;

    public NetworkManagerTests()
    {
        NeStartup.ResetRunState();
        _host = new HeadlessHost(1f / 60f);
        EngineLog.MessageLogged += OnLog;
        VEngineContextUtil.Install();
        // The stage table as the designers set it: stages 1 to 6, the last one with three levels.
        var root = new GameObject("Root");
        // The root is inactive while NeRoot is added, so the component becomes active only after
        // its stage table is filled.
        root.SetActive(false);
        var neRoot = root.AddComponent<NeRoot>();
        // The level counts show up in later assertions: a pupil whose furthest stage is 6 gets (6,
        // 3) selected, one at stage 2 gets (2, 5).
        neRoot.DataInfo_Stages = Enumerable.Range(1, 6).Select(s => new NeDataInfo_Stage { Stage = s, LevelCount = s == 6 ? 3 : 5 }).ToArray();
        root.SetActive(true);
        _lobby = new GameObject("Lobby").AddComponent<NeWindow_Lobby>();

        var popupRoot = new GameObject("PopupManager");
        _popup = popupRoot.AddComponent<PopupManager>();
        _popup.popupBox = new GameObject("Box");
        _popup.popupBox.Transform.SetParent(popupRoot.Transform);
        _popup.popupBox.SetActive(false);
        _popupMessage = new GameObject("Message").AddComponent<Label>();
        _popup.message = _popupMessage;
        _popup.cancelButton = new GameObject("Cancel");
        // A starting value to compare with: a login that restores no stage must leave the 4 in
        // place.
        NeNetDataCenter.Stage = 4;
    }

    public void Dispose()
    {
        // The host ends before the server and the log handler go, so a request or message it
        // causes while closing still finds them.
        _host.Dispose();
        EngineLog.MessageLogged -= OnLog;
        _server?.Dispose();
        PlatformLogin.Reset();
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_log) _log.Add($"[{level}] {text}");
    }

    /// <summary>
    /// Starts the server and points NetworkManager at it, so call it before any login. Use it once
    /// per test, because Dispose closes only the server held in the field.
    /// </summary>
    private SchoolServerRun Server(Action<SchoolServerOptions>? configure = null)
    {
        _server = new SchoolServerRun(configure);
        NetworkManager.Configure(PlatformLogin.Settings(_server));
        return _server;
    }

    private bool Frames(Func<bool> condition) => PlatformLogin.Frames(_host, condition);

    /// <summary>
    /// Counts on the server's side, which shows what really arrived whatever the client believes it
    /// sent. Needs _server to be set.
    /// </summary>
    private int ServerLines(string text) => _server!.Log.Count(l => l.Contains(text));

    /// <summary>
    /// Both parts are needed: the label may hold a text while the box is closed, and an open box
    /// may show another message.
    /// </summary>
    private bool PopupShows(string message) => _popup.popupBox!.ActiveSelf && _popupMessage.Text == message;

    // ---- the account login ----

    [Fact]
    public void Account_login_takes_the_key_and_hides_the_panel_and_a_second_press_sends_nothing()
    {
        var server = Server();
        server.AddPupil("minji", "pw-minji");
        var panel = PlatformLogin.Panel("minji", "pw-minji");

        // Both presses fall in the same frame, so the second must be stopped by the flag the first
        // one set, not by any reply.
        NetworkManager.AndroidLogin(false);
        NetworkManager.AndroidLogin(false);
        Assert.True(Frames(() => NetworkManager.uuid.Length > 0));
        // Outstanding requests are finished before counting, so that a second login, had one been
        // sent, would be in the server's log.
        PlatformLogin.Drain(_host);

        Assert.Matches("^[0-9a-f]{32}$", NetworkManager.uuid);
        Assert.False(panel.GameObject.ActiveSelf);
        // Having the key is only half the login: isLoginning stays set after success and isLogin
        // waits for the user information. Only a failed login clears isLoginning here.
        Assert.True(NetworkManager.isLoginning);
        Assert.False(NetworkManager.isLogin);
        Assert.Equal(1, ServerLines("login of user"));
    }

    [Fact]
    public void A_login_pressed_while_the_server_starts_waits_over_the_frames_and_none_coming_leaves_no_server()
    {
        // Built directly instead of through Server(), which would configure NetworkManager at once
        // and leave nothing to wait for.
        _server = new SchoolServerRun();
        _server.AddPupil("later", "pw-later");
        var panel = PlatformLogin.Panel("later", "pw-later");
        // the server is still starting when the pupil presses the button
        var starting = new TaskCompletionSource<NetworkSettings?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The manager gets a task that is not finished yet. Its continuations run asynchronously,
        // so SetResult below does not run the waiting code inside the test's own call.
        NetworkManager.ConfigureWhenReady(starting.Task);
        _host.Step(3);

        NetworkManager.AndroidLogin(false);
        // the press returned at once: the frames go on while the login waits for the server, under way
        Assert.True(NetworkManager.isLoginning);
        // Half a second of frames passes with the settings still missing; a login that blocked on
        // the task would never let this return.
        _host.Step(30);
        Assert.Equal(0, ServerLines("login of user"));
        NetworkManager.AndroidLogin(false);      // a second press changes nothing
        starting.SetResult(PlatformLogin.Settings(_server));
        Assert.True(Frames(() => NetworkManager.uuid.Length > 0));
        PlatformLogin.Drain(_host);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(NetworkManager.isLoginning); // the late settings left the login under way alone
        Assert.Equal(1, ServerLines("login of user"));

        // no server came up: refused as with none set, nothing sent
        NetworkManager.ResetState();
        // A finished task holding null means that no server came up. The login is then refused
        // within the call, so isLoginning is already false with no frame run.
        NetworkManager.ConfigureWhenReady(Task.FromResult<NetworkSettings?>(null));
        NetworkManager.AndroidLogin(false);
        Assert.False(NetworkManager.isLoginning);
        lock (_log) Assert.Contains(_log, l => l.Contains("no school server is set", StringComparison.Ordinal));
        _host.Step(10);
        // The one line is from the first half of the test; the refused login has added none.
        Assert.Equal(1, ServerLines("login of user"));
    }

    [Fact]
    public void A_class_level_call_made_while_the_server_starts_waits_for_it_rather_than_finding_none()
    {
        // the teacher's link opens the editor, which signs her in at once
        _server = new SchoolServerRun();
        // Completed by hand below, which lets the test decide when the server counts as ready.
        var starting = new TaskCompletionSource<NetworkSettings?>(TaskCreationOptions.RunContinuationsAsynchronously);
        NetworkManager.ConfigureWhenReady(starting.Task);
        (string? Text, string? Error)? answer = null;
        NetworkManager.ClassLevelCall(global::Nestling.School.ClassLevelApi.EditorClasses,
            [(global::Nestling.School.GameApi.Fields.Uuid, "0123456789abcdef0123456789abcdef")], (text, error) => answer = (text, error));
        _host.Step(10);
        // The answer is a nullable pair, so null here means that the callback has not run, which
        // differs from a callback that passed nulls.
        Assert.Null(answer);
        starting.SetResult(PlatformLogin.Settings(_server));
        // The key is well formed but unknown, so the server answers with an error of its own; the
        // test only needs that error to differ from the local one.
        Assert.True(Frames(() => answer is not null));
        // the server answered (it knows no such key), not the game's own "no server"
        Assert.NotEqual("학교 서버가 정해지지 않았어요.", answer!.Value.Error);
        lock (_log) Assert.DoesNotContain(_log, l => l.Contains("no school server is set", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_password_shows_the_reason_in_the_panel_and_the_next_press_sends_again()
    {
        var server = Server();
        server.AddPupil("jiho", "right-pw");
        var panel = PlatformLogin.Panel("jiho", "wrong-pw");

        NetworkManager.AndroidLogin(false);
        // A refusal clears isLoginning, and that is what allows the second press further down to
        // send.
        Assert.True(Frames(() => !NetworkManager.isLoginning));
        Assert.True(panel.errorObject!.ActiveSelf);
        Assert.Equal(SchoolApi.WrongLogin, panel.errorText!.Text);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("", NetworkManager.uuid);

        // Only the password field changes, so the second login succeeds only if the panel is read
        // again at the press.
        panel.passwordInput!.Text = "right-pw";
        NetworkManager.AndroidLogin(false);
        Assert.True(Frames(() => NetworkManager.uuid.Length > 0));
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_barred_account_gets_the_quitting_popup()
    {
        var server = Server();
        server.AddPupil("barred", "pw-barred");
        // The name and password are right; only the disabled mark in the store can cause the
        // refusal.
        server.Store.SetDisabled("barred", true);
        PlatformLogin.Panel("barred", "pw-barred");

        NetworkManager.AndroidLogin(false);
        Assert.True(Frames(() => _popup.popupBox!.ActiveSelf));
        Assert.True(PopupShows(SchoolApi.AccountDisabled));
        // With cancel hidden, confirming is the way on, and confirming asks the world to quit.
        Assert.False(_popup.cancelButton!.ActiveSelf);
        Assert.Equal("", NetworkManager.uuid);

        _popup.ConfirmButton();
        Assert.True(_host.World.QuitRequested);
    }

    // ---- completing the login ----

    public enum Progress { New, Returning, OutsideTheTable }

    /// <summary>
    /// New has no saved level: tutorial on, stage left at 4. Returning has cleared 6-2: stage 6,
    /// selection (6, 3). OutsideTheTable has cleared 5-1 while the table ends at 3: stage left at
    /// 4, nothing selected and an error logged, but no tutorial, since progress exists.
    /// </summary>
    [Theory]
    [InlineData(Progress.New)]
    [InlineData(Progress.Returning)]
    [InlineData(Progress.OutsideTheTable)]
    public void User_information_completes_the_login_and_continues_the_game_start(Progress progress)
    {
        var server = Server();
        long userNo = server.AddPupil("seoyeon", "pw-seoyeon");
        if (progress == Progress.Returning) server.Store.SaveClear(userNo, 0, 6, 2, DateTimeOffset.UtcNow);
        if (progress == Progress.OutsideTheTable)
        {
            server.Store.SaveClear(userNo, 0, 5, 1, DateTimeOffset.UtcNow);
            // Keeps stages 1 to 3. The cut comes before the sign-in because the reply is checked
            // against the table when it arrives.
            NeRoot.Instance!.DataInfo_Stages = NeRoot.Instance.DataInfo_Stages[..3];
        }

        PlatformLogin.SignIn(_host, server, "seoyeon", "pw-seoyeon");

        Assert.True(NetworkManager.isLogin);
        Assert.False(NetworkManager.isGuestLogin);
        Assert.Equal(userNo.ToString(), NetworkManager.userNo);
        Assert.Equal(progress == Progress.New, _lobby.BaseSetting.isTutorial);
        Assert.Equal(progress == Progress.Returning ? 6 : 4, NeNetDataCenter.Stage);
        Assert.Equal(progress == Progress.Returning ? (6, 3) : (0, 0), _lobby.SelectedStage);
        lock (_log) Assert.Equal(progress == Progress.OutsideTheTable, _log.Any(l => l.StartsWith("[Error]") && l.Contains("last stage 5")));
    }

    // a platform's own server knows nothing of stars: its furthest level alone gives the course back
    [Theory]
    [InlineData("\"lastStage\":1,\"lastLevel\":2", new[] { true, true, true, false, false }, 0)]
    [InlineData("\"lastStage\":\"1\",\"lastLevel\":\"5\"", new[] { true, true, true, true, true }, 0)]
    [InlineData("\"lastStage\":1,\"lastLevel\":1,\"stars\":[{\"stage\":1,\"level\":1,\"stars\":2},{\"stage\":9,\"level\":1,\"stars\":3}]", new[] { true, true, false, false, false }, 2)]
    public void The_course_comes_back_from_the_furthest_level_with_or_without_stars(string progress, bool[] unlocked, int stars)
    {
        // The progress fragment is placed beside data, not inside it. The second row sends its
        // numbers as strings, which must be read like plain numbers.
        var platform = new ScriptedServer(ScriptedServer.Reply(200, "{\"code\":1,\"error\":null,\"data\":{\"userNo\":\"7\",\"uuid\":\"k\",\"isGuest\":false},\"lastGrade\":0," + progress + "}"));
        try
        {
            NetworkManager.Configure(new NetworkSettings { ServerUrl = platform.Origin });
            // The key is set by hand, so the test skips the account step and starts at the user
            // information.
            NetworkManager.uuid = "k";
            NetworkManager.Login();
            Assert.True(Frames(() => NetworkManager.isLogin));
            // Levels up to the furthest one are open, and so is the next: furthest 2 opens 1, 2
            // and 3 of the five.
            Assert.Equal(unlocked, NeNetDataCenter.GetLevelInfos(1).Select(l => l.IsUnlock));
            // The third row also reports 3 stars for stage 9, which the table lacks; the sum for
            // stage 1 stays 2.
            Assert.Equal(stars, NeNetDataCenter.GetLevelInfos(1).Sum(l => l.StarCount));
            // Only the row that reached level 5 has unlocked[4] set, and finishing that last level
            // must open the first level of stage 2.
            Assert.Equal(unlocked[4], NeNetDataCenter.GetLevelInfos(2)[0].IsUnlock);
            // The selection is the furthest stage with its last level, not the next level to play:
            // furthest levels 2, 5 and 1 all give (1, 5).
            Assert.Equal((1, 5), _lobby.SelectedStage);
        }
        finally { platform.Dispose(); }
    }

    [Fact]
    public void The_guest_account_of_the_settings_signs_in_as_a_guest_and_saves_nothing()
    {
        var server = Server();
        // No name or password is passed, so the account comes from the settings.
        PlatformLogin.SignIn(_host, server);

        Assert.True(NetworkManager.isGuestLogin);
        Assert.True(_lobby.BaseSetting.isTutorial);
        long guestNo = long.Parse(NetworkManager.userNo!);
        // Looks the number up in the server's own store, so the guest flag is confirmed there as
        // well as in the game.
        Assert.True(server.Store.FindAccount(guestNo)!.IsGuest);
    }

    [Fact]
    public void An_unknown_key_gets_the_quitting_popup_and_no_login()
    {
        Server();
        // Has the shape of a real key, 32 hexadecimal digits, so the refusal comes from the server
        // not knowing it rather than from its form.
        NetworkManager.uuid = "0123456789abcdef0123456789abcdef";
        NetworkManager.Login();
        Assert.True(Frames(() => _popup.popupBox!.ActiveSelf));
        Assert.True(PopupShows(SchoolApi.KeyInvalid));
        Assert.False(NetworkManager.isLogin);
        Assert.Null(NetworkManager.userNo);
    }

    [Fact]
    public void Progress_saved_comes_back_after_the_server_restarts()
    {
        var server = Server();
        server.AddPupil("doyun", "pw-doyun");
        PlatformLogin.SignIn(_host, server, "doyun", "pw-doyun");
        NetworkManager.StageClear(0, 2, 4);
        // The save has to reach the server before the restart, or there would be nothing to bring
        // back.
        PlatformLogin.Drain(_host);

        server.Restart();
        // Overwrites the local stage, so the 2 expected below can only have come from the server.
        NeNetDataCenter.Stage = 1;
        PlatformLogin.SignIn(_host, server, "doyun", "pw-doyun");

        Assert.Equal(2, NeNetDataCenter.Stage);
        Assert.Equal((2, 5), _lobby.SelectedStage);
        Assert.False(_lobby.BaseSetting.isTutorial);
    }

    [Fact]
    public void Two_game_starts_send_one_user_information_and_later_replies_run_no_second_heartbeat()
    {
        var server = Server();
        long userNo = server.AddPupil("haeun", "pw-haeun");
        PlatformLogin.Panel("haeun", "pw-haeun");
        NetworkManager.AndroidLogin(false);
        Assert.True(Frames(() => NetworkManager.uuid.Length > 0));

        // Two calls without a frame between them: the second must see that the first is under way,
        // or the server would log two requests.
        NetworkManager.Login();
        NetworkManager.Login();
        Assert.True(Frames(() => NetworkManager.isLogin));
        PlatformLogin.Drain(_host);
        Assert.Equal(1, ServerLines("user information of user"));
        Assert.Equal(1, server.Store.GetPlays(userNo).Reports); // the heartbeat's first report, at once

        // A later game start asks again; its reply finds the heartbeat running.
        NetworkManager.Login();
        // Unlike the doubled call above, this one comes after the login is complete and does reach
        // the server; what must not repeat is the report.
        Assert.True(Frames(() => ServerLines("user information of user") == 2));
        PlatformLogin.Drain(_host);
        Assert.Equal(1, server.Store.GetPlays(userNo).Reports);

        // Just past one minute, by three frames, so that one more report falls due. Two heartbeats
        // side by side would bring the count to 3 instead of 2.
        _host.StepSeconds(60.05f);
        PlatformLogin.Drain(_host);
        Assert.Equal(2, server.Store.GetPlays(userNo).Reports);
    }

    [Fact]
    public void Quitting_sends_the_last_play_report_before_the_app_ends()
    {
        var server = Server();
        long userNo = server.AddPupil("yuna", "pw-yuna");
        PlatformLogin.SignIn(_host, server, "yuna", "pw-yuna");
        // The login has already caused a report, so the test compares with this count rather than
        // with zero.
        int before = server.Store.GetPlays(userNo).Reports;

        _host.World.Shutdown(); // no frame follows: the report must not wait for one

        // Read directly after Shutdown, so the report must have been delivered by the time that
        // call returns.
        Assert.Equal(before + 1, server.Store.GetPlays(userNo).Reports);
    }

    [Fact]
    public void A_report_before_the_login_is_complete_sends_nothing()
    {
        var server = Server();
        NetworkManager.QuitGame();
        NetworkManager.StageClear(0, 1, 1);
        // Checked before any frame runs: the calls must not even queue a request to be sent later.
        Assert.Equal(0, NetworkManager.PendingRequests);
        _host.Step(5);
        // The server logs this text for its requests, so zero means that nothing arrived at all,
        // whatever the path.
        Assert.Equal(0, ServerLines("Request starting"));
    }

    // ---- the shutdown window ----

    public static TheoryData<string?, string?, string, bool> Windows => new()
    {
        // across midnight, received on the 10th: each night from 22:00 to 06:00
        { "22:00", "06:00", "10 23:00", true },
        { "22:00", "06:00", "10 21:59", false },
        { "22:00", "06:00", "11 05:59", true },
        { "22:00", "06:00", "11 06:01", false },
        { "22:00", "06:00", "12 12:00", false },
        { "22:00", "06:00", "12 22:30", true },
        { "22:00", "06:00", "10 04:00", true },
        // within a day, both ends included, on every day
        { "12:00", "13:00", "10 12:00", true },
        { "12:00", "13:00", "10 13:00", true },
        { "12:00", "13:00", "10 13:01", false },
        { "12:00", "13:00", "10 11:59", false },
        { "12:00", "13:00", "15 12:30", true },
        // half a window or none: never
        { "12:00", null, "10 12:30", false },
        { null, "13:00", "10 12:30", false },
        { null, null, "10 00:00", false },
    };

    /// <summary>
    /// A start later than the end means that the window runs over midnight: with 22:00 to 06:00,
    /// 05:59 on the next day is inside and 06:01 is outside. With only one end given there is no
    /// window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_shutdown_window_is_judged_by_the_time_of_day(string? start, string? end, string now, bool reached)
    {
        NetworkManager.Configure(PlatformLogin.Settings(PlatformLogin.Shared));
        // The day passed here is only when the window was received; rows on other days must give
        // the same answer for the same time.
        NetworkManager.SetShutDownWindow(start, end, new DateTime(2026, 3, 10, 9, 0, 0));
        var at = DateTime.ParseExact("2026-03-" + now, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(reached, NetworkManager.IsShutDownTime(at));
    }

    [Theory]
    [InlineData("12:00", "25:00")]
    [InlineData("noon", "13:00")]
    public void A_malformed_window_time_leaves_the_window_as_it_was(string start, string end)
    {
        NetworkManager.Configure(PlatformLogin.Settings(PlatformLogin.Shared));
        // Sets a valid window first, so that there is something a failed call could damage.
        NetworkManager.SetShutDownWindow("09:00", "10:00", new DateTime(2026, 3, 10));
        // In the first row the start is valid and only the end fails, so both must be parsed
        // before either is stored; otherwise the start would already have moved to 12:00.
        Assert.Throws<FormatException>(() => NetworkManager.SetShutDownWindow(start, end, new DateTime(2026, 3, 10)));
        Assert.Equal((new TimeSpan(9, 0, 0), new TimeSpan(10, 0, 0)),
            (NetworkManager.shutDownStartDateTime.TimeOfDay, NetworkManager.shutDownEndDateTime.TimeOfDay));
    }

    [Theory]
    // the window's ends are whole minutes: two minutes either side keep the present inside (or outside)
    // even when a minute turns while the test runs
    [InlineData(-2, 2, true)]  // the window holds the present moment
    [InlineData(3, 4, false)]  // it lies later today
    public void Inside_the_servers_window_the_game_says_so_and_quits_on_confirm(int fromMinutes, int toMinutes, bool closes)
    {
        // Taken once, so both ends are counted from the same moment.
        var now = DateTime.Now;
        var server = Server(o =>
        {
            // The format drops the seconds: at 14:07:40 the offsets -2 and 2 give 14:05 to 14:09,
            // while 3 and 4 give 14:10 to 14:11.
            o.ShutDownStart = now.AddMinutes(fromMinutes).ToString("HH:mm");
            o.ShutDownEnd = now.AddMinutes(toMinutes).ToString("HH:mm");
        });
        server.AddPupil("jun", "pw-jun");
        PlatformLogin.SignIn(_host, server, "jun", "pw-jun");
        // A few frames after the sign-in give the popup time to appear, and in the other case time
        // to show up wrongly.
        _host.Step(3);

        Assert.Equal(closes, PopupShows(NetworkManager.ShutDownMessage));
        if (!closes) return;
        Assert.False(_popup.cancelButton!.ActiveSelf);
        _popup.ConfirmButton();
        Assert.True(_host.World.QuitRequested);
    }

    // ---- a server that is down ----

    [Fact]
    public void Retries_wait_longer_each_time_and_the_frames_go_on_meanwhile()
    {
        // Refuses connections and notes the frame number of each attempt, which is what the pauses
        // are measured in.
        using var down = new DownServer(() => _host.FramesRun);
        NetworkManager.Configure(new NetworkSettings
        {
            ServerUrl = down.Origin,
            RetryFirstPause = TimeSpan.FromSeconds(0.1),
            RetryMaxPause = TimeSpan.FromSeconds(0.4),
        });
        PlatformLogin.Panel("anyone", "pw");
        NetworkManager.AndroidLogin(false);

        // Six attempts are needed to have five pauses between them.
        Assert.True(Frames(() => down.Attempts.Count >= 6));
        var at = down.Attempts.ToArray();
        // Pauses of 0.1, 0.2, 0.4, 0.4, 0.4 s: at least 6, 12, 24, 24, 24 frames of 1/60 s apart.
        int[] least = [6, 12, 24, 24, 24];
        // Only lower bounds are checked, because noticing a refused connection takes frames of its
        // own on top of the pause.
        for (int i = 0; i < least.Length; i++)
            Assert.True(at[i + 1] - at[i] >= least[i], $"attempt {i + 2} came {at[i + 1] - at[i]} frames after the one before");
        Assert.True(NetworkManager.isLoginning);
        // One request is pending after six attempts: a retry continues the same request and does
        // not add another.
        Assert.Equal(1, NetworkManager.PendingRequests);
    }

    [Fact]
    public void A_server_that_never_answers_does_not_hold_the_frame()
    {
        using var hole = new DownServer(() => _host.FramesRun, blackHole: true);
        // The time-out of 30 s is far longer than the 120 frames stepped below, so the request is
        // still open throughout.
        NetworkManager.Configure(new NetworkSettings { ServerUrl = hole.Origin, RequestTimeout = TimeSpan.FromSeconds(30) });
        PlatformLogin.Panel("anyone", "pw");
        NetworkManager.AndroidLogin(false);

        Assert.True(Frames(() => hole.Attempts.Count == 1));
        int frames = _host.FramesRun;
        _host.Step(120);
        // The proof is that Step came back at all with its full count; a request that blocked the
        // loop would have held it.
        Assert.Equal(frames + 120, _host.FramesRun);
        Assert.Equal(1, NetworkManager.PendingRequests);
    }

    [Fact]
    public void A_login_given_up_after_every_attempt_frees_the_panel()
    {
        using var down = new DownServer(() => _host.FramesRun);
        // With no pauses the attempts follow each other directly, so the test reaches the give-up
        // without long waits.
        NetworkManager.Configure(new NetworkSettings { ServerUrl = down.Origin, RetryFirstPause = TimeSpan.Zero, RetryMaxPause = TimeSpan.Zero });
        var panel = PlatformLogin.Panel("anyone", "pw");
        NetworkManager.AndroidLogin(false);

        Assert.True(Frames(() => !NetworkManager.isLoginning));
        // The first try counts too, so MaxAttempts is the total number of connections, not the
        // number of retries.
        Assert.Equal(NetworkManager.MaxAttempts, down.Attempts.Count);
        Assert.Equal(0, NetworkManager.PendingRequests);
        Assert.Equal(NetworkManager.LoginUnreachableMessage, panel.errorText!.Text);
        Assert.True(panel.errorObject!.ActiveSelf);
    }

    /// <summary>
    /// The status reaches the caller as text. An answered request gives its HTTP status; a
    /// connection that was never answered gives "0".
    /// </summary>
    [Theory]
    [InlineData("game/login", "400")]   // a form the server refuses: the status of its error body
    [InlineData("game/nothing", "404")]
    [InlineData(null, "0")]             // no answer at all
    public void The_last_retry_hands_the_error_status_to_the_callers_error_action(string? path, string status)
    {
        using var down = new DownServer(() => _host.FramesRun);
        // Only the row without a path uses the dead server; the others need a live one that can
        // refuse them.
        if (path is null) NetworkManager.Configure(new NetworkSettings { ServerUrl = down.Origin, RetryMaxPause = TimeSpan.Zero });
        else Server();
        string? given = null, answered = null;
        // Starting at MaxAttempts - 1 leaves no further retry, so the error action is called after
        // this single attempt.
        NetworkManager.StartGameConnect(path ?? "game/login", [new("gameNo", "15")], t => answered = t, s => given = s, NetworkManager.MaxAttempts - 1);

        Assert.True(Frames(() => given is not null || answered is not null));
        // Comparing the pair also checks that the success action did not run.
        Assert.Equal((status, (string?)null), (given, answered));
    }

    // ---- secrets ----

    [Fact]
    public void Neither_the_password_nor_the_login_key_is_written_to_a_log()
    {
        var server = Server();
        // An unusual text, so a match in the logs cannot be a coincidence.
        const string password = "Secret-Pw-8731";
        server.AddPupil("minseo", password);
        PlatformLogin.SignIn(_host, server, "minseo", password);
        // Sends a further request after the sign-in, so the logs also cover a call made by a
        // signed-in pupil.
        NetworkManager.StageClear(0, 1, 2);
        PlatformLogin.Drain(_host);
        string key = NetworkManager.uuid;
        Assert.Matches("^[0-9a-f]{32}$", key);

        Assert.Contains(server.Log, l => l.Contains("Request starting")); // the server's request lines, with their URLs, are there
        // Held for the whole loop, because Concat reads _log lazily while OnLog may want to add to
        // it.
        lock (_log)
            foreach (var line in server.Log.Concat(_log))
            {
                Assert.DoesNotContain(password, line);
                Assert.DoesNotContain(key, line);
            }
    }

    // ---- ranking ----

    [Fact]
    public void The_ranking_lists_players_by_progress_and_says_so_when_it_cannot()
    {
        var server = Server();
        long a = server.AddPupil("a", "pw-aaaa", "가람"), b = server.AddPupil("b", "pw-bbbb", "나래");
        // The first pupil has the higher level but the lower stage: 2-1 must rank above 1-3, so
        // stage counts before level.
        server.Store.SaveClear(a, 0, 1, 3, DateTimeOffset.UtcNow);
        server.Store.SaveClear(b, 0, 2, 1, DateTimeOffset.UtcNow);
        PlatformLogin.SignIn(_host, server, "a", "pw-aaaa");

        NetworkRanking? got = null;
        NetworkManager.RequestRanking(r => got = r);
        Assert.True(Frames(() => got is not null));
        Assert.True(got!.Available);
        Assert.Equal(new[] { ("나래", 1, 2, 1), ("가람", 2, 1, 3) }, got.Entries.Select(e => (e.Name, e.Rank, e.LastStage, e.LastLevel)));
        // Me is the entry of the signed-in pupil, who is second here, so taking the top entry by
        // mistake would fail.
        Assert.Equal(("가람", 2), (got.Me!.Name, got.Me.Rank));

        server.Stop();
        // Cleared so that the wait below ends on the new answer and not on the first one.
        got = null;
        NetworkManager.RequestRanking(r => got = r);
        // The callback must run even with the server stopped; it then carries Available as false
        // and a message to show.
        Assert.True(Frames(() => got is not null));
        Assert.Equal((false, NetworkRanking.NotAvailableMessage), (got!.Available, got.Message));
        server.Restart();
    }
}
