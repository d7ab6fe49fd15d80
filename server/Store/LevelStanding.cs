namespace Nestling.Server;

/// <summary>A pupil at one level, from the attempts kept: how many, the best stars of a clear (0: never cleared), the last one.</summary>
public sealed record LevelStanding(long UserNo, int Stage, int Level, int Attempts, int BestStars, bool Cleared, DateTimeOffset LastAt);
