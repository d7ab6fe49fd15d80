using System.Collections;
using System.Globalization;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// A small dictionary kept in a text file of "key=value" lines, in insertion order. Relative file names
/// are under the app's data folder, for saving and loading alike; a full path is used as given.
/// </summary>
public class SimpleDictionary
{
    public ArrayList keys = new();
    public ArrayList values = new();

    public string Get(string key)
    {
        int i = keys.IndexOf(key);
        return i >= 0 ? values[i]?.ToString() ?? "" : "";
    }

    public int GetInt(string key) => int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public float GetFloat(string key) => float.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public bool GetBool(string key) => bool.TryParse(Get(key), out var v) && v;

    /// <summary>Single digits at the even positions of the value ("1,2,3" gives 1, 2, 3).</summary>
    public int[] GetIntArray(string key)
    {
        var s = Get(key);
        var result = new int[s.Length / 2 + 1];
        for (int i = 0, n = 0; i < s.Length; i += 2, n++)
            result[n] = char.IsAsciiDigit(s[i]) ? s[i] - '0' : 0;
        return result;
    }

    /// <summary>The value cut at the separator, each piece a whole number (an empty piece is 0; any other non-number is a format error).</summary>
    public int[] GetIntArray(string name, char compare)
        => Get(name).Split(compare).Select(p => p.Length == 0 ? 0 : int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();

    public float[] GetFloatArray(string name, char separator)
        => Get(name).Split(separator).Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Sets or adds an entry. A key or value the file cannot hold as one "key=value" line (a line break,
    /// an "=" in the key, an empty key) is refused, so a value can never write an entry of its own.
    /// </summary>
    public void Set(string key, object? val)
    {
        CheckEntry(key, val);
        int i = keys.IndexOf(key);
        if (i >= 0) values[i] = val;
        else
        {
            keys.Add(key);
            values.Add(val);
        }
    }

    public void Remove(string key)
    {
        int i = keys.IndexOf(key);
        if (i < 0) return;
        keys.RemoveAt(i);
        values.RemoveAt(i);
    }

    public int Count() => keys.Count;

    /// <summary>The file a name stands for: relative names under the app's data folder.</summary>
    public static string PathOf(string fileName) => Path.IsPathRooted(fileName) ? fileName : Path.Combine(AppFolders.DataPath, fileName);

    /// <summary>
    /// Writes one line per entry, whole or not at all; write errors reach the caller, and an entry that
    /// cannot be one line (changed through the public lists) is refused before anything is written.
    /// </summary>
    public void Save(string fileName)
    {
        var path = PathOf(fileName);
        var lines = new List<string>(keys.Count);
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i]?.ToString() ?? "";
            var value = i < values.Count ? values[i] : null;
            CheckEntry(key, value);
            lines.Add(key + "=" + value);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        VSafeFile.WriteAllLines(path, lines);
    }

    private static void CheckEntry(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("an empty key cannot be stored: its line would be skipped when read", nameof(key));
        if (key.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"the key '{Shown(key)}' cannot be stored: it holds a line break", nameof(key));
        if (key.Contains('='))
            throw new ArgumentException($"the key '{Shown(key)}' cannot be stored: it holds '=', which ends a key", nameof(key));
        var text = value?.ToString();
        if (text is not null && text.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"the value of '{key}' cannot be stored: it holds a line break, which would start another entry", nameof(value));
    }

    private static string Shown(string s) => s.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    /// <summary>Empties the dictionary and reads the file; a read error ends the loading and keeps what was read.</summary>
    public void Load(string fileName)
    {
        keys.Clear();
        values.Clear();
        try
        {
            using var r = new StreamReader(PathOf(fileName));
            string? line;
            while ((line = r.ReadLine()) is not null)
            {
                int eq = line.IndexOf('=');
                if (eq >= 1) Set(line[..eq], line[(eq + 1)..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Loading is best effort: a missing or unreadable file leaves what was read.
        }
    }
}
