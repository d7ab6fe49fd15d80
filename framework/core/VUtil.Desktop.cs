using System.Diagnostics;

namespace Vexa;

// Processes of the desktop system, and its window functions, which this system does not have.
public static partial class VUtil
{
    /// <summary>A window rectangle in the desktop system's layout.</summary>
    public struct WinRect
    {
        public int Left { get; set; }
        public int Top { get; set; }
        public int Right { get; set; }
        public int Bottom { get; set; }
    }

    /// <summary>The callback of <see cref="EnumWindows"/>.</summary>
    public delegate bool EnumWindowsProc(IntPtr hWnd, IntPtr lParam);

    private static IntPtr s_selectedWindow;

    /// <summary>
    /// Whether a process of that name runs. Asking never ends a process: use <see cref="KillProcess"/>
    /// for that. <paramref name="duplicate_running"/> is kept for callers that pass it.
    /// </summary>
    public static bool IsRunningProcess(string program_name, bool duplicate_running = false)
    {
        _ = duplicate_running;
        var found = Process.GetProcessesByName(program_name);
        foreach (var p in found) p.Dispose();
        return found.Length > 0;
    }

    public static bool IsRunningProcess(int processId)
    {
        try
        {
            using var p = Process.GetProcessById(processId);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    public static void KillProcess(string program_name)
    {
        foreach (var p in Process.GetProcessesByName(program_name))
        {
            using (p)
            {
                try { p.Kill(); }
                catch (InvalidOperationException) { }    // it ended on its own meanwhile
            }
        }
    }

    /// <summary>
    /// Starts "path/program_name" (with ".exe" on Windows) in the folder path. With
    /// <paramref name="check_duplicate_run"/>, a copy that already runs is left alone and nothing is
    /// started (the result is null). Arguments go as a list, never through a shell.
    /// </summary>
    public static Process? ExecuteProcess(string path, string program_name, bool check_duplicate_run = true,
        string arguments = "", ProcessWindowStyle windowStyle = ProcessWindowStyle.Normal)
    {
        ArgumentException.ThrowIfNullOrEmpty(program_name);
        if (program_name.IndexOfAny(['/', '\\']) >= 0 || program_name.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"the program name '{program_name}' must be a plain name", nameof(program_name));
        if (check_duplicate_run && IsRunningProcess(program_name)) return null;
        var file = Path.Combine(path, OperatingSystem.IsWindows() ? program_name + ".exe" : program_name);
        var info = new ProcessStartInfo(file)
        {
            WorkingDirectory = path,
            WindowStyle = windowStyle,
            UseShellExecute = false,
        };
        foreach (var a in SplitArguments(arguments)) info.ArgumentList.Add(a);
        return Process.Start(info);
    }

    // Plain splitting at blanks, with double quotes grouping: the text never reaches a shell.
    private static List<string> SplitArguments(string arguments)
    {
        var list = new List<string>();
        var current = new System.Text.StringBuilder();
        bool quoted = false, any = false;
        foreach (var c in arguments ?? "")
        {
            if (c == '"') { quoted = !quoted; any = true; }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any || current.Length > 0) list.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else current.Append(c);
        }
        if (any || current.Length > 0) list.Add(current.ToString());
        return list;
    }

    // The desktop window functions: this system has none of them, so they answer "nothing" (0 / false).

    public static IntPtr FindWindow(string? strClassName, string? strWindowName) => IntPtr.Zero;

    public static bool GetWindowRect(IntPtr hwnd, ref WinRect rectangle) => false;

    public static bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int X, int Y, int cx, int cy, uint uFlags) => false;

    public static bool EnumWindows(EnumWindowsProc lpEnumFunc, IntPtr lParam) => false;

    public static uint GetWindowThreadProcessId(IntPtr hWnd, out uint processId)
    {
        processId = 0;
        return 0;
    }

    public static bool IsWindowVisible(IntPtr hwnd) => false;

    /// <summary>The first visible top-level window of the process; 0 at once here, where windows cannot be listed.</summary>
    public static IntPtr WindowHandleByProcessID(int pid)
    {
        s_selectedWindow = IntPtr.Zero;
        // Without a window list there is nothing to wait for: the enumeration fails at once.
        if (!EnumWindows((h, _) =>
            {
                GetWindowThreadProcessId(h, out var owner);
                if (owner != pid || !IsWindowVisible(h)) return true;
                s_selectedWindow = h;
                return false;
            }, IntPtr.Zero) && s_selectedWindow == IntPtr.Zero)
            return IntPtr.Zero;
        return s_selectedWindow;
    }

    public static IntPtr GetWinHandle(int pid) => WindowHandleByProcessID(pid);

    public static WinRect GetWindowRect(int processId)
    {
        var rect = new WinRect();
        GetWindowRect(WindowHandleByProcessID(processId), ref rect);
        return rect;
    }

    public static bool SetWindowRect(int processId, int X, int Y, int cx, int cy)
        => SetWindowPos(WindowHandleByProcessID(processId), IntPtr.Zero, X, Y, cx, cy, 0);
}
