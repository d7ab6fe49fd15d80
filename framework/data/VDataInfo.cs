using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Vexa;

/// <summary>
/// Base of a design-table record: fields marked with <see cref="VDataColumnAttribute"/> are filled from the
/// cells of a spreadsheet row by <see cref="AutoConvert"/>. The scalar, array and list parses are lenient
/// (text that does not parse gives zero or is left out); vectors and dictionaries parse strictly.
/// </summary>
[Serializable]
public abstract partial class VDataInfo : VNetData
{
    public static readonly char[] s_defaultSeparator = ['#', ',', ' '];

    /// <summary>False marks the row that ends its sheet.</summary>
    public virtual bool IsValid => true;

    public virtual bool ParseExcelSheet(VRow row) => true;

    public virtual void OnDeserialized() { }

    public virtual bool CheckValidation() => true;

    // ---- scalars ----

    public static bool ParseBool(string input) => bool.TryParse(input?.Trim(), out var v) && v;

    public static int ParseInt(string input) => int.TryParse(input, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static long ParseLong(string input) => long.TryParse(input, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static float ParseFloat(string input) => float.TryParse(input, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static double ParseDouble(string input) => double.TryParse(input, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The value of that exact (case-sensitive) name, or null.</summary>
    public static object? ParseEnum(Type type, string str_enum)
    {
        if (!type.IsEnum || string.IsNullOrEmpty(str_enum)) return null;
        foreach (var name in Enum.GetNames(type))
            if (name == str_enum) return Enum.Parse(type, name);
        return null;
    }

    public static T? ParseEnum<T>(string str_enum) where T : struct, Enum => ParseEnum(typeof(T), str_enum) is T t ? t : null;

    /// <summary>Quotes stripped, split at commas: the zero vector with fewer than three parts, else three floats (a part that is no number is an error).</summary>
    public static Vector3 ParseVector3(string str_in)
    {
        var parts = (str_in ?? "").Trim('"').Split(',');
        if (parts.Length < 3) return Vector3.Zero;
        static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        return new Vector3(F(parts[0]), F(parts[1]), F(parts[2]));
    }

    // ---- pieces ----

    public static string[] SplitSeparator(string str_line, char[]? separator = null)
        => string.IsNullOrEmpty(str_line) ? [] : str_line.Split(separator ?? s_defaultSeparator);

    public static bool[] ParseBoolArray(string str_line, char[]? separator = null) => SplitSeparator(str_line, separator).Select(ParseBool).ToArray();

    public static int[] ParseIntArray(string str_line, char[]? separator = null) => SplitSeparator(str_line, separator).Select(ParseInt).ToArray();

    public static long[] ParseLongArray(string str_line, char[]? separator = null) => SplitSeparator(str_line, separator).Select(ParseLong).ToArray();

    public static float[] ParseFloatArray(string str_line, char[]? separator = null) => SplitSeparator(str_line, separator).Select(ParseFloat).ToArray();

    public static string[] ParseStringArray(string str_line, char[]? separator = null) => SplitSeparator(str_line, separator);

    /// <summary>One entry per piece: the named value, or the enumeration's zero value for a name it lacks.</summary>
    public static Array ParseEnumArray(Type enumType, string str_enum_array, char[]? separator = null)
    {
        var pieces = SplitSeparator(str_enum_array, separator);
        var array = Array.CreateInstance(enumType, pieces.Length);
        for (int i = 0; i < pieces.Length; i++) array.SetValue(ParseEnum(enumType, pieces[i]) ?? Enum.ToObject(enumType, 0), i);
        return array;
    }

    /// <summary>One entry per piece: the named value, or null for a name the enumeration lacks.</summary>
    public static T?[] ParseEnumArray<T>(string str_enum_array, char[]? separator = null) where T : struct, Enum
        => SplitSeparator(str_enum_array, separator).Select(ParseEnum<T>).ToArray();

    /// <summary>The bitwise OR of the values the pieces name (names the enumeration lacks add nothing).</summary>
    public static object ParseEnumMask(Type type, string str_enum_array) => Enum.ToObject(type, Mask(type, str_enum_array, null));

    public static T ParseEnumMask<T>(string str_enum_array, char[]? separator = null) where T : struct, Enum
        => (T)Enum.ToObject(typeof(T), Mask(typeof(T), str_enum_array, separator));

    private static ulong Mask(Type type, string text, char[]? separator)
    {
        ulong mask = 0;
        foreach (var piece in SplitSeparator(text, separator))
            if (ParseEnum(type, piece) is { } v)
                mask |= Type.GetTypeCode(Enum.GetUnderlyingType(type)) == TypeCode.UInt64
                    ? Convert.ToUInt64(v, CultureInfo.InvariantCulture)
                    : unchecked((ulong)Convert.ToInt64(v, CultureInfo.InvariantCulture));
        return mask;
    }

    // ---- lists (null when there are no pieces) ----

    public static IList? ParseIntList(Type listType, string str_line, char[]? separator = null)
        => FillList(listType, str_line, separator, p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null);

    public static IList? ParseLongList(Type listType, string str_line, char[]? separator = null)
        => FillList(listType, str_line, separator, p => long.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null);

    public static IList? ParseFloatList(Type listType, string str_line, char[]? separator = null)
        => FillList(listType, str_line, separator, p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null);

    public static IList? ParseStringList(Type listType, string str_line, char[]? separator = null)
        => FillList(listType, str_line, separator, p => p.Length > 0 ? p : null);

    public static IList? ParseEnumList(Type listType, string str_enum_array, char[]? separator = null)
    {
        var element = listType.IsGenericType ? listType.GetGenericArguments()[0] : typeof(object);
        return FillList(listType, str_enum_array, separator, p => ParseEnum(element, p));
    }

    private static IList? FillList(Type listType, string text, char[]? separator, Func<string, object?> parse)
    {
        var pieces = SplitSeparator(text, separator);
        if (pieces.Length == 0) return null;
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var p in pieces)
            if (parse(p) is { } v) list.Add(v);
        return list;
    }

    // ---- dictionaries (strict) ----

    /// <summary>
    /// Entries split at <paramref name="sep1"/>, key and value at <paramref name="sep2"/>; an entry of
    /// exactly two parts is added (a repeated key is an error of the data), others are skipped. The
    /// parts are converted strictly: text that is not a value of the type is an error.
    /// </summary>
    public static void ParseDictionary(string str_line, IDictionary dict, Type t1, Type t2, char sep1 = '#', char sep2 = ',')
    {
        ArgumentNullException.ThrowIfNull(dict);
        foreach (var entry in (str_line ?? "").Split(sep1))
        {
            var kv = entry.Split(sep2);
            if (kv.Length != 2) continue;
            dict.Add(Strict(t1, kv[0]), Strict(t2, kv[1]));
        }
    }

    /// <summary>The typed form: a repeated key keeps the last value.</summary>
    public static Dictionary<K, V> ParseDictionary<K, V>(string str_line, char sep1 = '#', char sep2 = ',') where K : notnull
    {
        var dict = new Dictionary<K, V>();
        foreach (var entry in (str_line ?? "").Split(sep1))
        {
            var kv = entry.Split(sep2);
            if (kv.Length != 2) continue;
            dict[(K)Strict(typeof(K), kv[0])] = (V)Strict(typeof(V), kv[1]);
        }
        return dict;
    }

    private static object Strict(Type t, string text)
    {
        if (t == typeof(string)) return text;
        if (t.IsEnum) return ParseEnum(t, text) ?? throw new FormatException($"'{text}' is not a name of {t.Name}");
        if (t == typeof(bool)) return bool.Parse(text);
        if (t == typeof(Vector3)) return ParseVector3(text);
        return Convert.ChangeType(text, t, CultureInfo.InvariantCulture);
    }
}
