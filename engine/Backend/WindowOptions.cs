namespace Nestling.Backend;

/// <summary>How the window starts and, for a scripted run, when it stops.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = BackendInfo.WindowTitle;
    /// <summary>Goes full screen (as F11 does) as soon as the window is open.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the world quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame drawn as PNG to this stream (owned by the caller), then stop.</summary>
    public Stream? Screenshot { get; init; }

    /// <summary>Frame time for scripted runs; null takes the measured time of each frame.</summary>
    public float? FixedFrameTime { get; init; }
}
