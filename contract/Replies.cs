using System.Text.Json.Serialization;

namespace Nestling.School;

/// <summary>A reply that carries nothing but its outcome ("game/prog/save", "game/over", "game/attempt", and every refusal).</summary>
public sealed record Reply(int Code, string? Error)
{
    public static Reply Done { get; } = new(ReplyCode.Done, null);
}

/// <summary>"game/login": the login key on success.</summary>
public sealed record LoginReply(int Code, string? Error, LoginData? Data);

public sealed record LoginData(string Uuid);

/// <summary>
/// "game/userInfo": who is signed in, the day's play window ("HH:mm" local times, both or neither; the
/// game closes outside it) and the furthest level cleared (all 0: a new player). "stars", from the school's own
/// server only, lists the best stars kept per level; a platform without it leaves it out.
/// </summary>
public sealed record UserInfoReply(int Code, string? Error, UserInfoData? Data, string? StartTime, string? EndTime,
    int LastGrade, int LastStage, int LastLevel, IReadOnlyList<LevelStarsRow>? Stars = null);

/// <summary>The best stars kept for one level.</summary>
public sealed record LevelStarsRow(int Stage, int Level, int Stars);

public sealed record UserInfoData(
    [property: JsonConverter(typeof(LenientTextConverter))] string UserNo,
    string Uuid,
    [property: JsonConverter(typeof(LenientBoolConverter))] bool IsGuest,
    string Name);

/// <summary>"game/ranking": the best players first, and the asker's own row (null when not ranked).</summary>
public sealed record RankingReply(int Code, string? Error, RankingData? Data);

public sealed record RankingData(IReadOnlyList<RankingRow> Ranking, RankingRow? Me);

public sealed record RankingRow(int Rank, string Name, int LastStage, int LastLevel, int ClearCount);
