namespace Nestling.Engine;

/// <summary>
/// Places the active children of its object (those not marked to ignore layout) inside its rectangle,
/// minus <see cref="Padding"/>, and reports the size that arrangement needs. Children are anchored to the
/// top-left corner and their positions and sizes are set each layout pass.
/// </summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutElement
{
    [SerializeField] private RectOffset _padding = new();
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private protected readonly List<RectTransform> Children = new();
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    public RectOffset Padding { get => _padding; set => SetLayoutField(ref _padding, value ?? new RectOffset()); }
    public TextAnchor ChildAlignment { get => _childAlignment; set => SetLayoutField(ref _childAlignment, value); }

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        CalculateInput(0);
    }

    public virtual void CalculateLayoutInputVertical() => CalculateInput(1);

    private protected abstract void CalculateInput(int axis);

    /// <summary>Sets the children's positions (and sizes, where controlled) along one axis.</summary>
    internal abstract void SetLayout(int axis);

    private void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            rt.RefreshParts();
            if (Ignores(rt)) continue;
            Children.Add(rt);
        }
    }

    private static bool Ignores(RectTransform rt)
    {
        foreach (var e in rt.PartLayoutElements)
            if (e is LayoutElement { IgnoreLayout: true }) return true;
        return false;
    }

    private protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    private protected float TotalMin(int axis) => _totalMin[axis];
    private protected float TotalPreferred(int axis) => _totalPreferred[axis];
    private protected float TotalFlexible(int axis) => _totalFlexible[axis];

    private protected float PaddingOn(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>0 = left/top, 0.5 = centre, 1 = right/bottom.</summary>
    private protected float AlignmentOn(int axis)
        => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    private protected float OwnSize(int axis) => RectTransform.At(RectTransform.LayoutSize, axis);

    /// <summary>Offset from the top-left inner corner at which content of this size starts.</summary>
    private protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + PaddingOn(axis);
        float surplus = OwnSize(axis) - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOn(axis);
    }

    /// <summary>Puts a child at a distance from the top-left corner; a null size keeps the child's size.</summary>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        float s = size ?? RectTransform.At(child.RawSizeDelta, axis);
        float pivot = RectTransform.At(child.RawPivot, axis);
        if (axis == 0) child.DriveAxis(0, 0f, pos + s * pivot, size);
        else child.DriveAxis(1, 1f, -pos - s * (1 - pivot), size);
    }
}
