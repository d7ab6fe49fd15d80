using System.Collections;
using Nestling.School;
using Nestling.Engine;
using Vexa;

public partial class NetworkManager
{
    /// <summary>
    /// Asks for the ranking ("game/ranking": gameNo, uuid) once, without retries: a popup should not
    /// wait minutes. <paramref name="done"/> runs on the main thread with the ranking, or with
    /// <see cref="NetworkRanking.NotAvailable"/> when the server cannot give one.
    /// </summary>
    public static void RequestRanking(Action<NetworkRanking> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Without a server the callback runs before this method returns; otherwise the coroutine
        // calls it.
        if (!HasServer(nameof(RequestRanking)))
        {
            done(NetworkRanking.NotAvailable);
            return;
        }
        var self = Instance;
        self.StartCoroutine(self.RankingCo(done));
    }

    private IEnumerator RankingCo(Action<NetworkRanking> done)
    {
        using var request = NewRequest(gameUrl + GameApi.Ranking, Form((GameApi.Fields.GameNo, gameId), (GameApi.Fields.Uuid, uuid)));
        yield return request.SendWebRequest();
        done(request.Result == WebRequestResult.Success ? ParseRanking(request.DownloadHandler?.Text ?? "") : NetworkRanking.NotAvailable);
    }

    internal static NetworkRanking ParseRanking(string text)
    {
        if (ReadReply<RankingReply>(text, "ranking") is not { } reply) return NetworkRanking.NotAvailable;
        if (reply.Code != ReplyCode.Done)
            return NetworkRanking.NotAvailable with { Message = reply.Error ?? NetworkRanking.NotAvailableMessage };
        var rows = (reply.Data?.Ranking ?? []).Select(Entry).ToList();
        return new NetworkRanking(true, "", rows, reply.Data?.Me is { } me ? Entry(me) : null);
    }

    private static NetworkRankingEntry Entry(RankingRow row) => new(row.Rank, row.Name ?? "", row.LastStage, row.LastLevel, row.ClearCount);
}
