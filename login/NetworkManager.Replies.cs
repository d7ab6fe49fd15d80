/*
 * Handles the server's answers to the login, user information, progress and play report requests,
 * and keeps the daily shutdown window. A login reply only yields the uuid; the user information
 * reply marks the player as logged in, stores the window and moves the lobby on to the tutorial or
 * the last stage. The handlers share the manager's static login state and branch on the reply's
 * code, where 1 is success. The JSON readers at the end also serve the ranking.
 */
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

    private static void OnLoginReply(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            int code = ReadInt(root, "code");
            switch (code)
            {
                case 1:
                    uuid = ReadText(Member(root, "data"), "uuid") ?? "";
                    FindPanel()?.GameObject.SetActive(false);
                    break;
                case -1:
                    // LogInPanel keeps its buttons disabled while this flag is set, so it must be
                    // cleared before the player can try again. The error text set next differs
                    // from the panel's connecting text, which keeps the panel from hiding it on
                    // its next update.
                    isLoginning = false;
                    FindPanel()?.ErrorPopup(ReadText(root, "error") ?? "");
                    break;
                case -2:
                    // The flag stays set here, so the login buttons remain disabled behind the
                    // popup, which is given QuitApp.
                    PopupManager.Instance.PopupOpen(false, ReadText(root, "error") ?? "", QuitApp, null);
                    break;
                default:
                    // No login came of it: the panel takes the next try.
                    isLoginning = false;
                    VLogger.WriteWarning("NetworkManager: the login reply has the unknown code {0}", code);
                    break;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            isLoginning = false;
            VLogger.WriteError("NetworkManager: the login reply could not be read: {0}", e.Message);
        }
    }

    private static void OnLoginGivenUp(string status)
    {
        isLoginning = false;
        // Replaces the connecting text if the panel is already showing it.
        FindPanel()?.ErrorPopup(LoginUnreachableMessage);
    }

    private static void OnUserInfoReply(string text)
    {
        // Cleared before parsing, so an unreadable or refused reply resets it as well.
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
            // A missing code reads as 0 and ends here, with the login state untouched.
            if (code != 1) return;

            // The identity fields sit under data, while the times and the last progress are read
            // from the root.
            var data = Member(root, "data");
            isLogin = true;
            userNo = ReadText(data, "userNo");
            uuid = ReadText(data, "uuid") ?? "";
            LogTime();
            isGuestLogin = ReadBool(data, "isGuest");
            SetShutDownWindow(ReadText(root, "startTime"), ReadText(root, "endTime"), DateTime.Now);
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
        // Both texts are parsed into locals before either field is assigned, so a bad one, such as
        // "9:00" without its leading zero, throws and leaves the old window whole. OnUserInfoReply
        // logs the exception.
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
        // DateTime.MinValue marks a window that was never received.
        if (shutDownStartDateTime == DateTime.MinValue || shutDownEndDateTime == DateTime.MinValue) return false;
        var start = shutDownStartDateTime.TimeOfDay;
        var end = shutDownEndDateTime.TimeOfDay;
        var t = now.TimeOfDay;
        // For 22:00 to 06:00, 23:30 passes the first test and 05:00 the second, while 12:00 passes
        // neither. For 01:00 to 05:00 both tests must hold. The bounds are inclusive to the
        // instant: 06:00:00 is inside, 06:00:01 is not.
        return start > end ? start <= t || t <= end : start <= t && t <= end;
    }

    private static void ContinueGameStart(int lastGrade, int lastStage, int lastLevel)
    {
        // The exception is caught and logged by OnUserInfoReply.
        var lobby = NeWindow_Lobby.Instance ?? throw new InvalidOperationException("the lobby window is not loaded");
        // All three at zero, which is also how missing members read, means no progress yet and
        // leads to the tutorial. The flag is set before the game start is called.
        if (lastGrade == 0 && lastStage == 0 && lastLevel == 0)
        {
            lobby.BaseSetting.isTutorial = true;
            lobby.OnClickMain_GameStart();
            return;
        }
        lobby.BaseSetting.isTutorial = false;
        // Without a root the list is empty, so every stage number falls into the error branch
        // below and the lobby still starts.
        var stages = NeRoot.Instance?.DataInfo_Stages ?? [];
        if (lastStage < 1 || lastStage > stages.Length)
        {
            VLogger.WriteError("NetworkManager: the server's last stage {0} is not one of the {1} stages; the lobby opens without it", lastStage, stages.Length);
            lobby.OnClickMain_GameStart();
            return;
        }
        NeNetDataCenter.Stage = lastStage;
        VSoundManager.Instance?.PlayEffect(NeBase.Sound_ButtonClick, 1, 0);
        // Stage numbers count from 1: stage 3 is stages[2]. The range check above keeps this index
        // valid.
        var record = stages[lastStage - 1];
        lobby.OpenLevelWindow(record.Stage, record.LevelCount);
        lobby.OnClickMain_GameStart();
    }

    private static void OnStageClearReply(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // The code is only logged; a refused save changes no state here.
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

    /// <summary>
    /// Accepts 7 and "7" alike, and gives 0 for a missing or null member. A fraction such as 2.5, a
    /// boolean, an object or an array throws FormatException, so a malformed reply is not mistaken
    /// for a zero.
    /// </summary>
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

    /// <summary>
    /// True, a non-zero number and the text "true" in any letter case give true; null, objects and
    /// a missing member give false. Other text, such as "yes", throws FormatException.
    /// </summary>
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

    /// <summary>
    /// A value that is not a string comes back as its JSON source, so the number 12 gives "12" and
    /// userNo may arrive in either form. Null lets callers supply their own fallback with ??.
    /// </summary>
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
