/*
 * Checks how MousePosition.Update joins the polled position with an optional one from motion
 * events: the event wins, and its position is kept while the poll repeats its old value.
 */
using System.Numerics;
using Nestling.Backend;

namespace Nestling.App.Tests.Backend;

public sealed class MousePositionTests
{
    [Fact]
    public void A_drag_follows_the_motion_events_while_the_poll_stands_still()
    {
        var m = new MousePosition();
        var pressedAt = new Vector2(100, 100);
        Assert.Equal(pressedAt, m.Update(pressedAt, null));
        // the poll freezes at the press; motion events report the drag
        Assert.Equal(new Vector2(80, 110), m.Update(pressedAt, new Vector2(80, 110)));
        // Returning the unchanged poll here would throw the drag back from (80, 110) to (100,
        // 100).
        Assert.Equal(new Vector2(80, 110), m.Update(pressedAt, null));
        Assert.Equal(new Vector2(40, 130), m.Update(pressedAt, new Vector2(40, 130)));
    }

    [Fact]
    public void Without_motion_events_the_poll_drives_the_position()
    {
        var m = new MousePosition();
        Assert.Equal(new Vector2(5, 5), m.Update(new Vector2(5, 5), null));
        Assert.Equal(new Vector2(9, 7), m.Update(new Vector2(9, 7), null));
    }
}
