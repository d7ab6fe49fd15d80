namespace Vexa;

/// <summary>The framework's process-wide settings. Nothing in the program writes them; they keep their defaults.</summary>
public class VEngineBase
{
    /// <summary>Release-build flag; nothing reads it.</summary>
    public static bool GameRelease = false;

    /// <summary>Master switch of sound: while false the sound manager plays and loads nothing.</summary>
    public static bool Sound = true;

    /// <summary>Base address of the content server, without a trailing slash.</summary>
    public static string ContentServerUrl = "http://127.0.0.1:5000";

    /// <summary>Project-relative folder of the framework's data files.</summary>
    public static string TempDataPath = "Assets/VexaKit/Data";

    /// <summary>
    /// The mail server of <see cref="VUtil.SendEMail"/>: host (empty: mail is off), port, whether to
    /// start TLS, and the account. The password is never a setting: it is read from the environment
    /// variable named by <see cref="MailPasswordVariable"/> when the account is set.
    /// </summary>
    public static string MailServerHost = "";
    public static int MailServerPort = 587;
    public static bool MailServerStartTls = true;
    public static string MailUserName = "";
    public static string MailPasswordVariable = "NESTLING_MAIL_PASSWORD";

    public static string ContentServerApiUrl => ContentServerUrl + "/api";
}
