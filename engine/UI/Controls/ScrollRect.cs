/*
 * Moves a content rectangle by changing its anchored position, and measures it against the view in
 * the view's local space. UpdateBounds refreshes both rectangles, and CalculateOffset then tells
 * how far a proposed move would leave a gap at an edge, so bounds must be current before offsets
 * are asked for. Drag and wheel handlers set the position directly, while LateUpdate springs the
 * content back, glides it, samples the drag speed and raises OnValueChanged. Once nothing moves,
 * LateUpdate goes to rest and returns early until the interface changes, a drag starts, a velocity
 * is set or a relevant property is assigned.
 */
using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Moves its <see cref="Content"/> inside the <see cref="Viewport"/> (its own rectangle when unset) by
/// dragging and by the scroll wheel. Elastic movement lets the content be pulled past its edges and springs
/// it back; clamped movement stops at the edges. After a drag the content glides on and slows down
/// (inertia). Clipping is a mask on the viewport.
/// Scroll wheel units (<see cref="Input.MouseScrollDelta"/>) move the content by <see cref="ScrollSensitivity"/>
/// canvas units each; a positive vertical delta scrolls towards the top.
/// </summary>
[TemplateComponent]
public class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal = true;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private MovementType _movementType = MovementType.Elastic;
    [SerializeField] private float _elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;
    [SerializeField] private float _scrollSensitivity = 30f;

    public UiEvent<Vector2> OnValueChanged = new();

    /// <summary>
    /// Reused by each UpdateBounds call, so measuring allocates no array.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    /// <summary>
    /// The first two are fixed when a drag begins. _velocity is in anchored units per second, and
    /// _previousPosition is the position LateUpdate last saw, used for drag speed and change
    /// detection.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStart, _velocity, _previousPosition;
    private Rect _viewBounds, _contentBounds;
    private bool _dragging;

    /// <summary>
    /// This setter and others that affect the bounds or the allowed movement clear _resting, or
    /// LateUpdate could go on skipping its work. Elasticity and inertia need no such reset, since
    /// they have no effect on content that stands still inside the view.
    /// </summary>
    public RectTransform? Content { get => _content; set { _content = value; _resting = false; } }
    public RectTransform? Viewport { get => _viewport; set { _viewport = value; _resting = false; } }
    public bool Horizontal { get => _horizontal; set { _horizontal = value; _resting = false; } }
    public bool Vertical { get => _vertical; set { _vertical = value; _resting = false; } }
    public MovementType Movement { get => _movementType; set { _movementType = value; _resting = false; } }
    public float Elasticity { get => _elasticity; set => _elasticity = MathF.Max(0, value); }
    public bool Inertia { get => _inertia; set => _inertia = value; }
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = Math.Clamp(value, 0, 1); }
    public float ScrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => EngineObject.IsAlive(_viewport) ? _viewport! : RectTransform;
    private bool HasContent => EngineObject.IsAlive(_content);

    /// <summary>Scroll position per axis: 0 shows the left / bottom end, 1 the right / top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float content = RectTransform.At(_contentBounds.Size, axis), view = RectTransform.At(_viewBounds.Size, axis);
        float cmin = RectTransform.At(_contentBounds.Min, axis), vmin = RectTransform.At(_viewBounds.Min, axis);
        // UpdateBounds widens small content to the size of the view, which would make the division
        // below divide by zero. Such an axis reports only 0 or 1.
        if (content <= view) return vmin > cmin ? 1 : 0;
        // With content 300 wide starting at -50 and a view 100 wide starting at 0, the result is
        // 50 / 200 = 0.25.
        return (vmin - cmin) / (content - view);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!HasContent) return;
        UpdateBounds();
        float hidden = RectTransform.At(_contentBounds.Size, axis) - RectTransform.At(_viewBounds.Size, axis);
        // The inverse of GetNormalized: with 200 units hidden and a view starting at 0, 0.25 puts
        // the content's start at -50. The value is not clamped, so one outside 0 to 1 goes past an
        // edge.
        float wantMin = RectTransform.At(_viewBounds.Min, axis) - value * hidden;
        float move = wantMin - RectTransform.At(_contentBounds.Min, axis);
        if (MathF.Abs(move) < 0.001f) return;
        var pos = _content!.AnchoredPosition;
        _content.AnchoredPosition = RectTransform.With(pos, axis, RectTransform.At(pos, axis) + move);
        // Stops the glide on this axis, which would otherwise carry the content away from the
        // position just set.
        _velocity = RectTransform.With(_velocity, axis, 0);
        UpdateBounds();
    }

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds (in the viewport's space) ----

    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        // Equal bounds give a zero offset and a normalized position of 0, so readers need no case
        // of their own for missing content.
        if (!HasContent) { _contentBounds = _viewBounds; return; }
        _content!.GetWorldCorners(_corners);
        view.ForceUpdateRectTransforms();
        var m = view.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(m, out var inv);
        // Starts from the reversed extremes so that the first corner replaces both. Taking the
        // minimum and maximum of all four corners gives an upright box even if the content is
        // rotated.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], inv).XY();
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var center = (min + max) / 2;
        // content smaller than the view behaves as if it filled the view, around its pivot
        var pivot = _content.Pivot;
        var excess = _viewBounds.Size - size;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        // The pivot's side stays in place while the box grows. In a view from 0 to 100, content
        // from 60 to 100 with pivot 1 has center 80 and excess 60; the center moves to 50 and the
        // box becomes 0 to 100.
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to go back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted) return offset;
        // Only the bounds are shifted by the delta, so it must be relative to where the content
        // stood when they were measured.
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (_horizontal)
        {
            // A positive gap on the left gives a negative offset: content from 20 to 320 in a view
            // from 0 to 100 yields -20. As UpdateBounds makes the content at least as large as the
            // view, an axis has a gap on one side at most.
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (_vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private void SetContentPosition(Vector2 position)
    {
        var current = _content!.AnchoredPosition;
        // An axis that is switched off keeps its present value, whatever the caller worked out for
        // it.
        if (!_horizontal) position.X = current.X;
        if (!_vertical) position.Y = current.Y;
        // Skipping an equal position avoids a needless write and a new measurement.
        if (position == current) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Resistance grows with the pull, and the result stays below the view size. In a view of 100,
    /// a pull of 100 gives (1 - 1 / 1.55) * 100, about 35.5; the sign follows the pull.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- events ----

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Runs on the press, before any drag has begun, so touching gliding content stops it.
        if (eventData.Button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !HasContent) return;
        UpdateBounds();
        // from the press, so the content stays under the finger once the drag threshold is passed
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out _pointerStartLocal);
        _contentStart = _content!.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActive() || !HasContent) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        // Worked out from the start of the drag and not from the last event, so corrections at the
        // edges do not add up and the content follows the pointer again once it comes back.
        var position = _contentStart + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - _content!.AnchoredPosition);
        // Puts the content exactly on the edge, which is all that clamped movement needs; in
        // unrestricted movement the offset is zero.
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            // Gives back a damped part of the pull. An offset of -100 in a view of 100 leaves the
            // content about 35.5 past its edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // The velocity sampled while dragging is kept, and LateUpdate turns it into the glide.
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || !HasContent) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Anchored Y grows upwards, so a positive wheel delta has to lower the content to bring
        // its top into view.
        delta.Y = -delta.Y;
        if (_vertical && !_horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel
            // also scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = _content!.AnchoredPosition + delta * _scrollSensitivity;
        // Only clamped movement is held to the edge here. Elastic content may be wheeled past it,
        // and LateUpdate then springs it back.
        if (_movementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentPosition(position);
        eventData.Use();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Drops the drag and the glide, so neither goes on when the component is enabled again.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // The interface's change count when the content last stood still inside the view: until anything
    // moves or resizes, the next frames would find it standing still again.
    private int _restingAt = -1;
    private bool _resting;

    protected internal override void LateUpdate()
    {
        if (!HasContent) return;
        var world = World;
        if (_resting && !_dragging && _velocity == Vector2.Zero && _restingAt == world.UiChanges) return;
        _resting = false;
        UpdateBounds();
        float dt = world.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Taken before this frame's movement, so content that has just come to a stop is marked as
        // resting on a later frame at the earliest.
        bool still = !_dragging && offset == Vector2.Zero && _velocity == Vector2.Zero;
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content!.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = RectTransform.At(_velocity, axis);
                float o = RectTransform.At(offset, axis);
                float p = RectTransform.At(position, axis);
                if (_movementType == MovementType.Elastic && o != 0)
                {
                    // The offset is the way back to the edge, so p + o is the spring's target. The
                    // spring also takes over any speed left from the glide.
                    p = SmoothDamp(p, p + o, ref v, _elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (_inertia)
                {
                    // The rate is the share of speed left after one second: at 0.135, 1000 falls
                    // to 135. Raising it to dt makes the slowdown independent of the frame rate,
                    // and speeds below 1 are cut to zero so that the glide ends.
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                _velocity = RectTransform.With(_velocity, axis, v);
                position = RectTransform.With(position, axis, p);
            }
            // The content has not been moved yet, so the bounds measured above still match its
            // position and the difference is the right delta.
            if (_movementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
            SetContentPosition(position);
        }
        var now = _content!.AnchoredPosition;
        // Blends towards the speed of this frame's movement to smooth out jumps: a frame of 0.02
        // seconds takes 20% of the new speed. Holding the pointer still lets the speed fade, so a
        // late release hardly glides.
        if (_dragging && _inertia && dt > 0)
            _velocity = Vector2.Lerp(_velocity, (now - _previousPosition) / dt, MathF.Min(1, dt * 10));
        // Comparing positions also catches moves made by the wheel, by NormalizedPosition or by
        // other code, and reports them together once per frame.
        if (now != _previousPosition)
        {
            _previousPosition = now;
            OnValueChanged.Invoke(NormalizedPosition);
        }
        else if (still)
        {
            _resting = true;
            _restingAt = world.UiChanges;
        }
    }

    /// <summary>A critically damped spring toward <paramref name="target"/> over about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an elasticity of 0 from dividing by zero; the content then returns almost at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power of -x without an exponential call. With smoothTime 0.1, dt
        // 0.02 and no speed, x is 0.4 and the factor about 0.67, so a gap of 20 shrinks to about
        // 18.8 in the first step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has passed the target, from either side. Going from 0 to 10, an
        // output of 10.4 is set to 10 and the speed cleared, so the spring does not swing back and
        // forth.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
