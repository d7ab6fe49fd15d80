namespace Vexa;

/// <summary>
/// An INI file's sections and keys, matched without regard to case; comments and blank lines are kept
/// where they stand when the file is written back.
/// </summary>
internal sealed class IniFile
{
    private readonly List<string> _lines;

    private IniFile(List<string> lines) => _lines = lines;

    /// <summary>
    /// A missing file loads as an empty list, so Set can build a new file from nothing.
    /// </summary>
    public static IniFile Load(string path) => new(File.Exists(path) ? File.ReadAllLines(path).ToList() : new List<string>());

    public void Save(string path) => VSafeFile.WriteAllLines(path, _lines);

    /// <summary>
    /// Refuses a section, key or value the file cannot hold as written: a line break anywhere (it would
    /// start an entry or a section of its own), and a key that is empty, holds "=" or begins like a
    /// comment or a section.
    /// </summary>
    public static void Check(string section, string? key, string? value)
    {
        if (HasLineBreak(section)) throw new ArgumentException($"the section '{Shown(section)}' cannot be written: it holds a line break", nameof(section));
        if (section.Trim().Length == 0) throw new ArgumentException("an empty section cannot be written", nameof(section));
        if (key is not null)
        {
            if (HasLineBreak(key)) throw new ArgumentException($"the key '{Shown(key)}' of [{section}] cannot be written: it holds a line break", nameof(key));
            var t = key.Trim();
            if (t.Length == 0) throw new ArgumentException($"an empty key of [{section}] cannot be written", nameof(key));
            if (key.Contains('=')) throw new ArgumentException($"the key '{key}' of [{section}] cannot be written: it holds '=', which ends a key", nameof(key));
            if (t[0] is ';' or '#' or '[') throw new ArgumentException($"the key '{key}' of [{section}] cannot be written: a leading '{t[0]}' would make it a comment or a section", nameof(key));
        }
        if (value is not null && HasLineBreak(value))
            throw new ArgumentException($"the value of '{key}' in [{section}] cannot be written: it holds a line break, which would start another entry", nameof(value));
    }

    private static bool HasLineBreak(string s) => s.AsSpan().IndexOfAny('\r', '\n') >= 0;

    private static string Shown(string s) => s.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    public string? Get(string section, string key)
    {
        var (start, end) = Find(section);
        if (start < 0) return null;
        // The first matching key wins, and the value starts after the first '=', so "k=a=b" gives
        // "a=b".
        for (int i = start + 1; i < end; i++)
            if (KeyOf(_lines[i]) is { } k && k.Equals(key, StringComparison.OrdinalIgnoreCase))
                return Unquote(_lines[i][(_lines[i].IndexOf('=') + 1)..].Trim());
        return null;
    }

    /// <summary>
    /// A null key removes the whole section with its header and comments; a null value removes just
    /// that entry.
    /// </summary>
    public void Set(string section, string? key, string? value)
    {
        var (start, end) = Find(section);
        if (key is null)
        {
            if (start >= 0) _lines.RemoveRange(start, end - start);
            return;
        }
        if (start < 0)
        {
            if (value is null) return;
            _lines.Add("[" + section + "]");
            _lines.Add(key + "=" + value);
            return;
        }
        for (int i = start + 1; i < end; i++)
        {
            if (KeyOf(_lines[i]) is not { } k || !k.Equals(key, StringComparison.OrdinalIgnoreCase)) continue;
            // Removing inside the loop is sound only because the method returns straight
            // afterwards.
            if (value is null) _lines.RemoveAt(i);
            else _lines[i] = k + "=" + value;    // the key keeps its spelling
            return;
        }
        if (value is null) return;
        // After the section's last entry, before any blank lines that end it.
        int at = end;
        while (at > start + 1 && string.IsNullOrWhiteSpace(_lines[at - 1])) at--;
        _lines.Insert(at, key + "=" + value);
    }

    /// <summary>
    /// Start is the header's index, or -1 when the section is absent; End is exclusive. For "[A]",
    /// "x=1", "[B]", section A gives (0, 2). Of repeated sections only the first is found.
    /// </summary>
    private (int Start, int End) Find(string section)
    {
        int start = -1;
        for (int i = 0; i < _lines.Count; i++)
        {
            var name = SectionOf(_lines[i]);
            if (name is null) continue;
            if (start >= 0) return (start, i);
            if (name.Equals(section, StringComparison.OrdinalIgnoreCase)) start = i;
        }
        return (start, _lines.Count);
    }

    private static string? SectionOf(string line)
    {
        var t = line.Trim();
        return t.Length >= 2 && t[0] == '[' && t[^1] == ']' ? t[1..^1].Trim() : null;
    }

    private static string? KeyOf(string line)
    {
        var t = line.TrimStart();
        if (t.Length == 0 || t[0] == ';' || t[0] == '#') return null;
        int eq = t.IndexOf('=');
        // A line starting with '=' has no key and is passed over.
        return eq > 0 ? t[..eq].Trim() : null;
    }

    /// <summary>
    /// Strips one surrounding pair of quotes; Set adds none.
    /// </summary>
    private static string Unquote(string v) => v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;
}
