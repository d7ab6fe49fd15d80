using System.Globalization;

namespace Nestling.ContentGen.Output;

/// <summary>
/// What the resource store reads from a sprite's sidecar file: pixels per world unit, the pivot as a
/// fraction of the picture from its bottom-left corner, and for sliced sprites the fixed edges in pixels
/// (left, bottom, right, top).
/// </summary>
public sealed record SpriteMeta(float PixelsPerUnit = 100f, float PivotX = 0.5f, float PivotY = 0.5f, int[]? Border = null)
{
    public static readonly SpriteMeta Default = new();

    /// <summary>Double-resolution world sprites: drawn at twice the reference size, shown at the same size.</summary>
    public static readonly SpriteMeta World2x = new(200f);

    public static SpriteMeta Sliced(int left, int bottom, int right, int top) => new(Border: [left, bottom, right, top]);

    public static SpriteMeta Sliced(int all) => Sliced(all, all, all, all);

    public bool IsDefault => PixelsPerUnit == 100f && PivotX == 0.5f && PivotY == 0.5f && Border == null;

    public string ToJson()
    {
        static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        var s = $"{{\"pixelsPerUnit\":{F(PixelsPerUnit)},\"pivot\":[{F(PivotX)},{F(PivotY)}]";
        if (Border != null) s += $",\"border\":[{string.Join(",", Border)}]";
        return s + "}\n";
    }
}
