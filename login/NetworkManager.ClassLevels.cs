using System.Collections;
using Nestling.Engine;
using Nestling.School;
using Vexa;
using static Nestling.School.GameApi.Fields;

public partial class NetworkManager
{
    /// <summary>The teacher's key while she is signed in to the level editor (never a pupil's key).</summary>
    public static string editorUuid = "";
    public static string editorTeacherName = "";

    /// <summary>
    /// One of the class-level calls (form posts of ours under "/api/"), once and without retries: the
    /// editor and the lobby say what went wrong and the teacher or pupil tries again. <paramref name="done"/>
    /// gets the reply's text, or null and the reason (a server without these calls answers 404).
    /// </summary>
    public static void ClassLevelCall(string route, (string Name, object? Value)[] fields, Action<string?, string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // the editor opened by the teacher's link signs in at once, perhaps before the app's own server is up
        if (WaitForSettings(() => ClassLevelCall(route, fields, done))) return;
        if (!HasServer(nameof(ClassLevelCall)))
        {
            done(null, "학교 서버가 정해지지 않았어요.");
            return;
        }
        var self = Instance;
        self.StartCoroutine(self.ClassLevelCo(route, fields, done));
    }

    private IEnumerator ClassLevelCo(string route, (string Name, object? Value)[] fields, Action<string?, string?> done)
    {
        PendingRequests++;
        using var request = NewRequest(gameUrl + route, Form([(GameNo, gameId), .. fields]));
        yield return request.SendWebRequest();
        PendingRequests = Math.Max(0, PendingRequests - 1);
        if (request.Result == WebRequestResult.Success) done(request.DownloadHandler?.Text ?? "", null);
        else if (request.ResponseCode == 404) done(null, "이 학교 서버는 반 레벨을 나누지 않아요.");
        else
        {
            VLogger.WriteWarning("NetworkManager: {0} failed ({1})", route, request.Error);
            done(null, FailedText(request) ?? "학교 서버에 닿지 못했어요. 잠시 뒤에 다시 해 보세요.");
        }
    }
}
