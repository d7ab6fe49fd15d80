using System.Numerics;
using Nestling.Engine;
using Nestling.Server;
using Vexa.Nestling.Tests.screens;

namespace Vexa.Nestling.Tests.editor;

/// <summary>
/// From the teacher's editor to a pupil's clear, on the real school server on loopback: the level built
/// with the pointer, proved by the checker's worker process, published to her class, listed in the
/// pupil's lobby as "우리 반 레벨", cleared in the headless game, and the attempt and stars kept for her.
/// </summary>
[Collection("nestling")]
public sealed class ClassLevelSharingTests
{
    private const string TeacherId = "kim-teacher", TeacherPassword = "teach-and-nest";

    private static bool StepFor(HeadlessHost host, Func<bool> condition, TimeSpan time)
    {
        SynchronizationContext.SetSynchronizationContext(host.World.MainThreadContext);
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    [Fact]
    public void A_level_made_proved_and_published_in_the_editor_is_cleared_by_a_pupil_of_the_class_and_counted_for_the_teacher()
    {
        var folder = RunFolders.Make("nestling-sharing-");
        var school = LobbyRun.StartServer(folder);
        try
        {
            var store = school.Store;
            long teacher = store.AddAccount(new NewAccount(TeacherId, "김선생", PasswordHasher.Hash(TeacherPassword, 1000), AccountRole.Teacher));
            long classId = store.AddClass(teacher, "3학년 1반");
            AccountImport.Add(store, LobbyRun.PupilId, LobbyRun.PupilPassword, LobbyRun.PupilName, 1000);
            store.SetClass(store.FindAccount(LobbyRun.PupilId)!.UserNo, classId);

            long levelId;
            using (var run = new EditorRun())
            {
                NetworkManager.Configure(new NetworkSettings { ServerUrl = school.Origin, RequestTimeout = TimeSpan.FromSeconds(10) });
                NeScene_LevelEditor.ProofWorker = global::Nestling.App.AppMain.LevelFileCheckWorker;
                run.BuildSmallLevel(Path.Combine(folder, "굴러라.json"));
                var editor = run.Editor;

                // not proved yet: nothing goes to the class
                run.Click("Share_TeacherId");
                run.Host.TypeText(TeacherId);
                run.Click("Share_TeacherPassword");
                run.Host.TypeText(TeacherPassword);
                run.Click("Share_SignIn");
                Assert.True(StepFor(run.Host, () => editor.IsTeacherSignedIn, TimeSpan.FromSeconds(20)), editor.Status);
                Assert.Equal([classId], editor.TeacherClasses.Select(c => c.ClassId));
                Assert.False(editor.Publish());
                Assert.Contains("검사", editor.Status);

                run.Click("Top_Prove");
                Assert.True(editor.IsProving);
                Assert.True(StepFor(run.Host, () => !editor.IsProving, TimeSpan.FromMinutes(3)), "the proof did not end: " + editor.Status);
                Assert.True(editor.IsProved, editor.Status);
                Assert.Contains("통과", editor.Status);

                run.Click("Share_Publish");
                Assert.True(StepFor(run.Host, () => editor.SharedLevelId is not null, TimeSpan.FromSeconds(20)), editor.Status);
                levelId = editor.SharedLevelId!.Value;
            }
            var kept = ((IClassLevelStore)store).FindClassLevel(levelId)!;
            Assert.Equal(classId, kept.ClassId);
            Assert.Contains("\"passed\":true", kept.Verdict);

            using var lobby = new LobbyRun(school: school);
            lobby.PassSplash();
            lobby.AccountLogin(LobbyRun.PupilId, LobbyRun.PupilPassword);
            lobby.WaitFor(() => !lobby.Panel.GameObject.ActiveSelf, "the pupil's login");
            var classLevels = lobby.Host.World.FindObjectOfType<NeClassLevels>()!;
            lobby.WaitFor(() => Find(lobby, "ClassLevels_Open") is { ActiveInHierarchy: true }, "the class levels button");
            lobby.Click(Find(lobby, "ClassLevels_Open")!);
            lobby.WaitFor(() => classLevels.Rows.Count == 1, "the class's levels");
            Assert.Equal(("굴러라", 0), (classLevels.Rows[0].Name, classLevels.Rows[0].Attempts));
            lobby.Click(Find(lobby, "ClassLevels_Play_" + levelId)!);
            lobby.WaitFor(() => NeStageGameLevel.Instance is { IsStarted: true } && NeCustomLevel.Current?.ClassLevelId == levelId, "the class level in the game");

            // the pupil drags the plank from the inventory to the answer's place, turns it, and plays
            var window = NeWindow_MainGame.Instance!;
            var slot = window.PhysicsObjectList.ListRoot!.Children.Select(c => c.GetComponent<NeListItem_PhysicsObject>()).First(s => s is not null)!;
            var level = NeStageGameLevel.Instance!;
            var to = lobby.Host.WorldToScreen(new Vector2(0.8f, 0.0f));
            var from = LobbyRun.ScreenCentre(slot.GameObject);
            lobby.Host.PointerDown(from);
            lobby.Host.Step();
            for (int i = 1; i <= 10; i++)
            {
                lobby.Host.PointerMove(Vector2.Lerp(from, to, i / 10f));
                lobby.Host.Step();
            }
            lobby.Host.PointerUp(to);
            lobby.Host.Step();
            var plank = level.UserPutObjRoot!.Children.Single();
            plank.Rotation = MathX.RotationZ(20);
            lobby.Host.Step();
            lobby.Click(window.Information.ButtonPlay!);
            lobby.WaitFor(() => window.Popup_Result._root is { ActiveSelf: true }, "the result", maxFrames: 4000);
            Assert.Contains(window.Popup_Result.SuccessGroup, g => g is { ActiveSelf: true });

            // kept for the teacher: one attempt, cleared, three stars
            lobby.WaitFor(() => ((IClassLevelStore)store).ClassLevelStandings(classId).Count == 1, "the result on the server");
            var standing = ((IClassLevelStore)store).ClassLevelStandings(classId).Single();
            Assert.Equal((levelId, 1, 3, true), (standing.LevelId, standing.Attempts, standing.BestStars, standing.Cleared));
        }
        finally
        {
            LobbyRun.StopAndDispose(school);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }

    public static TheoryData<string, string?> Links => new()
    {
        { "nestling://editor?uuid=abc123", "abc123" },
        { "NESTLING://Editor?uuid=a%2Bb", "a+b" },
        { "nestling://login?uuid=abc123", null },      // a pupil's link opens the game, not the editor
        { "https://editor?uuid=abc123", null },
        { "nestling://editor", null },
        { "nestling://editor?uuid=" + new string('k', 300), null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_an_editor_link_of_the_game_s_own_scheme_carries_a_teacher_s_key(string link, string? key)
        => Assert.Equal(key, NeScene_LevelEditor.TeacherKeyOf(link));

    [Fact]
    public void The_editor_opened_from_the_teacher_s_link_is_signed_in_as_her_with_her_classes()
    {
        var folder = RunFolders.Make("nestling-sharing-");
        var school = LobbyRun.StartServer(folder);
        try
        {
            long teacher = school.Store.AddAccount(new NewAccount(TeacherId, "김선생", PasswordHasher.Hash(TeacherPassword, 1000), AccountRole.Teacher));
            long first = school.Store.AddClass(teacher, "3학년 1반"), second = school.Store.AddClass(teacher, "3학년 2반");
            string key = LoginKeys.NewKey();
            school.Store.SaveKey(LoginKeys.Digest(key), teacher, DateTimeOffset.UtcNow.AddHours(1), DateTimeOffset.UtcNow);
            using var run = new EditorRun(() =>
            {
                NetworkManager.Configure(new NetworkSettings { ServerUrl = school.Origin, RequestTimeout = TimeSpan.FromSeconds(10) });
                NeScene_LevelEditor.StartTeacherKey = NeScene_LevelEditor.TeacherKeyOf($"nestling://editor?uuid={Uri.EscapeDataString(key)}");
            });
            var editor = run.Editor;
            Assert.True(StepFor(run.Host, () => editor.IsTeacherSignedIn, TimeSpan.FromSeconds(20)), editor.Status);
            Assert.Equal([first, second], editor.TeacherClasses.Select(c => c.ClassId).Order());
            Assert.Contains("김선생", run.LabelOf("ShareTeacher"));
            // two classes: the teacher picks one before anything is shared
            Assert.NotNull(run.Ui("Share_Class_" + second));
            Assert.Empty(NetworkManager.uuid); // no pupil is signed in by it
        }
        finally
        {
            LobbyRun.StopAndDispose(school);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }

    private static GameObject? Find(LobbyRun run, string name)
        => run.Host.World.FindObjectOfType<NeClassLevels>()?.GetComponentsInChildren<RectTransform>(includeInactive: true)
            .Select(r => r.GameObject).FirstOrDefault(g => g.Name == name);
}
