namespace Nestling.Engine;

/// <summary>
/// The window around a world, as the program may change it: full screen or not, and its size as a
/// window. A headless world has none (<see cref="World.Window"/> is null).
/// </summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }

    /// <summary>The size of the window when it is not full screen, in pixels.</summary>
    (int Width, int Height) WindowedSize { get; }

    /// <summary>Gives the window this size (kept for later when it is full screen now).</summary>
    void SetWindowedSize(int width, int height);

    /// <summary>Raised after the window changed between full screen and a window, or changed its size.</summary>
    event Action? Changed;
}
