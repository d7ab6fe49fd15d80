using Nestling.Engine;

namespace Nestling.Backend;

/// <summary>
/// Brings the keyboard into a world's raw input once a frame: first the presses and releases the window
/// layer reported since the last frame, in order (so a tap whose press and release both fall between two
/// frames still counts as a press), then the polled state, which settles what is held now.
/// </summary>
internal sealed class KeySampler
{
    private readonly List<(Key Key, bool Pressed)> _events = new();
    private readonly HashSet<Key> _held = new();

    public void OnKey(Key key, bool pressed)
    {
        if (key != Key.None) _events.Add((key, pressed));
    }

    /// <param name="polled">The keys the device says are down now.</param>
    /// <param name="active">Whether the window has the focus; without it no key reaches the game.</param>
    public void Sample(InputState input, IReadOnlySet<Key> polled, bool active)
    {
        if (active)
            foreach (var (key, pressed) in _events) input.SetKey(key, pressed);
        _events.Clear();
        foreach (var key in _held)
            if (!active || !polled.Contains(key)) input.SetKey(key, false);
        _held.Clear();
        if (!active) return;
        foreach (var key in polled) input.SetKey(key, true);
        _held.UnionWith(polled);
    }
}
