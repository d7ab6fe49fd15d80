using System.Globalization;
using System.Text.Json;
using Nestling.Engine;
using Vexa;
using Vexa.Nestling;

public partial class NetworkManager
{
    /// <summary>Shown in the login panel when the server cannot be reached.</summary>
    public const string LoginUnreachableMessage = "서버에 연결할 수 없습니다. 잠시 후 다시 시도해 주세요.";

    private static LogInPanel? FindPanel() => World.Current?.FindObjectOfType<LogInPanel>();

    /// <summary>Shown when the server answered something the game cannot read.</summary>
    public const string UnreadableReplyMessage = "서버가 알 수 없는 답을 보냈어요. 잠시 후 다시 해 보세요.";

    /// <summary>Shown for a refused login that came without a reason.</summary>
    public const string RefusedWithoutReasonMessage = "로그인하지 못했어요. 아이디와 비밀번호를 확인해 주세요.";

    /// <summary>Shown for an account shut out for good without a reason.</summary>
    public const string BarredWithoutReasonMessage = "이 계정으로는 들어갈 수 없어요. 선생님께 여쭈어 보세요.";

    /// <summary>Shown when the server refused the request itself without saying why ({0}: the HTTP status).</summary>
    public const string RequestRefusedMessage = "서버가 로그인을 받지 않았어요. (HTTP {0})";

    /// <summary>Shown for too many tries without the server's own text ({0}: seconds to wait).</summary>
    public const string TooManyTriesMessage = "로그인을 너무 여러 번 했어요. {0}초 뒤에 다시 해 보세요.";

    private static void OnLoginReply(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the reply is a {root.ValueKind}, not an object");
            int code = ReadInt(root, "code");
            switch (code)
            {
                case 1:
                    var key = ReadText(Member(root, "data"), "uuid");
                    if (string.IsNullOrEmpty(key)) throw new FormatException("a login accepted without \"data\".\"uuid\"");
                    uuid = key;
                    FindPanel()?.GameObject.SetActive(false);
                    break;
                case -1:
                    isLoginning = false;
                    FindPanel()?.ErrorPopup(Reason(root, RefusedWithoutReasonMessage));
                    break;
                case -2:
                    PopupManager.Instance.PopupOpen(false, Reason(root, BarredWithoutReasonMessage), QuitApp, null);
                    break;
                default:
                    throw new FormatException(root.TryGetProperty("code", out _) ? $"the unknown code {code}" : "no \"code\"");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
        {
            // the pupil learns that the answer was no use and may try again; the log keeps what it was
            isLoginning = false;
            VLogger.WriteError("NetworkManager: the login reply could not be read: {0}", e.Message);
            FindPanel()?.ErrorPopup(UnreadableReplyMessage);
        }
    }

    private static string Reason(JsonElement root, string general)
        => ReadText(root, "error") is { } error && !string.IsNullOrWhiteSpace(error) ? error : general;

    private static void OnLoginGivenUp(string status)
    {
        int code = int.TryParse(status, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (code is > 0 and < 500)
        {
            // the server refused the request itself: trying again the same way changes nothing
            isLoginning = false;
            var message = LastFailureText is { Length: > 0 } text ? text
                : code == 429 ? string.Format(CultureInfo.InvariantCulture, TooManyTriesMessage, Math.Max(1, LastFailureRetryAfter))
                : string.Format(CultureInfo.InvariantCulture, RequestRefusedMessage, code);
            FindPanel()?.ErrorPopup(message);
            return;
        }
        OnLoginUnreachable();
    }

    private static void OnLoginUnreachable()
    {
        isLoginning = false;
        var panel = FindPanel();
        panel?.ErrorPopup(LoginUnreachableMessage);
        panel?.OfferRetry(true);
    }

    private static void OnUserInfoReply(string text)
    {
        s_userInfoInFlight = false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            int code = ReadInt(root, "code");
            if (code == -1)
            {
                PopupManager.Instance.PopupOpen(false, ReadText(root, "error") ?? "", QuitApp, null);
                return;
            }
            if (code != 1) return;

            var data = Member(root, "data");
            isLogin = true;
            userNo = ReadText(data, "userNo");
            userName = ReadText(data, "name");
            uuid = ReadText(data, "uuid") ?? "";
            LogTime();
            isGuestLogin = ReadBool(data, "isGuest");
            SetShutDownWindow(ReadText(root, "startTime"), ReadText(root, "endTime"), DateTime.Now);
            RestoreProgress(root);
            ContinueGameStart(ReadInt(root, "lastGrade"), ReadInt(root, "lastStage"), ReadInt(root, "lastLevel"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            VLogger.WriteError("NetworkManager: the user information reply could not be handled: {0}", e.Message);
        }
    }

    /// <summary>
    /// Takes the day's window from "HH:mm" texts. Both must be present and valid, or the window stays as
    /// it was: half a window would close the game at once.
    /// </summary>
    internal static void SetShutDownWindow(string? startTime, string? endTime, DateTime now)
    {
        if (startTime is null || endTime is null) return;
        var day = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var end = DateTime.ParseExact($"{day} {endTime}", "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var start = DateTime.ParseExact($"{day} {startTime}", "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        shutDownEndDateTime = end;
        shutDownStartDateTime = start;
    }

    /// <summary>
    /// True inside the day's shutdown window, judged by the time of day on every day: a window that
    /// starts later than it ends runs across midnight. No window received, never.
    /// </summary>
    public static bool IsShutDownTime(DateTime now)
    {
        if (shutDownStartDateTime == DateTime.MinValue || shutDownEndDateTime == DateTime.MinValue) return false;
        var start = shutDownStartDateTime.TimeOfDay;
        var end = shutDownEndDateTime.TimeOfDay;
        var t = now.TimeOfDay;
        return start > end ? start <= t || t <= end : start <= t && t <= end;
    }

    /// <summary>
    /// The course comes back from the reply: the furthest level in "lastStage"/"lastLevel" and, from a server
    /// that keeps them, the best stars per level in "stars" ([{"stage":1,"level":2,"stars":3},…]).
    /// </summary>
    private static void RestoreProgress(JsonElement root)
    {
        var kept = new List<(int, int, int)>();
        if (Member(root, "stars") is { ValueKind: JsonValueKind.Array } list)
            foreach (var e in list.EnumerateArray())
            {
                try { kept.Add((ReadInt(e, "stage"), ReadInt(e, "level"), ReadInt(e, "stars"))); }
                catch (Exception x) when (x is FormatException or InvalidOperationException or OverflowException) { kept.Add((0, 0, 0)); }
            }
        int skipped = NeNetDataCenter.RestoreProgress(ReadInt(root, "lastStage"), ReadInt(root, "lastLevel"), kept);
        if (skipped > 0) VLogger.WriteWarning("NetworkManager: {0} entries of the kept progress were outside the stages and levels and were skipped", skipped);
    }

    private static void ContinueGameStart(int lastGrade, int lastStage, int lastLevel)
    {
        var lobby = NeWindow_Lobby.Instance ?? throw new InvalidOperationException("the lobby window is not loaded");
        if (lastGrade == 0 && lastStage == 0 && lastLevel == 0)
        {
            lobby.BaseSetting.isTutorial = true;
            lobby.OnClickMain_GameStart();
            return;
        }
        lobby.BaseSetting.isTutorial = false;
        var stages = NeRoot.Instance?.DataInfo_Stages ?? [];
        if (lastStage < 1 || lastStage > stages.Length)
        {
            VLogger.WriteError("NetworkManager: the server's last stage {0} is not one of the {1} stages; the lobby opens without it", lastStage, stages.Length);
            lobby.OnClickMain_GameStart();
            return;
        }
        NeNetDataCenter.Stage = lastStage;
        VSoundManager.Instance?.PlayEffect(NeBase.Sound_ButtonClick, 1, 0);
        var record = stages[lastStage - 1];
        lobby.OpenLevelWindow(record.Stage, record.LevelCount);
        lobby.OnClickMain_GameStart();
    }

    private static void OnStageClearReply(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            VLogger.Write("NetworkManager: progress saved, code {0} {1}", ReadInt(doc.RootElement, "code"), ReadText(doc.RootElement, "error") ?? "");
        }
        catch (JsonException e)
        {
            VLogger.WriteError("NetworkManager: the progress save reply could not be read: {0}", e.Message);
        }
    }

    private static void OnQuitReply(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            ReadInt(doc.RootElement, "code");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            VLogger.WriteError("NetworkManager: the play report reply could not be read: {0}", e.Message);
        }
    }

    // ---- reading replies: a missing member reads as 0, false or null ----

    internal static JsonElement Member(JsonElement obj, string name)
        => obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) ? v : default;

    internal static int ReadInt(JsonElement obj, string name)
    {
        var v = Member(obj, name);
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.GetInt32(),
            JsonValueKind.String => int.Parse(v.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture),
            JsonValueKind.Undefined or JsonValueKind.Null => 0,
            _ => throw new FormatException($"\"{name}\" is not a number"),
        };
    }

    internal static bool ReadBool(JsonElement obj, string name)
    {
        var v = Member(obj, name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.String => bool.Parse(v.GetString()!),
            JsonValueKind.Number => v.GetInt32() != 0,
            _ => false,
        };
    }

    internal static string? ReadText(JsonElement obj, string name)
    {
        var v = Member(obj, name);
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Undefined or JsonValueKind.Null => null,
            _ => v.GetRawText(),
        };
    }
}
