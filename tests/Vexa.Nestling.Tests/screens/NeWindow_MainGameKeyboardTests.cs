/*
 * Sends scripted key presses to a level and checks who receives them: the level itself, an open
 * popup, a message box or the focused button. The same key means different things depending on
 * what is open, so several tests press it again after a popup closes or the game state changes and
 * compare the outcome. Presses within a test build on each other, so their order matters. Results
 * are read from the window, the static NeNetDataCenter and Time.TimeScale.
 */
using System.Numerics;
using Nestling.Engine;
using static Vexa.Nestling.ePhysicsMaterialType;

namespace Vexa.Nestling.Tests.screens;

/// <summary>The keyboard in a level, through the headless host's scripted keys.</summary>
[Collection("nestling")]
public sealed class NeWindow_MainGameKeyboardTests : IDisposable
{
    private readonly GameRun _run = new(1, 2, testLevels: true);

    public void Dispose() => _run.Dispose();

    private NeWindow_MainGame Window => _run.Window;
    private void Press(Key key) => _run.Host.PressKey(key);
    /// <summary>
    /// A missing object counts as hidden, so a False check on its own does not prove that the
    /// object exists.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.ActiveInHierarchy;

    /// <summary>
    /// The button shown is the one for the next press: pause while playing, play while editing.
    /// </summary>
    [Fact]
    public void Space_plays_and_pauses()
    {
        Press(Key.Space);
        Assert.Equal(eGameState.Playing, NeNetDataCenter.GameState);
        Assert.True(Shown(Window.Information.ButtonPause));
        Press(Key.Space);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
        Assert.True(Shown(Window.Information.ButtonPlay));
    }

    [Theory]
    [InlineData(Key.Escape, "settings")]
    [InlineData(Key.F1, "help")]
    public void A_key_opens_its_popup_and_escape_closes_it(Key key, string popup)
    {
        var root = popup == "settings" ? Window.Popup_Setting._root : Window.Popup_Help._root;
        Press(key);
        Assert.True(Shown(root));
        // An open popup stops game time; closing it must bring the scale back to 1.
        Assert.Equal(0f, Time.TimeScale);
        // the game's keys rest while a popup is open
        Press(Key.Space);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);

        // In the settings row this is the same key that opened the popup, so Escape has to act as
        // a toggle there.
        Press(Key.Escape);
        Assert.False(Shown(root));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_message_box_takes_the_keys_from_the_level_under_it()
    {
        VWindowManager.Instance!.ShowMessageBox(eMessageBoxType.OK, "안내");
        // The box is not up as soon as it is asked for. A Space pressed too early would reach the
        // level and start the game.
        Assert.True(_run.StepUntilLoaded(() => VWindowManager.IsMessageBoxShown), "the message box did not show");
        Press(Key.Space);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);

        Press(Key.Escape); // answers the box; the settings stay closed
        Assert.False(VWindowManager.IsMessageBoxShown);
        Assert.False(Shown(Window.Popup_Setting._root));
        // The Space that was ignored under the box now starts play, which shows that the box was
        // what held it back.
        Press(Key.Space);
        Assert.Equal(eGameState.Playing, NeNetDataCenter.GameState);
    }

    [Fact]
    public void H_shows_the_hint_and_delete_clears_the_board_only_while_editing()
    {
        _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(0f, -1f));
        Press(Key.H);
        Assert.True(_run.Level.HintObjRoot!.ChildCount > 0);

        Window.OnClick_Play();
        Press(Key.Delete);
        // The block placed at the start survives Delete during play; the same key removes it once
        // editing resumes.
        Assert.Single(_run.PlacedUnits());

        Press(Key.Space); // back to editing
        Press(Key.Delete);
        Assert.Empty(_run.PlacedUnits());
    }

    [Fact]
    public void Tab_picks_the_placed_blocks_in_turn_and_the_arrows_and_q_e_move_and_turn_the_picked_one()
    {
        var first = _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(-1f, -1f));
        var second = _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(1.5f, -1f));

        Press(Key.Tab);
        Assert.Same(first, Window.KeyboardUnit);
        Press(Key.Tab);
        Assert.Same(second, Window.KeyboardUnit);
        // With two blocks the third Tab wraps round to the first.
        Press(Key.Tab);
        Assert.Same(first, Window.KeyboardUnit);

        var start = first.Transform.Position;
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Up);
        var moved = first.Transform.Position - start;
        Assert.Equal(2 * NeWindow_MainGame.KeyMoveStep, moved.X, 4);
        Assert.Equal(NeWindow_MainGame.KeyMoveStep, moved.Y, 4);
        // Placed at x = 1.5, the second block must not follow the arrows although it was picked in
        // between.
        Assert.Equal(1.5f, second.Transform.Position.X, 3); // the other block stays

        float angle = first.Transform.EulerAngles.Z;
        Press(Key.Q);
        Assert.Equal(angle + NeWindow_MainGame.KeyTurnStep, first.Transform.EulerAngles.Z, 2);
        Press(Key.E);
        Press(Key.E);
        // One Q and two E leave the block one step below the starting angle. Adding 360 and taking
        // the remainder puts both sides in the same range: from 0 with a step of s, both -s and
        // 360 - s compare as 360 - s.
        Assert.Equal((angle - NeWindow_MainGame.KeyTurnStep + 360f) % 360f, (first.Transform.EulerAngles.Z + 360f) % 360f, 2);

        // while the egg rolls the blocks stay where they are
        Window.OnClick_Play();
        var at = first.Transform.Position;
        Press(Key.Left);
        // Compared without a tolerance, since the key must not move the block at all.
        Assert.Equal(at, first.Transform.Position);
    }

    [Fact]
    public void In_a_popup_tab_moves_the_focus_and_enter_presses_the_focused_button()
    {
        Press(Key.Escape);
        var settings = Window.Popup_Setting._root!;
        // Other kinds of focusable items are filtered out, so the checks below hold only while the
        // first two stops of Tab are buttons.
        var buttons = VKeyboardFocus.Focusable(settings).OfType<Button>().ToArray();
        Assert.True(buttons.Length >= 3, "the settings popup has its buttons");

        Press(Key.Tab);
        Assert.Same(buttons[0], VKeyboardFocus.Focused(settings));
        Press(Key.Tab);
        Assert.Same(buttons[1], VKeyboardFocus.Focused(settings));
        // Shift is held across the Tab to step backwards, and released before Enter so that it
        // does not modify that key.
        _run.Host.KeyDown(Key.LeftShift);
        Press(Key.Tab);
        _run.Host.KeyUp(Key.LeftShift);
        Assert.Same(buttons[0], VKeyboardFocus.Focused(settings));

        // the first button continues the game
        Press(Key.Enter);
        Assert.False(Shown(settings));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Enter_in_the_result_presses_its_focused_button()
    {
        // Opens the popup directly, without playing an attempt; the second stepped next lets it
        // appear.
        Window.OpenRetryPopup(eFailReason.Stopped);
        _run.Host.StepSeconds(1f);
        var result = Window.Popup_Result._root!;
        Assert.True(Shown(result));
        var level = _run.Level;
        // Found by the handler it calls, not by caption or position; First throws if no button has
        // it. The loop then presses Tab as often as needed, or not at all if the button already
        // has the focus.
        var retry = VKeyboardFocus.Focusable(result).OfType<Button>()
            .First(b => b.OnClick.PersistentCalls.Any(c => c?.Method == "OnClick_Retry"));
        while (VKeyboardFocus.Focused(result) != retry) Press(Key.Tab);

        Press(Key.Enter);
        // Retry loads the level anew, so the state is checked only after the level read before the
        // press has been replaced.
        _run.WaitForLevel(level);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
    }
}
