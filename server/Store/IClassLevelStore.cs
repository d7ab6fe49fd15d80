namespace Nestling.Server;

/// <summary>A level a teacher shared with a class: its text and the checker's verdict, kept as they came.</summary>
public sealed record ClassLevel(long LevelId, long ClassId, long TeacherNo, string Name, string Level, string Verdict, DateTimeOffset PublishedAt);

/// <summary>How one pupil did at one class level.</summary>
public sealed record ClassLevelStanding(long LevelId, long UserNo, int Attempts, int BestStars, bool Cleared, DateTimeOffset LastAt);

/// <summary>
/// Where the class levels are kept. A store that has them implements this beside <see cref="ISchoolStore"/>;
/// a server whose store does not answers 404 to their calls.
/// </summary>
public interface IClassLevelStore
{
    long PublishClassLevel(long classId, long teacherNo, string name, string level, string verdict, DateTimeOffset at);

    /// <summary>The class's levels, the newest first.</summary>
    IReadOnlyList<ClassLevel> ClassLevels(long classId);

    ClassLevel? FindClassLevel(long levelId);

    /// <summary>Counts an attempt of a pupil at a class level and keeps the best stars.</summary>
    void SaveClassLevelResult(long levelId, long userNo, bool cleared, int stars, DateTimeOffset at);

    /// <summary>Every pupil's standing at every level of the class that they tried.</summary>
    IReadOnlyList<ClassLevelStanding> ClassLevelStandings(long classId);
}
