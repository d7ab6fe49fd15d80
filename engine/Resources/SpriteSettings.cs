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
    public static Texture2D DecodeTexture(byte[] bytes, string name)
    {
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"cannot decode the picture: {e.Message}"); }
        if (img is null || img.Width <= 0 || img.Height <= 0) throw new InvalidDataException("cannot decode the picture");
        return new Texture2D(img.Width, img.Height, img.Data, name);
    }

    public Sprite CreateSprite(Texture2D texture, string name) =>
        new(texture, null, Pivot ?? new Vector2(0.5f, 0.5f), PixelsPerUnit, Border, name);
}
