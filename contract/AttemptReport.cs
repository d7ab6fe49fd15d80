namespace Nestling.School;

/// <summary>
/// One attempt at a level, as the game reports it to "game/attempt": what was placed, the egg, how it
/// ended, how long it took, and where the egg went (world units, sampled at <see cref="PathHz"/>).
/// <see cref="View"/> is the part of the world the level's picture shows, so a path can be drawn over it.
/// </summary>
public sealed record AttemptReport(int Stage, int Level, IReadOnlyList<PlacedBlock> Blocks, string Egg, string Outcome,
    string? FailReason, double EditSeconds, double PlaySeconds, IReadOnlyList<PathPoint> Path, int Stars = 0, AttemptView? View = null)
{
    /// <summary>Samples of the egg's path per second of play.</summary>
    public const int PathHz = 10;

    /// <summary>The longest path kept: a minute of play; later points are dropped.</summary>
    public const int MaxPathPoints = 600;

    /// <summary>The most blocks one attempt may name.</summary>
    public const int MaxBlocks = 64;

    /// <summary>The largest report accepted, in bytes of JSON.</summary>
    public const int MaxBytes = 16 * 1024;

    public const string Cleared = "clear";
    public const string Failed = "fail";
}

/// <summary>A block on the board: its kind (template name), where it stands and its angle in degrees.</summary>
public sealed record PlacedBlock(string Kind, float X, float Y, float Angle);

/// <summary>A point of the path (a value, so that sampling in play allocates nothing).</summary>
public readonly record struct PathPoint(float X, float Y);

/// <summary>The world a level's 16:9 picture shows: its centre and half its height (the level's board, fitted).</summary>
public sealed record AttemptView(float CenterX, float CenterY, float HalfHeight)
{
    public const float Aspect = 16f / 9f;
}
