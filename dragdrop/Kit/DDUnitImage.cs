using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// The visible picture of a unit. Made as the unit's child, it moves to the canvas's image layer at start
/// and from then on follows its unit each frame: position, size and rotation copied or eased, and while
/// dragged outside a vessel tilted toward the way it is moving. For its first 0.1 s it matches the unit's
/// rectangle exactly, so it starts where the unit is.
/// </summary>
public sealed class DDUnitImage : UiBehaviour
{
    public const float SettleTime = 0.1f;

    public TranslationFunctionItems translationFunction;
    public float translationSpeed = 10;
    public RotationFunctionItems rotationFunction;
    public float rotationSpeed = 10;
    public OnDragAnimationItems onDragAnimation;
    public float rotateToPointerMaxAngle = 30;
    public ResizeFunctionItems resizeFunction;
    public float resizeSpeed = 10;
    public float x, y;
    public bool enableResize;

    private DDUnit? _unit;
    private float _age;

    public DDUnit? Unit => _unit;

    /// <summary>The image's outline effect (added, switched off, when missing).</summary>
    public Outline Outline
    {
        get
        {
            var o = GetComponent<Outline>();
            if (o is not null) return o;
            o = AddComponent<Outline>();
            o.Enabled = false;
            return o;
        }
    }

    protected override void Awake()
    {
        _unit = Transform.Parent?.GetComponent<DDUnit>();
        if (_unit is not null) _unit.DdUnitImage = this;
    }

    protected override void Start()
    {
        if (_unit is null) return;
        enableResize = false;
        _age = 0;
        var rt = RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        if (_unit.FindCanvas()?.canvasImages is { IsDestroyed: false } layer) Transform.SetParent(layer, true);
        MatchOther(rt, _unit.RectTransform);
    }

    protected override void LateUpdate()
    {
        if (_unit is null || _unit.IsDestroyed) return;
        var canvas = _unit.ddCanvas;
        float dt = World.Clock.DeltaTime;
        _age += dt;

        // 1. parent: a unit carried on a dragged one (a run of cards) is drawn in the drag layer with it
        var layer = IsCarried(_unit) ? canvas?.canvasOnDrag : canvas?.canvasImages;
        if (layer is { IsDestroyed: false } && Transform.Parent != layer) Transform.SetParent(layer, true);

        var rt = RectTransform;
        var unitRt = _unit.RectTransform;
        if (!enableResize)
        {
            MatchOther(rt, unitRt);
            if (_age >= SettleTime) enableResize = true;
        }
        else
        {
            // 2. position
            var target = _unit.Transform.Position;
            Transform.Position = translationFunction == TranslationFunctionItems.lerp
                ? Vector3.Lerp(Transform.Position, target, Math.Clamp(dt * translationSpeed, 0, 1))
                : target;
            // 3. size
            var size = SizeOf(unitRt);
            if (rt.Pivot != unitRt.Pivot) rt.Pivot = unitRt.Pivot;
            var nextSize = resizeFunction == ResizeFunctionItems.lerp
                ? Vector2.Lerp(rt.SizeDelta, size, Math.Clamp(dt * resizeSpeed, 0, 1))
                : size;
            if (nextSize != rt.SizeDelta) rt.SizeDelta = nextSize;
            if (Transform.LocalScale != _unit.Transform.LocalScale) Transform.LocalScale = _unit.Transform.LocalScale;
        }

        // 4. rotation
        var unitRotation = _unit.Transform.Rotation;
        if (_unit.IsInsideVessel || rotationFunction == RotationFunctionItems.none)
        {
            x = y = 0;
            Transform.Rotation = rotationFunction == RotationFunctionItems.lerp
                ? Quaternion.Slerp(Transform.Rotation, unitRotation, Math.Clamp(dt * rotationSpeed, 0, 1))
                : unitRotation;
            return;
        }
        var targetRotation = unitRotation;
        if (onDragAnimation == OnDragAnimationItems.rotateToPointer)
        {
            var u = _unit.Transform.Position;
            var me = Transform.Position;
            float max = MathF.Abs(rotateToPointerMaxAngle);
            x = Math.Clamp(2 * (u.Y - me.Y), -max, max);
            y = Math.Clamp(2 * (u.X - me.X), -max, max);
            targetRotation = MathX.FromEulerDegrees(_unit.Transform.EulerAngles + new Vector3(x, -y, 0));
        }
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, targetRotation, Math.Clamp(dt * rotationSpeed, 0, 1));
    }

    /// <summary>Whether the unit, or a unit it lies on, is being dragged.</summary>
    private static bool IsCarried(DDUnit unit)
    {
        for (var u = unit; u is not null; u = u.Transform.Parent?.GetComponent<DDUnit>())
            if (u.IsBeingDragged) return true;
        return false;
    }

    private static Vector2 SizeOf(RectTransform rt)
    {
        var r = rt.Rect;
        return new Vector2(r.Width, r.Height);
    }

    /// <summary>Puts <paramref name="rt"/> exactly over <paramref name="other"/>: position, scale, size and pivot.</summary>
    public void MatchOther(RectTransform rt, RectTransform other)
    {
        rt.Pivot = other.Pivot;
        rt.SizeDelta = SizeOf(other);
        rt.Transform.LocalScale = other.Transform.LocalScale;
        rt.Transform.Position = other.Transform.Position;
    }
}
