/*
 * Describes areas by signed distance, so a Canvas fill needs just two answers from a shape: Bounds
 * for the pixels to visit and Distance for the coverage at each of them. The static methods build
 * basic shapes and the instance methods wrap existing ones, so a drawing is a tree and a Distance
 * call passes from the outermost wrapper down to the basic shapes. Shapes do not change after
 * construction, which lets Canvas query them from parallel rows. Bounds that are too small cut the
 * picture off; bounds that are too large only cost time.
 */
using System.Numerics;

namespace Nestling.ContentGen.Raster;

/// <summary>
/// A 2D region described by its signed distance (pixels, negative inside). Distances make anti-aliasing,
/// outlines, insets, soft glows and boolean combinations one rule each instead of one rasteriser per shape.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from the pixel point (x, y) to the edge; negative inside.</summary>
    public abstract float Distance(float x, float y);

    /// <summary>A rectangle that holds every point with distance below zero.</summary>
    public abstract RectF Bounds { get; }

    // ---- primitives ----

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    /// <summary>
    /// Nearly equal radii go to the circle, whose distance is exact and cheaper.
    /// </summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        MathF.Abs(rx - ry) < 0.01f ? new CircleShape(cx, cy, rx) : new EllipseShape(cx, cy, rx, ry);

    /// <summary>
    /// A radius above half the shorter side is capped, so a large r gives a capsule.
    /// </summary>
    public static Shape RoundRect(float x, float y, float w, float h, float r) => new RoundRectShape(x, y, w, h, r);

    public static Shape Rect(float x, float y, float w, float h) => new RoundRectShape(x, y, w, h, 0);

    /// <summary>A line of the given width with round caps.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width) =>
        new PolylineShape([new Vector2(x0, y0), new Vector2(x1, y1)], width / 2, false);

    /// <summary>A chain of segments of the given width with round joins and caps.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float width, bool closed = false) =>
        new PolylineShape(points.ToArray(), width / 2, closed);

    /// <summary>
    /// The points are copied, so later changes to the caller's list do not reach the shape. The
    /// last point joins back to the first without being repeated.
    /// </summary>
    public static Shape Polygon(IReadOnlyList<Vector2> points) => new PolygonShape(points.ToArray());

    /// <summary>A circular arc stroke from angle a0 to a1 (radians, y down so positive turns clockwise on screen).</summary>
    public static Shape Arc(float cx, float cy, float r, float a0, float a1, float width, int segments = 48) =>
        Polyline(ArcPoints(cx, cy, r, a0, a1, segments), width);

    /// <summary>
    /// Returns segments + 1 points, both ends included: from 0 to pi with 2 segments gives 0, pi/2
    /// and pi. The segment count is a divisor, so it must be at least 1.
    /// </summary>
    public static Vector2[] ArcPoints(float cx, float cy, float r, float a0, float a1, int segments)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = a0 + (a1 - a0) * i / segments;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>A star with n points; inner is the ratio of the inner radius to the outer one.</summary>
    public static Shape Star(float cx, float cy, float r, float inner, int n = 5, float rotation = -MathF.PI / 2)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            // Points are pi / n apart and alternate between the outer and inner radius: n = 5
            // gives 10 points, 36 degrees apart. The default rotation puts the first tip at the
            // top, since y points down.
            float a = rotation + MathF.PI * i / n;
            float rr = i % 2 == 0 ? r : r * inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        return Polygon(pts);
    }

    /// <summary>Everything on the side of the line through (x, y) that the normal (nx, ny) points away from.</summary>
    public static Shape HalfPlane(float x, float y, float nx, float ny) => new HalfPlaneShape(x, y, nx, ny);

    // ---- combinations ----

    public Shape Union(Shape other) => new CombineShape(this, other, CombineShape.Op.Union);

    public Shape Intersect(Shape other) => new CombineShape(this, other, CombineShape.Op.Intersect);

    /// <summary>
    /// Order matters here: the other shape is cut out of this one.
    /// </summary>
    public Shape Subtract(Shape other) => new CombineShape(this, other, CombineShape.Op.Subtract);

    /// <summary>Grows the shape by d pixels (shrinks when negative); corners round off.</summary>
    public Shape Offset(float d) => new OffsetShape(this, d);

    /// <summary>The band of the given width centred on the edge.</summary>
    public Shape Stroke(float width) => new StrokeShape(this, width / 2);

    /// <summary>
    /// Positive angles turn clockwise on screen, because y points down.
    /// </summary>
    public Shape Rotate(float radians, float cx, float cy) => new TransformShape(this, radians, cx, cy, 1, 0, 0);

    public Shape Translate(float dx, float dy) => new TransformShape(this, 0, 0, 0, 1, dx, dy);

    /// <summary>Scales about (cx, cy).</summary>
    public Shape Scale(float s, float cx, float cy) => new TransformShape(this, 0, cx, cy, s, 0, 0);

    /// <summary>
    /// Joins the shapes from left to right; a single shape comes back unwrapped and an empty
    /// sequence throws.
    /// </summary>
    public static Shape UnionAll(IEnumerable<Shape> shapes) =>
        shapes.Aggregate((Shape?)null, (acc, s) => acc == null ? s : acc.Union(s)) ?? throw new ArgumentException("no shapes");

    // ---- implementations ----

    private sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
        public override RectF Bounds => new(cx - r, cy - r, 2 * r, 2 * r);
    }

    private sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        // A close approximation of the true distance; exact on the axes, good enough for a one-pixel edge.
        public override float Distance(float x, float y)
        {
            float px = x - cx, py = y - cy;
            // k0 is 1 on the edge, below 1 inside and above 1 outside; dividing by k1 turns that
            // ratio into pixels. With rx = 10, ry = 5 and a point 20 to the right of the centre,
            // k0 = 2 and k1 = 0.2, so the result is 2 * 1 / 0.2 = 10.
            float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
            // At the centre k1 is zero as well, so the division has no answer; the distance to the
            // nearest edge is the smaller radius.
            if (k0 < 1e-6f) return -MathF.Min(rx, ry);
            float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
            return k0 * (k0 - 1) / k1;
        }
        public override RectF Bounds => new(cx - rx, cy - ry, 2 * rx, 2 * ry);
    }

    private sealed class RoundRectShape(float x, float y, float w, float h, float r) : Shape
    {
        private readonly float _r = MathF.Min(r, MathF.Min(w, h) / 2);

        public override float Distance(float px, float py)
        {
            // Taking absolute values folds the four corners into one, measured from the centre of
            // that corner's arc. For a 20 x 10 box at the origin with r = 2, the point (25, 5)
            // gives qx = 7 and qy = -3, so the distance is 7 + 0 - 2 = 5.
            float qx = MathF.Abs(px - (x + w / 2)) - w / 2 + _r;
            float qy = MathF.Abs(py - (y + h / 2)) - h / 2 + _r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // The root is the distance outside the inner box; the second term is below zero only
            // inside it, where the root is zero.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
        }
        public override RectF Bounds => new(x, y, w, h);
    }

    private sealed class PolylineShape(Vector2[] pts, float halfWidth, bool closed) : Shape
    {
        /// <summary>
        /// Worked out once, as the points stay fixed, and widened so that the caps and joins fit.
        /// </summary>
        private readonly RectF _bounds = BoundsOf(pts).Inflate(halfWidth);

        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            float best = float.MaxValue;
            // A closed chain has one more segment, from the last point back to the first, which
            // the modulo below reaches.
            int n = closed ? pts.Length : pts.Length - 1;
            for (int i = 0; i < n; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var pa = p - a;
                var ba = b - a;
                float len2 = Vector2.Dot(ba, ba);
                // Finds the nearest place along the segment, held between its ends, which is what
                // makes the caps round. A zero-length segment is measured as a single point and
                // draws a dot.
                float t = len2 > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0, 1) : 0;
                float d = (pa - ba * t).LengthSquared();
                // Squared distances are compared, so the root is taken once, after the loop.
                if (d < best) best = d;
            }
            return MathF.Sqrt(best) - halfWidth;
        }
        public override RectF Bounds => _bounds;
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] v;
        private readonly RectF _bounds;

        public PolygonShape(Vector2[] points)
        {
            // repeated points make zero-length edges, which have no direction to measure against
            var list = new List<Vector2>();
            // Drops points within 0.0001 pixels of the one kept before; the loop after it drops
            // closing points that repeat the first. A square given as five points with the first
            // repeated ends up with four.
            foreach (var p in points)
                if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-8f) list.Add(p);
            while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-8f) list.RemoveAt(list.Count - 1);
            if (list.Count < 3) throw new ArgumentException("a polygon needs three distinct points");
            v = list.ToArray();
            _bounds = BoundsOf(v);
        }

        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            // d tracks the smallest squared distance to an edge, while s tracks the side: it
            // starts outside and flips at each edge crossed by a horizontal ray from the point.
            // The direction in which the points run does not matter, and where the outline
            // overlaps itself an even number of crossings counts as outside.
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                // Dividing by the squared edge length relies on the constructor having removed
                // zero-length edges.
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, Vector2.Dot(b, b));
                // One end is tested with >= and the other with <, so a ray through a shared corner
                // does not count that corner twice.
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }
        public override RectF Bounds => _bounds;
    }

    private sealed class HalfPlaneShape(float x, float y, float nx, float ny) : Shape
    {
        /// <summary>
        /// Dividing by the length gives pixels for a normal of any length: with normal (0, 2)
        /// through y = 10, a point at y = 13 is 3 * 2 / 2 = 3 outside. The normal must not be zero.
        /// </summary>
        private readonly float _len = MathF.Sqrt(nx * nx + ny * ny);
        public override float Distance(float px, float py) => ((px - x) * nx + (py - y) * ny) / _len;
        public override RectF Bounds => RectF.Infinite;
    }

    private sealed class CombineShape(Shape a, Shape b, CombineShape.Op op) : Shape
    {
        public enum Op { Union, Intersect, Subtract }

        /// <summary>
        /// The sign is right for each operation, but the size can fall short of the true distance,
        /// for example deep inside a union where the shapes overlap. Offsets and strokes of a
        /// combination inherit that.
        /// </summary>
        public override float Distance(float x, float y) => op switch
        {
            Op.Union => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
            Op.Intersect => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
            _ => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
        };

        /// <summary>
        /// Subtracting can only remove area, so the bounds of the first shape still hold the
        /// result.
        /// </summary>
        public override RectF Bounds => op switch
        {
            Op.Union => a.Bounds.Union(b.Bounds),
            Op.Intersect => a.Bounds.Intersect(b.Bounds),
            _ => a.Bounds,
        };
    }

    private sealed class OffsetShape(Shape inner, float d) : Shape
    {
        public override float Distance(float x, float y) => inner.Distance(x, y) - d;
        /// <summary>
        /// A shrunken shape keeps the inner bounds, which are larger than needed but still contain
        /// it.
        /// </summary>
        public override RectF Bounds => d > 0 ? inner.Bounds.Inflate(d) : inner.Bounds;
    }

    private sealed class StrokeShape(Shape inner, float halfWidth) : Shape
    {
        /// <summary>
        /// Both sides of the edge count alike: 3 pixels inside with a half width of 4 gives 3 - 4 =
        /// -1, within the band.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - halfWidth;
        public override RectF Bounds => inner.Bounds.Inflate(halfWidth);
    }

    /// <summary>Rotation by angle and uniform scale about (cx, cy), then a shift.</summary>
    private sealed class TransformShape(Shape inner, float angle, float cx, float cy, float scale, float dx, float dy) : Shape
    {
        private readonly float _cos = MathF.Cos(angle), _sin = MathF.Sin(angle);

        public override float Distance(float x, float y)
        {
            // The point is moved back into the inner shape's space: the shift is undone first,
            // then the rotation and scale about the centre.
            float px = x - dx - cx, py = y - dy - cy;
            float rx = (px * _cos + py * _sin) / scale;
            float ry = (-px * _sin + py * _cos) / scale;
            // Multiplying by the scale returns the distance to output pixels. A circle of radius 5
            // scaled by 2 about its centre, seen from 14 away, gives (7 - 5) * 2 = 4. The scale
            // must be above zero: zero would divide by zero and a negative one would swap inside
            // and outside.
            return inner.Distance(rx + cx, ry + cy) * scale;
        }

        public override RectF Bounds
        {
            get
            {
                var b = inner.Bounds;
                // Unbounded shapes stay unbounded, as a small scale or a large shift could
                // otherwise leave part of the canvas uncovered.
                if (b.W > 1e6f) return RectF.Infinite;
                // Maps the four corners forward, in the reverse order of Distance, and boxes the
                // result. The box can be loose: a 10 x 10 box turned by 45 degrees becomes about
                // 14.1 x 14.1.
                Span<Vector2> c = [new(b.X, b.Y), new(b.Right, b.Y), new(b.X, b.Bottom), new(b.Right, b.Bottom)];
                float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, bt = float.MinValue;
                foreach (var p in c)
                {
                    float px = (p.X - cx) * scale, py = (p.Y - cy) * scale;
                    float x = px * _cos - py * _sin + cx + dx;
                    float y = px * _sin + py * _cos + cy + dy;
                    l = MathF.Min(l, x); r = MathF.Max(r, x); t = MathF.Min(t, y); bt = MathF.Max(bt, y);
                }
                return RectF.FromEdges(l, t, r, bt);
            }
        }
    }

    private static RectF BoundsOf(IReadOnlyList<Vector2> pts)
    {
        // The extremes start reversed, so the first point replaces them all.
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        foreach (var p in pts)
        {
            l = MathF.Min(l, p.X); r = MathF.Max(r, p.X); t = MathF.Min(t, p.Y); b = MathF.Max(b, p.Y);
        }
        return RectF.FromEdges(l, t, r, b);
    }
}
