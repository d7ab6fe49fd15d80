namespace Nestling.Backend;

/// <summary>
/// Whether a desktop display is there to open the window on. Without one the window layer may pick a
/// driver that draws nowhere, and the game would run unseen and never end.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be shown, or null when a display is there (or the platform needs none).</summary>
    public static string? MissingReason(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // a driver chosen on purpose (offscreen, kmsdrm) is the user's decision
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
    }
}
