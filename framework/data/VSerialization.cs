namespace Vexa;

/// <summary>Whole object graphs to and from binary streams through one shared <see cref="VBinaryFormatter"/>.</summary>
public static class VSerialization
{
    private static VBinaryFormatter? s_binary_formatter;

    /// <summary>The shared formatter, made on first use.</summary>
    public static VBinaryFormatter Formatter => s_binary_formatter ??= MakeBinaryFormatter();

    /// <summary>A new formatter that stores the engine's vectors, rotations and colours as named members.</summary>
    public static VBinaryFormatter MakeBinaryFormatter() => new();

    public static void Serialize(Stream serializationStream, object graph) => Formatter.Serialize(serializationStream, graph);

    /// <summary>Writes into the writer's underlying stream, after what the writer has written so far.</summary>
    public static void Serialize(BinaryWriter writer, object graph)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Flush();
        Formatter.Serialize(writer.BaseStream, graph);
    }

    public static object? Deserialize(Stream serializationStream) => Formatter.Deserialize(serializationStream);

    public static object? Deserialize(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return Formatter.Deserialize(reader.BaseStream);
    }

    public static T? Deserialize<T>(Stream serializationStream) => Formatter.Deserialize<T>(serializationStream);

    public static T? Deserialize<T>(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return Formatter.Deserialize<T>(reader.BaseStream);
    }
}
