using System.Numerics;

namespace Nestling.Engine;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine patches: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part of the sprite, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour without one) drawn over the object's rectangle. Sprite sizes in canvas
/// units are their pixels scaled by the canvas reference pixels per unit over the sprite's own.
/// </summary>
[TemplateComponent]
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal { Left, Right }
    /// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical { Bottom, Top }
    /// <summary>Fill origins of <see cref="FillMethod.Radial360"/>: where the sweep starts.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _coverAspect;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => _sprite; set => SetLayoutField(ref _sprite, value); }
    public ImageType Type { get => _type; set => SetLayoutField(ref _type, value); }
    public bool PreserveAspect { get => _preserveAspect; set => SetLayoutField(ref _preserveAspect, value); }
    /// <summary>
    /// A simple image fills its whole rectangle without being stretched: the sprite keeps its proportions
    /// and what lies beyond the rectangle's shape is cut off evenly on both sides (a backdrop at any window shape).
    /// </summary>
    public bool CoverAspect { get => _coverAspect; set => SetLayoutField(ref _coverAspect, value); }
    public bool FillCenter { get => _fillCenter; set => SetLookField(ref _fillCenter, value); }
    public FillMethod FillMethod { get => _fillMethod; set => SetLookField(ref _fillMethod, value); }
    /// <summary>One of <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> by method.</summary>
    public int FillOrigin { get => _fillOrigin; set => SetLookField(ref _fillOrigin, value); }
    public float FillAmount { get => _fillAmount; set => SetLookField(ref _fillAmount, Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1)); }
    public bool FillClockwise { get => _fillClockwise; set => SetLookField(ref _fillClockwise, value); }
    /// <summary>Scales the borders of a sliced image (larger shrinks them).</summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set => SetLayoutField(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value)); }

    /// <summary>Sets the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var size = SpriteSize(Canvas?.ReferencePixelsPerUnit ?? UiPass.ReferencePixelsPerUnit);
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    private Vector2 SpriteSize(float referencePpu)
        => _sprite is null ? Vector2.Zero : _sprite.Rect.Size * (referencePpu / _sprite.PixelsPerUnit);

    // ---- layout ----

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => _type == ImageType.Sliced ? SlicedBorders().X + SlicedBorders().Z : 0;
    public float PreferredWidth => _type == ImageType.Sliced ? MinWidth : SpriteSize(UiPass.ReferencePixelsPerUnit).X;
    public float FlexibleWidth => -1;
    public float MinHeight => _type == ImageType.Sliced ? SlicedBorders().Y + SlicedBorders().W : 0;
    public float PreferredHeight => _type == ImageType.Sliced ? MinHeight : SpriteSize(UiPass.ReferencePixelsPerUnit).Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private Vector4 SlicedBorders()
    {
        if (_sprite is null) return Vector4.Zero;
        float ppu = _sprite.PixelsPerUnit / UiPass.ReferencePixelsPerUnit * _pixelsPerUnitMultiplier;
        return _sprite.Border / ppu;
    }

    // ---- drawing ----

    internal override void Draw(ref UiDrawContext ctx, RectTransform rect, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        var m = rect.Transform.LocalToWorldMatrix;
        var r = rect.LayoutRect;
        var texture = _sprite?.Texture ?? Texture2D.White;
        var uv = _sprite?.Uv ?? RenderQueue.FullUv;
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                DrawSliced(ref ctx, m, r, texture, color);
                break;
            case ImageType.Filled:
                if (_preserveAspect) r = FitAspect(r);
                DrawFilled(ref ctx, m, r, texture, uv, color);
                break;
            default:
                if (_coverAspect) uv = CoverUv(r, uv);
                else if (_preserveAspect) r = FitAspect(r);
                ctx.Rect(m, r, texture, uv, color);
                break;
        }
    }

    // the middle part of the sprite with the rectangle's shape; uv is left, top, right, bottom
    private Vector4 CoverUv(Rect r, Vector4 uv)
    {
        if (_sprite is null || _sprite.Rect.Width <= 0 || _sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0) return uv;
        float spriteAspect = _sprite.Rect.Width / _sprite.Rect.Height;
        float rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            float keep = rectAspect / spriteAspect, cut = (1 - keep) * 0.5f * (uv.Z - uv.X);
            return new Vector4(uv.X + cut, uv.Y, uv.Z - cut, uv.W);
        }
        else
        {
            float keep = spriteAspect / rectAspect, cut = (1 - keep) * 0.5f * (uv.W - uv.Y);
            return new Vector4(uv.X, uv.Y + cut, uv.Z, uv.W - cut);
        }
    }

    private Rect FitAspect(Rect r)
    {
        if (_sprite is null || _sprite.Rect.Width <= 0 || _sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteAspect = _sprite.Rect.Width / _sprite.Rect.Height;
        float rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
    }

    private void DrawSliced(ref UiDrawContext ctx, in Matrix4x4 m, Rect r, Texture2D texture, Color color)
    {
        var sprite = _sprite!;
        var border = SlicedBorders(); // left, bottom, right, top in canvas units
        // borders larger than the rectangle shrink together
        if (border.X + border.Z > r.Width && border.X + border.Z > 0)
        {
            float k = r.Width / (border.X + border.Z);
            border.X *= k; border.Z *= k;
        }
        if (border.Y + border.W > r.Height && border.Y + border.W > 0)
        {
            float k = r.Height / (border.Y + border.W);
            border.Y *= k; border.W *= k;
        }
        Span<float> xs = [r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax];
        float tw = texture.Width, th = texture.Height;
        var sr = sprite.Rect;
        var px = sprite.Border; // texture pixels
        Span<float> us = [sr.XMin / tw, (sr.XMin + px.X) / tw, (sr.XMax - px.Z) / tw, sr.XMax / tw];
        // v runs from the top of the texture; index 0 is the bottom of the sprite
        Span<float> vs = [sr.YMax / th, (sr.YMax - px.Y) / th, (sr.YMin + px.W) / th, sr.YMin / th];
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !_fillCenter) continue;
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                ctx.Rect(m, new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]), texture,
                    new Vector4(us[ix], vs[iy + 1], us[ix + 1], vs[iy]), color);
            }
        }
    }

    private void DrawFilled(ref UiDrawContext ctx, in Matrix4x4 m, Rect r, Texture2D texture, Vector4 uv, Color color)
    {
        float a = _fillAmount;
        if (a <= 0) return;
        var shape = new FillShape(ctx, m, r, texture, uv, color);
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                if (_fillOrigin == (int)OriginHorizontal.Right) shape.Rect(new Vector2(1 - a, 0), new Vector2(1, 1));
                else shape.Rect(Vector2.Zero, new Vector2(a, 1));
                break;
            case FillMethod.Vertical:
                if (_fillOrigin == (int)OriginVertical.Top) shape.Rect(new Vector2(0, 1 - a), new Vector2(1, 1));
                else shape.Rect(Vector2.Zero, new Vector2(1, a));
                break;
            default:
                DrawRadial(shape, a);
                break;
        }
    }

    /// <summary>
    /// A sweep from the origin direction around the centre, a quarter at a time. Every partial quarter starts
    /// at an axis, so it is a right triangle with axis-aligned legs, or such a triangle beside a rectangle;
    /// both map exactly onto the sprite with the corner texture coordinates of a quad.
    /// </summary>
    private void DrawRadial(FillShape shape, float amount)
    {
        var dir = (_fillOrigin & 3) switch
        {
            (int)Origin360.Right => new Vector2(1, 0),
            (int)Origin360.Top => new Vector2(0, 1),
            (int)Origin360.Left => new Vector2(-1, 0),
            _ => new Vector2(0, -1),
        };
        var c = new Vector2(0.5f, 0.5f);
        const float h = 0.5f;
        float quarters = amount * 4;
        for (int k = 0; k < 4; k++)
        {
            float f = quarters - k;
            if (f <= 0) break;
            var d1 = dir;
            var d2 = _fillClockwise ? new Vector2(d1.Y, -d1.X) : new Vector2(-d1.Y, d1.X);
            if (f >= 1)
            {
                shape.Rect(Vector2.Min(c, c + h * (d1 + d2)), Vector2.Max(c, c + h * (d1 + d2)));
            }
            else
            {
                float tan = MathF.Tan(f * MathF.PI / 2);
                if (tan <= 1)
                {
                    var e = c + h * d1;
                    shape.RightTriangle(c, e, e + h * tan * d2);
                }
                else
                {
                    float s0 = h / tan;
                    var hc = c + s0 * d1;
                    var far = c + h * d1 + h * d2;
                    shape.Rect(Vector2.Min(hc, far), Vector2.Max(hc, far));
                    shape.RightTriangle(c, hc, hc + h * d2);
                }
            }
            dir = d2;
        }
    }

    /// <summary>Pieces of an image given in fractions of its rectangle (0..1, y up), with matching sprite coordinates.</summary>
    private readonly ref struct FillShape(UiDrawContext ctx, in Matrix4x4 m, Rect r, Texture2D texture, Vector4 uv, Color color)
    {
        private readonly UiDrawContext _ctx = ctx;
        private readonly Matrix4x4 _m = m;

        private Vector2 Local(Vector2 n) => new(r.X + n.X * r.Width, r.Y + n.Y * r.Height);
        private float U(float x) => uv.X + x * (uv.Z - uv.X);
        private float V(float y) => uv.W + y * (uv.Y - uv.W);

        public void Rect(Vector2 min, Vector2 max)
        {
            if (max.X - min.X <= 1e-6f || max.Y - min.Y <= 1e-6f) return;
            Emit(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));
        }

        /// <summary>A triangle with its right angle at <paramref name="corner"/> and legs along the axes.</summary>
        public void RightTriangle(Vector2 a, Vector2 corner, Vector2 b)
        {
            // The first two corners of a quad share a row, the second and third a column.
            var (p0, p2) = MathF.Abs(a.Y - corner.Y) < 1e-6f ? (a, b) : (b, a);
            if (Vector2.DistanceSquared(p0, corner) < 1e-12f || Vector2.DistanceSquared(p2, corner) < 1e-12f) return;
            Emit(p0, corner, p2, p2);
        }

        private void Emit(Vector2 n0, Vector2 n1, Vector2 n2, Vector2 n3)
        {
            var quadUv = new Vector4(U(n0.X), V(n2.Y), U(n1.X), V(n0.Y));
            _ctx.Quad(_m, Local(n0), Local(n1), Local(n2), Local(n3), texture, quadUv, color);
        }
    }
}
