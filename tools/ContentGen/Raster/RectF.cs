/*
 * Holds the pixel rectangles that shapes report as bounds and that Canvas clips to its area.
 */
namespace Nestling.ContentGen.Raster;

/// <summary>An axis-aligned rectangle in pixels, y down.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public static readonly RectF Infinite = new(-1e7f, -1e7f, 2e7f, 2e7f);

    public float Right => X + W;
    public float Bottom => Y + H;
    public float Cx => X + W / 2;
    public float Cy => Y + H / 2;

    /// <summary>
    /// Edges that cross give size zero, not a negative one: intersecting 0..10 with 20..30 has left
    /// 20 and right 10, so the width is 0.
    /// </summary>
    public static RectF FromEdges(float left, float top, float right, float bottom) =>
        new(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));

    public RectF Inflate(float d) => new(X - d, Y - d, W + 2 * d, H + 2 * d);

    public RectF Union(RectF o) => FromEdges(Math.Min(X, o.X), Math.Min(Y, o.Y), Math.Max(Right, o.Right), Math.Max(Bottom, o.Bottom));

    public RectF Intersect(RectF o) => FromEdges(Math.Max(X, o.X), Math.Max(Y, o.Y), Math.Min(Right, o.Right), Math.Min(Bottom, o.Bottom));
}
