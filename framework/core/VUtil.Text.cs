/*
 * Parses numbers out of separated text, hashes strings, fills integer arrays and writes lines to
 * the console. The Sscanf overloads share Piece, which picks the text to convert, and differ in
 * the number type. Number parsing uses the invariant culture, so the decimal sign is a point on
 * every machine.
 */
using System.Globalization;
using System.Numerics;

namespace Vexa;

// Text and numbers.
public static partial class VUtil
{
    /// <summary>Piece number <paramref name="count"/> (from 1) of the text split at single spaces, as an integer; unchanged when there is no such piece.</summary>
    public static bool Sscanf(string firststring, int count, ref int value)
    {
        // A piece that is no integer, or is out of range, sets 0, while a missing piece leaves the
        // value alone; true comes back in both cases.
        if (Piece(firststring, count) is { } p) value = int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return true;
    }

    public static bool Sscanf(string firststring, int count, ref float value)
    {
        if (Piece(firststring, count) is { } p) value = float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return true;
    }

    public static void Sscanf(string firststring, int count, ref long value)
    {
        if (Piece(firststring, count) is { } p) value = long.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static string? Piece(string text, int count)
    {
        if (text is null || count < 1) return null;
        // Each space splits, so two in a row make an empty piece: in "7  9" the 9 is piece 3.
        var pieces = text.Split(' ');
        return count <= pieces.Length ? pieces[count - 1] : null;
    }

    /// <summary>Three numbers separated by <paramref name="sp"/>; a piece that is no number counts as 0.</summary>
    public static bool TryParse(string str, ref Vector3 v, char sp = ' ')
    {
        if (str is null) return false;
        var p = str.Split(sp);
        // Pieces after the third are ignored; with fewer than three, v keeps its old value.
        if (p.Length < 3) return false;
        static float F(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0;
        v = new Vector3(F(p[0]), F(p[1]), F(p[2]));
        return true;
    }

    /// <summary>A polynomial hash of the UTF-16 units (base 31, modulus 1000000009) in wrapping 32-bit arithmetic.</summary>
    public static int StringHash(string str)
    {
        const int mod = 1000000009;
        int h = 0, a = 1;
        foreach (char u in str ?? "")
        {
            // 'a' counts as 1, so "ab" gives 1 + 31 · 2 = 63. Characters below code 96 count
            // negative ("A" gives −31), and % keeps the sign, so the hash may be negative.
            // Wrapping happens before the modulus; wider arithmetic would change the hashes of
            // longer strings.
            h = unchecked(h + a * (u - 96)) % mod;
            a = unchecked(a * 31) % mod;
        }
        return h;
    }

    public static void Memset(int[] target, int value) => Memset(target, value, target.Length);

    public static void Memset(int[] target, int value, int count)
    {
        ArgumentNullException.ThrowIfNull(target);
        count = Math.Min(count, target.Length);
        if (count <= 0) return;
        const int block = 1024;
        int first = Math.Min(block, count);
        for (int i = 0; i < first; i++) target[i] = value;
        // The first block, filled by the loop, is the source for the rest: a count of 2500 sets
        // 1024 directly, then copies 1024 and 452.
        for (int done = first; done < count; done += block)
            Array.Copy(target, 0, target, done, Math.Min(block, count - done));
    }

    public static void WriteLog(string log, params object?[]? args) => Console.Out.WriteLine(VLogger.Format(log, args));

    public static void Log(string text, Vector3 savePosition)
        => Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}({1:0.0}, {2:0.0}, {3:0.0})", text, savePosition.X, savePosition.Y, savePosition.Z));

    public static int CurrentThreadID => Environment.CurrentManagedThreadId;
}
