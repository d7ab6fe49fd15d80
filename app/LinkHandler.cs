using System.Diagnostics;
using System.Text;

namespace Nestling.App;

/// <summary>
/// Registers the app with the desktop for its link scheme ("nestling://…"), so that the school platform's
/// link opens the game with <c>--link URL</c>. Only ever on the user's command. On Linux: a desktop entry
/// in the user's applications folder, and the desktop's default handler for the scheme when xdg-mime is
/// there. On Windows: the scheme's key in the user's own part of the registry (no administrator needed).
/// On macOS the app bundle declares the scheme itself.
/// </summary>
public static class LinkHandler
{
    /// <summary>The scheme's key under HKEY_CURRENT_USER.</summary>
    public const string WindowsKey = @"Software\Classes\" + DeepLinkManager.LinkScheme;

    /// <summary>One registry value: its key under HKEY_CURRENT_USER, its name ("" for the key's default) and its text.</summary>
    public sealed record RegistryValue(string Key, string Name, string Value);

    /// <summary>The user's part of the registry, as far as the link handler writes it.</summary>
    public interface IUserRegistry
    {
        void Set(string key, string name, string value);
        /// <summary>Removes the key and all under it; false when there was none.</summary>
        bool DeleteTree(string key);
    }

    /// <summary>The values that make Windows open the scheme's links with the app's command.</summary>
    public static IReadOnlyList<RegistryValue> WindowsEntry(IReadOnlyList<string> command)
    {
        // Windows command lines: each argument in double quotes (a path holds no quote), the link as "%1"
        var exec = string.Join(' ', command.Select(a => $"\"{a}\"")) + " --link \"%1\"";
        return
        [
            new(WindowsKey, "", "URL:Nestling"),
            new(WindowsKey, "URL Protocol", ""),
            new(WindowsKey + @"\DefaultIcon", "", $"\"{command[0]}\",0"),
            new(WindowsKey + @"\shell\open\command", "", exec),
        ];
    }

    /// <summary>Windows' install and remove, against <paramref name="registry"/>.</summary>
    public static int RunWindows(bool install, IUserRegistry registry, IReadOnlyList<string> command, TextWriter output, TextWriter error)
    {
        try
        {
            if (install)
            {
                foreach (var v in WindowsEntry(command)) registry.Set(v.Key, v.Name, v.Value);
                output.WriteLine($@"wrote HKEY_CURRENT_USER\{WindowsKey}: {DeepLinkManager.LinkScheme}: links now open the game");
            }
            else
                output.WriteLine(registry.DeleteTree(WindowsKey) ? $@"removed HKEY_CURRENT_USER\{WindowsKey}" : $@"no HKEY_CURRENT_USER\{WindowsKey}");
            return 0;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or System.Security.SecurityException or IOException)
        {
            error.WriteLine($@"nestling: cannot {(install ? "write" : "remove")} HKEY_CURRENT_USER\{WindowsKey}: {e.Message}");
            return 1;
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private sealed class WindowsUserRegistry : IUserRegistry
    {
        public void Set(string key, string name, string value)
        {
            using var k = Microsoft.Win32.Registry.CurrentUser.CreateSubKey(key, writable: true);
            k.SetValue(name, value, Microsoft.Win32.RegistryValueKind.String);
        }

        public bool DeleteTree(string key)
        {
            using (var k = Microsoft.Win32.Registry.CurrentUser.OpenSubKey(key))
                if (k is null) return false;
            Microsoft.Win32.Registry.CurrentUser.DeleteSubKeyTree(key, throwOnMissingSubKey: false);
            return true;
        }
    }
    public const string EntryName = "nestling-link.desktop";
    public const string MimeType = "x-scheme-handler/" + DeepLinkManager.LinkScheme;

    /// <summary>The user's applications folder: $XDG_DATA_HOME/applications, else ~/.local/share/applications.</summary>
    public static string ApplicationsFolder(Func<string, string?> env)
    {
        var data = env("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "applications");
    }

    /// <summary>The command that starts this app, as the desktop entry runs it.</summary>
    public static string[] LaunchCommand()
    {
        var process = Environment.ProcessPath ?? "dotnet";
        var assembly = typeof(LinkHandler).Assembly.Location;
        // run through the dotnet host, the entry names the host and the app's assembly
        return Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? [process, assembly] : [process];
    }

    /// <summary>The desktop entry's text: the app's command with the link as its last argument.</summary>
    public static string Entry(IEnumerable<string> command)
    {
        var exec = string.Join(' ', command.Select(Quote)) + " --link %u";
        var sb = new StringBuilder();
        sb.Append("[Desktop Entry]\n");
        sb.Append("Type=Application\n");
        sb.Append("Name=Nestling\n");
        sb.Append("Comment=둥지로 알을 굴리는 물리 퍼즐\n");
        sb.Append("Exec=").Append(exec).Append('\n');
        sb.Append("Terminal=false\n");
        sb.Append("NoDisplay=true\n");
        sb.Append("MimeType=").Append(MimeType).Append(";\n");
        sb.Append("Categories=Game;Education;\n");
        return sb.ToString();
    }

    /// <summary>Writes the entry into <paramref name="folder"/>; the path written.</summary>
    public static string Install(string folder, IEnumerable<string> command)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, EntryName);
        Vexa.VSafeFile.WriteAllText(path, Entry(command), new UTF8Encoding(false));
        return path;
    }

    /// <summary>Removes the entry; false when there was none.</summary>
    public static bool Remove(string folder)
    {
        var path = Path.Combine(folder, EntryName);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>The command line's install and remove: writes or removes the entry and tells the desktop.</summary>
    public static int Run(bool install, TextWriter output, TextWriter error)
    {
        if (OperatingSystem.IsWindows()) return RunWindows(install, new WindowsUserRegistry(), LaunchCommand(), output, error);
        if (OperatingSystem.IsMacOS())
        {
            // Launch Services reads the scheme from the bundle's Info.plist when the bundle is first opened
            output.WriteLine(install
                ? $"on macOS Nestling.app declares {DeepLinkManager.LinkScheme}: links itself: put it in Applications and open it once"
                : "on macOS the links go with Nestling.app: moving it to the Bin removes them");
            return 0;
        }
        var folder = ApplicationsFolder(Environment.GetEnvironmentVariable);
        try
        {
            if (install)
            {
                var path = Install(folder, LaunchCommand());
                output.WriteLine($"wrote {path}");
                if (TryRun("xdg-mime", "default", EntryName, MimeType)) output.WriteLine($"{DeepLinkManager.LinkScheme}: links now open the game");
                else output.WriteLine($"xdg-mime is not available: make {EntryName} the handler of {MimeType} in the desktop's settings");
            }
            else output.WriteLine(Remove(folder) ? $"removed {Path.Combine(folder, EntryName)}" : $"no {EntryName} in {folder}");
            TryRun("update-desktop-database", folder);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"nestling: cannot {(install ? "write" : "remove")} the desktop entry in '{folder}': {e.Message}");
            return 1;
        }
    }

    // Desktop entry quoting: arguments with blanks or reserved characters go in double quotes, with
    // ", `, $ and \ escaped by a backslash; a literal % is doubled.
    internal static string Quote(string arg)
    {
        arg = arg.Replace("%", "%%", StringComparison.Ordinal);
        if (arg.Length > 0 && !arg.Any(c => char.IsWhiteSpace(c) || "\"'\\><~|&;$*?#()`".Contains(c))) return arg;
        var sb = new StringBuilder("\"");
        foreach (char c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    private static bool TryRun(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return false;
            if (!p.WaitForExit(TimeSpan.FromSeconds(10))) return false;
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
