namespace Nestling.School;

/// <summary>
/// Ours, beyond the platform's calls: levels a teacher made in the game's editor and shared with a class.
/// A teacher signs in from the editor ("game/editor/login", teachers only) and publishes a level with its
/// checker verdict; the class's pupils list, fetch and play them and report each result. A server that
/// knows nothing of them answers 404.
/// </summary>
public static class ClassLevelApi
{
    public const string EditorLogin = "game/editor/login";
    /// <summary>The teacher's name and classes for a key she already holds (the editor opened from her page).</summary>
    public const string EditorClasses = "game/editor/classes";
    /// <summary>The link her page gives to open the game in the editor signed in as her: nestling://editor?uuid=KEY.</summary>
    public const string EditorLinkHost = "editor";
    public const string Publish = "game/classLevel/publish";
    public const string List = "game/classLevel/list";
    public const string Get = "game/classLevel/get";
    public const string Result = "game/classLevel/result";
    public const string Standings = "game/classLevel/standings";

    /// <summary>The largest level text a server keeps (a whole course level is under 10 KB).</summary>
    public const int MaxLevelBytes = 32 * 1024;
    /// <summary>The largest verdict kept beside it.</summary>
    public const int MaxVerdictBytes = 8 * 1024;
    public const int MaxNameLength = 40;

    /// <summary>SHA-256 of a level's text (UTF-8) in upper-case hex: what a verdict names, computed alike on both sides.</summary>
    public static string Digest(string level)
        => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(level)));

    public static class Fields
    {
        public const string ClassId = "classId";
        public const string LevelId = "levelId";
        public const string Name = "name";
        /// <summary>The level's template text (JSON).</summary>
        public const string Level = "level";
        /// <summary>JSON of <see cref="ClassLevelVerdict"/>.</summary>
        public const string Verdict = "verdict";
        public const string Cleared = "cleared";
        public const string Stars = "stars";
    }
}

/// <summary>
/// What the level checker said of a level: passed or not, the failing checks, its summary line, and the
/// SHA-256 (hex) of the level text it was given, so a verdict cannot stand for another level.
/// </summary>
public sealed record ClassLevelVerdict(bool Passed, IReadOnlyList<string> Faults, string Summary, string LevelDigest);

/// <summary>"game/editor/login": the teacher's key, name and classes.</summary>
public sealed record EditorLoginReply(int Code, string? Error, EditorLoginData? Data);

public sealed record EditorLoginData(string Uuid, string Name, IReadOnlyList<ClassRow> Classes);

public sealed record ClassRow(long ClassId, string Name);

/// <summary>"game/classLevel/publish": the new level's number.</summary>
public sealed record PublishReply(int Code, string? Error, long LevelId);

/// <summary>"game/classLevel/list": the pupil's class's levels, the newest first, with the pupil's own attempts and best stars.</summary>
public sealed record ClassLevelListReply(int Code, string? Error, IReadOnlyList<ClassLevelRow>? Data);

public sealed record ClassLevelRow(long LevelId, string Name, int Attempts, int Stars, bool Cleared);

/// <summary>"game/classLevel/get": one level's text.</summary>
public sealed record ClassLevelReply(int Code, string? Error, long LevelId, string Name, string Level);

/// <summary>"game/classLevel/standings": how each pupil of a teacher's class did at each of its levels.</summary>
public sealed record ClassLevelStandingsReply(int Code, string? Error, IReadOnlyList<ClassLevelStandingRow>? Data);

public sealed record ClassLevelStandingRow(long LevelId, string LevelName, string LoginId, string PupilName, int Attempts, int Stars, bool Cleared);
