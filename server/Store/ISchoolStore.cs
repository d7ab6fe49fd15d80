namespace Nestling.Server;

public sealed record Account(long UserNo, string LoginId, string Name, string PasswordHash, bool IsGuest, bool Disabled);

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
/// Everything the school server keeps. One file of SQLite for a classroom; a shared database can take
/// its place for a whole school. Login ids compare without regard to case. Calls may come from many
/// threads at once.
/// </summary>
public interface ISchoolStore
{
    Account? FindAccount(string loginId);
    Account? FindAccount(long userNo);

    /// <summary>Adds an account; throws <see cref="DuplicateAccountException"/> when the id is taken.</summary>
    long AddAccount(string loginId, string name, string passwordHash, bool isGuest = false);

    /// <summary>Creates the guest account or brings its name and password in line with the settings.</summary>
    long EnsureGuest(string loginId, string name, string passwordHash);

    /// <summary>Bars or re-admits an account; false when there is none with the id.</summary>
    bool SetDisabled(string loginId, bool disabled);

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

    /// <summary>Players who are not guests, by the furthest level cleared, then by clears, then by who got there first.</summary>
    IReadOnlyList<RankRow> Ranking(int top);

    /// <summary>The user's place in that order, counted by the database; null for a guest, a barred account or one with no clear.</summary>
    RankRow? RankOf(long userNo);
}
