namespace Nestling.Engine;

/// <summary>
/// One section of a multipart form: a plain field (no file name) or a file. The content type defaults
/// to text for fields and to octet-stream for files.
/// </summary>
public sealed class MultipartSection
{
    public MultipartSection(string name, string value)
        : this(name, System.Text.Encoding.UTF8.GetBytes(value ?? throw new ArgumentNullException(nameof(value))), null, "text/plain; charset=utf-8") { }

    public MultipartSection(string name, byte[] data, string? fileName = null, string? contentType = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A multipart section needs a name.", nameof(name));
        Name = name;
        Data = data ?? throw new ArgumentNullException(nameof(data));
        FileName = fileName;
        ContentType = contentType ?? (fileName is null ? "text/plain; charset=utf-8" : "application/octet-stream");
    }

    public string Name { get; }
    public byte[] Data { get; }
    public string? FileName { get; }
    public string ContentType { get; }
}
