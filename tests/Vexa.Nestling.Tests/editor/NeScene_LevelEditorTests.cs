using System.Numerics;
using System.Text.Json.Nodes;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.editor;

[Collection("nestling")]
public sealed class NeScene_LevelEditorTests
{
    private const string Ground = "04. MapObjects/Ground/Ground_";
    private const string Plank = "04. MapObjects/Blocks/Block_Wood_Long";

    [Fact]
    public void A_level_built_with_the_pointer_passes_the_checker_and_a_pupil_clears_it()
    {
        var folder = RunFolders.Make("nestling-editor-");
        var file = Path.Combine(folder, "우리반1.json");
        string json;
        using (var run = new EditorRun()) json = run.BuildSmallLevel(file);

        // the file is a level the game opens as it opens its own
        Assert.Null(NeCustomLevel.Problem(json, file, TestContent.GameStore));
        var verdict = NeLevelChecker.CheckInFreshGame(NeLevelChecker.CustomStage, NeLevelChecker.CustomLevel, "우리반1", chanceTrials: 60, customLevel: json);
        Assert.NotNull(verdict);
        Assert.True(verdict!.Passed, string.Join("\n", verdict.Faults));
        Assert.Equal(3, verdict.Answer.Stars);

        using var game = new GameRun(customLevel: json);
        game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(0.8f, 0.0f), 20f);
        game.Click("OnClick_Play");
        Assert.True(game.WaitForResult(), "the pupil's placement of the answer did not clear the level");
        // a teacher's level leaves the course's progress alone
        Assert.All(NeNetDataCenter.GetLevelInfos(1), l => Assert.Equal(0, l.StarCount));
    }

    public static TheoryData<string, string> Refused => new()
    {
        // what the checker says, and the change that makes the small level fail that way
        { "the answer does not clear it (no nest in the level)", "no nest" },
        { "cleared with nothing placed", "bridge" },
        { "random placements clear it", "glass" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_faulty_level_is_refused_with_the_checker_s_reason_and_the_placement_that_broke_it(string reason, string fault)
    {
        var doc = NeLevelDocument.Parse(File.ReadAllText(ShippedLevel("Level02_01")), "2-1");
        // as a teacher's level: no exemption of its own
        switch (fault)
        {
            case "no nest":
                doc.Remove(doc.Pieces.Single(p => p.Template!.EndsWith("/Nest", StringComparison.Ordinal)));
                break;
            case "bridge":
                // the answer's plank built in as ground and the fire taken away: the egg rolls home alone
                doc.Remove(doc.Pieces.Single(p => p.Template!.EndsWith("/Fire", StringComparison.Ordinal)));
                doc.Pieces.Add(new NeLevelPiece(Ground + "3x1", "Bridge", new Vector2(-1.6f, 0.6f), -22));
                break;
            case "glass":
                // the bridge built in, the fire kept: the level's wooden egg burns, any glass egg goes home
                doc.Pieces.Add(new NeLevelPiece(Ground + "3x1", "Bridge", new Vector2(-1.6f, 0.6f), -22));
                break;
        }
        var verdict = NeLevelChecker.CheckInFreshGame(NeLevelChecker.CustomStage, NeLevelChecker.CustomLevel, "faulty", chanceTrials: 40, customLevel: doc.ToJson());
        Assert.NotNull(verdict);
        Assert.False(verdict!.Passed);
        Assert.Contains(verdict.Faults, f => f.StartsWith(reason, StringComparison.Ordinal));
        // the teacher is shown what broke it: the attempt's blocks, its egg and the egg's path
        var check = fault switch { "no nest" => "answer", "bridge" => "empty", _ => "chance" };
        var evidence = verdict.Evidence.FirstOrDefault(e => e.Check == check);
        Assert.NotNull(evidence);
        if (check != "empty") Assert.NotEmpty(evidence!.Blocks);
        // without a nest nothing is played, so there is no path to draw
        if (fault != "no nest") Assert.True(evidence!.Path.Length >= 4, "no egg path kept");
        if (check == "chance") Assert.Equal("Glass", evidence.Egg);
    }

    [Fact]
    public void A_lesson_ticked_in_the_side_panel_goes_with_the_level_and_the_checker_refuses_a_clear_without_it()
    {
        string json;
        using (var run = new EditorRun())
        {
            Assert.True(run.Editor.Open("1-1"));
            run.Click("Side_Lesson_AnswerEgg");
            Assert.True(run.Editor.Document.Lesson.AnswerEgg);
            run.Click("Side_Lesson_AnswerEgg");
            Assert.False(run.Editor.Document.Lesson.AnswerEgg);
            run.Click("Side_Lesson_AnswerEgg");
            json = run.Editor.Document.ToJson();
        }
        Assert.Contains("\"AnswerEgg\": true", json);
        // the course's level offers a wooden egg too, and a wooden egg clears it: the lesson is broken
        var verdict = NeLevelChecker.CheckInFreshGame(NeLevelChecker.CustomStage, NeLevelChecker.CustomLevel, "lesson", chanceTrials: 20, customLevel: json);
        Assert.NotNull(verdict);
        Assert.Contains(verdict!.Faults, f => f.StartsWith("cleared without its lesson (a Wood egg", StringComparison.Ordinal));
        var evidence = Assert.Single(verdict.Evidence, e => e.Check == "lesson");
        Assert.Equal("Wood", evidence.Egg);
        Assert.NotEmpty(evidence.Blocks);
        Assert.True(evidence.Path.Length >= 4);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void The_background_picked_in_the_editor_is_the_one_the_game_shows_behind_the_level(int picture)
    {
        string json;
        using (var run = new EditorRun())
        {
            Assert.True(run.Editor.Open("1-2"));
            for (int i = 0; i < picture; i++) run.Click("Side_Background");
            Assert.Equal($"그림 {picture}", run.LabelOf("Side_Background"));
            Assert.NotNull(run.Editor.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault(r => r.GameObject.Name == "Background"));
            json = run.Editor.Document.ToJson();
        }
        using var game = new GameRun(customLevel: json);
        var expected = TestContent.GameStore.Load<Sprite>(string.Format(System.Globalization.CultureInfo.InvariantCulture, NeScene_LevelEditor.BackgroundFormat, picture));
        Assert.Same(expected, game.Window.Background.SubRoot!.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Undo_and_redo_follow_moves_turns_deletions_and_switch_lines()
    {
        using var run = new EditorRun();
        var editor = run.Editor;
        var sw = run.Place("04. MapObjects/Triggers/Switch", new Vector2(-4f, 1f));
        var gate = run.Place("04. MapObjects/Machines/Gate", new Vector2(2f, 0f));
        Assert.Equal(new Vector2(2f, 0f), gate.Position); // on the grid already

        // a line drawn from the switch to the gate joins them; drawn again it parts them
        run.Click("Top_Link");
        run.Drag(run.Host.WorldToScreen(sw.Position), run.Host.WorldToScreen(gate.Position));
        Assert.Equal(["Gate"], sw.Targets("NeStageTrigger_Switch"));
        Assert.Contains("\"ref\": \"Gate\"", editor.Document.ToJson());
        run.Click("Top_Link");

        // a move lands on the grid
        run.Drag(run.Host.WorldToScreen(gate.Position), run.Host.WorldToScreen(new Vector2(3.07f, 0.61f)));
        Assert.Equal(new Vector2(3f, 0.5f), gate.Position);

        // deleting the gate takes the switch's line with it; undo brings both back
        editor.Select(gate);
        run.Host.PressKey(Key.Delete);
        run.Host.Step();
        Assert.DoesNotContain(editor.Document.Pieces, p => p.Name == "Gate");
        Assert.Empty(editor.Document.Pieces.Single(p => p.Name == sw.Name).Targets("NeStageTrigger_Switch"));
        editor.Undo();
        Assert.Equal(new Vector2(3f, 0.5f), editor.Document.Pieces.Single(p => p.Name == "Gate").Position);
        Assert.Equal(["Gate"], editor.Document.Pieces.Single(p => p.Name == sw.Name).Targets("NeStageTrigger_Switch"));
        editor.Undo(); // the move
        Assert.Equal(new Vector2(2f, 0f), editor.Document.Pieces.Single(p => p.Name == "Gate").Position);
        editor.Redo();
        editor.Redo();
        Assert.DoesNotContain(editor.Document.Pieces, p => p.Name == "Gate");
        Assert.False(editor.CanRedo);

        // a click that moves nothing leaves no step to undo
        var steps = CountUndo(editor);
        var switchNow = editor.Document.Pieces.Single(p => p.Name == sw.Name);
        run.Drag(run.Host.WorldToScreen(switchNow.Position), run.Host.WorldToScreen(switchNow.Position));
        Assert.Equal(steps, CountUndo(editor));
    }

    private static int CountUndo(NeScene_LevelEditor editor)
    {
        // counted by undoing a copy's worth: the editor's own count is private, the behaviour is what matters
        int n = 0;
        var json = editor.Document.ToJson();
        while (editor.CanUndo) { editor.Undo(); n++; }
        for (int i = 0; i < n; i++) editor.Redo();
        Assert.Equal(json, editor.Document.ToJson());
        return n;
    }

    [Fact]
    public void A_part_let_go_over_a_panel_is_not_placed_and_an_answer_takes_only_what_the_inventory_holds()
    {
        using var run = new EditorRun();
        var editor = run.Editor;
        int before = editor.Document.Pieces.Count;
        var button = run.Ui("Palette_" + Ground + "4x1")!;
        run.Drag(EditorRun.ScreenCentre(button), EditorRun.ScreenCentre(run.Ui("Side_LayerAnswer")!));
        Assert.Equal(before, editor.Document.Pieces.Count);
        Assert.False(editor.CanUndo);

        run.Click("Side_LayerAnswer");
        Assert.Null(run.Ui("Palette_" + Plank)); // nothing in the inventory yet
        run.Click("Side_LayerLevel");
        run.Click("Side_AddStack");
        run.Click("Side_LayerAnswer");
        run.Place(Plank, new Vector2(0, 0));
        var again = run.Ui("Palette_" + Plank)!;
        run.Drag(EditorRun.ScreenCentre(again), run.Host.WorldToScreen(new Vector2(2, 0)));
        Assert.Single(editor.Document.AnswerPieces);
        Assert.Contains("더 없어요", editor.Status);
    }

    [Fact]
    public void Try_it_plays_the_level_in_the_game_and_back_returns_to_the_editor_with_the_level_as_it_was()
    {
        using var run = new EditorRun();
        Assert.True(run.Editor.Open("1-1")); // a course level as a start
        Assert.Equal("MyLevel01_01", run.Editor.Document.Name);
        // the course's first level may skip the random placements; a teacher's level built on it may not
        Assert.DoesNotContain("ChanceExempt", run.Editor.Document.ToJson());
        var json = run.Editor.Document.ToJson();
        run.Click("Top_Try");
        Assert.True(run.Host.StepUntilLoaded(() => NeStageGameLevel.Instance is { IsStarted: true } l && l.Transform.Parent?.GameObject.Name == "GameScene"));
        Assert.Equal(NeCustomLevel.ResourcePath, ResourceStore.PathOf(NeStageGameLevel.Instance!.GameObject) ?? NeCustomLevel.ResourcePath);
        Assert.Equal(NeScene_LevelEditor.SceneName, NeScene_MainGame.BackScene);
        Assert.False(NeScene_MainGame.Instance!.IsValidNextLevel());

        NeWindow_MainGame.Instance!.OnClick_ToLobby();
        Assert.True(run.Host.StepUntilLoaded(() => run.Editor.GameObject.ActiveInHierarchy));
        run.Host.Step();
        Assert.Equal(json, run.Editor.Document.ToJson());
        Assert.Null(NeCustomLevel.Current);
    }

    [Fact]
    public void Saving_refuses_a_level_that_would_not_open_and_never_writes_over_the_course()
    {
        var folder = RunFolders.Make("nestling-editor-");
        using var run = new EditorRun();
        var editor = run.Editor;
        // a part whose template does not exist: the game could not open the level
        editor.Document.Pieces.Add(new NeLevelPiece("04. MapObjects/Machines/NoSuchMachine", "Ghost", Vector2.Zero, 0));
        var file = Path.Combine(folder, "broken.json");
        Assert.False(editor.Save(file));
        Assert.False(File.Exists(file));
        Assert.Contains("NoSuchMachine", editor.Status);

        editor.Document.Remove(editor.Document.Pieces.Single(p => p.Name == "Ghost"));
        var course = Path.Combine(TestContent.GameStore.Root, "02. Level", "Level01_01.json");
        var before = File.ReadAllText(course);
        Assert.False(editor.Save(course));
        Assert.Equal(before, File.ReadAllText(course));

        Assert.True(editor.Save(file));
        Assert.True(editor.Open(file));
        Assert.False(editor.Open(Path.Combine(folder, "missing.json")));
        Assert.Contains("missing.json", editor.Status);
    }

    private static string ShippedLevel(string name) => Path.Combine(TestContent.GameStore.Root, "02. Level", name + ".json");
}
