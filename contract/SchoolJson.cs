/*
 * Reads and writes the school server's JSON with one shared set of options. Those options accept a
 * number sent as text but not a text sent as a number. The two converters fill that gap for single
 * properties, the user number and guest flag of UserInfoData: they read several forms and write
 * one.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nestling.School;

/// <summary>The JSON both sides use: camelCase names; numbers may come as text, as the platform sends some.</summary>
public static class SchoolJson
{
    public static JsonSerializerOptions Options { get; } = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// The JSON text null gives null for a reference type; empty or malformed text throws
    /// JsonException.
    /// </summary>
    public static T? Read<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}

/// <summary>A text that may come as a JSON number (a user number).</summary>
public sealed class LenientTextConverter : JsonConverter<string>
{
    /// <summary>
    /// A whole number that fits a long becomes its digits (15 gives "15"); others go through
    /// double, with a point in any locale (1.5 gives "1.5").
    /// </summary>
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Number => reader.TryGetInt64(out var n) ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : reader.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture),
        JsonTokenType.Null => null,
        _ => throw new JsonException($"expected a text or a number, found {reader.TokenType}"),
    };

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}

/// <summary>A flag that may come as true/false, "true"/"false" or 1/0.</summary>
public sealed class LenientBoolConverter : JsonConverter<bool>
{
    /// <summary>
    /// Any non-zero number is true, and null is false. Text is matched without regard to case, so
    /// "True" is read but "1" as text throws.
    /// </summary>
    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False or JsonTokenType.Null => false,
        JsonTokenType.Number => reader.GetInt32() != 0,
        JsonTokenType.String => bool.TryParse(reader.GetString(), out var b) ? b : throw new JsonException($"\"{reader.GetString()}\" is not true or false"),
        _ => throw new JsonException($"expected true or false, found {reader.TokenType}"),
    };

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
}
