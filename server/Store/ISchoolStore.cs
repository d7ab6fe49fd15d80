using Nestling.School;

namespace Nestling.Server;

/// <summary>An account: a pupil (the guest among them) or a teacher; a pupil may belong to one class.</summary>
public sealed record Account(long UserNo, string LoginId, string Name, string PasswordHash, bool IsGuest, bool Disabled,
    AccountRole Role = AccountRole.Pupil, long? ClassId = null)
{
    public bool IsTeacher => Role == AccountRole.Teacher;
}

/// <summary>A player's progress: the last level cleared, the furthest one, and how many clears were saved.</summary>
public sealed record Progress(int LastGrade, int LastStage, int LastLevel, int BestStage, int BestLevel, int ClearCount);

/// <summary>The best stars a player has reached on one level.</summary>
public sealed record LevelStars(int Stage, int Level, int Stars);

/// <summary>A place in the ranking: <see cref="Rank"/> counts from 1, the best first.</summary>
public sealed record RankRow(int Rank, long UserNo, string Name, int BestStage, int BestLevel, int ClearCount);

/// <summary>An account with this login id exists already.</summary>
public sealed class DuplicateAccountException(string loginId) : Exception($"the login id '{loginId}' is taken")
{
    public string LoginId { get; } = loginId;
}

/// <summary>
/// Everything the school server keeps. One file of SQLite for a classroom or a school; one PostgreSQL
/// database for a district, shared by several instances of the server. Login ids compare without
/// regard to case. Calls may come from many threads, and from other processes, at once.
/// </summary>
public interface ISchoolStore
{
    Account? FindAccount(string loginId);
    Account? FindAccount(long userNo);

    /// <summary>Adds a pupil's account; throws <see cref="DuplicateAccountException"/> when the id is taken.</summary>
    long AddAccount(string loginId, string name, string passwordHash, bool isGuest = false);

    /// <summary>Adds an account of any role, in a class or none; throws <see cref="DuplicateAccountException"/> when the id is taken.</summary>
    long AddAccount(NewAccount account);

    /// <summary>Adds many accounts in one transaction: all of them, or (an id taken) none, with <see cref="DuplicateAccountException"/>.</summary>
    void AddAccounts(IReadOnlyList<NewAccount> accounts);

    /// <summary>Which of these login ids are taken (compared without regard to case), as stored.</summary>
    IReadOnlySet<string> TakenLoginIds(IReadOnlyCollection<string> loginIds);

    /// <summary>Every account, by user number.</summary>
    IReadOnlyList<Account> ListAccounts();

    /// <summary>A new password; the account's login keys go with the old one. False when there is no such account.</summary>
    bool SetPassword(long userNo, string passwordHash);

    /// <summary>Removes an account with its keys, progress, play reports and attempts (a teacher's classes go too, their pupils left without one).</summary>
    bool RemoveAccount(long userNo);

    /// <summary>Creates the guest account or brings its name and password in line with the settings.</summary>
    long EnsureGuest(string loginId, string name, string passwordHash);

    /// <summary>Bars or re-admits an account; false when there is none with the id.</summary>
    bool SetDisabled(string loginId, bool disabled);

    /// <summary>Bars or re-admits an account by number (a barred one's keys stop working); false when there is none.</summary>
    bool SetDisabled(long userNo, bool disabled);

    /// <summary>Stores a login key (its digest) for an account, valid until <paramref name="expires"/>; keys expired at <paramref name="now"/> may go.</summary>
    void SaveKey(string keyDigest, long userNo, DateTimeOffset expires, DateTimeOffset now);

    /// <summary>The account of a key that has not expired at <paramref name="now"/>, whose life then runs until <paramref name="newExpiry"/>; null otherwise.</summary>
    long? UseKey(string keyDigest, DateTimeOffset now, DateTimeOffset newExpiry);

    void SaveClear(long userNo, int grade, int stage, int level, DateTimeOffset at);
    Progress? GetProgress(long userNo);

    /// <summary>Keeps the larger of the stars already kept for the level and <paramref name="stars"/> (0 to 3).</summary>
    void SaveStars(long userNo, int stage, int level, int stars);

    /// <summary>The best stars of every level the player has stars kept for, by stage and level.</summary>
    IReadOnlyList<LevelStars> GetStars(long userNo);
    void RecordPlay(long userNo, DateTimeOffset at);

    /// <summary>How many play reports a user has sent, and when the last came (null: none).</summary>
    (int Reports, DateTimeOffset? Last) GetPlays(long userNo);

    /// <summary>
    /// Counts one failed login against <paramref name="key"/> (an account or an address): in the key's window
    /// when that began less than <paramref name="window"/> before <paramref name="now"/>, else in a new one
    /// from now. Kept in the database, so that every instance of a server on it counts the same failures.
    /// </summary>
    void CountLoginFailure(string key, DateTimeOffset now, TimeSpan window);

    /// <summary>The failures counted against <paramref name="key"/> in its window and when that began; null when no window of it is running at <paramref name="now"/>.</summary>
    (int Failures, DateTimeOffset WindowStart)? LoginFailures(string key, DateTimeOffset now, TimeSpan window);

    /// <summary>Players who are not guests, by the furthest level cleared, then by clears, then by who got there first.</summary>
    IReadOnlyList<RankRow> Ranking(int top);

    /// <summary>The user's place in that order, counted by the database; null for a guest, a barred account or one with no clear.</summary>
    RankRow? RankOf(long userNo);

    // ---- classes ----

    long AddClass(long teacherNo, string name);
    SchoolClass? FindClass(long classId);

    /// <summary>The teacher's classes, by name.</summary>
    IReadOnlyList<SchoolClass> ClassesOf(long teacherNo);

    /// <summary>Sets or (both null) clears the class's play window; false when there is no such class.</summary>
    bool SetPlayWindow(long classId, string? start, string? end);

    /// <summary>Puts a pupil in a class, or in none; false when there is no such account.</summary>
    bool SetClass(long userNo, long? classId);

    /// <summary>The class's pupils, by login id.</summary>
    IReadOnlyList<Account> PupilsOf(long classId);

    // ---- attempts ----

    /// <summary>Keeps one attempt (the newest <paramref name="keepPerLevel"/> of a pupil at a level stay).</summary>
    long SaveAttempt(long userNo, AttemptReport report, DateTimeOffset at, int keepPerLevel = 200);

    /// <summary>A pupil's attempts at a level, the newest first.</summary>
    IReadOnlyList<AttemptRecord> Attempts(long userNo, int stage, int level, int max);

    AttemptRecord? FindAttempt(long attemptId);

    /// <summary>How each pupil of the class did at each level tried.</summary>
    IReadOnlyList<LevelStanding> ClassStandings(long classId);

    // ---- what several instances of the server share ----

    /// <summary>Records a teacher's signed-in session by its id's digest; sessions begun before <paramref name="staleBefore"/> go.</summary>
    void StartTeacherSession(string digest, long teacherNo, DateTimeOffset at, DateTimeOffset staleBefore);

    /// <summary>True when the session is the teacher's, not ended, and begun at or after <paramref name="staleBefore"/>.</summary>
    bool TeacherSessionLive(string digest, long teacherNo, DateTimeOffset staleBefore);

    void EndTeacherSession(string digest);

    /// <summary>The keys that protect the teacher page's cookies and forms, as XML text, oldest first.</summary>
    IReadOnlyList<string> SharedKeys();

    /// <summary>Keeps a new key under its name (a key is never changed once kept).</summary>
    void SaveSharedKey(string name, string xml);
}
