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

    public static string ContentServerApiUrl => ContentServerUrl + "/api";
}
