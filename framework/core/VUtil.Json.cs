using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// JSON text of records, field by field: what a record holds is its fields (public ones and those
/// marked <see cref="SerializeFieldAttribute"/>, minus [NonSerialized], read-only and delegate fields),
/// never its properties, so a record reads back exactly what was written. Lists, arrays and
/// dictionaries are JSON arrays and objects; enumerations are numbers; the text is compact.
/// Safe on any thread.
/// </summary>
public static partial class VUtil
{
    /// <summary>The options behind <see cref="ToJson"/> and <see cref="FromJson{T}"/>, for readers that need the same contract.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = MakeJsonOptions();

    public static string ToJson(object? obj)
        => obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), JsonOptions);

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; malformed text raises a <see cref="JsonException"/> naming the place.</summary>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, JsonOptions);
    }

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, JsonOptions);
    }

    private static JsonSerializerOptions MakeJsonOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            // A NaN or an infinity in a record must not make the whole record unwritable.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = false,
            // Korean text stays readable; characters that matter inside HTML are still escaped.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        };
        options.MakeReadOnly();
        return options;
    }

    private static readonly ConcurrentDictionary<Type, bool> s_hasDefaultConstructor = new();

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;
        // Platform types (numbers' wrappers, dates, vectors' own writers...) keep the serialiser's contract.
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && type != typeof(System.Numerics.Vector2)
            && type != typeof(System.Numerics.Vector3) && type != typeof(System.Numerics.Vector4)
            && type != typeof(System.Numerics.Quaternion)) return;

        info.Properties.Clear();
        foreach (var field in EditorFields.Of(type))
        {
            var f = field.Field;
            var property = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
            property.Get = f.GetValue;
            property.Set = f.SetValue;
            info.Properties.Add(property);
        }

        // Records without a parameterless constructor are read into a blank instance, as the field
        // reader does; constructors with parameters are never guessed at.
        if (!type.IsValueType && !type.IsAbstract && !type.IsInterface && !HasDefaultConstructor(type))
            info.CreateObject = () => RuntimeHelpers.GetUninitializedObject(type);
    }

    private static bool HasDefaultConstructor(Type type)
        => s_hasDefaultConstructor.GetOrAdd(type, static t =>
            t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);
}
