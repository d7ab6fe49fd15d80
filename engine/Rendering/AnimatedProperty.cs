namespace Nestling.Engine;

/// <summary>What a track drives: the local transform of its object, or the colour of its sprite renderer.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Degrees about z (the turn in the board's plane).</summary>
    RotationZ,
    ColorR, ColorG, ColorB, ColorA,
}
