namespace Vexa;

/// <summary>Whole object graphs to and from binary streams through one shared <see cref="VBinaryFormatter"/>.</summary>
public static class VSerialization
{
    private static VBinaryFormatter? s_binary_formatter;

    /// <summary>The shared formatter, made on first use.</summary>
    public static VBinaryFormatter BinaryFormatter => s_binary_formatter ??= MakeBinaryFormatter();

    /// <summary>A new formatter that stores the engine's vectors, rotations and colours as named members.</summary>
    public static VBinaryFormatter MakeBinaryFormatter() => new();

    public static void Serialize(Stream serializationStream, object graph) => BinaryFormatter.Serialize(serializationStream, graph);

    /// <summary>Writes into the writer's underlying stream, after what the writer has written so far.</summary>
    public static void Serialize(BinaryWriter writer, object graph)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Flush();
        BinaryFormatter.Serialize(writer.BaseStream, graph);
    }

    public static object? Deserialize(Stream serializationStream) => BinaryFormatter.Deserialize(serializationStream);

    public static object? Deserialize(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return BinaryFormatter.Deserialize(reader.BaseStream);
    }

    public static T? Deserialize<T>(Stream serializationStream) => BinaryFormatter.Deserialize<T>(serializationStream);

    public static T? Deserialize<T>(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return BinaryFormatter.Deserialize<T>(reader.BaseStream);
    }
}
