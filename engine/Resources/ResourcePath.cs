namespace Nestling.Engine;

/// <summary>
/// Resource paths: relative to the content root, forward slashes, no extension
/// ("02. Level/Level01_03"). Anything that could leave the root is refused.
/// </summary>
public static class ResourcePath
{
    /// <summary>The path in its canonical form, or false with the reason it was refused.</summary>
    public static bool TryNormalize(string? path, out string normalized, out string reason)
    {
        normalized = "";
        reason = "";
        if (path is null) { reason = "no path"; return false; }
        var p = path.Replace('\\', '/');
        if (p.Length > 0 && p[0] == '/') { reason = "absolute paths are not allowed"; return false; }
        if (p.Contains(':')) { reason = "drive letters and ':' are not allowed"; return false; }
        foreach (var ch in p)
            if (char.IsControl(ch)) { reason = "control characters are not allowed"; return false; }
        if (Path.IsPathRooted(p)) { reason = "absolute paths are not allowed"; return false; }

        var parts = new List<string>();
        var segments = p.Split('/');
        for (int i = 0; i < segments.Length; i++)
        {
            var s = segments[i];
            if (s.Length == 0)
            {
                if (i == segments.Length - 1) continue; // a trailing slash names the same folder
                reason = "empty folder name";
                return false;
            }
            if (s == ".") continue;
            if (s == "..") { reason = "'..' would leave the content root"; return false; }
            parts.Add(s);
        }
        normalized = string.Join('/', parts);
        return true;
    }

    /// <summary>The last part of a path ("01. Gui/Icons/Block_Wood_Long" → "Block_Wood_Long").</summary>
    public static string NameOf(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}
