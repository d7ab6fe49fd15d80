/// <summary>One row of the ranking: the player's place, shown name and progress.</summary>
public sealed record NetworkRankingEntry(int Rank, string Name, int LastStage, int LastLevel, int ClearCount);

/// <summary>
/// The ranking as the lobby shows it. <see cref="Available"/> is false when the server could not give
/// one; <see cref="Message"/> then says so in Korean.
/// </summary>
public sealed record NetworkRanking(bool Available, string Message, IReadOnlyList<NetworkRankingEntry> Entries, NetworkRankingEntry? Me)
{
    public const string NotAvailableMessage = "지금은 순위를 볼 수 없습니다.";

    public static NetworkRanking NotAvailable { get; } = new(false, NotAvailableMessage, [], null);
}
