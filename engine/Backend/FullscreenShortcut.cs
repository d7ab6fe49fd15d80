using Nestling.Engine;

namespace Nestling.Backend;

/// <summary>F11, or Alt+Enter, switches between a window and the full screen.</summary>
public static class FullscreenShortcut
{
    public static bool Pressed(InputState input)
        => input.GetKeyDown(Key.F11)
           || (input.GetKeyDown(Key.Enter) && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)));
}
