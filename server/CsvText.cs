using System.Text;

namespace Nestling.Server;

/// <summary>
/// The text of a CSV file as spreadsheet programs save it: UTF-8 with or without its mark, UTF-16 (with
/// its mark, or without when every other byte is zero), or the Korean code page 949.
/// </summary>
public static class CsvText
{
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static CsvText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>The encoding found and the text without its mark.</summary>
    public static string Decode(byte[] bytes) => Decode(bytes, out _);

    public static string Decode(byte[] bytes, out string encodingName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) { encodingName = "UTF-8"; return StrictOr(bytes.AsSpan(3)); }
        if (bytes.AsSpan().StartsWith(new byte[] { 0xFF, 0xFE })) { encodingName = "UTF-16LE"; return Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2); }
        if (bytes.AsSpan().StartsWith(new byte[] { 0xFE, 0xFF })) { encodingName = "UTF-16BE"; return Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2); }
        if (LooksUtf16(bytes, out bool bigEndian))
        {
            encodingName = bigEndian ? "UTF-16BE" : "UTF-16LE";
            return (bigEndian ? Encoding.BigEndianUnicode : Encoding.Unicode).GetString(bytes);
        }
        try
        {
            var text = StrictUtf8.GetString(bytes);
            encodingName = "UTF-8";
            return text;
        }
        catch (DecoderFallbackException)
        {
            encodingName = "CP949";
            return Encoding.GetEncoding(949).GetString(bytes);
        }
    }

    // a mark cut off in the middle of a UTF-8 file is not worth a refusal
    private static string StrictOr(ReadOnlySpan<byte> bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return Encoding.GetEncoding(949).GetString(bytes); }
    }

    // ASCII text (ids, commas, line ends) in UTF-16 has a zero in every other byte
    private static bool LooksUtf16(byte[] b, out bool bigEndian)
    {
        bigEndian = false;
        if (b.Length < 4 || b.Length % 2 != 0) return false;
        int evenZeros = 0, oddZeros = 0, pairs = Math.Min(b.Length / 2, 512);
        for (int i = 0; i < pairs; i++)
        {
            if (b[2 * i] == 0) evenZeros++;
            if (b[2 * i + 1] == 0) oddZeros++;
        }
        if (oddZeros > pairs / 3 && evenZeros * 8 < oddZeros) return true;
        if (evenZeros > pairs / 3 && oddZeros * 8 < evenZeros) { bigEndian = true; return true; }
        return false;
    }
}
