using System.Numerics;

namespace Nestling.Backend;

/// <summary>
/// Where the mouse is, in window pixels. The polled position can stand still while a button is held
/// (the window layer may hand updates to its pointer capture), which froze every drag; motion events keep
/// coming, so they win when they have news, and the poll counts only when it moves.
/// </summary>
public sealed class MousePosition
{
    private bool _known;
    private Vector2 _lastPolled;

    public Vector2 Position { get; private set; }

    /// <param name="polled">this frame's polled position</param>
    /// <param name="motion">the last motion event's position when one arrived since the last frame</param>
    public Vector2 Update(Vector2 polled, Vector2? motion)
    {
        if (motion is { } m) Position = m;
        else if (!_known || polled != _lastPolled) Position = polled;
        _known = true;
        _lastPolled = polled;
        return Position;
    }
}
