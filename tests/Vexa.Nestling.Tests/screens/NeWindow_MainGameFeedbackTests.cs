/*
 * Drives a level in a headless host and checks the feedback of the main game window: the clips
 * that reach the audio device, the fail text, the clock's colour and which buttons can be pressed.
 * The constructor makes a recording device the world's audio output, and the tests count clips on
 * it. Input goes through screen positions, with Click looking an object up by its path under the
 * window. Gems, clock and game state live in the static NeNetDataCenter, so tests write them
 * directly and then step the host for the window to react. Where the set-up makes sounds of its
 * own, the recorder is cleared before the action under test.
 */
using System.Numerics;
using Nestling.Engine;
using static Vexa.Nestling.ePhysicsMaterialType;

namespace Vexa.Nestling.Tests.screens;

/// <summary>What the main game window says and plays beyond its numbers: sounds of the player's actions,
/// fail reasons, the last seconds of the clock, buttons that look disabled.</summary>
[Collection("nestling")]
public sealed class NeWindow_MainGameFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own run.
    /// The shared "nestling" collection keeps these classes from running in parallel over the same
    /// static game data.
    /// </summary>
    private readonly GameRun _run = new(1, 2, testLevels: true);
    private readonly RecordingAudioOutput _device;

    /// <summary>
    /// The field initializer has already built _run here, so its World exists for the device to be
    /// created over.
    /// </summary>
    public NeWindow_MainGameFeedbackTests()
    {
        _device = new RecordingAudioOutput(_run.Host.World);
        _run.Host.World.Audio.Device = _device;
    }

    public void Dispose() => _run.Dispose();

    private NeWindow_MainGame Window => _run.Window;

    /// <summary>
    /// Paths are relative to the window's transform. A wrong or renamed path throws with the path
    /// in the message instead of a bare null reference.
    /// </summary>
    private GameObject Find(string path)
        => Window.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"the window has no '{path}'");

    private void Click(string path)
    {
        // Layout has to be current before the centre is read, or the click could land where the
        // object used to be.
        Canvas.ForceUpdateCanvases();
        _run.Host.Click(GameRun.ScreenCentre(Find(path)));
    }

    // ---- sounds of the player's actions ----

    public static TheoryData<string, string> Presses => new()
    {
        { "hint", "Hint" },
        { "trash", "ClearBoard" },
        { "settings", "PopupOpen" },
        { "settings closed", "PopupClose" },
        { "help", "PopupOpen" },
        { "egg material", "EggChange" },
        { "block placed", "BlockPlace" },
        { "block taken", "BlockPick" },
        { "block back to the inventory", "BlockReturn" },
        { "block turned", "BlockRotate" },
    };

    /// <summary>
    /// The clip must be counted exactly once, so a doubled sound fails the row just as a missing
    /// one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_action_of_the_player_plays_its_sound(string action, string clip)
    {
        switch (action)
        {
            case "hint": Click("Canvas/InfoBar/Button_Hint"); break;
            case "trash": Click("Canvas/Trash"); break;
            case "settings": Click("Canvas/InfoBar/Button_Setting"); break;
            case "settings closed":
                Click("Canvas/InfoBar/Button_Setting");
                // Drops what opening the popup recorded, leaving only the sounds of closing it.
                _device.Clear();
                Click("Canvas/PopupSetting/Panel/ButtonContinue");
                break;
            case "help": Click("Canvas/InfoBar/Button_Help"); break;
            case "egg material":
                Click("Canvas/Inventory_Area/EggGroup/Button_EggGroup");
                _run.Host.Step(); // the panel takes its place over the side column
                // The list item is clicked through the host rather than by path, so the layout
                // refresh that Click would do is done by hand.
                Canvas.ForceUpdateCanvases();
                // The index counts from zero: this is the second material in the list.
                var glass = VWindow_base.GetListItems<NeListItem_StageEggMaterial>(Window.EggMaterialList.ListRoot!).ElementAt(1);
                _run.Host.Click(GameRun.ScreenCentre(glass.GameObject));
                break;
            // One Place call is expected to sound both BlockPick and BlockPlace, so the two rows
            // share it and differ only in the clip they count.
            case "block placed":
            case "block taken":
                _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(0f, -1f));
                break;
            case "block back to the inventory":
            {
                var unit = _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(0f, -1f));
                // Placing the block has sounds of its own; counting starts with the drag back.
                _device.Clear();
                var slot = _run.Slot(Wood, ePhysicsObjectScale.Long)!;
                // Both ends of the drag are screen points: the block's world position is
                // converted, while the slot already sits on the canvas.
                _run.Drag(_run.Host.WorldToScreen(unit.Transform.Position.XY()), GameRun.ScreenCentre(slot.GameObject));
                break;
            }
            case "block turned":
            {
                var unit = _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(0f, -1f));
                _device.Clear();
                // a press near the end of a long block turns it
                var end = unit.Transform.Position + unit.Transform.Right * 1.2f;
                // For an unturned block centred at (0, -1) the press lands at (1.2, -1) and the
                // release at (0, 0.5), straight above the centre. Seen from the centre, the
                // pointer swings from right to up, a quarter turn.
                _run.Drag(_run.Host.WorldToScreen(end.XY()), _run.Host.WorldToScreen(new Vector2(0f, 0.5f)));
                break;
            }
        }
        // One more step before counting, so that a sound raised in the next frame is included.
        _run.Host.Step();

        // A plain True with a message is used so that a failure lists everything that did play.
        Assert.True(_device.Count(clip) == 1, $"{clip} played {_device.Count(clip)} times; played: {string.Join(", ", _device.Played)}");
    }

    [Fact]
    public void A_level_plays_its_music_over_the_garden()
    {
        _run.Host.Step();
        Assert.Equal(1, _device.Sounding("MainGameBGM"));
        Assert.Equal(1, _device.Sounding("Env_Garden"));
        Assert.True(_device.Voices.Single(v => v.Clip == "Env_Garden").Loop);
    }

    /// <summary>
    /// Clears the same level twice: the stars must pop both times, the unlock may sound only the
    /// first time.
    /// </summary>
    [Fact]
    public void A_cleared_level_pops_its_stars_and_sounds_the_unlock_once()
    {
        NeNetDataCenter.Diamond_Blue = 5; // all five gems of the level
        Window.OpenResultPopup();
        // Gives the stars time to pop one after another before they are counted.
        _run.Host.StepSeconds(2f);
        Assert.Equal(3, _device.Count("StarPop"));
        Assert.Equal(1, _device.Count("Unlock"));
        Assert.Equal(0, _device.Count("Fail"));

        // the next level is open already: a second clear unlocks nothing
        var level = _run.Level;
        Click("Canvas/PopupResult/Panel/ButtonRetry");
        // The level was read before the click, so the wait is given the one being left.
        _run.WaitForLevel(level);
        // Counts add up over the run: without this the second clear would show 6 star pops and 1
        // unlock.
        _device.Clear();
        NeNetDataCenter.Diamond_Blue = 5;
        Window.OpenResultPopup();
        _run.Host.StepSeconds(2f);
        Assert.Equal(3, _device.Count("StarPop"));
        Assert.Equal(0, _device.Count("Unlock"));
    }

    // ---- why an attempt failed ----

    public static TheoryData<string, eFailReason, string> Failures => new()
    {
        { "egg broke", eFailReason.Broken, "알이 깨지고 말았어요." },
        { "egg burned", eFailReason.Burned, "알이 불에 타 버렸어요." },
        { "egg fell", eFailReason.Fell, "알이 구덩이에 빠졌어요." },
        { "egg stopped", eFailReason.Stopped, "알이 둥지에 가기 전에 멈췄어요." },
        { "time ran out", eFailReason.TimeOut, "시간이 다 됐어요." },
    };

    /// <summary>
    /// Each row brings about one kind of loss and then lets the game reach the result by itself.
    /// The text is compared exactly, so a change of wording in the game has to be made in Failures
    /// too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_result_says_why_and_sounds_the_failure(string cause, eFailReason reason, string text)
    {
        var egg = _run.Egg;
        switch (cause)
        {
            case "egg broke":
                Window.OnClick_Play();
                // No reason is marked beforehand, yet the row expects Broken: that is what a
                // destroyed egg reports unless something else was set first.
                egg.DestoryUnit();
                break;
            case "egg burned":
                Window.OnClick_Play();
                egg.LostReason = eFailReason.Burned; // as the fire marks it before it destroys the egg
                egg.DestoryUnit();
                break;
            case "egg fell":
                Window.OnClick_Play();
                egg.RemoveFromPlay(eFailReason.Fell);
                break;
            case "egg stopped":
                Window.OnClick_Play();
                egg.Rigidbody!.BodyType = RigidbodyType2D.Static; // held where it is: it rests
                break;
            case "time ran out":
                // Play is not pressed here, because the clock runs while editing; 0.2 seconds are
                // used up well within the steps below.
                NeNetDataCenter.GameTimer = 0.2f;
                break;
        }
        // Has to be long enough for the slowest row, such as noticing that the egg has come to
        // rest.
        _run.Host.StepSeconds(3f);

        Assert.Equal(eGameState.Result, NeNetDataCenter.GameState);
        Assert.Equal(reason, Window.FailReason);
        var message = Window.Popup_Result.FailReasonText!;
        Assert.True(message.GameObject.ActiveInHierarchy);
        Assert.Equal(text, message.Text);
        Assert.Equal(1, _device.Count("Fail"));
        Assert.Equal(0, _device.Count("StarPop"));
    }

    // ---- the last seconds ----

    [Fact]
    public void The_clock_turns_red_and_ticks_each_second_of_the_last_ten_while_editing()
    {
        var timer = Window.Information.Timer!;
        // Read before the clock runs low. The test only asks for a different colour later, and for
        // this one to come back.
        var normal = timer.Color;
        // 11.5 less the one second stepped leaves 10.5, still above ten, so there is no warning
        // yet.
        NeNetDataCenter.GameTimer = 11.5f;
        _run.Host.StepSeconds(1f);
        Assert.False(Window.IsLowTime);
        Assert.Equal(0, _device.Count("TimerTick"));

        _run.Host.StepSeconds(0.6f); // 9.9 left
        Assert.True(Window.IsLowTime);
        Assert.NotEqual(normal, timer.Color);
        Assert.Equal(1, _device.Count("TimerTick"));
        _run.Host.StepSeconds(3f); // 6.9 left: three more seconds began
        // From 9.9 to 6.9 the clock passes 9, 8 and 7: three ticks on top of the one at entering
        // the last ten make 4.
        Assert.Equal(4, _device.Count("TimerTick"));

        // playing stops the clock: no red, no ticks
        Window.OnClick_Play();
        // Were the clock still running, two seconds from 6.9 would pass 6 and 5 and bring the
        // count to 6.
        _run.Host.StepSeconds(2f);
        Assert.False(Window.IsLowTime);
        Assert.Equal(normal, timer.Color);
        Assert.Equal(4, _device.Count("TimerTick"));
    }

    // ---- buttons that would do nothing ----

    [Theory]
    [InlineData(eGameState.UserEdit, true)]
    [InlineData(eGameState.Playing, false)]
    [InlineData(eGameState.Result, false)]
    public void Editing_buttons_look_disabled_outside_editing_and_play_and_pause_after_the_attempt(eGameState state, bool enabled)
    {
        // The state is written without playing or finishing an attempt, so the buttons must follow
        // from the state alone at the next step.
        NeNetDataCenter.GameState = state;
        _run.Host.Step();
        foreach (var path in new[] { "Canvas/InfoBar/Button_Hint", "Canvas/InfoBar/Button_Help", "Canvas/Trash", "Canvas/Inventory_Area/EggGroup/Button_EggGroup" })
        {
            var button = Find(path).GetComponent<Button>()!;
            Assert.Equal(enabled, button.Interactable);
            Assert.Equal(enabled ? SelectionState.Normal : SelectionState.Disabled, button.CurrentState);
        }
        // Settings stay available in all three states. The play and pause check below cannot reuse
        // enabled, which is false in Playing although those two must still respond then.
        Assert.True(Find("Canvas/InfoBar/Button_Setting").GetComponent<Button>()!.Interactable);
        // play and pause do nothing once the attempt has ended
        foreach (var path in new[] { "Canvas/InfoBar/Button_Play", "Canvas/InfoBar/Button_Pause" })
            Assert.Equal(state != eGameState.Result, Find(path).GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_help_arrows_look_disabled_on_the_first_and_the_last_page()
    {
        Click("Canvas/InfoBar/Button_Help");
        Click("Canvas/PopupHelp/Panel/PageSelect/ButtonObjectExplain");
        var prev = Find("Canvas/PopupHelp/Panel/PageObjectExplain/ButtonPrev").GetComponent<Button>()!;
        var next = Find("Canvas/PopupHelp/Panel/PageObjectExplain/ButtonNext").GetComponent<Button>()!;
        Assert.Equal((false, true), (prev.Interactable, next.Interactable));
        Click("Canvas/PopupHelp/Panel/PageObjectExplain/ButtonNext");
        Assert.Equal((true, true), (prev.Interactable, next.Interactable));
        // With the click above this makes six, enough to reach the last of up to seven pages.
        // Clicks made after arriving hit a disabled arrow and change nothing.
        for (int i = 0; i < 5; i++) Click("Canvas/PopupHelp/Panel/PageObjectExplain/ButtonNext");
        Assert.Equal((true, false), (prev.Interactable, next.Interactable));
    }
}
