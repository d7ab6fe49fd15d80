/*
 * Plays single levels in the main game window and reads back what the player would see. Apart from
 * the check of the time text, the tests build a MainGameWorld of their own, put gems, score or
 * state into the static NeNetDataCenter, act through window methods or clicks on object paths, and
 * step frames before they assert. The stepping matters, because popups, stars and bar texts change
 * as frames run. Where a new level is loaded, the old one is kept first so that WaitForLevel can
 * tell the two apart.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// NeNetDataCenter and Time.TimeScale are static, so tests running side by side would overwrite
/// each other's values. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("nestling")]
public sealed class NeWindow_MainGameTests
{
    private const string Popups = "Canvas/";
    /// <summary>
    /// Start of the paths given to Find and Click; they follow the window's object tree, so
    /// renaming an object there breaks these tests at run time, not at compile time.
    /// </summary>
    private const string ResultPanel = "Canvas/PopupResult/Panel/";

    /// <summary>
    /// A missing object counts as not shown, and so does one that is switched on below a closed
    /// parent.
    /// </summary>
    private static bool Active(GameObject? go) => go is not null && go.ActiveInHierarchy;

    /// <summary>
    /// Counts the stars' own switches, whether or not the popup is open, so the tests check the
    /// popup's root as well.
    /// </summary>
    private static int ShownStars(NeWindow_MainGame w) => w.Popup_Result.GradeImages.Count(i => i!.GameObject.ActiveSelf);

    // ---- ending a level ----

    [Theory]
    [InlineData(1, 2, 2, 3)] // all four gems
    [InlineData(1, 1, 1, 1)] // half of them: at least 0.3, below 0.6
    [InlineData(2, 2, 1, 2)] // three of five
    [InlineData(3, 0, 0, 0)] // a level without gems
    public void A_cleared_level_earns_stars_by_the_share_of_gems_collected(int level, int blue, int red, int stars)
    {
        using var w = new MainGameWorld(level: level);
        // The gems are set once the level stands and before the result opens, which rates them.
        // Three of five is exactly 0.6 and earns two stars, so that border belongs to the higher
        // grade; a level without gems earns none.
        NeNetDataCenter.Diamond_Blue = blue;
        NeNetDataCenter.Diamond_Red = red;

        // The popup opens after a delay and the stars follow one by one. Two seconds cover both,
        // so the checks see the final state.
        w.Window.OpenResultPopup();
        w.StepSeconds(2f);

        Assert.True(Active(w.Window.Popup_Result._root));
        Assert.Equal(stars, ShownStars(w.Window));
        // The list is of stage 1 and counts from 0: level 2 is at index 1, and index [level] is
        // the level after the one played.
        Assert.Equal(stars, NeNetDataCenter.GetLevelInfos(1)[level - 1].StarCount);
        // a clear with a star unlocks the next level, and only then is it offered
        Assert.Equal(stars > 0, NeNetDataCenter.GetLevelInfos(1)[level].IsUnlock);
        Assert.Equal(stars > 0, w.Window.Popup_Result.NextLevelButton!.Interactable);
        Assert.True(Active(w.Find(ResultPanel + "SuccessTitle")));
        Assert.False(Active(w.Find(ResultPanel + "FailTitle")));
        foreach (var image in w.Window.Popup_Result.GradeImages.Take(stars))
        {
            // Full opacity and natural size mean that the star's entrance has run to its end.
            Assert.Equal(1f, image!.Color.A, 3);
            Assert.Equal(Vector3.One, image.Transform.LocalScale);
        }
    }

    [Fact]
    public void The_stars_start_a_fifth_of_a_second_apart_after_the_popup_opens()
    {
        using var w = new MainGameWorld();
        NeNetDataCenter.Diamond_Blue = 4;
        var result = w.Window.Popup_Result;
        w.Window.OpenResultPopup();
        // Time is counted from the frame in which the popup shows, so its own opening delay does
        // not enter the measured starts.
        Assert.True(w.Host.StepUntil(() => Active(result._root), 40));

        float dt = w.Host.FrameTime, elapsed = 0f;
        // Null means not yet seen. Only the first frame in which an effect is active is kept, even
        // if it stays active afterwards.
        var started = new float?[3];
        while (elapsed < 1f)
        {
            w.Host.Step();
            elapsed += dt;
            for (int i = 0; i < 3; i++)
                if (started[i] is null && result.StarEffects[i]!.ActiveSelf) started[i] = elapsed;
        }
        float[] expected = [0f, 0.2f, 0.4f];
        for (int i = 0; i < 3; i++)
        {
            // A star that never started would otherwise fail below with an unclear message about a
            // missing value. With frames of 0.05 s the second star may start between 0.2 and
            // 0.251.
            Assert.NotNull(started[i]);
            // a star scheduled d seconds on shows at the first frame that reaches d
            Assert.InRange(started[i]!.Value, expected[i], expected[i] + dt + 1e-3f);
        }
    }

    [Theory]
    [InlineData(true, false, 1)]  // cleared: reported once, however often the end is signalled
    [InlineData(true, true, 0)]   // a guest's clear is not sent
    [InlineData(false, false, 0)] // a failure is never reported
    public void A_level_ends_once_per_attempt(bool cleared, bool guest, int reports)
    {
        using var w = new MainGameWorld();
        w.SignIn(guest);
        // Four gems are worth three stars on this level, so the zero stars expected after a
        // failure come from the failure and not from a lack of gems.
        NeNetDataCenter.Diamond_Blue = 4;

        // A cleared run gets six signals in turn, clear and failure three times over; a failed one
        // gets three failures. The first signal must decide the outcome.
        for (int i = 0; i < 3; i++)
        {
            if (cleared) w.Window.OpenResultPopup();
            w.Window.OpenRetryPopup(); // a later failure of the same attempt changes nothing
        }
        w.StepSeconds(2f);

        Assert.Equal(eGameState.Result, NeNetDataCenter.GameState);
        Assert.Equal(reports, w.Reports.Count);
        Assert.True(Active(w.Window.Popup_Result._root));
        Assert.Equal(cleared, Active(w.Find(ResultPanel + "SuccessTitle")));
        Assert.Equal(!cleared, Active(w.Find(ResultPanel + "FailTitle")));
        Assert.Equal(cleared ? 3 : 0, ShownStars(w.Window));
        // Index 1 is level 2, the one a clear of level 1 unlocks.
        Assert.Equal(cleared, NeNetDataCenter.GetLevelInfos(1)[1].IsUnlock);
        var next = w.Window.Popup_Result.NextLevelButton!;
        Assert.Equal(cleared, next.Interactable);
        // The button's first child is its label, which is dimmed to half opacity when there is no
        // next level to go to.
        Assert.Equal(cleared ? 1f : 0.5f, next.Transform.GetChild(0).GetComponent<Label>()!.Color.A, 3);
    }

    [Fact]
    public void Retrying_before_the_result_opens_cancels_it_and_the_clear_stays_reported()
    {
        using var w = new MainGameWorld();
        w.SignIn(guest: false);
        NeNetDataCenter.Diamond_Blue = 4;
        w.Window.OpenResultPopup();
        // Short enough that the result is still pending when the settings open.
        w.StepSeconds(0.4f);

        // the settings stop the game's time: the pending result waits
        w.Click("Canvas/InfoBar/Button_Setting");
        Assert.Equal(0f, Time.TimeScale);
        // Frames go on for a second while the game's time stands at 0, so a delay counted in game
        // time makes no progress.
        w.StepSeconds(1f);
        Assert.False(Active(w.Window.Popup_Result._root));

        // Taken before the click, as the retry replaces the level and WaitForLevel needs the old
        // one to notice that.
        var before = w.Level;
        w.Click("Canvas/PopupSetting/Panel/ButtonRetry");
        Assert.Equal(1f, Time.TimeScale);
        w.WaitForLevel(before, retry: true);
        // Longer than the result's delay, so a pending result that outlived the retry would show
        // by now.
        w.StepSeconds(2f);

        Assert.False(Active(w.Window.Popup_Result._root));
        Assert.False(Active(w.Window.Popup_Setting._root));
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
        // The clear was reported although its result never opened, whereas the star count below
        // stays at 0.
        Assert.Equal([(0, 1, 1)], w.Reports);
        Assert.Equal(0, NeNetDataCenter.GetLevelInfos(1)[0].StarCount);
    }

    [Fact]
    public void The_next_level_button_opens_the_following_level_and_closes_the_result()
    {
        using var w = new MainGameWorld();
        NeNetDataCenter.Diamond_Red = 4;
        w.Window.OpenResultPopup();
        // The result has to be open before its button can be clicked.
        w.StepSeconds(1.5f);

        var before = w.Level;
        w.Click(ResultPanel + "ButtonNext");
        w.WaitForLevel(before, retry: false);

        Assert.Equal((1, 2), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));
        // A level made as a copy can carry "(Clone)" in its name, which is taken off for the
        // comparison.
        Assert.Equal("Level01_02", w.Level.GameObject.Name.Replace("(Clone)", ""));
        Assert.False(Active(w.Window.Popup_Result._root));
    }

    // ---- information bar ----

    [Theory]
    [InlineData(9.9f, "0 : 09")]
    [InlineData(0f, "0 : 00")]
    [InlineData(600f, "10 : 00")]
    [InlineData(125.7f, "2 : 05")]
    [InlineData(59f, "0 : 59")]
    [InlineData(70f, "1 : 10")]
    [InlineData(-2f, "0 : 00")]
    public void Times_read_as_minutes_and_two_digit_seconds(float time, string text)
        => Assert.Equal(text, NeWindow_MainGame.TimeToText(time));

    [Fact]
    public void The_information_bar_follows_the_data_center_and_play_swaps_with_pause()
    {
        using var w = new MainGameWorld(level: 2);
        var info = w.Window.Information;
        NeNetDataCenter.Score = 1200;
        NeNetDataCenter.Diamond_Blue = 2;
        NeNetDataCenter.Diamond_Red = 1;
        NeNetDataCenter.GameTimer = 125.7f;
        // The bar takes its texts from the data center as a frame runs, so the values set above
        // show only after this step.
        w.Host.Step();
        // the editing time runs: 0.05 s less than 125.7 still reads 2 : 05
        Assert.Equal(("1-2", "2 : 05", "1200", "2", "1"), (info.Level!.Text, info.Timer!.Text, info.Score!.Text, info.Diamond_Blue!.Text, info.Diamond_Red!.Text));

        Assert.True(Active(info.ButtonPlay));
        w.Click("Canvas/InfoBar/Button_Play");
        Assert.Equal(eGameState.Playing, NeNetDataCenter.GameState);
        Assert.Equal((false, true), (Active(info.ButtonPlay), Active(info.ButtonPause)));
        w.Click("Canvas/InfoBar/Button_Pause");
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
        Assert.Equal((true, false), (Active(info.ButtonPlay), Active(info.ButtonPause)));
    }

    // ---- editing-only buttons ----

    public static TheoryData<string, eGameState> EditingOnlyPresses()
    {
        // Four buttons in four states make 16 cases, of which only the four in UserEdit may have
        // an effect.
        var data = new TheoryData<string, eGameState>();
        foreach (var button in new[] { "Canvas/InfoBar/Button_Hint", "Canvas/Trash", "Canvas/Inventory_Area/EggGroup/Button_EggGroup", "Canvas/InfoBar/Button_Help" })
            foreach (var state in new[] { eGameState.UserEdit, eGameState.None, eGameState.Playing, eGameState.Result })
                data.Add(button, state);
        return data;
    }

    [Theory]
    [MemberData(nameof(EditingOnlyPresses))]
    public void Editing_buttons_act_only_while_the_player_edits(string button, eGameState state)
    {
        // One block already lies on the board. Without it the board would be empty from the start,
        // and the check of the trash button could not tell a press that acts from one that is
        // ignored.
        var placed = new NeStageGameLevel.NStageObjectData
        {
            ObjectType = ePhysicsObjectType.Block, MaterialType = ePhysicsMaterialType.Wood, ObjectScale = ePhysicsObjectScale.Long,
            Scale = Vector3.One, Rotation = Quaternion.Identity, Position = new Vector3(1, -2, 0),
        };
        using var w = new MainGameWorld(placed: [placed]);
        // Set by hand on the running level, so that the press meets exactly this state.
        NeNetDataCenter.GameState = state;

        w.Click(button);
        w.Host.Step();

        // All four effects are checked for each button, so a press must cause its own effect and
        // none of the others. Help also stops the time: with Button_Help in UserEdit the scale is
        // 0, in the other cases 1.
        bool acts = state == eGameState.UserEdit;
        var level = w.Level;
        Assert.Equal(acts && button.EndsWith("Hint"), level.HintObjRoot!.ChildCount > 0);
        Assert.Equal(acts && button.EndsWith("Trash"), level.UserPutObjRoot!.ChildCount == 0);
        Assert.Equal(acts && button.EndsWith("Button_EggGroup"), Active(w.Window.EggMaterialList.ListGroupRoot));
        Assert.Equal(acts && button.EndsWith("Help"), Active(w.Window.Popup_Help._root));
        Assert.Equal(acts && button.EndsWith("Help") ? 0f : 1f, Time.TimeScale);
    }

    // ---- help ----

    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { -1 }, 1)]              // nothing before the first page
    [InlineData(new[] { 1, 1 }, 3)]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 4)]   // nothing after the last
    [InlineData(new[] { 1, 1, 1, 1, -1 }, 3)]
    public void The_object_pages_step_within_their_bounds(int[] steps, int page)
    {
        using var w = new MainGameWorld();
        var help = w.Window.Popup_Help;
        w.Click("Canvas/InfoBar/Button_Help");
        Assert.True(Active(help._page_Select));
        w.Click("Canvas/PopupHelp/Panel/PageSelect/ButtonObjectExplain");
        // the choice stays as the row of tabs over the page
        Assert.Equal((true, true, false), (Active(help._page_Select), Active(help._page_ObjectExplain), Active(help._page_ButtonExplain)));

        // A negative step presses Prev, any other Next. The steps 1, 1, 1, 1, -1 go through pages
        // 2, 3, 4, 4, 3: the press beyond the last page is not remembered, so a single step back
        // leaves it.
        foreach (var step in steps)
            w.Click(step < 0 ? "Canvas/PopupHelp/Panel/PageObjectExplain/ButtonPrev" : "Canvas/PopupHelp/Panel/PageObjectExplain/ButtonNext");

        int n = help._ObjectExplainPages.Length;
        Assert.Equal($"{page} / {n}", help._currentPage!.Text);
        // Compares the pages' switches with a row that is true only at the wanted page, so two
        // open pages fail as well as none.
        Assert.Equal(Enumerable.Range(1, n).Select(i => i == page), help._ObjectExplainPages.Select(Active));

        w.Click("Canvas/PopupHelp/Panel/ButtonClose");
        Assert.False(Active(help._root));
        Assert.Equal(1f, Time.TimeScale);
    }

    // ---- background and pointer icons ----

    [Fact]
    public void The_extra_background_never_repeats_at_once_and_scales_with_the_camera()
    {
        using var w = new MainGameWorld();
        var bg = w.Window.Background;
        // Distinct, non-null pictures must fill the whole count; a missing or doubled one lowers
        // it.
        Assert.Equal(NeWindow_MainGame.NBackground.MaxSubSpriteCount, bg.SubSprites.Distinct().Count(s => s is not null));
        var renderer = bg.SubRoot!.GetComponent<SpriteRenderer>()!;

        // Begins with the picture chosen when the level opened, so the first change is checked
        // against it too.
        var shown = new List<int> { bg.LastIdx };
        for (int i = 0; i < 40; i++)
        {
            w.Window.InitBackground(8.1f);
            shown.Add(bg.LastIdx);
            Assert.Same(bg.SubSprites[bg.LastIdx], renderer.Sprite);
        }
        Assert.All(shown, i => Assert.InRange(i, 0, bg.SubSprites.Length - 1));
        // Pairs each entry with its successor: 41 entries give 40 pairs, and no pair may hold the
        // same index twice.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        // Forty changes give all five pictures ample chance to turn up.
        Assert.Equal(5, shown.Distinct().Count());
        // 8.1 / 5.4 = 1.5, the same factor by which the board grows at this camera size.
        Assert.Equal(new Vector3(1.5f), bg.MainRoot!.LocalScale);
        Assert.Equal(new Vector3(1.5f), bg.SubRoot!.LocalScale);
    }

    [Theory]
    [InlineData("MouseIcons/Icon_Rotating", "MouseIcon_Rotate")]
    [InlineData("MouseIcons/Icon_Dragging", "MouseIcon_Drag")]
    public void The_pointer_icons_wait_hidden_with_their_animations(string path, string state)
    {
        using var w = new MainGameWorld();
        var icon = w.Find(path);
        // The object at the path must be one of those the window itself holds, otherwise the test
        // would look at an icon the game does not use.
        Assert.Contains(icon, new[] { w.Window.Mouse_Icons.Icon_Rotating, w.Window.Mouse_Icons.Icon_Dragging });
        Assert.False(icon.ActiveSelf);
        // The icon starts switched off, so it is switched on here to let its animator run.
        icon.SetActive(true);
        var animator = icon.GetComponent<Animator>()!;
        Assert.Equal(state, animator.CurrentStateName);
        w.StepSeconds(0.25f);
        var t = icon.Transform;
        // One test serves both icons, so either a turn or a change of size counts as movement.
        Assert.True(t.LocalRotation != Quaternion.Identity || t.LocalScale != Vector3.One, "the icon's animation does not move it");
    }
}
