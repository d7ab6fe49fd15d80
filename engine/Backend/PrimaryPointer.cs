using System.Numerics;
using Nestling.Engine;

namespace Nestling.Backend;

/// <summary>
/// Decides what drives the primary pointer (button 0) each frame: the mouse's left button, or the first
/// finger on a touch screen while no mouse button is down. After a finger lifts, the pointer stays where
/// it was released until the mouse moves, so a tap is not followed by a jump to a stale mouse position.
/// </summary>
public sealed class PrimaryPointer
{
    private Vector2 _lastMouse;
    private bool _seenMouse;

    public Vector2 Position { get; private set; }
    public bool Pressed { get; private set; }
    public bool TouchDriving { get; private set; }

    /// <param name="mouse">mouse position in screen pixels (bottom-left origin)</param>
    /// <param name="mouseLeft">whether the left mouse button is down</param>
    /// <param name="touches">this frame's touches in screen pixels</param>
    public void Update(Vector2 mouse, bool mouseLeft, IReadOnlyList<Touch> touches)
    {
        bool mouseMoved = !_seenMouse || mouse != _lastMouse;
        _lastMouse = mouse;
        _seenMouse = true;

        if (mouseLeft)
        {
            TouchDriving = false;
            Position = mouse;
            Pressed = true;
            return;
        }

        Touch? active = null, ended = null;
        foreach (var t in touches)
        {
            if (t.Phase == TouchPhase.Ended) ended ??= t;
            else { active = t; break; }
        }

        if (active is { } a)
        {
            TouchDriving = true;
            Position = a.Position;
            Pressed = true;
            return;
        }

        Pressed = false;
        if (TouchDriving)
        {
            if (ended is { } e) { Position = e.Position; return; }
            if (!mouseMoved) return;
            TouchDriving = false;
        }
        Position = mouse;
    }
}
