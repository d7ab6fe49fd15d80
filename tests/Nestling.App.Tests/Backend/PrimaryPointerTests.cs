/*
 * Checks how PrimaryPointer.Update picks one position and pressed state per frame from the mouse
 * and the touches. A held mouse button comes first, then an active finger. The pointer remembers
 * earlier calls, so the order of updates within a test matters.
 */
using System.Numerics;
using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App.Tests.Backend;

public sealed class PrimaryPointerTests
{
    private static readonly Vector2 MouseAt = new(10, 10);
    private static readonly Vector2 FingerAt = new(500, 300);

    /// <summary>
    /// The touch id stays 1, so that successive frames describe the same finger.
    /// </summary>
    private static Touch[] Finger(TouchPhase phase, Vector2? at = null) => [new Touch(1, at ?? FingerAt, phase)];

    [Fact]
    public void Mouse_alone_drives_the_pointer()
    {
        var p = new PrimaryPointer();
        p.Update(MouseAt, mouseLeft: true, []);
        Assert.Equal((MouseAt, true), (p.Position, p.Pressed));
        p.Update(MouseAt + Vector2.One, mouseLeft: false, []);
        Assert.Equal((MouseAt + Vector2.One, false), (p.Position, p.Pressed));
    }

    [Fact]
    public void A_tap_presses_and_releases_where_the_finger_was_and_stays_until_the_mouse_moves()
    {
        var p = new PrimaryPointer();
        // Gives the pointer a mouse position from before the touch; the calls below repeat it, so
        // the mouse counts as still.
        p.Update(MouseAt, false, []);
        p.Update(MouseAt, false, Finger(TouchPhase.Began));
        Assert.Equal((FingerAt, true), (p.Position, p.Pressed));
        p.Update(MouseAt, false, Finger(TouchPhase.Moved, FingerAt + new Vector2(5, 0)));
        Assert.Equal((FingerAt + new Vector2(5, 0), true), (p.Position, p.Pressed));
        // The lifting frame still moves the pointer, so the release lands at (506, 300), not at
        // the last point held.
        p.Update(MouseAt, false, Finger(TouchPhase.Ended, FingerAt + new Vector2(6, 0)));
        Assert.Equal((FingerAt + new Vector2(6, 0), false), (p.Position, p.Pressed));

        // the mouse has not moved: no jump back to it
        p.Update(MouseAt, false, []);
        Assert.Equal(FingerAt + new Vector2(6, 0), p.Position);

        p.Update(MouseAt + Vector2.UnitX, false, []);
        Assert.Equal(MouseAt + Vector2.UnitX, p.Position);
        Assert.False(p.TouchDriving);
    }

    [Fact]
    public void A_held_mouse_button_wins_over_a_finger()
    {
        var p = new PrimaryPointer();
        // Both devices press here, so only the position tells which one won.
        p.Update(MouseAt, true, Finger(TouchPhase.Began));
        Assert.Equal((MouseAt, true), (p.Position, p.Pressed));
    }

    [Fact]
    public void The_first_active_finger_leads_when_an_earlier_one_has_lifted()
    {
        var p = new PrimaryPointer();
        // The lifted finger comes first in the array; taking the first entry blindly would give
        // (1, 1) and no press.
        Touch[] touches = [new Touch(1, new Vector2(1, 1), TouchPhase.Ended), new Touch(2, FingerAt, TouchPhase.Stationary)];
        p.Update(MouseAt, false, touches);
        Assert.Equal((FingerAt, true), (p.Position, p.Pressed));
    }
}
