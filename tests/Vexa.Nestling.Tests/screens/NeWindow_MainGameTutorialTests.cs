/*
 * Walks through the tutorial with a scripted pointer and checks what each step shows, locks and
 * lets pass. The nested Tutorial class owns the GameRun and collects the engine's log, in which a
 * message such as "HowtoPlay End" marks the end of a step. The steps come in a fixed order:
 * SayThrough taps away the lines of one step, then Drop, Turn or ChooseEgg does the task it sets,
 * and only then do the next lines appear. The arrays of lines hold the guide's exact words, since
 * WaitForLine compares them whole. A few tests use a plain GameRun to try the checks and button
 * locks without a tutorial.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// The tutorial in the real game, started as the app starts it with --tutorial (level 1-1, the flag
/// set) and played by a scripted pointer: taps on the speech bubble, drags out of the inventory, turns
/// of the placed block and the egg panel.
/// </summary>
[Collection("nestling")]
public sealed class NeWindow_MainGameTutorialTests
{
    /// <summary>
    /// The lines of step one, matched character for character, line breaks included; a change of
    /// the guide's text has to be made here too. The last line sets the task, so the blocker is
    /// gone once it is tapped away.
    /// </summary>
    private static readonly string[] s_placing =
    [
        "게임 방법에 대해 설명해줄게",
        "우선 블록 놓는 법에 대해 알아볼까?",
        "아래의 블록아이콘을 누르고 원하는 위치에 옮긴 후\n떼면 그 자리에 블록이 놓여",
        "블록이 이동 중일 때는 십자모양 화살표가 나오니까\n제대로 누르고 있는지 확인할 수 있어",
        "그럼 직접 한 번 해볼까?\n표시된 위치에 블록을 놓아줘",
    ];

    /// <summary>
    /// The last line asks for a turn of at least 30 degrees, the limit that the test of
    /// CheckRotating uses as well.
    /// </summary>
    private static readonly string[] s_rotating =
    [
        "그럼 이번엔 블록을 회전하는 방법을 알려줄게",
        "블록을 움직인 후 일정시간동안 양끝에 빛나는 부분이 보일거야",
        "빛나는 부분을 누르면 회전하는 화살표가 보이고\n그 상태에서 움직이면 블록을 회전시킬 수 있어",
        "그럼 직접 해보도록 하자\n블록을 30도이상 돌려줘",
    ];

    /// <summary>
    /// The last line asks for the plastic egg; the step waits until that material is chosen.
    /// </summary>
    private static readonly string[] s_egg =
    [
        "블록을 놓아보았으니 이번엔 알 재질 바꿔보자",
        "왼쪽 아래에 있는 박스를 클릭하면 알 재질을 선택할 수 있어",
        "스테이지마다 선택할 수 있는 알이 달라\n그러니까 없다고 당황하지 말아줘",
        "그럼 알 재질을 바꿔보자\n알 재질을 플라스틱으로 바꿔줘",
    ];

    /// <summary>
    /// No task follows these lines: the step ends when the last one is tapped away.
    /// </summary>
    private static readonly string[] s_removing =
    [
        "블록을 놓은 것들이 마음에 안들어서 없앨라면\n오른쪽 아래에 있는 쓰레기통 버튼을 눌러줘",
        "그러면 놓아져 있던 모든 블록들이 가방으로 다시 돌아올거야",
    ];

    /// <summary>
    /// The closing talk. After its last line the tutorial ends and the level becomes a normal one.
    /// </summary>
    private static readonly string[] s_playing =
    [
        "블록을 원하는 곳에 모두 놓았으면\n오른쪽 위에 있는 재생모양을 아이콘을 누르면 돼",
        "그러면 바로 멈춰있던 물체들이 움직이게 될거야",
        "맵에 있는 모든 것들을 이용해서 나를 둥지로 넣으면\n스테이지를 클리어할 수 있어",
        "그럼 이제 알려준 것들을 이용하여 스테이지를 클리어해보자",
        "원래 스테이지마다 블록을 놓을 수 있는 시간이 제한되어 있지만\n이번에는 멈춰놓았으니 천천히 조작법을 익혀봐",
    ];

    /// <summary>
    /// Controls that stay locked until the tutorial is over. Button_EggGroup is not among them,
    /// because step three unlocks it earlier.
    /// </summary>
    private static readonly string[] s_controls = ["Button_Help", "Button_Play", "Button_Hint", "Button_Setting", "Trash"];

    [Fact]
    public void A_new_player_plays_the_whole_tutorial_to_the_normal_level()
    {
        using var t = new Tutorial();
        var w = t.Window;
        Assert.True(t.OverlayShown);
        // The full time of the level. The same 90 is expected after step four, which shows that
        // the clock does not run during the tutorial.
        Assert.Equal(90f, NeNetDataCenter.GameTimer);
        Assert.All(s_controls, name => Assert.False(t.Interactable(name), name + " works during the tutorial"));
        Assert.False(t.Interactable("Button_EggGroup"));
        Assert.Equal(ePhysicsMaterialType.Wood, t.Egg.MaterialType);

        // step 1: five lines, then the target place, a wrong drop, a right one
        t.SayThrough(s_placing);
        // With the last line gone the pointer has to reach the board and the inventory, or the
        // task could not be done.
        Assert.False(t.Blocking);
        Assert.True(t.Guide("TargetPos") && t.Guide("Arrow") && t.Guide("Finger"));
        var target = t.TargetWorld;
        // The same place found in two ways: the overlay's marker taken through the camera into the
        // level, and the level's own TargetPos. They must agree to 0.05 units.
        Assert.True(Vector2.Distance(target, t.LevelTargetWorld) < 0.05f, $"target place at {target}, the level's at {t.LevelTargetWorld}");

        // 2.5 units off is outside the radius of one unit, so the block goes back to its slot and
        // the stack reads 1 again.
        t.Drop(target + new Vector2(2.5f, 0));
        Assert.Empty(t.Run.PlacedUnits());
        Assert.Equal("1", t.Run.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long)!.StackText!.Text);
        Assert.True(t.Guide("TargetPos"), "a wrong drop ended the placing step");

        // Off by 0.5 and 0.3, which is about 0.58 units away and within the radius.
        t.Drop(target + new Vector2(0.5f, -0.3f));
        Assert.Contains("HowtoBlockPlacing End", t.Log);
        var block = Assert.Single(t.Run.PlacedUnits());
        // Neither moving nor turning is allowed while the guide talks; turning comes back after
        // the lines of step two.
        Assert.False(block.UnitSetting.Draggable || block.UnitSetting.Rotatable);
        Assert.False(t.Shown("Canvas/Inventory_Area/Inventory/Viewport"));
        Assert.False(t.Guide("TargetPos"));

        // step 2: a turn under 30 degrees does not pass, one past it does
        t.SayThrough(s_rotating);
        Assert.True(block.UnitSetting.Rotatable);
        Assert.True(t.Guide("Finger"));
        // The glowing ends have to exist by now, as they are what the pupil presses to turn the
        // block.
        Assert.NotEmpty(block.FXs);
        // Turn takes the angle to end at, not the amount to add: this goes from 0 to 20, and the
        // later call from there to 45.
        t.Turn(block, 20f);
        Assert.True(MathF.Abs(MathX.AngleZ(block.Transform.Rotation) - 20f) < 2f, $"the block turned to {MathX.AngleZ(block.Transform.Rotation)}, state {block.DraggingState}");
        Assert.DoesNotContain("HowtoBlockRotating End", t.Log);
        t.Turn(block, 45f);
        Assert.True(t.Log.Contains("HowtoBlockRotating End"), $"the block turned to {MathX.AngleZ(block.Transform.Rotation)}, state {block.DraggingState}, check {t.Window.CheckRotating(30)}");
        Assert.False(block.UnitSetting.Draggable || block.UnitSetting.Rotatable);

        // step 3: the egg button works now; wood does not pass, plastic does
        t.SayThrough(s_egg);
        Assert.True(t.Interactable("Button_EggGroup"));
        Assert.False(t.Shown("Canvas/Inventory_Area/Inventory/Viewport"));
        // The egg is wood already, so choosing wood again must not count as a change.
        t.ChooseEgg(ePhysicsMaterialType.Wood);
        Assert.DoesNotContain("HowtoChangeEgg End", t.Log);
        t.ChooseEgg(ePhysicsMaterialType.Plastic);
        Assert.True(t.Log.Contains("HowtoChangeEgg End"), $"egg {t.Egg.MaterialType}, panel {t.Window.EggMaterialList.ListGroupRoot!.ActiveSelf}, check {t.Window.CheckMaterial()}");

        // steps 4 and 5 only talk; the time has stood still all along
        t.SayThrough(s_removing);
        Assert.Contains("HowtoRemoveAll End", t.Log);
        Assert.Equal(90f, NeNetDataCenter.GameTimer);
        t.SayThrough(s_playing);
        t.Run.Host.Step();

        Assert.Contains("HowtoPlay End", t.Log);
        Assert.False(NeTutorialFlag.IsTutorial);
        Assert.False(t.OverlayShown);
        // The block from step one is cleared away, while the plastic egg chosen in step three is
        // kept.
        Assert.Empty(t.Run.PlacedUnits());
        Assert.All(s_controls, name => Assert.True(t.Interactable(name), name + " stays locked after the tutorial"));
        Assert.True(t.Interactable("Button_EggGroup"));
        Assert.True(t.Shown("Canvas/Inventory_Area/Inventory/Viewport"));
        Assert.Equal(ePhysicsMaterialType.Plastic, t.Egg.MaterialType);
        t.Run.Host.StepSeconds(2f);
        // The clock runs now: two seconds off 90 leave 88, with half a second either way for the
        // frames between.
        Assert.InRange(NeNetDataCenter.GameTimer, 87.5f, 88.5f);
        // Looks back over the whole run, so an error logged in any earlier step fails the test
        // here.
        Assert.DoesNotContain(t.Run.Problems, p => p.StartsWith("[Error]") || p.Contains("the window has no"));
    }

    [Theory]
    [InlineData(0.9f, 0f, true)]
    [InlineData(1.1f, 0f, false)]
    [InlineData(0f, -0.9f, true)]
    [InlineData(0.75f, 0.75f, false)] // 1.06 away: both axes under 1, the distance is not
    public void Step_one_ends_for_a_drop_within_one_unit_of_the_target(float dx, float dy, bool ends)
    {
        using var t = new Tutorial();
        t.SayThrough(s_placing);

        t.Drop(t.TargetWorld + new Vector2(dx, dy));

        Assert.Equal(ends, t.Log.Contains("HowtoBlockPlacing End"));
        // A drop that is too far off leaves nothing on the board, and the slot is back in the
        // inventory for another try.
        Assert.Equal(ends ? 1 : 0, t.Run.PlacedUnits().Length);
        if (!ends) Assert.NotNull(t.Run.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long));
    }

    [Fact]
    public void A_block_carried_back_into_the_inventory_while_turning_can_be_put_down_again()
    {
        using var t = new Tutorial();
        t.SayThrough(s_placing);
        t.Drop(t.TargetWorld);
        t.SayThrough(s_rotating);
        var block = Assert.Single(t.Run.PlacedUnits());

        // pressed near its middle it moves: carried onto the inventory it goes back in
        var inventory = GameRun.ScreenCentre(t.Find("Canvas/Inventory_Area/Inventory"));
        // The drag starts at the block's centre, unlike Turn, which presses 1.3 units away from it
        // and so gets hold of an end.
        t.Run.Drag(t.Run.Host.WorldToScreen(new Vector2(block.Transform.Position.X, block.Transform.Position.Y)), inventory);
        t.Run.Host.Step();
        Assert.Empty(t.Run.PlacedUnits());
        Assert.True(t.Shown("Canvas/Inventory_Area/Inventory/Viewport"), "the inventory stays shut with the block inside");

        t.Drop(t.TargetWorld);
        // The inventory shuts again once its block is out, and the turning step goes on where it
        // was.
        Assert.False(t.Shown("Canvas/Inventory_Area/Inventory/Viewport"));
        Assert.True(t.Guide("Finger"));
        // The placed block is looked up anew, because the one dropped the second time need not be
        // the object held in block.
        t.Turn(Assert.Single(t.Run.PlacedUnits()), 45f);
        Assert.Contains("HowtoBlockRotating End", t.Log);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_guide_stays_over_the_target_place_when_the_window_changes_shape(int w, int h)
    {
        using var t = new Tutorial();
        t.SayThrough(s_placing);
        var screenBefore = t.Find("Canvas/Tutorial/Guide/TargetPos").Transform.Position;

        t.Run.Host.World.ScreenSize = new Vector2(w, h);
        t.Run.Host.Step(3);

        // The marker's position is in screen pixels, so it has to change with the window's shape
        // for the place in the level to stay the same.
        Assert.NotEqual(screenBefore, t.Find("Canvas/Tutorial/Guide/TargetPos").Transform.Position);
        Assert.True(Vector2.Distance(t.TargetWorld, t.LevelTargetWorld) < 0.05f, $"target place at {t.TargetWorld}, the level's at {t.LevelTargetWorld}");
        // Aimed from the level's own target, not from the overlay's, so a marker left behind by
        // the resize could not hide the error.
        t.Drop(t.LevelTargetWorld + new Vector2(0.5f, 0));
        Assert.Contains("HowtoBlockPlacing End", t.Log);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void The_block_icons_lie_below_the_bubble_while_the_tutorial_runs_and_go_back_to_their_column_after(int w, int h)
    {
        using var t = new Tutorial();
        var window = t.Window;
        // The size changes after the tutorial has begun, so the layout must follow while the
        // overlay is up.
        t.Run.Host.World.ScreenSize = new Vector2(w, h);
        // Takes the first two lines away and stops at the third, the one about the block icons,
        // with the bubble still on screen.
        t.SayThrough(s_placing[..2]);
        t.WaitForLine(s_placing[2]);
        // The wait must also stay shorter than the typing of this line: SayThrough picks the same
        // line up further down and requires it to be unfinished.
        t.Run.Host.StepSeconds(0.6f); // the bubble has filled
        // Brings the layout up to date before its rectangles are read; without it they could be
        // those of an earlier frame.
        Canvas.ForceUpdateCanvases();
        var screen = new Rect(0, 0, w, h);
        var bubble = ScreenRect(window.Popup_Tutorial.Background!.GameObject);
        var free = window.FreeScreenRect();
        // Controls that stay visible at the bottom and that the row of blocks has to leave free.
        Rect[] kept = [ScreenRect(t.Find("Canvas/Inventory_Area/EggGroup/Button_EggGroup")), ScreenRect(t.Find("Canvas/Inventory_Area/EggGroup/EggNameTag")),
            ScreenRect(t.Find("Canvas/Trash"))];
        var slots = Slots(window);
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            // Screen Y grows upwards, so the top of the slot is compared with the lower edge of
            // the bubble.
            Assert.True(slot.YMax <= bubble.Y, $"slot {slot} is not below the bubble {bubble}");
            Assert.True(slot.X >= 0 && slot.XMax <= w && slot.Y >= 0, $"slot {slot} is not on the {w}x{h} screen");
            Assert.False(slot.Overlaps(free), $"slot {slot} lies over the board's room {free}");
            Assert.All(kept, r => Assert.False(slot.Overlaps(r), $"slot {slot} lies over {r}"));
        }
        Assert.True(Within(bubble, screen), $"bubble {bubble} off the screen");
        // the board is shown whole in its room, and it is not squeezed to nothing
        var board = BoardOnScreen();
        Assert.True(Within(board, free), $"board {board} outside its room {free}");
        // On a screen 1080 pixels high the board has to be more than 648 tall.
        Assert.True(board.Height > 0.6f * h, $"the board is only {board.Height} of {h} pixels tall");

        // the pupil acts: the target place is on the board, clear of the inventory, and a block from
        // the row reaches it
        t.SayThrough(s_placing[2..]);
        var marker = ScreenRect(t.Find("Canvas/Tutorial/Guide/TargetPos"));
        Assert.True(Within(marker, free), $"target place {marker} outside the board's room {free}");
        Assert.All(Slots(window), slot => Assert.False(slot.Overlaps(marker), $"slot {slot} covers the target place {marker}"));
        t.Drop(t.TargetWorld);
        Assert.Contains("HowtoBlockPlacing End", t.Log);

        // released, the inventory stands in its column right of the board again, from the bar down
        t.QuitToPlainLevel();
        Canvas.ForceUpdateCanvases();
        free = window.FreeScreenRect();
        var column = ScreenRect(t.Find("Canvas/Inventory_Area/Inventory"));
        // A column is taller than wide, ends within a twentieth of the screen's width from the
        // right edge (beyond 1824 on a screen 1920 wide) and begins where the board's room stops.
        Assert.True(column.Height > column.Width && column.XMax > w - 0.05f * w && column.X >= free.XMax,
            $"the inventory {column} is not a column right of the board {free}");
        Assert.False(window.IsInventoryAlongBottom);
        slots = Slots(window);
        Assert.NotEmpty(slots);
        // Every slot is inside the column and starts above the top of the trash button, so that
        // button stays free.
        Assert.All(slots, slot => Assert.True(Within(slot, column) && slot.Y > ScreenRect(t.Find("Canvas/Trash")).YMax,
            $"slot {slot} is not in the column {column}"));
        Assert.True(Within(BoardOnScreen(), free));
        Assert.DoesNotContain(t.Run.Problems, p => p.StartsWith("[Error]") || p.Contains("the window has no"));
    }

    private static Rect ScreenRect(GameObject go) => RectTransform.Of(go).GetScreenRect();

    /// <summary>
    /// Only the slots showing at the moment of the call; call it again after the layout has
    /// changed.
    /// </summary>
    private static Rect[] Slots(NeWindow_MainGame window)
        => window.PhysicsObjectList.ListRoot!.Children.Where(c => c.GameObject.ActiveInHierarchy).Select(c => ScreenRect(c.GameObject)).ToArray();

    /// <summary>
    /// Each side of the inner rectangle may stick out by the slack, half a pixel by default, so
    /// rounding in the layout does not fail a test.
    /// </summary>
    private static bool Within(Rect inner, Rect outer, float slack = 0.5f)
        => inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    private static Rect BoardOnScreen()
    {
        var cam = Camera.Main!;
        var b = NeWindow_MainGame.CurrentBoard;
        var min = cam.WorldToScreenPoint(new Vector3(b.X, b.Y, 0));
        var max = cam.WorldToScreenPoint(new Vector3(b.XMax, b.YMax, 0));
        return Rect.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }

    [Fact]
    public void The_blocker_swallows_the_pointer_while_a_line_types_and_a_press_shows_the_whole_line()
    {
        using var t = new Tutorial();
        var w = t.Window;
        t.WaitForLine(s_placing[0]);
        // a tween that is not the tutorial's, running while the line types
        float other = 0f;
        // Runs from 0 to 1 over five seconds. If a tap ended every tween instead of the guide's
        // own, the value would jump to 1 and leave the range checked below.
        var unrelated = Tweens.To(() => other, v => other = v, 1f, 5f);
        Assert.True(t.Blocking);
        // Dialog.Text is what has been typed so far, while DialogText is the whole line, known
        // from its start.
        Assert.NotEqual(s_placing[0], w.Popup_Tutorial.Dialog!.Text);

        // a drag out of the inventory and a press on Play, both into the blocker
        var slot = t.Run.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long)!;
        // The drag begins on a slot but lands in the blocker, where it counts as a tap: no block
        // comes out and the line is shown whole.
        t.Run.Drag(GameRun.ScreenCentre(slot.GameObject), t.Run.Host.WorldToScreen(t.LevelTargetWorld));
        Assert.Empty(t.Run.PlacedUnits());
        Assert.Equal(s_placing[0], w.Popup_Tutorial.Dialog!.Text);
        Assert.True(t.Shown("Canvas/Tutorial/Talk/Next"));
        Assert.True(unrelated.IsPlaying, "showing the line at once ended a tween that is not the tutorial's");
        Assert.InRange(other, 0.01f, 0.9f);

        // The line is complete by now, so this second press goes on to the next line, and the Play
        // button beneath gets nothing.
        t.Run.Host.Click(GameRun.ScreenCentre(t.Find("Canvas/InfoBar/Button_Play")));
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
        Assert.Equal(s_placing[1], w.Popup_Tutorial.DialogText);
        Assert.False(t.Shown("Canvas/Tutorial/Talk/Next"));
    }

    [Fact]
    public void A_line_plays_the_typing_sound_while_it_types_and_stops_when_shown_whole()
    {
        var device = new RecordingAudioOutput();
        using var t = new Tutorial();
        // Put in place before the first line is waited for, so its blips are recorded from the
        // start.
        t.Run.Host.World.Audio.Device = device;
        t.WaitForLine(s_placing[0]);
        t.Run.Host.StepSeconds(0.5f);
        int typed = device.Count("TypingBlip");
        // At least two blips show that the sound repeats, and there are no more than the line has
        // characters.
        Assert.InRange(typed, 2, s_placing[0].Length);
        t.Tap();
        // Counted after the tap, as a blip may still fall in the frames of the tap itself; from
        // here on the number must stand still.
        int shown = device.Count("TypingBlip");
        t.Run.Host.StepSeconds(1f);
        Assert.Equal(shown, device.Count("TypingBlip"));
    }

    [Fact]
    public void A_second_tutorial_runs_in_the_same_window_after_quitting_and_from_the_help_popup()
    {
        using var t = new Tutorial();
        var window = t.Window;
        t.SayThrough(s_placing);
        // Leaves a block on the board, so that quitting has something to clear.
        t.Drop(t.TargetWorld);
        Assert.Single(t.Run.PlacedUnits());

        // quitting clears the board, gives the controls back and goes to the lobby
        t.Run.Host.Click(GameRun.ScreenCentre(t.Find("Canvas/Tutorial/ButtonQuit")));
        // The change of scene takes frames, so the run steps on until the lobby is the active
        // scene.
        Assert.True(t.Run.StepUntilLoaded(() => VSceneManager.Instance?.ActiveScene?.GameObject.Name == "LobbyScene", 120));
        Assert.False(NeTutorialFlag.IsTutorial);
        Assert.False(t.OverlayShown);
        // The stored placements are emptied as well, not just the objects on the board.
        Assert.Empty(NeStageGameLevel.UserPutObjDatas);
        Assert.All(s_controls, name => Assert.True(t.Interactable(name), name));

        // the lobby sends a new player in again with the flag set
        NeTutorialFlag.IsTutorial = true;
        var previous = NeStageGameLevel.Instance;
        // The result is dropped on purpose: WaitForLevel does the waiting, by looking for a level
        // other than the previous one.
        _ = VSceneManager.Instance!.ChangeScene("GameScene");
        t.Run.WaitForLevel(previous);
        // The window outlives the change of scene, so the second tutorial has to work with what
        // the first one left in it.
        Assert.Same(window, t.Window);
        Assert.True(t.OverlayShown);
        t.SayThrough(s_placing);
        Assert.True(t.Guide("TargetPos") && t.Guide("Finger"));
        t.Drop(t.TargetWorld);
        Assert.Contains("HowtoBlockPlacing End", t.Log);

        // the help popup's replay, from a board with a block and a plastic egg: the tutorial starts afresh
        t.QuitToPlainLevel();
        t.Run.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(-2f, 0f));
        t.ChooseEgg(ePhysicsMaterialType.Plastic);
        t.Run.Host.Click(GameRun.ScreenCentre(t.Find("Canvas/InfoBar/Button_Help")));
        previous = NeStageGameLevel.Instance;
        t.Run.Host.Click(GameRun.ScreenCentre(t.Find("Canvas/PopupHelp/Panel/PageSelect/ButtonReplayTutorial")));
        t.Run.WaitForLevel(previous);
        Assert.True(t.OverlayShown);
        Assert.Empty(t.Run.PlacedUnits());
        Assert.Equal(ePhysicsMaterialType.Wood, t.Egg.MaterialType);
        // The help popup stops time while it is open, so the replay has to set it going again or
        // no line would ever type.
        Assert.Equal(1f, Time.TimeScale);
        t.WaitForLine(s_placing[0]);
        Assert.True(t.Blocking);
    }

    /// <summary>
    /// The rows sit on both sides of the limit in both directions: 29.9 fails, 30 itself passes,
    /// and a half turn passes too.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(29f, false)]
    [InlineData(29.9f, false)]
    [InlineData(30f, true)]
    [InlineData(-30f, true)]
    [InlineData(-29f, false)]
    [InlineData(150f, true)]
    [InlineData(180f, true)]
    public void The_turn_check_wants_30_degrees_either_way(float angle, bool passes)
    {
        using var run = new GameRun();
        var unit = run.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(-2f, 0f), angle);
        Assert.Equal(passes, run.Window.CheckRotating(30));
        // With a limit of 0 every angle passes, even an unturned block.
        Assert.True(run.Window.CheckRotating(0));
        // A full turn more is the same position, so 29 + 360 = 389 still fails and 30 + 360 = 390
        // still passes. The limit is given as -30 this time and must work as 30 does.
        unit.Transform.Rotation = MathX.RotationZ(angle + 360f);
        Assert.Equal(passes, run.Window.CheckRotating(-30));
    }

    [Fact]
    public void The_buttons_lock_and_unlock_while_the_pause_button_shows()
    {
        using var run = new GameRun();
        var w = run.Window;
        // Starting the level swaps Play for Pause, so the Play button is hidden when its lock is
        // set below.
        run.Host.Click(GameRun.ScreenCentre(w.Transform.Find("Canvas/InfoBar/Button_Play")!.GameObject));
        Assert.False(w.Information.ButtonPlay!.ActiveSelf);

        // The first argument reaches the Play button and the second the trash button; the opposite
        // call afterwards shows that each follows its own.
        w.ActivateButtons(false, true);
        var play = w.Information.ButtonPlay.GetComponent<Button>()!;
        Assert.False(play.Interactable);
        Assert.True(w.Transform.Find("Canvas/Trash")!.GameObject.GetComponent<Button>()!.Interactable);
        w.ActivateButtons(true, false);
        Assert.True(play.Interactable);
        Assert.False(w.Transform.Find("Canvas/Trash")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]") || p.Contains("the window has no"));
    }

    [Fact]
    public void The_tutorial_window_shows_one_named_popup_at_a_time_until_a_level_starts()
    {
        using var run = new GameRun();
        var window = NeWindow_Tutorial.Instance;
        Assert.NotNull(window);
        Assert.Same(window, run.Scene.Setting.Window_Tutorial);
        var first = new GameObject("Popup_First");
        var second = new GameObject("Popup_Second");
        // Open finds a popup by its name under the window, so both are made children of it and
        // begin hidden.
        foreach (var popup in new[] { first, second })
        {
            popup.Transform.SetParent(window.Transform, false);
            popup.SetActive(false);
        }

        window.Open("Popup_First");
        Assert.True(window.GameObject.ActiveSelf && first.ActiveSelf);
        window.Open("Popup_Second");
        Assert.Equal((false, true), (first.ActiveSelf, second.ActiveSelf));
        // An unknown name still closes the popup that was open, leaves none current and logs the
        // missing name as a problem.
        window.Open("Popup_Missing");
        Assert.False(second.ActiveSelf);
        Assert.Null(window.CurrentPopup);
        Assert.Contains(run.Problems, p => p.Contains("Popup_Missing"));

        window.Open("Popup_First");
        // The old level is kept to recognise the new one; the open popup has to be gone once that
        // has started.
        var level = run.Level;
        run.Scene.RestartLevel();
        run.WaitForLevel(level);
        Assert.False(first.ActiveSelf);
        Assert.Null(window.CurrentPopup);
    }

    /// <summary>A run of level 1-1 with the tutorial, and the pointer moves a pupil would make.</summary>
    private sealed class Tutorial : IDisposable
    {
        /// <summary>
        /// Guarded by a lock on itself, as a message may be logged from another thread than the
        /// test's.
        /// </summary>
        private readonly List<string> _log = new();

        public Tutorial()
        {
            // Subscribed before the run is made, so messages from its start are in the log too.
            EngineLog.MessageLogged += OnLog;
            Run = new GameRun(1, 1, tutorial: true);
        }

        public GameRun Run { get; }
        public NeWindow_MainGame Window => Run.Window;
        public NeMainBall Egg => Run.Egg;
        /// <summary>
        /// Hands out a copy made under the lock, so a caller can search it while more messages
        /// arrive.
        /// </summary>
        public IReadOnlyList<string> Log { get { lock (_log) return _log.ToArray(); } }

        public bool OverlayShown => Window.Popup_Tutorial.Root!.ActiveInHierarchy;
        public bool Blocking => Shown("Canvas/Tutorial/BlockRaycast");

        /// <summary>
        /// Throws with the path instead of returning null, so an object renamed in the window fails
        /// under its own name.
        /// </summary>
        public GameObject Find(string path)
            => Window.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"the window has no '{path}'");

        public bool Shown(string path) => Find(path).ActiveInHierarchy;

        public bool Guide(string part) => Shown("Canvas/Tutorial/Guide/" + part);

        public bool Interactable(string name)
        {
            // Searches by name at any depth, so the callers need not know where in the window a
            // button hangs.
            var go = FindDeep(Window.Transform, name) ?? throw new InvalidOperationException($"the window has no '{name}'");
            return go.GetComponent<Button>()!.Interactable;
        }

        /// <summary>The overlay's target place as a point of the level.</summary>
        public Vector2 TargetWorld
        {
            get
            {
                // The overlay's positions are screen pixels, and the main camera turns them into
                // level units; the result depends on the camera as it stands now.
                var screen = Find("Canvas/Tutorial/Guide/TargetPos").Transform.Position;
                return Camera.Main!.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
            }
        }

        public Vector2 LevelTargetWorld
        {
            get
            {
                var p = Run.Level.Transform.Find("TargetPos")!.Position;
                return new Vector2(p.X, p.Y);
            }
        }

        /// <summary>
        /// Compares the whole line, not the typed part, so it returns as soon as the line begins;
        /// the text must be visible as well. It fails with both texts if the line has not come by
        /// the limit of 600.
        /// </summary>
        public void WaitForLine(string line)
            => Assert.True(Run.Host.StepUntil(() => Window.Popup_Tutorial.DialogText == line && Shown("Canvas/Tutorial/Talk/Text"), 600),
                $"the guide did not come to \"{line}\"; it shows \"{Window.Popup_Tutorial.DialogText}\"");

        /// <summary>Each line: a tap shows it whole while it types, a second tap goes on.</summary>
        public void SayThrough(string[] lines)
        {
            var dialog = Window.Popup_Tutorial.Dialog!;
            foreach (var line in lines)
            {
                WaitForLine(line);
                // Ten frames of typing come first; a line must be long enough to be unfinished
                // after them, or the check below fails.
                Run.Host.Step(10);
                Assert.True(Blocking);
                Assert.NotEqual(line, dialog.Text); // still typing
                Tap();
                Assert.Equal(line, dialog.Text);
                Assert.True(Shown("Canvas/Tutorial/Talk/Next"));
                Tap();
            }
            // One frame more, so that what follows the last line, such as the guide's marks, is in
            // place for the caller.
            Run.Host.Step();
        }

        /// <summary>A tap on the board, away from every control.</summary>
        public void Tap() => Run.Host.Click(Run.Host.WorldToScreen(new Vector2(-1f, 2f)));

        /// <summary>The long wood block dragged out of the inventory and let go at <paramref name="at"/>.</summary>
        public void Drop(Vector2 at)
        {
            var slot = Run.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long) ?? throw new InvalidOperationException("no long wood block in the inventory");
            Run.Drag(GameRun.ScreenCentre(slot.GameObject), Run.Host.WorldToScreen(at));
            Run.Host.Step();
        }

        /// <summary>Presses the block's right end and swings the pointer round its centre to <paramref name="degrees"/>.</summary>
        public void Turn(NeStageUnit block, float degrees)
        {
            // The centre and the starting angle are read before the press, so the pointer's path
            // does not shift while the block turns.
            var centre = new Vector2(block.Transform.Position.X, block.Transform.Position.Y);
            float start = MathX.AngleZ(block.Transform.Rotation);
            // Far enough from the centre to press the block's end; a press near the middle would
            // move the block instead.
            const float arm = 1.3f;
            // A point on the circle round the centre: 0 degrees is 1.3 units to the right, 90
            // degrees the same distance up.
            Vector2 At(float deg) => centre + arm * new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
            var host = Run.Host;
            host.PointerDown(host.WorldToScreen(At(start)));
            host.Step();
            for (int i = 1; i <= 10; i++)
            {
                // Ten equal parts with a frame for each, so the block follows the pointer as in a
                // real drag: from 20 to 45 degrees it goes 2.5 degrees at a time.
                host.PointerMove(host.WorldToScreen(At(start + (degrees - start) * i / 10f)));
                host.Step();
            }
            host.PointerUp();
            // The step's check follows the release, so frames run before the caller looks at the
            // log.
            host.Step(2);
        }

        public void ChooseEgg(ePhysicsMaterialType material)
        {
            var host = Run.Host;
            host.Click(GameRun.ScreenCentre(Find("Canvas/Inventory_Area/EggGroup/Button_EggGroup")));
            // Single throws if the panel offers the material not at all or twice.
            var item = VWindow_base.GetListItems<NeListItem_StageEggMaterial>(Window.EggMaterialList.ListRoot!)
                .Single(i => i.MaterialType == material);
            Assert.True(item.GameObject.ActiveInHierarchy, "the egg panel did not open");
            Canvas.ForceUpdateCanvases(); // the panel has just opened
            host.Click(GameRun.ScreenCentre(item.GameObject));
            host.Step();
            Assert.Equal(material, Egg.MaterialType);
        }

        /// <summary>Ends the running tutorial where it stands, as its last step does, and the player plays on.</summary>
        public void QuitToPlainLevel()
        {
            Window.ReleaseTutorial();
            Run.Host.Step();
        }

        private static GameObject? FindDeep(Transform parent, string name)
        {
            // Goes down each branch before the next sibling, and the first match wins; a name used
            // twice gives the earlier object.
            foreach (var child in parent.Children)
            {
                if (child.GameObject.Name == name) return child.GameObject;
                if (FindDeep(child, name) is { } below) return below;
            }
            return null;
        }

        private void OnLog(LogLevel level, string text)
        {
            lock (_log) _log.Add(text);
        }

        public void Dispose()
        {
            // The run ends first, so its last messages are still collected. The handler must come
            // off afterwards, since the event is static and would keep this object and its log
            // alive into later tests.
            Run.Dispose();
            EngineLog.MessageLogged -= OnLog;
        }
    }
}
