/*
 * Fetches the ranking and turns the server's reply into a NetworkRanking for the caller's
 * callback. RequestRanking starts RankingCo on the manager's instance; the coroutine sends the
 * form, waits, and passes the body to ParseRanking. A refusal or malformed JSON becomes an
 * unavailable result, so callers look at the result instead of catching.
 */
using System.Collections;
using System.Text.Json;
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
        using var request = NewRequest(gameUrl + "game/ranking", Form(("gameNo", gameId), ("uuid", uuid)));
        yield return request.SendWebRequest();
        // A missing body becomes empty text, which the JSON parser rejects, so it too ends as
        // NotAvailable.
        done(request.Result == WebRequestResult.Success ? ParseRanking(request.DownloadHandler?.Text ?? "") : NetworkRanking.NotAvailable);
    }

    internal static NetworkRanking ParseRanking(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // A missing code reads as 0 and counts as a refusal; the server's error text, if
            // present, replaces the standard message.
            if (ReadInt(root, "code") != 1)
                return NetworkRanking.NotAvailable with { Message = ReadText(root, "error") ?? NetworkRanking.NotAvailableMessage };
            // A missing data or ranking member reads as an undefined element, so the result still
            // succeeds, with no rows.
            var data = Member(root, "data");
            var rows = new List<NetworkRankingEntry>();
            var list = Member(data, "ranking");
            if (list.ValueKind == JsonValueKind.Array)
                foreach (var row in list.EnumerateArray()) rows.Add(Entry(row));
            var me = Member(data, "me");
            return new NetworkRanking(true, "", rows, me.ValueKind == JsonValueKind.Object ? Entry(me) : null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            VLogger.WriteError("NetworkManager: the ranking reply could not be read: {0}", e.Message);
            return NetworkRanking.NotAvailable;
        }
    }

    private static NetworkRankingEntry Entry(JsonElement row)
        => new(ReadInt(row, "rank"), ReadText(row, "name") ?? "", ReadInt(row, "lastStage"), ReadInt(row, "lastLevel"), ReadInt(row, "clearCount"));
}
