using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Draws a sprite at its object's transform (position, z rotation, scale), around the sprite's pivot.
/// Flipping mirrors the picture about the pivot. In <see cref="SpriteDrawMode.Sliced"/> mode the sprite is
/// drawn as a 9-patch of <see cref="Size"/> world units whose borders keep their size.
/// </summary>
[TemplateComponent]
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _flipX;
    [SerializeField] private bool _flipY;
    [SerializeField] private SpriteDrawMode _drawMode;
    [SerializeField] private Vector2 _size = Vector2.One;

    public Sprite? Sprite { get => _sprite; set => SetDrawField(ref _sprite, value); }
    public Color Color { get => _color; set => SetDrawField(ref _color, value); }
    public bool FlipX { get => _flipX; set => SetDrawField(ref _flipX, value); }
    public bool FlipY { get => _flipY; set => SetDrawField(ref _flipY, value); }
    public SpriteDrawMode DrawMode { get => _drawMode; set => SetDrawField(ref _drawMode, value); }

    /// <summary>Drawn size in local units when sliced; simple mode draws the sprite's own size.</summary>
    public Vector2 Size { get => _size; set => SetDrawField(ref _size, Vector2.Max(value, Vector2.Zero)); }

    internal override bool CachesDraw => true;

    /// <summary>The drawn rectangle in local units, around the pivot, after flipping.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (_sprite is null) return default;
            var s = _drawMode == SpriteDrawMode.Sliced ? _size : _sprite.Size;
            var p = _sprite.Pivot;
            float x0 = -p.X * s.X, x1 = x0 + s.X, y0 = -p.Y * s.Y, y1 = y0 + s.Y;
            if (_flipX) (x0, x1) = (-x1, -x0);
            if (_flipY) (y0, y1) = (-y1, -y0);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public override Rect Bounds
    {
        get
        {
            if (_sprite is null) { var p = Transform.Position; return new Rect(p.X, p.Y, 0, 0); }
            return Affine2D.From(Transform).Bounds(LocalBounds);
        }
    }

    public override void Submit(RenderQueue queue)
    {
        var sprite = _sprite;
        if (sprite is null || _color.A <= 0) return;
        var map = Affine2D.From(Transform);
        if (_drawMode == SpriteDrawMode.Sliced) SubmitSliced(queue.World, sprite, map);
        else
        {
            var s = sprite.Size;
            float x0 = -sprite.Pivot.X * s.X, y0 = -sprite.Pivot.Y * s.Y;
            Cell(queue.World, sprite.Texture, map, x0, y0, x0 + s.X, y0 + s.Y, sprite.Uv);
        }
    }

    private void SubmitSliced(List<DrawCommand> output, Sprite sprite, Affine2D map)
    {
        var r = sprite.Rect;
        var b = sprite.Border; // left, bottom, right, top in pixels
        float ppu = sprite.PixelsPerUnit;
        float w = _size.X, h = _size.Y;
        if (w <= 0 || h <= 0) return;

        // Borders in local units, shrunk together when the size cannot hold both.
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, t = b.W / ppu;
        if (l + ri > w) { float k = w / (l + ri); l *= k; ri *= k; }
        if (bo + t > h) { float k = h / (bo + t); bo *= k; t *= k; }

        float ox = -sprite.Pivot.X * w, oy = -sprite.Pivot.Y * h;
        Span<float> xs = [ox, ox + l, ox + w - ri, ox + w];
        Span<float> ys = [oy, oy + bo, oy + h - t, oy + h];

        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = [r.X / tw, (r.X + b.X) / tw, (r.XMax - b.Z) / tw, r.XMax / tw];
        // texture rows count from the top: the rectangle's bottom edge is its largest v
        Span<float> vs = [r.YMax / th, (r.YMax - b.Y) / th, (r.Y + b.W) / th, r.Y / th];

        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 1e-7f) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 1e-7f) continue;
                Cell(output, sprite.Texture, map, xs[i], ys[j], xs[i + 1], ys[j + 1], new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]));
            }
        }
    }

    // One rectangle of the picture: flipping mirrors its place about the pivot and swaps its texture edges.
    private void Cell(List<DrawCommand> output, Texture2D texture, Affine2D map, float x0, float y0, float x1, float y1, Vector4 uv)
    {
        if (_flipX) { (x0, x1) = (-x1, -x0); uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W); }
        if (_flipY) { (y0, y1) = (-y1, -y0); uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y); }
        output.Add(map.Quad(texture, x0, y0, x1, y1, uv, _color));
    }
}
