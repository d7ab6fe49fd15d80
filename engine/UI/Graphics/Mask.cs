namespace Nestling.Engine;

/// <summary>
/// Clips the children to this object's rectangle (screen-aligned bounds when turned); children outside
/// it are neither drawn nor hit. The object's own graphic is drawn unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
[TemplateComponent]
public sealed class Mask : UiBehaviour, IClipper
{
    [SerializeField] private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic { get => _showMaskGraphic; set => SetLookField(ref _showMaskGraphic, value); }

    Rect IClipper.ClipRect(RectTransform rect) => UiRenderer.ScreenBounds(rect);
}
