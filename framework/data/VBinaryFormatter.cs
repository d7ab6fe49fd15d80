using System.Formats.Nrbf;

namespace Vexa;

/// <summary>
/// The framework's object-graph formatter. It writes the published object-graph binary format, so files
/// written by other programs of the framework stay readable, and reads it through the platform's safe
/// payload reader: only the types a place in the graph declares (and the types added to
/// <see cref="AllowedTypes"/>) are ever created, and sizes and depth are capped. Everything that goes
/// wrong is a <see cref="VGraphException"/> naming the place.
/// </summary>
public sealed class VBinaryFormatter
{
    /// <summary>The largest payload read, in bytes.</summary>
    public long MaxBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>How deeply records may nest.</summary>
    public int MaxDepth { get; set; } = 64;

    /// <summary>The most array elements one graph may hold, all arrays together.</summary>
    public int MaxElements { get; set; } = 8_000_000;

    /// <summary>
    /// Types a payload may name where their base class, an interface or object is declared (the root of
    /// an untyped read, for one). Declared types need no entry.
    /// </summary>
    public HashSet<Type> AllowedTypes { get; } = new();

    public void Serialize(Stream serializationStream, object graph)
    {
        ArgumentNullException.ThrowIfNull(serializationStream);
        ArgumentNullException.ThrowIfNull(graph);
        new GraphWriter(serializationStream, MaxDepth).WriteGraph(graph);
    }

    /// <summary>Reads a graph whose root is an allowed type.</summary>
    public object? Deserialize(Stream serializationStream) => Deserialize(serializationStream, typeof(object));

    public T? Deserialize<T>(Stream serializationStream) => (T?)Deserialize(serializationStream, typeof(T));

    public object? Deserialize(Stream serializationStream, Type expected)
    {
        ArgumentNullException.ThrowIfNull(serializationStream);
        ArgumentNullException.ThrowIfNull(expected);
        var stream = Bounded(serializationStream);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new VGraphException($"not a readable object graph: {e.Message}", e);
        }
        try
        {
            return new GraphReader(AllowedTypes, MaxDepth, MaxElements).ReadRoot(root, expected);
        }
        catch (Exception e) when (e is not VGraphException and not OutOfMemoryException)
        {
            throw new VGraphException($"cannot read the object graph: {e.Message}", e);
        }
    }

    // The safe reader wants a seekable stream; anything else is copied, up to the cap.
    private Stream Bounded(Stream s)
    {
        if (s.CanSeek)
        {
            if (s.Length - s.Position > MaxBytes)
                throw new VGraphException($"the object graph is {s.Length - s.Position} bytes; at most {MaxBytes} are read");
            return s;
        }
        var copy = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
        {
            copy.Write(buffer, 0, n);
            if (copy.Length > MaxBytes) throw new VGraphException($"the object graph is over {MaxBytes} bytes; at most {MaxBytes} are read");
        }
        copy.Position = 0;
        return copy;
    }
}
