namespace Nestling.ContentGen.Raster;

/// <summary>
/// An RGBA picture, top row first, kept premultiplied in floats while drawing and written out as
/// straight 8-bit RGBA. Every fill is "source over" with coverage from the shape's distance.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _p;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"canvas {width}x{height}");
        Width = width;
        Height = height;
        _p = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public RectF Area => new(0, 0, Width, Height);

    public void Clear(Rgba c)
    {
        for (int i = 0; i < _p.Length; i += 4)
        {
            _p[i] = c.R * c.A; _p[i + 1] = c.G * c.A; _p[i + 2] = c.B * c.A; _p[i + 3] = c.A;
        }
    }

    /// <summary>Straight-alpha colour of a pixel.</summary>
    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = _p[i + 3];
        return a <= 0 ? Rgba.Transparent : new Rgba(_p[i] / a, _p[i + 1] / a, _p[i + 2] / a, a);
    }

    /// <summary>Fills a shape. <paramref name="feather"/> widens the soft edge (1 = crisp anti-aliasing).</summary>
    public void Fill(Shape shape, Paint paint, float feather = 1f, float opacity = 1f)
    {
        float f = MathF.Max(feather, 0.0001f);
        ForEachPixel(shape.Bounds.Inflate(f + 1), (x, y, i) =>
        {
            float cov = Math.Clamp(0.5f - shape.Distance(x, y) / f, 0, 1) * opacity;
            if (cov > 0) Blend(i, paint(x, y), cov);
        });
    }

    public void Fill(Shape shape, Rgba color, float feather = 1f, float opacity = 1f) =>
        Fill(shape, Paints.Solid(color), feather, opacity);

    /// <summary>
    /// Fills a shape with a border of the given width drawn inside its edge, in one pass, so a
    /// translucent fill does not show the border colour through it.
    /// </summary>
    public void FillOutlined(Shape shape, Paint fill, Rgba outline, float width)
    {
        ForEachPixel(shape.Bounds.Inflate(2), (x, y, i) =>
        {
            float d = shape.Distance(x, y);
            float outer = Math.Clamp(0.5f - d, 0, 1);
            if (outer <= 0) return;
            float inner = Math.Clamp(0.5f - (d + width), 0, 1);
            var c = inner > 0 ? Mix(outline, fill(x, y), inner) : outline;
            Blend(i, c, outer);
        });
    }

    public void FillOutlined(Shape shape, Rgba fill, Rgba outline, float width) =>
        FillOutlined(shape, Paints.Solid(fill), outline, width);

    /// <summary>Outlines a shape with its own fill's outline colour.</summary>
    public void FillOutlined(Shape shape, Rgba fill, float width) => FillOutlined(shape, fill, fill.Outline, width);

    /// <summary>Draws a band of the given width centred on the shape's edge.</summary>
    public void Stroke(Shape shape, Rgba color, float width) => Fill(shape.Stroke(width), color);

    /// <summary>Removes coverage (destination-out), to cut holes.</summary>
    public void Cut(Shape shape, float feather = 1f)
    {
        float f = MathF.Max(feather, 0.0001f);
        ForEachPixel(shape.Bounds.Inflate(f + 1), (x, y, i) =>
        {
            float cov = Math.Clamp(0.5f - shape.Distance(x, y) / f, 0, 1);
            if (cov <= 0) return;
            float k = 1 - cov;
            _p[i] *= k; _p[i + 1] *= k; _p[i + 2] *= k; _p[i + 3] *= k;
        });
    }

    /// <summary>Keeps only what lies inside the shape.</summary>
    public void Mask(Shape shape)
    {
        ForEachPixel(Area, (x, y, i) =>
        {
            float cov = Math.Clamp(0.5f - shape.Distance(x, y), 0, 1);
            if (cov >= 1) return;
            _p[i] *= cov; _p[i + 1] *= cov; _p[i + 2] *= cov; _p[i + 3] *= cov;
        });
    }

    /// <summary>Composites another canvas with its top-left corner at (dx, dy).</summary>
    public void Draw(Canvas src, int dx, int dy, float opacity = 1f)
    {
        int x0 = Math.Max(0, dx), y0 = Math.Max(0, dy);
        int x1 = Math.Min(Width, dx + src.Width), y1 = Math.Min(Height, dy + src.Height);
        Parallel.For(y0, y1, y =>
        {
            for (int x = x0; x < x1; x++)
            {
                int si = ((y - dy) * src.Width + (x - dx)) * 4;
                int di = (y * Width + x) * 4;
                float a = src._p[si + 3] * opacity;
                if (a <= 0) continue;
                float k = 1 - a;
                _p[di] = src._p[si] * opacity + _p[di] * k;
                _p[di + 1] = src._p[si + 1] * opacity + _p[di + 1] * k;
                _p[di + 2] = src._p[si + 2] * opacity + _p[di + 2] * k;
                _p[di + 3] = a + _p[di + 3] * k;
            }
        });
    }

    /// <summary>A copy shrunk by an integer factor with a box filter.</summary>
    public Canvas Downsample(int factor)
    {
        var dst = new Canvas(Width / factor, Height / factor);
        float n = factor * factor;
        Parallel.For(0, dst.Height, y =>
        {
            for (int x = 0; x < dst.Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int yy = 0; yy < factor; yy++)
                for (int xx = 0; xx < factor; xx++)
                {
                    int si = ((y * factor + yy) * Width + x * factor + xx) * 4;
                    r += _p[si]; g += _p[si + 1]; b += _p[si + 2]; a += _p[si + 3];
                }
                int di = (y * dst.Width + x) * 4;
                dst._p[di] = r / n; dst._p[di + 1] = g / n; dst._p[di + 2] = b / n; dst._p[di + 3] = a / n;
            }
        });
        return dst;
    }

    /// <summary>A copy resized with bilinear sampling (for thumbnails of any ratio).</summary>
    public Canvas Resize(int width, int height)
    {
        var dst = new Canvas(width, height);
        float sx = Width / (float)width, sy = Height / (float)height;
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                // average a few bilinear taps so big reductions do not alias
                int taps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(sx, sy)));
                float r = 0, g = 0, b = 0, a = 0;
                for (int ty = 0; ty < taps; ty++)
                for (int tx = 0; tx < taps; tx++)
                {
                    float fx = (x + (tx + 0.5f) / taps) * sx - 0.5f, fy = (y + (ty + 0.5f) / taps) * sy - 0.5f;
                    int ix = Math.Clamp((int)MathF.Floor(fx), 0, Width - 1), iy = Math.Clamp((int)MathF.Floor(fy), 0, Height - 1);
                    int jx = Math.Min(ix + 1, Width - 1), jy = Math.Min(iy + 1, Height - 1);
                    float u = Math.Clamp(fx - ix, 0, 1), v = Math.Clamp(fy - iy, 0, 1);
                    for (int c = 0; c < 4; c++)
                    {
                        float p00 = _p[(iy * Width + ix) * 4 + c], p10 = _p[(iy * Width + jx) * 4 + c];
                        float p01 = _p[(jy * Width + ix) * 4 + c], p11 = _p[(jy * Width + jx) * 4 + c];
                        float val = (p00 * (1 - u) + p10 * u) * (1 - v) + (p01 * (1 - u) + p11 * u) * v;
                        switch (c) { case 0: r += val; break; case 1: g += val; break; case 2: b += val; break; default: a += val; break; }
                    }
                }
                float n = taps * taps;
                int di = (y * width + x) * 4;
                dst._p[di] = r / n; dst._p[di + 1] = g / n; dst._p[di + 2] = b / n; dst._p[di + 3] = a / n;
            }
        });
        return dst;
    }

    /// <summary>Straight-alpha 8-bit RGBA, top row first.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _p.Length; i += 4)
        {
            float a = Math.Clamp(_p[i + 3], 0, 1);
            byte a8 = (byte)MathF.Round(a * 255);
            bytes[i + 3] = a8;
            if (a8 == 0) continue; // fully transparent pixels carry no colour: keeps files small and exact
            for (int c = 0; c < 3; c++)
                bytes[i + c] = (byte)MathF.Round(Math.Clamp(_p[i + c] / a, 0, 1) * 255);
        }
        return bytes;
    }

    private static Rgba Mix(Rgba a, Rgba b, float t)
    {
        // premultiplied blend so a translucent inner colour stays translucent
        float pa = a.A * (1 - t), pb = b.A * t;
        float alpha = pa + pb;
        if (alpha <= 0) return Rgba.Transparent;
        return new Rgba((a.R * pa + b.R * pb) / alpha, (a.G * pa + b.G * pb) / alpha, (a.B * pa + b.B * pb) / alpha, alpha);
    }

    private void Blend(int i, Rgba c, float cov)
    {
        float a = c.A * cov;
        float k = 1 - a;
        _p[i] = c.R * a + _p[i] * k;
        _p[i + 1] = c.G * a + _p[i + 1] * k;
        _p[i + 2] = c.B * a + _p[i + 2] * k;
        _p[i + 3] = a + _p[i + 3] * k;
    }

    private void ForEachPixel(RectF area, Action<float, float, int> body)
    {
        var r = area.Intersect(Area);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        if (x1 <= x0 || y1 <= y0) return;
        Parallel.For(y0, y1, y =>
        {
            for (int x = x0; x < x1; x++) body(x + 0.5f, y + 0.5f, (y * Width + x) * 4);
        });
    }
}
