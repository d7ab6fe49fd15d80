using Nestling.Engine;
using Vexa.Nestling.Tests.screens;
using static Vexa.Nestling.NeWindow_Lobby;

namespace Vexa.Nestling.Tests;

/// <summary>
/// A pupil's course outlives the run: levels cleared with stars in one run of the game show the same
/// unlocks and stars after the game has quit and a new run logs in, against the stand-in school server on
/// loopback, headless from the splash on.
/// </summary>
[Collection("nestling")]
public sealed class ProgressComesBackTests
{
    private static void SignIn(LobbyRun run)
    {
        run.PassSplash();
        run.AccountLogin(LobbyRun.PupilId, LobbyRun.PupilPassword);
        run.WaitFor(() => !run.Panel.GameObject.ActiveSelf, "the pupil's login");
        run.PressStartAndSignIn();
    }

    /// <summary>Opens a level of stage 1 from the lobby's level popup, lays out its answer and plays it to its result.</summary>
    private static void ClearLevel(LobbyRun run, int level)
    {
        Assert.Equal(ePopupType.Level, run.Lobby.OpenedPopup);
        run.Click(run.Lobby.LevelPopup.Level5[level - 1]!.GameObject);
        run.WaitFor(() => NeStageGameLevel.Instance is { IsStarted: true } l && NeNetDataCenter.GameLevel == level, $"level 1-{level}");
        var game = NeStageGameLevel.Instance!;
        game.ShowAnswer();
        if (game.AnswerEggMaterial != ePhysicsMaterialType.None) game.ChangeEggType(game.AnswerEggMaterial);
        run.Host.Step();
        var window = NeWindow_MainGame.Instance!;
        run.Click(window.Information.ButtonPlay!);
        run.WaitFor(() => window.Popup_Result._root is { ActiveSelf: true }, $"the result of level 1-{level}", 60 * 40);
        Assert.True(window.Popup_Result._root!.Transform.Find("Panel/SuccessTitle")!.GameObject.ActiveSelf, $"level 1-{level} was not cleared");
        run.WaitFor(() => NetworkManager.PendingRequests == 0, "the progress save");
        run.Click(window.Popup_Result._root.Transform.Find("Panel/ButtonLobby")!.GameObject);
    }

    private static (bool Unlocked, int Stars)[] Stage1(LobbyRun run)
        => run.Lobby.LevelPopup.Level5.Select(item => (item!.GetComponent<Button>()!.Interactable,
            item.Grades.Count(g => g is { ActiveSelf: true }))).ToArray();

    [Fact]
    public void Levels_cleared_with_stars_show_the_same_unlocks_and_stars_after_the_game_quits_and_a_new_run_logs_in()
    {
        var folder = Directory.CreateTempSubdirectory("nestling-progress-").FullName;
        var school = LobbyRun.StartServer(folder);
        try
        {
            (bool, int)[] before;
            int starsBefore;
            using (var first = new LobbyRun(school: school))
            {
                SignIn(first);
                Assert.Equal(ePopupType.Tutorial, first.Lobby.OpenedPopup);
                first.Click(first.Find("Canvas/Popups/Tutorial/Panel/No"));
                first.Click(first.Lobby.BaseSetting.StartButton!);
                first.Click(first.Find("Canvas/Popups/Main/Panel/Stage"));
                first.Host.Step();
                first.Click(VWindow_base.GetListItems<NeListItem_LobbyStage>(first.Lobby.StagePopup.ListViewRoot!).First().GameObject);
                ClearLevel(first, 1);
                ClearLevel(first, 2);
                before = Stage1(first);
                starsBefore = NeNetDataCenter.GetLevelInfos(1).Sum(l => l.StarCount);
                Assert.True(before[0].Item2 > 0 && before[1].Item2 > 0, "the answers cleared 1-1 and 1-2 without stars");
                Assert.Equal([true, true, true, false, false], before.Select(b => b.Item1));
                first.Host.World.RequestQuit();
            }

            // a new run of the game: only 1-1 open until the pupil is signed in
            using var second = new LobbyRun(school: school);
            Assert.Equal([true, false, false, false, false], NeNetDataCenter.GetLevelInfos(1).Select(l => l.IsUnlock));
            SignIn(second);
            Assert.False(second.Lobby.BaseSetting.isTutorial);
            Assert.Equal(ePopupType.Level, second.Lobby.OpenedPopup);
            Assert.Equal(before, Stage1(second));

            // the stage list and 내 정보 count the same stars, under the pupil's name
            second.Click(second.Find("Canvas/Popups/Level/Panel/Close"));
            second.Host.Step();
            var stage1 = VWindow_base.GetListItems<NeListItem_LobbyStage>(second.Lobby.StagePopup.ListViewRoot!).First();
            Assert.Contains(stage1.Grades, g => g is { ActiveSelf: true });
            second.Lobby.OpenPopup(ePopupType.Main);
            second.Click(second.Find("Canvas/Popups/Main/Panel/UserInfo"));
            Assert.Equal(LobbyRun.PupilName, second.Lobby.UserInfoPopup.Account!.Text);
            Assert.StartsWith($"모은 별 {starsBefore} / ", second.Lobby.UserInfoPopup.Progress!.Text);
            Assert.DoesNotContain(second.Problems, p => p.StartsWith("[Error]"));
        }
        finally
        {
            LobbyRun.StopAndDispose(school);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
