/*
 * Plays a level in a headless host with single key presses and checks what they do to the game
 * state, the popups, the placed blocks and the button focus. Each test has a GameRun of its own,
 * which Dispose ends; Press feeds keys to its host and Window reads its game window. GameState and
 * Time.TimeScale are static, so the class belongs to the "nestling" collection, whose tests xunit
 * does not run in parallel with one another. Tests about blocks place them first, since the keys
 * act on what is on the board.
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
    /// An active object under an inactive parent counts as hidden, and so does null.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.ActiveInHierarchy;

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
        Assert.Equal(0f, Time.TimeScale);
        // the game's keys rest while a popup is open
        Press(Key.Space);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);

        // In the Escape row the same key does both jobs: the first press found nothing open and
        // showed the settings, this one closes them.
        Press(Key.Escape);
        Assert.False(Shown(root));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_message_box_takes_the_keys_from_the_level_under_it()
    {
        VWindowManager.Instance!.ShowMessageBox(eMessageBoxType.OK, "안내");
        // The box need not be there when ShowMessageBox returns, so frames run until it is; a key
        // sent earlier could still reach the level.
        Assert.True(_run.StepUntilLoaded(() => VWindowManager.IsMessageBoxShown), "the message box did not show");
        Press(Key.Space);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);

        Press(Key.Escape); // answers the box; the settings stay closed
        Assert.False(VWindowManager.IsMessageBoxShown);
        Assert.False(Shown(Window.Popup_Setting._root));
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
        // The order is that of placing; with two blocks the third Tab comes back to the first.
        Assert.Same(first, Window.KeyboardUnit);
        Press(Key.Tab);
        Assert.Same(second, Window.KeyboardUnit);
        Press(Key.Tab);
        Assert.Same(first, Window.KeyboardUnit);

        var start = first.Transform.Position;
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Up);
        var moved = first.Transform.Position - start;
        // Two presses to the right and one up, so two steps in X and one in Y.
        Assert.Equal(2 * NeWindow_MainGame.KeyMoveStep, moved.X, 4);
        Assert.Equal(NeWindow_MainGame.KeyMoveStep, moved.Y, 4);
        Assert.Equal(1.5f, second.Transform.Position.X, 3); // the other block stays

        float angle = first.Transform.EulerAngles.Z;
        Press(Key.Q);
        Assert.Equal(angle + NeWindow_MainGame.KeyTurnStep, first.Transform.EulerAngles.Z, 2);
        Press(Key.E);
        Press(Key.E);
        // One Q and two E leave the block one step below its starting angle. Both sides are
        // brought into 0 to 360 before they are compared: from a start of 0 the expected value is
        // 360 minus the step, whichever sign the engine reports.
        Assert.Equal((angle - NeWindow_MainGame.KeyTurnStep + 360f) % 360f, (first.Transform.EulerAngles.Z + 360f) % 360f, 2);

        // while the egg rolls the blocks stay where they are
        Window.OnClick_Play();
        var at = first.Transform.Position;
        Press(Key.Left);
        Assert.Equal(at, first.Transform.Position);
    }

    /// <summary>
    /// The glow spots hang directly under the block and are known by the start of their name; a
    /// destroyed one is not counted.
    /// </summary>
    private static List<GameObject> Handles(NeStageUnit unit)
        => unit.Transform.Children.Select(c => c.GameObject).Where(g => g.Name.StartsWith("FX_GlowSpot", StringComparison.Ordinal) && EngineObject.IsAlive(g)).ToList();

    [Theory]
    [InlineData(false)] // the block just put down
    [InlineData(true)]  // the block the pupil pressed last, put down before another
    public void Q_turns_the_block_just_put_down_or_the_one_last_pressed(bool pressFirst)
    {
        var first = _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(-1f, -1f));
        var second = _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(1.5f, -1f));
        var expected = second;
        if (pressFirst)
        {
            // The click goes to the block's centre in screen pixels, so the block is picked by the
            // pointer as in play.
            _run.Host.Click(_run.Host.WorldToScreen(new Vector2(first.Transform.Position.X, first.Transform.Position.Y)));
            expected = first;
        }
        Assert.Same(expected, Window.KeyboardUnit);
        var other = expected == first ? second : first;
        float angle = expected.Transform.EulerAngles.Z, untouched = other.Transform.EulerAngles.Z;
        Press(Key.Q);
        Assert.Equal((angle + NeWindow_MainGame.KeyTurnStep) % 360f, expected.Transform.EulerAngles.Z % 360f, 2);
        Assert.Equal(untouched, other.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void Tab_shows_the_handles_along_the_turned_block_and_they_turn_with_it_and_stay_while_it_is_picked()
    {
        // A slanted block tells handles on its own line from handles laid out level: at 60 degrees
        // a level offset of 1 gives a cross product of 0.87, far over the 0.05 that AssertAlong
        // allows.
        var block = _run.Place(Wood, ePhysicsObjectScale.Long, new Vector2(-1f, -1f), angle: 60f);
        _run.Host.StepSeconds(3.5f); // the glow of the drop is over
        Assert.Empty(Handles(block));

        Press(Key.Tab);
        AssertAlong(block);
        Press(Key.E);
        Press(Key.E);
        AssertAlong(block);
        // Longer than the 3.5 seconds after which the drop's glow was gone, so only the pick can
        // be keeping the handles.
        _run.Host.StepSeconds(5f);
        AssertAlong(block); // still the keyboard's: the handles stay

        // the egg rolls: no handles; back to editing: they are there again
        Window.OnClick_Play();
        _run.Host.Step(2);
        Assert.Empty(Handles(block));
        Window.OnClick_Pause();
        _run.Host.Step(2);
        AssertAlong(block);
    }

    // two handles, on the block's own line through its centre, one each side
    private static void AssertAlong(NeStageUnit block)
    {
        var handles = Handles(block);
        Assert.Equal(2, handles.Count);
        var c = block.Transform.Position;
        var right = block.Transform.Right;
        var along = new Vector2(right.X, right.Y);
        var offsets = handles.Select(h => new Vector2(h.Transform.Position.X - c.X, h.Transform.Position.Y - c.Y)).ToList();
        foreach (var o in offsets)
        {
            Assert.True(o.Length() > 0.5f, $"a handle at the block's centre: {o}");
            // For a direction of length 1 this is the distance of the handle from the block's
            // line, with a sign for the side.
            float cross = o.X * along.Y - o.Y * along.X;
            Assert.True(MathF.Abs(cross) < 0.05f, $"a handle off the block's line: offset {o}, block along {along}");
        }
        // Offsets on opposite sides of the centre point against each other, which makes their dot
        // product negative.
        Assert.True(Vector2.Dot(offsets[0], offsets[1]) < 0, "both handles on one side");
    }

    [Fact]
    public void In_a_popup_tab_moves_the_focus_and_enter_presses_the_focused_button()
    {
        Press(Key.Escape);
        var settings = Window.Popup_Setting._root!;
        // The buttons in focus order. The checks on the first two hold only while no other kind of
        // control comes before them in that order.
        var buttons = VKeyboardFocus.Focusable(settings).OfType<Button>().ToArray();
        Assert.True(buttons.Length >= 3, "the settings popup has its buttons");

        Press(Key.Tab);
        Assert.Same(buttons[0], VKeyboardFocus.Focused(settings));
        Press(Key.Tab);
        Assert.Same(buttons[1], VKeyboardFocus.Focused(settings));
        // Shift is held down across the Tab press and must be let go again, or the Enter below
        // would be sent with it.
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
        Window.OpenRetryPopup(eFailReason.Stopped);
        _run.Host.StepSeconds(1f);
        var result = Window.Popup_Result._root!;
        Assert.True(Shown(result));
        // Kept so that WaitForLevel can tell the level loaded by the retry from this one.
        var level = _run.Level;
        var retry = VKeyboardFocus.Focusable(result).OfType<Button>()
            .First(b => b.OnClick.PersistentCalls.Any(c => c?.Method == "OnClick_Retry"));
        // a focus order that never reaches the button fails here instead of pressing Tab for ever
        for (var presses = 0; VKeyboardFocus.Focused(result) != retry; presses++)
        {
            Assert.True(presses < 50, "Tab never reached the result's retry button");
            Press(Key.Tab);
        }

        Press(Key.Enter);
        _run.WaitForLevel(level);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
    }
}
