namespace Nestling.Engine;

/// <summary>
/// The program's folders on disk. The persistent data folder follows the desktop rules for user data:
/// "$XDG_DATA_HOME/Nestling" (or "~/.local/share/Nestling"); the app's data folder is "Data" inside it.
/// Both are created on first use. The streaming-assets folder is the content folder the program ships
/// with. The variables are read on every call, so a test can point them at a folder of its own.
/// </summary>
public static class AppFolders
{
    public const string AppName = "Nestling";

    /// <summary>Environment variable naming the content folder; otherwise the folder above the Resources found by the resource store.</summary>
    public const string StreamingAssetsVariable = "NESTLING_STREAMING_ASSETS";

    public static string PersistentDataPath => Ensure(Path.Combine(DataHome(), AppName));

    public static string DataPath => Ensure(Path.Combine(PersistentDataPath, "Data"));

    /// <summary>The shipped content folder ("content/"), or the program's folder when none is found.</summary>
    public static string StreamingAssetsPath
    {
        get
        {
            var env = Environment.GetEnvironmentVariable(StreamingAssetsVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            var resources = ResourceStore.FindContentRoot();
            return resources is not null ? Path.GetDirectoryName(resources)! : AppContext.BaseDirectory;
        }
    }

    private static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The rules ignore a relative value.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share");
    }

    private static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
