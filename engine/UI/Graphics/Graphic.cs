using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Something a canvas draws for its object: an image, a raw texture or a text label. With
/// <see cref="RaycastTarget"/> its rectangle is hit by pointer tests even when it is fully transparent,
/// which is how a full-screen blocker swallows input. Controls tint it through <see cref="TintColor"/>
/// and toggles fade it through <see cref="RuntimeAlpha"/> without touching the designer's colour.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;

    private Color _tint = Color.White;
    private float _runtimeAlpha = 1f;

    public Color Color { get => _color; set => SetLookField(ref _color, value); }
    public bool RaycastTarget { get => _raycastTarget; set => SetLookField(ref _raycastTarget, value); }

    /// <summary>Multiplied into the colour when drawn (set by controls for their state).</summary>
    public Color TintColor { get => _tint; set => SetLookField(ref _tint, value); }

    /// <summary>Multiplied into the alpha when drawn (set by toggles for their check mark).</summary>
    public float RuntimeAlpha { get => _runtimeAlpha; set => SetLookField(ref _runtimeAlpha, Math.Clamp(value, 0, 1)); }

    /// <summary>The root canvas this graphic is drawn on, if any.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>Whether a hit at this screen point inside the rectangle counts (all of it, by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>The colour to draw with under a group alpha.</summary>
    private protected Color DrawColor(Color baseColor, float groupAlpha)
    {
        var c = baseColor * _tint;
        return c with { A = c.A * _runtimeAlpha * groupAlpha };
    }

    private protected Color DrawColor(float groupAlpha) => DrawColor(_color, groupAlpha);

    /// <summary>Submits this graphic for its object's rectangle as placed by the last layout.</summary>
    internal abstract void Draw(ref UiDrawContext ctx, RectTransform rect, float groupAlpha);
}
