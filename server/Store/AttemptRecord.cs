using Nestling.School;

namespace Nestling.Server;

/// <summary>One attempt as kept: whose, when, and what the game reported.</summary>
public sealed record AttemptRecord(long AttemptId, long UserNo, DateTimeOffset At, AttemptReport Report);
