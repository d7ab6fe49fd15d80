using Nestling.Engine;
using Vexa.Nestling.Tests.screens;
using static Vexa.Nestling.NeWindow_Lobby;

namespace Vexa.Nestling.Tests;

/// <summary>
/// The game from its first frame to a saved clear, headless, as a pupil plays it: the splash, the login
/// panel, the lobby, stage 1, level 1-1 solved and played, the result, and what the stand-in school
/// server on loopback then holds.
/// </summary>
[Collection("nestling")]
public sealed class WholeRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_splash_to_a_cleared_level_1_1_saved_on_the_school_server(bool guest)
    {
        using var run = new LobbyRun();

        // the splash covers the panel, which shows once it has gone
        Assert.True(run.Splash.GameObject.ActiveInHierarchy);
        run.PassSplash();
        Assert.True(run.Panel.GameObject.ActiveInHierarchy);

        if (guest) run.GuestLogin();
        else
        {
            run.AccountLogin(LobbyRun.PupilId, "wrong-password");
            run.WaitFor(() => run.Panel.errorObject!.ActiveSelf, "the refusal of a wrong password");
            Assert.False(string.IsNullOrEmpty(run.Panel.errorText!.Text));
            run.AccountLogin(LobbyRun.PupilId, LobbyRun.PupilPassword);
            run.WaitFor(() => !run.Panel.GameObject.ActiveSelf, "the pupil's login");
        }

        // the lobby: the start button signs in; a new player is asked about the tutorial and says no
        run.PressStartAndSignIn();
        Assert.Equal(guest, NetworkManager.isGuestLogin);
        Assert.Equal(ePopupType.Tutorial, run.Lobby.OpenedPopup);
        run.Click(run.Find("Canvas/Popups/Tutorial/Panel/No"));
        run.Click(run.Lobby.BaseSetting.StartButton!);
        run.Click(run.Find("Canvas/Popups/Main/Panel/Stage"));
        run.Host.Step();
        var stage1 = VWindow_base.GetListItems<NeListItem_LobbyStage>(run.Lobby.StagePopup.ListViewRoot!).First();
        run.Click(stage1.GameObject);
        Assert.Equal(ePopupType.Level, run.Lobby.OpenedPopup);
        run.Click(run.Lobby.LevelPopup.Level5[0]!.GameObject);
        run.WaitFor(() => NeStageGameLevel.Instance is { IsStarted: true }, "level 1-1");
        Assert.IsType<NeScene_MainGame>(VScene.Current);
        Assert.Equal((1, 1), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));
        Assert.False(NeTutorialFlag.IsTutorial);

        // the level's own answer laid out, its egg chosen, and Play pressed
        var level = NeStageGameLevel.Instance!;
        level.ShowAnswer();
        if (level.AnswerEggMaterial != ePhysicsMaterialType.None) level.ChangeEggType(level.AnswerEggMaterial);
        run.Host.Step();
        var window = NeWindow_MainGame.Instance!;
        run.Click(window.Information.ButtonPlay!);
        Assert.Equal(eGameState.Playing, NeNetDataCenter.GameState);
        run.WaitFor(() => window.Popup_Result._root is { ActiveSelf: true }, "the result of level 1-1", 60 * 40);
        Assert.True(window.Popup_Result._root!.Transform.Find("Panel/SuccessTitle")!.GameObject.ActiveSelf, "level 1-1 was not cleared");
        Assert.True(NeNetDataCenter.GetLevelInfos(1)[1].IsUnlock);

        // the server holds the clear for a pupil, nothing for a guest
        var userNo = long.Parse(NetworkManager.userNo!);
        if (guest)
        {
            run.StepUntil(() => false, 30);
            Assert.Null(run.Server.Store.GetProgress(userNo));
        }
        else
        {
            run.WaitFor(() => run.Server.Store.GetProgress(userNo) is { ClearCount: 1 }, "the saved progress");
            var saved = run.Server.Store.GetProgress(userNo)!;
            Assert.Equal((1, 1), (saved.LastStage, saved.LastLevel));
            // and the attempt, for the teacher: the answer's blocks, the egg, the stars and where the egg went
            run.WaitFor(() => run.Server.Store.Attempts(userNo, 1, 1, 10).Count == 1, "the attempt kept");
            var attempt = run.Server.Store.Attempts(userNo, 1, 1, 10).Single().Report;
            Assert.Equal(("clear", null), (attempt.Outcome, attempt.FailReason));
            Assert.Equal(NeWindow_MainGame.NPopup_Result.StarCount(NeNetDataCenter.Diamond_Blue + NeNetDataCenter.Diamond_Red, level.AllGemCount), attempt.Stars);
            Assert.Equal(NeStageGameLevel.UserPutObjDatas.Count, attempt.Blocks.Count);
            Assert.Equal(NeStageGameLevel.UserBallMaterialType.ToString(), attempt.Egg);
            // ten points a second of play, the first where the egg started, the last near the nest
            Assert.InRange(attempt.Path.Count, (int)(attempt.PlaySeconds * 10) - 2, (int)(attempt.PlaySeconds * 10) + 1);
            Assert.True(attempt.PlaySeconds > 0.5 && attempt.View is { HalfHeight: > 0 });
            var nest = level.GetComponentsInChildren<NeStageTrigger>().First(t => t.TriggerType == eStageTriggerType.GameClear).Transform.Position;
            var last = attempt.Path[^1];
            Assert.True(MathF.Abs(last.X - nest.X) < 1.5f && MathF.Abs(last.Y - nest.Y) < 1.5f, $"the path ends at ({last.X}, {last.Y}), the nest is at ({nest.X}, {nest.Y})");
        }
        if (guest) Assert.Empty(run.Server.Store.Attempts(userNo, 1, 1, 10));

        // back to the lobby: the levels of stage 1 again, level 2 now open
        run.Click(window.Popup_Result._root.Transform.Find("Panel/ButtonLobby")!.GameObject);
        Assert.IsType<NeScene_Lobby>(VScene.Current);
        Assert.Equal(ePopupType.Level, run.Lobby.OpenedPopup);
        Assert.True(run.Lobby.LevelPopup.Level5[1]!.GetComponent<Button>()!.Interactable);
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]"));
    }

    /// <summary>The main game window's button that calls <paramref name="method"/> (found by its bound call).</summary>
    private static GameObject MainGameButton(string method)
        => NeWindow_MainGame.Instance!.GetComponentsInChildren<Button>()
               .First(b => b.OnClick.PersistentCalls.Any(c => c?.Method == method)).GameObject;

    [Fact]
    public void A_game_opened_in_a_level_goes_back_to_the_lobby_itself_and_signs_in_from_its_start_button()
    {
        // as the app starts with --level 1-1: the game scene first, nobody signed in
        using var run = new LobbyRun(level: (1, 1));
        run.WaitFor(() => NeStageGameLevel.Instance is { IsStarted: true }, "level 1-1");
        Assert.IsType<NeScene_MainGame>(VScene.Current);
        run.StepUntil(() => false, 5);

        // the settings popup's way to the lobby: the lobby shows, not the opening of a new game
        run.Click(MainGameButton(nameof(NeWindow_MainGame.OnClick_OpenSetting)));
        run.Click(MainGameButton(nameof(NeWindow_MainGame.OnClick_ToLobby)));
        Assert.IsType<NeScene_Lobby>(VScene.Current);
        run.StepUntil(() => false, 10);
        Assert.False(run.Splash.GameObject.ActiveInHierarchy, "the splash showed again");
        Assert.False(run.Panel.GameObject.ActiveInHierarchy, "the login panel showed over the lobby");
        Assert.True(run.Lobby.BaseSetting.StartButton!.ActiveInHierarchy);

        // with no sign-in yet, the start button brings up the login panel rather than an empty login key
        run.Click(run.Lobby.BaseSetting.StartButton!);
        run.WaitFor(() => run.Panel.GameObject.ActiveInHierarchy, "the login panel after the start button");
        run.GuestLogin();
        run.PressStartAndSignIn();
        Assert.True(NetworkManager.isGuestLogin);
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]"));
    }
}
