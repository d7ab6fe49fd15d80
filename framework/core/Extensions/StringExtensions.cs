using System.Globalization;

namespace Vexa;

public static class StringExtensions
{
    private static readonly char[] s_tokenSeparators = [' ', ',', '\t', '\n', '/'];

    /// <summary>Piece number <paramref name="token"/> of the text split at space, comma, tab, line feed and slash (empty pieces count); "" beyond the last.</summary>
    public static string GetToken(this string str, int token = 0)
    {
        if (str is null || token < 0) return "";
        var pieces = str.Split(s_tokenSeparators);
        return token < pieces.Length ? pieces[token] : "";
    }

    public static bool IsEmpty(this string? str) => string.IsNullOrEmpty(str);

    public static short ToShort(this string str) => short.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (short)0;

    public static int ToInt(this string str) => int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static long ToLong(this string str) => long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
