using System.Numerics;

namespace Nestling.Engine;

/// <summary>A whole texture (or a part of it by <see cref="UvRect"/>, y up from the bottom) over the rectangle.</summary>
[TemplateComponent]
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture2D? _texture;
    [SerializeField] private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => _texture; set => SetLookField(ref _texture, value); }
    public Rect UvRect { get => _uvRect; set => SetLookField(ref _uvRect, value); }

    internal override void Draw(ref UiDrawContext ctx, RectTransform rect, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        // texture coordinates run from the top of the texture
        var uv = new Vector4(_uvRect.XMin, 1 - _uvRect.YMax, _uvRect.XMax, 1 - _uvRect.YMin);
        ctx.Rect(rect.Transform.LocalToWorldMatrix, rect.LayoutRect, _texture ?? Texture2D.White, uv, color);
    }
}
