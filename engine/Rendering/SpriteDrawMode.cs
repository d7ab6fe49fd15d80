namespace Nestling.Engine;

/// <summary>How a sprite renderer lays out its sprite.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,
    /// <summary>A 9-patch at the renderer's size: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
}
