namespace Nestling.Engine;

/// <summary>Clips the children to this object's rectangle shrunk by <see cref="Padding"/>; needs no graphic.</summary>
[TemplateComponent]
public sealed class RectMask2D : UiBehaviour, IClipper
{
    [SerializeField] private RectOffset _padding = new();

    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); MarkUiLookChanged(); } }

    Rect IClipper.ClipRect(RectTransform rect)
    {
        var r = rect.LayoutRect;
        r = new Rect(r.X + _padding.Left, r.Y + _padding.Bottom,
            MathF.Max(0, r.Width - _padding.Horizontal), MathF.Max(0, r.Height - _padding.Vertical));
        return RectTransform.Bounds(rect.Transform.LocalToWorldMatrix, r);
    }
}
