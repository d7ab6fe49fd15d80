/*
 * Walks the lobby from splash to game and back by pressing its buttons, with the login and ranking
 * answered by a local server. SignedIn brings a run to the bare lobby with the tutorial refused,
 * and OpenStages goes on from there through the menu to the stage list. Tests then change the
 * static records in NeNetDataCenter or call the window directly, and read the result from the open
 * popup and its items. Popups take their data when they open, so records must be changed before
 * that. Replies, scene changes and list clean-up need frames, which WaitFor and Step supply.
 */
using Nestling.Engine;
using static Vexa.Nestling.NeWindow_Lobby;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// The lobby as a pupil meets it: the app's scene, the real login against the stand-in server on
/// loopback, and presses on the window's buttons.
/// </summary>
[Collection("nestling")]
public sealed class NeWindow_LobbyTests
{
    /// <summary>Splash, guest login, start, the tutorial refused: the lobby with nothing open.</summary>
    private static LobbyRun SignedIn(bool developer = false)
    {
        var run = new LobbyRun(developer);
        // Until this method returns, the caller's using has nothing to dispose. A failure on the
        // way must therefore dispose the run here, or its server and host would outlive the test.
        try
        {
            run.PassSplash();
            run.GuestLogin();
            run.PressStartAndSignIn();
            Assert.Equal(ePopupType.Tutorial, run.Lobby.OpenedPopup);
            run.Click(run.Find("Canvas/Popups/Tutorial/Panel/No"));
            Assert.Null(run.Lobby.OpenedPopup);
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Expects a lobby with nothing open and the tutorial already answered, since otherwise the
    /// start button would not lead to the menu. The items come in stage order: index 0 is stage 1,
    /// index 1 is stage 2.
    /// </summary>
    private static NeListItem_LobbyStage[] OpenStages(LobbyRun run)
    {
        run.Click(run.Lobby.BaseSetting.StartButton!);
        Assert.Equal(ePopupType.Main, run.Lobby.OpenedPopup);
        run.Click(run.Find("Canvas/Popups/Main/Panel/Stage"));
        Assert.Equal(ePopupType.Stage, run.Lobby.OpenedPopup);
        run.Host.Step(); // the old list goes at the end of the frame
        return VWindow_base.GetListItems<NeListItem_LobbyStage>(run.Lobby.StagePopup.ListViewRoot!).ToArray();
    }

    /// <summary>
    /// Stars are switched on and off as objects, so counting the active ones gives the grade a
    /// player sees.
    /// </summary>
    private static int StarsShown(GameObject?[] grades) => grades.Count(g => g!.ActiveSelf);

    [Fact]
    public void The_game_opens_on_the_splash_then_the_login_panel_and_a_guest_reaches_the_bare_lobby()
    {
        using var run = new LobbyRun();
        Assert.IsType<NeScene_Lobby>(VScene.Current);
        Assert.True(run.Splash.GameObject.ActiveInHierarchy);
        Assert.True(run.Panel.GameObject.ActiveInHierarchy);
        Assert.False(NeRoot.Instance!.Setting.DeveloperMode);

        // The lobby is already active behind the login panel, so its being active says nothing
        // about a login; the panel and the open popup do.
        run.PassSplash();
        Assert.True(run.Panel.GameObject.ActiveInHierarchy);
        Assert.True(run.Lobby.GameObject.ActiveInHierarchy);
        Assert.Null(run.Lobby.OpenedPopup);

        run.GuestLogin();
        Assert.False(NetworkManager.isLogin); // the key is known; the login completes at the game start
        Assert.True(run.Lobby.BaseSetting.StartButton!.ActiveInHierarchy);
        Assert.Null(run.Lobby.OpenedPopup);
    }

    [Fact]
    public void A_login_that_waits_on_an_absent_server_rests_its_buttons_and_soon_says_it_is_connecting()
    {
        using var run = new LobbyRun();
        run.PassSplash();
        // Stopped after the splash and before the press, so the login is sent but never answered,
        // and the waiting state lasts long enough to be checked.
        run.StopServer();
        run.Click(run.Panel.guestButton!.GameObject);
        run.Host.Step();
        Assert.True(NetworkManager.isLoginning);
        Assert.False(run.Panel.guestButton.Interactable);
        Assert.False(run.Panel.loginButton!.Interactable);
        Assert.False(run.Panel.errorObject!.ActiveSelf); // a moment's wait says nothing

        // The limit counts 60 frames to a second and adds 30 as slack: a delay of 2 seconds would
        // allow 150 frames.
        run.WaitFor(() => run.Panel.errorObject.ActiveSelf, "the panel saying it is connecting", maxFrames: (int)(LogInPanel.ConnectingDelay * 60) + 30);
        Assert.Equal(LogInPanel.ConnectingText, run.Panel.errorText!.Text);
        Assert.True(NetworkManager.isLoginning); // still trying, paced
    }

    [Fact]
    public void A_new_player_is_asked_about_the_tutorial_refusing_closes_all_and_the_next_start_opens_the_menu()
    {
        // SignedIn has already pressed No, so what is left to check is that both views of the flag
        // are cleared and that the next start skips the question.
        using var run = SignedIn();
        Assert.False(run.Lobby.BaseSetting.isTutorial);
        Assert.False(NeTutorialFlag.IsTutorial);
        run.Click(run.Lobby.BaseSetting.StartButton!);
        Assert.Equal(ePopupType.Main, run.Lobby.OpenedPopup);
    }

    [Fact]
    public void Yes_to_the_tutorial_starts_level_1_1_with_the_flag_still_set()
    {
        using var run = new LobbyRun();
        run.PassSplash();
        run.GuestLogin();
        // the start button's press only signs in; the reply presses it again
        run.Click(run.Lobby.BaseSetting.StartButton!);
        // Still nothing open straight after the press, because the reply has not come yet.
        Assert.Null(run.Lobby.OpenedPopup);
        run.WaitFor(() => run.Lobby.OpenedPopup == ePopupType.Tutorial, "the tutorial question");
        Assert.True(NeTutorialFlag.IsTutorial);

        run.Click(run.Find("Canvas/Popups/Tutorial/Panel/Yes"));
        Assert.IsType<NeScene_MainGame>(VScene.Current);
        Assert.Equal((1, 1), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));
        Assert.True(NeTutorialFlag.IsTutorial);
        Assert.False(run.Lobby.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The expected count is the sum of stars divided by the number of levels, rounded down, but at
    /// least 1 once the sum is above 0. So 14 stars over 5 levels give 2, while 4 over 5 would
    /// round to 0 and are raised to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 0, 0, 0, 0 }, 1)] // any star shows one
    [InlineData(new[] { 3, 3, 3, 3, 2 }, 2)] // 14 / 5
    [InlineData(new[] { 3, 3, 3, 3, 3 }, 3)]
    [InlineData(new[] { 1, 1, 1, 1, 0 }, 1)] // 4 stars of 5 levels: still one
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 0)]
    public void A_stage_shows_the_whole_average_of_its_stars_but_one_as_soon_as_it_has_any(int[] stars, int shown)
    {
        using var run = SignedIn();
        var levels = NeNetDataCenter.GetLevelInfos(2);
        // Written before OpenStages, because the items work out their stars when the list is
        // built. Stage 3 is left untouched and must still show none.
        for (int i = 0; i < stars.Length; i++) (levels[i].StarCount, levels[i].IsUnlock) = (stars[i], true);
        var items = OpenStages(run);
        Assert.Equal(NeNetDataCenter.MaxStage, items.Length);
        Assert.Equal(shown, StarsShown(items[1].Grades));
        Assert.Equal(0, StarsShown(items[2].Grades));
    }

    [Fact]
    public void A_stage_with_every_level_locked_is_locked_until_its_first_level_opens()
    {
        using var run = SignedIn();
        var items = OpenStages(run);
        Assert.False(items[0].Lock!.ActiveSelf);
        Assert.True(items[0].GetComponent<Button>()!.Interactable);
        Assert.True(items[1].Lock!.ActiveSelf);
        Assert.False(items[1].GetComponent<Button>()!.Interactable);

        // a press on a locked stage opens nothing
        run.Click(items[1].GameObject);
        Assert.Equal(ePopupType.Stage, run.Lobby.OpenedPopup);

        // Only the record changes here. The list on screen was built from the old value, so the
        // popup is closed and opened again to read the new one.
        NeNetDataCenter.GetLevelInfos(2)[0].IsUnlock = true;
        run.Click(run.Find("Canvas/Popups/Stage/Panel/Close"));
        run.Click(run.Find("Canvas/Popups/Main/Panel/Stage"));
        // Lets the old items go at the end of the frame; without it the list would hold both sets
        // and the length check below would fail.
        run.Host.Step();
        var again = VWindow_base.GetListItems<NeListItem_LobbyStage>(run.Lobby.StagePopup.ListViewRoot!).ToArray();
        Assert.Equal(NeNetDataCenter.MaxStage, again.Length);
        Assert.False(again[1].Lock!.ActiveSelf);
        run.Click(again[1].GameObject);
        Assert.Equal(ePopupType.Level, run.Lobby.OpenedPopup);
        // The pair is the stage and its number of levels, not a chosen level.
        Assert.Equal((2, 5), run.Lobby.SelectedStage);
        Assert.Equal("스테이지 2", run.Lobby.LevelPopup.Title!.Text);
    }

    [Fact]
    public void A_stage_whose_picture_is_missing_says_so_in_its_place()
    {
        using var run = SignedIn();
        // a picture that failed to load is remembered as missing
        NeAssetManager.Sprites[string.Format(NeListItem_LobbyStage.ScreenShotPathFormat, 3)] = null;
        var items = OpenStages(run);
        Assert.False(items[2].ScreenShot!.Enabled);
        Assert.True(items[2].NoScreenShot!.ActiveSelf);
        Assert.True(items[1].ScreenShot!.Enabled && items[1].ScreenShot!.Sprite is not null);
        Assert.False(items[1].NoScreenShot!.ActiveSelf);
    }

    [Fact]
    public void A_tutorial_flag_set_before_there_is_a_lobby_is_taken_over_by_it()
    {
        // No LobbyRun is used here, because the flag has to be set while no lobby exists. The
        // reset clears what earlier tests left in static state.
        NeStartup.ResetRunState();
        using var host = new HeadlessHost();
        NeTutorialFlag.IsTutorial = true;
        var lobby = new GameObject("Lobby").AddComponent<NeWindow_Lobby>();
        Assert.True(lobby.BaseSetting.isTutorial);
        // From here on the flag and the lobby's property must follow each other in both
        // directions: first the flag is written and the property read, then the reverse.
        NeTutorialFlag.IsTutorial = false;
        Assert.False(lobby.BaseSetting.isTutorial);
        lobby.BaseSetting.isTutorial = true;
        Assert.True(NeTutorialFlag.IsTutorial);
    }

    [Fact]
    public void Developer_mode_lifts_every_lock()
    {
        using var run = SignedIn(developer: true);
        var items = OpenStages(run);
        Assert.All(items, i => Assert.False(i.Lock!.ActiveSelf));
        // Index 5 is stage 6, which a normal player would find locked at the start.
        run.Click(items[5].GameObject);
        Assert.Equal(ePopupType.Level, run.Lobby.OpenedPopup);
        Assert.All(run.Lobby.LevelPopup.Level5, l => Assert.True(l!.GetComponent<Button>()!.Interactable && !l.Lock!.ActiveSelf));
    }

    /// <summary>
    /// Only a count of exactly 3 picks the small layout. The case of 4 shows that the choice is not
    /// made by size: it falls to the five buttons, and all five are checked.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    [InlineData(4, false)]
    public void Three_levels_use_the_three_button_layout_any_other_count_the_five(int levelCount, bool three)
    {
        using var run = SignedIn();
        run.Lobby.OpenLevelWindow(1, levelCount);
        var popup = run.Lobby.LevelPopup;
        Assert.Equal(ePopupType.Level, run.Lobby.OpenedPopup);
        Assert.Equal(three, popup.Level3Root!.ActiveSelf);
        Assert.Equal(!three, popup.Level5Root!.ActiveSelf);
        var items = three ? popup.Level3 : popup.Level5;
        // level 1-1 is open, the others locked
        Assert.True(items[0]!.GetComponent<Button>()!.Interactable);
        Assert.All(items.Skip(1), l => Assert.True(l!.Lock!.ActiveSelf && !l.GetComponent<Button>()!.Interactable));
        // The numbers follow the button's place in the layout, from 1 up to 3 or 5.
        Assert.Equal(Enumerable.Range(1, items.Length), items.Select(l => l!.Level));
    }

    [Fact]
    public void The_level_popup_never_reads_past_its_records_and_a_stage_the_game_lacks_opens_nothing()
    {
        using var run = SignedIn();
        var stage = NeNetDataCenter.GetStageInfo(1);
        // Leaves stage 1 with two records while five buttons are asked for. The two are shown, the
        // other three are hidden, and the mismatch is reported as a problem.
        stage.LevelInfos = [new NeNetData_LevelInfo { IsUnlock = true, StarCount = 2 }, new NeNetData_LevelInfo()];
        run.Lobby.OpenLevelWindow(1, 5);
        var items = run.Lobby.LevelPopup.Level5;
        Assert.Equal([true, true, false, false, false], items.Select(l => l!.GameObject.ActiveSelf));
        Assert.Equal(2, StarsShown(items[0]!.Grades));
        Assert.Contains(run.Problems, p => p.Contains("2 level records for 5 buttons"));

        // Puts a known popup on screen first, so that the refused stage 7 can be seen to change
        // neither the open popup nor the selected stage.
        run.Lobby.OpenPopup(ePopupType.Main);
        run.Lobby.OpenLevelWindow(7, 5);
        Assert.Equal(ePopupType.Main, run.Lobby.OpenedPopup);
        Assert.Equal((1, 5), run.Lobby.SelectedStage);
        Assert.Contains(run.Problems, p => p.Contains("there is no stage 7"));
    }

    [Fact]
    public void A_level_button_pressed_twice_starts_once_and_back_in_the_lobby_its_stage_shows_again()
    {
        using var run = SignedIn();
        run.Lobby.OpenLevelWindow(1, 5);
        var button = run.Lobby.LevelPopup.Level5[0]!;
        var scheduler = VScheduler.Instance;
        // Other events may be pending already, so the check is on the difference: two presses may
        // add just one. The game start itself is scheduled, which is why the lobby scene is still
        // current after them.
        int before = scheduler.ActiveEvents.Count;
        run.Click(button.GameObject);
        run.Click(button.GameObject);
        Assert.Equal(before + 1, scheduler.ActiveEvents.Count);
        Assert.IsType<NeScene_Lobby>(VScene.Current);

        run.WaitFor(() => VScene.Current is NeScene_MainGame, "the game start", 60);
        Assert.Equal((1, 1), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));
        run.WaitFor(() => NeStageGameLevel.Instance is { IsStarted: true }, "level 1-1");

        NeRoot.Instance!.ChangeToLobby();
        Assert.IsType<NeScene_Lobby>(VScene.Current);
        Assert.Equal(ePopupType.Level, run.Lobby.OpenedPopup);
        // The waiting mark that swallowed the second press must be cleared on return, or the level
        // could not be started again.
        Assert.False(button.IsWaiting);
        run.Click(run.Find("Canvas/Popups/Level/Panel/Close"));
        // Closing goes one step up to the stage list, even though this test opened the levels
        // directly.
        Assert.Equal(ePopupType.Stage, run.Lobby.OpenedPopup);
    }

    [Fact]
    public void Back_from_a_next_level_in_another_stage_the_lobby_shows_that_stage_s_levels()
    {
        // Developer mode is needed because level 1-5 is locked for a new player.
        using var run = SignedIn(developer: true);
        run.Lobby.OpenLevelWindow(1, 5);
        run.Click(run.Lobby.LevelPopup.Level5[4]!.GameObject);
        run.WaitFor(() => NeStageGameLevel.Instance is { IsStarted: true }, "level 1-5");
        Assert.Equal((1, 5), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));

        // the result's next level after the last of stage 1 is the first of stage 2
        var last = NeStageGameLevel.Instance;
        Assert.True(NeScene_MainGame.Instance!.OpenNextLevel());
        run.WaitFor(() => NeStageGameLevel.Instance is { IsStarted: true } l && l != last, "level 2-1");
        Assert.Equal((2, 1), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));

        NeWindow_MainGame.Instance!.OnClick_ToLobby();
        Assert.IsType<NeScene_Lobby>(VScene.Current);
        Assert.Equal(ePopupType.Level, run.Lobby.OpenedPopup);
        Assert.Equal((2, 5), run.Lobby.SelectedStage);
        Assert.Equal(string.Format(LevelTitleFormat, 2), run.Lobby.LevelPopup.Title!.Text);
    }

    [Fact]
    public void User_information_says_guest_and_the_ranking_lists_the_school_server_s_players()
    {
        using var run = SignedIn();
        var pupil = run.Server.Store.FindAccount(LobbyRun.PupilId)!;
        // Gives the pupil a cleared level for the ranking to list; it comes back in the row as
        // 2-3.
        run.Server.Store.SaveClear(pupil.UserNo, 0, 2, 3, DateTimeOffset.Now);

        run.Click(run.Lobby.BaseSetting.StartButton!);
        run.Click(run.Find("Canvas/Popups/Main/Panel/UserInfo"));
        Assert.Equal(ePopupType.UserInfo, run.Lobby.OpenedPopup);
        Assert.Equal(GuestAccountText, run.Lobby.UserInfoPopup.Account!.Text);
        // The total of 90 fits six stages of five levels with three stars each.
        Assert.StartsWith("모은 별 0 / 90", run.Lobby.UserInfoPopup.Progress!.Text);
        Assert.EndsWith(GuestNotKeptText, run.Lobby.UserInfoPopup.Progress.Text);
        run.Click(run.Find("Canvas/Popups/UserInfo/Panel/Close"));

        run.Click(run.Find("Canvas/Popups/Main/Panel/Rank"));
        Assert.Equal(ePopupType.Rank, run.Lobby.OpenedPopup);
        run.Lobby.OnClickMain_Rank(); // opened again before the first answer: one list, not two
        var list = run.Lobby.RankPopup.ListViewRoot!;
        run.WaitFor(() => VWindow_base.GetListItems<Label>(list).Any(), "the ranking");
        // The condition is never true, so this simply runs 30 more frames. That gives a second
        // answer time to arrive, and the single-row check below would catch a doubled list.
        run.StepUntil(() => false, 30);
        var rows = VWindow_base.GetListItems<Label>(list).Select(l => l.Text).ToArray();
        // a guest sees the pupils' places, never their names
        Assert.Single(rows, r => r.StartsWith("1위") && r.Contains("친구 1") && r.Contains("2-3"));
        Assert.DoesNotContain(rows, r => r.Contains("김하늘"));
        Assert.False(run.Lobby.RankPopup.Notice!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ranking_says_so_plainly_when_the_server_cannot_give_one()
    {
        using var run = SignedIn();
        run.StopServer();
        run.Lobby.OnClickMain_Rank();
        // The loading text stands there at once, before any answer, so the wait below looks for it
        // to be replaced and does not depend on which text comes next.
        Assert.Equal(RankLoadingText, run.Lobby.RankPopup.Notice!.Text);
        run.WaitFor(() => run.Lobby.RankPopup.Notice!.Text != RankLoadingText, "the ranking's answer");
        Assert.Equal(NetworkRanking.NotAvailableMessage, run.Lobby.RankPopup.Notice.Text);
        Assert.Empty(VWindow_base.GetListItems<Label>(run.Lobby.RankPopup.ListViewRoot!));
    }

    [Fact]
    public void Ending_the_game_from_the_menu_quits_the_app()
    {
        using var run = SignedIn();
        run.Click(run.Lobby.BaseSetting.StartButton!);
        // On the menu, the top popup, Close means ending the game, unlike the other popups, where
        // it leads back.
        run.Click(run.Find("Canvas/Popups/Main/Panel/Close"));
        Assert.True(run.Host.World.QuitRequested);
        Assert.Null(run.Lobby.OpenedPopup);
    }

    /// <summary>The quit button in the corner takes a press whatever popup shows: no popup's dim layer covers it.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(ePopupType.Login)]
    [InlineData(ePopupType.SignUp)]
    [InlineData(ePopupType.Main)]
    [InlineData(ePopupType.Stage)]
    [InlineData(ePopupType.Level)]
    [InlineData(ePopupType.UserInfo)]
    [InlineData(ePopupType.Rank)]
    [InlineData(ePopupType.Tutorial)]
    public void The_quit_button_quits_the_app_over_any_popup(ePopupType? open)
    {
        using var run = SignedIn();
        if (open is { } popup)
        {
            // The level popup needs a stage and a level count, so it is opened through its own
            // method. The null case opens nothing and tests the bare lobby.
            if (popup == ePopupType.Level) run.Lobby.OpenLevelWindow(1, 5);
            else run.Lobby.OpenPopup(popup);
        }
        run.Host.Step();
        // Makes sure the popup really is showing before the press; otherwise the test could pass
        // without anything in the way.
        Assert.Equal(open, run.Lobby.OpenedPopup);
        run.Click(run.Find("Canvas/QuitButton"));
        Assert.True(run.Host.World.QuitRequested, $"the quit button did nothing with {open?.ToString() ?? "no"} popup open");
    }

    /// <summary>Before any sign-in, in full screen with no window frame to close, the login panel's own quit button ends the game.</summary>
    [Fact]
    public void The_login_panel_s_quit_button_quits_the_app()
    {
        using var run = new LobbyRun();
        run.PassSplash();
        // Looked up under the panel itself, so the lobby's own quit button cannot be found by
        // mistake.
        var quit = run.Panel.Transform.Find("QuitButton")?.GameObject;
        Assert.NotNull(quit);
        run.Click(quit!);
        Assert.True(run.Host.World.QuitRequested);
        Assert.False(NetworkManager.isLoginning);
    }

    /// <summary>
    /// With the quit button live over every popup, a press meant for a popup's own button (its close
    /// above all, drawn with the same cross) must not end the game: every button of every popup keeps a
    /// finger's width away from the quit button.
    /// </summary>
    [Fact]
    public void No_popup_button_lies_next_to_the_quit_button()
    {
        const float Finger = 40f; // screen pixels at the reference size
        using var run = SignedIn();
        var quit = RectTransform.Of(run.Find("Canvas/QuitButton")).GetScreenRect();
        var crowded = new List<string>();
        foreach (var popup in Enum.GetValues<ePopupType>().Where(p => p != ePopupType.Max))
        {
            if (popup == ePopupType.Level) run.Lobby.OpenLevelWindow(1, 5);
            else if (popup == ePopupType.Stage) run.Lobby.openStageWindow();
            else run.Lobby.OpenPopup(popup);
            run.Host.Step(2);
            Assert.Equal(popup, run.Lobby.OpenedPopup);
            foreach (var button in run.Find($"Canvas/Popups/{popup}").GetComponentsInChildren<Button>())
            {
                var r = RectTransform.Of(button.GameObject).GetScreenRect();
                // Gap between the two rectangles along one axis, 0 where they overlap. If the
                // button ends 20 pixels left of the quit button and 30 below it, the distance is
                // the root of 400 + 900, about 36, which is under 40 and counts as crowded;
                // exactly 40 passes.
                float dx = Math.Max(0, Math.Max(r.X - quit.XMax, quit.X - r.XMax));
                float dy = Math.Max(0, Math.Max(r.Y - quit.YMax, quit.Y - r.YMax));
                if (MathF.Sqrt(dx * dx + dy * dy) < Finger) crowded.Add($"{popup}/{button.Name} at {r} ({MathF.Sqrt(dx * dx + dy * dy):0} px from {quit})");
            }
        }
        // Checked once at the end, so a failure lists all crowded buttons with their places, not
        // just the first.
        Assert.Empty(crowded);
    }
}
