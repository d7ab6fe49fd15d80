using System.Collections;
using Nestling.Engine;
using Nestling.School;
using Vexa;
using static Nestling.School.GameApi.Fields;

public partial class NetworkManager
{
    // The server answered "game/attempt" with 404: it keeps no attempts, and is not asked again this run.
    private static bool s_attemptsRefused;

    /// <summary>Attempts sent this run (reports dropped before sending not counted).</summary>
    public static int AttemptsSent { get; private set; }

    /// <summary>
    /// Reports one attempt at a level ("game/attempt": userNo, gameNo, uuid, attempt as JSON), once and
    /// without retries: a lost attempt costs the teacher one line. Nothing goes out for a guest, before
    /// the login is complete, or to a server that does not know the call.
    /// </summary>
    public static void ReportAttempt(AttemptReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (string.IsNullOrEmpty(userNo) || isGuestLogin || s_attemptsRefused || !HasServer(nameof(ReportAttempt))) return;
        var json = AttemptJson(report);
        var self = Instance;
        self.StartCoroutine(self.AttemptCo(json));
    }

    /// <summary>The report as JSON within <see cref="AttemptReport.MaxBytes"/>: a path too long for it keeps every second point until it fits.</summary>
    internal static string AttemptJson(AttemptReport report)
    {
        var json = SchoolJson.Write(report);
        while (System.Text.Encoding.UTF8.GetByteCount(json) > AttemptReport.MaxBytes && report.Path.Count > 1)
        {
            report = report with { Path = report.Path.Where((_, i) => i % 2 == 0).ToList() };
            json = SchoolJson.Write(report);
        }
        return json;
    }

    private IEnumerator AttemptCo(string json)
    {
        PendingRequests++;
        AttemptsSent++;
        using var request = NewRequest(gameUrl + GameApi.Attempt, Form((UserNo, userNo), (GameNo, gameId), (Uuid, uuid), (Attempt, json)));
        yield return request.SendWebRequest();
        PendingRequests = Math.Max(0, PendingRequests - 1);
        if (request.ResponseCode == 404)
        {
            s_attemptsRefused = true;
            VLogger.Write("NetworkManager: the server keeps no attempts (404); none is sent again this run");
        }
        else if (request.Result != WebRequestResult.Success)
            VLogger.WriteWarning("NetworkManager: an attempt report failed ({0})", request.Error);
    }
}
