/*
 * Lets reflection code read fields and properties alike through MemberInfo, and looks up
 * attributes on a type, base classes included.
 */
using System.Reflection;

namespace Vexa;

public static class TypeExtensions
{
    /// <summary>The value of a field or property on the object; null for other members.</summary>
    public static object? GetValue(this MemberInfo? member, object? obj) => member switch
    {
        FieldInfo f => f.GetValue(obj),
        PropertyInfo p when p.GetMethod is not null => p.GetValue(obj),
        _ => null,
    };

    /// <summary>
    /// A write-only property still reports its type here, although reading its value gives null.
    /// </summary>
    public static Type? GetMemberType(this MemberInfo? member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    public static bool HasAttribute<T>(this Type type) where T : Attribute => type.IsDefined(typeof(T), true);

    /// <summary>
    /// Several matches yield the first, where GetCustomAttribute would throw.
    /// </summary>
    public static T? GetAttribute<T>(this Type type) where T : Attribute => type.GetCustomAttributes(typeof(T), true).OfType<T>().FirstOrDefault();
}
