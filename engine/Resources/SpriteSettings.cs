using System.Numerics;
using System.Text.Json;
using StbImageSharp;

namespace Nestling.Engine;

/// <summary>
/// How a picture is cut into a sprite, read from the optional "&lt;name&gt;.sprite.json" beside it:
/// {"pixelsPerUnit": 100, "pivot": [0.5, 0.5], "border": [left, bottom, right, top]}.
/// </summary>
public sealed record SpriteSettings(float PixelsPerUnit = 100f, Vector2? Pivot = null, Vector4 Border = default)
{
    public static readonly SpriteSettings Default = new();

    public const string SidecarSuffix = ".sprite.json";

    /// <exception cref="InvalidDataException">Malformed settings; the message says what and where.</exception>
    public static SpriteSettings Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InvalidDataException($"bad JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message.Split(" LineNumber:")[0]}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("sprite settings must be a JSON object");
            var s = Default;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "pixelsPerUnit":
                        float ppu = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetSingle() : float.NaN;
                        if (!(ppu > 0) || !float.IsFinite(ppu))
                            throw new InvalidDataException("'pixelsPerUnit' must be a positive number");
                        s = s with { PixelsPerUnit = ppu };
                        break;
                    case "pivot":
                        var pv = Numbers(p, 2);
                        s = s with { Pivot = new Vector2(pv[0], pv[1]) };
                        break;
                    case "border":
                        var b = Numbers(p, 4);
                        if (b.Any(x => x < 0)) throw new InvalidDataException("'border' values must not be negative");
                        s = s with { Border = new Vector4(b[0], b[1], b[2], b[3]) };
                        break;
                    default:
                        throw new InvalidDataException($"unknown setting '{p.Name}' (known: pixelsPerUnit, pivot, border)");
                }
            }
            return s;
        }
    }

    private static float[] Numbers(JsonProperty p, int count)
    {
        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != count
            || p.Value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw new InvalidDataException($"'{p.Name}' must be an array of {count} numbers");
        return p.Value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
    }

    /// <summary>Decodes a PNG or JPEG to straight-alpha RGBA, first row at the top.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture that can be decoded.</exception>
    /// <summary>The longest side a picture may have: a 4096 x 4096 picture takes 64 MB decoded, a 16000 x 16000 one 1 GB.</summary>
    public const int MaxPictureSide = 4096;

    /// <summary>Pictures of at least this many pixels whose header states their size are decoded when first
    /// wanted (see <see cref="Texture2D.BeginLoad"/>): a screen-sized background costs tens of milliseconds and
    /// eight megabytes, and most of them are not on the screen at start.</summary>
    public const long LazyDecodePixels = 256 * 256;

    public static Texture2D DecodeTexture(byte[] bytes, string name) => ReadTexture(bytes, name, name);

    /// <summary>The picture in <paramref name="bytes"/>; a large PNG is decoded only when its pixels are first
    /// wanted (a fault found then is logged with <paramref name="file"/> and the picture stays transparent).</summary>
    internal static Texture2D ReadTexture(byte[] bytes, string name, string file)
    {
        // Read the size from the header first, so an oversized picture is refused before it is decoded.
        var size = HeaderSize(bytes);
        if (size is { } s && (s.Width > MaxPictureSide || s.Height > MaxPictureSide))
            throw new InvalidDataException($"the picture is {s.Width} x {s.Height} pixels; at most {MaxPictureSide} x {MaxPictureSide} are allowed");
        if (size is { } big && IsPng(bytes) && big.Width > 0 && big.Height > 0 && big.Width * big.Height >= LazyDecodePixels)
        {
            int w = (int)big.Width, h = (int)big.Height;
            return new Texture2D(w, h, () => DecodeLate(bytes, w, h, file), name);
        }
        return Decode(bytes, name);
    }

    private static byte[] DecodeLate(byte[] bytes, int width, int height, string file)
    {
        try
        {
            var t = Decode(bytes, file);
            if (t.Width == width && t.Height == height) return t.Pixels;
            EngineLog.Error($"{file}: the picture is {t.Width} x {t.Height} pixels but its header says {width} x {height}");
        }
        catch (InvalidDataException e) { EngineLog.Error($"{file}: {e.Message}"); }
        return new byte[width * height * 4];
    }

    private static bool IsPng(byte[] bytes)
        => bytes.Length >= 8 && bytes.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static Texture2D Decode(byte[] bytes, string name)
    {
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"cannot decode the picture: {e.Message}"); }
        if (img is null || img.Width <= 0 || img.Height <= 0) throw new InvalidDataException("cannot decode the picture");
        return new Texture2D(img.Width, img.Height, img.Data, name);
    }

    /// <summary>The size a picture's header states, or null when it cannot be told without decoding.</summary>
    private static (long Width, long Height)? HeaderSize(byte[] bytes)
    {
        // PNG: the signature, then the IHDR chunk with width and height (big-endian)
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length >= 24 && bytes.AsSpan(0, 8).SequenceEqual(signature) && bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)),
                    System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)));
        try
        {
            return ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    public Sprite CreateSprite(Texture2D texture, string name) =>
        new(texture, null, Pivot ?? new Vector2(0.5f, 0.5f), PixelsPerUnit, Border, name);
}
