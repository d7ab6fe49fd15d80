using System.Text;

namespace Nestling.Engine;

/// <summary>The body a web request received, as bytes and as text (decoded by the reply's charset, UTF-8 by default).</summary>
public sealed class DownloadHandler
{
    private string? _text;

    internal DownloadHandler(byte[] data, string? charset)
    {
        Data = data;
        Charset = charset;
    }

    public byte[] Data { get; }
    public string? Charset { get; }

    public string Text => _text ??= Decode();

    private string Decode()
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(Charset))
        {
            try { encoding = Encoding.GetEncoding(Charset.Trim('"')); }
            catch (ArgumentException) { /* an unknown charset reads as UTF-8 */ }
        }
        return encoding.GetString(Data);
    }
}
