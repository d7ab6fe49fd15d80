/*
 * Chooses the parser for a table cell from the field's type, handing the text to the static parse
 * methods of the class's other half. Scalars are tried first, then arrays, lists and dictionaries.
 * Null also results from an unknown enumeration name or a list cell without pieces.
 */
using System.Collections;
using System.Numerics;

namespace Vexa;

public abstract partial class VDataInfo
{
    /// <summary>The cell text as a value of the field's type, or null (the field stays as it is) for a type the tables do not hold.</summary>
    public virtual object? AutoConvert(Type type, string input)
    {
        input ??= "";
        if (type == typeof(bool)) return ParseBool(input);
        if (type == typeof(int)) return ParseInt(input);
        if (type == typeof(long)) return ParseLong(input);
        if (type == typeof(float)) return ParseFloat(input);
        if (type == typeof(double)) return ParseDouble(input);
        if (type == typeof(string)) return input;
        if (type.IsEnum) return ParseEnum(type, input);
        if (type == typeof(Vector3)) return ParseVector3(input);
        // Arrays keep a place for each piece while lists drop what does not parse: "1,x,3" gives
        // 1, 0, 3 as int[] but 1, 3 as List<int>. An empty cell gives an empty array.
        if (type.IsArray)
        {
            var e = type.GetElementType()!;
            if (e.IsEnum) return ParseEnumArray(e, input);
            if (e == typeof(bool)) return ParseBoolArray(input);
            if (e == typeof(int)) return ParseIntArray(input);
            if (e == typeof(long)) return ParseLongArray(input);
            if (e == typeof(float)) return ParseFloatArray(input);
            if (e == typeof(string)) return ParseStringArray(input);
            return null;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = type.GetGenericArguments()[0];
            if (e.IsEnum) return ParseEnumList(type, input);
            if (e == typeof(int)) return ParseIntList(type, input);
            if (e == typeof(long)) return ParseLongList(type, input);
            if (e == typeof(float)) return ParseFloatList(type, input);
            if (e == typeof(string)) return ParseStringList(type, input);
            return null;
        }
        // Needs a concrete type with a parameterless constructor. "1,a#2,b" gives two entries, and
        // an empty cell an empty dictionary, not null. Text that does not convert throws.
        if (typeof(IDictionary).IsAssignableFrom(type) && type.IsGenericType && type.GetGenericArguments().Length == 2 && !type.IsAbstract)
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            var args = type.GetGenericArguments();
            ParseDictionary(input, dict, args[0], args[1], '#', ',');
            return dict;
        }
        return null;
    }
}
