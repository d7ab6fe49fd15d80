namespace Vexa;

/// <summary>
/// The framework's process-wide settings. Nothing in the program writes them; they keep their defaults,
/// which are written once, in <see cref="ResetRunState"/> (the type starts with them, and every run's
/// start-up reset puts them back).
/// </summary>
public class VEngineBase
{
    static VEngineBase() => ResetRunState();

    /// <summary>Every setting back to its default.</summary>
    public static void ResetRunState()
    {
        GameRelease = false;
        Sound = true;
        ContentServerUrl = "http://127.0.0.1:5000";
        TempDataPath = "Assets/VexaKit/Data";
        MailServerHost = "";
        MailServerPort = 587;
        MailServerStartTls = true;
        MailUserName = "";
        MailPasswordVariable = "NESTLING_MAIL_PASSWORD";
    }

    /// <summary>Release-build flag; nothing reads it.</summary>
    public static bool GameRelease;

    /// <summary>Master switch of sound: while false the sound manager plays and loads nothing.</summary>
    public static bool Sound;

    /// <summary>Base address of the content server, without a trailing slash.</summary>
    public static string ContentServerUrl = "";

    /// <summary>Project-relative folder of the framework's data files.</summary>
    public static string TempDataPath = "";

    /// <summary>
    /// The mail server of <see cref="VUtil.SendEMail"/>: host (empty: mail is off), port, whether to
    /// start TLS, and the account. The password is never a setting: it is read from the environment
    /// variable named by <see cref="MailPasswordVariable"/> when the account is set.
    /// </summary>
    public static string MailServerHost = "";
    public static int MailServerPort;
    public static bool MailServerStartTls;
    public static string MailUserName = "";
    public static string MailPasswordVariable = "";

    public static string ContentServerApiUrl => ContentServerUrl + "/api";
}
