using System.Net.Http.Headers;
using System.Text;

namespace Vexa.Network;

// Request bodies.
public static partial class VWebClient
{
    public static HttpContent MakeJsonContent(Dictionary<string, string> data) => JsonText(VUtil.ToJson(data));

    /// <summary>The record's JSON text (<see cref="VUtil.ToJson"/>), UTF-8, typed "application/json".</summary>
    public static HttpContent MakeJsonContent<T>(T data) => JsonText(VUtil.ToJson(data));

    /// <summary>A multipart form-data body with the given bodies as its parts, in order.</summary>
    public static HttpContent MakeMultiformContent(IEnumerable<HttpContent> basic_contents)
    {
        ArgumentNullException.ThrowIfNull(basic_contents);
        var form = new MultipartFormDataContent();
        foreach (var part in basic_contents) form.Add(part ?? throw new ArgumentException("MakeMultiformContent: a part is null", nameof(basic_contents)));
        return form;
    }

    /// <summary>The stream's bytes from its position on, typed "application/octet-stream"; the body owns the stream.</summary>
    public static HttpContent MakeStreamContent(Stream data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Binary(new StreamContent(data));
    }

    /// <summary>The bytes, typed "application/octet-stream".</summary>
    public static HttpContent MakeByteArrayContent(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Binary(new ByteArrayContent(data));
    }

    private static HttpContent JsonText(string json) => new StringContent(json, Encoding.UTF8, "application/json");

    private static HttpContent Binary(HttpContent content)
    {
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return content;
    }
}
