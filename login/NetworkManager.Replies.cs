using System.Globalization;
using System.Text.Json;
using Nestling.Engine;
using Vexa;
using Nestling.School;

public partial class NetworkManager
{
    /// <summary>Shown in the login panel when the server cannot be reached.</summary>
    public const string LoginUnreachableMessage = "서버에 연결할 수 없습니다. 잠시 후 다시 시도해 주세요.";

    private static LogInPanel? FindPanel() => World.Current?.FindObjectOfType<LogInPanel>();

    /// <summary>
    /// A login completed ("game/userInfo" answered with code 1): the state above is set, the heartbeat runs,
    /// and the handlers get the last level cleared (all 0: a new player). Raised on the main thread.
    /// </summary>
    public static event Action<UserInfoReply>? UserInfoReceived;

    private static T? ReadReply<T>(string text, string what) where T : class
    {
        try
        {
            return SchoolJson.Read<T>(text) ?? throw new JsonException("the reply is null");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            VLogger.WriteError("NetworkManager: the {0} reply could not be read: {1}", what, e.Message);
            return null;
        }
    }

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
        var reply = ReadReply<LoginReply>(text, "login");
        switch (reply?.Code)
        {
            case ReplyCode.Done when !string.IsNullOrEmpty(reply.Data?.Uuid):
                uuid = reply.Data.Uuid;
                FindPanel()?.GameObject.SetActive(false);
                break;
            case ReplyCode.Refused:
                isLoginning = false;
                FindPanel()?.ErrorPopup(Reason(reply.Error, RefusedWithoutReasonMessage));
                break;
            case ReplyCode.RefusedForGood:
                PopupManager.Instance.PopupOpen(false, Reason(reply.Error, BarredWithoutReasonMessage), QuitApp, null);
                break;
            default:
                // the pupil learns that the answer was no use and may try again; the log keeps what it was
                if (reply is not null)
                    VLogger.WriteError("NetworkManager: the login reply could not be read: {0}", reply.Code == ReplyCode.Done ? "a login accepted without \"data\".\"uuid\"" : $"the unknown code {reply.Code}");
                isLoginning = false;
                FindPanel()?.ErrorPopup(UnreadableReplyMessage);
                break;
        }
    }

    private static string Reason(string? error, string general) => string.IsNullOrWhiteSpace(error) ? general : error;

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
        if (ReadReply<UserInfoReply>(text, "user information") is not { } reply) return;
        if (reply.Code == ReplyCode.Refused)
        {
            PopupManager.Instance.PopupOpen(false, reply.Error ?? "", QuitApp, null);
            return;
        }
        if (reply.Code != ReplyCode.Done) return;
        if (reply.Data is not { } data)
        {
            VLogger.WriteError("NetworkManager: the user information reply has no data");
            return;
        }
        isLogin = true;
        userNo = data.UserNo;
        userName = data.Name;
        uuid = data.Uuid ?? "";
        LogTime();
        isGuestLogin = data.IsGuest;
        try
        {
            SetShutDownWindow(reply.StartTime, reply.EndTime, DateTime.Now);
        }
        catch (FormatException e)
        {
            // the login stands; a window that cannot be read leaves the lobby where it is
            VLogger.WriteError("NetworkManager: the user information reply could not be handled: {0}", e.Message);
            return;
        }
        if (UserInfoReceived is not { } handlers)
        {
            VLogger.WriteError("NetworkManager: the login completed, but no window listens for it");
            return;
        }
        foreach (Action<UserInfoReply> handler in handlers.GetInvocationList())
        {
            // one failing listener must not keep the others from the news
            try { handler(reply); }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
            {
                VLogger.WriteError("NetworkManager: the user information could not be handled: {0}", e.Message);
            }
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

    private static void OnStageClearReply(string text)
    {
        if (ReadReply<Reply>(text, "progress save") is { } reply)
            VLogger.Write("NetworkManager: progress saved, code {0} {1}", reply.Code, reply.Error ?? "");
    }

    private static void OnQuitReply(string text) => ReadReply<Reply>(text, "play report");
}
