using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// A frame drawn around its object's rectangle, over the object's graphic and children (a selection mark).
/// <see cref="EffectDistance"/> is how far the frame reaches out of the rectangle on each axis, in canvas units.
/// </summary>
[TemplateComponent]
public sealed class Outline : UiBehaviour, IUiOverlay
{
    [SerializeField] private Color _effectColor = new(0, 0, 0, 0.5f);
    [SerializeField] private Vector2 _effectDistance = new(1, -1);

    public Color EffectColor { get => _effectColor; set => SetLookField(ref _effectColor, value); }

    /// <summary>Thickness of the frame per axis (the sign is ignored).</summary>
    public Vector2 EffectDistance { get => _effectDistance; set => SetLookField(ref _effectDistance, value); }

    void IUiOverlay.DrawOverlay(ref UiDrawContext ctx, RectTransform rect, float groupAlpha)
    {
        var color = _effectColor with { A = _effectColor.A * groupAlpha };
        if (color.A <= 0) return;
        float dx = MathF.Abs(_effectDistance.X), dy = MathF.Abs(_effectDistance.Y);
        if (dx <= 0 && dy <= 0) return;
        var m = rect.Transform.LocalToWorldMatrix;
        var r = rect.LayoutRect;
        var tex = Texture2D.White;
        var uv = RenderQueue.FullUv;
        // bottom and top bands span the corners; the sides fill between them
        ctx.Rect(m, new Rect(r.XMin - dx, r.YMin - dy, r.Width + 2 * dx, dy), tex, uv, color);
        ctx.Rect(m, new Rect(r.XMin - dx, r.YMax, r.Width + 2 * dx, dy), tex, uv, color);
        ctx.Rect(m, new Rect(r.XMin - dx, r.YMin, dx, r.Height), tex, uv, color);
        ctx.Rect(m, new Rect(r.XMax, r.YMin, dx, r.Height), tex, uv, color);
    }
}
