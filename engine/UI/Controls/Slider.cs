/*
 * Pointer positions become a fraction along the track, the fraction becomes a value, and the value
 * sets the anchors of the fill and the handle. Set is the common path for changes from code and
 * pointer: it clamps, stores, redraws and optionally notifies, in that order. A press on the
 * handle records where it was grabbed, and UpdateDrag subtracts that offset for the rest of the
 * drag. Direction matters only as an axis and a reversed flag.
 */
using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (stretched
/// from the start to the value) and a handle (anchored at the value). Pressing the track jumps to the
/// pointer; dragging follows it (a press on the handle keeps the grab offset).
/// </summary>
[TemplateComponent]
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [SerializeField] private RectTransform? _fillRect;
    [SerializeField] private RectTransform? _handleRect;
    [SerializeField] private Direction _direction;
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1;
    [SerializeField] private bool _wholeNumbers;
    [SerializeField] private float _value;

    public UiEvent<float> OnValueChanged = new();

    private Vector2 _grabOffset;

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction SliderDirection { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// The second redraw is needed because Set returns early if the value itself is unchanged.
    /// Raising the maximum from 10 to 20 keeps a value of 5 but moves its fraction from 0.5 to
    /// 0.25.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float Value { get => Clamp(_value); set => Set(value, true); }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        // Equal limits would divide by zero. Swapped limits work: from 10 to 0, a value of 7 gives
        // -3 / -10 = 0.3.
        get => _minValue == _maxValue ? 0 : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0, 1);
        set => Value = float.Lerp(_minValue, _maxValue, Math.Clamp(value, 0, 1));
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float v)
    {
        // The limits are sorted because Math.Clamp throws if the lower one is greater. NaN is
        // mapped to the lower limit, as clamping would let it through.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // An unchanged value raises no event, which also ends the loop if a handler writes the
        // same value back.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings a stored value into range without notifying listeners.
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (EngineObject.IsAlive(_fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25 the fill's anchors span 0 to 0.25 along the axis, or 0.75 to 1 when
            // reversed. The other axis stays stretched over the whole parent.
            if (Reversed) min = RectTransform.With(min, axis, 1 - n);
            else max = RectTransform.With(max, axis, n);
            _fillRect!.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (EngineObject.IsAlive(_handleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Both anchors meet at one point on the axis, so the handle moves without being
            // stretched along it.
            min = RectTransform.With(min, axis, at);
            max = RectTransform.With(max, axis, at);
            _handleRect!.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    /// <summary>The rectangle the pointer is measured against: the handle's or the fill's parent.</summary>
    private RectTransform? ClickRect()
        => (EngineObject.IsAlive(_handleRect) ? _handleRect!.Parent : null)
           ?? (EngineObject.IsAlive(_fillRect) ? _fillRect!.Parent : null)
           ?? RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a slider that cannot respond records no press at all.
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        _grabOffset = Vector2.Zero;
        if (EngineObject.IsAlive(_handleRect) && RectTransformUtility.RectangleContainsScreenPoint(_handleRect!, eventData.Position))
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect!, eventData.Position, out var local);
            // Measured from the handle's center; the value stays put on the press, and the handle
            // does not jump under the pointer.
            _grabOffset = local - _handleRect!.Rect.Center;
        }
        else UpdateDrag(eventData.Position);
    }

    /// <summary>
    /// Without the threshold the handle follows from the first small movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData.Position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        var rect = ClickRect();
        if (rect is null) return;
        var r = rect.Rect;
        int axis = Axis;
        float size = RectTransform.At(r.Size, axis);
        // A track with no length has no fraction to compute, so the value is left alone.
        if (size <= 0) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, out var local);
        // Example: a track starting at -100 with length 200, pointer at 20 and grab offset 5 give
        // 115 / 200 = 0.575, or 0.425 when reversed.
        local -= r.Min + _grabOffset;
        float t = Math.Clamp(RectTransform.At(local, axis) / size, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
