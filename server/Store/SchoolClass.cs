namespace Nestling.Server;

/// <summary>
/// A teacher's class. The play window ("HH:mm" local times, both or neither) is when its pupils may
/// play; outside it the game closes.
/// </summary>
public sealed record SchoolClass(long ClassId, long TeacherNo, string Name, string? PlayStart, string? PlayEnd);
